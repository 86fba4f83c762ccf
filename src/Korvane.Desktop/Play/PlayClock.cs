using Korvane.Engine.Core;

namespace Korvane.Desktop.Play;

/// <summary>
/// The calendar clock of a desktop run, read by both the game (as its wall clock) and the embedded server (as
/// its time provider): the system clock plus an offset a play moves forward with <c>advance</c>, so timers on
/// either side finish together. Outside plays the offset stays zero.
/// </summary>
public sealed class PlayClock : TimeProvider, IWallClock
{
    private long m_offsetTicks;

    public TimeSpan offset => TimeSpan.FromTicks(Interlocked.Read(ref m_offsetTicks));

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(by), "the clock only moves forward");
        Interlocked.Add(ref m_offsetTicks, by.Ticks);
    }

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + offset;

    public DateTime UtcNow => GetUtcNow().UtcDateTime;

    public DateTime Now => DateTime.SpecifyKind(UtcNow.ToLocalTime(), DateTimeKind.Local);
}
