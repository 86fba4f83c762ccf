using System.Diagnostics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Game.backend.config;
using Korvane.Game.frame.util;
using Korvane.Game.player;

namespace Korvane.Game.Platform;

/// <summary>
/// Rewarded videos: whether one is ready, showing one for a placement, and the feature's reward callback, run once
/// after the video closes and only when the ad service reported the reward for that showing. One per process; the
/// bootstrap scene sets it up with the host's ad service (<see cref="GamePlatform.RewardedAds"/>). Besides the
/// service, <see cref="ShowRequested"/> reports each showing asked for.
/// </summary>
public sealed class AdsController
{
    /// <summary>The interstitial interval until the game scene loads.</summary>
    public const float DefaultInterstitialAdTimeInterval = 120;

    /// <summary>The allowed absence while a video plays (seconds).</summary>
    public const int VideoReloadTime = 120;

    private static AdsController? s_instance;

    private Action? m_callback;
    private bool m_rewardWatchSuccess;
    private bool m_showing;
    private float m_interstitialAdTimeInterval = DefaultInterstitialAdTimeInterval;
    private IRewardedAdService? m_service;
    private EngineRuntime? m_engine;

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

    /// <summary>Kept for interstitials, which the game never shows.</summary>
    public float InterstitialAdTimeInterval => m_interstitialAdTimeInterval;

    /// <summary>Whether the service was initialised (a service and a well-formed application key).</summary>
    public bool IsInitialised { get; private set; }

    /// <summary>Asks the ad service to show a video for the placement.</summary>
    public event Action<string>? ShowRequested;

    /// <summary>Set-up before the first frame: follows the game scene's loads and configures and initialises the
    /// host's ad service, then listens to it. Only the first call counts.</summary>
    public void Initialise(EngineRuntime engine)
    {
        if (m_engine != null)
            return;
        m_engine = engine;
        engine.Scenes.sceneLoaded += OnSceneLoaded;

        var service = GamePlatform.RewardedAds;
        if (service == null)
        {
            Debug.WriteLine("ads: no ad service on this platform");
            return;
        }
        string? appKey = GamePlatform.AdsAppKey;
        if (!IsValidAppKey(appKey))
        {
            // The key itself is not logged: it is a deployment setting.
            Debug.WriteLine("ads: the application key is missing or not 8 hexadecimal digits; no videos");
            return;
        }
        service.SetClientSideCallbacks(true);
        Debug.WriteLine("ads: advertiser id " + service.AdvertiserId);
        service.ValidateIntegration();
        service.SetUserId(MyProfile.Instance.PlayerId ?? "");
#if DEBUG
        service.SetAdaptersDebug(true);
#endif
        m_service = service;
        // Handlers go on before the start, so the first availability report is not missed.
        service.RewardedVideoAvailabilityChanged += OnAvailabilityChanged;
        service.RewardedVideoOpened += OnOpened;
        service.RewardedVideoStarted += OnStarted;
        service.RewardedVideoEnded += OnEnded;
        service.RewardedVideoRewarded += OnServiceRewarded;
        service.RewardedVideoShowFailed += OnShowFailed;
        service.RewardedVideoClosed += OnClosed;
        service.InterstitialOpened += OnInterstitialOpened;
        service.InterstitialClosed += OnInterstitialClosed;
        service.Init(appKey!);
        IsInitialised = true;
    }

    /// <summary>Eight hexadecimal digits.</summary>
    public static bool IsValidAppKey(string? key) => key is { Length: 8 } && key.All(char.IsAsciiHexDigit);

    /// <summary>Shows a rewarded video; the callback runs at most once, after the close, when the reward came.
    /// Nothing happens when no video is ready.</summary>
    public void ShowRewardAd(string placement, Action callback)
    {
        if (!IsRewardedAdReady)
            return;
        // The video puts the game in the background; a longer absence must not reload the start-up. Nothing here
        // lowers it again: the next flow that raises the allowed absence sets it back when it ends.
        Utility.GameReloadTime = VideoReloadTime;
        m_rewardWatchSuccess = false;
        m_showing = true;
        m_callback = callback;
        ShowRequested?.Invoke(placement);
        m_service?.ShowRewardedVideo(placement);
    }

    /// <summary>The service reported the reward for the current showing. Outside a showing (after its close or
    /// its failure) it pays nothing.</summary>
    public void OnRewarded()
    {
        if (m_showing)
            m_rewardWatchSuccess = true;
    }

    /// <summary>The showing failed: no reward, and the showing is over.</summary>
    public void OnShowFailed() => OnShowFailed(0, "");

    public void OnShowFailed(int code, string description)
    {
        Debug.WriteLine($"ads: show failed ({code}) {description}");
        m_rewardWatchSuccess = false;
        m_showing = false;
    }

    /// <summary>The video closed: the waiting callback runs once when the reward came. Without the reward the
    /// callback stays until the next <see cref="ShowRewardAd"/> replaces it.</summary>
    public void OnClosed()
    {
        m_showing = false;
        bool rewarded = m_rewardWatchSuccess;
        m_rewardWatchSuccess = false;
        if (!rewarded || m_callback == null)
            return;
        var callback = m_callback;
        m_callback = null;
        callback();
    }

    private void OnServiceRewarded(string placement)
    {
        Debug.WriteLine("ads: rewarded for " + placement);
        OnRewarded();
    }

    private void OnAvailabilityChanged(bool available)
    {
        Debug.WriteLine("ads: rewarded video available " + available);
        IsRewardedAdReady = available;
    }

    private static void OnOpened() => Debug.WriteLine("ads: video opened");

    private static void OnStarted() => Debug.WriteLine("ads: video started");

    private static void OnEnded() => Debug.WriteLine("ads: video ended");

    private static void OnInterstitialOpened() => Debug.WriteLine("ads: interstitial opened");

    private static void OnInterstitialClosed() => Debug.WriteLine("ads: interstitial closed");

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.name != GameApp.GameScene)
            return;
        // The tuning table has no defaults; a table without the value keeps the interval it had.
        if (GameConfigDataManager.Instance.ConfigDataList.TryGetValue("interstitial_ad_time_interval", out float interval))
            m_interstitialAdTimeInterval = interval;
        else
            Debug.WriteLine("ads: the tuning table has no \"interstitial_ad_time_interval\"");
    }

    private static void Reset()
    {
        if (s_instance is { m_engine: { } engine } controller)
            engine.Scenes.sceneLoaded -= controller.OnSceneLoaded;
        s_instance = null;
    }
}
