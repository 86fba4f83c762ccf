using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Blocks another player: the blocked player can no longer send personal messages to this one.</summary>
public sealed class AddPlayerInBlockedPlayers : ServerScript
{
    public AddPlayerInBlockedPlayers() : base(ShortCodes.AddPlayerInBlockedPlayers, ScriptAttribute.Text("blockedPlayerId")) { }

    public override void Run(ScriptContext context) => PlayerIdList.Add(context, PlayerIdList.Blocked, "blockedPlayerId");
}
