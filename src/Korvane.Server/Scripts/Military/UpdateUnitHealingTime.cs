using Korvane.Rules.Content;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Military;

/// <summary>The seconds of healing left; 0 completes the run (its units go back to the owned ones) and empties the
/// record, any other value may not end the run sooner than the server holds. A run completed before its time costs the time left in gold, taken on the server (a few seconds of clock
/// difference excepted); without the gold the completion is refused.</summary>
public sealed class UpdateUnitHealingTime : ServerScript
{
    /// <summary>The seconds a run may still have when completed for free: the client's and the server's clocks and
    /// the request's way differ by that much at most.</summary>
    public const long ClockSlackSeconds = 10;

    public UpdateUnitHealingTime() : base(ShortCodes.UpdateUnitHealingTime, ScriptAttribute.Int64("healingTime")) { }

    public override void Run(ScriptContext context)
    {
        long healingTime = context.Int64("healingTime");
        if (healingTime < 0)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        var record = context.Store.GetRecord(HealingRecord.Kind, context.PlayerId);
        long end = ScriptInput.Long(record["startTicks"]) + ScriptInput.Long(record["healingTime"]) * TimeSpan.TicksPerSecond;
        long left = record["units"] is System.Text.Json.Nodes.JsonArray { Count: > 0 }
            ? Math.Max(0, (end - context.UtcNow.Ticks + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond) : 0;
        if (healingTime == 0)
        {
            if (left > ClockSlackSeconds)
                Forces.Pay(context, gold: true, Prices.TimeToGold(left), "healing finished early");
            HealingRecord.Complete(context.Store, context.PlayerId);
            return;
        }
        // A run is shortened only by completing it: another length may not end it sooner.
        if (healingTime < left)
            throw Forces.Refuse(context, HospitalRules.TooShort);
        record["healingTime"] = healingTime;
        record["startTicks"] = context.UtcNow.Ticks;
        context.Store.SetRecord(HealingRecord.Kind, context.PlayerId, record);
    }
}
