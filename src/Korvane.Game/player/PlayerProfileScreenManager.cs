using Korvane.Engine.UI;
using Korvane.Game.player.settings;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>The local player's profile: name, alliance, level, trophy badge, state logo and state id above the tabs
/// (assets, statistics, skills, settings). It reopens on the tab last used, unless a caller sets the section before showing it.</summary>
public class PlayerProfileScreenManager : BaseScreen
{
    public enum ePlayerProfileSection
    {
        Assets = 0,
        Honors = 1,
        Stats = 2,
        Skills = 3,
        Settings = 4,
    }

    public Text? playerNameTxt;
    public Text? allianceNameTxt;
    public Text? playerLevelTxt;
    public Text? stateIdTxt;
    public Image? profileImg;
    public Image? rankBadgeImg;
    public Image? stateLogoImg;
    public Toggle? assetsToggle;
    [Korvane.Engine.Scene.OptionalSetUp] // empty until the honors section is built
    public Toggle? honorsToggle;
    public Toggle? statsToggle;
    public Toggle? skillsToggle;
    public Toggle? settingsToggle;
    public StatsPanel? statsPanel;
    public military.AssetsPanel? assetsPanel;
    public SettingsPanel? settingsPanel;
    public EditProfileScreenManager? editProfileScrScr;

    private ePlayerProfileSection m_plProfileSection = ePlayerProfileSection.Assets;

    /// <summary>The section the screen opens on; callers set it before showing the screen.</summary>
    public ePlayerProfileSection PlayerProfileSectionObj
    {
        get => m_plProfileSection;
        set => m_plProfileSection = value;
    }

    // The base screen's show step has run the refresh (level, top bar level block, link state).
    private void OnShow()
    {
        var me = MyProfile.Instance;
        if (statsPanel != null)
            statsPanel.ProfileObj = me;
        if (assetsPanel != null)
            assetsPanel.ProfileObj = me;
        Assign(playerNameTxt, me.PlayerName);
        Assign(allianceNameTxt, me.AllianceName);
        Assign(stateIdTxt, me.StateId);
        ShowPicture(profileImg, "images/avatars/", me.AvatarImageName);
        ShowPicture(rankBadgeImg, "images/rank_badges/", me.TrophyRankBadgeImg);
        ShowPicture(stateLogoImg, "images/state_logos/", me.StateLogoImage);
        HideChrome(m_menuManager);
        Invoke(nameof(ActivateSelectedTab), ActivateSelectedTab, 0f);
    }

    private void OnHide() => ShowChrome(m_menuManager);

    /// <summary>The level text and the settings' link state (the top bar follows the level by itself).</summary>
    public void RefreshProfile()
    {
        if (playerLevelTxt != null)
            TextPic.Assign(playerLevelTxt, TextPic.Format(LangaugesTextManager.Instance.GetTextById("custom_level_number"), MyProfile.Instance.PlayerLevel));
        settingsPanel?.UpdatePanel();
    }

    /// <summary>After a successful link the account popups refresh the current screen: the link state follows.</summary>
    public override void UpdateScreen() => RefreshProfile();

    /// <summary>Switches on the remembered section's tab; a section without a tab here opens the statistics.</summary>
    public void ActivateSelectedTab()
    {
        var toggle = ToggleOf(m_plProfileSection) ?? statsToggle;
        if (toggle != null)
            toggle.isOn = true;
    }

    /// <summary>Any tab changed: the last one found on, in the order honors, stats, assets, skills, settings.</summary>
    public void ToggleDelegate()
    {
        (Toggle? toggle, ePlayerProfileSection section)[] order =
        [
            (honorsToggle, ePlayerProfileSection.Honors), (statsToggle, ePlayerProfileSection.Stats),
            (assetsToggle, ePlayerProfileSection.Assets), (skillsToggle, ePlayerProfileSection.Skills),
            (settingsToggle, ePlayerProfileSection.Settings),
        ];
        foreach (var (toggle, section) in order)
        {
            if (toggle is { isOn: true })
                m_plProfileSection = section;
        }
    }

    public void EditProfileDelegate()
    {
        SoundController.Click();
        if (editProfileScrScr != null)
            m_menuManager?.ShowScreen(editProfileScrScr, true);
    }

    private Toggle? ToggleOf(ePlayerProfileSection section) => section switch
    {
        ePlayerProfileSection.Assets => assetsToggle,
        ePlayerProfileSection.Honors => honorsToggle,
        ePlayerProfileSection.Stats => statsToggle,
        ePlayerProfileSection.Skills => skillsToggle,
        _ => settingsToggle,
    };

    private static void Assign(Text? text, string? value)
    {
        if (text != null)
            TextPic.Assign(text, TextPic.Format("{0}", value ?? ""));
    }

    /// <summary>A picture of the app's resources shown whole; a missing one leaves the image as it was.</summary>
    internal static void ShowPicture(Image? image, string folder, string? name)
    {
        // Names come from profile documents, another player's among them: only a plain name becomes a path.
        if (image == null || !Korvane.Rules.Content.PictureNames.IsPlainFile(name))
            return;
        string path = folder + name;
        if (image.engine.Resources.ImageFile(path) == null)
            return;
        image.sprite = path;
        // An image tints its picture by its colour; the builders leave an empty slot clear.
        image.color = Korvane.Engine.Core.Color.white;
        image.preserveAspect = false;
    }

    /// <summary>The profile and edit screens stand alone: the supply strip, the avatar block, the home's chat strip and
    /// the bottom bar make way.</summary>
    internal static void HideChrome(MenuManager? menu)
    {
        if (menu == null)
            return;
        EnergyPanelManager.Instance?.gameObject.SetActive(false);
        menu.topPanelMgr?.playerProfilePanel?.MoveOut();
        menu.notificationPanelMgr?.gameObject.SetActive(false);
        menu.bottomPanelMgr?.gameObject.SetActive(false);
    }

    internal static void ShowChrome(MenuManager? menu)
    {
        if (menu == null || menu.isDestroyed || menu.topPanelMgr is not { isDestroyed: false } top || EnergyPanelManager.Instance is not { } strip)
            return;
        strip.gameObject.SetActive(true);
        top.playerProfilePanel?.MoveIn();
        menu.notificationPanelMgr?.gameObject.SetActive(true);
        menu.bottomPanelMgr?.gameObject.SetActive(true);
    }
}
