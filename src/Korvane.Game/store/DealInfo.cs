using System.Text.Json.Nodes;

namespace Korvane.Game.store;

/// <summary>A deal of "hot_deals" with what the availability check found: how many remain of one that ends by sales,
/// and the entry's JSON text (kept in the device preferences while its purchase runs, for its name only).</summary>
public sealed class DealInfo(Deal deal, string json)
{
    public Deal Deal => deal;
    public string DealName => deal.DealName;
    public string DisplayName => deal.DisplayName;
    public string TagLine => deal.TagLine;
    public string StoreIAPID => deal.StoreIAPID;
    public float PricePoint => deal.PricePoint;
    public int GoldQuantity => deal.GoldQuantity;
    public float AdditionalValuePerc => deal.AdditionalValuePerc;
    public int AdditionalGoldValue => deal.AdditionalGoldValue;
    public eDealConditionType StartConditionType => deal.StartConditionType;
    public string StartConditionValue => deal.StartConditionValue;
    public eDealConditionType EndConditionType => deal.EndConditionType;
    public string EndConditionValue => deal.EndConditionValue;
    public eAffordability Affordability => deal.Affordability;
    public bool RepeatPurchage => deal.RepeatPurchage;
    public string BannerURL => deal.BannerURL;
    public IReadOnlyList<DealContentInfo> DealContents => deal.DealContents;
    public string JSON => json;
    public int RemainingQty { get; set; }

    /// <summary>The deal name a kept JSON text names, or null when it names none.</summary>
    public static string? NameIn(string? json)
    {
        try
        {
            return string.IsNullOrEmpty(json) ? null : JsonNode.Parse(json)?["deal_name"] is JsonValue v && v.TryGetValue(out string? name) ? name : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
