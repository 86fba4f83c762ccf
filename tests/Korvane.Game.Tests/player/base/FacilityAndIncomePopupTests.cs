/*
 * Runs building, upgrading, buying and selling through the real popups, and checks the home
 * screen's timer row and a few neighbouring screens. BaseGame prepares clock, services, balances,
 * profile and property table on client and server, and loads the game scene last. Tests then open
 * a popup with OpenFacility or OpenIncome, act through Tap, and compare the client's state,
 * sometimes with ServerBalances beside it. Time is moved by setting the host's Clock.UtcNow, and
 * Advance then lets the game react. Much of the state sits in statics such as MyProfile.Instance,
 * so nothing may be read before a BaseGame exists.
 */
using Korvane.Game.Tests.Hosting;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.campaign;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.player.@base;
using Korvane.Game.store;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.config;
using Korvane.Game.Tests.Platform;

namespace Korvane.Game.Tests.player.@base;

/// <summary>The facility and income-property popups and the home's timer row, played by taps over the real server.</summary>
public class FacilityAndIncomePopupTests
{
    // hq 1 -> 2 costs 20,000 (4 s), 2 -> 3 costs 50,000 (10 s) and needs player level 2; the barrack needs hq 1 and
    // builds in 1 s; the kiosk is open with hq 1, the diner needs hq 2.
    private const string Properties = """
        {
          "facility_properties": [
            { "property_id": "hq", "levels": [
                { "level": 1, "cost": 2000, "influencing_value": 5, "influencing_value_ex": 2, "power": 1 },
                { "level": 2, "cost": 20000, "influencing_value": 10, "influencing_value_ex": 4, "power": 2 },
                { "level": 3, "cost": 50000, "influencing_value": 15, "influencing_value_ex": 6, "power": 3, "unlock_player_level": 2 } ] },
            { "property_id": "barrack", "levels": [
                { "level": 1, "cost": 5000, "influencing_value": 100, "influencing_value_ex": 0, "power": 1,
                  "unlock_level_of_property_id": "hq", "unlock_property_level": 1 },
                { "level": 2, "cost": 20000, "influencing_value": 200, "influencing_value_ex": 0, "power": 2,
                  "unlock_level_of_property_id": "hq", "unlock_property_level": 3 } ] }
          ],
          "income_properties": [
            { "property_id": "kiosk", "income_per_hour": 50, "base_cost": 1000, "inflation_percentage": 10, "selling_cost": 500,
              "unlock_level_of_property_id": "hq", "unlock_property_level": 1,
              "buy_max_limit": 10, "max_qty_limits": [ { "max_limit": 4 }, { "max_limit": 8 }, { "max_limit": 12 } ] },
            { "property_id": "diner", "income_per_hour": 120, "base_cost": 2500, "inflation_percentage": 10, "selling_cost": 1250,
              "unlock_level_of_property_id": "hq", "unlock_property_level": 2,
              "buy_max_limit": 10, "max_qty_limits": [ { "max_limit": 0 }, { "max_limit": 5 }, { "max_limit": 10 } ] }
          ]
        }
        """;

    /// <summary>
    /// A fixed start makes durations exact; tests add seconds to it instead of waiting.
    /// </summary>
    private static readonly DateTime s_start = new(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private sealed class BaseGame : IDisposable
    {
        /// <summary>
        /// The server gets the same Properties text that the constructor later gives the client. If
        /// only one side changed, the two would price purchases differently and the balance checks
        /// would fail.
        /// </summary>
        public readonly ConnectedGame G = new(serverContent: GameHost.ServerContentWith("properties", Properties));
        public readonly MemoryAnalyticsService Analytics = new();
        public readonly MemoryLocalNotifications Notifications = new();

        /// <summary>
        /// The hq argument is the current level, and 0 leaves the headquarters unbuilt. The steps
        /// below are ordered: clock and services, then balances and profile, then the scene that
        /// reads them.
        /// </summary>
        public BaseGame(long cash, long gold = 0, int hq = 1, int kiosks = 0, int riflemen = 0)
        {
            G.Host.Clock.UtcNow = s_start;
            CustomAnalyticsEvent.Service = Analytics;
            GamePlatform.Notifications = Notifications;
            LangaugesTextManager.Instance.LoadFromResources();
            ServerPlayerPref.SetInt("FTUECurrentPrimaryStep", 100);
            // Both collection clocks start at the same instant as the game clock, so no elapsed
            // time is owed and no payout mixes with the amounts under test.
            ServerPlayerPref.SetString("LastCashFlowCollectionTick", s_start.Ticks.ToString(CultureInfo.InvariantCulture));
            ServerPlayerPref.SetString("LastDailyPayoutCollectionTick", s_start.Ticks.ToString(CultureInfo.InvariantCulture));
            PvPSystem.playerData = ServedBundle.PlayerData(G.PlayerId);
            // A bundle that fails to load stops here with its own error text, not later as a
            // puzzling popup failure.
            Assert.True(ConfigManager.LoadABConfig(ServedBundle.Load(), _ => { }), ConfigManager.LastLoadError);
            var account = G.Server.Inspect(s => s.GetAccount(G.PlayerId)!);
            // Adds the difference, so the account ends at the requested amount whatever it opened
            // with: with 700 on it and 10,000 wanted, 9,300 are added.
            G.Server.Inspect(s => s.TryAddCash(G.PlayerId, cash - account.Cash));
            G.Server.Inspect(s => s.TryAddGold(G.PlayerId, gold - account.Gold));
            var me = MyProfile.Instance;
            me.LoadPlayerData(G.PlayerId, "Builder", cash, gold);
            // With two dollar signs, single braces are plain JSON and only double braces insert a
            // value.
            var profile = JsonNode.Parse($$"""
                { "_id": "{{G.PlayerId}}", "maxSupply": 10, "maxAmmo": 10,
                  "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": {{hq}} } ],
                            "incomePropeties": [ { "propertyId": "kiosk", "ownedQty": {{kiosks}} } ] },
                  "units": [ { "unitId": "rifleman", "ownedQty": {{riflemen}} } ] }
                """)!.AsObject();
            // The server receives the same profile object before the client loads it, so both
            // start from the same base and units.
            Hosting.GameFixture.MirrorOnServer(G, profile);
            me.LoadData(profile);
            // Works on a deep copy: replacing the Properties node in the shared config itself
            // would leak this table into whatever reads the config next.
            var data = (JsonObject)ConfigManager.propertiesData.DeepClone();
            data["Properties"] = JsonNode.Parse(Properties);
            me.LoadAdvanceData(data);
            // The scene comes last because its screens look up the profile and config set above;
            // the two frames let its components start.
            G.Game.Load(GameApp.GameScene);
            G.Host.RunFrames(2);
        }

        public MenuManager Menu => G.Host.Get("GameRoot").GetComponent<MenuManager>()!;
        public PropertiesSystemManager Base => MyProfile.Instance.PropertiesMgrObj!;
        /// <summary>
        /// Single throws when an id is missing or listed twice, so a misspelt id fails at the
        /// lookup.
        /// </summary>
        public FacilityPropertyInfo Fac(string id) => Base.FacilityPropertyInfoList.Single(f => f.PropertyID == id);
        public IncomePropertyInfo Prop(string id) => Base.IncomePropertyInfoList.Single(p => p.PropertyID == id);
        public long Cash => MyProfile.Instance.CurrencyBalance.BalanceCash;
        public long Gold => MyProfile.Instance.CurrencyBalance.BalanceGold;

        /// <summary>
        /// Gives popups and screens opened or closed by the last action time to finish changing
        /// before the next step.
        /// </summary>
        public void Settle() => G.Host.Advance(0.6);

        public void Tap(string path)
        {
            G.Host.Click(path);
            Settle();
        }

        /// <summary>
        /// Does by hand what a caller in the game must do: the facility and its properties screen
        /// are set before the popup is queued, since showing it needs both.
        /// </summary>
        public FacilityPropertyInfoPopup OpenFacility(string id)
        {
            var popup = Menu.popupList.facilityPopup!;
            popup.FacilityPropertyInfoObj = Fac(id);
            popup.PropertiesScrMgr = Menu.screenList.propertiesScr;
            Menu.ShowPopupInQueue(popup);
            Settle();
            return popup;
        }

        /// <summary>
        /// Works as OpenFacility does, but this popup belongs to the properties screen and is not
        /// found in popupList.
        /// </summary>
        public IncomePropertyInfoPopup OpenIncome(string id)
        {
            var popup = Menu.screenList.propertiesScr!.incomePropertyInfoPopup!;
            popup.IncomePropertyInfoObj = Prop(id);
            popup.PropertiesScrMgr = Menu.screenList.propertiesScr;
            Menu.ShowPopupInQueue(popup);
            Settle();
            return popup;
        }

        /// <summary>
        /// Waits for pending traffic and then reads the account, so the result is what the server
        /// booked and not what the client assumed.
        /// </summary>
        public (long Cash, long Gold) ServerBalances()
        {
            G.Drain();
            var a = G.Server.Inspect(s => s.GetAccount(G.PlayerId)!);
            return (a.Cash, a.Gold);
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// The slot is the facility's list index plus 20. It has to agree with the game's own
    /// numbering, or the lookup in Scheduled finds no entry.
    /// </summary>
    private static int ConstructionId(FacilityPropertyInfo f) =>
        CustomLocalNotification.NotificationId(eLocalNotifcationType.FacilityConstructCompleted, f.IndexOfList + 20);

    private static string Source(Engine.UI.Text? label) => label!.GetComponent<TextPic>()!.BaseText;

    private static string Text(string id) => LangaugesTextManager.Instance.GetTextById(id);

    /// <summary>
    /// Reduces the popup to one word. The first active panel in this order wins, so a running build
    /// is reported as progress whatever else is active, and none means that no form is up.
    /// </summary>
    private static string Form(FacilityPropertyInfoPopup p) =>
        p.progressPanel!.activeSelf ? "progress" : p.lockPanel!.activeSelf ? "lock"
        : p.maxedTxtObj!.activeSelf ? "maxed" : p.buildBtn!.activeSelf ? "build" : p.upgradeBtn!.activeSelf ? "upgrade" : "none";

    /// <summary>
    /// Follows one build from the tap to the finished level. The cost of 2,000 leaves 8,000 of
    /// 10,000, and client and server must agree on it.
    /// </summary>
    [Fact]
    public void Building_pays_the_cost_shows_the_progress_and_the_completion_raises_the_level()
    {
        using var f = new BaseGame(cash: 10_000, hq: 0);
        var popup = f.OpenFacility("hq");
        Assert.Equal("build", Form(popup));
        Assert.Equal("#CASH " + Utility.FormatNumber(2000L, 2), Source(popup.costTxt));
        Assert.Equal(Text("property_contruct_hq"), Source(popup.propertyDescTxt));

        f.Tap(FacilityPopupBuilder.BuildBtnPath);
        Assert.Equal(8000, f.Cash);
        Assert.Equal("progress", Form(popup));
        // The notice is due one second after the build time that follows from the cost.
        Assert.Equal(Prices.CashCostToTime(2000) + 1, f.Notifications.Scheduled[ConstructionId(f.Fac("hq"))].DelaySeconds);
        var logged = f.Analytics.Events.Single(e => e.Name == "facility_upgrade").Parameters;
        // The event carries the level being built, 1, and not the current level 0.
        Assert.Equal(1L, (long)logged["facility_level"]!);
        Assert.Equal(2000L, (long)logged["cash_spent"]!);
        Assert.Equal((8000L, 0L), f.ServerBalances());

        // The global tick completes the level; the popup's countdown turns it into the upgrade form.
        f.G.Host.Clock.UtcNow = s_start.AddSeconds(5);
        // The clock already stands past the end of the build; this host time lets the tick and the
        // popup's countdown notice it.
        f.G.Host.Advance(2.5);
        Assert.Equal(1, f.Fac("hq").CurrentLevel);
        Assert.Equal("upgrade", Form(popup));
        // The numbers are influencing_value of levels 1 and 2, then influencing_value_ex of the
        // same levels: the present effect beside the next one.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Text("property_upgrade_hq"), 5, 10, 2, 4), Source(popup.propertyDescTxt));
    }

    [Fact]
    public void Too_little_cash_offers_the_missing_cash_and_its_retry_starts_the_upgrade_once()
    {
        using var f = new BaseGame(cash: 15_000, gold: 100);
        var popup = f.OpenFacility("hq");
        f.Tap(FacilityPopupBuilder.UpgradeBtnPath);
        var shortage = NotEnoughResourcePopup.Instance!;
        Assert.Same(shortage, f.Menu.CurrentPopup);
        // The upgrade costs 20,000 and 15,000 are there, so the popup asks only for the 5,000
        // missing.
        Assert.Equal(5000, shortage.Quantity);
        Assert.False(f.Fac("hq").IsUpgradeInProgress);

        // Calls the button's handler directly. It credits 5,000 to reach 20,000 and runs the
        // stored retry, which pays the full cost and leaves 0.
        shortage.BuyBtnDelegate();
        f.Settle();
        Assert.True(f.Fac("hq").IsUpgradeInProgress);
        Assert.Equal(0, f.Cash);
        Assert.Equal(100 - Prices.CashToGold(5000), f.Gold);
        // The upgrade was tried twice, but the refused first try must not have been counted.
        Assert.Equal(1, ServerPlayerPref.GetLong("CompleteUpgradesCurrentValue", 0));
        // The retry is spent: a second purchase would not start anything again.
        Assert.Null(shortage.ConfirmCallback);
        _ = popup;
    }

    [Fact]
    public void A_second_build_while_one_runs_offers_to_finish_the_running_one_for_gold_then_opens_the_wanted_facility()
    {
        // After the hq's 20,000 there are still 30,000 for the barrack's 5,000, so it is the
        // running build that stops the second one and not a lack of cash.
        using var f = new BaseGame(cash: 50_000, gold: 10);
        f.Menu.ShowScreen(f.Menu.screenList.propertiesScr!, true);
        f.Settle();
        f.OpenFacility("hq");
        f.Tap(FacilityPopupBuilder.UpgradeBtnPath);
        Assert.True(f.Fac("hq").IsUpgradeInProgress);
        f.Tap(FacilityPopupBuilder.CloseBtnPath);

        f.OpenFacility("barrack");
        f.Tap(FacilityPopupBuilder.BuildBtnPath);
        var instant = f.Menu.popupList.instantUpgradePopup!;
        Assert.Same(instant, f.Menu.CurrentPopup);
        Assert.Equal(0, f.Fac("barrack").CurrentLevel);
        Assert.False(f.Fac("barrack").IsUpgradeInProgress);
        // The text must name the facility that is being upgraded, not the one the player just
        // asked for.
        Assert.Contains(Text("hq"), Source(instant.infoTxt));

        f.Tap(FacilityPopupBuilder.InstantConfirmBtnPath);
        Assert.Equal(2, f.Fac("hq").CurrentLevel);
        // The price is that of the four seconds which the upgrade to level 2 takes.
        Assert.Equal(10 - Prices.TimeToGold(4), f.Gold);
        var facility = Assert.IsType<FacilityPropertyInfoPopup>(f.Menu.CurrentPopup);
        Assert.Same(f.Fac("barrack"), facility.FacilityPropertyInfoObj);
        // The barrack's popup returns but its build is not started; the player still has to
        // confirm it.
        Assert.Equal("build", Form(facility));
    }

    [Theory]
    [InlineData(10, 10 - 1, true)]   // enough gold: paid and finished
    [InlineData(0, 0, false)]        // none: the gold shortage, the timer runs on
    public void Finishing_now_costs_the_gold_of_the_time_left(long gold, long goldAfter, bool finished)
    {
        // Cash covers the upgrade in both cases, leaving 30,000, so the gold alone decides whether
        // the finish goes through.
        using var f = new BaseGame(cash: 50_000, gold: gold);
        var popup = f.OpenFacility("hq");
        f.Tap(FacilityPopupBuilder.UpgradeBtnPath);
        f.Tap(FacilityPopupBuilder.InstantBtnPath);
        Assert.Equal(goldAfter, f.Gold);
        Assert.Equal(finished ? 2 : 1, f.Fac("hq").CurrentLevel);
        Assert.Equal(!finished, f.Fac("hq").IsUpgradeInProgress);
        if (finished)
        {
            Assert.Equal("lock", Form(popup)); // level 3 waits for player level 2
            // Finishing early must also withdraw the scheduled notice, or it would later announce
            // an upgrade that is long done.
            Assert.False(f.Notifications.Scheduled.ContainsKey(CustomLocalNotification.NotificationId(eLocalNotifcationType.FacilityUpgradeCompleted, 20)));
            Assert.Equal((30_000L, goldAfter), f.ServerBalances());
        }
        else
        {
            Assert.Same(NotEnoughResourcePopup.Instance, f.Menu.CurrentPopup);
            Assert.Equal(NotEnoughResourcePopup.eResourceType.Gold, NotEnoughResourcePopup.Instance!.ResourceType);
        }
    }

    [Theory]
    [InlineData("hq", 2, "player")]           // player level only: the reason on the first line
    [InlineData("barrack", 0, "facility")]   // facility only: a line break, then the facility's reason
    public void A_locked_level_gives_its_reasons_and_its_way_there(string id, int hq, string reason)
    {
        // No cash is given: a locked level must be shown as locked, before its price matters.
        using var f = new BaseGame(cash: 0, hq: hq);
        var popup = f.OpenFacility(id);
        Assert.Equal("lock", Form(popup));
        string text = Source(popup.unlockTxt);
        if (reason == "player")
        {
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, Text("cust_property_upgrade_at_player_level"), 2), text);
            // The way there names its destination: levels are won on the battleground.
            Assert.Equal(Text(UnlockRoute.LevelLabelId), Source(f.G.Host.Get(FacilityPopupBuilder.GotoBtnPath).GetComponentInChildren<Engine.UI.Text>()));
            f.Tap(FacilityPopupBuilder.GotoBtnPath);
            Assert.Same(f.Menu.screenList.battleGroundScr, f.Menu.CurrentScreen);
        }
        else
        {
            Assert.Equal("\n" + string.Format(CultureInfo.InvariantCulture, Text("cust_property_construct_requirement_txt"), Text("hq"), 1), text);
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, Text("cust_go_to_facility_txt"), Text("hq")),
                Source(f.G.Host.Get(FacilityPopupBuilder.GotoBtnPath).GetComponentInChildren<Engine.UI.Text>()));
            // The button opens the popup of the very facility its label names, so the player can
            // meet the requirement at once.
            f.Tap(FacilityPopupBuilder.GotoBtnPath);
            var next = Assert.IsType<FacilityPropertyInfoPopup>(f.Menu.CurrentPopup);
            Assert.Same(f.Fac("hq"), next.FacilityPropertyInfoObj);
        }
    }

    [Fact]
    public void Buying_two_units_pays_both_rising_prices_and_selling_one_pays_its_selling_cost()
    {
        using var f = new BaseGame(cash: 10_000);
        var popup = f.OpenIncome("kiosk");
        // With none owned there is nothing to sell, so the button starts disabled.
        Assert.False(popup.sellBtn!.interactable);
        f.Tap(IncomePopupBuilder.BuyPlusBtnPath);
        Assert.Equal("2", popup.buyCountTxt!.text);
        // Each unit costs 10% more than the one before: 1,000 + 1,100 = 2,100 for two.
        Assert.Equal("#CASH " + Utility.FormatNumber(2100L, 2), Source(popup.totalCostVal));

        f.Tap(IncomePopupBuilder.BuyBtnPath);
        Assert.Equal(2, f.Prop("kiosk").OwnedQty);
        Assert.Equal(10_000 - 1000 - 1100, f.Cash);
        Assert.True(popup.sellBtn.interactable);
        // Two kiosks at 50 an hour give 100.
        Assert.Equal(100, MyProfile.Instance.StatsObj!.TotalIncomePerHour);
        // The third unit costs 1,100 plus 10%, which is 1,210.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Text("cust_current_property_cost_txt"), "#CASH", Utility.FormatNumber(1210L, 2)),
            Source(popup.costTxt));
        Assert.Equal(2L, (long)f.Analytics.Events.Single(e => e.Name == "property_bought").Parameters["properties_bought"]!);

        f.Tap(IncomePopupBuilder.SellBtnPath);
        Assert.Equal(1, f.Prop("kiosk").OwnedQty);
        // Selling pays the fixed selling_cost of 500, whatever was paid for the unit: 7,900 + 500
        // = 8,400.
        Assert.Equal(10_000 - 2100 + 500, f.Cash);
        // The price follows the units ever bought: it stays after a sale.
        Assert.Equal(1210, f.Prop("kiosk").GetCurrentCost());
        Assert.Equal((8400L, 0L), f.ServerBalances());
    }

    [Theory]
    [InlineData(2, 8, "diner", 3, "income_properties_txt")]   // 8 + 3 passes the total cap of 10 at hq 2
    [InlineData(1, 3, "kiosk", 2, "kiosk")]                   // 3 + 2 passes the kiosk's cap of 4, not the total of 5
    public void A_purchase_past_a_cap_opens_the_limit_popup_and_buys_nothing(int hq, int owned, string id, int buy, string title)
    {
        using var f = new BaseGame(cash: 100_000, hq: hq, kiosks: owned);
        var popup = f.OpenIncome(id);
        // The popup opens with a count of 1, so buying 3 takes two taps on plus.
        for (int i = 1; i < buy; i++)
            f.Tap(IncomePopupBuilder.BuyPlusBtnPath);
        f.Tap(IncomePopupBuilder.BuyBtnPath);
        var limit = f.Menu.popupList.limitPopup!;
        Assert.Same(limit, f.Menu.CurrentPopup);
        // The title tells which cap was hit: a general one for the total over all income
        // properties, the property's own name for its single cap.
        Assert.Equal(Text(title), limit.titleTxt!.GetComponent<TextPic>()!.BaseText);
        Assert.Equal(owned, f.Prop("kiosk").OwnedQty);
        Assert.Equal(0, f.Prop("diner").OwnedQty);
        // The cash would cover either purchase, so the refusal can only come from the cap.
        Assert.Equal(100_000, f.Cash);
        _ = popup;
    }

    [Fact]
    public void The_shortage_retry_of_a_purchase_tests_the_caps_again()
    {
        // Three owned leave room for one more under the kiosk's cap of 4 at hq 1, and 500 is less
        // than even the base cost of 1,000. The first tap therefore fails on cash alone.
        using var f = new BaseGame(cash: 500, gold: 100, kiosks: 3);
        var popup = f.OpenIncome("kiosk");
        f.Tap(IncomePopupBuilder.BuyBtnPath);
        var shortage = NotEnoughResourcePopup.Instance!;
        Assert.Same(shortage, f.Menu.CurrentPopup);
        // Meanwhile the kiosk's cap was reached another way.
        f.Prop("kiosk").AddOwned(1);
        // The bought cash triggers the retry, which now finds 4 of 4 owned. If it trusted the
        // check made before the shortage, a fifth kiosk would be bought.
        shortage.BuyBtnDelegate();
        f.Settle();
        Assert.Equal(4, f.Prop("kiosk").OwnedQty);
        // Calling the purchase directly must report false at the cap as well.
        Assert.False(popup.BuyProperty());
    }

    /// <summary>
    /// The only kiosk carries the upkeep of ten riflemen, so selling it would leave no income from
    /// kiosks to cover them. The game must answer with an info popup and change nothing.
    /// </summary>
    [Fact]
    public void A_sale_that_leaves_the_upkeep_uncovered_is_refused()
    {
        using var f = new BaseGame(cash: 0, kiosks: 1, riflemen: 10);
        // Refreshes the income totals first, so that the sale is judged with the kiosk's income
        // counted in.
        f.Base.UpdateIncomePropertyCountAndIncome();
        f.OpenIncome("kiosk");
        f.Tap(IncomePopupBuilder.SellBtnPath);
        Assert.Same(InfoPopup.Instance, f.Menu.CurrentPopup);
        Assert.Equal(1, f.Prop("kiosk").OwnedQty);
        // The 500 of a completed sale must not have arrived.
        Assert.Equal(0, f.Cash);
    }

    [Fact]
    public void With_the_headquarters_unbuilt_the_income_popup_shows_the_lock_and_leads_to_the_headquarters()
    {
        // The 10,000 would easily pay for a kiosk at 1,000, so only the unbuilt hq stands in the
        // way.
        using var f = new BaseGame(cash: 10_000, hq: 0);
        var popup = f.OpenIncome("kiosk");
        Assert.True(popup.lockPanel!.activeSelf);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Text("cust_property_buy_requirement_txt"), Text("hq"), 1), Source(popup.unlockTxt));
        f.Tap(IncomePopupBuilder.GotoBtnPath);
        var next = Assert.IsType<FacilityPropertyInfoPopup>(f.Menu.CurrentPopup);
        Assert.Same(f.Fac("hq"), next.FacilityPropertyInfoObj);
    }

    [Fact]
    public void The_home_shows_the_running_build_with_the_queue_count_and_its_lines_open_their_screens()
    {
        using var f = new BaseGame(cash: 50_000);
        var home = f.Menu.screenList.homeScr!;
        f.Menu.ShowScreen(home, false);
        f.Settle();
        Assert.False(home.timerPanel!.gameObject.activeSelf);
        Assert.Equal("", Source(home.queueCountTxt));
        // This base has no bank facility: the line asks for it rather than calling the bank full.
        Assert.Equal(Text("home_bank_locked_txt"), Source(home.bankStatusTxt));

        f.OpenFacility("hq");
        f.Tap(FacilityPopupBuilder.UpgradeBtnPath);
        f.Tap(FacilityPopupBuilder.CloseBtnPath);
        // The upgrade was started from a popup over the home, so the screen is told to redraw
        // before its row is read.
        home.UpdateScreen();
        f.Settle();
        Assert.True(home.timerPanel.gameObject.activeSelf);
        Assert.Equal(eTimerType.FacilityUpgradeTimer, home.timerPanel.TimerTypeObj);
        // The count covers timers beyond the one shown, so a single running build still leaves it
        // empty.
        Assert.Equal("", Source(home.queueCountTxt));

        f.Tap(HomeScreenBuilder.TimerQueueBtnPath);
        Assert.Same(f.Menu.screenList.timerQueueScr, f.Menu.CurrentScreen);
        // The key must lead back to the home, since the next tap is on a line of that screen.
        f.G.Host.PressKey(Engine.Input.Key.Back);
        f.Settle();
        f.Tap(HomeScreenBuilder.BankLinePath);
        Assert.Same(f.Menu.screenList.bankScr, f.Menu.CurrentScreen);
        f.G.Host.PressKey(Engine.Input.Key.Back);
        f.Settle();
        Assert.Same(home, f.Menu.CurrentScreen);
        // Assignments open at the tuned player level; a new player sees the level.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Text("custom_unlock_at_player_level"), home.AssignmentUnlockLevel),
            Source(home.assignmentStatusTxt!.timerTxt));
    }

    [Fact]
    public void A_row_countdown_left_and_shown_again_shows_the_time_really_left()
    {
        using var f = new BaseGame(cash: 50_000);
        var screen = f.Menu.screenList.propertiesScr!;
        f.Menu.ShowScreen(screen, true);
        f.Settle();
        f.OpenFacility("hq");
        f.Tap(FacilityPopupBuilder.UpgradeBtnPath);
        f.Tap(FacilityPopupBuilder.CloseBtnPath);
        var row = screen.FacilityPropertyInfoPanelList["hq"];
        // The table makes this a 4 s upgrade, so the row shows a bare number followed by an s,
        // which the parsing further down relies on.
        long total = f.Fac("hq").NextLevelInfo!.Time;
        Assert.Equal(Utility.FormatTime(f.Fac("hq").TimeRemainingToCompleteUpgrade), row.buildTimer!.timerTxt!.GetComponent<TextPic>()!.text);

        // Away on the home screen while a second passes on the clock, then back.
        f.Menu.ShowScreen(f.Menu.screenList.homeScr!, false);
        f.Settle();
        f.G.Host.Clock.UtcNow = f.G.Host.Clock.UtcNow.AddSeconds(1);
        f.Menu.ShowScreen(screen, true);
        f.Settle();
        long left = f.Fac("hq").TimeRemainingToCompleteUpgrade;
        // First makes sure that the time left has really dropped. Only then does the comparison
        // show that the row follows it and does not resume from the value it had when it was
        // hidden.
        Assert.True(left < total);
        // The countdown steps on its own second, which need not fall on the clock's: it may be one step apart.
        long shown = long.Parse(row.buildTimer.timerTxt.GetComponent<TextPic>()!.text.TrimEnd('s'), CultureInfo.InvariantCulture);
        Assert.InRange(shown, left - 1, left + 1);
    }

    [Fact]
    public void The_shield_opens_the_boosters_screen_with_a_way_back()
    {
        using var f = new BaseGame(cash: 0);
        f.Menu.ShowScreen(f.Menu.screenList.homeScr!, false);
        f.Settle();
        // Calls the shield's handler directly, with the home as the screen to come back to.
        f.Menu.topPanelMgr!.ShieldPanelDelegate();
        f.Settle();
        Assert.Same(f.Menu.screenList.boostersScrMgr, f.Menu.CurrentScreen);
        f.G.Host.PressKey(Engine.Input.Key.Back);
        f.Settle();
        Assert.Same(f.Menu.screenList.homeScr, f.Menu.CurrentScreen);
        Assert.Null(f.Menu.CurrentPopup);
    }

    [Fact]
    public void The_home_row_shows_the_first_timer_by_priority_and_counts_the_others_and_drops_stale_speed_up_marks()
    {
        using var f = new BaseGame(cash: 50_000, riflemen: 10);
        // Plants a mark for a healing timer although no healing runs; showing the home has to
        // remove it.
        ServerPlayerPref.SetInt(nameof(eTimerType.UnitHealing), 1);
        var home = f.Menu.screenList.homeScr!;
        // Both upgrades are started on the model itself, without popups, so that two timers run at
        // once when the home is first drawn.
        f.Fac("hq").StartUpgrade();
        MyProfile.Instance.UnitMgrObj!.UnitList.First(u => u.ID == "rifleman").StartUpgrade();
        f.Menu.ShowScreen(home, false);
        f.Settle();
        Assert.Equal(eTimerType.FacilityUpgradeTimer, home.timerPanel!.TimerTypeObj);
        // Of the two timers the facility upgrade is displayed and the unit's is only counted,
        // which gives +1.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, Text("custom_timer_queue_count_txt"), "+", 1), Source(home.queueCountTxt));
        Assert.False(ServerPlayerPref.HasKey(nameof(eTimerType.UnitHealing)));
    }

    /// <summary>
    /// Both amounts sit on a rounding edge: 1005 is 1.005K and rounds up to 1.01K, and 999,999,999
    /// has to move on to 1.00B and not stop at a thousand million.
    /// </summary>
    [Theory]
    [InlineData(1005L, "#CASH 1.01K")]
    [InlineData(999_999_999L, "#CASH 1.00B")]
    public void The_items_received_overlay_formats_amounts_as_the_rest_of_the_game(long cash, string shown)
    {
        using var f = new BaseGame(cash: 0);
        var home = f.Menu.screenList.homeScr!;
        f.Menu.ShowScreen(home, false);
        f.Settle();
        home.itemsReceivedFeedbackPanel!.Show(0, cash, null);
        Assert.Equal(shown, home.itemsReceivedFeedbackPanel.cashTxt!.GetComponent<TextPic>()!.text);
        // Cuts off the marker and compares the rest with the shared formatter, so the literal, the
        // overlay and the formatter must all agree.
        Assert.Equal(Utility.FormatNumber(cash, 2), shown["#CASH ".Length..]);
    }

    [Fact]
    public void The_game_scene_has_its_own_music_and_sound_players_at_the_saved_volumes()
    {
        using var f = new BaseGame(cash: 0);
        Assert.NotNull(f.G.Host.Get("GameRoot/Audio"));
        var music = Korvane.Game.frame.audio.MusicController.Instance!;
        var sound = Korvane.Game.frame.audio.SoundController.Instance!;
        // Music and sound are two components on the same Audio object of the scene.
        Assert.Equal(f.G.Host.Get("GameRoot/Audio"), music.gameObject);
        Assert.Equal(music.gameObject, sound.gameObject);
        // The fallback of -1 is no volume a player could have, so a preference that was never
        // saved fails here and cannot match by chance.
        Assert.Equal(f.G.Host.Runtime.Preferences.GetFloat(Korvane.Game.frame.audio.SoundController.PreferenceKey, -1), sound.SoundVol);
    }

    /// <summary>
    /// Two kiosks earn income, so a payout is possible in principle. The constructor has saved a
    /// collection clock, which is deleted again to get the state of a player who never had one.
    /// </summary>
    [Fact]
    public void Without_a_saved_collection_clock_the_cash_flow_clock_starts_now_and_pays_nothing()
    {
        using var f = new BaseGame(cash: 0, kiosks: 2);
        ServerPlayerPref.DeleteKey("LastCashFlowCollectionTick");
        // This call has to start the clock as well as return 0: a missing value read as tick zero
        // would look like an enormous time since the last collection.
        Assert.Equal(0, MyProfile.Instance.CheckAndAddCashFlowToBalance());
        // The full interval being left shows that the clock was started at the present moment.
        Assert.Equal(MyProfile.CASH_FLOW_COLLECTION_TIME, MyProfile.Instance.TimeRemainingForCashFlowCollection);
        Assert.Equal(0, f.Cash);
    }
}
