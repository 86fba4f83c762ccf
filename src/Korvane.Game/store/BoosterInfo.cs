using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>One booster of a profile: its duration in seconds and activation in UTC ticks.</summary>
public sealed class BoosterInfo(eBoosterType type, long activeTime, long activatedTicks)
{
    public eBoosterType Type => type;
    public long ActiveTime => activeTime;
    public long ActivatedTicks => activatedTicks;

    /// <summary>True while the booster has time left (activated and its duration not yet over).</summary>
    public bool IsActive =>
        activatedTicks > 0 && activeTime > 0
        && MyProfile.Clock.UtcNow.Ticks < activatedTicks + activeTime * TimeSpan.TicksPerSecond;
}
