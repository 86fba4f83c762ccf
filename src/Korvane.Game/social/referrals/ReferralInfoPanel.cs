using System.Globalization;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;

namespace Korvane.Game.social.referrals;

/// <summary>One referred player's row: his picture and name, the next milestone with his progress to it, its gold
/// and the referrer's claim.</summary>
public class ReferralInfoPanel : BasePanel
{
    public Image? avatarImg;
    public Text? playerName;
    public Text? referralTargetTxt;
    public Slider? referralLevelProgressBar;
    public Text? referralLevelProgressTxt;
    public Text? referralRewardTxt;
    public Button? claimBtn;
    public Button? playerNameBtn;
    public ActivityFeedbackEffectController? activityFeedbackEffectController;

    private ReferralInfo? m_referralInfo;
    private ReferralsScreenManager? m_referralsScreenManager;

    public ReferralInfo? Info => m_referralInfo;

    // Rows are copies of one template: each wires its own buttons.
    private void OnCreate()
    {
        claimBtn?.onClick.AddListener(ClaimBtnDelegate);
        playerNameBtn?.onClick.AddListener(ProfileClickDelegate);
    }

    public void FillDetails(ReferralInfo obj, ReferralsScreenManager screen)
    {
        m_referralInfo = obj;
        m_referralsScreenManager = screen;
        PlayerProfileScreenManager.ShowPicture(avatarImg, "images/avatars/", obj.Player.AvatarImgName);
        playerName?.GetComponent<TextPic>()?.SetUntrusted(obj.Player.Name);
        UpdatePanel();
    }

    public void UpdatePanel(ReferralInfo obj)
    {
        m_referralInfo = obj;
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        if (m_referralInfo is not { } info)
            return;
        var rules = ReferralSystem.Instance.Rules;
        int claimed = info.ReferralRewardClaimCount;
        var c = CultureInfo.InvariantCulture;
        if (claimed < Korvane.Rules.Social.ReferralRules.MilestoneCount)
        {
            int target = rules.Levels[claimed];
            TextPic.Write(referralTargetTxt, string.Format(c, LangaugesTextManager.Instance.GetTextById("custom_referral_target_reward_txt"), target));
            ShowProgress(referralLevelProgressBar, referralLevelProgressTxt, info.PlayerLevel, target, clampText: false);
            TextPic.Write(referralRewardTxt, string.Format(c, "#GOLD {0}", rules.Gold[claimed]));
        }
        else
        {
            // Every milestone claimed: the row says so in place of the next target.
            TextPic.Write(referralTargetTxt, LangaugesTextManager.Instance.GetTextById("referral_all_claimed_txt"));
            ShowProgress(referralLevelProgressBar, referralLevelProgressTxt, 1, 1);
            TextPic.Write(referralLevelProgressTxt, "");
            TextPic.Write(referralRewardTxt, "");
        }
        if (claimBtn != null)
            claimBtn.interactable = rules.Claimable(info.PlayerLevel, claimed);
    }

    /// <summary>The referrer claims this player's next milestone: the count goes to the server, the gold too.</summary>
    public void ClaimBtnDelegate()
    {
        SoundController.Click();
        if (m_referralInfo is not { } info || !ReferralSystem.Instance.Rules.Claimable(info.PlayerLevel, info.ReferralRewardClaimCount))
            return;
        int claimed = info.ReferralRewardClaimCount;
        int gold = ReferralSystem.Instance.Rules.GoldOf(claimed);
        info.ReferralRewardClaimCount = claimed + 1;
        Float(activityFeedbackEffectController, gold);
        MyProfile.Instance.CurrencyBalance.AddGold(gold, ReferralSystem.ReferralSource(info.ID, claimed));
        UpdatePanel();
    }

    public void ProfileClickDelegate()
    {
        SoundController.Click();
        if (m_referralInfo != null)
            m_referralsScreenManager?.ShowContextMenu(m_referralInfo.Player);
    }

    /// <summary>A progress bar to a level and its "{0}/{1}" text: the text of the screen's own part holds the
    /// player's level within the bar's range, a referral row's shows the referred player's level as it is.</summary>
    public static void ShowProgress(Slider? bar, Text? text, int level, int target, bool clampText = true)
    {
        if (bar != null)
        {
            bar.minValue = 0;
            bar.maxValue = target;
            bar.value = level;
        }
        int shown = clampText ? Math.Clamp(level, 0, target) : level;
        TextPic.Write(text, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", shown, target));
    }

    /// <summary>The gold of a claim rising from the controller's anchor.</summary>
    public static void Float(ActivityFeedbackEffectController? effect, long gold)
    {
        if (effect == null || effect.activatePointInfoList.Length == 0)
            return;
        effect.activatePointInfoList[0].value = gold;
        effect.ShowFeedbackEffect();
    }
}
