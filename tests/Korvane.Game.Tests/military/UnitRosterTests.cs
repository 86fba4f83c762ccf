/*
 * Checks how a unit roster loads, counts, fights, repairs, upgrades and reports, using real game
 * classes on a headless host with a recording backend. A test first makes a Fixture, which fills
 * the static config and backend that the roster code reads, then builds a UnitManager through
 * Roster from catalogue JSON and saved rows. Battles go through Fight and then Hit, which share a
 * battle record per unit; UpdateUnits afterwards settles the losses. Results are read from the
 * units themselves and from the events the backend recorded. Saved upgrade starts live in the
 * static ServerPlayerPref, so tests about upgrades load them before building the roster.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.military;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Game.Tests.config;
using Korvane.Game.Tests.Platform;

namespace Korvane.Game.Tests.military;

/// <summary>The roster on a small catalogue of its own, with the served power table (attack 1 x 0.4, defense 1 x 0.3,
/// health 0.1 x 0.3; army 1, missiles 1.3, defenses 0.8).</summary>
public class UnitRosterTests
{
    /// <summary>
    /// Sets up the static state a roster depends on. Dispose ends just the host; the statics keep
    /// their values until the next Fixture overwrites them, so a test must create its own before
    /// calling Roster.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });
        public readonly RecordingBackendClient Backend = new();

        public Fixture()
        {
            PvPSystem.playerData = ServedBundle.PlayerData();
            // A failed config load stops the test here with the loader's own message, instead of
            // surfacing later as wrong power or repair figures.
            Assert.True(ConfigManager.LoadABConfig(ServedBundle.Load(), _ => { }), ConfigManager.LastLoadError);
            GamePlatform.Backend = Backend;
        }

        /// <summary>
        /// Time of the host's clock in ticks. Tests compare it for exact equality with recorded
        /// times, which works because the clock stands still until a test calls Advance.
        /// </summary>
        public long Now => Host.Clock.UtcNow.Ticks;

        /// <summary>
        /// Filters lazily: each enumeration looks at the events recorded up to that moment. Take a
        /// ToList when several reports are to be compared by index.
        /// </summary>
        public IEnumerable<JsonObject> Reports(string code) => Backend.Events.Where(e => e.Code == code).Select(e => e.Attributes);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Costs and loot grow in proportion to the level (level 2 sells for 80 and carries 100), while
    /// upkeep stays at 10 unless given. Tests that work out loot or upkeep by hand rely on these
    /// figures.
    /// </summary>
    private static JsonObject Level(int level, float attack, float defense, float health, long upkeep = 10) => new()
    {
        ["unit_level"] = level, ["cost_type"] = "Cash", ["upgrade_cost_type"] = "Cash", ["buy_cost"] = 100 * level, ["sell_cost"] = 40 * level,
        ["upkeep"] = upkeep, ["heal_cost"] = 10, ["upgrade_cost"] = 5000 * level, ["loot_capacity"] = 50 * level,
        ["attack_stat"] = attack, ["defense_stat"] = defense, ["health_stat"] = health,
    };

    /// <summary>
    /// The levels are listed from 1 upward, and the last one is the kind's maximum. With
    /// unlock_level fixed at 1, asking for unlocks on level 2 must find nothing.
    /// </summary>
    private static JsonObject Kind(string id, string type, int size, params JsonObject[] levels) => new()
    {
        ["unit_id"] = id, ["unit_type"] = type, ["unit_speed"] = "Normal", ["unit_image_name"] = id, ["unlock_level"] = 1,
        ["unit_size"] = size, ["deploy_max_limit"] = 10, ["upgrades"] = new JsonArray(levels),
    };

    /// <summary>
    /// Repeats the section's key inside the section, so army_units holds an object whose own
    /// army_units is the array. Builds new nodes on each call, as a JsonNode can have one parent at
    /// most.
    /// </summary>
    private static JsonObject List(string key, params JsonObject[] kinds) => new() { [key] = new JsonArray(kinds) };

    /// <summary>Army "weak" (power 6, size 3), "strong" (power 20, size 2, two levels); missile "rocket" (health 100);
    /// defense "wall" (health 100, two levels); no navy.</summary>
    private static JsonObject Catalogue() => new()
    {
        ["damage_matrix"] = new JsonArray(new JsonObject { ["from_perc"] = 0, ["to_perc"] = 100, ["injured_perc"] = 10, ["die_perc"] = 1 }),
        ["advantage_config"] = new JsonArray(),
        ["army_units"] = List("army_units",
            Kind("weak", "Infantry", 3, Level(1, 10, 10, 100)),
            Kind("strong", "ArmoredVehicle", 2, Level(1, 40, 40, 200, 10), Level(2, 50, 50, 260, 15))),
        ["missiles_units"] = List("missiles_units", Kind("rocket", "Artillary", 2, Level(1, 30, 0, 100))),
        ["defense_units"] = List("defense_units", Kind("wall", "Defense", 0, Level(1, 0, 20, 100), Level(2, 0, 30, 150))),
    };

    /// <summary>
    /// Builds a roster the way a profile load does: rows are parsed, keyed by unit id and merged
    /// into a fresh catalogue. Two rows with the same id throw in ToDictionary; kinds without a row
    /// are still listed, with nothing owned. The "owner" id comes back as playerID in the reports.
    /// </summary>
    private static UnitManager Roster(eProfileObjectType type, params string[] savedRows)
    {
        var saved = savedRows.Select(r => new UnitData(JsonNode.Parse(r)!.AsObject())).ToDictionary(d => d.UnitID);
        var roster = new UnitManager(type, "owner");
        roster.LoadData(Catalogue(), saved);
        return roster;
    }

    /// <summary>
    /// Battle record of each unit that Fight has sent in, kept so that Hit can damage that same
    /// record. It is static and keyed by the unit object, so rosters of different tests use
    /// separate entries.
    /// </summary>
    private static readonly Dictionary<UnitInfo, Korvane.Rules.Battle.BattleUnitInfo> s_fighting = [];

    /// <summary>
    /// Sends a number of units into battle. SelectedQty has to be set before the battle record is
    /// built from the unit. Handing the still unharmed result back at once marks the kind as having
    /// fought, even if no Hit follows.
    /// </summary>
    private static void Fight(UnitInfo unit, int selected)
    {
        unit.SelectedQty = selected;
        s_fighting[unit] = Korvane.Rules.Battle.BattleUnitInfo.For(unit.BattleKind(), unit.ObjectType == eProfileObjectType.PlayerProfile);
        unit.TakeBattleResult(s_fighting[unit]);
    }

    /// <summary>A hit of the battle rules on a kind that fights, handed back to the kind.</summary>
    private static void Hit(UnitInfo unit, float damage)
    {
        // Throws KeyNotFoundException if Fight was not called for this unit first.
        var fighting = s_fighting[unit];
        fighting.ReduceHealth(damage);
        unit.TakeBattleResult(fighting);
    }

    [Fact]
    public void A_catalogue_without_navy_loads_in_roster_order_with_power_and_saved_rows()
    {
        using var f = new Fixture();
        // The "ghost" row names no kind of the catalogue and must be dropped without disturbing
        // the others.
        var roster = Roster(eProfileObjectType.OpponentProfile, """{ "unitId": "strong", "ownedQty": 3, "injuredQty": 1 }""", """{ "unitId": "ghost", "ownedQty": 9 }""");
        Assert.Equal(["weak", "strong", "rocket", "wall"], roster.UnitList.Select(u => u.ID));
        Assert.Equal([0, 1, 2, 3], roster.UnitList.Select(u => u.IndexOfList));
        Assert.DoesNotContain(roster.UnitList, u => u.UnitCommandType == eUnitCommandType.Navy);
        var strong = roster.AllUnitList["strong"];
        // (16 + 12) x 0.5 + 200 x 0.1 x 0.3 = 20; an opponent's whole roster is selected.
        Assert.Equal((20L, 3, 1, 3), (strong.CurrentPower, strong.OwnedQty, strong.InjuredQty, strong.SelectedQty));
        // Attack 30 only: no halving, 12 + 3 = 15, x 1.3 = 19.5, cut to 19. Defense 20 only: (6 + 3) x 0.8 = 7.2 -> 7.
        Assert.Equal((19L, 7L), (roster.AllUnitList["rocket"].CurrentPower, roster.AllUnitList["wall"].CurrentPower));
        // 3 healthy "strong" x 20 = 60. The injured one is held outside OwnedQty and adds no
        // power, and kinds with nothing owned add nothing.
        Assert.Equal(60L, roster.GetTotalPower());
        Assert.Empty(roster.GetUnlockUnitsOnThisLevel(2));
        Assert.Equal(4, roster.GetUnlockUnitsOnThisLevel(1).Count);
    }

    [Fact]
    public void Totals_count_what_each_one_names()
    {
        using var f = new Fixture();
        var roster = Roster(eProfileObjectType.OpponentProfile,
            """{ "unitId": "weak", "ownedQty": 4, "injuredQty": 2 }""", """{ "unitId": "rocket", "ownedQty": 5 }""", """{ "unitId": "wall", "ownedQty": 3 }""");
        // Without a type the count takes in the army: the 4 healthy "weak", not the 5 rockets, the
        // 3 walls or the 2 injured.
        Assert.Equal(4, roster.GetTotalUnits());
        Assert.Equal(5, roster.GetTotalUnits(eUnitCommandType.Missiles));
        // The size total, unlike the count, includes injured units and missiles: (4 + 2) x 3 + 5 x
        // 2 = 28. Walls have size 0.
        Assert.Equal(6 * 3 + 5 * 2, roster.GetTotalUnitsSize());
        // Asking for one type leaves the injured out: 4 x 3 = 12, not 18.
        Assert.Equal(4 * 3, roster.GetTotalUnitsSize(eUnitCommandType.Army));
        Assert.Equal(2 * 3, roster.GetTotalInjuredUnitsSize());

        var rocket = roster.AllUnitList["rocket"];
        Fight(rocket, 5);
        // 500 damage equals the health of all 5 rockets (5 x 100), so the whole kind is lost.
        Hit(rocket, 500);
        Assert.Equal(5, rocket.KillQty);
        // Lost missiles show in the kind's own KillQty but stay out of the roster's killed total.
        Assert.Equal(0, roster.GetTotalKilledUnits());
        // Loot: 50 for each selected unit that is not killed (weak 4, wall 3; the missiles all lost).
        Assert.Equal(50 * 4 + 50 * 3, roster.GetTotalLootCapacity());
    }

    [Fact]
    public void The_unit_text_lists_the_kinds_that_fought_in_roster_order()
    {
        using var f = new Fixture();
        // The wall's repair began at tick 1, so it is long finished on loading; that is why the
        // text below shows health 100 and not the saved 80.
        var roster = Roster(eProfileObjectType.PlayerProfile, """{ "unitId": "strong", "ownedQty": 3 }""", """{ "unitId": "wall", "ownedQty": 2, "health": 80, "damageTimeTicks": 1 }""");
        Assert.Equal("""{"units":[]}""", roster.GetJSON());
        // The wall fights first on purpose: the text must follow roster order, not the order of
        // fighting.
        Fight(roster.AllUnitList["wall"], 2);
        Fight(roster.AllUnitList["strong"], 3);
        // 150.5 of 3 x 200 health is about 25 % lost; 3 x 0.25 = 0.75 rounds to 1 injured. The
        // text still says ownedQty 3 and health 200, because losses are not settled yet and army
        // damage is counted in units, not in health per unit.
        Hit(roster.AllUnitList["strong"], 150.5f);
        Assert.Equal("""{"units":[{"unitId":"strong","ownedQty":3,"level":1,"injuredQty":1,"killedQty":0,"usedInBattle":0,"health":200,"prevHealth":200},"""
            + """{"unitId":"wall","ownedQty":2,"level":1,"injuredQty":0,"killedQty":0,"usedInBattle":0,"health":100,"prevHealth":100}]}""", roster.GetJSON());
        roster.ResetUnitsAttributes();
        Assert.Equal("""{"units":[]}""", roster.GetJSON());
    }

    /// <summary>
    /// Ten "weak" have 1000 health. The loss is first brought to a whole percent and then applied
    /// to the count: 445 is 44.5 %, taken as 44, and 10 x 0.44 = 4.4 gives 4. The last row exceeds
    /// the total and must stop at 100 %. KillQty stays 0, since army deaths are decided separately
    /// by ProcessUnitDie.
    /// </summary>
    [Theory]
    [InlineData(445f, 44, 4)]   // 55.5 % kept: 4.4 injured
    [InlineData(250f, 25, 2)]   // 2.5 goes to the even 2
    [InlineData(350f, 35, 4)]   // 3.5 goes to the even 4
    [InlineData(5000f, 100, 10)]
    public void Army_losses_become_injured_rounded_half_to_even(float damage, int injuredPerc, int injured)
    {
        using var f = new Fixture();
        var weak = Roster(eProfileObjectType.OpponentProfile, """{ "unitId": "weak", "ownedQty": 10 }""").AllUnitList["weak"];
        Fight(weak, 10);
        Hit(weak, damage);
        Assert.Equal((injuredPerc, injured, 0), (weak.InjuredPerc, weak.CurrentInjuredQty, weak.KillQty));
        Assert.True(weak.CurrentTotalHealth >= 0);
    }

    [Fact]
    public void Missiles_lose_whole_units_and_defenses_lose_health_and_start_repairing_at_the_settlement()
    {
        using var f = new Fixture();
        var roster = Roster(eProfileObjectType.OpponentProfile, """{ "unitId": "rocket", "ownedQty": 5 }""", """{ "unitId": "wall", "ownedQty": 2 }""");
        var rocket = roster.AllUnitList["rocket"];
        Fight(rocket, 5);
        Hit(rocket, 270);
        // 270 / 100 is 2.7, cut to 2: the remaining 70 damage does not destroy a third rocket.
        Assert.Equal(2, rocket.KillQty);

        var wall = roster.AllUnitList["wall"];
        Fight(wall, 2);
        Hit(wall, 120);
        // The damage is spread over the kind: (2 x 100 - 120) / 2 = 40 health for each wall, with
        // no wall injured or killed.
        Assert.Equal((40f, 0, 0), (wall.CurrentHealth, wall.CurrentInjuredQty, wall.KillQty));

        // Settlement takes the 2 lost rockets off OwnedQty and stamps the damaged wall with the
        // current time, from which its repair runs. Just the two kinds that changed are reported,
        // in roster order.
        roster.UpdateUnits();
        Assert.Equal(f.Now, wall.DamageTimeTicks);
        Assert.Equal(3, rocket.OwnedQty);
        var reports = f.Reports("UpdateUnit").ToList();
        Assert.Equal(["rocket", "wall"], reports.Select(r => (string)r["unitId"]!));
        Assert.Equal((40, f.Now, "owner"), ((int)reports[1]["health"]!, (long)reports[1]["damageTimeTicks"]!, (string)reports[1]["playerID"]!));
    }

    [Fact]
    public void Overflow_deaths_take_the_weakest_injured_first_and_a_rest_below_one_unit_kills_nobody()
    {
        using var f = new Fixture();
        var roster = Roster(eProfileObjectType.OpponentProfile, """{ "unitId": "weak", "ownedQty": 2 }""", """{ "unitId": "strong", "ownedQty": 5 }""");
        var weak = roster.AllUnitList["weak"];
        var strong = roster.AllUnitList["strong"];
        Fight(weak, 2);
        Fight(strong, 5);
        Hit(weak, 10000);
        Hit(strong, 10000);
        // The 7 is measured in unit size, not in heads. Two "weak" use 2 x 3 = 6; the 1 left over
        // is less than the size 2 of a "strong", so none of those dies.
        roster.ProcessUnitDie(7);
        Assert.Equal((2, 0), (weak.KillQty, weak.CurrentInjuredQty));
        Assert.Equal((0, 5), (strong.KillQty, strong.CurrentInjuredQty));

        // Settling moves the selected units out of OwnedQty: the dead vanish, while the 5
        // surviving injured go over to InjuredQty.
        roster.UpdateUnits();
        Assert.Equal((0, 0), (weak.OwnedQty, weak.InjuredQty));
        Assert.Equal((0, 5), (strong.OwnedQty, strong.InjuredQty));
    }

    /// <summary>
    /// Having fought is not enough for a report; settling must find a change in the kind.
    /// </summary>
    [Fact]
    public void A_kind_that_fought_without_losses_reports_nothing()
    {
        using var f = new Fixture();
        var roster = Roster(eProfileObjectType.OpponentProfile, """{ "unitId": "weak", "ownedQty": 3 }""");
        Fight(roster.AllUnitList["weak"], 3);
        roster.UpdateUnits();
        Assert.Empty(f.Reports("UpdateUnit"));
    }

    [Fact]
    public void Repair_runs_at_one_rate_for_the_whole_kind_and_completes_once_reported()
    {
        using var f = new Fixture();
        // Backdates the damage by 30 seconds, so the 60 second repair is half done when the roster
        // loads.
        long start = f.Now - 30 * TimeSpan.TicksPerSecond;
        var wall = Roster(eProfileObjectType.PlayerProfile, $$"""{ "unitId": "wall", "ownedQty": 3, "health": 0, "damageTimeTicks": {{start}} }""").AllUnitList["wall"];
        // 300 health over 60 seconds shared by 3 units: 100 / 60 a second each.
        Assert.Equal(60, wall.RepairMaxTime);
        Assert.Equal(30, wall.RepairRemainingTime);
        Assert.Equal(50f, wall.CurrentHealth, 3);
        // Resuming a saved repair is worked out locally and sends nothing.
        Assert.Empty(f.Reports("UpdateUnit"));

        // Shortens the repair by 10 seconds, from 30 left to 20, and reports the new state once.
        wall.DefenseRepair(10);
        Assert.Equal(20, wall.RepairRemainingTime);
        Assert.Single(f.Reports("UpdateUnit"));

        // 25 seconds is more than the 20 left, so the repair ends, and DamageTimeTicks 0 then
        // means that none is running.
        f.Host.Clock.Advance(TimeSpan.FromSeconds(25));
        Assert.Equal(0, wall.RepairRemainingTime);
        Assert.Equal((100f, 0L), (wall.CurrentHealth, wall.DamageTimeTicks));
        var done = f.Reports("UpdateUnit").Last();
        Assert.Equal((100, 0L), ((int)done["health"]!, (long)done["damageTimeTicks"]!));
    }

    /// <summary>
    /// In both rows no health is missing: the first kind has no units, and the second has no saved
    /// health, which counts as full. A repair rate derived from that would divide by zero, so the
    /// saved start time must be cleared and full health kept.
    /// </summary>
    [Theory]
    [InlineData("""{ "unitId": "wall", "ownedQty": 0, "health": 40, "damageTimeTicks": 5 }""")]   // nothing owned
    [InlineData("""{ "unitId": "wall", "ownedQty": 2, "damageTimeTicks": 5 }""")]                 // baseline already full
    public void A_repair_with_nothing_to_repair_ends_whole_instead_of_dividing_by_zero(string row)
    {
        using var f = new Fixture();
        var wall = Roster(eProfileObjectType.PlayerProfile, row).AllUnitList["wall"];
        Assert.Equal((100f, 0L), (wall.CurrentHealth, wall.DamageTimeTicks));
        Assert.Equal(0, wall.RepairRemainingTime);
        // Full-health power of a wall, 7.2 cut to 7, although the first row was saved with health
        // 40.
        Assert.Equal(7, wall.CalcPower());
    }

    [Fact]
    public void New_defenses_arrive_whole_and_selling_them_all_ends_the_repair()
    {
        using var f = new Fixture();
        var wall = Roster(eProfileObjectType.PlayerProfile, $$"""{ "unitId": "wall", "ownedQty": 2, "health": 50, "damageTimeTicks": {{f.Now}} }""").AllUnitList["wall"];
        Assert.Equal(4, wall.AddOwned(2));
        // Average of old and new walls: (2 x 50 + 2 x 100) / 4 = 75. DamageHealth, the baseline
        // from which the repair counts, has to move along with it.
        Assert.Equal((75f, 75f), (wall.CurrentHealth, wall.DamageHealth));
        // Selling more than is owned is refused as a whole: the count stays at 4 and no report
        // goes out, which is why two reports, 75 and 100, are expected at the end.
        Assert.Equal(4, wall.SubtrackOwned(5));
        Assert.Equal(0, wall.SubtrackOwned(4));
        Assert.Equal((0L, 100f), (wall.DamageTimeTicks, wall.DamageHealth));
        Assert.Equal([75, 100], f.Reports("UpdateUnit").Select(r => (int)r["health"]!));
    }

    [Fact]
    public void Upkeep_reserves_the_injured_and_the_dearer_level_of_a_running_upgrade()
    {
        using var f = new Fixture();
        // A saved upgrade start is a tick count held as text, under the prefix plus the unit id.
        // Starting now leaves the upgrade running when the roster loads.
        ServerPlayerPref.LoadLocal(new JsonObject { ["UpgradeStartedTimeTickOfstrong"] = f.Now.ToString() });
        var roster = Roster(eProfileObjectType.PlayerProfile, """{ "unitId": "strong", "ownedQty": 4, "injuredQty": 1 }""");
        // 5 units x 10 = 50, plus 5 x (15 - 10) = 25 for the level being upgraded to. Reserved is
        // the 1 injured x 10 plus that 25; actual is the 4 healthy x 10, so total = reserved +
        // actual.
        Assert.Equal((50 + 25L, 10 + 25L, 40L), (roster.TotalUpkeep, roster.ReservedUpkeep, roster.ActualUpkeep));
        // A player's roster also copies its three upkeep figures into the profile's stats.
        var stats = MyProfile.Instance.StatsObj!;
        Assert.Equal((75L, 35L, 40L), (stats.TotolUpkeep, stats.ReservedUpkeep, stats.ActualUpkeep));
    }

    /// <summary>
    /// Level 2 is the last of "strong", so there is no next level to take a duration or upkeep
    /// from. The stale start must be ignored throughout: upkeep stays 4 x 15 = 60, no time remains,
    /// skipping returns false and no event is sent.
    /// </summary>
    [Fact]
    public void A_saved_upgrade_start_on_the_last_level_neither_crashes_nor_counts_as_an_upgrade()
    {
        using var f = new Fixture();
        ServerPlayerPref.LoadLocal(new JsonObject { ["UpgradeStartedTimeTickOfstrong"] = (f.Now - TimeSpan.TicksPerHour).ToString() });
        var roster = Roster(eProfileObjectType.PlayerProfile, """{ "unitId": "strong", "ownedQty": 4, "level": 2 }""");
        var strong = roster.AllUnitList["strong"];
        Assert.True(strong.IsMaxLevel);
        Assert.Equal(4 * 15L, roster.TotalUpkeep);
        Assert.Equal(0, strong.TimeRemainingToCompleteUpgrade);
        Assert.Null(roster.AnyUnitUpgrading);
        Assert.Null(roster.CheckUpgradeCompleted());
        Assert.Equal((2, false), (strong.CurrentLevel, strong.IsUpgradeInProgress));
        Assert.False(strong.SkipTime(10));
        Assert.Empty(f.Backend.Events);
    }

    [Fact]
    public void Due_upgrades_are_applied_one_per_tick_in_roster_order()
    {
        using var f = new Fixture();
        long longAgo = f.Now - TimeSpan.TicksPerDay;
        // The wall is saved first to show that roster order decides, not the order of the saved
        // values. A day is longer than either upgrade takes, so both are due.
        ServerPlayerPref.LoadLocal(new JsonObject { ["UpgradeStartedTimeTickOfwall"] = longAgo.ToString(), ["UpgradeStartedTimeTickOfstrong"] = longAgo.ToString() });
        var roster = Roster(eProfileObjectType.PlayerProfile, """{ "unitId": "strong", "ownedQty": 1 }""", """{ "unitId": "wall", "ownedQty": 1 }""");
        // A due upgrade does not count as running.
        Assert.Null(roster.AnyUnitUpgrading);
        Assert.Null(roster.AnyDefenseUpgrading);
        // Each call applies at most one due upgrade and returns its unit, or null when none is
        // left; a caller has to keep calling to work through several.
        Assert.Equal("strong", roster.CheckUpgradeCompleted()?.ID);
        Assert.Equal("wall", roster.CheckUpgradeCompleted()?.ID);
        Assert.Null(roster.CheckUpgradeCompleted());
        var wall = roster.AllUnitList["wall"];
        // The wall comes out of the upgrade with the full health of level 2, 150 and not 100.
        Assert.Equal((2, 150f), (wall.CurrentLevel, wall.CurrentHealth));
        Assert.Equal(2, f.Reports("UpdateUnit").Count());
        Assert.Empty(f.Reports("UpdateUnitUpgradeTimeV2"));
    }

    [Fact]
    public void Starting_and_skipping_report_the_timer_and_the_client_never_writes_the_saved_start()
    {
        using var f = new Fixture();
        // Loads empty preferences, so that a start saved by an earlier test cannot make the unit
        // look as if it were upgrading already.
        ServerPlayerPref.LoadLocal(new JsonObject());
        var strong = Roster(eProfileObjectType.PlayerProfile, """{ "unitId": "strong", "ownedQty": 1 }""").AllUnitList["strong"];
        strong.StartUpgrade();
        long duration = strong.NextLevelObj.UpgradeTime;
        Assert.Equal(duration, strong.TimeRemainingToCompleteUpgrade);
        // Skipping more than the time left is allowed and finishes the upgrade; the second timer
        // report then carries zero for both duration and start.
        Assert.True(strong.SkipTime(duration + 100));
        var timers = f.Reports("UpdateUnitUpgradeTimeV2").ToList();
        Assert.Equal((duration, f.Now.ToString()), ((long)timers[0]["upgradeTime"]!, (string)timers[0]["upgradeTicks"]!));
        Assert.Equal((0L, "0"), ((long)timers[1]["upgradeTime"]!, (string)timers[1]["upgradeTicks"]!));
        // The start travels to the backend in the timer event. The client must neither queue the
        // saved key for sending nor set it locally.
        Assert.DoesNotContain(ServerPlayerPref.PendingData, v => v.Key.StartsWith("UpgradeStartedTimeTickOf", StringComparison.Ordinal));
        Assert.False(ServerPlayerPref.HasKey("UpgradeStartedTimeTickOfstrong"));
    }

    [Fact]
    public void The_bonus_rebuild_starts_from_zero_and_gives_missiles_no_drill_bonus()
    {
        using var f = new Fixture();
        var roster = Roster(eProfileObjectType.OpponentProfile, """{ "unitId": "weak", "ownedQty": 1 }""");
        var drills = new MilitaryDrillsManager(JsonRead.RequiredObject(ConfigManager.propertiesData, "MilitaryDrillConfig"),
            new Dictionary<string, MilitaryDrillData>
            {
                ["army"] = new(JsonNode.Parse("""{ "militaryDrillType": "army", "currentEngagementPercentage": 50, "currentInfluencePercentage": 10 }""")!.AsObject()),
                ["defense"] = new(JsonNode.Parse("""{ "militaryDrillType": "defense", "currentEngagementPercentage": 50, "currentInfluencePercentage": 20 }""")!.AsObject()),
            });
        // Runs twice because bonuses must be rebuilt, not added up: a second pass on top of the
        // first would give "weak" 30 % attack instead of 5 + 10 = 15 %.
        for (int i = 0; i < 2; i++)
            roster.SetupInfluencingPercetage(null, null, 5, 6, 7, drills, null);
        var weak = roster.AllUnitList["weak"];
        var rocket = roster.AllUnitList["rocket"];
        var wall = roster.AllUnitList["wall"];
        // Each kind gets the base 5, 6, 7 plus the influence of its own drill: 10 for the army, 20
        // for defenses, nothing for missiles. The engagement percentage does not enter the sum.
        Assert.Equal((15f, 16f, 17f), (weak.AttackBonusPercentage, weak.DefenseBonusPercentage, weak.HealthBonusPercentage));
        Assert.Equal((5f, 6f, 7f), (rocket.AttackBonusPercentage, rocket.DefenseBonusPercentage, rocket.HealthBonusPercentage));
        Assert.Equal((25f, 26f, 27f), (wall.AttackBonusPercentage, wall.DefenseBonusPercentage, wall.HealthBonusPercentage));
        // weak: (11.5 x 0.4 + 11.6 x 0.3) x 0.5 + 117 x 0.1 x 0.3 = 4.04 + 3.51 = 7.55 -> 7
        Assert.Equal(7, weak.CurrentPower);

        // Missing sources count as no bonus, and the power is recalculated down to the plain 6.
        roster.SetupInfluencingPercetage(null, null, 0, 0, 0, null, null);
        Assert.Equal((0f, 6L), (weak.AttackBonusPercentage, weak.CurrentPower));
    }

    [Fact]
    public void A_battle_log_side_reads_back_the_unit_text_with_that_battle_s_losses()
    {
        using var f = new Fixture();
        var fought = Roster(eProfileObjectType.OpponentProfile, """{ "unitId": "weak", "ownedQty": 10 }""", """{ "unitId": "wall", "ownedQty": 1 }""");
        Fight(fought.AllUnitList["weak"], 10);
        Hit(fought.AllUnitList["weak"], 445);
        fought.AllUnitList["weak"].UsedInBattle = 3;
        Fight(fought.AllUnitList["wall"], 1);
        Hit(fought.AllUnitList["wall"], 60.5f);
        // The text is taken before any settlement, so it holds the count that went into battle
        // along with the losses; each row then serves as a saved row for the log roster.
        var rows = JsonNode.Parse(fought.GetJSON())!["units"]!.AsArray().Select(r => r!.ToJsonString()).ToArray();

        var side = Roster(eProfileObjectType.BattleLogProfile, rows);
        var weak = side.AllUnitList["weak"];
        // For a battle log, the saved injuredQty is read as this battle's loss (CurrentInjuredQty)
        // and the full owned count is selected: 10 sent, 4 injured.
        Assert.Equal((10, 10, 4, 0, 3, 100f), (weak.OwnedQty, weak.SelectedQty, weak.CurrentInjuredQty, weak.KillQty, weak.UsedInBattle, weak.PreviousHealth));
        var wall = side.AllUnitList["wall"];
        // 39.5 health is saved as a whole number.
        Assert.Equal((39f, 100f, 0L), (wall.CurrentHealth, wall.PreviousHealth, wall.DamageTimeTicks));
        Assert.Empty(f.Reports("UpdateUnit"));
    }
}
