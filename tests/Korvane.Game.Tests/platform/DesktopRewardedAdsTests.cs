/*
 * Plays the desktop's sponsored video in a headless game and checks who gets paid and when. Start
 * wires a five-second DesktopRewardedAds into GamePlatform and AdsController; the theory then
 * shows a video, advances the host's time, reads the labels and clicks the close button as a
 * player would. The last test calls DesktopRewardedAds directly to provoke its two show failures.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.text;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.Platform;

public class DesktopRewardedAdsTests
{
    private const string Close = "SponsoredVideoCanvas/Shade/Box/CloseBtn";

    /// <summary>
    /// The ads object and app key are set before AdsController is initialised, which needs them in
    /// place. The caller owns the returned game and has to dispose it.
    /// </summary>
    private static (GameHost game, DesktopRewardedAds ads) Start()
    {
        var game = new GameHost();
        LangaugesTextManager.Instance.LoadFromResources();
        var ads = new DesktopRewardedAds(videoSeconds: 5);
        GamePlatform.RewardedAds = ads;
        GamePlatform.AdsAppKey = DesktopRewardedAds.StandInAppKey;
        AdsController.Instance.Initialise(game.Host.Runtime);
        game.Host.Runtime.Scenes.Register("Empty", _ => { });
        game.Load("Empty");
        return (game, ads);
    }

    private static string Label(string path) => GameObject.Find(path)!.GetComponent<Text>()!.text;

    /// <summary>
    /// The second value is both the expected number of payouts and, when above zero, the sign that
    /// the five seconds were watched in full.
    /// </summary>
    [Theory]
    [InlineData(5.5, 1)] // watched to the end, then closed
    [InlineData(3, 0)]   // skipped early
    [InlineData(0, 0)]
    public void The_sponsored_video_pays_only_when_watched_to_the_end(double watchSeconds, int runs)
    {
        var (game, ads) = Start();
        using var _ = game;
        int paid = 0;
        Assert.True(AdsController.Instance.IsRewardedAdReady);
        AdsController.Instance.ShowRewardAd("mystery_pack", () => paid++);
        game.Host.RunFrames(1);
        Assert.NotNull(ads.Showing);
        Assert.False(AdsController.Instance.IsRewardedAdReady); // one at a time
        game.Host.Advance(watchSeconds);
        bool watched = runs > 0;
        Assert.Equal(watched ? "Close" : "Skip", Label(Close + "/CloseLabel"));
        // After 3 seconds the formula gives 5 - 3 - 0.1 = 1.9, shown as 2 s; after 0 seconds it
        // gives 4.9, shown as 5 s.
        Assert.Equal(watched ? "Reward earned!" : $"Your reward in {Math.Ceiling(5 - watchSeconds - 0.1)} s", Label("SponsoredVideoCanvas/Shade/Box/CountdownTxt"));
        Assert.Equal(0, paid); // never before the close

        game.Host.Click(Close);
        game.Host.RunFrames(2);
        Assert.Equal(runs, paid);
        Assert.Null(ads.Showing);
        Assert.Null(GameObject.Find("SponsoredVideoCanvas"));
        Assert.True(AdsController.Instance.IsRewardedAdReady); // the next video is ready

        // The next showing closed early pays nobody, the earlier feature included.
        AdsController.Instance.ShowRewardAd("daily_reward", () => paid += 10);
        game.Host.Advance(1);
        game.Host.Click(Close);
        game.Host.RunFrames(2);
        Assert.Equal(runs, paid);
    }

    [Fact]
    public void Showing_twice_or_before_the_start_fails_without_a_second_card()
    {
        var ads = new DesktopRewardedAds();
        var failures = new List<int>();
        ads.RewardedVideoShowFailed += (code, _) => failures.Add(code);
        using var game = new GameHost();
        game.Host.Runtime.Scenes.Register("Empty", _ => { });
        game.Load("Empty");
        // Comes before Init on purpose and gives the first failure; the same call after Init opens
        // the card, and the third finds it open and gives the second.
        ads.ShowRewardedVideo("supply_refill");
        ads.Init(DesktopRewardedAds.StandInAppKey);
        ads.ShowRewardedVideo("supply_refill");
        ads.ShowRewardedVideo("ammo_refill");
        game.Host.RunFrames(1);
        Assert.Equal([DesktopRewardedAds.NotInitialisedError, DesktopRewardedAds.AlreadyShowingError], failures);
        Assert.Single(game.Host.Runtime.Scenes.AllRoots(), o => o.name == "SponsoredVideoCanvas");
    }
}
