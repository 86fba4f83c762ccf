/*
 * Turns one row of a captain's "assignments" array into a read-only record. CaptainInfo keeps
 * these in row order and drives attacks, time limits and waits from them, while AssignmentReward
 * pays out their rewards. Progress is not held here but in CaptainInfo.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>One assignment of a captain: ammo and engagement per attack, its time limit, the wait after it, its
/// rewards and up to six unit requirements.</summary>
public sealed class AssignmentInfo
{
    private readonly List<UnitRequiredInfo> m_requiredUnitList = [];

    public AssignmentInfo(JsonObject row)
    {
        AssignmentNumber = JsonRead.RequiredInt(row, "assignment_number");
        AmmoRequired = JsonRead.RequiredInt(row, "ammo_required");
        EngagementPercentage = JsonRead.RequiredFloat(row, "engage_percentage");
        TimeToComplete = JsonRead.RequiredLong(row, "time_to_complete");
        NextAssignmentTime = JsonRead.RequiredLong(row, "next_assignment_time");
        CashReward = JsonRead.RequiredLong(row, "cash_reward");
        XPReward = JsonRead.RequiredInt(row, "xp_reward");
        GoldReward = JsonRead.RequiredInt(row, "gold_reward");
        SkillPointsReward = JsonRead.RequiredInt(row, "skill_points_reward");
        RequiredBattleCount = JsonRead.RequiredInt(row, "required_battle_count");
        for (int i = 1; i <= 6; i++)
        {
            // A slot without an id is skipped rather than ending the loop, so slots may have gaps;
            // a slot with an id must also give its level and count.
            if (JsonRead.OptionalString(row, $"unit{i}_id") is not { } id)
                continue;
            m_requiredUnitList.Add(new UnitRequiredInfo
            {
                UnitID = id,
                RequiredLevel = JsonRead.RequiredInt(row, $"unit{i}_level"),
                RequiredQty = JsonRead.RequiredInt(row, $"unit{i}_count"),
            });
        }
        // Attacks needed to reach 100 %, times the ammo of one; reported in analytics only.
        TotalAmmoRequired = EngagementPercentage > 0 ? (int)MathF.Ceiling(100f / EngagementPercentage) * AmmoRequired : 0;
    }

    /// <summary>
    /// Used for payment only when above 0; otherwise AssignmentReward takes the record's position
    /// in the list, counted from 1.
    /// </summary>
    public int AssignmentNumber { get; }
    public int AmmoRequired { get; }
    public float EngagementPercentage { get; }
    public long TimeToComplete { get; }
    /// <summary>
    /// In seconds, and applied after this assignment completes, when CaptainInfo reads it through
    /// LastAssignmentInfo.
    /// </summary>
    public long NextAssignmentTime { get; }
    public long CashReward { get; }
    public int XPReward { get; }
    public int GoldReward { get; }
    public int SkillPointsReward { get; }
    public int RequiredBattleCount { get; }
    /// <summary>
    /// At 30 % and 5 ammo per attack, 3.33 rounds up to 4 attacks, giving 20; a percentage of 0 or
    /// less gives 0.
    /// </summary>
    public int TotalAmmoRequired { get; }
    public IReadOnlyList<UnitRequiredInfo> RequiredUnitList => m_requiredUnitList;
}
