using System.Text.Json.Nodes;

namespace Korvane.Game.Platform;

/// <summary>The analytics service behind the gateway. Parameters are an ordered object of texts and 64-bit
/// integers.</summary>
public interface IAnalyticsService
{
    void LogEvent(string eventName, JsonObject parameters);

    /// <summary>An event whose parameter names may repeat (one per pack drawn), in order. A service that keeps a map
    /// of parameters gets each repeated name once with the list of its values.</summary>
    void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, JsonNode?>> parameters)
    {
        var folded = new JsonObject();
        foreach (var group in parameters.GroupBy(p => p.Key))
        {
            var values = group.Select(p => p.Value?.DeepClone()).ToList();
            folded[group.Key] = values.Count == 1 ? values[0] : new JsonArray(values.ToArray());
        }
        LogEvent(eventName, folded);
    }

    void SetUserId(string playerId);

    void SetUserProperty(string name, string property);

    void SetCurrentScreen(string screenName, string screenClass);
}
