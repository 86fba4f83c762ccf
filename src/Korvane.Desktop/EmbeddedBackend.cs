using Korvane.Engine.Core;
using Korvane.Game.Platform;
using Korvane.Server;
using Korvane.Server.Accounts;
using Korvane.Server.Embedded;
using Korvane.Server.Purchases;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Desktop;

/// <summary>The desktop's backend: the embedded server on a file in the data folder and the game's client on it.</summary>
public sealed class EmbeddedBackend : IDisposable
{
    private EmbeddedBackend(BackendServer server, BackendClient client, LocalIdentityProvider identities, EmbeddedConnection connection)
    {
        Connection = connection;
        Server = server;
        Client = client;
        Identities = identities;
    }

    /// <summary>The social network's stand-in: tokens for local test identities, accepted by this server.</summary>
    public LocalIdentityProvider Identities { get; }

    public BackendServer Server { get; }

    public BackendClient Client { get; }

    /// <summary>The client's connection to the server (its outage hook puts the server out of reach).</summary>
    public EmbeddedConnection Connection { get; }

    /// <summary>The server with its store open, before any client connects.</summary>
    public sealed record OpenedServer(BackendServer server, LocalIdentityProvider identities, byte[] receiptKey);

    /// <summary>Opens the server's store in "server.db" on the given clock (the system's by default), receipts checked
    /// under the data folder's store key. Any thread: the desktop does it while its window is made.</summary>
    /// <exception cref="Korvane.Server.Storage.StoreUnusableException">The store file is damaged and no usable backup
    /// was there to restore.</exception>
    public static OpenedServer OpenServer(string dataFolder, TimeProvider? time = null)
    {
        byte[] receiptKey = StoreReceiptKey.LoadOrCreate(dataFolder);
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
        return new OpenedServer(server, identities, receiptKey);
    }

    /// <summary>Runs the wire's JSON forms once (a sign-in, a custom event, their replies), so the first requests of
    /// the start-up do not pay for building the serializers on the main thread. Any thread.</summary>
    public static void WarmWire()
    {
        var signIn = new RequestEnvelope { Id = "warm-1", Request = new DeviceSignInRequest { DeviceId = "warm", DisplayName = "warm" } };
        WireJson.DeserializeRequestEnvelope(WireJson.Serialize(signIn));
        var custom = new RequestEnvelope
        {
            Id = "warm-2",
            Durable = true,
            Sequence = 1,
            Request = new CustomEventRequest { ShortCode = "warm", Attributes = new() { ["n"] = EventAttribute.Int32(1), ["t"] = EventAttribute.Text("x") } },
        };
        WireJson.DeserializeRequestEnvelope(WireJson.Serialize(custom));
        WireJson.DeserializeReply(WireJson.Serialize(ReplyEnvelope.Success("warm-2", new System.Text.Json.Nodes.JsonObject { ["n"] = 1 })));
    }

    /// <summary>The game's client on an opened server, its outbox in "backend/" of the data folder, sealed values in
    /// the given store; replies reach the given main-thread queue. A client that cannot start closes the server.</summary>
    public static EmbeddedBackend Connect(OpenedServer opened, string dataFolder, MainThreadQueue mainThread, ICredentialStore credentials)
    {
        BackendClient client;
        var connection = new EmbeddedConnection(opened.server);
        try
        {
            client = new BackendClient(connection, mainThread, Path.Combine(dataFolder, "backend"), credentials);
        }
        catch
        {
            opened.server.Dispose();
            throw;
        }
        return new EmbeddedBackend(opened.server, client, opened.identities, connection);
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
    }
}
