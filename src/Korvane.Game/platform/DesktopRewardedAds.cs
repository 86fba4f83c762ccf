using System.Diagnostics;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.Platform;

/// <summary>
/// The desktop has no ad-mediation service: a "video" is the in-game <see cref="SponsoredVideoOverlay"/>, shown
/// above everything else. It is ready once initialised and while none is showing; watching it to the end grants
/// the reward, closing it earlier does not. No interstitials.
/// </summary>
public sealed class DesktopRewardedAds : IRewardedAdService
{
    /// <summary>The application key the desktop stand-in starts with when the deployment sets none; it opens
    /// nothing anywhere.</summary>
    public const string StandInAppKey = "00000000";

    /// <summary>The environment setting that carries the deployment's application key.</summary>
    public const string AppKeyVariable = "KORVANE_ADS_APP_KEY";

    public const int NotInitialisedError = 508;
    public const int AlreadyShowingError = 509;

    /// <summary>Above the blocking overlay: the video covers the whole game.</summary>
    public const int SortingOrder = TopBlockerPopupBuilder.SortingOrder + 100;

    private readonly float m_videoSeconds;
    private bool m_initialised;
    private SponsoredVideoOverlay? m_showing;

    public DesktopRewardedAds(float videoSeconds = 5) => m_videoSeconds = videoSeconds;

    /// <summary>The application key from the environment setting, else the stand-in's.</summary>
    public static string AppKeyFromEnvironment() =>
        Environment.GetEnvironmentVariable(AppKeyVariable) is { Length: > 0 } key ? key.Trim() : StandInAppKey;

    /// <summary>No advertising id on the desktop: the all-zero id of a device that limits ad tracking.</summary>
    public string AdvertiserId => Guid.Empty.ToString();

    public bool IsRewardedVideoAvailable => m_initialised && m_showing == null;

    /// <summary>The overlay of the current showing, or null.</summary>
    public SponsoredVideoOverlay? Showing => m_showing;

    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<int, string>? RewardedVideoShowFailed;
    public event Action? RewardedVideoClosed;

    public event Action? InterstitialOpened
    {
        add { }
        remove { }
    }

    public event Action? InterstitialClosed
    {
        add { }
        remove { }
    }

    public void SetClientSideCallbacks(bool enabled)
    {
    }

    public void ValidateIntegration() => Debug.WriteLine("ads: desktop sponsored videos, nothing to validate");

    public void SetUserId(string userId)
    {
    }

    public void SetAdaptersDebug(bool enabled)
    {
    }

    public void Init(string appKey)
    {
        if (m_initialised)
            return;
        m_initialised = true;
        RewardedVideoAvailabilityChanged?.Invoke(true);
    }

    public void ShowRewardedVideo(string placement)
    {
        if (!m_initialised)
        {
            RewardedVideoShowFailed?.Invoke(NotInitialisedError, "the service is not initialised");
            return;
        }
        if (m_showing != null)
        {
            RewardedVideoShowFailed?.Invoke(AlreadyShowingError, "a video is already showing");
            return;
        }
        m_showing = Build();
        RewardedVideoAvailabilityChanged?.Invoke(false);
        RewardedVideoOpened?.Invoke();
        RewardedVideoStarted?.Invoke();
        m_showing.Begin(m_videoSeconds, () =>
        {
            RewardedVideoEnded?.Invoke();
            RewardedVideoRewarded?.Invoke(placement);
        }, () =>
        {
            m_showing = null;
            RewardedVideoClosed?.Invoke();
            RewardedVideoAvailabilityChanged?.Invoke(true);
        });
    }

    private static SponsoredVideoOverlay Build()
    {
        var canvas = Ui.Canvas("SponsoredVideoCanvas", SortingOrder);
        // Kept across scene loads like a service's own video screen; it goes away when closed.
        GameObject.KeepAlive(canvas.gameObject);
        var shade = Ui.Image(canvas.gameObject, "Shade", Theme.Overlay); // takes every tap beneath it
        var box = Ui.Image(shade.gameObject, "Box", Theme.Panel);
        box.cornerRadius = 30;
        box.rectTransform.PlaceCenter(0, 0, 900, 700);
        var title = GameSceneBuilder.Label(box.gameObject, "sponsored_video_title", "", 56, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.TopStrip(40, 90, 40);
        var countdown = GameSceneBuilder.Label(box.gameObject, "CountdownTxt", "", 48, TextAnchor.MiddleCenter, Theme.Sand);
        countdown.rectTransform.PlaceCenter(0, -20, 800, 200);
        var close = Ui.Button(box.gameObject, "CloseBtn", "", Theme.PanelLight, 44);
        close.rectTransform.PlaceCenter(0, 250, 400, 120);
        var closeLabel = GameSceneBuilder.Label(close.gameObject, "CloseLabel", "", 44);

        var overlay = canvas.gameObject.AddComponent<SponsoredVideoOverlay>();
        overlay.countdownTxt = countdown;
        overlay.closeLabel = closeLabel;
        close.onClick.AddListener(overlay.CloseBtnDelegate);
        // The fixed title follows the selected language.
        frame.text.LangaugesTextManager.Instance.ChangeTextOfObject(title);
        return overlay;
    }
}
