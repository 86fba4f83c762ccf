using Korvane.Wire;

namespace Korvane.Server;

/// <summary>One client's connection to the server; it carries the sign-in that every request is checked against.</summary>
public sealed class ServerConnection
{
    private readonly BackendServer m_server;
    private readonly Action<string> m_pushSink;

    internal ServerConnection(BackendServer server, Action<string> pushSink)
    {
        m_server = server;
        m_pushSink = pushSink;
    }

    /// <summary>The signed-in player, or null before a sign-in.</summary>
    public string? PlayerId { get; internal set; }

    /// <summary>The id of the sign-in this connection belongs to; a newer sign-in elsewhere gets another.</summary>
    public string? SessionId { get; internal set; }

    /// <summary>Handles one request given as JSON and answers with the reply as JSON; never throws for bad input.</summary>
    public string Handle(string requestJson) => m_server.HandleJson(this, requestJson);

    /// <summary>Handles requests that arrived together, in order, and answers each; durable ones among them may share
    /// one commit. Never throws for bad input.</summary>
    public string[] HandleBatch(IReadOnlyList<string> requestJson) => m_server.HandleJsonBatch(this, requestJson);

    public void Close() => m_server.Disconnect(this);

    private long m_awaitedDisk;

    /// <summary>The highest commit a reply on this connection was given before the disk had it.</summary>
    internal long AwaitedDisk => Interlocked.Read(ref m_awaitedDisk);

    internal void AwaitDisk(long commit)
    {
        long seen = Interlocked.Read(ref m_awaitedDisk);
        while (commit > seen && Interlocked.CompareExchange(ref m_awaitedDisk, commit, seen) is var was && was != seen)
            seen = was;
    }

    internal void Deliver(PushEnvelope push) => m_pushSink(WireJson.Serialize(push));
}
