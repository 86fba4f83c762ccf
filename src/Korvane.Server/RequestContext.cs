using System.Text.Json.Nodes;
using Korvane.Server.Storage;
using Korvane.Wire;

namespace Korvane.Server;

/// <summary>What a request handler works with; effects on connections and pushes wait until the request committed.</summary>
internal sealed class RequestContext
{
    public RequestContext(ServerStore store, ServerConnection connection, string requestId, DateTime utcNow)
    {
        Store = store;
        Connection = connection;
        RequestId = requestId;
        UtcNow = utcNow;
    }

    public ServerStore Store { get; }

    public ServerConnection Connection { get; }

    public string RequestId { get; }

    public DateTime UtcNow { get; }

    /// <summary>Signed-in player; handlers of kinds other than sign-in run only with one.</summary>
    public string PlayerId => Connection.PlayerId ?? throw new InvalidOperationException("No signed-in player.");

    public List<(string PlayerId, JsonObject Data)> ScriptPushes { get; } = [];

    public List<Action> AfterCommit { get; } = [];

    public ReplyEnvelope Fail(string code, string? details = null) => ReplyEnvelope.Failure(RequestId, code, details);

    public ReplyEnvelope Fail(JsonObject error) => ReplyEnvelope.Failure(RequestId, error);
}
