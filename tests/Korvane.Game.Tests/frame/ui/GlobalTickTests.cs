/*
 * Checks the work MenuManager's tick does while the game runs: timers, the connection overlays,
 * facility upgrades and the maintenance block. The nested Started class brings the game up on the
 * embedded server with frames of 0.1 seconds, so ten frames make one second of game time. Tests
 * move game time with Advance or RunFrames, but wait in real time with RunUntilReal wherever the
 * server or the connection must respond. The upgrade test moves the host's UTC clock instead.
 */
using Korvane.Engine.Hosting;
using Korvane.Game.backend.connection;
using Korvane.Game.Platform;
using Korvane.Game.battle;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;
using Korvane.Game.Tests.Platform;

namespace Korvane.Game.Tests.frame.ui;

public class GlobalTickTests
{
    /// <summary>The game through its start-up on the embedded server, in the game scene past its first frames, with
    /// frames of one tick each.</summary>
    private sealed class Started : IDisposable
    {
        /// <summary>
        /// The order matters: the menu can be fetched only once the game scene is loaded, and the
        /// final drain removes the requests that start-up queued, so that tests count pending
        /// requests from zero.
        /// </summary>
        public Started()
        {
            Game = new GameHost(new HeadlessOptions { frameStep = 0.1f });
            Game.Load(GameApp.BootstrapScene);
            Assert.True(Host.RunUntilReal(() => Host.Runtime.Scenes.activeSceneName == GameApp.GameScene));
            Host.RunFrames(2);
            Menu = Host.Get("GameRoot").GetComponent<MenuManager>()!;
            Drain();
        }

        public GameHost Game { get; }
        public HeadlessHost Host => Game.Host;
        public MenuManager Menu { get; }
        public TopBlockerPopup Blocker => TopBlockerPopup.Instance!;

        /// <summary>
        /// Runs in real time because the queue empties only as the server answers; the message
        /// names the cause if it does not.
        /// </summary>
        public void Drain() => Assert.True(Host.RunUntilReal(() => Game.Client.PendingDurableCount == 0), "durable queue not drained");

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_entry_shows_home_fades_the_black_cover_and_the_war_deal_timer_counts_whole_seconds()
    {
        using var g = new Started();
        var menu = g.Menu;
        Assert.Same(menu.screenList.homeScr, menu.CurrentScreen);
        Assert.False(menu.blackLayer!.gameObject.activeSelf);
        Assert.False(menu.IsConnectingStatusShown);

        // Ten runs make one second, from whatever point of the second the tick stands at.
        menu.warDealTimer = 3;
        g.Host.Advance(1.0);
        Assert.Equal(2, menu.warDealTimer);
        g.Host.Advance(2.0);
        Assert.Equal(0, menu.warDealTimer);
        // The timer stops at zero: two more seconds must not take it below.
        g.Host.Advance(2.0);
        Assert.Equal(0, menu.warDealTimer);
    }

    /// <summary>
    /// The limit is 10 waiting requests outside a battle and 50 inside. Each pair takes the last
    /// count that stays quiet and the first that warns, so 9 gives no overlay and 10 does.
    /// </summary>
    [Theory]
    [InlineData(false, 9, false)]
    [InlineData(false, 10, true)]
    [InlineData(true, 49, false)]
    [InlineData(true, 50, true)]
    public void Undelivered_durable_requests_raise_the_poor_connection_wait_at_the_threshold(bool battle, int pending, bool warned)
    {
        using var g = new Started();
        var menu = g.Menu;
        var battleScreen = g.Host.Get("GameRoot/ScreenCanvas/battle_title").GetComponent<BattleScreenManager>()!;
        if (battle)
            menu.ShowScreen(battleScreen, true);
        // The outage must be noticed before anything is queued. While the client still counts as
        // available, requests could be delivered and the pending count would fall short.
        g.Game.Connection.Outage = true;
        Assert.True(g.Host.RunUntilReal(() => !g.Game.Client.Available));
        // Each request carries a different value, and the count is checked afterwards, so the
        // threshold is tested with exactly the intended number.
        for (int i = 0; i < pending; i++)
            PvPSystem.UpdatePowerAndRank(g.Game.Client.UserId!, i);
        Assert.Equal(pending, g.Game.Client.PendingDurableCount);

        g.Host.RunFrames(2);
        Assert.Equal(warned, menu.IsConnectingStatusShown);

        // Once the queue drains the wait ends by itself, and leaving the battle puts the threshold back.
        g.Game.Connection.Outage = false;
        g.Drain();
        g.Host.Advance(1.1);
        Assert.False(menu.IsConnectingStatusShown);
        Assert.False(g.Blocker.IsVisible);
        if (battle)
        {
            menu.GoToBackScreen();
            // Leaving the battle has to restore the limit of 10; otherwise the home screens would
            // go on waiting for 50 requests before they warn.
            Assert.Equal(10, menu.MAX_DURABLE_QUEUE);
        }
    }

    [Fact]
    public void A_facility_upgrade_completes_on_the_tick_after_its_time_and_cancels_its_notification()
    {
        using var g = new Started();
        var notifications = new MemoryLocalNotifications();
        GamePlatform.Notifications = notifications;
        var props = MyProfile.Instance.PropertiesMgrObj!;
        // The facility needs an upgrade time above zero; otherwise there would be no running state
        // to observe before completion.
        var facility = props.FacilityPropertyInfoList.First(f => props.CanStartUpgrade(f) && f.NextLevelInfo!.Time > 0);
        int level = facility.CurrentLevel;
        // Level 0 means not built yet, so its first upgrade counts as a construction and uses the
        // other notification kind.
        var kind = level == 0 ? eLocalNotifcationType.FacilityConstructCompleted : eLocalNotifcationType.FacilityUpgradeCompleted;
        // The level's price, which the server takes (the test starts the timer directly).
        string player = g.Game.Client.UserId!;
        g.Game.Server.Inspect(s => s.TryAddCash(player, facility.NextLevelInfo!.Cost));
        facility.StartUpgrade();
        CustomLocalNotification.ScheduleNotification(kind, facility.TimeRemainingToCompleteUpgrade, facility.PropertyID, facility.IndexOfList + 20);

        // The clock goes to one second before the end, where the upgrade must still run, and then
        // exactly to the end, where a single frame must complete it. The remaining time is read
        // before the clock moves.
        g.Host.Clock.UtcNow += TimeSpan.FromSeconds(facility.TimeRemainingToCompleteUpgrade - 1);
        g.Host.RunFrames(2);
        Assert.True(facility.IsUpgradeInProgress);

        g.Host.Clock.UtcNow += TimeSpan.FromSeconds(1);
        g.Host.RunFrames(1);
        Assert.False(facility.IsUpgradeInProgress);
        Assert.Equal(level + 1, facility.CurrentLevel);
        Assert.Empty(notifications.Scheduled);

        // The new level reached the server.
        g.Drain();
        string id = g.Game.Client.UserId!;
        // Reads the level from the server's own profile, not from the client's state. The key
        // "facilityPropeties" must be spelled as it is stored.
        var saved = g.Game.Server.Inspect(s => s.GetProfile(id))["base"]!["facilityPropeties"]!.AsArray()
            .First(f => (string?)f!["propertyId"] == facility.PropertyID)!;
        Assert.Equal(level + 1, (int)saved["currentLevel"]!);
    }

    [Fact]
    public void The_connecting_overlay_gives_up_after_twenty_seconds_and_a_hidden_one_never_does()
    {
        using var g = new Started();
        var menu = g.Menu;

        menu.ShowConnectingStatus();
        // Shown for 5 seconds and then hidden for 25, the overlay passes twenty seconds in total.
        // The blocker must stay away, as hiding ends the count.
        g.Host.Advance(5);
        menu.HideConnectingStatus();
        g.Host.Advance(25);
        Assert.False(g.Blocker.IsVisible);

        menu.ShowConnectingStatus();
        // The count starts anew with this showing: 19.5 seconds give 19 whole seconds, whereas a
        // count carried over from the first showing would have passed the limit already. The next
        // 0.6 seconds lead to 20.1 and trigger the give-up.
        g.Host.Advance(19.5);
        Assert.True(menu.IsConnectingStatusShown);
        Assert.False(g.Blocker.IsVisible);
        Assert.Equal(19, menu.m_timer);

        g.Host.Advance(0.6);
        Assert.False(menu.IsConnectingStatusShown);
        Assert.True(g.Blocker.IsVisible);
        Assert.Equal("Connection lost", g.Blocker.titleTxt!.text);
        // Giving up also drops the backend connection, which is waited for in real time.
        Assert.True(g.Host.RunUntilReal(() => !g.Game.Client.Available), "backend not disconnected");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wait_whose_end_already_holds_hides_the_overlay_at_once(bool onResume)
    {
        // After start-up the client is connected and its queue is drained, so both kinds of wait
        // find their end condition met and must hide within one frame.
        using var g = new Started();
        if (onResume)
            g.Menu.ShowConnectingStatusOnResume();
        else
            g.Menu.ShowPoorConnectingStatus();
        g.Host.RunFrames(1);
        Assert.False(g.Menu.IsConnectingStatusShown);
    }

    [Fact]
    public void A_maintenance_break_shows_the_blocking_overlay_once()
    {
        using var g = new Started();
        GSManager.Instance!.IsMaintenanceBreak = true;
        g.Host.RunFrames(2);
        Assert.True(g.Blocker.IsVisible);
        Assert.Equal("Maintenance", g.Blocker.titleTxt!.text);

        // While it is up the tick does not show it again (which would write its texts anew).
        g.Blocker.titleTxt.text = "seen";
        // One second is ten ticks with the maintenance flag still set. If any of them showed the
        // overlay again, the marker text would be overwritten.
        g.Host.Advance(1);
        Assert.Equal("seen", g.Blocker.titleTxt.text);
    }
}
