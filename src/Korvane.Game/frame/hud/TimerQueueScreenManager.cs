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

    public GameObject? contentList;
    public TimerQueuePanel? rowTemplate;

    private readonly Dictionary<string, TimerQueuePanel> m_timerList = [];
    private TimerQueuePanel? m_healingTimer;
    private TimerQueuePanel? m_facilityUpgradeTimer;

    /// <summary>The rows by key, in the order they were created.</summary>
    public IReadOnlyDictionary<string, TimerQueuePanel> TimerList => m_timerList;

    // Runs after the screen family's show steps (base first), so the rows refresh on every showing.
    private void OnShow() => CheckTimerQueue();

    /// <summary>Builds or refreshes the rows. Only the facility timer runs in the base so far; the healing, unit,
    /// defense-upgrade and repair rows join once those timers exist.</summary>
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
