using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Korvane.Server.Economy;

/// <summary>One kind of daily goal the server may choose for a player's day ("daily_goals.json" of the server's
/// content): from which level, its target by level, and its rewards.</summary>
public sealed record DailyGoalKind(eDailyGoalType Type, int Priority, int UnlockLevel, int BaseTarget, int TargetPerTenLevels,
    long CashReward, long CashPerLevel, int GoldReward, string? PackId, int PackQuantity)
{
    /// <summary>The target for a player of the level.</summary>
    public int Target(int level) => BaseTarget + TargetPerTenLevels * (Math.Max(1, level) / 10);

    public long Cash(int level) => CashReward + CashPerLevel * Math.Max(1, level);
}

/// <summary>What the goal rewards read of the served content, once per content folder: the achievements (document
/// "achievements"), the daily login rewards ("daily_reward_config" of "inventory"), read by the rules library as the
/// game reads them, and the server's own daily goal kinds.</summary>
public sealed class GoalContent
{
    public const string DailyGoalsFile = "daily_goals.json";

    private static readonly ConcurrentDictionary<string, GoalContent> s_cache = new(StringComparer.Ordinal);

    private GoalContent(string contentFolder)
    {
        string bundle = Path.Combine(contentFolder, GameContent.BundleFolderName);
        Achievements = AchievementRow.ReadAll(Read(Path.Combine(bundle, "achievements.json")));
        DailyRewards = DailyRewardRow.ReadAll(Read(Path.Combine(bundle, "inventory.json")));
        var goals = Read(Path.Combine(contentFolder, DailyGoalsFile));
        DailyGoals = (goals?["goals"] as JsonArray ?? []).OfType<JsonObject>().Select(g => new DailyGoalKind(
            Enum.Parse<eDailyGoalType>(JsonRead.RequiredString(g, "goal_type")),
            JsonRead.RequiredInt(g, "priority"),
            JsonRead.RequiredInt(g, "unlock_level"),
            JsonRead.RequiredInt(g, "base_target"),
            JsonRead.OptionalInt(g, "target_per_ten_levels", 0),
            JsonRead.RequiredLong(g, "cash_reward"),
            JsonRead.OptionalLong(g, "cash_per_level", 0),
            JsonRead.RequiredInt(g, "gold_qty"),
            JsonRead.OptionalString(g, "pack_id"),
            JsonRead.OptionalInt(g, "pack_qty", 0))).ToList();
    }

    public static GoalContent For(string contentFolder) => s_cache.GetOrAdd(Path.GetFullPath(contentFolder), f => new GoalContent(f));

    public IReadOnlyList<AchievementRow> Achievements { get; }

    public IReadOnlyList<DailyRewardRow> DailyRewards { get; }

    public IReadOnlyList<DailyGoalKind> DailyGoals { get; }

    public AchievementRow? Achievement(eAchievementIDs id) => Achievements.FirstOrDefault(a => a.Id == id);

    private static JsonObject? Read(string path) => File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject : null;
}
