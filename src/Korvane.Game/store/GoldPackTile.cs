using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Game.Platform;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>A gold pack of the store: buys it through the purchase manager, one purchase at a time, and credits
/// it once the purchase has been validated.</summary>
public sealed class GoldPackTile : Component
{
    /// <summary>The allowed absence while the store's purchase sheet is up (seconds).</summary>
    public const int PurchaseReloadTime = 300;

    public GoldPackInfo? pack;

    public void OnBuyClick()
    {
        if (pack == null || Utility.PurchaseInitiated || BaseUI.m_menuManager?.iapMgr is not { } iap)
            return;
        Utility.PurchaseInitiated = true;
        Utility.GameReloadTime = PurchaseReloadTime;
        iap.BuyProductID(pack.StoreIAPID, OnPurchased);
    }

    private void OnPurchased(string result)
    {
        Utility.PurchaseInitiated = false;
        Utility.GameReloadTime = 30;
        if (pack == null)
            return;
        if (result != pack.StoreIAPID)
        {
            InfoPopup.Instance?.Show("In App Purchase", result);
            return;
        }
        var me = MyProfile.Instance;
        me.CurrencyBalance.AddGold(pack.Quantity, CashSource.Order);
        me.TotalIAPSpend += pack.PricePoint;
        CustomAnalyticsEvent.LogEvent("gold_purchased", new JsonObject { ["purchase_id"] = pack.StoreIAPID, ["gold"] = pack.Quantity }, true);
    }
}
