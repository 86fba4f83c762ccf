using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.accounts;
using Korvane.Game.backend.connection;
using Korvane.Game.Platform;
using Korvane.Game.battle;
using Korvane.Game.campaign;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.player.@base;
using Korvane.Game.social;
using Korvane.Game.store;

namespace Korvane.Game.frame.ui;

/// <summary>
/// The game scene: the menu manager with its five layers (screens, top and bottom bars, popups, overlay
/// popups, tutorial), every well-known screen and popup, and the bars. Screen objects are named after the
/// text id of their title.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The top bar, which holds the supply, ammo and shield strip.</summary>
    internal const float TopBarHeight = TopPanelBuilder.Height;
    /// <summary>The supply, ammo and shield strip inside the top bar.</summary>
    internal const float EnergyStripHeight = 90;
    /// <summary>Where screens start: below the top bar, strip included.</summary>
    internal const float ScreenTop = TopBarHeight;
    internal const float BottomBarHeight = 190;

    /// <summary>The paths of the layers from the scene's top, for tests and play scripts to find objects under.</summary>
    public const string RootName = "GameRoot", ScreenLayer = RootName + "/ScreenCanvas", BarsLayer = RootName + "/TopBottomCanvas",
        PopupLayer = RootName + "/PopupCanvas";

    public static void Build(Scene scene)
    {
        var root = new GameObject(RootName);
        var menu = root.AddComponent<MenuManager>();
        menu.ftueMgr = root.AddComponent<FTUEManager>();
        menu.iapMgr = root.AddComponent<IAPManager>();

        var screens = Layer(root, "ScreenCanvas", 0, out menu.screenCS, out menu.screenPP);
        var bars = Layer(root, "TopBottomCanvas", 10, out menu.topBottomCS, out menu.topBottomPP);
        menu.topBottomPPTransform = bars.rectTransform;
        var popups = Layer(root, "PopupCanvas", 20, out menu.popupCS, out menu.popupPP);
        var overlay = Layer(root, "OverlayPopupCanvas", 30, out menu.overlayPopupCS, out menu.overlayPopupPP);
        var tutorial = Layer(root, "FTUECanvas", 40, out menu.ftueCS, out menu.ftuePP);

        Ui.Image(screens, "Background", Theme.Background);
        var list = menu.screenList;
        list.homeScr = Screen<HomeScreenManager>(screens, HomeScreenBuilder.Name);
        list.notificationsScrMgr = NotificationsScreenBuilder.Build(screens, popups);
        list.menuScrMgr = Screen<MenuScreenManager>(screens, "menu_title");
        list.goalsScrMgr = GoalsScreenBuilder.Build(screens);
        list.bankScr = BankScreenBuilder.Build(screens);
        list.propertiesScr = PropertiesScreenBuilder.Build(screens);
        list.rewardsScr = RewardsScreenBuilder.Build(screens);
        list.speedUpScr = SpeedUpScreenBuilder.Build(screens);
        list.unitsScr = UnitsScreenBuilder.Build(screens);
        list.boostersScrMgr = BoosterScreensBuilder.Build(screens);
        list.buyBoosterScrMgr = BoosterScreensBuilder.BuildBuy(screens);
        list.timerQueueScr = TimerQueueScreenBuilder.Build(screens);
        list.shopScr = ShopScreenBuilder.Build(screens, list.timerQueueScr);
        list.hospitalScr = HospitalScreenBuilder.Build(screens);

        var pl = menu.popupList;
        pl.facilityPopup = FacilityPopupBuilder.Build(popups);
        list.shopScr.inventoryItemBuyPopup = ShopScreenBuilder.BuildBuyPopup(popups);
        list.speedUpScr.inventoryItemBuyPopup = list.shopScr.inventoryItemBuyPopup;
        var dropRates = GiftPanelsBuilder.BuildDropPopup(popups);
        list.shopScr.freeGiftPanel!.itemsDropInfoPopup = dropRates;
        list.shopScr.mysteryPackPanel!.itemsDropInfoPopup = dropRates;
        pl.shieldDeactivateConfirmPopup = ShopScreenBuilder.BuildShieldPopup(popups);
        list.propertiesScr.incomePropertyInfoPopup = IncomePopupBuilder.Build(popups);
        pl.limitPopup = LimitReachedPopupBuilder.Build(popups, pl.facilityPopup);
        pl.instantUpgradePopup = FacilityPopupBuilder.BuildInstant(popups);
        list.unitsScr.unitDeployPopup = UnitPopupBuilder.BuildUnit(popups);
        list.unitsScr.missileDeployPopup = UnitPopupBuilder.BuildMissile(popups);
        list.propertiesScr.defenseDeployPopup = UnitPopupBuilder.BuildDefense(popups);
        pl.moreUnitsPopup = UnitPopupBuilder.BuildChain<MoreUnitsPopup>(popups, "more_units_title", "deploy_txt", list.unitsScr.unitDeployPopup,
            list.unitsScr.missileDeployPopup);
        pl.upgradeUnitsPopup = UnitPopupBuilder.BuildChain<UpgradeUnitsPopup>(popups, "upgrade_units_title", "upgrade_txt", list.unitsScr.unitDeployPopup,
            list.unitsScr.missileDeployPopup);
        pl.loginPopup = AccountPopupsBuilder.Build(popups);
        list.opponentProfileScr = LeaderboardScreenBuilder.BuildOpponentProfile(screens);
        pl.profileContextPopup = LeaderboardScreenBuilder.BuildContextMenu(popups, list.opponentProfileScr);
        list.leaderboardScrMgr = LeaderboardScreenBuilder.Build(screens, pl.profileContextPopup);
        AllianceScreensBuilder.Build(menu, screens, popups);
        pl.earningsPopup = EarningsPopupBuilder.Build(popups);
        pl.cashFlowDetailPopup = CashFlowDetailPopupBuilder.Build(popups);
        pl.intelligenceUnlockDetailPopup = AssetsPanelBuilder.BuildPopup(popups);
        InfoPopupBuilder.Build(popups);
        OfferPopupsBuilder.BuildSkip(popups);
        ConfirmPopupBuilder.Build(popups);
        LevelUpPopupBuilder.Build(popups);
        ProfileScreensBuilder.Build(menu, screens, popups, ChangeLanguagePopupBuilder.Build(popups));
        var (muted, blocked) = PlayerListPopupsBuilder.Build(popups);
        foreach (var controls in new[] { list.settingsScr?.controls, list.playerProfileScr?.settingsPanel?.controls })
        {
            if (controls != null)
                (controls.mutedPlayersPopup, controls.blockedPlayersPopup) = (muted, blocked);
        }
        LeadersScreensBuilder.Build(menu, screens, popups);
        CampaignScreensBuilder.Build(menu, screens, popups);
        RequirementChainsWiring.Connect(menu);
        FightScreensBuilder.Build(menu, screens, popups, tutorial);
        list.opponentProfileScr.trophiesRankInfoPopup = list.battleGroundScr?.trophiesRankInfoPopup;

        menu.bottomPanelMgr = BottomPanelBuilder.Build(bars, screens, menu);
        menu.topPanelMgr = TopPanelBuilder.Build(bars, popups, menu);
        HomeScreenBuilder.Build(list.homeScr, popups, menu);
        menu.ftueMgr.menuMgr = menu;
        TutorialPopupsBuilder.Build(menu.ftueMgr, popups, tutorial);

        var connecting = Ui.Node(overlay, "ConnectingStatusPanel");
        Ui.Image(connecting, "Shade", Theme.Overlay);
        var label = Label(connecting, "connecting_txt", LangaugesTextManager.Instance.GetTextById("connecting_txt"), 56, TextAnchor.MiddleCenter, Theme.Sand);
        label.rectTransform.PlaceCenter(0, 0, 900, 120);
        connecting.SetActive(false);
        menu.connectingOverlay = root.AddComponent<ConnectingOverlay>();
        menu.connectingOverlay.panel = connecting;
        menu.globalTick = root.AddComponent<GlobalTick>();
        menu.globalTick.warDealTimer = WarDealsPopup.StartWait();
        root.AddComponent<EconomyClock>().menu = menu;

        new GameObject("GSListner", root).AddComponent<GSListner>();
        // The scene's music and sound players; they play at the volumes saved in the settings.
        audio.AudioSetUp.Build(root);
        GameEntryBuilder.Build(menu, root, screens);
        MirrorForRightToLeft(root);
    }

    /// <summary>What a right-to-left language reads from the right: every screen, the bars and every popup are
    /// mirrored, so each label stays beside its value and rows run from the right. The game scene is built anew
    /// after a language change; rows that code builds later are mirrored with
    /// <see cref="MirrorForRightToLeftLanguage"/> (copies of a template in the scene are mirrored with it).</summary>
    private static readonly string[] s_mirroredInRightToLeft = ["ScreenCanvas", "TopBottomCanvas", "PopupCanvas", "OverlayPopupCanvas"];

    private static void MirrorForRightToLeft(GameObject root)
    {
        if (!TextPic.IsRightToLeftLanguage(LangaugesTextManager.Instance.SelectedLanguage))
            return;
        foreach (var path in s_mirroredInRightToLeft)
        {
            if (root.Find(path) is { } panel)
                Mirror(panel);
        }
    }

    /// <summary>For a right-to-left language, mirrors a row or panel made while the game runs (a list's row made from
    /// its entry) as the panels above are mirrored when the scene is built; in another language it does nothing.</summary>
    public static void MirrorForRightToLeftLanguage(GameObject panel)
    {
        if (TextPic.IsRightToLeftLanguage(LangaugesTextManager.Instance.SelectedLanguage))
            Mirror(panel);
    }

    /// <summary>Whether the selected language reads from the right (the scene is then mirrored).</summary>
    public static bool RightToLeft => TextPic.IsRightToLeftLanguage(LangaugesTextManager.Instance.SelectedLanguage);

    /// <summary>The arrow that points back (to where reading starts) and the one that points on, in the reading direction.</summary>
    public static string BackArrow => RightToLeft ? "→" : "←";

    public static string OnArrow => RightToLeft ? "←" : "→";

    /// <summary>A row builder whose rows are mirrored in a right-to-left language (<see cref="MirrorForRightToLeftLanguage"/>).</summary>
    public static Func<GameObject, T> MirroredRows<T>(Func<GameObject, T> build) where T : Component => parent =>
    {
        var row = build(parent);
        MirrorForRightToLeftLanguage(row.gameObject);
        return row;
    };

    private static void Mirror(GameObject panel)
    {
        Ui.MirrorHorizontally(panel);
        // Texts that were already given a text keep their set-up alignment apart: mirror it as well.
        foreach (var pic in panel.GetComponentsInChildren<TextPic>(includeInactive: true))
            pic.MirrorSetUpAlignment();
    }

    private static GameObject Layer(GameObject root, string name, int order, out CanvasScaler? scaler, out RectTransform? rect)
    {
        var canvas = Ui.Canvas(name, order, 1f, root);
        scaler = canvas.scaler;
        rect = canvas.rectTransform;
        return canvas.gameObject;
    }

    internal static T Screen<T>(GameObject layer, string titleId) where T : BaseScreen, new()
    {
        var go = new GameObject(titleId, layer);
        go.rectTransform.Stretch(0, ScreenTop, 0, BottomBarHeight);
        var screen = go.AddComponent<T>();
        if (typeof(T) != typeof(HomeScreenManager))
        {
            var card = Ui.Image(go, "Card", Theme.Panel);
            card.cornerRadius = 28;
            card.rectTransform.Stretch(40, 40, 40, 40);
            var title = Label(card.gameObject, titleId, titleId, 64, TextAnchor.MiddleCenter, Theme.Accent);
            title.rectTransform.PlaceCenter(0, -80, 900, 120);
            var note = Label(card.gameObject, "coming_soon_txt", "coming_soon_txt", 40, TextAnchor.MiddleCenter, Theme.Sand);
            note.rectTransform.PlaceCenter(0, 40, 900, 100);
        }
        return screen;
    }

    internal static T Popup<T>(GameObject layer, string titleId, Func<T, Action> close) where T : BasePopup, new()
    {
        var go = Ui.Node(layer, typeof(T).Name);
        Ui.Image(go, "Shade", Theme.Overlay);
        var box = Ui.Image(go, "Box", Theme.Panel);
        box.cornerRadius = 30;
        box.outlineWidth = 3;
        box.outlineColor = Theme.PanelLight;
        box.rectTransform.PlaceCenter(0, 0, 900, 620);
        var title = Label(box.gameObject, titleId, titleId, 56, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.PlaceCenter(0, -200, 820, 100);
        var note = Label(box.gameObject, "coming_soon_txt", "coming_soon_txt", 40, TextAnchor.MiddleCenter, Theme.Sand);
        note.rectTransform.PlaceCenter(0, -40, 820, 100);
        var closeBtn = LabelButton(box.gameObject, "CloseBtn", "close_txt", Theme.Danger);
        closeBtn.rectTransform.PlaceCenter(0, 190, 400, 120);
        go.AddComponent<Animator>()
            .AddClip(AnimationClip.PopIn("start", 0.25f, 0.85f, "Box"), "ShowPopup")
            .AddClip(AnimationClip.PopOut("end", 0.2f, 0.85f, "Box"), "ClosePopup");
        var popup = go.AddComponent<T>();
        closeBtn.onClick.AddListener(close(popup));
        return popup;
    }

    /// <summary>A text that the language table or code fills; right-to-left texts are shaped on the way in.</summary>
    internal static Text Label(GameObject parent, string name, string content, int fontSize = 40, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Ui.Text(parent, name, content, fontSize, alignment, color);
        t.gameObject.AddComponent<TextPic>();
        return t;
    }

    /// <summary>A button whose label object is named after its text id, so it follows the language.</summary>
    internal static Button LabelButton(GameObject parent, string name, string labelId, Color color, int fontSize = 44)
    {
        var b = Ui.Button(parent, name, "", color, fontSize);
        Label(b.gameObject, labelId, labelId, fontSize);
        if (b.targetGraphic is Image back)
            back.depth = Theme.ButtonDepth;
        return b;
    }

    /// <summary>The small close button in a dialog's top-right corner.</summary>
    internal static Button CornerCloseButton(GameObject box)
    {
        var close = Ui.Button(box, "CloseBtn", "×", Theme.PanelLight, 60);
        close.rectTransform.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(90, 90));
        return close;
    }
}
