/*
 * Drives the start-up from the bootstrap or splash scene to one of its ends: the home screen, a
 * stop with a retry button, or a request to update. The tests set the condition first, on the
 * embedded server, its clock or the connection, and then load the scene, mostly through Boot. They
 * read the outcome from the status text, the buttons and the static list of progress steps in
 * SplashManager. Those steps are gathered over several start-ups, so a test that runs more than
 * one has to pick out its own part.
 */
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.accounts;
using Korvane.Game.startup;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.text;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;
using Korvane.Wire;
using Korvane.Wire.Requests;
using Xunit;

namespace Korvane.Game.Tests.startup;

/// <summary>The start-up's stops and recoveries, through the headless host, the real client and the embedded server.</summary>
public class StartupStopsTests
{
    /// <summary>
    /// Looks the text up in the game's own table, so the tests compare with what the player would
    /// read and hold no wording themselves.
    /// </summary>
    private static string Id(string id) => LangaugesTextManager.Instance.GetTextById(id);

    /// <summary>
    /// Gives an empty text when the splash scene is not there, so it can be polled while scenes
    /// change.
    /// </summary>
    private static string Status() => GameObject.Find(SplashSceneBuilder.StatusPath)?.GetComponent<Text>()?.text ?? "";

    /// <summary>
    /// Searches again on each call, because a reload brings a new manager; destroyed ones are
    /// passed over, and without a running engine the result is null.
    /// </summary>
    private static SplashManager? Manager() =>
        Korvane.Engine.Scene.EngineRuntime.Current?.Scenes.AllRoots().Select(r => r.GetComponent<SplashManager>()).FirstOrDefault(m => m is { isDestroyed: false });

    // Paths below the start-up controller; the buttons through its own fields, as a tap would find them.
    private static bool Shown(string path) => path switch
    {
        SplashSceneBuilder.RetryBtnPath => Manager()?.retryBtnObj?.activeInHierarchy == true,
        SplashSceneBuilder.UpdateBtnPath => Manager()?.updateBtnObj?.activeInHierarchy == true,
        _ => GameObject.Find(path)?.activeInHierarchy == true,
    };

    private static bool InGame(GameHost game) =>
        game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene && GameApp.DescribeCurrentScreen() == "HomeScreenManager";

    /// <summary>
    /// Runs until the start-up ends in one of three ways and does not report which, nor whether
    /// time ran out, so a caller has to assert the end it expects.
    /// </summary>
    private static void Boot(GameHost game)
    {
        game.Load("Bootstrap");
        game.Host.RunUntilReal(() => InGame(game) || Shown(SplashSceneBuilder.RetryBtnPath) || Shown(SplashSceneBuilder.UpdateBtnPath));
    }

    [Fact]
    public void AlreadySignedInSkipsTheSignInSteps()
    {
        using var game = new GameHost();
        Boot(game);
        Assert.True(InGame(game));
        string player = AuthenticationSystem.UserID;
        // A relaunch: a new client on the same data folder keeps the sign-in; the start-up runs again.
        game.RestartClient();
        game.Load(GameApp.SplashScene);
        // The game scene of the run before can still be active after the load is asked for;
        // waiting for the splash scene keeps the next wait from being met by it.
        Assert.True(game.Host.RunUntilReal(() => game.Host.Runtime.Scenes.activeSceneName == GameApp.SplashScene));
        Assert.True(game.Host.RunUntilReal(() => InGame(game)));
        var steps = SplashManager.ProgressSteps.ToList();
        // A start-up begins with step 0, so the part from the last 0 on belongs to the relaunch.
        // Step 30, seen when saved requests are still waiting, must be missing here.
        Assert.Equal(new float[] { 0, 5, 20, 40, 50, 60, 70, 80, 100 }, steps.Skip(steps.LastIndexOf(0)).ToArray());
        Assert.Equal(player, AuthenticationSystem.UserID);
    }

    [Fact]
    public void MaintenanceStopsWithRetryAndRetryAfterItEndsEntersTheGame()
    {
        using var game = new GameHost();
        game.Server.MaintenanceStatus = true;
        Boot(game);
        Assert.Equal(Id("maintenance_break_txt"), Status());
        Assert.True(Shown(SplashSceneBuilder.RetryBtnPath));
        Assert.True(game.Client.Available); // no disconnect for this stop
        // The server is released before the tap, since the retry runs the check again and would
        // otherwise stop at the same place.
        game.Server.MaintenanceStatus = false;
        game.Host.Click(SplashSceneBuilder.RetryBtnPath);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)));
    }

    /// <summary>
    /// Version 1.0.9 counts as build 9: a server at 10 asks for an update and a server at 9 does
    /// not. Compared as text, "9" would come after "10" and the first row would fail.
    /// </summary>
    [Theory]
    [InlineData("1.0.9", 10, true)]
    [InlineData("1.0.9", 9, false)]
    public void AnOlderBuildThanTheServersAsksForAnUpdate(string version, int serverBuild, bool update)
    {
        using var game = new GameHost(new HeadlessOptions { appVersion = version });
        game.Server.ClientBuildVersion = serverBuild;
        Boot(game);
        Assert.Equal(update, Shown(SplashSceneBuilder.UpdateBtnPath));
        // The two ends exclude each other: a player asked to update must not get into the game as
        // well.
        Assert.Equal(!update, InGame(game));
        if (update)
            Assert.Equal(Id("new_version_info_txt"), Status());
    }

    /// <summary>
    /// The limit itself is refused: a difference of 600 seconds stops the start-up and 599.9
    /// passes, whether the server's clock is ahead or behind.
    /// </summary>
    [Theory]
    [InlineData(600, false)]
    [InlineData(-600, false)]
    [InlineData(599.9, true)]
    [InlineData(-599.9, true)]
    public void AClockOffByTheToleranceIsRefused(double offsetSeconds, bool passes)
    {
        // The clocks stand still so the difference is exactly the offset.
        using var game = new GameHost(new HeadlessOptions { frameStep = 0 });
        game.ServerTime.Offset = TimeSpan.FromSeconds(offsetSeconds);
        Boot(game);
        Assert.Equal(passes, InGame(game));
        if (!passes)
        {
            Assert.Equal(Id("time_tampered_info_txt"), Status());
            Assert.True(Shown(SplashSceneBuilder.RetryBtnPath));
        }
    }

    [Fact]
    public void DurableRequestsStillPendingAfterTwentySecondsEndInTheWatchdogsMessage()
    {
        using var game = new GameHost();
        Boot(game);
        // A durable update whose replies never come, queued before the next start-up.
        game.Connection.DropReply = e => e.Durable;
        // The server receives this update, but its reply is dropped, so the client keeps it as
        // pending and the next start-up has to wait for it.
        game.Client.CustomEvent("UpdateGold", new Dictionary<string, EventAttribute> { ["quantity"] = EventAttribute.Int64(1) }, true, null);
        game.Load(GameApp.SplashScene);
        Assert.True(game.Host.RunUntilReal(() => Status() == Id("local_data_sync_txt")));
        Assert.Contains(30f, SplashManager.ProgressSteps);
        // At 19 seconds the wait must still be silent; 1.5 more make 20.5, just past the limit of
        // twenty.
        game.Host.Advance(19);
        Assert.False(Shown(SplashSceneBuilder.RetryBtnPath));
        game.Host.Advance(1.5f);
        Assert.Equal(Id("unable_to_connect_txt"), Status());
        Assert.True(Shown(SplashSceneBuilder.RetryBtnPath));
    }

    [Fact]
    public void AnOutageDuringTheBundleDownloadEndsInTheWatchdogAndRetryRecovers()
    {
        using var game = new GameHost();
        // Dropping the download request alone holds the start-up at step 50, so the outage can be
        // set at a known point.
        game.Connection.DropRequest = e => e.Request is DownloadableItemRequest;
        // Loaded directly and not through Boot, which would wait for an end and miss the moment at
        // step 50.
        game.Load("Bootstrap");
        Assert.True(game.Host.RunUntilReal(() => SplashManager.LastProgress == 50));
        game.Connection.Outage = true;
        // One second more than the watchdog allows.
        game.Host.Advance(21);
        Assert.Equal(Id("unable_to_connect_txt"), Status());
        Assert.True(Shown(SplashSceneBuilder.RetryBtnPath));
        // A load still marked as running could keep the retry from starting its own, so the stop
        // has to clear the mark.
        Assert.False(AuthenticationSystem.AccountDetailLoadInProcess);
        game.Connection.DropRequest = null;
        game.Connection.Outage = false;
        // Both faults are lifted before the tap; the retry must then reach the game without a new
        // client.
        game.Host.Click(SplashSceneBuilder.RetryBtnPath);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)));
    }

    [Fact]
    public void TheSegmentIsDrawnOnceAndKept()
    {
        using var game = new GameHost();
        Boot(game);
        string? segment = ServerPlayerPref.GetString("segment", null);
        Assert.Contains(segment, new[] { "segment_a", "segment_b" });
        // The saved value reaches the server as the saved-value upload sends it.
        game.Client.CustomEvent("UpdatePlayerJSONData", new Dictionary<string, EventAttribute>
        {
            ["jsonData"] = EventAttribute.Json(new System.Text.Json.Nodes.JsonObject { ["segment"] = segment }),
        }, true, null);
        // Three more start-ups: if the segment were drawn anew with even chances, it would match
        // each time in one run of eight, so a repeated draw is likely to be caught.
        for (int i = 0; i < 3; i++)
        {
            game.Load(GameApp.SplashScene);
            Assert.True(game.Host.RunUntilReal(() => InGame(game)));
            Assert.Equal(segment, ServerPlayerPref.GetString("segment", null));
        }
    }

    [Fact]
    public void TheServedBundleIsDownloadedThroughTheConnectionVerifiedAndBuildsTheLocalPlayer()
    {
        using var game = new GameHost();
        Boot(game);
        Assert.True(InGame(game));
        Assert.NotNull(SplashManager.ConfigBundle);
        // The checksum saved on the client equals the one the server states for the bundle, which
        // ties the loaded configuration to the served download.
        Assert.Equal((long)game.Server.DownloadChecksum("ANDROID_DATA_v0_1")!.Value, ServerPlayerPref.GetLong("androidAssetBundleChecksum_v0_1", 0));
        Assert.Equal(AuthenticationSystem.UserID, MyProfile.Instance.PlayerId);
        Assert.NotNull(MyProfile.Instance.PropertiesMgrObj);
    }

    [Fact]
    public void AnAccountDetailsErrorIsShownAsASentence()
    {
        using var game = new GameHost();
        Boot(game);
        // The error arrives as JSON with a code inside, and the player must get a sentence from
        // the text table. Input that is not JSON must lead to the same sentence and not to an
        // exception.
        Assert.Equal(Id("account_details_failed_txt"), SplashManager.DescribeAccountError("{\"error\":\"SERVER_ERROR\"}"));
        Assert.Equal(Id("account_details_failed_txt"), SplashManager.DescribeAccountError("not json"));
        // Checks no exact wording for this code, just that no raw JSON reaches the player.
        Assert.DoesNotContain("{", SplashManager.DescribeAccountError("{\"error\":\"NOT_AUTHORIZED\"}"));
    }
}
