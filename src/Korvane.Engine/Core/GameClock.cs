namespace Korvane.Engine.Core;

/// <summary>The frame clock: game time (scaled), unscaled time and the current frame's delta.</summary>
public sealed class GameClock
{
    /// <summary>Seconds of game time this frame took (scaled by <see cref="timeScale"/>).</summary>
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the engine started.</summary>
    public double time { get; private set; }
    /// <summary>Real seconds since the engine started (ignores <see cref="timeScale"/>).</summary>
    public double unscaledTime { get; private set; }
    public float timeScale { get; set; } = 1f;
    public long frameCount { get; private set; }

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0f)
            realSeconds = 0f;
        unscaledDeltaTime = realSeconds;
        deltaTime = realSeconds * timeScale;
        unscaledTime += realSeconds;
        time += deltaTime;
        frameCount++;
    }
}
