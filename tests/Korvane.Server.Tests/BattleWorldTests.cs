using System.Text.Json.Nodes;
using Korvane.Server;
using Korvane.Server.World;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Server.Tests;

/// <summary>The world to fight in: computer-run outposts, the opponent search with its phase state, unit rows and
/// upgrade timers, and the rule that another player's record changes only inside a battle served to the sender.</summary>
public sealed class BattleWorldTests
{
    public sealed class ManualTime : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    public sealed class World : IDisposable
    {
        private int m_next;
        public readonly ManualTime Time = new();
        public readonly BackendServer Server;
        public readonly ServerConnection Attacker;
        public readonly string AttackerId;
        public readonly string DefenderId;
        public readonly List<string> DefenderPushes = [];

        public World(string? databasePath = null)
        {
            Server = new BackendServer(new ServerOptions { Time = Time, DatabasePath = databasePath });
            (Attacker, AttackerId) = SignIn("attacker-device");
            (_, DefenderId) = SignIn("defender-device", DefenderPushes);
            Server.Inspect(s =>
            {
                s.TryAddCash(DefenderId, 10000);
                s.SetProfile(DefenderId, JsonNode.Parse("""
                    { "playerLevel": 10, "trophies": 90000, "power": 5000,
                      "units": [ { "unitId": "rifleman", "ownedQty": 10, "injuredQty": 2, "level": 1 },
                                 { "unitId": "bunker", "ownedQty": 2, "level": 1 } ] }
                    """)!.AsObject());
                return 0;
            });
        }

        public (ServerConnection, string) SignIn(string device, List<string>? pushes = null)
        {
            var c = Server.Connect(json => { lock (this) pushes?.Add(json); });
            var reply = Send(c, new DeviceSignInRequest { DeviceId = device, DisplayName = "Guest" + device });
            Assert.False(reply.HasErrors);
            return (c, reply.UserId!);
        }

        public ReplyEnvelope Send(ServerConnection c, BackendRequest request) =>
            WireJson.DeserializeReply(c.Handle(WireJson.Serialize(new RequestEnvelope { Id = "r" + ++m_next, Durable = request is CustomEventRequest, Request = request })));

        public ReplyEnvelope Event(string code, Dictionary<string, EventAttribute> attributes) =>
            Send(Attacker, new CustomEventRequest { ShortCode = code, Attributes = attributes });

        public JsonObject Find(int trophies, bool refresh = false, string code = "FindOpponent")
        {
            var reply = Event(code, new()
            {
                [code == "FindOpponent" ? "trophies" : "playerLevel"] = EventAttribute.Int32(trophies),
                ["timeTicks"] = EventAttribute.Int64(Time.Now.UtcTicks + 300 * TimeSpan.TicksPerSecond),
                ["refreshCall"] = EventAttribute.Int32(refresh ? 1 : 0),
            });
            Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
            return reply.ScriptData!;
        }

        public ReplyEnvelope Loot(string id, long quantity) =>
            Event("UpdateCash", new() { ["playerID"] = EventAttribute.Text(id), ["quantity"] = EventAttribute.Int64(quantity) });

        public ReplyEnvelope Unit(string id, string unit, int owned, int injured, int health = 0, long damage = 0) =>
            Event("UpdateUnit", new()
            {
                ["playerID"] = EventAttribute.Text(id), ["unitId"] = EventAttribute.Text(unit), ["ownedQty"] = EventAttribute.Int32(owned),
                ["injuredQty"] = EventAttribute.Int32(injured), ["health"] = EventAttribute.Int32(health), ["damageTimeTicks"] = EventAttribute.Int64(damage),
            });

        public ReplyEnvelope Power(string id, long power) =>
            Event("UpdatePower", new() { ["playerID"] = EventAttribute.Text(id), ["power"] = EventAttribute.Int64(power), ["stateId"] = EventAttribute.Text("") });

        public ReplyEnvelope Phase(string id, int phase, int max = 3) =>
            Event("UpdatePvPBattlePhase", new()
            {
                ["opponentId"] = EventAttribute.Text(id), ["currentPhase"] = EventAttribute.Int32(phase), ["maxPhase"] = EventAttribute.Int32(max),
                ["winnerId"] = EventAttribute.Text(AttackerId), ["attackerUnits"] = EventAttribute.Json("""{"units":[]}"""),
                ["defenderUnits"] = EventAttribute.Json("""{"units":[]}"""), ["extraData"] = EventAttribute.Json("{}"),
            });

        public string DefenderState() => Server.Inspect(s => s.GetAccount(DefenderId)!.Cash + " " + s.GetProfile(DefenderId).ToJsonString());

        public void Dispose() => Server.Dispose();
    }

    private static readonly Action<World> Served = w => w.Find(90000);

    public static TheoryData<string, string, Action<World>, Func<World, ReplyEnvelope>> Refusals => new()
    {
        { "a defender never handed out", "NOT_SERVED_OPPONENT", _ => { }, w => w.Loot(w.DefenderId, -10) },
        { "a power change of a defender never handed out", "NOT_SERVED_OPPONENT", _ => { }, w => w.Power(w.DefenderId, 10) },
        { "loot beyond the lootable share", "OUTSIDE_BATTLE_BOUNDS", Served, w => w.Loot(w.DefenderId, -2501) },
        { "loot beyond the share over two requests", "OUTSIDE_BATTLE_BOUNDS", w => { w.Find(90000); Assert.False(w.Loot(w.DefenderId, -2000).HasErrors); }, w => w.Loot(w.DefenderId, -501) },
        { "cash given to a defender", "OUTSIDE_BATTLE_BOUNDS", Served, w => w.Loot(w.DefenderId, 5) },
        { "more units than the defender has", "OUTSIDE_BATTLE_BOUNDS", Served, w => w.Unit(w.DefenderId, "rifleman", 11, 2) },
        { "a defender's injured healed", "OUTSIDE_BATTLE_BOUNDS", Served, w => w.Unit(w.DefenderId, "rifleman", 10, 1) },
        { "units appearing as injured", "OUTSIDE_BATTLE_BOUNDS", Served, w => w.Unit(w.DefenderId, "rifleman", 10, 5) },
        { "a kind the defender lacks", "OUTSIDE_BATTLE_BOUNDS", Served, w => w.Unit(w.DefenderId, "commando", 0, 0) },
        { "a defense above full health", "OUTSIDE_BATTLE_BOUNDS", Served, w => w.Unit(w.DefenderId, "bunker", 2, 0, 99999) },
        { "a defense losing buildings", "OUTSIDE_BATTLE_BOUNDS", Served, w => w.Unit(w.DefenderId, "bunker", 1, 0, 10) },
        { "a repair start in the future", "OUTSIDE_BATTLE_BOUNDS", Served, w => w.Unit(w.DefenderId, "bunker", 2, 0, 10, w.Time.Now.UtcTicks + TimeSpan.TicksPerHour) },
        { "a defender's power raised", "OUTSIDE_BATTLE_BOUNDS", Served, w => w.Power(w.DefenderId, 5001) },
        { "a phase skipped", "OUTSIDE_BATTLE_BOUNDS", Served, w => w.Phase(w.DefenderId, 3) },
        { "a change before the preparation time", "OUTSIDE_BATTLE_BOUNDS", w => { w.Find(90000); Assert.False(w.Phase(w.DefenderId, 2).HasErrors); }, w => w.Loot(w.DefenderId, -1) },
        { "a change after every phase", "OUTSIDE_BATTLE_BOUNDS", w =>
            {
                w.Find(90000);
                for (int phase = 2; phase <= 4; phase++)
                {
                    Assert.False(w.Phase(w.DefenderId, phase).HasErrors, "phase " + phase);
                    w.Time.Now += TimeSpan.FromMinutes(1);
                }
            }, w => w.Unit(w.DefenderId, "rifleman", 9, 3) },
        { "a computer-run outpost", "OUTSIDE_BATTLE_BOUNDS", w => w.Find(0), w => w.Unit(BotPopulation.BotId(0), "rifleman", 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_change_to_another_player_outside_a_served_battle_is_refused(string because, string error, Action<World> setup, Func<World, ReplyEnvelope> attempt)
    {
        using var w = new World();
        setup(w);
        string before = w.DefenderState();
        string bot = w.Server.Inspect(s => s.GetProfile(BotPopulation.BotId(0)).ToJsonString());
        var reply = attempt(w);
        Assert.True(reply.HasErrors, because);
        Assert.StartsWith(error, reply.ErrorCode);
        Assert.Equal(before, w.DefenderState());
        Assert.Equal(bot, w.Server.Inspect(s => s.GetProfile(BotPopulation.BotId(0)).ToJsonString()));
    }

    [Fact]
    public void A_served_battle_changes_the_defender_within_its_bounds_and_keeps_the_phase_state()
    {
        using var w = new World();
        var list = w.Find(90000);
        Assert.Equal(w.DefenderId, (string)list["opponents"]![0]!["_id"]!);
        Assert.Equal(1, (int)list["opponentsStatus"]![0]!["currentPhase"]!);

        Assert.False(w.Unit(w.DefenderId, "rifleman", 7, 4).HasErrors);
        Assert.False(w.Unit(w.DefenderId, "bunker", 2, 0, 40, w.Time.Now.UtcTicks).HasErrors);
        Assert.False(w.Power(w.DefenderId, 4200).HasErrors);
        Assert.False(w.Loot(w.DefenderId, -2500).HasErrors);
        Assert.Empty(w.DefenderPushes);
        Assert.False(w.Phase(w.DefenderId, 2).HasErrors);
        Assert.Contains("attack_notification", Assert.Single(w.DefenderPushes));
        var defender = w.Server.Inspect(s => s.GetProfile(w.DefenderId));
        Assert.Equal((7500L, 4200L), (w.Server.Inspect(s => s.GetAccount(w.DefenderId)!.Cash), (long)defender["power"]!));
        Assert.Equal((7, 4), ((int)defender["units"]![0]!["ownedQty"]!, (int)defender["units"]![0]!["injuredQty"]!));
        Assert.Equal(40, (int)defender["units"]![1]!["health"]!);

        // The kept list answers again with the phase state; after the preparation time the next phase is open.
        var again = w.Find(90000);
        var status = again["opponentsStatus"]!.AsArray().Single(s => (string)s!["opponentId"]! == w.DefenderId)!;
        Assert.Equal((2, w.Time.Now.UtcTicks), ((int)status["currentPhase"]!, (long)status["lastAttackTimeTick"]!));
        w.Time.Now += TimeSpan.FromSeconds(15);
        Assert.False(w.Loot(w.DefenderId, -1875).HasErrors);   // 25 % of the 7500 left
    }

    [Fact]
    public void A_second_human_is_found_with_outposts_spread_over_levels_and_trophies()
    {
        using var w = new World();
        var bots = w.Server.Inspect(s => Enumerable.Range(0, BotPopulation.Count).Select(i => s.GetProfile(BotPopulation.BotId(i))).ToList());
        Assert.All(bots, b => Assert.True(b.ContainsKey("isBot") && ((JsonArray)b["units"]!).Count > 0));
        Assert.Equal(1, (int)bots[0]["playerLevel"]!);
        Assert.Equal(GameContent.For(new ServerOptions().ContentFolder).TopLevel, (int)bots[^1]["playerLevel"]!);
        Assert.True((int)bots[^1]["trophies"]! > 4000);
        Assert.Contains(bots, b => ((JsonArray)b["captains"]!).Count > 0);

        // The same seed makes the same world.
        using var other = new BackendServer(new ServerOptions());
        Assert.Equal(bots[20].ToJsonString(), other.Inspect(s => s.GetProfile(BotPopulation.BotId(20))).ToJsonString());

        var tutorial = w.Find(3, code: "FindFTUEOpponent");
        Assert.All(tutorial["opponents"]!.AsArray(), o => Assert.True(o!["isBot"] != null && (int)o["playerLevel"]! <= 3));
        var byTrophies = w.Find(90000, refresh: true);
        Assert.Equal(10, byTrophies["opponents"]!.AsArray().Count);
        Assert.Equal(w.DefenderId, (string)byTrophies["opponents"]![0]!["_id"]!);
    }

    [Theory]
    [InlineData(0, 1)]        // outposts far closer than the one player: the player still listed, last
    [InlineData(90000, 1)]    // the player closest of all: first
    [InlineData(0, 8)]        // more players than their share: the five closest players, then the closest outposts
    public void Players_keep_their_share_of_the_opponent_list_however_many_outposts_are_closer(int trophies, int humans)
    {
        using var w = new World();
        var ids = new List<string> { w.DefenderId };
        for (int i = 1; i < humans; i++)
        {
            var (_, id) = w.SignIn("other-device-" + i);
            w.Server.Inspect(s => { s.SetProfile(id, JsonNode.Parse("{\"playerLevel\": 1, \"trophies\": " + (50000 + i * 100) + "}")!.AsObject()); return 0; });
            ids.Add(id);
        }
        var listed = w.Find(trophies)["opponents"]!.AsArray().Select(o => (Id: (string)o!["_id"]!, Trophies: (long)o["trophies"]!, Bot: o["isBot"] != null)).ToList();

        Assert.Equal(10, listed.Count);
        var players = listed.Where(o => !o.Bot).Select(o => o.Id).ToList();
        Assert.Equal(ids.OrderBy(id => Math.Abs(w.Server.Inspect(s => (long)s.GetProfile(id)["trophies"]!) - trophies)).Take(5).Order(), players.Order());
        Assert.Equal(listed.OrderBy(o => Math.Abs(o.Trophies - trophies)).Select(o => o.Id), listed.Select(o => o.Id));
        var outposts = listed.Where(o => o.Bot).Select(o => o.Trophies).ToList();
        var allOutposts = w.Server.Inspect(s => Enumerable.Range(0, BotPopulation.Count).Select(i => (long)s.GetProfile(BotPopulation.BotId(i))["trophies"]!).ToList());
        Assert.Equal(allOutposts.OrderBy(t => Math.Abs(t - trophies)).Take(outposts.Count).Order(), outposts.Order());
    }

    [Fact]
    public void An_upgrade_timer_raises_the_level_once_its_end_passes_and_a_completion_needs_a_running_upgrade()
    {
        using var w = new World();
        ReplyEnvelope Timer(long seconds, string ticks) => w.Event("UpdateUnitUpgradeTimeV2", new()
        {
            ["unitId"] = EventAttribute.Text("rifleman"), ["upgradeTime"] = EventAttribute.Int64(seconds), ["upgradeTicks"] = EventAttribute.Text(ticks),
        });
        JsonObject Profile() => w.Server.Inspect(s => s.GetProfile(w.AttackerId));
        Assert.True(Timer(0, "0").HasErrors);
        Assert.False(Timer(30, w.Time.Now.UtcTicks.ToString()).HasErrors);
        Assert.Equal(w.Time.Now.UtcTicks.ToString(), (string)w.Server.Inspect(s => s.GetScriptData(w.AttackerId))["UpgradeStartedTimeTickOfrifleman"]!);

        w.Time.Now += TimeSpan.FromSeconds(31);
        var combined = w.Event("GetProfileUpdate", new());
        Assert.False(combined.HasErrors);
        Assert.Equal(2, (int)Profile()["units"]![0]!["level"]!);
        Assert.False(w.Server.Inspect(s => s.GetScriptData(w.AttackerId)).ContainsKey("UpgradeStartedTimeTickOfrifleman"));

        Assert.False(Timer(30, w.Time.Now.UtcTicks.ToString()).HasErrors);
        Assert.False(Timer(0, "0").HasErrors);
        Assert.Equal(3, (int)Profile()["units"]![0]!["level"]!);

        // A completion reported after the end passed raises the level once.
        Assert.False(Timer(30, w.Time.Now.UtcTicks.ToString()).HasErrors);
        w.Time.Now += TimeSpan.FromSeconds(40);
        Assert.False(Timer(0, "0").HasErrors);
        Assert.Equal(4, (int)Profile()["units"]![0]!["level"]!);

        // A skip moves the end; a later start (a client clock ahead) completes the running one first.
        long first = w.Time.Now.UtcTicks;
        Assert.False(Timer(300, first.ToString()).HasErrors);
        Assert.False(Timer(100, (first - 200 * TimeSpan.TicksPerSecond).ToString()).HasErrors);
        Assert.Equal(4, (int)Profile()["units"]![0]!["level"]!);
        Assert.False(Timer(300, (first + TimeSpan.TicksPerSecond).ToString()).HasErrors);
        Assert.Equal(5, (int)Profile()["units"]![0]!["level"]!);
    }
}
