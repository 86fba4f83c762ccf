using System.Text.Json.Nodes;
using Korvane.Rules.Content;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Military;

/// <summary>A hire or an extension, as the mercenary rules allow (<see cref="MercenaryRules"/>): the server takes the
/// mercenary's current price (kept per mercenary in the record "mercenaryPrices", raised by each hire) and adds one
/// contract time to what the running contract has left; the mercenary stays in the profile's "mercenaries" until then.
/// The request's "expireTime" (the client's own count) is checked against the ceiling only: the server counts the
/// contract.</summary>
public sealed class UpdateMercenary : ServerScript
{
    public const string PricesKind = "mercenaryPrices";

    public UpdateMercenary() : base(ShortCodes.UpdateMercenary, ScriptAttribute.Text("mercenaryId"), ScriptAttribute.Int64("expireTime")) { }

    public override void Run(ScriptContext context)
    {
        string id = ScriptInput.Id(context, "mercenaryId");
        var content = Forces.Content(context);
        long maxContractTime = content.Tuning(MercenaryRules.MaxContractTimeKey, 0);
        long expireTime = context.Int64("expireTime");
        if (expireTime <= 0)
            throw ScriptContext.Refuse(WireErrors.InvalidAttribute + ": expireTime");
        // A client never asks for more than the ceiling: what it sends is the contract left after the hire.
        if (expireTime > maxContractTime)
            throw Forces.Refuse(context, MercenaryRules.ContractCeiling);
        var kind = content.Mercenary(id) ?? throw Forces.Refuse(context, MercenaryRules.Unknown);
        var profile = context.Store.GetProfile(context.PlayerId);
        MercenaryContracts.DropExpired(context.Store, context.PlayerId, profile, context.UtcNow);
        var contracts = context.Store.GetRecord(MercenaryContracts.Kind, context.PlayerId);
        long end = Math.Max(ScriptInput.Long(contracts[id]), context.UtcNow.Ticks);
        long left = (end - context.UtcNow.Ticks) / TimeSpan.TicksPerSecond;
        string player = context.PlayerId;
        // A refusal hands the game the mercenary as the server holds it.
        JsonObject Held(Storage.ServerStore store) => new()
        {
            ["mercenary"] = new JsonObject
            {
                ["mercenaryId"] = id,
                ["isHired"] = (store.GetProfile(player)["mercenaries"] as JsonArray ?? []).Any(m => ScriptInput.String(m) == id),
            },
        };
        if (MercenaryRules.Check(kind, Forces.PlayerLevel(context), left, maxContractTime) is { } refusal)
            throw Forces.Refuse(context, refusal, Held);
        var prices = context.Store.GetRecord(PricesKind, context.PlayerId);
        long price = prices[id] is JsonValue p && p.TryGetValue(out long kept) && kept > 0 ? kept : kind.HireCost;
        Forces.Pay(context, kind.CostType == "Gold", price, "mercenary " + id);
        prices[id] = MercenaryRules.NextPrice(price, kind.InflationPercentage, kind.MaxCost);
        context.Store.SetRecord(PricesKind, context.PlayerId, prices);
        contracts[id] = end + kind.ContractTime * TimeSpan.TicksPerSecond;
        context.Store.SetRecord(MercenaryContracts.Kind, context.PlayerId, contracts);
        Economy.GoalCounters.Hired(context, kind.ContractTime);
        var hired = ScriptInput.Array(profile, "mercenaries");
        if (!hired.Any(h => ScriptInput.String(h) == id))
            hired.Add(id);
        context.Store.SetProfile(context.PlayerId, profile);
    }
}
