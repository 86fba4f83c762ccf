using Korvane.Game.backend.requests;
using Korvane.Wire;

namespace Korvane.Game.store;

/// <summary>The store's requests: the server checks each against the same rules and changes the pack counts and
/// balances itself; the game has already mirrored the change.</summary>
public static class StoreRequests
{
    /// <summary>"BuyInventoryPack": <paramref name="count"/> packs for their gold price.</summary>
    public static void BuyInventoryPack(string packId, int count) =>
        new EventRequest(ShortCodes.BuyInventoryPack).SetString("packId", packId).SetInt("count", count).SendUpdate("BuyInventoryPack failed");

    /// <summary>"UseInventoryPack": takes one pack; the server credits what a cash or gold pack holds.</summary>
    public static void UseInventoryPack(string packId) =>
        new EventRequest(ShortCodes.UseInventoryPack).SetString("packId", packId).SendUpdate("UseInventoryPack failed");
}
