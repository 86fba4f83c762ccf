using System.Text.Json.Nodes;
using Korvane.Game.backend.requests;
using Korvane.Game.Platform;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.campaign;

/// <summary>One daily goal of the server's list: its type, target, rewards and the progress the server keeps. Its
/// title is the text of its type in the player's language (<see cref="GoalDestinations.Title"/>), not the record's.</summary>
public sealed class DailyGoalItemInfo
{
    private bool m_rewardCollected;

    /// <summary>Builds a goal from a record; a record lacking a required field, or naming no goal type, is an
    /// <see cref="InvalidDataException"/>.</summary>
    public DailyGoalItemInfo(JsonObject record, DateTime localNow)
    {
        string type = JsonRead.RequiredString(record, "goal_type");
        if (!Enum.TryParse(type, false, out eDailyGoalType goalType) || !Enum.IsDefined(goalType) || type != goalType.ToString())
            throw new InvalidDataException("\"goal_type\" names no goal type");
        var info = JsonRead.RequiredObject(record, "info");
        GoalType = goalType;
        Priority = JsonRead.RequiredInt(record, "priority");
        GoalTarget = JsonRead.RequiredInt(info, "goal_target");
        GoalCurrentVal = JsonRead.RequiredInt(record, "current_value");
        string? packId = JsonRead.OptionalString(info, "pack_id");
        if (!string.IsNullOrEmpty(packId))
            RewardPack = new RewardPack(packId, JsonRead.RequiredInt(info, "pack_qty"));
        CashReward = info["cash_reward"] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Number
            && double.TryParse(v.ToJsonString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double cash)
            && double.IsFinite(cash)
            ? (long)Math.Truncate(cash) : throw new InvalidDataException("\"cash_reward\" is not a number");
        GoldReward = JsonRead.RequiredInt(info, "gold_qty");
        m_rewardCollected = JsonRead.RequiredBool(record, "reward_collected");
        IsCompleted = GoalCurrentVal >= GoalTarget;
        GoalStartDate = localNow;
    }

    public eDailyGoalType GoalType { get; }
    public int Priority { get; }
    public int GoalTarget { get; }
    public int GoalCurrentVal { get; private set; }
    public RewardPack? RewardPack { get; }
    public long CashReward { get; }
    public int GoldReward { get; }
    public bool IsCompleted { get; private set; }
    public DateTime GoalStartDate { get; }

    /// <summary>Whole days since the goal was built.</summary>
    public int DaysDiff => (int)(MyProfile.Clock.Now - GoalStartDate).TotalDays;

    /// <summary>Setting it true tells the server the reward was collected.</summary>
    public bool RewardCollected
    {
        get => m_rewardCollected;
        set
        {
            m_rewardCollected = value;
            if (value)
                ServerUpdates.UpdateDailyGoal(GoalType, GoalCurrentVal, true);
        }
    }

    /// <summary>Adds to the progress, at most up to the target, and tells the server.</summary>
    public void UpdateCurrentVal(int val)
    {
        GoalCurrentVal = (int)Math.Min((long)GoalCurrentVal + val, int.MaxValue);
        if (GoalCurrentVal >= GoalTarget)
        {
            GoalCurrentVal = GoalTarget;
            IsCompleted = true;
        }
        ServerUpdates.UpdateDailyGoal(GoalType, GoalCurrentVal, m_rewardCollected);
    }
}

/// <summary>
/// The day's goals the server chose: loaded from the start-up data, fetched again when the tutorial ends or a new
/// local day begins, advanced by the hook <see cref="TrackAndCheckDailyGoal"/>; the goals screen and the quick panel
/// pay them.
/// </summary>
public sealed class DailyGoalsSystem
{
    private readonly List<DailyGoalItemInfo> m_dailyGoalsList = [];
    private DateTime m_day;

    public static DailyGoalsSystem Instance => Single<DailyGoalsSystem>.Instance;

    public IReadOnlyList<DailyGoalItemInfo> DailyGoalsList => m_dailyGoalsList;

    /// <summary>Daily goals completed and not yet collected.</summary>
    public int AvailableForCollect { get; set; }

    /// <summary>Builds the goals of the start-up data's "daily_goals" → "goals"; without them the held goals stay.</summary>
    public void LoadData(JsonObject? data)
    {
        if (data?["daily_goals"]?["goals"] is not JsonArray goals)
            return;
        Fill(goals);
    }

    /// <summary>Fetches the day's goals from the server again; a failed fetch leaves none.</summary>
    public void LoadData()
    {
        m_dailyGoalsList.Clear();
        AvailableForCollect = 0;
        m_day = MyProfile.Clock.Now.Date;
        ServerUpdates.GetDailyGoalsData(data =>
        {
            if (data?["data"]?["goals"] is JsonArray goals)
                Fill(goals);
            BaseUI.m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
            BaseUI.m_menuManager?.screenList.goalsScrMgr?.RefreshShown();
        });
    }

    /// <summary>A new local day has begun since the goals were loaded: that day's goals are fetched.</summary>
    public void CheckNewDay()
    {
        if (m_day != default && MyProfile.Clock.Now.Date != m_day)
        {
            BaseUI.m_menuManager?.screenList.goalsScrMgr?.ClearDailyGoals();
            LoadData();
        }
    }

    /// <summary>Adds the report to the first open goal of the type; true when that goal is now complete.</summary>
    public bool TrackAndCheckDailyGoal(eDailyGoalType goalType, int val)
    {
        var goal = m_dailyGoalsList.FirstOrDefault(g => g.GoalType == goalType && !g.IsCompleted);
        if (goal == null)
            return false;
        goal.UpdateCurrentVal(val);
        if (!goal.IsCompleted)
            return false;
        AvailableForCollect++;
        CustomAnalyticsEvent.LogEvent("daily_goal_completed", new JsonObject
        {
            ["daily_goal_type"] = goal.GoalType.ToString(),
            ["dialy_goal_target"] = goal.GoalTarget,
            ["days_time"] = goal.DaysDiff,
        }, true);
        return true;
    }

    /// <summary>The report of a feature: the goal of its kind, then the goal of completing goals when that one
    /// completed.</summary>
    public static void Report(eDailyGoalType goalType, int val)
    {
        if (Instance.TrackAndCheckDailyGoal(goalType, val))
            Instance.TrackAndCheckDailyGoal(eDailyGoalType.CompleteDailyGoal, 1);
    }

    /// <summary>The source the server pays a goal of the day under.</summary>
    public static string Source(DailyGoalItemInfo goal) => "dailyGoal:" + GoalDay.Text(goal.GoalStartDate) + ":" + goal.GoalType;

    private void Fill(JsonArray goals)
    {
        m_dailyGoalsList.Clear();
        AvailableForCollect = 0;
        var now = MyProfile.Clock.Now;
        m_day = now.Date;
        foreach (var record in goals.OfType<JsonObject>())
        {
            DailyGoalItemInfo goal;
            try
            {
                goal = new DailyGoalItemInfo(record, now);
            }
            catch (Exception e) when (e is InvalidDataException or OverflowException or FormatException or InvalidOperationException)
            {
                continue;
            }
            m_dailyGoalsList.Add(goal);
            if (goal.IsCompleted && !goal.RewardCollected)
                AvailableForCollect++;
        }
    }
}
