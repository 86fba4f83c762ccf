/*
 * Tests the player's base: facilities that upgrade on timers, income units that are bought and
 * sold, and the limits and income both produce. Connect signs in to an embedded server and fixes
 * the clock, then MyBase loads the same base and cash on client and server and returns the
 * PropertiesSystemManager under test. Time moves only when a test advances the clock, and an
 * expired timer takes effect when the test polls with CheckConstructAndUpgradeCompleted. Checks on
 * the server come after Drain, since changes reach it as requests. MyProfile, ConfigManager and
 * ServerPlayerPref are static state, so saved keys that loading should see must be written after
 * Connect and before MyBase.
 */
using Korvane.Game.Tests.Hosting;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.player;
using Korvane.Game.player.@base;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.config;

namespace Korvane.Game.Tests.player;

public class PropertiesSystemTests
{
    // A small base: the barrack's levels take 100 s and 200 s (their cost through the conversion table), the hq's are
    // free and instant; the hq caps all income units at 6 (level 1) or 10 (level 2), the kiosk alone at 4 or 8; the
    // stall's cap table ends at level 1, so at level 2 no stall may be bought.
    private const string Properties = """
        {
          "facility_properties": [
            { "property_id": "hq", "levels": [
                { "level": 1, "cost": 0, "influencing_value": 6, "influencing_value_ex": 2, "power": 1 },
                { "level": 2, "cost": 0, "influencing_value": 10, "influencing_value_ex": 4, "power": 2 } ] },
            { "property_id": "barrack", "levels": [
                { "level": 1, "cost": 500000, "influencing_value": 100, "influencing_value_ex": 0, "power": 1 },
                { "level": 2, "cost": 1000000, "influencing_value": 200, "influencing_value_ex": 0, "power": 2 } ] },
            { "property_id": "hospital", "levels": [
                { "level": 1, "cost": 0, "influencing_value": 20, "influencing_value_ex": 0, "power": 1 } ] },
            { "property_id": "bankfacility", "levels": [
                { "level": 1, "cost": 5000, "influencing_value": 50000, "influencing_value_ex": 0, "power": 1 } ] },
            { "property_id": "intelligence_center", "levels": [
                { "level": 1, "cost": 5000, "influencing_value": 1, "influencing_value_ex": 0, "power": 1 } ] }
          ],
          "income_properties": [
            { "property_id": "kiosk", "income_per_hour": 50, "base_cost": 1000, "inflation_percentage": 10, "selling_cost": 500,
              "buy_max_limit": 10, "max_qty_limits": [ { "max_limit": 4 }, { "max_limit": 8 } ] },
            { "property_id": "diner", "income_per_hour": 120, "base_cost": 2500, "inflation_percentage": 10, "selling_cost": 1250,
              "buy_max_limit": 10, "max_qty_limits": [ { "max_limit": 3 }, { "max_limit": 6 } ] },
            { "property_id": "stall", "income_per_hour": 10, "base_cost": 100, "inflation_percentage": 10, "selling_cost": 50,
              "buy_max_limit": 10, "max_qty_limits": [ { "max_limit": 2 } ] }
          ]
        }
        """;

    /// <summary>
    /// Fixed so that saved starts can be compared tick for tick. The timer keys hold this value's
    /// ticks as invariant text, moved by whole seconds where a test needs an earlier or later
    /// start.
    /// </summary>
    private static readonly DateTime s_start = new(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Signed in on the embedded server with the served bundle loaded and the clock at a known point.</summary>
    private static ConnectedGame Connect()
    {
        // The server gets the same small property table that Config puts into the client's data.
        // If the two differed, prices and levels would no longer agree between them.
        var g = new ConnectedGame(serverContent: GameHost.ServerContentWith("properties", Properties));
        PvPSystem.playerData = ServedBundle.PlayerData(g.PlayerId);
        Assert.True(ConfigManager.LoadABConfig(ServedBundle.Load(), _ => { }), ConfigManager.LastLoadError);
        g.Host.Clock.UtcNow = s_start;
        return g;
    }

    /// <summary>A profile document with saved levels, owned counts and ten riflemen (upkeep 50 an hour).</summary>
    private static JsonObject Doc(string id, string levels, string owned) => JsonNode.Parse($$"""
        { "_id": "{{id}}", "maxSupply": 10, "maxAmmo": 10,
          "base": { "facilityPropeties": [ {{levels}} ], "incomePropeties": [ {{owned}} ] },
          "units": [ { "unitId": "rifleman", "ownedQty": 10 } ] }
        """)!.AsObject();

    /// <summary>
    /// The clone keeps the shared ConfigManager.propertiesData unchanged. Only the Properties
    /// section is replaced, so units and the rest still come from the served bundle, and each call
    /// parses a fresh tree that the caller may alter.
    /// </summary>
    private static JsonObject Config(string properties = Properties)
    {
        var data = (JsonObject)ConfigManager.propertiesData.DeepClone();
        data["Properties"] = JsonNode.Parse(properties);
        return data;
    }

    /// <summary>Loads the local player's base as the start-up does, with a cash balance on both sides.</summary>
    private static PropertiesSystemManager MyBase(ConnectedGame g, string levels = "", string owned = "", long cash = 100_000)
    {
        // The server account is credited with the same sum the client is told it has. Purchases
        // are paid on both sides, and a later check compares the two balances.
        g.Server.Inspect(s => s.TryAddCash(g.PlayerId, cash));
        var me = MyProfile.Instance;
        me.LoadPlayerData(g.PlayerId, "Me", cash, 0);
        var profile = Doc(g.PlayerId, levels, owned);
        // The document is mirrored before the client loads it, so that later requests meet a
        // server profile with the same levels and counts.
        Hosting.GameFixture.MirrorOnServer(g, profile);
        me.LoadData(profile);
        // The manager exists only after this call, which combines the levels and counts read by
        // LoadData with the property table. That is why it is fetched from the profile last.
        me.LoadAdvanceData(Config());
        return me.PropertiesMgrObj!;
    }

    private static string Level(string id, int level) => $$"""{ "propertyId": "{{id}}", "currentLevel": {{level}} }""";

    private static string Owned(string id, int qty) => $$"""{ "propertyId": "{{id}}", "ownedQty": {{qty}} }""";

    /// <summary>
    /// Single also guards the load: a missing or doubled id fails here instead of returning the
    /// wrong row.
    /// </summary>
    private static FacilityPropertyInfo Facility(PropertiesSystemManager m, string id) => m.FacilityPropertyInfoList.Single(f => f.PropertyID == id);

    private static IncomePropertyInfo Income(PropertiesSystemManager m, string id) => m.IncomePropertyInfoList.Single(p => p.PropertyID == id);

    /// <summary>
    /// Moves the clock and nothing else. No level changes until the test polls, which lets a test
    /// look at an overdue timer.
    /// </summary>
    private static void Wait(ConnectedGame g, long seconds) => g.Host.Clock.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Null means the server holds no row for the facility, which differs from a row at level 0.
    /// The key spelling must match the one used in Doc, or the lookup quietly yields null.
    /// </summary>
    private static int? ServerLevel(ConnectedGame g, string id) =>
        g.ServerProfile()["base"]?["facilityPropeties"]?.AsArray().FirstOrDefault(r => (string)r!["propertyId"]! == id)?["currentLevel"]?.GetValue<int>();

    [Theory]
    [InlineData(0, 100)]   // building is the upgrade from level 0
    [InlineData(1, 200)]
    public void A_timer_runs_from_its_saved_start_and_the_poll_completes_it(int level, long duration)
    {
        using var g = Connect();
        // Cash for the level's price, which the server takes at the completion (the test starts without paying).
        var m = MyBase(g, Level("barrack", level), cash: 2_000_000);
        var barrack = m.Barrack!;
        Assert.Equal(duration, barrack.NextLevelInfo!.Time);

        barrack.StartUpgrade();
        // The start is saved under a key ending in the property id, as ticks in invariant text.
        // The remaining time is worked out from it and the clock, so nothing has to count down.
        Assert.Equal(s_start.Ticks.ToString(CultureInfo.InvariantCulture), ServerPlayerPref.GetString("UpgradeStartedTimeTickOfbarrack", null));
        Assert.Equal((duration, true, level), (barrack.TimeRemainingToCompleteUpgrade, barrack.IsUpgradeInProgress, barrack.CurrentLevel));

        Wait(g, duration / 2);
        Assert.Equal(duration / 2, barrack.TimeRemainingToCompleteUpgrade);
        Assert.Same(barrack, m.AnyFacilityUpgrading);
        // Polling early must neither complete the level nor disturb the running timer.
        Assert.Null(m.CheckConstructAndUpgradeCompleted());

        // Overdue: the remaining time goes negative and the level waits for the poll.
        Wait(g, duration / 2 + 5);
        Assert.Equal(-5, barrack.TimeRemainingToCompleteUpgrade);
        Assert.Equal(level, barrack.CurrentLevel);
        Assert.Null(m.AnyFacilityUpgrading);

        // The poll hands back the facility it completed, raises its level by one and deletes the
        // saved start. With the key gone, the second poll below finds nothing, so one timer cannot
        // raise the level twice.
        Assert.Same(barrack, m.CheckConstructAndUpgradeCompleted());
        Assert.Equal((0, false, level + 1), (barrack.TimeRemainingToCompleteUpgrade, barrack.IsUpgradeInProgress, barrack.CurrentLevel));
        Assert.False(ServerPlayerPref.HasKey("UpgradeStartedTimeTickOfbarrack"));
        Assert.Null(m.CheckConstructAndUpgradeCompleted());

        // Sync pushes the changed preferences and Drain lets the server handle what was sent; the
        // server's level and keys are meaningful only after both.
        ServerPlayerPref.SyncPlayerJSONData();
        g.Drain();
        Assert.Equal(level + 1, ServerLevel(g, "barrack"));
        Assert.False(g.ServerValues().ContainsKey("UpgradeStartedTimeTickOfbarrack"));
    }

    [Theory]
    [InlineData(150, 50)]      // half-way through the 200 s upgrade when the profile loads again
    [InlineData(300, -100)]    // finished while the app was closed: due at the first poll
    [InlineData(-30, 230)]     // the device clock stands before the saved start
    public void A_saved_start_survives_a_reload(long secondsAgo, long remaining)
    {
        using var g = Connect();
        // Written before MyBase because the saved start is picked up while the base loads.
        ServerPlayerPref.SetString("UpgradeStartedTimeTickOfbarrack", s_start.AddSeconds(-secondsAgo).Ticks.ToString(CultureInfo.InvariantCulture));
        var m = MyBase(g, Level("barrack", 1));
        Assert.True(m.Barrack!.IsUpgradeInProgress);
        // Remaining time is the duration minus the time since the start, with no clamping at
        // either end: 200 - 150 = 50, 200 - 300 = -100 and 200 + 30 = 230.
        Assert.Equal(remaining, m.Barrack.TimeRemainingToCompleteUpgrade);
        // Loading alone does not complete an overdue upgrade; it is the first poll that returns
        // the barrack.
        Assert.Equal(remaining <= 0 ? m.Barrack : null, m.CheckConstructAndUpgradeCompleted());
    }

    [Fact]
    public void An_opponents_base_runs_no_timers_and_feeds_no_totals()
    {
        using var g = Connect();
        var mine = MyBase(g, owned: Owned("kiosk", 2));
        long income = MyProfile.Instance.StatsObj!.TotalIncomePerHour;
        // The key is the local player's: an opponent's barrack must not show it.
        ServerPlayerPref.SetString("UpgradeStartedTimeTickOfbarrack", s_start.AddSeconds(-500).Ticks.ToString(CultureInfo.InvariantCulture));
        // So are the counts of units ever bought: an opponent's come from its own record, none where it holds none.
        foreach (var id in new[] { "kiosk", "diner", "fuel_station", "factory", "warehouse" })
            ServerPlayerPref.SetInt("TotalOwnedQtyOf" + id, 9);

        var opponent = new OpponentProfile();
        opponent.LoadData(Doc("o1", Level("barrack", 1), Owned("kiosk", 3)));
        opponent.LoadAdvanceData(Config());
        var m = opponent.PropertiesMgrObj!;
        var barrack = m.Barrack!;
        // The saved start lies 500 s back, past the 200 s of this upgrade. Had the opponent's
        // barrack read the key, it would show a timer and the next poll would complete it.
        Assert.Equal((false, 0L), (barrack.IsUpgradeInProgress, barrack.TimeRemainingToCompleteUpgrade));
        Assert.Null(m.CheckConstructAndUpgradeCompleted());
        Assert.False(m.CanStartUpgrade(barrack));
        Assert.Throws<InvalidOperationException>(barrack.StartUpgrade);
        Assert.Throws<InvalidOperationException>(() => m.BuyIncomeProperty(Income(m, "kiosk"), 1));
        // Both counts are 3, from the opponent's own row, and not the 9 stored for the local
        // player.
        Assert.Equal((3, 3), (Income(m, "kiosk").OwnedQty, Income(m, "kiosk").TotalOwnedQty));
        Assert.All(m.IncomePropertyInfoList.Where(p => p.PropertyID != "kiosk"), p => Assert.Equal((0, 0), (p.OwnedQty, p.TotalOwnedQty)));

        // Recounting an opponent's units must leave the local player's totals alone: still two
        // kiosks and their income. The opponent's manager nevertheless answers for its own base,
        // with 3 units and a capacity of 100 from barrack level 1.
        m.UpdateIncomePropertyCountAndIncome();
        Assert.Equal((income, 2L), (MyProfile.Instance.StatsObj.TotalIncomePerHour, MyProfile.Instance.StatsObj.PropertiesOwned));
        Assert.Equal((3L, 100L), (m.GetTotalProperties(), m.PopulationCapacity));
        Assert.Equal(1, barrack.CurrentLevel);
        Assert.Equal(100, mine.Barrack!.NextLevelInfo!.Time); // the player's own barrack is untouched at level 0
    }

    [Fact]
    public void Only_one_facility_builds_or_upgrades_at_a_time()
    {
        using var g = Connect();
        var m = MyBase(g, Level("hq", 1) + "," + Level("hospital", 1));
        var barrack = m.Barrack!;
        var bank = m.Bank!;
        Assert.True(m.CanStartUpgrade(bank));

        // One running timer blocks the whole base, the barrack itself as well as the bank, which
        // could start a moment ago.
        barrack.StartUpgrade();
        Assert.Same(barrack, m.AnyFacilityUpgrading);
        Assert.False(m.CanStartUpgrade(bank));
        Assert.False(m.CanStartUpgrade(barrack));
        // Restarting would throw away the time already waited.
        Wait(g, 40);
        Assert.Throws<InvalidOperationException>(barrack.StartUpgrade);
        Assert.Equal(60, barrack.TimeRemainingToCompleteUpgrade);

        // 40 + 60 s make up the full 100 s. The poll then completes the barrack, and the bank may
        // start again.
        Wait(g, 60);
        m.CheckConstructAndUpgradeCompleted();
        Assert.True(m.CanStartUpgrade(bank));

        // At its top level a facility answers its last row and starts nothing.
        var hospital = m.HospitalObj!;
        Assert.Equal((true, 1), (hospital.IsMaxLevel, hospital.NextLevelInfo!.Level));
        Assert.False(m.CanStartUpgrade(hospital));
        Assert.Throws<InvalidOperationException>(hospital.StartUpgrade);
    }

    [Theory]
    [InlineData(200, 2, true)]    // exactly the remaining seconds: completes at once
    [InlineData(250, 2, true)]
    [InlineData(150, 1, false)]   // fewer: only the saved start moves back
    public void Skipping_time_completes_or_moves_the_start(long skip, int level, bool completed)
    {
        using var g = Connect();
        var m = MyBase(g, Level("barrack", 1), cash: 2_000_000);
        // The gold of a completing skip, which the server takes (the test skips without paying).
        g.Server.Inspect(s => s.TryAddGold(g.PlayerId, 1000));
        var barrack = m.Barrack!;
        barrack.StartUpgrade();
        // Skipping moves the saved start back instead of storing a separate bonus: 150 s of 200
        // leaves 50 s. A skip that covers the rest completes at once without a poll, deletes the
        // key and drops any surplus, so 250 leaves 0 and not -50.
        barrack.SkipTime(skip);
        Assert.Equal((level, !completed), (barrack.CurrentLevel, barrack.IsUpgradeInProgress));
        Assert.Equal(completed ? 0 : 200 - skip, barrack.TimeRemainingToCompleteUpgrade);
        Assert.Equal(completed ? null : s_start.AddSeconds(-skip).Ticks.ToString(CultureInfo.InvariantCulture),
            ServerPlayerPref.GetString("UpgradeStartedTimeTickOfbarrack", null));

        // Draining alone brings the completed level to the server. After a partial skip the server
        // still holds level 1 from the mirrored document.
        g.Drain();
        Assert.Equal(completed ? 2 : 1, ServerLevel(g, "barrack"));
    }

    [Fact]
    public void Free_levels_complete_on_the_next_poll_and_a_skip_without_a_timer_does_nothing()
    {
        using var g = Connect();
        var m = MyBase(g);
        var hq = m.Headquarter!;
        // With no saved start there is nothing to shorten, so even a large skip must not build the
        // level.
        hq.SkipTime(1000);
        Assert.Equal((0, false), (hq.CurrentLevel, hq.IsUpgradeInProgress));

        hq.StartUpgrade();
        // A free level has a duration of 0, so it is due the moment it starts. It does not count
        // as upgrading, since nothing remains to wait for, yet it still needs a poll to take
        // effect.
        Assert.Equal(0, hq.TimeRemainingToCompleteUpgrade);
        Assert.Null(m.AnyFacilityUpgrading);
        Assert.Same(hq, m.CheckConstructAndUpgradeCompleted());
        Assert.Equal(1, hq.CurrentLevel);
    }

    // Steps run in order at hq level 1: all kinds together at most 6, the kiosk alone at most 4.
    public static TheoryData<string, int, ePropertyTradeResult> BuySteps => new()
    {
        { "kiosk", 3, ePropertyTradeResult.Done },
        { "kiosk", 2, ePropertyTradeResult.PropertyLimitReached },
        { "kiosk", 1, ePropertyTradeResult.Done },
        { "diner", 3, ePropertyTradeResult.TotalLimitReached },
        { "diner", 2, ePropertyTradeResult.Done },
        { "diner", 1, ePropertyTradeResult.TotalLimitReached },
    };

    [Fact]
    public void Buying_stays_within_the_caps_and_pays_each_rising_unit_price()
    {
        using var g = Connect();
        var m = MyBase(g, Level("hq", 1), cash: 20_000);
        var me = MyProfile.Instance;
        // The steps share one base, so their order matters. 3 + 2 kiosks break the kiosk cap of 4,
        // one more reaches it, and 4 + 3 units break the total cap of 6 although 3 diners alone
        // would be allowed. A refused step must leave the counts as they were, or the following
        // ones would give other results.
        foreach (var row in BuySteps)
        {
            var (id, qty, expected) = ((string)row[0], (int)row[1], (ePropertyTradeResult)row[2]);
            Assert.Equal(expected, m.BuyIncomeProperty(Income(m, id), qty));
        }
        var kiosk = Income(m, "kiosk");
        Assert.Equal((4, 4), (kiosk.OwnedQty, kiosk.TotalOwnedQty));
        // The fifth price is 1000 * 1.1^4 = 1464.1, cut to a whole number.
        Assert.Equal(1464, kiosk.GetCurrentCost());
        // 1000 + 1100 + 1210 + 1331 for the kiosks, 2500 + 2750 for the diners.
        Assert.Equal(20_000 - 4641 - 5250, me.CurrencyBalance.BalanceCash);
        Assert.Equal((4 * 50 + 2 * 120L, 6L), (me.StatsObj!.TotalIncomePerHour, me.StatsObj.PropertiesOwned));

        ServerPlayerPref.SyncPlayerJSONData();
        g.Drain();
        var rows = g.ServerProfile()["base"]!["incomePropeties"]!.AsArray();
        Assert.Equal(4, (long)rows.Single(r => (string)r!["propertyId"]! == "kiosk")!["ownedQty"]!);
        Assert.Equal(4, (int)g.ServerValues()["TotalOwnedQtyOfkiosk"]!);
        // Equal balances show that the server charged the same prices as the client.
        Assert.Equal(me.CurrencyBalance.BalanceCash, g.Server.Inspect(s => s.GetAccount(g.PlayerId)!.Cash));
    }

    /// <summary>
    /// The first row has both caps at 0 and no cash, yet expects TotalLimitReached, so the total
    /// cap is tested before the unit's own cap and the price. In the row of eight, each price is
    /// cut before adding: they sum to 11,434, while cutting only the sum would give 11,435. The
    /// NotEnoughCash row is one short of the price, and the row after it shows that exactly the
    /// price is enough.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0L, ePropertyTradeResult.TotalLimitReached, 0L)]    // no hq: no cap to buy within
    [InlineData(2, 9, 100_000L, ePropertyTradeResult.PropertyLimitReached, 100_000L)]
    [InlineData(2, 8, 100_000L, ePropertyTradeResult.Done, 88_566L)]         // 1000 ... 1610, 1771, 1948
    [InlineData(1, 1, 999L, ePropertyTradeResult.NotEnoughCash, 999L)]
    [InlineData(1, 1, 1000L, ePropertyTradeResult.Done, 0L)]
    [InlineData(1, 2, 1000L, ePropertyTradeResult.Done, 790L, "stall")]                       // the last row of its table
    [InlineData(2, 1, 1000L, ePropertyTradeResult.PropertyLimitReached, 1000L, "stall")]      // one past it: a cap of 0
    public void A_refused_purchase_changes_nothing(int hqLevel, int qty, long cash, ePropertyTradeResult expected, long cashLeft, string id = "kiosk")
    {
        using var g = Connect();
        var m = MyBase(g, hqLevel > 0 ? Level("hq", hqLevel) : "", cash: cash);
        var kiosk = Income(m, id);
        Assert.Equal(expected, m.BuyIncomeProperty(kiosk, qty));
        bool done = expected == ePropertyTradeResult.Done;
        Assert.Equal(done ? qty : 0, kiosk.OwnedQty);
        // A refusal is all or nothing: no part of the quantity is bought, the ever-bought count
        // stays put so the price does not rise, and no cash is taken.
        Assert.Equal((done ? qty : 0, cashLeft), (kiosk.TotalOwnedQty, MyProfile.Instance.CurrencyBalance.BalanceCash));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_purchase_of_no_or_a_negative_quantity_is_refused_and_changes_nothing(int qty)
    {
        using var g = Connect();
        var m = MyBase(g, Level("hq", 2), cash: 5000);
        var kiosk = Income(m, "kiosk");
        // Such a quantity is a caller's error and throws, unlike the limits, which come back as a
        // trade result. Room under the caps and 5000 cash make sure that nothing else can refuse
        // it first.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.BuyIncomeProperty(kiosk, qty));
        Assert.Equal((0, 0, 5000L), (kiosk.OwnedQty, kiosk.TotalOwnedQty, MyProfile.Instance.CurrencyBalance.BalanceCash));
    }

    [Fact]
    public void Selling_pays_back_keeps_the_price_and_the_upkeep_covered()
    {
        using var g = Connect();
        var m = MyBase(g, Level("hq", 2), Owned("kiosk", 4), cash: 0);
        var me = MyProfile.Instance;
        var kiosk = Income(m, "kiosk");
        // Never stored: the ever-bought count comes from the document, so the price is the fifth of the sequence.
        Assert.Equal((4, 1464L), (kiosk.TotalOwnedQty, kiosk.GetCurrentCost()));
        Assert.Equal((200L, 50L), (me.StatsObj!.TotalIncomePerHour, me.UnitMgrObj!.TotalUpkeep));

        // Each kiosk pays its fixed selling cost of 500. The ever-bought count stays at 4, so the
        // next price remains 1464 and selling cannot make units cheaper to buy again.
        Assert.Equal(ePropertyTradeResult.Done, m.SellIncomeProperty(kiosk, 2));
        Assert.Equal((2, 4, 1464L, 1000L), (kiosk.OwnedQty, kiosk.TotalOwnedQty, kiosk.GetCurrentCost(), me.CurrencyBalance.BalanceCash));
        Assert.Equal((100L, 2L), (me.StatsObj.TotalIncomePerHour, me.StatsObj.PropertiesOwned));
        Assert.Equal(50, me.StatsObj.CashFlow);

        Assert.Equal(ePropertyTradeResult.LowCashFlow, m.SellIncomeProperty(kiosk, 2));  // 100 - 100 < 50
        // Selling 3 of 2 would also break the upkeep rule, so this answer shows that the owned
        // count is tested first.
        Assert.Equal(ePropertyTradeResult.NotEnoughOwned, m.SellIncomeProperty(kiosk, 3));
        Assert.Equal(ePropertyTradeResult.Done, m.SellIncomeProperty(kiosk, 1));          // 100 - 50 = 50 still covers it
        Assert.Equal((1, 1500L), (kiosk.OwnedQty, me.CurrencyBalance.BalanceCash));

        var diner = Income(m, "diner");
        // Taking from a count of 0 removes nothing and returns 0. It must not send anything
        // either: the server ends with the kiosk row alone, and no request names the diner.
        Assert.Equal(0, diner.SubtrackOwned(1));
        g.Drain();
        var rows = g.ServerProfile()["base"]!["incomePropeties"]!.AsArray();
        Assert.Equal(1, (long)Assert.Single(rows)!["ownedQty"]!);
        Assert.DoesNotContain(g.SentWith("UpdateIncomeProperties"), r => (string?)r.Attributes["propertyId"].Value == "diner");
    }

    [Theory]
    [InlineData(2, 1210L, 4005L)]   // 1000, 1100, 1210; three more: 1210 + 1331 + 1464
    [InlineData(0, 1000L, 3310L)]
    public void The_unit_price_follows_the_units_ever_bought(int everBought, long price, long threeUnits)
    {
        using var g = Connect();
        // A stored count wins over the document, which holds one kiosk in both rows. With 0
        // stored, the price is therefore still the first one, 1000. It has to be set before
        // MyBase, which reads it.
        ServerPlayerPref.SetInt("TotalOwnedQtyOfkiosk", everBought);
        var kiosk = Income(MyBase(g, owned: Owned("kiosk", 1)), "kiosk");
        Assert.Equal((price, threeUnits, 0L), (kiosk.GetCurrentCost(), kiosk.GetTotalCost(3), kiosk.GetTotalCost(0)));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0L)]                 // nothing built, nothing owned: every limit and the income 0
    [InlineData(1, 1, 1, 1, 3, 1, 0, 150L)]
    [InlineData(2, 2, 1, 1, 0, 0, 1, 120L)]               // facilities yield no income
    public void Limits_and_income_follow_the_levels_and_the_units(int hq, int barrack, int hospital, int bank, int kiosks, int intel, int diners, long income)
    {
        using var g = Connect();
        // Items at 0 are left out of the document, so "not built" and "not owned" are tested as
        // missing rows rather than as rows holding 0.
        string levels = string.Join(",", new[] { ("hq", hq), ("barrack", barrack), ("hospital", hospital), ("bankfacility", bank), ("intelligence_center", intel) }
            .Where(l => l.Item2 > 0).Select(l => Level(l.Item1, l.Item2)));
        string owned = string.Join(",", new[] { ("kiosk", kiosks), ("diner", diners) }.Where(o => o.Item2 > 0).Select(o => Owned(o.Item1, o.Item2)));
        var m = MyBase(g, levels, owned);
        // Expected total limit, defenses limit and kiosk limit for each hq level. The first two
        // come from the hq row's influencing_value and influencing_value_ex, the third from the
        // kiosk's max_qty_limits, where hq level 1 picks the first entry. Without an hq all three
        // are 0.
        long[] hqRow = hq switch { 0 => [0, 0, 0], 1 => [6, 2, 4], _ => [10, 4, 8] };
        Assert.Equal((hqRow[0], hqRow[1], hqRow[2]), (m.TotalPropertiesLimit, m.DefensesLimit, m.GetPropertyLimit(Income(m, "kiosk"))));
        Assert.Equal(barrack * 100L, m.PopulationCapacity);
        Assert.Equal(hospital * 20L, m.HealingCapacity);
        Assert.Equal(bank * 50_000L, m.BankLimit);
        Assert.Equal(intel, m.IntelligenceLevel);
        Assert.Equal((income, kiosks + diners), (MyProfile.Instance.StatsObj!.TotalIncomePerHour, m.GetTotalProperties()));
        // The ten riflemen cost 50 an hour. Cash flow stops at 0, so the empty base shows 0 and
        // not -50, while three kiosks leave 150 - 50 = 100.
        Assert.Equal(Math.Max(0, income - 50), MyProfile.Instance.StatsObj.CashFlow);
    }

    [Fact]
    public void Loading_lowers_levels_past_the_rows_ignores_unknown_ids_and_rejects_a_broken_start()
    {
        using var g = Connect();
        // The barrack's table has two rows, so a saved level of 9 becomes 2, which then counts as
        // its top level. The silo is not in the table and adds no facility, so the list keeps its
        // five entries, indexed from 0 in list order.
        var m = MyBase(g, Level("barrack", 9) + "," + Level("silo", 3));
        Assert.Equal((2, true, 2), (m.Barrack!.CurrentLevel, m.Barrack.IsMaxLevel, m.Barrack.NextLevelInfo!.Level));
        Assert.Equal(5, m.FacilityPropertyInfoList.Count);
        Assert.Equal(Enumerable.Range(0, 5), m.FacilityPropertyInfoList.Select(f => f.IndexOfList));

        // Empty property data is valid and gives empty lists, and limits read as 0 instead of
        // failing on the missing facilities.
        var empty = new PropertiesSystemManager(eProfileObjectType.PlayerProfile);
        empty.LoadData(new JsonObject(), new Dictionary<string, int>(), new Dictionary<string, int>());
        Assert.Equal((0, 0, 0L), (empty.FacilityPropertyInfoList.Count, empty.IncomePropertyInfoList.Count, empty.PopulationCapacity));

        // A saved start that is not a number makes the load throw rather than count as no timer.
        // The hq has no saved level here, so the key is read for facilities still at level 0 too.
        ServerPlayerPref.SetString("UpgradeStartedTimeTickOfhq", "soon");
        Assert.Throws<InvalidDataException>(() => new PropertiesSystemManager(eProfileObjectType.PlayerProfile)
            .LoadData(JsonNode.Parse(Properties)!.AsObject(), new Dictionary<string, int>(), new Dictionary<string, int>()));
    }
}
