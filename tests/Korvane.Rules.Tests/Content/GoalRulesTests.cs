using System.Text.Json.Nodes;
using Korvane.Rules.Content;

namespace Korvane.Rules.Tests.Content;

/// <summary>The login rewards' row by band and cycle, the video's bonus, the achievements' reading and the day a
/// player may claim for.</summary>
public class GoalRulesTests
{
    private static readonly RewardPack[] s_week = Enumerable.Range(1, 7).Select(d => new RewardPack("p" + d, d)).ToArray();

    // Band 1-5 with three cycles (rows 1 to 3), band 6-10 with one (row 4).
    private static readonly DailyRewardRow[] s_rows =
    [
        new(1, 1, 5, 1, s_week), new(2, 1, 5, 2, s_week), new(3, 1, 5, 3, s_week), new(4, 6, 10, 1, s_week),
    ];

    [Fact]
    public void Successive_weeks_of_a_band_take_its_cycles_in_turn_and_the_last_repeats()
    {
        var rows = new List<int>();
        int previous = 0;
        for (int week = 0; week < 5; week++)
            rows.Add(previous = DailyRewardRules.ChooseRow(s_rows, 3, previous));
        Assert.Equal([1, 2, 3, 3, 3], rows);
    }

    [Theory]
    [InlineData(7, 2, 4)]   // levelled into the next band: its first cycle
    [InlineData(40, 0, 4)]  // a level of no band: the last row
    [InlineData(1, 4, 1)]   // the previous week's row is of another band: cycle 1
    public void A_band_change_or_no_band_chooses_as_the_rule_says(int level, int previous, int expected) =>
        Assert.Equal(expected, DailyRewardRules.ChooseRow(s_rows, level, previous));

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    public void A_video_claim_gives_half_as_much_again_rounded_up(int quantity, int withVideo) =>
        Assert.Equal(withVideo, DailyRewardRules.VideoQuantity(quantity));

    [Fact]
    public void Achievement_rows_that_cannot_be_read_are_left_out_and_the_rest_keep_their_order()
    {
        var document = JsonNode.Parse("""
            { "achievements_config": [
              { "achievement_id": "CompleteBattle", "achievement_type": "Total", "unlock_player_level": 2,
                "tiers": [ { "achievement_target": 1, "gold_reward": 2, "xp_reward": 20 } ] },
              { "achievement_id": "NoSuchAchievement", "tiers": [ { "achievement_target": 1, "gold_reward": 2, "xp_reward": 20 } ] },
              { "achievement_id": "DeployUnits", "tiers": [ { "achievement_target": 1, "gold_reward": 2 } ] },
              { "achievement_id": "AcquireDefenses", "achievement_type": "OnInitialized", "tiers": [] },
              { "achievement_id": "AcquireIncomeProperties", "achievement_type": "OnInitialized",
                "tiers": [ { "achievement_target": 1, "gold_reward": 2, "xp_reward": 20 }, { "achievement_target": 5, "gold_reward": 5, "xp_reward": 50 } ] }
            ] }
            """)!.AsObject();
        var rows = AchievementRow.ReadAll(document);
        Assert.Equal([eAchievementIDs.CompleteBattle, eAchievementIDs.AcquireIncomeProperties], rows.Select(r => r.Id));
        Assert.Equal((false, true), (rows[0].IsOnInitialized, rows[1].IsOnInitialized));
        Assert.Equal(2, rows[0].UnlockPlayerLevel);
    }

    [Theory]
    [InlineData("20310301", 12, true)]
    [InlineData("20310302", 12, true)]   // already tomorrow in the far east
    [InlineData("20310228", 6, true)]    // still yesterday in the far west
    [InlineData("20310228", 12, false)]
    [InlineData("20310303", 12, false)]
    [InlineData("2031031", 12, false)]
    public void A_day_counts_when_it_is_today_in_some_time_zone(string day, int utcHour, bool current) =>
        Assert.Equal(current, GoalDay.IsCurrent(day, new DateTime(2031, 3, 1, utcHour, 0, 0, DateTimeKind.Utc)));
}
