using Korvane.Engine.Scene;

namespace Korvane.Game;

/// <summary>The first scene: creates what outlives every scene change, then moves on to the splash.</summary>
public static class BootstrapSceneBuilder
{
    public static void Build(Scene scene)
    {
        var bootstrap = new GameObject("Bootstrap");
        bootstrap.AddComponent<BootstrapLoader>();
    }
}
