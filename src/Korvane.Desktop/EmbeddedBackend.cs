using Korvane.Engine.Core;
using Korvane.Game.Platform;
using Korvane.Server;
using Korvane.Server.Embedded;

namespace Korvane.Desktop;

/// <summary>The desktop's backend: the embedded server on a file in the data folder and the game's client on it.</summary>
public sealed class EmbeddedBackend : IDisposable
{
    private EmbeddedBackend(BackendServer server, BackendClient client)
    {
        Server = server;
        Client = client;
    }

    public BackendServer Server { get; }

    public BackendClient Client { get; }

    /// <summary>Server store in "server.db" and the client's outbox in "backend/" of the data folder.</summary>
    public static EmbeddedBackend Start(string dataFolder, MainThreadQueue mainThread)
    {
        var server = new BackendServer(new ServerOptions { DatabasePath = ServerOptions.DefaultDatabasePath(dataFolder) });
        var client = new BackendClient(new EmbeddedConnection(server), mainThread, Path.Combine(dataFolder, "backend"));
        return new EmbeddedBackend(server, client);
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
    }
}
