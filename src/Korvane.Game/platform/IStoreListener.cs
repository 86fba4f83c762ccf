namespace Korvane.Game.Platform;

/// <summary>What the in-app purchase package calls back, always on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(string reason);

    /// <summary>A completed purchase with its receipt; <see cref="PurchaseProcessingResult.Pending"/> keeps it
    /// unconfirmed until <see cref="IStoreController.ConfirmPendingPurchase"/>.</summary>
    PurchaseProcessingResult ProcessPurchase(StoreProduct purchase);

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}
