using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>One deal row of the shop tab: its title, extra value, gold, up to six content tiles and the store's
/// price; buying goes through the purchase manager, one store purchase at a time, and a bought one-time deal (or
/// one sold out) shows the bought marker.</summary>
public sealed class ShopDealInfoPanel : BaseDealInfoPanel
{
    /// <summary>Contents shown on a row; the rest are still granted.</summary>
    public const int MaxTiles = 6;

    public Text? goldQuantityTxt;
    public Text? iapPriceTxt;
    public GameObject? dealItems;
    public GameObject? buyPanel;
    public Text? dealPurchasedTxt;
    public Button? buyBtn;

    private ShopScreenManager? m_shopScrMgr;

    private DealInfo? m_dealInfo => DealInfoObj;

    public void FillDetails(DealInfo deal, ShopScreenManager screen)
    {
        m_shopScrMgr = screen;
        FillDetails(deal);
        if (goldQuantityTxt != null)
            TextPic.Assign(goldQuantityTxt, "#GOLD " + deal.GoldQuantity);
        if (dealItems != null)
            foreach (var content in deal.DealContents.Take(MaxTiles))
                ShopScreenBuilder.SmallTile(dealItems, content.PackId).FillDetails(content.PackId, content.Quantity);
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        base.UpdatePanel();
        if (iapPriceTxt != null && m_dealInfo != null)
            iapPriceTxt.text = m_menuManager?.iapMgr?.GetPrice(m_dealInfo.StoreIAPID) ?? "";
    }

    public void BuyBtnDelegate()
    {
        if (m_dealInfo is not { } deal || m_menuManager?.iapMgr is not { } iap || !StorePurchase.TryBegin())
            return;
        engine.Preferences.SetString(deal.StoreIAPID, deal.JSON);
        iap.BuyProductID(deal.StoreIAPID, ProductPurchaseCallback);
    }

    public void ProductPurchaseCallback(string result)
    {
        StorePurchase.End();
        if (m_dealInfo is not { } deal)
            return;
        engine.Preferences.DeleteKey(deal.StoreIAPID);
        if (result != deal.StoreIAPID)
        {
            InfoPopup.Instance?.Show("In App Purchase", result);
            return;
        }
        Credit(deal, m_menuManager?.iapMgr?.DealPacksCredited ?? true);
        if (!deal.RepeatPurchage || (deal.EndConditionType == eDealConditionType.Quantity && deal.RemainingQty <= 0))
            ShowBought();
        if (m_shopScrMgr?.itemsReceivedFeedbackPanel is { } overlay)
        {
            overlay.Show(deal.GoldQuantity, 0, null);
            foreach (var content in deal.DealContents)
                overlay.AddItem(content.PackId, content.Quantity);
        }
        var parameters = new JsonObject { ["deal_name"] = deal.DealName, ["purchase_id"] = deal.StoreIAPID, ["price_point"] = deal.PricePoint };
        StorePurchase.AddStorePrice(parameters, deal.StoreIAPID);
        parameters["gold_earned"] = deal.GoldQuantity;
        foreach (var content in deal.DealContents)
        {
            if (InventorySystem.Instance.Find(content.PackId) is not { } pack)
                continue;
            string kind = pack.ItemType == eInventoryItemType.Unit ? pack.ItemSubType.ToLowerInvariant() : StoreUi.KindText(pack.ItemType);
            parameters[kind + "_earned"] = pack.ContentQuantity * content.Quantity;
        }
        CustomAnalyticsEvent.LogEvent("deal_purchased", parameters, true);
    }

    private void ShowBought()
    {
        buyPanel?.SetActive(false);
        dealPurchasedTxt?.gameObject.SetActive(true);
    }

    /// <summary>What a validated deal purchase gives, as the server credited it with the order: the gold (reported
    /// against the order), the packs, the bought mark, a sale of one that ends by sales, and the spend.
    /// <paramref name="packsCredited"/> false (a replayed validation) leaves the packs, mark and sale as loaded.</summary>
    public static void Credit(DealInfo deal, bool packsCredited)
    {
        var me = MyProfile.Instance;
        me.CurrencyBalance.AddGold(deal.GoldQuantity, CashSource.Order);
        if (packsCredited)
        {
            foreach (var content in deal.DealContents)
                InventorySystem.Instance.Find(content.PackId)?.AddQuantity(content.Quantity);
            if (!deal.RepeatPurchage)
                ServerPlayerPref.SetKeptByServer(deal.DealName + DealRules.PurchasedSuffix, 1);
        }
        if (deal.EndConditionType == eDealConditionType.Quantity)
            deal.RemainingQty -= 1;
        me.TotalIAPSpend += deal.PricePoint;
    }
}
