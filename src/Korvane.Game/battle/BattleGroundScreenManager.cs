using Korvane.Game.frame.ui;

namespace Korvane.Game.battle;

/// <summary>A screen of the game; it shows its title until its feature fills it.</summary>
public class BattleGroundScreenManager : BaseScreen
{
    /// <summary>When set, the battle-log tab fetches new entries the next time it is shown (set after an attack).</summary>
    public bool LoadBattleLog;
}
