using Korvane.Rules.Content;

namespace Korvane.Rules.Economy;

/// <summary>One unit kind a player holds: ready and injured units at a level.</summary>
public readonly record struct HeldUnits(UnitKind Kind, int Owned, int Injured, int Level);

/// <summary>Why a change of the roster or the base is refused (None: allowed).</summary>
public enum Refusal
{
    None,
    Locked,
    PopulationFull,
    DefensesFull,
    KindLimit,
    PropertiesFull,
    NotOwned,
}

/// <summary>
/// The caps of a player's roster and base, as the game shows them and the server holds them: the barracks'
/// population (every unit but defenses, injured included, by unit size), the headquarters' cap on defenses in all and
/// on each defense kind, the headquarters' cap on income properties in all and on each kind, and the level that
/// unlocks a kind.
/// </summary>
public static class Roster
{
    /// <summary>The total size of units the barracks hold at a level (0 while not built).</summary>
    public static long PopulationCapacity(GameContent content, int barrackLevel) => content.FacilityValue("barrack", barrackLevel);

    /// <summary>The defenses the headquarters allow in all at a level (0 while not built).</summary>
    public static long DefensesCapacity(GameContent content, int hqLevel) => content.Facility("hq")?.Level(hqLevel)?.InfluencingValueEx ?? 0;

    /// <summary>The income properties the headquarters allow in all at a level (0 while not built).</summary>
    public static long PropertiesCapacity(GameContent content, int hqLevel) => content.FacilityValue("hq", hqLevel);

    /// <summary>A defense kind's own cap at the headquarters' level: 0 while the headquarters is not built or the
    /// kind has no limits, the last row's limit past the end of the list.</summary>
    public static int DefenseKindLimit(UnitKind kind, int hqLevel)
    {
        var limits = kind.MaxQtyByHqLevel;
        if (hqLevel <= 0 || limits.Count == 0)
            return 0;
        return limits[Math.Min(hqLevel, limits.Count) - 1];
    }

    /// <summary>An income property's own cap at the headquarters' level (entry level - 1); 0 while the headquarters
    /// is not built or when the table has no entry for its level, so no unit is sold past an unknown cap.</summary>
    public static int PropertyKindLimit(IncomeKind kind, int hqLevel)
    {
        int index = hqLevel - 1;
        return index >= 0 && index < kind.MaxQtyLimits.Count ? kind.MaxQtyLimits[index] : 0;
    }

    /// <summary>The population of a roster: every kind but defenses, ready and injured, by unit size.</summary>
    public static long Population(IEnumerable<HeldUnits> roster) =>
        roster.Where(u => !u.Kind.IsDefense).Sum(u => (long)(u.Owned + u.Injured) * u.Kind.UnitSize);

    /// <summary>Whether <paramref name="added"/> more units of a kind may join a roster at these levels.</summary>
    public static Refusal CheckAdd(GameContent content, IReadOnlyCollection<HeldUnits> roster, UnitKind kind, int added,
        int playerLevel, int barrackLevel, int hqLevel)
    {
        if (added <= 0)
            return Refusal.None;
        if (playerLevel < kind.UnlockLevel)
            return Refusal.Locked;
        if (kind.IsDefense)
        {
            long defenses = roster.Where(u => u.Kind.IsDefense).Sum(u => (long)u.Owned);
            if (defenses + added > DefensesCapacity(content, hqLevel))
                return Refusal.DefensesFull;
            long own = roster.Where(u => u.Kind.Id == kind.Id).Sum(u => (long)u.Owned);
            return own + added > DefenseKindLimit(kind, hqLevel) ? Refusal.KindLimit : Refusal.None;
        }
        return Population(roster) + (long)added * kind.UnitSize > PopulationCapacity(content, barrackLevel) ? Refusal.PopulationFull : Refusal.None;
    }

    /// <summary>Whether qty more units of an income property may be bought at the headquarters' level, with
    /// <paramref name="ownedInAll"/> of all kinds and <paramref name="ownedOfKind"/> of this one held now.</summary>
    public static Refusal CheckPropertyPurchase(GameContent content, IncomeKind kind, long ownedInAll, long ownedOfKind, int qty, int hqLevel)
    {
        if (ownedInAll + qty > PropertiesCapacity(content, hqLevel))
            return Refusal.PropertiesFull;
        return ownedOfKind + qty > PropertyKindLimit(kind, hqLevel) ? Refusal.KindLimit : Refusal.None;
    }
}
