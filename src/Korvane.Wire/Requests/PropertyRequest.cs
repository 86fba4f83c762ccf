namespace Korvane.Wire.Requests;

/// <summary>Reads a server property (a JSON object) by its short code.</summary>
public sealed class PropertyRequest : BackendRequest
{
    public string ShortCode { get; init; } = "";
}
