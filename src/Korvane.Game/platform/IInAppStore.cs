namespace Korvane.Game.Platform;

/// <summary>The platform's in-app purchase package: registers the products and reports through the listener.</summary>
public interface IInAppStore
{
    /// <summary>Starts the asynchronous initialisation; the listener hears <see cref="IStoreListener.OnInitialized"/>
    /// or <see cref="IStoreListener.OnInitializeFailed"/> on the main thread, then any purchase still unconfirmed.</summary>
    void Initialize(IReadOnlyList<string> consumableProductIds, IStoreListener listener);
}
