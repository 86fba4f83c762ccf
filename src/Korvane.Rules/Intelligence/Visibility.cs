using System.Text.Json.Nodes;

namespace Korvane.Rules.Intelligence;

/// <summary>What a viewer's intelligence centre reveals of another player: each member's value is the lowest
/// centre level that shows it.</summary>
public enum eIntelligenceCenterUnlockFeatures
{
    Lock = 0,
    BasicInfo = 1,
    UnitsDetail = 2,
    CaptainsDetail = 3,
    DefensesDetails = 4,
    MercenariesDetails = 5,
    MilitaryDrillBonuses = 6,
    PlayerBonuses = 7,
}

/// <summary>
/// The one rule of what a player may see of another player's record: the intelligence gate (a section shows from
/// the viewer's centre level that its feature names; the own record is never gated) and the anti-scout cover (while
/// the target's anti-scout runs, a viewer outside the target's alliance sees none of its assets, statistics or power;
/// the own record is never covered). The client's screens ask it section by section; the server cuts the profile
/// documents it sends to another player with <see cref="Cut"/>, so the data never carries what the screens hide.
/// </summary>
public static class Visibility
{
    /// <summary>The facility whose level is the viewer's unlock value.</summary>
    public const string CentreId = "intelligence_center";

    /// <summary>The booster type whose run covers a profile.</summary>
    public const string AntiScoutBooster = "AntiScout";

    /// <summary>The unlock value of a centre level (no centre: <c>Lock</c>; levels above 7 pass every feature).</summary>
    public static eIntelligenceCenterUnlockFeatures Unlocked(int centreLevel) => (eIntelligenceCenterUnlockFeatures)Math.Max(0, centreLevel);

    public static bool Reveals(bool own, eIntelligenceCenterUnlockFeatures viewer, eIntelligenceCenterUnlockFeatures feature) =>
        own || viewer >= feature;

    /// <summary>Covered while the target's anti-scout runs and the viewer is not in the target's alliance (a viewer
    /// without an alliance included).</summary>
    public static bool IsCovered(bool own, bool antiScoutActive, string? viewerAllianceId, string? targetAllianceId) =>
        !own && antiScoutActive && (string.IsNullOrEmpty(viewerAllianceId) || viewerAllianceId != targetAllianceId);

    /// <summary>Whether a booster runs: activated, with a duration, not yet over (UTC ticks, seconds).</summary>
    public static bool BoosterActive(long activeTimeSeconds, long activatedTicks, long nowTicks) =>
        activatedTicks > 0 && activeTimeSeconds > 0 && nowTicks < activatedTicks + activeTimeSeconds * TimeSpan.TicksPerSecond;

    /// <summary>The sections of a profile document other than the unit rows, each with the feature that shows it.</summary>
    private static readonly (string Key, eIntelligenceCenterUnlockFeatures Feature)[] s_gated =
    [
        ("captains", eIntelligenceCenterUnlockFeatures.CaptainsDetail),
        ("mercenaries", eIntelligenceCenterUnlockFeatures.MercenariesDetails),
        ("militaryDrills", eIntelligenceCenterUnlockFeatures.MilitaryDrillBonuses),
        ("maxSupply", eIntelligenceCenterUnlockFeatures.PlayerBonuses),
        ("maxAmmo", eIntelligenceCenterUnlockFeatures.PlayerBonuses),
        ("attackBonus", eIntelligenceCenterUnlockFeatures.PlayerBonuses),
        ("defenseBonus", eIntelligenceCenterUnlockFeatures.PlayerBonuses),
        ("healthBonus", eIntelligenceCenterUnlockFeatures.PlayerBonuses),
    ];

    /// <summary>What the cover hides besides the gated sections: the base, the statistics and the power.</summary>
    private static readonly string[] s_covered =
    [
        "base", "power", "pvpWins", "pvpLost", "unitKilled", "unitLost", "unitHealed", "STORMOutpostAttacks", "taskCompleted",
        "assignmentCompleted", "propertiesOwned", "totalIncome", "totolUpkeep",
    ];

    /// <summary>The unit rows' feature: defenses from <c>DefensesDetails</c>, every other command from
    /// <c>UnitsDetail</c>.</summary>
    public static eIntelligenceCenterUnlockFeatures UnitFeature(bool isDefense) =>
        isDefense ? eIntelligenceCenterUnlockFeatures.DefensesDetails : eIntelligenceCenterUnlockFeatures.UnitsDetail;

    /// <summary>Removes from another player's profile document what the viewer may not see: the sections above the
    /// viewer's unlock value (unit rows by their command, <paramref name="isDefense"/> telling a unit id's), and
    /// under the cover every section and the statistics.</summary>
    public static void Cut(JsonObject document, eIntelligenceCenterUnlockFeatures viewer, bool covered, Func<string, bool> isDefense)
    {
        var top = covered ? eIntelligenceCenterUnlockFeatures.Lock : viewer;
        foreach (var (key, feature) in s_gated)
        {
            if (top < feature)
                document.Remove(key);
        }
        if (covered)
        {
            foreach (var key in s_covered)
                document.Remove(key);
        }
        if (document["units"] is JsonArray rows)
        {
            for (int i = rows.Count - 1; i >= 0; i--)
            {
                string? id = rows[i]?["unitId"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
                if (id == null || top < UnitFeature(isDefense(id)))
                    rows.RemoveAt(i);
            }
        }
    }
}
