using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Engine.Storage;

namespace Korvane.Game.Platform;

/// <summary>
/// The desktop's stand-in for a platform store: every purchase completes locally, free of charge, with a receipt
/// whose signed data is signed by HMAC-SHA256 under the deployment's receipt key, which the embedded server's
/// receipt store checks. Unconfirmed purchases are kept in a file and delivered again at each initialisation, as a
/// real store redelivers them after a restart.
/// </summary>
public sealed class DesktopTestStore : IInAppStore, IStoreController, IStoreExtensions
{
    public const string StoreName = "DesktopTestStore";
    private static readonly StoreProductMetadata TestPrice = new("0.00 TEST", "TEST");

    private readonly byte[] m_key;
    private readonly Action<Action> m_post;
    private readonly string? m_pendingPath;
    private readonly Dictionary<string, StoreProduct> m_products = [];
    private readonly List<StoreProduct> m_pending = [];
    private IStoreListener? m_listener;

    /// <param name="receiptKey">The receipt key shared with the server's receipt store (at least 32 bytes).</param>
    /// <param name="post">Runs an action on the main thread later (the store answers asynchronously).</param>
    /// <param name="pendingPath">File of the unconfirmed purchases; null keeps them in memory only.</param>
    public DesktopTestStore(byte[] receiptKey, Action<Action> post, string? pendingPath)
    {
        if (receiptKey.Length < 32)
            throw new ArgumentException("the receipt key must be at least 32 bytes", nameof(receiptKey));
        m_key = receiptKey;
        m_post = post;
        m_pendingPath = pendingPath;
        LoadPending();
    }

    /// <summary>When set, the next purchase fails with this reason instead of completing (to try the failure paths).</summary>
    public PurchaseFailureReason? FailNextPurchase { get; set; }

    /// <summary>The purchases delivered and not yet confirmed.</summary>
    public IReadOnlyList<StoreProduct> PendingPurchases => m_pending;

    public void Initialize(IReadOnlyList<string> consumableProductIds, IStoreListener listener)
    {
        m_listener = listener;
        m_products.Clear();
        foreach (string id in consumableProductIds)
            m_products[id] = new StoreProduct(id, TestPrice);
        m_post(() =>
        {
            listener.OnInitialized(this, this);
            Redeliver();
        });
    }

    public StoreProduct? GetProduct(string productId) => m_products.GetValueOrDefault(productId);

    public void InitiatePurchase(StoreProduct product)
    {
        var listener = m_listener;
        if (listener == null)
            return;
        var failure = FailNextPurchase;
        FailNextPurchase = null;
        if (failure == null && m_pending.Any(p => p.id == product.id))
            failure = PurchaseFailureReason.ExistingPurchasePending;
        if (failure is { } reason)
        {
            m_post(() => listener.OnPurchaseFailed(product, reason));
            return;
        }
        var purchase = Sign(product);
        m_pending.Add(purchase);
        SavePending();
        m_post(() => Deliver(listener, purchase));
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        if (m_pending.RemoveAll(p => p.id == product.id) > 0)
            SavePending();
    }

    public void RestoreTransactions() => m_post(Redeliver);

    private void Redeliver()
    {
        if (m_listener is { } listener)
            foreach (var purchase in m_pending.ToList())
                Deliver(listener, purchase);
    }

    private void Deliver(IStoreListener listener, StoreProduct purchase)
    {
        if (!m_pending.Contains(purchase))
            return;
        if (listener.ProcessPurchase(purchase) == PurchaseProcessingResult.Complete)
            ConfirmPendingPurchase(purchase);
    }

    private StoreProduct Sign(StoreProduct product)
    {
        string orderId = Guid.NewGuid().ToString("N");
        string signedData = new JsonObject
        {
            ["orderId"] = orderId,
            ["productId"] = product.id,
        }.ToJsonString();
        string signature = Convert.ToBase64String(HMACSHA256.HashData(m_key, Encoding.UTF8.GetBytes(signedData)));
        string payload = new JsonObject { ["json"] = signedData, ["signature"] = signature }.ToJsonString();
        string receipt = new JsonObject
        {
            ["Store"] = StoreName,
            ["TransactionID"] = orderId,
            ["Payload"] = payload,
        }.ToJsonString();
        return new StoreProduct(product.id, product.metadata, product.availableToPurchase) { receipt = receipt, transactionID = orderId };
    }

    private void LoadPending()
    {
        if (m_pendingPath == null || !File.Exists(m_pendingPath))
            return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(m_pendingPath)) is not JsonArray rows)
                return;
            foreach (var row in rows)
            {
                if (row?["id"]?.GetValue<string>() is { } id && row["receipt"]?.GetValue<string>() is { } receipt)
                    m_pending.Add(new StoreProduct(id, TestPrice) { receipt = receipt, transactionID = row["transactionID"]?.GetValue<string>() });
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            // A damaged file loses the unconfirmed test purchases only; they were free.
            m_pending.Clear();
        }
    }

    private void SavePending()
    {
        if (m_pendingPath == null)
            return;
        var rows = new JsonArray();
        foreach (var p in m_pending)
            rows.Add(new JsonObject { ["id"] = p.id, ["receipt"] = p.receipt, ["transactionID"] = p.transactionID });
        AtomicFile.WriteAllText(m_pendingPath, rows.ToJsonString());
    }
}
