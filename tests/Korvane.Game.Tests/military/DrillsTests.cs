/*
 * Covers how military drills gain engagement when conducted, lose it over time and turn it into a
 * bonus. Load builds a manager from the two-drill Config and the given server rows, and the tests
 * then move the fixture's clock and ask CheckDepletePercentage whether a step was taken. Influence
 * is the engagement's share of the drill's influence_percentage. For the player's own drills,
 * saved local state takes precedence over the server's row after a restart.
 */
using Korvane.Game.backend.storage;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.store;
using static Korvane.Game.Tests.military.MilitaryFixture;

namespace Korvane.Game.Tests.military;

public class DrillsTests
{
    /// <summary>
    /// At full engagement the army drill gives 10 percent and the navy drill 8. A conduct adds 10
    /// to the army's engagement and 20 to the navy's, and an hour takes 5 from either.
    /// </summary>
    private const string Config = """
        { "military_drill_config": [
          { "drill_influence_type": "army", "influence_percentage": 10, "unlock_player_level": 3, "supply_required": 2, "ammo_required": 2,
            "engagement_percentage": 10, "deplete_percentage": 5, "deplete_time": 3600, "xp_reward": 10 },
          { "drill_influence_type": "navy", "influence_percentage": 8, "unlock_player_level": 6, "supply_required": 2, "ammo_required": 2,
            "engagement_percentage": 20, "deplete_percentage": 5, "deplete_time": 3600, "xp_reward": 10 } ] }
        """;

    /// <summary>
    /// Each row carries its own influence, which lets a test load one that does not match the
    /// engagement.
    /// </summary>
    private static MilitaryDrillsManager Load(eProfileObjectType type, params (string Type, float Engagement, float Influence)[] rows) =>
        new(Parse(Config), rows.ToDictionary(r => r.Type, r => new MilitaryDrillData(Parse(
            $$"""{ "militaryDrillType": "{{r.Type}}", "currentEngagementPercentage": {{r.Engagement}}, "currentInfluencePercentage": {{r.Influence}} }"""))), type);

    /// <summary>
    /// 95 + 10 is capped at 100, giving the full influence of 10. 23.5 + 10 is 33.5, giving 3.35,
    /// and the report drops the fraction to 33, where rounding would send 34.
    /// </summary>
    [Theory]
    [InlineData(95f, 100f, 10f, 100)]
    [InlineData(23.5f, 33.5f, 3.35f, 33)]
    public void A_conduct_raises_engagement_and_influence_and_reports_the_whole_percent(float from, float to, float influence, int reported)
    {
        using var f = new MilitaryFixture();
        var army = Load(eProfileObjectType.PlayerProfile, ("army", from, 0)).MilitaryDrillList[eMilitaryDrillType.army];
        army.IncreaseEngagementPercentage();
        Assert.Equal(to, army.CurrentEngagementPercentage);
        Assert.Equal(influence, army.CurrentInfluencePercentage, 4);
        Assert.Equal(reported, (int)f.Sent("UpdateMilitaryDrill").Single()["currentEngagementPercentage"]!);
        // The conduct also leaves a full period before the next depletion.
        Assert.Equal(3600, army.NextDepleteTime);
    }

    [Fact]
    public void Depletion_takes_one_step_per_period_down_to_zero_and_a_loaded_influence_stands_until_then()
    {
        using var f = new MilitaryFixture();
        var m = Load(eProfileObjectType.OpponentProfile, ("army", 8, 7), ("navy", 3, 0.24f));
        var army = m.MilitaryDrillList[eMilitaryDrillType.army];
        Assert.Equal(7f, army.CurrentInfluencePercentage);   // the row's value, not recomputed
        // No period has passed yet, so there is no step to take.
        Assert.False(m.CheckDepletePercentage());
        f.Advance(3600);
        Assert.True(m.CheckDepletePercentage());
        // 8 - 5 leaves 3, and the influence is now worked out anew as 3 percent of 10, replacing
        // the loaded 7.
        Assert.Equal((3f, 0.3f), (army.CurrentEngagementPercentage, army.CurrentInfluencePercentage));
        Assert.Equal(0f, m.MilitaryDrillList[eMilitaryDrillType.navy].CurrentEngagementPercentage);   // 3 - 5 stops at 0
        f.Advance(7 * 3600);   // a long pause costs one step
        Assert.True(m.CheckDepletePercentage());
        Assert.Equal(0f, army.CurrentEngagementPercentage);
        f.Advance(3600);
        // Both drills are at 0, so a further period changes nothing and the check says so.
        Assert.False(m.CheckDepletePercentage());
        Assert.Empty(f.Sent("UpdateMilitaryDrill"));
    }

    [Fact]
    public void A_restart_neither_restores_lost_engagement_nor_restarts_the_depletion_clock()
    {
        using var f = new MilitaryFixture();
        var m = Load(eProfileObjectType.PlayerProfile, ("army", 30, 3));
        f.Advance(3600);
        Assert.True(m.CheckDepletePercentage());   // 25 %, next step in an hour
        // 3000 of the next 3600 seconds pass before the reload, which has to find 600 left rather
        // than a fresh hour.
        f.Advance(3000);

        // The server's row still says 30 % (depletions are not sent); the saved state of our own wins.
        var again = Load(eProfileObjectType.PlayerProfile, ("army", 30, 3));
        var army = again.MilitaryDrillList[eMilitaryDrillType.army];
        Assert.Equal(25f, army.CurrentEngagementPercentage);
        Assert.Equal(2.5f, army.CurrentInfluencePercentage);
        Assert.Equal(600, army.NextDepleteTime);
        f.Advance(600);
        Assert.True(again.CheckDepletePercentage());
        Assert.Equal(20f, army.CurrentEngagementPercentage);
        // The default of -1 tells a missing key from a saved value.
        Assert.Equal(20f, ServerPlayerPref.GetFloat(army.SavedEngagementKey, -1));
    }

    [Theory]
    [InlineData(10, true, 12)]    // 12.5 rounds to the even 12
    [InlineData(30, true, 38)]    // 37.5 rounds to the even 38
    [InlineData(10, false, 10)]
    public void A_conduct_pays_its_xp_raised_by_the_xp_booster(int reward, bool boosted, int expected)
    {
        using var f = new MilitaryFixture();
        // Config is parsed anew for each case, so changing this row does not reach the other
        // tests.
        var row = Parse(Config)["military_drill_config"]![0]!.AsObject();
        row["xp_reward"] = reward;
        var boosters = new BoostersManager(eProfileObjectType.PlayerProfile);
        // Activated at the fixture's present time with an hour to run, the booster is active when
        // the XP is asked for; without the row it is not. It adds a quarter: 10 becomes 12.5 and
        // 30 becomes 37.5 before rounding.
        boosters.LoadData(boosted ? Parse($$"""{ "IncreaseXPActiveTime": 3600, "IncreaseXPActivatedTicks": {{f.Host.Clock.UtcNow.Ticks}} }""") : []);
        Assert.Equal(expected, new MilitaryDrillInfo(row).ConductXP(boosters));
    }
}
