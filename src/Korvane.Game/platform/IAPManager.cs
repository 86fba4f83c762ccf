using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.store;

namespace Korvane.Game.Platform;

/// <summary>
/// Every real-money purchase: registers the consumable products with the platform's store, starts purchases for
/// the buying screens, has each completed purchase validated by the backend before anything is credited, and only
/// then confirms it to the store. A purchase delivered while no screen waits is credited here.
/// </summary>
public sealed class IAPManager : Component, IStoreListener
{
    public delegate void ProductBuyCallback(string result);

    /// <summary>The deal products, after the gold packs.</summary>
    public static readonly IReadOnlyList<string> DealProductIds =
    [
        "iap_deal_pack1", "iap_deal_pack2", "iap_deal_pack3", "iap_deal_pack4",
        "iap_deal_pack5", "iap_deal_pack6", "iap_deal_pack7", "iap_deal_pack8",
    ];

    /// <summary>Validation results that credit the purchase.</summary>
    private static readonly string[] s_creditingResults = ["0", "5"];

    private static IStoreController? m_StoreController;
    private static IStoreExtensions? m_StoreExtensionProvider;

    private ProductBuyCallback? m_productBuyCallback;
    private string? m_waitingProductId;

    static IAPManager() => StaticState.RegisterReset(() =>
    {
        m_StoreController = null;
        m_StoreExtensionProvider = null;
    });

    private void OnCreate()
    {
        // Each load of the game scene initialises the store anew.
        m_StoreController = null;
        m_StoreExtensionProvider = null;
    }

    private void OnFirstFrame()
    {
        if (m_StoreController == null)
            InitializePurchasing();
    }

    public void InitializePurchasing()
    {
        if (IsInitialized())
            return;
        var store = GamePlatform.Store;
        if (store == null)
        {
            Debug.WriteLine("IAP: no store on this platform");
            return;
        }
        var products = ShopManager.Instance.GoldPacksList.Select(p => p.StoreIAPID).Concat(DealProductIds).ToList();
        store.Initialize(products, this);
    }

    public bool IsInitialized() => m_StoreController != null && m_StoreExtensionProvider != null;

    /// <summary>The store's localised price text; empty when not initialised or not in the store's list.</summary>
    public string GetPrice(string productId) => GetProduct(productId)?.metadata.localizedPriceString ?? "";

    public StoreProduct? GetProduct(string productId) => IsInitialized() ? m_StoreController!.GetProduct(productId) : null;

    /// <summary>Starts a purchase; the callback receives the product id once validated, or a failure reason.</summary>
    public void BuyProductID(string productId, ProductBuyCallback? callback)
    {
        m_productBuyCallback = callback;
        m_waitingProductId = productId;
        if (!IsInitialized())
        {
            Debug.WriteLine("IAP: BuyProductID " + productId + ": not initialised");
            EndWithResult(nameof(PurchaseFailureReason.PurchasingUnavailable));
            return;
        }
        var product = m_StoreController!.GetProduct(productId);
        if (product == null || !product.availableToPurchase)
        {
            Debug.WriteLine("IAP: BuyProductID " + productId + ": product unavailable");
            EndWithResult(nameof(PurchaseFailureReason.ProductUnavailable));
            return;
        }
        m_StoreController.InitiatePurchase(product);
        var attributes = new JsonObject { ["purchase_id"] = productId };
        CustomAnalyticsEvent.LogEvent("purchase_initiated", attributes, true);
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Debug.WriteLine("IAP: RestorePurchases: not initialised");
            return;
        }
        if (!OperatingSystem.IsIOS() && !OperatingSystem.IsMacOS())
        {
            Debug.WriteLine("IAP: RestorePurchases is not supported on this platform");
            return;
        }
        m_StoreExtensionProvider!.RestoreTransactions();
    }

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
    }

    public void OnInitializeFailed(string reason) => Debug.WriteLine("IAP: initialisation failed: " + reason);

    public PurchaseProcessingResult ProcessPurchase(StoreProduct purchase)
    {
        if (!TryReadReceipt(purchase.receipt, out string signedData, out string signature))
        {
            // Nothing to validate: it stays unconfirmed rather than being credited unchecked.
            Debug.WriteLine("IAP: unreadable receipt for " + purchase.id);
            return PurchaseProcessingResult.Pending;
        }
        ServerUpdates.GoogleIAPValidation(signature, signedData, (result, packsCredited) => OnValidated(purchase, result, packsCredited));
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        EndWithResult(reason.ToString());
        var attributes = new JsonObject
        {
            ["purchase_id"] = product.id,
            ["purchase_failure_eason"] = reason.ToString(),
        };
        CustomAnalyticsEvent.LogEvent("purchase_failed", attributes, true);
    }

    /// <summary>Whether the validation just answered credited a deal's packs on the server (the game mirrors them
    /// only then: a replay's packs were paid with the first validation).</summary>
    public bool DealPacksCredited { get; private set; }

    private void OnValidated(StoreProduct purchase, string? result, bool packsCredited)
    {
        if (result == null || !s_creditingResults.Contains(result))
        {
            Debug.WriteLine($"IAP: validation of {purchase.id} refused ({result ?? "no result"}); it stays pending");
            ShowRefused();
            return;
        }
        DealPacksCredited = packsCredited;
        bool waited = m_productBuyCallback != null && m_waitingProductId == purchase.id;
        if (result == AlreadyValidated)
        {
            // Validated and credited before (a redelivery after its answer was lost): nothing is credited again.
            if (waited)
                EndWaiting();
        }
        else if (waited)
        {
            // The buying screen credits the purchase itself.
            var callback = m_productBuyCallback!;
            m_productBuyCallback = null;
            callback(purchase.id);
        }
        else if (!CreditUnattended(purchase.id))
        {
            return;
        }
        m_StoreController?.ConfirmPendingPurchase(purchase);
    }

    private const string AlreadyValidated = "5";

    /// <summary>Credits a validated purchase no screen waits for (one left from an earlier run, or another product
    /// than the one waited for, which keeps waiting): a gold pack by its product id, a deal from today's catalogue
    /// by the name kept in the device preferences; false (it stays pending) when the product is neither.</summary>
    private bool CreditUnattended(string productId)
    {
        if (ShopManager.Instance.GoldPacksList.FirstOrDefault(p => p.StoreIAPID == productId) is { } pack)
        {
            GoldPackPanel.Credit(pack);
            return true;
        }
        var prefs = engine.Preferences;
        var deal = DealAndOfferSystem.Instance.Find(DealInfo.NameIn(prefs.GetString(productId)), productId);
        if (deal == null)
        {
            Debug.WriteLine($"IAP: {productId} is no gold pack and no deal; it stays pending");
            return false;
        }
        ShopDealInfoPanel.Credit(deal, DealPacksCredited);
        prefs.DeleteKey(productId);
        return true;
    }

    private void EndWaiting()
    {
        m_productBuyCallback = null;
        StorePurchase.End();
    }

    /// <summary>A refused validation calls no screen back; the waiting screen's purchase state ends here so the
    /// player can buy again, and the purchase stays pending in the store to be validated when delivered again.</summary>
    private void ShowRefused()
    {
        if (m_productBuyCallback == null)
            return;
        m_productBuyCallback = null;
        StorePurchase.End();
        var table = LangaugesTextManager.Instance;
        InfoPopup.Instance?.Show("In App Purchase", table.GetTextById("iap_validation_refused_txt"));
    }

    private void EndWithResult(string result)
    {
        var callback = m_productBuyCallback;
        m_productBuyCallback = null;
        callback?.Invoke(result);
    }

    private MenuManager? Menu => gameObject.GetComponent<MenuManager>() ?? BaseUI.m_menuManager;

    private static bool TryReadReceipt(string? receipt, out string signedData, out string signature)
    {
        signedData = signature = "";
        if (string.IsNullOrEmpty(receipt))
            return false;
        try
        {
            if (JsonNode.Parse(receipt) is not JsonObject outer || outer["Payload"] is not JsonValue payloadValue
                || !payloadValue.TryGetValue(out string? payloadText)
                || JsonNode.Parse(payloadText) is not JsonObject payload
                || payload["json"] is not JsonValue json || !json.TryGetValue(out string? data)
                || payload["signature"] is not JsonValue sig || !sig.TryGetValue(out string? sigText))
                return false;
            signedData = data;
            signature = sigText;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
