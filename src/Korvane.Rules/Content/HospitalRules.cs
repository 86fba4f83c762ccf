namespace Korvane.Rules.Content;

/// <summary>
/// The rules of healing: one run at a time, of injured units whose population (quantity times unit size) fits the
/// hospital's capacity (its level's influencing value); it costs each unit's level heal cost in cash and lasts the
/// cash cost's healing time, shortened by the healing booster, never less than one second. Finishing early costs
/// the time left in gold (<see cref="Prices.TimeToGold"/>).
/// </summary>
public static class HospitalRules
{
    public const string FacilityId = "hospital";
    public const string RunActive = "HEALING_ACTIVE";
    public const string NotInjured = "NOT_INJURED";
    public const string BeyondCapacity = "BEYOND_HOSPITAL_CAPACITY";
    public const string TooShort = "HEALING_TOO_SHORT";

    /// <summary>The healing seconds of a cash cost, shortened by a booster percent.</summary>
    public static long HealTime(long cost, float boosterPercent) => Shorten(Prices.CashCostToHealTime(cost), boosterPercent);

    /// <summary>Healing seconds shortened by a booster percent (single precision, ties to even), at least one.</summary>
    public static long Shorten(long t, float boosterPercent)
    {
        if (boosterPercent > 0f)
            t = (long)MathF.Round((1f - boosterPercent / 100f) * t, MidpointRounding.ToEven);
        return t <= 0 ? 1 : t;
    }
}
