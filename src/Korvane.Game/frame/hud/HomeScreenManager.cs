/*
 * Drives the home screen from the player's data in two passes: UpdateScreen fills the timer row,
 * its count and the hospital line, and OnShow then runs TimeBasedInfoUpdate for the lines that
 * depend on level or time. A status countdown that ends calls TimeBasedInfoUpdate again, so a line
 * moves to its next state while the screen stays open. The button handlers share Open, which shows
 * the target screen and, for some of them, advances the tutorial. HomeScreenBuilder assigns the
 * widget fields, and the code checks them for null before use.
 */
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.military;
using Korvane.Game.player;

namespace Korvane.Game.frame.hud;

/// <summary>
/// The home screen: the first running base timer with the count of the others (opening the timer queue), the state
/// lines of the hospital, bank, special operations, assignments, drills and daily reward, the banners, and the
/// buttons to the feature screens. After the tutorial it also brings up the rate-us popup and the skill-point reminder.
/// </summary>
public class HomeScreenManager : BaseScreen
{
    /// <summary>
    /// 1 asks for the popup at the next showing of the home; OnShow puts it back to 0 once the
    /// popup is queued.
    /// </summary>
    public const string ShowRateUsKey = "ShowRateUs";
    /// <summary>
    /// The player's level at the moment the rate-us popup was last queued.
    /// </summary>
    public const string LastRateUsLevelKey = "LastRateUsPopupShownPlayerLevel";
    /// <summary>
    /// Despite its name this holds a number of skill points, not of reminders: the unspent points
    /// at which the next reminder appears.
    /// </summary>
    public const string SkillPointsCalloutKey = "SkillPointsUpgradeCalloutCount";

    public TimerQueuePanel? timerPanel;
    public Text? queueCountTxt;
    public Text? hospitalStatusTxt;
    public Text? bankStatusTxt;
    public Text? militaryDrillStatusTxt;
    public Text? dailyRewardStatusTxt;
    public GameObject? spOpsObj;
    public GameObject? assignmentObj;
    public GameObject? militaryDrillObj;
    /// <summary>
    /// A countdown and the text it writes to; SetStatus uses the same text for lines without a
    /// countdown.
    /// </summary>
    public CountDownTimer? spOpsStatusTxt;
    public CountDownTimer? assignmentStatusTxt;
    public HomeBannersPanel? bannersPanel;
    public store.ItemsReceivedFeedbackPanel? itemsReceivedFeedbackPanel;
    public BasePopup? likeGamePopup;
    public BasePopup? warDealsPopup;

    /// <summary>
    /// 0 means not read yet, and OnShow tries again as long as it is 0.
    /// </summary>
    private int m_assignmentUnlockLevel;
    /// <summary>
    /// Only a starting value: OnShow loads the stored threshold over it before comparing.
    /// </summary>
    private int m_skillPointsUpgradeCalloutCount = 20;

    /// <summary>The level from which captains' assignments open.</summary>
    public int AssignmentUnlockLevel => m_assignmentUnlockLevel;

    private void OnCreate()
    {
        // The scene may be built before the tuning table arrives; it is read again when the screen first shows.
        ReadAssignmentUnlockLevel();
    }

    // The base step already ran UpdateScreen.
    private void OnShow()
    {
        // The tab is marked without raising its change event, so coming home by another way than
        // the tab does not run a handler such as BottomPanelManager.HomeToggleDelegate, with its
        // tab sound.
        if (m_menuManager?.bottomPanelMgr?.homeToggle is { isOn: false } home)
            home.SetIsOnWithoutNotify(true);
        // Must come before TimeBasedInfoUpdate: with the level still 0, its comparison would show
        // assignments as open to a player of any level.
        if (m_assignmentUnlockLevel == 0)
            ReadAssignmentUnlockLevel();
        TimeBasedInfoUpdate();
        // An unbuilt bank takes no cash either, but it is not full: the line says to build it.
        bool bankBuilt = MyProfile.Instance.PropertiesMgrObj?.BankLimit > 0;
        // With no properties manager the limit is null, and null > 0 is false, so that case also
        // reads as not built. The build hint is tested first because an unbuilt bank could
        // otherwise pass for a full one.
        TextPic.Write(bankStatusTxt, Text(!bankBuilt ? "home_bank_locked_txt"
            : BankSystem.Instance.AmountDiffWithMaxLimit <= 0 ? "home_bank_limit_reached_txt" : "home_bank_deposit_txt"));
        // Pairs with OnHide, which switches the panel off again.
        m_menuManager?.questQuickPanelMgr?.gameObject.SetActive(true);
        if (!FTUEConfigManager.Instance.IsFTUECompleted)
            return;
        // The rate-us popup goes before the skill-point reminder, and the return keeps both from
        // coming up at one showing. If the popup is not built, the request stays stored and the
        // reminder gets its turn.
        if (ServerPlayerPref.GetInt(ShowRateUsKey, 0) == 1 && likeGamePopup != null)
        {
            m_menuManager?.ShowPopupInQueue(likeGamePopup);
            ServerPlayerPref.SetInt(ShowRateUsKey, 0);
            ServerPlayerPref.SetInt(LastRateUsLevelKey, PlayerLevelManager.Instance.CurrentPlayerLevel);
            return;
        }
        // Read again at each showing, which is how the doubled value stored below takes effect.
        m_skillPointsUpgradeCalloutCount = ServerPlayerPref.GetInt(SkillPointsCalloutKey, 20);
        int points = MyProfile.Instance.SkillPoints;
        // The threshold doubles with each reminder, whatever the player answers. With 25 points
        // the first reminder comes at 20 and stores 40, so the next waits for 40 points. With 100
        // points three showings in a row remind, at 20, 40 and 80, and then 160 is stored. Without
        // a confirm popup nothing is stored, so the reminder is not used up.
        if (points >= m_skillPointsUpgradeCalloutCount && ConfirmPopup.Instance is { } confirm)
        {
            ServerPlayerPref.SetInt(SkillPointsCalloutKey, m_skillPointsUpgradeCalloutCount * 2);
            confirm.Show(Text("skill_points_txt"), Format(Text("custom_skill_points_available_txt"), points), "",
                ConfirmPopup.eConfirmPopupType.GOTO, answer =>
                {
                    // Runs when the player answers, so the profile screen is looked up at that
                    // moment. The section is chosen before the screen is shown, so that it is
                    // already set when the profile opens.
                    if (answer != ConfirmPopup.eConfirmPopupCallback.GOTO || m_menuManager?.screenList.playerProfileScr is not { } profile)
                        return;
                    profile.PlayerProfileSectionObj = PlayerProfileScreenManager.ePlayerProfileSection.Skills;
                    m_menuManager.ShowScreen(profile, true);
                });
        }
    }

    private void OnHide()
    {
        m_menuManager?.questQuickPanelMgr?.gameObject.SetActive(false);
        itemsReceivedFeedbackPanel?.Dectivate();
    }

    /// <summary>The timer row, the count of further timers and the hospital line.</summary>
    public override void UpdateScreen()
    {
        // Reset first, because CheckTimerQueueAndCount sets the type only when it finds a running
        // timer; without this the row would keep the type of one that has ended.
        if (timerPanel != null)
        {
            timerPanel.TimerTypeObj = eTimerType.None;
            timerPanel.BaseScreenObj = this;
        }
        // Has to run before the row's UpdatePanel, as it hands the row the timer to show.
        int n = CheckTimerQueueAndCount();
        timerPanel?.UpdatePanel();
        // n leaves out the timer in the row: -1 means none runs and 0 means only that one, and
        // both blank the text. With three running, the format receives "+" and 2.
        TextPic.Write(queueCountTxt, n <= 0 ? "" : Format(Text("custom_timer_queue_count_txt"), "+", n));
        var me = MyProfile.Instance;
        // Healing wins over injured: while a healing runs the line reports it, even if other units
        // still wait. Missing managers count as no healing and no injuries.
        bool healing = me.PropertiesMgrObj?.HospitalObj?.IsHealingActive == true;
        bool injured = me.UnitMgrObj?.UnitList.Any(u => u.InjuredQty > 0) ?? false;
        TextPic.Write(hospitalStatusTxt, Text(healing ? "home_hospital_healing_inprogress_txt"
            : injured ? "home_hospital_awaiting_healing_txt" : "no_units_injured_txt"));
    }

    /// <summary>Picks the row's timer in priority order and returns the number of running timers minus one; the
    /// rewarded-ad speed-up marks of kinds that no longer run are deleted.</summary>
    public int CheckTimerQueueAndCount()
    {
        var me = MyProfile.Instance;
        int count = 0;
        // Counts each running timer but passes only the first to the row, so the order of the
        // checks below is the priority. The count goes up even when there is no row.
        void Found(eTimerType type, Korvane.Game.player.@base.FacilityPropertyInfo? facility, UnitInfo? unit)
        {
            if (count++ > 0 || timerPanel == null)
                return;
            timerPanel.TimerTypeObj = type;
            timerPanel.FacilityInfoObj = facility;
            timerPanel.UnitInfoObj = unit;
        }
        // Healing and the three kinds of upgrade add at most one each, while repairs add one per
        // unit. A healing and two repairs show the healing and return 2.
        if (me.PropertiesMgrObj?.HospitalObj is { IsHealingActive: true })
            Found(eTimerType.UnitHealing, null, null);
        else
            DeleteMark(nameof(eTimerType.UnitHealing));
        if (me.PropertiesMgrObj?.AnyFacilityUpgrading is { } facility)
            Found(eTimerType.FacilityUpgradeTimer, facility, null);
        else
            DeleteMark(nameof(eTimerType.FacilityUpgradeTimer));
        var units = me.UnitMgrObj;
        if (units?.AnyUnitUpgrading is { } upgrading)
            Found(eTimerType.UnitUpgradeTimer, null, upgrading);
        else
            DeleteMark(nameof(eTimerType.UnitUpgradeTimer));
        if (units?.AnyDefenseUpgrading is { } defense)
            Found(eTimerType.DefenseUpgradeTimer, null, defense);
        else
            DeleteMark(nameof(eTimerType.DefenseUpgradeTimer));
        if (units != null)
            foreach (var unit in units.UnitList)
            {
                // Only owned defense units are looked at; the marks of the units skipped here are
                // left alone.
                if (unit.UnitCommandType != eUnitCommandType.Defense || unit.OwnedQty <= 0)
                    continue;
                if (unit.RepairRemainingTime > 0)
                    Found(eTimerType.DefenseRepairing, null, unit);
                else
                    DeleteMark(nameof(eTimerType.DefenseRepairing) + unit.ID);
            }
        return count - 1;
    }

    /// <summary>The special-operations, assignments, drills and daily-reward lines.</summary>
    public void TimeBasedInfoUpdate()
    {
        int level = PlayerLevelManager.Instance.CurrentPlayerLevel;
        // Special operations open with the completion of the mission the first one names: the line names that
        // mission until then, then a running attack, a ready operation or the shortest cool-down.
        var ops = SpOpsManager.Instance;
        // Null when the list is empty; the pattern tests below then take the locked branch.
        var firstOps = ops.SpOpsList.FirstOrDefault();
        SetInteractable(spOpsObj, firstOps is { IsUnlocked: true });
        if (firstOps is not { IsUnlocked: true })
            SetStatus(spOpsStatusTxt, Format(Text("custom_sp_ops_unlock_txt"), Text(firstOps?.MissionIdToUnlockOnCompletion ?? "")));
        else if (ops.GetActiveSpOps() is { } active)
            CountDown(spOpsStatusTxt, active.TimeRemaining, "custom_sp_ops_inprogress_txt");
        else if (ops.GetCurrentAvailableSpOps() != null)
            SetStatus(spOpsStatusTxt, Text("home_ready_to_engage_txt"));
        else if (ops.GetNextAvailableSpOps() is { } next)
            CountDown(spOpsStatusTxt, next.NextOpsWaitTime, "custom_next_ops_time_txt");

        // The unlock level itself is enough: with 10 as the level, a player at 10 gets the status
        // and one at 9 the unlock text.
        bool assignmentsOpen = level >= m_assignmentUnlockLevel;
        SetInteractable(assignmentObj, assignmentsOpen);
        if (assignmentsOpen)
            AssignmentStatus();
        else
            SetStatus(assignmentStatusTxt, Format(Text("custom_unlock_at_player_level"), m_assignmentUnlockLevel));

        // Missing drill data gives level 0, which shows the drills as open.
        int drillLevel = MyProfile.Instance.MilitaryDrillsMgrObj?.MilitaryDrillList
            .GetValueOrDefault(eMilitaryDrillType.army)?.UnlockPlayerLevel ?? 0;
        bool drillsOpen = level >= drillLevel;
        SetInteractable(militaryDrillObj, drillsOpen);
        TextPic.Write(militaryDrillStatusTxt, drillsOpen ? Text("home_military_drill_info_txt") : Format(Text("custom_unlock_at_player_level"), drillLevel));

        TextPic.Write(dailyRewardStatusTxt, Text(DailyRewardSystem.Instance.IsRewardAvaibleToCollect
            ? "home_daily_reward_available_txt" : "home_daily_reward_not_available_txt"));
    }

    /// <summary>The open assignments line: a running attempt's time left, else that an owned captain can engage now,
    /// else the shortest wait before a captain's next assignment. With no captain owned, engaging is what is left to
    /// do (the screen offers the captains to recruit).</summary>
    private void AssignmentStatus()
    {
        var captains = MyProfile.Instance.CaptainsMgrObj;
        // An attempt may still be reported as active with no time left, for example when its
        // countdown has just ended; it then falls through to the cases below instead of starting
        // an empty countdown.
        if (captains?.GetActiveAssignmentCaptainInfo is { } active && active.TimeRemaining > 0)
        {
            CountDown(assignmentStatusTxt, active.TimeRemaining, "custom_assignment_inprogress_txt");
            return;
        }
        // The wait is shown only if no captain is available now and one has time left to wait.
        // With no captain manager the second test fails, and the line says ready.
        if (captains?.GetCurrentAvailableAssignmentCaptainInfo == null
            && captains?.GetNextAvailableAssignmentCaptainInfo is { } next && next.NextAssignmentWaitTime > 0)
        {
            CountDown(assignmentStatusTxt, next.NextAssignmentWaitTime, "custom_next_assignment_time_txt");
            return;
        }
        SetStatus(assignmentStatusTxt, Text("home_ready_to_engage_txt"));
    }

    /// <summary>A status line counting down through its format text; its end runs the status lines again.</summary>
    private void CountDown(CountDownTimer? timer, long seconds, string formatId)
    {
        if (timer == null)
            return;
        // Set before the time, so the listener is in place when the countdown starts. Its end
        // picks the line's state afresh, for example from a running operation to the next
        // cool-down.
        timer.AddListner(TimeUpCallback, true);
        timer.SetTime(seconds, Text(formatId));
    }

    /// <summary>The listener of both status countdowns.</summary>
    public void TimeUpCallback() => TimeBasedInfoUpdate();

    // ---------------------------------------------------------------- navigation

    public void StoreDelegate()
    {
        // The section is picked only if the shop really opened. This button leads to the shop's
        // goods, whereas the bottom bar's items tab switches the same screen to the owned items.
        var shop = Open(m_menuManager?.screenList.shopScr, false);
        if (shop?.shopToggle != null)
            shop.shopToggle.isOn = true;
    }

    /// <summary>
    /// The second argument of Open tells whether a tap on this button also moves an unfinished
    /// tutorial on. Passing true for a button that is not a tutorial step would skip a step.
    /// </summary>
    public void MissionDelegate() => Open(m_menuManager?.screenList.missionScr, true);
    public void AssignmentsDelegate() => Open(m_menuManager?.screenList.assignmentsScrMgr, false);
    public void SpecOpsDelegate() => Open(m_menuManager?.screenList.spOpsScr, true);
    public void PvPDelegate() => Open(m_menuManager?.screenList.battleGroundScr, true);
    public void PropertiesDelegate() => Open(m_menuManager?.screenList.propertiesScr, true);
    public void BankDelegate() => Open(m_menuManager?.screenList.bankScr, false);

    public void HospitalDelegate() => Open(m_menuManager?.screenList.hospitalScr, false);

    public void MilitaryDrillsDelegate() => Open(m_menuManager?.screenList.militaryDrillsScr, false);
    public void DailyRewardsDelegate() => Open(m_menuManager?.screenList.rewardsScr, false);
    public void LeaderboardDelegate() => Open(m_menuManager?.screenList.leaderboardScrMgr, false);
    public void LeadersDelegate() => Open(m_menuManager?.screenList.leadersScr, true);
    public void UnitsDelegate() => Open(m_menuManager?.screenList.unitsScr, true);
    public void TimerQueueDelegate() => Open(m_menuManager?.screenList.timerQueueScr, false);
    public void MenuDelegate() => Open(m_menuManager?.screenList.menuScrMgr, false);
    public void BoostersDelegate() => Open(m_menuManager?.screenList.boostersScrMgr, false);
    public void MercenariesDelegate() => Open(m_menuManager?.screenList.mercenariesScr, false);
    public void AllianceChatDelegate() => Open(m_menuManager?.screenList.chatScr, false);

    /// <summary>
    /// Queues a popup over the home instead of changing screens, so it does not go through Open.
    /// </summary>
    public void WarDealsDelegate()
    {
        SoundController.Click();
        if (warDealsPopup != null)
            m_menuManager?.ShowPopupInQueue(warDealsPopup);
    }

    /// <summary>
    /// Returns the shown screen in its own type, so a caller can go on to set it up, or null if
    /// nothing was opened. The click sounds in both cases.
    /// </summary>
    private T? Open<T>(T? screen, bool tutorial) where T : BaseScreen
    {
        SoundController.Click();
        if (screen == null || m_menuManager == null)
            return null;
        m_menuManager.ShowScreen(screen, true);
        // Reached only after the screen was shown, so a tap that opens nothing does not use up a
        // tutorial step. The step is advanced first and saved after.
        if (tutorial && !FTUEConfigManager.Instance.IsFTUECompleted)
        {
            m_menuManager.ftueMgr?.NextFTUEStep();
            FTUEConfigManager.Instance.SaveFTUEPrimaryStep();
        }
        return screen;
    }

    // ---------------------------------------------------------------- helpers

    private void ReadAssignmentUnlockLevel()
    {
        // A missing key leaves the level as it is, at 0 on the first try, which lets OnShow read
        // it later.
        if (GameConfigDataManager.Instance.ConfigDataList.ContainsKey("assignment_unlock_level"))
            m_assignmentUnlockLevel = GameConfigDataManager.Instance.GetInt("assignment_unlock_level");
    }

    /// <summary>
    /// Shows a fixed text on a line that may have been counting down. The time is zeroed before the
    /// text is written, since the countdown writes to the same text and could replace it.
    /// </summary>
    private void SetStatus(CountDownTimer? timer, string text)
    {
        if (timer == null)
            return;
        timer.SetTime(0);
        TextPic.Write(timer.timerTxt, text);
    }

    /// <summary>The feature's button follows the lock; the locked look (dimmed images) is cleared when open.</summary>
    private static void SetInteractable(GameObject? group, bool open)
    {
        if (group == null)
            return;
        // Button, background and thumbnail are handled separately, so a group that lacks one of
        // them still gets the rest of the look.
        if (group.GetComponent<Button>() is { } button)
            button.interactable = open;
        // Tints the thumbnail only: white leaves a picture's colors unchanged, 0.55 darkens it to
        // about half. The background takes a theme color instead.
        var look = open ? Engine.Core.Color.white : new Engine.Core.Color(0.55f, 0.55f, 0.55f, 1f);
        if (group.GetComponent<Image>() is { } image)
            image.color = open ? Theme.PanelLight : Theme.Panel;
        if (group.FindDeep("thumbnail")?.GetComponent<Image>() is { } thumbnail)
            thumbnail.color = look;
    }

    private static void DeleteMark(string key)
    {
        // Called on each refresh for kinds that are not running, so the check limits deletes to
        // marks that exist.
        if (ServerPlayerPref.HasKey(key))
            ServerPlayerPref.DeleteKey(key);
    }

    private static string Text(string id) => LangaugesTextManager.Instance.GetTextById(id);

    /// <summary>
    /// The invariant culture keeps numbers in the same form whatever the device's region.
    /// </summary>
    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

}
