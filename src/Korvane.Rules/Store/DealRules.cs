namespace Korvane.Rules.Store;

/// <summary>The spender tiers deals are aimed at.</summary>
public enum eAffordability
{
    None = 0,
    NonSpender = 1,
    LowSpender = 2,
    MediumSpender = 3,
    HighSpender = 4,
}

/// <summary>Rules of deals shared by the game and the server.</summary>
public static class DealRules
{
    /// <summary>The saved value "{deal name}Purchased" marks a one-time deal bought.</summary>
    public const string PurchasedSuffix = "Purchased";

    /// <summary>The tier of a total real-money spend: 0 or less non-spender, up to 10 low, up to 100 medium, above high.</summary>
    public static eAffordability TierOf(float totalSpend) => totalSpend switch
    {
        <= 0 => eAffordability.NonSpender,
        <= 10 => eAffordability.LowSpender,
        <= 100 => eAffordability.MediumSpender,
        _ => eAffordability.HighSpender,
    };
}
