using System.Text.Json.Nodes;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Military;

/// <summary>Starts a healing run: the units being healed and the run's length in seconds.</summary>
public sealed class AddUnitHealingDetails : ServerScript
{
    public const int MaxUnitKinds = 200;

    public AddUnitHealingDetails() : base(ShortCodes.AddUnitHealingDetails, ScriptAttribute.Json("data"), ScriptAttribute.Int64("healingTime")) { }

    public override void Run(ScriptContext context)
    {
        long healingTime = context.Int64("healingTime");
        if (healingTime < 0 || context.Json("data")["units"] is not JsonArray given || given.Count > MaxUnitKinds)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        var units = new JsonArray();
        foreach (var entry in given)
        {
            // Only the two fields the client reads are kept, each checked.
            string? unitId = ScriptInput.String(entry?["unit_id"]);
            if (!Checks.IsText(unitId, ScriptInput.MaxIdLength) || entry?["heal_qty"] is not JsonValue q || !q.TryGetValue(out int quantity) || quantity <= 0)
                throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": units");
            units.Add(new JsonObject { ["unit_id"] = unitId, ["heal_qty"] = quantity });
        }
        context.Store.SetRecord(HealingRecord.Kind, context.PlayerId, new JsonObject
        {
            ["units"] = units,
            ["healingTime"] = healingTime,
            ["startTicks"] = context.UtcNow.Ticks,
        });
    }
}
