/*
 * Pins the numbers of campaign tasks and timed operations, and the reading of the campaign
 * document. The reward and cash tests build a row with the Task helper and compare two paths to a
 * phase's rewards: AtLoad computes them straight from the row, while ByPlay carries the previous
 * phase's result forward. The document test takes a small JSON tree through CampaignContent.Read,
 * then uses the result for lookups and for deciding which keys belong to the campaign. No state is
 * shared between tests.
 */
using System.Text.Json.Nodes;
using Korvane.Rules.Campaign;

namespace Korvane.Rules.Tests.Campaign;

public sealed class TaskRulesTests
{
    /// <summary>
    /// The defaults form a valid row without unit requirements, so a test names just the numbers it
    /// depends on. A factor of 0.1 takes a tenth off per phase.
    /// </summary>
    private static TaskRow Task(int xp = 10, long min = 100, long max = 200, float engage = 10, float factor = 0.1f) =>
        new("t", 1, 1, xp, min, max, engage, factor, "bg", []);

    [Theory]
    [InlineData(10f, 10)]
    [InlineData(33f, 4)]   // three clicks reach 99, which is not above 99
    [InlineData(33.5f, 3)] // 100.5 is stored as 100
    [InlineData(50f, 2)]
    public void A_phase_takes_the_clicks_that_take_its_progress_above_99(float engage, int clicks)
    {
        Assert.Equal(clicks, TaskRules.ClicksPerPhase(engage));
        float p = 0;
        for (int i = 0; i < clicks; i++)
        {
            // Progress short of 100 before a click and exactly 100 after the last shows the count
            // is neither too high nor too low. At 33 a click it runs 33, 66, 99, and the fourth
            // click's 132 is stored as 100.
            Assert.NotEqual(100f, p);
            p = TaskRules.Stored(p + engage);
        }
        Assert.Equal(100f, p);
    }

    [Fact]
    public void Rewards_reduce_with_rounding_at_every_won_phase_in_play_and_once_at_load()
    {
        var task = Task(xp: 10);
        // By play: 10, then 9 (10 - 1), 9 (ceil 8.1), 9 again.
        var v = TaskRules.AtLoad(task, 1);
        long[] byPlay = new long[4];
        for (int phase = 1; phase <= 4; phase++)
        {
            // Recorded before the reduction, so index 0 holds phase 1's unreduced XP.
            byPlay[phase - 1] = v.XP;
            v = TaskRules.ByPlay(task, v, phase, phase + 1);
        }
        Assert.Equal([10L, 9, 9, 9], byPlay);
        // Loaded at phase 4: ceil(10 x 0.9 x 0.9 x 0.9 = 7.29) = 8.
        Assert.Equal(8, TaskRules.AtLoad(task, 4).XP);
        // The server allows the larger of the two.
        Assert.Equal(9, TaskRules.Largest(task, 4).XP);
    }

    [Fact]
    public void Cash_bounds_beyond_32_bits_are_held_within_them_before_the_draw()
    {
        var task = Task(min: 5_000_000_000, max: 9_000_000_000);
        var (_, min, max) = TaskRules.AtLoad(task, 1);
        Assert.Equal(int.MaxValue, min);
        Assert.Equal(int.MaxValue, max);
        // DrawCash gets the raw bounds here, not those AtLoad has already held, so it has to limit
        // them itself.
        long drawn = TaskRules.DrawCash(5_000_000_000, 9_000_000_000, 0.5f);
        Assert.InRange(drawn, 0, (long)int.MaxValue + 128); // single precision rounds int.MaxValue up to 2^31
        Assert.Equal(100, TaskRules.DrawCash(100, 200, 0f));
        Assert.Equal(200, TaskRules.DrawCash(100, 200, 1f));
        // A phase's cash: the mean of the bounds times the clicks, truncated.
        Assert.Equal(1_500, TaskRules.TotalCash(100, 200, 10));
    }

    [Fact]
    public void An_operations_timers_count_whole_seconds_from_their_ticks()
    {
        long start = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
        Assert.Equal(600, SpOpsRules.TimeRemaining(start, 600, start));
        // One tick is 100 ns, so 0.1 s is left, and a started second still counts as a whole one.
        Assert.Equal(1, SpOpsRules.TimeRemaining(start, 600, start + 5_999_000_000)); // 599.9 s
        Assert.Equal(0, SpOpsRules.TimeRemaining(start, 600, start + 6_000_000_000));
        // A start of 0 ticks leaves no time to wait.
        Assert.Equal(0, SpOpsRules.TimeRemaining(0, 600, start));
        Assert.Equal(3600, SpOpsRules.NextOpsWaitTime(start, 3600, start));
    }

    [Fact]
    public void The_campaign_reads_its_documents_and_a_missing_required_number_fails_naming_it()
    {
        var doc = JsonNode.Parse("""
            {"missions":[{"id":"m","image_name":"i","unlock_player_lvl":1,"sub_missions":[{"id":"s","unlock_player_lvl":1,"sectors":[
              {"id":"c","cash_reward":10,"skill_points_reward":1,"max_phase":2,"tasks":[
                {"id":"t","unlock_player_lvl":1,"supply_required":1,"xp_reward":5,"currency_min_reward":1,"currency_max_reward":2,
                 "engage_percentage":50,"reward_reduction_factor":0.1,"task_bg_image":"b","unit1_id":"rifleman","unit1_level":2,"unit1_count":3}]}]}]}]}
            """)!.AsObject();
        var content = CampaignContent.Read(doc, null);
        var (task, sector, sub, mission) = content.Task("t")!.Value;
        Assert.Equal(("c", "s", "m"), (sector.Id, sub.Id, mission.Id));
        // The numbered unit1_ fields become one requirement, and absent unit2_ fields add none.
        Assert.Equal(new UnitRequirement("rifleman", 2, 3), Assert.Single(task.Units));
        Assert.True(CampaignKeys.IsCampaignKey(content, "t"));
        Assert.True(CampaignKeys.IsCampaignKey(content, "t_current_phase"));
        Assert.True(CampaignKeys.IsCampaignKey(content, "cCompleted"));
        Assert.False(CampaignKeys.IsCampaignKey(content, "LastEngageMissionID"));

        // This changes the same tree that was read above, so it must come after the assertions on
        // the complete document.
        doc["missions"]![0]!["sub_missions"]![0]!["sectors"]![0]!.AsObject().Remove("max_phase");
        var error = Assert.Throws<InvalidDataException>(() => CampaignContent.Read(doc, null));
        Assert.Contains("max_phase", error.Message);
    }
}
