using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>The paid skip of the wait before an opponent's next phase: the server takes the gold of the time left
/// (refused without it) and the last attack time goes back to 0.</summary>
public sealed class ResetAttackTimeTick : ServerScript
{
    public ResetAttackTimeTick() : base(ShortCodes.ResetAttackTimeTick, ScriptAttribute.Text("opponentId")) { }

    public override void Run(ScriptContext context)
    {
        string opponentId = ScriptInput.Id(context, "opponentId");
        var record = PvPBattles.Record(context.Store, context.PlayerId);
        if (PvPBattles.Statuses(record)[opponentId] is not JsonObject status)
            throw ScriptContext.Refuse(PvPBattles.NotServed);
        Economy.Balances.TakeTimeLeft(context, PvPBattles.PhaseOpensAt(GameContent.For(context.Server.ContentFolder), status), "a phase's preparation skipped");
        status["lastAttackTimeTick"] = 0L;
        context.Store.SetRecord(PvPBattles.Kind, context.PlayerId, record);
    }
}
