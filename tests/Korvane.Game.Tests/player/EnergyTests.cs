/*
 * Checks how supply is spent, regenerated, capped and refilled. The first tests build an
 * EnergyTemplate on a headless host from two stored values, the count and the start of the running
 * period, and compare both after each action. The later ones use EnergyGame, the full scene, where
 * the supply panel, the refill popup, notifications, gold and analytics act together. Throughout,
 * a stored period start means that a unit is being regenerated; a full supply has none. Time is
 * moved through the host's clock, and periods and refill prices are read from the running game's
 * own values.
 */
using Korvane.Game.frame.hud;
using System.Globalization;
using Korvane.Engine.Hosting;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Platform;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.player;

public class EnergyTests
{
    /// <summary>
    /// The period key holds the UTC ticks, as text, at which the current unit began to regenerate.
    /// Its absence is meaningful: nothing is regenerating.
    /// </summary>
    private const string Count = "CurrentSupplyCount", Period = "LastSupplyRegenrateTimeTicks";

    private static DateTime Now => MyProfile.Clock.UtcNow;

    /// <summary>
    /// Backdates the start of the period instead of moving the clock, which simulates time away
    /// from the game. It has to run before the template is built.
    /// </summary>
    private static void StartedAgo(double seconds) =>
        ServerPlayerPref.SetString(Period, (Now - TimeSpan.FromSeconds(seconds)).Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Gives null when no period is running, so tests can tell a finished period from one that has
    /// just begun with age 0.
    /// </summary>
    private static double? PeriodAge() => ServerPlayerPref.GetString(Period, null) is { } t
        ? (Now - new DateTime(long.Parse(t, CultureInfo.InvariantCulture), DateTimeKind.Utc)).TotalSeconds : null;

    /// <summary>
    /// With a period of 300 seconds, 1,000 seconds are 3 whole periods and 100 over: 4 becomes 7,
    /// the start moves to 100 seconds ago and the next unit is 200 away. 700 seconds would give 2
    /// units, but from 9 only one fits below the maximum of 10.
    /// </summary>
    [Theory]
    [InlineData(4, 1000.0, 7, 200L, 100.0)]      // whole periods and a part: the part's start kept
    [InlineData(4, 250.0, 4, 50L, 250.0)]        // inside the first period: nothing changes
    [InlineData(9, 700.0, 10, 0L, null)]         // reaching the maximum ends the period
    [InlineData(2, 86400.0 * 30, 10, 0L, null)]  // a long absence is capped at the maximum
    public void CatchUpAddsOneUnitPerWholePeriodUpToTheMaximum(int count, double ago, int expected, long next, double? age)
    {
        using var host = new HeadlessHost();
        ServerPlayerPref.LoadLocal(new() { [Count] = count });
        StartedAgo(ago);
        var supply = new EnergyTemplate("Supply", 300, 10);

        Assert.Equal(next, supply.NextEnergyGenerationTime);
        Assert.Equal(expected, supply.CurrentEnergyCount);
        // The default of -1 makes a count that was never saved fail the comparison.
        Assert.Equal(expected, ServerPlayerPref.GetInt(Count, -1));
        var left = PeriodAge();
        Assert.Equal(age.HasValue, left.HasValue);
        if (age.HasValue)
            Assert.Equal(age.Value, left!.Value, 3);
    }

    /// <summary>
    /// Without stored values the supply counts as full at 10. Spending 3 starts a period; spending
    /// 2 more after 100 seconds must not restart it, or a player who keeps spending would never
    /// regain a unit. So 200 of the 300 seconds remain, and a request for 6 with 5 left takes
    /// nothing.
    /// </summary>
    [Fact]
    public void SpendingStartsOnePeriodAndIsRefusedBelowTheCount()
    {
        using var host = new HeadlessHost();
        ServerPlayerPref.LoadLocal([]);
        var supply = new EnergyTemplate("Supply", 300, 10);
        Assert.Equal(0, supply.NextEnergyGenerationTime); // no period: full

        Assert.True(supply.ConsumeEnergy(3));
        string start = ServerPlayerPref.GetString(Period, null)!;
        host.Clock.Advance(TimeSpan.FromSeconds(100));
        Assert.True(supply.ConsumeEnergy(2));
        Assert.Equal(start, ServerPlayerPref.GetString(Period, null)); // the running period goes on
        Assert.False(supply.ConsumeEnergy(6));
        Assert.Equal(5, supply.CurrentEnergyCount);
        Assert.Equal(200, supply.NextEnergyGenerationTime);
    }

    /// <summary>
    /// 8 + 5 would be 13 and is cut to 10, which ends the period. 3 + 5 is 8, still below the
    /// maximum, so regeneration carries on.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 10, false)]
    [InlineData(3, 5, 8, true)]
    public void AddingIsCappedAndEndsThePeriodOnlyWhenFull(int count, int add, int expected, bool periodGoesOn)
    {
        using var host = new HeadlessHost();
        ServerPlayerPref.LoadLocal(new() { [Count] = count });
        StartedAgo(50);
        var supply = new EnergyTemplate("Supply", 300, 10);
        supply.AddEnergy(add);
        Assert.Equal((expected, periodGoesOn), (supply.CurrentEnergyCount, ServerPlayerPref.HasKey(Period)));
    }

    /// <summary>
    /// The maximum falls from 40 to 30. A count of 35 is cut to 30 and is then full, so the period
    /// ends; a count of 20 keeps both its value and its period.
    /// </summary>
    [Theory]
    [InlineData(35, 30, false)]
    [InlineData(20, 20, true)]
    public void ResetCutsTheMaximumAndOnlyACountAtOrAboveIt(int count, int expected, bool periodGoesOn)
    {
        using var host = new HeadlessHost();
        ServerPlayerPref.LoadLocal(new() { [Count] = count });
        StartedAgo(50);
        var supply = new EnergyTemplate("Supply", 300, 40);
        supply.ResetEnergy(30);
        Assert.Equal((expected, 30, periodGoesOn), (supply.CurrentEnergyCount, supply.MaxEnergyCount, ServerPlayerPref.HasKey(Period)));
    }

    /// <summary>
    /// Without an argument, AddEnergy grants the unit the countdown has earned and starts the next
    /// period now: the stored age drops from 299 to 0. It returns false, and adds nothing, once the
    /// supply is full.
    /// </summary>
    [Fact]
    public void TheCountdownUnitStartsANewPeriodUntilFull()
    {
        using var host = new HeadlessHost();
        ServerPlayerPref.LoadLocal(new() { [Count] = 8 });
        StartedAgo(299);
        var supply = new EnergyTemplate("Supply", 300, 10);
        Assert.True(supply.AddEnergy());
        Assert.Equal(0.0, PeriodAge()!.Value, 3);
        Assert.True(supply.AddEnergy());
        Assert.False(ServerPlayerPref.HasKey(Period));
        Assert.False(supply.AddEnergy());
        Assert.Equal(10, supply.CurrentEnergyCount);
    }

    /// <summary>The game scene over the real server with the served bundle, the tutorial finished.</summary>
    private sealed class EnergyGame : IDisposable
    {
        public readonly ConnectedGame G = new();
        public readonly MemoryAnalyticsService Analytics = new();
        public readonly MemoryLocalNotifications Notifications = new();

        public EnergyGame(long gold = 0)
        {
            // Both services are replaced before the scene is entered, so that whatever the set-up
            // logs or schedules is recorded here.
            CustomAnalyticsEvent.Service = Analytics;
            GamePlatform.Notifications = Notifications;
            GameFixture.Enter(G, new PlayerSetUp { Gold = gold });
        }

        public MenuManager Menu => G.Host.Get("GameRoot").GetComponent<MenuManager>()!;
        public EnergyPanelManager Panel => EnergyPanelManager.Instance!;
        public SupplyRefillPopup Popup => Panel.supplyRefillPopup!;
        public EnergyTemplate Supply => EnergyManager.Instance.SupplyObj!;
        public int Rate => GameConfigDataManager.Instance.GetInt("supply_refill_rate");

        public void Open()
        {
            Menu.ShowPopupInQueue(Popup);
            G.Host.Advance(1);
        }

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void SpendingSchedulesFullAndTheCountdownRegeneratesUntilFullWhichCancelsIt()
    {
        using var f = new EnergyGame();
        var supply = f.Supply;
        long period = supply.EnergyRegenerationTime;
        int max = supply.MaxEnergyCount;
        f.Panel.ConsumeSupply(2);
        int id = CustomLocalNotification.NotificationId(eLocalNotifcationType.SupplyFull, 0);
        // Two units are missing, so the notice is due after two full periods and one second more;
        // with a period of 300 seconds that would be 601.
        Assert.Equal(period * 2 + 1, f.Notifications.Scheduled[id].DelaySeconds);

        f.Panel.ConsumeSupply(max); // refused: unchanged, the notification scheduled again
        Assert.Equal(max - 2, supply.CurrentEnergyCount);

        // The scene's own countdown has to add both units here. The limit leaves 10 seconds beyond
        // the two periods.
        f.G.Host.RunUntil(() => supply.IsFull, maxSeconds: period * 2 + 10);
        f.G.Host.Advance(1);
        Assert.False(f.Notifications.Scheduled.ContainsKey(id));
        Assert.Equal(max, supply.CurrentEnergyCount);
    }

    /// <summary>
    /// A supply that was full stays full when the maximum rises by one: the count goes up with it,
    /// so both halves of the label change.
    /// </summary>
    [Fact]
    public void ASkillRaisingTheMaximumShowsTheNewMaximumOnTheStrip()
    {
        using var f = new EnergyGame();
        int max = f.Supply.MaxEnergyCount;
        f.Panel.UpgradeSupply();
        f.G.Host.Advance(1);
        var label = f.Panel.supplyCounter!.txtComp!.GetComponent<Korvane.Game.frame.text.TextPic>()!;
        Assert.Equal($"{max + 1}/{max + 1}", label.BaseText);
    }

    [Fact]
    public void RefillsAreFreeFirstThenCostMissingUnitsPerRateAndFreeAgainBelowTheRate()
    {
        using var f = new EnergyGame(gold: 100);
        int rate = f.Rate;
        // The last step spends rate - 1 units, which needs a rate above 1 to leave anything
        // missing.
        Assert.True(rate > 1);
        int missing = rate + 2;
        int refills = 0;
        // Registered once, while three refills follow: the first one uses the listener up.
        f.Popup.AddListner(() => refills++);

        // First refill of the account: free, and counted.
        f.Panel.ConsumeSupply(missing);
        f.Open();
        Assert.Equal((missing, 0), (f.Popup.Qty, f.Popup.RefillCost));
        f.Popup.RefillBtnDelegate();
        f.G.Host.Advance(1);
        Assert.True(f.Supply.IsFull);
        Assert.Equal(1, ServerPlayerPref.GetInt("FreeSupplyRefill", 0));
        Assert.Equal(1, refills);

        // Next: missing / rate gold.
        f.Panel.ConsumeSupply(missing);
        f.Open();
        // Integer division, so a part of a rate costs nothing extra: at a rate of 5, 7 missing
        // units would cost 1 gold.
        Assert.Equal(missing / rate, f.Popup.RefillCost);
        f.Popup.RefillBtnDelegate();
        f.G.Host.Advance(1);
        Assert.Equal(100 - missing / rate, MyProfile.Instance.CurrencyBalance.BalanceGold);
        // The bars follow the gold and the supply without a hand refresh.
        Assert.Equal(100 - missing / rate, TopPanelManager.Instance!.goldTxt!.targetNumber);
        Assert.Equal(f.Supply.MaxEnergyCount, f.Panel.supplyCounter!.targetNumber);
        Assert.Equal(1, refills); // the callback ran once only

        // Fewer missing than the rate: free again.
        f.Panel.ConsumeSupply(rate - 1);
        f.Open();
        // rate - 1 units divided by the rate is 0, so the refill is free although the account's
        // first free one is already used.
        Assert.Equal(0, f.Popup.RefillCost);
        f.Popup.RefillBtnDelegate();
        f.G.Host.Advance(1);
        // The counter went from 1 to 2 over two refills: the one paid in gold was not counted.
        Assert.Equal(2, ServerPlayerPref.GetInt("FreeSupplyRefill", 0));

        var events = f.Analytics.Events.Where(e => e.Name == "refill_supplies").ToList();
        Assert.Equal(["free", "gold", "free"], events.Select(e => (string)e.Parameters["source"]!));
        Assert.Equal(missing, (long)events[1].Parameters["supplies_earned"]!);
    }

    [Fact]
    public void TooLittleGoldOpensTheShortageWithTheMissingGoldAndKeepsTheResource()
    {
        using var f = new EnergyGame(gold: 0);
        // Marks the first free refill as used. Three times the rate is missing, so the price is 3
        // gold, and with none in hand the shortage asks for exactly 3.
        ServerPlayerPref.SetInt("FreeSupplyRefill", 1);
        f.Panel.ConsumeSupply(f.Rate * 3);
        f.Open();
        f.Popup.RefillBtnDelegate();
        f.G.Host.Advance(1);
        var shortage = NotEnoughResourcePopup.Instance!;
        Assert.Same(shortage, f.Menu.CurrentPopup);
        Assert.Equal((NotEnoughResourcePopup.eResourceType.Gold, 3L), (shortage.ResourceType, shortage.Quantity));
        Assert.False(f.Supply.IsFull);
    }

    /// <summary>
    /// The timer is kept in the device preferences, not among the server-held ones. Its stored text
    /// changing is the sign of a new roll, so the test compares the text between openings.
    /// </summary>
    [Fact]
    public void TheOfferIsRolledOncePerOffsetAndARefillClearsItsTimer()
    {
        using var f = new EnergyGame();
        var prefs = f.G.Host.Runtime.Preferences;
        string key = f.Popup.OfferTimerKey;
        f.Panel.ConsumeSupply(1);
        f.Open();
        string first = prefs.GetString(key, "");
        Assert.NotEqual("", first);
        f.Popup.CloseDelegate();
        f.G.Host.Advance(1);
        int offset = GameConfigDataManager.Instance.GetInt("refill_provability_offset");
        f.Open();
        Assert.Equal(first, prefs.GetString(key, "")); // within the offset: not rolled again
        f.Popup.CloseDelegate();
        // One second past the offset, so that the next opening is certain to fall outside it.
        f.G.Host.Clock.Advance(TimeSpan.FromSeconds(offset + 1));
        f.Open();
        string second = prefs.GetString(key, "");
        Assert.NotEqual(first, second); // past it: rolled again
        f.Popup.RefillBtnDelegate();
        f.G.Host.Advance(1);
        Assert.False(prefs.HasKey(key));
    }

    [Fact]
    public void AVideoRefillChargesNothingAndKeepsTheFreeCounter()
    {
        using var f = new EnergyGame();
        var ads = AdsController.Instance;
        ads.IsRewardedAdReady = true;
        // Answers the request at once in place of a video: the reward is given only for the supply
        // placement, then the video is closed. Asking for any other placement would leave the
        // supply unfilled.
        ads.ShowRequested += placement =>
        {
            if (placement == "supply_refill")
                ads.OnRewarded();
            ads.OnClosed();
        };
        f.Panel.ConsumeSupply(4);
        f.Open();
        f.Popup.WatchAdDelegate();
        f.G.Host.Advance(1);
        Assert.True(f.Supply.IsFull);
        // This would have been the account's free refill; watching a video must not use it up.
        Assert.Equal(0, ServerPlayerPref.GetInt("FreeSupplyRefill", 0));
        var e = Assert.Single(f.Analytics.Events, x => x.Name == "refill_supplies");
        Assert.Equal(1L, (long)e.Parameters["ad_watch"]!);
    }
}
