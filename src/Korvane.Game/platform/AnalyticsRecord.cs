using System.Text.Json.Nodes;

namespace Korvane.Game.Platform;

/// <summary>One report to the analytics service: "event", "user_id", "user_property" or "screen", its name and its
/// parameters in order.</summary>
public sealed record AnalyticsRecord(string Kind, string Name, JsonObject Parameters)
{
    public JsonObject ToJson() => new()
    {
        ["kind"] = Kind,
        ["name"] = Name,
        ["parameters"] = Parameters.DeepClone(),
    };
}
