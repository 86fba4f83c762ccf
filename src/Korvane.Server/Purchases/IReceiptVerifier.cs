namespace Korvane.Server.Purchases;

/// <summary>Checks a platform store receipt with the store that signed it.</summary>
public interface IReceiptVerifier
{
    /// <summary>Null when the receipt is valid; otherwise the verification error to report.</summary>
    string? Verify(string signature, string signedData);
}
