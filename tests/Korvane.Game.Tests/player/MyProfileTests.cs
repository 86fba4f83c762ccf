using Korvane.Rules.Store;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.player;
using Korvane.Game.Tests.Platform;

namespace Korvane.Game.Tests.player;

public class MyProfileTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly RecordingBackendClient Backend = new();
        public readonly MemoryAnalyticsService Analytics = new();

        /// <summary>
        /// The order matters: the recorders and empty preferences are in place before any profile
        /// data is loaded, so what loading writes or sends lands in this fixture and not in an
        /// earlier test's.
        /// </summary>
        public Fixture(long income, long upkeep, long cash = 0, long gold = 0)
        {
            GamePlatform.Backend = Backend;
            CustomAnalyticsEvent.Service = Analytics;
            ServerPlayerPref.LoadLocal([]);
            // The multiplier of 3 gives the cap in the cash flow rows: 3 x 1000 income = 3000,
            // whatever the upkeep.
            GameConfigDataManager.Instance.LoadData(JsonNode.Parse(
                """{ "data_keys": [ { "data_key": "max_propeties_income_limit_multiplier", "data_val": 3 } ] }""")!.AsObject());
            Me.LoadPlayerData("me", "Me", cash, gold);
            Me.LoadData(new JsonObject { ["_id"] = "me", ["maxSupply"] = 10, ["maxAmmo"] = 10, ["totalIncome"] = income, ["totolUpkeep"] = upkeep });
        }

        public MyProfile Me => MyProfile.Instance;

        public IEnumerable<(string Code, JsonObject Attributes)> Sent => Backend.Events.Select(e => (e.Code, e.Attributes));

        public IEnumerable<(string Name, JsonObject Attributes)> Logged => Analytics.Events.Select(e => (e.Name, e.Parameters));

        /// <summary>
        /// The collection time is kept as a string of ticks. A missing key reads as tick 0, the
        /// first day of year 1.
        /// </summary>
        public DateTime Clock => new(long.Parse(ServerPlayerPref.GetString("LastCashFlowCollectionTick", "0")!, CultureInfo.InvariantCulture));

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(1000, 400, 320, 3000, 300)]   // 5 h 20 min: five hours of 600 reach the cap exactly, not capped
    [InlineData(1000, 400, 380, 3000, 380)]   // 6 h 20 min: capped; the clock becomes now, the 20 minutes are lost
    [InlineData(1000, 400, 60, 600, 60)]      // exactly one hour: one hour, clock now
    [InlineData(1000, 400, 59, 0, 0)]         // not due yet: nothing, clock unchanged
    [InlineData(300, 400, 120, 0, 120)]       // upkeep above income: pays 0, still moves the clock
    public void Cash_flow_collection(long income, long upkeep, int minutesLater, long expectedPaid, int clockMovedMinutes)
    {
        using var f = new Fixture(income, upkeep);
        var start = f.Clock;
        f.Host.Clock.Advance(TimeSpan.FromMinutes(minutesLater));

        Assert.Equal(expectedPaid, f.Me.CheckAndAddCashFlowToBalance());
        Assert.Equal(expectedPaid, f.Me.CurrencyBalance.BalanceCash);
        Assert.Equal(start.AddMinutes(clockMovedMinutes), f.Clock);
        // A payment of zero must not reach the backend, whether the hour is not up or upkeep eats
        // the income.
        Assert.Equal(expectedPaid == 0 ? 0 : 1, f.Sent.Count(s => s.Code == "UpdateCash"));
        bool due = minutesLater >= 60;
        // The analytics event follows the due hour, not the payment: the row with upkeep above
        // income still logs one event with 0 earned.
        Assert.Equal(due ? 1 : 0, f.Logged.Count(l => l.Name == "cash_flow" && (long)l.Attributes["cash_earned"]! == expectedPaid));
    }

    [Theory]
    [InlineData(50, 50, 0, -50L)]
    [InlineData(49, 50, 49, null)]
    public void A_subtraction_larger_than_the_balance_changes_and_sends_nothing(long balance, long take, long expected, long? sent)
    {
        using var f = new Fixture(0, 0, gold: balance);
        Assert.Equal(expected, f.Me.CurrencyBalance.SubtrackGold(take));
        // The cast to a nullable makes "nothing sent" come out as null instead of 0, and
        // SingleOrDefault throws if the change was sent twice.
        Assert.Equal(sent, f.Sent.Where(s => s.Code == "UpdateGold").Select(s => (long?)(long)s.Attributes["quantity"]!).SingleOrDefault());
    }

    [Fact]
    public void Currency_changes_are_reported_signed_and_zero_sends_nothing()
    {
        using var f = new Fixture(0, 0, cash: 100);
        f.Me.CurrencyBalance.AddCash(0, "test");
        f.Me.CurrencyBalance.AddCash(25, "test");
        f.Me.CurrencyBalance.SubtrackCash(40);
        // The list is not filtered by code, so the added zero would show up here as an extra
        // entry. The balance runs 100 + 25 - 40 = 85.
        Assert.Equal([25L, -40L], f.Sent.Select(s => (long)s.Attributes["quantity"]!));
        Assert.All(f.Sent, s => Assert.Equal("me", (string)s.Attributes["playerID"]!));
        Assert.Equal(85, f.Me.CurrencyBalance.BalanceCash);
    }

    [Fact]
    public void The_local_players_balance_is_the_account_details_one()
    {
        using var f = new Fixture(0, 0, cash: 900);
        // The second load carries a cash balance of 5, which must not replace the 900 that came
        // with the account details.
        f.Me.LoadData(new JsonObject { ["_id"] = "me", ["maxSupply"] = 1, ["maxAmmo"] = 1, ["balanceCash"] = 5 });
        Assert.Equal(900, f.Me.CurrencyBalance.BalanceCash);
    }

    /// <summary>
    /// Upper bounds belong to the lower tier: 10 is still low and 100 still medium. NaN compares
    /// false with every bound, and is expected in the top tier.
    /// </summary>
    [Theory]
    [InlineData(0f, eAffordability.NonSpender)]
    [InlineData(10f, eAffordability.LowSpender)]
    [InlineData(10.5f, eAffordability.MediumSpender)]
    [InlineData(100f, eAffordability.MediumSpender)]
    [InlineData(100.01f, eAffordability.HighSpender)]
    [InlineData(float.NaN, eAffordability.HighSpender)]
    public void Spend_tier(float spend, eAffordability expected)
    {
        using var f = new Fixture(0, 0);
        f.Me.TotalIAPSpend = spend;
        Assert.Equal(expected, f.Me.Affordability);
    }

    [Fact]
    public void Power_report_goes_out_on_every_update()
    {
        using var f = new Fixture(0, 0);
        PowerCalculationMatrix.Instance.LoadData(JsonNode.Parse(
            """{ "power_matrix": [ { "stat_name": "income", "stat_equalizer": 1, "stat_weightage": 1 } ] }""")!.AsObject());
        // Nothing changes between the two calls, so the second report shows that an unchanged
        // power is sent again.
        f.Me.UpdateTotalPower();
        f.Me.UpdateTotalPower();
        Assert.Equal(2, f.Sent.Count(s => s.Code == "UpdatePower" && (string)s.Attributes["playerID"]! == "me"));
    }
}
