using System.Diagnostics;
using Korvane.Engine.Core;
using Korvane.Game.Platform;
using Korvane.Server;
using Korvane.Server.Embedded;
using Korvane.Wire;

namespace Korvane.Game.Tests.Platform;

/// <summary>A real server, an embedded connection and a real client on a temporary data folder. A "restart"
/// throws the client away without any goodbye and builds a new one on the same folder and server.</summary>
public sealed class BackendHarness : IDisposable
{
    public BackendHarness(string? serverFile = null, TimeProvider? serverTime = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "korvane-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Server = new BackendServer(new ServerOptions { DatabasePath = serverFile, Time = serverTime ?? TimeProvider.System });
        StartClient();
    }

    public string Folder { get; }

    public BackendServer Server { get; }

    public MainThreadQueue MainThread { get; private set; } = null!;

    public EmbeddedConnection Connection { get; private set; } = null!;

    public BackendClient Client { get; private set; } = null!;

    public void StartClient(bool outage = false)
    {
        MainThread = new MainThreadQueue();
        Connection = new EmbeddedConnection(Server) { Outage = outage };
        Client = new BackendClient(Connection, MainThread, Folder);
    }

    /// <summary>Simulates a crash of the game: nothing more of this client's reaches the outbox or the main thread.</summary>
    public void RestartClient(bool outage = false)
    {
        Client.Dispose();
        StartClient(outage);
    }

    /// <summary>Drains the main-thread queue like frames would, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, int timeoutMs = 5000)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            MainThread.Drain();
            if (condition())
                return;
            if (watch.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException("The condition did not hold in time.");
            Thread.Sleep(1);
        }
    }

    /// <summary>The source of the cash updates these tests count: withdrawals, which the server takes against the
    /// bank balance <see cref="OpenBank"/> gives (any cash increase must name a source the server can check).</summary>
    public const string CountedSource = "bankWithdraw";

    /// <summary>Signs in as this device's guest and waits for it; the player's bank holds what the counted cash
    /// updates withdraw.</summary>
    public string SignIn()
    {
        RunUntil(() => Client.Available);
        ReplyEnvelope? reply = null;
        Client.DeviceAuthentication("Guest101010", r => reply = r);
        RunUntil(() => reply != null);
        Assert.False(reply!.HasErrors, reply.Error?.ToJsonString());
        OpenBank(Server, reply.UserId!);
        return reply.UserId!;
    }

    /// <summary>Gives a player's bank a balance far beyond any test's withdrawals.</summary>
    public static void OpenBank(BackendServer server, string playerId) => server.Inspect(s =>
    {
        var values = s.GetScriptData(playerId);
        values["BankBalance"] = "1000000000";
        s.SetScriptData(playerId, values);
        return 0;
    });

    public ReplyEnvelope Call(Action<Action<ReplyEnvelope>> send)
    {
        ReplyEnvelope? reply = null;
        send(r => reply = r);
        RunUntil(() => reply != null);
        return reply!;
    }

    /// <summary>Set by a test that injects faults into the server's requests: a group they break may fall back.</summary>
    public bool FaultsInjected { get; set; }

    public void Dispose()
    {
        Client.Dispose();
        int fallbacks = Server.GroupFallbacks;
        Server.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
        // A group of durable requests that failed as a whole is a fault of ours, even where its replay hid it.
        if (!FaultsInjected)
            Assert.Equal(0, fallbacks);
    }
}
