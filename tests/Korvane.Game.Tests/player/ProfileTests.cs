/*
 * Checks how a player document becomes the readable state of a Profile, mostly through
 * OpponentProfile. LoadData reads the plain fields of one JSON document; LoadAdvanceData then
 * builds objects such as the unit manager from config data, so tests that need those call both in
 * that order. Each test starts with HostWithConfig, which fills the static config state, and
 * disposes the host when it ends. The documents carry little beyond the keys under test, so they
 * also show what a missing key means.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.backend.config;
using Korvane.Game.battle;
using Korvane.Game.player;
using Korvane.Game.Tests.config;

namespace Korvane.Game.Tests.player;

public class ProfileTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Player data is set before the bundle
    /// is loaded, and a failed load stops the test here with the loader's own error text.
    /// </summary>
    private static HeadlessHost HostWithConfig()
    {
        var host = new HeadlessHost(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });
        PvPSystem.playerData = ServedBundle.PlayerData();
        Assert.True(ConfigManager.LoadABConfig(ServedBundle.Load(), _ => { }), ConfigManager.LastLoadError);
        return host;
    }

    private static JsonObject Doc(string json) => JsonNode.Parse(json)!.AsObject();

    /// <summary>
    /// The first row sets both flags to false and still expects them marked: the key's presence
    /// counts, not its value. A document that means "no" has to leave the key out.
    /// </summary>
    [Theory]
    [InlineData("""{ "_id": "a", "isBot": false, "shieldActive": false }""", true, true)]
    [InlineData("""{ "_id": "a" }""", false, false)]
    public void Presence_of_the_flag_keys_marks_them(string json, bool bot, bool shield)
    {
        using var host = HostWithConfig();
        var profile = new OpponentProfile();
        profile.LoadData(Doc(json));
        Assert.Equal(bot, profile.IsBot);
        Assert.Equal(shield, profile.IsShieldActive);
    }

    [Fact]
    public void An_object_id_yields_its_oid_text()
    {
        using var host = HostWithConfig();
        var profile = new OpponentProfile();
        profile.LoadData(Doc("""{ "_id": { "$oid": "65a1b2" }, "allianceCode": "XY" }"""));
        Assert.Equal("65a1b2", profile.PlayerId);
        Assert.Equal("(XY)", profile.AllianceCode);
    }

    [Theory]
    [InlineData(eProfileObjectType.OpponentProfile, false, 250)]   // 25 % of 1001 = 250.25
    [InlineData(eProfileObjectType.OpponentProfile, true, 1001)]   // a bot shows all its cash
    [InlineData(eProfileObjectType.BattleLogProfile, false, 250)]
    public void Lootable_cash_of_humans_and_bots(eProfileObjectType kind, bool isBot, long expected)
    {
        using var host = HostWithConfig();
        var doc = Doc("""{ "_id": "o1", "playerLevel": 10, "balanceCash": 1001 }""");
        // Added for bots alone, because writing isBot as false would mark a human as a bot too.
        if (isBot)
            doc["isBot"] = true;
        var profile = new Profile(kind);
        profile.LoadData(doc);
        // The balance already holds the lootable part after LoadData, not the 1001 of the
        // document.
        Assert.Equal(expected, profile.CurrencyBalance.BalanceCash);
    }

    /// <summary>
    /// The row of 10 is the telling one: rounding halves away from zero would give 3, while 3.5
    /// becomes 4 under either rule.
    /// </summary>
    [Theory]
    [InlineData(10, 2)]   // 25 % of 10 = 2.5: halves go to the even neighbour
    [InlineData(14, 4)]   // 3.5
    public void Lootable_share_rounds_halves_to_even(long cash, long expected)
    {
        using var host = HostWithConfig();
        Assert.Equal(expected, Profile.LootableCash(cash, 10));
    }

    [Fact]
    public void Advance_data_is_built_once_per_document_and_a_battle_log_side_keeps_its_power()
    {
        using var host = HostWithConfig();
        var side = new Profile(eProfileObjectType.BattleLogProfile);
        side.LoadData(Doc("""{ "_id": "b1", "power": 777, "units": [ { "unitId": "rifleman", "ownedQty": 50 } ] }"""));
        side.LoadAdvanceData(ConfigManager.propertiesData);
        var units = side.UnitMgrObj;
        // A repeated call on the same document must keep the existing unit manager, so references
        // to it stay valid.
        side.LoadAdvanceData(ConfigManager.propertiesData);
        Assert.Same(units, side.UnitMgrObj);
        Assert.Equal(777, side.Power);

        // A new LoadData ends that even when the _id is unchanged, so the next call builds a new
        // manager.
        side.LoadData(Doc("""{ "_id": "b1" }"""));
        side.LoadAdvanceData(ConfigManager.propertiesData);
        Assert.NotSame(units, side.UnitMgrObj);

        // An opponent's power is the server's: its document carries only what the player may see of its roster.
        var opponent = new OpponentProfile();
        opponent.LoadData(Doc("""{ "_id": "o1", "power": 777 }"""));
        opponent.LoadAdvanceData(ConfigManager.propertiesData);
        Assert.Equal(777, opponent.Power);
    }

    [Fact]
    public void Kept_fields_carry_over_only_for_the_same_player()
    {
        using var host = HostWithConfig();
        var profile = new OpponentProfile();
        profile.LoadData(Doc("""{ "_id": "a", "isBot": 1, "trophies": 600, "allianceId": "al1", "shieldActive": 1, "isHackedPlayer": 1 }"""));

        // The same _id without the other keys keeps the earlier values, flags included, so a
        // shorter document does not wipe them.
        profile.LoadData(Doc("""{ "_id": "a" }"""));
        Assert.Equal(("al1", 600, true, true, true), (profile.AllianceId, profile.Trophies, profile.IsBot, profile.IsShieldActive, profile.IsHackedPlayer));

        // Another _id resets them to null, 0 and false, so nothing leaks from one player to the
        // next. The badge name follows the trophies and falls back to the one for 0.
        profile.LoadData(Doc("""{ "_id": "b" }"""));
        Assert.Equal((null, 0, false, false, false), (profile.AllianceId, profile.Trophies, profile.IsBot, profile.IsShieldActive, profile.IsHackedPlayer));
        Assert.Equal("Recruit", profile.TrophyRankBadgeName);
    }

    [Theory]
    [InlineData("""{ "_id": "a", "isBot": 1, "rewardType": "Gold" }""")]
    [InlineData("""{ "_id": "a", "units": [ { "unitId": "rifleman" } ] }""")]
    [InlineData("""{ "_id": "a", "captains": [ { "captainId": "c", "isOwn": true } ] }""")]
    public void A_malformed_document_fails(string json)
    {
        using var host = HostWithConfig();
        // The exception has to come from LoadData, before any advance data is built.
        Assert.Throws<InvalidDataException>(() => new OpponentProfile().LoadData(Doc(json)));
    }

    [Fact]
    public void A_second_saved_row_of_one_unit_keeps_the_first()
    {
        using var host = HostWithConfig();
        var profile = new OpponentProfile();
        // The expected 1 rules out both the last row winning (2) and the rows being added up (3).
        profile.LoadData(Doc("""{ "_id": "a", "units": [ { "unitId": "rifleman", "ownedQty": 1 }, { "unitId": "rifleman", "ownedQty": 2 } ] }"""));
        profile.LoadAdvanceData(ConfigManager.propertiesData);
        Assert.Equal(1, profile.UnitMgrObj!.AllUnitList["rifleman"].OwnedQty);
    }

    /// <summary>
    /// 12345 * 0.5 * 0.3 = 1851.75, which is cut to 1851; rounding would give 1852.
    /// </summary>
    [Fact]
    public void Power_adds_the_weighted_income_cut_toward_zero()
    {
        using var host = HostWithConfig();
        PowerCalculationMatrix.Instance.LoadData(Doc("""
            { "power_matrix": [ { "stat_name": "income", "stat_equalizer": 0.5, "stat_weightage": 0.3 },
                                { "stat_name": "commanding", "stat_equalizer": 1, "stat_weightage": 1 } ] }
            """));
        var profile = new OpponentProfile();
        profile.LoadData(Doc("""{ "_id": "o", "totalIncome": 12345 }"""));
        // Empty lists in every section leave nothing else to add power, so the income term stands
        // alone in the result.
        profile.LoadAdvanceData(new JsonObject
        {
            ["MilitaryDrillConfig"] = new JsonObject { ["military_drill_config"] = new JsonArray() },
            ["Properties"] = new JsonObject { ["facility_properties"] = new JsonArray(), ["income_properties"] = new JsonArray() },
            ["Captains"] = new JsonObject { ["captains"] = new JsonArray() },
            ["Mercenaries"] = new JsonObject { ["mercenaries"] = new JsonArray() },
            ["Units"] = new JsonObject { ["damage_matrix"] = new JsonArray() },
        });
        Assert.Equal(1851, profile.Power);

        // An empty document drops the earlier rows instead of keeping them. The next calculation
        // then throws for the missing row rather than counting that stat as zero.
        PowerCalculationMatrix.Instance.LoadData(new JsonObject());
        Assert.Throws<KeyNotFoundException>(profile.CalculateTotalPower);
    }
}
