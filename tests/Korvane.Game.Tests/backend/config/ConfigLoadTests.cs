/*
 * Checks that the served config bundle is complete and that loading it stops at a known step when
 * a document or the player data is bad. The load tests create a headless host first, then go
 * through Load, which puts the player data into PvPSystem and runs ConfigManager.LoadABConfig. The
 * result comes back through static state: MyProfile.Instance after a good load,
 * ConfigManager.LastLoadError after a failed one. The step numbers in the test rows are the load
 * order itself, so moving, adding or removing a step in the loader means changing them here.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.player;

namespace Korvane.Game.Tests.config;

public class ConfigLoadTests
{
    // The tuning names the game reads, by subsystem of the reader; {0} runs 0 to 4.
    private static readonly string[] s_tuningNames =
    [
        "assignment_unlock_level", "spops_unlock_level", "inactive_noti_after_ftue_time", "interstitial_ad_time_interval",
        "bank_interest_rate", "bank_deposit_fee_rate", "100_per_extra_earnings_cost", "max_propeties_income_limit_multiplier",
        "supply_generation_time", "ammo_generation_time", "max_supply_count", "max_ammo_count", "supply_refill_rate",
        "ammo_refill_rate", "refill_provability_change_pl", "refill_provability_offset", "refill_default_provability",
        "refill_spender_provability", "refill_non_spender_provability", "gold_to_cash_rate", "change_name_cost",
        "change_avatar_cost", "rateus_first_trigger_player_level", "rateus_trigger_gap_player_level",
        "supply_upgrade_skill_cost", "ammo_upgrade_skill_cost", "attack_upgrade_skill_cost", "defense_upgrade_skill_cost",
        "health_upgrade_skill_cost", "reset_skill_cost0", "reset_skill_cost1", "reset_skill_cost2", "reset_skill_cost3",
        "reset_skill_cost4", "assignment_about_to_expire_noti_offset_time", "merc_max_contract_time",
        "merc_about_to_expire_noti_offset_time", "player_level_below_pvp_attack_fail",
        "pvp_battle_end_total_health_percentage", "pvp_battle_phase2_preparation_time", "pvp_battle_phase3_preparation_time",
        "max_attack_phase", "pvp_refresh_time", "pvp_bot_battle_xp_gain_perc", "pvp_xp_offset_multiplier",
        "pvp_xp_min_offset_multiplier", "pvp_xp_max_offset_multiplier", "pvp_battle_1_reward_bonus",
        "pvp_battle_2_reward_bonus", "pvp_battle_3_reward_bonus", "pvp_battle_1_xp_bonus", "pvp_battle_2_xp_bonus",
        "pvp_battle_3_xp_bonus", "trophy_k_factor", "trophy_k_factor_for_bot", "estimated_error_min_val",
        "estimated_error_max_val", "free_gift_duration", "free_gift_items_count", "mystery_pack_cost",
        "mystery_pack_items_count", "max_total_mystery_pack_per_day", "max_mystery_pack_per_day_with_ads",
        "cash_deal_provability", "cash_deal_cost", "next_deal_duration", "ad_based_skip_perc_change_offset", "rate_us_reward",
        "inactive_noti_without_ftue_time", "spops_about_to_expire_noti_offset_time", "alliance_unlock_level",
        "alliance_creation_cost", "change_alliance_logo_cost", "state_chat_unlock_player_level", "state_in_chat_refresh_time",
        "state_out_chat_refresh_time", "request_cash_wait_time", "share_unlock_player_level",
        "referral_code_input_allowed_player_level",
        .. Enumerable.Range(0, 5).SelectMany(i => new[] { $"referral_reward{i}_player_level", $"referral_reward{i}_gold_qty" }),
    ];

    /// <summary>
    /// The caller owns the host and must dispose it; each load test holds it in a using variable
    /// for the whole test.
    /// </summary>
    private static HeadlessHost Host() => new(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });

    /// <summary>
    /// True only when the load has called back with the success value before LoadABConfig returns.
    /// A reported error and a callback that has not run by then both give false, so a test that
    /// expects failure also checks LastLoadError to see where the load stopped.
    /// </summary>
    private static bool Load(ConfigBundle bundle, JsonObject? playerData = null)
    {
        // The player data has to be in place before the load starts, because the profile step
        // reads it. Only null picks the default: an empty JsonObject is passed on as it is, which
        // is how the missing-profile case is made.
        PvPSystem.playerData = playerData ?? ServedBundle.PlayerData();
        bool called = false;
        ConfigManager.LoadABConfig(bundle, error => called = error == "");
        return called;
    }

    [Fact]
    public void Served_content_has_every_document_and_tuning_name()
    {
        // Both name lists are sorted the same way before comparing, so order in the bundle is
        // free, but a missing, additional or repeated document fails.
        var bundle = ServedBundle.Load();
        Assert.Equal(ConfigManager.DocumentNames.Order(StringComparer.Ordinal), bundle.Names.Order(StringComparer.Ordinal));
        // A table of its own, filled straight from the document, so this test needs neither a host
        // nor a full load. The name is also the assert message, which tells which tuning value is
        // absent.
        var table = new GameConfigDataManager();
        table.LoadData(ConfigManager.Read(bundle, "gerenal_config"));
        Assert.All(s_tuningNames, n => Assert.True(table.ConfigDataList.ContainsKey(n), n));
        // The level table runs from 1 with no gaps; every facility with a fixed role is served.
        var levels = ConfigManager.Read(bundle, "player_level")["player_level_data"]!.AsArray();
        // The comparison keeps the document's order: five entries must read 1, 2, 3, 4, 5, so
        // swapped levels fail just as a gap or a repeat does.
        Assert.Equal(Enumerable.Range(1, levels.Count), levels.Select(l => (int)l!["player_level"]!));
        var facilities = ConfigManager.Read(bundle, "properties")["facility_properties"]!.AsArray().Select(f => (string)f!["property_id"]!);
        Assert.Superset(new HashSet<string>(facilities), new HashSet<string> { "hq", "barrack", "hospital", "bankfacility", "intelligence_center" });
    }

    [Fact]
    public void Served_bundle_loads_in_order_and_builds_the_local_player()
    {
        using var host = Host();
        ServerPlayerPref.SetString("segment", "segment_a");
        // LastLoadError is the assert message, so a failing load shows the step it stopped at.
        Assert.True(Load(ServedBundle.Load()), ConfigManager.LastLoadError);

        var me = MyProfile.Instance;
        Assert.NotNull(me.UnitMgrObj);
        Assert.NotNull(me.CaptainsMgrObj);
        Assert.NotNull(me.MercenariesMgrObj);
        Assert.NotNull(me.MilitaryDrillsMgrObj);
        // The player data holds the number 1 here, which the profile turns into true.
        Assert.True(me.NewNotifications);
        Assert.Equal("Private", me.TrophyRankBadgeName);
        // This quantity comes from healing_data, which lies beside the profile in the player data
        // and not inside it; the hospital picks it up during the load.
        Assert.Equal(2, me.PropertiesMgrObj!.HospitalObj!.SelectedUnitList["rifleman"].HealingQty);
        Assert.Equal(2, me.PropertiesMgrObj.Headquarter!.CurrentLevel);
        // Ten riflemen of power 8 and a rank-2 captain (capacity 20 x 0.5); the first power uses the document's income (none).
        Assert.Equal(90, me.Power);
        Assert.Equal(200, me.StatsObj!.TotalIncomePerHour);
        // The four kiosks count one by one, while the two facilities (hq and hospital) are not
        // counted.
        Assert.Equal(4, me.StatsObj.PropertiesOwned);
        Assert.Equal(50, me.StatsObj.TotolUpkeep);
        Assert.Equal(10, EnergyManager.Instance.MaxSupply);
    }

    /// <summary>
    /// Each row takes one document out of an otherwise whole bundle and gives the step that first
    /// fails without it. Steps before it must still pass, so a row also fixes the document's place
    /// in the load order.
    /// </summary>
    [Theory]
    [InlineData("gerenal_config", 1)]
    [InlineData("power_calc", 2)]
    [InlineData("player_level", 6)]
    [InlineData("captains", 11)]
    [InlineData("DefenseUnits", 11)]
    [InlineData("shop", 17)]
    [InlineData("battle_logic", 18)]
    [InlineData("inventory", 22)]
    public void A_missing_document_stops_the_load_at_its_step(string document, int step)
    {
        using var host = Host();
        Assert.False(Load(ServedBundle.With(document, null)));
        // The space after the number matters: without it, "step 1" would also match steps 11, 17
        // and 18.
        Assert.StartsWith($"step {step} ", ConfigManager.LastLoadError);
        // Captains and DefenseUnits both fail at step 11, so the step alone does not tell which
        // document is missing; the message has to name it.
        Assert.Contains(document, ConfigManager.LastLoadError);
    }

    /// <summary>
    /// Rows cover documents that are present but unusable: a list that is an object, a root that is
    /// an array, a repeated key, and an entry without a value. The last row differs: an empty key
    /// list is read without error at step 1, and the load only stops at step 4. That is why the
    /// step can be later than the one that reads the document.
    /// </summary>
    [Theory]
    [InlineData("damage_matrix", """{ "damage_matrix": [], "advantage_config": [], "army_units": {} }""", 11)]
    [InlineData("trophies", "[1, 2]", 7)]
    [InlineData("gerenal_config", """{ "data_keys": [ { "data_key": "a", "data_val": 1 }, { "data_key": "a", "data_val": 2 } ] }""", 1)]
    [InlineData("gerenal_config", """{ "data_keys": [ { "data_key": "a" } ] }""", 1)]
    [InlineData("gerenal_config", """{ "data_keys": [] }""", 4)]
    public void A_broken_document_stops_the_load_at_its_step(string document, string text, int step)
    {
        using var host = Host();
        Assert.False(Load(ServedBundle.With(document, text)));
        Assert.StartsWith($"step {step} ", ConfigManager.LastLoadError);
    }

    /// <summary>
    /// The bundle is whole here, so the load gets past the documents needed up to step 11 and stops
    /// where the player's own data is first required.
    /// </summary>
    [Fact]
    public void A_missing_profile_node_stops_at_the_profile_step()
    {
        using var host = Host();
        Assert.False(Load(ServedBundle.Load(), new JsonObject()));
        Assert.StartsWith("step 12 ", ConfigManager.LastLoadError);
    }
}
