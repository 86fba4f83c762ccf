namespace Korvane.Wire.Requests;

/// <summary>Sends a message to a team the signed-in player belongs to.</summary>
public sealed class TeamChatSendRequest : BackendRequest
{
    public string TeamId { get; init; } = "";

    public string Message { get; init; } = "";
}
