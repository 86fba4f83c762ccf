namespace Korvane.Game.Platform;

/// <summary>The store once initialised: its products, starting purchases and confirming them.</summary>
public interface IStoreController
{
    /// <summary>The product of the store's list with this id, or null.</summary>
    StoreProduct? GetProduct(string productId);

    /// <summary>Starts a purchase; the outcome reaches the listener later, on the main thread.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>Confirms a purchase that was answered as pending; the store stops delivering it.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}
