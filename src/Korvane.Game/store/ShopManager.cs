using Korvane.Game.backend.config;

namespace Korvane.Game.store;

/// <summary>The rows of "gold_shop_config" (the gold packs) of the "shop" document.</summary>
public sealed class ShopManager() : ConfigRows("gold_shop_config")
{
    public static ShopManager Instance => Single<ShopManager>.Instance;

    /// <summary>The gold packs in configuration order.</summary>
    public IReadOnlyList<GoldPackInfo> GoldPacksList => Rows.Select(row => new GoldPackInfo(row)).ToList();
}
