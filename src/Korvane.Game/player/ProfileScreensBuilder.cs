/*
 * Creates the object trees for the player profile, edit-profile and settings screens and for the
 * skills reset question, and stores the widgets in the fields of the components that run them.
 * Build is the entry point: it makes the edit screen and the reset popup first, because the
 * profile screen is handed both. The four tab panels of the profile share one rectangle below the
 * header and start hidden. BuildSettings serves both the profile's settings tab and the separate
 * settings screen, filling whichever SettingsControls it is given. Value texts start empty, and
 * the object names double as the parts of the path constants.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.accounts;
using Korvane.Game.player.settings;
using Korvane.Game.frame.ui;
using Korvane.Game.military;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.player;

/// <summary>Builds the player profile screen with its statistics, skills and settings tabs, the edit-profile screen,
/// the skills reset question and the settings screen. Needs the account popups and the language chooser built.</summary>
public static class ProfileScreensBuilder
{
    /// <summary>
    /// Both the tab strip and the top edge of the panels are computed from this, so changing it
    /// moves everything below the header together.
    /// </summary>
    private const float HeaderHeight = 240;
    /// <summary>
    /// Used for the statistics rows and again in Section's height sum, so the two stay in step when
    /// it changes.
    /// </summary>
    private const float RowHeight = 90;

    /// <summary>The screens' objects, named after their titles' text ids, and the names tests and plays find.</summary>
    public const string ProfileName = "player_profile_title", EditName = "edit_profile_title", SettingsName = "settings_title";
    /// <summary>
    /// These are object names and also parts of TabPath, so a rename here reaches the built tree
    /// and the lookups at once.
    /// </summary>
    public const string Tabs = "Tabs", AssetsTab = "AssetsTab", StatsTab = "StatsTab", SkillsTab = "SkillsTab", SettingsTab = "SettingsTab";
    // Four tabs share the card's width.
    private const float TabWidth = 228, TabPitch = 240;
    public const string Header = "Header", EditProfileBtn = "EditProfileBtn";
    public const string AssetsPanel = "AssetsPanel", StatsPanel = "StatsPanel", SkillsPanel = "SkillsPanel", SettingsPanel = "SettingsPanel";
    /// <summary>A skill's row is named after its skill (<c>Supply</c>, <c>Ammo</c>, <c>Attack</c>, <c>Defense</c>,
    /// <c>Health</c>) and this; its button is <see cref="UpgradeBtn"/>.</summary>
    public const string SkillRowSuffix = "Skill", UpgradeBtn = "UpgradeBtn", ResetSkillsBtn = "ResetBtn";
    /// <summary>
    /// The popup's reset button has the same object name as the one on the skills tab
    /// (ResetSkillsBtn). They have different parents, so a lookup needs the full path to tell them
    /// apart.
    /// </summary>
    public const string ResetPopup = "ResetSkillsConfirmPopup", ResetPopupResetBtn = "ResetBtn";
    public const string MusicToggle = "MusicToggle", SfxToggle = "SfxToggle", StateChatToggle = "StateChatToggle";
    public const string ChangeLanguageBtn = "ChangeLanguageBtn", UserIdTxt = "userIdTxt";
    public const string LinkAccountBtn = "LinkAccountBtn", SignInEmailBtn = "SignInEmailBtn", SwitchAccountBtn = "SwitchAccountBtn";
    public const string ConnectPanel = "ConnectPanel", ConnectedPanel = "ConnectedPanel", EmailLogoutBtn = "EmailLogoutBtn", FacebookLogoutBtn = "FacebookLogoutBtn";
    public const string NameInput = "ProfileNameInput", NameConfirmBtn = "NameConfirmBtn", AvatarConfirmBtn = "AvatarConfirmBtn";

    /// <summary>Paths from the scene's top, for tests.</summary>
    public const string ProfileCardPath = GameSceneBuilder.ScreenLayer + "/" + ProfileName + "/" + Kit.CardName;
    public const string EditCardPath = GameSceneBuilder.ScreenLayer + "/" + EditName + "/" + Kit.CardName;
    /// <summary>
    /// The popup's content lies in the frame's box, so the path goes through PopupFrame.BoxName
    /// where the screens go through Kit.CardName.
    /// </summary>
    public const string ResetPopupPath = GameSceneBuilder.PopupLayer + "/" + ResetPopup + "/" + PopupFrame.BoxName;

    /// <summary>The path of a tab of the profile screen (<see cref="StatsTab"/>, …).</summary>
    public static string TabPath(string tab) => ProfileCardPath + "/" + Tabs + "/" + tab;

    /// <summary>The path of a skill's upgrade button (<c>Supply</c>, …).</summary>
    public static string UpgradeBtnPath(string skill) => ProfileCardPath + "/" + SkillsPanel + "/" + skill + SkillRowSuffix + "/" + UpgradeBtn;

    /// <summary>
    /// Needs popups to hold SwitchLinkPopup and UserRegisterPopup already: they are looked up by
    /// name here, once. If one is missing its reference is null and is passed on as null to both
    /// sets of settings controls; nothing looks for it again later.
    /// </summary>
    public static void Build(MenuManager menu, GameObject screens, GameObject popups, ChangeLanguagePopup languages)
    {
        var list = menu.screenList;
        var switchLink = popups.Find("SwitchLinkPopup")?.GetComponent<SwitchLinkPopup>();
        var register = popups.Find("UserRegisterPopup")?.GetComponent<UserRegisterPopup>();
        // The edit screen and the reset popup must exist before the profile screen, which stores
        // the one and passes the other to its skills panel.
        var edit = BuildEditScreen(screens);
        var confirm = BuildResetPopup(popups);
        list.playerProfileScr = BuildProfileScreen(screens, edit, confirm, languages, switchLink, register);
        list.settingsScr = BuildSettingsScreen(screens, languages, switchLink, register);
    }

    // ---------------------------------------------------------------- profile screen

    private static PlayerProfileScreenManager BuildProfileScreen(GameObject screens, EditProfileScreenManager edit,
        ResetSkillsConfirmPopup confirm, ChangeLanguagePopup languages, SwitchLinkPopup? switchLink, UserRegisterPopup? register)
    {
        var screen = Kit.Screen<PlayerProfileScreenManager>(screens, ProfileName, out var card);
        screen.editProfileScrScr = edit;

        // The header begins 20 below the card's top and is 240 high, so it ends at 260. Positions
        // of the widgets inside it are relative to the header, not to the card.
        var header = Ui.Node(card, Header);
        header.rectTransform.TopStrip(20, HeaderHeight, 30);
        screen.profileImg = Ui.Image(header, "profileImg", Theme.PanelLight);
        screen.profileImg.cornerRadius = 20;
        screen.profileImg.rectTransform.PlaceTopLeft(0, 0, 180, 180);
        screen.playerNameTxt = Label(header, "playerNameTxt", 48, Theme.Accent, 210, 0, 500, 65);
        screen.playerLevelTxt = Label(header, "playerLevelTxt", 36, Theme.Sand, 210, 65, 400, 50);
        screen.allianceNameTxt = Label(header, "allianceNameTxt", 32, Theme.Sand, 210, 115, 500, 45);
        screen.stateIdTxt = Label(header, "stateIdTxt", 32, Theme.Sand, 210, 160, 500, 45);
        // The badge and the state logo start fully transparent, so no blank square shows before
        // they are given a picture. They ignore the pointer because they are only decoration.
        screen.rankBadgeImg = Ui.Image(header, "rankBadgeImg", Color.clear);
        screen.rankBadgeImg.rectTransform.PlaceTopLeft(730, 10, 100, 100);
        screen.rankBadgeImg.raycastTarget = false;
        screen.stateLogoImg = Ui.Image(header, "stateLogoImg", Color.clear);
        screen.stateLogoImg.rectTransform.PlaceTopLeft(850, 10, 100, 100);
        screen.stateLogoImg.raycastTarget = false;
        var editBtn = Kit.Button(header, EditProfileBtn, "edit_profile_btn_txt", size: 36);
        editBtn.rectTransform.PlaceTopLeft(620, 140, 340, 90);
        editBtn.onClick.AddListener(screen.EditProfileDelegate);

        // The strip starts at 40 + 240 = 280, which leaves 20 below the header's end at 260.
        var tabs = Kit.TabStrip(card, Tabs, 40 + HeaderHeight, Theme.CardPadding);
        // Adds the tab height and another gap of 20 to the strip's start at 280. The four panels
        // below take this same top and the same insets, so they lie exactly over one another and
        // are meant to be shown one at a time.
        float top = 60 + HeaderHeight + Theme.TabHeight;

        var assets = Ui.Node(card, AssetsPanel);
        assets.rectTransform.Stretch(20, top, 20, 20);
        screen.assetsPanel = AssetsPanelBuilder.Build(assets, coverable: false);
        var stats = Ui.Node(card, StatsPanel);
        stats.rectTransform.Stretch(20, top, 20, 20);
        screen.statsPanel = BuildStats(stats);
        var skills = Ui.Node(card, SkillsPanel);
        skills.rectTransform.Stretch(20, top, 20, 20);
        // The returned panel is not kept on the screen as the other three are; it is reached as a
        // component of the skills node.
        BuildSkills(skills, confirm);
        var settings = Ui.Node(card, SettingsPanel);
        settings.rectTransform.Stretch(20, top, 20, 20);
        // The component has to be added before BuildSettings runs, since its controls object and
        // its logout handler are arguments of that call.
        var settingsPanel = settings.AddComponent<SettingsPanel>();
        BuildSettings(settings, settingsPanel.controls, settingsPanel.LogoutBtnDelegate, languages, switchLink, register);
        screen.settingsPanel = settingsPanel;

        // Each tab is paired with its own panel node, while the four share one handler on the
        // screen. The index 0 to 3 gives the place in the strip: a pitch of 240 with a width of
        // 228 leaves 12 between neighbours, and four pitches make 960.
        screen.assetsToggle = Kit.Tab(tabs, AssetsTab, "assets_tab_txt", 0, assets, screen.ToggleDelegate, TabWidth, TabPitch, minSize: 22);
        screen.statsToggle = Kit.Tab(tabs, StatsTab, "stats_tab_txt", 1, stats, screen.ToggleDelegate, TabWidth, TabPitch, minSize: 22);
        screen.skillsToggle = Kit.Tab(tabs, SkillsTab, "skills_tab_txt", 2, skills, screen.ToggleDelegate, TabWidth, TabPitch, minSize: 22);
        screen.settingsToggle = Kit.Tab(tabs, SettingsTab, "settings_tab_txt", 3, settings, screen.ToggleDelegate, TabWidth, TabPitch, minSize: 22);
        // Hidden last, after the widgets are made and wired. No panel is open when building ends,
        // so one must be activated before the screen shows any tab content.
        assets.SetActive(false);
        stats.SetActive(false);
        skills.SetActive(false);
        settings.SetActive(false);
        return screen;
    }

    // ---------------------------------------------------------------- statistics

    internal static StatsPanel BuildStats(GameObject root)
    {
        var panel = root.AddComponent<StatsPanel>();
        var scroll = Ui.VerticalScroll(root, "StatsList", 6);
        // The rows go into the scroll's content object rather than into the scroll itself, so that
        // they move with it. The order of the calls below is the order on screen.
        var rows = scroll.content!.gameObject;
        panel.taskCompletedValTxt = Row(rows, "stats_task_completed_txt");
        panel.assignmentCompletedValTxt = Row(rows, "stats_assignment_completed_txt");
        panel.pvpBattleWonValTxt = Row(rows, "stats_pvp_won_txt");
        panel.pvpBattleLostValTxt = Row(rows, "stats_pvp_lost_txt");
        panel.STORMOutpostAttacksTxt = Row(rows, "stats_outpost_attacks_txt");
        panel.unitKilledValTxt = Row(rows, "stats_units_killed_txt");
        panel.unitLostValTxt = Row(rows, "stats_units_lost_txt");
        panel.unitHealedValTxt = Row(rows, "stats_units_healed_txt");
        panel.propertiesOwnedValTxt = Row(rows, "stats_properties_owned_txt");
        panel.totalIncomeValTxt = Row(rows, "stats_total_income_txt");
        panel.upkeepValTxt = Row(rows, "stats_upkeep_txt");
        panel.cashflowValTxt = Row(rows, "stats_cash_flow_txt");

        Heading(rows, "stats_drill_bonuses_txt");
        // The lock text sits between the heading and its list and starts hidden, while the list
        // starts visible. Both are stored so the panel can switch between them.
        panel.unlockDrillBonusTxt = LockText(rows, "UnlockDrillBonusTxt");
        // The 4 must equal the number of rows added to this list below; see Section for what the
        // count does.
        var drills = Section(rows, "DrillBonusList", 4);
        panel.drillBonusList = drills;
        panel.armyDrillsBoostValTxt = Row(drills, "stats_army_drill_txt");
        panel.navyDrillsBoostValTxt = Row(drills, "stats_navy_drill_txt");
        panel.airforceDrillsBoostValTxt = Row(drills, "stats_airforce_drill_txt");
        panel.defenseDrillsBoostValTxt = Row(drills, "stats_defense_drill_txt");

        Heading(rows, "stats_player_bonuses_txt");
        panel.unlockPlayerBonusTxt = LockText(rows, "UnlockPlayerBonusTxt");
        // Five rows follow, hence 5. These reuse the caption ids of the skills tab, so both places
        // name a bonus with the same text.
        var bonuses = Section(rows, "PlayerBonusList", 5);
        panel.playerBonusList = bonuses;
        panel.maxSupplyValTxt = Row(bonuses, "max_supply_txt");
        panel.maxAmmoValTxt = Row(bonuses, "max_ammo_txt");
        panel.attackBonusValTxt = Row(bonuses, "attack_bonus_txt");
        panel.defenseBonusValTxt = Row(bonuses, "defense_bonus_txt");
        panel.healthBonusValTxt = Row(bonuses, "health_bonus_txt");
        return panel;
    }

    /// <summary>
    /// Makes a nested list that can be shown or hidden as a whole. The count must match the rows
    /// its caller adds, because the height is fixed from it and does not grow with the content.
    /// </summary>
    private static GameObject Section(GameObject rows, string name, int count)
    {
        var go = Ui.Node(rows, name);
        // Allows 90 + 6 for each row: 4 rows give 384 and 5 give 480. Rows and the gaps between
        // them need 4 * 90 + 3 * 6 = 378, so 6 remain at the end.
        go.AddComponent<LayoutElement>().preferredHeight = count * (RowHeight + 6);
        var layout = go.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6;
        return go;
    }

    /// <summary>
    /// Returns the value text, not the row, since that is the part the panel rewrites. The caption
    /// is set here once from its text id.
    /// </summary>
    private static Text Row(GameObject parent, string captionId) => Kit.LabelledValue(parent, captionId, RowHeight);

    /// <summary>
    /// The text id serves as the object's name as well, so a heading can be found by its id. Its
    /// height is set through a layout element because the list places its children itself.
    /// </summary>
    private static void Heading(GameObject rows, string id)
    {
        var t = GameSceneBuilder.Label(rows, id, id, 38, TextAnchor.MiddleLeft, Theme.Accent);
        t.gameObject.AddComponent<LayoutElement>().preferredHeight = 80;
        t.raycastTarget = false;
    }

    /// <summary>
    /// A line that starts empty and inactive, so it stays unseen until its owner both writes and
    /// activates it.
    /// </summary>
    private static Text LockText(GameObject rows, string name)
    {
        var t = GameSceneBuilder.Label(rows, name, "", 32, TextAnchor.MiddleLeft, Theme.Sand);
        t.gameObject.AddComponent<LayoutElement>().preferredHeight = 70;
        t.raycastTarget = false;
        t.gameObject.SetActive(false);
        return t;
    }

    // ---------------------------------------------------------------- skills

    private static SkillsPanel BuildSkills(GameObject root, ResetSkillsConfirmPopup confirm)
    {
        // The component is added first because the table below takes its upgrade methods as click
        // handlers.
        var panel = root.AddComponent<SkillsPanel>();
        panel.resetSkillsConfirmPopup = confirm;
        var points = GameSceneBuilder.Label(root, "skillPointsValTxt", "", 44, TextAnchor.MiddleLeft, Theme.Accent);
        points.rectTransform.PlaceTopLeft(20, 0, 920, 70);
        // The number component sits on the same object as the text and writes through txtComp, so
        // the panel sets the points through it and not on the text directly.
        panel.skillPointsValTxt = points.gameObject.AddComponent<NumberChangeNotification>();
        panel.skillPointsValTxt.txtComp = points;

        (string id, string name, Action upgrade, Action info)[] skills =
        [
            ("max_supply_txt", "Supply", panel.SupplyUpgradeDelegate, () => Info("max_supply_txt", "max_supply_info_txt")),
            ("max_ammo_txt", "Ammo", panel.AmmoUpgradeDelegate, () => Info("max_ammo_txt", "max_ammo_info_txt")),
            ("attack_bonus_txt", "Attack", panel.AttackBonusUpgradeDelegate, () => Info("attack_bonus_txt", "attack_bonus_info_txt")),
            ("defense_bonus_txt", "Defense", panel.DefenseBonusUpgradeDelegate, () => Info("defense_bonus_txt", "defense_bonus_info_txt")),
            ("health_bonus_txt", "Health", panel.HealthBonusUpgradeDelegate, () => Info("health_bonus_txt", "health_bonus_info_txt")),
        ];
        // Keeps the widgets of row i at index i. The assignments after the loop rely on the
        // table's order: swapping Supply and Ammo in the table alone would put the ammo figures on
        // the supply row, while that row's button still bought supply.
        var made = new (Text value, Text cost, Button btn)[skills.Length];
        for (int i = 0; i < skills.Length; i++)
        {
            var (id, name, upgrade, info) = skills[i];
            // The name joins skill and suffix, for example "SupplySkill", which is what
            // UpgradeBtnPath puts together for the same skill.
            var row = Ui.Image(root, name + SkillRowSuffix, Theme.PanelLight);
            row.cornerRadius = 18;
            // Rows are 120 high at a step of 135, leaving 15 between them. The five start at 80,
            // 215, 350, 485 and 620, so the last ends at 740, just above the reset button at 765.
            // A sixth row would run into that button.
            row.rectTransform.PlaceTopLeft(0, 80 + i * 135, 960, 120);
            GameSceneBuilder.Label(row.gameObject, id, id, 36, TextAnchor.MiddleLeft, Theme.Sand).rectTransform.PlaceTopLeft(24, 5, 420, 55);
            var value = GameSceneBuilder.Label(row.gameObject, "ValueTxt", "", 44, TextAnchor.MiddleLeft, Theme.Accent);
            value.rectTransform.PlaceTopLeft(24, 60, 300, 55);
            var cost = GameSceneBuilder.Label(row.gameObject, "CostTxt", "", 30, TextAnchor.MiddleRight, Theme.Sand);
            cost.rectTransform.PlaceTopLeft(420, 30, 280, 60);
            var infoBtn = Ui.Button(row.gameObject, "InfoBtn", "i", Theme.Panel, 36);
            infoBtn.rectTransform.PlaceTopLeft(330, 60, 55, 55);
            // The handler looks its texts up when clicked, not now, so it shows the wording that
            // is loaded at that moment.
            infoBtn.onClick.AddListener(info);
            var btn = Kit.Button(row.gameObject, UpgradeBtn, "upgrade_skill_btn_txt", size: 34);
            btn.rectTransform.PlaceTopLeft(720, 15, 220, 90);
            // SkillsPanel.Upgrade looks for this component on the button and starts it after a
            // purchase. Without it the purchase would still work but show no waiting effect.
            btn.gameObject.AddComponent<WaitingSliderEffect>();
            btn.onClick.AddListener(upgrade);
            made[i] = (value, cost, btn);
        }
        (panel.maxSupplyValTxt, panel.supplyUpgradeCostTxt, panel.supplyUpgradeBtn) = made[0];
        (panel.maxAmmoValTxt, panel.ammoUpgradeCostTxt, panel.ammoUpgradeBtn) = made[1];
        (panel.attackBonusValTxt, panel.attackUpgradeCostTxt, panel.attackUpgradeBtn) = made[2];
        (panel.defenseBonusValTxt, panel.defenseUpgradeCostTxt, panel.defenseUpgradeBtn) = made[3];
        (panel.healthBonusValTxt, panel.healthUpgradeCostTxt, panel.healthUpgradeBtn) = made[4];

        panel.resetBtn = Kit.Button(root, ResetSkillsBtn, "reset_skills_btn_txt", Theme.Danger, 36);
        // Lies 25 below the last skill row. The price text beside it starts at 630, 30 past the
        // button's right edge at 600.
        panel.resetBtn.rectTransform.PlaceTopLeft(0, 765, 600, 90);
        panel.resetBtn.onClick.AddListener(panel.ResetBtnDelegate);
        panel.resetCostTxt = GameSceneBuilder.Label(root, "resetCostTxt", "", 38, TextAnchor.MiddleLeft, Theme.Accent);
        panel.resetCostTxt.rectTransform.PlaceTopLeft(630, 765, 330, 90);
        return panel;
    }

    /// <summary>
    /// Shows the explanation of a skill with just an OK button and no callback. When there is no
    /// info popup the click does nothing.
    /// </summary>
    private static void Info(string titleId, string textId)
    {
        var lang = frame.text.LangaugesTextManager.Instance;
        InfoPopup.Instance?.Show(lang.GetTextById(titleId), lang.GetTextById(textId), InfoPopup.eInfoPopupType.OK, null);
    }

    private static ResetSkillsConfirmPopup BuildResetPopup(GameObject popups)
    {
        // Gives both the popup's outer object, which carries the component, and the box that holds
        // the visible content. The widgets go into the box.
        var (go, box) = PopupFrame.Build(popups, ResetPopup, 700);
        var popup = go.AddComponent<ResetSkillsConfirmPopup>();
        popup.titleTxt = Label(box, "titleTxt", 52, Theme.Accent, 40, 40, 820, 90);
        popup.infoTxt = Label(box, "infoTxt", 36, Theme.Sand, 40, 150, 820, 200);
        // Label makes left-aligned text, so the three texts of the question are centred
        // afterwards.
        popup.infoTxt.alignment = TextAnchor.MiddleCenter;
        popup.titleTxt.alignment = TextAnchor.MiddleCenter;
        popup.costTxt = Label(box, "costTxt", 44, Theme.Accent, 40, 370, 820, 80);
        popup.costTxt.alignment = TextAnchor.MiddleCenter;
        var reset = Kit.Button(box, ResetPopupResetBtn, "reset_txt", Theme.Danger);
        reset.rectTransform.PlaceTopLeft(60, 500, 370, 120);
        reset.onClick.AddListener(popup.ResetBtnDelegate);
        var close = GameSceneBuilder.LabelButton(box, "CloseBtn", "cancel_txt", Theme.PanelLight);
        close.rectTransform.PlaceTopLeft(470, 500, 370, 120);
        // The variable must keep the type ResetSkillsConfirmPopup: its CloseDelegate hides the
        // base method instead of overriding it. Through a BasePopup variable this would bind the
        // base method, which closes without giving the "no" answer.
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    // ---------------------------------------------------------------- settings

    private static SettingsScreenManager BuildSettingsScreen(GameObject screens, ChangeLanguagePopup languages,
        SwitchLinkPopup? switchLink, UserRegisterPopup? register)
    {
        // This screen owns a SettingsControls separate from the one in the profile's settings tab,
        // so the two sets of toggles and texts are different objects showing the same settings.
        var screen = Kit.Screen<SettingsScreenManager>(screens, SettingsName, out var card);
        var body = Ui.Node(card, "Body");
        body.rectTransform.Stretch(20, 40, 20, 20);
        BuildSettings(body, screen.controls, screen.LogoutBtnDelegate, languages, switchLink, register);
        return screen;
    }

    /// <summary>
    /// Fills c with the widgets made under root and connects them to its handlers. Logout comes in
    /// separately because the two owners each have their own. The root should be at least 960 wide
    /// and 850 high, as the positions are fixed and the last button ends at 850.
    /// </summary>
    private static void BuildSettings(GameObject root, SettingsControls c, Action logout, ChangeLanguagePopup languages,
        SwitchLinkPopup? switchLink, UserRegisterPopup? register)
    {
        c.changeLanguagePopup = languages;
        c.switchLinkPopup = switchLink;
        c.userRegPopup = register;
        // The social dialog is taken from the link popup, so without that popup both references
        // are null.
        c.socialDialog = switchLink?.socialDialog;
        c.userIdTxt = Label(root, UserIdTxt, 32, Theme.Sand, 20, 0, 920, 50);
        c.buildVersionTxt = Label(root, "buildVersionTxt", 32, Theme.Sand, 20, 55, 920, 50);
        // The switches and the language button form two columns, at 0 and 500, each 460 wide. That
        // leaves 40 between them and fills 960.
        c.musicToggle = Switch(root, MusicToggle, "music_txt", 0, 110, c.MusicToggleDelegate);
        c.sfxToggle = Switch(root, SfxToggle, "sound_txt", 500, 110, c.SFXToggleDelegate);
        c.stateChatToggle = Switch(root, StateChatToggle, "state_chat_txt", 0, 210, c.StateChatToggleDelegate);
        var lang = GameSceneBuilder.LabelButton(root, ChangeLanguageBtn, "language_btn_txt", Theme.PanelLight, 36);
        lang.rectTransform.PlaceTopLeft(500, 210, 460, 90);
        lang.onClick.AddListener(c.ChangeLangauageDelegate);
        // The whole object is kept, not the button, so that the choice of language can be hidden
        // as well as disabled.
        c.changeLanguageBtnObj = lang.gameObject;

        // This panel and the connected one below cover the same area from 320 down, so they are
        // alternatives. The connect side starts visible and the other hidden. The three buttons
        // here end at 220 + 100 = 320 inside the panel, which is 640 on the root, just above the
        // row at 645.
        var connect = Ui.Node(root, ConnectPanel);
        connect.rectTransform.Stretch(0, 320, 0, 0);
        Btn(connect, LinkAccountBtn, "link_account_btn_txt", 0, c.LinkAccountBtnDelegate, Theme.Action);
        Btn(connect, SignInEmailBtn, "sign_in_email_btn_txt", 110, c.SignInUsingEmailBtnDelegate, Theme.PanelLight);
        Btn(connect, "SocialConnectBtn", "social_connect_btn_txt", 220, c.FBConnectBtnDelegate, Theme.PanelLight);
        c.connectPanel = connect;
        var connected = Ui.Node(root, ConnectedPanel);
        connected.rectTransform.Stretch(0, 320, 0, 0);
        c.connectionTypeTxt = Label(connected, "connectionTypeTxt", 36, Theme.Accent, 20, 0, 920, 90);
        // Both logout buttons lie on the same spot and run the same action; they differ in name.
        // Their objects are stored separately so that one can be shown for the kind of account in
        // use.
        c.emailLogoutObj = Btn(connected, EmailLogoutBtn, "logout_txt", 110, logout, Theme.Danger).gameObject;
        c.facebookLogoutObj = Btn(connected, FacebookLogoutBtn, "logout_txt", 110, logout, Theme.Danger).gameObject;
        connected.SetActive(false);
        c.connectedPanel = connected;
        // Placed on the root, not in either panel, so it stays when connect and connected change
        // places. It starts 10 below the muted and blocked buttons, which end at 645 + 95 = 740.
        Btn(root, SwitchAccountBtn, "switch_account_btn_txt", 750, c.SwitchAccountBtnDelegate, Theme.Action);
        var muted = GameSceneBuilder.LabelButton(root, MutedPlayersBtn, "muted_players_title", Theme.PanelLight, 36);
        muted.rectTransform.PlaceTopLeft(0, 645, 470, 95);
        muted.onClick.AddListener(c.MutedPlayersBtnDelegate);
        var blocked = GameSceneBuilder.LabelButton(root, BlockedPlayersBtn, "blocked_players_title", Theme.PanelLight, 36);
        blocked.rectTransform.PlaceTopLeft(490, 645, 470, 95);
        blocked.onClick.AddListener(c.BlockedPlayersBtnDelegate);
    }

    public const string MutedPlayersBtn = "MutedPlayersBtn", BlockedPlayersBtn = "BlockedPlayersBtn";

    /// <summary>
    /// A full-width settings button, 100 high. Callers step y by 110, which leaves 10 between two
    /// of them.
    /// </summary>
    private static Button Btn(GameObject parent, string name, string labelId, float y, Action onClick, Color color)
    {
        var b = GameSceneBuilder.LabelButton(parent, name, labelId, color, 38);
        b.rectTransform.PlaceTopLeft(0, y, 960, 100);
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Builds a labelled on/off switch whose whole 460 by 90 area is the toggle, not just the track
    /// at its right end.
    /// </summary>
    private static Toggle Switch(GameObject parent, string name, string labelId, float x, float y, Action onChange)
    {
        var go = Ui.Node(parent, name);
        go.rectTransform.PlaceTopLeft(x, y, 460, 90);
        var bg = go.AddComponent<Image>();
        bg.color = Theme.PanelLight;
        bg.cornerRadius = 20;
        // The right inset of 140 keeps the caption off the track: 20 of margin, 110 of track and
        // 10 of space.
        GameSceneBuilder.Label(go, labelId, labelId, 36, TextAnchor.MiddleLeft, Theme.Sand).rectTransform.Stretch(24, 0, 140, 0);
        var track = Ui.Image(go, "Track", Theme.Background);
        track.cornerRadius = 30;
        // The track, the lit track and the knobs ignore the pointer, which leaves the press to the
        // background that the toggle uses as its target.
        track.raycastTarget = false;
        track.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(110, 60));
        // The knob lies at the start while off; the lit track, shown while on, covers it and carries its own at the end.
        Knob(track.gameObject, "KnobOff", 0);
        var on = Ui.Image(track.gameObject, "On", Theme.Action);
        on.cornerRadius = 30;
        on.raycastTarget = false;
        Knob(on.gameObject, "KnobOn", 1);
        var toggle = go.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = on;
        // The new value is dropped, so the handler has to read the state from the toggle it
        // belongs to.
        toggle.onValueChanged.AddListener(_ => onChange());
        return toggle;
    }

    /// <summary>
    /// Puts a knob at one end of the track: side 0 is the left end, 1 the right. The value is both
    /// the anchor and the choice of direction for the inset.
    /// </summary>
    private static void Knob(GameObject track, string name, float side)
    {
        var knob = Ui.Image(track, name, Theme.Sand);
        knob.cornerRadius = 24;
        knob.raycastTarget = false;
        // The inset of 6 points inwards from either end. It equals the space above and below, as a
        // knob of 48 in a track of 60 leaves (60 - 48) / 2 = 6.
        knob.rectTransform.Place(new Vector2(side, 0.5f), new Vector2(side == 0 ? 6 : -6, 0), new Vector2(48, 48));
    }

    // ---------------------------------------------------------------- edit profile

    private static EditProfileScreenManager BuildEditScreen(GameObject screens)
    {
        var screen = Kit.Screen<EditProfileScreenManager>(screens, EditName, out var card);
        GameSceneBuilder.Label(card, "change_name_txt", "change_name_txt", 40, TextAnchor.MiddleLeft, Theme.Accent)
            .rectTransform.PlaceTopLeft(40, 30, 600, 70);
        screen.nameChangeCostTxt = Label(card, "nameChangeCostTxt", 38, Theme.Accent, 660, 30, 300, 70);
        // The field itself stops input at 20 characters, so longer names do not reach NameEntered
        // by typing.
        var field = Kit.TextField(card, NameInput, size: Theme.BodySize, characterLimit: 20);
        field.rectTransform.PlaceTopLeft(40, 110, 920, Theme.FieldHeight);
        // The same check is bound to the end of editing and to each change of the text. It can
        // therefore run twice for one text and must not depend on being called once per name.
        field.onEndEdit.AddListener(_ => screen.NameEntered());
        field.onValueChanged.AddListener(_ => screen.NameEntered());
        screen.profileNameInput = field;
        screen.statusTxt = Label(card, "statusTxt", 32, Theme.Sand, 40, 220, 920, 60);
        screen.nameConfirmBtn = Kit.Button(card, NameConfirmBtn, "change_txt", size: 38);
        screen.nameConfirmBtn.rectTransform.PlaceTopLeft(40, 290, 440, 100);
        screen.nameConfirmBtn.onClick.AddListener(screen.NameChangeConfirmDelegate);
        screen.nameCancelBtn = GameSceneBuilder.LabelButton(card, "NameCancelBtn", "cancel_txt", Theme.PanelLight, 38);
        screen.nameCancelBtn.rectTransform.PlaceTopLeft(520, 290, 440, 100);
        screen.nameCancelBtn.onClick.AddListener(screen.NameEditCancelBtnDelegate);

        GameSceneBuilder.Label(card, "change_avatar_txt", "change_avatar_txt", 40, TextAnchor.MiddleLeft, Theme.Accent)
            .rectTransform.PlaceTopLeft(40, 430, 600, 70);
        screen.avatarChangeCostTxt = Label(card, "avatarChangeCostTxt", 38, Theme.Accent, 660, 430, 300, 70);
        var avatars = Ui.Node(card, "Avatars");
        avatars.rectTransform.PlaceTopLeft(40, 510, 920, 560);
        var grid = avatars.AddComponent<GridLayoutGroup>();
        // Five cells of 170 and four gaps of 17 make 918, which just fits the area's 920. In
        // height, three rows need 3 * 170 + 2 * 17 = 544 of the 560; a fourth would reach past the
        // area into the buttons below.
        grid.cellSize = new Vector2(170, 170);
        grid.gridSpacing = new Vector2(17, 17);
        grid.fixedColumnCount = 5;
        screen.contents = avatars;
        screen.toggleGroup = avatars.AddComponent<ToggleGroup>();
        // Lets the group have no avatar chosen, so a selection can be taken back without another
        // taking its place.
        screen.toggleGroup.allowSwitchOff = true;
        // The template is a child of the card and not of the grid, so it takes up no cell and is
        // not among the avatars in contents.
        screen.avatarRowTemplate = AvatarRow(card);
        screen.avatarConfirmBtn = Kit.Button(card, AvatarConfirmBtn, "change_txt", size: 38);
        screen.avatarConfirmBtn.rectTransform.PlaceTopLeft(40, 1090, 440, 100);
        screen.avatarConfirmBtn.onClick.AddListener(screen.AvatarChangeConfirmDelegate);
        screen.avatarCancelBtn = GameSceneBuilder.LabelButton(card, "AvatarCancelBtn", "cancel_txt", Theme.PanelLight, 38);
        screen.avatarCancelBtn.rectTransform.PlaceTopLeft(520, 1090, 440, 100);
        screen.avatarCancelBtn.onClick.AddListener(screen.AvatarSelectionCancelBtnDelegate);
        return screen;
    }

    /// <summary>The hidden avatar row: the picture, the "current" frame and the chosen frame.</summary>
    private static Toggle AvatarRow(GameObject parent)
    {
        // Later children are drawn over earlier ones, so the order matters: background, "current"
        // frame, picture, then the chosen overlay.
        var bg = Ui.Image(parent, "AvatarRowTemplate", Theme.PanelLight);
        bg.cornerRadius = 16;
        var current = Ui.Image(bg.gameObject, "current_bg", Theme.Accent);
        current.cornerRadius = 16;
        current.raycastTarget = false;
        current.gameObject.SetActive(false);
        var img = Ui.Image(bg.gameObject, "avatar_img", Theme.Panel);
        // Inset by 12 on all sides, so the accent colour behind it is seen as a rim around the
        // picture when the "current" frame is active.
        img.rectTransform.Stretch(12, 12, 12, 12);
        img.raycastTarget = false;
        // Covers the picture but is partly transparent (0.55), so the avatar can still be seen
        // under the tint. As the toggle's graphic it follows the toggle's state.
        var chosen = Ui.Image(bg.gameObject, "Chosen", new Color(0.3f, 0.55f, 0.23f, 0.55f));
        chosen.cornerRadius = 16;
        chosen.raycastTarget = false;
        var toggle = bg.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = chosen;
        // Kept inactive because it is a pattern to copy; a copy has to be activated before it can
        // be seen.
        bg.gameObject.SetActive(false);
        return toggle;
    }

    // ---------------------------------------------------------------- shared

    internal static Text Label(GameObject parent, string name, int size, Color color, float x, float y, float w, float h)
    {
        // Starts with no text and aligned to the left; callers that want it centred change the
        // alignment on the result.
        var t = GameSceneBuilder.Label(parent, name, "", size, TextAnchor.MiddleLeft, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        return t;
    }
}
