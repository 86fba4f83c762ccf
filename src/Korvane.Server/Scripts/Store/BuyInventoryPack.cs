using Korvane.Rules.Store;
using Korvane.Server.Economy;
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
        // The gold is checked by the take, which counts what the game already reported spending.
        if (PackPurchase.Refusal(pack, count, long.MaxValue) is { } refusal)
            throw ScriptContext.Refuse(refusal);
        Balances.Take(context, Resource.Gold, PackPurchase.TotalCost(pack!, count), count + " " + pack!.PackId);
        OwnedPacks.Add(context, pack.PackId, count);
    }
}
