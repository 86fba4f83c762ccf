using Korvane.Game.frame.ui;

namespace Korvane.Game.store;

/// <summary>A screen of the game; it shows its title until its feature fills it.</summary>
public class BoostersScreenManager : BaseScreen
{
}
