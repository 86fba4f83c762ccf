namespace Korvane.Wire.Requests;

/// <summary>Runs the server script named by the short code with typed attributes.</summary>
public sealed class CustomEventRequest : BackendRequest
{
    public string ShortCode { get; init; } = "";

    public Dictionary<string, EventAttribute> Attributes { get; init; } = [];
}
