/*
 * Checks the unit content shipped with the game and the loaders that accept or refuse it. The
 * first test reads the raw JSON documents of the served bundle and compares their ids, levels and
 * names with one another. The others pass served, altered or handmade JSON to ConfigManager,
 * UnitAdvantageList or UnitLevel, and look at the tables filled or the error raised. These tables
 * are shared singletons, so the tests that load them create a host first.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.backend.config;
using Korvane.Game.battle;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.Tests.config;

namespace Korvane.Game.Tests.military;

/// <summary>The served unit catalogue, matchups and battle rules, and their checks at load.</summary>
public class UnitContentTests
{
    /// <summary>
    /// Pairs each document with the key of its unit list and its command. The key can't be derived
    /// from the document name: MissileUnits holds missiles_units.
    /// </summary>
    private static readonly (string Document, string Key, eUnitCommandType Command)[] s_commands =
    [
        ("ArmyUnits", "army_units", eUnitCommandType.Army), ("NavyUnits", "navy_units", eUnitCommandType.Navy),
        ("AirforceUnits", "airforce_units", eUnitCommandType.Airforce), ("MissileUnits", "missiles_units", eUnitCommandType.Missiles),
        ("DefenseUnits", "defense_units", eUnitCommandType.Defense),
    ];

    private static HeadlessHost Host() => new(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });

    /// <summary>
    /// The player document is put in place before the config is loaded, and the result is the
    /// loader's own verdict; on false the reason is in ConfigManager.LastLoadError.
    /// </summary>
    private static bool Load(ConfigBundle bundle)
    {
        PvPSystem.playerData = ServedBundle.PlayerData();
        return ConfigManager.LoadABConfig(bundle, _ => { });
    }

    [Fact]
    public void Every_command_has_five_kinds_with_ten_rising_levels_gated_by_facilities()
    {
        var bundle = ServedBundle.Load();
        // Maps each facility id to its number of levels, the highest level a unit's gate may ask
        // for.
        var facilities = ConfigManager.Read(bundle, "properties")["facility_properties"]!.AsArray()
            .ToDictionary(f => (string)f!["property_id"]!, f => f!["levels"]!.AsArray().Count);
        var ids = new List<string>();
        foreach (var (document, key, command) in s_commands)
        {
            var kinds = ConfigManager.Read(bundle, document)[key]!.AsArray().Select(k => k!.AsObject()).ToList();
            Assert.True(kinds.Count >= 5, document);
            foreach (var kind in kinds)
            {
                string id = (string)kind["unit_id"]!;
                ids.Add(id);
                var levels = kind["upgrades"]!.AsArray().Select(l => l!.AsObject()).ToList();
                // Comparing the whole sequence checks order as well as count: a missing, repeated
                // or misplaced level fails.
                Assert.Equal(Enumerable.Range(1, 10), levels.Select(l => (int)l["unit_level"]!));
                foreach (var stat in new[] { "buy_cost", "upkeep", "health_stat", "attack_stat" })
                {
                    var values = levels.Select(l => (double)l[stat]!).ToList();
                    // Neighbouring levels must rise strictly, with one exception: a stat that is
                    // zero on both, for kinds that don't have it. A step from 0 to 5 passes, while
                    // 5 to 5 fails.
                    Assert.True(values.Zip(values.Skip(1)).All(p => p.Second > p.First || (p.First == 0 && p.Second == 0)), $"{id} {stat}");
                }
                // Level 1 is left out, so the rising rule for upgrade costs starts between levels
                // 2 and 3.
                var upgrades = levels.Skip(1).Select(l => (long)l["upgrade_cost"]!).ToList();
                Assert.True(upgrades.Zip(upgrades.Skip(1)).All(p => p.Second > p.First), id + " upgrade_cost");
                // A gate is optional. Where one is named, the facility must exist and must be able
                // to reach the level asked for, or the upgrade could never open.
                foreach (var level in levels.Where(l => l.ContainsKey("unlock_level_of_property_id")))
                {
                    string facility = (string)level["unlock_level_of_property_id"]!;
                    Assert.True(facilities.TryGetValue(facility, out int count) && (int)level["unlock_property_level"]! <= count, $"{id} gate");
                }
                // Defense kinds must carry limits per headquarters level, and kinds of the other
                // commands must not.
                Assert.Equal(command == eUnitCommandType.Defense, kind.ContainsKey("max_qty_limits"));
            }
        }
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Unit ids and facility ids share one key namespace (saved values, text ids).
        Assert.Empty(ids.Intersect(facilities.Keys));
        Assert.Empty(ids.Intersect(ConfigManager.Read(bundle, "properties")["income_properties"]!.AsArray().Select(p => (string)p!["property_id"]!)));

        var advantages = ConfigManager.Read(bundle, "damage_matrix")["advantage_config"]!.AsArray().Select(a => (string)a!["unit_id"]!);
        // Sorting both sides before comparing demands exactly one entry per unit: a missing, extra
        // or doubled id fails here and in the two attack order checks that follow.
        Assert.Equal(ids.Order(), advantages.Order());
        var logic = ConfigManager.Read(bundle, "battle_logic");
        Assert.Equal(ids.Order(), logic["attack_order"]!.AsArray().Select(n => (string)n!).Order());
        Assert.Equal(ids.Order(), logic["attack_order_priority_v2"]!.AsArray().Select(a => (string)a!["unit_id"]!).Order());
        // Enum.Parse throws on an unknown name, so the parse is the assertion and its result isn't
        // needed.
        Assert.All(logic["attack_order_priority_v2"]!.AsArray(), a => Assert.All(a!["attack_order"]!.AsArray(), t => Enum.Parse<eUnitType>((string)t!)));
        Assert.Equal(Enum.GetNames<eUnitSpeed>().Order(), logic["speed_config"]!.AsArray().Select(s => (string)s!["unit_speed"]!).Order());
        Assert.Equal(Enum.GetNames<ePowerCalculationStat>().Order(),
            ConfigManager.Read(bundle, "power_calc")["power_matrix"]!.AsArray().Select(s => (string)s!["stat_name"]!).Order());
    }

    /// <summary>
    /// Five commands with five kinds make the 25 units expected here. Adding a kind to the content
    /// means changing this number.
    /// </summary>
    [Fact]
    public void The_served_catalogue_loads_into_every_roster_with_its_matchups()
    {
        using var host = Host();
        Assert.True(Load(ServedBundle.Load()), ConfigManager.LastLoadError);
        var roster = MyProfile.Instance.UnitMgrObj!;
        Assert.Equal(25, roster.UnitList.Count);
        Assert.All(roster.UnitList, u => Assert.True(UnitAdvantageList.Instance.AdvantageList.ContainsKey(u.ID), u.ID));
        var rifleman = UnitAdvantageList.Instance.AdvantageList["rifleman"];
        Assert.Equal([eUnitType.Tactical], rifleman.StrongVsList);
        Assert.Equal([eUnitType.ArmoredVehicle], rifleman.WeekVsList);
    }

    /// <summary>
    /// With keepOthers false the entry replaces the whole table, leaving the other kinds without
    /// one; with true it is added to the complete served table, so the catalogue stays covered.
    /// </summary>
    [Theory]
    [InlineData("a kind without an entry", """{ "unit_id": "rifleman", "strong_vs": [], "week_vs": [] }""", false)]
    [InlineData("a name that is no unit type", """{ "unit_id": "rifleman", "strong_vs": [ "infantry" ], "week_vs": [] }""", true)]
    [InlineData("a number for a type", """{ "unit_id": "rifleman", "strong_vs": [ "1" ], "week_vs": [] }""", true)]
    [InlineData("an entry for no kind", """{ "unit_id": "ghost", "strong_vs": [], "week_vs": [] }""", true)]
    public void An_advantage_table_that_breaks_the_catalogue_stops_the_load(string because, string entry, bool keepOthers)
    {
        using var host = Host();
        var units = ConfigManager.Read(ServedBundle.Load(), "damage_matrix");
        var list = units["advantage_config"]!.AsArray();
        if (keepOthers)
            list.Add(JsonNode.Parse(entry));
        else
            units["advantage_config"] = new JsonArray(JsonNode.Parse(entry));
        Assert.False(Load(ServedBundle.With("damage_matrix", units.ToJsonString())), because);
        Assert.Contains("advantage", ConfigManager.LastLoadError);
        // A refused load must leave the table empty, not half filled with the entries read before
        // the bad one.
        Assert.Empty(UnitAdvantageList.Instance.AdvantageList);
    }

    /// <summary>
    /// Changes one name in the first army row and leaves the rest of the bundle as served, so the
    /// refusal can be put down to that name.
    /// </summary>
    [Theory]
    [InlineData("unit_type", "Missile")]
    [InlineData("unit_speed", "Static")]
    public void A_unit_row_with_a_name_that_is_no_member_stops_the_load(string key, string value)
    {
        using var host = Host();
        var army = ConfigManager.Read(ServedBundle.Load(), "ArmyUnits");
        army["army_units"]![0]![key] = value;
        Assert.False(Load(ServedBundle.With("ArmyUnits", army.ToJsonString())));
    }

    /// <summary>
    /// Each handmade node carries its own catalogue with one unit, because the table is checked
    /// against the units delivered with it. After the second load unit a must be gone.
    /// </summary>
    [Fact]
    public void A_second_load_replaces_the_advantage_table()
    {
        using var host = Host();
        var table = UnitAdvantageList.Instance;
        var node = JsonNode.Parse("""{ "advantage_config": [ { "unit_id": "a", "strong_vs": [ "Defense" ], "week_vs": [] } ], "army_units": { "army_units": [ { "unit_id": "a" } ] } }""")!.AsObject();
        table.LoadData(node);
        node = JsonNode.Parse("""{ "advantage_config": [ { "unit_id": "b", "strong_vs": [], "week_vs": [] } ], "army_units": { "army_units": [ { "unit_id": "b" } ] } }""")!.AsObject();
        table.LoadData(node);
        Assert.Equal(["b"], table.AdvantageList.Keys);
        Assert.Empty(table.AdvantageList["b"].StrongVsList);
    }
}

/// <summary>A unit level whose stat is beyond the rules' bound is a content error, refused at load.</summary>
public class UnitStatBoundTests
{
    /// <summary>
    /// Covers a value above the bound, one far above it, and a negative one, each in a different
    /// stat.
    /// </summary>
    [Theory]
    [InlineData("attack_stat", 2e9)]
    [InlineData("defense_stat", 1e30)]
    [InlineData("health_stat", -1)]
    public void A_stat_out_of_bounds_is_refused_at_load(string stat, double value)
    {
        var row = JsonNode.Parse("""
            { "unit_level": 1, "cost_type": "Cash", "upgrade_cost_type": "Cash", "buy_cost": 10, "sell_cost": 5, "upkeep": 1,
              "heal_cost": 1, "upgrade_cost": 0, "loot_capacity": 1, "attack_stat": 10, "defense_stat": 10, "health_stat": 10 }
            """)!.AsObject();
        // The unchanged row has to load first, which shows that the later refusal comes from the
        // altered stat. A clone is read, so this reading can't affect the row used next.
        Assert.NotNull(UnitLevel.Read((JsonObject)row.DeepClone()));
        row[stat] = value;
        // The message has to name the stat, so that a content author can find the bad value.
        Assert.Contains(stat, Assert.Throws<InvalidDataException>(() => UnitLevel.Read(row)).Message);
    }
}
