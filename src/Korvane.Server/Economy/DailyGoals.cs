using System.Text.Json.Nodes;
using Korvane.Server.Scripts;

namespace Korvane.Server.Economy;

/// <summary>
/// The player's daily goals, one day at a time, in the record "dailyGoals": {"currentDate", "goals": [goal records
/// as the game reads them: "goal_type", "priority", "daily_goal_title", "info" {"goal_target", "cash_reward",
/// "gold_qty", "pack_id", "pack_qty"}, "current_value", "reward_collected"]}. The server chooses a day's goals by the
/// player's level (<see cref="GoalContent.DailyGoals"/>) the first time the day is asked for. It counts itself the
/// goals of battles, units bought, captains recruited and goals completed; the other goals (drills and special
/// operations, campaign tasks) take the game's reports, never beyond their target and never back.
/// </summary>
public static class DailyGoals
{
    public const string Kind = "dailyGoals";

    /// <summary>The goal types whose value the server counts itself; the game's reports of them change nothing.</summary>
    public static bool CountedByServer(eDailyGoalType type) =>
        type is eDailyGoalType.ParticipatePvPBattle or eDailyGoalType.DeployUnits or eDailyGoalType.RecruitCaptain or eDailyGoalType.CompleteDailyGoal;

    /// <summary>The goals of the day, chosen now when the day has none yet; none for a day that is not today
    /// anywhere.</summary>
    public static JsonArray Today(ScriptContext context, string day)
    {
        var record = context.Store.GetRecord(Kind, context.PlayerId);
        if (ScriptInput.String(record["currentDate"]) == day && record["goals"] is JsonArray held)
            return held;
        if (!GoalDay.IsCurrent(day, context.UtcNow))
            return [];
        var goals = Choose(GoalContent.For(context.Server.ContentFolder), Balances.Level(context));
        context.Store.SetRecord(Kind, context.PlayerId, new JsonObject { ["currentDate"] = day, ["goals"] = goals });
        return goals;
    }

    /// <summary>The goals of a player of the level: every kind open at the level, the goal of completing goals asking
    /// for at most as many as the others.</summary>
    public static JsonArray Choose(GoalContent content, int level)
    {
        var kinds = content.DailyGoals.Where(k => k.UnlockLevel <= level).ToList();
        int others = kinds.Count(k => k.Type != eDailyGoalType.CompleteDailyGoal);
        var goals = new JsonArray();
        foreach (var kind in kinds)
        {
            int target = kind.Type == eDailyGoalType.CompleteDailyGoal ? Math.Min(kind.Target(level), others) : kind.Target(level);
            if (target < 1)
                continue;
            var info = new JsonObject { ["goal_target"] = target, ["cash_reward"] = kind.Cash(level), ["gold_qty"] = kind.GoldReward };
            if (!string.IsNullOrEmpty(kind.PackId) && kind.PackQuantity > 0)
            {
                info["pack_id"] = kind.PackId;
                info["pack_qty"] = kind.PackQuantity;
            }
            goals.Add(new JsonObject
            {
                ["goal_type"] = kind.Type.ToString(),
                ["priority"] = kind.Priority,
                ["daily_goal_title"] = "custom_" + kind.Type.ToString().ToLowerInvariant(),
                ["info"] = info,
                ["current_value"] = 0,
                ["reward_collected"] = false,
            });
        }
        return goals;
    }

    /// <summary>Adds to the first open goal of the type of the held day, when that day is still today somewhere;
    /// a goal this completes counts for the goal of completing goals.</summary>
    public static void Count(ScriptContext context, eDailyGoalType type, int n)
    {
        var record = context.Store.GetRecord(Kind, context.PlayerId);
        if (!GoalDay.IsCurrent(ScriptInput.String(record["currentDate"]), context.UtcNow) || Open(record, type) is not { } goal)
            return;
        if (Raise(goal, Value(goal) + n))
            Completed(record);
        context.Store.SetRecord(Kind, context.PlayerId, record);
    }

    /// <summary>The game's report of a goal ("UpdateDailyGoal"): the value of a goal the server does not count, raised
    /// up to its target; the reward's collection marked. False when the held day has no goal of the type.</summary>
    public static bool Report(ScriptContext context, eDailyGoalType type, int value, bool collected)
    {
        var record = context.Store.GetRecord(Kind, context.PlayerId);
        var goal = Goals(record).FirstOrDefault(g => g["goal_type"]?.GetValue<string>() == type.ToString());
        if (goal == null)
            return false;
        if (!CountedByServer(type) && Raise(goal, value))
            Completed(record);
        if (collected)
            goal["reward_collected"] = true;
        context.Store.SetRecord(Kind, context.PlayerId, record);
        return true;
    }

    /// <summary>The day's goal of the type when it is complete by the server's record; else none.</summary>
    public static JsonObject? Complete(ScriptContext context, string day, eDailyGoalType type)
    {
        var record = context.Store.GetRecord(Kind, context.PlayerId);
        if (ScriptInput.String(record["currentDate"]) != day)
            return null;
        return Goals(record).FirstOrDefault(g => g["goal_type"]?.GetValue<string>() == type.ToString() && Value(g) >= Target(g));
    }

    public static int Target(JsonObject goal) => (int)ScriptInput.Long(goal["info"]?["goal_target"]);

    private static int Value(JsonObject goal) => (int)ScriptInput.Long(goal["current_value"]);

    private static IEnumerable<JsonObject> Goals(JsonObject record) => (record["goals"] as JsonArray ?? []).OfType<JsonObject>();

    private static JsonObject? Open(JsonObject record, eDailyGoalType type) =>
        Goals(record).FirstOrDefault(g => g["goal_type"]?.GetValue<string>() == type.ToString() && Value(g) < Target(g));

    /// <summary>Raises the value (never lowers it, never past the target); true when this reached the target.</summary>
    private static bool Raise(JsonObject goal, int value)
    {
        int before = Value(goal), target = Target(goal);
        int now = Math.Clamp(value, before, Math.Max(before, target));
        goal["current_value"] = now;
        return before < target && now >= target;
    }

    private static void Completed(JsonObject record)
    {
        if (Open(record, eDailyGoalType.CompleteDailyGoal) is { } goal)
            Raise(goal, Value(goal) + 1);
    }
}
