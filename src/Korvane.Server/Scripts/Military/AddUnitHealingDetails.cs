using System.Text.Json.Nodes;
using Korvane.Rules.Content;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Military;

/// <summary>Starts a healing run: the units being healed and the run's length in seconds, as the hospital rules allow
/// (<see cref="HospitalRules"/>): no run in progress, injured units of the player's rows only, within the hospital's
/// capacity, the heal cost taken in cash on the server and a length no shorter than the cost's healing time.</summary>
public sealed class AddUnitHealingDetails : ServerScript
{
    public const int MaxUnitKinds = 200;

    public AddUnitHealingDetails() : base(ShortCodes.AddUnitHealingDetails, ScriptAttribute.Json("data"), ScriptAttribute.Int64("healingTime")) { }

    public override void Run(ScriptContext context)
    {
        long healingTime = context.Int64("healingTime");
        if (healingTime < 0 || context.Json("data")["units"] is not JsonArray given || given.Count > MaxUnitKinds)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute);
        var content = Forces.Content(context);
        Combat.UnitRows.ApplyDueUpgrades(context.Store, content, context.PlayerId, context.UtcNow);
        HealingRecord.CompleteIfRunOut(context.Store, context.PlayerId, context.UtcNow);
        if (context.Store.GetRecord(HealingRecord.Kind, context.PlayerId)["units"] is JsonArray { Count: > 0 })
            throw Forces.Refuse(context, HospitalRules.RunActive);
        var profile = context.Store.GetProfile(context.PlayerId);
        var chosen = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var entry in given)
        {
            // Only the two fields the client reads are kept, each checked.
            string? unitId = ScriptInput.String(entry?["unit_id"]);
            if (!Checks.IsText(unitId, ScriptInput.MaxIdLength) || entry?["heal_qty"] is not JsonValue q || !q.TryGetValue(out int quantity) || quantity <= 0)
                throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": units");
            chosen[unitId!] = chosen.GetValueOrDefault(unitId!) + quantity;
        }
        long population = 0, cost = 0;
        var units = new JsonArray();
        foreach (var (unitId, quantity) in chosen)
        {
            var row = Combat.UnitRows.Find(profile, unitId);
            if (content.Unit(unitId) is not { } kind || row == null || Combat.UnitRows.Int(row, "injuredQty", 0) < quantity)
                throw Forces.Refuse(context, HospitalRules.NotInjured + ": " + unitId);
            population += quantity * kind.UnitSize;
            cost += quantity * kind.Levels[Math.Clamp(Combat.UnitRows.Int(row, "level", 1), 1, kind.MaxLevel) - 1].HealCost;
            units.Add(new JsonObject { ["unit_id"] = unitId, ["heal_qty"] = quantity });
        }
        if (population > content.FacilityValue(HospitalRules.FacilityId, Forces.FacilityLevel(profile, HospitalRules.FacilityId)))
            throw Forces.Refuse(context, HospitalRules.BeyondCapacity);
        if (healingTime < HospitalRules.HealTime(cost, 0f))
            throw Forces.Refuse(context, HospitalRules.TooShort);
        Forces.Pay(context, gold: false, cost, "healing");
        context.Store.SetRecord(HealingRecord.Kind, context.PlayerId, new JsonObject
        {
            ["units"] = units,
            ["healingTime"] = healingTime,
            ["startTicks"] = context.UtcNow.Ticks,
        });
    }
}
