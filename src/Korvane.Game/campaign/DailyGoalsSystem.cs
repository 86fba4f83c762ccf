namespace Korvane.Game.campaign;

/// <summary>The day's goals. The goal list, its progress and collecting come with the goals feature; here only the
/// count the goals badge reads.</summary>
public sealed class DailyGoalsSystem
{
    public static DailyGoalsSystem Instance => Single<DailyGoalsSystem>.Instance;

    /// <summary>Daily goals completed and not yet collected.</summary>
    public int AvailableForCollect { get; set; }
}
