using Korvane.Engine.Scene;

namespace Korvane.Game.frame.widgets;

/// <summary>Keeps its object through scene loads.</summary>
public sealed class DontDestroyObject : Component
{
    private void OnCreate() => GameObject.KeepAlive(gameObject);
}
