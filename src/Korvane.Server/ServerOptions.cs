using Korvane.Server.Accounts;
using Korvane.Server.Purchases;

namespace Korvane.Server;

public sealed class ServerOptions
{
    /// <summary>The store's file; null keeps the store in memory (tests).</summary>
    public string? DatabasePath { get; init; }

    /// <summary>The most pages the store file may grow to (null: as far as the disk allows); a write past it is
    /// refused as on a full disk.</summary>
    public long? StorePageLimit { get; init; }

    /// <summary>The folder holding one sub-folder per downloadable item.</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "ServerContent");

    /// <summary>The file of what a new account starts with (the shipped "new_account.json"); null starts accounts
    /// at 0 with the game's default capacities.</summary>
    public string? NewAccountFile { get; init; }

    public ISocialTokenVerifier SocialTokens { get; init; } = new NoSocialNetwork();

    public IReceiptVerifier Receipts { get; init; } = new NoReceiptStore();

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Where the server writes its files besides the store (the mail outbox, packed downloads); null uses
    /// the store file's folder, or a fresh temporary folder for an in-memory store.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Where the mail outbox also writes each message (the desktop: the console); null writes only the file.</summary>
    public TextWriter? MailLog { get; init; }

    /// <summary>The starting maintenance flag; <see cref="BackendServer.MaintenanceStatus"/> changes it while running.</summary>
    public bool Maintenance { get; init; }

    /// <summary>The lowest client build allowed to play; <see cref="BackendServer.ClientBuildVersion"/> changes it.</summary>
    public int ClientBuildVersion { get; init; }

    /// <summary>How long a processed durable request's reply is kept when its client never acknowledges it; a replay
    /// within this window is answered from it.</summary>
    public TimeSpan ProcessedReplyLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>How long a sign-in token stays good without use; an expired one is refused and the client signs in
    /// again with its stored device credentials.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>The server's own version text, sent with the account details.</summary>
    public string ServerVersion { get; init; } = "1.0.0";

    /// <summary>Whether a fresh store is populated with the computer-run opponents of the served content.</summary>
    public bool CreateBots { get; init; } = true;

    /// <summary>Whether the computer-run players attack human players on the world's clock (the game's own tests of
    /// other features, which move the clock by hours, turn it off; the outposts live either way).</summary>
    public bool ComputerRunAttacks { get; init; } = true;

    /// <summary>The folder given, else the store file's folder; null for an in-memory store without one (the server
    /// then makes a fresh folder of its own).</summary>
    public string? ResolveDataFolder() =>
        DataFolder ?? (DatabasePath != null ? Path.GetDirectoryName(Path.GetFullPath(DatabasePath))! : null);

    /// <summary>The default store file inside a data folder.</summary>
    public static string DefaultDatabasePath(string dataFolder) => Path.Combine(dataFolder, "server.db");
}
