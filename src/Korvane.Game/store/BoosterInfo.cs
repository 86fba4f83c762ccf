using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>One booster of a profile: its duration in seconds and activation in UTC ticks.</summary>
public sealed class BoosterInfo(eBoosterType type, long activeTime, long activatedTicks)
{
    public eBoosterType Type => type;
    public long ActiveTime => activeTime;
    public long ActivatedTicks => activatedTicks;

    /// <summary>True while the booster has time left (activated and its duration not yet over).</summary>
    public bool IsActive => Korvane.Rules.Intelligence.Visibility.BoosterActive(activeTime, activatedTicks, MyProfile.Clock.UtcNow.Ticks);

    /// <summary>The booster's fixed percent: 25 for the XP booster; the attack, defense and health boosters' percents
    /// come with the boosters feature and read 0 until then.</summary>
    public float InfluencingFactor => type == eBoosterType.IncreaseXP ? 25f : 0f;
}
