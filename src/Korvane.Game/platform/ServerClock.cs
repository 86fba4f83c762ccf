using Korvane.Engine.Core;

namespace Korvane.Game.Platform;

/// <summary>
/// The server's clock as the game follows it: each reply carries the server's time, and once the device's clock
/// stands more than <see cref="Tolerance"/> away from it in the replies of <see cref="SteadyForSeconds"/> (set wrong,
/// or drifting during a session) the game's clock is moved by the difference, so timers and prices run on the
/// server's time.
/// </summary>
public static class ServerClock
{
    /// <summary>Differences up to this stay uncorrected (a reply's way takes a moment).</summary>
    public static readonly TimeSpan Tolerance = TimeSpan.FromSeconds(5);

    private static TimeSpan s_offset;
    private static IWallClock? s_source;
    private static CorrectedClock? s_clock;
    private static (TimeSpan Difference, double Since)? s_candidate;

    static ServerClock() => StaticState.RegisterReset(() =>
    {
        s_offset = TimeSpan.Zero;
        s_source = null;
        s_clock = null;
        s_candidate = null;
    });

    /// <summary>How far the game's clock is moved from the device's.</summary>
    public static TimeSpan Offset => s_offset;

    /// <summary>A difference is taken once replies have shown it for this long (of the game's running time): a
    /// reply that waited while the clock moved must not move it.</summary>
    public const double SteadyForSeconds = 2;

    /// <summary>Takes the server's time of a reply just received.</summary>
    public static void Observe(long serverTicks)
    {
        if (!Korvane.Engine.Scene.EngineRuntime.HasCurrent)
            return;
        var engine = Korvane.Engine.Scene.EngineRuntime.Current;
        var difference = new DateTime(serverTicks, DateTimeKind.Utc) - engine.WallClock.UtcNow;
        if ((difference - s_offset).Duration() <= Tolerance)
        {
            s_candidate = null;
            return;
        }
        double now = engine.Time.unscaledTime;
        if (s_candidate is not { } candidate || (difference - candidate.Difference).Duration() > Tolerance)
        {
            s_candidate = (difference, now);
            return;
        }
        if (now - candidate.Since >= SteadyForSeconds)
        {
            s_offset = difference;
            s_candidate = null;
        }
    }

    /// <summary>A clock reading the device's plus the correction.</summary>
    public static IWallClock Corrected(IWallClock device)
    {
        if (s_offset == TimeSpan.Zero)
        {
            s_source = device;
            return device;
        }
        if (!ReferenceEquals(s_source, device) || s_clock == null)
        {
            s_source = device;
            s_clock = new CorrectedClock(device);
        }
        return s_clock;
    }

    private sealed class CorrectedClock(IWallClock device) : IWallClock
    {
        public DateTime UtcNow => device.UtcNow + s_offset;
        public DateTime Now => device.Now + s_offset;
    }
}
