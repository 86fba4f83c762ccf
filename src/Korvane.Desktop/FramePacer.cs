using System.Diagnostics;

namespace Korvane.Desktop;

/// <summary>Keeps the window's frames to a steady rate by sleeping out what is left of each frame (no busy wait).</summary>
public sealed class FramePacer(int framesPerSecond)
{
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly double m_period = 1.0 / framesPerSecond;
    private double m_deadline;
    private double m_last;

    /// <summary>Seconds since the pacer started.</summary>
    public double seconds => m_clock.Elapsed.TotalSeconds;

    /// <summary>Sleeps until the next frame is due; returns the seconds since the previous frame began.</summary>
    public float WaitNextFrame()
    {
        m_deadline += m_period;
        double now = seconds;
        // A frame that ran long starts the count again instead of rushing the next ones to catch up.
        if (now > m_deadline + m_period)
            m_deadline = now;
        double wait = m_deadline - now;
        if (wait > 0.0005)
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        now = seconds;
        float step = (float)(now - m_last);
        m_last = now;
        return step;
    }
}
