using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Game.Platform;

/// <summary>
/// The desktop's stand-in for a rewarded video: a full-screen "sponsored video" card that counts down a few
/// seconds. Reaching the end reports the viewing as watched; the Skip/Close button ends it whenever pressed, so a
/// press before the end is an early close. Counts in real time: the video plays whatever the game's time does.
/// </summary>
public sealed class SponsoredVideoOverlay : Component
{
    public const string CountdownTextId = "sponsored_video_countdown_txt";
    public const string WatchedTextId = "sponsored_video_watched_txt";
    public const string SkipTextId = "skip_txt";
    public const string CloseTextId = "close_txt";

    public Text? countdownTxt;
    public Text? closeLabel;

    private float m_secondsLeft;
    private bool m_running;
    private bool m_watched;
    private bool m_closed;
    private Action? m_watchedCallback;
    private Action? m_closedCallback;

    public float SecondsLeft => m_secondsLeft;

    public bool Watched => m_watched;

    /// <summary>Starts the countdown; <paramref name="watched"/> runs once at its end, <paramref name="closed"/>
    /// once when the button ends the viewing.</summary>
    public void Begin(float seconds, Action watched, Action closed)
    {
        m_secondsLeft = seconds;
        m_watchedCallback = watched;
        m_closedCallback = closed;
        m_running = true;
        Refresh();
    }

    private void OnFrame()
    {
        if (!m_running || m_watched || m_closed)
            return;
        m_secondsLeft = MathF.Max(0, m_secondsLeft - Time.unscaledDeltaTime);
        if (m_secondsLeft <= 0)
        {
            m_watched = true;
            m_watchedCallback?.Invoke();
        }
        Refresh();
    }

    public void CloseBtnDelegate()
    {
        if (m_closed)
            return;
        m_closed = true;
        GameObject.Destroy(gameObject);
        m_closedCallback?.Invoke();
    }

    private void Refresh()
    {
        var lang = LangaugesTextManager.Instance;
        if (countdownTxt != null)
            TextPic.Assign(countdownTxt, m_watched
                ? lang.GetTextById(WatchedTextId)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, lang.GetTextById(CountdownTextId), (int)MathF.Ceiling(m_secondsLeft)));
        if (closeLabel != null)
            TextPic.Assign(closeLabel, lang.GetTextById(m_watched ? CloseTextId : SkipTextId));
    }
}
