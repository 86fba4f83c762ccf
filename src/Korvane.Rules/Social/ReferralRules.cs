namespace Korvane.Rules.Social;

/// <summary>
/// The referral milestones: five player levels of the referred player ("referral_reward{0}_player_level") and the
/// gold paid at each ("referral_reward{0}_gold_qty"), both read from the tuning table and truncated to whole
/// numbers. The referred player claims his own milestones, the referrer each referred player's, one after the
/// other: milestone c (the count claimed so far) is claimable once the referred player's level has reached it,
/// and stays claimable at any level above it.
/// </summary>
public sealed class ReferralRules
{
    /// <summary>How many milestones there are.</summary>
    public const int MilestoneCount = 5;

    /// <summary>How many players one code can refer.</summary>
    public const int MaxReferrals = 10;

    private readonly int[] m_levels;
    private readonly int[] m_gold;

    public ReferralRules(IReadOnlyList<int> levels, IReadOnlyList<int> gold)
    {
        if (levels.Count != MilestoneCount || gold.Count != MilestoneCount)
            throw new ArgumentException($"the referral milestones need {MilestoneCount} levels and {MilestoneCount} rewards");
        m_levels = [.. levels];
        m_gold = [.. gold];
    }

    /// <summary>The milestones of a tuning table (a missing value counts as 0).</summary>
    public static ReferralRules FromTuning(Func<string, float> tuning) => new(
        Enumerable.Range(0, MilestoneCount).Select(i => (int)MathF.Truncate(tuning($"referral_reward{i}_player_level"))).ToArray(),
        Enumerable.Range(0, MilestoneCount).Select(i => (int)MathF.Truncate(tuning($"referral_reward{i}_gold_qty"))).ToArray());

    public IReadOnlyList<int> Levels => m_levels;
    public IReadOnlyList<int> Gold => m_gold;

    /// <summary>Whether the next milestone after <paramref name="claimed"/> claims is claimable at <paramref name="level"/>.</summary>
    public bool Claimable(int level, long claimed) => claimed >= 0 && claimed < MilestoneCount && level >= m_levels[claimed];

    /// <summary>The gold of milestone <paramref name="index"/> (0 outside the five).</summary>
    public int GoldOf(long index) => index >= 0 && index < MilestoneCount ? m_gold[index] : 0;
}
