using Korvane.Rules.Store;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Store;

/// <summary>Buys one to ten packs of a kind the items store sells, at the pack's gold price each: the gold is taken
/// and the packs added; a pack not sold, a count out of bounds or gold that does not cover it is refused.</summary>
public sealed class BuyInventoryPack : ServerScript
{
    public BuyInventoryPack() : base(ShortCodes.BuyInventoryPack, ScriptAttribute.Text("packId"), ScriptAttribute.Int32("count")) { }

    public override void Run(ScriptContext context)
    {
        var pack = StoreContent.For(context.Server.ContentFolder).Pack(context.Text("packId"));
        int count = context.Int32("count");
        long gold = context.Store.GetAccount(context.PlayerId)!.Gold;
        if (PackPurchase.Refusal(pack, count, gold) is { } refusal)
            throw ScriptContext.Refuse(refusal);
        if (!context.Store.TryAddGold(context.PlayerId, -PackPurchase.TotalCost(pack!, count)))
            throw ScriptContext.Refuse("INSUFFICIENT_GOLD");
        OwnedPacks.Add(context, pack!.PackId, count);
    }
}
