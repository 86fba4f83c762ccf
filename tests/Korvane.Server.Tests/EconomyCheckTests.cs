/*
 * Tests that the server, not the game, decides what an economy request is worth. Most of it is the
 * table s_cases: the theory plays each entry on one fresh Player for the hostile request and on
 * another for the honest one, running the shared set-up on both. Player owns a server, a clock and
 * a connection, and wraps the requests in short helpers. The remaining tests follow one player
 * through a longer sequence, such as a purchase reported in two orders or a week of login rewards.
 * Nothing happens by itself: time passes just when Wait is called.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Server.Economy;
using Korvane.Server.Scripts.Combat;
using Sale = Korvane.Server.Economy.Purchases;
using Korvane.Server.Scripts.Currency;
using Skills = Korvane.Server.Economy.Skills;
using Korvane.Wire;
using static Korvane.Server.Tests.Requests;

namespace Korvane.Server.Tests;

/// <summary>
/// The server's economy checks, each as a hostile request beside its honest twin, both from the same player: the
/// hostile one is refused with its reason and changes nothing (balances, saved values, profile, records), the honest
/// one is accepted. The player stands at level 10 with 1,000,000 cash and no gold, a headquarters at 3, barracks at
/// 10, a bank at 1 holding 1,000, four kiosks (200 an hour, last collected two hours ago, interest a day ago), ten
/// riflemen at level 8 and two bunkers.
/// </summary>
public sealed class EconomyCheckTests
{
    /// <summary>
    /// The new account's whole cash, so expected balances are written as this sum plus or minus
    /// what a test moved, and spending one more than it is an overdraft.
    /// </summary>
    private const long StartCash = 1_000_000;
    /// <summary>
    /// Today is the date on which Player's clock starts, and Tomorrow the date after a wait of
    /// 86,400 seconds. Both must change together with that clock.
    /// </summary>
    private const string Today = "20310301", Tomorrow = "20310302";

    /// <summary>
    /// One player on a server of his own, so no case can see another's balances or records. Dispose
    /// shuts the server down, hence the using at each creation.
    /// </summary>
    private sealed class Player : IDisposable
    {
        /// <summary>
        /// Starts at noon, so the waits of seconds or hours in the cases stay within the day, and a
        /// wait of a whole day lands on noon of the next.
        /// </summary>
        public readonly ManualTime Time = new(new DateTimeOffset(2031, 3, 1, 12, 0, 0, TimeSpan.Zero));
        public readonly BackendServer Server;
        public readonly ServerConnection Connection;
        public readonly string Id;
        /// <summary>
        /// Serves as both the request id and the sequence number, so each request is new to the
        /// server and in order, not a repeat of an earlier one.
        /// </summary>
        private int m_sent;

        public Player()
        {
            Server = new BackendServer(new ServerOptions { Time = Time });
            (Connection, Id, _) = SignIn(Server, "economy-device");
            // Read once, so the collection times below lie exactly two hours and exactly one day
            // before the moment the tests begin.
            long now = Time.GetUtcNow().UtcTicks;
            Server.Inspect(s =>
            {
                // Sets what the cases measure against: ten riflemen make 12 a purchase of two, and
                // a maxSupply of 10 makes 12 a raise and 5 a cut. Commandos are left out, so the
                // quest asking for them stays open.
                s.SetProfile(Id, JsonNode.Parse("""
                    { "maxSupply": 10, "maxAmmo": 10,
                      "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 3 }, { "propertyId": "barrack", "currentLevel": 10 },
                                                       { "propertyId": "bankfacility", "currentLevel": 1 } ],
                                "incomePropeties": [ { "propertyId": "kiosk", "ownedQty": 4 } ] },
                      "units": [ { "unitId": "rifleman", "ownedQty": 10, "level": 8 }, { "unitId": "bunker", "ownedQty": 2, "level": 1 } ] }
                    """)!.AsObject());
                // Times and the bank balance are saved as text, the level as a number. The two
                // hours since the last collection make "collect:2" worth 400 and leave "collect:3"
                // uncovered; the one day makes "interest:1" due and "interest:5" not.
                s.SetScriptData(Id, new JsonObject
                {
                    ["CurrentPlayerLevel"] = 10,
                    ["BankBalance"] = "1000",
                    ["LastCashFlowCollectionTick"] = (now - 2 * TimeSpan.TicksPerHour).ToString(CultureInfo.InvariantCulture),
                    ["LastDailyPayoutCollectionTick"] = (now - TimeSpan.TicksPerDay).ToString(CultureInfo.InvariantCulture),
                });
                return s.TryAddCash(Id, StartCash);
            });
        }

        public long Now => Time.GetUtcNow().UtcTicks;

        /// <summary>
        /// Sends the event as a durable request with a rising sequence. It returns the reply
        /// unjudged, so set-up steps that ignore it do not notice a refusal; use Accepted where a
        /// step must succeed.
        /// </summary>
        public ReplyEnvelope Send(string shortCode, params (string, EventAttribute)[] attributes) =>
            Requests.Send(Connection, Event(shortCode, attributes), durable: true, id: "e" + ++m_sent, sequence: m_sent);

        /// <summary>
        /// Asserts that the request went through and names the script in the failure message, so a
        /// broken set-up step shows itself where it happens.
        /// </summary>
        public ReplyEnvelope Accepted(string shortCode, params (string, EventAttribute)[] attributes)
        {
            var reply = Send(shortCode, attributes);
            Assert.False(reply.HasErrors, shortCode + ": " + reply.Error?.ToJsonString());
            return reply;
        }

        /// <summary>
        /// A negative quantity is spending. Without a source the attribute is left out altogether,
        /// not sent empty. The source tells the server what to check the amount against:
        /// "bankDeposit:1000" must come with -1,050, the deposit and a fee of 50, so -1,000 is
        /// refused. Likewise 60,000 comes with -63,000, which has the right fee but breaks the
        /// bank's limit.
        /// </summary>
        public ReplyEnvelope Cash(long quantity, string? source = null) => source == null
            ? Send("UpdateCash", ("playerID", EventAttribute.Text(Id)), ("quantity", EventAttribute.Int64(quantity)))
            : Send("UpdateCash", ("playerID", EventAttribute.Text(Id)), ("quantity", EventAttribute.Int64(quantity)), ("source", EventAttribute.Text(source)));

        /// <summary>
        /// Unlike the cash report this one carries no player id. An increase is refused with
        /// UpdateGold's own code in most cases, yet a level's reward claimed twice gives
        /// Sources.Unverified.
        /// </summary>
        public ReplyEnvelope Gold(long quantity, string? source = null) => source == null
            ? Send("UpdateGold", ("quantity", EventAttribute.Int64(quantity)))
            : Send("UpdateGold", ("quantity", EventAttribute.Int64(quantity)), ("source", EventAttribute.Text(source)));

        /// <summary>
        /// The owned number is the new total, not the change: starting from ten riflemen, 12 buys
        /// two, 9 sells one and 25 buys the fifteen that the day's goal asks for.
        /// </summary>
        public ReplyEnvelope Units(string unitId, int owned, int injured = 0) =>
            Send("UpdateUnit", ("playerID", EventAttribute.Text(Id)), ("unitId", EventAttribute.Text(unitId)), ("ownedQty", EventAttribute.Int32(owned)),
                ("injuredQty", EventAttribute.Int32(injured)), ("health", EventAttribute.Int32(0)), ("damageTimeTicks", EventAttribute.Int64(0)));

        /// <summary>
        /// One request for both ends of an upgrade: a positive time with a start tick begins it,
        /// and 0 with tick 0 asks for its completion. The reported time does not set the duration:
        /// cases start with 1 second and still have to wait UpgradeSeconds or pay.
        /// </summary>
        public ReplyEnvelope Upgrade(string unitId, long seconds, long startTicks) =>
            Send("UpdateUnitUpgradeTimeV2", ("unitId", EventAttribute.Text(unitId)), ("upgradeTime", EventAttribute.Int64(seconds)),
                ("upgradeTicks", EventAttribute.Text(startTicks.ToString(CultureInfo.InvariantCulture))));

        /// <summary>
        /// Reports the level reached, one above the present for an honest completion. Headquarters
        /// at 3 may become 4 after a started run; 9 at once is refused.
        /// </summary>
        public ReplyEnvelope Facility(string id, int level) =>
            Send("UpdateFacilityProperties", ("propertyId", EventAttribute.Text(id)), ("currentLevel", EventAttribute.Int32(level)));

        /// <summary>
        /// A build starts as a saved value and not by a script of its own: the key ends in the
        /// property's id and holds the start tick as text.
        /// </summary>
        public ReplyEnvelope StartFacility(string id) =>
            Send("UpdatePlayerJSONData", ("jsonData", EventAttribute.Json(new JsonObject { ["UpgradeStartedTimeTickOf" + id] = Now.ToString(CultureInfo.InvariantCulture) })));

        /// <summary>
        /// As with units, the quantity is the total owned, so 5 buys one kiosk on top of the four.
        /// </summary>
        public ReplyEnvelope Income(string id, long owned) =>
            Send("UpdateIncomeProperties", ("propertyId", EventAttribute.Text(id)), ("ownedQty", EventAttribute.Int64(owned)));

        /// <summary>
        /// Moves the server's clock, the same one that Now reads; no real time passes.
        /// </summary>
        public void Wait(long seconds) => Time.Advance(TimeSpan.FromSeconds(seconds));

        /// <summary>
        /// Sets one field to an absolute value. With one skill point held, attackBonus 1 and
        /// maxSupply 12 are affordable, attackBonus 5 is not, and a maxSupply of 5 is refused as a
        /// cut that is not a reset.
        /// </summary>
        public ReplyEnvelope Profile(string field, int value) =>
            Send("UpdateProfileJSONData", ("jsonData", EventAttribute.Json(new JsonObject { [field] = value })));

        /// <summary>
        /// The second argument picks how the refill is paid: "gold" needs the balance, "free" works
        /// once, and "ad" works again after the next offer, for which the case waits 10 seconds.
        /// </summary>
        public ReplyEnvelope Refill(string type, string how) =>
            Send("RefillEnergy", ("energyType", EventAttribute.Text(type)), ("how", EventAttribute.Text(how)));

        /// <summary>Sets balances the server keeps in saved values (supply and ammo with a period running from now).</summary>
        public void Hold(params (string Key, int Value)[] values) => Server.Inspect(s =>
        {
            // Starts from the stored values, so anything not named in the call stays as it was.
            var data = s.GetScriptData(Id);
            foreach (var (key, value) in values)
            {
                data[key] = value;
                // Cuts the kind out of the key: "CurrentSupplyCount" loses "Current" and "Count"
                // and gives "LastSupplyRegenrateTimeTicks", spelled as the saved key is.
                // "SkillPoints" has no such ending and gets no time. With the period starting now,
                // the amount set does not grow before the clock moves.
                if (key.EndsWith("Count", StringComparison.Ordinal))
                    data["Last" + key["Current".Length..^"Count".Length] + "RegenrateTimeTicks"] = Now.ToString(CultureInfo.InvariantCulture);
            }
            s.SetScriptData(Id, data);
            return 0;
        });

        /// <summary>A goal's reward claimed ("ClaimReward"), after a rewarded video when asked.</summary>
        public ReplyEnvelope Claim(string source, bool video = false) => video
            ? Send(ShortCodes.ClaimReward, ("source", EventAttribute.Text(source)), ("video", EventAttribute.Int32(1)))
            : Send(ShortCodes.ClaimReward, ("source", EventAttribute.Text(source)));

        /// <summary>Saved values the game reports.</summary>
        public ReplyEnvelope Saved(JsonObject values) => Accepted("UpdatePlayerJSONData", ("jsonData", EventAttribute.Json(values)));

        /// <summary>The start-up's combined call of the day <paramref name="day"/> (today by default): a session starts.</summary>
        public JsonObject StartUp(string day = Today) => Accepted(ShortCodes.FirstApiCombineCall, ("bundleId", EventAttribute.Text("ANDROID_DATA_v0_1")),
            ("lang", EventAttribute.Text("English")), ("currentDate", EventAttribute.Text(day))).ScriptData!;

        /// <summary>
        /// Reports the game's own progress on a goal. The server takes it for the drill goal, but
        /// not for battles, units deployed or captains, which is what the case about unseen goals
        /// shows.
        /// </summary>
        public ReplyEnvelope DailyGoal(string type, int value, int collected = 0) =>
            Send(ShortCodes.UpdateDailyGoal, ("goalType", EventAttribute.Text(type)), ("currentValue", EventAttribute.Int32(value)),
                ("rewardCollected", EventAttribute.Int32(collected)));

        /// <summary>Battles the server booked for the player as the attacker (as a served battle counts them).</summary>
        public void Battles(int n) => Counted(("ParticipatePvPBattle", n), (GoalCounters.BattlesKey, n));

        /// <summary>What the server counted for the player's goals (as its scripts count it).</summary>
        public void Counted(params (string Key, long N)[] counts) => Server.Inspect(s =>
        {
            // Writes directly into the ledger record, the place the claims read, instead of going
            // through a script. Each count replaces the former one and is not added to it.
            var ledger = s.GetRecord(Balances.LedgerKind, Id);
            var counters = ledger["counters"] as JsonObject ?? [];
            foreach (var (key, n) in counts)
                counters[key] = n;
            // Needed when the ledger had no counters yet and a new object was made; without it the
            // counts would not be part of the stored record.
            ledger["counters"] = counters;
            s.SetRecord(Balances.LedgerKind, Id, ledger);
            return 0;
        });

        /// <summary>
        /// Joins the account, the saved values, the profile, the ledger and the unit upgrades into
        /// one text, so a change in any of them makes two snapshots differ. Economy state kept
        /// under another record kind has to be added here before "changes nothing" covers it.
        /// </summary>
        public string Snapshot() => Server.Inspect(s =>
            $"{s.GetAccount(Id)} {s.GetScriptData(Id).ToJsonString()} {s.GetProfile(Id).ToJsonString()} "
            + $"{s.GetRecord(Balances.LedgerKind, Id).ToJsonString()} {s.GetRecord("unitUpgrades", Id).ToJsonString()}");

        public void Dispose() => Server.Dispose();
    }

    /// <summary>
    /// Loaded from the same default folder the players' servers use, so expected prices and times
    /// follow the content when it changes. Shared by the tests, which just read it.
    /// </summary>
    private static readonly GameContent s_content = GameContent.For(new ServerOptions().ContentFolder);

    /// <summary>
    /// The level is the one being reached: riflemen stand at 8, so their running upgrade is looked
    /// up as level 9.
    /// </summary>
    private static long UpgradeSeconds(string unitId, int level) => s_content.Unit(unitId)!.Level(level).UpgradeTime;

    /// <summary>
    /// Also looked up by the level being reached, so the headquarters at 3 is asked for level 4.
    /// </summary>
    private static long FacilitySeconds(string id, int level) => s_content.Facility(id)!.Level(level)!.Time;

    /// <summary>
    /// Gives the quest's exact cash, so that the refusal in its case is due to the open quest and
    /// not to a wrong amount.
    /// </summary>
    private static long QuestCash(string id) => QuestList.Load(new ServerOptions().ContentFolder).Find(id)!.CashReward;

    /// <summary>
    /// The price at the level the units have; the sales here use 8, the riflemen's level.
    /// </summary>
    private static long SellPrice(string unitId, int level) => s_content.Unit(unitId)!.Level(level).SellCost;

    // why: (set-up both share, the hostile request, its refusal's code, the honest twin)
    private sealed record Case(Action<Player> Before, Func<Player, ReplyEnvelope> Hostile, string Code, Func<Player, ReplyEnvelope> Honest);

    /// <summary>
    /// The key is the theory's argument and the text shown on failure. Before runs for both twins;
    /// Honest runs after Before alone, never after Hostile. Each pair should differ in the one
    /// thing tested: "collect:3" for 600 fails where "collect:2" for 400 passes, as two hours have
    /// run. In cases of a second payment, Before makes the first, so Honest has to claim something
    /// else or wait, as 3,600 seconds make "collect:1" worth 200. The code names the check that
    /// must refuse: 910 riflemen fail on cash, 1,000,010 on the limit.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["1,000,000 riflemen"] = new(_ => { }, p => p.Units("rifleman", 1_000_010), Sale.LimitReached, p => p.Units("rifleman", 12)),
        ["riflemen the barracks hold but the cash does not"] = new(_ => { }, p => p.Units("rifleman", 910), Balances.InsufficientFunds, p => p.Units("rifleman", 12)),
        ["a level-28 missile at level 10"] = new(_ => { }, p => p.Units("hypersonic_missile", 5000), Sale.Locked, p => p.Units("rocket_battery", 1)),
        ["9,999 bunkers over the headquarters' cap"] = new(_ => { }, p => p.Units("bunker", 9_999), Sale.LimitReached, p => p.Units("bunker", 3)),
        ["a fourth bunker past the kind's cap"] = new(_ => { }, p => p.Units("bunker", 4), Sale.LimitReached, p => p.Units("bunker", 3)),
        ["a 0-second upgrade: started and completed at once"] = new(p => p.Upgrade("rifleman", 1, p.Now),
            p => p.Upgrade("rifleman", 0, 0), Balances.InsufficientFunds,
            p => { p.Wait(UpgradeSeconds("rifleman", 9)); return p.Upgrade("rifleman", 0, 0); }),
        ["a second unit upgrade while one runs"] = new(p => p.Upgrade("rifleman", 1, p.Now),
            p => p.Upgrade("commando", 1, p.Now), Sale.LimitReached, p => p.Upgrade("bunker", 1, p.Now)),
        ["an early facility completion without the gold"] = new(p => p.StartFacility("hq"),
            p => p.Facility("hq", 4), Balances.InsufficientFunds, p => { p.Wait(FacilitySeconds("hq", 4)); return p.Facility("hq", 4); }),
        ["a facility six levels at once"] = new(_ => { }, p => p.Facility("hq", 9), Sale.LimitReached,
            p => { p.StartFacility("hq"); p.Wait(FacilitySeconds("hq", 4)); return p.Facility("hq", 4); }),
        ["+1,000,000,000 cash as a collection"] = new(_ => { }, p => p.Cash(1_000_000_000, "collect:2"), Sources.Unverified, p => p.Cash(400, "collect:2")),
        ["+1,000,000,000 cash without a source"] = new(_ => { }, p => p.Cash(1_000_000_000), Sources.Unverified, p => p.Cash(200)),
        ["+1,000,000,000 cash as a battle's"] = new(_ => { }, p => p.Cash(1_000_000_000, "battle"), Sources.Unverified, p => p.Cash(1_000, "battle")),
        ["+1,000,000,000 cash from a source the server does not know"] = new(_ => { }, p => p.Cash(1_000_000_000, "gift"), Sources.Unverified, p => p.Cash(400, "collect:2")),
        ["income collected twice"] = new(p => p.Cash(400, "collect:2"), p => p.Cash(400, "collect:2"), Sources.Unverified,
            p => { p.Wait(3600); return p.Cash(200, "collect:1"); }),
        ["income for hours not yet run"] = new(_ => { }, p => p.Cash(600, "collect:3"), Sources.Unverified, p => p.Cash(400, "collect:2")),
        ["interest for days not yet run"] = new(_ => { }, p => p.Cash(100, "interest:5"), Sources.Unverified, p => p.Cash(20, "interest:1")),
        ["repeated +60 gold"] = new(p => p.Gold(60), p => p.Gold(60), UpdateGold.IncreaseRefused, p => p.Gold(5, "levelReward:10")),
        ["a level's gold reward twice"] = new(p => p.Gold(5, "levelReward:10"), p => p.Gold(5, "levelReward:10"), Sources.Unverified, p => p.Gold(5, "levelReward:9")),
        ["a reward of a level not reached"] = new(_ => { }, p => p.Cash(1000, "levelReward:20"), Sources.Unverified, p => p.Cash(1000, "levelReward:10")),
        ["a bank withdrawal over the balance"] = new(_ => { }, p => p.Cash(5_000, "bankWithdraw"), Sources.Unverified, p => p.Cash(1_000, "bankWithdraw")),
        ["a deposit past the bank's limit"] = new(_ => { }, p => p.Cash(-63_000, "bankDeposit:60000"), Sources.Unverified, p => p.Cash(-1_050, "bankDeposit:1000")),
        ["a deposit without its fee"] = new(_ => { }, p => p.Cash(-1_000, "bankDeposit:1000"), Sources.Unverified, p => p.Cash(-1_050, "bankDeposit:1000")),
        ["sale cash without a sale"] = new(_ => { }, p => p.Cash(100_000, "unitSale"), Sources.Unverified,
            p => { p.Units("rifleman", 9); return p.Cash(SellPrice("rifleman", 8), "unitSale"); }),
        ["cash bought with gold the player lacks"] = new(_ => { }, p => p.Cash(50_000, "goldToCash"), Balances.InsufficientFunds,
            p => { p.Server.Inspect(s => s.TryAddGold(p.Id, Prices.CashToGold(50_000))); return p.Cash(50_000, "goldToCash"); }),
        ["an assignment's cash twice"] = new(p => p.Cash(5_000, "assignment:captain_hale:1"), p => p.Cash(5_000, "assignment:captain_hale:1"), Sources.Unverified,
            p => p.Cash(10_000, "assignment:captain_hale:2")),
        // The content's quests: 1 builds the headquarters (525 cash), 3 counts 120 s online (1,725), 4 asks for three
        // riflemen (2,400), 5 for a kiosk (3,125 and 6 gold), 19 for five commandos (the player has none).
        ["a quest's cash twice"] = new(p => p.Cash(525, "quest:quest_01"), p => p.Cash(525, "quest:quest_01"), Sources.Unverified,
            p => p.Cash(2_400, "quest:quest_04")),
        ["a quest's gold twice"] = new(p => p.Gold(6, "quest:quest_05"), p => p.Gold(6, "quest:quest_05"), UpdateGold.IncreaseRefused,
            p => p.Cash(3_125, "quest:quest_05")),
        ["a quest the player has not completed"] = new(_ => { }, p => p.Cash(QuestCash("quest_19"), "quest:quest_19"), Sources.Unverified,
            p => p.Cash(525, "quest:quest_01")),
        // Time online is the server's count between the player's requests, not the saved counter the game reports.
        ["a counted quest whose online time the server did not count"] = new(
            p => { p.StartUp(); p.Saved(new JsonObject { ["BeOnlineQuest"] = 120 }); },
            p => p.Cash(1_725, "quest:quest_03"), Sources.Unverified,
            p => { p.Wait(60); p.Saved(new JsonObject { ["BeOnlineQuest"] = 60 }); p.Wait(60); return p.Cash(1_725, "quest:quest_03"); }),
        ["a battle quest without a battle the server booked"] = new(p => p.Saved(new JsonObject { ["ParticipatePvPBattleQuest"] = 1 }),
            p => p.Cash(6_525, "quest:quest_09"), Sources.Unverified, p => { p.Battles(1); return p.Cash(6_525, "quest:quest_09"); }),
        ["a mercenary quest without a contract the server sold"] = new(p => p.Saved(new JsonObject { ["HireMercenaryQuest"] = 3_600 }),
            p => p.Cash(10_725, "quest:quest_13"), Sources.Unverified, p => { p.Counted(("HireMercenary", 3_600)); return p.Cash(10_725, "quest:quest_13"); }),
        // Quest 10 asks for ten riflemen (7,500 cash, 7 gold and a skill point).
        ["a quest's reward claimed twice"] = new(p => p.Claim("quest:quest_10"), p => p.Claim("quest:quest_10"), GoalRewards.NotDue,
            p => p.Claim("quest:quest_04")),
        // The achievements: income properties' first tier is one (the player owns four), the second five.
        ["an achievement's tier twice"] = new(p => p.Claim("achievement:AcquireIncomeProperties:1"), p => p.Claim("achievement:AcquireIncomeProperties:1"),
            GoalRewards.NotDue, p => p.Claim("achievement:ReachAtPlayerLevel:1")),
        ["an achievement's later tier before its first"] = new(_ => { }, p => p.Claim("achievement:ReachAtPlayerLevel:2"), GoalRewards.NotDue,
            p => p.Claim("achievement:ReachAtPlayerLevel:1")),
        ["an achievement's tier the player has not reached"] = new(_ => { }, p => p.Claim("achievement:AcquireIncomeProperties:2"), GoalRewards.NotDue,
            p => p.Claim("achievement:AcquireIncomeProperties:1")),
        ["battles fought the game reports but the server never booked"] = new(p => p.Saved(new JsonObject { ["CompleteBattleCurrentValue"] = 100 }),
            p => p.Claim("achievement:CompleteBattle:1"), GoalRewards.NotDue, p => { p.Battles(1); return p.Claim("achievement:CompleteBattle:1"); }),
        ["units deployed the game reports but the server never sold"] = new(p => p.Saved(new JsonObject { ["DeployUnitsCurrentValue"] = 60 }),
            p => p.Claim("achievement:DeployUnits:1"), GoalRewards.NotDue, p => { p.Units("rifleman", 60); return p.Claim("achievement:DeployUnits:1"); }),
        ["a login reward achievement before any login reward"] = new(p => p.Saved(new JsonObject { ["ClaimDailyRewardsCurrentValue"] = 1 }),
            p => p.Claim("achievement:ClaimDailyRewards:1"), GoalRewards.NotDue,
            p => { p.Claim("dailyReward:" + Today); return p.Claim("achievement:ClaimDailyRewards:1"); }),
        ["an achievement's gold beyond the tier's"] = new(_ => { }, p => p.Gold(100, "achievement:AcquireIncomeProperties:1"), UpdateGold.IncreaseRefused,
            p => p.Gold(2, "achievement:AcquireIncomeProperties:1")),
        // The day's goals of a level-10 player: two battles, 15 units deployed, a captain, a drill, and three goals done.
        ["a daily goal not complete"] = new(p => p.StartUp(), p => p.Claim("dailyGoal:" + Today + ":DeployUnits"), GoalRewards.NotDue,
            p => { p.Units("rifleman", 25); return p.Claim("dailyGoal:" + Today + ":DeployUnits"); }),
        ["a daily goal paid twice"] = new(p => { p.StartUp(); p.Units("rifleman", 25); p.Claim("dailyGoal:" + Today + ":DeployUnits"); },
            p => p.Claim("dailyGoal:" + Today + ":DeployUnits"), GoalRewards.NotDue,
            p => { p.DailyGoal("CompleteMilitaryDrillOrSpOps", 1); return p.Claim("dailyGoal:" + Today + ":CompleteMilitaryDrillOrSpOps"); }),
        // The server counts battles, units bought and captains recruited itself: the game's reports of them are not taken.
        ["goals the game reports but the server never saw"] = new(
            p => { p.StartUp(); p.DailyGoal("ParticipatePvPBattle", 2); p.DailyGoal("DeployUnits", 15); p.DailyGoal("RecruitCaptain", 1); },
            p => p.Claim("dailyGoal:" + Today + ":DeployUnits"), GoalRewards.NotDue,
            p => { p.Units("rifleman", 25); return p.Claim("dailyGoal:" + Today + ":DeployUnits"); }),
        ["a daily goal's cash beyond its reward"] = new(p => { p.StartUp(); p.Units("rifleman", 25); },
            p => p.Cash(1_000_000, "dailyGoal:" + Today + ":DeployUnits"), Sources.Unverified, p => p.Claim("dailyGoal:" + Today + ":DeployUnits")),
        ["a second login reward the same day"] = new(p => p.Claim("dailyReward:" + Today), p => p.Claim("dailyReward:" + Today), GoalRewards.NotDue,
            p => { p.Wait(86_400); return p.Claim("dailyReward:" + Tomorrow); }),
        ["a login reward of a day that is not today"] = new(_ => { }, p => p.Claim("dailyReward:20310309"), GoalRewards.NotDue, p => p.Claim("dailyReward:" + Today)),
        ["a quest's reward beyond the quest's"] = new(_ => { }, p => p.Cash(1_000_000, "quest:quest_01"), Sources.Unverified, p => p.Cash(525, "quest:quest_01")),
        ["gold from a quest not on the list"] = new(_ => { }, p => p.Gold(10, "quest:quest_999"), UpdateGold.IncreaseRefused, p => p.Gold(6, "quest:quest_05")),
        ["20 kiosks past the headquarters' cap of 15"] = new(_ => { }, p => p.Income("kiosk", 20), Sale.LimitReached, p => p.Income("kiosk", 5)),
        // Skills bought with the skill points the server holds (one here; a step costs one), reset only to the defaults.
        ["a skill bought beyond the skill points"] = new(p => p.Hold(("SkillPoints", 1)), p => p.Profile("attackBonus", 5), Balances.InsufficientFunds,
            p => p.Profile("attackBonus", 1)),
        ["a skill lowered below what it was bought to, not to its default"] = new(p => p.Hold(("SkillPoints", 1)), p => p.Profile("maxSupply", 5),
            Skills.Refused, p => p.Profile("maxSupply", 12)),
        // Supply and ammo refills: the gold of the missing units, the one free refill, an ad's refill once per offer.
        ["a paid refill without the gold"] = new(p => p.Hold(("CurrentSupplyCount", 0)), p => p.Refill("Supply", "gold"), Balances.InsufficientFunds,
            p => p.Refill("Supply", "free")),
        ["a second free refill"] = new(p => { p.Hold(("CurrentSupplyCount", 0)); p.Accepted("RefillEnergy", ("energyType", EventAttribute.Text("Supply")), ("how", EventAttribute.Text("free"))); p.Hold(("CurrentSupplyCount", 0)); },
            p => p.Refill("Supply", "free"), RefillEnergy.NotAllowed, p => p.Refill("Supply", "ad")),
        ["an ad's refill before the next offer"] = new(p => { p.Hold(("CurrentAmmoCount", 0)); p.Accepted("RefillEnergy", ("energyType", EventAttribute.Text("Ammo")), ("how", EventAttribute.Text("ad"))); p.Hold(("CurrentAmmoCount", 0)); },
            p => p.Refill("Ammo", "ad"), RefillEnergy.NotAllowed, p => { p.Wait(10); return p.Refill("Ammo", "ad"); }),
        // Assignment attacks, reported as saved values: two attacks on captain Hale's first (25 % and 3 ammo each).
        ["assignment attacks without their ammo"] = new(p => p.Hold(("CurrentAmmoCount", 5)), p => Engage(p, 50), Balances.InsufficientFunds, p => Engage(p, 25)),
        // The level is the server's: a reward of the level after it is not paid ahead.
        ["a level's reward ahead of the level"] = new(_ => { }, p => p.Cash(11_000, "levelReward:11"), Sources.Unverified, p => p.Cash(10_000, "levelReward:10")),
        ["a cash overdraft"] = new(_ => { }, p => p.Cash(-(StartCash + 1)), Balances.InsufficientFunds, p => p.Cash(-StartCash)),
    };

    /// <summary>
    /// Sends the attack's start and the progress in one report, both as text. At 25 % and 3 ammo an
    /// attack, 50 needs 6 ammo and fails with the 5 held, while 25 needs 3 and passes.
    /// </summary>
    private static ReplyEnvelope Engage(Player p, int percent) => p.Send("UpdatePlayerJSONData", ("jsonData", EventAttribute.Json(new JsonObject
    {
        ["captain_haleAttackStartedTimeTick"] = p.Now.ToString(CultureInfo.InvariantCulture), [AssignmentAmmo.EngagementKey] = percent.ToString(CultureInfo.InvariantCulture),
    })));

    /// <summary>
    /// Hands over just the names, as the cases hold delegates; the test looks the case up again. A
    /// new entry in the table is run without further changes here.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_economy_request_is_refused_with_its_reason_and_changes_nothing_and_its_honest_twin_is_accepted(string why)
    {
        var c = s_cases[why];
        // The first player meets the hostile request, and a second one, made further down, the
        // honest request, so neither can profit from or be harmed by the other.
        using (var p = new Player())
        {
            c.Before(p);
            // Taken after the set-up and before the request, so whatever Before changed is not
            // mistaken for an effect of the refused request.
            string before = p.Snapshot();
            var refused = c.Hostile(p);
            Assert.True(refused.HasErrors, why);
            // The exact code is required: a refusal for some other reason would mean that the
            // check under test was not the one that worked.
            Assert.Equal(c.Code, refused.ErrorCode);
            Assert.False(string.IsNullOrEmpty((string?)refused.Error!["reason"]), why);
            Assert.NotNull(refused.Error["messageId"]);
            // The game adopts the server's values from the refusal.
            var server = Assert.IsType<JsonObject>(refused.Error["server"]);
            // The refusal must carry the account's real cash and the server's present time. The
            // time can be compared exactly because the clock stands still.
            Assert.Equal(p.Server.Inspect(s => s.GetAccount(p.Id)!.Cash), (long)server["cash"]!);
            Assert.Equal(p.Now, (long)server["serverTicks"]!);
            Assert.Equal(before, p.Snapshot());
        }
        using (var p = new Player())
        {
            c.Before(p);
            var accepted = c.Honest(p);
            Assert.False(accepted.HasErrors, why + ": " + accepted.Error?.ToJsonString());
        }
    }

    [Fact]
    public void Purchases_take_their_price_from_the_servers_balance_once_whichever_of_the_two_reports_comes_first()
    {
        using var p = new Player();
        // Level 8 is the level of the riflemen already owned, and further ones are bought at that
        // level's price.
        long price = s_content.Unit("rifleman")!.Level(8).BuyCost;
        // The game's order: its cash report, then the units.
        p.Cash(-2 * price);
        // Raises ten riflemen to twelve. The cash was already reported as spent, so this must not
        // charge the two a second time; the balance below is down by exactly two prices.
        p.Accepted("UpdateUnit", ("playerID", EventAttribute.Text(p.Id)), ("unitId", EventAttribute.Text("rifleman")), ("ownedQty", EventAttribute.Int32(12)),
            ("injuredQty", EventAttribute.Int32(0)), ("health", EventAttribute.Int32(0)), ("damageTimeTicks", EventAttribute.Int64(0)));
        Assert.Equal(StartCash - 2 * price, p.Server.Inspect(s => s.GetAccount(p.Id)!.Cash));
        // The other order: the units first, then the report of the same spending.
        Assert.False(p.Units("rifleman", 13).HasErrors);
        // The thirteenth rifleman was charged when the units were reported, so this report is
        // matched to that charge and the balance falls by one price, not two.
        Assert.False(p.Cash(-price).HasErrors);
        Assert.Equal(StartCash - 3 * price, p.Server.Inspect(s => s.GetAccount(p.Id)!.Cash));
        // A sale pays back the selling price once.
        Assert.False(p.Units("rifleman", 12).HasErrors);
        // Going from 13 to 12 sells one unit, which covers one payment of its selling price; the
        // same report again has no sale left behind it and fails.
        Assert.False(p.Cash(SellPrice("rifleman", 8), "unitSale").HasErrors);
        Assert.True(p.Cash(SellPrice("rifleman", 8), "unitSale").HasErrors);
        // Three bought at the buying price, one sold at the selling price, and nothing from the
        // refused second report.
        Assert.Equal(StartCash - 3 * price + SellPrice("rifleman", 8), p.Server.Inspect(s => s.GetAccount(p.Id)!.Cash));
    }

    [Fact]
    public void An_early_facility_completion_takes_its_gold_once_with_the_games_report_of_it()
    {
        using var p = new Player();
        long seconds = FacilitySeconds("hq", 4);
        // Two prices for the same run: the server leaves its clock slack out of the remaining
        // time, while the game prices the whole of it. The test works with the difference between
        // them.
        int price = Prices.TimeToGold(seconds - Sources.ClockSlackSeconds), shown = Prices.TimeToGold(seconds);
        // Gives exactly what the game shows, so any double charge would overdraw the balance or
        // leave a wrong remainder.
        p.Server.Inspect(s => s.TryAddGold(p.Id, shown));
        p.StartFacility("hq");
        // No time has passed since the start, so the full run less the slack is paid for in gold.
        Assert.False(p.Facility("hq", 4).HasErrors);
        Assert.Equal(shown - price, p.Server.Inspect(s => s.GetAccount(p.Id)!.Gold));
        // The game's own report of the spending (its price of the time it saw) is the same spending, not another.
        Assert.False(p.Gold(-shown).HasErrors);
        // The completion took price and the report takes the remaining shown - price, so together
        // they come to shown and leave nothing.
        Assert.Equal(0, p.Server.Inspect(s => s.GetAccount(p.Id)!.Gold));
    }

    [Fact]
    public void A_paid_quest_is_marked_collected_in_the_start_up_list_and_the_list_covers_every_quest_type_with_rising_rewards()
    {
        using var p = new Player();
        // The reward for the headquarters, which the player's base already has, so it is due
        // without any set-up.
        Assert.False(p.Cash(525, "quest:quest_01").HasErrors);
        var reply = p.Accepted(ShortCodes.FirstApiCombineCall, ("bundleId", EventAttribute.Text("ANDROID_DATA_v0_1")),
            ("lang", EventAttribute.Text("English")), ("currentDate", EventAttribute.Text("20310301")));
        var quests = reply.ScriptData!["quests"]!.AsArray().OfType<JsonObject>().ToList();
        // The mark is the presence of the key, not its value: the first quest has it and the
        // second, not yet paid, lacks it.
        Assert.Equal([true, false], quests.Take(2).Select(q => q.ContainsKey(QuestList.CollectedKey)));
        Assert.Equal(StartCash + 525, p.Server.Inspect(s => s.GetAccount(p.Id)!.Cash));

        var records = quests.Select(QuestRecord.Read).ToList();
        Assert.True(records.Count >= 40);
        // Indexes must run from 1 without a gap and in list order, so a quest inserted in the
        // content means renumbering those behind it.
        Assert.Equal(Enumerable.Range(1, records.Count), records.Select(r => r.Index));
        // Compares the sorted distinct types with all values of the enum but None, so a new quest
        // type fails here until the list has a quest for it.
        Assert.Equal(Enum.GetValues<eQuestType>().Where(t => t != eQuestType.None), records.Select(r => r.Type).Distinct().Order());
        // Within a type, a later quest pays more.
        foreach (var type in records.GroupBy(r => r.Type))
        {
            // Zipping the group with itself shifted by one pairs each quest with the next of its
            // type. Cash and experience must both rise strictly; a type with a single quest gives
            // no pair.
            foreach (var (earlier, later) in type.Zip(type.Skip(1)))
                Assert.True(later.CashReward > earlier.CashReward && later.XPReward > earlier.XPReward, later.Id);
        }
        // Every named target exists in the catalogue.
        foreach (var r in records.Where(r => QuestRecord.IsLive(r.Type)))
            Assert.True(s_content.Unit(r.TargetId) != null || s_content.Facility(r.TargetId) != null || s_content.Income(r.TargetId) != null
                || s_content.Captain(r.TargetId) != null, r.Id);
    }

    [Fact]
    public void A_claimed_reward_pays_cash_gold_skill_points_and_packs_once_and_the_games_own_reports_of_it_add_nothing_more()
    {
        using var p = new Player();
        // Reads the balance from the server at each call, so every assertion sees the present
        // state and not a value kept from before.
        long Cash() => p.Server.Inspect(s => s.GetAccount(p.Id)!.Cash);
        long Saved(string key) => p.Server.Inspect(s => Balances.SavedNumber(s.GetScriptData(p.Id), key, 0));
        // Quest 10 asks for ten riflemen, which the player owns from the start, so it can be
        // claimed at once.
        var paid = p.Claim("quest:quest_10");
        Assert.False(paid.HasErrors, paid.Error?.ToJsonString());
        // The reply names the amount and the account must have grown by the same, so what the game
        // shows and what is booked agree.
        Assert.Equal(7_500, (long)paid.ScriptData!["cash"]!);
        Assert.Equal(StartCash + 7_500, Cash());
        // Skill points and experience are not part of the account; they are read from the saved
        // values, where a missing key counts as 0.
        Assert.Equal(1, Saved("SkillPoints"));
        Assert.Equal(120, Saved("CurrentXP"));
        // The game reports the same cash and gold with the quest as their source: covered, nothing added.
        Assert.False(p.Cash(7_500, "quest:quest_10").HasErrors);
        // The claim has already paid these 7 gold, so the report is accepted as its echo; the
        // total below is 7 and not 14.
        Assert.False(p.Gold(7, "quest:quest_10").HasErrors);
        Assert.Equal(StartCash + 7_500, Cash());
        Assert.Equal(7, p.Server.Inspect(s => s.GetAccount(p.Id)!.Gold));
        // A reported second payment of the same source is refused.
        Assert.True(p.Cash(7_500, "quest:quest_10").HasErrors);

        // A day's goal pays its pack; the quest list marks the paid quest collected.
        p.StartUp();
        // The goals are fetched after the start-up call, which begins the day's session, with the
        // level and the date the claim below depends on.
        var goals = p.Accepted(ShortCodes.GetDailyGoals, ("currentDate", EventAttribute.Text(Today)), ("playerLevel", EventAttribute.Int32(10)),
            ("totalIncome", EventAttribute.Int64(0))).ScriptData!["data"]!["goals"]!.AsArray();
        var deploy = goals.OfType<JsonObject>().Single(g => (string?)g["goal_type"] == "DeployUnits");
        // Taken from the goal itself, so the test holds whichever pack the content gives for it.
        string packId = (string)deploy["info"]!["pack_id"]!;
        // From 10 to 25 riflemen is 15 bought, just what the goal asks for.
        p.Units("rifleman", 25);
        Assert.False(p.Claim("dailyGoal:" + Today + ":DeployUnits").HasErrors);
        // A pack is kept as a count in the saved values under its own id, so one payment makes it
        // 1.
        Assert.Equal(1, Saved(packId));
        Assert.True(p.StartUp()["quests"]!.AsArray().OfType<JsonObject>().Single(q => (string?)q["quest_id"] == "quest_10").ContainsKey(QuestList.CollectedKey));
    }

    [Fact]
    public void Login_rewards_follow_the_week_day_by_day_then_the_next_cycle_and_a_video_gives_half_as_much_again_rounded_up()
    {
        using var p = new Player();
        var rows = GoalContent.For(new ServerOptions().ContentFolder).DailyRewards;
        // Keeps the reward rows whose level range includes 10. Each row is one cycle of seven
        // days, and two are needed because the eighth claim goes on to the next row.
        var band = rows.Where(r => r.PlayerLevelFrom <= 10 && 10 <= r.PlayerLevelTo).ToList();
        Assert.True(band.Count >= 2);
        var received = new List<(string, int)>();
        // Eight days, one more than a cycle, so that the step from the first row to the second is
        // taken as well.
        for (int day = 0; day < 8; day++)
        {
            // The claimed date is counted up separately from the clock; the wait of a day at the
            // end of each round keeps the two in step, as a claim for any other day is refused.
            string date = new DateTime(2031, 3, 1).AddDays(day).ToString("yyyyMMdd", CultureInfo.InvariantCulture);
            // A video goes with the second day's claim alone, which is why the expected week is
            // altered at index 1 below.
            var reply = p.Claim("dailyReward:" + date, video: day == 1);
            Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
            received.Add(((string)reply.ScriptData!["packId"]!, (int)reply.ScriptData["pack"]!));
            p.Wait(86_400);
        }
        var week = band[0].RewardList.Select(r => (r.RewardPackId, r.RewardQuantity)).ToList();
        week[1] = (week[1].RewardPackId, DailyRewardRules.VideoQuantity(week[1].RewardQuantity));
        // The first seven rewards must match the row in order and in number, so a row with more or
        // fewer entries fails here too.
        Assert.Equal(week, received.Take(7));
        Assert.Equal((band[1].RewardList[0].RewardPackId, band[1].RewardList[0].RewardQuantity), received[7]);
    }

    // The bounds of a unit upgrade's reported time and start, at their edges: the last value in is taken, the first
    // out is refused.
    [Theory]
    [InlineData(UpdateUnitUpgradeTimeV2.MaxUpgradeSeconds, 0L, true)]
    [InlineData(UpdateUnitUpgradeTimeV2.MaxUpgradeSeconds + 1, 0L, false)]
    [InlineData(1L, 0L, true)]
    [InlineData(-1L, 0L, false)]
    [InlineData(100L, TimeSpan.TicksPerDay, true)]
    [InlineData(100L, TimeSpan.TicksPerDay + 1, false)]
    public void The_upgrade_time_bounds_hold_at_their_edges(long seconds, long startAhead, bool accepted)
    {
        // A new player for each row, so no upgrade from another row is running. Zero seconds is
        // missing from the rows because it asks for a completion instead of a start.
        using var p = new Player();
        // The start lies startAhead ticks after the server's present: exactly one day ahead is
        // taken, one tick more is refused.
        var reply = p.Upgrade("rifleman", seconds, p.Now + startAhead);
        Assert.Equal(!accepted, reply.HasErrors);
        // The beginning of the code is enough here, but it has to be the attribute error, so a
        // refusal for funds or limits does not pass for a bound.
        if (!accepted)
            Assert.StartsWith(WireErrors.InvalidAttribute, reply.ErrorCode);
    }

    [Fact]
    public void A_video_on_a_unit_upgrade_shortens_the_servers_timer_once_so_its_completion_costs_no_gold()
    {
        using var p = new Player();
        // The reported single second does not matter; the timer that the video halves is the
        // server's own for level 9.
        p.Accepted("UpdateUnitUpgradeTimeV2", ("unitId", EventAttribute.Text("rifleman")), ("upgradeTime", EventAttribute.Int64(1)),
            ("upgradeTicks", EventAttribute.Text(p.Now.ToString(CultureInfo.InvariantCulture))));
        long full = UpgradeSeconds("rifleman", 9);
        (string, EventAttribute)[] video = [("timerType", EventAttribute.Text("UnitUpgradeTimer")), ("targetId", EventAttribute.Text("rifleman")),
            ("video", EventAttribute.Int32(1))];
        p.Accepted("SpeedUpTimer", video);
        // Taken after the accepted video, so the comparison below covers both refused attempts:
        // the second video and the pack of the wrong kind.
        string before = p.Snapshot();
        Assert.True(p.Send("SpeedUpTimer", video).HasErrors);
        // A healing pack fits no upgrade, owned or not.
        Assert.True(p.Send("SpeedUpTimer", ("timerType", EventAttribute.Text("UnitUpgradeTimer")), ("targetId", EventAttribute.Text("rifleman")),
            ("packId", EventAttribute.Text("speedup_heal_15m"))).HasErrors);
        Assert.Equal(before, p.Snapshot());

        // Half the upgrade later it is done: the completion takes no gold (the player has none).
        p.Wait(full - full / 2 + 1);
        // A completion before the end would need gold and be refused for lack of it, so its
        // acceptance shows that the timer really was shortened.
        p.Accepted("UpdateUnitUpgradeTimeV2", ("unitId", EventAttribute.Text("rifleman")), ("upgradeTime", EventAttribute.Int64(0)),
            ("upgradeTicks", EventAttribute.Text("0")));
        Assert.Equal(0, p.Server.Inspect(s => s.GetAccount(p.Id)!.Gold));
        // Searching the text for level 9 is enough, as the riflemen are the only unit that was
        // upgraded and the bunkers stand at 1.
        Assert.Contains("\"level\":9", p.Server.Inspect(s => s.GetProfile(p.Id)["units"]!.ToJsonString()), StringComparison.Ordinal);
    }

    [Fact]
    public void A_video_on_a_facility_build_shortens_the_servers_run_once_so_its_completion_costs_no_gold()
    {
        using var p = new Player();
        (string, EventAttribute)[] video = [("timerType", EventAttribute.Text("FacilityUpgradeTimer")), ("targetId", EventAttribute.Text("hq")),
            ("video", EventAttribute.Int32(1))];
        // Nothing builds yet.
        Assert.Equal(Korvane.Server.Scripts.Store.SpeedUpTimer.NotRunning, p.Send("SpeedUpTimer", video).ErrorCode);
        // Starts the run that was missing a moment ago. The video refused before it did not use up
        // the one allowed, since the same request is accepted next.
        p.Accepted("UpdatePlayerJSONData", ("jsonData", EventAttribute.Json(new JsonObject
        {
            ["UpgradeStartedTimeTickOfhq"] = p.Now.ToString(CultureInfo.InvariantCulture),
        })));
        p.Accepted("SpeedUpTimer", video);
        Assert.Equal(Korvane.Server.Scripts.Store.SpeedUpTimer.VideoUsed, p.Send("SpeedUpTimer", video).ErrorCode);
        // The headquarters' 18 seconds, halved: what is left is within the clock's slack, so its completion now is free
        // (without the video it would cost gold the player does not have).
        Assert.Equal(18, FacilitySeconds("hq", 4));
        // Sent without any wait, so just the halving and the slack can make it free.
        p.Accepted("UpdateFacilityProperties", ("propertyId", EventAttribute.Text("hq")), ("currentLevel", EventAttribute.Int32(4)));
        Assert.Equal(0, p.Server.Inspect(s => s.GetAccount(p.Id)!.Gold));
    }

    // A saved value reads the same whether it was parsed from the store or set earlier in the same request as an int
    // (a value held in memory converts to no other number type, so a read could take it for missing).
    [Fact]
    public void Saved_numbers_read_alike_parsed_or_set_in_the_same_request()
    {
        // Three forms as they come from parsed text: a whole number, one with a fraction and a
        // number written as a string.
        var values = JsonNode.Parse("""{"parsed":7,"real":7.9,"text":"7"}""")!.AsObject();
        // Set in memory and not parsed, once as an int and once as a long, the two forms a script
        // may leave behind before the values are stored.
        values["held"] = 7;
        values["heldLong"] = 7L;
        // All five must give 7, so 7.9 loses its fraction instead of being rounded up, and the
        // string is read as a number. The fallback of -1 differs from 7, so a value wrongly taken
        // for missing would show.
        foreach (string key in new[] { "parsed", "real", "text", "held", "heldLong" })
            Assert.Equal(7, Balances.SavedNumber(values, key, -1));
        // A key that is not there gives back the caller's fallback unchanged.
        Assert.Equal(-1, Balances.SavedNumber(values, "missing", -1));
    }
}
