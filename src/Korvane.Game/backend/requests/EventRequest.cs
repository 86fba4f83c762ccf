using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvane.Game.Platform;
using Korvane.Wire;

namespace Korvane.Game.backend.requests;

/// <summary>
/// One custom event being built: short code, typed attributes in the order they are set, then sent in one of the
/// request shapes. Sending returns at once; the reply comes later on the main thread.
/// </summary>
public sealed class EventRequest
{
    private readonly Dictionary<string, EventAttribute> m_attributes = new(StringComparer.Ordinal);

    public EventRequest(string shortCode) => ShortCode = shortCode;

    public string ShortCode { get; }

    public IReadOnlyDictionary<string, EventAttribute> Attributes => m_attributes;

    public EventRequest SetString(string name, string value) => Set(name, EventAttribute.Text(value));

    public EventRequest SetInt(string name, int value) => Set(name, EventAttribute.Int32(value));

    public EventRequest SetLong(string name, long value) => Set(name, EventAttribute.Int64(value));

    public EventRequest SetJson(string name, JsonObject value) => Set(name, EventAttribute.Json(value));

    /// <summary>A JSON object attribute from text the caller composed; parsed before sending.</summary>
    public EventRequest SetJson(string name, string jsonText) => Set(name, EventAttribute.Json(jsonText));

    public EventRequest SetStrings(string name, IEnumerable<string> values) => Set(name, EventAttribute.TextList(values));

    /// <summary>Update shape: durable; an error reply is logged (with <paramref name="errorLine"/> when given), and a
    /// refusal that carries the server's values is adopted (<see cref="ServerRefusals"/>).</summary>
    public void SendUpdate(string? errorLine = null) =>
        Send(true, reply =>
        {
            if (!reply.HasErrors)
                return;
            LogError(errorLine, reply);
            ServerRefusals.Adopt(reply);
        });

    /// <summary>Query shape: not durable; the callback runs once per reply with the script data (absent on success
    /// too when the script returned none), or null after an error reply, whose error object is logged.</summary>
    public void SendQuery(Action<JsonObject?> callback) =>
        Send(false, reply =>
        {
            if (reply.HasErrors)
            {
                LogError(null, reply);
                callback(null);
                return;
            }
            callback(reply.ScriptData);
        });

    /// <summary>Special shapes: the caller handles the whole reply.</summary>
    public void Send(bool durable, Action<ReplyEnvelope>? onReply)
    {
        var backend = GamePlatform.Backend;
        if (backend == null)
        {
            Debug.WriteLine($"{ShortCode} not sent: no backend client");
            return;
        }
        backend.CustomEvent(ShortCode, m_attributes, durable, onReply);
    }

    public static void LogError(string? line, ReplyEnvelope reply) =>
        Debug.WriteLine((line ?? "request failed") + ": " + (reply.Error?.ToJsonString() ?? "{}"));

    private EventRequest Set(string name, EventAttribute attribute)
    {
        m_attributes[name] = attribute;
        return this;
    }
}
