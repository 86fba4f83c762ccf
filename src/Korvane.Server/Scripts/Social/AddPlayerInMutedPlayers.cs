/*
 * Passes the "mutedPlayerId" attribute to PlayerIdList.Add with the Muted list, the same helper
 * that blocking uses with the Blocked list.
 */
using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Mutes another player (for the chats).</summary>
public sealed class AddPlayerInMutedPlayers : ServerScript
{
    public AddPlayerInMutedPlayers() : base(ShortCodes.AddPlayerInMutedPlayers, ScriptAttribute.Text("mutedPlayerId")) { }

    public override void Run(ScriptContext context) => PlayerIdList.Add(context, PlayerIdList.Muted, "mutedPlayerId");
}
