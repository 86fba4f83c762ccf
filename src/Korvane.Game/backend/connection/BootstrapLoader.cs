using Korvane.Engine.Scene;

namespace Korvane.Game;

/// <summary>Loads the splash scene on the bootstrap scene's first frame.</summary>
public sealed class BootstrapLoader : Component
{
    private void OnFirstFrame() => engine.Scenes.Load(GameApp.SplashScene);
}
