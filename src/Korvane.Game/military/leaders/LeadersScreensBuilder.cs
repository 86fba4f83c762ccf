using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.military;

/// <summary>Builds the leaders' screens and popups: captains (with the commanding thumbnails), the leaders screen
/// with its captains and mercenaries tabs, mercenaries, assignments with the engagement panel, and military drills;
/// the captain, premium captain, mercenary and assignment-completion popups.</summary>
public static class LeadersScreensBuilder
{
    private const float CardWidth = 960;

    public static void Build(MenuManager menu, GameObject screens, GameObject popups)
    {
        var list = menu.screenList;
        var captainPopup = BuildCaptainPopup(popups);
        var premiumPopup = BuildPremiumCaptainPopup(popups);
        var mercPopup = BuildMercenaryPopup(popups);
        var rewardPopup = BuildRewardPopup(popups, captainPopup);

        list.assignmentsScrMgr = BuildAssignments(screens, rewardPopup);

        var (captainsGo, captainsCard) = ScreenFrame(screens, "captains_title");
        var captains = captainsGo.AddComponent<CaptainsScreenManager>();
        var commanding = Ui.Node(captainsCard, "Commanding");
        commanding.rectTransform.PlaceTopLeft(20, 20, CardWidth, 150);
        eUnitCommandType[] commands = [eUnitCommandType.Army, eUnitCommandType.Navy, eUnitCommandType.Airforce, eUnitCommandType.Missiles];
        for (int i = 0; i < commands.Length; i++)
            BuildCommanding(commanding, commands[i], i);
        captains.captainsListingPanel = BuildCaptainsList(captainsCard, "CaptainsList", 186, captainPopup, premiumPopup, list.assignmentsScrMgr);
        list.captainsScr = captains;

        var (leadersGo, leadersCard) = ScreenFrame(screens, "leaders_title");
        var leaders = leadersGo.AddComponent<LeadersScreenManager>();
        var tabs = Ui.Node(leadersCard, "Tabs");
        tabs.rectTransform.PlaceTopLeft(20, 20, CardWidth, 100);
        var group = tabs.AddComponent<ToggleGroup>();
        leaders.captainsToggle = Tab(tabs, group, "CaptainsTab", "captains_tab_txt", 0, true, leaders);
        leaders.mercenariesToggle = Tab(tabs, group, "MercenariesTab", "mercenaries_tab_txt", 1, false, leaders);
        leaders.captainsListingPanel = BuildCaptainsList(leadersCard, "CaptainsList", 136, captainPopup, premiumPopup, list.assignmentsScrMgr);
        leaders.mercenariesListingPanel = BuildMercenariesList(leadersCard, "MercenariesList", 136, mercPopup);
        leaders.mercenariesListingPanel.gameObject.SetActive(false);
        list.leadersScr = leaders;

        var (mercsGo, mercsCard) = ScreenFrame(screens, "mercenaries_title");
        var mercs = mercsGo.AddComponent<MercenariesScreenManager>();
        mercs.mercenariesListingPanel = BuildMercenariesList(mercsCard, "MercenariesList", 20, mercPopup);
        list.mercenariesScr = mercs;

        list.militaryDrillsScr = BuildDrills(screens);
    }

    // ---------------------------------------------------------------- shared pieces

    private static (GameObject Screen, GameObject Card) ScreenFrame(GameObject layer, string titleId)
    {
        var go = new GameObject(titleId, layer);
        go.rectTransform.Stretch(0, GameSceneBuilder.ScreenTop, 0, GameSceneBuilder.BottomBarHeight);
        var card = Ui.Image(go, "Card", Theme.Panel);
        card.cornerRadius = 28;
        card.rectTransform.Stretch(40, 40, 40, 40);
        // The top bar shows the screen's title.
        return (go, card.gameObject);
    }

    private static Text Lbl(GameObject parent, string name, int size, Color color, TextAnchor anchor, float x, float y, float w, float h, bool wrap = false)
    {
        var t = GameSceneBuilder.Label(parent, name, "", size, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        t.wrap = wrap;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A fixed label named after its text id (localised when shown).</summary>
    private static Text Fixed(GameObject parent, string id, int size, Color color, TextAnchor anchor, float x, float y, float w, float h, bool wrap = false)
    {
        var t = GameSceneBuilder.Label(parent, id, id, size, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        t.wrap = wrap;
        t.raycastTarget = false;
        return t;
    }

    private static Button Btn(GameObject parent, string name, string labelId, Color color, float x, float y, float w, float h, Action? onClick, int size = 36)
    {
        var b = GameSceneBuilder.LabelButton(parent, name, labelId, color, size);
        b.rectTransform.PlaceTopLeft(x, y, w, h);
        if (onClick != null)
            b.onClick.AddListener(onClick);
        return b;
    }

    private static GameObject Part(GameObject parent, string name, float x, float y, float w, float h, bool on = true)
    {
        var go = Ui.Node(parent, name);
        go.rectTransform.PlaceTopLeft(x, y, w, h);
        go.SetActive(on);
        return go;
    }

    private static Image Picture(GameObject parent, string name, float x, float y, float size)
    {
        var bg = Ui.Image(parent, name + "Bg", Theme.Background);
        bg.cornerRadius = 18;
        bg.raycastTarget = false;
        bg.rectTransform.PlaceTopLeft(x, y, size, size);
        var img = Ui.Image(bg.gameObject, name, Color.clear);
        img.raycastTarget = false;
        img.rectTransform.Stretch(8, 8, 8, 8);
        return img;
    }

    private static Slider Bar(GameObject parent, string name, float x, float y, float w, float h)
    {
        var back = Ui.Image(parent, name, Theme.Background);
        back.cornerRadius = 12;
        back.rectTransform.PlaceTopLeft(x, y, w, h);
        var fill = Ui.Image(back.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 12;
        fill.raycastTarget = false;
        var slider = back.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        slider.minValue = 0;
        slider.maxValue = 100;
        return slider;
    }

    private static ScrollRect List(GameObject card, string name, float top)
    {
        var scroll = Ui.VerticalScroll(card, name, 16);
        scroll.rectTransform.Stretch(20, top, 20, 20);
        return scroll;
    }

    private static Image CardBase(GameObject parent, string name, float height, ScrollRect? scroll)
    {
        var panelImg = Ui.Image(parent, name, Theme.PanelLight);
        panelImg.cornerRadius = 22;
        panelImg.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        if (scroll != null)
            panelImg.gameObject.AddComponent<MakeMeVisibleInScroll>().scrollRect = scroll;
        return panelImg;
    }

    private static Image? Backing(Image picture) => picture.gameObject.parent?.GetComponent<Image>();

    private static Toggle Tab(GameObject tabs, ToggleGroup group, string name, string labelId, int index, bool on, LeadersScreenManager screen)
    {
        var go = Ui.Node(tabs, name);
        go.rectTransform.PlaceTopLeft(index * 485, 0, 475, 100);
        var bg = go.AddComponent<Image>();
        bg.color = Theme.PanelLight;
        bg.cornerRadius = 20;
        var lit = Ui.Image(go, "On", Theme.Action);
        lit.cornerRadius = 20;
        lit.raycastTarget = false;
        var label = GameSceneBuilder.Label(go, labelId, labelId, 38);
        label.raycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = lit;
        toggle.SetIsOnWithoutNotify(on);
        toggle.group = group;
        toggle.onValueChanged.AddListener(isOn =>
        {
            if (isOn)
                screen.ToggleDelegate();
        });
        return toggle;
    }

    private static (Box Box, T Popup) PopupBox<T>(GameObject layer, float height) where T : BasePopup, new()
    {
        var (go, box) = PopupFrame.Build(layer, typeof(T).Name, height);
        var popup = go.AddComponent<T>();
        return (new Box(box, height), popup);
    }

    private readonly record struct Box(GameObject Go, float Height);

    // ---------------------------------------------------------------- captains

    private static void BuildCommanding(GameObject parent, eUnitCommandType command, int index)
    {
        var bg = Ui.Image(parent, command + "Commanding", Theme.PanelLight);
        bg.cornerRadius = 18;
        bg.rectTransform.PlaceTopLeft(index * 242, 0, 232, 150);
        var go = bg.gameObject;
        Fixed(go, "command_" + command.ToString().ToLowerInvariant() + "_txt", 28, Theme.Sand, TextAnchor.MiddleCenter, 6, 4, 220, 40);
        var row = Ui.Node(go, "List");
        row.rectTransform.PlaceTopLeft(6, 48, 220, 96);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 6;
        var thumb = Ui.Image(go, "ThumbTemplate", Theme.Background);
        thumb.cornerRadius = 12;
        thumb.gameObject.AddComponent<LayoutElement>().preferredWidth = 70;
        var icon = Ui.Image(thumb.gameObject, "captain_icon", Color.clear);
        icon.rectTransform.PlaceTopLeft(5, 2, 60, 60);
        Lbl(thumb.gameObject, "captain_rank", 20, Theme.Accent, TextAnchor.MiddleCenter, 0, 62, 70, 32);
        thumb.gameObject.SetActive(false);
        var none = Fixed(go, "no_commanding_captain_txt", 24, Theme.Sand, TextAnchor.MiddleCenter, 6, 48, 220, 96, wrap: true);
        var panel = go.AddComponent<CommandingPanel>();
        panel.captainCommandType = command;
        panel.noCaptainTxtObj = none.gameObject;
        panel.commandingList = row;
        panel.thumbTemplate = thumb.gameObject;
    }

    private static CaptainsListingPanel BuildCaptainsList(GameObject card, string name, float top, CaptainPopup popup,
        PremiumCaptainPopup premiumPopup, CaptainsAssignmentsScreenManager? assignments)
    {
        var scroll = List(card, name, top);
        var panel = scroll.gameObject.AddComponent<CaptainsListingPanel>();
        panel.listingPanel = scroll.content!.gameObject;
        panel.captainPanelTemplate = CaptainCard(card, scroll);
        panel.premiumCaptainPanelTemplate = PremiumCaptainCard(card, scroll);
        panel.captainPopup = popup;
        panel.premiumCaptainPopup = premiumPopup;
        panel.captainsAssignmentsScreenManager = assignments;
        return panel;
    }

    private static GameObject CaptainCard(GameObject parent, ScrollRect scroll)
    {
        var panelImg = CardBase(parent, "CaptainPanelTemplate", 300, scroll);
        var go = panelImg.gameObject;
        var card = go.AddComponent<CaptainPanel>();
        card.panelImg = panelImg;
        card.captainImg = Picture(go, "captainImg", 16, 16, 268);
        card.headerImg = Ui.Image(go, "headerImg", Theme.Panel);
        card.headerImg.cornerRadius = 14;
        card.headerImg.raycastTarget = false;
        card.headerImg.rectTransform.PlaceTopLeft(300, 16, 644, 64);
        card.captainNameTxt = Lbl(card.headerImg.gameObject, "captainNameTxt", 36, Theme.Accent, TextAnchor.MiddleLeft, 16, 0, 420, 64);
        card.rankTxt = Lbl(card.headerImg.gameObject, "rankTxt", 30, Theme.Sand, TextAnchor.MiddleRight, 440, 0, 190, 64);
        var detail = Part(go, "detailPanel", 300, 90, 644, 200);
        card.detailPanel = detail;
        card.influencingDetailTxt = Lbl(detail, "influencingDetailTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, 644, 50);
        card.commandCapacityTxt = Lbl(detail, "commandCapacityTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, 0, 50, 644, 50);
        var recruit = Part(detail, "recruitPanel", 0, 110, 644, 90);
        card.recruitPanel = recruit;
        card.costTxt = Lbl(recruit, "costTxt", 34, Theme.Accent, TextAnchor.MiddleLeft, 0, 0, 300, 90);
        Btn(recruit, "RecruitBtn", "recruit_txt", Theme.Action, 330, 0, 314, 90, null);
        var rankup = Part(detail, "rankupPanel", 0, 110, 644, 90, false);
        card.rankupPanel = rankup;
        card.rankUpTxt = Fixed(rankup, "rank_up_by_assignments_txt", 26, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, 320, 90, wrap: true);
        card.rankUpBtn = Btn(rankup, "RankUpBtn", "rank_up_txt", Theme.Action, 330, 0, 314, 90, null).gameObject;
        var maxed = Fixed(rankup, "maxed_txt", 36, Theme.Accent, TextAnchor.MiddleCenter, 330, 0, 314, 90);
        card.maxedTxt = maxed.gameObject;
        var locked = Part(go, "lockPanel", 300, 196, 644, 90, false);
        card.lockPanel = locked;
        card.unlockTxt = Lbl(locked, "unlockTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, 400, 90, wrap: true);
        UnlockRoute.Fit(Btn(locked, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, 410, 0, 234, 90, null));
        go.AddComponent<Button>().targetGraphic = panelImg;
        go.SetActive(false);
        return go;
    }

    private static GameObject PremiumCaptainCard(GameObject parent, ScrollRect scroll)
    {
        var panelImg = CardBase(parent, "PremiumCaptainPanelTemplate", 300, scroll);
        panelImg.outlineWidth = 4;
        panelImg.outlineColor = Theme.Accent;
        var go = panelImg.gameObject;
        var card = go.AddComponent<PremiumCaptainPanel>();
        card.panelImg = panelImg;
        card.captainImg = Picture(go, "captainImg", 16, 16, 268);
        card.captainBgImg = Backing(card.captainImg);
        card.headerImg = Ui.Image(go, "headerImg", Theme.Panel);
        card.headerImg.cornerRadius = 14;
        card.headerImg.raycastTarget = false;
        card.headerImg.rectTransform.PlaceTopLeft(300, 16, 644, 64);
        card.captainNameTxt = Lbl(card.headerImg.gameObject, "captainNameTxt", 36, Theme.Accent, TextAnchor.MiddleLeft, 16, 0, 420, 64);
        card.rankTxt = Lbl(card.headerImg.gameObject, "rankTxt", 30, Theme.Sand, TextAnchor.MiddleRight, 440, 0, 190, 64);
        var detail = Part(go, "detailPanel", 300, 90, 644, 200);
        card.detailPanel = detail;
        card.influencingDetailTxt = Lbl(detail, "influencingDetailTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, 644, 50);
        card.commandCapacityTxt = Lbl(detail, "commandCapacityTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, 0, 50, 644, 50);
        card.costTxt = Lbl(detail, "costTxt", 34, Theme.Accent, TextAnchor.MiddleLeft, 0, 110, 300, 90);
        var recruit = Part(detail, "recruitPanel", 330, 110, 314, 90);
        card.recruitPanel = recruit;
        Btn(recruit, "RecruitBtn", "recruit_txt", Theme.Action, 0, 0, 314, 90, null);
        var rankup = Part(detail, "rankupPanel", 330, 110, 314, 90, false);
        card.rankupPanel = rankup;
        card.rankupBtn = Btn(rankup, "RankUpBtn", "rank_up_txt", Theme.Action, 0, 0, 314, 90, null).gameObject;
        card.lockRankupBtn = Btn(rankup, "LockRankUpBtn", "locked_txt", Theme.Panel, 0, 0, 314, 90, null).gameObject;
        card.maxedTxt = Fixed(rankup, "maxed_txt", 36, Theme.Accent, TextAnchor.MiddleCenter, 0, 0, 314, 90).gameObject;
        var locked = Part(go, "lockPanel", 300, 196, 644, 90, false);
        card.lockPanel = locked;
        card.unlockTxt = Lbl(locked, "unlockTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, 400, 90, wrap: true);
        UnlockRoute.Fit(Btn(locked, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, 410, 0, 234, 90, null));
        go.AddComponent<Button>().targetGraphic = panelImg;
        go.SetActive(false);
        return go;
    }

    /// <summary>The top of a captain popup: picture, name, rank, influence and capacity.</summary>
    private static (Image, Text, Text, Text, Text) CaptainHead(GameObject box)
    {
        var img = Picture(box, "captainImage", 300, 40, 300);
        var name = Lbl(box, "captainNameTxt", 50, Theme.Accent, TextAnchor.MiddleCenter, 40, 350, 820, 80);
        var rank = Lbl(box, "rankValTxt", 36, Theme.Sand, TextAnchor.MiddleCenter, 40, 430, 820, 60);
        var influence = Lbl(box, "influencingDetailTxt", 32, Theme.Sand, TextAnchor.MiddleCenter, 40, 495, 820, 60, wrap: true);
        var capacity = Lbl(box, "commandCapacityStatsValTxt", 32, Theme.Sand, TextAnchor.MiddleCenter, 40, 560, 820, 60, wrap: true);
        return (img, name, rank, influence, capacity);
    }

    private static CaptainPopup BuildCaptainPopup(GameObject layer)
    {
        var (box, p) = PopupBox<CaptainPopup>(layer, 900);
        var go = box.Go;
        (p.captainImage, p.captainNameTxt, p.rankValTxt, p.influencingDetailTxt, p.commandCapacityStatsValTxt) = CaptainHead(go);
        var recruit = Part(go, "recruitPanel", 40, 660, 820, 200, false);
        p.recruitPanel = recruit;
        p.costTxt = Lbl(recruit, "costTxt", 40, Theme.Accent, TextAnchor.MiddleCenter, 0, 0, 820, 70);
        Btn(recruit, "RecruitBtn", "recruit_txt", Theme.Action, 210, 80, 400, 110, p.RecruitDelegate, 42);
        var gotoPanel = Part(go, "gotoPanel", 40, 660, 820, 200, false);
        p.gotoPanel = gotoPanel;
        Fixed(gotoPanel, "rank_up_by_assignments_txt", 30, Theme.Sand, TextAnchor.MiddleCenter, 0, 0, 820, 70, wrap: true);
        Btn(gotoPanel, "GotoBtn", "assignments_btn_txt", Theme.Action, 210, 80, 400, 110, p.GotoDelegate, 42);
        p.continueBtn = Btn(go, "ContinueBtn", "continue_txt", Theme.Action, 250, 760, 400, 110, p.ContinueDelegate, 42).gameObject;
        p.continueBtn.SetActive(false);
        var locked = Part(go, "lockPanel", 40, 660, 820, 200, false);
        p.lockPanel = locked;
        p.unlockTxt = Lbl(locked, "unlockTxt", 34, Theme.Sand, TextAnchor.MiddleCenter, 0, 0, 820, 70);
        UnlockRoute.Fit(Btn(locked, "UnlockGotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, 210, 80, 400, 110, p.UnlockGotoDelegate, 42));
        var max = Part(go, "maxRankPanel", 40, 620, 820, 40, false);
        p.maxRankPanel = max;
        p.reachedMaxRankTxt = Lbl(max, "reachedMaxRankTxt", 28, Theme.Accent, TextAnchor.MiddleCenter, 0, 0, 820, 40);
        GameSceneBuilder.CornerCloseButton(go).onClick.AddListener(p.CloseBtnDelegate);
        return p;
    }

    private static PremiumCaptainPopup BuildPremiumCaptainPopup(GameObject layer)
    {
        var (box, p) = PopupBox<PremiumCaptainPopup>(layer, 900);
        var go = box.Go;
        (p.captainImage, p.captainNameTxt, p.rankValTxt, p.influencingDetailTxt, p.commandCapacityStatsValTxt) = CaptainHead(go);
        p.costTxt = Lbl(go, "costTxt", 40, Theme.Accent, TextAnchor.MiddleCenter, 40, 660, 820, 70);
        p.recruitBtn = Btn(go, "RecruitBtn", "recruit_txt", Theme.Action, 250, 740, 400, 110, p.RecruitDelegate, 42).gameObject;
        p.rankUpBtn = Btn(go, "RankUpBtn", "rank_up_txt", Theme.Action, 250, 740, 400, 110, p.UpgradeDelegate, 42).gameObject;
        // Recruit or rank up: one shows at a time (the popup chooses when it shows a captain).
        p.rankUpBtn.SetActive(false);
        var unlock = Part(go, "unlockPanel", 40, 660, 820, 200, false);
        p.unlockPanel = unlock;
        p.unlockTxt = Lbl(unlock, "unlockTxt", 34, Theme.Sand, TextAnchor.MiddleCenter, 0, 0, 820, 70);
        UnlockRoute.Fit(Btn(unlock, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, 210, 80, 400, 110, p.GotoDelegate, 42));
        var rankLock = Part(go, "rankUpUnlockPanel", 40, 660, 820, 200, false);
        p.rankUpUnlockPanel = rankLock;
        p.rankupUnlockTxt = Lbl(rankLock, "rankupUnlockTxt", 34, Theme.Sand, TextAnchor.MiddleCenter, 0, 0, 820, 70);
        UnlockRoute.Fit(Btn(rankLock, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, 210, 80, 400, 110, p.GotoDelegate, 42));
        var max = Part(go, "maxRankPanel", 40, 680, 820, 100, false);
        p.maxRankPanel = max;
        p.reachedMaxRankTxt = Lbl(max, "reachedMaxRankTxt", 32, Theme.Accent, TextAnchor.MiddleCenter, 0, 0, 820, 100, wrap: true);
        GameSceneBuilder.CornerCloseButton(go).onClick.AddListener(p.CloseBtnDelegate);
        return p;
    }

    // ---------------------------------------------------------------- mercenaries

    private static MercenariesListingPanel BuildMercenariesList(GameObject card, string name, float top, MercenaryPopup popup)
    {
        var scroll = List(card, name, top);
        var panel = scroll.gameObject.AddComponent<MercenariesListingPanel>();
        panel.listingPanel = scroll.content!.gameObject;
        panel.mercenaryPanelTemplate = MercenaryCard(card, scroll);
        panel.mercenaryPopup = popup;
        return panel;
    }

    /// <summary>The texts and parts the card and the popup share, placed from (x, y) in a column of width w.</summary>
    private static void MercenaryParts(GameObject go, MercenaryView v, float x, float y, float w, Action? hire, Action? gotoMissions, bool popup)
    {
        int size = popup ? 32 : 28;
        v.influencingDetailTxt = Lbl(go, "influencingDetailTxt", size, Theme.Sand, TextAnchor.MiddleLeft, x, y, w, 46);
        v.contractTimeTxt = Lbl(go, "contractTimeTxt", size, Theme.Sand, TextAnchor.MiddleLeft, x, y + 46, w, 46);
        v.inflationRateTxt = Lbl(go, "inflationRateTxt", size, Theme.Sand, TextAnchor.MiddleLeft, x, y + 92, w, 46);
        v.costTxt = Lbl(go, "costTxt", 34, Theme.Accent, TextAnchor.MiddleLeft, x, y + 146, w / 2 - 10, 80);
        v.hirePanel = Part(go, "hirePanel", x + w / 2, y + 146, w / 2, 80);
        Btn(v.hirePanel, "HireBtn", "hire_txt", Theme.Action, 0, 0, w / 2, 80, hire);
        v.extendPanel = Part(go, "extendPanel", x + w / 2, y + 146, w / 2, 80, false);
        v.extendBtnObj = Btn(v.extendPanel, "ExtendBtn", "extend_txt", Theme.Action, 0, 0, w / 2, 80, hire).gameObject;
        v.maxTimeObj = Fixed(v.extendPanel, "merc_max_contract_txt", 26, Theme.Accent, TextAnchor.MiddleCenter, 0, 0, w / 2, 80, wrap: true).gameObject;
        var timer = Lbl(go, "contractRemaining", 28, Theme.Action, TextAnchor.MiddleLeft, x, y + 226, w, 46);
        v.contractRemaining = timer.gameObject.AddComponent<CountDownTimer>();
        v.contractRemaining.timerTxt = timer;
        timer.gameObject.SetActive(false);
        v.unlockPanel = Part(go, "unlockPanel", x, y + 146, w, 80, false);
        v.unlockTxt = Lbl(v.unlockPanel, "unlockTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, w - 250, 80, wrap: true);
        UnlockRoute.Fit(Btn(v.unlockPanel, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, w - 234, 0, 234, 80, gotoMissions));
    }

    private static GameObject MercenaryCard(GameObject parent, ScrollRect scroll)
    {
        var panelImg = CardBase(parent, "MercenaryPanelTemplate", 390, scroll);
        var go = panelImg.gameObject;
        var card = go.AddComponent<MercenaryPanel>();
        card.view = go.AddComponent<MercenaryView>();
        card.panelImg = panelImg;
        card.mercImg = Picture(go, "mercImg", 16, 16, 268);
        card.mercBGImg = Backing(card.mercImg);
        card.headerImg = Ui.Image(go, "headerImg", Theme.Panel);
        card.headerImg.cornerRadius = 14;
        card.headerImg.raycastTarget = false;
        card.headerImg.rectTransform.PlaceTopLeft(300, 16, 644, 64);
        card.view!.mercNameTxt = Lbl(card.headerImg.gameObject, "mercNameTxt", 36, Theme.Accent, TextAnchor.MiddleLeft, 16, 0, 612, 64);
        MercenaryParts(go, card.view!, 300, 86, 644, null, null, popup: false);
        go.AddComponent<Button>().targetGraphic = panelImg;
        go.SetActive(false);
        return go;
    }

    private static MercenaryPopup BuildMercenaryPopup(GameObject layer)
    {
        var (box, p) = PopupBox<MercenaryPopup>(layer, 760);
        var go = box.Go;
        p.view = go.AddComponent<MercenaryView>();
        p.mercImage = Picture(go, "mercImage", 325, 40, 250);
        p.view!.mercNameTxt = Lbl(go, "mercNameTxt", 48, Theme.Accent, TextAnchor.MiddleCenter, 40, 300, 820, 80);
        MercenaryParts(go, p.view!, 60, 390, 780, p.HireDelegate, p.GotoBtnDelegate, popup: true);
        GameSceneBuilder.CornerCloseButton(go).onClick.AddListener(p.CloseBtnDelegate);
        return p;
    }

    // ---------------------------------------------------------------- assignments

    private static GameObject?[] Slots(GameObject parent, float x, float y, Action<int>? tap)
    {
        var slots = new GameObject?[6];
        for (int i = 0; i < 6; i++)
        {
            int index = i;
            var bg = Ui.Image(parent, "Unit" + (i + 1), Theme.Background);
            bg.cornerRadius = 14;
            bg.rectTransform.PlaceTopLeft(x + i * 155, y, 145, 170);
            var img = Ui.Image(bg.gameObject, "img", Color.clear);
            img.raycastTarget = false;
            img.rectTransform.PlaceTopLeft(22, 6, 100, 90);
            Lbl(bg.gameObject, "level_number", 24, Theme.Sand, TextAnchor.MiddleCenter, 0, 96, 145, 34);
            Lbl(bg.gameObject, "qty", 30, Theme.Accent, TextAnchor.MiddleCenter, 0, 130, 145, 36);
            var button = bg.gameObject.AddComponent<Button>();
            button.targetGraphic = bg;
            if (tap != null)
                button.onClick.AddListener(() => tap(index));
            bg.gameObject.SetActive(false);
            slots[i] = bg.gameObject;
        }
        return slots;
    }

    private static CaptainsAssignmentsScreenManager BuildAssignments(GameObject screens, AssignmentRewardPopup reward)
    {
        var (go, card) = ScreenFrame(screens, "assignments_title");
        var screen = go.AddComponent<CaptainsAssignmentsScreenManager>();
        var scroll = List(card, "AssignmentsList", 20);
        screen.assignmentsList = scroll.gameObject;
        screen.scrollContents = scroll.content!.gameObject;
        screen.assignmentPanelTemplate = AssignmentCard(card, scroll);
        screen.assignmentRewardPopup = reward;
        screen.assignmentEngagementPanel = EngagementPanel(card);
        return screen;
    }

    private static void Rewards(GameObject parent, float x, float y, out Text xp, out Text cash, out Text skill)
    {
        xp = Lbl(parent, "xpRewardVal", 30, Theme.Accent, TextAnchor.MiddleLeft, x, y, 200, 50);
        cash = Lbl(parent, "cashRewardVal", 30, Theme.Accent, TextAnchor.MiddleLeft, x + 210, y, 300, 50);
        skill = Lbl(parent, "skillRewardVal", 30, Theme.Accent, TextAnchor.MiddleLeft, x + 520, y, 200, 50);
    }

    private static GameObject AssignmentCard(GameObject parent, ScrollRect scroll)
    {
        var panelImg = CardBase(parent, "AssignmentPanelTemplate", 560, scroll);
        var go = panelImg.gameObject;
        var card = go.AddComponent<CaptainAssignmentPanel>();
        card.captainImg = Picture(go, "captainImg", 16, 16, 200);
        var header = Ui.Image(go, "headerImg", Theme.Panel);
        header.cornerRadius = 14;
        header.raycastTarget = false;
        header.rectTransform.PlaceTopLeft(230, 16, 714, 64);
        card.captainNameTxt = Lbl(header.gameObject, "captainNameTxt", 36, Theme.Accent, TextAnchor.MiddleLeft, 16, 0, 440, 64);
        card.rankValTxt = Lbl(header.gameObject, "rankValTxt", 30, Theme.Sand, TextAnchor.MiddleRight, 460, 0, 240, 64);
        card.assignmentNumberTxt = Lbl(go, "assignmentNumberTxt", 32, Theme.Sand, TextAnchor.MiddleLeft, 240, 90, 700, 50);
        card.timeToCompleteTxt = Lbl(go, "timeToCompleteTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, 240, 140, 700, 44);
        Rewards(go, 240, 170, out card.xpRewardVal!, out card.cashRewardVal!, out card.skillRewardVal!);
        card.assignmentImg = Ui.Image(go, "assignmentImg", Color.clear);
        card.assignmentImg.raycastTarget = false;
        card.assignmentImg.rectTransform.PlaceTopLeft(16, 230, 928, 190);
        card.units = Slots(go, 16, 230, null);
        var engage = Part(go, "engagePanel", 16, 440, 928, 100, false);
        card.engagePanel = engage;
        Btn(engage, "EngageBtn", "engage_txt", Theme.Action, 264, 0, 400, 100, null, 42);
        var waiting = Part(go, "nextAssignmentTimerPanel", 16, 440, 928, 100, false);
        card.nextAssignmentTimerPanel = waiting;
        var timer = Lbl(waiting, "nextAssignmentTimer", 32, Theme.Sand, TextAnchor.MiddleCenter, 0, 0, 928, 100);
        card.nextAssignmentTimer = timer.gameObject.AddComponent<CountDownTimer>();
        card.nextAssignmentTimer.timerTxt = timer;
        var locked = Part(go, "lockPanel", 16, 440, 928, 100, false);
        card.lockPanel = locked;
        Lbl(locked, "unlockTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, 660, 100, wrap: true);
        Btn(locked, "GotoBtn", "captains_title", Theme.PanelLight, 680, 0, 248, 100, null);
        var defeated = Part(go, "defeatedPanel", 16, 440, 928, 100, false);
        card.defeatedPanel = defeated;
        Fixed(defeated, "assignments_all_done_txt", 34, Theme.Accent, TextAnchor.MiddleCenter, 0, 0, 928, 100);
        go.SetActive(false);
        return go;
    }

    private static AssignmentEngagementPanel EngagementPanel(GameObject card)
    {
        var go = Ui.Node(card, "AssignmentEngagementPanel");
        go.rectTransform.Stretch(20, 20, 20, 20);
        var p = go.AddComponent<AssignmentEngagementPanel>();
        p.captainNameTxt = Lbl(go, "captainNameTxt", 44, Theme.Accent, TextAnchor.MiddleCenter, 0, 0, CardWidth, 70);
        p.assignmentNumberTxt = Lbl(go, "assignmentNumberTxt", 34, Theme.Sand, TextAnchor.MiddleCenter, 0, 70, CardWidth, 56);
        p.assignmentImg = Ui.Image(go, "assignmentImg", Theme.Background);
        p.assignmentImg.cornerRadius = 18;
        p.assignmentImg.raycastTarget = false;
        p.assignmentImg.rectTransform.PlaceTopLeft(0, 136, CardWidth, 300);
        p.units = Slots(go, 15, 456, p.ShowUnitDeployPopup);
        var timerTxt = Lbl(go, "timeToCompleteTimer", 32, Theme.Sand, TextAnchor.MiddleCenter, 0, 640, CardWidth, 56);
        p.timeToCompleteTimer = timerTxt.gameObject.AddComponent<CountDownTimer>();
        p.timeToCompleteTimer.timerTxt = timerTxt;
        Rewards(go, 120, 700, out p.xpRewardVal!, out p.cashRewardVal!, out p.skillRewardVal!);
        p.enegagementbar = Bar(go, "enegagementbar", 40, 780, 880, 44);
        p.engagementPercVal = Lbl(go, "engagementPercVal", 34, Theme.Accent, TextAnchor.MiddleCenter, 0, 830, CardWidth, 56);
        p.ammoRequiredVal = Lbl(go, "ammoRequiredVal", 34, Theme.Sand, TextAnchor.MiddleCenter, 0, 890, CardWidth, 56);
        p.attackBtn = Btn(go, "AttackBtn", "attack_txt", Theme.Danger, 280, 960, 400, 120, p.AttackBtnDelegate, 46).gameObject;
        p.attackBtn.AddComponent<WaitingSliderEffect>();
        p.feedback = ActivityFeedbackEffectBuilder.Build(go, (p.attackBtn.rectTransform, eActivityEffectType.Ammo));
        go.SetActive(false);
        return p;
    }

    private static AssignmentRewardPopup BuildRewardPopup(GameObject layer, CaptainPopup captainPopup)
    {
        var (box, p) = PopupBox<AssignmentRewardPopup>(layer, 820);
        var go = box.Go;
        Fixed(go, "assignment_reward_title", 52, Theme.Accent, TextAnchor.MiddleCenter, 40, 40, 820, 90);
        p.captainNameTxt = Lbl(go, "captainNameTxt", 44, Theme.Sand, TextAnchor.MiddleCenter, 40, 140, 820, 70);
        p.assignmentCompletedTxt = Lbl(go, "assignmentCompletedTxt", 34, Theme.Sand, TextAnchor.MiddleCenter, 40, 215, 820, 60);
        string[] captions = ["assignment_reward_xp_txt", "assignment_reward_cash_txt", "assignment_reward_skill_txt"];
        var values = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            Fixed(go, captions[i], 36, Theme.Sand, TextAnchor.MiddleLeft, 120, 300 + i * 80, 420, 70);
            values[i] = Lbl(go, "Reward" + (i + 1) + "Txt", 40, Theme.Accent, TextAnchor.MiddleRight, 520, 300 + i * 80, 260, 70);
        }
        (p.xpRewardTxt, p.cashRewardTxt, p.skillPointsTxt) = (values[0], values[1], values[2]);
        p.nextAssignmentAvailableTimeTxt = Lbl(go, "nextAssignmentAvailableTimeTxt", 30, Theme.Sand, TextAnchor.MiddleCenter, 40, 550, 820, 60, wrap: true);
        Btn(go, "ContinueBtn", "continue_txt", Theme.Action, 250, 660, 400, 110, p.ContinueDelegate, 42);
        GameSceneBuilder.CornerCloseButton(go).onClick.AddListener(p.CloseBtnDelegate);
        p.captainPopup = captainPopup;
        return p;
    }

    // ---------------------------------------------------------------- drills

    private static MilitaryDrillsScreenManager BuildDrills(GameObject screens)
    {
        var (go, card) = ScreenFrame(screens, "military_drills_title");
        var screen = go.AddComponent<MilitaryDrillsScreenManager>();
        var scroll = List(card, "DrillsList", 20);
        var content = scroll.content!.gameObject;
        screen.armyDrillPanel = DrillPanel(content, "ArmyDrill");
        screen.navyDrillPanel = DrillPanel(content, "NavyDrill");
        screen.airforceDrillPanel = DrillPanel(content, "AirforceDrill");
        screen.defenseDrillPanel = DrillPanel(content, "DefenseDrill");
        return screen;
    }

    private static MilitaryDrillPanel DrillPanel(GameObject content, string name)
    {
        var panelImg = CardBase(content, name, 420, null);
        var go = panelImg.gameObject;
        var p = go.AddComponent<MilitaryDrillPanel>();
        var header = Ui.Image(go, "headerImg", Theme.Panel);
        header.cornerRadius = 14;
        header.raycastTarget = false;
        header.rectTransform.PlaceTopLeft(16, 16, 928, 64);
        p.drillImg = Ui.Image(header.gameObject, "drillImg", Color.clear);
        p.drillImg.raycastTarget = false;
        p.drillImg.rectTransform.PlaceTopLeft(8, 4, 56, 56);
        p.titleTxt = Lbl(header.gameObject, "titleTxt", 36, Theme.Accent, TextAnchor.MiddleLeft, 76, 0, 650, 64);
        // Wide enough for the word in either language.
        Btn(header.gameObject, "InfoBtn", "info_btn_txt", Theme.PanelLight, 740, 6, 180, 52, p.InfluencingInfoDelegate, 30);
        var detail = Part(go, "detailPanel", 16, 90, 928, 320);
        p.detailPanel = detail;
        p.increaseStatsTxt = Lbl(detail, "increaseStatsTxt", 28, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, 928, 46);
        p.depleteDrillInfoTxt = Lbl(detail, "depleteDrillInfoTxt", 26, Theme.Sand, TextAnchor.MiddleLeft, 0, 46, 928, 44);
        p.currentInfluencingTxt = Lbl(detail, "currentInfluencingTxt", 28, Theme.Action, TextAnchor.MiddleLeft, 0, 90, 928, 46);
        p.engageBar = Bar(detail, "engageBar", 0, 146, 780, 36);
        p.engagePercentageTxt = Lbl(detail, "engagePercentageTxt", 30, Theme.Accent, TextAnchor.MiddleRight, 790, 140, 138, 48);
        p.supplyRequiredTxt = Lbl(detail, "supplyRequiredTxt", 30, Theme.Sand, TextAnchor.MiddleLeft, 0, 206, 180, 50);
        p.ammoRequiredTxt = Lbl(detail, "ammoRequiredTxt", 30, Theme.Sand, TextAnchor.MiddleLeft, 190, 206, 180, 50);
        p.xpRewardValTxt = Lbl(detail, "xpRewardValTxt", 30, Theme.Sand, TextAnchor.MiddleLeft, 0, 260, 370, 50);
        p.conductBtn = Btn(detail, "ConductBtn", "conduct_txt", Theme.Action, 528, 210, 400, 100, p.ConductDelegate, 40);
        p.conductBtn.gameObject.AddComponent<WaitingSliderEffect>();
        p.feedback = ActivityFeedbackEffectBuilder.Build(go, (p.supplyRequiredTxt.rectTransform, eActivityEffectType.Supply),
            (p.ammoRequiredTxt.rectTransform, eActivityEffectType.Ammo), (p.xpRewardValTxt.rectTransform, eActivityEffectType.XP));
        var locked = Part(go, "lockPanel", 16, 90, 928, 120, false);
        p.lockPanel = locked;
        p.unlockTxt = Lbl(locked, "unlockTxt", 30, Theme.Sand, TextAnchor.MiddleLeft, 0, 0, 640, 120, wrap: true);
        UnlockRoute.Fit(Btn(locked, "GotoBtn", UnlockRoute.LevelLabelId, Theme.PanelLight, 680, 10, 248, 100, p.GotoBtnDelegate));
        return p;
    }
}
