using System.Text.Json.Nodes;
using Korvane.Engine.Core;

namespace Korvane.Game.backend.requests;

/// <summary>
/// General request facade, minimal: the durable currency updates. Every event goes to <see cref="Sender"/>, which
/// start-up wires to the backend client; with none set nothing leaves the device.
/// </summary>
public static class ServerUpdates
{
    static ServerUpdates() => StaticState.RegisterReset(() => Sender = null);

    /// <summary>Sends one durable custom event (short code, attributes).</summary>
    public static Action<string, JsonObject>? Sender { get; set; }

    /// <summary>"UpdateCash" with the owner and the signed change; a change of 0 sends nothing.</summary>
    public static void UpdateCash(string playerId, long quantity)
    {
        if (quantity != 0)
            Send("UpdateCash", new JsonObject { ["playerID"] = playerId, ["quantity"] = quantity });
    }

    /// <summary>"UpdateGold" with the signed change; a change of 0 sends nothing.</summary>
    public static void UpdateGold(long quantity)
    {
        if (quantity != 0)
            Send("UpdateGold", new JsonObject { ["quantity"] = quantity });
    }

    public static void Send(string shortCode, JsonObject attributes) => Sender?.Invoke(shortCode, attributes);
}
