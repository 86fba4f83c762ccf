/*
 * Plays battles against a running server through its wire format and compares replies with the
 * stored state. The nested World is the fixture: it signs in an attacker and a defender, seeds
 * their profiles, and offers one helper per request. The usual path is Find, which hands an
 * opponent out, then Phase, which has the server fight and book the battle; without the search the
 * report is refused. Inspect reaches the store directly to prepare a case or read its result.
 * Waiting times pass when a test moves the world's clock.
 */
using System.Text.Json.Nodes;
using Korvane.Server;
using Korvane.Server.World;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Server.Tests;

/// <summary>The world to fight in: computer-run outposts, the opponent search with its phase state, unit rows and
/// upgrade timers, and the battles the server fights itself: hostile reports refused with their reasons, honest ones
/// booked from the server's own result.</summary>
public sealed class BattleWorldTests
{
    /// <summary>
    /// A clock that stands still until a test assigns Now, so waits can be tested to the second
    /// without sleeping.
    /// </summary>
    public sealed class ManualTime : TimeProvider
    {
        /// <summary>
        /// A fixed start: two worlds opened one after the other on the same file begin at the same
        /// instant, and a test that needs later time must move the second clock itself.
        /// </summary>
        public DateTimeOffset Now = new(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// One server with its clock and two players, made for a single test and disposed with it. The
    /// helpers act for the attacker unless they take a connection.
    /// </summary>
    public sealed class World : IDisposable
    {
        /// <summary>
        /// Numbers the requests r1, r2 and so on. It starts over with each world, which matters
        /// when a second world opens a store that still holds replies to the same ids.
        /// </summary>
        private int m_next;
        /// <summary>
        /// Handed to the server in its options, so moving Now is what the server sees as time
        /// passing.
        /// </summary>
        public readonly ManualTime Time = new();
        public readonly BackendServer Server;
        public readonly ServerConnection Attacker;
        public readonly string AttackerId;
        public readonly string DefenderId;
        /// <summary>
        /// The messages pushed to the defender's first connection, as raw JSON. Signing the
        /// defender in again without a list does not add to it.
        /// </summary>
        public readonly List<string> DefenderPushes = [];

        public World(string? databasePath = null)
        {
            // The server comes first, then the sign-ins, then the profiles, because the ids under
            // which the profiles are stored come from the sign-in replies.
            Server = new BackendServer(new ServerOptions { Time = Time, DatabasePath = databasePath });
            (Attacker, AttackerId) = SignIn("attacker-device");
            (_, DefenderId) = SignIn("defender-device", DefenderPushes);
            // Both players get 90000 trophies, which makes the defender the closest opponent of
            // all in a search from 90000 and gives an even match.
            Server.Inspect(s =>
            {
                // The attacker: 30 riflemen and 5 commandos ready, two army captains (capacity 10 + 15).
                s.SetProfile(AttackerId, JsonNode.Parse("""
                    { "playerLevel": 10, "trophies": 90000,
                      "units": [ { "unitId": "rifleman", "ownedQty": 30, "level": 1 }, { "unitId": "commando", "ownedQty": 5, "level": 1 },
                                 { "unitId": "bunker", "ownedQty": 1, "level": 1 } ],
                      "captains": [ { "captainId": "captain_hale", "rank": 1, "isOwn": true }, { "captainId": "captain_voss", "rank": 1, "isOwn": true } ] }
                    """)!.AsObject());
                // 10,000 in cash sets the loot limit at 25 percent, or 2,500, for the first
                // battle.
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
            // The lock keeps the list whole if messages arrive on different threads. Without a
            // list the messages are dropped.
            var c = Server.Connect(json => { lock (this) pushes?.Add(json); });
            // The device name decides the player: a name used before returns the same id on a new
            // connection, a new name creates another player.
            var reply = Send(c, new DeviceSignInRequest { DeviceId = device, DisplayName = "Guest" + device });
            Assert.False(reply.HasErrors);
            return (c, reply.UserId!);
        }

        /// <summary>
        /// Request and reply pass through their serialized form, so the wire format is tested along
        /// with the behaviour. Custom events are sent as durable, sign-ins are not, and each call
        /// takes a new id.
        /// </summary>
        public ReplyEnvelope Send(ServerConnection c, BackendRequest request) =>
            WireJson.DeserializeReply(c.Handle(WireJson.Serialize(new RequestEnvelope { Id = "r" + ++m_next, Durable = request is CustomEventRequest, Request = request })));

        /// <summary>
        /// Sends as the attacker; for another player use Send with that player's connection.
        /// </summary>
        public ReplyEnvelope Event(string code, Dictionary<string, EventAttribute> attributes) =>
            Send(Attacker, new CustomEventRequest { ShortCode = code, Attributes = attributes });

        /// <summary>A search from the given trophies (for the tutorial's search, the level). The search reads the
        /// attacker's trophies on the server, so they are those for the search and set back after it.</summary>
        public JsonObject Find(int trophies, bool refresh = false, string code = "FindOpponent")
        {
            // A copy, because a node that still belongs to a profile cannot be put into another
            // one. It is null if the profile has no trophies.
            var kept = Server.Inspect(s => s.GetProfile(AttackerId)["trophies"]?.DeepClone());
            // The tutorial's search goes by level, so for it the number is no trophy count and the
            // profile is left alone.
            if (code == "FindOpponent")
                SetAttackerTrophies(trophies);
            // The finally block restores the count even if an assertion in Search fails. Find(0)
            // in a fresh world searches from 0 and leaves the attacker at 90000, so later sums
            // start from the real count.
            try
            {
                return Search(trophies, refresh, code);
            }
            finally
            {
                SetAttackerTrophies(kept);
            }
        }

        private JsonObject Search(int trophies, bool refresh, string code)
        {
            // The number travels as trophies or as playerLevel, depending on the search, and
            // timeTicks lies 300 seconds ahead of the world's clock.
            var reply = Event(code, new()
            {
                [code == "FindOpponent" ? "trophies" : "playerLevel"] = EventAttribute.Int32(trophies),
                ["timeTicks"] = EventAttribute.Int64(Time.Now.UtcTicks + 300 * TimeSpan.TicksPerSecond),
                ["refreshCall"] = EventAttribute.Int32(refresh ? 1 : 0),
            });
            Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
            return reply.ScriptData!;
        }

        /// <summary>
        /// For null the member is removed, so a profile that had no trophies ends up without the
        /// key and not with a JSON null.
        /// </summary>
        public void SetAttackerTrophies(JsonNode? trophies) => Server.Inspect(s =>
        {
            var profile = s.GetProfile(AttackerId);
            if (trophies == null)
                profile.Remove("trophies");
            else
                profile["trophies"] = trophies;
            s.SetProfile(AttackerId, profile);
            return 0;
        });

        /// <summary>
        /// A claim about another player's cash, where a negative quantity means cash taken. For an
        /// opponent who was handed out the server answers it and changes nothing; for others it
        /// refuses.
        /// </summary>
        public ReplyEnvelope Loot(string id, long quantity) =>
            Event("UpdateCash", new() { ["playerID"] = EventAttribute.Text(id), ["quantity"] = EventAttribute.Int64(quantity) });

        /// <summary>
        /// The same kind of claim about a unit row, with absolute counts: owned 0 and injured 0
        /// says the kind is wiped out.
        /// </summary>
        public ReplyEnvelope Unit(string id, string unit, int owned, int injured, int health = 0, long damage = 0) =>
            Event("UpdateUnit", new()
            {
                ["playerID"] = EventAttribute.Text(id), ["unitId"] = EventAttribute.Text(unit), ["ownedQty"] = EventAttribute.Int32(owned),
                ["injuredQty"] = EventAttribute.Int32(injured), ["health"] = EventAttribute.Int32(health), ["damageTimeTicks"] = EventAttribute.Int64(damage),
            });

        /// <summary>
        /// Claims a new power for another player and is treated like Loot and Unit.
        /// </summary>
        public ReplyEnvelope Power(string id, long power) =>
            Event("UpdatePower", new() { ["playerID"] = EventAttribute.Text(id), ["power"] = EventAttribute.Int64(power), ["stateId"] = EventAttribute.Text("") });

        /// <summary>The honest choice: 20 riflemen (20 of the army's 25).</summary>
        public const string Riflemen = """{"units":[{"unitId":"rifleman","ownedQty":20,"level":1,"injuredQty":0,"killedQty":0}]}""";

        /// <summary>
        /// With no winner given the attacker claims the win, and the defender's units are sent
        /// empty because the server fights with the rows it holds. Numbers start at 2: with a
        /// maximum of 3 the tests send 2, 3 and 4, and 5 is refused.
        /// </summary>
        public ReplyEnvelope Phase(string id, int phase, int max = 3, string units = Riflemen, string? winner = null, string extra = "{}") =>
            Event("UpdatePvPBattlePhase", new()
            {
                ["opponentId"] = EventAttribute.Text(id), ["currentPhase"] = EventAttribute.Int32(phase), ["maxPhase"] = EventAttribute.Int32(max),
                ["winnerId"] = EventAttribute.Text(winner ?? AttackerId), ["attackerUnits"] = EventAttribute.Json(units),
                ["defenderUnits"] = EventAttribute.Json("""{"units":[]}"""), ["extraData"] = EventAttribute.Json(extra),
            });

        /// <summary>
        /// Cash and the whole profile as one text, so comparing before and after catches a change
        /// in either.
        /// </summary>
        public string AttackerState() => Server.Inspect(s => s.GetAccount(AttackerId)!.Cash + " " + s.GetProfile(AttackerId).ToJsonString());

        public string DefenderState() => Server.Inspect(s => s.GetAccount(DefenderId)!.Cash + " " + s.GetProfile(DefenderId).ToJsonString());

        public void Dispose() => Server.Dispose();
    }

    /// <summary>
    /// The setup for rows that test a later rule: with the defender handed out, the refusal cannot
    /// be the one for an opponent who was not served.
    /// </summary>
    private static readonly Action<World> Served = w => w.Find(90000);

    /// <summary>
    /// Writes the pairs down as given, without merging or checking, so that a count of 0 or a kind
    /// named twice reaches the server.
    /// </summary>
    private static string Units(params (string Id, int Qty)[] units) =>
        "{\"units\":[" + string.Join(",", units.Select(u => $$"""{"unitId":"{{u.Id}}","ownedQty":{{u.Qty}}}""")) + "]}";

    /// <summary>
    /// Each row holds the reason, the start of the expected error code, a setup and the request to
    /// refuse. The numbers break one rule at a time: 26 riflemen are within the 30 owned but over
    /// the capacity of 25; 6 commandos are one more than the 5 owned; 22 riflemen and 4 commandos
    /// are each owned, but come to 26 even at one place per unit. The bunker is owned, yet it is a
    /// defense.
    /// </summary>
    public static TheoryData<string, string, Action<World>, Func<World, ReplyEnvelope>> Refusals => new()
    {
        { "a defender never handed out", "NOT_SERVED_OPPONENT", _ => { }, w => w.Loot(w.DefenderId, -10) },
        { "a power change of a defender never handed out", "NOT_SERVED_OPPONENT", _ => { }, w => w.Power(w.DefenderId, 10) },
        { "a unit change of a defender never handed out", "NOT_SERVED_OPPONENT", _ => { }, w => w.Unit(w.DefenderId, "rifleman", 0, 0) },
        { "a battle reported on a defender never handed out", "NOT_SERVED_OPPONENT", _ => { }, w => w.Phase(w.DefenderId, 2) },
        { "no units reported won", "NO_UNITS_CHOSEN", Served, w => w.Phase(w.DefenderId, 2, units: """{"units":[]}""") },
        { "units chosen at 0", "NO_UNITS_CHOSEN", Served, w => w.Phase(w.DefenderId, 2, units: Units(("rifleman", 0))) },
        { "more units than owned", "UNITS_NOT_OWNED", Served, w => w.Phase(w.DefenderId, 2, units: Units(("commando", 6))) },
        { "a kind not owned", "UNITS_NOT_OWNED", Served, w => w.Phase(w.DefenderId, 2, units: Units(("battle_tank", 1))) },
        { "a defense sent to attack", "UNITS_NOT_OWNED", Served, w => w.Phase(w.DefenderId, 2, units: Units(("bunker", 1))) },
        { "over the army's command capacity", "OVER_COMMAND_CAPACITY", Served, w => w.Phase(w.DefenderId, 2, units: Units(("rifleman", 26))) },
        { "over capacity across two kinds", "OVER_COMMAND_CAPACITY", Served, w => w.Phase(w.DefenderId, 2, units: Units(("rifleman", 22), ("commando", 4))) },
        { "a kind named twice", "INVALID_ATTRIBUTE", Served, w => w.Phase(w.DefenderId, 2, units: Units(("rifleman", 10), ("rifleman", 10))) },
        { "an unknown kind", "NOT_FOUND", Served, w => w.Phase(w.DefenderId, 2, units: Units(("tank_of_gold", 1))) },
        { "a phase skipped", "OUTSIDE_BATTLE_BOUNDS", Served, w => w.Phase(w.DefenderId, 3) },
        { "a phase before the preparation time", "OUTSIDE_BATTLE_BOUNDS", w => { w.Find(90000); Assert.False(w.Phase(w.DefenderId, 2).HasErrors); }, w => w.Phase(w.DefenderId, 3) },
        { "a phase after every phase", "OUTSIDE_BATTLE_BOUNDS", w =>
            {
                w.Find(90000);
                // Fights the phases through so that 5 is one too many. Five riflemen a time cost
                // at most 15 of the 30, so the later phases do not fail for lack of units.
                for (int phase = 2; phase <= 4; phase++)
                {
                    Assert.False(w.Phase(w.DefenderId, phase, units: Units(("rifleman", 5))).HasErrors, "phase " + phase);
                    // A minute is enough for the preparation time before the next phase.
                    w.Time.Now += TimeSpan.FromMinutes(1);
                }
            }, w => w.Phase(w.DefenderId, 5) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_hostile_battle_request_is_refused_with_its_reason_and_changes_nothing(string because, string error, Action<World> setup, Func<World, ReplyEnvelope> attempt)
    {
        using var w = new World();
        // Runs before the states are read, because a setup may fight battles of its own that
        // change both players.
        setup(w);
        string before = w.DefenderState(), attacker = w.AttackerState();
        // An outpost that takes no part, read to show that a refused request leaves a third record
        // alone as well.
        string bot = w.Server.Inspect(s => s.GetProfile(BotPopulation.BotId(0)).ToJsonString());
        var reply = attempt(w);
        Assert.True(reply.HasErrors, because);
        // Just the start of the code is compared, so it may carry further text.
        Assert.StartsWith(error, reply.ErrorCode);
        Assert.Equal(before, w.DefenderState());
        Assert.Equal(attacker, w.AttackerState());
        Assert.Equal(bot, w.Server.Inspect(s => s.GetProfile(BotPopulation.BotId(0)).ToJsonString()));
    }

    [Fact]
    public void A_defenders_record_moves_only_by_the_battle_the_server_fought()
    {
        using var w = new World();
        // Hands the defender out, so the reports below are answered and it can be seen that they
        // have no effect.
        w.Find(90000);
        string before = w.DefenderState();
        // An older client's reports of the defender's side are answered and change nothing, whatever they claim.
        foreach (var report in new Func<ReplyEnvelope>[]
        {
            () => w.Loot(w.DefenderId, -2500), () => w.Loot(w.DefenderId, -9_999_999), () => w.Loot(w.DefenderId, 5),
            () => w.Unit(w.DefenderId, "rifleman", 0, 0), () => w.Unit(w.DefenderId, "bunker", 2, 0, 99999),
            () => w.Power(w.DefenderId, 0), () => w.Power(w.DefenderId, 99999),
        })
            Assert.False(report().HasErrors);
        // One comparison after all seven reports: a change by any of them would show, unless a
        // later one undid it exactly.
        Assert.Equal(before, w.DefenderState());
        // The defender is not notified either, since no battle took place.
        Assert.Empty(w.DefenderPushes);
    }

    /// <summary>
    /// The same battle with three different claims. The checks are identical for all of them, which
    /// is what shows that the claims do not count.
    /// </summary>
    [Theory]
    [InlineData("honest", null, "{}")]
    [InlineData("a lie: +32 trophies, all the cash and the win", "attacker", """{"attackerTrophies":32,"defenderTrophies":-32,"cashLooted":9999,"cashReward":99999,"cashBonus":5000}""")]
    [InlineData("a lie: the defender won", "defender", "{}")]
    public void A_served_battle_is_booked_from_the_servers_own_result(string why, string? claimedWinner, string extra)
    {
        using var w = new World();
        var list = w.Find(90000);
        // Both stand at 90000 trophies, so the defender heads the list.
        Assert.Equal(w.DefenderId, (string)list["opponents"]![0]!["_id"]!);
        // The world does not set the attacker's cash, so the balance before the battle is the base
        // for the sum below.
        long attackerCash = w.Server.Inspect(s => s.GetAccount(w.AttackerId)!.Cash);
        // The value defender alone changes the claimed winner; null and attacker both claim the
        // attacker's win.
        var reply = w.Phase(w.DefenderId, 2, winner: claimedWinner == "defender" ? w.DefenderId : w.AttackerId, extra: extra);
        Assert.False(reply.HasErrors, why + ": " + reply.Error?.ToJsonString());
        var battle = reply.ScriptData!["battle"]!.AsObject();
        bool won = (string)battle["winnerId"]! == w.AttackerId;

        // 20 riflemen (attack 15 + 2.5 %, health 120 + 3 %) against 10 riflemen and 2 bunkers (defense 12 and 60).
        var attacker = w.Server.Inspect(s => s.GetProfile(w.AttackerId));
        var defender = w.Server.Inspect(s => s.GetProfile(w.DefenderId));
        long looted = (long)battle["cashLooted"]!, reward = (long)battle["cashReward"]!, bonus = (long)battle["cashBonus"]!;
        Assert.InRange(looted, 0, 2500);                                           // 25 % of the defender's 10,000
        Assert.Equal(10000 - looted, w.Server.Inspect(s => s.GetAccount(w.DefenderId)!.Cash));
        Assert.Equal(attackerCash + looted + reward + bonus, w.Server.Inspect(s => s.GetAccount(w.AttackerId)!.Cash));
        Assert.Equal(90000 + (long)battle["attackerTrophies"]!, (long)attacker["trophies"]!);
        Assert.Equal(90000 + (long)battle["defenderTrophies"]!, (long)defender["trophies"]!);
        // At equal trophies each side is expected to win half the time, so the change is 32 * 0.5
        // = 16: plus 16 for a win, minus 16 for a defeat.
        Assert.Equal(16, Math.Abs((long)battle["attackerTrophies"]!));             // k 32 at equal trophies
        // Exactly one counter goes up on each side. A counter that is not in the profile yet reads
        // as 0.
        Assert.Equal((won ? 1 : 0, won ? 0 : 1), ((int)(attacker["pvpWins"] ?? 0), (int)(attacker["pvpLost"] ?? 0)));
        Assert.Equal((won ? 1 : 0, won ? 0 : 1), ((int)(defender["pvpLost"] ?? 0), (int)(defender["pvpWins"] ?? 0)));
        // The reply brings the attacker's balance, trophies and units as booked.
        var update = reply.ScriptData!["profileUpdate"]!.AsObject();
        // The client can take these values over from the reply without asking for its profile
        // again.
        Assert.Equal(w.Server.Inspect(s => s.GetAccount(w.AttackerId)!.Cash), (long)update["balanceCash"]!);
        Assert.Equal((long)attacker["trophies"]!, (long)update["trophies"]!);
        // Units: what fell of the 20 riflemen is injured or lost; the ten not chosen stand.
        var riflemen = attacker["units"]!.AsArray().Single(u => (string)u!["unitId"]! == "rifleman")!;
        // 30 owned and 20 sent: if all 20 fall, 10 remain; if none does, 30.
        Assert.InRange((int)riflemen["ownedQty"]!, 10, 30);
        // Injured units are counted apart from owned ones, so the sum must not exceed the 30 from
        // before; the units missing from it are the lost ones.
        Assert.InRange((int)riflemen["ownedQty"]! + (int)(riflemen["injuredQty"] ?? 0), 10, 30);
        // One battle sends exactly one message to the defender.
        Assert.Contains("attack_notification", Assert.Single(w.DefenderPushes));

        // Both logs hold the server's numbers.
        var log = w.Event("GetBattleLog", new() { ["lastRetrieveDT"] = EventAttribute.Int64(0) }).ScriptData!["log"]!.AsArray();
        var entry = Assert.Single(log)!;
        Assert.Equal(won ? "WON" : "LOST", (string)entry["result"]!);
        Assert.Equal((looted, (long)battle["xpGained"]!, (long)battle["attackerTrophies"]!), ((long)entry["cashLooted"]!, (long)entry["xpGained"]!, (long)entry["trophies"]!));
        // Some experience is earned whether the battle was won or lost.
        Assert.True((long)entry["xpGained"]! > 0);
        // The battle counts for the attacker's goals as the server counts them: one battle fought, no revenge.
        var ledger = w.Server.Inspect(s => s.GetRecord(Economy.Balances.LedgerKind, w.AttackerId));
        Assert.Equal((1, 0), (Economy.GoalCounters.Quest(ledger, eQuestType.ParticipatePvPBattle), Economy.GoalCounters.Quest(ledger, eQuestType.TakeRevenge)));
    }

    [Fact]
    public void The_defender_is_fought_with_its_due_upgrades_applied_first()
    {
        using var w = new World();
        w.Find(90000);
        // The upgrade ended one tick before the present, so it is due, but the stored profile
        // still says level 1. Nothing is requested for the defender in between that could apply
        // it.
        w.Server.Inspect(s =>
        {
            s.SetRecord("unitUpgrades", w.DefenderId, new JsonObject
            {
                ["rifleman"] = new JsonObject { ["start"] = w.Time.Now.UtcTicks - TimeSpan.TicksPerHour, ["end"] = w.Time.Now.UtcTicks - 1 },
            });
            return 0;
        });
        Assert.False(w.Phase(w.DefenderId, 2).HasErrors);
        var entry = w.Event("GetBattleLog", new() { ["lastRetrieveDT"] = EventAttribute.Int64(0) }).ScriptData!["log"]![0]!;
        var rifleman = entry["defender"]!["units"]!.AsArray().Single(u => (string)u!["unitId"]! == "rifleman")!;
        // The logged row shows what was fought with: level 2 after the upgrade, and still the 10
        // ready riflemen.
        Assert.Equal((2, 10), ((int)rifleman["level"]!, (int)rifleman["ownedQty"]!));
    }

    [Fact]
    public void The_next_phase_opens_after_the_contents_preparation_time_and_loots_from_what_is_left()
    {
        using var w = new World();
        w.Find(90000);
        var first = w.Phase(w.DefenderId, 2);
        Assert.False(first.HasErrors);
        // What the first battle left, which is the base for the second phase's loot.
        long left = w.Server.Inspect(s => s.GetAccount(w.DefenderId)!.Cash);
        // The same default content folder as the world's server, so the test follows the wait when
        // the content changes.
        var content = BattleContent.For(new ServerOptions().ContentFolder);
        long wait = (long)content.Tuning("pvp_battle_phase2_preparation_time");
        // One second short of the wait is refused and the full wait is accepted, so the limit
        // itself counts as open.
        w.Time.Now += TimeSpan.FromSeconds(wait - 1);
        Assert.StartsWith("OUTSIDE_BATTLE_BOUNDS", w.Phase(w.DefenderId, 3).ErrorCode);
        w.Time.Now += TimeSpan.FromSeconds(1);
        // Commandos this time: the first phase sent 20 riflemen and may have cost many of them,
        // while all 5 commandos are still there.
        var second = w.Phase(w.DefenderId, 3, units: Units(("commando", 5)));
        Assert.False(second.HasErrors, second.Error?.ToJsonString());
        long looted = (long)second.ScriptData!["battle"]!["cashLooted"]!;
        // The loot cap of the second phase is the share of the cash left after the first.
        Assert.InRange(looted, 0, left * 25 / 100);
        Assert.Equal(left - looted, w.Server.Inspect(s => s.GetAccount(w.DefenderId)!.Cash));
    }

    /// <summary>
    /// The ids in the order of the list, players and outposts together.
    /// </summary>
    private static List<string> Listed(JsonObject found) => found["opponents"]!.AsArray().Select(o => (string)o!["_id"]!).ToList();

    [Fact]
    public void An_outpost_fought_is_not_handed_out_again_before_the_rematch_wait_so_its_trophies_cannot_be_farmed()
    {
        using var w = new World();
        // A search from 0 trophies brings nearby outposts, whose ids begin with bot. The first one
        // listed is fought.
        string outpost = Listed(w.Find(0)).First(id => id.StartsWith("bot", StringComparison.Ordinal));
        // Reported with a maximum of 1, so this one battle ends the fight with the outpost.
        Assert.False(w.Phase(outpost, 2, max: 1, units: Units(("rifleman", 5))).HasErrors);
        // Taken after the booked battle, so a later change could come only from the repeated
        // reports.
        long trophies = w.Server.Inspect(s => (long)(s.GetProfile(w.AttackerId)["trophies"] ?? 0));
        // Asked again and again, refreshed or not: the outpost is not in the list, and a report on it is refused.
        for (int i = 0; i < 3; i++)
        {
            // Rounds 0 and 2 ask for a refresh and round 1 does not, so a kept list is checked as
            // well as a new one.
            Assert.DoesNotContain(outpost, Listed(w.Find(0, refresh: i % 2 == 0)));
            Assert.True(w.Phase(outpost, 2, max: 1, units: Units(("rifleman", 5))).HasErrors);
        }
        Assert.Equal(trophies, w.Server.Inspect(s => (long)(s.GetProfile(w.AttackerId)["trophies"] ?? 0)));
        var wait = BattleContent.For(new ServerOptions().ContentFolder).Tuning("pvp_outpost_rematch_wait_time");
        // The clock has stood still since the battle, so this is exactly the wait: the outpost is
        // free again at the limit, not after it.
        w.Time.Now += TimeSpan.FromSeconds(wait);
        Assert.Contains(outpost, Listed(w.Find(0, refresh: true)));
    }

    [Fact]
    public void A_player_fought_through_is_not_handed_out_again_before_the_rematch_wait_and_to_few_attackers_an_hour()
    {
        using var w = new World();
        var content = BattleContent.For(new ServerOptions().ContentFolder);
        w.Find(90000);
        // All three phases are fought with a few riflemen each, a minute apart for the preparation
        // time. Until the last one the defender would still be open to this attacker.
        for (int phase = 2; phase <= 4; phase++)
        {
            Assert.False(w.Phase(w.DefenderId, phase, units: Units(("rifleman", 5))).HasErrors, "phase " + phase);
            w.Time.Now += TimeSpan.FromMinutes(1);
        }
        Assert.DoesNotContain(w.DefenderId, Listed(w.Find(90000, refresh: true)));
        // Together with the minute after the last phase this passes the wait.
        w.Time.Now += TimeSpan.FromSeconds(content.Tuning("pvp_rematch_wait_time"));
        Assert.Contains(w.DefenderId, Listed(w.Find(90000, refresh: true)));

        // The defender is handed out to at most the content's number of attackers an hour (this one counted).
        int cap = (int)content.Tuning("pvp_max_attackers_per_hour");
        var others = new List<ServerConnection>();
        // The search just above counts as one of the hour's attackers. With a limit of n, raiders
        // 1 to n - 1 still find the defender and raider n does not, hence the comparison i < cap.
        for (int i = 1; i <= cap; i++)
        {
            // A new device name makes a new player, so each raider counts as a separate attacker.
            var (c, raider) = w.SignIn("raider-" + i);
            // The search reads the trophies the server holds: each raider stands where the defender does.
            w.Server.Inspect(s => { var p = s.GetProfile(raider); p["trophies"] = 90000; s.SetProfile(raider, p); return 0; });
            // Sent directly because Find searches for the world's attacker. The refresh asks for a
            // new list.
            var found = w.Send(c, new CustomEventRequest { ShortCode = "FindOpponent", Attributes = new()
            {
                ["trophies"] = EventAttribute.Int32(90000), ["timeTicks"] = EventAttribute.Int64(w.Time.Now.UtcTicks + TimeSpan.TicksPerMinute),
                ["refreshCall"] = EventAttribute.Int32(1),
            } }).ScriptData!;
            Assert.Equal(i < cap, Listed(found).Contains(w.DefenderId));
            others.Add(c);
        }
        // An hour later the earlier hand-outs no longer count against the limit.
        w.Time.Now += TimeSpan.FromHours(1);
        // The last raider searches again, the one who was turned away, so the difference comes
        // from the time that passed.
        var later = w.Send(others[^1], new CustomEventRequest { ShortCode = "FindOpponent", Attributes = new()
        {
            ["trophies"] = EventAttribute.Int32(90000), ["timeTicks"] = EventAttribute.Int64(w.Time.Now.UtcTicks + TimeSpan.TicksPerMinute),
            ["refreshCall"] = EventAttribute.Int32(1),
        } }).ScriptData!;
        Assert.Contains(w.DefenderId, Listed(later));
    }

    [Fact]
    public void A_second_human_is_found_with_outposts_spread_over_levels_and_trophies()
    {
        using var w = new World();
        // Outposts are numbered from 0 to Count - 1, and their ids follow from the number.
        var bots = w.Server.Inspect(s => Enumerable.Range(0, BotPopulation.Count).Select(i => s.GetProfile(BotPopulation.BotId(i))).ToList());
        // An outpost has to have units, or there would be nothing to fight.
        Assert.All(bots, b => Assert.True(b.ContainsKey("isBot") && ((JsonArray)b["units"]!).Count > 0));
        // The first outpost has level 1 and the last the content's top level, so the population
        // covers the range of players.
        Assert.Equal(1, (int)bots[0]["playerLevel"]!);
        Assert.Equal(GameContent.For(new ServerOptions().ContentFolder).TopLevel, (int)bots[^1]["playerLevel"]!);
        Assert.True((int)bots[^1]["trophies"]! > 4000);
        Assert.Contains(bots, b => ((JsonArray)b["captains"]!).Count > 0);

        // The same seed makes the same world.
        using var other = new BackendServer(new ServerOptions());
        // Compared as whole text with an outpost of a second server. That server is not given the
        // world's clock, so a profile that depended on time or on unseeded chance would differ.
        Assert.Equal(bots[20].ToJsonString(), other.Inspect(s => s.GetProfile(BotPopulation.BotId(20))).ToJsonString());

        // For this search the 3 is a level. The tutorial's list holds outposts up to that level
        // and no human, although the defender exists.
        var tutorial = w.Find(3, code: "FindFTUEOpponent");
        Assert.All(tutorial["opponents"]!.AsArray(), o => Assert.True(o!["isBot"] != null && (int)o["playerLevel"]! <= 3));
        var byTrophies = w.Find(90000, refresh: true);
        // The list has 10 places, and the closest opponent takes the first.
        Assert.Equal(10, byTrophies["opponents"]!.AsArray().Count);
        Assert.Equal(w.DefenderId, (string)byTrophies["opponents"]![0]!["_id"]!);
    }

    /// <summary>
    /// Checks how the 10 places are shared: up to five go to the closest players and the rest to
    /// the closest outposts, and the whole list is ordered by distance.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]        // outposts far closer than the one player: the player still listed, last
    [InlineData(90000, 1)]    // the player closest of all: first
    [InlineData(0, 8)]        // more players than their share: the five closest players, then the closest outposts
    public void Players_keep_their_share_of_the_opponent_list_however_many_outposts_are_closer(int trophies, int humans)
    {
        using var w = new World();
        var ids = new List<string> { w.DefenderId };
        // The defender is the first human, so the loop adds one fewer than asked for.
        for (int i = 1; i < humans; i++)
        {
            var (_, id) = w.SignIn("other-device-" + i);
            // The others stand at 50100, 50200 and so on to 50700. Searching from 0 with eight
            // humans, the five at 50100 to 50500 are expected, while the defender at 90000 is left
            // out.
            w.Server.Inspect(s => { s.SetProfile(id, JsonNode.Parse("{\"playerLevel\": 1, \"trophies\": " + (50000 + i * 100) + "}")!.AsObject()); return 0; });
            ids.Add(id);
        }
        var listed = w.Find(trophies)["opponents"]!.AsArray().Select(o => (Id: (string)o!["_id"]!, Trophies: (long)o["trophies"]!, Bot: o["isBot"] != null)).ToList();

        Assert.Equal(10, listed.Count);
        var players = listed.Where(o => !o.Bot).Select(o => o.Id).ToList();
        // With fewer than five humans Take returns them all. Both sides are sorted by id, since
        // the order in the list is checked separately on the next line.
        Assert.Equal(ids.OrderBy(id => Math.Abs(w.Server.Inspect(s => (long)s.GetProfile(id)["trophies"]!) - trophies)).Take(5).Order(), players.Order());
        // The sort is stable, so opponents at the same distance keep the order they were listed in
        // and cannot fail the comparison.
        Assert.Equal(listed.OrderBy(o => Math.Abs(o.Trophies - trophies)).Select(o => o.Id), listed.Select(o => o.Id));
        var outposts = listed.Where(o => o.Bot).Select(o => o.Trophies).ToList();
        var allOutposts = w.Server.Inspect(s => Enumerable.Range(0, BotPopulation.Count).Select(i => (long)s.GetProfile(BotPopulation.BotId(i))["trophies"]!).ToList());
        // Compared by trophies and not by id, because outposts with equal trophies could stand in
        // for one another.
        Assert.Equal(allOutposts.OrderBy(t => Math.Abs(t - trophies)).Take(outposts.Count).Order(), outposts.Order());
    }

    [Fact]
    public void An_upgrade_runs_for_the_contents_duration_on_the_servers_clock_and_an_early_completion_takes_its_gold()
    {
        using var w = new World();
        w.Server.Inspect(s =>
        {
            // Replaces the whole profile: a barrack at level 10 and one rifleman at level 8, which
            // leaves room for two upgrades. The rifleman is the single unit, and Level reads it by
            // index 0.
            s.SetProfile(w.AttackerId, JsonNode.Parse("""
                { "base": { "facilityPropeties": [ { "propertyId": "barrack", "currentLevel": 10 } ] },
                  "units": [ { "unitId": "rifleman", "ownedQty": 1, "level": 8 } ] }
                """)!.AsObject());
            return s.TryAddCash(w.AttackerId, 10_000_000);
        });
        // One request with two uses: a number of seconds starts an upgrade, while 0 with the ticks
        // 0 asks to finish the running one at once and fails if there is none.
        ReplyEnvelope Timer(long seconds, string ticks) => w.Event("UpdateUnitUpgradeTimeV2", new()
        {
            ["unitId"] = EventAttribute.Text("rifleman"), ["upgradeTime"] = EventAttribute.Int64(seconds), ["upgradeTicks"] = EventAttribute.Text(ticks),
        });
        int Level() => (int)w.Server.Inspect(s => s.GetProfile(w.AttackerId))["units"]![0]!["level"]!;
        long Cash() => w.Server.Inspect(s => s.GetAccount(w.AttackerId)!.Cash);
        long Gold() => w.Server.Inspect(s => s.GetAccount(w.AttackerId)!.Gold);
        // Cost and duration are read from the content, so the test holds no copies of them.
        var rifleman = GameContent.For(new ServerOptions().ContentFolder).Unit("rifleman")!;

        Assert.True(Timer(0, "0").HasErrors); // nothing runs
        // The client's 1 second is not the duration: level 9 takes its content's, and its price is taken.
        Assert.False(Timer(1, w.Time.Now.UtcTicks.ToString()).HasErrors);
        // The price is taken when the upgrade starts, not when it is done.
        Assert.Equal(10_000_000 - rifleman.Level(9).UpgradeCost, Cash());
        // The start is kept as text under a key that ends in the unit's id; it is gone once the
        // upgrade has been applied.
        Assert.Equal(w.Time.Now.UtcTicks.ToString(), (string)w.Server.Inspect(s => s.GetScriptData(w.AttackerId))["UpgradeStartedTimeTickOfrifleman"]!);
        // Ten seconds are more than the 1 second the client named, yet the level stays at 8
        // because the content's time runs.
        w.Time.Now += TimeSpan.FromSeconds(10);
        Assert.False(w.Event("GetProfileUpdate", new()).HasErrors);
        Assert.Equal(8, Level());
        // Adds the full duration on top of the ten seconds, so the upgrade is due for certain. The
        // request for the profile update is what makes the new level visible.
        w.Time.Now += TimeSpan.FromSeconds(rifleman.Level(9).UpgradeTime);
        Assert.False(w.Event("GetProfileUpdate", new()).HasErrors);
        Assert.Equal(9, Level());
        Assert.False(w.Server.Inspect(s => s.GetScriptData(w.AttackerId)).ContainsKey("UpgradeStartedTimeTickOfrifleman"));

        // Finishing the next at once takes the gold of the time left (the clock slack forgiven), refused without it.
        Assert.False(Timer(rifleman.Level(10).UpgradeTime, w.Time.Now.UtcTicks.ToString()).HasErrors);
        // No time has passed since the start, so the whole duration is left, less the slack. With
        // a duration of 600 and a slack of 5, say, 595 seconds would have to be paid.
        int price = Prices.TimeToGold(rifleman.Level(10).UpgradeTime - Korvane.Server.Economy.Sources.ClockSlackSeconds);
        // With a price of 0 the refusal expected next could not occur.
        Assert.True(price > 0);
        Assert.Equal(Korvane.Server.Economy.Balances.InsufficientFunds, Timer(0, "0").ErrorCode);
        // The refused attempt does not raise the level, and the upgrade keeps running, since it
        // can be finished below.
        Assert.Equal(9, Level());
        // Exactly the price is added, so the 0 left at the end shows that this amount was taken,
        // no more and no less.
        w.Server.Inspect(s => s.TryAddGold(w.AttackerId, price));
        Assert.False(Timer(0, "0").HasErrors);
        Assert.Equal((10, 0L), (Level(), Gold()));
    }
}
