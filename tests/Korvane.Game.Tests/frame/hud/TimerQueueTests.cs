/*
 * Runs the timer queue screen against a real server, with one property table given to both sides
 * so that levels and costs agree. QueueGame starts the game, begins a facility timer the way the
 * base does, opens the screen and keeps gold in step between client and server. The tests then
 * finish the timer for gold, try it with too little, let it run out, or shorten it with a pack and
 * a video. They compare facility, row, scheduled notifications, analytics events and server
 * account. The clock is set to whole seconds where a price has to be exact, since prices depend on
 * the time left.
 */
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.player.@base;
using Korvane.Game.store;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Platform;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.frame.hud;

public class TimerQueueTests
{
    /// <summary>
    /// The row's path, to which the button name is added for clicks.
    /// </summary>
    private const string Row = TimerQueueScreenBuilder.RowsPath + "/FacilityUpgradeTimer";

    // The barrack's and the bank's levels take long enough to outlive the test's waits; the hq's second level takes seconds.
    private const string Properties = """
        {
          "facility_properties": [
            { "property_id": "hq", "levels": [
                { "level": 1, "cost": 0, "influencing_value": 6, "influencing_value_ex": 2, "power": 1 },
                { "level": 2, "cost": 20000, "influencing_value": 10, "influencing_value_ex": 4, "power": 2 } ] },
            { "property_id": "barrack", "levels": [
                { "level": 1, "cost": 500000, "influencing_value": 100, "influencing_value_ex": 0, "power": 1 },
                { "level": 2, "cost": 20000000, "influencing_value": 200, "influencing_value_ex": 0, "power": 2 } ] },
            { "property_id": "bankfacility", "levels": [
                { "level": 1, "cost": 10000000, "influencing_value": 50000, "influencing_value_ex": 0, "power": 1 } ] }
          ],
          "income_properties": []
        }
        """;

    /// <summary>The game scene over the real server and the served bundle, with the given gold on both sides and a
    /// base of the headquarters and the barracks at level 1 (the bank not built).</summary>
    private sealed class QueueGame : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the server is already up when the
        /// account is read there.
        /// </summary>
        public readonly ConnectedGame G = new(serverContent: GameHost.ServerContentWith("properties", Properties));
        public readonly MemoryAnalyticsService Analytics = new();
        public readonly MemoryLocalNotifications Notifications = new();

        public QueueGame(long gold)
        {
            // In-memory services record what the game reports and schedules. They are set before
            // the game is entered so that nothing from the start is missed.
            CustomAnalyticsEvent.Service = Analytics;
            GamePlatform.Notifications = Notifications;
            // The client starts with the cash the server already holds, so the two balances agree.
            long cash = G.Server.Inspect(s => s.GetAccount(G.PlayerId)!).Cash;
            GameFixture.Enter(G, new PlayerSetUp
            {
                Cash = cash,
                Gold = gold,
                LoadLanguage = true,
                Profile = """
                    "maxSupply": 10, "maxAmmo": 10,
                    "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 1 }, { "propertyId": "barrack", "currentLevel": 1 } ] }
                    """,
                Properties = Properties,
            });
        }

        public MenuManager Menu => G.Host.Get("GameRoot").GetComponent<MenuManager>()!;
        public TimerQueueScreenManager Screen => Menu.screenList.timerQueueScr!;
        public PropertiesSystemManager Base => MyProfile.Instance.PropertiesMgrObj!;
        public FacilityPropertyInfo Facility(string id) => Base.FacilityPropertyInfoList.Single(f => f.PropertyID == id);
        /// <summary>
        /// A row that is missing from the list and one that is inactive both count as not shown.
        /// </summary>
        public bool RowShown => Screen.TimerList.TryGetValue(TimerQueueScreenManager.FacilityUpgradeTimerKey, out var row) && row.gameObject.activeInHierarchy;
        /// <summary>
        /// The indexer throws when the row is absent, so check RowShown first where that is
        /// possible.
        /// </summary>
        public TimerQueuePanel Panel => Screen.TimerList[TimerQueueScreenManager.FacilityUpgradeTimerKey];

        /// <summary>Starts the facility's timer at a whole second, with its notification scheduled as the base does.</summary>
        public DateTime Start(FacilityPropertyInfo facility)
        {
            // Integer division drops the fraction of the second: a clock at 5.7 s becomes 5 s.
            // Remaining times then come out as whole seconds from the returned start.
            var start = new DateTime(G.Host.Clock.UtcNow.Ticks / TimeSpan.TicksPerSecond * TimeSpan.TicksPerSecond, DateTimeKind.Utc);
            G.Host.Clock.UtcNow = start;
            // The level's price, paid as the facility popup pays it before the start.
            MyProfile.Instance.CurrencyBalance.UpdateCash(MyProfile.Instance.CurrencyBalance.BalanceCash + facility.NextLevelInfo!.Cost);
            // The server gets the same amount as the client, since it has to cover the payment
            // too. Locally the balance ends where it began.
            G.Server.Inspect(s => s.TryAddCash(G.PlayerId, facility.NextLevelInfo!.Cost));
            MyProfile.Instance.CurrencyBalance.SubtrackCash(facility.NextLevelInfo!.Cost);
            facility.StartUpgrade();
            // The current level has not risen yet, so the kind is chosen by the level being built.
            // The offset of 20 must match the one in NotificationId, or the tests would look for
            // the wrong notification.
            CustomLocalNotification.ScheduleNotification(Kind(facility.CurrentLevel + 1), facility.TimeRemainingToCompleteUpgrade,
                facility.PropertyID, facility.IndexOfList + 20);
            return start;
        }

        public void Open()
        {
            // Half a second lets the screen finish showing and its rows fill.
            Menu.ShowScreen(Screen, true);
            G.Host.Advance(0.5);
        }

        /// <summary>Gold the player got outside this test's flow (a bought pack): added locally, and on the server
        /// made up by hand where the update was larger than any single grant the server takes without an order.</summary>
        public void Grant(long gold)
        {
            // The target is fixed before the grant, and only what is missing after it is added by
            // hand. With 0 on the server and a grant of 500, a refused update adds 500 and an
            // accepted one adds 0.
            long expected = ServerGold() + gold;
            TestMoney.Grant(gold: gold);
            G.Drain();
            G.Server.Inspect(s => s.TryAddGold(G.PlayerId, expected - s.GetAccount(G.PlayerId)!.Gold));
        }

        public long ServerGold()
        {
            // Drained first, so the updates the client has sent are counted in the balance read.
            G.Drain();
            return G.Server.Inspect(s => s.GetAccount(G.PlayerId)!).Gold;
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>
    /// Reaching level 1 means the facility was built; higher levels are upgrades.
    /// </summary>
    private static eLocalNotifcationType Kind(int newLevel) =>
        newLevel == 1 ? eLocalNotifcationType.FacilityConstructCompleted : eLocalNotifcationType.FacilityUpgradeCompleted;

    /// <summary>
    /// Gives the same id before and after completion. For a build from level 0 it uses 0 + 1 while
    /// running, and 1 + 0 once the level has risen.
    /// </summary>
    private static int NotificationId(FacilityPropertyInfo facility) =>
        CustomLocalNotification.NotificationId(Kind(facility.CurrentLevel + (facility.IsUpgradeInProgress ? 1 : 0)), facility.IndexOfList + 20);

    /// <summary>
    /// Takes the text as it was set, with tokens such as #GOLD still in it.
    /// </summary>
    private static string Source(Engine.UI.Text? label) => label!.GetComponent<TextPic>()!.BaseText;

    [Theory]
    [InlineData("barrack", 500)]      // an upgrade from level 1, gold left over
    [InlineData("bankfacility", 0)]   // a build from level 0, gold equal to the price is enough
    public void A_running_facility_timer_is_listed_and_finishing_it_for_gold_spends_the_price_and_completes_it(string id, long spare)
    {
        const long elapsed = 30;
        using var f = new QueueGame(gold: 0);
        var facility = f.Facility(id);
        int level = facility.CurrentLevel;
        long duration = facility.NextLevelInfo!.Time;
        // The timer has to outlive the 30 s wait and the short waits around it, or it would end by
        // itself and there would be nothing to pay for.
        Assert.True(duration > elapsed + 10);
        var start = f.Start(facility);
        f.Open();

        Assert.True(f.RowShown);
        var row = f.Panel;
        Assert.Equal((eTimerType.FacilityUpgradeTimer, facility), (row.TimerTypeObj, row.FacilityInfoObj));
        var lang = LangaugesTextManager.Instance;
        // A facility already at level 1 or more is upgraded, and one at level 0 is constructed,
        // each with its own text.
        string info = lang.GetTextById(level > 0 ? "custom_home_upgrading_info_txt" : "custom_home_construct_info_txt");
        Assert.Equal(string.Format(info, lang.GetTextById(id)), Source(row.timerInfoDetail));
        // Makes sure the facility name is not empty, which the comparison above would not notice.
        Assert.NotEqual("", lang.GetTextById(id));
        Assert.Equal(duration, row.timer!.timeInSeconds);
        Assert.NotEqual("", row.timer.timerTxt!.text);
        Assert.Equal($"#GOLD {Prices.TimeToGold(duration)}", Source(row.instantCostTxt));

        // The pass routine follows the timer: the bar fills and the price falls with the remaining time.
        f.G.Host.Advance(elapsed);
        long remaining = facility.TimeRemainingToCompleteUpgrade;
        // About 30.5 s have passed, counting the half second in Open, so whole-second rounding can
        // leave 30 or 31 s gone.
        Assert.InRange(remaining, duration - elapsed - 1, duration - elapsed);
        Assert.Equal((float)duration, row.timerBar!.maxValue);
        // The bar counts elapsed time up to the full duration and may lag the facility by one
        // second.
        Assert.InRange(row.timerBar.value, duration - remaining - 1, duration - remaining);

        // Pin the clock to a whole second so the tap prices a known remaining time.
        f.G.Host.Clock.UtcNow = start.AddSeconds(elapsed);
        int price = Prices.TimeToGold(duration - elapsed);
        Assert.True(price > 0);
        long gold = price + spare;
        var balance = MyProfile.Instance.CurrencyBalance;
        // Granted only now, when the price is known. With a spare of 0 the player owns exactly the
        // price, and the balance must end at 0.
        f.Grant(gold);
        Assert.Equal(gold, f.ServerGold());

        f.G.Host.Click(Row + "/InstantBtn");
        f.G.Host.Advance(0.5);

        // Client and server are compared with the same figure, so a charge made on one side only
        // would fail.
        Assert.Equal(gold - price, balance.BalanceGold);
        Assert.Equal(gold - price, f.ServerGold());
        Assert.Equal((level + 1, false), (facility.CurrentLevel, facility.IsUpgradeInProgress));
        Assert.Null(f.Base.AnyFacilityUpgrading);
        // The completion notice must go too, or it would announce an upgrade that is already
        // finished.
        Assert.DoesNotContain(NotificationId(facility), f.Notifications.Scheduled.Keys);
        Assert.False(f.RowShown);
        Assert.Null(f.Menu.CurrentPopup);
        // Single also fails if the event was sent twice.
        var e = Assert.Single(f.Analytics.Events, x => x.Name == "facility_upgrade_instant");
        Assert.Equal((id, (long)(level + 1), (long)price),
            ((string)e.Parameters["facility_id"]!, (long)e.Parameters["facility_level"]!, (long)e.Parameters["gold_spent"]!));
        Assert.True(e.Parameters.ContainsKey("cm_player_level"));

        // Pushes the profile out and drains the queue, so the level is read from what the server
        // stored and not from the client.
        ServerPlayerPref.SyncPlayerJSONData();
        f.G.Drain();
        var saved = f.G.ServerProfile()["base"]!["facilityPropeties"]!.AsArray().First(r => (string?)r!["propertyId"] == id)!;
        Assert.Equal(level + 1, (int)saved["currentLevel"]!);
        // The stored start time has to disappear with the timer, as it marks a running upgrade.
        Assert.False(f.G.ServerValues().ContainsKey("UpgradeStartedTimeTickOf" + id));
    }

    [Fact]
    public void With_too_little_gold_the_shortage_popup_asks_for_the_difference_and_nothing_is_spent_or_finished()
    {
        using var f = new QueueGame(gold: 0);
        var barrack = f.Facility("barrack");
        var start = f.Start(barrack);
        // Read with the clock still at the start, so this is the price of the full duration.
        int price = Prices.TimeToGold(barrack.TimeRemainingToCompleteUpgrade);
        var balance = MyProfile.Instance.CurrencyBalance;
        // One gold short, the smallest shortage possible, so the popup has to ask for exactly 1.
        TestMoney.Grant(gold: price - 1);
        long gold = f.ServerGold();
        Assert.Equal(price - 1, gold);
        f.Open();
        // Open let half a second pass. Setting the clock back restores the full price, so that the
        // shortage stays 1.
        f.G.Host.Clock.UtcNow = start;

        f.G.Host.Click(Row + "/InstantBtn");
        f.G.Host.Advance(0.5);

        var popup = NotEnoughResourcePopup.Instance!;
        Assert.Same(popup, f.Menu.CurrentPopup);
        Assert.Equal((NotEnoughResourcePopup.eResourceType.Gold, 1L), (popup.ResourceType, popup.Quantity));
        // A refused purchase leaves gold, timer and notification as they were.
        Assert.Equal(gold, balance.BalanceGold);
        Assert.Equal(gold, f.ServerGold());
        Assert.True(barrack.IsUpgradeInProgress);
        Assert.Same(barrack, f.Base.AnyFacilityUpgrading);
        Assert.Contains(NotificationId(barrack), f.Notifications.Scheduled.Keys);
        Assert.DoesNotContain(f.Analytics.Events, x => x.Name == "facility_upgrade_instant");
        // The row was cleared by the tap and stays hidden until the screen shows again.
        Assert.False(f.RowShown);
        // Leaving and reopening the screen fills the rows again from the timer that is still
        // running.
        f.Menu.ShowScreen(f.Menu.screenList.homeScr!, false);
        f.Open();
        Assert.True(f.RowShown);
    }

    [Fact]
    public void Nothing_running_shows_no_row_and_a_timer_that_ends_while_shown_hides_its_row()
    {
        using var f = new QueueGame(gold: 0);
        f.Open();
        // The row exists even with nothing running; it has no timer type and is inactive.
        Assert.Equal(eTimerType.None, f.Panel.TimerTypeObj);
        Assert.False(f.RowShown);

        var hq = f.Facility("hq");
        long duration = hq.NextLevelInfo!.Time;
        // Long enough to survive the half second in Open, short enough to wait out below.
        Assert.InRange(duration, 2, 10);
        f.Start(hq);
        // The timer began while the screen was open, so the screen is left and shown again to list
        // it.
        f.Menu.ShowScreen(f.Menu.screenList.homeScr!, false);
        f.Open();
        Assert.True(f.RowShown);
        var row = f.Panel;

        // One second past the end, so the row has had time to notice that the timer is over.
        f.G.Host.Advance(duration + 1);
        Assert.False(f.RowShown);
        Assert.Equal(eTimerType.None, row.TimerTypeObj);
        Assert.False(hq.IsUpgradeInProgress);
        // Every row stays hidden: the unit, defense-upgrade and repair rows have nothing running either.
        Assert.All(f.Screen.TimerList.Values, r => Assert.False(r.gameObject.activeInHierarchy));
    }

    [Fact]
    public void A_speed_up_from_the_row_shortens_the_timer_on_both_sides_so_finishing_the_rest_costs_only_the_rest()
    {
        using var f = new QueueGame(gold: 0);
        // The server keeps its own count of packs, so it gets one here and the client gets one
        // below. The returned 0 only satisfies Inspect, which expects a result.
        f.G.Server.Inspect(s =>
        {
            var data = s.GetScriptData(f.G.PlayerId);
            data["speedup_upgrade_15m"] = 1;
            s.SetScriptData(f.G.PlayerId, data);
            return 0;
        });
        InventorySystem.Instance.Find("speedup_upgrade_15m")!.AddQuantity(1);
        var barrack = f.Facility("barrack");
        f.Start(barrack);
        long before = barrack.TimeRemainingToCompleteUpgrade;
        f.Open();
        // The button's handler is called directly, so no click path is needed.
        f.Panel.SpeedUpBtnDelegate();
        f.G.Host.Advance(0.5);
        var speedUp = f.Menu.screenList.speedUpScr!;
        Assert.Same(speedUp, f.Menu.CurrentScreen);
        // The speed-up screen takes over the row's timer type and the same facility object.
        Assert.Equal((eTimerType.FacilityUpgradeTimer, barrack), (speedUp.TimerTypeObj, speedUp.FacilityInfoObj));

        // The pack: fifteen minutes off, the pack taken, the completion notice moved to the new end.
        var pack = speedUp.Rows.OfType<SpeedUpItemPackPanel>().Single(r => r.gameObject.name == "speedup_upgrade_15m");
        pack.UseDelegate();
        long left = barrack.TimeRemainingToCompleteUpgrade;
        // Fifteen minutes are 900 s, and the half-second wait with rounding can add up to two
        // more.
        Assert.InRange(before - left, 900, 902);
        Assert.Equal(0, InventorySystem.Instance.Find("speedup_upgrade_15m")!.Quantity);
        // The notice now comes when the shortened timer ends, not at the old time.
        Assert.InRange(f.Notifications.Scheduled[NotificationId(barrack)].DelaySeconds, left, left + 2);

        // The video: half of the rest, once per run; the screen offers it no more.
        speedUp.ApplyVideo(50);
        long afterVideo = barrack.TimeRemainingToCompleteUpgrade;
        Assert.InRange(afterVideo, left / 2 - 2, left / 2 + 2);
        // The value under the timer's key records that the video has been used for this run.
        Assert.Equal(1, ServerPlayerPref.GetInt(speedUp.TimerKey, 0));
        // With an ad ready, the missing row can only come from the video having been used.
        AdsController.Instance.IsRewardedAdReady = true;
        // Showing the screen again after leaving it is what makes it decide anew which rows to
        // offer.
        f.Menu.ShowScreen(f.Menu.screenList.homeScr!, false);
        f.Menu.ShowScreen(speedUp, true);
        Assert.DoesNotContain(speedUp.Rows, r => r is SpeedUpWithAdPanel);

        // Finishing the rest for gold: the server takes the price of the rest only, as the game does.
        int price = Prices.TimeToGold(barrack.TimeRemainingToCompleteUpgrade);
        // The clock is not pinned here, so the price may drop slightly before the tap but cannot
        // rise above what was granted.
        f.Grant(price);
        f.Open();
        f.G.Host.Click(Row + "/InstantBtn");
        f.G.Host.Advance(0.5);
        Assert.False(barrack.IsUpgradeInProgress);
        // Compares the two balances with each other instead of with 0, since a slightly lower
        // price would leave some gold on both sides.
        Assert.Equal(MyProfile.Instance.CurrencyBalance.BalanceGold, f.ServerGold());
        // The server took the pack as well, so its count matches the client's 0.
        Assert.Equal(0, f.G.Server.Inspect(s => s.GetScriptData(f.G.PlayerId)["speedup_upgrade_15m"]!.GetValue<long>()));
    }
}
