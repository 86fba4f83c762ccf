namespace Korvane.Game.player.@base;

/// <summary>The outcome of buying or selling income-property units; anything but <see cref="Done"/> changed nothing.</summary>
public enum ePropertyTradeResult
{
    Done,
    /// <summary>The units owned of all income properties would pass the "hq" level's influencing value.</summary>
    TotalLimitReached,
    /// <summary>The property's own units would pass its cap for the "hq" level.</summary>
    PropertyLimitReached,
    NotEnoughCash,
    /// <summary>The income left would no longer cover the upkeep of the player's units.</summary>
    LowCashFlow,
    /// <summary>Fewer units owned than asked to sell, or a quantity below 1.</summary>
    NotEnoughOwned,
}
