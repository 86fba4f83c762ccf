namespace Korvane.Rules.Content;

/// <summary>What one captain change costs: the currency (gold for premium captains, cash for the others) and the amount.</summary>
public readonly record struct CaptainPrice(bool Gold, long Amount);

/// <summary>
/// The rules of recruiting and ranking captains. A captain not owned is recruited at its saved rank (1 for one never
/// owned) from its unlock level, for its recruit cost; an owned captain rises one rank at a time up to its last rank
/// row: a premium captain for the gold price of the next rank from that rank's unlock level, any other only by
/// completing an assignment (the one of its rank, the last one again once past them), which needs its units owned
/// (counts, not levels) and pays its cash reward, and not before the wait of the assignment completed before it has
/// passed.
/// </summary>
public static class CaptainRules
{
    public const string Unknown = "UNKNOWN_CAPTAIN";
    public const string Locked = "CAPTAIN_LOCKED";
    public const string RankNotAllowed = "RANK_NOT_ALLOWED";
    public const string AssignmentWait = "ASSIGNMENT_WAIT";
    public const string UnitsShort = "ASSIGNMENT_UNITS_SHORT";

    public static bool IsPremium(CaptainKind kind) => kind.AcquireBy == "Premium";

    /// <summary>The price of the captain's next purchase: the recruit cost while not owned, else the next rank's
    /// upgrade cost (0 at the last rank).</summary>
    public static CaptainPrice NextPrice(CaptainKind kind, bool owned, int rank) =>
        new(IsPremium(kind), !owned ? kind.RecruitCost : rank >= 1 && rank < kind.Ranks.Count ? kind.Ranks[rank].UpgradeCost : 0);

    /// <summary>The assignment whose completion raises an owned captain from a rank; none for a captain without
    /// assignments.</summary>
    public static CaptainAssignment? AssignmentOfRank(CaptainKind kind, int rank) =>
        kind.Assignments.Count == 0 ? null : kind.Assignments[Math.Clamp(rank, 1, kind.Assignments.Count) - 1];

    /// <summary>Checks a change of a captain to <paramref name="rank"/>: null when allowed, with its price and, for a
    /// rank up through an assignment, the assignment it completes; otherwise the reason of the refusal.
    /// <paramref name="secondsSinceRankUp"/> is the time since the last rank up (null when there was none);
    /// <paramref name="ownedQty"/> the player's owned count of a unit kind.</summary>
    public static string? Check(CaptainKind kind, bool owned, int savedRank, int rank, int playerLevel, long? secondsSinceRankUp,
        Func<string, long> ownedQty, out CaptainPrice price, out CaptainAssignment? completed)
    {
        price = default;
        completed = null;
        if (!owned)
        {
            if (rank != savedRank)
                return RankNotAllowed + ": a recruit keeps its rank";
            if (playerLevel < kind.UnlockLevel)
                return Locked;
            price = NextPrice(kind, false, savedRank);
            return null;
        }
        if (rank != savedRank + 1 || rank > kind.Ranks.Count)
            return RankNotAllowed + ": one rank up to the last";
        if (IsPremium(kind))
        {
            if (playerLevel < kind.Ranks[rank - 1].UnlockPlayerLevel)
                return Locked;
            price = NextPrice(kind, true, savedRank);
            return null;
        }
        completed = AssignmentOfRank(kind, savedRank);
        if (completed == null)
            return RankNotAllowed + ": no assignment raises this captain";
        if (savedRank >= 2 && secondsSinceRankUp is { } since && since < AssignmentOfRank(kind, savedRank - 1)!.NextAssignmentTime)
            return AssignmentWait;
        if (completed.Units.FirstOrDefault(u => ownedQty(u.UnitId) < u.Count) is { } shortOf)
            return UnitsShort + ": " + shortOf.UnitId;
        return null;
    }
}
