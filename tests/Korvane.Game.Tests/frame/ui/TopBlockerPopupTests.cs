/*
 * Checks the overlay that covers the game when it cannot go on, in a game started from the
 * bootstrap scene as a player would start it. StartedGame runs the start-up until the game scene
 * is active, and by then the overlay's shared instance exists. That one instance lives on through
 * scene loads, and its Retry button hides it and leads to the splash scene.
 */
using Korvane.Game.Tests.Hosting;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Game.frame.ui;

namespace Korvane.Game.Tests.frame.ui;

public class TopBlockerPopupTests
{
    // The game as it starts: through the start-up and its sign-in on the embedded server.
    private static GameHost StartedGame()
    {
        var game = new GameHost();
        game.Load(GameApp.BootstrapScene);
        // The sign-in has to be answered first, so this waits for the scene to change and not for
        // a fixed number of frames.
        Assert.True(game.Host.RunUntilReal(() => game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene));
        game.Host.RunFrames(2);
        return game;
    }

    [Fact]
    public void The_overlay_survives_scene_loads_and_Retry_hides_it_and_restarts_from_the_splash()
    {
        using var game = StartedGame();
        var host = game.Host;
        var blocker = TopBlockerPopup.Instance!;
        Assert.False(blocker.IsVisible);
        blocker.Show("Connection lost", "Check your network.");
        Assert.True(blocker.IsVisible);
        Assert.Equal("Connection lost", blocker.titleTxt!.text);

        host.Runtime.Scenes.Load(GameApp.GameScene);
        host.RunFrames(2);
        Assert.Same(blocker, TopBlockerPopup.Instance);
        Assert.True(blocker.IsVisible);
        Assert.Equal("Check your network.", blocker.infoTxt!.text);

        host.Click("TopBlockerCanvas/Shade/Box/RetryBtn");
        Assert.False(blocker.IsVisible);
        Assert.Equal(GameApp.SplashScene, host.Runtime.Scenes.activeSceneName);
    }

    [Fact]
    public void Only_the_first_overlay_stays_and_the_Retry_label_follows_the_language()
    {
        using var game = StartedGame();
        var host = game.Host;
        var first = TopBlockerPopup.Instance!;
        using (host.Runtime.BeginConstruction())
            TopBlockerPopupBuilder.Build(); // as a second run of the bootstrap would
        // The second overlay is gone by the end of this frame, and the first remains the shared
        // instance.
        host.RunFrames(1);
        Assert.Same(first, TopBlockerPopup.Instance);
        Assert.Single(host.Runtime.Scenes.AllRoots(), r => r.name == "TopBlockerCanvas");

        first.Show("t", "i");
        Assert.Equal("Retry", GameObject.Find("TopBlockerCanvas/Shade/Box/RetryBtn/retry_txt")!.GetComponent<Korvane.Engine.UI.Text>()!.text);
    }

    [Fact]
    public void Taps_under_the_overlay_do_not_reach_the_game()
    {
        using var game = StartedGame();
        var host = game.Host;
        TopBlockerPopup.Instance!.Show("t", "i");
        var under = host.Runtime.Scenes.activeScene.roots.SelectMany(r => r.GetComponentsInChildren<Korvane.Engine.UI.Button>()).First();
        int clicks = 0;
        under.onClick.AddListener(() => clicks++);
        // Clicks at the button's place on the screen, so the overlay above it gets its chance to
        // take the tap. Invoking the button directly would go round the very thing tested.
        host.ClickAt(host.ScreenCenterOf(under.gameObject));
        Assert.Equal(0, clicks);
    }
}
