namespace Korvane.Rules.Content;

/// <summary>
/// The rules of hiring mercenaries: from the mercenary's unlock level, at its current price (the hire cost, raised by
/// each hire by its inflation percentage up to its ceiling), a hire buys one contract time, added to the time a running
/// contract still has, and never beyond the tuning value "merc_max_contract_time" of time left.
/// </summary>
public static class MercenaryRules
{
    public const string Unknown = "UNKNOWN_MERCENARY";
    public const string Locked = "MERCENARY_LOCKED";
    public const string ContractCeiling = "CONTRACT_CEILING";
    public const string MaxContractTimeKey = "merc_max_contract_time";

    /// <summary>The price after one hire: single precision, the increment to the nearest (ties to even), at most
    /// the ceiling; unchanged without inflation.</summary>
    public static long NextPrice(long price, float inflationPercentage, long maxCost)
    {
        if (inflationPercentage <= 0)
            return price;
        float quotient = (float)price * inflationPercentage / 100f;
        long increment = (long)MathF.Round(quotient, MidpointRounding.ToEven);
        return Math.Min(maxCost, price + increment);
    }

    /// <summary>Whether a hire of <paramref name="contractTime"/> with <paramref name="secondsLeft"/> of contract
    /// left stays within the ceiling.</summary>
    public static bool WithinCeiling(long contractTime, long secondsLeft, long maxContractTime) =>
        Math.Max(0, secondsLeft) + contractTime <= maxContractTime;

    /// <summary>Checks a hire: null when allowed, else the reason.</summary>
    public static string? Check(MercenaryKind kind, int playerLevel, long secondsLeft, long maxContractTime) =>
        playerLevel < kind.UnlockLevel ? Locked : !WithinCeiling(kind.ContractTime, secondsLeft, maxContractTime) ? ContractCeiling : null;
}
