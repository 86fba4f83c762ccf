using System.Text.Json.Nodes;

namespace Korvane.Game.store;

/// <summary>One gold pack of "gold_shop_config".</summary>
public sealed class GoldPackInfo
{
    public GoldPackInfo(JsonObject row)
    {
        StoreIAPID = row["store_id"]?.GetValue<string>() ?? "";
        Quantity = row["quantity"]?.GetValue<int>() ?? 0;
        PricePoint = row["price_point"]?.GetValue<float>() ?? 0f;
    }

    /// <summary>The store product id.</summary>
    public string StoreIAPID { get; }

    /// <summary>Gold granted.</summary>
    public int Quantity { get; }

    public float PricePoint { get; }
}
