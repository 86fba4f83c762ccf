/*
 * Tests how hired mercenaries are priced, timed and expired, and how their bonuses reach a unit
 * type and stat. Row and Load build a manager from JSON, which the tests then drive through
 * Contract and CheckContractExpire. Contract state lives in the static ServerPlayerPref, so a
 * second Load in one test plays the part of a restart. A MilitaryFixture has to exist before the
 * first Load, since creating it empties those saved values and installs the recording backend and
 * the clock that the tests advance.
 */
using Korvane.Game.backend.storage;
using Korvane.Game.military;
using Korvane.Game.player;
using static Korvane.Game.Tests.military.MilitaryFixture;

namespace Korvane.Game.Tests.military;

public class MercenariesTests
{
    /// <summary>
    /// Defaults give a contract of 3600 seconds, an unlock level of 4 and 5 points of infantry
    /// attack; the numbers asserted in the tests below follow from these.
    /// </summary>
    private static string Row(string id, long cost, float inflation, long max, string stat = "Attack", string type = "Infantry", float value = 5) => $$"""
        { "merc_id": "{{id}}", "merc_image": "{{id}}", "cost_type": "Cash", "hire_cost": {{cost}}, "inflation_percentage": {{inflation}},
          "max_cost": {{max}}, "contract_time": 3600, "influencing_factor": { "influencing_stats": "{{stat}}", "unit_type": "{{type}}" },
          "influencing_value": {{value}}, "unlock_level": 4 }
        """;

    /// <summary>
    /// The hired ids stand for the list in the player's document. They are separate from the saved
    /// contract times, so a test can make the two disagree.
    /// </summary>
    private static MercenariesManager Load(eProfileObjectType type, string[] hired, params string[] rows)
    {
        var m = new MercenariesManager(type);
        m.LoadData(Parse($$"""{ "mercenaries": [ {{string.Join(",", rows)}} ] }"""), hired);
        return m;
    }

    /// <summary>
    /// The raise is a percentage of the current price, added to it and then capped: 1000 at 12.5 %
    /// gives 1125, which the ceiling cuts to 1100.
    /// </summary>
    [Theory]
    [InlineData(1010, 5f, 100000, 1060)]   // 50.5 rounds to the even 50
    [InlineData(1030, 5f, 100000, 1082)]   // 51.5 rounds to the even 52
    [InlineData(1000, 12.5f, 1100, 1100)]  // the ceiling
    [InlineData(2000, 10f, 1500, 1500)]    // a price above the ceiling falls to it
    [InlineData(1000, 0f, 100000, 1000)]   // no inflation: nothing raised, nothing saved
    public void Each_hire_raises_the_price_up_to_the_ceiling(long cost, float inflation, long max, long expected)
    {
        using var f = new MilitaryFixture();
        var merc = Load(eProfileObjectType.PlayerProfile, [], Row("ranger", cost, inflation, max)).MercenariesList[0];
        merc.Contract();
        Assert.Equal(expected, merc.HireCost);
        // The key carries the mercenary's id and is written when inflation is above zero, so an
        // unchanged price leaves no saved value behind.
        Assert.Equal(inflation > 0, ServerPlayerPref.HasKey("CurrentCostOfranger"));
        // The raised price survives a reload of the player's records.
        Assert.Equal(expected, Load(eProfileObjectType.PlayerProfile, [], Row("ranger", cost, inflation, max)).MercenariesList[0].HireCost);
    }

    /// <summary>
    /// Two contracts with different ends run side by side, which shows that expiry is judged per
    /// mercenary and that an extension adds to the time left.
    /// </summary>
    [Fact]
    public void An_extension_adds_time_without_moving_the_stamp_and_expiry_on_the_tick_ends_the_bonus()
    {
        using var f = new MilitaryFixture();
        var m = Load(eProfileObjectType.PlayerProfile, [], Row("ranger", 1000, 0, 5000), Row("medic", 1000, 0, 5000, "Health", "Infantry", 2));
        var ranger = m.MercenariesList[0];
        ranger.Contract();
        string stamp = ServerPlayerPref.GetString("rangerHiredTimeTick", null)!;
        f.Advance(3000);
        ranger.Contract();   // 600 s left + 3600
        // The backend receives seconds still to run, not a date: 3600 for the first hire, then
        // 3600 - 3000 + 3600 = 4200 for the extension.
        Assert.Equal([3600L, 4200L], f.Sent("UpdateMercenary").Select(a => (long)a["expireTime"]!));
        Assert.Equal(stamp, ServerPlayerPref.GetString("rangerHiredTimeTick", null));
        m.MercenariesList[1].Contract();
        Assert.Equal(5f, m.GetInfluencingPercetage(eUnitType.Infantry, eStats.Attack));
        Assert.Equal(2f, m.GetInfluencingPercetage(eUnitType.Infantry, eStats.Health));
        Assert.Equal(0f, m.GetInfluencingPercetage(eUnitType.Tactical, eStats.Attack));

        f.Advance(3600);   // the medic's contract is over, the ranger's has 600 s left
        Assert.True(m.CheckContractExpire());
        Assert.Equal((true, false), (ranger.IsHired, m.MercenariesList[1].IsHired));
        // The check returns true in the call that ends a contract, so a repeat at the same moment
        // reports nothing new.
        Assert.False(m.CheckContractExpire());
        // Of the last 600 seconds 599 leave the contract alive; the next one brings it to exactly
        // zero, and zero already counts as expired.
        f.Advance(599);
        Assert.False(m.CheckContractExpire());
        f.Advance(1);
        Assert.True(m.CheckContractExpire());
        Assert.Equal(0f, m.GetInfluencingPercetage(eUnitType.Infantry, eStats.Attack));
        Assert.False(ServerPlayerPref.HasKey("rangerHiredTimeTick"));
        Assert.Equal("0", ServerPlayerPref.GetString("rangerCurrentContractTime", null));

        ranger.Contract();   // a new contract, not an extension
        Assert.Equal(3600L, (long)f.Sent("UpdateMercenary").Last()["expireTime"]!);
    }

    /// <summary>
    /// The contract lasts 3600 seconds and 4000 pass before the reload, so the saved stamp is stale
    /// while the document's list still names the ranger.
    /// </summary>
    [Fact]
    public void A_contract_that_ran_out_while_away_is_cleared_at_load_and_ended_by_the_first_tick()
    {
        using var f = new MilitaryFixture();
        Load(eProfileObjectType.PlayerProfile, [], Row("ranger", 1000, 0, 5000)).MercenariesList[0].Contract();
        f.Advance(4000);
        var m = Load(eProfileObjectType.PlayerProfile, ["ranger"], Row("ranger", 1000, 0, 5000));
        Assert.False(ServerPlayerPref.HasKey("rangerHiredTimeTick"));
        Assert.True(m.MercenariesList[0].IsHired);   // the document still lists it
        Assert.Equal(0, m.MercenariesList[0].TimeRemaining);
        Assert.True(m.CheckContractExpire());
        Assert.False(m.MercenariesList[0].IsHired);

        // An opponent's hired flags come from its document alone and still count.
        var o = Load(eProfileObjectType.OpponentProfile, ["ranger"], Row("ranger", 1000, 0, 5000));
        Assert.Equal(5f, o.GetInfluencingPercetage(eUnitType.Infantry, eStats.Attack));
        // The row unlocks at level 4, so level 3 yields nothing and level 4 yields it.
        Assert.Empty(o.GetUnlockMercenariesOnThisLevel(3));
        Assert.Single(o.GetUnlockMercenariesOnThisLevel(4));
    }
}
