using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>The full report of one battle-log entry ("log"), both sides with their units as they stood in that
/// battle. Only a side of that battle holds the entry in its own log, so nobody else can read it.</summary>
public sealed class GetBattleLogDetail : ServerScript
{
    public GetBattleLogDetail() : base(ShortCodes.GetBattleLogDetail, ScriptAttribute.Text("logId")) { }

    public override void Run(ScriptContext context)
    {
        var entry = BattleLogBook.Find(context.Store, context.PlayerId, ScriptInput.Id(context, "logId"))
            ?? throw ScriptContext.Refuse(WireErrors.NotFound + ": logId");
        var copy = (System.Text.Json.Nodes.JsonObject)entry.DeepClone();
        copy.Remove("seq");
        copy.Remove(BattleLogBook.RevengeBooked);
        context.ScriptData = new System.Text.Json.Nodes.JsonObject { ["log"] = copy };
    }
}
