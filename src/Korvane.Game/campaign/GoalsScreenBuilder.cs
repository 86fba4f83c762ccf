/*
 * Lays out the goals screen and the home's two quick panels as node trees and hands their parts to
 * the manager components that fill them later. Build makes the lists first, then the tabs that
 * show them, then the badges, row templates and overlay, storing each in a field of
 * GoalsScreenManager. The row methods share RowBack, RowBody, RowButtons and Reward, so a change
 * there moves several kinds of row together. The texts for goal data start empty:
 * GoalsScreenManager copies a template and calls FillDetails on the copy. No state is kept here
 * between calls.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.store;

namespace Korvane.Game.campaign;

/// <summary>Builds the goals screen (daily goals, quests and achievements tabs with their badges, lists and row
/// templates, the received-items overlay) and the home's quest and daily-goal panels.</summary>
public static class GoalsScreenBuilder
{
    /// <summary>
    /// These names are given to the nodes built below, and Name to the screen itself. Being public,
    /// they can be used elsewhere to find a node, so a changed value must suit every such lookup.
    /// </summary>
    public const string Name = "goals_title", QuestList = "QuestList", RowTemplate = "QuestRowTemplate";
    public const string DailyList = "DailyGoalList", DailyRowTemplate = "DailyGoalRowTemplate";
    public const string AchievementList = "AchievementList", AchievementRowTemplate = "AchievementRowTemplate";
    public const string DailyTab = "DailyGoalsTab", QuestsTab = "QuestsTab", AchievementsTab = "AchievementsTab", TabBadge = "Badge";
    public const string GotoBtn = "GotoBtn", CollectBtn = "CollectBtn", RecommendedTag = "RecommendedTag", CompletedPanel = "CompletedPanel";
    public const string QuickPanel = "QuestQuickPanel", DailyQuickPanel = "DailyGoalQuickPanel";
    public const float RowHeight = 192;
    /// <summary>
    /// ListTop follows from the strip: its top, its height and one more gap, so a taller tab pushes
    /// all the lists down.
    /// </summary>
    private const float TabsTop = Theme.Gap, ListTop = TabsTop + Theme.TabHeight + Theme.Gap;
    /// <summary>
    /// Row columns: the content runs from 24 to 664 (24 + 640) and the buttons from 690 to 930,
    /// which leaves 26 between them. Widening the content by more than that puts it under the
    /// buttons.
    /// </summary>
    private const float RowInset = 24, RowContentWidth = 640, ButtonLeft = 690, ButtonWidth = 240, ButtonHeight = 100;
    private const string Scroll = "Scroll";
    /// <summary>A daily goal's pack tile beside its cash and gold, with the strip's tighter spacing.</summary>
    private const float PackTileWidth = 300, DailyRewardSpacing = 20;

    /// <summary>
    /// The order matters: a tab needs its list, a badge needs its tab's object, and both hidden
    /// lists are switched off after their tabs exist. The rows themselves come later, from
    /// ToggleDelegate.
    /// </summary>
    public static GoalsScreenManager Build(GameObject layer)
    {
        var screen = Kit.Screen<GoalsScreenManager>(layer, Name, out var card);
        var strip = Kit.TabStrip(card, "Tabs", TabsTop, Theme.CardPadding);
        var daily = List(card, DailyList, out screen.dailyGoalContents);
        var quests = List(card, QuestList, out screen.questContentList);
        var achievements = List(card, AchievementList, out screen.achievementContents);
        // Said over a list that has nothing to show.
        screen.noQuestsTxt = Empty(quests, "no_quests_txt");
        screen.noDailyGoalsTxt = Empty(daily, "no_daily_goals_txt");

        // The handler captures the screen, not the toggle, because ToggleDelegate reads the state
        // of all three toggles itself. The numbers 0 to 2 give the tabs' places in the strip.
        screen.dailyGoalsToggle = Kit.Tab(strip, DailyTab, "daily_goals_tab_txt", 0, daily, on => Changed(screen, on), minSize: 24);
        screen.questsToggle = Kit.Tab(strip, QuestsTab, "quests_title", 1, quests, on => Changed(screen, on), minSize: 24);
        screen.achievementsToggle = Kit.Tab(strip, AchievementsTab, "achievements_tab_txt", 2, achievements, on => Changed(screen, on), minSize: 24);
        // The badge hangs on the tab's own object, so it stays visible while another tab's list is
        // shown. UpdateScreen hides it at a count of 0 and otherwise writes the count into the
        // Text of its first child.
        screen.dailyGoalsCollectNotiIndicator = BottomPanelBuilder.Badge(screen.dailyGoalsToggle.gameObject, TabBadge, true);
        screen.questCollectNotiIndicator = BottomPanelBuilder.Badge(screen.questsToggle.gameObject, TabBadge, true);
        screen.achievementCollectNotiIndicator = BottomPanelBuilder.Badge(screen.achievementsToggle.gameObject, TabBadge, true);
        // Quests is the starting tab, so the other two lists are hidden just below. The row
        // templates are still null here: should this change reach ToggleDelegate, AddQuests
        // returns before making rows, and the first filling comes with OnShow.
        screen.questsToggle.isOn = true;
        daily.SetActive(false);
        achievements.SetActive(false);

        // Templates hang on the card, not in a list's content. ClearDailyGoals destroys every
        // child of the daily content, and a template placed there would go with the rows.
        screen.questRowTemplate = QuestRow(card, RowTemplate);
        screen.dailyGoalRowTemplate = DailyGoalRow(card, DailyRowTemplate);
        screen.achievementRowTemplate = AchievementRow(card, AchievementRowTemplate);
        // The overlay belongs to the screen rather than to the card or a tab's list, so changing
        // tabs does not hide it; OnHide closes it with the screen.
        screen.itemsReceivedFeedbackPanel = ShopScreenBuilder.BuildReceivedPanel(screen.gameObject);
        return screen;
    }

    private static void Changed(GoalsScreenManager screen, bool on)
    {
        // A change of tab turns one toggle off and another on. Reacting to the "on" alone
        // refreshes the lists once, when the new tab is already chosen.
        if (on)
            screen.ToggleDelegate();
    }

    /// <summary>
    /// Gives back two different objects: the returned outer node is what a tab shows or hides,
    /// while content, inside the scroll, is the parent of the rows. Mixing them up would put rows
    /// outside the scroll.
    /// </summary>
    private static GameObject List(GameObject card, string name, out GameObject? content)
    {
        var list = Ui.Node(card, name);
        list.rectTransform.Stretch(Theme.CardPadding, ListTop, Theme.CardPadding, Theme.CardPadding);
        var scroll = Ui.VerticalScroll(list, Scroll, 14);
        content = scroll.content!.gameObject;
        return list;
    }

    /// <summary>
    /// The text is a child of the outer list, not of the scroll's content, so clearing the rows
    /// leaves it in place. It starts hidden, and AddQuests or AddDailyGoals shows it when the count
    /// of goals is 0.
    /// </summary>
    private static Text Empty(GameObject list, string textId)
    {
        var text = Kit.Caption(list, textId, Theme.BodySize, TextAnchor.MiddleCenter, Theme.Sand, 120);
        text.rectTransform.TopStrip(40, 120);
        text.gameObject.SetActive(false);
        return text;
    }

    /// <summary>A row's back: a light card of the row height, hidden (it is the template the screen copies).</summary>
    private static GameObject RowBack(GameObject parent, string name)
    {
        var bg = Kit.Card(parent, name, Theme.PanelLight, 20);
        bg.rectTransform.TopStrip(0, RowHeight);
        // The same height is given twice: to the rectangle for the template itself, and as the
        // preferred height for the layout that stacks the copies.
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        // AddQuests reads this group's alpha: a row still below 1 is fading out and is not
        // destroyed yet. It must sit on the same object as the row's panel component, where
        // GetComponent looks for it.
        bg.gameObject.AddComponent<CanvasGroup>();
        // The copy of a hidden template is hidden too, which is why NewRow activates each row it
        // makes.
        bg.gameObject.SetActive(false);
        return bg.gameObject;
    }

    /// <summary>What every goal row has: the title, a status line with the progress at its end, the bar, and the
    /// rewards' strip under it.</summary>
    private static (Text Title, Text Status, Text Progress, Slider Bar, GameObject Rewards) RowBody(GameObject go)
    {
        // From top to bottom the parts take 8 to 64 (title), 64 to 108 (status), 110 to 132 (bar)
        // and 138 to 184 (rewards), inside a row of 192. A taller part needs the ones below it
        // moved by hand.
        var title = Kit.Line(go, "TitleTxt", "", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Sand);
        title.rectTransform.PlaceTopLeft(RowInset, 8, RowContentWidth, 56);
        // One line: a long title shrinks rather than run onto the status.
        title.wrap = false;
        title.minFontSize = 26;
        var status = Kit.Line(go, "StatusTxt", "", Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Accent);
        status.rectTransform.PlaceTopLeft(RowInset, 64, 400, 44);
        var progress = Kit.Line(go, "ProgressVal", "", Theme.SmallSize, TextAnchor.MiddleRight, Theme.Sand);
        // Starts where the status ends, at 24 + 400 = 424, and is 640 - 400 = 240 wide, so it ends
        // at 664, level with the title and the bar.
        progress.rectTransform.PlaceTopLeft(RowInset + 400, 64, RowContentWidth - 400, 44);
        var barBack = Ui.Image(go, "ProgressBar", Theme.Panel);
        // Half of the bar's height of 22, which makes its ends round; the fill uses the same
        // radius to match.
        barBack.cornerRadius = 11;
        barBack.rectTransform.PlaceTopLeft(RowInset, 110, RowContentWidth, 22);
        var fill = Ui.Image(barBack.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 11;
        fill.raycastTarget = false;
        var bar = barBack.gameObject.AddComponent<Slider>();
        bar.fillRect = fill.rectTransform;
        // The slider only displays progress: the player must not be able to drag it.
        bar.interactable = false;
        var rewards = Ui.Node(go, "Rewards");
        rewards.rectTransform.PlaceTopLeft(RowInset, 138, RowContentWidth, 46);
        var layout = rewards.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 30;
        // The strip leaves its children the widths they were given and does not stretch them, so
        // each reward's width has to be set where it is made.
        layout.childControlWidth = false;
        layout.childForceExpandWidth = false;
        return (title, status, progress, bar, rewards);
    }

    /// <summary>The Go and Collect buttons at the row's right, one place.</summary>
    private static (Button Go, Button Collect) RowButtons(GameObject go)
    {
        var gotoBtn = Kit.Button(go, GotoBtn, "goto_txt", ButtonWidth, ButtonHeight, Theme.PanelLight);
        // Both buttons take the same rectangle, 76 to 176 down the row, so the row's panel has to
        // show no more than one of them at a time.
        gotoBtn.rectTransform.PlaceTopLeft(ButtonLeft, 76, ButtonWidth, ButtonHeight);
        var collectBtn = Kit.Button(go, CollectBtn, "collect_txt", ButtonWidth, ButtonHeight, Theme.Action);
        collectBtn.rectTransform.PlaceTopLeft(ButtonLeft, 76, ButtonWidth, ButtonHeight);
        return (gotoBtn, collectBtn);
    }

    /// <summary>One quest row: title and status with the progress bar, the rewards, the recommended tag, and Go or
    /// Collect; the floating rewards rise from the reward texts.</summary>
    private static QuestInfoPanel QuestRow(GameObject parent, string name)
    {
        var go = RowBack(parent, name);
        var row = go.AddComponent<QuestInfoPanel>();
        var (title, status, progress, bar, rewards) = RowBody(go);
        row.questTitleTxt = title;
        row.questStatusTxt = status;
        row.progressVal = progress;
        row.progressBar = bar;
        row.cashRewardVal = Reward(rewards, "CashRewardVal", 200);
        row.goldRewardVal = Reward(rewards, "GoldRewardVal", 120);
        row.XPRewardVal = Reward(rewards, "XPRewardVal", 150);
        row.skillPointRewardVal = Reward(rewards, "SkillPointRewardVal", 100);

        var tag = Kit.Card(go, RecommendedTag, Theme.Accent, 14);
        tag.raycastTarget = false;
        // The tag takes 10 to 62, above the buttons that begin at 76, so it can be shown together
        // with either of them.
        tag.rectTransform.PlaceTopLeft(ButtonLeft, 10, ButtonWidth, 52);
        var tagText = Kit.Caption(tag.gameObject, "recommended_txt", 30, TextAnchor.MiddleCenter, Theme.Background);
        tagText.raycastTarget = false;
        tagText.rectTransform.Stretch(6, 0, 6, 0);
        row.recommendedTagObj = tag.gameObject;
        var (go2, collect) = RowButtons(go);
        row.gotoBtnObj = go2.gameObject;
        row.collectBtnObj = collect.gameObject;
        // The order of the texts decides which effect rises from which: it must stay cash, gold,
        // XP, skill points, as in the table in Feedback.
        row.feedback = Feedback(go, row.cashRewardVal, row.goldRewardVal, row.XPRewardVal, row.skillPointRewardVal);
        return row;
    }

    /// <summary>One daily goal's row: title, progress, the cash, gold and pack it pays, and Go or Collect.</summary>
    private static DailyGoalInfoPanel DailyGoalRow(GameObject parent, string name)
    {
        var go = RowBack(parent, name);
        var row = go.AddComponent<DailyGoalInfoPanel>();
        var (title, status, progress, bar, rewards) = RowBody(go);
        row.goalTitleTxt = title;
        row.statusTxt = status;
        row.progressVal = progress;
        row.progressBar = bar;
        row.cashRewardVal = Reward(rewards, "CashRewardVal", 180);
        row.goldRewardVal = Reward(rewards, "GoldRewardVal", 120);
        // With 20 between them the three parts fill the strip exactly: 180 + 120 + 300 + 2 * 20 =
        // 640. The shared spacing of 30 would need 660.
        rewards.GetComponent<HorizontalLayoutGroup>()!.spacing = DailyRewardSpacing;
        var pack = Ui.Node(rewards, "ItemPackPanel");
        pack.rectTransform.PlaceTopLeft(0, 0, PackTileWidth, 46);
        pack.AddComponent<LayoutElement>().preferredWidth = PackTileWidth;
        row.itemPackPanel = pack;
        // The tile component goes on the pack node itself, so hiding itemPackPanel hides the whole
        // tile.
        row.itemPackTile = PackTile(pack);
        var (gotoBtn, collect) = RowButtons(go);
        row.gotoBtnObj = gotoBtn.gameObject;
        row.collectBtnObj = collect.gameObject;
        return row;
    }

    /// <summary>A small pack tile of a reward strip: picture, name and count on one line.</summary>
    private static CommonItemPackPanel PackTile(GameObject parent)
    {
        var tile = parent.AddComponent<CommonItemPackPanel>();
        var img = Ui.Image(parent, "PackImg", Color.white);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.rectTransform.PlaceTopLeft(0, 0, 46, 46);
        tile.itemImg = img;
        tile.itemNameTxt = Kit.Line(parent, "ItemNameTxt", "", 28, TextAnchor.MiddleLeft, Theme.Sand, 46);
        // The name gets what the picture and count leave: 300 - 52 - 60 = 188, so it spans 52 to
        // 240, and the count 242 to 300. A long name shrinks down to size 18 instead of wrapping.
        tile.itemNameTxt.rectTransform.PlaceTopLeft(52, 0, PackTileWidth - 52 - 60, 46);
        tile.itemNameTxt.wrap = false;
        tile.itemNameTxt.minFontSize = 18;
        tile.itemQtyTxt = Kit.Line(parent, "ItemQtyTxt", "", 30, TextAnchor.MiddleRight, Theme.Accent, 46);
        tile.itemQtyTxt.rectTransform.PlaceTopLeft(PackTileWidth - 58, 0, 58, 46);
        return tile;
    }

    /// <summary>One achievement's row: title and tier, progress to the tier's target, its gold and XP, and Collect
    /// or Go; a completed achievement shows its completed line instead.</summary>
    private static AchievementInfoPanel AchievementRow(GameObject parent, string name)
    {
        var go = RowBack(parent, name);
        var row = go.AddComponent<AchievementInfoPanel>();
        // The usual body and buttons go under a node of their own, so one switch can replace them
        // all with the completed panel while the row's back stays.
        var detail = Ui.Node(go, "AchievementDetail");
        detail.rectTransform.Stretch();
        var (title, status, progress, bar, rewards) = RowBody(detail);
        row.achievementTitleTxt = title;
        row.tierTxt = status;
        row.achievementProgressVal = progress;
        row.achievementProgressSlider = bar;
        row.goldRewardTxt = Reward(rewards, "GoldRewardVal", 150);
        row.xpRewardTxt = Reward(rewards, "XPRewardVal", 150);
        var (gotoBtn, collect) = RowButtons(detail);
        row.gotoBtnObj = gotoBtn.gameObject;
        row.collectBtnObj = collect.gameObject;
        row.achievementDetail = detail;
        var done = Ui.Node(go, CompletedPanel);
        done.rectTransform.Stretch();
        var doneTitle = Kit.Line(done, "TitleTxt", "", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Sand);
        doneTitle.rectTransform.PlaceTopLeft(RowInset, 20, RowContentWidth, 70);
        // The completed row keeps the achievement's name: the screen fills both titles.
        row.completedTitleTxt = doneTitle;
        var doneText = Kit.Caption(done, "achievement_completed_txt", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Action, 70);
        doneText.rectTransform.PlaceTopLeft(RowInset, 100, RowContentWidth, 70);
        // The detail and the completed panel both cover the whole row, so just one may be active;
        // a new row starts with the detail.
        done.SetActive(false);
        row.achievementCompletedPanel = done;
        row.feedback = Feedback(go, row.goldRewardTxt, row.xpRewardTxt);
        return row;
    }

    /// <summary>
    /// Pairs each reward text with an effect type by position, so callers pass either all four
    /// texts or gold and XP, in the table's order.
    /// </summary>
    private static ActivityFeedbackEffectController Feedback(GameObject row, params Text[] rewards)
    {
        var types = new[] { eActivityEffectType.Cash, eActivityEffectType.Gold, eActivityEffectType.XP, eActivityEffectType.SkillPoint };
        // Quest rows float cash, gold, XP and skill points; achievement rows gold and XP.
        int first = rewards.Length == 4 ? 0 : 1;
        // For an achievement row first is 1, so text 0 takes types[1], Gold, and text 1 takes
        // types[2], XP. For a quest row first is 0 and the positions match directly.
        return ActivityFeedbackEffectBuilder.Build(row, rewards.Select((t, i) => (t.rectTransform, types[first + i])).ToArray());
    }

    private static Text Reward(GameObject rewards, string name, float width)
    {
        var text = Kit.Line(rewards, name, "", Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Sand, 46);
        text.wrap = false;
        text.rectTransform.PlaceTopLeft(0, 0, width, 46);
        // Relies on Kit.Line having put a LayoutElement on the text; without one this line fails.
        // The width is set here as well as in the rectangle so that both agree.
        text.GetComponent<LayoutElement>()!.preferredWidth = width;
        text.gameObject.AddComponent<TextPic>();
        return text;
    }

    /// <summary>The home's quest panel: a button with the panel's caption and the quest's progress or the collect
    /// line on its top line, the quest's title under it, and a mark lit while the quest is complete.</summary>
    public static QuestPanelManager BuildQuickPanel(GameObject home, float left, float y, float width, float height)
    {
        var (button, title, extra, icon) = QuickButton(home, QuickPanel, "quests_title", left, y, width, height);
        var panel = button.gameObject.AddComponent<QuestPanelManager>();
        button.onClick.AddListener(panel.QuestPanelDelegate);
        panel.questIcon = icon;
        panel.questTitleTxt = title;
        panel.questExtraInfoTxt = extra;
        // The panel has no reward texts, so four effects share two lines: cash and gold rise from
        // the top line, XP and skill points from the title.
        panel.activityFeedbackEffectController = ActivityFeedbackEffectBuilder.Build(button.gameObject,
            (extra.rectTransform, eActivityEffectType.Cash), (extra.rectTransform, eActivityEffectType.Gold),
            (title.rectTransform, eActivityEffectType.XP), (title.rectTransform, eActivityEffectType.SkillPoint));
        return panel;
    }

    /// <summary>The home's daily-goal panel, of the same make as the quest panel; the home gives it its received-items
    /// overlay over everything else of the home.</summary>
    public static DailyGoalQuickPanelManager BuildDailyQuickPanel(GameObject home, float left, float y, float width, float height)
    {
        // The mark's toggle is dropped here, so unlike the quest panel this one is given no
        // control over it.
        var (button, title, extra, _) = QuickButton(home, DailyQuickPanel, "daily_goals_tab_txt", left, y, width, height);
        var panel = button.gameObject.AddComponent<DailyGoalQuickPanelManager>();
        button.onClick.AddListener(panel.DailyGoalPanelDelegate);
        panel.dailyGoalTitleTxt = title;
        panel.dailyGoalExtraInfoTxt = extra;
        // The panel starts hidden and must be activated by other code before the player sees it.
        button.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes the common look of both home panels and returns the parts their managers write to.
    /// Positions follow from width and height: at a width of 500 the caption spans 44 to 244, the
    /// extra text 244 to 480 and the title 44 to 480.
    /// </summary>
    private static (Button Button, Text Title, Text Extra, Toggle Icon) QuickButton(GameObject home, string name, string captionId,
        float left, float y, float width, float height)
    {
        var button = Ui.Button(home, name, "", Theme.PanelLight);
        button.rectTransform.PlaceTopLeft(left, y, width, height);
        var icon = Ui.Node(button.gameObject, "QuestIcon");
        icon.rectTransform.PlaceTopLeft(14, 14, 14, height - 28);
        var off = icon.AddComponent<Image>();
        off.color = Theme.Accent;
        off.cornerRadius = 7;
        // The mark and the texts do not take presses, so a press on any of them counts for the
        // button behind.
        off.raycastTarget = false;
        var on = Ui.Image(icon, Kit.TabOn, Theme.Action);
        on.cornerRadius = 7;
        on.raycastTarget = false;
        var toggle = icon.AddComponent<Toggle>();
        // The toggle shows this image when it is on, over the accent bar that stays beneath; code
        // sets it, since it is not interactable.
        toggle.graphic = on;
        toggle.interactable = false;
        var caption = Kit.Caption(button.gameObject, captionId, 30, TextAnchor.MiddleLeft, Theme.Accent);
        caption.raycastTarget = false;
        caption.wrap = false;
        caption.minFontSize = 20;
        caption.rectTransform.PlaceTopLeft(44, 4, width * 0.4f, 44);
        var extra = Kit.Line(button.gameObject, "QuestExtraInfoTxt", "", 30, TextAnchor.MiddleRight, Theme.Sand);
        extra.raycastTarget = false;
        extra.wrap = false;
        extra.minFontSize = 20;
        extra.rectTransform.PlaceTopLeft(44 + width * 0.4f, 4, width * 0.6f - 64, 44);
        var title = Kit.Line(button.gameObject, "QuestTitleTxt", "", 32, TextAnchor.MiddleLeft, Theme.Sand);
        title.raycastTarget = false;
        // The title may wrap, as it has all the height below the top line: from 48 down to 4 short
        // of the bottom edge.
        title.wrap = true;
        title.minFontSize = 22;
        title.rectTransform.PlaceTopLeft(44, 48, width - 64, height - 52);
        return (button, title, extra, toggle);
    }
}
