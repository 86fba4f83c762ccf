using Korvane.Rules.Content;

namespace Korvane.Rules.Battle;

/// <summary>
/// A damaged defense kind repairs from its baseline (the health a battle left one unit with) back to full at one
/// constant rate for the whole kind: the missing health of every unit through <see cref="Prices.HealthToTime"/>.
/// The game shows it and the server fights and weighs the defense at the health it has reached.
/// </summary>
public static class DefenseRepair
{
    /// <summary>One unit's health <paramref name="elapsedSeconds"/> after the damage; full (and the repair complete)
    /// once the time has run, or when there is nothing to repair.</summary>
    public static float HealthNow(float full, float damaged, int owned, long elapsedSeconds, out bool complete)
    {
        float amount = (full - damaged) * owned;
        long duration = Prices.HealthToTime(amount);
        if (owned > 0 && amount > 0 && duration > 0)
        {
            float health = Math.Clamp(damaged + amount / duration * Math.Max(0, elapsedSeconds) / owned, 0f, full);
            if (health < full)
            {
                complete = false;
                return health;
            }
        }
        complete = true;
        return full;
    }
}
