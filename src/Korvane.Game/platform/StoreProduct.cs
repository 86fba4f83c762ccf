namespace Korvane.Game.Platform;

/// <summary>A product of the store's list; a delivered purchase also carries its receipt.</summary>
public sealed class StoreProduct
{
    public StoreProduct(string id, StoreProductMetadata metadata, bool availableToPurchase = true)
    {
        this.id = id;
        this.metadata = metadata;
        this.availableToPurchase = availableToPurchase;
    }

    public string id { get; }
    public StoreProductMetadata metadata { get; }
    public bool availableToPurchase { get; }

    /// <summary>The store's receipt of the purchase (JSON text whose "Payload" holds "json" and "signature"), or null.</summary>
    public string? receipt { get; init; }

    public string? transactionID { get; init; }
}
