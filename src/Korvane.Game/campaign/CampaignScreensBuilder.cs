/*
 * Builds the campaign's node trees in code and wires them to the components that run them. Build
 * runs against a MenuManager: it creates the tasks, missions and special operations screens with
 * their popups and stores the three screens in the menu's screen list. Lists start out empty, and
 * the public row and card methods add one entry per call under the content object they are given.
 * Every element goes through a few private helpers that place it by fixed numbers, so the
 * coordinates of neighbouring elements depend on one another. Builders assign component fields and
 * click handlers, while most texts start empty.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.campaign;

/// <summary>
/// Builds the campaign's screens and popups: the missions list, the tasks screen with its sector tabs, task cards
/// and engagement view (the task's scene drawn behind the two sides), the sector completed popup, the special
/// operations list with its attack view, and the operation's reward popup. Rows are made when a screen fills
/// them, by the row builders here.
/// </summary>
public static class CampaignScreensBuilder
{
    /// <summary>
    /// These three double as the names handed to Kit.Screen when the screens are created, so
    /// changing a value changes the name its screen is built under.
    /// </summary>
    public const string MissionsName = "missions_title", TasksName = "tasks_title", SpOpsName = "spops_title";
    /// <summary>
    /// Node names, not unique ones: AttackBtn names a button in both the engagement view and the
    /// operation's attack view, and each task card has its own EngageBtn. A search by name has to
    /// start from the right panel or card.
    /// </summary>
    public const string MissionList = "MissionList", EngageBtn = "EngageBtn", AttackBtn = "AttackBtn", StartBtn = "StartBtn";
    /// <summary>
    /// ContinueBtn is used three times, in the won-phase view and in both reward popups, so it too
    /// only identifies a button within its own parent.
    /// </summary>
    public const string EngagementView = "TaskEngagementPanel", AttackView = "SpOpsAttackPanel", ContinueBtn = "ContinueBtn";

    /// <summary>
    /// Usable width inside a screen card: 1000 units less the padding on both sides. Widths,
    /// columns and the height of the 2:1 pictures derive from it, so a new CardPadding moves nearly
    /// every element here.
    /// </summary>
    private const float Inner = 1000 - 2 * Theme.CardPadding;
    /// <summary>
    /// The pitch is the slot plus a gap of 12, so 132: slot 0 starts at x, slot 5 at x + 660, and
    /// the row ends at x + 780.
    /// </summary>
    private const float SlotSize = 120, SlotPitch = SlotSize + 12;

    /// <summary>
    /// Fills menu.screenList, which CampaignRewards.QueueOwed reads to find the two reward popups.
    /// It therefore has to run before owed rewards are queued: with a screen or popup still null,
    /// QueueOwed passes over the entry and shows nothing for it.
    /// </summary>
    public static void Build(MenuManager menu, GameObject screens, GameObject popups)
    {
        var list = menu.screenList;
        // Built before the missions screen, because that screen is handed this instance through
        // tasksScrMgr a few lines down.
        var tasks = BuildTasks(screens, popups);
        list.tasksScr = tasks;
        var missions = Kit.Screen<MissionsScreenManager>(screens, MissionsName, out var card);
        var scroll = Ui.VerticalScroll(Inset(card, MissionList, 0), "Scroll", Theme.Gap);
        // Only the scroll's content object is kept: mission rows and sub-mission groups become its
        // children, and the surrounding scroll view stays as built.
        missions.missionContents = scroll.content!.gameObject;
        missions.tasksScrMgr = tasks;
        list.missionScr = missions;
        list.spOpsScr = BuildSpOps(screens, popups);
    }

    /// <summary>
    /// Adds a node that fills the card inside its padding, with top as extra space kept free above
    /// it. With top 0 it takes the whole padded area; the sector panels pass 300 to clear the
    /// header and tabs.
    /// </summary>
    private static GameObject Inset(GameObject card, string name, float top)
    {
        var node = Ui.Node(card, name);
        node.rectTransform.Stretch(Theme.CardPadding, Theme.CardPadding + top, Theme.CardPadding, Theme.CardPadding);
        return node;
    }

    /// <summary>
    /// Makes an empty line of text at a fixed place measured from the parent's top left corner. The
    /// caller writes the text, or leaves that to the component that receives the label.
    /// </summary>
    private static Text Label(GameObject parent, string name, int size, Color color, TextAnchor anchor, float x, float y, float w, float h)
    {
        var t = Kit.Line(parent, name, "", size, anchor, color, h);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        // Labels often lie on top of a button's picture; without this they would be the target of
        // a tap meant for the button.
        t.raycastTarget = false;
        // The floor for shrinking is 24, but never above the label's own size: size 34 may shrink
        // to 24, while a slot's level at size 22 keeps 22 as both.
        t.minFontSize = Math.Min(size, 24);
        return t;
    }

    /// <summary>
    /// Builds a slider used purely as a progress bar: the background image carries the Slider
    /// component and the child image is its fill. The range is 0 to 100, so callers set a
    /// percentage, not a fraction.
    /// </summary>
    private static Slider Bar(GameObject parent, string name, float x, float y, float w, float h)
    {
        var back = Ui.Image(parent, name, Theme.Background);
        // Half the height gives fully rounded ends, for example a radius of 14 on the 28 high bar
        // of a task card. The fill uses the same radius so that its ends match the background's.
        back.cornerRadius = h / 2;
        back.rectTransform.PlaceTopLeft(x, y, w, h);
        var fill = Ui.Image(back.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = h / 2;
        fill.raycastTarget = false;
        var slider = back.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        // Keeps the player from dragging the bar; its value changes only from code.
        slider.interactable = false;
        slider.minValue = 0;
        slider.maxValue = 100;
        return slider;
    }

    /// <summary>
    /// Places a picture that keeps its proportions and takes no taps. Called without a sprite it
    /// starts fully transparent, so an empty frame shows no white box, and it stays invisible until
    /// its colour is changed along with its sprite.
    /// </summary>
    private static Image Picture(GameObject parent, string name, float x, float y, float w, float h, string? sprite = null)
    {
        var img = Ui.Image(parent, name, sprite == null ? Color.clear : Color.white, sprite);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.rectTransform.PlaceTopLeft(x, y, w, h);
        return img;
    }

    /// <summary>Six requirement slots in a row, each a button with its kind's picture, level and count.</summary>
    private static GameObject?[] Slots(GameObject parent, float x, float y, Action<int> tap)
    {
        var slots = new GameObject?[6];
        for (int i = 0; i < 6; i++)
        {
            // A C# for loop has one variable for all its rounds, and the lambda below captures the
            // variable, not its value. Without this copy every slot would call tap(6), past the
            // last slot.
            int index = i;
            var bg = Kit.Card(parent, "Unit" + (i + 1), Theme.Background, 14);
            // The card is 40 higher than the slot's square, 160 in all, to make room for the
            // count: that label starts at 114 and is 40 high, so it ends at 154.
            bg.rectTransform.PlaceTopLeft(x + i * SlotPitch, y, SlotSize, SlotSize + 40);
            // Only the slot's root object is returned, so whoever fills it reaches the picture and
            // the two labels through these child names. Renaming one breaks such a lookup without
            // a compile error.
            Picture(bg.gameObject, "img", 20, 4, SlotSize - 40, SlotSize - 40);
            Label(bg.gameObject, "level_number", 22, Theme.Sand, TextAnchor.MiddleCenter, 0, SlotSize - 38, SlotSize, 34);
            Label(bg.gameObject, "qty", 28, Theme.Accent, TextAnchor.MiddleCenter, 0, SlotSize - 6, SlotSize, 40);
            var button = bg.gameObject.AddComponent<Button>();
            button.targetGraphic = bg;
            button.onClick.AddListener(() => tap(index));
            // A slot stays hidden until it is filled, so a task with two requirements need not
            // show four empty frames.
            bg.gameObject.SetActive(false);
            slots[i] = bg.gameObject;
        }
        return slots;
    }

    // ---------------------------------------------------------------- missions

    /// <summary>A mission's row: its picture, name, lock or percentage, and the arrow of its group.</summary>
    public static GameObject MissionRow(GameObject content, MissionInfo mission)
    {
        var bg = Kit.Card(content, mission.ID, Theme.PanelLight, 20);
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = 200;
        // The button gets no click handler here; the code that asks for the row has to attach one.
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var layout = Ui.Node(bg.gameObject, "layout");
        layout.rectTransform.Stretch();
        var pic = Picture(layout, "bg", 20, 20, 160, 160);
        military.LeaderUi.Picture(pic, CampaignUi.MissionFolder + mission.ImageName);
        var name = Label(layout, "mission_name", Theme.BodySize, Theme.Accent, TextAnchor.MiddleLeft, 200, 20, Inner - 330, 80);
        TextPic.Write(name, CampaignUi.Format("custom_mission_name_txt", CampaignUi.Text(mission.ID)));
        // The lock text and the percentage below share one rectangle. Both start empty, and only
        // one may hold text or be active at a time, or they print over each other.
        Label(layout, "unlock_txt", Theme.SmallSize, Theme.Sand, TextAnchor.MiddleLeft, 200, 110, Inner - 330, 70);
        Label(layout, "completed_perc_txt", Theme.SmallSize, Theme.Sand, TextAnchor.MiddleLeft, 200, 110, Inner - 330, 70);
        var arrow = Ui.Node(layout, "arrow_bg");
        arrow.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(90, 90));
        var glyph = Ui.Image(arrow, "open_close_arrow", Theme.Sand, "images/icons/buttons/campaign");
        glyph.preserveAspect = true;
        glyph.raycastTarget = false;
        return bg.gameObject;
    }

    /// <summary>
    /// Makes the column that holds one mission's sub-mission rows, indented by 60 against the
    /// mission rows. The name is "container-" plus the mission's id, which keeps it distinct from
    /// the mission's row, named by the bare id in the same content.
    /// </summary>
    public static GameObject SubMissionGroup(GameObject content, string missionId)
    {
        var group = Kit.Column(content, "container-" + missionId, 12);
        group.GetComponent<VerticalLayoutGroup>()!.padding = new Padding(60, 0, 0, 0);
        // Rows state a fixed preferred height, but a group's height depends on how many rows it
        // holds, so it is fitted to its contents.
        group.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        return group;
    }

    /// <summary>A sub-mission's row: its name, its state and the marker of what to play next.</summary>
    public static GameObject SubMissionRow(GameObject group, SubMissionInfo sub)
    {
        var bg = Kit.Card(group, sub.ID, Theme.Panel, 18);
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = 130;
        var button = bg.gameObject.AddComponent<Button>();
        button.targetGraphic = bg;
        // The text ends at Inner - 296. In a group indented by 60 the row is Inner - 60 wide, so
        // the marker, 190 wide and 24 from the right edge, starts at Inner - 274 and leaves a gap
        // of 22.
        var name = Label(bg.gameObject, "name", Theme.BodySize, Theme.Sand, TextAnchor.MiddleLeft, 24, 8, Inner - 320, 64);
        TextPic.Write(name, CampaignUi.Format("custom_submission_name_txt", CampaignUi.Text(sub.ID)));
        Label(bg.gameObject, "unlock_txt", 30, Theme.Sand, TextAnchor.MiddleLeft, 24, 70, Inner - 320, 52);
        var active = Kit.Card(bg.gameObject, "active", Theme.Accent, 14);
        active.raycastTarget = false;
        active.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(190, 64));
        var tag = Kit.Caption(active.gameObject, "sub_mission_next_txt", 30, TextAnchor.MiddleCenter, Theme.Background);
        tag.rectTransform.Stretch(6, 0, 6, 0);
        tag.raycastTarget = false;
        tag.minFontSize = 20;
        // The marker starts hidden on every row; the code that fills the list turns it on where it
        // belongs.
        active.gameObject.SetActive(false);
        return bg.gameObject;
    }

    // ---------------------------------------------------------------- tasks

    private static TasksScreenManager BuildTasks(GameObject screens, GameObject popups)
    {
        var screen = Kit.Screen<TasksScreenManager>(screens, TasksName, out var card);
        var header = Ui.Node(card, "Header");
        header.rectTransform.TopStrip(Theme.CardPadding, 150, Theme.CardPadding);
        screen.missionImg = Picture(header, "missionImg", 0, 0, 150, 150);
        screen.missionTxt = Label(header, "missionTxt", Theme.BodySize, Theme.Accent, TextAnchor.MiddleLeft, 170, 0, Inner - 170, 54);
        screen.subMissionTxt = Label(header, "subMissionTxt", Theme.SmallSize, Theme.Sand, TextAnchor.MiddleLeft, 170, 52, Inner - 170, 50);
        screen.missinCompletedPercTxt = Label(header, "missinCompletedPercTxt", 30, Theme.Sand, TextAnchor.MiddleLeft, 170, 102, Inner - 170, 46);
        screen.sectorTabs = Kit.TabStrip(card, "SectorTabs", Theme.CardPadding + 170, Theme.CardPadding, 110);
        // The 300 follows from the parts above, counted from the padding: the header takes 0 to
        // 150, the tabs 170 to 280, then a gap of 20. A taller header or tab strip needs this
        // number raised too.
        screen.sectorPanels = Inset(card, "SectorPanels", 300);
        // Added to the card after the header, tabs and panels, since it stretches over all of them
        // when opened.
        screen.taskEngagementPanel = BuildEngagement(card);
        // The popup lives under the popups' parent, yet this field is how QueueOwed finds it to
        // pay a sector's reward after a reload.
        screen.sectorCompletedPopup = BuildSectorPopup(popups);
        return screen;
    }

    /// <summary>A sector's tab at position <paramref name="n"/>: its name and its number.</summary>
    public static Toggle SectorTab(ToggleGroup strip, SectorInfo sector, int n, GameObject panel)
    {
        // The sector's panel is passed to the tab itself, so the change callback has nothing to
        // do. A pitch of 310 for a width of 300 leaves 10 between tabs.
        var tab = Kit.Tab(strip, sector.ID, "sector_tab_txt", n, panel, _ => { }, width: 300, pitch: 310, size: 30, minSize: 20);
        if (tab.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.gameObject.name = "sector_name";
            label.wrap = true;
            // Replaces the caption the tab was created with. n counts from 0 and players see it
            // from 1, so the first tab shows the sector's name with number 1 on the line below.
            TextPic.Write(label, CampaignUi.Text(sector.ID) + "\n" + CampaignUi.Format("custom_sector_txt", n + 1));
        }
        return tab;
    }

    /// <summary>
    /// Makes one sector's page, named by the sector's id and filling the shared area, so pages lie
    /// on top of one another and only the chosen one should be active. Its child must stay named
    /// "Scroll", because SectorContent looks it up by that name.
    /// </summary>
    public static GameObject SectorPanel(GameObject area, string sectorId)
    {
        var panel = Ui.Node(area, sectorId);
        panel.rectTransform.Stretch();
        Ui.VerticalScroll(panel, "Scroll", Theme.Gap);
        return panel;
    }

    /// <summary>
    /// Returns the object that task cards are added to. It works only on a panel made by
    /// SectorPanel: the null-forgiving marks check nothing at run time, so any other object without
    /// a "Scroll" child throws.
    /// </summary>
    public static GameObject SectorContent(GameObject panel) => panel.Find("Scroll")!.GetComponent<ScrollRect>()!.content!.gameObject;

    /// <summary>A task's card: name, rewards, phase and progress, the requirement slots and Engage.</summary>
    public static TaskInfoPanel TaskCard(GameObject content, string taskId)
    {
        var bg = Kit.Card(content, taskId, Theme.PanelLight, 20);
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = 470;
        bg.raycastTarget = false;
        var go = bg.gameObject;
        // The component is added before the parts, because the slots and the Engage button below
        // bind to methods of this very instance.
        var card = go.AddComponent<TaskInfoPanel>();
        card.nameTxt = Label(go, "name", Theme.BodySize, Theme.Accent, TextAnchor.MiddleLeft, 24, 12, Inner - 48, 60);
        card.supplyRequiredTxt = Label(go, "supplyRequiredTxt", 32, Theme.Sand, TextAnchor.MiddleLeft, 24, 80, 180, 50);
        card.xpRewardTxt = Label(go, "xpRewardTxt", 32, Theme.Sand, TextAnchor.MiddleLeft, 214, 80, 180, 50);
        card.currencyRewardTxt = Label(go, "currencyRewardTxt", 32, Theme.Sand, TextAnchor.MiddleLeft, 404, 80, Inner - 428, 50);
        // Positions inside this panel count from its own corner. The bar runs from 310 to Inner -
        // 210 and the percentage from Inner - 200 to Inner - 48, which is the panel's right edge.
        var phase = Ui.Node(go, "phasePanel");
        phase.rectTransform.PlaceTopLeft(24, 140, Inner - 48, 60);
        card.phasePanel = phase;
        card.phaseTxt = Label(phase, "phaseTxt", 32, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, 300, 60);
        card.engageBar = Bar(phase, "engageBar", 310, 16, Inner - 520, 28);
        card.engagePercentageTxt = Label(phase, "engagePercentageTxt", 32, Theme.Accent, TextAnchor.MiddleRight, Inner - 200, 0, 152, 60);
        card.units = Slots(go, 24, 212, card.ShowUnitDeployPopup);
        var engage = Kit.Button(go, EngageBtn, "engage_txt", 300, 100);
        engage.rectTransform.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(300, 100));
        engage.onClick.AddListener(card.EngageDelegate);
        card.engageBtn = engage.gameObject;
        var done = Kit.Caption(go, "all_phases_completed_txt", 34, TextAnchor.MiddleCenter, Theme.Action);
        done.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(Inner - 48, 80));
        // Neither this caption nor the phase panel and Engage button is hidden here, so
        // TaskInfoPanel has to choose between them when it shows the task's state.
        card.allPhasesCompletedTxtObj = done.gameObject;
        return card;
    }

    /// <summary>
    /// Stands in the list for a task above the player's level. Both texts are written once and the
    /// row has no component to refresh it, so after a level-up it must be replaced by a TaskCard,
    /// not updated.
    /// </summary>
    public static GameObject LockedTaskRow(GameObject content, TaskInfo task)
    {
        var bg = Kit.Card(content, task.ID, Theme.Panel, 20);
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = 140;
        bg.raycastTarget = false;
        TextPic.Write(Label(bg.gameObject, "name", Theme.BodySize, Theme.Sand, TextAnchor.MiddleLeft, 24, 10, Inner - 48, 60), CampaignUi.Text(task.ID));
        TextPic.Write(Label(bg.gameObject, "unlock_txt", 30, Theme.Sand, TextAnchor.MiddleLeft, 24, 74, Inner - 48, 52),
            CampaignUi.Format("custom_unlock_at_player_level", task.UnlockPlayerLvl));
        return bg.gameObject;
    }

    /// <summary>The engagement view over the tasks: the scene, the click's costs and rewards, the bar and Attack;
    /// the won-phase view with Continue.</summary>
    private static TaskEngagementPanel BuildEngagement(GameObject card)
    {
        var go = Kit.Card(card, EngagementView, Theme.Panel).gameObject;
        go.rectTransform.Stretch();
        var p = go.AddComponent<TaskEngagementPanel>();
        p.nameTxt = Label(go, "name", Theme.HeadingSize, Theme.Accent, TextAnchor.MiddleCenter, Theme.CardPadding, 30, Inner, 80);
        var playing = Ui.Node(go, "engagePanel");
        // Starts 130 down to clear the title, which ends at 110. The won-phase panel below uses
        // the same rectangle, so exactly one of the two should be active.
        playing.rectTransform.Stretch(Theme.CardPadding, 130, Theme.CardPadding, Theme.CardPadding);
        p.engagePanel = playing;
        p.bgImg = Picture(playing, "bgImg", 0, 0, Inner, Inner / 2);
        // Overrides the helper's setting so that the picture fills its 2:1 frame exactly; the
        // units and flashes on it are placed from Inner and Inner / 2 and would no longer fit a
        // picture with margins.
        p.bgImg.preserveAspect = false;
        p.scene = Scene(p.bgImg.gameObject);
        p.supplyRequiredTxt = Label(playing, "supplyRequiredTxt", Theme.BodySize, Theme.Sand, TextAnchor.MiddleCenter, 0, Inner / 2 + 20, Inner / 3, 60);
        p.xpRewardTxt = Label(playing, "xpRewardTxt", Theme.BodySize, Theme.Sand, TextAnchor.MiddleCenter, Inner / 3, Inner / 2 + 20, Inner / 3, 60);
        p.currencyRewardTxt = Label(playing, "currencyRewardTxt", Theme.BodySize, Theme.Sand, TextAnchor.MiddleCenter, 2 * Inner / 3, Inner / 2 + 20, Inner / 3, 60);
        p.engageBar = Bar(playing, "engageBar", 40, Inner / 2 + 110, Inner - 80, 44);
        p.engagePercentageTxt = Label(playing, "engagePercentageTxt", Theme.BodySize, Theme.Accent, TextAnchor.MiddleCenter, 0, Inner / 2 + 170, Inner, 60);
        var attack = Kit.Button(playing, AttackBtn, "attack_txt", 420, 140, Theme.Danger, 50);
        attack.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(420, 140));
        attack.onClick.AddListener(p.AttackBtnDelegate);
        attack.gameObject.AddComponent<WaitingSliderEffect>();
        p.attackBtn = attack.gameObject;
        // Has to follow the three labels, since it takes their rectangles as the places for the
        // supply, cash and XP effects.
        p.feedback = ActivityFeedbackEffectBuilder.Build(playing, (p.supplyRequiredTxt.rectTransform, eActivityEffectType.Supply),
            (p.currencyRewardTxt.rectTransform, eActivityEffectType.Cash), (p.xpRewardTxt.rectTransform, eActivityEffectType.XP));
        var won = Ui.Node(go, "taskCompletedPanel");
        won.rectTransform.Stretch(Theme.CardPadding, 130, Theme.CardPadding, Theme.CardPadding);
        p.taskCompletedPanel = won;
        p.taskAccomplieshTxt = Label(won, "taskAccomplieshTxt", Theme.HeadingSize, Theme.Action, TextAnchor.MiddleCenter, 0, 200, Inner, 200);
        p.taskAccomplieshTxt.wrap = true;
        var cont = Kit.Button(won, ContinueBtn, "continue_txt", 400, 120);
        cont.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(400, 120));
        cont.onClick.AddListener(p.ContinueDelegate);
        // The view opens on the playing side, so the won side starts hidden; the whole view is
        // switched off as well at the end of the method.
        won.SetActive(false);
        Kit.CornerClose(go).onClick.AddListener(p.CloseDelegate);
        go.SetActive(false);
        return p;
    }

    /// <summary>The two sides on the task's picture: three of the player's units on the left, three of the enemy on the
    /// right, and the hit flashes over the enemy.</summary>
    private static TaskScene Scene(GameObject bg)
    {
        var scene = bg.AddComponent<TaskScene>();
        // The top of the units' front row: with a size of 130 it lies 160 above the picture's
        // lower edge, leaving 30 below their feet.
        const float size = 130, ground = Inner / 2 - size - 30;
        var own = Ui.Node(bg, "Attackers");
        own.rectTransform.PlaceTopLeft(30, ground - 40, 3 * size, size + 40);
        scene.attackerGroup = own;
        scene.attackers = new Image?[3];
        // Units are 130 wide but only 110 apart, so they overlap by 20. The first and third stand
        // 40 lower than the second, which gives a front and a back row; the enemies use the
        // opposite pattern.
        for (int i = 0; i < 3; i++)
            scene.attackers[i] = Picture(own, "Attacker" + (i + 1), i * (size - 20), i % 2 == 0 ? 40 : 0, size, size);
        var enemy = Ui.Node(bg, "Enemies");
        enemy.rectTransform.PlaceTopLeft(Inner - 30 - 3 * size, ground - 40, 3 * size, size + 40);
        for (int i = 0; i < 3; i++)
            Picture(enemy, "Enemy" + (i + 1), i * (size - 20) + 20, i % 2 == 0 ? 0 : 40, size, size, CampaignUi.TaskFolder + "enemy");
        // Both flashes are added after the enemies, so they belong on top of them, and stay hidden
        // until the scene plays a hit. The second is smaller, 104 against 130, and set further
        // right and lower.
        var hit = Picture(bg, "Hit", Inner - 30 - 2.2f * size, ground - 70, size, size, CampaignUi.TaskFolder + "hit");
        hit.gameObject.SetActive(false);
        scene.hitFlash = hit.gameObject;
        var second = Picture(bg, "Hit2", Inner - 30 - 1.2f * size, ground - 10, size * 0.8f, size * 0.8f, CampaignUi.TaskFolder + "hit");
        second.gameObject.SetActive(false);
        scene.secondHit = second.gameObject;
        return scene;
    }

    /// <summary>
    /// Builds the popup for a finished sector. The component sits on the outer object and the
    /// contents in the box within it; the caller stores the result on the tasks screen, and the
    /// popup's sector must be set before it is shown, as QueueOwed does.
    /// </summary>
    private static SectorCompletedPopup BuildSectorPopup(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, nameof(SectorCompletedPopup), 900);
        var p = go.AddComponent<SectorCompletedPopup>();
        p.sectorCompletedTitleTxt = Kit.PopupTitle(box, "sectorCompletedTitleTxt");
        p.sectorCompletionTxt1 = Kit.PopupLine(box, "sectorCompletionTxt1", -230, 120);
        p.sectorCompletionTxt2 = Kit.PopupLine(box, "sectorCompletionTxt2", -110, 110, color: Theme.Accent);
        Kit.PopupLine(box, "sector_reward_txt", 0, 70, "sector_reward_txt");
        p.cashRewardTxt = Kit.PopupLine(box, "cashRewardTxt", 80, 70, size: Theme.HeadingSize, color: Theme.Accent);
        p.skillPointsTxt = Kit.PopupLine(box, "skillPointsTxt", 160, 70, size: Theme.HeadingSize, color: Theme.Accent);
        Kit.BottomButton(box, ContinueBtn, "continue_txt").onClick.AddListener(p.ContinueBtnDelegate);
        Kit.CornerClose(box).onClick.AddListener(p.CloseBtnDelegate);
        // The title and the two completion lines carry names of varying length, so they may wrap
        // and shrink to 24; the reward lines are left as they were made.
        foreach (var t in new[] { p.sectorCompletedTitleTxt, p.sectorCompletionTxt1, p.sectorCompletionTxt2 })
        {
            t.wrap = true;
            t.minFontSize = 24;
        }
        return p;
    }

    // ---------------------------------------------------------------- special operations

    private static SpOpsScreenManager BuildSpOps(GameObject screens, GameObject popups)
    {
        var screen = Kit.Screen<SpOpsScreenManager>(screens, SpOpsName, out var card);
        var listNode = Inset(card, "SpOpsList", 0);
        var scroll = Ui.VerticalScroll(listNode, "Scroll", Theme.Gap);
        // The screen receives the whole list node besides the scroll's contents, so it can switch
        // the list as a unit without touching the cards in it.
        screen.spOpsList = listNode;
        screen.scrollContents = scroll.content!.gameObject;
        screen.spOpsAttackPanel = BuildAttack(card);
        screen.spOpsRewardPopup = BuildRewardPopup(popups);
        return screen;
    }

    /// <summary>
    /// Lays out three reward labels, each a third of Inner wide, at height y of the parent. It
    /// returns them through out parameters because an operation's card and its attack view are
    /// separate types that each keep their own references.
    /// </summary>
    private static void Rewards(GameObject parent, float y, out Text xp, out Text cash, out Text gold)
    {
        xp = Label(parent, "xpRewardVal", 34, Theme.Sand, TextAnchor.MiddleLeft, 0, y, Inner / 3, 54);
        cash = Label(parent, "cashRewardVal", 34, Theme.Sand, TextAnchor.MiddleLeft, Inner / 3, y, Inner / 3, 54);
        gold = Label(parent, "goldRewardVal", 34, Theme.Sand, TextAnchor.MiddleLeft, 2 * Inner / 3, y, Inner / 3, 54);
    }

    /// <summary>An operation's panel: picture, name, time limit and rewards, requirement slots, and its start button,
    /// cool-down or lock notice.</summary>
    public static SpOpsPanel SpOpsCard(GameObject content, string spOpsId)
    {
        var bg = Kit.Card(content, spOpsId, Theme.PanelLight, 20);
        bg.gameObject.AddComponent<LayoutElement>().preferredHeight = 560;
        bg.raycastTarget = false;
        var go = bg.gameObject;
        var p = go.AddComponent<SpOpsPanel>();
        p.spOpsImg = Picture(go, "spOpsImg", 24, 24, 160, 160);
        p.spOpsNameTxt = Label(go, "spOpsNameTxt", Theme.BodySize, Theme.Accent, TextAnchor.MiddleLeft, 204, 24, Inner - 230, 64);
        p.timeToCompleteTxt = Label(go, "timeToCompleteTxt", 32, Theme.Sand, TextAnchor.MiddleLeft, 204, 90, Inner - 230, 50);
        var rewards = Ui.Node(go, "Rewards");
        rewards.rectTransform.PlaceTopLeft(204, 140, Inner - 230, 54);
        Rewards(rewards, 0, out var xp, out var cash, out var gold);
        (p.xpRewardVal, p.cashRewardVal, p.goldRewardVal) = (xp, cash, gold);
        p.units = Slots(go, 24, 214, p.ShowUnitDeployPopup);
        var engage = Ui.Node(go, "engagePanel");
        // The start button, the cool-down and the lock notice share this rectangle, 24, 400 and
        // 130 high. The last two start hidden, and whoever changes the state must show one and
        // hide the others.
        engage.rectTransform.PlaceTopLeft(24, 400, Inner - 48, 130);
        p.engagePanel = engage;
        var start = Kit.Button(engage, StartBtn, "start_sp_ops_txt", 400, 120, Theme.Danger);
        start.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 120));
        start.onClick.AddListener(p.AttackBtnDelegate);
        var waiting = Ui.Node(go, "nextOpsTimerPanel");
        waiting.rectTransform.PlaceTopLeft(24, 400, Inner - 48, 130);
        p.nextOpsTimerPanel = waiting;
        var timer = Label(waiting, "nextOpsTimer", Theme.BodySize, Theme.Sand, TextAnchor.MiddleCenter, 0, 0, Inner - 48, 130);
        // The timer component sits on the label's own object and is then pointed back at that
        // label, so hiding the panel around it hides both together.
        p.nextOpsTimer = timer.gameObject.AddComponent<CountDownTimer>();
        p.nextOpsTimer.timerTxt = timer;
        waiting.SetActive(false);
        var locked = Ui.Node(go, "lockPanel");
        locked.rectTransform.PlaceTopLeft(24, 400, Inner - 48, 130);
        p.lockPanel = locked;
        p.unlockTxt = Label(locked, "unlock_txt", 32, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, Inner - 340, 130);
        p.unlockTxt.wrap = true;
        var go2 = Kit.Button(locked, "GotoBtn", "go_to_missions_txt", 280, 100, Theme.PanelLight, 32);
        go2.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(280, 100));
        go2.onClick.AddListener(p.GotoBtnDelegate);
        UnlockRoute.Fit(go2);
        locked.SetActive(false);
        return p;
    }

    /// <summary>
    /// Builds the view of a running operation, hidden until it is needed. Below the picture
    /// everything hangs on Inner / 2: timer at +100, slots +170 to +330, rewards +350, supply +410,
    /// bar +480, percentage +530. Making one part taller means moving all those after it.
    /// </summary>
    private static SpOpsAttackPanel BuildAttack(GameObject card)
    {
        var go = Kit.Card(card, AttackView, Theme.Panel).gameObject;
        go.rectTransform.Stretch();
        var p = go.AddComponent<SpOpsAttackPanel>();
        var body = Ui.Node(go, "Body");
        body.rectTransform.Stretch(Theme.CardPadding, Theme.CardPadding, Theme.CardPadding, Theme.CardPadding);
        p.spOpsNameTxt = Label(body, "spOpsNameTxt", Theme.HeadingSize, Theme.Accent, TextAnchor.MiddleCenter, 0, 0, Inner, 80);
        p.spOpsImg = Picture(body, "spOpsImg", 0, 90, Inner, Inner / 2);
        p.spOpsImg.preserveAspect = false;
        var timer = Label(body, "timeToCompleteTimer", Theme.BodySize, Theme.Sand, TextAnchor.MiddleCenter, 0, Inner / 2 + 100, Inner, 60);
        p.timeToCompleteTimer = timer.gameObject.AddComponent<CountDownTimer>();
        p.timeToCompleteTimer.timerTxt = timer;
        // Centres the slots by their full pitch, 6 times 132 or 792. That counts the gap after the
        // last slot, so the visible row of 780 sits 6 units left of the exact middle.
        p.units = Slots(body, (Inner - 6 * SlotPitch) / 2, Inner / 2 + 170, p.ShowUnitDeployPopup);
        var rewards = Ui.Node(body, "Rewards");
        rewards.rectTransform.PlaceTopLeft(0, Inner / 2 + 350, Inner, 54);
        Rewards(rewards, 0, out var xp, out var cash, out var gold);
        (p.xpRewardVal, p.cashRewardVal, p.goldRewardVal) = (xp, cash, gold);
        p.supplyRequiredVal = Label(body, "supplyRequiredVal", 34, Theme.Sand, TextAnchor.MiddleCenter, 0, Inner / 2 + 410, Inner, 54);
        p.completionbar = Bar(body, "completionbar", 40, Inner / 2 + 480, Inner - 80, 44);
        p.completionPercentage = Label(body, "completionPercentage", Theme.BodySize, Theme.Accent, TextAnchor.MiddleCenter, 0, Inner / 2 + 530, Inner, 60);
        var attack = Kit.Button(body, AttackBtn, "attack_txt", 420, 130, Theme.Danger, 50);
        attack.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(420, 130));
        attack.onClick.AddListener(p.AttackBtnDelegate);
        attack.gameObject.AddComponent<WaitingSliderEffect>();
        p.attackBtn = attack.gameObject;
        // Only the supply label gets effects: a click on an operation pays nothing at once, and
        // its rewards come with the reward popup.
        p.feedback = ActivityFeedbackEffectBuilder.Build(body, (p.supplyRequiredVal.rectTransform, eActivityEffectType.Supply));
        go.SetActive(false);
        return p;
    }

    /// <summary>
    /// Builds the popup that shows a finished operation's rewards and when the next one is
    /// available. QueueOwed sets its operation before queuing it, since nothing built here says
    /// which one it is about.
    /// </summary>
    private static SpOpsRewardPopup BuildRewardPopup(GameObject popups)
    {
        var (go, box) = PopupFrame.Build(popups, nameof(SpOpsRewardPopup), 960);
        var p = go.AddComponent<SpOpsRewardPopup>();
        var title = Kit.PopupTitle(box, "sp_ops_completed_title");
        TextPic.Write(title, "sp_ops_completed_title");
        title.gameObject.name = "sp_ops_completed_title";
        p.spOpsNameTxt = Kit.PopupLine(box, "spOpsNameTxt", -270, 80, size: Theme.HeadingSize, color: Theme.Sand);
        p.xpRewardTxt = Kit.PopupLine(box, "xpRewardTxt", -160, 70, color: Theme.Accent);
        p.cashRewardTxt = Kit.PopupLine(box, "cashRewardTxt", -80, 70, color: Theme.Accent);
        p.goldRewardTxt = Kit.PopupLine(box, "goldRewardTxt", 0, 70, color: Theme.Accent);
        p.skillPointsTxt = Kit.PopupLine(box, "skillPointsTxt", 80, 70, color: Theme.Accent);
        p.nextOpsAvailableTimeTxt = Kit.PopupLine(box, "nextOpsAvailableTimeTxt", 180, 110);
        p.nextOpsAvailableTimeTxt.wrap = true;
        Kit.BottomButton(box, ContinueBtn, "continue_txt").onClick.AddListener(p.ContinueBtnDelegate);
        Kit.CornerClose(box).onClick.AddListener(p.CloseBtnDelegate);
        return p;
    }
}
