using Korvane.Engine.Scene;
using Korvane.Game.backend.connection;
using Korvane.Game.frame.ui;

namespace Korvane.Game;

/// <summary>The first scene: creates what outlives every scene change, then the connection manager moves on to the splash.</summary>
public static class BootstrapSceneBuilder
{
    public static void Build(Scene scene)
    {
        // The blocking overlay first: it settles the screen scale type that later canvases read.
        TopBlockerPopupBuilder.Build();
        var bootstrap = new GameObject("Bootstrap");
        bootstrap.AddComponent<GSManager>();
        bootstrap.AddComponent<Korvane.Game.Platform.CloudMessaging>();
        Korvane.Game.Platform.AdsController.Instance.Initialise(EngineRuntime.Current);
    }
}
