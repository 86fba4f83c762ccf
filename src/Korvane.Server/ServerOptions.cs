using Korvane.Server.Accounts;
using Korvane.Server.Purchases;

namespace Korvane.Server;

public sealed class ServerOptions
{
    /// <summary>The store's file; null keeps the store in memory (tests).</summary>
    public string? DatabasePath { get; init; }

    /// <summary>The folder holding one sub-folder per downloadable item.</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "ServerContent");

    public ISocialTokenVerifier SocialTokens { get; init; } = new NoSocialNetwork();

    public IReceiptVerifier Receipts { get; init; } = new NoReceiptStore();

    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The default store file inside a data folder.</summary>
    public static string DefaultDatabasePath(string dataFolder) => Path.Combine(dataFolder, "server.db");
}
