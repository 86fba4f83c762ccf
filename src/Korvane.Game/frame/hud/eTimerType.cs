namespace Korvane.Game.frame.hud;

/// <summary>The kind of a running base timer. The member names are also keys of saved values and of the
/// timer-queue screen's rows, so they must not be renamed.</summary>
public enum eTimerType
{
    None,
    UnitHealing,
    FacilityUpgradeTimer,
    UnitUpgradeTimer,
    DefenseUpgradeTimer,
    DefenseRepairing,
}
