/*
 * Fills the milestones table from two parallel lists that the opener must set before the popup
 * shows. OnShow clones the inactive row template once per milestone, and the close and OK buttons
 * both end in CloseDelegate. Rows stay for later shows, so lists set after the first build change
 * nothing.
 */
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.social.referrals;

/// <summary>The table of referral milestones: the level of each and its gold, built the first time it shows.</summary>
public class ReferralRewardInfoPopup : BasePopup
{
    public GameObject? itemsPanel;
    public GameObject? rowTemplate;

    /// <summary>
    /// The builder gives the template's texts these names and OnShow finds them by name in each
    /// clone.
    /// </summary>
    public const string MilestoneTxt = "MilestoneTxt", RewardVal = "RewardVal";

    public IReadOnlyList<int> ReferralRewardTargetPlayerLevels { get; set; } = [];
    public IReadOnlyList<int> ReferralRewards { get; set; } = [];

    private void OnShow()
    {
        if (itemsPanel == null || rowTemplate == null || itemsPanel.childCount > 0)
            return;
        var c = CultureInfo.InvariantCulture;
        string milestone = LangaugesTextManager.Instance.GetTextById("custom_referral_reward_milestone_txt");
        // Stops at the shorter list: five levels with four amounts give four rows.
        for (int i = 0; i < ReferralRewardTargetPlayerLevels.Count && i < ReferralRewards.Count; i++)
        {
            var row = GameObject.Instantiate(rowTemplate, itemsPanel);
            row.name = "Item" + i.ToString(c);
            row.SetActive(true);
            TextPic.Write(row.Find(MilestoneTxt)?.GetComponent<Text>(), string.Format(c, milestone, ReferralRewardTargetPlayerLevels[i]));
            TextPic.Write(row.Find(RewardVal)?.GetComponent<Text>(), string.Format(c, "#GOLD {0}", ReferralRewards[i]));
        }
    }

    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }

    public void OkBtnDelegate() => CloseDelegate();
}
