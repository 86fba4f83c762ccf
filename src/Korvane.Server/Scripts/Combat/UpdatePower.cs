using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>Keeps the player's total power (and the state it is ranked in) in the profile document. Another player's
/// power is the server's to compute; a report of a defender's power changes nothing.</summary>
public sealed class UpdatePower : ServerScript
{
    public UpdatePower() : base(ShortCodes.UpdatePower, ScriptAttribute.Text("playerID"), ScriptAttribute.Int64("power"), ScriptAttribute.Text("stateId")) { }

    public override void Run(ScriptContext context)
    {
        long power = context.Int64("power");
        if (power < 0)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        if (PvPBattles.Defender(context) is { } defender)
        {
            PvPBattles.AcceptDefenderReport(context, defender);
            return;
        }
        var profile = context.Store.GetProfile(context.PlayerId);
        profile["power"] = power;
        string stateId = context.Text("stateId");
        if (stateId.Length > 0)
            profile["stateId"] = JsonValue.Create(stateId);
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
