using Korvane.Engine.Scene;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.frame.hud;

/// <summary>
/// The timer-queue screen: one row per kind of running base timer. Rows are made from the template when first
/// needed, kept for the life of the screen and hidden while their kind has nothing running.
/// </summary>
public class TimerQueueScreenManager : BaseScreen
{
    public const string HealingTimerKey = "HealingTimer";
    public const string FacilityUpgradeTimerKey = "FacilityUpgradeTimer";
    public const string UnitUpgradeTimerKey = "UnitUpgradeTimer";
    public const string DefenseUpgradeTimerKey = "DefenseUpgradeTimer";

    public GameObject? contentList;
    public TimerQueuePanel? rowTemplate;
    /// <summary>The line that says no timer runs, shown while no row is.</summary>
    public GameObject? emptyTxtObj;

    private readonly Dictionary<string, TimerQueuePanel> m_timerList = [];
    private TimerQueuePanel? m_healingTimer;
    private TimerQueuePanel? m_facilityUpgradeTimer;
    private TimerQueuePanel? m_unitUpgradeTimer;
    private TimerQueuePanel? m_defenseUpgradeTimer;

    /// <summary>The rows by key, in the order they were created.</summary>
    public IReadOnlyDictionary<string, TimerQueuePanel> TimerList => m_timerList;

    // Runs after the screen family's show steps (base first), so the rows refresh on every showing.
    private void OnShow()
    {
        CheckTimerQueue();
        ShowEmptyLine();
    }

    // A row hides itself when its timer ends.
    private void OnFrame() => ShowEmptyLine();

    private void ShowEmptyLine()
    {
        if (emptyTxtObj == null)
            return;
        bool any = false;
        foreach (var row in m_timerList.Values)
            any |= row.gameObject.activeSelf;
        if (emptyTxtObj.activeSelf == any)
            emptyTxtObj.SetActive(!any);
    }

    /// <summary>Builds or refreshes the rows: the facility build or upgrade, the unit upgrade, the defense upgrade
    /// and one repair row per defense kind. The healing row joins once the hospital's run is shown here.</summary>
    public void CheckTimerQueue()
    {
        m_healingTimer ??= Row(HealingTimerKey);
        if (m_healingTimer != null)
        {
            bool healing = MyProfile.Instance.PropertiesMgrObj?.HospitalObj?.IsHealingActive == true;
            m_healingTimer.TimerTypeObj = healing ? eTimerType.UnitHealing : eTimerType.None;
            m_healingTimer.BaseScreenObj = this;
            m_healingTimer.UpdatePanel();
        }
        m_facilityUpgradeTimer ??= Row(FacilityUpgradeTimerKey);
        if (m_facilityUpgradeTimer == null)
            return;
        var facility = MyProfile.Instance.PropertiesMgrObj?.AnyFacilityUpgrading;
        m_facilityUpgradeTimer.TimerTypeObj = facility != null ? eTimerType.FacilityUpgradeTimer : eTimerType.None;
        m_facilityUpgradeTimer.FacilityInfoObj = facility;
        m_facilityUpgradeTimer.BaseScreenObj = this;
        m_facilityUpgradeTimer.UpdatePanel();

        var roster = MyProfile.Instance.UnitMgrObj;
        m_unitUpgradeTimer ??= Row(UnitUpgradeTimerKey);
        Set(m_unitUpgradeTimer, roster?.AnyUnitUpgrading, eTimerType.UnitUpgradeTimer);
        m_defenseUpgradeTimer ??= Row(DefenseUpgradeTimerKey);
        Set(m_defenseUpgradeTimer, roster?.AnyDefenseUpgrading, eTimerType.DefenseUpgradeTimer);
        if (roster == null)
            return;
        foreach (var unit in roster.UnitList)
        {
            if (unit.UnitCommandType != military.eUnitCommandType.Defense)
                continue;
            Set(Row(unit.ID), unit.OwnedQty > 0 && unit.RepairRemainingTime > 0 ? unit : null, eTimerType.DefenseRepairing);
        }
    }

    private void Set(TimerQueuePanel? row, military.UnitInfo? unit, eTimerType type)
    {
        if (row == null)
            return;
        row.TimerTypeObj = unit != null ? type : eTimerType.None;
        row.UnitInfoObj = unit;
        row.BaseScreenObj = this;
        row.UpdatePanel();
    }

    private TimerQueuePanel? Row(string key)
    {
        if (m_timerList.TryGetValue(key, out var row))
            return row;
        if (rowTemplate == null || contentList == null)
            return null;
        row = GameObject.Instantiate(rowTemplate, contentList);
        row.gameObject.name = key;
        m_timerList[key] = row;
        return row;
    }
}
