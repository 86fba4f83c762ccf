namespace Korvane.Engine.Core;

/// <summary>
/// The calendar clock. Game code reads UTC ticks and the local date through this, never through the system
/// clock, so tests can move it.
/// </summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}
