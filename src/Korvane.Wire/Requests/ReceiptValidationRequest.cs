namespace Korvane.Wire.Requests;

/// <summary>Asks the server to validate a platform store receipt.</summary>
public sealed class ReceiptValidationRequest : BackendRequest
{
    public string Signature { get; init; } = "";

    public string SignedData { get; init; } = "";
}
