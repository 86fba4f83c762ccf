using Korvane.Game.backend.config;

namespace Korvane.Game.store;

/// <summary>The rows of "hot_deals" (the deals) of the "inventory" document.</summary>
public sealed class DealAndOfferSystem() : ConfigRows("hot_deals")
{
    public static DealAndOfferSystem Instance => Single<DealAndOfferSystem>.Instance;

    /// <summary>The level the last availability check ran with; choosing the offered deals comes with the deals feature.</summary>
    public int CheckedLevel { get; private set; }

    public void CheckDealsAvailable(int playerLevel) => CheckedLevel = playerLevel;

    /// <summary>The deals available to the player.</summary>
    public IReadOnlyList<DealInfo> DealsAvailableList { get; } = [];
}
