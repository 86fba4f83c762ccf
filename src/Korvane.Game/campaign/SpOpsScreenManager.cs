/*
 * Runs a special operation from its card to the reward payout. SpOpsScreenManager builds one
 * SpOpsPanel per operation and, on every UpdateScreen, picks between the list and the attack view
 * from the operations' own state. A card's start button marks the operation active and opens
 * SpOpsAttackPanel, whose clicks raise the shared SpOpsInfo progress until it reaches 100 or the
 * time runs out. A win records an owed reward under the operation's source string and queues
 * SpOpsRewardPopup, which takes that entry and pays. The views hold no progress of their own, so
 * FillDetails has to hand them the SpOpsInfo before their other methods have anything to work on.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.backend.config;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.military;
using Korvane.Game.player;

namespace Korvane.Game.campaign;

/// <summary>The special operations screen: one panel per operation (locked, ready or cooling down), and the attack
/// view over the list while an attack runs.</summary>
public class SpOpsScreenManager : BaseScreen
{
    public GameObject? spOpsList;
    public GameObject? scrollContents;
    public SpOpsAttackPanel? spOpsAttackPanel;
    public SpOpsRewardPopup? spOpsRewardPopup;

    /// <summary>
    /// Keyed by operation ID and filled by AddSpOps. An empty dictionary is what tells UpdateScreen
    /// to build the cards, so later refreshes reuse the existing panels.
    /// </summary>
    private readonly Dictionary<string, SpOpsPanel> m_panels = [];

    public IReadOnlyDictionary<string, SpOpsPanel> Panels => m_panels;

    public override void UpdateScreen()
    {
        SoundController.Instance?.PlayClip(eSoundType.SpOpsScrActive);
        // Cards are built on the first refresh that finds none. If scrollContents was null at that
        // time the dictionary stays empty, and the next refresh tries again.
        if (m_panels.Count == 0)
            AddSpOps();
        SpOpsInfo? running = null;
        foreach (var op in SpOpsManager.Instance.SpOpsList)
        {
            // The first active operation in list order wins; the loop still goes on, because the
            // remaining panels need their refresh too.
            if (op.IsAttackActive)
                running ??= op;
            if (m_panels.TryGetValue(op.ID, out var panel))
                panel.UpdatePanel();
        }
        // The attack view needs the operation's card as well, since it refreshes that card when it
        // closes. A running operation without a card therefore leaves the list on show.
        if (running != null && m_panels.TryGetValue(running.ID, out var runningPanel))
            ShowAttack(running, runningPanel);
        else
            ShowList();
        Invoke(CheckSpOpsFTUEIntro, 0f);
    }

    /// <summary>The screen's side intro, unless the completed mission's intro already led the player here.</summary>
    public void CheckSpOpsFTUEIntro()
    {
        if (!FTUEConfigManager.Instance.TriggeredSteps.Contains(SectorCompletedPopup.MissionCompleteIntroStep))
            m_menuManager?.ftueMgr?.TriggerFTUE(SpOpsIntroStep);
    }

    public const int SpOpsIntroStep = 201;

    /// <summary>
    /// The cards are stored under op.ID, so the IDs must be distinct for UpdateScreen to reach each
    /// card. FillDetails runs before a panel is stored and already draws its first state through
    /// UpdatePanel.
    /// </summary>
    public void AddSpOps()
    {
        if (scrollContents == null)
            return;
        foreach (var op in SpOpsManager.Instance.SpOpsList)
        {
            var panel = CampaignScreensBuilder.SpOpsCard(scrollContents, op.ID);
            panel.FillDetails(op, this);
            m_panels[op.ID] = panel;
        }
        ChangeTextOfObjects();
    }

    internal void ShowAttack(SpOpsInfo op, SpOpsPanel panel)
    {
        CampaignUi.Show(spOpsList, false);
        if (spOpsAttackPanel == null)
            return;
        // The object is made active before it is filled, because the view's time-up callback
        // ignores calls while its object is inactive.
        spOpsAttackPanel.gameObject.SetActive(true);
        spOpsAttackPanel.FillDetails(op, panel, this);
    }

    internal void ShowList()
    {
        spOpsAttackPanel?.gameObject.SetActive(false);
        CampaignUi.Show(spOpsList, true);
    }
}

/// <summary>One operation's panel: its picture, requirements, time limit and rewards; the lock notice, the start
/// button or the cool-down's countdown.</summary>
public sealed class SpOpsPanel : BasePanel
{
    public Text? spOpsNameTxt;
    public Image? spOpsImg;
    public GameObject? engagePanel;
    public GameObject? nextOpsTimerPanel;
    public GameObject? lockPanel;
    public Text? unlockTxt;
    public GameObject?[] units = [];
    public Text? timeToCompleteTxt;
    public Text? xpRewardVal;
    public Text? cashRewardVal;
    public Text? goldRewardVal;
    public CountDownTimer? nextOpsTimer;

    /// <summary>
    /// Null until FillDetails. UpdatePanel and the button handlers test for that and do nothing
    /// without an operation.
    /// </summary>
    private SpOpsInfo? m_spOpsInfo;
    private SpOpsScreenManager? m_screen;
    private readonly List<UnitInfo> m_unitInfoList = [];
    /// <summary>
    /// How long before the limit the expiry warning is scheduled, in the same unit as
    /// SpOpsInfo.TimeRemaining, from which it is subtracted.
    /// </summary>
    private long m_aboutToExpireOffset;

    public SpOpsInfo? SpOpsInfoObj => m_spOpsInfo;

    public void FillDetails(SpOpsInfo info, SpOpsScreenManager scrMgr)
    {
        m_spOpsInfo = info;
        m_screen = scrMgr;
        // The setting is a float and loses its fraction: 90.7 becomes 90. Without the key the
        // offset is 0, and the warning is then scheduled for the limit itself.
        m_aboutToExpireOffset = GameConfigDataManager.Instance.ConfigDataList.TryGetValue("spops_about_to_expire_noti_offset_time", out float offset)
            ? (long)MathF.Truncate(offset) : 0;
        CampaignUi.Write(spOpsNameTxt, CampaignUi.Text(info.ID));
        LeaderUi.Picture(spOpsImg, CampaignUi.MissionFolder + info.SpOpsImage);
        CampaignUi.Write(timeToCompleteTxt, CampaignUi.Format("custom_time_limit_txt", Utility.FormatTime(info.TimeToComplete)));
        // This is the boosted XP at the time of filling. SpOpsRewardPopup works it out again when
        // it shows, and that later figure is the one paid.
        CampaignUi.Write(xpRewardVal, "#XP " + CampaignUi.BoostedXP(info.XPReward));
        CampaignUi.Write(cashRewardVal, "#CASH " + Utility.FormatNumber(info.CashReward, 2));
        CampaignUi.Write(goldRewardVal, "#GOLD " + Utility.FormatNumber(info.GoldReward, 2));
        UpdatePanel();
    }

    /// <summary>
    /// Redraws the card from the operation's current state in one of three forms: locked, ready or
    /// cooling down. The lock is tested first and returns, so a locked card never shows the start
    /// button or the countdown.
    /// </summary>
    public override void UpdatePanel()
    {
        if (m_spOpsInfo is not { } op)
            return;
        // The same m_unitInfoList is passed here and in ShowUnitDeployPopup, so a slot number has
        // to mean the same position in both.
        RequirementSlots.Fill(units, op.RequiredUnitList, m_unitInfoList, rewrite: false);
        if (!op.IsUnlocked)
        {
            CampaignUi.Show(lockPanel, true);
            CampaignUi.Show(engagePanel, false);
            CampaignUi.Show(nextOpsTimerPanel, false);
            CampaignUi.Write(unlockTxt, CampaignUi.Format("custom_sp_ops_unlock_txt", CampaignUi.Text(op.MissionIdToUnlockOnCompletion)));
            if (spOpsImg != null)
                spOpsImg.color = Theme.PanelLight;
            return;
        }
        CampaignUi.Show(lockPanel, false);
        // Undoes the tint of the locked state; without it a card refreshed after its unlock would
        // keep the locked colour.
        if (spOpsImg != null)
            spOpsImg.color = Korvane.Engine.Core.Color.white;
        // Read once, so that the start button and the countdown are exact opposites even if the
        // wait ends during this method.
        bool cooling = op.IsNextOpsWaitActive;
        CampaignUi.Show(engagePanel, !cooling);
        CampaignUi.Show(nextOpsTimerPanel, cooling);
        if (cooling && nextOpsTimer != null)
        {
            nextOpsTimer.AddListner(NextOpsWaitTimeUp, true);
            nextOpsTimer.SetTime(op.NextOpsWaitTime, CampaignUi.Text("custom_next_ops_time_txt"));
        }
    }

    /// <summary>
    /// Called by the cool-down timer. It asks the operation again instead of relying on the timer,
    /// so a call that comes while the wait is still active leaves the countdown in place.
    /// </summary>
    public void NextOpsWaitTimeUp()
    {
        if (m_spOpsInfo is { IsNextOpsWaitActive: false })
        {
            CampaignUi.Show(engagePanel, true);
            CampaignUi.Show(nextOpsTimerPanel, false);
        }
    }

    /// <summary>The start button (also the retry after a popup that bought or upgraded what was short).</summary>
    public void AttackBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.AttackBtn);
        // The state is tested again here because the method also runs as a popup's callback, when
        // the card may have changed since the first click.
        if (m_spOpsInfo is not { } op || m_screen == null || !op.IsUnlocked || op.IsNextOpsWaitActive)
            return;
        // The method passes itself as the retry, so a retry starts again from the top and goes
        // through the lock, unit and supply tests once more.
        if (!CampaignUi.CheckUnits(op.RequiredUnitList, this, AttackBtnDelegate))
            return;
        // Supply is only compared here, not spent: starting needs enough for one click, and
        // SpOpsAttackPanel takes the cost with each click.
        if (CampaignUi.Supply < op.SupplyRequired)
        {
            CampaignUi.OfferSupply(m_menuManager, AttackBtnDelegate);
            return;
        }
        SoundController.Instance?.PlayClip(eSoundType.AttackSfx);
        // Set before the attack view opens, because that view treats an inactive operation as over
        // and would go back to the list on the first click.
        op.IsAttackActive = true;
        CampaignRequests.StartSpOps(op.ID);
        m_screen.ShowAttack(op, this);
        long left = op.TimeRemaining;
        // The win cancels both notifications with a number from this same function, so it has to
        // give the same result for an operation at the start and at the win.
        int multiplier = SpOpsManager.Instance.NotificationMultiplier(op);
        // With 3600 left and an offset of 600, the failure notice is scheduled at 3601, just past
        // the limit, and the warning at 3000.
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.SpOpsFailed, left + 1, CampaignUi.Text(op.ID), multiplier);
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.SpOpsAboutToExpire, left - m_aboutToExpireOffset, null, multiplier);
    }

    public void GotoBtnDelegate()
    {
        // The click sound plays in any case; the screen changes only when the menu manager has a
        // missions screen.
        SoundController.Click();
        if (m_menuManager?.screenList.missionScr is { } missions)
            m_menuManager.ShowScreen(missions, true);
    }

    /// <summary>
    /// Before FillDetails the requirement list passed on is null, as there is no operation yet.
    /// </summary>
    public void ShowUnitDeployPopup(int slot) => RequirementSlots.BuyOne(m_unitInfoList, m_spOpsInfo?.RequiredUnitList, slot, this);
}

/// <summary>The attack view of a running operation: each click costs supply and adds to the progress, no cash or XP
/// per click, while the time limit counts down; the view closes at the limit, so no click can win it late.</summary>
public sealed class SpOpsAttackPanel : BasePanel
{
    public Text? spOpsNameTxt;
    public Image? spOpsImg;
    public GameObject?[] units = [];
    public CountDownTimer? timeToCompleteTimer;
    public Text? xpRewardVal;
    public Text? cashRewardVal;
    public Text? goldRewardVal;
    public Text? supplyRequiredVal;
    public Slider? completionbar;
    public Text? completionPercentage;
    public GameObject? attackBtn;
    public ActivityFeedbackEffectController? feedback;

    private SpOpsInfo? m_spOpsInfo;
    private SpOpsPanel? m_panel;
    private SpOpsScreenManager? m_screen;
    private readonly List<UnitInfo> m_unitInfoList = [];
    /// <summary>
    /// Looked up once in OnCreate. It stays null when the button or its component is missing, and a
    /// click then simply starts no wait effect.
    /// </summary>
    private WaitingSliderEffect? m_attackWait;

    public SpOpsInfo? SpOpsInfoObj => m_spOpsInfo;

    private void OnCreate() => m_attackWait = attackBtn?.GetComponent<WaitingSliderEffect>();

    /// <summary>Looks at the limit on the game's clock once a second, so the view closes at it however the time passed.</summary>
    private void OnFrame()
    {
        // Adds up frame times until they reach 1: three frames of 0.4 give 1.2 and trigger a
        // check. The sum then restarts from 0, so the extra 0.2 is dropped and checks are at least
        // a second apart.
        m_sinceCheck += Time.deltaTime;
        if (m_sinceCheck < 1f || m_spOpsInfo == null)
            return;
        m_sinceCheck = 0;
        // A second way to the same callback as the countdown's listener. Both may report the same
        // limit, which does no harm because the callback ignores a view that is already closed.
        if (m_spOpsInfo.TimeRemaining <= 0)
            AttackingTimeUpCallback();
    }

    private float m_sinceCheck;

    /// <summary>
    /// Points the view at an operation, its card and the screen. The three are stored first because
    /// Progress reads the operation, and the time-up callback needs the card and the screen to
    /// close the view.
    /// </summary>
    public void FillDetails(SpOpsInfo info, SpOpsPanel panel, SpOpsScreenManager scrMgr)
    {
        m_spOpsInfo = info;
        m_panel = panel;
        m_screen = scrMgr;
        CampaignUi.Write(spOpsNameTxt, CampaignUi.Text(info.ID));
        LeaderUi.Picture(spOpsImg, CampaignUi.MissionFolder + "sp_ops_attack_bg/" + info.SpOpsImage);
        Progress();
        RequirementSlots.Fill(units, info.RequiredUnitList, m_unitInfoList, rewrite: true);
        if (timeToCompleteTimer != null)
        {
            timeToCompleteTimer.AddListner(AttackingTimeUpCallback, true);
            // Uses the time remaining, not the full limit, so an attack that UpdateScreen brings
            // back after an absence goes on from where its clock stands.
            timeToCompleteTimer.SetTime(info.TimeRemaining);
        }
        CampaignUi.Write(xpRewardVal, "#XP " + CampaignUi.BoostedXP(info.XPReward));
        CampaignUi.Write(cashRewardVal, "#CASH " + Utility.FormatNumber(info.CashReward, 2));
        CampaignUi.Write(goldRewardVal, "#GOLD " + Utility.FormatNumber(info.GoldReward, 2));
        CampaignUi.Write(supplyRequiredVal, "#SUPPLY " + info.SupplyRequired);
    }

    /// <summary>
    /// Writes the progress on a scale of 0 to 100 to both the bar and the text, or 0 without an
    /// operation. A winning click sets the progress back to 0 before this runs, so an overshoot
    /// such as 115 is not drawn.
    /// </summary>
    private void Progress()
    {
        float v = m_spOpsInfo?.AccompliedPercentage ?? 0;
        if (completionbar != null)
            completionbar.value = v;
        CampaignUi.Write(completionPercentage, CampaignUi.Percent(v));
    }

    /// <summary>
    /// Refreshes the unit slots only; the progress changes through clicks, and AttackBtnDelegate
    /// redraws it itself.
    /// </summary>
    public override void UpdatePanel()
    {
        if (m_spOpsInfo != null)
            RequirementSlots.Fill(units, m_spOpsInfo.RequiredUnitList, m_unitInfoList, rewrite: true);
    }

    /// <summary>The limit reached: the attack has failed (its progress is lost) and the view gives way to the list.</summary>
    public void AttackingTimeUpCallback()
    {
        // An operation that still counts as active is not closed, whoever calls. The screen and
        // card are reached through null checks because this pattern also lets a missing operation
        // pass.
        if (m_spOpsInfo is { IsAttackActive: true })
            return;
        // ShowList deactivates this object, so a second report of the same limit ends here instead
        // of refreshing the list again.
        if (!gameObject.activeSelf)
            return;
        m_screen?.ShowList();
        m_panel?.UpdatePanel();
    }

    /// <summary>One click.</summary>
    public void AttackBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.AttackBtn);
        if (m_spOpsInfo is not { } op)
            return;
        // Past the limit the attack is over: no click can win it.
        if (!op.IsAttackActive)
        {
            AttackingTimeUpCallback();
            return;
        }
        // Units are checked on every click, as the roster may have changed since the start. Only
        // numbers count here: a requirement of 5 units at level 3 is checked as 5 units at level
        // 0, and no level shortage is passed to Offer.
        if (MyProfile.Instance.UnitMgrObj is { } roster)
        {
            var (_, quantities) = UnitRequirementChains.Check(op.RequiredUnitList.Select(r => new UnitRequiredInfo
                { UnitID = r.UnitID, RequiredLevel = 0, RequiredQty = r.RequiredQty }).ToList(), roster);
            if (!UnitRequirementChains.Offer([], quantities, this, null))
                return;
        }
        if (CampaignUi.Supply < op.SupplyRequired)
        {
            // No retry is handed over, unlike at the start button, so after getting supply the
            // player has to click again.
            CampaignUi.OfferSupply(m_menuManager, null);
            return;
        }
        SoundController.Instance?.PlayClip(eSoundType.AttackSfx);
        m_attackWait?.StartEffect();
        // Progress of 0 marks the first click of a run, so this test must come before the addition
        // below. With 25 per click the clicks start from 0, 25, 50 and 75, and only the first is
        // logged.
        if (op.AccompliedPercentage == 0)
            LogStarted(op);
        CampaignRequests.EngageSpOps(op.ID);
        EnergyPanelManager.Instance?.ConsumeSupply(op.SupplyRequired);
        // The pattern covers both a missing controller and one without slots. One slot is enough
        // because a click here shows only the supply spent.
        if (feedback is { activatePointInfoList.Length: >= 1 })
        {
            feedback.activatePointInfoList[0].value = op.SupplyRequired;
            feedback.ShowFeedbackEffect();
        }
        op.AccompliedPercentage += op.EngagePercentage;
        if (op.AccompliedPercentage >= 100)
        {
            // The overshoot is dropped, so 90 plus 25 ends at 0 and not at 15. The next run then
            // begins at 0, which is also what makes LogStarted fire for it.
            op.AccompliedPercentage = 0;
            // Owed from the win until the reward popup pays it, also across a reload.
            OwedRewards.Add(CampaignRequests.SpOpsSource(op.ID));
            m_screen?.ShowList();
            m_panel?.UpdatePanel();
            if (m_screen?.spOpsRewardPopup is { } popup)
            {
                // Must be set before the popup is queued: OnShow reads it and, finding null, would
                // fall back to the first operation in the list.
                popup.SpOpsInfoObj = op;
                m_menuManager?.ShowPopupInQueue(popup);
            }
            AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.CompleteSpOps, 1);
            m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
            // The two notifications scheduled at the start are withdrawn by type and multiplier;
            // otherwise a won operation could still be reported as failed.
            int multiplier = SpOpsManager.Instance.NotificationMultiplier(op);
            CustomLocalNotification.CancelNotification(eLocalNotifcationType.SpOpsFailed, multiplier);
            CustomLocalNotification.CancelNotification(eLocalNotifcationType.SpOpsAboutToExpire, multiplier);
        }
        Progress();
    }

    private static void LogStarted(SpOpsInfo op)
    {
        var data = new JsonObject { ["sp_ops_id"] = op.ID };
        CampaignUi.Requirements(data, op.RequiredUnitList);
        CustomAnalyticsEvent.LogEvent("sp_ops_started", data, true);
    }

    public void ShowUnitDeployPopup(int slot) => RequirementSlots.BuyOne(m_unitInfoList, m_spOpsInfo?.RequiredUnitList, slot, this);
}

/// <summary>The reward popup of a won operation: pays its cash, gold, XP and skill points when it shows, once (the
/// reward is owed from the win until then, also across a reload).</summary>
public sealed class SpOpsRewardPopup : BasePopup
{
    public Text? spOpsNameTxt;
    public Text? nextOpsAvailableTimeTxt;
    public Text? xpRewardTxt;
    public Text? goldRewardTxt;
    public Text? cashRewardTxt;
    public Text? skillPointsTxt;

    private bool m_opsCompleted;
    /// <summary>
    /// Keeps OnHide from triggering its tutorial step when the level-up popup has been queued to
    /// follow this one.
    /// </summary>
    private bool m_levelUpRaised;

    public SpOpsInfo? SpOpsInfoObj { get; set; }

    private void OnShow()
    {
        // Queued without an operation (outside the callers' contract): the first one, shown only; it pays only if owed.
        SpOpsInfoObj ??= SpOpsManager.Instance.SpOpsList.FirstOrDefault();
        if (SpOpsInfoObj is not { } op)
            return;
        m_opsCompleted = true;
        // Calculated once and handed to Pay, so the XP on the popup, the XP credited and the XP
        // reported to the server are the same number.
        int xp = CampaignUi.BoostedXP(op.XPReward);
        CampaignUi.Write(spOpsNameTxt, CampaignUi.Text(op.ID));
        CampaignUi.Write(nextOpsAvailableTimeTxt, CampaignUi.Format("custom_next_ops_time_txt", Utility.FormatTime(op.NextOpsTime)));
        CampaignUi.Write(xpRewardTxt, "#XP " + xp);
        CampaignUi.Write(goldRewardTxt, "#GOLD " + op.GoldReward);
        CampaignUi.Write(cashRewardTxt, "#CASH " + Utility.FormatNumber(op.CashReward, 2));
        CampaignUi.Write(skillPointsTxt, "#SKILL " + op.SkillPointsReward);
        // Pay has to stay on the left: with the operands swapped, a missing level-up popup would
        // skip the payment altogether.
        if (Pay(op, xp) && LevelUpPopup.Instance is { } levelUp)
        {
            // Read after Pay, because the XP added there is what may have changed the player's
            // level data.
            levelUp.PlayerLevelDataObj = PlayerLevelManager.Instance.PlayerLevelDataObj;
            levelUp.SpOpsCompleted = true;
            m_menuManager?.ShowPopupInQueue(levelUp);
            m_levelUpRaised = true;
        }
    }

    /// <summary>Pays an owed operation reward once; true when its XP raised a level.</summary>
    public static bool Pay(SpOpsInfo op, int xp)
    {
        string source = CampaignRequests.SpOpsSource(op.ID);
        // Taking the entry is what makes the payment happen once: a second call finds nothing owed
        // and leaves. False therefore means either that nothing was paid or that the paid XP
        // raised no level.
        if (!OwedRewards.Take(source))
            return false;
        var me = MyProfile.Instance;
        me.CurrencyBalance.AddGold(op.GoldReward, source);
        me.CurrencyBalance.AddCash(op.CashReward, source);
        CampaignRequests.CollectReward(source, xp, op.SkillPointsReward);
        // The result is held until the end so that skill points, goals and the event are handled
        // whether or not a level was raised.
        bool levelUp = PlayerLevelManager.Instance.AddXP(xp);
        me.AddSkillPoints(op.SkillPointsReward);
        // When this step completes the daily goal, that completion itself counts as one step
        // towards the goal of completing daily goals.
        if (DailyGoalsSystem.Instance.TrackAndCheckDailyGoal(eDailyGoalType.CompleteMilitaryDrillOrSpOps, 1))
            DailyGoalsSystem.Instance.TrackAndCheckDailyGoal(eDailyGoalType.CompleteDailyGoal, 1);
        // The event reports TotalSupplyRequired, whereas the attack view charges SupplyRequired
        // for each click.
        CustomAnalyticsEvent.LogEvent("sp_ops_completed", new JsonObject
        {
            ["sp_ops_id"] = op.ID, ["xp_reward"] = xp, ["gold_reward"] = op.GoldReward, ["cash_reward"] = op.CashReward,
            ["skill_points_reward"] = op.SkillPointsReward, ["supply_required"] = op.TotalSupplyRequired,
        }, true);
        return levelUp;
    }

    /// <summary>
    /// The tutorial step is left out if no operation was shown or a level-up popup is waiting. The
    /// next reward is queued in either case, so a chain of rewards does not stop here.
    /// </summary>
    private void OnHide()
    {
        if (m_opsCompleted && !m_levelUpRaised)
            m_menuManager?.ftueMgr?.TriggerFTUE(251);
        CampaignRewards.QueueNext(m_menuManager);
    }

    public void ContinueBtnDelegate()
    {
        CloseDelegate();
        SoundController.Click();
    }

    public void CloseBtnDelegate()
    {
        CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}
