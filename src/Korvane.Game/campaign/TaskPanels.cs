/*
 * Carries a campaign task from its card, through the fight, to the sector reward. TaskInfoPanel
 * checks units and supply and asks the screen to open TaskEngagementPanel, where each click spends
 * supply, pays at once and raises the progress on the shared TaskInfo, while TaskScene only
 * animates. At 100 the phase is won: either the won-phase view follows, or, if this completed the
 * sector, its reward is recorded as owed and the panel closes. ClosePanel then queues
 * SectorCompletedPopup, which takes the owed entry, pays it and chooses the next screen. The owed
 * entry has to exist before the popup shows, or the popup displays the reward without paying it.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Rules.Campaign;

namespace Korvane.Game.campaign;

/// <summary>One task's card: its rewards of the current phase, its phase and progress, its unit requirements and the
/// engage button.</summary>
public sealed class TaskInfoPanel : BasePanel
{
    public Text? nameTxt;
    public Text? supplyRequiredTxt;
    public Text? xpRewardTxt;
    public Text? currencyRewardTxt;
    public Text? phaseTxt;
    public Text? engagePercentageTxt;
    public Slider? engageBar;
    public GameObject?[] units = [];
    public GameObject? phasePanel;
    public GameObject? engageBtn;
    public GameObject? allPhasesCompletedTxtObj;

    private TaskInfo? m_taskInfo;
    private TasksScreenManager? m_screen;
    /// <summary>
    /// Passed to both RequirementSlots.Fill and RequirementSlots.BuyOne, so the slot numbers of the
    /// two must agree.
    /// </summary>
    private readonly List<UnitInfo> m_unitInfoList = [];

    public TaskInfo? TaskInfoObj => m_taskInfo;

    /// <summary>
    /// Writes the name and the supply cost here, once per task, and leaves what changes between
    /// phases to UpdateInfo.
    /// </summary>
    public void FillDetail(TaskInfo obj, TasksScreenManager mgr)
    {
        m_taskInfo = obj;
        m_screen = mgr;
        CampaignUi.Write(nameTxt, CampaignUi.Text(obj.ID));
        CampaignUi.Write(supplyRequiredTxt, "#SUPPLY ×" + obj.SupplyRequired);
        UpdateInfo();
    }

    public void UpdateInfo()
    {
        if (m_taskInfo is not { } task)
            return;
        CampaignUi.Write(xpRewardTxt, "#XP ×" + CampaignUi.BoostedXP(task.XPReward));
        CampaignUi.Write(currencyRewardTxt, "#CASH " + Utility.FormatNumber(task.CurrencyMinReward, 0) + "~" + Utility.FormatNumber(task.CurrencyMaxReward, 0));
        int max = task.ParentSectorInfo.MAX_PHASE;
        // CurrentPhase goes one past MAX_PHASE once all phases are won, so it is capped for
        // display: with a maximum of 3, phase 4 still reads as 3 of 3.
        CampaignUi.Write(phaseTxt, CampaignUi.Format("cust_current_phase_txt", Math.Min(task.CurrentPhase, max), max));
        CampaignUi.Write(engagePercentageTxt, CampaignUi.Percent(task.AccompliedPercentage));
        if (engageBar != null)
            engageBar.value = task.AccompliedPercentage;
        // With a maximum of 3, phase 3 can still be played and phase 4 cannot. The phase display
        // and the engage button then give way to the all-phases-completed text.
        bool playing = task.CurrentPhase <= max;
        CampaignUi.Show(phasePanel, playing);
        CampaignUi.Show(engageBtn, playing);
        CampaignUi.Show(allPhasesCompletedTxtObj, !playing);
        RequirementSlots.Fill(units, task.RequiredUnitList, m_unitInfoList, rewrite: false);
    }

    /// <summary>
    /// Hands the refresh to the screen instead of redrawing this card alone. Before FillDetail
    /// there is no screen and nothing happens.
    /// </summary>
    public override void UpdatePanel() => m_screen?.UpdateMissions();

    public void EngageDelegate()
    {
        SoundController.Click();
        if (m_taskInfo is not { } task || m_screen == null)
            return;
        // The method passes itself as the retry, so a retry repeats the unit and supply checks
        // from the top. The tutorial is advanced on this path too, not only after the engagement
        // opens.
        if (!CampaignUi.CheckUnits(task.RequiredUnitList, this, EngageDelegate))
        {
            TutorialHooks.AdvanceUnsaved(m_menuManager);
            return;
        }
        // Stored ahead of the supply check, so the task is remembered as the last one engaged even
        // when the supply offer interrupts.
        backend.storage.ServerPlayerPref.SetString("LastEngageMissionID", task.ID);
        // Only tests that one click can be paid for; TaskEngagementPanel spends the supply click
        // by click.
        if (CampaignUi.Supply < task.SupplyRequired)
        {
            CampaignUi.OfferSupply(m_menuManager, EngageDelegate);
            return;
        }
        m_screen.ShowEngagement(task, this);
        TutorialHooks.AdvanceUnsaved(m_menuManager);
    }

    public void ShowUnitDeployPopup(int slot) => RequirementSlots.BuyOne(m_unitInfoList, m_taskInfo?.RequiredUnitList, slot, this);
}

/// <summary>The engagement view of a task: each click costs supply and pays cash and XP at once, with floating
/// amounts, and fills the bar while the two sides fight on the task's scene; a won phase advances with smaller
/// rewards, and the last phase of a sector's last task completes the sector (its reward popup queued).</summary>
public sealed class TaskEngagementPanel : BasePanel
{
    public GameObject? engagePanel;
    public GameObject? taskCompletedPanel;
    public Text? nameTxt;
    public Image? bgImg;
    public TaskScene? scene;
    public Text? supplyRequiredTxt;
    public Text? xpRewardTxt;
    public Text? currencyRewardTxt;
    public Text? engagePercentageTxt;
    public Slider? engageBar;
    public GameObject? attackBtn;
    public Text? taskAccomplieshTxt;
    public ActivityFeedbackEffectController? feedback;

    private TaskInfo? m_taskInfo;
    private TaskInfoPanel? m_card;
    private TasksScreenManager? m_screen;
    /// <summary>
    /// Whether the sector was already complete when the panel opened. Comparing it with the current
    /// state tells a fresh completion from a task played in a sector that was finished before.
    /// </summary>
    private bool m_sectorWasComplete;
    private WaitingSliderEffect? m_attackWait;

    public TaskInfo? TaskInfoObj => m_taskInfo;

    private void OnCreate() => m_attackWait = attackBtn?.GetComponent<WaitingSliderEffect>();

    /// <summary>
    /// Prepares the panel for a task and may be called again for another one, so it resets what the
    /// last fight left behind: the won-phase view is hidden and the engage view and attack button
    /// are shown.
    /// </summary>
    public void FillDetail(TaskInfo obj, TaskInfoPanel basePanel, TasksScreenManager mgr)
    {
        gameObject.SetActive(true);
        m_taskInfo = obj;
        m_card = basePanel;
        m_screen = mgr;
        // Must be taken before any click, because a later reading could already include the
        // completion that it is meant to detect.
        m_sectorWasComplete = obj.ParentSectorInfo.IsCompleted;
        CampaignUi.Show(engagePanel, true);
        CampaignUi.Show(taskCompletedPanel, false);
        CampaignUi.Write(nameTxt, CampaignUi.Text(obj.ID));
        if (bgImg != null)
            LeaderUi.Picture(bgImg, CampaignUi.TaskFolder + obj.TaskBGImage);
        scene?.Set(obj.RequiredUnitList);
        CampaignUi.Write(supplyRequiredTxt, "#SUPPLY ×" + obj.SupplyRequired);
        Rewards();
        UpdateInfo();
        CampaignUi.Show(attackBtn, true);
    }

    /// <summary>
    /// Kept apart from UpdateInfo because the amounts depend on the phase: they are written when
    /// the panel opens and after a win, not on each click.
    /// </summary>
    private void Rewards()
    {
        if (m_taskInfo is not { } task)
            return;
        CampaignUi.Write(xpRewardTxt, "#XP ×" + CampaignUi.BoostedXP(task.XPReward));
        CampaignUi.Write(currencyRewardTxt, "#CASH " + Utility.FormatNumber(task.CurrencyMinReward, 0) + "~" + Utility.FormatNumber(task.CurrencyMaxReward, 0));
    }

    public void UpdateInfo()
    {
        if (m_taskInfo is not { } task)
            return;
        CampaignUi.Write(engagePercentageTxt, CampaignUi.Percent(task.AccompliedPercentage));
        if (engageBar != null)
            engageBar.value = task.AccompliedPercentage;
    }

    /// <summary>
    /// Leaves the redraw to the screen; the panel's own bar is updated through UpdateInfo.
    /// </summary>
    public override void UpdatePanel() => m_screen?.UpdateMissions();

    /// <summary>One click.</summary>
    public void AttackBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.AttackBtn);
        // Refuses clicks on a full bar or beyond the last phase before anything is charged or
        // paid. With a maximum of 3, a task at phase 4 stops here.
        if (m_taskInfo is not { } task || task.AccompliedPercentage >= 100 || task.CurrentPhase > task.ParentSectorInfo.MAX_PHASE)
            return;
        if (CampaignUi.Supply < task.SupplyRequired)
        {
            // No retry is passed, so after the offer the player has to click again.
            CampaignUi.OfferSupply(m_menuManager, null);
            return;
        }
        SoundController.Instance?.PlayClip(eSoundType.AttackSfx);
        m_attackWait?.StartEffect();
        // The draw gives 0 to 9, and 8 or 9 shows the second hit, so about one click in five. It
        // affects the picture only, not the progress or the pay.
        scene?.Hit(Random.Shared.Next(0, 10) >= 8);
        // Progress is 0 only before the first click of a phase, so the start is logged once per
        // phase. The test must stay ahead of the addition further down.
        if (task.AccompliedPercentage == 0)
            Log("task_started", task, task.CurrentPhase);
        // Drawn once and kept, so the floating amount and the cash credited below are the same
        // number.
        long cash = TaskRules.DrawCash(task.CurrencyMinReward, task.CurrencyMaxReward, Random.Shared.NextSingle());
        int xp = CampaignUi.BoostedXP(task.XPReward);
        // The three slots are filled by position: supply, cash, XP. With fewer than three the
        // effect is skipped, and the click still counts.
        if (feedback is { activatePointInfoList.Length: >= 3 })
        {
            feedback.activatePointInfoList[0].value = task.SupplyRequired;
            feedback.activatePointInfoList[1].value = cash;
            feedback.activatePointInfoList[2].value = xp;
            feedback.ShowFeedbackEffect();
        }
        var me = MyProfile.Instance;
        // The server takes the supply and books the click; the cash report names the click it was paid for.
        CampaignRequests.EngageTask(task.ID, xp);
        EnergyPanelManager.Instance?.ConsumeSupply(task.SupplyRequired);
        // AddXP stands first so that the XP is credited on every click; the rest of the condition
        // only decides whether a raised level is announced.
        if (PlayerLevelManager.Instance.AddXP(xp) && LevelUpPopup.Instance is { } levelUp)
        {
            levelUp.PlayerLevelDataObj = PlayerLevelManager.Instance.PlayerLevelDataObj;
            m_menuManager?.ShowPopupInQueue(levelUp);
            // A new level can open missions, so the screen is told at once and not only when the
            // panel closes.
            m_screen?.UpdateUnlockedMissions();
            TutorialHooks.AdvanceSavingNext(m_menuManager);
        }
        me.CurrencyBalance.AddCash(cash, CampaignRequests.TaskSource(task.ID));
        task.AccompliedPercentage += task.EngagePercentage;
        UpdateInfo();
        // Tests for at least 100 because the steps need not add up exactly: at 30 per click the
        // progress runs 30, 60, 90, 120 and the fourth click wins.
        if (task.AccompliedPercentage >= 100)
            PhaseWon(task, me);
        // Goes through the card to the screen's UpdateMissions, so the list behind the panel
        // follows each click, including one that has just won the phase.
        m_card?.UpdatePanel();
    }

    /// <summary>
    /// Books a won phase and decides what follows. Statistics, quests, goals and achievements count
    /// each phase as one completed task, and only a sector completed since the panel opened leads
    /// to the sector reward.
    /// </summary>
    private void PhaseWon(TaskInfo task, MyProfile me)
    {
        if (me.StatsObj is { } stats)
            stats.TaskCompleted += 1;
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.CompleteTasks, 1, true);
        // Completing this daily goal is itself one step towards the goal of completing daily
        // goals.
        if (DailyGoalsSystem.Instance.TrackAndCheckDailyGoal(eDailyGoalType.CompleteTasks, 1))
            DailyGoalsSystem.Instance.TrackAndCheckDailyGoal(eDailyGoalType.CompleteDailyGoal, 1);
        AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.CompleteTasks, 1);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        int max = task.ParentSectorInfo.MAX_PHASE;
        // Written before TaskCompleted moves the phase on, because the message has to name the
        // phase just won.
        CampaignUi.Write(taskAccomplieshTxt, CampaignUi.Format("custom_task_accomplished_txt", task.CurrentPhase <= max ? task.CurrentPhase : ""));
        // The redraws have to follow this call, since it changes the phase on which the rewards
        // and the progress depend.
        task.TaskCompleted();
        Rewards();
        UpdateInfo();
        // Asked only after TaskCompleted, so that the phase just won is included in the answer.
        bool sectorDone = task.ParentSectorInfo.CheckAllPhaseCompletion();
        if (sectorDone && !m_sectorWasComplete)
        {
            // Owed from now until the popup pays it, also across a reload (the server keeps the same list).
            OwedRewards.Add(CampaignRequests.SectorSource(task.ParentSectorInfo.ID));
            ClosePanel();
        }
        else
            Invoke(TaskComleted, 0.5f);
        // TaskCompleted has already moved the phase on, so one is subtracted: after winning phase
        // 2, CurrentPhase is 3 and the event reports 2.
        Log("task_completed", task, task.CurrentPhase - 1, withTotals: true);
    }

    /// <summary>
    /// The same identifiers go into both events. A completed phase adds the task's totals, while a
    /// started one adds the unit requirements instead.
    /// </summary>
    private static void Log(string name, TaskInfo task, int phase, bool withTotals = false)
    {
        var sector = task.ParentSectorInfo;
        var data = new JsonObject
        {
            ["task_id"] = task.ID, ["sector_id"] = sector.ID, ["submission_id"] = sector.ParentSubMission.ID,
            ["mission_id"] = sector.ParentSubMission.ParentMission.ID, ["phase"] = phase,
        };
        if (withTotals)
        {
            data["cash_reward"] = task.TotalCashReward;
            data["xp_reward"] = task.TotalXPReward;
            data["supply_required"] = task.TotalSupplyRequired;
        }
        else
            CampaignUi.Requirements(data, task.RequiredUnitList);
        CustomAnalyticsEvent.LogEvent(name, data, true);
    }

    /// <summary>The won-phase view, 0.5 s after a phase that did not complete the sector.</summary>
    public void TaskComleted()
    {
        // The panel may have been closed during the delay, and a closed panel must not advance the
        // tutorial.
        if (!gameObject.activeSelf)
            return;
        CampaignUi.Show(engagePanel, false);
        CampaignUi.Show(taskCompletedPanel, true);
        TutorialHooks.AdvanceSavingNext(m_menuManager);
    }

    /// <summary>
    /// Closes the view and, when the sector was completed during this visit, starts everything that
    /// follows from it. The players' buttons and PhaseWon all come through here, so the steps below
    /// must cope with an ordinary close as well.
    /// </summary>
    public void ClosePanel()
    {
        // The active check in TaskComleted is not enough by itself: if the panel were reopened for
        // another task within the 0.5 s, it would be active again and show a win that belongs to
        // the previous task.
        CancelInvoke(TaskComleted);
        gameObject.SetActive(false);
        if (m_taskInfo is not { } task || m_screen == null)
            return;
        var sector = task.ParentSectorInfo;
        // The card is moved only when the task has no phase left and no progress pending; a task
        // closed in the middle of a phase keeps its place.
        if (task.AccompliedPercentage == 0 && task.CurrentPhase > sector.MAX_PHASE && m_card != null)
            m_screen.MoveWonCard(m_card, sector);
        // Goes on only for a sector that was incomplete at opening and is complete now. A sector
        // that was complete before, or still is not, ends here.
        if (!(sector.IsCompleted && !m_sectorWasComplete))
            return;
        // Set at once so that a second close of the same panel cannot queue the popup or count the
        // mission again.
        m_sectorWasComplete = true;
        var mission = sector.ParentSubMission.ParentMission;
        // The last sector of a mission also completes the mission, which announces the operation
        // tied to it and counts towards the mission achievement.
        if (mission.IsCompleted)
        {
            var op = SpOpsManager.Instance.GetSpOpsUnlockOnCompletion(mission.ID);
            NotificationSystem.Instance.AddNotification(op);
            m_menuManager?.bottomPanelMgr?.UpdateNotificationsIndicator();
            AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.CompleteMissions, 1);
            m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        }
        if (m_screen.sectorCompletedPopup is { } popup)
        {
            // Both values are set before queueing, because OnShow takes its texts and the sector
            // to pay from them.
            popup.SectorInfoObj = sector;
            popup.MissionCompleted = mission.IsCompleted;
            m_menuManager?.ShowPopupInQueue(popup);
        }
        m_screen.UpdateScreenSubPanel(sector);
        TutorialHooks.AdvanceSavingNext(m_menuManager);
    }

    public void ContinueDelegate()
    {
        ClosePanel();
        TutorialHooks.Advance(m_menuManager);
        SoundController.Click();
    }

    /// <summary>
    /// Closes like ContinueDelegate but without its TutorialHooks.Advance call, and with the
    /// closing sound.
    /// </summary>
    public void CloseDelegate()
    {
        ClosePanel();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }
}

/// <summary>The drawn scene of an engagement: the task's picture behind the player's units on one side and the enemy
/// on the other; each click sends the units forward and flashes a hit on the enemy.</summary>
public sealed class TaskScene : Component
{
    public Image?[] attackers = [];
    public GameObject? attackerGroup;
    public GameObject? hitFlash;
    public GameObject? secondHit;

    /// <summary>
    /// How far the group moves, in units of anchoredPosition, and how long the whole movement out
    /// and back lasts, in the time unit of Time.deltaTime.
    /// </summary>
    private const float Lunge = 60f, Length = 0.35f;
    /// <summary>
    /// Time left in the current movement; 0 or less means the group is at rest.
    /// </summary>
    private float m_left;
    /// <summary>
    /// The resting position, taken when a movement begins and only meaningful while one is running.
    /// </summary>
    private System.Numerics.Vector2 m_home;

    /// <summary>The player's side: the kinds the task requires (riflemen when it names none).</summary>
    public void Set(IReadOnlyList<UnitRequiredInfo> required)
    {
        var roster = MyProfile.Instance.UnitMgrObj;
        // Entries without a unit ID are dropped. The fallback below keeps the list from being
        // empty, which would make the modulo further down divide by zero.
        var kinds = required.Select(r => r.UnitID).OfType<string>().ToList();
        if (kinds.Count == 0)
            kinds.Add("rifleman");
        for (int i = 0; i < attackers.Length; i++)
        {
            // The kinds repeat until the slots are full: with 2 kinds and 5 slots the indices run
            // 0, 1, 0, 1, 0.
            string id = kinds[i % kinds.Count];
            // The roster supplies the unit's picture name; without a roster or a matching entry,
            // the ID itself serves as the name.
            string picture = roster != null && roster.AllUnitList.TryGetValue(id, out var unit) ? unit.ImageName : id;
            LeaderUi.Picture(attackers[i], RequirementSlots.UnitFolder + picture);
        }
        CampaignUi.Show(hitFlash, false);
        CampaignUi.Show(secondHit, false);
    }

    public void Hit(bool second)
    {
        if (attackerGroup == null)
            return;
        // The home position is taken only at rest. Taken during a movement, it would be a shifted
        // position, and quick clicks would push the group further and further away.
        if (m_left <= 0)
            m_home = attackerGroup.rectTransform.anchoredPosition;
        // A click during a movement restarts it from the beginning instead of adding a second one.
        m_left = Length;
        CampaignUi.Show(hitFlash, true);
        CampaignUi.Show(secondHit, second);
    }

    private void OnFrame()
    {
        if (m_left <= 0 || attackerGroup == null)
            return;
        m_left -= Time.deltaTime;
        // Turns the time left into progress from 0 to 1. With 0.2625 left t is 0.25 and the offset
        // 30, at 0.175 it peaks at 60, and at 0.0875 it is back to 30. The clamp holds t at 1 when
        // the last frame runs past the end.
        float t = Math.Clamp(1 - m_left / Length, 0, 1);
        // Out and back: forward in the first half, home in the second.
        float offset = Lunge * (t < 0.5f ? t * 2 : (1 - t) * 2);
        // For a right-to-left language the movement is mirrored, so the same offset is applied
        // with the opposite sign.
        bool rightToLeft = frame.text.TextPic.IsRightToLeftLanguage(frame.text.LangaugesTextManager.Instance.SelectedLanguage);
        attackerGroup.rectTransform.anchoredPosition = m_home + new System.Numerics.Vector2(rightToLeft ? -offset : offset, 0);
        if (m_left <= 0)
        {
            // Puts the group exactly back on its home position, so no rounding remains for the
            // next click to take as home.
            attackerGroup.rectTransform.anchoredPosition = m_home;
            CampaignUi.Show(hitFlash, false);
            CampaignUi.Show(secondHit, false);
        }
    }
}

/// <summary>The sector completed popup: pays the sector's cash and skill points when it shows (once: the reward is
/// owed from the completion until then, also across a reload) and leads on.</summary>
public sealed class SectorCompletedPopup : BasePopup
{
    public Text? sectorCompletedTitleTxt;
    public Text? sectorCompletionTxt1;
    public Text? sectorCompletionTxt2;
    public Text? cashRewardTxt;
    public Text? skillPointsTxt;

    public SectorInfo? SectorInfoObj { get; set; }
    public bool MissionCompleted { get; set; }

    /// <summary>The side intro of a first completed mission; once it is recorded the special operations skip theirs.</summary>
    public const int MissionCompleteIntroStep = 241;

    private void OnShow()
    {
        // Queued without a sector (outside the callers' contract): the first one, shown only; it pays only if owed.
        SectorInfoObj ??= MissionSystemManager.Instance.MissionList.SelectMany(m => m.SubMissionList).SelectMany(s => s.SectorsList).FirstOrDefault();
        if (SectorInfoObj is not { } sector)
            return;
        CampaignUi.Write(sectorCompletedTitleTxt, CampaignUi.Format("custom_sector_completed_title", CampaignUi.Text(sector.ID)));
        CampaignUi.Write(sectorCompletionTxt1, CampaignUi.Format("custom_sector_completed_txt1", CampaignUi.Text(sector.ID)));
        CampaignUi.Write(sectorCompletionTxt2, MissionCompleted
            ? CampaignUi.Format("custom_mission_completed_txt", CampaignUi.Text(sector.ParentSubMission.ParentMission.ID)) : "");
        CampaignUi.Write(cashRewardTxt, "#CASH " + Utility.FormatNumber(sector.CashReward, 1));
        CampaignUi.Write(skillPointsTxt, "#SKILL " + sector.SkillPointsReward);
        // The result is not needed: the texts are shown either way, and cash and points move only
        // if the reward is still owed.
        Pay(sector);
    }

    /// <summary>Pays an owed sector reward once: cash with its source, skill points, then the server's collection.</summary>
    public static bool Pay(SectorInfo sector)
    {
        string source = CampaignRequests.SectorSource(sector.ID);
        // Removes the owed entry before paying, so showing the popup again for the same sector
        // pays nothing.
        if (!OwedRewards.Take(source))
            return false;
        var me = MyProfile.Instance;
        me.CurrencyBalance.AddCash(sector.CashReward, source);
        // The 0 is the XP: a sector pays only cash and skill points. The source is the one used
        // for the cash above, so both refer to the same reward.
        CampaignRequests.CollectReward(source, 0, sector.SkillPointsReward);
        me.AddSkillPoints(sector.SkillPointsReward);
        CustomAnalyticsEvent.LogEvent("sector_completed", new JsonObject
        {
            ["sector_id"] = sector.ID, ["submission_id"] = sector.ParentSubMission.ID, ["mission_id"] = sector.ParentSubMission.ParentMission.ID,
            ["cash_reward"] = sector.CashReward, ["skill_points_reward"] = sector.SkillPointsReward,
        }, true);
        return true;
    }

    public void ContinueBtnDelegate()
    {
        CloseDelegate();
        SoundController.Click();
        Navigate();
        TutorialHooks.AdvanceUnsaved(m_menuManager);
    }

    public void CloseBtnDelegate()
    {
        CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        Navigate();
    }

    /// <summary>
    /// Moves on only when the tasks screen is the current one, so the popup does not pull the
    /// player away from another screen. A finished sub-mission leads back; an unfinished one shows
    /// the tasks screen again for its remaining sectors.
    /// </summary>
    private void Navigate()
    {
        if (MissionCompleted || m_menuManager == null || SectorInfoObj is not { } sector)
            return;
        if (m_menuManager.CurrentScreen is not TasksScreenManager tasks)
            return;
        if (sector.ParentSubMission.IsCompleted)
            m_menuManager.GoToBackScreen();
        else
            m_menuManager.ShowScreen(tasks, false);
    }

    // A completed mission plays its side intro the first time; after that the popup goes back to the missions.
    private void OnHide()
    {
        if (MissionCompleted && m_menuManager != null)
        {
            // The recorded step decides: the first completed mission plays the intro, later ones
            // lead back. SpOpsScreenManager reads the same record to decide on its own intro.
            if (FTUEConfigManager.Instance.TriggeredSteps.Contains(MissionCompleteIntroStep))
            {
                if (m_menuManager.CurrentScreen is TasksScreenManager)
                    m_menuManager.GoToBackScreen();
            }
            else
                m_menuManager.ftueMgr?.TriggerFTUE(MissionCompleteIntroStep);
        }
        MissionCompleted = false;
        CampaignRewards.QueueNext(m_menuManager);
    }
}
