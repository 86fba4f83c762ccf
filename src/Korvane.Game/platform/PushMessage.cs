using System.Text.Json.Nodes;

namespace Korvane.Game.Platform;

/// <summary>A message the push-messaging service delivered to the device.</summary>
public sealed record PushMessage(string From, JsonObject Data);
