using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.backend.storage;
using Korvane.Game.Tests.Hosting;
using Korvane.Server;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Game.Tests.Backend;

/// <summary>The game host signed in as a guest with the account details loaded, and a log of the custom events
/// that reach the connection.</summary>
public sealed class ConnectedGame : IDisposable
{
    private readonly List<CustomEventRequest> m_sent = [];

    /// <param name="beforeBootstrap">Runs once the host is up, before the bootstrap scene loads (platform slots).</param>
    /// <param name="serverContent">The server's content folder, when a test's game loads other content than the shipped.</param>
    public ConnectedGame(HeadlessOptions? options = null, string? serverFile = null, bool bootstrap = false, Action? beforeBootstrap = null,
        Korvane.Server.Purchases.IReceiptVerifier? receipts = null, string? serverContent = null)
    {
        Game = new GameHost(options, serverFile, receipts: receipts, serverContent: serverContent);
        beforeBootstrap?.Invoke();
        if (bootstrap)
        {
            // A start-up scene that stays put, so the connection manager's start-up handling can be watched.
            Host.Runtime.Scenes.Register(GameApp.SplashScene, _ => { });
            Game.Load(GameApp.BootstrapScene);
            Host.RunFrames(3);
        }
        Observe();
        PlayerId = SignIn();
        LoadAccountDetails();
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public BackendServer Server => Game.Server;

    public string PlayerId { get; }

    public List<CustomEventRequest> Sent
    {
        get
        {
            lock (m_sent)
                return [.. m_sent];
        }
    }

    public IEnumerable<CustomEventRequest> SentWith(string shortCode) => Sent.Where(r => r.ShortCode == shortCode);

    public void Observe() => Game.Connection.DropRequest = envelope =>
    {
        if (envelope.Request is CustomEventRequest custom)
            lock (m_sent)
                m_sent.Add(custom);
        return false;
    };

    public ReplyEnvelope Call(Action<Action<ReplyEnvelope>> send)
    {
        ReplyEnvelope? reply = null;
        send(r => reply = r);
        Assert.True(Host.RunUntilReal(() => reply != null), "no reply");
        return reply!;
    }

    public string SignIn()
    {
        Assert.True(Host.RunUntilReal(() => Game.Client.Available));
        var reply = Call(done => Game.Client.DeviceAuthentication("Guest101010", done));
        Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
        return reply.UserId!;
    }

    /// <summary>What the start-up does with the account details: the local copy of the saved values.</summary>
    public void LoadAccountDetails()
    {
        var reply = Call(done => Game.Client.AccountDetails(done));
        Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
        ServerPlayerPref.LoadLocal(reply.ScriptData);
    }

    /// <summary>Waits until every durable request has been answered.</summary>
    public void Drain()
    {
        Assert.True(Host.RunUntilReal(() => Game.Client.PendingDurableCount == 0), "durable queue not drained");
        // The last reply handlers are posted to the main thread after the queue emptied.
        Host.RunUntilReal(() => false, 0.1);
    }

    /// <summary>A second account that signs in with an e-mail and a password.</summary>
    public string AddEmailAccount(string email, string password) => Server.Inspect(s =>
    {
        string id = s.CreateAccount(null, "Other");
        s.SetEmailPassword(id, email, password);
        return id;
    });

    /// <summary>Makes an account sign in with an e-mail and a password.</summary>
    public void SetEmailPassword(string playerId, string email, string password) => Server.Inspect(s =>
    {
        s.SetEmailPassword(playerId, email, password);
        return 0;
    });

    public JsonObject ServerValues() => Server.Inspect(s => s.GetScriptData(PlayerId));

    public JsonObject ServerProfile() => Server.Inspect(s => s.GetProfile(PlayerId));

    public void Dispose() => Game.Dispose();
}
