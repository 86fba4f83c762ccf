namespace Korvane.Game.store;

/// <summary>One booster of a profile: its duration in seconds and activation in UTC ticks.</summary>
public sealed class BoosterInfo(eBoosterType type, long activeTime, long activatedTicks)
{
    public eBoosterType Type => type;
    public long ActiveTime => activeTime;
    public long ActivatedTicks => activatedTicks;
}
