using Korvane.Engine.Core;

namespace Korvane.Game.Platform;

/// <summary>
/// The outside services the game reaches, set by the host before the first scene loads (the desktop: the
/// embedded backend on its data folder; tests: an in-memory server). Game code reaches them only here.
/// </summary>
public static class GamePlatform
{
    static GamePlatform() => StaticState.RegisterReset(() => Backend = null);

    /// <summary>The game-backend client; null until the host provides one.</summary>
    public static IBackendClient? Backend { get; set; }
}
