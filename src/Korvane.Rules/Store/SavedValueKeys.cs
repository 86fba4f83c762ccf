namespace Korvane.Rules.Store;

/// <summary>The saved values the game keeps under fixed names or name patterns. Item packs and deals use their own
/// ids as keys, so those ids must stay clear of these.</summary>
public static class SavedValueKeys
{
    private static readonly HashSet<string> s_fixed = new(StringComparer.Ordinal)
    {
        "AppVersion", "CurrentPlayerLevel", "CurrentXP", "SkillPoints", "SkillPointsSpentOnSkills", "SkillPointsUpgradeCalloutCount",
        "TotalIAPSpend", "segment", "ShowRateUs", "ShowRateUsAtVersion", "LastRateUsPopupShownPlayerLevel", "IsStateChatOn",
        "FTUECurrentPrimaryStep", "FTUETriggeredSteps", "HealingTime", "HealingTimer", "UnitHealing", "FacilityUpgradeTimer",
        "UnitUpgradeTimer", "DefenseUpgradeTimer", "DefenseRepairing",
    };

    // Keys made of a prefix and an id, or an id and a suffix.
    private static readonly string[] s_prefixes = ["UpgradeStartedTimeTickOf", "MilitaryDrill", "DefenseRepairing"];
    private static readonly string[] s_suffixes = [DealRules.PurchasedSuffix];

    public static bool IsReserved(string key) =>
        s_fixed.Contains(key)
        || s_prefixes.Any(p => key.StartsWith(p, StringComparison.Ordinal))
        || s_suffixes.Any(s => key.EndsWith(s, StringComparison.Ordinal));
}
