using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.campaign;

/// <summary>Builds the goals screen with its quest list and row template, and the home's quest panel.</summary>
public static class GoalsScreenBuilder
{
    public const string Name = "goals_title", QuestList = "QuestList", RowTemplate = "QuestRowTemplate";
    public const string GotoBtn = "GotoBtn", CollectBtn = "CollectBtn", RecommendedTag = "RecommendedTag";
    public const string QuickPanel = "QuestQuickPanel";
    public const float RowHeight = 192;
    private const string Scroll = "Scroll";

    public static GoalsScreenManager Build(GameObject layer)
    {
        var screen = Kit.Screen<GoalsScreenManager>(layer, Name, out var card);
        Kit.Caption(card, "quests_title", Theme.TitleSize, TextAnchor.MiddleCenter, Theme.Accent, 110).rectTransform.TopStrip(20, 110);
        var list = Ui.Node(card, QuestList);
        list.rectTransform.Stretch(Theme.CardPadding, 150, Theme.CardPadding, Theme.CardPadding);
        var scroll = Ui.VerticalScroll(list, Scroll, 14);
        screen.questContentList = scroll.content!.gameObject;
        // Said over the list when no quest is active.
        screen.noQuestsTxt = Kit.Caption(list, "no_quests_txt", Theme.BodySize, TextAnchor.MiddleCenter, Theme.Sand, 120);
        screen.noQuestsTxt.rectTransform.TopStrip(40, 120);
        var template = Row(card, RowTemplate);
        template.gameObject.SetActive(false);
        screen.questRowTemplate = template;
        return screen;
    }

    /// <summary>One quest row: title and status on the left with the progress bar, the rewards, and Go or Collect on
    /// the right.</summary>
    private static QuestInfoPanel Row(GameObject parent, string name)
    {
        var bg = Kit.Card(parent, name, Theme.PanelLight, 20);
        bg.rectTransform.TopStrip(0, RowHeight);
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        bg.gameObject.AddComponent<CanvasGroup>();
        var row = bg.gameObject.AddComponent<QuestInfoPanel>();
        var go = bg.gameObject;

        row.questTitleTxt = Kit.Line(go, "QuestTitleTxt", "", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Sand);
        row.questTitleTxt.rectTransform.PlaceTopLeft(24, 8, 640, 56);
        // One line: a long title shrinks rather than run onto the status.
        row.questTitleTxt.wrap = false;
        row.questTitleTxt.minFontSize = 26;
        row.questStatusTxt = Kit.Line(go, "QuestStatusTxt", "", Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Accent);
        row.questStatusTxt.rectTransform.PlaceTopLeft(24, 64, 400, 44);
        row.progressVal = Kit.Line(go, "ProgressVal", "", Theme.SmallSize, TextAnchor.MiddleRight, Theme.Sand);
        row.progressVal.rectTransform.PlaceTopLeft(424, 64, 240, 44);
        var barBack = Ui.Image(go, "ProgressBar", Theme.Panel);
        barBack.cornerRadius = 11;
        barBack.rectTransform.PlaceTopLeft(24, 110, 640, 22);
        var fill = Ui.Image(barBack.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 11;
        fill.raycastTarget = false;
        row.progressBar = barBack.gameObject.AddComponent<Slider>();
        row.progressBar.fillRect = fill.rectTransform;
        row.progressBar.interactable = false;
        // The rewards under the bar, each with its icon.
        var rewards = Ui.Node(go, "Rewards");
        rewards.rectTransform.PlaceTopLeft(24, 138, 640, 46);
        var layout = rewards.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 30;
        layout.childControlWidth = false;
        layout.childForceExpandWidth = false;
        row.cashRewardVal = Reward(rewards, "CashRewardVal", 220);
        row.goldRewardVal = Reward(rewards, "GoldRewardVal", 150);
        row.XPRewardVal = Reward(rewards, "XPRewardVal", 200);

        var tag = Kit.Card(go, RecommendedTag, Theme.Accent, 14);
        tag.raycastTarget = false;
        tag.rectTransform.PlaceTopLeft(690, 10, 240, 52);
        var tagText = Kit.Caption(tag.gameObject, "recommended_txt", 30, TextAnchor.MiddleCenter, Theme.Background);
        tagText.raycastTarget = false;
        tagText.rectTransform.Stretch(6, 0, 6, 0);
        row.recommendedTagObj = tag.gameObject;

        var gotoBtn = Kit.Button(go, GotoBtn, "goto_txt", 240, 100, Theme.PanelLight);
        gotoBtn.rectTransform.PlaceTopLeft(690, 76, 240, 100);
        row.gotoBtnObj = gotoBtn.gameObject;
        var collectBtn = Kit.Button(go, CollectBtn, "collect_txt", 240, 100, Theme.Action);
        collectBtn.rectTransform.PlaceTopLeft(690, 76, 240, 100);
        row.collectBtnObj = collectBtn.gameObject;
        return row;
    }

    private static Text Reward(GameObject rewards, string name, float width)
    {
        var text = Kit.Line(rewards, name, "", Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Sand, 46);
        text.wrap = false;
        text.rectTransform.PlaceTopLeft(0, 0, width, 46);
        text.GetComponent<LayoutElement>()!.preferredWidth = width;
        text.gameObject.AddComponent<TextPic>();
        return text;
    }

    /// <summary>The home's quest panel: a button with the quest's title, its progress or the collect line, and a
    /// mark lit while the quest is complete.</summary>
    public static QuestPanelManager BuildQuickPanel(GameObject home, float left, float y, float width, float height)
    {
        var button = Ui.Button(home, QuickPanel, "", Theme.PanelLight);
        button.rectTransform.PlaceTopLeft(left, y, width, height);
        var panel = button.gameObject.AddComponent<QuestPanelManager>();
        button.onClick.AddListener(panel.QuestPanelDelegate);
        var icon = Ui.Node(button.gameObject, "QuestIcon");
        icon.rectTransform.PlaceTopLeft(14, 14, 14, height - 28);
        var off = icon.AddComponent<Image>();
        off.color = Theme.Accent;
        off.cornerRadius = 7;
        off.raycastTarget = false;
        var on = Ui.Image(icon, Kit.TabOn, Theme.Action);
        on.cornerRadius = 7;
        on.raycastTarget = false;
        panel.questIcon = icon.AddComponent<Toggle>();
        panel.questIcon.graphic = on;
        panel.questIcon.interactable = false;
        var caption = Kit.Caption(button.gameObject, "quests_title", 30, TextAnchor.MiddleLeft, Theme.Accent);
        caption.raycastTarget = false;
        caption.rectTransform.PlaceTopLeft(44, 4, 300, 44);
        panel.questTitleTxt = Kit.Line(button.gameObject, "QuestTitleTxt", "", 34, TextAnchor.MiddleLeft, Theme.Sand);
        panel.questTitleTxt.raycastTarget = false;
        panel.questTitleTxt.wrap = true;
        // The count or wait on the right takes what it needs of a narrow panel (the home's sits beside the chat strip).
        float extra = Math.Min(290, width / 3);
        panel.questTitleTxt.rectTransform.PlaceTopLeft(44, 48, width - extra - 70, height - 52);
        panel.questTitleTxt.minFontSize = 20;
        panel.questExtraInfoTxt = Kit.Line(button.gameObject, "QuestExtraInfoTxt", "", 34, TextAnchor.MiddleRight, Theme.Sand);
        panel.questExtraInfoTxt.raycastTarget = false;
        panel.questExtraInfoTxt.minFontSize = 20;
        panel.questExtraInfoTxt.rectTransform.PlaceTopLeft(width - extra - 20, 48, extra, height - 52);
        return panel;
    }
}
