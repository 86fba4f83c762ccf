using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>One gold pack of the shop tab: name, gold, the store's price, saving badge and ribbon; buying goes
/// through the purchase manager, one store purchase at a time.</summary>
public sealed class GoldPackPanel : BasePanel
{
    /// <summary>The allowed absence while the store's purchase sheet is up (seconds).</summary>
    public const int PurchaseReloadTime = 300;

    public Text? nameTxt;
    public Text? goldQuantityTxt;
    public Text? iapPriceTxt;
    public Image? packImg;
    public GameObject? savePercentagePanel;
    public Text? savePercentageTxt;
    public GameObject? valueTagPanel;
    public Text? valueTagTxt;
    public Button? buyBtn;

    private GoldPackInfo? m_goldPackInfo;


    public GoldPackInfo? GoldPackInfoObj => m_goldPackInfo;

    public void FillDetails(GoldPackInfo pack)
    {
        m_goldPackInfo = pack;
        if (nameTxt != null)
            TextPic.Assign(nameTxt, StoreUi.Txt(pack.ID));
        if (packImg != null)
        {
            packImg.sprite = "images/gold_packs/" + pack.ImageName;
            packImg.preserveAspect = true;
        }
        if (goldQuantityTxt != null)
            goldQuantityTxt.text = pack.Quantity.ToString(CultureInfo.InvariantCulture);
        savePercentagePanel?.SetActive(pack.SavingPercentage > 0);
        if (pack.SavingPercentage > 0 && savePercentageTxt != null)
            TextPic.Assign(savePercentageTxt, StoreUi.Format("cust_save_percentage_txt", pack.SavingPercentage));
        valueTagPanel?.SetActive(pack.ActiveValueTag != eValueTag.None);
        if (valueTagTxt != null)
            TextPic.Assign(valueTagTxt, pack.ActiveValueTag switch
            {
                eValueTag.BestValue => StoreUi.Txt("best_value_value_tag_txt"),
                eValueTag.BestSelling => StoreUi.Txt("best_selling_value_tag_txt"),
                _ => "",
            });
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        if (iapPriceTxt != null && m_goldPackInfo != null)
            iapPriceTxt.text = m_menuManager?.iapMgr?.GetPrice(m_goldPackInfo.StoreIAPID) ?? "";
    }

    public void BuyBtnDelegate()
    {
        if (m_goldPackInfo == null || m_menuManager?.iapMgr is not { } iap || !StorePurchase.TryBegin())
            return;
        iap.BuyProductID(m_goldPackInfo.StoreIAPID, ProductPurchaseCallback);
    }

    public void ProductPurchaseCallback(string result)
    {
        StorePurchase.End();
        if (m_goldPackInfo is not { } pack)
            return;
        if (result != pack.StoreIAPID)
        {
            InfoPopup.Instance?.Show("In App Purchase", result);
            return;
        }
        Credit(pack);
        var parameters = new JsonObject { ["purchase_id"] = pack.StoreIAPID, ["price_point"] = pack.PricePoint };
        StorePurchase.AddStorePrice(parameters, pack.StoreIAPID);
        parameters["gold_earned"] = pack.Quantity;
        CustomAnalyticsEvent.LogEvent("gold_purchased", parameters, true);
    }

    /// <summary>The gold and the spend of a validated purchase of the pack (also one no screen waited for).</summary>
    public static void Credit(GoldPackInfo pack)
    {
        var me = MyProfile.Instance;
        me.CurrencyBalance.AddGold(pack.Quantity, CashSource.Order);
        me.TotalIAPSpend += pack.PricePoint;
    }
}

/// <summary>One store purchase at a time across the whole store: gold packs and deals share the flag, which a
/// purchase that gets no answer clears after <see cref="AnswerTimeout"/> seconds.</summary>
public static class StorePurchase
{
    public const float AnswerTimeout = 60;
    private static long s_startedTicks;

    /// <summary>Starts a purchase unless one runs; false (ignore the press) while one does.</summary>
    public static bool TryBegin()
    {
        if (Utility.PurchaseInitiated && !TimedOut())
            return false;
        Utility.PurchaseInitiated = true;
        Utility.GameReloadTime = GoldPackPanel.PurchaseReloadTime;
        s_startedTicks = MyProfile.Clock.UtcNow.Ticks;
        return true;
    }

    public static void End()
    {
        Utility.PurchaseInitiated = false;
        Utility.GameReloadTime = 30;
    }

    private static bool TimedOut() => MyProfile.Clock.UtcNow.Ticks - s_startedTicks > (long)(AnswerTimeout * TimeSpan.TicksPerSecond);

    /// <summary>Adds the store's currency code and local price text when the store knows the product.</summary>
    public static void AddStorePrice(JsonObject parameters, string productId)
    {
        if (BaseUI.m_menuManager?.iapMgr?.GetProduct(productId) is { } product)
        {
            parameters["currency_code"] = product.metadata.isoCurrencyCode;
            parameters["localized_price"] = product.metadata.localizedPriceString;
        }
    }
}
