namespace Korvane.Wire.Requests;

/// <summary>The last 100 messages of a team the signed-in player belongs to, oldest first.</summary>
public sealed class TeamChatHistoryRequest : BackendRequest
{
    public string TeamId { get; init; } = "";
}
