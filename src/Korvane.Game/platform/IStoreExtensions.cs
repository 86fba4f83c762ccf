namespace Korvane.Game.Platform;

/// <summary>The store-specific extras of an initialised store.</summary>
public interface IStoreExtensions
{
    /// <summary>Delivers earlier transactions again through the ordinary purchase processing.</summary>
    void RestoreTransactions();
}
