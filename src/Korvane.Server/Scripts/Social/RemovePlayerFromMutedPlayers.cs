using Korvane.Wire;

namespace Korvane.Server.Scripts.Social;

/// <summary>Unmutes the players of a text of ids joined by ",".</summary>
public sealed class RemovePlayerFromMutedPlayers : ServerScript
{
    public RemovePlayerFromMutedPlayers() : base(ShortCodes.RemovePlayerFromMutedPlayers, ScriptAttribute.Text("mutedPlayerIds")) { }

    public override void Run(ScriptContext context) => PlayerIdList.Remove(context, PlayerIdList.Muted, "mutedPlayerIds");
}
