namespace Korvane.Wire;

/// <summary>A message of a team's chat, pushed to its connected members and listed by the history request.</summary>
public sealed class TeamChatMessage
{
    public string MessageId { get; init; } = "";

    public string TeamId { get; init; } = "";

    public string FromId { get; init; } = "";

    public string FromName { get; init; } = "";

    public string Message { get; init; } = "";

    public DateTime SentUtc { get; init; }
}
