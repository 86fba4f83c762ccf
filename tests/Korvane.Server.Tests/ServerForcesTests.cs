/*
 * Drives the server's scripts with single requests and short sequences, and compares the stored
 * state before and after. Each test builds its own player with Player, which seeds the store
 * directly through Inspect, and then acts only through Send, which turns a compact attribute text
 * into a durable script request. Table feeds one theory that compares Snapshot texts; the later
 * tests follow balances, waits and depletion as the manual clock moves. Some expected numbers come
 * from the served content through GameContentProbe, while others are literals that must agree with
 * that content. The mutable state shared between tests is the request counter s_next.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Rules.Content;
using Korvane.Wire;
using static Korvane.Server.Tests.Requests;

namespace Korvane.Server.Tests;

/// <summary>
/// The server's checks of captains, mercenaries, drills, healing and the profile batches: each hostile request is
/// refused with its reason and changes nothing, and the honest request beside it is accepted. The player of every
/// case is the same: level 10, 15,000 cash and 120 gold, 10 supply and 10 ammo, a level-1 hospital (capacity 20),
/// 10 riflemen with 30 injured, the patrol boats and corvettes of captain_maren's first two assignments,
/// captain_maren owned at rank 1, and merc_warden under contract with 6 days and an hour left.
/// </summary>
public sealed class ServerForcesTests
{
    /// <summary>
    /// Later sums depend on these amounts: 15,000 pays a 10,000 captain and then a 5,000 mercenary
    /// exactly, and 120 gold pays one price of 100 and leaves 20.
    /// </summary>
    private const long StartCash = 15_000, StartGold = 120;

    /// <summary>A player set up as the class says, on a hand-moved clock.</summary>
    private static ScriptPlayer Player()
    {
        var p = new ScriptPlayer();
        // Writes the starting state straight into the store, past the scripts and their checks.
        // Inspect wants a result, hence the unused 0.
        p.Server.Inspect(s =>
        {
            s.TryAddCash(p.PlayerId, StartCash);
            s.TryAddGold(p.PlayerId, StartGold);
            s.SetProfile(p.PlayerId, JsonNode.Parse("""
                { "playerLevel": 10,
                  "base": { "facilityPropeties": [ { "propertyId": "hospital", "currentLevel": 1 } ] },
                  "units": [ { "unitId": "rifleman", "ownedQty": 10, "injuredQty": 30, "level": 1 },
                             { "unitId": "patrol_boat", "ownedQty": 20, "level": 2 }, { "unitId": "corvette", "ownedQty": 15, "level": 2 } ],
                  "captains": [ { "captainId": "captain_maren", "isOwn": true, "rank": 1 } ],
                  "mercenaries": [ "merc_warden" ] }
                """)!.AsObject());
            SavedValues(s, p.PlayerId, ("CurrentPlayerLevel", 10), ("CurrentSupplyCount", 10), ("CurrentAmmoCount", 10));
            // 6 x 86,400 + 3,600 = 522,000 seconds from the manual clock's now, kept as an
            // absolute end in UTC ticks. The table's case of a contract past the ceiling relies on
            // this much time being left.
            long end = p.Time.GetUtcNow().UtcTicks + (6 * 86400 + 3600) * TimeSpan.TicksPerSecond;
            s.SetRecord("mercenaries", p.PlayerId, new JsonObject { ["merc_warden"] = end });
            return 0;
        });
        return p;
    }

    /// <summary>
    /// Reads the saved values, sets the given keys and writes the whole object back, so keys that
    /// are not named keep their values.
    /// </summary>
    internal static void SavedValues(Korvane.Server.Storage.ServerStore store, string playerId, params (string Key, int Value)[] values)
    {
        var data = store.GetScriptData(playerId);
        foreach (var (key, value) in values)
            data[key] = value;
        store.SetScriptData(playerId, data);
    }

    /// <summary>Attributes as "name:type=value;…" (t text, i 32-bit, l 64-bit, j JSON).</summary>
    private static (string, EventAttribute)[] Attributes(string text) =>
        text.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(part =>
        {
            // The first colon and the first equals sign end the name and the type, so a JSON value
            // may hold more of both. It may not hold a semicolon, which has already split the
            // text. In "healingTime:l=600" they stand at 11 and 13, giving healingTime, l and 600.
            int colon = part.IndexOf(':'), equals = part.IndexOf('=');
            string name = part[..colon], type = part[(colon + 1)..equals], value = part[(equals + 1)..];
            // Any type letter other than t, i and l is taken as JSON; a number that does not parse
            // throws and fails the test.
            return (name, type switch
            {
                "t" => EventAttribute.Text(value),
                "i" => EventAttribute.Int32(int.Parse(value, CultureInfo.InvariantCulture)),
                "l" => EventAttribute.Int64(long.Parse(value, CultureInfo.InvariantCulture)),
                _ => EventAttribute.Json(value),
            });
        }).ToArray();

    /// <summary>
    /// Counts across all tests of the class and is not reset for a new player, so a server's first
    /// request here can carry a number well above 1.
    /// </summary>
    private static int s_next;

    /// <summary>
    /// Arguments are evaluated left to right: the id raises the counter before the sequence reads
    /// it, so the sequence is never below the number in the id. A fresh id on each call keeps a
    /// repeated script call from being the same request sent twice.
    /// </summary>
    private static ReplyEnvelope Send(ScriptPlayer p, string code, string attributes) =>
        Requests.Send(p.Connection, Event(code, Attributes(attributes)), durable: true, id: "f" + Interlocked.Increment(ref s_next),
            sequence: s_next);

    /// <summary>Everything the checked requests may change: balances, profile, saved values and the server's records.</summary>
    private static string Snapshot(ScriptPlayer p) => p.Server.Inspect(s =>
    {
        // The account must exist by now; Player has signed the guest in.
        var account = s.GetAccount(p.PlayerId)!;
        var all = new JsonObject
        {
            ["cash"] = account.Cash, ["gold"] = account.Gold,
            ["profile"] = s.GetProfile(p.PlayerId), ["values"] = s.GetScriptData(p.PlayerId),
        };
        // A record kind that a checked script writes must be in this list, or a refused request
        // that changed it would go unnoticed.
        foreach (var kind in new[] { "captainRanks", "mercenaries", "mercenaryPrices", "drills", "healing" })
            all[kind] = s.GetRecord(kind, p.PlayerId);
        return all.ToJsonString();
    });

    // The healing time of three level-1 riflemen (3 x 50 cash), and of 25.
    private static readonly long s_threeRiflemen = HospitalRules.HealTime(150, 0f);
    /// <summary>
    /// 25 is within the 30 injured but over the hospital's 20 places, and the time matches the cost
    /// of 1,250, so capacity is the one rule the request breaks.
    /// </summary>
    private static readonly long s_manyRiflemen = HospitalRules.HealTime(25 * 50, 0f);

    // (why, short code, hostile attributes, refusal, honest attributes)
    public static TheoryData<string, string, string, string, string> Table => new()
    {
        { "a captain that does not exist at rank 1000", "UpdateCaptain", "captainId:t=captain_nobody;rank:i=1000", CaptainRules.Unknown, "captainId:t=captain_hale;rank:i=1" },
        { "a recruit at rank 1000", "UpdateCaptain", "captainId:t=captain_hale;rank:i=1000", CaptainRules.RankNotAllowed, "captainId:t=captain_hale;rank:i=1" },
        { "a captain above the player's level", "UpdateCaptain", "captainId:t=captain_ashby;rank:i=1", CaptainRules.Locked, "captainId:t=captain_voss;rank:i=1" },
        { "a recruit without the cash", "UpdateCaptain", "captainId:t=captain_skye;rank:i=1", "INSUFFICIENT_FUNDS", "captainId:t=captain_hale;rank:i=1" },
        { "a premium recruit without the gold", "UpdateCaptain", "captainId:t=captain_corin;rank:i=1", "INSUFFICIENT_FUNDS", "captainId:t=captain_voss;rank:i=1" },
        { "two ranks at once", "UpdateCaptain", "captainId:t=captain_maren;rank:i=3", CaptainRules.RankNotAllowed, "captainId:t=captain_maren;rank:i=2" },
        { "a rank back down", "UpdateCaptain", "captainId:t=captain_maren;rank:i=1", CaptainRules.RankNotAllowed, "captainId:t=captain_maren;rank:i=2" },
        { "a mercenary that does not exist", "UpdateMercenary", "mercenaryId:t=merc_ghost;expireTime:l=86400", MercenaryRules.Unknown, "mercenaryId:t=merc_ranger;expireTime:l=86400" },
        { "mercenaries for a year", "UpdateMercenary", "mercenaryId:t=merc_ranger;expireTime:l=31536000", MercenaryRules.ContractCeiling, "mercenaryId:t=merc_ranger;expireTime:l=86400" },
        { "a contract past the ceiling", "UpdateMercenary", "mercenaryId:t=merc_warden;expireTime:l=604800", MercenaryRules.ContractCeiling, "mercenaryId:t=merc_ranger;expireTime:l=86400" },
        { "a mercenary above the player's level", "UpdateMercenary", "mercenaryId:t=merc_loader;expireTime:l=86400", MercenaryRules.Locked, "mercenaryId:t=merc_breacher;expireTime:l=86400" },
        { "a drill at 100 % from nothing", "UpdateMilitaryDrill", "militaryDrillType:t=army;currentEngagementPercentage:i=100", DrillRules.BeyondSession, "militaryDrillType:t=army;currentEngagementPercentage:i=20" },
        { "a drill above the player's level", "UpdateMilitaryDrill", "militaryDrillType:t=defense;currentEngagementPercentage:i=20", DrillRules.Locked, "militaryDrillType:t=airforce;currentEngagementPercentage:i=20" },
        { "a drill that does not exist", "UpdateMilitaryDrill", "militaryDrillType:t=space;currentEngagementPercentage:i=20", DrillRules.Unknown, "militaryDrillType:t=navy;currentEngagementPercentage:i=20" },
        { "a 0-second healing run of 1,000,000 units", "AddUnitHealingDetails", "data:j={\"units\":[{\"unit_id\":\"rifleman\",\"heal_qty\":1000000}]};healingTime:l=0", HospitalRules.NotInjured, $"data:j={{\"units\":[{{\"unit_id\":\"rifleman\",\"heal_qty\":3}}]}};healingTime:l={s_threeRiflemen}" },
        { "a 0-second healing run", "AddUnitHealingDetails", "data:j={\"units\":[{\"unit_id\":\"rifleman\",\"heal_qty\":3}]};healingTime:l=0", HospitalRules.TooShort, $"data:j={{\"units\":[{{\"unit_id\":\"rifleman\",\"heal_qty\":3}}]}};healingTime:l={s_threeRiflemen}" },
        { "a run beyond the hospital", "AddUnitHealingDetails", $"data:j={{\"units\":[{{\"unit_id\":\"rifleman\",\"heal_qty\":25}}]}};healingTime:l={s_manyRiflemen}", HospitalRules.BeyondCapacity, $"data:j={{\"units\":[{{\"unit_id\":\"rifleman\",\"heal_qty\":20}}]}};healingTime:l={HospitalRules.HealTime(20 * 50, 0f)}" },
        { "healing units of a kind the player has none of", "AddUnitHealingDetails", "data:j={\"units\":[{\"unit_id\":\"marine\",\"heal_qty\":1}]};healingTime:l=3600", HospitalRules.NotInjured, $"data:j={{\"units\":[{{\"unit_id\":\"rifleman\",\"heal_qty\":3}}]}};healingTime:l={s_threeRiflemen}" },
        { "a profile batch setting trophies", "UpdateProfileJSONData", "jsonData:j={\"avatarImageName\":\"a2\",\"trophies\":99999}", "SERVER_OWNED_KEY: trophies", "jsonData:j={\"avatarImageName\":\"a2\"}" },
        { "a profile batch setting power", "UpdateProfileJSONData", "jsonData:j={\"power\":99999999}", "SERVER_OWNED_KEY: power", "jsonData:j={\"taskCompleted\":3}" },
        { "a profile batch marking the player computer-run", "UpdateProfileJSONData", "jsonData:j={\"isBot\":true}", "SERVER_OWNED_KEY: isBot", "jsonData:j={\"newNotifications\":0}" },
        { "a profile batch writing unit rows", "UpdateProfileJSONData", "jsonData:j={\"units\":[{\"unitId\":\"rifleman\",\"ownedQty\":1000000}]}", "SERVER_OWNED_KEY: units", "jsonData:j={\"totalIncome\":10}" },
        { "a profile batch joining an alliance", "UpdateProfileJSONData", "jsonData:j={\"allianceId\":\"a1\"}", "SERVER_OWNED_KEY: allianceId", "jsonData:j={\"propertiesOwned\":2}" },
        { "a saved-values batch setting wins", "UpdatePlayerJSONData", "jsonData:j={\"BeOnlineQuest\":1,\"pvpWins\":500}", "SERVER_OWNED_KEY: pvpWins", "jsonData:j={\"BeOnlineQuest\":1}" },
        { "a saved-values batch replacing the session", "UpdatePlayerJSONData", "jsonData:j={\"sessionId\":\"mine\"}", "SERVER_OWNED_KEY: sessionId", "jsonData:j={\"segment\":\"b\"}" },
    };

    /// <summary>
    /// The honest request goes to the same player after the refused one, so it also shows that the
    /// refusal did not block or use up anything. For example, captain_maren at rank 1 is refused
    /// rank 3 and then accepted at rank 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void A_hostile_request_is_refused_with_its_reason_and_changes_nothing_and_its_honest_twin_is_accepted(
        string why, string code, string hostile, string reason, string honest)
    {
        using var p = Player();
        string before = Snapshot(p);
        var refused = Send(p, code, hostile);
        Assert.True(refused.HasErrors, why);
        // Only the start is compared, so a refusal may carry details after its reason.
        Assert.StartsWith(reason, ErrorCode(refused));
        Assert.Equal(before, Snapshot(p));
        var accepted = Send(p, code, honest);
        Assert.False(accepted.HasErrors, why + ": the honest request: " + ErrorCode(accepted));
        // Shows that the snapshot does react to this script; without it, the equality above could
        // hold merely because the snapshot misses what the script writes.
        Assert.NotEqual(before, Snapshot(p));
    }

    /// <summary>
    /// A player without an account reads as zero cash and zero gold.
    /// </summary>
    private static (long Cash, long Gold) Balances(ScriptPlayer p) => p.Server.Inspect(s => s.GetAccount(p.PlayerId) is { } a ? (a.Cash, a.Gold) : (0, 0));

    /// <summary>
    /// The steps share one purse, so their order matters: each balance is what the purchases before
    /// it have left.
    /// </summary>
    [Fact]
    public void Prices_are_taken_on_the_server_and_a_purchase_short_of_them_is_refused()
    {
        using var p = Player();
        Assert.False(Send(p, "UpdateCaptain", "captainId:t=captain_hale;rank:i=1").HasErrors);   // 10,000 cash
        Assert.Equal((StartCash - 10_000, StartGold), Balances(p));
        // 5,000 cash is left, short of the 12,000.
        Assert.Equal("INSUFFICIENT_FUNDS", ErrorCode(Send(p, "UpdateMercenary", "mercenaryId:t=merc_breacher;expireTime:l=86400")));   // 12,000
        // The price equals the whole remaining balance: a purchase may bring cash down to exactly
        // zero.
        Assert.False(Send(p, "UpdateMercenary", "mercenaryId:t=merc_ranger;expireTime:l=86400").HasErrors);   // 5,000
        Assert.Equal((0L, StartGold), Balances(p));
        Assert.False(Send(p, "UpdateCaptain", "captainId:t=captain_voss;rank:i=1").HasErrors);   // 100 gold
        // 20 gold is left of the 120, so the second 100 cannot be paid.
        Assert.Equal("INSUFFICIENT_FUNDS", ErrorCode(Send(p, "UpdateCaptain", "captainId:t=captain_voss;rank:i=2")));   // 100 more
        Assert.Equal((0L, 20L), Balances(p));
        // The refused rank-up must not have reached the profile either: the captain stays at the
        // rank that was paid for.
        var voss = p.Profile()["captains"]!.AsArray().OfType<JsonObject>().Single(r => (string)r["captainId"]! == "captain_voss");
        Assert.Equal(1, (int)voss["rank"]!);
    }

    /// <summary>
    /// Run in both orders, because the server must match the two whichever comes first. Counted
    /// separately they would ask for 20,000 of the player's 15,000; as one payment they leave
    /// 5,000.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_games_own_report_of_a_price_and_the_price_the_server_takes_are_one_payment(bool reportFirst)
    {
        using var p = Player();
        // A negative quantity is a spend. Its size equals captain_hale's price, which is what lets
        // the two be taken as one payment.
        string report = $"playerID:t={p.PlayerId};quantity:l=-10000";
        foreach (var (code, attributes) in reportFirst
            ? new[] { ("UpdateCash", report), ("UpdateCaptain", "captainId:t=captain_hale;rank:i=1") }
            : new[] { ("UpdateCaptain", "captainId:t=captain_hale;rank:i=1"), ("UpdateCash", report) })
            Assert.False(Send(p, code, attributes).HasErrors, code);
        Assert.Equal(StartCash - 10_000, Balances(p).Cash);
    }

    [Fact]
    public void A_hire_raises_the_price_by_its_inflation_and_adds_one_contract_up_to_the_ceiling()
    {
        using var p = Player();
        var ranger = new GameContentProbe(p).Mercenary("merc_ranger");
        Assert.False(Send(p, "UpdateMercenary", "mercenaryId:t=merc_ranger;expireTime:l=86400").HasErrors);
        // The clock has not moved since the first hire, so this one names twice the time: 172,800
        // against 86,400 seconds.
        Assert.False(Send(p, "UpdateMercenary", "mercenaryId:t=merc_ranger;expireTime:l=172800").HasErrors);
        // The first hire costs HireCost and the second the price raised from it, with MaxCost
        // passed as the limit.
        long second = MercenaryRules.NextPrice(ranger.HireCost, ranger.InflationPercentage, ranger.MaxCost);
        Assert.Equal(StartCash - ranger.HireCost - second, Balances(p).Cash);
        long end = p.Server.Inspect(s => (long)s.GetRecord("mercenaries", p.PlayerId)["merc_ranger"]!);
        // Two hires add two contract lengths to the clock's now, which is unchanged since the
        // first hire.
        Assert.Equal(p.Time.GetUtcNow().UtcTicks + 2 * ranger.ContractTime * TimeSpan.TicksPerSecond, end);
        // Moves the clock to the very end of the ranger's contract: an end equal to now already
        // counts as over. The warden's longer contract is still running, so it alone stays listed.
        p.Time.Advance(TimeSpan.FromSeconds(2 * ranger.ContractTime));
        var profile = p.Run(ShortCodes.FirstApiCombineCall, ("bundleId", EventAttribute.Text("ANDROID_DATA_v0_1")), ("lang", EventAttribute.Text("English")),
            ("currentDate", EventAttribute.Text("27122026")))!["profile"]!;
        Assert.Equal(["merc_warden"], profile["mercenaries"]!.AsArray().Select(m => (string)m!));
    }

    /// <summary>
    /// Going from rank 1 to 2 completes Assignments[0] and from 2 to 3 Assignments[1], so a
    /// rank-up's reward sits at the old rank minus one.
    /// </summary>
    [Fact]
    public void An_assignment_rank_up_pays_its_reward_once_and_the_next_waits_for_the_assignment_wait()
    {
        using var p = Player();
        var maren = new GameContentProbe(p).Captain("captain_maren");
        Assert.False(Send(p, "UpdateCaptain", "captainId:t=captain_maren;rank:i=2").HasErrors);
        Assert.Equal(StartCash + maren.Assignments[0].CashReward, Balances(p).Cash);
        // The wait belongs to the assignment just completed, and no time has passed since.
        Assert.Equal(CaptainRules.AssignmentWait, ErrorCode(Send(p, "UpdateCaptain", "captainId:t=captain_maren;rank:i=3")));
        // Exactly the wait is enough; no extra second is needed.
        p.Time.Advance(TimeSpan.FromSeconds(maren.Assignments[0].NextAssignmentTime));
        Assert.False(Send(p, "UpdateCaptain", "captainId:t=captain_maren;rank:i=3").HasErrors);
        // Each reward appears once in the sum, so neither the refused attempt nor the later
        // rank-up paid the first one again.
        Assert.Equal(StartCash + maren.Assignments[0].CashReward + maren.Assignments[1].CashReward, Balances(p).Cash);
    }

    [Fact]
    public void An_assignment_rank_up_needs_the_assignments_units_owned()
    {
        using var p = Player();
        p.Server.Inspect(s =>
        {
            var profile = s.GetProfile(p.PlayerId);
            // Lowers the patrol boats from 20 to 9, fewer than the first assignment asks for, and
            // leaves the corvettes alone, so the shortage has a single cause.
            profile["units"]!.AsArray().OfType<JsonObject>().Single(r => (string)r["unitId"]! == "patrol_boat")["ownedQty"] = 9;
            s.SetProfile(p.PlayerId, profile);
            return 0;
        });
        string before = Snapshot(p);
        Assert.Equal(CaptainRules.UnitsShort, ErrorCode(Send(p, "UpdateCaptain", "captainId:t=captain_maren;rank:i=2")));
        Assert.Equal(before, Snapshot(p));
    }

    /// <summary>
    /// Engagement goes 0, 20, 40, then drops to 30 by depletion. The reported 60 is accepted but
    /// stored as 30 + 20 = 50, because the server adds one session to its own figure and not to the
    /// client's.
    /// </summary>
    [Fact]
    public void A_drill_holds_one_session_above_its_engagement_depleted_by_the_server()
    {
        using var p = Player();
        var army = new GameContentProbe(p).Drill("army");
        Assert.False(Send(p, "UpdateMilitaryDrill", "militaryDrillType:t=army;currentEngagementPercentage:i=20").HasErrors);
        Assert.False(Send(p, "UpdateMilitaryDrill", "militaryDrillType:t=army;currentEngagementPercentage:i=40").HasErrors);
        // Two deplete times later the server holds 40 - 2 x 5; a client that missed the depletion still reports 60.
        p.Time.Advance(TimeSpan.FromSeconds(2 * army.DepleteTime));
        Assert.False(Send(p, "UpdateMilitaryDrill", "militaryDrillType:t=army;currentEngagementPercentage:i=60").HasErrors);
        var row = p.Profile()["militaryDrills"]!.AsArray().OfType<JsonObject>().Single();
        Assert.Equal(50, (int)row["currentEngagementPercentage"]!);
        // The last argument is the number of decimal places compared, not part of the expected
        // value.
        Assert.Equal(5.0, (double)row["currentInfluencePercentage"]!, 5);
        // No time has passed since the server stored 50, so one session reaches 70 at most, and no
        // missed depletion accounts for 80.
        Assert.Equal(DrillRules.BeyondSession, ErrorCode(Send(p, "UpdateMilitaryDrill", "militaryDrillType:t=army;currentEngagementPercentage:i=80")));
    }

    /// <summary>
    /// The seconds before a run's end from which finishing it already counts as on time.
    /// </summary>
    private const long UpdateUnitHealingTimeSlack = Korvane.Server.Scripts.Military.UpdateUnitHealingTime.ClockSlackSeconds;

    /// <summary>
    /// Each case leaves one of the two resources short while the other is plentiful, so both checks
    /// must work on their own.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(10, 1)]
    public void A_drill_session_without_its_supply_or_ammo_is_refused_and_one_with_them_takes_them(int supply, int ammo)
    {
        using var p = Player();
        var army = new GameContentProbe(p).Drill("army");
        // Below their maxima, with their regeneration periods running since now.
        string now = p.Server.Inspect(s => s.UtcNow.Ticks).ToString(System.Globalization.CultureInfo.InvariantCulture);
        p.Server.Inspect(s => { SavedValues(s, p.PlayerId, ("CurrentSupplyCount", supply), ("CurrentAmmoCount", ammo)); return 0; });
        // With both stamps at now, no regeneration period has passed and the low counts stay as
        // set. Without them the server could top the counts up before checking them.
        p.Server.Inspect(s => { var v = s.GetScriptData(p.PlayerId); v["LastSupplyRegenrateTimeTicks"] = now; v["LastAmmoRegenrateTimeTicks"] = now; s.SetScriptData(p.PlayerId, v); return 0; });
        string before = Snapshot(p);
        Assert.Equal("INSUFFICIENT_FUNDS", ErrorCode(Send(p, "UpdateMilitaryDrill", "militaryDrillType:t=army;currentEngagementPercentage:i=20")));
        Assert.Equal(before, Snapshot(p));
        // Sets exactly what one session needs; the regeneration stamps written above stay in
        // place, so both counts must end at zero.
        p.Server.Inspect(s => { SavedValues(s, p.PlayerId, ("CurrentSupplyCount", army.SupplyRequired), ("CurrentAmmoCount", army.AmmoRequired)); return 0; });
        Assert.False(Send(p, "UpdateMilitaryDrill", "militaryDrillType:t=army;currentEngagementPercentage:i=20").HasErrors);
        var values = p.Server.Inspect(s => s.GetScriptData(p.PlayerId));
        Assert.Equal((0, 0), ((int)values["CurrentSupplyCount"]!, (int)values["CurrentAmmoCount"]!));
    }

    [Fact]
    public void A_run_finished_early_takes_its_time_in_gold_and_one_finished_on_time_takes_nothing()
    {
        using var p = Player();
        // A run as long as a client asks for: the server holds it to no less than the cost's healing time.
        const long length = 600;
        string run = "data:j={\"units\":[{\"unit_id\":\"rifleman\",\"heal_qty\":3}]};healingTime:l=" + length;
        Assert.False(Send(p, "AddUnitHealingDetails", run).HasErrors);
        // Three riflemen at 50 cash each.
        Assert.Equal(StartCash - 150, Balances(p).Cash);
        // One run at a time: a second is refused while the first is unfinished.
        Assert.Equal(HospitalRules.RunActive, ErrorCode(Send(p, "AddUnitHealingDetails", run)));
        // Claims one second left while the server still counts the full 600, so the time cannot be
        // shortened by reporting it.
        Assert.Equal(HospitalRules.TooShort, ErrorCode(Send(p, "UpdateUnitHealingTime", "healingTime:l=1")));
        int price = Prices.TimeToGold(length);
        // Guards the checks on gold: a price of 0 would make them prove nothing, and one above 120
        // could not be paid.
        Assert.InRange(price, 1, StartGold);
        // A remaining time of 0 ends the run now; with no time elapsed, the whole 600 seconds are
        // paid for in gold.
        Assert.False(Send(p, "UpdateUnitHealingTime", "healingTime:l=0").HasErrors);
        Assert.Equal(StartGold - price, Balances(p).Gold);
        var row = p.Profile()["units"]!.AsArray().OfType<JsonObject>().Single(r => (string)r["unitId"]! == "rifleman");
        // The three healed move from injured to owned: 10 + 3 = 13 and 30 - 3 = 27.
        Assert.Equal((13, 27), ((int)row["ownedQty"]!, (int)row["injuredQty"]!));

        Assert.False(Send(p, "AddUnitHealingDetails", run).HasErrors);
        // Stops at the earliest moment the server accepts as finished, which tests the edge of the
        // slack and not just a run that is long over.
        p.Time.Advance(TimeSpan.FromSeconds(length - UpdateUnitHealingTimeSlack));
        Assert.False(Send(p, "UpdateUnitHealingTime", "healingTime:l=0").HasErrors);
        // Still only the first run's price: the second finish took no gold.
        Assert.Equal(StartGold - price, Balances(p).Gold);
    }

    [Fact]
    public void A_run_finished_early_without_the_gold_is_refused_and_keeps_running()
    {
        using var p = Player();
        // Takes the whole starting gold, leaving exactly zero.
        p.Server.Inspect(s => s.TryAddGold(p.PlayerId, -StartGold));
        Assert.False(Send(p, "AddUnitHealingDetails", "data:j={\"units\":[{\"unit_id\":\"rifleman\",\"heal_qty\":3}]};healingTime:l=600").HasErrors);
        Assert.Equal("INSUFFICIENT_FUNDS", ErrorCode(Send(p, "UpdateUnitHealingTime", "healingTime:l=0")));
        // The units are still in the healing record, so the refusal has not cost the player the
        // run already paid for in cash.
        Assert.NotNull(p.Server.Inspect(s => s.GetRecord("healing", p.PlayerId)["units"]));
    }

    /// <summary>The served content, read as the server reads it.</summary>
    private sealed class GameContentProbe(ScriptPlayer p)
    {
        /// <summary>
        /// Loaded from the folder this player's server uses, so expected prices and times follow
        /// the content when it changes. An unknown id gives null here and fails where the test
        /// first uses it.
        /// </summary>
        private readonly GameContent m_content = GameContent.For(p.Server.ContentFolder);

        public MercenaryKind Mercenary(string id) => m_content.Mercenary(id)!;

        public CaptainKind Captain(string id) => m_content.Captain(id)!;

        public DrillKind Drill(string type) => m_content.Drill(type)!;
    }
}
