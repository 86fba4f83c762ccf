/*
 * Drives three singleton systems directly with small JSON tables in the shape of their start-up
 * data. A Fixture comes first in each test, since it sets the static services and the saved values
 * that the systems use. A test then loads its table, reports progress or claims, and reads back
 * the counters. Calling LoadData again, with Init before it for the daily rewards, stands for a
 * restart, because it reads the saved values anew.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.Tests.Platform;

namespace Korvane.Game.Tests.goals;

/// <summary>Achievements, daily login rewards and daily goals over their saved values and start-up data, without a
/// scene: counting, tiers, the week of rewards across days and restarts, and the day's goals with their reports.</summary>
public class GoalSystemsTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The clock starts one minute before midnight with no local offset, so advancing it by a
        /// minute reaches a new day.
        /// </summary>
        public readonly HeadlessHost Host = new(new HeadlessOptions { utcStart = new DateTime(2031, 3, 1, 23, 59, 0, DateTimeKind.Utc), localOffset = TimeSpan.Zero });
        public readonly RecordingBackendClient Backend = new();

        public Fixture(JsonObject? saved = null)
        {
            GamePlatform.Backend = Backend;
            CustomAnalyticsEvent.Service = new MemoryAnalyticsService();
            // The systems are singletons, so loading an empty set of saved values keeps one test's
            // progress out of the next.
            ServerPlayerPref.LoadLocal(saved ?? []);
        }

        /// <summary>
        /// The query is lazy and runs over the recorded events when it is read, so it includes
        /// those sent after the call.
        /// </summary>
        public IEnumerable<JsonObject> Sent(string code) => Backend.Events.Where(e => e.Code == code).Select(e => e.Attributes);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The argument is pasted between the array's brackets, so it must be one JSON object or
    /// several separated by commas.
    /// </summary>
    private static JsonObject Achievements(string json) => JsonNode.Parse("""{ "achievements_config": [""" + json + "] }")!.AsObject();

    private const string Total = """
        { "achievement_id": "CompleteBattle", "achievement_type": "Total", "tiers": [
          { "achievement_target": 10, "gold_reward": 2, "xp_reward": 20 }, { "achievement_target": 50, "gold_reward": 5, "xp_reward": 50 },
          { "achievement_target": 90, "gold_reward": 9, "xp_reward": 90 } ] }
        """;

    private const string Held = """
        { "achievement_id": "AcquireIncomeProperties", "achievement_type": "OnInitialized", "tiers": [
          { "achievement_target": 5, "gold_reward": 2, "xp_reward": 20 }, { "achievement_target": 10, "gold_reward": 5, "xp_reward": 50 } ] }
        """;

    [Fact]
    public void A_running_total_past_two_tiers_counts_once_and_stays_collectable_after_the_first_collection()
    {
        using var f = new Fixture();
        var manager = AchievementManager.Instance;
        manager.LoadData(Achievements(Total));
        var info = manager.AchievementsList[eAchievementIDs.CompleteBattle];
        // 60 passes the targets 10 and 50, yet the count below is 1: it counts achievements with
        // something to collect, not tiers.
        Assert.True(manager.IncreaseAchievementValue(eAchievementIDs.CompleteBattle, 60));
        Assert.Equal(1, manager.AchievementToCollectCount);
        manager.CollectRewardOnTargetAchieved(eAchievementIDs.CompleteBattle);
        // One tier is paid per collection. The next target is 50, which 60 already meets, so the
        // achievement still counts as collectable.
        Assert.Equal((1, 1, 50L), (manager.AchievementToCollectCount, info.TierAchieved, info.TierToAchieved.Target));
        manager.CollectRewardOnTargetAchieved(eAchievementIDs.CompleteBattle);
        // The target is now 90 and 60 falls short of it, so nothing is left to collect. The
        // running total itself is not reset by a collection.
        Assert.Equal(0, manager.AchievementToCollectCount);
        // The saved progress: what the next start-up reads.
        Assert.Equal((2, 60L), (ServerPlayerPref.GetInt("CompleteBattleTierAchieved", 0), ServerPlayerPref.GetLong("CompleteBattleCurrentValue", 0)));
        manager.LoadData(Achievements(Total));
        Assert.Equal(0, manager.AchievementToCollectCount);
        // The last tier collected: nothing counts it again.
        Assert.True(manager.IncreaseAchievementValue(eAchievementIDs.CompleteBattle, 30));
        manager.CollectRewardOnTargetAchieved(eAchievementIDs.CompleteBattle);
        Assert.False(manager.IncreaseAchievementValue(eAchievementIDs.CompleteBattle, 1000));
        Assert.Equal(0, manager.AchievementToCollectCount);
    }

    [Fact]
    public void A_held_value_stops_at_its_target_starts_again_after_a_collection_and_is_never_lowered()
    {
        using var f = new Fixture();
        var manager = AchievementManager.Instance;
        manager.LoadData(Achievements(Held));
        var info = manager.AchievementsList[eAchievementIDs.AcquireIncomeProperties];
        Assert.True(manager.SetAchievementValue(eAchievementIDs.AcquireIncomeProperties, 7));
        // The reported 7 is cut to the tier's target of 5.
        Assert.Equal((5L, 1), (info.CurrentValue, manager.AchievementToCollectCount));
        Assert.False(manager.SetAchievementValue(eAchievementIDs.AcquireIncomeProperties, 4));
        manager.CollectRewardOnTargetAchieved(eAchievementIDs.AcquireIncomeProperties);
        // Unlike a running total, a held value goes back to 0 on collection and has to be reported
        // again for the next tier.
        Assert.Equal((1, 0L, 0), (info.TierAchieved, info.CurrentValue, manager.AchievementToCollectCount));
        Assert.False(manager.SetAchievementValue(eAchievementIDs.AcquireIncomeProperties, 7));
        // The target is now 10, so 7 is stored whole, and the call returned false because no
        // target was reached.
        Assert.Equal(7L, info.CurrentValue);
        // An id the table lacks does nothing.
        Assert.False(manager.IncreaseAchievementValue(eAchievementIDs.DepositCash, 100));
    }

    /// <summary>
    /// Rows are numbered from 1, and a pack id names its row and day, so "row2day1" in a check
    /// tells which row was chosen. The quantity equals the day.
    /// </summary>
    private static JsonObject RewardTable(params (int From, int To, int Cycle)[] rows) => new()
    {
        ["daily_reward_config"] = new JsonArray(rows.Select((r, i) =>
        {
            var row = new JsonObject { ["reward_index"] = i + 1, ["player_level_from"] = r.From, ["player_level_to"] = r.To, ["cycle"] = r.Cycle };
            for (int day = 1; day <= 7; day++)
            {
                row[$"day{day}_reward_pack_id"] = $"row{i + 1}day{day}";
                row[$"day{day}_reward_pack_quantity"] = day;
            }
            return (JsonNode)row;
        }).ToArray()),
    };

    [Fact]
    public void The_first_start_offers_day_one_of_cycle_one_and_a_claim_at_midnight_is_followed_by_the_next_days_claim()
    {
        using var f = new Fixture();
        var rewards = DailyRewardSystem.Instance;
        rewards.Init();
        rewards.LoadData(RewardTable((1, 5, 1), (1, 5, 2)));
        // Level 3 lies within both rows' range of 1 to 5, so it is the cycle that picks the first
        // row.
        var row = rewards.GetCurrentDailyRewardInfo(3);
        Assert.Equal((1, true, 0), (row!.RewardIndex, rewards.IsRewardAvaibleToCollect, rewards.RewardCollectedDay));
        Assert.Equal("row1day1", rewards.TodayRewardPack!.RewardPackId);
        rewards.CollectDailyReward();
        rewards.GetCurrentDailyRewardInfo(3);
        Assert.False(rewards.IsRewardAvaibleToCollect);
        // One minute is enough for the next claim, so a new calendar day counts and not 24 hours
        // since the last one.
        f.Host.Clock.Advance(TimeSpan.FromMinutes(1));
        rewards.GetCurrentDailyRewardInfo(3);
        Assert.True(rewards.IsRewardAvaibleToCollect);
        Assert.Equal("row1day2", rewards.TodayRewardPack!.RewardPackId);
    }

    [Fact]
    public void After_a_whole_week_the_next_cycle_starts_and_a_restart_before_its_first_claim_keeps_it()
    {
        using var f = new Fixture();
        var rewards = DailyRewardSystem.Instance;
        rewards.Init();
        // The third cycle is there to expose a double step: a restart that moved on once more
        // would give row 3.
        var table = RewardTable((1, 5, 1), (1, 5, 2), (1, 5, 3));
        rewards.LoadData(table);
        for (int day = 0; day < 7; day++)
        {
            rewards.GetCurrentDailyRewardInfo(3);
            rewards.CollectDailyReward();
            f.Host.Clock.Advance(TimeSpan.FromDays(1));
        }
        // All seven days are claimed and the system has not been asked again, so there is no pack
        // for today. The call on the next line is what starts the second cycle.
        Assert.Null(rewards.TodayRewardPack);
        Assert.Equal(2, rewards.GetCurrentDailyRewardInfo(3)!.RewardIndex);
        // A restart before the new week's first claim: the saved values give the same week, not the one after.
        rewards.Init();
        rewards.LoadData(table);
        Assert.Equal(2, rewards.GetCurrentDailyRewardInfo(3)!.RewardIndex);
        Assert.Equal("row2day1", rewards.TodayRewardPack!.RewardPackId);
    }

    private static JsonObject Goal(string type, int target, int current, bool collected = false, double cash = 100, string? pack = null)
    {
        // Without a pack the two pack keys are left out altogether, not written as null.
        var info = new JsonObject { ["goal_target"] = target, ["cash_reward"] = cash, ["gold_qty"] = 1 };
        if (pack != null)
        {
            info["pack_id"] = pack;
            info["pack_qty"] = 2;
        }
        return new JsonObject { ["goal_type"] = type, ["priority"] = 1, ["info"] = info, ["current_value"] = current, ["reward_collected"] = collected };
    }

    private static JsonObject StartUp(params JsonObject[] goals) => new() { ["daily_goals"] = new JsonObject { ["goals"] = new JsonArray(goals) } };

    [Fact]
    public void A_report_completes_a_goal_at_its_target_once_and_the_follow_up_counts_the_goals_completed()
    {
        using var f = new Fixture();
        var goals = DailyGoalsSystem.Instance;
        goals.LoadData(StartUp(Goal("DeployUnits", 10, 8), Goal("CompleteDailyGoal", 1, 0), Goal("NoSuchGoal", 1, 0)));
        // The goal of an unknown type is dropped on loading, and the other two are kept.
        Assert.Equal(2, goals.DailyGoalsList.Count);
        DailyGoalsSystem.Report(eDailyGoalType.DeployUnits, 5);
        var deploy = goals.DailyGoalsList[0];
        // 8 + 5 is held at the target of 10. Completing this goal also raises CompleteDailyGoal
        // from 0 to its target of 1, so two rewards wait.
        Assert.Equal((10, true, 2), (deploy.GoalCurrentVal, deploy.IsCompleted, goals.AvailableForCollect));
        // The order matters: the goal's own update is sent before that of the follow-up it sets
        // off.
        Assert.Equal(["DeployUnits:10", "CompleteDailyGoal:1"],
            f.Sent("UpdateDailyGoal").Select(a => $"{a["goalType"]}:{a["currentValue"]}"));
        // Completed goals take no more reports and send nothing.
        Assert.False(goals.TrackAndCheckDailyGoal(eDailyGoalType.DeployUnits, 5));
        Assert.Equal(2, f.Sent("UpdateDailyGoal").Count());
    }

    [Fact]
    public void A_goal_received_complete_counts_unless_collected_a_fractional_cash_reward_is_cut_and_data_without_goals_keeps_them()
    {
        using var f = new Fixture();
        var goals = DailyGoalsSystem.Instance;
        goals.LoadData(StartUp(Goal("RecruitCaptain", 1, 1, cash: 1500.9), Goal("DeployUnits", 5, 9, collected: true)));
        // Both goals have met their target, but the second has been collected, so only one counts.
        Assert.Equal(1, goals.AvailableForCollect);
        // 1500.9 loses its fraction; rounding would give 1501.
        Assert.Equal(1500, goals.DailyGoalsList[0].CashReward);
        // An object without daily_goals must leave the loaded list as it is, not empty it.
        goals.LoadData(new JsonObject());
        Assert.Equal(2, goals.DailyGoalsList.Count);
    }
}
