namespace Korvane.Rules.Economy;

/// <summary>
/// Supply or ammo: a count, its maximum, and the running period of the next unit (its start in UTC ticks; 0: none).
/// A period runs exactly while the count is below the maximum; a count without one is full. Each whole period adds a
/// unit, the part already run carries over to the next. The game and the server keep the same count by these rules.
/// </summary>
public readonly record struct Energy(int Count, long PeriodStart)
{
    /// <summary>The resource caught up to <paramref name="nowTicks"/>: whole periods passed add units up to the maximum
    /// (the surplus part of a period starting the next), a full resource has no period; one without a period is full.</summary>
    public Energy CatchUp(int max, long nowTicks, long periodSeconds)
    {
        if (PeriodStart == 0)
            return new Energy(max, 0);
        double elapsed = (nowTicks - PeriodStart) / (double)TimeSpan.TicksPerSecond;
        double period = periodSeconds;
        if (elapsed < period || period <= 0)
            return this;
        int count = Count;
        do
        {
            elapsed -= period;
            count++;
            if (count >= max)
                break;
        }
        while (elapsed >= period);
        return count < max ? new Energy(count, nowTicks - (long)(elapsed * TimeSpan.TicksPerSecond)) : new Energy(max, 0);
    }

    /// <summary>Seconds until the next unit of a caught-up resource (0: full).</summary>
    public long SecondsToNext(long nowTicks, long periodSeconds) =>
        PeriodStart == 0 ? 0 : Math.Max(0, (long)(periodSeconds - (nowTicks - PeriodStart) / (double)TimeSpan.TicksPerSecond));

    /// <summary>Spends units (the caller checked the count); a period starts now unless one runs, and only below the
    /// maximum.</summary>
    public Energy Spend(int amount, int max, long nowTicks)
    {
        int count = Count - amount;
        return new Energy(count, count < max && PeriodStart == 0 ? nowTicks : PeriodStart);
    }

    /// <summary>Adds units up to the maximum, which ends the period; a running period goes on.</summary>
    public Energy Add(int amount, int max) => Count + amount >= max ? new Energy(max, 0) : new Energy(Count + amount, PeriodStart);

    /// <summary>Filled: the maximum, no period.</summary>
    public static Energy Full(int max) => new(max, 0);
}
