using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;

namespace Korvane.Game.campaign;

/// <summary>The rows of "achievements_config" of the "achievements" document, with the saved progress of each
/// achievement ("{id}CurrentValue", "{id}TierAchieved"). Collecting comes with the goals feature.</summary>
public sealed class AchievementManager() : ConfigRows("achievements_config")
{
    public static AchievementManager Instance => Single<AchievementManager>.Instance;

    /// <summary>Achievements whose current tier's target was reached since they were loaded.</summary>
    public int AchievementToCollectCount { get; private set; }

    /// <summary>Adds val to the saved value; true when this reached the current tier's target, which counts one
    /// more achievement ready to collect.</summary>
    public bool IncreaseAchievementValue(eAchievementIDs id, long val)
    {
        string name = id.ToString();
        long before = ServerPlayerPref.GetLong(name + "CurrentValue", 0);
        long now = before + val;
        ServerPlayerPref.SetLong(name + "CurrentValue", now);
        if (CurrentTarget(name) is not { } target || before >= target || now < target)
            return false;
        AchievementToCollectCount++;
        return true;
    }

    /// <summary>Raises the saved value to val (never lowers it); true when this reached the current tier's target.</summary>
    public bool SetAchievementValue(eAchievementIDs id, long val)
    {
        long before = ServerPlayerPref.GetLong(id + "CurrentValue", 0);
        return val > before && IncreaseAchievementValue(id, val - before);
    }

    // The target of the tier not yet achieved; none for an unknown achievement or after the last tier.
    private long? CurrentTarget(string name)
    {
        var row = Rows.FirstOrDefault(r => (string?)r["achievement_id"] == name);
        if (row?["tiers"] is not JsonArray tiers)
            return null;
        int tier = ServerPlayerPref.GetInt(name + "TierAchieved", 0);
        return tier < tiers.Count && tiers[tier] is JsonObject t ? JsonRead.RequiredLong(t, "target") : null;
    }
}
