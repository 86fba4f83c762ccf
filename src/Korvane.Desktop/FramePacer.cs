using System.Diagnostics;

namespace Korvane.Desktop;

/// <summary>Keeps the window's frames to a steady rate by sleeping out what is left of each frame (no busy wait).
/// Work posted to the main thread (a backend reply) ends the sleep early, so a chain of requests and replies, as in
/// the start-up, goes on at once instead of a frame per step.</summary>
public sealed class FramePacer(int framesPerSecond)
{
    /// <summary>The shortest time between two frames, however often work arrives.</summary>
    public const double MinimumSeconds = 0.002;

    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly double m_period = 1.0 / framesPerSecond;
    private double m_deadline;
    private double m_last;

    /// <summary>Seconds since the pacer started.</summary>
    public double seconds => m_clock.Elapsed.TotalSeconds;

    /// <summary>Sleeps until the next frame is due; returns the seconds since the previous frame began.</summary>
    /// <param name="wakeOn">Work posted here ends the wait early.</param>
    /// <param name="atOnce">Run the next frame without waiting (a scene load on its way).</param>
    public float WaitNextFrame(Korvane.Engine.Core.MainThreadQueue? wakeOn = null, bool atOnce = false)
    {
        if (atOnce)
        {
            double t = seconds;
            m_deadline = t;
            float s = (float)(t - m_last);
            m_last = t;
            return s;
        }
        m_deadline += m_period;
        double now = seconds;
        // A frame that ran long starts the count again instead of rushing the next ones to catch up.
        if (now > m_deadline + m_period)
            m_deadline = now;
        double earliest = m_last + MinimumSeconds;
        if (earliest > now)
        {
            Thread.Sleep(TimeSpan.FromSeconds(earliest - now));
            now = seconds;
        }
        double wait = m_deadline - now;
        if (wait > 0.0005)
        {
            if (wakeOn == null)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wakeOn.WaitForWork(TimeSpan.FromSeconds(wait)))
                m_deadline = seconds; // woken early: the regular frames go on a period after this one
        }
        now = seconds;
        float step = (float)(now - m_last);
        m_last = now;
        return step;
    }
}
