namespace Korvane.Server.Purchases;

/// <summary>The embedded server has no store to check receipts with, so it accepts none.</summary>
public sealed class NoReceiptStore : IReceiptVerifier
{
    public const string Error = "NO_STORE";

    public string? Verify(string playerId, string signature, string signedData) => Error;
}
