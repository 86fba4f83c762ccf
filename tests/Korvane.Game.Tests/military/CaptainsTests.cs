/*
 * Exercises captains on small JSON configs built in the test: what they add to capacity, influence
 * and power, how they are recruited and ranked up, and how an assignment runs, ends and waits.
 * Captain and Assignment write the config rows, and Load joins them with saved rows into a
 * player's CaptainsManager. MilitaryFixture supplies the clock that the timed tests advance and
 * the record of sent requests. The timed tests also look into ServerPlayerPref, where an
 * assignment's progress is kept under keys that mostly start with the captain's id.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.Tests.config;
using Korvane.Game.military;
using Korvane.Game.player;
using static Korvane.Game.Tests.military.MilitaryFixture;

namespace Korvane.Game.Tests.military;

public class CaptainsTests
{
    /// <summary>
    /// The capacities decide the ranks: entry i becomes rank i + 1 with influence 2.5 x (i + 1) and
    /// upgrade cost 500 x (i + 1). So [3, 5] gives rank 1 with capacity 3, influence 2.5 and cost
    /// 500, and rank 2 with capacity 5, influence 5 and cost 1000.
    /// </summary>
    private static string Captain(string id, string command, string factorCommand, string factorStat, string acquire = "Freemium",
        string assignments = "", params int[] capacities) => $$"""
        {
          "captain_id": "{{id}}", "cap_image_name": "{{id}}", "command_type": "{{command}}", "acquire_by": "{{acquire}}",
          "unlock_player_level": 2, "assignment_image_name": "a_{{id}}",
          "influencing_factor": { "influencing_stats": "{{factorStat}}", "command_type": "{{factorCommand}}" },
          "cost_type": "Cash", "recruit_cost": 1000,
          {{(assignments == "" ? "" : $"\"assignments\": [ {assignments} ],")}}
          "ranks": [ {{string.Join(",", capacities.Select((c, i) => $$"""{ "rank": {{i + 1}}, "command_capacity": {{c}}, "influencing_value": {{2.5 * (i + 1)}}, "upgrade_cost": {{500 * (i + 1)}}, "unlock_player_level": 1 }"""))}} ]
        }
        """;

    /// <summary>
    /// Fills the first and third unit slots and leaves the second out, so a reader has to step over
    /// the gap and still find two required units.
    /// </summary>
    private static string Assignment(int number, float engage, long time = 3600, long wait = 600) => $$"""
        { "assignment_number": {{number}}, "ammo_required": 3, "engage_percentage": {{engage}}, "time_to_complete": {{time}},
          "next_assignment_time": {{wait}}, "cash_reward": 100, "xp_reward": 10, "gold_reward": 0, "skill_points_reward": 1,
          "required_battle_count": 0, "unit1_id": "rifleman", "unit1_level": 2, "unit1_count": 5, "unit3_id": "tank",
          "unit3_level": 1, "unit3_count": 2 }
        """;

    /// <summary>
    /// The saved rows are keyed by captain id, and a repeated id would throw here; the test of
    /// repeated rows therefore goes through Profile instead.
    /// </summary>
    private static CaptainsManager Load(string captains, params (string Id, bool Own, int Rank)[] saved)
    {
        var manager = new CaptainsManager(eProfileObjectType.PlayerProfile);
        manager.LoadData(Parse($$"""{ "captains": [ {{captains}} ] }"""),
            saved.ToDictionary(s => s.Id, s => new CaptainData(new JsonObject { ["captainId"] = s.Id, ["isOwn"] = s.Own, ["rank"] = s.Rank })));
        return manager;
    }

    [Fact]
    public void Capacity_counts_for_the_captains_command_and_influence_for_its_factor()
    {
        // Hale and Ives both command the army, but Ives influences navy health. Jade has no saved
        // row and so is not owned, and the saved "ghost" has no config row and must be passed
        // over.
        using var f = new MilitaryFixture();
        var m = Load(string.Join(",",
            Captain("hale", "Army", "Army", "Attack", capacities: [3, 5]),
            Captain("ives", "Army", "Navy", "Health", capacities: [4]),
            Captain("jade", "Navy", "Navy", "Health", capacities: [9])),
            ("hale", true, 1), ("ives", true, 1), ("ghost", true, 1));
        // 3 from Hale and 4 from Ives. Jade's 9 stays out, which leaves the navy at 0 and the
        // total at 7 as well.
        Assert.Equal(7, m.GetCommandCapacity(eUnitCommandType.Army));
        Assert.Equal(0, m.GetCommandCapacity(eUnitCommandType.Navy));
        Assert.Equal(7, m.GetCommandCapacity());
        Assert.Equal(2.5f, m.GetInfluencingPercetage(eUnitCommandType.Army, eStats.Attack));
        // This 2.5 comes from Ives, an army captain: the influence follows the factor's command,
        // not the captain's own.
        Assert.Equal(2.5f, m.GetInfluencingPercetage(eUnitCommandType.Navy, eStats.Health));
        Assert.Equal(0f, m.GetInfluencingPercetage(eUnitCommandType.Army, eStats.Health));
        // (1.5 x 3) x 0.5 = 2.25 and (1.5 x 4) x 0.5 = 3: 5.25 cut to 5.
        Assert.Equal(5, m.GetTotalPower());

        // Without a saved row the configured captain is not owned and adds nothing.
        var none = Load(Captain("hale", "Army", "Army", "Attack", capacities: [3]));
        Assert.Equal(0, none.GetCommandCapacity());
        Assert.Equal(0, none.GetTotalPower());
        Assert.Equal(0f, none.GetInfluencingPercetage(eUnitCommandType.Army, eStats.Attack));
    }

    [Fact]
    public void Recruit_and_rank_up_report_each_step_and_the_highest_rank_refuses()
    {
        using var f = new MilitaryFixture();
        // Not owned, yet saved at rank 2, the highest of the two ranks configured.
        var m = Load(Captain("hale", "Army", "Army", "Attack", capacities: [3, 5]), ("hale", false, 2));
        var hale = m.CaptainsList[0];
        Assert.Equal(1000, hale.RecruitAndUpgradeCost);   // not owned: the recruit price, whatever the saved rank
        hale.Recruit();
        Assert.True(hale.IsMaxRank);
        Assert.False(hale.Upgrade());
        // Single also proves that the refused upgrade sent nothing: the one request is the
        // recruit, and it carries the saved rank 2 rather than 1.
        Assert.Equal([(string)"hale", 2], f.Sent("UpdateCaptain").Select(a => new object[] { (string)a["captainId"]!, (int)a["rank"]! }).Single());

        var fresh = Load(Captain("hale", "Army", "Army", "Attack", capacities: [3, 5]), ("hale", true, 1)).CaptainsList[0];
        // Rank 2 is configured at 500 x 2.
        Assert.Equal(1000, fresh.RecruitAndUpgradeCost);   // the next rank's price
        Assert.True(fresh.Upgrade());
        Assert.False(fresh.Upgrade());
        Assert.Equal(2, fresh.CurrentRank);
    }

    /// <summary>
    /// Three attacks of 33.3 make only 99.9, which is past the 99 percent mark and so completes;
    /// five of 20 reach 100 exactly.
    /// </summary>
    [Theory]
    [InlineData(33.3f, 3)]
    [InlineData(20f, 5)]
    public void An_assignment_completes_at_99_percent_raises_the_rank_and_starts_the_wait(float engage, int attacks)
    {
        using var f = new MilitaryFixture();
        var m = Load(Captain("hale", "Army", "Army", "Attack", assignments: Assignment(1, engage) + "," + Assignment(2, engage), capacities: [3, 5, 7]), ("hale", true, 1));
        var hale = m.CaptainsList[0];
        Assert.Equal(2, hale.CurrentAssignmentInfo!.RequiredUnitList.Count);
        Assert.Equal("tank", hale.CurrentAssignmentInfo.RequiredUnitList[1].UnitID);
        // Setting the flag starts the attempt, and the manager then finds the active captain by
        // it.
        hale.IsAttackActive = true;
        Assert.Same(hale, m.GetActiveAssignmentCaptainInfo);
        // Runs one attack fewer than needed; the last one, below, is the one that returns true.
        for (int i = 1; i < attacks; i++)
            Assert.False(hale.EngageToAssignment());
        Assert.True(hale.EngageToAssignment());
        // Completion sets the value to a full 100, also where the attacks added up to 99.9.
        Assert.Equal(100f, hale.CurrentEngagementPercentage);
        Assert.Equal(2, hale.CurrentAssignmentNumber);
        Assert.Equal(2, hale.CurrentRank);
        // The number has already moved on to 2, so the finished assignment is reached through
        // LastAssignmentInfo.
        Assert.Same(hale.AssignmentList[0], hale.LastAssignmentInfo);
        Assert.False(hale.IsAttackActive);
        Assert.True(hale.IsNextAssignmentWaitActive);
        Assert.Equal(600, hale.NextAssignmentWaitTime);
        Assert.Null(m.CaptainAvailableForRankup);
        // Once the 600 seconds are over the saved completion time is gone too, while the new
        // assignment number stays saved.
        f.Advance(600);
        Assert.False(hale.IsNextAssignmentWaitActive);
        Assert.False(ServerPlayerPref.HasKey("haleLastAssignmentCompletionTimeTick"));
        Assert.Equal(2, ServerPlayerPref.GetInt("haleCurrentAssignmentNumber", 0));
        Assert.Equal(100f, ServerPlayerPref.GetFloat("CurrentEngagementPercentage", 0));
        // 100 / 33.3 is a little over 3, so the ammo is counted for 4 attacks of 3 each, although
        // the third attack already completes the assignment.
        if (engage > 30)
            Assert.Equal(4 * 3, hale.AssignmentList[0].TotalAmmoRequired);
    }

    /// <summary>
    /// One assignment of 60 percent per attack with three ranks: two attacks complete it, and the
    /// captain still has a rank to gain when the assignments run out.
    /// </summary>
    [Fact]
    public void A_run_out_attempt_ends_when_asked_and_keeps_its_engagement_and_the_last_record_stays_current()
    {
        using var f = new MilitaryFixture();
        var m = Load(Captain("hale", "Army", "Army", "Attack", assignments: Assignment(1, 60, time: 100, wait: 0), capacities: [3, 5, 7]), ("hale", true, 1));
        var hale = m.CaptainsList[0];
        hale.IsAttackActive = true;
        hale.EngageToAssignment();
        // The time runs out exactly here. The attempt ends and its saved start is removed, but the
        // 60 percent reached remains readable.
        f.Advance(100);
        Assert.Equal(0, hale.TimeRemaining);
        Assert.False(hale.IsAttackActive);
        Assert.False(ServerPlayerPref.HasKey("haleAttackStartedTimeTick"));
        Assert.Equal(60f, hale.CurrentEngagementPercentage);

        // A new attempt starts again from 0. Had the 60 been carried over, the first attack below
        // would already complete the assignment.
        hale.IsAttackActive = true;
        Assert.Equal(0f, hale.CurrentEngagementPercentage);
        hale.EngageToAssignment();
        Assert.True(hale.EngageToAssignment());
        Assert.Equal(1, hale.CurrentAssignmentNumber);   // after the last record the number stays
        Assert.Equal(2, hale.CurrentRank);
        Assert.False(hale.IsNextAssignmentWaitActive);   // a wait of 0 is over at once
    }

    /// <summary>
    /// The two rows disagree on ownership and rank, so the result shows which was kept: owned at
    /// rank 3 is the first, not owned at rank 1 the second.
    /// </summary>
    [Fact]
    public void A_repeated_saved_captain_row_keeps_the_first_and_the_profile_loads()
    {
        using var f = new MilitaryFixture();
        GameConfigDataManager.Instance.LoadData(ConfigManager.Read(ServedBundle.Load(), "gerenal_config"));
        var profile = new Profile(eProfileObjectType.OpponentProfile);
        profile.LoadData(Parse("""
            { "_id": "o1", "captains": [ { "captainId": "hale", "isOwn": true, "rank": 3 },
                                         { "captainId": "hale", "isOwn": false, "rank": 1 } ] }
            """));
        var m = new CaptainsManager(eProfileObjectType.OpponentProfile);
        // The list built by the profile is passed on as it is, so the captain shows what survived
        // the profile's own loading.
        m.LoadData(Parse($$"""{ "captains": [ {{Captain("hale", "Army", "Army", "Attack", capacities: [3, 5, 7])}} ] }"""), profile.CaptainDataList);
        Assert.True(m.CaptainsList[0].IsOwn);
        Assert.Equal(3, m.CaptainsList[0].CurrentRank);
    }
}
