using System.Text.Json.Nodes;
using Korvane.Game.Platform;
using Korvane.Game.campaign;
using Korvane.Game.player;
using Korvane.Game.store;

namespace Korvane.Game.military;

/// <summary>What one completed assignment paid: paid once, at the completing attack, so that nothing is paid again
/// when the completion popup shows and nothing is lost when the game ends before it shows.</summary>
public sealed record AssignmentReward(string CaptainID, int AssignmentNumber, int XP, long Cash, int SkillPoints, bool LevelUp)
{
    /// <summary>The XP of a record, raised by an active XP booster (single precision, nearest, ties to even).</summary>
    public static int BoostedXP(int xp, BoostersManager? boosters)
    {
        if (boosters?.BoosterList.TryGetValue(eBoosterType.IncreaseXP, out var booster) != true || !booster!.IsActive)
            return xp;
        return (int)MathF.Round((booster.InfluencingFactor / 100f + 1f) * xp, MidpointRounding.ToEven);
    }

    /// <summary>Pays the record the captain just completed (the last record too: it pays itself) to the player:
    /// XP, cash and skill points, and logs "assignment_completed". None when the attack completed nothing.</summary>
    public static AssignmentReward? Pay(CaptainInfo captain, MyProfile me)
    {
        if (captain.CompletedAssignmentInfo is not { } record)
            return null;
        int number = record.AssignmentNumber > 0 ? record.AssignmentNumber : IndexOf(captain, record);
        int xp = BoostedXP(record.XPReward, me.BoostersMgrObj);
        bool levelUp = PlayerLevelManager.Instance.AddXP(xp);
        me.CurrencyBalance.AddCash(record.CashReward, CashSource.Assignment(captain.CaptainID, number));
        me.AddSkillPoints(record.SkillPointsReward);
        CustomAnalyticsEvent.LogEvent("assignment_completed", new JsonObject
        {
            ["assignment_id"] = $"{captain.CaptainID}Assignment{number}",
            ["xp_reward"] = xp,
            ["cash_reward"] = record.CashReward,
            ["skill_points_reward"] = record.SkillPointsReward,
            ["ammo_required"] = record.TotalAmmoRequired,
        }, true);
        return new AssignmentReward(captain.CaptainID, number, xp, record.CashReward, record.SkillPointsReward, levelUp);
    }

    private static int IndexOf(CaptainInfo captain, AssignmentInfo record)
    {
        for (int i = 0; i < captain.AssignmentList.Count; i++)
            if (ReferenceEquals(captain.AssignmentList[i], record))
                return i + 1;
        return captain.CurrentAssignmentNumber;
    }
}
