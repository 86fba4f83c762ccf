namespace Korvane.Game.backend.services;

/// <summary>
/// The rewarded-video gateway: whether a video is ready and showing one for a placement, with the reward action
/// run at most once and only when the reward was granted. Until the ad-mediation service is wired, a video is
/// ready only while <see cref="Player"/> is set; it plays the video for a placement and reports whether the
/// reward was granted.
/// </summary>
public sealed class AdsController
{
    public static AdsController Instance => Single<AdsController>.Instance;

    /// <summary>Plays a rewarded video for a placement and tells whether the reward was granted; none: no video.</summary>
    public Func<string, bool>? Player { get; set; }

    public bool IsRewardedAdReady => Player != null;

    public void ShowRewardAd(string placement, Action? callback)
    {
        if (Player is not { } player)
            return;
        if (player(placement))
            callback?.Invoke();
    }
}
