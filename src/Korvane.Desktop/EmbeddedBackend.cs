using Korvane.Engine.Core;
using Korvane.Game.Platform;
using Korvane.Server;
using Korvane.Server.Accounts;
using Korvane.Server.Embedded;
using Korvane.Server.Purchases;

namespace Korvane.Desktop;

/// <summary>The desktop's backend: the embedded server on a file in the data folder and the game's client on it.</summary>
public sealed class EmbeddedBackend : IDisposable
{
    private EmbeddedBackend(BackendServer server, BackendClient client, LocalIdentityProvider identities)
    {
        Server = server;
        Client = client;
        Identities = identities;
    }

    /// <summary>The social network's stand-in: tokens for local test identities, accepted by this server.</summary>
    public LocalIdentityProvider Identities { get; }

    public BackendServer Server { get; }

    public BackendClient Client { get; }

    /// <summary>Server store in "server.db" on the given clock (the system's by default), receipts checked under the given key, and the client's outbox in "backend/" of the data folder.</summary>
    /// <exception cref="Korvane.Server.Storage.StoreUnusableException">The store file is damaged and no usable backup
    /// was there to restore.</exception>
    public static EmbeddedBackend Start(string dataFolder, MainThreadQueue mainThread, byte[] receiptKey, ICredentialStore credentials, TimeProvider? time = null)
    {
        var identities = new LocalIdentityProvider();
        // E-mails go to the server's outbox file and to this console, so a person can sign in with the code.
        var server = new BackendServer(new ServerOptions
        {
            DatabasePath = ServerOptions.DefaultDatabasePath(dataFolder),
            SocialTokens = identities,
            MailLog = Console.Out,
            // New players start with the cash, gold, supply and ammo of the shipped content file.
            NewAccountFile = Path.Combine(new ServerOptions().ContentFolder, NewAccountContent.FileName),
            Time = time ?? TimeProvider.System,
            // Receipts of the desktop's test store, signed under the key this data folder shares with it.
            Receipts = new TestStoreReceipts(receiptKey, Path.Combine(dataFolder, "store-orders.txt")),
        });
        BackendClient client;
        try
        {
            client = new BackendClient(new EmbeddedConnection(server), mainThread, Path.Combine(dataFolder, "backend"), credentials);
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return new EmbeddedBackend(server, client, identities);
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
    }
}
