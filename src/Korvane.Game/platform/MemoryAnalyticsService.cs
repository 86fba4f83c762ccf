/*
 * Appends each analytics call to one list as a record whose kind string tells the calls apart, so
 * content and order can be read back across kinds.
 */
using System.Text.Json.Nodes;

namespace Korvane.Game.Platform;

/// <summary>Keeps every report in memory, in order (for tests and tools).</summary>
public sealed class MemoryAnalyticsService : IAnalyticsService
{
    public List<AnalyticsRecord> Records { get; } = [];

    public IEnumerable<AnalyticsRecord> Events => Records.Where(r => r.Kind == "event");

    /// <summary>
    /// Stores a deep clone, so a caller that later changes or reuses its JsonObject does not alter
    /// the record.
    /// </summary>
    public void LogEvent(string eventName, JsonObject parameters) => Records.Add(new("event", eventName, (JsonObject)parameters.DeepClone()));

    public void SetUserId(string playerId) => Records.Add(new("user_id", playerId, []));

    public void SetUserProperty(string name, string property) => Records.Add(new("user_property", name, new JsonObject { ["value"] = property }));

    public void SetCurrentScreen(string screenName, string screenClass) =>
        Records.Add(new("screen", screenName, new JsonObject { ["screen_class"] = screenClass }));
}
