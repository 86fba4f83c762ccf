namespace Korvane.Rules.Profile;

/// <summary>
/// The keys of a player's profile document and saved values that only the server writes: the computer-run marker,
/// trophies and battle counters, power, the unit, captain, mercenary and drill rows (each changed by its own checked
/// request), the state, the alliance, the shield, the balance and the identity. A client's batch of profile fields or
/// saved values naming one of them is refused whole.
/// </summary>
public static class ServerOwnedKeys
{
    private static readonly HashSet<string> s_profile = new(StringComparer.Ordinal)
    {
        "_id", "playerName", "authType", "isBot", "botType", "rewardType", "rewardVal", "isHackedPlayer",
        "trophies", "pvpWins", "pvpLost", "unitKilled", "unitLost", "unitHealed", "STORMOutpostAttacks", "power",
        "units", "captains", "mercenaries", "militaryDrills", "base",
        "stateId", "stateLogo", "stateLogoImageName", "allianceId", "allianceCode", "allianceName", "allianceLogo",
        "shieldType", "shieldActive", "activeShieldTime", "shieldActivateTicks", "balanceCash", "balanceGold",
    };

    /// <summary>The saved values the server sets itself (its session, time and versions; the free gift's, the mystery
    /// pack's and the war deal's clocks and counts; the rewarded rate-us switch).</summary>
    private static readonly HashSet<string> s_savedValues = new(StringComparer.Ordinal)
    {
        "sessionId", "utcTime", "clientBuildVersion", "serverVersion",
        "LastGiftCollectTicks", "MysteryPackTicks", "TotalMysteryPackCollected", "MysteryPackCollectedWithAds", "WarDealReadyTicks",
        "rewarded_rate_popup",
    };

    /// <summary>The first server-owned key of a profile batch, or null.</summary>
    public static string? InProfile(IEnumerable<string> keys) => keys.FirstOrDefault(s_profile.Contains);

    /// <summary>The first server-owned key of a saved-values batch (the profile's keys included), or null.</summary>
    public static string? InSavedValues(IEnumerable<string> keys) => keys.FirstOrDefault(k => s_profile.Contains(k) || s_savedValues.Contains(k));
}
