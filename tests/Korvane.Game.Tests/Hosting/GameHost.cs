using Korvane.Engine.Hosting;
using Korvane.Game.Platform;
using Korvane.Server;
using Korvane.Server.Embedded;
using Korvane.Server.Purchases;

namespace Korvane.Game.Tests.Hosting;

/// <summary>
/// The whole game headless: the engine on a manual clock with the shipped content, an embedded server
/// (in memory unless a file is given) and the real backend client on the host's data folder, wired as the
/// desktop wires them. Scenes are registered; load one with <see cref="Load"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <param name="serverContent">The server's content folder (default: the shipped one, <see cref="ServerContent"/>).</param>
    public GameHost(HeadlessOptions? options = null, string? serverFile = null, ServerOptions? serverOptions = null, IReceiptVerifier? receipts = null,
        string? serverContent = null)
    {
        var o = options ?? new HeadlessOptions();
        Host = new HeadlessHost(new HeadlessOptions
        {
            dataFolder = o.dataFolder,
            contentFolders = o.contentFolders.Count > 0 ? o.contentFolders : [GameApp.ContentFolder],
            utcStart = o.utcStart,
            localOffset = o.localOffset,
            frameStep = o.frameStep,
            screenWidth = o.screenWidth,
            screenHeight = o.screenHeight,
            appVersion = o.appVersion,
            systemLanguage = o.systemLanguage,
            audio = o.audio,
        });
        ServerTime = new HostTimeProvider(Host);
        Server = new BackendServer(serverOptions ?? new ServerOptions
        {
            DatabasePath = serverFile, ContentFolder = serverContent ?? ServerContent, Time = ServerTime, Receipts = receipts ?? new NoReceiptStore(),
            // The game's tests move the clock by hours; computer-run attacks would take their players' cash and units.
            ComputerRunAttacks = false,
        });
        if (Server.Recovery is { } recovery)
            StorageNotices.StoreRestored(recovery.BackupUtc);
        StartClient();
        GamePlatform.Credentials = new Korvane.Game.Tests.Platform.MemoryCredentialStore();
        GameApp.Register(Host.Runtime);
        // A test about something else starts past the tutorial, as the developer skip does; a tutorial test turns it off.
        GameApp.StartPastTutorial = true;
        Current = this;
    }

    /// <summary>The host of the running test (null between tests).</summary>
    public static GameHost? Current { get; private set; }

    /// <summary>A server content folder like the shipped one with one bundle document replaced (made once per text),
    /// for a test whose game loads that document too: the server checks against the same content.</summary>
    public static string ServerContentWith(string document, string text)
    {
        lock (s_contentCopies)
        {
            string key = document + "\n" + text;
            if (s_contentCopies.TryGetValue(key, out var folder))
                return folder;
            folder = Path.Combine(Path.GetTempPath(), "korvane-tests", "content-" + Guid.NewGuid().ToString("N"));
            string bundle = Path.Combine(folder, GameContent.BundleFolderName);
            Directory.CreateDirectory(bundle);
            foreach (string file in Directory.EnumerateFiles(Path.Combine(ServerContent, GameContent.BundleFolderName)))
                File.Copy(file, Path.Combine(bundle, Path.GetFileName(file)));
            File.WriteAllText(Path.Combine(bundle, document + ".json"), text);
            s_contentCopies[key] = folder;
            return folder;
        }
    }

    private static readonly Dictionary<string, string> s_contentCopies = new(StringComparer.Ordinal);

    /// <summary>The server's shipped content as copied beside the tests.</summary>
    public static string ServerContent => Path.Combine(AppContext.BaseDirectory, "ServerContent");

    public HeadlessHost Host { get; }

    /// <summary>The default server's clock: the host's clock plus <see cref="HostTimeProvider.Offset"/>.</summary>
    public HostTimeProvider ServerTime { get; }
    public BackendServer Server { get; }
    public EmbeddedConnection Connection { get; private set; } = null!;
    public BackendClient Client { get; private set; } = null!;

    public void StartClient(bool outage = false)
    {
        Connection = new EmbeddedConnection(Server) { Outage = outage };
        Client = new BackendClient(Connection, Host.Runtime.MainThread, Path.Combine(Host.dataFolder, "backend"));
        GamePlatform.Backend = Client;
        // As the desktop reports them: the player is told in the window once the game is up.
        if (Client.DamagedOutboxCopy != null)
            StorageNotices.OutboxDamaged();
    }

    /// <summary>A crash and restart of the game's client on the same data folder and server.</summary>
    public void RestartClient(bool outage = false)
    {
        Client.Dispose();
        StartClient(outage);
    }

    public void Load(string scene) => Host.Runtime.Scenes.Load(scene);

    /// <summary>Closes the game as its window's close does (every change flushed first), then lets go of the client,
    /// the engine and the server.</summary>
    public void Dispose()
    {
        if (Current == this)
            Current = null;
        GameApp.Shutdown(Host.Runtime);
        Client.Dispose();
        Host.Dispose();
        Server.Dispose();
    }
}
