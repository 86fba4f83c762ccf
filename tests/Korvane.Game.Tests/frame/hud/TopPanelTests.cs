using System.Globalization;
using Korvane.Engine.Input;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.frame.hud;

public class TopPanelTests
{
    // The kiosk earns 50 an hour; ten riflemen cost 50 upkeep, so three kiosks leave a cash flow of 100 an hour.
    private const string Properties = """
        {
          "facility_properties": [
            { "property_id": "hq", "levels": [
                { "level": 1, "cost": 0, "influencing_value": 20, "influencing_value_ex": 2, "power": 1 } ] }
          ],
          "income_properties": [
            { "property_id": "kiosk", "income_per_hour": 50, "base_cost": 1000, "inflation_percentage": 10, "selling_cost": 500,
              "buy_max_limit": 20, "max_qty_limits": [ { "max_limit": 20 } ] }
          ]
        }
        """;

    private static readonly DateTime s_start = new(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The game scene over the real server with the served bundle, the player's balances, level and XP,
    /// and the last hourly collection some hours before the start.</summary>
    private sealed class BarGame : IDisposable
    {
        public readonly ConnectedGame G = new();

        public BarGame(long cash = 1234, long gold = 56, int kiosks = 0, int hoursAway = 0)
        {
            GameFixture.Enter(G, new PlayerSetUp
            {
                Name = "Captain",
                Cash = cash,
                Gold = gold,
                Start = s_start,
                LoadLanguage = true,
                BeforeConfig = () =>
                {
                    ServerPlayerPref.SetInt("CurrentPlayerLevel", 2);
                    ServerPlayerPref.SetInt("CurrentXP", 40);
                    ServerPlayerPref.SetString("LastCashFlowCollectionTick", s_start.AddHours(-hoursAway).Ticks.ToString(CultureInfo.InvariantCulture));
                    ServerPlayerPref.SetString("LastDailyPayoutCollectionTick", s_start.Ticks.ToString(CultureInfo.InvariantCulture));
                },
                Profile = $$"""
                    "maxSupply": 10, "maxAmmo": 10, "trophies": 17,
                    "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 1 } ],
                              "incomePropeties": [ { "propertyId": "kiosk", "ownedQty": {{kiosks}} } ] },
                    "units": [ { "unitId": "rifleman", "ownedQty": 10 } ]
                    """,
                Properties = Properties,
                Frames = 3,
            });
        }

        public MenuManager Menu => G.Host.Get("GameRoot").GetComponent<MenuManager>()!;
        public TopPanelManager Bar => TopPanelManager.Instance!;
        public EarningsPopup Earnings => Menu.popupList.earningsPopup!;
        public long Cash => MyProfile.Instance.CurrencyBalance.BalanceCash;

        public void Dispose() => G.Dispose();
    }

    /// <summary>A label's text before the icon markers were replaced.</summary>
    private static string Source(Engine.UI.Text label) => label.GetComponent<TextPic>()!.BaseText;

    private static string CashText(long cash) => "#CASH " + Utility.FormatNumber(cash, 2);

    [Fact]
    public void After_start_up_the_bar_shows_the_balances_and_level_and_with_nothing_earned_polls_at_once()
    {
        using var f = new BarGame();
        var bar = f.Bar;
        int required = PlayerLevelManager.Instance.RequiredXP;
        Assert.True(required > 0);
        Assert.Equal(CashText(1234), Source(bar.cashTxt!.txtComp!));
        Assert.Equal("#GOLD 56", Source(bar.goldTxt!.txtComp!));
        Assert.Equal("Level 2", Source(bar.playerLevelTxt!));
        Assert.Equal($"#X#P 40/{required}", Source(bar.playerXPTxt!));
        Assert.Equal((required, 40f), (bar.xpBar!.maxValue, bar.xpBar.value));
        Assert.Equal("#TROPHY 17", Source(bar.playerTrophiesTxt!));
        Assert.StartsWith("#POPULATION ", Source(bar.populationTxt!), StringComparison.Ordinal);

        // Nothing earned while away: no popup, the collection runs at once, and with no cash flow the line is empty.
        Assert.Null(f.Menu.CurrentPopup);
        Assert.True(bar.IsPolling);
        Assert.Equal("", bar.cashFlowTxt!.text);
    }

    [Fact]
    public void The_bar_follows_every_value_it_shows_and_a_new_scene_leaves_only_the_new_bars_subscribed()
    {
        using var f = new BarGame();
        var me = MyProfile.Instance;
        TestMoney.Grant(gold: 4);
        me.CurrencyBalance.SubtrackCash(34);
        me.Trophies = 20;
        PlayerLevelManager.Instance.AddXP(5);
        f.G.Host.Advance(0.5);
        var bar = f.Bar;
        Assert.Equal((1200L, 60L), (bar.cashTxt!.targetNumber, bar.goldTxt!.targetNumber));
        Assert.Equal("#TROPHY 20", Source(bar.playerTrophiesTxt!));
        Assert.Equal($"#X#P 45/{PlayerLevelManager.Instance.RequiredXP}", Source(bar.playerXPTxt!));

        f.G.Game.Load(GameApp.GameScene);
        f.G.Host.RunFrames(3);
        Assert.NotSame(bar, f.Bar);
        Assert.Equal((1, 1, 1), (PlayerValues.Cash.listenerCount, PlayerValues.Trophies.listenerCount, PlayerValues.Supply.listenerCount));
    }

    [Theory]
    [InlineData(true)]   // the collect button
    [InlineData(false)]  // the back key (the base close)
    public void Earnings_of_the_time_away_open_the_popup_and_the_collection_waits_for_its_close(bool closeButton)
    {
        using var f = new BarGame(cash: 1000, kiosks: 3, hoursAway: 3);
        // Three whole hours of 100 paid at once, shown in the popup; the counter keeps the old balance meanwhile.
        Assert.Same(f.Earnings, f.Menu.CurrentPopup);
        Assert.Equal((300L, 0L), (f.Earnings.IncomeFromProperties, f.Earnings.BankInterest));
        Assert.Equal(1300, f.Cash);
        Assert.Equal(1000, f.Bar.cashTxt!.targetNumber);
        Assert.False(f.Bar.IsPolling);
        Assert.StartsWith("+100 in ", f.Bar.cashFlowTxt!.text, StringComparison.Ordinal);

        // Another hour falls due while the popup stays open: nothing collects it.
        f.G.Host.Clock.UtcNow = s_start.AddHours(1);
        f.G.Host.Advance(3);
        Assert.Equal(1300, f.Cash);
        Assert.False(f.Bar.IsPolling);

        if (closeButton)
            f.G.Host.Click(EarningsPopupBuilder.BoxPath + "/" + Kit.CloseBtn);
        else
            f.G.Host.PressKey(Key.Back);
        // The close animation ends, then the first pass collects the hour that fell due.
        f.G.Host.Advance(0.5);
        Assert.True(f.Bar.IsPolling);
        Assert.Equal(1400, f.Cash);
        Assert.Equal(1400, f.Bar.cashTxt.targetNumber);
        Assert.Null(f.Menu.CurrentPopup);
    }

    [Fact]
    public void An_hourly_collection_while_playing_animates_the_cash_counter_to_the_new_balance()
    {
        using var f = new BarGame(cash: 1000, kiosks: 3);
        var counter = f.Bar.cashTxt!;
        Assert.True(f.Bar.IsPolling);
        f.G.Host.Clock.UtcNow = s_start.AddHours(1);
        // Within about a second the pass collects the hour and the counter starts counting up.
        Assert.True(f.G.Host.RunUntil(() => counter.isCounting, 1.2));
        Assert.Equal(1100, counter.targetNumber);
        Assert.NotEqual(CashText(1100), Source(counter.txtComp!));
        Assert.Null(f.Menu.CurrentPopup);
        f.G.Host.Advance(0.5);
        Assert.False(counter.isCounting);
        Assert.Equal(CashText(1100), Source(counter.txtComp!));
    }
}
