using Korvane.Game.Platform;

namespace Korvane.Game.Tests.Platform;

/// <summary>An ad service in memory: records the set-up calls in order and the placements asked for; the test
/// plays the service's side with <see cref="Play"/>.</summary>
public sealed class MemoryRewardedAds : IRewardedAdService
{
    /// <summary>Whether <see cref="Init"/> makes a video available.</summary>
    public bool AvailableOnInit { get; set; } = true;

    public List<string> Calls { get; } = [];

    public List<string> Shown { get; } = [];

    public string AdvertiserId => "test-advertiser";

    public bool IsRewardedVideoAvailable { get; private set; }

    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<int, string>? RewardedVideoShowFailed;
    public event Action? RewardedVideoClosed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;

    public void SetClientSideCallbacks(bool enabled) => Calls.Add($"clientSideCallbacks {enabled}");

    public void ValidateIntegration() => Calls.Add("validate");

    public void SetUserId(string userId) => Calls.Add($"userId '{userId}'");

    public void SetAdaptersDebug(bool enabled) => Calls.Add($"adaptersDebug {enabled}");

    public void Init(string appKey)
    {
        // Whether the controller listens by now shows in whether it sees this report.
        Calls.Add($"init {appKey}");
        SetAvailable(AvailableOnInit);
    }

    public void ShowRewardedVideo(string placement) => Shown.Add(placement);

    public void SetAvailable(bool available)
    {
        IsRewardedVideoAvailable = available;
        RewardedVideoAvailabilityChanged?.Invoke(available);
    }

    /// <summary>Plays service events: o opened, s started, e ended, r rewarded, f show failed, c closed,
    /// i/j interstitial opened/closed.</summary>
    public void Play(string events)
    {
        foreach (char e in events)
        {
            switch (e)
            {
                case 'o': RewardedVideoOpened?.Invoke(); break;
                case 's': RewardedVideoStarted?.Invoke(); break;
                case 'e': RewardedVideoEnded?.Invoke(); break;
                case 'r': RewardedVideoRewarded?.Invoke(Shown.LastOrDefault() ?? ""); break;
                case 'f': RewardedVideoShowFailed?.Invoke(520, "no fill"); break;
                case 'c': RewardedVideoClosed?.Invoke(); break;
                case 'i': InterstitialOpened?.Invoke(); break;
                case 'j': InterstitialClosed?.Invoke(); break;
                default: throw new ArgumentException($"unknown event '{e}'");
            }
        }
    }
}
