namespace Korvane.Rules.Content;

/// <summary>
/// The rules of military drills: a session, from the drill's unlock level, takes its supply and ammo and adds its
/// engagement percentage (at most 100); the engagement loses the drill's deplete percentage each deplete time after
/// the last change (never below 0); the drill's bonus is its influence percentage times the engagement over 100.
/// </summary>
public static class DrillRules
{
    public const float FullEngagement = 100f;
    public const string Unknown = "UNKNOWN_DRILL";
    public const string Locked = "DRILL_LOCKED";
    public const string BeyondSession = "BEYOND_ONE_SESSION";

    /// <summary>The engagement after one session that adds <paramref name="sessionPercentage"/>.</summary>
    public static float AfterSession(float engagement, float sessionPercentage) => MathF.Min(FullEngagement, engagement + sessionPercentage);

    /// <summary>The engagement after one depletion of <paramref name="depletePercentage"/>.</summary>
    public static float AfterDepletion(float engagement, float depletePercentage) => MathF.Max(0, engagement - depletePercentage);

    /// <summary>The engagement <paramref name="seconds"/> after its last change: one depletion per whole deplete time.</summary>
    public static float Depleted(DrillKind kind, float engagement, long seconds)
    {
        if (kind.DepleteTime <= 0 || seconds < kind.DepleteTime)
            return engagement;
        long steps = seconds / kind.DepleteTime;
        return MathF.Max(0, engagement - kind.DepletePercentage * steps);
    }

    /// <summary>The bonus of a drill at an engagement, in single precision.</summary>
    public static float Influence(float influencePercentage, float engagement) => influencePercentage * engagement / 100f;
}
