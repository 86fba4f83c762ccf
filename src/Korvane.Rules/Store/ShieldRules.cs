namespace Korvane.Rules.Store;

/// <summary>Shield kinds: the duration each gives and the pack grade that raises it.</summary>
public static class ShieldRules
{
    /// <summary>Seconds a shield of the kind lasts (0 for <see cref="eShieldType.None"/>).</summary>
    public static long Duration(eShieldType type) => type switch
    {
        eShieldType.EightHrs => 28800,
        eShieldType.OneDay => 86400,
        eShieldType.ThreeDays => 259200,
        eShieldType.SevenDays => 604800,
        eShieldType.Custom => 7200,
        _ => 0,
    };

    /// <summary>The kind a shield pack's grade raises; <see cref="eShieldType.None"/> for a grade that is none of the four.</summary>
    public static eShieldType OfGrade(string grade) => grade switch
    {
        "BronzeShield" => eShieldType.EightHrs,
        "SilverShield" => eShieldType.OneDay,
        "GoldShield" => eShieldType.ThreeDays,
        "PlatinumShield" => eShieldType.SevenDays,
        _ => eShieldType.None,
    };

    /// <summary>Whole seconds left of a shield or booster run started at <paramref name="startTicks"/> (UTC ticks)
    /// lasting <paramref name="duration"/> seconds; 0 or less once over (or never started).</summary>
    public static long Remaining(long startTicks, long duration, DateTime utcNow) =>
        startTicks <= 0 ? 0 : duration - (utcNow.Ticks - startTicks) / TimeSpan.TicksPerSecond;

    /// <summary>Whether a shield is up at <paramref name="utcNow"/>.</summary>
    public static bool IsUp(string? type, long startTicks, long duration, DateTime utcNow) =>
        type is not (null or "" or nameof(eShieldType.None)) && Remaining(startTicks, duration, utcNow) > 0;
}
