using System.Text.Json.Nodes;

namespace Korvane.Server.Scripts.Campaign;

/// <summary>The player's daily goals of one day: {"currentDate": text, "goals": [{"goalType", "currentValue",
/// "rewardCollected"}]}. The goals of another day count as none.</summary>
internal static class DailyGoalsRecord
{
    public const string Kind = "dailyGoals";

    public static JsonArray GoalsOf(JsonObject record, string currentDate) =>
        ScriptInput.String(record["currentDate"]) == currentDate && record["goals"] is JsonArray goals ? goals : [];
}
