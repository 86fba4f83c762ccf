/*
 * Runs a routine that writes the formatted elapsed time to a text, waits a second and adds one,
 * until the limit ends it. SetTime replaces the running count, and the application pause event
 * adds the time spent away to the same counter.
 */
using System.Collections;
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Game.frame.text;
using Korvane.Game.frame.util;

namespace Korvane.Game.frame.widgets;

/// <summary>Shows how long ago something happened, counting up once per second for at most an hour.</summary>
public sealed class CountUpTimer : Component
{
    /// <summary>Counting stops here; the text keeps the last value shown (59m 59s).</summary>
    public const long Limit = 3600;

    public Engine.UI.Text? timerTxt;

    private long m_timeInSeconds;
    private DateTime m_dt;
    private Routine? m_counting;

    public long timeInSeconds => m_timeInSeconds;

    private void OnCreate()
    {
        timerTxt ??= GetComponent<Engine.UI.Text>();
        engine.applicationPause += OnApplicationPause;
    }

    private void OnDestroyed() => engine.applicationPause -= OnApplicationPause;

    public void SetTime(long secs, string formatedText)
    {
        // Without this an earlier routine would go on raising the shared counter, and time would
        // run at double speed.
        StopRoutine(m_counting);
        m_counting = null;
        m_timeInSeconds = secs;
        if (gameObject.activeInHierarchy)
            m_counting = StartRoutine(Run(formatedText ?? "{0}"));
    }

    private IEnumerator Run(string format)
    {
        while (true)
        {
            Show(string.Format(CultureInfo.InvariantCulture, format, Utility.FormatTime(m_timeInSeconds)));
            yield return new WaitForSeconds(1f);
            m_timeInSeconds++;
            // Tested after the step and before the next draw, so 3600 is not drawn when counting
            // up from below; a start of 4000 is drawn once and then ends.
            if (m_timeInSeconds >= Limit)
                break;
        }
        m_counting = null;
    }

    private void Show(string value)
    {
        if (timerTxt == null)
            return;
        if (timerTxt.GetComponent<TextPic>() is { } pic)
            pic.text = value;
        else
            timerTxt.text = value;
    }

    private void OnApplicationPause(bool paused)
    {
        // Whole seconds only: 90.7 seconds away add 90. The text catches up at the routine's next
        // step.
        if (paused)
            m_dt = engine.WallClock.Now;
        else
            m_timeInSeconds += (long)(engine.WallClock.Now - m_dt).TotalSeconds;
    }
}
