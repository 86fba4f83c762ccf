using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Tests;

/// <summary>A server on a hand-moved clock with one signed-in guest, for tests of its scripts: the scripts are
/// called as the client calls them, and the player's stored profile read back.</summary>
public sealed class ScriptPlayer : IDisposable
{
    private int m_next;

    public ScriptPlayer()
    {
        Server = new BackendServer(new ServerOptions { Time = Time });
        (Connection, PlayerId, _) = Requests.SignIn(Server, "script-device");
    }

    public ManualTime Time { get; } = new(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero));

    public BackendServer Server { get; }

    public ServerConnection Connection { get; }

    public string PlayerId { get; }

    /// <summary>Runs a script and returns its script data; a refusal fails the test.</summary>
    public JsonObject? Run(string shortCode, params (string Name, EventAttribute Value)[] attributes)
    {
        var reply = Requests.Send(Connection, Requests.Event(shortCode, attributes), id: "s" + ++m_next);
        Assert.False(reply.HasErrors, shortCode + ": " + reply.Error?.ToJsonString());
        return reply.ScriptData;
    }

    public JsonObject Profile() => Server.Inspect(s => s.GetProfile(PlayerId));

    public void Dispose() => Server.Dispose();
}
