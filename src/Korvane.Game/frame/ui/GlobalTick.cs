using System.Collections;
using System.Diagnostics;
using Korvane.Engine.Scene;
using Korvane.Game.backend.connection;
using Korvane.Game.Platform;
using Korvane.Game.campaign;
using Korvane.Game.frame.text;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Game.store;

namespace Korvane.Game.frame.ui;

/// <summary>
/// The game scene's global tick, on the menu manager's object (so it runs until the scene ends or the menu manager
/// is deactivated): finished jobs, unit bonuses, the maintenance break, the durable-queue backlog, online time
/// and the war-deal countdown.
/// </summary>
public sealed class GlobalTick : Component
{
    public int MAX_DURABLE_QUEUE = 10;
    public long warDealTimer = 10;

    private const float TickSeconds = 0.1f;
    // Waits are immutable, so one serves every run.
    private static readonly WaitForSeconds s_tickWait = new(TickSeconds);
    private MenuManager m_menu = null!;
    private Routine? m_tick;
    private bool m_attackBooster;
    private bool m_defenseBooster;
    private bool m_healthBooster;
    private float m_second;


    /// <summary>Starts the tick; the menu manager's entry steps call it once per load of the game scene.</summary>
    public void Begin(MenuManager menu)
    {
        m_menu = menu;
        StopRoutine(m_tick);
        m_tick = StartRoutine(Run());
    }

    /// <summary>The game scene's one clock: every 0.1 s it completes finished jobs, recomputes the unit bonuses when
    /// their sources change and watches for maintenance and a backlog of durable requests; once a second it reports
    /// online time and counts the war-deal timer down. Nothing here allocates per run.</summary>
    private IEnumerator Run()
    {
        ReadBoosters(out m_attackBooster, out m_defenseBooster, out m_healthBooster);
        m_second = 0f;
        bool first = true;
        while (true)
        {
            if (!first)
            {
                OncePerSecond();
                CheckMaintenance();
                CheckDurableQueue();
            }
            first = false;
            if (!gameObject.activeInHierarchy)
                yield break;
            CheckFacilities();
            CheckUnitUpgrades();
            CheckHealing();
            CheckUnitBonuses();
            yield return s_tickWait;
        }
    }

    private void OncePerSecond()
    {
        m_second += TickSeconds;
        if (m_second < 1f)
            return;
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.BeOnline, 1, true);
        m_menu.bottomPanelMgr?.UpdateGoalsIndicator();
        m_menu.CheckNewDay();
        if (warDealTimer > 0)
            warDealTimer--;
        m_second = 0f;
    }

    private static void CheckMaintenance()
    {
        var blocker = TopBlockerPopup.Instance;
        if (GSManager.Instance?.IsMaintenanceBreak != true || blocker == null || blocker.IsVisible)
            return;
        var table = LangaugesTextManager.Instance;
        blocker.Show(table.GetTextById("maintenance_break_title"), table.GetTextById("maintenance_break_info_txt"));
    }

    private void CheckDurableQueue()
    {
        var backend = GamePlatform.Backend;
        if (backend == null || m_menu.IsConnectingStatusShown)
            return;
        int count = backend.PendingDurableCount;
        if (count < MAX_DURABLE_QUEUE)
            return;
        Debug.WriteLine("DurableQueueCount " + count);
        m_menu.ShowPoorConnectingStatus();
    }

    private void CheckFacilities()
    {
        var props = MyProfile.Instance.PropertiesMgrObj;
        var facility = props?.CheckConstructAndUpgradeCompleted();
        if (facility == null)
            return;
        Debug.WriteLine("GlobalTimer " + facility.PropertyID);
        CustomLocalNotification.CancelNotification(facility.CurrentLevel == 1
            ? eLocalNotifcationType.FacilityConstructCompleted
            : eLocalNotifcationType.FacilityUpgradeCompleted, facility.IndexOfList + 20);
        if (!FTUEConfigManager.Instance.IsFTUECompleted)
        {
            m_menu.CurrentPopup?.CloseDelegate();
            m_menu.ftueMgr?.NextFTUEStep();
            FTUEConfigManager.Instance.SaveFTUEPrimaryStep();
        }
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.UpgradeFacility, 1, true);
        m_menu.bottomPanelMgr?.UpdateGoalsIndicator();
    }

    /// <summary>Applies at most one due unit upgrade per run and refreshes what depends on it.</summary>
    private void CheckUnitUpgrades()
    {
        var units = MyProfile.Instance.UnitMgrObj;
        if (units?.CheckUpgradeCompleted() == null)
            return;
        units.UpdateUpkeep();
        // An upgraded unit changes the power and the population the top bar shows.
        MyProfile.Instance.RecomputePower();
        PlayerValues.Population.Raise();
        NotificationSystem.Instance.AddNotification();
        m_menu.bottomPanelMgr?.UpdateNotificationsIndicator();
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.UpgradeUnit, 1, true);
        m_menu.bottomPanelMgr?.UpdateGoalsIndicator();
    }

    /// <summary>Completes a healing run whose time is used up, once.</summary>
    private void CheckHealing()
    {
        var me = MyProfile.Instance;
        var hospital = me.PropertiesMgrObj?.HospitalObj;
        if (hospital is not { IsHealingActive: true } || hospital.TimeRemaining > 0)
            return;
        hospital.CompleteForLocalPlayer(me);
        if (m_menu.CurrentScreen is { } screen && screen == m_menu.screenList.homeScr)
            screen.UpdateScreen();
    }

    /// <summary>Recomputes the unit bonuses only when a booster, a drill or a mercenary contract changed.</summary>
    private void CheckUnitBonuses()
    {
        var me = MyProfile.Instance;
        ReadBoosters(out bool attack, out bool defense, out bool health);
        bool changed = false;
        if (attack != m_attackBooster || defense != m_defenseBooster || health != m_healthBooster)
        {
            (m_attackBooster, m_defenseBooster, m_healthBooster) = (attack, defense, health);
            changed = true;
        }
        var drills = me.MilitaryDrillsMgrObj;
        var mercs = me.MercenariesMgrObj;
        if (drills?.CheckDepletePercentage() == true)
            changed = true;
        else if (mercs?.CheckContractExpire() == true)
            changed = true;
        if (!changed)
            return;
        if (me.UnitMgrObj is { } units && me.CaptainsMgrObj is { } captains && mercs != null && drills != null && me.StatsObj is { } stats)
            units.SetupInfluencingPercetage(captains, mercs, stats.AttackBonus, stats.DefenseBonus, stats.HealthBonus, drills, me.BoostersMgrObj);
        MyProfile.Instance.RecomputePower();
        m_menu.screenList.homeScr?.bannersPanel?.UpdatePanel();
    }

    private static void ReadBoosters(out bool attack, out bool defense, out bool health)
    {
        var list = MyProfile.Instance.BoostersMgrObj?.BoosterList;
        attack = IsActive(list, eBoosterType.IncreaseAttack);
        defense = IsActive(list, eBoosterType.IncreaseDefense);
        health = IsActive(list, eBoosterType.IncreaseHealth);
    }

    private static bool IsActive(IReadOnlyDictionary<eBoosterType, BoosterInfo>? list, eBoosterType type) =>
        list != null && list.TryGetValue(type, out var booster) && booster.IsActive;
}
