namespace Korvane.Wire.Requests;

/// <summary>Changes the signed-in player's display name.</summary>
public sealed class ChangeDisplayNameRequest : BackendRequest
{
    public string DisplayName { get; init; } = "";
}
