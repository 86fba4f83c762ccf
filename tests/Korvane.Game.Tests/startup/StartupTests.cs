/*
 * Starts the whole game headlessly from the Bootstrap scene and watches the start-up from outside.
 * One test runs it through to the home screen and checks the order of the progress steps; the
 * other stops in the splash scene and pauses the game there. Both drive the host until a condition
 * holds, then read state that the start-up code leaves in statics.
 */
using Korvane.Engine.Hosting;
using Korvane.Game.startup;
using Korvane.Game.frame.text;
using Korvane.Game.Tests.Hosting;
using Korvane.Server;
using Xunit;

namespace Korvane.Game.Tests.startup;

public class StartupTests
{
    private static string Text(string id) => LangaugesTextManager.Instance.GetTextById(id);

    /// <summary>
    /// Used for the failure message; gives an empty text when no runtime, splash manager or status
    /// text exists.
    /// </summary>
    private static string Status(GameHost game) =>
        Korvane.Engine.Scene.EngineRuntime.Current?.Scenes.AllRoots().Select(r => r.GetComponent<SplashManager>()).FirstOrDefault(m => m != null)?.statusTxt?.text ?? "";

    private static bool InGame(GameHost game) =>
        game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene && GameApp.DescribeCurrentScreen() == "HomeScreenManager";

    [Fact]
    public void FreshInstallReachesTheGameSceneWithTheProgressInOrder()
    {
        using var game = new GameHost();
        game.Load("Bootstrap");
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "status: " + Status(game) + " steps: " + string.Join(",", SplashManager.ProgressSteps));
        var steps = SplashManager.ProgressSteps;
        // The list is static, so it may begin with an earlier start's steps; the last 0 marks this
        // run's beginning.
        int start = steps.ToList().LastIndexOf(0);
        Assert.Equal(new float[] { 0, 5, 20, 40, 50, 60, 70, 80, 100 }, steps.Skip(start).ToArray());
        Assert.Equal(100f, GameApp.DescribeProgress());
    }

    [Fact]
    public void GoingToTheBackgroundDuringTheStartupUploadsBothBatches()
    {
        using var game = new GameHost();
        game.Load("Bootstrap");
        Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.activeSceneName == Korvane.Game.GameApp.SplashScene));
        // One entry for each batch, so the pause below has something to send from both.
        Korvane.Game.backend.storage.ServerPlayerPref.SetInt("paused_in_splash", 1);
        Korvane.Game.backend.requests.ServerUpdates.UpdateProfileData("maxAmmo", 21);
        game.Host.Pause();
        Assert.Equal(0, Korvane.Game.backend.storage.ServerPlayerPref.PendingCount);
        Assert.Empty(Korvane.Game.backend.requests.ServerUpdates.PendingProfileData);
    }
}
