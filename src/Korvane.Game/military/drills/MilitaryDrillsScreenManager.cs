using Korvane.Game.frame.ui;

namespace Korvane.Game.military;

/// <summary>A screen of the game; it shows its title until its feature fills it.</summary>
public class MilitaryDrillsScreenManager : BaseScreen
{
}
