namespace Korvane.Server.Purchases;

/// <summary>Checks a platform store receipt with the store that signed it.</summary>
public interface IReceiptVerifier
{
    /// <summary>Null when the receipt is valid for this player; otherwise the verification error to report. An order
    /// already accepted for the same player is accepted again (its reply may have been lost), never for another.</summary>
    string? Verify(string playerId, string signature, string signedData);
}
