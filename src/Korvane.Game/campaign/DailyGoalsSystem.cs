namespace Korvane.Game.campaign;

/// <summary>The day's goals. The goal list, its progress and collecting come with the goals feature; here only the
/// count the goals badge reads.</summary>
public sealed class DailyGoalsSystem
{
    public static DailyGoalsSystem Instance => Single<DailyGoalsSystem>.Instance;

    /// <summary>Daily goals completed and not yet collected.</summary>
    public int AvailableForCollect { get; set; }

    /// <summary>Adds the value to the first unfinished goal of the type; true when that goal is now complete. No goal
    /// list stands yet, so nothing completes.</summary>
    public bool TrackAndCheckDailyGoal(eDailyGoalType type, long value) => false;
}
