using System.Text.Json.Nodes;
using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>Another player's profile document (opponent info, re-fetch before an attack, profile views), as far as
/// the sender may see it (<see cref="Opponents.Seen"/>).</summary>
public sealed class GetPvPProfile : ServerScript
{
    public GetPvPProfile() : base(ShortCodes.GetPvPProfile, ScriptAttribute.Text("playerID")) { }

    public override void Run(ScriptContext context)
    {
        string id = ScriptInput.Id(context, "playerID");
        if (context.Store.GetAccount(id) == null)
            throw ScriptContext.Refuse(WireErrors.NotFound + ": playerID");
        context.ScriptData = new JsonObject
        {
            ["profile"] = Opponents.Seen(context.Store, GameContent.For(context.Server.ContentFolder), context.PlayerId, id, context.UtcNow),
        };
    }
}
