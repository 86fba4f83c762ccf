using System.Text.Json.Nodes;
using Korvane.Engine.Core;

namespace Korvane.Game.backend.services;

/// <summary>Analytics gateway, minimal: events and user properties go to <see cref="Sink"/> when one is set.</summary>
public static class CustomAnalyticsEvent
{
    static CustomAnalyticsEvent() => StaticState.RegisterReset(() => Sink = null);

    /// <summary>Receives (event name, attributes); a user property arrives as ("user_property", {name: value}).</summary>
    public static Action<string, JsonObject>? Sink { get; set; }

    public static void LogEvent(string name, JsonObject attributes) => Sink?.Invoke(name, attributes);

    /// <summary>Reports the screen the player looks at: its localised title and its class.</summary>
    public static void SetCurrentScreen(string screenName, string screenClass) =>
        Sink?.Invoke("screen_view", new JsonObject { ["screen_name"] = screenName, ["screen_class"] = screenClass });

    public static void SetUserProperty(string name, string value) =>
        Sink?.Invoke("user_property", new JsonObject { [name] = value });
}
