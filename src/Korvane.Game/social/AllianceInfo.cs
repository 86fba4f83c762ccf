namespace Korvane.Game.social;

/// <summary>The player's own alliance; its details come with the alliance feature.</summary>
public sealed class AllianceInfo(string allianceId)
{
    public string AllianceId { get; } = allianceId;
}
