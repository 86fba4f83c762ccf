namespace Korvane.Rules.Content;

/// <summary>
/// The economy's conversion tables: gold for a remaining time or for missing cash, and the seconds a cash cost
/// takes to build or to heal and an amount of health takes to repair. The client shows these prices and the server
/// takes them.
/// </summary>
public static class Prices
{
    private static readonly long[] s_cashCostBreakpoints =
        [1_000_000, 10_000_000, 100_000_000, 1_000_000_000, 10_000_000_000, 100_000_000_000, 1_000_000_000_000, 10_000_000_000_000, 100_000_000_000_000];

    private static readonly ConversionTable s_timeToGold = new([60, 3600, 86400, 604800], [1, 46, 934, 6048]);

    private static readonly ConversionTable s_cashToGold = new(
        [100_000, 1_000_000, 10_000_000, 100_000_000, 1_000_000_000, 10_000_000_000, 100_000_000_000, 1_000_000_000_000],
        [2, 8, 35, 145, 603, 2512, 10466, 43607]);

    private static readonly ConversionTable s_cashCostToTime = new(s_cashCostBreakpoints,
        [200, 1379, 7046, 26664, 74740, 155186, 238680, 271922, 229478]);

    private static readonly ConversionTable s_cashCostToHealTime = new(s_cashCostBreakpoints,
        [200, 1333, 4444, 7407, 6173, 2572, 536, 56, 3]);

    private static readonly ConversionTable s_healthToTime = new([1_000, 10_000, 100_000, 1_000_000, 10_000_000, 100_000_000, 1_000_000_000],
        [200, 500, 1250, 3125, 7813, 19531, 48828]);

    /// <summary>Gold to finish a remaining time at once; any rest up to a minute costs 1 gold, nothing left costs 0.</summary>
    public static int TimeToGold(long time)
    {
        double sum = s_timeToGold.Segments(time, out long rest);
        if (rest > 0)
            sum += (int)s_timeToGold.firstValue;
        return checked((int)sum);
    }

    /// <summary>Gold for missing cash; one gold per started 50,000 below 100,000.</summary>
    public static int CashToGold(long cash)
    {
        double sum = s_cashToGold.Segments(cash, out long rest);
        sum += s_cashToGold.CeilingRest(rest);
        return checked((int)sum);
    }

    /// <summary>Seconds of building for a cash cost; one second per started 5,000 below 1,000,000.</summary>
    public static long CashCostToTime(long cash)
    {
        double sum = s_cashCostToTime.Segments(cash, out long rest);
        sum += s_cashCostToTime.CeilingRest(rest);
        return checked((long)sum);
    }

    /// <summary>Seconds of healing for a cash cost; one second per started 5,000 below 1,000,000.</summary>
    public static long CashCostToHealTime(long cash)
    {
        double sum = s_cashCostToHealTime.Segments(cash, out long rest);
        sum += s_cashCostToHealTime.CeilingRest(rest);
        return checked((long)sum);
    }

    /// <summary>Seconds of repair for an amount of health; one second per started 5 health below 1,000.</summary>
    public static long HealthToTime(float health)
    {
        double sum = s_healthToTime.Segments(health, out float rest);
        sum += s_healthToTime.CeilingRest(rest);
        return checked((long)sum);
    }
}
