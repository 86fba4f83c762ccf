using System.Collections;
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Game.frame.text;
using Korvane.Game.frame.util;

namespace Korvane.Game.frame.widgets;

/// <summary>Shows the time left of a job, one-second steps, and calls its owner back once it runs out.</summary>
public sealed class CountDownTimer : Component
{
    public Engine.UI.Text? timerTxt;

    private long m_timeInSeconds;
    private Action? m_timeUpCallback;
    private bool m_adjustTimeOnResume;
    private DateTime m_dt;
    private Routine? m_countdown;
    private string? m_format;
    // When the running countdown ends by the clock, so one hidden while running resumes with the time really left.
    private DateTime m_deadline;
    private bool m_resumeOnShow;

    public long timeInSeconds => m_timeInSeconds;

    private void OnCreate()
    {
        timerTxt ??= GetComponent<Engine.UI.Text>();
        engine.applicationPause += OnApplicationPause;
    }

    private void OnDestroyed() => engine.applicationPause -= OnApplicationPause;

    public void SetTime(int secs) => SetTime((long)secs);

    public void SetTime(long secs) => Start(secs, null);

    /// <summary>Counts down with the time shown as {0} of <paramref name="formatedText"/>.</summary>
    public void SetTime(long secs, string formatedText) => Start(secs, formatedText ?? "{0}");

    /// <summary>Sets the time-up action and whether the time away from the app is taken off; replaces earlier ones.</summary>
    public void AddListner(Action? callback, bool adjustTimeOnResume)
    {
        m_timeUpCallback = callback;
        m_adjustTimeOnResume = adjustTimeOnResume;
    }

    public void TimeUpCall() => m_timeUpCallback?.Invoke();

    private void Start(long secs, string? format)
    {
        StopRoutine(m_countdown);
        m_countdown = null;
        if (secs <= 0)
        {
            m_resumeOnShow = false;
            Show("");
            return;
        }
        m_timeInSeconds = secs;
        m_format = format;
        m_deadline = engine.WallClock.Now.AddSeconds(secs);
        // Set while hidden (also while its panel is being shown, before its children are): it starts when shown.
        m_resumeOnShow = !gameObject.activeInHierarchy;
        if (gameObject.activeInHierarchy)
            m_countdown = StartRoutine(Run(format));
    }

    // Routines stop while hidden: a countdown left running picks up again, from the clock, when shown again.
    private void OnHide()
    {
        m_resumeOnShow = m_countdown != null;
        m_countdown = null;
    }

    private void OnShow()
    {
        if (!m_resumeOnShow)
            return;
        m_resumeOnShow = false;
        long left = (long)Math.Ceiling((m_deadline - engine.WallClock.Now).TotalSeconds);
        if (left > 0)
        {
            m_timeInSeconds = left;
            m_countdown = StartRoutine(Run(m_format));
            return;
        }
        m_timeInSeconds = 0;
        Show("");
        Invoke(nameof(TimeUpCall), TimeUpCall, m_format == null ? 0.2f : 0.1f);
    }

    private IEnumerator Run(string? format)
    {
        Show(Text(format));
        while (true)
        {
            yield return new WaitForSeconds(1f);
            m_timeInSeconds--;
            if (m_timeInSeconds <= 0)
                break;
            Show(Text(format));
        }
        Show("");
        m_countdown = null;
        Invoke(nameof(TimeUpCall), TimeUpCall, format == null ? 0.2f : 0.1f);
    }

    private string Text(string? format)
    {
        string time = Utility.FormatTime(m_timeInSeconds);
        return format == null ? time : string.Format(CultureInfo.InvariantCulture, format, time);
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
        if (!m_adjustTimeOnResume)
            return;
        if (paused)
            m_dt = engine.WallClock.Now;
        else
            m_timeInSeconds -= (long)(engine.WallClock.Now - m_dt).TotalSeconds;
    }
}
