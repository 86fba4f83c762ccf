namespace Korvane.Rules.Campaign;

/// <summary>
/// The arithmetic of a task's phases, in single precision as the game computes it: clicks per phase, the stored
/// progress, the per-phase reward reduction (compounded once at load, or rounded at every won phase in play: the two
/// can differ by a little for the same phase, and both stand), and the phase totals.
/// </summary>
public static class TaskRules
{
    /// <summary>A progress above this is stored as exactly 100 (the phase is won).</summary>
    public const float WonAbove = 99f;

    /// <summary>The least integer not below v.</summary>
    public static long Ceil(float v) => (long)MathF.Ceiling(v);

    /// <summary>Clicks to win a phase: ceil(100 / engage).</summary>
    public static int ClicksPerPhase(float engagePercentage) =>
        engagePercentage <= 0 ? int.MaxValue : (int)Math.Min(int.MaxValue, Ceil(100f / engagePercentage));

    /// <summary>A progress as stored: above 99 is exactly 100.</summary>
    public static float Stored(float percentage) => percentage > WonAbove ? 100f : percentage;

    /// <summary>A reward held within the 32-bit range, as the random draw and the per-phase values are.</summary>
    public static long Clamp32(long v) => Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>The per-click XP and cash bounds of a phase computed at load: the configured values reduced
    /// (phase - 1) times without rounding, then rounded up once, each within the 32-bit range.</summary>
    public static (long XP, long Min, long Max) AtLoad(TaskRow task, int phase)
    {
        float xp = task.XPReward, min = Clamp32(task.CurrencyMinReward), max = Clamp32(task.CurrencyMaxReward);
        for (int i = 1; i < phase; i++)
        {
            xp -= xp * task.RewardReductionFactor;
            min -= min * task.RewardReductionFactor;
            max -= max * task.RewardReductionFactor;
        }
        return (Clamp32(Ceil(xp)), Clamp32(Ceil(min)), Clamp32(Ceil(max)));
    }

    /// <summary>One won phase's reduction in play: ceil(v - factor x v).</summary>
    public static long ReduceOnce(long v, float factor) => Clamp32(Ceil(v - factor * v));

    /// <summary>The bounds of a phase reached by play from <paramref name="fromPhase"/> with its values.</summary>
    public static (long XP, long Min, long Max) ByPlay(TaskRow task, (long XP, long Min, long Max) from, int fromPhase, int phase)
    {
        var v = from;
        for (int p = fromPhase; p < phase; p++)
            v = (ReduceOnce(v.XP, task.RewardReductionFactor), ReduceOnce(v.Min, task.RewardReductionFactor), ReduceOnce(v.Max, task.RewardReductionFactor));
        return v;
    }

    /// <summary>The largest per-click values the game can hold for a phase, whichever way it reached it (loaded at any
    /// earlier phase, then played on).</summary>
    public static (long XP, long Max) Largest(TaskRow task, int phase)
    {
        long xp = 0, max = 0;
        for (int loaded = 1; loaded <= phase; loaded++)
        {
            var v = ByPlay(task, AtLoad(task, loaded), loaded, phase);
            xp = Math.Max(xp, v.XP);
            max = Math.Max(max, v.Max);
        }
        return (xp, max);
    }

    /// <summary>A phase's total cash: the mean of the bounds times the clicks, truncated.</summary>
    public static long TotalCash(long min, long max, int clicks) => (long)((float)(min + max) * 0.5f * clicks);

    /// <summary>The cash of one click from a uniform draw in [0, 1]: between the bounds, truncated.</summary>
    public static long DrawCash(long min, long max, float unit)
    {
        float lo = Clamp32(min), hi = Clamp32(max);
        return (long)(lo + (hi - lo) * unit);
    }
}

/// <summary>The timers of a special operation, from UTC ticks: whole seconds elapsed, truncated.</summary>
public static class SpOpsRules
{
    public static long SecondsSince(long ticks, long nowTicks) => (nowTicks - ticks) / TimeSpan.TicksPerSecond;

    /// <summary>Seconds left of an attack started at <paramref name="startTicks"/> (0 when none); negative once up.</summary>
    public static long TimeRemaining(long startTicks, long limit, long nowTicks) =>
        startTicks == 0 ? 0 : limit - SecondsSince(startTicks, nowTicks);

    /// <summary>Seconds left of the cool-down after a win at <paramref name="completedTicks"/> (0 when none).</summary>
    public static long NextOpsWaitTime(long completedTicks, long coolDown, long nowTicks) =>
        completedTicks == 0 ? 0 : coolDown - SecondsSince(completedTicks, nowTicks);

    public static int TotalSupplyRequired(SpOpsRow row) =>
        (int)Math.Min(int.MaxValue, (long)TaskRules.ClicksPerPhase(row.EngagePercentage) * row.SupplyRequired);
}
