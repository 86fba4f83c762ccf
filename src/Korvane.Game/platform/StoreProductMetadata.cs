namespace Korvane.Game.Platform;

/// <summary>The store's description of a product: its localised price text and currency code.</summary>
public sealed record StoreProductMetadata(string localizedPriceString, string isoCurrencyCode);
