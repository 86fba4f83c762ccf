using System.Text.Json.Nodes;
using Korvane.Server.Storage;
using Korvane.Wire;

namespace Korvane.Server.Scripts;

/// <summary>What a script sees of its request: the signed-in player, the checked attributes, the store (inside the
/// request's transaction) and the reply's script data. Pushed messages go out only once the request committed.</summary>
public sealed class ScriptContext
{
    private readonly IReadOnlyDictionary<string, EventAttribute> m_attributes;
    private readonly List<(string PlayerId, JsonObject Data)> m_pushes;

    internal ScriptContext(string playerId, ServerStore store, DateTime utcNow, IReadOnlyDictionary<string, EventAttribute> attributes,
        List<(string, JsonObject)> pushes)
    {
        PlayerId = playerId;
        Store = store;
        UtcNow = utcNow;
        m_attributes = attributes;
        m_pushes = pushes;
    }

    public string PlayerId { get; }

    public ServerStore Store { get; }

    public DateTime UtcNow { get; }

    /// <summary>The server the request runs on (its settings and mail outbox).</summary>
    public required BackendServer Server { get; init; }

    internal List<Action> AfterCommit { get; init; } = [];

    /// <summary>Sends an e-mail through the server's outbox once the request has committed.</summary>
    public void SendMail(Mail.MailMessage message)
    {
        var mail = Server.Mail;
        var at = UtcNow;
        AfterCommit.Add(() => mail.Send(message, at));
    }

    /// <summary>The reply's script data; null sends none.</summary>
    public JsonObject? ScriptData { get; set; }

    public bool Has(string name) => m_attributes.ContainsKey(name);

    public string Text(string name) => m_attributes[name].TryGetText(out var v) ? v : throw Missing(name);

    public int Int32(string name) => m_attributes[name].TryGetInt32(out var v) ? v : throw Missing(name);

    public long Int64(string name) => m_attributes[name].TryGetInt64(out var v) ? v : throw Missing(name);

    /// <summary>A copy of a JSON object attribute, free to change.</summary>
    public JsonObject Json(string name) => m_attributes[name].Value is JsonObject obj ? (JsonObject)obj.DeepClone() : throw Missing(name);

    public IReadOnlyList<string> TextList(string name) => m_attributes[name].TryGetTextList(out var v) ? v : throw Missing(name);

    /// <summary>Queues a message for a player's connections, sent after the request has committed.</summary>
    public void Push(string playerId, JsonObject data) => m_pushes.Add((playerId, data));

    /// <summary>Refuses the request with {"error": code}; nothing the script wrote is kept.</summary>
    public static ScriptFailure Refuse(string code) => new(code);

    private static ScriptFailure Missing(string name) => new(WireErrors.InvalidAttribute + ": " + name);
}
