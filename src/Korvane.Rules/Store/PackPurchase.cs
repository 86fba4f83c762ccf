namespace Korvane.Rules.Store;

/// <summary>Buying item packs for gold: one to ten packs of a kind sold in the items store, at the pack's price each.</summary>
public static class PackPurchase
{
    public const int MinCount = 1, MaxCount = 10;

    public static bool IsAllowedCount(int count) => count is >= MinCount and <= MaxCount;

    /// <summary>The gold price of <paramref name="count"/> packs.</summary>
    public static long TotalCost(ItemPack pack, int count) => (long)pack.Cost * count;

    /// <summary>Why the purchase is refused, or null when allowed: the pack is not sold, the count is out of bounds,
    /// or the gold does not cover it.</summary>
    public static string? Refusal(ItemPack? pack, int count, long gold)
    {
        if (pack == null || !pack.AvailableInShop || pack.Cost <= 0)
            return "PACK_NOT_SOLD";
        if (!IsAllowedCount(count))
            return "PACK_COUNT_OUT_OF_BOUNDS";
        return TotalCost(pack, count) > gold ? "INSUFFICIENT_GOLD" : null;
    }
}
