using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.store;

/// <summary>The ribbon of a gold pack.</summary>
public enum eValueTag
{
    None = 0,
    BestSelling = 1,
    BestValue = 2,
}

/// <summary>One gold pack of "gold_shop_config": "quantity", "price_point" and "saving_percetage" are required, a
/// "tag_active" must name a ribbon; the texts may be absent.</summary>
public sealed class GoldPackInfo
{
    public GoldPackInfo(JsonObject row)
    {
        ID = Text(row, "item_id");
        ImageName = Text(row, "image_name");
        StoreIAPID = Text(row, "store_id");
        Quantity = JsonRead.RequiredInt(row, "quantity");
        PricePoint = JsonRead.RequiredFloat(row, "price_point");
        SavingPercentage = JsonRead.RequiredFloat(row, "saving_percetage");
        if (row.ContainsKey("tag_active"))
        {
            string tag = Text(row, "tag_active");
            ActiveValueTag = Enum.TryParse(tag, false, out eValueTag t) && Enum.IsDefined(t) && tag == t.ToString()
                ? t : throw new InvalidDataException($"\"tag_active\" \"{tag}\" names no ribbon");
        }
    }

    private static string Text(JsonObject row, string key) => row[key]?.GetValue<string>() ?? "";

    /// <summary>The pack's id, also the text id of its name.</summary>
    public string ID { get; }
    public string ImageName { get; }
    /// <summary>The store product id.</summary>
    public string StoreIAPID { get; }
    /// <summary>Gold granted.</summary>
    public int Quantity { get; }
    public float PricePoint { get; }
    public float SavingPercentage { get; }
    public eValueTag ActiveValueTag { get; }
}
