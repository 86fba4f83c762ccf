namespace Korvane.Game.player;

/// <summary>The cap a refused purchase would pass: income properties and defenses by the headquarters, units by
/// the barracks.</summary>
public enum eLimitType
{
    Property = 0,
    Unit = 1,
    Defense = 2,
}
