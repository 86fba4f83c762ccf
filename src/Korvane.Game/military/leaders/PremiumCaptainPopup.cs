/*
 * Shows one premium captain in detail and carries out the gold purchases for it. The opener sets
 * CaptainInfoObj and BasePanelObj before showing the popup; OnShow then draws the picture and name
 * and leaves everything that depends on state to UpdateDetails. RecruitDelegate and
 * UpgradeDelegate check the captain's state, then the gold through HasGold, and only then change
 * the captain and the balance. Both finish by redrawing this popup and the panel behind it, and by
 * informing the quests and analytics.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>A premium captain's details: recruit it, or buy its next rank, for gold.</summary>
public sealed class PremiumCaptainPopup : BasePopup
{
    public Image? captainImage;
    public Text? captainNameTxt;
    public Text? rankValTxt;
    public Text? influencingDetailTxt;
    public Text? commandCapacityStatsValTxt;
    public Text? costTxt;
    public GameObject? recruitBtn;
    public GameObject? rankUpBtn;
    public GameObject? unlockPanel;
    public GameObject? rankUpUnlockPanel;
    public GameObject? maxRankPanel;
    public Text? reachedMaxRankTxt;
    public Text? unlockTxt;
    public Text? rankupUnlockTxt;

    private CaptainInfo? m_captionInfo;
    private BasePanel? m_basePanel;

    public CaptainInfo? CaptainInfoObj { get => m_captionInfo; set => m_captionInfo = value; }
    public BasePanel? BasePanelObj { get => m_basePanel; set => m_basePanel = value; }

    private void OnShow()
    {
        if (m_captionInfo is not { } captain)
            return;
        LeaderUi.Picture(captainImage, CaptainPanel.PopupFolder + captain.CaptainImageName);
        TextPic.Write(captainNameTxt, LeaderUi.Text(captain.CaptainID));
        UpdateDetails();
    }

    public void UpdateDetails()
    {
        if (m_captionInfo is not { } captain)
            return;
        CaptainTexts.PopupStats(captain, rankValTxt, influencingDetailTxt, commandCapacityStatsValTxt);
        // Everything that depends on state is hidden first, so each branch below shows only its
        // own parts. This matters because the method runs again after a purchase, while the parts
        // of the former state are still on screen.
        foreach (var go in new[] { unlockPanel, maxRankPanel, recruitBtn, rankUpBtn, rankUpUnlockPanel })
            LeaderUi.Show(go, false);
        LeaderUi.Show(costTxt, false);
        LeaderUi.Show(rankValTxt, false);
        int level = PlayerLevelManager.Instance.CurrentPlayerLevel;
        // The level gate comes before ownership, so below the unlock level neither a price nor a
        // purchase button appears.
        if (level < captain.UnlockPlayerLevel)
        {
            LeaderUi.Show(unlockPanel, true);
            TextPic.Write(unlockTxt, LeaderUi.Format("custom_unlock_at_player_level", captain.UnlockPlayerLevel));
            return;
        }
        if (!captain.IsOwn)
        {
            Price(captain);
            LeaderUi.Show(recruitBtn, true);
            return;
        }
        // The rank is shown only for an owned captain; the locked and recruit states have returned
        // by now with it hidden.
        LeaderUi.Show(rankValTxt, true);
        if (captain.IsMaxRank)
        {
            LeaderUi.Show(maxRankPanel, true);
            TextPic.Write(reachedMaxRankTxt, LeaderUi.Format("cust_captain_reached_high_rank", LeaderUi.Text(captain.CaptainID)));
            return;
        }
        // The next rank opens at exactly its level: for a gate of 15, level 15 gets the price and
        // button, level 14 the unlock text. Missing next-rank data counts as 0.
        int next = captain.NextRankInfo?.UnlockPlayerLevel ?? 0;
        if (level >= next)
        {
            Price(captain);
            LeaderUi.Show(rankUpBtn, true);
        }
        else
        {
            LeaderUi.Show(rankUpUnlockPanel, true);
            TextPic.Write(rankupUnlockTxt, LeaderUi.Format("custom_unlock_at_player_level", next));
        }
    }

    private void Price(CaptainInfo captain)
    {
        TextPic.Write(costTxt, "#GOLD " + LeaderUi.Number(captain.RecruitAndUpgradeCost));
        LeaderUi.Show(costTxt, true);
    }

    /// <summary>True when the gold is there; otherwise the gold shortage is offered and this popup closes.</summary>
    private bool HasGold(long price)
    {
        long balance = MyProfile.Instance.CurrencyBalance.BalanceGold;
        if (balance >= price)
            return true;
        if (NotEnoughResourcePopup.Instance is { } shortage)
        {
            shortage.ResourceType = NotEnoughResourcePopup.eResourceType.Gold;
            // Only the missing part is asked for: a price of 500 against a balance of 320 asks for
            // 180. The null listener passes no follow-up action, so the purchase is not resumed
            // from here.
            shortage.Quantity = price - balance;
            shortage.AddListner(null);
            m_menuManager?.ShowPopupInQueue(shortage);
        }
        CloseDelegate();
        return false;
    }

    public void RecruitDelegate()
    {
        SoundController.Click();
        // An already owned captain is refused here, so a second tap after a successful recruit
        // costs nothing.
        if (m_captionInfo is not { } captain || captain.IsOwn)
            return;
        // The price is read once, before Recruit changes the captain, so the check, the deduction
        // and the logged amount agree.
        long price = captain.RecruitCost;
        if (!HasGold(price))
            return;
        var me = MyProfile.Instance;
        me.CurrencyBalance.SubtrackGold(price);
        captain.Recruit();
        BonusSources.Changed(me);
        // A recruit counts as one step of the RankUpCaptain quests, while UpgradeDelegate reports
        // 0 for the same type.
        campaign.QuestSystem.Instance.TrackAndCheckQuest(eQuestType.RankUpCaptain, 1, true);
        campaign.DailyGoalsSystem.Report(eDailyGoalType.RecruitCaptain, 1);
        campaign.AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.UnlockLeaders, 1);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        UpdateDetails();
        // Redraws the card that opened this popup, which would otherwise still offer the purchase
        // just made.
        m_basePanel?.UpdatePanel();
        CustomAnalyticsEvent.LogEvent("captain_recruit", new JsonObject { ["captain_id"] = captain.CaptainID, ["gold_spent"] = price }, true);
    }

    public void UpgradeDelegate()
    {
        SoundController.Click();
        // Only an owned captain that has a further rank goes on; the rank is held in a local, so
        // its price stays that of the rank being bought.
        if (m_captionInfo is not { } captain || !captain.IsOwn || captain.NextRankInfo is not { } next)
            return;
        long price = next.UpgradeCost;
        // The order matters: without enough gold Upgrade is not called at all, and when Upgrade
        // returns false the method leaves before any gold is taken.
        if (!HasGold(price) || !captain.Upgrade())
            return;
        var me = MyProfile.Instance;
        BonusSources.Changed(me);
        me.CurrencyBalance.SubtrackGold(price);
        UpdateDetails();
        m_basePanel?.UpdatePanel();
        CustomAnalyticsEvent.LogEvent("captain_upgrade", new JsonObject { ["captain_id"] = captain.CaptainID, ["gold_spent"] = price }, true);
        // A rank bought is no report the quests count, but a quest of the captain's rank may now be met.
        campaign.QuestSystem.Instance.TrackAndCheckQuest(eQuestType.RankUpCaptain, 0, true);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
    }

    public void GotoDelegate()
    {
        SoundController.Click();
        // The menu is taken before closing, so the route to the level does not depend on the
        // popup's state afterwards.
        var menu = m_menuManager;
        CloseDelegate();
        UnlockRoute.ToLevel(menu);
    }

    public void CloseBtnDelegate()
    {
        CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}
