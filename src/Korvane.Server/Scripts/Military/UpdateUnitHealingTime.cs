using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Military;

/// <summary>The seconds of healing left; 0 completes the run (its units go back to the owned ones) and empties the record.</summary>
public sealed class UpdateUnitHealingTime : ServerScript
{
    public UpdateUnitHealingTime() : base(ShortCodes.UpdateUnitHealingTime, ScriptAttribute.Int64("healingTime")) { }

    public override void Run(ScriptContext context)
    {
        long healingTime = context.Int64("healingTime");
        if (healingTime < 0)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        if (healingTime == 0)
        {
            HealingRecord.Complete(context.Store, context.PlayerId);
            return;
        }
        var record = context.Store.GetRecord(HealingRecord.Kind, context.PlayerId);
        record["healingTime"] = healingTime;
        record["startTicks"] = context.UtcNow.Ticks;
        context.Store.SetRecord(HealingRecord.Kind, context.PlayerId, record);
    }
}
