/*
 * Shows one captain in one of three states, locked by player level, recruitable for cash or owned,
 * and carries out the recruit purchase. The opener sets CaptainInfoObj before showing the popup,
 * and may also set BasePanelObj, which is refreshed after a purchase, and CaptainsListingPanelObj,
 * which decides where an owned captain leads. OnShow draws the picture and name and leaves the
 * rest to UpdateDetails, which RecruitDelegate runs again once the captain is bought. Nothing here
 * clears those three properties, so an opener reusing the popup has to overwrite them, with null
 * where it has no value.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>A cash captain's details with the recruit button; an owned captain leads to its assignments (from the
/// list) or only continues (from elsewhere), since it rises in rank through them.</summary>
public sealed class CaptainPopup : BasePopup
{
    public Image? captainImage;
    public Text? captainNameTxt;
    public Text? rankValTxt;
    public Text? influencingDetailTxt;
    public Text? commandCapacityStatsValTxt;
    public Text? costTxt;
    public GameObject? recruitPanel;
    public GameObject? gotoPanel;
    public GameObject? continueBtn;
    public GameObject? lockPanel;
    public Text? unlockTxt;
    public GameObject? maxRankPanel;
    public Text? reachedMaxRankTxt;

    private CaptainInfo? m_captionInfo;
    private BasePanel? m_basePanel;
    private CaptainsListingPanel? m_captainsListingPanel;
    private int m_assignmentUnlockLevel;

    public CaptainInfo? CaptainInfoObj { get => m_captionInfo; set => m_captionInfo = value; }
    public BasePanel? BasePanelObj { get => m_basePanel; set => m_basePanel = value; }
    public CaptainsListingPanel? CaptainsListingPanelObj { get => m_captainsListingPanel; set => m_captainsListingPanel = value; }

    private void OnCreate()
    {
        // Without this key the level stays 0, and the check in GotoDelegate then holds back no
        // player of level 0 or higher.
        if (GameConfigDataManager.Instance.ConfigDataList.ContainsKey("assignment_unlock_level"))
            m_assignmentUnlockLevel = GameConfigDataManager.Instance.GetInt("assignment_unlock_level");
    }

    private void OnShow()
    {
        // Opened by the tutorial itself: the captain its step names.
        if (m_captionInfo == null && campaign.TutorialHooks.Running)
            m_captionInfo = MyProfile.Instance.CaptainsMgrObj?.CaptainsList
                .FirstOrDefault(c => c.CaptainID == campaign.FTUEConfigManager.Instance.CurrentStepParameter);
        // Still null when no opener set a captain and the tutorial is not running, or its step
        // parameter matches no CaptainID; the controls then keep their earlier content.
        if (m_captionInfo is not { } captain)
            return;
        LeaderUi.Picture(captainImage, CaptainPanel.PopupFolder + captain.CaptainImageName);
        TextPic.Write(captainNameTxt, LeaderUi.Text(captain.CaptainID));
        UpdateDetails();
        if (campaign.TutorialHooks.Running)
        {
            // Drops a call still pending from an earlier showing, so reopening within 0.2 seconds
            // does not leave two hints scheduled.
            CancelInvoke(nameof(ShowToolTipsInFTUE));
            Invoke(nameof(ShowToolTipsInFTUE), ShowToolTipsInFTUE, 0.2f);
        }
    }

    /// <summary>The tutorial's hint at the captain's command capacity.</summary>
    public void ShowToolTipsInFTUE()
    {
        // The call arrives 0.2 seconds after showing, when the popup may already be closed.
        if (gameObject.activeInHierarchy)
            TopTipsManager.ShowBelow(commandCapacityStatsValTxt, LeaderUi.Text("commanding_capacity_tt_txt"));
    }

    /// <summary>
    /// Starts from everything hidden, because the same popup serves different captains and each
    /// branch switches on only its own parts. The level test comes before the ownership test, so a
    /// captain above the player's level is drawn as locked whether owned or not.
    /// </summary>
    public void UpdateDetails()
    {
        if (m_captionInfo is not { } captain)
            return;
        CaptainTexts.PopupStats(captain, rankValTxt, influencingDetailTxt, commandCapacityStatsValTxt);
        LeaderUi.Show(gotoPanel, false);
        LeaderUi.Show(lockPanel, false);
        LeaderUi.Show(continueBtn, false);
        LeaderUi.Show(maxRankPanel, false);
        LeaderUi.Show(recruitPanel, false);
        if (PlayerLevelManager.Instance.CurrentPlayerLevel < captain.UnlockPlayerLevel)
        {
            LeaderUi.Show(lockPanel, true);
            LeaderUi.Show(rankValTxt, false);
            TextPic.Write(unlockTxt, LeaderUi.Format("custom_unlock_at_player_level", captain.UnlockPlayerLevel));
            return;
        }
        if (!captain.IsOwn)
        {
            TextPic.Write(costTxt, "#CASH " + LeaderUi.Number(captain.RecruitAndUpgradeCost));
            LeaderUi.Show(recruitPanel, true);
            LeaderUi.Show(rankValTxt, false);
            return;
        }
        LeaderUi.Show(rankValTxt, true);
        // Only an opener that passed the listing panel gives GotoDelegate a way to the assignments
        // screen; elsewhere the player can just continue.
        LeaderUi.Show(m_captainsListingPanel != null ? gotoPanel : continueBtn, true);
        // The maximum rank notice is added to the goto panel or continue button and does not
        // replace it.
        if (captain.IsMaxRank)
        {
            LeaderUi.Show(maxRankPanel, true);
            TextPic.Write(reachedMaxRankTxt, LeaderUi.Format("cust_captain_reached_high_rank", LeaderUi.Text(captain.CaptainID)));
        }
    }

    /// <summary>Recruits for cash; a shortage offers the missing cash, with this recruit as the retry.</summary>
    public void RecruitDelegate()
    {
        SoundController.Click();
        // The ownership test also covers the retry from the shortage popup and a repeated click,
        // so an owned captain is not charged again.
        if (m_captionInfo is not { } captain || captain.IsOwn)
            return;
        var me = MyProfile.Instance;
        // Read once before Recruit, so the sum checked, the sum charged and the sum logged are the
        // same even if the captain's cost changes on recruiting.
        long price = captain.RecruitAndUpgradeCost;
        long balance = me.CurrencyBalance.BalanceCash;
        if (balance < price)
        {
            if (NotEnoughResourcePopup.Instance is { } shortage)
            {
                shortage.ResourceType = NotEnoughResourcePopup.eResourceType.Cash;
                // Only the difference is requested: a price of 500 with a balance of 320 asks for
                // 180. A balance equal to the price goes straight to the purchase.
                shortage.Quantity = price - balance;
                // The retry runs this whole method, so ownership and balance are checked afresh
                // before anything is charged.
                shortage.AddListner(RecruitDelegate);
                m_menuManager?.ShowPopupInQueue(shortage);
            }
            CloseDelegate();
            return;
        }
        me.CurrencyBalance.SubtrackCash(price);
        captain.Recruit();
        // Follows Recruit so that whatever reacts to the change finds the captain already
        // recruited.
        BonusSources.Changed(me);
        campaign.QuestSystem.Instance.TrackAndCheckQuest(eQuestType.RankUpCaptain, 1, true);
        campaign.DailyGoalsSystem.Report(eDailyGoalType.RecruitCaptain, 1);
        campaign.AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.UnlockLeaders, 1);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        UpdateDetails();
        // Lets the opener's panel redraw with the captain as owned; null when the opener has
        // nothing to refresh.
        m_basePanel?.UpdatePanel();
        if (campaign.TutorialHooks.Running)
            TopTipsManager.Hide();
        campaign.TutorialHooks.AdvanceSavingNext(m_menuManager);
        CustomAnalyticsEvent.LogEvent("captain_recruit", new JsonObject { ["captain_id"] = captain.CaptainID, ["cash_spent"] = price }, true);
    }

    public void GotoDelegate()
    {
        SoundController.Click();
        if (PlayerLevelManager.Instance.CurrentPlayerLevel < m_assignmentUnlockLevel)
        {
            CloseDelegate();
            InfoPopup.Instance?.Show(LeaderUi.Text("unlock_assingments_txt"),
                LeaderUi.Format("custom_unlock_assignment_txt", m_assignmentUnlockLevel));
            return;
        }
        if (m_captainsListingPanel?.captainsAssignmentsScreenManager is not { } assignments || m_captionInfo == null)
            return;
        // Set before ShowScreen, so the assignments screen has its scroll target by the time it
        // opens.
        assignments.ScrollToCaptionId = m_captionInfo.CaptainID;
        CloseDelegate();
        m_menuManager?.ShowScreen(assignments, true);
    }

    public void ContinueDelegate()
    {
        CloseDelegate();
        SoundController.Click();
    }

    public void UnlockGotoDelegate()
    {
        SoundController.Click();
        // Taken before closing, so the route to the level does not depend on the popup's field
        // afterwards.
        var menu = m_menuManager;
        CloseDelegate();
        UnlockRoute.ToLevel(menu);
    }

    public void CloseBtnDelegate()
    {
        CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        campaign.TutorialHooks.AdvanceSavingNext(m_menuManager);
    }
}
