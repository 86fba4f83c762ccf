using Korvane.Wire;

namespace Korvane.Game.social;

/// <summary>The player's alliance; here the handler of pushed team-chat messages and the messages it kept.</summary>
public sealed class AllianceManager
{
    public static AllianceManager Instance => Single<AllianceManager>.Instance;

    /// <summary>The player's own alliance, or none.</summary>
    public AllianceInfo? MyAllianceInfo { get; set; }

    /// <summary>Team-chat messages received in the game scene, oldest first.</summary>
    public List<TeamChatMessage> ChatMessages { get; } = [];

    /// <summary>The game scene's handler of pushed team-chat messages.</summary>
    public void TeamChatMessageHandler(TeamChatMessage message) => ChatMessages.Add(message);
}
