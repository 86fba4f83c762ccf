using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Unblocks the players of a text of ids joined by ",".</summary>
public sealed class RemovePlayerFromBlockedPlayers : ServerScript
{
    public RemovePlayerFromBlockedPlayers() : base(ShortCodes.RemovePlayerFromBlockedPlayers, ScriptAttribute.Text("blockedPlayerIds")) { }

    public override void Run(ScriptContext context) => PlayerIdList.Remove(context, PlayerIdList.Blocked, "blockedPlayerIds");
}
