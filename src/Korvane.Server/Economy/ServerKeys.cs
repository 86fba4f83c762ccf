namespace Korvane.Server.Economy;

/// <summary>The saved values the server writes itself: the game's batches may name them (it keeps a local copy),
/// but only the server's checked changes set them.</summary>
public static class ServerKeys
{
    public static bool IsServerOwned(string key) => key == Sources.BankBalanceKey;
}
