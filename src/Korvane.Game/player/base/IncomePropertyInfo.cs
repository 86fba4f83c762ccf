using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;

namespace Korvane.Game.player.@base;

/// <summary>An income property: its table fields, the units owned now and the units ever bought. The unit price
/// follows the units ever bought, so it never falls, also after sales.</summary>
public sealed class IncomePropertyInfo : BasePropertyInfo
{
    public const string TotalOwnedQtyKey = "TotalOwnedQtyOf{0}";

    private readonly List<int> m_maxQtyLimits = [];

    /// <param name="localPlayers">False for another player's record: its counts are the record's own, never the
    /// local player's saved ones.</param>
    public IncomePropertyInfo(JsonObject entry, int ownedQty, bool localPlayers = true)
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
        TotalOwnedQty = localPlayers ? ServerPlayerPref.GetInt(TotalKey, ownedQty) : ownedQty;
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

    private string TotalKey => string.Format(CultureInfo.InvariantCulture, TotalOwnedQtyKey, PropertyID);

    /// <summary>The price of the next unit: the base cost raised once per unit ever bought.</summary>
    public long GetCurrentCost()
    {
        long price = BaseCost;
        for (int i = 0; i < TotalOwnedQty; i++)
            price = NextPrice(price);
        return price;
    }

    /// <summary>The price of buying qty units now: the sum of the next qty unit prices; 0 for qty of 0 or less.</summary>
    public long GetTotalCost(int qty)
    {
        long total = 0;
        long price = GetCurrentCost();
        for (int i = 0; i < qty; i++)
        {
            total += price;
            price = NextPrice(price);
        }
        return total;
    }

    /// <summary>Adds bought units: the owned count is reported, the ever-bought count rises and is saved.</summary>
    /// <exception cref="ArgumentOutOfRangeException">qty below 1 (it would lower the counts the price rests on).</exception>
    public long AddOwned(int qty)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(qty, 1);
        OwnedQty += qty;
        ServerUpdates.UpdateIncomeProperty(PropertyID!, OwnedQty);
        TotalOwnedQty += qty;
        ServerPlayerPref.SetInt(TotalKey, TotalOwnedQty);
        return OwnedQty;
    }

    /// <summary>Removes sold units and reports the new owned count; the ever-bought count stays. With no units, or
    /// asked for more than are owned or fewer than 1, nothing changes and nothing is sent.</summary>
    public long SubtrackOwned(int qty)
    {
        if (OwnedQty <= 0 || qty < 1 || qty > OwnedQty)
            return OwnedQty;
        OwnedQty -= qty;
        ServerUpdates.UpdateIncomeProperty(PropertyID!, OwnedQty);
        return OwnedQty;
    }

    // Computed in single precision, halves to the even neighbour, as the prices were always computed.
    private long NextPrice(long price) =>
        price + (long)MathF.Round((float)price * InflationPercentage / 100.0f, MidpointRounding.ToEven);
}
