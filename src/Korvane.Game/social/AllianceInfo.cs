namespace Korvane.Game.social;

/// <summary>The player's own alliance as the player record names it: the backend team id, the short code, the name.</summary>
public sealed class AllianceInfo(string allianceId, string allianceCode = "", string allianceName = "")
{
    public string AllianceId { get; } = allianceId;
    public string AllianceCode { get; } = allianceCode;
    public string AllianceName { get; } = allianceName;
}
