namespace Korvane.Rules.Battle;

/// <summary>What a unit kind is; the key of mercenary bonuses and of the matchup table (numbered as the game's).</summary>
public enum UnitType
{
    None = 0,
    Infantry = 1,
    Tactical = 2,
    ArmoredVehicle = 3,
    Artillary = 4,
    Defense = 5,
}

/// <summary>The command a unit kind belongs to: the configuration list it came from.</summary>
public enum UnitCommand
{
    Army = 0,
    Navy = 1,
    Airforce = 2,
    Missiles = 3,
    Defense = 4,
}

public enum UnitSpeed
{
    VeryFast = 0,
    Fast = 1,
    Normal = 2,
    Slow = 3,
    VerySlow = 4,
}

/// <summary>
/// One unit kind of one side as a battle takes it: the kind, how many fight, one unit's stats at its level (the
/// health of one unit now, lower than the level's for a damaged defense) and the bonus percents of every source,
/// already added up. The client builds it from its roster, the server from the roster and bonuses it holds.
/// </summary>
public readonly record struct BattleKind(string Id, UnitType Type, UnitCommand Command, UnitSpeed Speed, int Qty,
    float AttackStat, float DefenseStat, float HealthStat, float Health,
    float AttackBonusPercent = 0, float DefenseBonusPercent = 0, float HealthBonusPercent = 0)
{
    /// <summary>The largest stat (attack, defense or health of one unit, a bonus percent) the rules take; larger ones
    /// are content errors, refused where the content is read and by the battle.</summary>
    public const float MaxStat = 1e9f;

    /// <summary>Whether a stat is a number the rules take: finite, not negative, at most <see cref="MaxStat"/>.</summary>
    public static bool IsSane(float value) => value is >= 0 and <= MaxStat;

    /// <summary>A bonus percent may be negative (a loss of a stat) but must be finite and bounded.</summary>
    public static bool IsSanePercent(float value) => value is >= -MaxStat and <= MaxStat;

    /// <summary>Throws when a stat of the kind is not sane (not a number, infinite, negative or too large).</summary>
    public void Check()
    {
        if (!IsSane(AttackStat) || !IsSane(DefenseStat) || !IsSane(HealthStat) || !IsSane(Health) || Qty < 0
            || !IsSanePercent(AttackBonusPercent) || !IsSanePercent(DefenseBonusPercent) || !IsSanePercent(HealthBonusPercent))
            throw new ArgumentOutOfRangeException(nameof(BattleKind), $"unit \"{Id}\": a stat out of bounds");
    }

    /// <summary>A content stat checked at load: refused (with the place named) when it is not sane.</summary>
    public static float CheckedStat(float value, string what) =>
        IsSane(value) ? value : throw new InvalidDataException($"{what} {value} is out of bounds (0 to {MaxStat:0})");
}
