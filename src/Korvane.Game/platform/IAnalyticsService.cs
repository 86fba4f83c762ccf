using System.Text.Json.Nodes;

namespace Korvane.Game.Platform;

/// <summary>The analytics service behind the gateway. Parameters are an ordered object of texts and 64-bit
/// integers.</summary>
public interface IAnalyticsService
{
    void LogEvent(string eventName, JsonObject parameters);

    void SetUserId(string playerId);

    void SetUserProperty(string name, string property);

    void SetCurrentScreen(string screenName, string screenClass);
}
