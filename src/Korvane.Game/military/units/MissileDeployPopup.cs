namespace Korvane.Game.military;

/// <summary>
/// Buys, sells and upgrades missile kinds: the unit popup's twin without defense, loot capacity or tooltips.
/// Missiles fill the barracks like other units and share the one running upgrade with the army, navy and airforce.
/// The popup stays open after a purchase; an opener's callback runs once after a purchase paid at once.
/// </summary>
public class MissileDeployPopup : UnitPopupBase
{
    protected override string EventPrefix => "missile";

    protected override void ShowStats(bool withBonus)
    {
        var u = m_unitInfo!;
        var row = u.CurrentLevelObj;
        Stat(attackVal, row.AttackStat, u.AttackBonus, withBonus);
        Stat(healthVal, row.HealthStat, u.HealthBonus, withBonus);
    }

    protected override void PaidAtOnce(Action pay)
    {
        m_deployWSE?.StartEffect();
        pay();
        var callback = m_deployCallback;
        m_deployCallback = null;
        callback?.Invoke();
    }

    protected override void AfterChange()
    {
        m_parentPanel?.UpdatePanel();
        m_unitsScrMgr?.UpdateInfo();
    }

    /// <summary>"missile_upgrade" names the level the missile leaves.</summary>
    protected override int UpgradeEventLevel(UnitInfo u) => u.CurrentLevel;

    protected override void OfferInstantFinish(UnitInfo running)
    {
        var kept = m_deployCallback;
        base.OfferInstantFinish(running);
        m_deployCallback = kept;
    }
}
