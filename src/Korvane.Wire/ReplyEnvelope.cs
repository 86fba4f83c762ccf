using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Korvane.Wire;

/// <summary>
/// The answer to one request. Every reply has the error flag, the error object (set with the flag) and the script
/// data (absent when the script returned none); the other members are filled by the request kinds that answer them.
/// </summary>
public sealed class ReplyEnvelope
{
    public string RequestId { get; set; } = "";

    public bool HasErrors { get; init; }

    public JsonObject? Error { get; init; }

    public JsonObject? ScriptData { get; init; }

    /// <summary>Sign-in kinds and account details.</summary>
    public string? UserId { get; init; }

    /// <summary>Sign-in kinds and account details.</summary>
    public string? DisplayName { get; init; }

    /// <summary>Sign-in kinds: whether the sign-in created the player.</summary>
    public bool NewPlayer { get; init; }

    /// <summary>Sign-in kinds: the token that lets a later connection resume this sign-in. The backend client keeps
    /// it to itself and clears it before game code sees the reply.</summary>
    public string? AuthToken { get; set; }

    /// <summary>The server's clock (UTC ticks) when it sent the reply; the game's timers follow it.</summary>
    public long? ServerTicks { get; set; }

    /// <summary>Durable requests: the server's commit that holds this request, when the reply left before that commit
    /// was on the server's disk (null: it is there already). The server tells the connection
    /// (<see cref="PushEnvelope.SyncedThrough"/>) once its disk has every commit up to a number.</summary>
    public long? SyncCommit { get; set; }

    /// <summary>Account details: the first virtual-currency balance.</summary>
    public long? Cash { get; init; }

    /// <summary>Account details: the second virtual-currency balance.</summary>
    public long? Gold { get; init; }

    /// <summary>Downloadable item: where it can be downloaded from.</summary>
    public string? Url { get; init; }

    /// <summary>Downloadable item: when it last changed.</summary>
    public DateTime? LastModified { get; init; }

    /// <summary>Property read: the property's JSON object (in place of script data).</summary>
    public JsonObject? Property { get; init; }

    /// <summary>Team chat history: the messages, oldest first.</summary>
    public List<TeamChatMessage>? Messages { get; init; }

    /// <summary>Made by the connection, never by the server: the request may or may not have reached the server.
    /// Never crosses the wire.</summary>
    [JsonIgnore]
    public bool IsTransportFailure { get; init; }

    /// <summary>The code under "error", when the error object has one.</summary>
    [JsonIgnore]
    public string? ErrorCode => Error?[WireErrors.Key] is JsonValue v && v.TryGetValue(out string? code) ? code : null;

    public static ReplyEnvelope Success(string requestId, JsonObject? scriptData = null) =>
        new() { RequestId = requestId, ScriptData = scriptData };

    public static ReplyEnvelope Failure(string requestId, JsonObject error) =>
        new() { RequestId = requestId, HasErrors = true, Error = error };

    /// <summary>An error reply whose error object is {"error": code}, with "details" when given.</summary>
    public static ReplyEnvelope Failure(string requestId, string code, string? details = null)
    {
        var error = new JsonObject { [WireErrors.Key] = code };
        if (details != null)
            error["details"] = details;
        return Failure(requestId, error);
    }

    public static ReplyEnvelope TransportFailure(string requestId) => new()
    {
        RequestId = requestId,
        HasErrors = true,
        Error = new JsonObject { [WireErrors.Key] = WireErrors.Timeout },
        IsTransportFailure = true,
    };
}
