/*
 * Runs a captain's active assignment attempt attack by attack and presents what a completed one
 * paid. The assignments screen hands over the captain through FillDetails, which draws the attempt
 * and starts its countdown. AttackBtnDelegate then checks units and ammo, has the captain engage,
 * and on completion pays the reward, returns the screen to its list and queues the reward popup.
 * That popup only displays the AssignmentReward it is given, and its continue button leads on to
 * the captain's popup. Both the end of the countdown and a completed attack lead back to the list.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>The running attempt: one attack at a time, each checking the required units and the ammo, spending the
/// ammo and adding the assignment's engagement; the attack that reaches 99 % completes and pays the assignment.</summary>
public sealed class AssignmentEngagementPanel : BasePanel
{
    public const string TaskFolder = "images/task_bg/";

    public Text? captainNameTxt;
    public Text? assignmentNumberTxt;
    public Image? assignmentImg;
    public GameObject?[] units = [];
    public CountDownTimer? timeToCompleteTimer;
    public Text? xpRewardVal;
    public Text? cashRewardVal;
    public Text? skillRewardVal;
    public Text? ammoRequiredVal;
    public Slider? enegagementbar;
    public Text? engagementPercVal;
    public GameObject? attackBtn;
    public ActivityFeedbackEffectController? feedback;

    private WaitingSliderEffect? m_attackBtnWSE;
    private CaptainInfo? m_captionInfo;
    private CaptainAssignmentPanel? m_captainAssignmentPanel;
    private CaptainsAssignmentsScreenManager? m_CAScrMgr;
    /// <summary>
    /// Filled by AssignmentSlots.Fill together with the unit slots and read by ShowUnitDeployPopup,
    /// so a slot index is only meaningful after a fill.
    /// </summary>
    private readonly List<UnitInfo> m_unitInfoList = [];

    public CaptainInfo? CaptainInfoObj => m_captionInfo;

    private void OnCreate() => m_attackBtnWSE = attackBtn?.GetComponent<WaitingSliderEffect>();

    /// <summary>
    /// Has to run before the panel's buttons are used, as it stores the captain and screen they
    /// work on. It can be called again for another captain, since the stored references and the
    /// slots are replaced.
    /// </summary>
    public void FillDetails(CaptainInfo captain, CaptainAssignmentPanel? card, CaptainsAssignmentsScreenManager screen)
    {
        m_captionInfo = captain;
        m_captainAssignmentPanel = card;
        m_CAScrMgr = screen;
        TextPic.Write(captainNameTxt, LeaderUi.Text(captain.CaptainID));
        TextPic.Write(assignmentNumberTxt, LeaderUi.Format("custom_assignment_number", captain.CurrentAssignmentNumber));
        LeaderUi.Picture(assignmentImg, TaskFolder + captain.AssignmentImageName);
        Engagement(captain.CurrentEngagementPercentage);
        AssignmentSlots.Fill(units, captain, m_unitInfoList, rewrite: true);
        if (timeToCompleteTimer != null)
        {
            // The callback is registered before the time is set, so it is in place when the
            // countdown begins.
            timeToCompleteTimer.AddListner(AttackingTimeUpCallback, true);
            timeToCompleteTimer.SetTime(captain.TimeRemaining);
        }
        if (captain.CurrentAssignmentInfo is { } record)
        {
            /// <summary>
            /// The XP is shown with the boosters active now, so it can differ from what
            /// AssignmentReward.Pay grants if a booster starts or ends before completion.
            /// </summary>
            TextPic.Write(xpRewardVal, "#XP " + AssignmentReward.BoostedXP(record.XPReward, MyProfile.Instance.BoostersMgrObj));
            TextPic.Write(cashRewardVal, "#CASH " + LeaderUi.Number(record.CashReward));
            TextPic.Write(skillRewardVal, "#SKILL " + record.SkillPointsReward);
            TextPic.Write(ammoRequiredVal, "#AMMO " + record.AmmoRequired);
        }
    }

    private void Engagement(float value)
    {
        if (enegagementbar != null)
        {
            enegagementbar.maxValue = 100;
            enegagementbar.value = value;
        }
        // One decimal is always shown, with a point in every language: 40 becomes 40.0% and 37.5
        // becomes 37.5%.
        TextPic.Write(engagementPercVal, string.Format(CultureInfo.InvariantCulture, "{0:0.0}%", value));
    }

    public override void UpdatePanel()
    {
        if (m_captionInfo != null)
            AssignmentSlots.Fill(units, m_captionInfo, m_unitInfoList, rewrite: true);
    }

    /// <summary>The more-units popup for what the attempt's units lack now; false when something is short.</summary>
    public bool CheckAttackRequirements()
    {
        // Without a current assignment or a unit roster nothing can be verified, so the result is
        // false and the attack does not go ahead.
        if (m_captionInfo?.CurrentAssignmentInfo is not { } record || MyProfile.Instance.UnitMgrObj is not { } roster)
            return false;
        var missing = new List<UnitShortfall>();
        // Only the difference is listed: 20 required with 14 owned gives a shortfall of 6. A
        // required unit without an id, or with one the roster does not know, is passed over and
        // does not count as short.
        foreach (var r in record.RequiredUnitList)
            if (r.UnitID is { } id && roster.AllUnitList.TryGetValue(id, out var unit) && unit.OwnedQty < r.RequiredQty)
                missing.Add(new UnitShortfall(unit, r.RequiredQty - unit.OwnedQty));
        return UnitRequirementChains.Offer([], missing, this, null);
    }

    public void AttackBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.AttackBtn);
        // An attempt whose time has run out is refused here, even if the panel is still on screen.
        if (m_captionInfo is not { } captain || captain.CurrentAssignmentInfo is not { } record || !captain.IsAttackActive)
            return;
        // Units are checked before ammo, and nothing is spent until both tests have passed.
        if (!CheckAttackRequirements())
            return;
        // Taken before the attack, so the ammo checked, spent and shown stays the same even if
        // completion moves the captain to another assignment.
        int ammo = record.AmmoRequired;
        if ((EnergyManager.Instance.AmmoObj?.CurrentEnergyCount ?? 0) < ammo)
        {
            if (EnergyPanelManager.Instance?.ammoRefillPopup is { } refill)
            {
                refill.AddListner(null);
                m_menuManager?.ShowPopupInQueue(refill);
            }
            return;
        }
        SoundController.Instance?.PlayClip(eSoundType.AttackSfx);
        m_attackBtnWSE?.StartEffect();
        // Zero engagement marks the first attack of the attempt. The test has to precede
        // EngageToAssignment, which raises the value.
        if (captain.CurrentEngagementPercentage == 0)
            LogStarted(captain, record);
        bool completed = captain.EngageToAssignment();
        EnergyPanelManager.Instance?.ConsumeAmmo(ammo);
        Engagement(captain.CurrentEngagementPercentage);
        if (feedback is { activatePointInfoList.Length: > 0 })
        {
            feedback.activatePointInfoList[0].value = ammo;
            feedback.ShowFeedbackEffect();
        }
        if (!completed)
            return;
        var me = MyProfile.Instance;
        // Paid here, once: the popup only shows what was paid, and a game ended before it shows loses nothing.
        var reward = AssignmentReward.Pay(captain, me);
        BonusSources.Changed(me);
        campaign.QuestSystem.Instance.TrackAndCheckQuest(eQuestType.RankUpCaptain, 1, true);
        campaign.AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.CompleteAssignments, 1);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        if (me.StatsObj is { } stats)
            stats.AssignmentCompleted += 1;
        // The attempt is over, so the screen goes back to its list first and then redraws it with
        // the captain's new state.
        m_CAScrMgr?.ShowList();
        m_CAScrMgr?.UpdateList();
        // Without a reward object there is nothing to display, so no popup is queued.
        if (m_CAScrMgr?.assignmentRewardPopup is { } popup && reward != null)
        {
            popup.CaptainInfoObj = captain;
            popup.RewardObj = reward;
            m_menuManager?.ShowPopupInQueue(popup);
        }
        // Queued after the reward popup, so the player sees what was paid before the new level.
        if (reward is { LevelUp: true } && LevelUpPopup.Instance is { } levelUp)
        {
            levelUp.PlayerLevelDataObj = PlayerLevelManager.Instance.PlayerLevelDataObj;
            m_menuManager?.ShowPopupInQueue(levelUp);
        }
        // Both reminders concern an attempt that could still fail, which no longer applies once it
        // is completed.
        CustomLocalNotification.CancelNotification(eLocalNotifcationType.AssignmentFailed, 0);
        CustomLocalNotification.CancelNotification(eLocalNotifcationType.AssignmentAboutToExpire, 0);
    }

    private static void LogStarted(CaptainInfo captain, AssignmentInfo record)
    {
        // Joins captain id and assignment number: an id of abc on assignment 3 is logged as
        // abcAssignment3. This runs before the attack, while the number is still that of the
        // attempt.
        var data = new JsonObject { ["assignment_id"] = $"{captain.CaptainID}Assignment{captain.CurrentAssignmentNumber}" };
        for (int i = 0; i < record.RequiredUnitList.Count; i++)
        {
            // Keys count from 1, so the first required unit is logged as req_unit_1_id and
            // req_unit_1_quantity.
            data[$"req_unit_{i + 1}_id"] = record.RequiredUnitList[i].UnitID;
            data[$"req_unit_{i + 1}_quantity"] = record.RequiredUnitList[i].RequiredQty;
        }
        CustomAnalyticsEvent.LogEvent("assignment_started", data, true);
    }

    public void AttackingTimeUpCallback()
    {
        // While the captain still counts the attack as active, the timer's signal is ignored and
        // the panel stays open.
        if (m_captionInfo is { IsAttackActive: true })
            return;
        m_CAScrMgr?.ShowList();
        m_CAScrMgr?.UpdateList();
    }

    public void ShowUnitDeployPopup(int index) => AssignmentSlots.BuyOne(m_unitInfoList, m_captionInfo, index, this);
}

/// <summary>The completion popup: what the completed assignment paid (paid at the completing attack).</summary>
public sealed class AssignmentRewardPopup : BasePopup
{
    public Text? captainNameTxt;
    public Text? assignmentCompletedTxt;
    public Text? nextAssignmentAvailableTimeTxt;
    public Text? xpRewardTxt;
    public Text? cashRewardTxt;
    public Text? skillPointsTxt;
    public CaptainPopup? captainPopup;

    private CaptainInfo? m_captionInfo;

    public CaptainInfo? CaptainInfoObj { get => m_captionInfo; set => m_captionInfo = value; }
    /// <summary>
    /// Set together with CaptainInfoObj before the popup is queued; if either is missing, OnShow
    /// writes nothing.
    /// </summary>
    public AssignmentReward? RewardObj { get; set; }

    private void OnShow()
    {
        if (m_captionInfo is not { } captain || RewardObj is not { } reward)
            return;
        TextPic.Write(captainNameTxt, LeaderUi.Text(captain.CaptainID));
        // The number comes from the reward and not from the captain, whose current assignment may
        // already be the next one.
        TextPic.Write(assignmentCompletedTxt, LeaderUi.Format("custom_assignment_completed_txt", reward.AssignmentNumber));
        // A captain at maximum rank has no next assignment to wait for, so the waiting time is
        // hidden.
        LeaderUi.Show(nextAssignmentAvailableTimeTxt, !captain.IsMaxRank);
        TextPic.Write(nextAssignmentAvailableTimeTxt, LeaderUi.Format("custom_next_assignment_time_txt", Utility.FormatTime(captain.NextAssignmentWaitTime)));
        TextPic.Write(xpRewardTxt, reward.XP.ToString(CultureInfo.InvariantCulture));
        TextPic.Write(cashRewardTxt, LeaderUi.Number(reward.Cash));
        TextPic.Write(skillPointsTxt, reward.SkillPoints.ToString(CultureInfo.InvariantCulture));
    }

    public void ContinueDelegate()
    {
        SoundController.Click();
        if (captainPopup != null && m_captionInfo != null)
        {
            captainPopup.CaptainInfoObj = m_captionInfo;
            // Both references are cleared because the captain popup may have been opened from the
            // list earlier. Without a listing panel it offers the continue button instead of the
            // way to the assignments, and no panel is refreshed.
            captainPopup.BasePanelObj = null;
            captainPopup.CaptainsListingPanelObj = null;
            m_menuManager?.ShowPopupInQueue(captainPopup);
        }
        CloseDelegate();
    }

    public void CloseBtnDelegate()
    {
        CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}
