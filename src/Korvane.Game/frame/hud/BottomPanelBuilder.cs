/*
 * Builds the bottom tab bar and fills the menu screen that its last tab stands for. Build creates
 * the bar with its BottomPanelManager, then the tabs in one toggle group, each reporting to a
 * handler of that manager, and then the badges, which need their tabs to exist. It ends with
 * MenuContent, which builds the help and referrals screens, links them to the menu screen and
 * stacks the menu's buttons on its card. The MenuManager passed in must already have its screen
 * list, menu screen and popups, because they are read during the build.
 */
using System.Numerics;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.social;

namespace Korvane.Game.frame.hud;

/// <summary>Builds the bottom tab strip with its two badges, and the menu screen's buttons with the secondary
/// screens they open.</summary>
public static class BottomPanelBuilder
{
    public const string BarName = "BottomPanel";
    /// <summary>
    /// These are the tabs' object names; Build also uses them to find each tab again when adding
    /// its picture.
    /// </summary>
    public const string HomeTab = "HomeTab", AlertTab = "AlertTab", GoalsTab = "GoalsTab", ItemsTab = "ItemsTab", AllianceTab = "AllianceTab",
        MenuTab = "MenuTab";
    public const string BarPath = GameSceneBuilder.BarsLayer + "/" + BarName;

    public static BottomPanelManager Build(GameObject bars, GameObject screens, MenuManager menu)
    {
        var bar = Ui.Image(bars, BarName, Theme.Panel);
        bar.rectTransform.BottomStrip(0, GameSceneBuilder.BottomBarHeight);
        var go = bar.gameObject;
        var bottom = go.AddComponent<BottomPanelManager>();
        var group = go.AddComponent<ToggleGroup>();
        // Allows a state in which no tab is lit.
        group.allowSwitchOff = true;
        var row = go.AddComponent<HorizontalLayoutGroup>();
        row.padding = new Padding(12, 16, 12, 16);
        row.spacing = 10;
        row.childForceExpandHeight = true;

        // Tabs appear in the order they are created, as the row layout follows child order. Home
        // is the one that starts on.
        bottom.homeToggle = Tab(go, group, HomeTab, "home_tab_txt", true, bottom.HomeToggleDelegate);
        Kit.WithPicture(go.Find(HomeTab)!, "base", 44);
        bottom.alertToggle = Tab(go, group, AlertTab, "alerts_tab_txt", false, bottom.NotificationsToggleDelegate);
        Kit.WithPicture(go.Find(AlertTab)!, "alerts", 44);
        bottom.goalsToggle = Tab(go, group, GoalsTab, "goals_tab_txt", false, bottom.DailyGoalsToggleDelegate);
        Kit.WithPicture(go.Find(GoalsTab)!, "goals", 44);
        bottom.itemsToggle = Tab(go, group, ItemsTab, "items_tab_txt", false, bottom.InventoryToggleDelegate);
        Kit.WithPicture(go.Find(ItemsTab)!, "shop", 44);
        bottom.allianceToggle = Tab(go, group, AllianceTab, "alliance_tab_txt", false, bottom.AllianceToggleDelegate);
        Kit.WithPicture(go.Find(AllianceTab)!, "alliance", 44);
        bottom.menuToggle = Tab(go, group, MenuTab, "menu_tab_txt", false, bottom.MenuToggleDelegate);
        Kit.WithPicture(go.Find(MenuTab)!, "menu", 44);
        // Home starts as the current screen, so its tab starts locked.
        bottom.homeToggle.interactable = false;

        // Both badges start hidden and carry a count text.
        bottom.newNotificationsIndicator = Badge(bottom.alertToggle.gameObject, "NewNotificationsIndicator", true);
        bottom.goalsIndicator = Badge(bottom.goalsToggle.gameObject, "GoalsIndicator", true);

        MenuContent(menu, screens);
        return bottom;
    }

    /// <summary>
    /// Makes one tab: a background that takes the taps, a lit image over it that shows while the
    /// tab is on, and a label whose object name and text id are both labelId.
    /// </summary>
    private static Toggle Tab(GameObject bar, ToggleGroup group, string name, string labelId, bool on, Action<Toggle> handler)
    {
        var go = new GameObject(name, bar);
        // Asks for no width of its own, so a tab with a longer label doesn't claim more of the
        // row.
        go.AddComponent<LayoutElement>().preferredWidth = 0;
        var bg = go.AddComponent<Image>();
        bg.color = Theme.PanelLight;
        bg.cornerRadius = 20;
        bg.depth = Theme.PanelDepth;
        var lit = Ui.Image(go, Kit.TabOn, Theme.Action);
        lit.cornerRadius = 20;
        lit.depth = Theme.PanelDepth;
        // Lets taps pass through to the background, even while the tab is lit.
        lit.raycastTarget = false;
        GameSceneBuilder.Label(go, labelId, labelId, 30);
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = lit;
        // The starting state is set silently and the listener is added last, so building the bar
        // doesn't run a tab's handler.
        toggle.SetIsOnWithoutNotify(on);
        toggle.group = group;
        // The handler gets the toggle instead of the new value, so it has to read the state from
        // the toggle.
        toggle.onValueChanged.AddListener(_ => handler(toggle));
        return toggle;
    }

    /// <summary>A dot in the tab's top-right corner; the goals badge carries its count in its first child.</summary>
    internal static GameObject Badge(GameObject tab, string name, bool withCount)
    {
        var dot = Ui.Image(tab, name, Theme.Danger);
        // Half of the 48 by 48 size, which makes the square a full circle.
        dot.cornerRadius = 24;
        dot.raycastTarget = false;
        dot.rectTransform.Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(48, 48));
        if (withCount)
        {
            var count = Ui.Text(dot.gameObject, "CountTxt", "", 28, TextAnchor.MiddleCenter, Theme.Sand);
            count.raycastTarget = false;
        }
        // Stays hidden until other code activates it.
        dot.gameObject.SetActive(false);
        return dot.gameObject;
    }

    /// <summary>The menu screen's object and its buttons' names, for tests and plays.</summary>
    public const string MenuName = "menu_title";
    public const string ShopBtn = "ShopBtn", CampaignBtn = "CampaignBtn", HelpAndFAQBtn = "HelpAndFAQBtn", ReferralsBtn = "ReferralsBtn", SettingsBtn = "SettingsBtn",
        PrivacyPolicyBtn = "PrivacyPolicyBtn", SupportBtn = "SupportBtn";
    /// <summary>
    /// The path from the scene's screen layer to the menu card; it holds only while the menu
    /// screen's object is named MenuName.
    /// </summary>
    public const string MenuCardPath = GameSceneBuilder.ScreenLayer + "/" + MenuName + "/" + Kit.CardName;
    private const float MenuButtonWidth = 800, MenuButtonHeight = 120, MenuButtonGap = 20;

    private static void MenuContent(MenuManager menu, GameObject screens)
    {
        var list = menu.screenList;
        // The menu screen must exist by now; its card is looked up further down and its methods
        // become the buttons' handlers.
        var screen = list.menuScrMgr!;
        // Copies the reference as it is at this moment, so the shop screen has to be in the list
        // before Build runs.
        screen.shopScr = list.shopScr;
        // Returns the list screen, which already holds its own link to the help page.
        screen.helpAndFAQScr = campaign.help.HelpScreenBuilder.Build(screens);
        screen.referralsScr = social.referrals.ReferralsScreenBuilder.Build(screens, menu.popupPP!.gameObject, menu.popupList.profileContextPopup);

        var card = screen.gameObject.Find(Kit.CardName)!;
        // The placeholder note would sit under the buttons.
        card.Find("coming_soon_txt")?.SetActive(false);
        // The buttons stack under the title, which keeps its place.
        Kit.KeepOutOfLayout(card.Find(MenuName)!);
        // The top inset of 180 leaves room for the title. Seven buttons of 120 with six gaps of 20
        // take 840 + 120 = 960, so the stack needs 1140 of the card's height; another button adds
        // 140.
        Kit.Stack(card, new Padding(100, 180, 100, 0), MenuButtonGap, MenuButtonWidth);
        Kit.Button(card, ShopBtn, "menu_shop_btn_txt", MenuButtonWidth, MenuButtonHeight).onClick.AddListener(screen.ShopBtnDelegate);
        Kit.Button(card, CampaignBtn, "menu_campaign_btn_txt", MenuButtonWidth, MenuButtonHeight).onClick.AddListener(screen.CampaignBtnDelegate);
        Kit.Button(card, HelpAndFAQBtn, "menu_help_faq_btn_txt", MenuButtonWidth, MenuButtonHeight).onClick.AddListener(screen.HelpAndFAQBtnDelegate);
        Kit.Button(card, ReferralsBtn, "menu_referrals_btn_txt", MenuButtonWidth, MenuButtonHeight).onClick.AddListener(screen.ReferralsBtnDelegate);
        Kit.Button(card, SettingsBtn, "menu_settings_btn_txt", MenuButtonWidth, MenuButtonHeight).onClick.AddListener(screen.SettingsBtnDelegate);
        // This button and the support button use the panel colour, which sets them apart from the
        // five above.
        Kit.Button(card, PrivacyPolicyBtn, "menu_privacy_policy_btn_txt", MenuButtonWidth, MenuButtonHeight, Theme.PanelLight)
            .onClick.AddListener(screen.PrivacyPolicyBtnDelegate);
        Kit.Button(card, SupportBtn, "menu_support_btn_txt", MenuButtonWidth, MenuButtonHeight, Theme.PanelLight).onClick.AddListener(screen.SupportBtnDelegate);
    }
}
