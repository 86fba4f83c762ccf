namespace Korvane.Game.Platform;

/// <summary>
/// The ad-mediation service's rewarded videos as the game uses them. The game configures it, initialises it with
/// the application key, asks whether a video is ready and shows one for a placement; the service answers through
/// the events, always on the main thread. A showing raises opened and started, then ended and rewarded when the
/// video was watched to the end, and closed last; a showing that cannot start raises show failed instead.
/// </summary>
public interface IRewardedAdService
{
    /// <summary>The device's advertiser id as the service reports it (for the log).</summary>
    string AdvertiserId { get; }

    /// <summary>Whether a rewarded video is ready to show now.</summary>
    bool IsRewardedVideoAvailable { get; }

    /// <summary>Rewards are reported to the client (not only to a server-side callback).</summary>
    void SetClientSideCallbacks(bool enabled);

    /// <summary>The service's integration self-test; it logs its own result.</summary>
    void ValidateIntegration();

    void SetUserId(string userId);

    /// <summary>Verbose logging of the service's adapters (debug builds).</summary>
    void SetAdaptersDebug(bool enabled);

    /// <summary>Starts the service for the application; videos become available after this.</summary>
    void Init(string appKey);

    void ShowRewardedVideo(string placement);

    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoOpened;
    event Action? RewardedVideoStarted;
    event Action? RewardedVideoEnded;

    /// <summary>The reward of the showing was granted; the argument is the placement.</summary>
    event Action<string>? RewardedVideoRewarded;

    /// <summary>The showing failed: error code and description.</summary>
    event Action<int, string>? RewardedVideoShowFailed;

    event Action? RewardedVideoClosed;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;
}
