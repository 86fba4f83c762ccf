using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Server.Scripts;

namespace Korvane.Server.Economy;

/// <summary>
/// The ammo of a captain's assignment attacks, which the game reports only as saved values: the engagement of the
/// assignment under way ("CurrentEngagementPercentage", one captain's at a time) and that captain's attempt
/// ("{captain}AttackStartedTimeTick") or completion ("{captain}LastAssignmentCompletionTimeTick"). A batch that raises
/// the engagement takes each attack's ammo ("ammo_required" of the captain's current assignment, one attack per
/// "engage_percentage"; the completing one too), refused without the ammo.
/// </summary>
public static class AssignmentAmmo
{
    public const string EngagementKey = "CurrentEngagementPercentage";
    private const string StartedSuffix = "AttackStartedTimeTick", CompletedSuffix = "LastAssignmentCompletionTimeTick";

    /// <summary>The engagement at which an attack completes its assignment (the game's completion threshold).</summary>
    public const float Completion = 99f;

    public static void Take(ScriptContext context, JsonObject batch, JsonObject held)
    {
        if (!batch.TryGetPropertyValue(EngagementKey, out var node))
            return;
        bool completed = Captain(batch, CompletedSuffix) is not null;
        string? captainId = Captain(batch, CompletedSuffix) ?? Captain(batch, StartedSuffix) ?? Captain(held, StartedSuffix);
        if (captainId == null || context.Server.Content.Captain(captainId) is not { } captain)
            return;
        // A new attempt in the same batch starts from 0.
        float before = Captain(batch, StartedSuffix) != null ? 0 : Number(held[EngagementKey]);
        float now = Number(node);
        int number = (int)Math.Max(1, Balances.SavedNumber(held, captainId + "CurrentAssignmentNumber", 1));
        if (captain.Assignments.FirstOrDefault(a => a.Number == number) is not { EngagementPercentage: > 0 } assignment)
            return;
        float gained = completed ? Completion - before : now - before;
        if (gained <= 0)
            return;
        int attacks = completed ? (int)MathF.Ceiling(gained / assignment.EngagementPercentage) : (int)MathF.Round(gained / assignment.EngagementPercentage);
        Balances.Take(context, Resource.Ammo, (long)attacks * assignment.AmmoRequired, $"{attacks} attacks of {captainId}'s assignment {number}");
    }

    private static string? Captain(JsonObject values, string suffix)
    {
        foreach (var (key, value) in values)
        {
            if (key.Length > suffix.Length && key.EndsWith(suffix, StringComparison.Ordinal) && value != null)
                return key[..^suffix.Length];
        }
        return null;
    }

    private static float Number(JsonNode? node) => node switch
    {
        JsonValue v when v.TryGetValue(out double d) && double.IsFinite(d) => (float)d,
        JsonValue v when v.TryGetValue(out long l) => l,
        JsonValue v when v.TryGetValue(out int i) => i,
        JsonValue v when v.TryGetValue(out string? s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => f,
        _ => 0,
    };
}
