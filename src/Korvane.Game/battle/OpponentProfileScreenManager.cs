/*
 * Fills the profile screen from a single stored Profile each time it is shown. OnShow passes that
 * object to both sub-panels, writes the texts and pictures and hides the surrounding chrome, which
 * OnHide brings back. The badge and message buttons read the same stored object later, so they act
 * on whichever player was assigned last.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>Another player's profile, read-only: name, alliance, trophies, power (covered while that player's
/// anti-scout booster runs, unless the viewer is in the same alliance), level, avatar, trophy badge, state and the
/// statistics. The caller sets the profile and shows the screen; nothing is fetched or sent here.</summary>
public class OpponentProfileScreenManager : BaseScreen
{
    public Text? playerNameTxt;
    public Text? allianceNameTxt;
    public Text? trophiesVal;
    public Text? powerVal;
    public Image? profileImg;
    public Text? playerLevelTxt;
    public Image? rankBadgeImg;
    public Image? stateLogoImg;
    public Text? stateIdTxt;
    public StatsPanel? statsPanel;
    public military.AssetsPanel? assetsPanel;
    public Toggle? assetsToggle;
    public Toggle? statsToggle;
    public TrophiesRankInfoPopup? trophiesRankInfoPopup;
    public GameObject? messageBtn;

    private Profile? m_profile;

    public Profile? ProfileObj { get => m_profile; set => m_profile = value; }

    private void OnShow()
    {
        // Without a profile nothing is written, so the widgets keep their previous contents.
        if (m_profile is not { } p)
            return;
        // Messaging is offered neither for a bot nor when the profile shown is the viewer's own.
        messageBtn?.SetActive(!p.IsBot && p.PlayerId != MyProfile.Instance.PlayerId);
        // Both panels receive the profile before assetsToggle is switched on, so anything that
        // toggle refreshes reads the new player.
        if (assetsPanel != null)
            assetsPanel.ProfileObj = p;
        if (statsPanel != null)
            statsPanel.ProfileObj = p;
        if (assetsToggle != null)
            assetsToggle.isOn = true;
        if (playerNameTxt != null)
            playerNameTxt.GetComponent<TextPic>()?.SetUntrusted(p.PlayerName ?? "");
        // The alliance id decides, not the name: a profile with an empty id shows a blank even if
        // it still carries an alliance name.
        if (allianceNameTxt != null)
            allianceNameTxt.GetComponent<TextPic>()?.SetUntrusted(p.AllianceId is { Length: > 0 } ? p.AllianceName ?? "" : "");
        if (trophiesVal != null)
            TextPic.Assign(trophiesVal, TextPic.Format("#TROPHY {0}", p.Trophies));
        if (powerVal != null)
        {
            // The text's parent object is switched, not just the text. It is set both ways because
            // the screen can be shown again: after a covered player, an uncovered one must make it
            // visible again.
            bool covered = military.Intelligence.IsCovered(p);
            powerVal.gameObject.parent?.SetActive(!covered);
            if (!covered)
                TextPic.Assign(powerVal, TextPic.Format("#POWER {0}", Utility.FormatNumber(p.Power, 2)));
        }
        if (playerLevelTxt != null)
            TextPic.Assign(playerLevelTxt, TextPic.Format(LangaugesTextManager.Instance.GetTextById("custom_level_number"), p.PlayerLevel));
        BattleUi.Picture(profileImg, "images/avatars/", p.AvatarImageName);
        BattleUi.Picture(rankBadgeImg, "images/rank_badges/", p.TrophyRankBadgeImg);
        BattleUi.Picture(stateLogoImg, "images/state_logos/", p.StateLogoImage);
        if (stateIdTxt != null)
            TextPic.Assign(stateIdTxt, TextPic.Format("{0}", p.StateId ?? ""));
        PlayerProfileScreenManager.HideChrome(m_menuManager);
    }

    private void OnHide() => PlayerProfileScreenManager.ShowChrome(m_menuManager);

    /// <summary>The badge button: the trophy bands, on the shown player's band.</summary>
    public void RankBadgeInfoBtnDelegate()
    {
        frame.audio.SoundController.Click();
        if (trophiesRankInfoPopup == null || m_profile == null)
            return;
        trophiesRankInfoPopup.ProfileObj = m_profile;
        m_menuManager?.ShowPopupInQueue(trophiesRankInfoPopup);
    }

    /// <summary>The personal conversation with the player shown (not with an outpost).</summary>
    public void MessageBtnDelegate()
    {
        frame.audio.SoundController.Click();
        // The pattern needs a non-bot with a non-null id. A missing name becomes empty text, and a
        // missing avatar becomes "profile_picture".
        if (m_profile is { IsBot: false, PlayerId: { } id })
            social.ProfileContextPopup.OpenConversation(new PlayerBasicInfo(id, m_profile.PlayerName ?? "", m_profile.AvatarImageName ?? "profile_picture"));
    }
}
