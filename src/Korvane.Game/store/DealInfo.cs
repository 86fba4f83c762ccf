using System.Text.Json;
using System.Text.Json.Nodes;

namespace Korvane.Game.store;

/// <summary>A deal as the deal screen stores it while its purchase is in progress (its JSON text).</summary>
public sealed class DealInfo
{
    public DealInfo() { }

    /// <summary>Rebuilds a deal from its stored JSON text; an empty or unreadable text throws <see cref="FormatException"/>.</summary>
    public DealInfo(string json)
    {
        if (string.IsNullOrWhiteSpace(json))
            throw new FormatException("empty deal text");
        try
        {
            if (JsonNode.Parse(json) is not JsonObject o)
                throw new FormatException("deal text is not an object");
            DealName = o["DealName"]?.GetValue<string>() ?? throw new FormatException("deal without a name");
            StoreIAPID = o["StoreIAPID"]?.GetValue<string>() ?? "";
            GoldQuantity = o["GoldQuantity"]?.GetValue<int>() ?? 0;
            RepeatPurchage = o["RepeatPurchage"]?.GetValue<bool>() ?? false;
            RemainingQty = o["RemainingQty"]?.GetValue<int>() ?? 0;
            PricePoint = o["PricePoint"]?.GetValue<float>() ?? 0f;
            EndConditionType = Enum.TryParse(o["EndConditionType"]?.GetValue<string>(), out eDealConditionType t) && Enum.IsDefined(t)
                ? t : throw new FormatException("deal without an end condition");
            foreach (var c in o["DealContents"] as JsonArray ?? [])
            {
                if (c?["PackId"]?.GetValue<string>() is { } pack)
                    DealContents.Add(new DealContentInfo(pack, c["Quantity"]?.GetValue<int>() ?? 0));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new FormatException("unreadable deal text", e);
        }
    }

    public string DealName { get; init; } = "";
    public string StoreIAPID { get; init; } = "";
    public int GoldQuantity { get; init; }
    public List<DealContentInfo> DealContents { get; init; } = [];

    /// <summary>May be bought again.</summary>
    public bool RepeatPurchage { get; init; }

    public eDealConditionType EndConditionType { get; init; }
    public int RemainingQty { get; set; }
    public float PricePoint { get; init; }

    /// <summary>The JSON text the constructor reads back.</summary>
    public string ToJson()
    {
        var contents = new JsonArray();
        foreach (var c in DealContents)
            contents.Add(new JsonObject { ["PackId"] = c.PackId, ["Quantity"] = c.Quantity });
        return new JsonObject
        {
            ["DealName"] = DealName,
            ["StoreIAPID"] = StoreIAPID,
            ["GoldQuantity"] = GoldQuantity,
            ["DealContents"] = contents,
            ["RepeatPurchage"] = RepeatPurchage,
            ["EndConditionType"] = EndConditionType.ToString(),
            ["RemainingQty"] = RemainingQty,
            ["PricePoint"] = PricePoint,
        }.ToJsonString();
    }
}
