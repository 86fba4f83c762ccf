using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;

namespace Korvane.Game.player.@base;

/// <summary>An income property with its owned count. Buying and selling come with the base feature.</summary>
public sealed class IncomePropertyInfo : BasePropertyInfo
{
    private readonly List<int> m_maxQtyLimits = [];

    public IncomePropertyInfo(JsonObject entry, int ownedQty)
    {
        PropertyID = JsonRead.RequiredString(entry, "property_id");
        PropertyImage = JsonRead.OptionalString(entry, "property_image");
        IncomePerHour = JsonRead.RequiredLong(entry, "income_per_hour");
        BaseCost = JsonRead.RequiredLong(entry, "base_cost");
        InflationPercentage = JsonRead.RequiredFloat(entry, "inflation_percentage");
        SellingCost = JsonRead.RequiredLong(entry, "selling_cost");
        UnlockLevelOfPropertyID = JsonRead.OptionalString(entry, "unlock_level_of_property_id");
        if (UnlockLevelOfPropertyID != null)
            UnlockPropertyLevel = JsonRead.RequiredInt(entry, "unlock_property_level");
        BuyMaxLimit = JsonRead.RequiredInt(entry, "buy_max_limit");
        if (JsonRead.OptionalArray(entry, "max_qty_limits") is { } limits)
            foreach (var row in JsonRead.Rows(limits, "max_qty_limits"))
                m_maxQtyLimits.Add(JsonRead.RequiredInt(row, "max_limit"));
        OwnedQty = ownedQty;
        TotalOwnedQty = ServerPlayerPref.GetInt("TotalOwnedQtyOf" + PropertyID, ownedQty);
    }

    public long BaseCost { get; }
    public float InflationPercentage { get; }
    public long SellingCost { get; }
    public string? UnlockLevelOfPropertyID { get; }
    public int UnlockPropertyLevel { get; }
    public int BuyMaxLimit { get; }
    public IReadOnlyList<int> MaxQtyLimits => m_maxQtyLimits;
    public int OwnedQty { get; private set; }
    public int TotalOwnedQty { get; private set; }
}
