namespace Korvane.Rules.Shields;

/// <summary>A shield's time left: its duration minus the whole seconds since it was activated; none ("None") or an
/// ended one leaves 0. One rule for the game's shield and the server's attacks.</summary>
public static class ShieldRule
{
    public const string None = "None";

    public static long SecondsLeft(string? shieldType, long activeShieldTime, long shieldActivateTicks, DateTime utcNow)
    {
        if (string.IsNullOrEmpty(shieldType) || shieldType == None)
            return 0;
        long since = (long)(utcNow - new DateTime(Math.Clamp(shieldActivateTicks, 0, DateTime.MaxValue.Ticks), DateTimeKind.Utc)).TotalSeconds;
        return Math.Max(0, activeShieldTime - since);
    }
}
