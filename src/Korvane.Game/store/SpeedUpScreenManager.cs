using Korvane.Game.frame.hud;
using Korvane.Game.frame.ui;
using Korvane.Game.military;
using Korvane.Game.player.@base;

namespace Korvane.Game.store;

/// <summary>A screen of the game; it shows its title until its feature fills it.</summary>
public class SpeedUpScreenManager : BaseScreen
{
    /// <summary>The timer to speed up and its target, set by the caller before the screen shows.</summary>
    public eTimerType TimerTypeObj { get; set; }
    public FacilityPropertyInfo? FacilityInfoObj { get; set; }
    public UnitInfo? UnitInfoObj { get; set; }
}
