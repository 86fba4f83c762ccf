using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.connection;
using Korvane.Game.Platform;
using Korvane.Game.frame.util;
using Korvane.Game.Tests.Hosting;
using Korvane.Game.Tests.Platform;

using Korvane.Game.Tests.Backend;

namespace Korvane.Game.Tests.Platform;

public class AdsControllerTests
{
    private const string Key = "1a2b3c4d";

    /// <summary>The game host with the controller set up on an in-memory ad service.</summary>
    private sealed class AdsGame : IDisposable
    {
        public readonly GameHost G = new();
        public readonly MemoryRewardedAds Service = new();
        public readonly List<string> Paid = [];

        public AdsGame(string? key = Key, bool withService = true, bool availableOnInit = true)
        {
            Service.AvailableOnInit = availableOnInit;
            GamePlatform.RewardedAds = withService ? Service : null;
            GamePlatform.AdsAppKey = key;
            Ads.Initialise(G.Host.Runtime);
        }

        public AdsController Ads => AdsController.Instance;

        public void Show(string placement) => Ads.ShowRewardAd(placement, () => Paid.Add(placement));

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void Set_up_configures_the_service_then_initialises_it_with_the_key_and_listens_from_the_start()
    {
        using var f = new AdsGame();
        Assert.Equal(["clientSideCallbacks True", "validate", "userId ''", "adaptersDebug True", "init " + Key], f.Service.Calls);
        Assert.True(f.Ads.IsInitialised);
        Assert.True(f.Ads.IsRewardedAdReady); // reported during Init
        f.Service.SetAvailable(false);
        Assert.False(f.Ads.IsRewardedAdReady);
        f.Ads.Initialise(f.G.Host.Runtime); // only the first set-up counts
        Assert.Single(f.Service.Calls, c => c.StartsWith("init", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("osercj", 1)] // watched to the end: rewarded, then closed
    [InlineData("rc", 1)]
    [InlineData("r", 0)]      // not before the close
    [InlineData("osc", 0)]    // closed early
    [InlineData("cr", 0)]     // a reward reported after the close
    [InlineData("rcc", 1)]    // a second close pays nothing more
    [InlineData("f", 0)]      // the showing failed
    [InlineData("fc", 0)]
    [InlineData("frc", 0)]    // a reward after a failed showing
    [InlineData("rfc", 0)]
    public void The_callback_runs_once_only_after_a_rewarded_viewing_closed(string events, int runs)
    {
        using var f = new AdsGame();
        f.Show("supply_refill");
        Assert.Equal(["supply_refill"], f.Service.Shown);
        f.Service.Play(events);
        Assert.Equal(runs, f.Paid.Count);
    }

    [Theory]
    [InlineData("rc", "c", "ammo_refill")]
    [InlineData("c", "rc", "more_earnings")] // a later rewarded video does not pay the earlier feature
    [InlineData("c", "c", null)]
    public void Of_two_showings_only_the_rewarded_one_pays_its_own_feature(string first, string second, string? paid)
    {
        using var f = new AdsGame();
        f.Show("ammo_refill");
        f.Service.Play(first);
        f.Show("more_earnings");
        f.Service.Play(second);
        Assert.Equal(paid == null ? [] : [paid], f.Paid);
    }

    [Theory]
    [InlineData(Key, true, false)]       // the service has no video
    [InlineData(Key, false, true)]       // no ad service on this platform
    [InlineData(null, true, true)]       // no key
    [InlineData("1a2b3c4", true, true)]  // not 8 digits
    [InlineData("1a2b3c4g", true, true)] // not hexadecimal
    public void Without_a_ready_video_showing_does_nothing(string? key, bool withService, bool availableOnInit)
    {
        using var f = new AdsGame(key, withService, availableOnInit);
        Assert.Equal(withService && key == Key, f.Ads.IsInitialised);
        Assert.False(f.Ads.IsRewardedAdReady);
        f.Show("war_deals");
        f.Service.Play("rc");
        Assert.Empty(f.Service.Shown);
        Assert.Empty(f.Paid);
        Assert.Equal(30, Utility.GameReloadTime);
    }

    [Fact]
    public void The_interstitial_interval_follows_the_tuning_table_when_the_game_scene_loads()
    {
        using var f = new AdsGame();
        Assert.Equal(120f, f.Ads.InterstitialAdTimeInterval);
        GameConfigDataManager.Instance.LoadData(JsonNode.Parse("""{ "data_keys": [ { "data_key": "interstitial_ad_time_interval", "data_val": 45.5 } ] }""")!.AsObject());
        f.G.Host.Runtime.Scenes.Register("Other", _ => { });
        f.G.Load("Other");
        f.G.Host.RunFrames(1);
        Assert.Equal(120f, f.Ads.InterstitialAdTimeInterval);
        f.G.Load(GameApp.GameScene); // read as the scene loads
        Assert.Equal(45.5f, f.Ads.InterstitialAdTimeInterval);
    }

    [Theory]
    [InlineData("rc", 119, false)]
    [InlineData("c", 119, false)]  // closed early: the allowed absence is raised all the same
    [InlineData("rc", 121, true)]
    public void A_video_raises_the_allowed_absence_to_120_seconds_and_leaves_it_there(string events, int awaySeconds, bool reloads)
    {
        var service = new MemoryRewardedAds();
        using var g = new ConnectedGame(bootstrap: true, beforeBootstrap: () =>
        {
            GamePlatform.RewardedAds = service;
            GamePlatform.AdsAppKey = Key;
        });
        g.Game.Load(GameApp.GameScene);
        Assert.True(g.Host.RunUntil(() => Engine.Scene.GameObject.Find("GSListner")?.GetComponent<GSListner>() is { IsInstalled: true }, 5));
        // The bootstrap scene set the controller up on the platform's service.
        Assert.True(AdsController.Instance.IsRewardedAdReady);

        int paid = 0;
        AdsController.Instance.ShowRewardAd("time_skip", () => paid++);
        Assert.Equal(120, Utility.GameReloadTime);
        g.Host.Pause();
        g.Host.Clock.Advance(TimeSpan.FromSeconds(awaySeconds));
        service.Play(events);
        g.Host.Resume();
        g.Host.RunFrames(5);

        Assert.Equal(reloads ? GameApp.SplashScene : GameApp.GameScene, g.Host.Runtime.Scenes.activeSceneName);
        Assert.Equal(events == "rc" ? 1 : 0, paid);
        // Nothing here lowers it: the next flow that raises the allowed absence sets it back when it ends.
        Assert.Equal(120, Utility.GameReloadTime);
    }
}
