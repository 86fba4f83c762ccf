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

    /// <param name="localPlayers">False for another player's record: its counts are the record's own, never the
    /// local player's saved ones.</param>
    public IncomePropertyInfo(JsonObject entry, int ownedQty, bool localPlayers = true)
    {
        Kind = IncomeKind.Read(entry);
        PropertyID = Kind.Id;
        PropertyImage = Kind.Image;
        IncomePerHour = Kind.IncomePerHour;
        OwnedQty = ownedQty;
        TotalOwnedQty = localPlayers ? ServerPlayerPref.GetInt(TotalKey, ownedQty) : ownedQty;
    }

    /// <summary>The property as the rules read it.</summary>
    public IncomeKind Kind { get; }
    public long BaseCost => Kind.BaseCost;
    public float InflationPercentage => Kind.InflationPercentage;
    public long SellingCost => Kind.SellingCost;
    public string? UnlockLevelOfPropertyID => Kind.UnlockLevelOfPropertyID;
    public int UnlockPropertyLevel => Kind.UnlockPropertyLevel;
    public int BuyMaxLimit => Kind.BuyMaxLimit;
    public IReadOnlyList<int> MaxQtyLimits => Kind.MaxQtyLimits;
    public int OwnedQty { get; private set; }
    public int TotalOwnedQty { get; private set; }

    private string TotalKey => string.Format(CultureInfo.InvariantCulture, TotalOwnedQtyKey, PropertyID);

    /// <summary>The price of the next unit: the base cost raised once per unit ever bought.</summary>
    public long GetCurrentCost() => Kind.UnitPrice(TotalOwnedQty);

    /// <summary>The price of buying qty units now: the sum of the next qty unit prices; 0 for qty of 0 or less.</summary>
    public long GetTotalCost(int qty) => Kind.TotalPrice(TotalOwnedQty, qty);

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
}
