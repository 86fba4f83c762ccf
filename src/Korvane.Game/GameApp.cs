using Korvane.Engine.Scene;
using Korvane.Game.frame.ui;

namespace Korvane.Game;

/// <summary>Registers the game's scenes with an engine and starts it at the bootstrap scene.</summary>
public static class GameApp
{
    public const string BootstrapScene = "Bootstrap";
    public const string SplashScene = "Splash";
    public const string GameScene = "Game";

    /// <summary>The shipped resources (language table, pictures, sounds, font) beside the executable.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>What the player looks at now (the current screen's class), for the smoke report.</summary>
    public static Func<string?> DescribeCurrentScreen { get; set; } = () => null;

    /// <summary>The last value of the start-up progress bar, for the smoke report.</summary>
    public static Func<float?> DescribeProgress { get; set; } = () => null;

    /// <summary>A live build enters the game at the end of start-up; a developer build shows the developer panel.
    /// The desktop host is live unless started as a developer build.</summary>
    public static bool LiveBuild { get; set; } = true;

    /// <summary>Every account signed in starts past the tutorial (the developer skip, done by the start-up before the
    /// game scene loads): set by the hosts of tests, play scripts and the tour that are not about the tutorial.</summary>
    public static bool StartPastTutorial { get; set; }

    /// <summary>The tutorial segment ("segment_a" or "segment_b") that an account without one gets at start-up instead
    /// of the random draw: set by a play script that plays one segment's tutorial.</summary>
    public static string? NewAccountSegment { get; set; }

    public static void Register(EngineRuntime runtime)
    {
        DescribeProgress = () => startup.SplashManager.LastProgress;
        runtime.Resources.aliases["font/IranianSans"] = "font/DejaVuSans";
        DescribeCurrentScreen = () => frame.ui.BaseUI.m_menuManager?.CurrentScreen?.GetType().Name;
        runtime.Scenes.Register(BootstrapScene, BootstrapSceneBuilder.Build);
        runtime.Scenes.Register(SplashScene, SplashSceneBuilder.Build);
        runtime.Scenes.Register(GameScene, GameSceneBuilder.Build);
        if (runtime.Preferences.damagedCopy != null)
            Platform.StorageNotices.Add(runtime.Preferences.lastGoodLoaded ? "preferences_restored_txt" : "preferences_defaults_txt");
    }

    /// <summary>Ends the game as closing its window does, from whatever screen is shown: the quit handlers flush the
    /// upload batches, every scene is let go of (what is shown runs its hide step, which may send changes), and what
    /// those steps queued is flushed as well. The backend client may be disposed after it, the engine then too.</summary>
    public static void Shutdown(EngineRuntime runtime)
    {
        runtime.RequestQuit();
        runtime.Scenes.DestroyAll();
        backend.connection.GSManager.FlushBatches();
    }

    public static void Start(EngineRuntime runtime)
    {
        Register(runtime);
        runtime.Scenes.Load(BootstrapScene);
    }
}
