using System.Text.Json.Nodes;
using Korvane.Game.backend.storage;

namespace Korvane.Game.campaign;

/// <summary>One achievement: its row of the table and the player's progress, kept in the saved values
/// "{id}TierAchieved" and "{id}CurrentValue".</summary>
public sealed class AchievementInfo
{
    public AchievementInfo(AchievementRow row)
    {
        Row = row;
        TierAchieved = Math.Clamp(ServerPlayerPref.GetInt(AchievementRow.TierAchievedKey(row.Id), 0), 0, row.Tiers.Count);
        CurrentValue = ServerPlayerPref.GetLong(AchievementRow.CurrentValueKey(row.Id), 0);
    }

    public AchievementRow Row { get; }
    public eAchievementIDs AchievementId => Row.Id;
    public string AchievementType => Row.Type;
    public int UnlockPlayerLevel => Row.UnlockPlayerLevel;
    public IReadOnlyList<AchievementTier> AchievementTierList => Row.Tiers;

    /// <summary>Tiers collected.</summary>
    public int TierAchieved { get; private set; }

    public long CurrentValue { get; private set; }

    /// <summary>The tier collected next, or the last once all are collected.</summary>
    public AchievementTier TierToAchieved => Row.Tiers[Math.Min(TierAchieved, Row.Tiers.Count - 1)];

    public bool IsTargetAchieved => CurrentValue >= TierToAchieved.Target;

    public bool HasTierLeft => TierAchieved < Row.Tiers.Count;

    public bool IsCollectable => HasTierLeft && IsTargetAchieved;

    /// <summary>Adds to the value (a value the player holds stops at the target); saved; true when the target is
    /// now reached.</summary>
    public bool IncreaseAchievementValue(long val) => SetAchievementValue(CurrentValue + val);

    /// <summary>Sets the value (a value the player holds stops at the target); saved; true when the target is now
    /// reached.</summary>
    public bool SetAchievementValue(long val)
    {
        CurrentValue = val;
        bool reached = CurrentValue >= TierToAchieved.Target;
        if (reached && Row.IsOnInitialized)
            CurrentValue = TierToAchieved.Target;
        ServerPlayerPref.SetLong(AchievementRow.CurrentValueKey(AchievementId), CurrentValue);
        return reached;
    }

    /// <summary>One tier more collected; a value the player holds starts again from 0.</summary>
    public void IncreaseTierAchieved()
    {
        TierAchieved = Math.Min(TierAchieved + 1, Row.Tiers.Count);
        ServerPlayerPref.SetInt(AchievementRow.TierAchievedKey(AchievementId), TierAchieved);
        if (Row.IsOnInitialized)
        {
            CurrentValue = 0;
            ServerPlayerPref.SetLong(AchievementRow.CurrentValueKey(AchievementId), 0);
        }
    }
}

/// <summary>
/// The achievements of the document "achievements" with the player's progress: the two hooks that features call
/// (<see cref="IncreaseAchievementValue"/>, <see cref="SetAchievementValue"/>), the count of achievements ready to
/// collect that the goals badge reads, and the collection of a tier.
/// </summary>
public sealed class AchievementManager
{
    private readonly Dictionary<eAchievementIDs, AchievementInfo> m_achievementsList = [];

    public static AchievementManager Instance => Single<AchievementManager>.Instance;

    /// <summary>The achievements in table order.</summary>
    public IReadOnlyDictionary<eAchievementIDs, AchievementInfo> AchievementsList => m_achievementsList;

    /// <summary>Achievements whose current tier is reached and not yet collected.</summary>
    public int AchievementToCollectCount { get; private set; }

    /// <summary>Builds the achievements from the document with the saved progress.</summary>
    public void LoadData(JsonObject data)
    {
        m_achievementsList.Clear();
        AchievementToCollectCount = 0;
        foreach (var row in AchievementRow.ReadAll(data))
        {
            var info = new AchievementInfo(row);
            m_achievementsList[row.Id] = info;
            if (info.IsCollectable)
                AchievementToCollectCount++;
        }
    }

    /// <summary>Adds val to the achievement; true when this made it collectable.</summary>
    public bool IncreaseAchievementValue(eAchievementIDs id, long val)
    {
        if (!m_achievementsList.TryGetValue(id, out var info))
            return false;
        bool before = info.IsCollectable;
        bool reached = info.IncreaseAchievementValue(val);
        return Counted(info, before, reached, true);
    }

    /// <summary>Raises the achievement to a value the player now holds (never lowers it); true when this made it
    /// collectable.</summary>
    public bool SetAchievementValue(eAchievementIDs id, long val)
    {
        if (!m_achievementsList.TryGetValue(id, out var info) || info.CurrentValue >= val)
            return false;
        bool before = info.IsCollectable;
        bool reached = info.SetAchievementValue(val);
        return Counted(info, before, reached, false);
    }

    /// <summary>A tier collected (its reward paid): the next tier is in progress, or ready at once when a running
    /// total is past its target too.</summary>
    public void CollectRewardOnTargetAchieved(eAchievementIDs id)
    {
        if (!m_achievementsList.TryGetValue(id, out var info) || !info.IsCollectable)
            return;
        info.IncreaseTierAchieved();
        if (!info.IsCollectable)
            AchievementToCollectCount = Math.Max(0, AchievementToCollectCount - 1);
    }

    private bool Counted(AchievementInfo info, bool before, bool reached, bool log)
    {
        if (!reached || !info.HasTierLeft || before)
            return false;
        AchievementToCollectCount++;
        if (log)
            Platform.CustomAnalyticsEvent.LogEvent("achievement_achieved", new JsonObject
            {
                ["achievement_id"] = info.AchievementId.ToString(),
                ["achievement_target"] = info.TierToAchieved.Target,
                ["tier_achieved"] = info.TierAchieved,
            }, true);
        return true;
    }
}
