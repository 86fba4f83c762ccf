/*
 * Checks three parts of the PvP code against a headless host: the attack phases and waiting time
 * of an opponent record, the countdown to the opponents' refresh, and the events PvPSystem hands
 * to the backend client. Each test first builds its host through HostWithConfig, which loads the
 * served configuration, then moves the host's clock by hand instead of sleeping. The
 * configuration, the managers and the backend are reached through static members, so a test sets
 * what it depends on before it asserts.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.backend.config;
using Korvane.Game.battle;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Game.Tests.config;
using Korvane.Game.Tests.Platform;

namespace Korvane.Game.Tests.battle;

/// <summary>The opponent record's phases and waits, the list store's refresh time and the facade's event shapes.</summary>
public class OpponentRecordTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it. A failed configuration load stops the
    /// test here, with the loader's own error as the message.
    /// </summary>
    private static HeadlessHost HostWithConfig()
    {
        var host = new HeadlessHost(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });
        PvPSystem.playerData = ServedBundle.PlayerData();
        Assert.True(ConfigManager.LoadABConfig(ServedBundle.Load(), _ => { }), ConfigManager.LastLoadError);
        return host;
    }

    [Fact]
    public void Phases_set_their_preparation_time_and_the_wait_counts_down_to_zero()
    {
        using var host = HostWithConfig();
        var tuning = GameConfigDataManager.Instance.ConfigDataList;
        // Written after the configuration has loaded and before the opponent is created, whose
        // starting preparation time of 20 comes from the phase 2 entry.
        tuning["pvp_battle_phase2_preparation_time"] = 20;
        tuning["pvp_battle_phase3_preparation_time"] = 45;
        var opponent = new OpponentProfile();
        Assert.Equal((0, 0L, 3, 20L), (opponent.CurrentPhase, opponent.TimeRemainingToAttack, opponent.MaxAttackPhase, opponent.BattlePreparationTime));

        opponent.CurrentPhase = 3;
        opponent.CurrentPhase = 4;
        opponent.CurrentPhase = 1;
        // Phase 3 brought the 45; the later moves to phases 4 and 1 leave it as it was.
        Assert.Equal(45L, opponent.BattlePreparationTime);

        opponent.LastAttackTimeTick = host.Clock.UtcNow.Ticks;
        host.Clock.Advance(TimeSpan.FromSeconds(10.5));
        Assert.Equal(35, opponent.TimeRemainingToAttack);   // 45 - 10 whole seconds
        host.Clock.Advance(TimeSpan.FromSeconds(60));
        // By now 70.5 seconds have passed against a preparation time of 45, so the wait stops at 0
        // instead of turning negative.
        Assert.Equal(0, opponent.TimeRemainingToAttack);
        // A last attack in the future (the device clock behind) waits longer than the preparation time.
        opponent.LastAttackTimeTick = host.Clock.UtcNow.Ticks + 100 * TimeSpan.TicksPerSecond;
        Assert.Equal(145, opponent.TimeRemainingToAttack);
    }

    [Fact]
    public void The_free_refresh_time_never_goes_negative()
    {
        using var host = HostWithConfig();
        var store = PvPOpponentsManager.Instance;
        Assert.Equal(0, store.TimeRemaining);
        // The refresh time is an absolute tick 90 seconds ahead; after the 120 second advance it
        // lies 30 seconds in the past and must read 0.
        store.RefreshTimeTicks = host.Clock.UtcNow.Ticks + 90 * TimeSpan.TicksPerSecond;
        Assert.Equal(90, store.TimeRemaining);
        host.Clock.Advance(TimeSpan.FromSeconds(120));
        Assert.Equal(0, store.TimeRemaining);
    }

    [Fact]
    public void Updates_carry_their_attributes_in_order_and_are_durable()
    {
        using var host = HostWithConfig();
        var backend = new RecordingBackendClient();
        GamePlatform.Backend = backend;
        PvPSystem.UpdateUnit("p2", "bunker", 3, 1, 77, 99);
        PvPSystem.UpdateUnitUpgradeTime("rifleman", 40, "123");
        PvPSystem.UpdatePvPBattlePhase("p2", 2, 3, "me", """{"units":[]}""", """{"units":[]}""", """{"cashLooted":5}""");
        PvPSystem.GetProfile("p2", _ => { });
        PvPSystem.FindOpponents(3, 700, true, (_, _) => { });
        Assert.Equal(["UpdateUnit", "UpdateUnitUpgradeTimeV2", "UpdatePvPBattlePhase", "GetPvPProfile", "FindOpponent"], backend.Events.Select(e => e.Code));
        // The three updates are durable, while the two queries, which take callbacks, are not.
        Assert.Equal([true, true, true, false, false], backend.Events.Select(e => e.Durable));
        Assert.Equal(["playerID", "unitId", "ownedQty", "injuredQty", "health", "damageTimeTicks"], backend.Events[0].Attributes.Select(a => a.Key));
        // The extra data was passed as a JSON string and is indexed here as an object, so it must
        // be parsed before it is sent.
        Assert.Equal(5, (int)backend.Events[2].Attributes["extraData"]!["cashLooted"]!);
        var search = backend.Events[4].Attributes;
        Assert.Equal((700, 1), ((int)search["trophies"]!, (int)search["refreshCall"]!));
        // Compared to the exact tick, 300 seconds ahead, so the host clock must not move between
        // the search and this line.
        Assert.Equal(host.Clock.UtcNow.Ticks + 300 * TimeSpan.TicksPerSecond, (long)search["timeTicks"]!);
    }
}
