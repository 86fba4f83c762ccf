using Korvane.Engine.Core;
using Korvane.Game.frame.util;

namespace Korvane.Game.backend.services;

/// <summary>
/// Rewarded videos: whether one is ready, showing one for a placement, and the feature's reward callback, run once
/// after the video closes and only when the ad service reported the reward for that showing. Until the ad-mediation
/// service is wired, the service side is the <see cref="ShowRequested"/> event and the three service events.
/// </summary>
public sealed class AdsController
{
    private static AdsController? s_instance;

    private Action? m_callback;
    private bool m_rewardWatchSuccess;

    public static AdsController Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = new AdsController();
                StaticState.RegisterReset(Reset);
            }
            return s_instance;
        }
    }

    /// <summary>Whether the ad service has a rewarded video ready now; set by the service's availability event.</summary>
    public bool IsRewardedAdReady { get; set; }

    /// <summary>Asks the ad service to show a video for the placement.</summary>
    public event Action<string>? ShowRequested;

    /// <summary>Shows a rewarded video; the callback runs at most once, after the close, when the reward came.
    /// Nothing happens when no video is ready.</summary>
    public void ShowRewardAd(string placement, Action callback)
    {
        if (!IsRewardedAdReady)
            return;
        // The video puts the game in the background; a longer absence must not reload the start-up.
        Utility.GameReloadTime = 120;
        m_rewardWatchSuccess = false;
        m_callback = callback;
        ShowRequested?.Invoke(placement);
    }

    /// <summary>The service reported the reward for the current showing.</summary>
    public void OnRewarded() => m_rewardWatchSuccess = true;

    /// <summary>The showing failed: no reward.</summary>
    public void OnShowFailed() => m_rewardWatchSuccess = false;

    /// <summary>The video closed: the waiting callback runs once when the reward came.</summary>
    public void OnClosed()
    {
        if (!m_rewardWatchSuccess || m_callback == null)
            return;
        var callback = m_callback;
        m_callback = null;
        m_rewardWatchSuccess = false;
        callback();
    }

    private static void Reset() => s_instance = null;
}
