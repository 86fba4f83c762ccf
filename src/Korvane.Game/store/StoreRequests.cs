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

    /// <summary>"SpeedUpTimer": a speed-up pack (taken) or a rewarded video on a running timer, which the server
    /// shortens on its side before the game's report of the shortened timer arrives.</summary>
    public static void SpeedUpTimer(string timerType, string targetId, string packId, bool video)
    {
        var request = new EventRequest(ShortCodes.SpeedUpTimer).SetString("timerType", timerType).SetString("targetId", targetId);
        if (video)
            request.SetInt("video", 1);
        else
            request.SetString("packId", packId);
        request.SendUpdate("SpeedUpTimer failed");
    }

    /// <summary>"CollectGift": the free gift or a mystery pack, with the packs drawn; the server checks the wait or
    /// the day's limits and the draws, takes a mystery pack's gold and adds the packs.</summary>
    public static void CollectGift(string kind, IEnumerable<string> packIds, int day) =>
        new EventRequest(ShortCodes.CollectGift).SetString("kind", kind).SetStrings("packIds", packIds).SetInt("day", day)
            .SendUpdate("CollectGift failed");

    /// <summary>"TakeWarDeal": the server checks the wait and the amount, takes the price and credits the deal.</summary>
    public static void TakeWarDeal(string kind, long amount) =>
        new EventRequest(ShortCodes.TakeWarDeal).SetString("kind", kind).SetLong("amount", amount).SendUpdate("TakeWarDeal failed");
}
