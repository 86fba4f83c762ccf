/*
 * Plays the unit, missile, defense and timer screens in the real game scene and compares the
 * client's state with the embedded server's. Each test builds a UnitsGame, which gives both sides
 * the same money and profile before it loads the scene. Popups are then opened through the menu's
 * queue and driven either by clicks on scene paths or by calling their button delegates, with half
 * a second of game time after most actions. Results are read from the player's profile, the
 * current popup, the recorded analytics events and, once pending requests are drained, the server.
 */
using Korvane.Game.Tests.Hosting;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.store;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.config;

namespace Korvane.Game.Tests.military;

/// <summary>The unit, missile and defense popups in the game scene over the real embedded server.</summary>
public class UnitPopupTests
{
    /// <summary>
    /// Scene paths for clicks and visibility checks. They must follow the scene's hierarchy:
    /// renaming an object there breaks the lookups built on them.
    /// </summary>
    private const string Unit = "GameRoot/PopupCanvas/UnitDeployPopup/Box/";
    private const string Missile = "GameRoot/PopupCanvas/MissileDeployPopup/Box/";
    private const string Defense = "GameRoot/PopupCanvas/DefenseDeployPopup/Box/";

    /// <summary>The player with the given cash and gold on both sides, a base (headquarters, barracks and kiosks at
    /// the given levels and counts), units and a player level; the bundle may have one document replaced.</summary>
    private sealed class UnitsGame : IDisposable
    {
        /// <summary>
        /// As a field initializer this runs before the constructor body, which needs the connected
        /// server and its player id from the start.
        /// </summary>
        public readonly ConnectedGame G = new();
        public readonly MemoryAnalyticsService Analytics = new();

        /// <summary>
        /// The order matters: config first, then money and profile on both sides, and the scene
        /// last, so its screens start with complete data. Defaults give enough cash, income and
        /// barracks room that a test needs to set just the value it is about.
        /// </summary>
        public UnitsGame(long cash = 100_000, long gold = 100, int hq = 1, int barrack = 1, int kiosks = 10, int level = 30,
            string units = "[]", (string Name, string Text)? document = null, string? ftueSteps = null)
        {
            // Puts a recording service in place of the real one, so that Events and the tests can
            // count and inspect what was logged.
            CustomAnalyticsEvent.Service = Analytics;
            ServerPlayerPref.SetInt("FTUECurrentPrimaryStep", 1);
            ServerPlayerPref.SetInt("CurrentPlayerLevel", level);
            PvPSystem.playerData = ServedBundle.PlayerData(G.PlayerId);
            var bundle = document is { } d ? ServedBundle.With(d.Name, d.Text) : ServedBundle.Load();
            Assert.True(ConfigManager.LoadABConfig(bundle, _ => { }), ConfigManager.LastLoadError);
            // Done after the config load, so the test's own tutorial steps are the last ones
            // loaded.
            if (ftueSteps != null)
                campaign.FTUEConfigManager.Instance.LoadData(JsonNode.Parse(ftueSteps)!.AsObject());
            var account = G.Server.Inspect(s => s.GetAccount(G.PlayerId)!);
            // The server call adds an amount instead of setting one, so the difference to the
            // current balance is sent. A wanted 700 on an account of 1,000 sends -300.
            G.Server.Inspect(s => s.TryAddCash(G.PlayerId, cash - account.Cash));
            G.Server.Inspect(s => s.TryAddGold(G.PlayerId, gold - account.Gold));
            var me = MyProfile.Instance;
            me.LoadPlayerData(G.PlayerId, "Tester", cash, gold);
            // One profile serves both sides: it is mirrored on the server and then loaded by the
            // client, so later differences come from the actions under test.
            var profile = JsonNode.Parse($$"""
                { "_id": "{{G.PlayerId}}", "maxSupply": 10, "maxAmmo": 10, "units": {{units}},
                  "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": {{hq}} }, { "propertyId": "barrack", "currentLevel": {{barrack}} } ],
                            "incomePropeties": [ { "propertyId": "kiosk", "ownedQty": {{kiosks}} } ] } }
                """)!.AsObject();
            Hosting.GameFixture.MirrorOnServer(G, profile);
            me.LoadData(profile);
            me.LoadAdvanceData(ConfigManager.propertiesData);
            G.Game.Load(GameApp.GameScene);
            G.Host.RunFrames(2);
        }

        public MenuManager Menu => G.Host.Get("GameRoot").GetComponent<MenuManager>()!;
        public UnitsScreenManager Screen => Menu.screenList.unitsScr!;
        public UnitDeployPopup UnitPopup => Screen.unitDeployPopup!;
        public MissileDeployPopup MissilePopup => Screen.missileDeployPopup!;
        public DefenseDeployPopup DefensePopup => Menu.screenList.propertiesScr!.defenseDeployPopup!;
        /// <summary>
        /// The lookup is by id and throws for an unknown one, so a misspelt id fails at once.
        /// </summary>
        public UnitInfo Kind(string id) => MyProfile.Instance.UnitMgrObj!.AllUnitList[id];
        public Currency Balance => MyProfile.Instance.CurrencyBalance;

        /// <summary>
        /// Type and kind are set before the popup is queued, so it has both when it is shown. The
        /// kind is bound anew at each call, even when the same popup is reused.
        /// </summary>
        public void Open(UnitPopupBase popup, string id, UnitPopupBase.eUnitPopupType type = UnitPopupBase.eUnitPopupType.DEPLOY)
        {
            popup.popupType = type;
            popup.UnitInfoObj = Kind(id);
            Menu.ShowPopupInQueue(popup);
            Settle();
        }

        public void Tap(string path)
        {
            G.Host.Click(path);
            Settle();
        }

        /// <summary>
        /// Moves the game half a second on, giving popups time to open or close. Running upgrades
        /// and repairs lose this time too, so tests compare remaining times loosely.
        /// </summary>
        public void Settle() => G.Host.Advance(0.5);

        public bool Shown(string path) => G.Host.Get(path).activeInHierarchy;

        /// <summary>
        /// Draining comes first, because purchases are reported by requests that may still be on
        /// their way; without it the old balance could be read.
        /// </summary>
        public (long Cash, long Gold) ServerBalance()
        {
            G.Drain();
            var account = G.Server.Inspect(s => s.GetAccount(G.PlayerId)!);
            return (account.Cash, account.Gold);
        }

        /// <summary>
        /// Gives null when the profile has no unit list or no row for the id; callers that expect a
        /// row use the null-forgiving operator and fail there.
        /// </summary>
        public JsonObject? ServerUnit(string id)
        {
            G.Drain();
            return G.ServerProfile()["units"]?.AsArray().Select(r => r!.AsObject()).FirstOrDefault(r => (string?)r["unitId"] == id);
        }

        public int Events(string name) => Analytics.Events.Count(e => e.Name == name);

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Reads the text as it was set, with marks such as #GOLD or #POPULATION still in it, so
    /// assertions can compare against them.
    /// </summary>
    private static string Source(Engine.UI.Text? label) => label!.GetComponent<TextPic>()!.BaseText;

    private static string Text(string id) => LangaugesTextManager.Instance.GetTextById(id);

    /// <summary>
    /// A rifleman costs 500 and 5 upkeep at level 1. The counter starts at 1, so two taps on plus
    /// make three units, 1,500 cash and 15 upkeep.
    /// </summary>
    [Fact]
    public void Deploying_and_disbanding_pays_counts_and_reports_to_the_server()
    {
        using var f = new UnitsGame(cash: 10_000);
        f.Open(f.UnitPopup, "rifleman");
        f.Tap(Unit + "deployPanel/DeployPlusBtn");
        f.Tap(Unit + "deployPanel/DeployPlusBtn");
        Assert.Equal("3", Source(f.UnitPopup.deployCountTxt));
        f.Tap(Unit + "deployPanel/DeployBtn");

        var rifleman = f.Kind("rifleman");
        Assert.Equal(3, rifleman.OwnedQty);
        Assert.Same(f.UnitPopup, f.Menu.CurrentPopup); // no callback: the popup stays open
        Assert.Equal(10_000 - 1_500, f.Balance.BalanceCash);
        Assert.Equal(15, MyProfile.Instance.StatsObj!.TotolUpkeep);
        Assert.True(f.UnitPopup.disbandBtn!.interactable);

        f.G.Host.Advance(0.5); // the sell button's hold effect
        f.Tap(Unit + "deployPanel/DisbandBtn");
        long refund = rifleman.CurrentLevelObj.SellCost;
        Assert.Equal(2, rifleman.OwnedQty);
        Assert.Equal(10_000 - 1_500 + refund, f.Balance.BalanceCash);
        // The server must arrive at the same balance by itself; it is compared with the worked sum
        // and not with the client's number.
        Assert.Equal((10_000L - 1_500 + refund, 100L), f.ServerBalance());
        Assert.Equal(2, (int)f.ServerUnit("rifleman")!["ownedQty"]!);
        Assert.Equal(1, f.Events("unit_deploy"));
        // Single both demands exactly one sale event and returns it for the check of its
        // parameters.
        var sold = Assert.Single(f.Analytics.Events, e => e.Name == "unit_disband");
        Assert.Equal((1L, refund), ((long)sold.Parameters["units_sold"]!, (long)sold.Parameters["cash_earned"]!));
    }

    /// <summary>
    /// Each case stays clear of the other rule: with 20 kiosks the income is 1,000 against at most
    /// 505 upkeep, so the barracks alone decide, and with one kiosk the barracks are nearly empty.
    /// </summary>
    [Theory]
    // barracks level, owned riflemen, kiosks (50 an hour each), buy count: the popup that answers
    [InlineData(0, 0, 10, 1, "limit")]      // no barracks: a capacity of 0, not a crash
    [InlineData(1, 99, 20, 1, "bought")]    // exactly up to the barracks' 100
    [InlineData(1, 99, 20, 2, "limit")]     // one over
    [InlineData(1, 0, 1, 10, "bought")]     // income 50 = upkeep 10 x 5 after the purchase
    [InlineData(1, 0, 1, 11, "cashflow")]   // one cash of upkeep more
    public void A_buy_is_checked_for_the_barracks_then_the_cash_flow(int barrack, int owned, int kiosks, int count, string answer)
    {
        using var f = new UnitsGame(barrack: barrack, kiosks: kiosks, units: $$"""[ { "unitId": "rifleman", "ownedQty": {{owned}} } ]""");
        f.Open(f.UnitPopup, "rifleman");
        // The count is set directly instead of by taps, since the case is about the checks behind
        // the buy button.
        f.UnitPopup.UnitCount = count;
        f.UnitPopup.DeployBtnDelegate();
        f.Settle();
        var current = f.Menu.CurrentPopup;
        switch (answer)
        {
            case "bought":
                Assert.Equal(owned + count, f.Kind("rifleman").OwnedQty);
                Assert.Same(f.UnitPopup, current);
                break;
            case "limit":
                var limit = Assert.IsType<LimitReachedPopup>(current);
                Assert.Equal(eLimitType.Unit, limit.LimitType);
                long capacity = barrack == 0 ? 0 : 100;
                // The message reports the owned count and the capacity, not the count asked for,
                // so 99 of 100 is shown when two more were wanted.
                Assert.Equal(string.Format(Text("custom_units_limit_txt"), "#POPULATION", owned, capacity), Source(limit.infoTxt2));
                Assert.Equal(owned, f.Kind("rifleman").OwnedQty);
                break;
            default:
                // The cash flow rule asks for confirmation instead of refusing outright; until the
                // player confirms, nothing is bought.
                Assert.IsType<ConfirmPopup>(current);
                Assert.Equal(owned, f.Kind("rifleman").OwnedQty);
                break;
        }
    }

    /// <summary>
    /// Four riflemen cost 2,000 against 700 in hand, so the shortage popup asks for 1,300. Buying
    /// that for gold runs the purchase again, and the whole price is then taken, leaving zero.
    /// </summary>
    [Fact]
    public void A_cash_shortage_retried_through_the_shortage_popup_pays_the_full_price_and_logs_the_purchase_once()
    {
        using var f = new UnitsGame(cash: 700, gold: 100);
        f.Open(f.UnitPopup, "rifleman");
        f.UnitPopup.UnitCount = 4;
        f.UnitPopup.DeployBtnDelegate();
        f.Settle();
        var shortage = Assert.IsType<NotEnoughResourcePopup>(f.Menu.CurrentPopup);
        Assert.Equal(2_000 - 700, shortage.Quantity);
        shortage.BuyBtnDelegate();
        f.Settle();
        Assert.Equal(4, f.Kind("rifleman").OwnedQty);
        Assert.Equal(0, f.Balance.BalanceCash);
        var e = Assert.Single(f.Analytics.Events, x => x.Name == "unit_deploy");
        // The event has to show the full 2,000, not the 700 the player had or the 1,300 bought,
        // and the failed first attempt must not be logged.
        Assert.Equal((4L, 2_000L), ((long)e.Parameters["units_bought"]!, (long)e.Parameters["cash_spent"]!));
        Assert.Equal(0, f.ServerBalance().Cash);

        // The missile popup's retry logs its event too.
        TestMoney.Grant(cash: 1_000);
        f.Open(f.MissilePopup, "rocket_battery");
        f.MissilePopup.UnitCount = 1;
        f.MissilePopup.DeployBtnDelegate();
        f.Settle();
        Assert.IsType<NotEnoughResourcePopup>(f.Menu.CurrentPopup).BuyBtnDelegate();
        f.Settle();
        Assert.Equal(1, f.Kind("rocket_battery").OwnedQty);
        Assert.Equal(1, f.Events("missile_deploy"));
    }

    /// <summary>
    /// Buy and sell counters run in a ring from 1 to their limit: 50 for buying riflemen, and the
    /// three owned for selling them.
    /// </summary>
    [Fact]
    public void Counters_wrap_and_a_newly_bound_kind_with_a_smaller_limit_clamps_the_buy_count()
    {
        using var f = new UnitsGame(units: """[ { "unitId": "rifleman", "ownedQty": 3 } ]""");
        var popup = f.UnitPopup;
        f.Open(popup, "rifleman");
        popup.DeployMinusBtnDelegate();
        Assert.Equal(50, popup.UnitCount); // 1 - 1 wraps to the kind's limit
        popup.DeployPlusBtnDelegate();
        Assert.Equal(1, popup.UnitCount);
        // From 1, 44 steps lead to 45, a count that is valid for the rifleman but above the next
        // kind's limit.
        for (int i = 0; i < 44; i++)
            popup.DeployPlusBtnDelegate();
        Assert.Equal(45, popup.UnitCount);
        popup.DisbandMinusBtnDelegate();
        Assert.Equal(3, popup.DisbandCount);
        popup.DisbandPlusBtnDelegate();
        Assert.Equal(1, popup.DisbandCount);
        f.Tap(Unit + "CloseBtn");

        f.Open(popup, "battle_tank"); // a limit of 20
        // The popup is reused and still held 45; binding the tank brings it down to that kind's
        // limit of 20.
        Assert.Equal(20, popup.UnitCount);
        Assert.Equal("20", Source(popup.deployCountTxt));
        popup.UnitCount = 30; // an opener's larger count raises the limit for this opening
        Assert.Equal(30, popup.MaxUnitSelection);
    }

    /// <summary>
    /// Follows one path through three popups: start an upgrade, ask for a second, pay gold to
    /// finish the first, and return to the one that was wanted. Units and missiles share a single
    /// upgrade slot.
    /// </summary>
    [Fact]
    public void One_unit_upgrade_at_a_time_a_second_offers_the_instant_finish_and_gold_finishes_it_on_the_server()
    {
        using var f = new UnitsGame(cash: 100_000, gold: 100, units: """[ { "unitId": "rifleman", "ownedQty": 2 }, { "unitId": "rocket_battery", "ownedQty": 1 } ]""");
        f.Open(f.UnitPopup, "rifleman", UnitPopupBase.eUnitPopupType.UPGRADE);
        Assert.True(f.Shown(Unit + "upgradePanel"));
        f.Tap(Unit + "upgradePanel/UpgradeBtn");
        var rifleman = f.Kind("rifleman");
        Assert.True(rifleman.TimeRemainingToCompleteUpgrade > 0);
        Assert.True(f.Shown(Unit + "progressPanel"));
        Assert.Equal(100_000 - 15_000, f.Balance.BalanceCash);
        // The running upgrade counts its dearer upkeep at once.
        Assert.Equal(2 * 6 + 20, MyProfile.Instance.StatsObj!.TotolUpkeep);
        f.Tap(Unit + "CloseBtn");

        // A missile upgrade waits for it: the instant-finish popup offers to finish the rifleman first.
        f.Open(f.MissilePopup, "rocket_battery", UnitPopupBase.eUnitPopupType.UPGRADE);
        // The popup is given its units screen by hand, as this test opens it directly and not from
        // that screen.
        f.MissilePopup.UnitsScrMgrObj = f.Screen;
        f.MissilePopup.UpgradeBtnDelegate();
        f.Settle();
        var instant = Assert.IsType<InstantCompleteUpgradePopup>(f.Menu.CurrentPopup);
        // The offer concerns the upgrade in progress, the rifleman's, not the missile whose button
        // was pressed.
        Assert.Same(rifleman, instant.UpgradingUnitInfo);
        // Kept before confirming, because the client's balance, the server's balance and the event
        // are all checked against this one price.
        int price = instant.Price;
        Assert.True(price > 0);
        instant.ConfirmBtnDelegate();
        f.Settle();
        Assert.Equal(2, rifleman.CurrentLevel);
        Assert.Equal(100 - price, f.Balance.BalanceGold);
        // Then the missile popup comes up in upgrade mode for the kind the player wanted.
        Assert.Same(f.MissilePopup, f.Menu.CurrentPopup);
        Assert.Equal(UnitPopupBase.eUnitPopupType.UPGRADE, f.MissilePopup.popupType);
        Assert.Equal(100 - price, f.ServerBalance().Gold);
        Assert.Equal(2, (int)f.ServerUnit("rifleman")!["level"]!);
        var e = Assert.Single(f.Analytics.Events, x => x.Name == "unit_upgrade_instant");
        Assert.Equal((2L, (long)price), ((long)e.Parameters["unit_level"]!, (long)e.Parameters["gold_spent"]!));
    }

    /// <summary>
    /// The same button is pressed twice: first with no gold, which must leave the upgrade running
    /// at level 1, and then with 50 granted, which must finish it.
    /// </summary>
    [Fact]
    public void The_instant_finish_in_the_popup_completes_the_upgrade_and_a_short_balance_opens_the_gold_shortage()
    {
        using var f = new UnitsGame(cash: 100_000, gold: 0, units: """[ { "unitId": "rifleman", "ownedQty": 2 } ]""");
        f.Open(f.UnitPopup, "rifleman", UnitPopupBase.eUnitPopupType.UPGRADE);
        f.Tap(Unit + "upgradePanel/UpgradeBtn");
        Assert.StartsWith("#GOLD ", Source(f.UnitPopup.instantCostTxt));
        f.Tap(Unit + "progressPanel/InstantBtn");
        var shortage = Assert.IsType<NotEnoughResourcePopup>(f.Menu.CurrentPopup);
        Assert.Equal(NotEnoughResourcePopup.eResourceType.Gold, shortage.ResourceType);
        Assert.Equal(1, f.Kind("rifleman").CurrentLevel);

        shortage.CloseDelegate();
        f.Settle();
        TestMoney.Grant(gold: 50);
        f.Open(f.UnitPopup, "rifleman", UnitPopupBase.eUnitPopupType.UPGRADE);
        bool called = false;
        // A registered callback changes how the popup ends: it runs, is cleared so that it can't
        // run again, and the popup closes instead of staying open.
        f.UnitPopup.AddListner(() => called = true);
        f.Tap(Unit + "progressPanel/InstantBtn");
        Assert.Equal(2, f.Kind("rifleman").CurrentLevel);
        Assert.True(called);
        Assert.Null(f.UnitPopup.DeployCallback);
        Assert.Null(f.Menu.CurrentPopup); // with a callback the popup closed
    }

    /// <summary>
    /// The limits are a list with one row per headquarters level, so level 3 reads the row at index
    /// 2. Level 0 has no row and must answer 0.
    /// </summary>
    [Theory]
    // headquarters level: the bunker's own limit (two at levels 1 and 2, …, six at 9 and 10)
    [InlineData(0, 0)]    // not built: locked, not an index of -1
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    [InlineData(10, 6)]
    public void The_headquarters_per_kind_cap_is_read_at_its_level_and_is_zero_before_it_is_built(int hq, int limit)
    {
        using var f = new UnitsGame(hq: hq);
        Assert.Equal(limit, DefenseDeployPopup.KindLimit(f.Kind("bunker")));
    }

    /// <summary>
    /// Level 5 would ask for index 4 in a list of two rows. The last row answers instead, giving 4.
    /// </summary>
    [Fact]
    public void The_per_kind_cap_past_the_end_of_the_list_stands_at_the_last_row()
    {
        // A bunker with limits for the first two headquarters levels only, at headquarters level 5.
        var army = ServedBundle.Load().GetText("DefenseUnits")!;
        var doc = JsonNode.Parse(army)!.AsObject();
        // Takes the document's first array as its unit list, so the key needn't be repeated here.
        // The test relies on the bunker being the first row.
        var rows = doc.First(p => p.Value is JsonArray).Value!.AsArray();
        rows[0]!["max_qty_limits"] = new JsonArray(new JsonObject { ["max_limit"] = 1 }, new JsonObject { ["max_limit"] = 4 });
        using var f = new UnitsGame(hq: 5, document: ("DefenseUnits", doc.ToJsonString()));
        Assert.Equal(4, DefenseDeployPopup.KindLimit(f.Kind("bunker")));
    }

    /// <summary>
    /// The third case breaks both caps, 5 of 4 in total and 3 of 2 for bunkers, so its answer shows
    /// which check runs first. The second breaks just the bunker's own, with 3 of 4 in total.
    /// </summary>
    [Theory]
    // at headquarters level 2 the total cap is 4 and the bunker's and the nest's own limits are 2 each
    [InlineData(0, 0, 2, "built")]     // the bunker's own limit reached exactly
    [InlineData(0, 0, 3, "kind")]      // one over the bunker's own limit
    [InlineData(2, 1, 2, "total")]     // 5 of 4: the total cap is checked first
    [InlineData(2, 0, 2, "built")]     // the total cap reached exactly
    public void A_defense_build_is_checked_against_the_total_cap_then_its_own(int nests, int bunkers, int count, string answer)
    {
        using var f = new UnitsGame(hq: 2, units: $$"""[ { "unitId": "machine_gun_nest", "ownedQty": {{nests}} }, { "unitId": "bunker", "ownedQty": {{bunkers}} } ]""");
        // The popup needs its properties screen, which it is handed here because it is opened
        // directly.
        f.DefensePopup.PropertiesScrMgrObj = f.Menu.screenList.propertiesScr;
        f.Open(f.DefensePopup, "bunker");
        f.DefensePopup.UnitCount = count;
        f.DefensePopup.DeployBtnDelegate();
        f.Settle();
        var bunker = f.Kind("bunker");
        if (answer == "built")
        {
            Assert.Equal(bunkers + count, bunker.OwnedQty);
            Assert.Equal(1, f.Events("defense_deploy"));
            return;
        }
        var limit = Assert.IsType<LimitReachedPopup>(f.Menu.CurrentPopup);
        Assert.Equal(eLimitType.Defense, limit.LimitType);
        // Both refusals use the same popup and limit type, so the title is what tells them apart:
        // the bunker's name for its own cap, the general word for the total.
        Assert.Equal(answer == "kind" ? Text("bunker") : Text("defenses_txt"), Source(limit.titleTxt));
    }

    /// <summary>
    /// Defense upgrades have a slot of their own. The rifleman's upgrade doesn't block the
    /// bunker's, but the bunker's blocks the machine gun nest's.
    /// </summary>
    [Fact]
    public void A_defense_upgrade_runs_beside_a_unit_upgrade_and_a_second_defense_upgrade_waits()
    {
        using var f = new UnitsGame(cash: 500_000, hq: 3, units: """[ { "unitId": "rifleman", "ownedQty": 1 }, { "unitId": "bunker", "ownedQty": 1 }, { "unitId": "machine_gun_nest", "ownedQty": 1 } ]""");
        // Started on the unit itself, without its popup, because it is needed just as a running
        // upgrade in the other slot.
        f.Kind("rifleman").StartUpgrade();
        f.DefensePopup.PropertiesScrMgrObj = f.Menu.screenList.propertiesScr;
        f.Open(f.DefensePopup, "bunker", UnitPopupBase.eUnitPopupType.UPGRADE);
        f.Tap(Defense + "upgradePanel/UpgradeBtn");
        Assert.True(f.Kind("bunker").TimeRemainingToCompleteUpgrade > 0);
        f.Tap(Defense + "CloseBtn");
        f.Open(f.DefensePopup, "machine_gun_nest", UnitPopupBase.eUnitPopupType.UPGRADE);
        f.DefensePopup.UpgradeBtnDelegate();
        f.Settle();
        var instant = Assert.IsType<InstantCompleteUpgradePopup>(f.Menu.CurrentPopup);
        Assert.Equal(InstantCompleteUpgradePopup.eInstantUpgradeType.Defense, instant.InstantUpgradeType);
        // The offer must name the bunker, which holds the defense slot, and not the rifleman that
        // is also upgrading.
        Assert.Same(f.Kind("bunker"), instant.UpgradingUnitInfo);
    }

    /// <summary>
    /// Prepares two neighbouring rows: the first names a facility that doesn't exist, the second
    /// has no gate at all. Both kinds are at level 1, so the gate read is that of their first
    /// upgrade row.
    /// </summary>
    [Fact]
    public void A_row_naming_a_facility_the_player_lacks_keeps_the_upgrade_locked_on_the_popup_and_the_card()
    {
        var doc = JsonNode.Parse(ServedBundle.Load().GetText("ArmyUnits")!)!.AsObject();
        var rows = doc.First(p => p.Value is JsonArray).Value!.AsArray();
        rows[0]!["upgrades"]![0]!["unlock_level_of_property_id"] = "no_such_facility";
        // Both gate keys are removed together, so the row holds no condition and its upgrade
        // counts as open.
        rows[1]!["upgrades"]![0]!.AsObject().Remove("unlock_level_of_property_id");
        rows[1]!["upgrades"]![0]!.AsObject().Remove("unlock_property_level");
        using var f = new UnitsGame(document: ("ArmyUnits", doc.ToJsonString()));
        Assert.Equal(UnitPopupBase.eUpgradeGate.UnknownFacility, UnitPopupBase.UpgradeGate(f.Kind("rifleman"), out _));
        Assert.Equal(UnitPopupBase.eUpgradeGate.Open, UnitPopupBase.UpgradeGate(f.Kind("commando"), out _));

        f.Open(f.UnitPopup, "rifleman", UnitPopupBase.eUnitPopupType.UPGRADE);
        Assert.False(f.Shown(Unit + "upgradePanel"));
        // With the panel hidden there is nothing to click, so the handler is called directly: it
        // has to refuse by itself and not rely on the hidden button.
        f.UnitPopup.UpgradeBtnDelegate();
        f.Settle();
        Assert.Equal(0, f.Kind("rifleman").TimeRemainingToCompleteUpgrade);
        f.Tap(Unit + "CloseBtn");

        f.Menu.ShowScreen(f.Screen, true);
        f.Settle();
        // The card on the units screen must reach the same answer as the popup: a lock for the
        // rifleman, an upgrade button for the commando.
        var card = f.Screen.UnitPanelList["rifleman"];
        Assert.True(card.upgradeLockBtn!.activeSelf);
        Assert.False(card.upgradeBtn!.activeSelf);
        Assert.True(f.Screen.UnitPanelList["commando"].upgradeBtn!.activeSelf);
    }

    /// <summary>
    /// Cash and gold would both suffice and there are units to sell, so the refusal can come from
    /// the price's currency alone.
    /// </summary>
    [Fact]
    public void A_gold_priced_kind_is_neither_bought_nor_sold_and_the_popup_says_why()
    {
        var doc = JsonNode.Parse(ServedBundle.Load().GetText("ArmyUnits")!)!.AsObject();
        var rows = doc.First(p => p.Value is JsonArray).Value!.AsArray();
        rows[0]!["upgrades"]![0]!["cost_type"] = "Gold";
        using var f = new UnitsGame(cash: 10_000, gold: 1_000, document: ("ArmyUnits", doc.ToJsonString()),
            units: """[ { "unitId": "rifleman", "ownedQty": 2 } ]""");
        f.Open(f.UnitPopup, "rifleman");
        Assert.True(f.Shown(Unit + "goldPriceTxt"));
        Assert.Equal(Text("unit_gold_priced_txt"), Source(f.UnitPopup.goldPriceTxt));
        // Both handlers are called directly, so the unchanged count and balances show that the
        // refusal sits behind the buttons too.
        f.UnitPopup.DeployBtnDelegate();
        f.UnitPopup.DisbandBtnDelegate();
        f.Settle();
        Assert.Equal(2, f.Kind("rifleman").OwnedQty);
        Assert.Equal((10_000L, 1_000L), (f.Balance.BalanceCash, f.Balance.BalanceGold));
    }

    /// <summary>
    /// With DeployBtn as the step's control, buying moves step 1 to 2 and closing does nothing;
    /// with CloseBtn it is the reverse. A control that neither action uses leaves the step at 1
    /// both times.
    /// </summary>
    [Theory]
    // the current step's control: whether buying and closing move the tutorial on
    [InlineData("DeployBtn", 2, 1)]
    [InlineData("CloseBtn", 1, 2)]
    [InlineData("DisbandMinusBtn", 1, 1)]
    public void The_tutorial_moves_on_only_when_its_step_asked_for_the_control(string control, int afterBuy, int afterClose)
    {
        // Two further steps follow the first, so the tutorial has somewhere to go and doesn't
        // count as completed while the test runs.
        string steps = $$"""
            { "ftue_steps": [
              { "step": 1, "active_screen": "units_title", "active_panel_or_popup": "UnitDeployPopup", "interactive_object": "{{control}}" },
              { "step": 2, "active_screen": "units_title", "active_panel_or_popup": "UnitDeployPopup", "interactive_object": "DeployBtn" },
              { "step": 3, "active_screen": "home_title", "interactive_object": "BaseBtn" } ] }
            """;
        using var f = new UnitsGame(ftueSteps: steps);
        var ftue = campaign.FTUEConfigManager.Instance;
        ftue.CurrentStep = 1;
        Assert.False(ftue.IsFTUECompleted);
        f.Open(f.UnitPopup, "rifleman");
        f.UnitPopup.DeployBtnDelegate();
        f.Settle();
        Assert.Equal(1, f.Kind("rifleman").OwnedQty);
        Assert.Equal(afterBuy, ftue.CurrentStep);
        // Put back to 1 so that closing is measured on its own, whatever the purchase did to the
        // step.
        ftue.CurrentStep = 1;
        f.UnitPopup.CloseDelegate();
        f.Settle();
        Assert.Equal(afterClose, ftue.CurrentStep);
    }

    /// <summary>
    /// The first opening shows the tooltip and saves a key at the same time; the second finds the
    /// key and stays quiet. Since the key is a saved player value, the introduction belongs to the
    /// player and not to the popup object.
    /// </summary>
    [Fact]
    public void The_unit_size_introduction_comes_once_per_player()
    {
        using var f = new UnitsGame();
        Assert.False(ServerPlayerPref.HasKey(UnitDeployPopup.UnitSizeIntroduceKey));
        f.Open(f.UnitPopup, "rifleman");
        Assert.True(f.UnitPopup.toolTipsObj!.IsVisible);
        Assert.True(ServerPlayerPref.HasKey(UnitDeployPopup.UnitSizeIntroduceKey));
        f.Tap(Unit + "CloseBtn");
        Assert.False(f.UnitPopup.toolTipsObj.IsVisible);
        f.Open(f.UnitPopup, "rifleman");
        Assert.False(f.UnitPopup.toolTipsObj.IsVisible);
    }

    /// <summary>
    /// Three timers run at once, in separate places: one unit upgrade, one defense upgrade and a
    /// bunker's repair. Each gets its own row, and each is then finished for gold.
    /// </summary>
    [Fact]
    public void The_timer_queue_lists_the_unit_upgrade_the_defense_upgrade_and_each_repair_and_finishes_them_for_gold()
    {
        // Damaged when the headless clock starts.
        long now = new Engine.Hosting.HeadlessOptions().utcStart.Ticks;
        using var f = new UnitsGame(cash: 500_000, gold: 500, hq: 3, units: $$"""
            [ { "unitId": "rifleman", "ownedQty": 2 }, { "unitId": "machine_gun_nest", "ownedQty": 1 },
              { "unitId": "bunker", "ownedQty": 2, "health": 100, "damageTimeTicks": {{f0(now)}} } ]
            """);
        f.Kind("rifleman").StartUpgrade();
        f.Kind("machine_gun_nest").StartUpgrade();
        var bunker = f.Kind("bunker");
        Assert.True(bunker.RepairRemainingTime > 0);
        var queue = f.Menu.screenList.timerQueueScr!;
        f.Menu.ShowScreen(queue, true);
        f.Settle();
        // The two upgrade rows have fixed keys, while a repair row is keyed by its unit's id, so
        // several defenses can be repaired side by side.
        var rows = queue.TimerList;
        Assert.Equal(eTimerType.UnitUpgradeTimer, rows["UnitUpgradeTimer"].TimerTypeObj);
        Assert.Equal(eTimerType.DefenseUpgradeTimer, rows["DefenseUpgradeTimer"].TimerTypeObj);
        Assert.Equal(eTimerType.DefenseRepairing, rows["bunker"].TimerTypeObj);
        Assert.True(rows["bunker"].gameObject.activeInHierarchy);
        Assert.False(rows["machine_gun_nest"].gameObject.activeInHierarchy); // not damaged
        Assert.Equal(string.Format(Text("custom_home_defense_repairing_info_txt"), Text("bunker")), Source(rows["bunker"].timerInfoDetail));

        rows["UnitUpgradeTimer"].InstantBtnDelegate();
        rows["DefenseUpgradeTimer"].InstantBtnDelegate();
        rows["bunker"].InstantBtnDelegate();
        f.Settle();
        // Both kinds stood at level 1, so one finished upgrade each makes 2. The repair ends with
        // no time left and with health at the current level's full value.
        Assert.Equal((2, 2), (f.Kind("rifleman").CurrentLevel, f.Kind("machine_gun_nest").CurrentLevel));
        Assert.Equal(0, bunker.RepairRemainingTime);
        Assert.Equal(bunker.CurrentLevelObj.HealthStat, bunker.CurrentHealth);
        Assert.Equal(1, f.Events("unit_upgrade_instant"));
        Assert.Equal(1, f.Events("defense_upgrade_instant"));
        Assert.Equal(1, f.Events("defense_repair_instant"));
        // The three prices depend on the time left, so no fixed sum is expected: both sides must
        // agree, and something must have been spent.
        Assert.Equal(f.Balance.BalanceGold, f.ServerBalance().Gold);
        Assert.True(f.Balance.BalanceGold < 500);
        // Zero ticks is how a profile row says that no repair is running.
        Assert.Equal(0, (long)f.ServerUnit("bunker")!["damageTimeTicks"]!);
    }

    /// <summary>
    /// The invariant culture keeps the number in plain digits whatever the machine's settings, as
    /// it is pasted into JSON.
    /// </summary>
    private static string f0(long ticks) => ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The chain holds two lists matched by position, the kinds and their counts, so both must be
    /// filled in the same order: three riflemen, then one commando.
    /// </summary>
    [Fact]
    public void The_more_units_chain_buys_each_missing_count_in_turn_then_runs_the_callers_retry_once()
    {
        using var f = new UnitsGame(cash: 100_000);
        var chain = f.Menu.popupList.moreUnitsPopup!;
        int retries = 0;
        chain.UnitInfoListObj.AddRange([f.Kind("rifleman"), f.Kind("commando")]);
        chain.UnitQtyList.AddRange([3, 1]);
        // This is the caller's retry. It must wait until the last purchase and then run once.
        chain.AddListner(() => retries++);
        f.Menu.ShowPopupInQueue(chain);
        f.Settle();
        Assert.Equal("+3", Source(chain.units[0].Find("qty")!.GetComponent<Engine.UI.Text>()));
        // Two kinds fill the first two slots, so the third is switched off.
        Assert.False(chain.units[2].activeSelf);

        f.Tap("GameRoot/PopupCanvas/MoreUnitsPopup/Box/DeployBtn");
        Assert.Same(f.UnitPopup, f.Menu.CurrentPopup);
        Assert.Equal((f.Kind("rifleman"), 3), (f.UnitPopup.UnitInfoObj, f.UnitPopup.UnitCount));
        f.Tap(Unit + "deployPanel/DeployBtn");
        // The same popup object comes back, now bound to the commando: a completed purchase leads
        // the chain on to the next kind.
        Assert.Same(f.UnitPopup, f.Menu.CurrentPopup);
        Assert.Equal((f.Kind("commando"), 1), (f.UnitPopup.UnitInfoObj, f.UnitPopup.UnitCount));
        f.Tap(Unit + "deployPanel/DeployBtn");
        Assert.Null(f.Menu.CurrentPopup);
        Assert.Equal((3, 1, 1), (f.Kind("rifleman").OwnedQty, f.Kind("commando").OwnedQty, retries));
        Assert.Null(chain.DeployCallback);
    }

    /// <summary>
    /// With 600 cash, the rifleman's 500 leaves 100, which is too little for the commando. That
    /// brings the shortage popup into the middle of the chain.
    /// </summary>
    [Fact]
    public void An_abandoned_chain_keeps_the_callers_callback_and_a_purchase_through_the_shortage_popup_ends_the_chain()
    {
        using var f = new UnitsGame(cash: 600, gold: 100);
        var chain = f.Menu.popupList.moreUnitsPopup!;
        int retries = 0;
        chain.UnitInfoListObj.AddRange([f.Kind("rifleman"), f.Kind("commando"), f.Kind("armored_carrier"), f.Kind("patrol_boat"),
            f.Kind("scout_drone"), f.Kind("battle_tank")]);
        chain.UnitQtyList.AddRange([1, 1, 1, 1, 1, 1]);
        chain.AddListner(() => retries++);
        f.Menu.ShowPopupInQueue(chain);
        f.Settle();
        Assert.All(chain.units, slot => Assert.True(slot.activeSelf)); // room for six kinds

        chain.DeployBtnDelegate();
        f.Settle();
        f.Tap(Unit + "CloseBtn"); // abandoned at the first kind
        // Closing the popup at the first kind runs nothing and drops nothing: the callback is
        // still there for the next attempt.
        Assert.NotNull(chain.DeployCallback);
        Assert.Equal(0, retries);

        f.Menu.ShowPopupInQueue(chain);
        f.Settle();
        // Showing the chain again sets its position back to before the first kind, so it starts
        // over with the rifleman.
        Assert.Equal(-1, chain.UnitIndex);
        chain.DeployBtnDelegate();
        f.Settle();
        f.Tap(Unit + "deployPanel/DeployBtn"); // the rifleman, paid at once: 100 left
        Assert.Equal(f.Kind("commando"), f.UnitPopup.UnitInfoObj);
        f.Tap(Unit + "deployPanel/DeployBtn"); // the commando: short of cash
        var shortage = Assert.IsType<NotEnoughResourcePopup>(f.Menu.CurrentPopup);
        shortage.BuyBtnDelegate();
        f.Settle();
        Assert.Equal(1, f.Kind("commando").OwnedQty);
        Assert.Null(f.Menu.CurrentPopup); // the chain stops there
        // The commando was bought, yet the remaining four kinds weren't, so the caller's retry
        // must not run.
        Assert.Equal(0, retries);
    }

    /// <summary>
    /// The repair button is pressed twice: without gold, which opens the shortage popup and leaves
    /// the repair running, and then with exactly the price in hand.
    /// </summary>
    [Fact]
    public void The_defense_card_shows_the_repair_and_repairs_at_once_for_gold_or_opens_the_gold_shortage()
    {
        long now = new Engine.Hosting.HeadlessOptions().utcStart.Ticks;
        using var f = new UnitsGame(gold: 0, hq: 2, units: $$"""
            [ { "unitId": "bunker", "ownedQty": 2, "health": 450, "damageTimeTicks": {{f0(now)}} } ]
            """);
        var screen = f.Menu.screenList.propertiesScr!;
        f.Menu.ShowScreen(screen, true);
        f.Settle();
        // The properties screen shows its defense cards once this toggle is on, so the repair
        // panel can't be active before.
        screen.defenseToggleBtn!.isOn = true;
        f.Settle();
        var card = screen.DefenseInfoPanelList["bunker"];
        Assert.True(card.repairingPanel!.activeInHierarchy);
        // Two bunkers are owned, and headquarters level 2 allows two of the kind.
        Assert.Equal("2/2", Source(card.quantityTxt));
        var bunker = f.Kind("bunker");
        long remaining = bunker.RepairRemainingTime;
        Assert.True(remaining > 0);
        // The label's price is worked out from the time left, as the charge is, so what the card
        // shows and what is paid follow the same rule.
        Assert.Equal($"#GOLD {Prices.TimeToGold(remaining)}", Source(card.instantRepairCost));
        Assert.Equal(Korvane.Game.frame.util.Utility.NEGATIVE_COLOR, card.healthVal!.color);

        card.InstantRepairDelegate();
        f.Settle();
        var shortage = Assert.IsType<NotEnoughResourcePopup>(f.Menu.CurrentPopup);
        Assert.Equal(NotEnoughResourcePopup.eResourceType.Gold, shortage.ResourceType);
        Assert.True(bunker.RepairRemainingTime > 0); // the repair goes on
        shortage.CloseDelegate();
        f.Settle();

        // The price is worked out again here, because time has passed since the first press and
        // less of the repair is left.
        TestMoney.Grant(gold: Prices.TimeToGold(bunker.RepairRemainingTime)); // exactly the price
        card.InstantRepairDelegate();
        f.Settle();
        Assert.Equal(0, bunker.RepairRemainingTime);
        // Ending at exactly zero shows that the sum charged equals the price worked out just
        // before, and that a balance equal to the price is enough.
        Assert.Equal(0, f.Balance.BalanceGold);
        Assert.False(card.repairingPanel.activeInHierarchy);
        Assert.Equal(1, f.Events("defense_repair_instant"));
        Assert.Equal(0, (long)f.ServerUnit("bunker")!["damageTimeTicks"]!);
    }
}
