using Korvane.Engine.Core;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Game.store;

namespace Korvane.Game.frame.hud;

/// <summary>The menu screen behind the menu tab: the shop, help and FAQ, referrals, settings, the privacy-policy
/// page, the support chat. The language choice is in the settings.</summary>
public class MenuScreenManager : BaseScreen
{
    public const string DefaultPrivacyPolicyUrl = "https://korvane.game/privacy";
    public const string DefaultSupportAccountId = "5f0c7a3e9b1d4c2a8e6f0b11";
    public const string DefaultSupportDisplayName = "DEV SUPPORT";
    public const string DefaultSupportAvatar = "profile_dev";

    public ShopScreenManager? shopScr;
    public BaseScreen? helpAndFAQScr;
    public BaseScreen? referralsScr;

    public string privacyPolicyUrl = DefaultPrivacyPolicyUrl;
    /// <summary>The support account's backend player id (24 hexadecimal digits).</summary>
    public string supportAccountId = DefaultSupportAccountId;
    /// <summary>Name and avatar of the support account while the chat does not know it yet.</summary>
    public string supportDisplayName = DefaultSupportDisplayName;
    public string supportAvatar = DefaultSupportAvatar;

    public void ShopBtnDelegate()
    {
        SoundController.Click();
        if (shopScr == null)
            return;
        m_menuManager?.ShowScreen(shopScr, true);
        if (shopScr.shopToggle != null)
            shopScr.shopToggle.isOn = true;
    }

    public void HelpAndFAQBtnDelegate()
    {
        SoundController.Click();
        Show(helpAndFAQScr);
    }

    public void CampaignBtnDelegate()
    {
        SoundController.Click();
        Show(m_menuManager?.screenList.missionScr);
    }

    public void ReferralsBtnDelegate()
    {
        SoundController.Click();
        Show(referralsScr);
    }

    public void SettingsBtnDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.playerProfileScr is not { } profile)
            return;
        profile.PlayerProfileSectionObj = PlayerProfileScreenManager.ePlayerProfileSection.Settings;
        m_menuManager.ShowScreen(profile, true);
    }

    public void PrivacyPolicyBtnDelegate()
    {
        SoundController.Click();
        // Without a browser the address is shown, so the player can open it elsewhere.
        string url = privacyPolicyUrl;
        Application.OpenURL(url, () =>
        {
            var lang = LangaugesTextManager.Instance;
            InfoPopup.Instance?.Show(lang.GetTextById("menu_privacy_policy_btn_txt"),
                string.Format(lang.GetTextById("cust_open_link_elsewhere_txt"), Korvane.Engine.Text.RichText.Escape(url)), InfoPopup.eInfoPopupType.OK, null);
        });
    }

    /// <summary>Opens a personal chat with the support account, adding it to the known players the first time.</summary>
    public void SupportBtnDelegate()
    {
        SoundController.Click();
        var known = ChatManager.Instance.PlayerInfoList;
        if (!known.TryGetValue(supportAccountId, out var support))
            known[supportAccountId] = support = new PlayerBasicInfo(supportAccountId, supportDisplayName, supportAvatar);
        ProfileContextPopup.OpenConversation(support);
    }


    private void Show(BaseScreen? screen)
    {
        if (screen != null)
            m_menuManager?.ShowScreen(screen, true);
    }
}
