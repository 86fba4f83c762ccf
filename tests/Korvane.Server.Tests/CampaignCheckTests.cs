/*
 * Runs campaign and operation requests against a BackendServer and checks both the replies and the
 * saved player state. Each Player owns its server, connection and hand-moved clock, so no state
 * passes from one player to another. The table s_cases pairs a refused request with an accepted
 * one, and the theory plays the two on separate players after the same setup. The three facts
 * follow longer runs on one player: completing a mission and collecting a sector's reward, writing
 * to the saved campaign keys, and losing and then winning an operation. Setup may write state
 * directly through Inspect, while the requests under test go through Send.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Rules.Campaign;
using Korvane.Server.Economy;
using Korvane.Server.Scripts.Currency;
using Korvane.Wire;
using static Korvane.Server.Tests.Requests;

namespace Korvane.Server.Tests;

/// <summary>
/// The server's checks of the campaign and the special operations, each as a hostile request beside its honest twin
/// from the same player: the hostile one is refused with its reason and changes nothing, the honest one is accepted.
/// The player stands at level 1 with a full supply of 10 and no units. In the content, mission_1's first sector holds
/// one task (1 supply, 5 XP, 100 to 200 cash a click, 2 clicks a phase, 2 phases; the sector pays 2,000 and a skill
/// point); spops_1 opens with mission_1 (4 clicks, 300 s, a cool-down of 3,600 s, 5,000 cash and 5 gold).
/// </summary>
public sealed class CampaignCheckTests
{
    /// <summary>
    /// These ids double as saved keys: an operation's progress is stored as text under its bare id,
    /// and other values under an id plus a CampaignKeys suffix. They must match the content the
    /// server loads.
    /// </summary>
    private const string Task = "task_1_1_1_1", Sector = "sector_1_1_1", Op = "spops_1";

    private sealed class Player : IDisposable
    {
        /// <summary>
        /// Time moves on through Wait, so limits and cool-downs can be tested to the second, and a
        /// saved tick count can be compared for exact equality.
        /// </summary>
        public readonly ManualTime Time = new(new DateTimeOffset(2031, 3, 1, 12, 0, 0, TimeSpan.Zero));
        public readonly BackendServer Server;
        public readonly ServerConnection Connection;
        public readonly string Id;
        /// <summary>
        /// Numbers the requests from 1. Send raises it while building the id and then reuses it as
        /// the sequence, so the first request is "c1" with sequence 1. Arguments are evaluated in
        /// written order, so putting the sequence first would leave it one behind the id.
        /// </summary>
        private int m_sent;

        public Player()
        {
            Server = new BackendServer(new ServerOptions { Time = Time });
            (Connection, Id, _) = SignIn(Server, "campaign-device");
            // Writes the starting state straight into the store, so setup uses up no request
            // numbers. Inspect returns a value from its callback, hence the 0.
            Server.Inspect(s =>
            {
                s.SetProfile(Id, new JsonObject { ["maxSupply"] = 10, ["maxAmmo"] = 10 });
                s.SetScriptData(Id, new JsonObject { ["CurrentPlayerLevel"] = 1, ["CurrentSupplyCount"] = 10 });
                return 0;
            });
        }

        public ReplyEnvelope Send(string shortCode, params (string, EventAttribute)[] attributes) =>
            Requests.Send(Connection, Event(shortCode, attributes), durable: true, id: "c" + ++m_sent, sequence: m_sent);

        /// <summary>
        /// The default XP of 5 equals the reward of the default task, so a plain Click reports an
        /// honest amount.
        /// </summary>
        public ReplyEnvelope Click(string task = Task, int xp = 5) =>
            Send(ShortCodes.EngageTask, ("taskId", EventAttribute.Text(task)), ("xp", EventAttribute.Int32(xp)));

        /// <summary>
        /// The source names what earned the cash, as "task:", "sector:" or "spops:" followed by the
        /// id. The server checks the quantity against that source: 200 passes for one click on the
        /// default task and 201 is refused.
        /// </summary>
        public ReplyEnvelope Cash(long quantity, string source) =>
            Send(ShortCodes.UpdateCash, ("playerID", EventAttribute.Text(Id)), ("quantity", EventAttribute.Int64(quantity)), ("source", EventAttribute.Text(source)));

        public ReplyEnvelope Gold(long quantity, string source) =>
            Send(ShortCodes.UpdateGold, ("quantity", EventAttribute.Int64(quantity)), ("source", EventAttribute.Text(source)));

        public ReplyEnvelope Collect(string source, int xp = 0, int skillPoints = 1) =>
            Send(ShortCodes.CollectCampaignReward, ("source", EventAttribute.Text(source)), ("xp", EventAttribute.Int32(xp)),
                ("skillPoints", EventAttribute.Int32(skillPoints)));

        public ReplyEnvelope Start(string op = Op) => Send(ShortCodes.StartSpOps, ("spOpsId", EventAttribute.Text(op)));

        public ReplyEnvelope Hit(string op = Op) => Send(ShortCodes.EngageSpOps, ("spOpsId", EventAttribute.Text(op)));

        /// <summary>Wins every phase of the sector's one task (four clicks).</summary>
        public void WinSector(string task = Task)
        {
            // Two phases of two clicks make four. At 1 supply a click the default task leaves 6 of
            // the initial 10. Asserting each click stops a broken setup here instead of in a
            // later, misleading check.
            for (int i = 0; i < 4; i++)
                Assert.False(Click(task).HasErrors);
        }

        /// <summary>
        /// Reads the saved values, changes one key and writes the whole object back, so the other
        /// keys keep their values. No request is sent, so the server's checks do not apply.
        /// </summary>
        public void Set(string key, JsonNode value) => Server.Inspect(s =>
        {
            var values = s.GetScriptData(Id);
            values[key] = value;
            s.SetScriptData(Id, values);
            return 0;
        });

        /// <summary>
        /// Needs mission_1Completed to be set first, or Start is refused as locked. The clock
        /// stands still throughout, so the four hits fall inside the time limit.
        /// </summary>
        public void WinOperation()
        {
            Assert.False(Start().HasErrors);
            for (int i = 0; i < 4; i++)
                Assert.False(Hit().HasErrors);
        }

        public JsonObject Values() => Server.Inspect(s => s.GetScriptData(Id));

        public void Wait(long seconds) => Time.Advance(TimeSpan.FromSeconds(seconds));

        /// <summary>
        /// Joins account, saved values, profile and cash ledger into one text, so a refused request
        /// that altered one of them shows up as a difference. The clock is not part of it.
        /// </summary>
        public string Snapshot() => Server.Inspect(s =>
            $"{s.GetAccount(Id)} {s.GetScriptData(Id).ToJsonString()} {s.GetProfile(Id).ToJsonString()} {s.GetRecord(Balances.LedgerKind, Id).ToJsonString()}");

        public void Dispose() => Server.Dispose();
    }

    /// <summary>
    /// Before runs on both players, Hostile on the first and Honest on the second. Hostile runs
    /// after the snapshot is taken, so beyond its one refused request it may only move the clock.
    /// Honest may send preparatory requests, but only its last reply is checked.
    /// </summary>
    private sealed record Case(Action<Player> Before, Func<Player, ReplyEnvelope> Hostile, string Code, Func<Player, ReplyEnvelope> Honest);

    /// <summary>
    /// The key is both the test's name and its lookup. Entries are set through the indexer, so a
    /// repeated key would silently replace the earlier case instead of failing. Several pairs sit
    /// close to a limit: a hit is accepted 299 seconds after the start and refused at 300 plus the
    /// clock slack.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        // The supply is spent now: its regeneration period starts now, so none has come back.
        ["a click without the supply it costs"] = new(p =>
            {
                p.Set("CurrentSupplyCount", 0);
                p.Set(Balances.PeriodKey(Resource.Supply), p.Time.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture));
            }, p => p.Click(), Balances.InsufficientFunds,
            p => { p.Set("CurrentSupplyCount", 1); return p.Click(); }),
        ["a click on a task above the player's level"] = new(_ => { }, p => p.Click("task_2_1_1_1"), "CAMPAIGN_LOCKED", p => p.Click()),
        ["a click on a task whose units are short"] = new(p => p.Set("CurrentPlayerLevel", 2), p => p.Click("task_2_1_1_1"), "CAMPAIGN_UNITS_SHORT",
            p =>
            {
                // Before has already raised the level to 2, so the units are all that is missing.
                // The profile is read and extended, which keeps maxSupply and maxAmmo; five level
                // 1 riflemen are enough for this task.
                p.Server.Inspect(s =>
                {
                    var profile = s.GetProfile(p.Id);
                    profile["units"] = new JsonArray(new JsonObject { ["unitId"] = "rifleman", ["ownedQty"] = 5, ["level"] = 1 });
                    s.SetProfile(p.Id, profile);
                    return 0;
                });
                return p.Click("task_2_1_1_1");
            }),
        ["a click on a task that has won every phase"] = new(p => p.WinSector(), p => p.Click(), "CAMPAIGN_ALL_PHASES_WON", p => p.Click("task_1_1_2_1")),
        ["a click on a task the campaign does not hold"] = new(_ => { }, p => p.Click("task_9"), "CAMPAIGN_UNKNOWN_RECORD", p => p.Click()),
        ["task cash without a click"] = new(_ => { }, p => p.Cash(150, "task:" + Task), Sources.Unverified,
            p => { p.Click(); return p.Cash(150, "task:" + Task); }),
        ["a click's cash beyond the phase's bounds"] = new(p => p.Click(), p => p.Cash(201, "task:" + Task), Sources.Unverified, p => p.Cash(200, "task:" + Task)),
        ["one click's cash reported twice"] = new(p => { p.Click(); p.Cash(150, "task:" + Task); }, p => p.Cash(150, "task:" + Task), Sources.Unverified,
            p => { p.Click(); return p.Cash(150, "task:" + Task); }),
        ["a sector's cash before the sector is complete"] = new(p => p.Click(), p => p.Cash(2_000, "sector:" + Sector), Sources.Unverified,
            p => { p.Click(); p.Click(); p.Click(); return p.Cash(2_000, "sector:" + Sector); }),
        ["a sector's cash beyond its reward"] = new(p => p.WinSector(), p => p.Cash(2_001, "sector:" + Sector), Sources.Unverified,
            p => p.Cash(2_000, "sector:" + Sector)),
        ["a sector's reward collected twice"] = new(p => { p.WinSector(); p.Cash(2_000, "sector:" + Sector); p.Collect("sector:" + Sector); },
            p => p.Collect("sector:" + Sector), "CAMPAIGN_REWARD_NOT_OWED", p => { p.WinSector("task_1_1_2_1"); return p.Collect("sector:sector_1_1_2"); }),
        ["a sector's cash after its reward was collected"] = new(p => { p.WinSector(); p.Cash(2_000, "sector:" + Sector); p.Collect("sector:" + Sector); },
            p => p.Cash(2_000, "sector:" + Sector), Sources.Unverified, p => { p.WinSector("task_1_1_2_1"); return p.Cash(2_500, "sector:sector_1_1_2"); }),
        ["starting an operation its mission has not opened"] = new(_ => { }, p => p.Start(), "CAMPAIGN_LOCKED",
            p => { p.Set("mission_1Completed", 1); return p.Start(); }),
        ["a second start while the attack runs"] = new(p => { p.Set("mission_1Completed", 1); p.Start(); }, p => p.Start(), "SPOPS_ALREADY_RUNNING", p => p.Hit()),
        ["a click after the operation's time limit"] = new(p => { p.Set("mission_1Completed", 1); p.Start(); p.Hit(); },
            p => { p.Wait(300 + Sources.ClockSlackSeconds); return p.Hit(); }, "SPOPS_NOT_RUNNING", p => { p.Wait(299); return p.Hit(); }),
        ["a click on an operation never started"] = new(p => p.Set("mission_1Completed", 1), p => p.Hit(), "SPOPS_NOT_RUNNING", p => { p.Start(); return p.Hit(); }),
        ["a start during the cool-down"] = new(p => { p.Set("mission_1Completed", 1); p.WinOperation(); }, p => { p.Wait(3_000); return p.Start(); },
            "SPOPS_COOLING_DOWN", p => { p.Wait(3_600); return p.Start(); }),
        ["an operation's gold without a win"] = new(p => { p.Set("mission_1Completed", 1); p.Start(); }, p => p.Gold(5, "spops:" + Op),
            UpdateGold.IncreaseRefused, p => { for (int i = 0; i < 4; i++) p.Hit(); return p.Gold(5, "spops:" + Op); }),
        ["an operation's cash twice for one win"] = new(p => { p.Set("mission_1Completed", 1); p.WinOperation(); p.Cash(5_000, "spops:" + Op); },
            p => p.Cash(5_000, "spops:" + Op), Sources.Unverified, p => p.Gold(5, "spops:" + Op)),
    };

    /// <summary>
    /// Passes on the names alone, because the delegates in a Case cannot be serialized for the test
    /// runner; the theory looks the case up by name.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_campaign_request_is_refused_with_its_reason_and_changes_nothing_and_its_honest_twin_is_accepted(string why)
    {
        var c = s_cases[why];
        using (var p = new Player())
        {
            c.Before(p);
            // Taken after Before, so changes made by the setup do not count against the refused
            // request.
            string before = p.Snapshot();
            var refused = c.Hostile(p);
            Assert.True(refused.HasErrors, why);
            Assert.Equal(c.Code, refused.ErrorCode);
            Assert.False(string.IsNullOrEmpty((string?)refused.Error!["reason"]), why);
            Assert.NotNull(refused.Error["server"]);
            Assert.Equal(before, p.Snapshot());
        }
        // A fresh player keeps the first run's clock and requests out of this one. In the
        // cool-down case a shared player would have waited 3,000 + 3,600 seconds, and the accepted
        // start would no longer prove that 3,600 is enough.
        using (var p = new Player())
        {
            c.Before(p);
            var accepted = c.Honest(p);
            Assert.False(accepted.HasErrors, why + ": " + accepted.Error?.ToJsonString());
        }
    }

    [Fact]
    public void A_sector_and_its_mission_complete_on_the_server_and_their_rewards_are_owed_until_paid_once()
    {
        using var p = new Player();
        long xpBefore = Balances.SavedNumber(p.Values(), "CurrentXP", 0);
        // A click pays at most the phase's XP, whatever the game reports.
        Assert.False(p.Click(xp: 1_000).HasErrors);
        Assert.Equal(xpBefore + 5, Balances.SavedNumber(p.Values(), "CurrentXP", 0));
        // With the click above this makes four, which wins both phases. The saved phase then reads
        // 3, one past the last.
        for (int i = 0; i < 3; i++)
            p.Click();
        var values = p.Values();
        Assert.Equal(3, Balances.SavedNumber(values, Task + CampaignKeys.PhaseSuffix, 0));
        Assert.Equal(1, Balances.SavedNumber(values, Sector + CampaignKeys.CompletedSuffix, 0));
        Assert.Equal(["sector:" + Sector], CampaignKeys.ParseOwed((string?)values[CampaignKeys.OwedRewards]));
        Assert.False(values.ContainsKey("submission_1_1Completed"));

        foreach (var (task, sector) in new[] { ("task_1_1_2_1", "sector_1_1_2"), ("task_1_2_1_1", "sector_1_2_1"), ("task_1_2_2_1", "sector_1_2_2") })
        {
            // Four sectors take sixteen clicks, more than a supply of 10 can pay for even at 1 a
            // click, and nothing regenerates while the clock stands still.
            p.Set("CurrentSupplyCount", 10);
            p.WinSector(task);
            Assert.Equal(1, Balances.SavedNumber(p.Values(), sector + CampaignKeys.CompletedSuffix, 0));
        }
        Assert.Equal(1, Balances.SavedNumber(p.Values(), "mission_1Completed", 0));
        Assert.Equal(4, CampaignKeys.ParseOwed((string?)p.Values()[CampaignKeys.OwedRewards]).Count);

        // Read just before the payment, so points gained while winning the sectors cannot blur the
        // difference of 1.
        long points = Balances.SavedNumber(p.Values(), "SkillPoints", 0);
        // The cash must come before Collect: collecting takes the sector off the owed list, and
        // its cash is refused from then on.
        Assert.False(p.Cash(2_000, "sector:" + Sector).HasErrors);
        Assert.False(p.Collect("sector:" + Sector, skillPoints: 5).HasErrors);
        // The skill points paid are the sector's, and the source leaves the owed list.
        Assert.Equal(points + 1, Balances.SavedNumber(p.Values(), "SkillPoints", 0));
        Assert.Equal(3, CampaignKeys.ParseOwed((string?)p.Values()[CampaignKeys.OwedRewards]).Count);
    }

    [Fact]
    public void The_campaigns_saved_values_are_the_servers_a_batch_or_a_deletion_naming_them_changes_nothing()
    {
        using var p = new Player();
        // Leaves real progress behind, so the deletion below has something it could remove.
        p.Click();
        string before = p.Values().ToJsonString();
        var batch = new JsonObject
        {
            [Task] = "100", [Task + CampaignKeys.PhaseSuffix] = 3, [Sector + CampaignKeys.CompletedSuffix] = 1, ["mission_1Completed"] = 1,
            [Op + CampaignKeys.LastCompletionSuffix] = "1", [CampaignKeys.OwedRewards] = "sector:sector_4_2_2",
        };
        // Both requests are answered without an error although the campaign keys in them are
        // ignored, so only the comparison at the end proves the protection.
        Assert.False(p.Send(ShortCodes.UpdatePlayerJSONData, ("jsonData", EventAttribute.Json(batch))).HasErrors);
        Assert.False(p.Send(ShortCodes.RemovePlayerData, ("dataKey", EventAttribute.Text(Task))).HasErrors);
        Assert.Equal(before, p.Values().ToJsonString());
    }

    [Fact]
    public void An_operation_run_past_its_limit_is_lost_and_a_won_one_cools_down_from_the_servers_clock()
    {
        using var p = new Player();
        p.Set("mission_1Completed", 1);
        Assert.False(p.Start().HasErrors);
        // One hit gives the attack some progress; without it, the "0" checked after the restart
        // would prove nothing.
        p.Hit();
        // Lands exactly on the limit plus the slack, which already counts as over.
        p.Wait(300 + Sources.ClockSlackSeconds);
        // The next start ends the failed attack: its progress is gone, and the new attack starts from 0.
        Assert.False(p.Start().HasErrors);
        Assert.Equal("0", (string?)p.Values()[Op]);
        for (int i = 0; i < 3; i++)
            Assert.False(p.Hit().HasErrors);
        var won = p.Hit();
        Assert.True((bool)won.ScriptData!["won"]!);
        var values = p.Values();
        Assert.False(values.ContainsKey(Op + CampaignKeys.AttackStartSuffix));
        // The clock has not moved since the second start, so the saved completion must equal the
        // current ticks exactly. The cool-down is measured from this value.
        Assert.Equal(p.Time.GetUtcNow().UtcTicks.ToString(CultureInfo.InvariantCulture), (string?)values[Op + CampaignKeys.LastCompletionSuffix]);
        Assert.Contains("spops:" + Op, CampaignKeys.ParseOwed((string?)values[CampaignKeys.OwedRewards]));
    }
}
