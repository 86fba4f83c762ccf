/*
 * Runs unit upgrades, the opponent search and the profile update after an attack through a real
 * client and the embedded server, both held by one GameHost. A test boots to the home screen,
 * edits the player the server stores through Server.Inspect, then relaunches or sends a request so
 * that the client meets the change. Client writes go through a durable queue, so Drain has to come
 * between a client action and a check of the server's data. MyProfile.Instance is shared static
 * state, and its units are looked up again after a relaunch.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.military;

/// <summary>The whole game over the embedded server: start-up, the global tick and a restart.</summary>
public class UnitUpgradeFlowTests
{
    /// <summary>
    /// Both conditions are needed: the active scene's name alone does not tell that the home screen
    /// is up.
    /// </summary>
    private static bool InGame(GameHost game) =>
        game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene && GameApp.DescribeCurrentScreen() == "HomeScreenManager";

    private static void Boot(GameHost game)
    {
        game.Load(GameApp.BootstrapScene);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached");
    }

    /// <summary>A relaunch: a new client on the same data folder; the start-up runs again.</summary>
    private static void Relaunch(GameHost game)
    {
        game.RestartClient();
        game.Load(GameApp.SplashScene);
        // The splash scene is awaited first, because a game scene still active from before the
        // restart would satisfy the next wait at once.
        Assert.True(game.Host.RunUntilReal(() => game.Host.Runtime.Scenes.activeSceneName == GameApp.SplashScene));
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached again");
    }

    /// <summary>
    /// Waits until no durable write is pending, then runs on for 0.1 with a condition that is never
    /// true. That second wait can only time out, so its result is not asserted.
    /// </summary>
    private static void Drain(GameHost game)
    {
        Assert.True(game.Host.RunUntilReal(() => game.Client.PendingDurableCount == 0), "durable queue not drained");
        game.Host.RunUntilReal(() => false, 0.1);
    }

    [Fact]
    public void An_upgrade_completes_on_the_tick_and_a_restart_loads_the_level_the_server_raised()
    {
        using var game = new GameHost();
        Boot(game);
        string me = MyProfile.Instance.PlayerId!;
        game.Server.Inspect(s =>
        {
            var profile = s.GetProfile(me);
            // The quantities feed the upkeep sums below: 4 fit and 1 injured rifleman, and 2
            // bunkers.
            profile["units"] = new JsonArray(
                new JsonObject { ["unitId"] = "rifleman", ["ownedQty"] = 4, ["injuredQty"] = 1 },
                new JsonObject { ["unitId"] = "bunker", ["ownedQty"] = 2, ["health"] = 500, ["damageTimeTicks"] = 0 });
            // The barracks the upgrade's gate asks for, and its price, which the server takes (the test starts it directly).
            profile["base"] = JsonNode.Parse("""{ "facilityPropeties": [ { "propertyId": "barrack", "currentLevel": 1 } ] }""");
            s.SetProfile(me, profile);
            return s.TryAddCash(me, 15_000);
        });
        // The client loaded its roster during Boot, before these rows were stored, so it has to
        // start again to read them.
        Relaunch(game);

        var units = MyProfile.Instance.UnitMgrObj!;
        var rifleman = units.AllUnitList["rifleman"];
        var bunker = units.AllUnitList["bunker"];
        Assert.Equal((4, 1, 1), (rifleman.OwnedQty, rifleman.InjuredQty, rifleman.CurrentLevel));
        // A saved health below full without a repair start is whole at once.
        Assert.Equal(bunker.CurrentLevelObj.HealthStat, bunker.CurrentHealth);
        Assert.True(MyProfile.Instance.Power > 0);
        // Injured units cost upkeep too: (4 + 1) riflemen at 5 plus 2 bunkers at 10 make 45.
        Assert.Equal(5 * 5 + 2 * 10, MyProfile.Instance.StatsObj!.TotolUpkeep);

        rifleman.StartUpgrade();
        // The duration and the upkeep rise are read while the rifleman is still level 1, since
        // NextLevelObj is relative to the current level.
        long duration = rifleman.NextLevelObj.UpgradeTime;
        long upkeepRise = (rifleman.NextLevelObj.Upkeep - rifleman.CurrentLevelObj.Upkeep) * 5;
        units.UpdateUpkeep();
        Assert.Equal(5 * 5 + 2 * 10 + upkeepRise, MyProfile.Instance.StatsObj.TotolUpkeep);
        // The total splits in two. Reserved holds the injured rifleman's 5 and the rise for the
        // upgrade; actual holds the 4 fit riflemen and 2 bunkers, 40. Together they give the 45
        // plus the rise asserted above.
        Assert.Equal(5 + upkeepRise, MyProfile.Instance.StatsObj.ReservedUpkeep);
        Assert.Equal(4 * 5 + 2 * 10, MyProfile.Instance.StatsObj.ActualUpkeep);
        Drain(game);
        string key = string.Format(UnitInfo.UpgradeStartedKeyFormat, "rifleman");
        Assert.Equal(rifleman.UpgradeStartedTimeTicks.ToString(), (string?)game.Server.Inspect(s => s.GetScriptData(me))[key]);

        // The extra half second carries the clock past the end of the upgrade, so that a tick
        // finds it finished.
        game.Host.Advance(duration + 0.5);
        Assert.Equal(2, rifleman.CurrentLevel);
        Assert.False(rifleman.IsUpgradeInProgress);
        // The list counts from zero, so index 1 is level 2: the finished unit has the full health
        // of its new level.
        Assert.Equal(rifleman.UpgradeInfoList[1].HealthStat, rifleman.CurrentHealth);
        Drain(game);

        Relaunch(game);
        var after = MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"];
        Assert.Equal((2, false, 4), (after.CurrentLevel, after.IsUpgradeInProgress, after.OwnedQty));
        // The start key must be gone after the restart, or the finished upgrade would still have a
        // saved start time.
        Assert.False(ServerPlayerPref.HasKey(key));
        // Single also fails on a missing or a repeated rifleman row, so this proves that one row
        // holds the level.
        Assert.Equal(2, (int)game.Server.Inspect(s => s.GetProfile(me))["units"]!.AsArray().Single(r => (string)r!["unitId"]! == "rifleman")!["level"]!);
    }

    [Fact]
    public void Finishing_an_upgrade_early_reports_zero_and_the_server_raises_the_level_at_once()
    {
        using var game = new GameHost();
        Boot(game);
        var rifleman = MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"];
        string player = MyProfile.Instance.PlayerId!;
        // The barracks the upgrade's gate asks for, and its price, which the server takes (the test starts it directly).
        game.Server.Inspect(s =>
        {
            s.SetProfile(player, JsonNode.Parse("""{ "base": { "facilityPropeties": [ { "propertyId": "barrack", "currentLevel": 1 } ] } }""")!.AsObject());
            return s.TryAddCash(player, 15_000);
        });
        rifleman.StartUpgrade();
        // SkipTime returns true only when the skipped time ends the upgrade. Skipping 1 leaves
        // time over; skipping all that remains completes it without moving the clock.
        Assert.False(rifleman.SkipTime(1));
        Assert.True(rifleman.TimeRemainingToCompleteUpgrade > 0);
        Assert.True(rifleman.SkipTime(rifleman.TimeRemainingToCompleteUpgrade));
        // A start time of 0 means that no upgrade is running.
        Assert.Equal((2, 0L), (rifleman.CurrentLevel, rifleman.UpgradeStartedTimeTicks));
        Drain(game);
        string me = MyProfile.Instance.PlayerId!;
        Assert.Equal(2, (int)game.Server.Inspect(s => s.GetProfile(me))["units"]!.AsArray().Single(r => (string)r!["unitId"]! == "rifleman")!["level"]!);
        Assert.False(game.Server.Inspect(s => s.GetScriptData(me)).ContainsKey(string.Format(UnitInfo.UpgradeStartedKeyFormat, "rifleman")));
    }

    [Fact]
    public void Opponents_are_found_by_trophies_and_fetched_with_their_rosters_and_phases()
    {
        using var game = new GameHost();
        Boot(game);
        var me = MyProfile.Instance;
        // The search is from the trophies the server holds.
        game.Server.Inspect(s =>
        {
            // Set to the same 1500 that the client passes below, so both sides search around one
            // number.
            var profile = s.GetProfile(me.PlayerId!);
            profile["trophies"] = 1500;
            s.SetProfile(me.PlayerId!, profile);
            return 0;
        });
        OrderedDictionary<string, OpponentProfile>? found = null;
        long refresh = -1;
        PvPSystem.FindOpponents(me.PlayerLevel, 1500, false, (map, ticks) => { found = map; refresh = ticks; });
        Assert.True(game.Host.RunUntilReal(() => found != null));
        Assert.NotEmpty(found!);
        // The second callback value is a moment in UTC ticks, which must lie ahead of the game's
        // clock; the test later moves the clock exactly to it.
        Assert.True(refresh > game.Host.Clock.UtcNow.Ticks);
        foreach (var opponent in found!.Values)
        {
            Assert.NotNull(opponent.UnitMgrObj);
            Assert.True(opponent.Power > 0, opponent.PlayerId);
            // A found opponent's units come fully selected, ready to defend with all they own.
            Assert.All(opponent.UnitMgrObj!.UnitList, u => Assert.Equal(u.OwnedQty, u.SelectedQty));
            Assert.Equal(opponent.IsBot ? 1 : 3, opponent.MaxAttackPhase);
            Assert.Equal(1, opponent.CurrentPhase);
        }

        // The free refresh, once the list's time has come (an earlier one is paid).
        game.Host.Clock.Advance(TimeSpan.FromTicks(refresh - game.Host.Clock.UtcNow.Ticks));
        // Cleared so that the next wait ends on the second answer and not on the list already
        // held.
        found = null;
        PvPSystem.FindOpponents(me.PlayerLevel, 1500, true, (map, ticks) => found = map);
        Assert.True(game.Host.RunUntilReal(() => found != null));
        Assert.Equal(10, found!.Count);
        var gaps = found.Values.Select(o => Math.Abs(o.Trophies - 1500)).ToList();
        // The list must run from the nearest trophies outwards: gaps of 10, 20, 20 pass, while 20,
        // 10 fail. Equal gaps may stand in either order.
        Assert.Equal(gaps.Order(), gaps);

        OpponentProfile? fetched = null;
        var first = found.Values.First();
        PvPSystem.GetProfile(first.PlayerId!, p => fetched = p);
        Assert.True(game.Host.RunUntilReal(() => fetched != null));
        // A profile fetched by itself starts at phase 0, while the same opponent in a search
        // result is at phase 1.
        Assert.Equal((first.PlayerId, first.Power, 0), (fetched!.PlayerId, fetched.Power, fetched.CurrentPhase));
    }

    [Fact]
    public void The_profile_update_after_an_attack_merges_the_saved_rows_into_the_roster()
    {
        using var game = new GameHost();
        Boot(game);
        var me = MyProfile.Instance;
        string id = me.PlayerId!;
        var units = me.UnitMgrObj!;
        var commando = units.AllUnitList["commando"];
        game.Server.Inspect(s =>
        {
            var profile = s.GetProfile(id);
            profile["units"] = new JsonArray(
                new JsonObject { ["unitId"] = "commando", ["ownedQty"] = 6, ["injuredQty"] = 3 },
                new JsonObject { ["unitId"] = "ghost", ["ownedQty"] = 1 });
            profile["trophies"] = 321;
            s.SetProfile(id, profile);
            return 0;
        });
        // Null means no answer yet, which keeps a reported failure (false) apart from a callback
        // still awaited.
        bool? done = null;
        PvPSystem.GetMyProfileUpdate(ok => done = ok);
        Assert.True(game.Host.RunUntilReal(() => done != null));
        Assert.True(done);
        // The update must change the existing unit object and not replace it, so references taken
        // earlier stay valid.
        Assert.Same(commando, units.AllUnitList["commando"]);
        Assert.Equal((6, 3, 321), (commando.OwnedQty, commando.InjuredQty, me.Trophies));
        // The expected total is worked out from the merged roster, where the commandos count as 6
        // + 3 = 9. The test never calls UpdateUpkeep, so the update has to refresh the total
        // itself.
        Assert.Equal(units.UnitList.Sum(u => u.CurrentLevelObj.Upkeep * (u.OwnedQty + u.InjuredQty)), me.StatsObj!.TotolUpkeep);
    }
}
