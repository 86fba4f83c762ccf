/*
 * Plays deposits, withdrawals, daily interest and the earnings popup through the game scene and
 * its connected server. Each test builds a BankGame, which writes the starting balance and
 * timestamps into the server-held preferences before the config loads, then acts by clicking
 * buttons or calling BankSystem and the popup directly. Results are compared on the client, in the
 * recorded analytics events and, after pending traffic is drained, in the account on the server.
 * Amounts are whole numbers and percentages round down, so many expected values rest on integer
 * division. Time comes from the host's clock, and screens and popups get half a second of game
 * time to open or close.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Input;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.player;

public class BankTests
{
    // The bank holds 10,000 at level 1 and 1,000,000 at level 2; the kiosk earns 50 an hour, ten riflemen cost 50.
    private const string Properties = """
        {
          "facility_properties": [
            { "property_id": "hq", "levels": [
                { "level": 1, "cost": 0, "influencing_value": 20, "influencing_value_ex": 2, "power": 1 } ] },
            { "property_id": "bankfacility", "levels": [
                { "level": 1, "cost": 5000, "influencing_value": 10000, "influencing_value_ex": 0, "power": 1 },
                { "level": 2, "cost": 9000, "influencing_value": 1000000, "influencing_value_ex": 0, "power": 2 } ] }
          ],
          "income_properties": [
            { "property_id": "kiosk", "income_per_hour": 50, "base_cost": 1000, "inflation_percentage": 10, "selling_cost": 500,
              "buy_max_limit": 20, "max_qty_limits": [ { "max_limit": 20 } ] }
          ]
        }
        """;

    /// <summary>
    /// The stored payout and cash-flow ticks are computed from this one UTC moment, and the
    /// interest test sets the host clock back to it, so elapsed times come out exact.
    /// </summary>
    private static readonly DateTime s_start = new(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The game scene over the real server: the served bundle (interest 2 %, fee 5 %, +100 % for 50 gold)
    /// loaded with the given bank balance and payout day, the bank facility at a level, and the player's cash.</summary>
    private sealed class BankGame : IDisposable
    {
        public readonly ConnectedGame G = new();
        public readonly MemoryAnalyticsService Analytics = new();

        /// <summary>
        /// With the defaults the payout day begins at the start time, so no interest is due yet,
        /// and a null interestRate keeps the served 2 %. payoutDayStartedSecondsAgo is subtracted
        /// from the start: 10,800 puts the beginning of the day at 09:00 for a game that starts at
        /// 12:00.
        /// </summary>
        public BankGame(int bankLevel = 1, long balance = 0, long cash = 0, long gold = 0, int kiosks = 0, double payoutDayStartedSecondsAgo = 0, float? interestRate = null)
        {
            // Set before the scene is entered, so that events logged during the set-up land in
            // this game's list too.
            CustomAnalyticsEvent.Service = Analytics;
            GameFixture.Enter(G, new PlayerSetUp
            {
                Name = "Banker",
                Cash = cash,
                Gold = gold,
                Start = s_start,
                BeforeConfig = () =>
                {
                    ServerPlayerPref.SetString("BankBalance", balance.ToString(CultureInfo.InvariantCulture));
                    ServerPlayerPref.SetString("LastDailyPayoutCollectionTick", s_start.AddSeconds(-payoutDayStartedSecondsAgo).Ticks.ToString(CultureInfo.InvariantCulture));
                    // The hourly cash flow is not due unless a test moves the clock.
                    ServerPlayerPref.SetString("LastCashFlowCollectionTick", s_start.Ticks.ToString(CultureInfo.InvariantCulture));
                },
                AfterConfig = () =>
                {
                    // The rate can only be replaced once the config is loaded, hence AfterConfig.
                    // Init then runs again so that the bank works with the new rate.
                    if (interestRate is { } rate)
                    {
                        GameConfigDataManager.Instance.ConfigDataList["bank_interest_rate"] = rate;
                        BankSystem.Instance.Init();
                    }
                },
                Profile = $$"""
                    "maxSupply": 10, "maxAmmo": 10,
                    "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 1 }, { "propertyId": "bankfacility", "currentLevel": {{bankLevel}} } ],
                              "incomePropeties": [ { "propertyId": "kiosk", "ownedQty": {{kiosks}} } ] },
                    "units": [ { "unitId": "rifleman", "ownedQty": 10 } ]
                    """,
                Properties = Properties,
            });
        }

        public MenuManager Menu => G.Host.Get("GameRoot").GetComponent<MenuManager>()!;
        public BankScreenManager Bank => Menu.screenList.bankScr!;
        public EarningsPopup Earnings => Menu.popupList.earningsPopup!;
        public long Cash => MyProfile.Instance.CurrencyBalance.BalanceCash;

        /// <summary>
        /// The screen needs frames after ShowScreen before its buttons and labels are used, so
        /// opening includes the wait.
        /// </summary>
        public void OpenBank()
        {
            Menu.ShowScreen(Bank, true);
            Settle();
        }

        public void Settle() => G.Host.Advance(0.5);

        /// <summary>
        /// Filters by name but keeps the order in which events were logged; the order of the names
        /// passed in has no effect. Tests rely on this to check which event came first.
        /// </summary>
        public IEnumerable<(string Name, JsonObject Values)> Events(params string[] names) =>
            Analytics.Events.Where(e => names.Contains(e.Name)).Select(e => (e.Name, e.Parameters));

        /// <summary>
        /// Updates travel to the server asynchronously, so the connection is drained first; the
        /// account is then read on the server itself rather than from the client's copy.
        /// </summary>
        public long ServerCash()
        {
            G.Drain();
            return G.Server.Inspect(s => s.GetAccount(G.PlayerId)!).Cash;
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>A label's text before the icon markers were replaced.</summary>
    private static string Source(Engine.UI.Text label) => label.GetComponent<TextPic>()!.BaseText;

    /// <summary>
    /// A null error means the deposit is accepted, an empty one that it is refused without a
    /// message, and a text id that it is refused with that message. Worked example: 6,000 onto
    /// 4,000 gives 10,000, the fee is 300, and 20,000 - 6,300 leaves 13,700. The fee comes out of
    /// the cash and never counts toward the bank's limit.
    /// </summary>
    [Theory]
    [InlineData(0, 1048, "999", null, 999, 0)]                                   // fee 5 % of 999 is 49: 1048 needed
    [InlineData(0, 1047, "999", "error_not_enough_cash_deposit", 0, 1047)]
    [InlineData(4000, 20000, "6000", null, 10000, 13700)]                           // fills the bank exactly to its limit
    [InlineData(4000, 20000, "6001", "error_exceeding_deposit_limit", 4000, 20000)] // one more: refused though cash covers it
    [InlineData(4000, 20000, "", "error_enter_amount", 4000, 20000)]
    [InlineData(4000, 20000, "0", "", 4000, 20000)]                                 // nothing, silently
    public void A_deposit_costs_its_fee_and_stays_within_the_limit(long balance, long cash, string typed, string? error, long expectedBalance, long expectedCash)
    {
        using var f = new BankGame(balance: balance, cash: cash);
        f.OpenBank();
        f.Bank.depositAmountEntered!.text = typed;
        f.G.Host.Click(BankScreenBuilder.DepositBtnPath);

        // In the refused rows the expected values equal the starting ones, so this also proves
        // that a refusal moves neither balance nor cash.
        Assert.Equal((expectedBalance, expectedCash), (BankSystem.Instance.Balance, f.Cash));
        // The daily interest (2 %) follows the new balance at once, not at the next start.
        Assert.Equal(expectedBalance * 2 / 100, BankSystem.Instance.DailyPayout);
        Assert.Equal(error is null or "" ? "" : LangaugesTextManager.Instance.GetTextById(error), f.Bank.depositErrorMsgTxt!.text);
        Assert.Equal(expectedCash, f.ServerCash());
        var deposits = f.Events("cash_deposited").ToList();
        // An empty error counts as a refusal here as well: typing 0 must log no event, and the
        // checks of an accepted deposit below do not apply.
        if (error != null)
        {
            Assert.Empty(deposits);
            return;
        }
        long amt = long.Parse(typed, CultureInfo.InvariantCulture);
        var logged = Assert.Single(deposits).Values;
        // cash_spent carries only the fee, not the deposit: 20,000 - 13,700 - 6,000 = 300 for the
        // row that fills the bank, and 1,048 - 0 - 999 = 49 for the first row. player_balance is
        // the cash held before the deposit.
        Assert.Equal([amt, expectedBalance, cash, cash - expectedCash - amt],
            new[] { "transaction_amount", "bank_balance", "player_balance", "cash_spent" }.Select(k => (long)logged[k]!));
        Assert.Equal(amt, ServerPlayerPref.GetLong("DepositCashCurrentValue", 0));
        // The balance is kept on the server as decimal text.
        ServerPlayerPref.SyncPlayerJSONData();
        // The sync has to reach the server before its stored values are read, otherwise the
        // comparison could see the balance from before the deposit.
        f.G.Drain();
        Assert.Equal(expectedBalance.ToString(CultureInfo.InvariantCulture), (string?)f.G.ServerValues()["BankBalance"]);
    }

    /// <summary>
    /// A withdrawal has no fee: 1,500 out of 4,000 leaves 2,500 and brings exactly 1,500 in cash.
    /// Taking the whole 4,000 is allowed; one more is refused and changes nothing.
    /// </summary>
    [Theory]
    [InlineData("1500", null, 2500, 1500)]
    [InlineData("4000", null, 0, 4000)]
    [InlineData("4001", "error_not_enough_cash_withdraw", 4000, 0)]
    [InlineData("", "error_enter_amount", 4000, 0)]
    public void A_withdrawal_takes_at_most_the_balance(string typed, string? error, long expectedBalance, long expectedCash)
    {
        using var f = new BankGame(balance: 4000);
        f.OpenBank();
        f.Bank.withdrawAmountEntered!.text = typed;
        f.G.Host.Click(BankScreenBuilder.WithdrawBtnPath);

        Assert.Equal((expectedBalance, expectedCash), (BankSystem.Instance.Balance, f.Cash));
        // Interest is worked out from what remains, so 2,500 left in the bank earns 50 a day and
        // an emptied bank earns 0.
        Assert.Equal(expectedBalance * 2 / 100, BankSystem.Instance.DailyPayout);
        Assert.Equal(error == null ? "" : LangaugesTextManager.Instance.GetTextById(error), f.Bank.withdrawErrorMsgTxt!.text);
        Assert.Equal(expectedCash, f.ServerCash());
        // The balance is saved with the withdrawal: loaded again (a restart), the old balance does not come back.
        Assert.Equal(expectedBalance.ToString(CultureInfo.InvariantCulture), ServerPlayerPref.GetString("BankBalance", null));
        // Init stands in for a restart: it loads the balance from the preferences, so a withdrawal
        // that changed only the value in memory would show up here as money returned.
        BankSystem.Instance.Init();
        Assert.Equal(expectedBalance, BankSystem.Instance.Balance);
        Assert.Equal(error == null ? 1 : 0, f.Events("cash_withdrawn").Count());
        if (error == null)
            Assert.Equal("0", f.Bank.withdrawAmountEntered.text);
    }

    /// <summary>
    /// With 40,000 in the bank only the 10K button is covered at first. Each click adds to the
    /// pending amount, and after four clicks the pending 40,000 uses up the balance, so even the
    /// smallest step is switched off.
    /// </summary>
    [Fact]
    public void The_quick_amounts_add_to_the_withdrawal_only_while_the_balance_covers_them()
    {
        using var f = new BankGame(bankLevel: 2, balance: 40_000);
        f.OpenBank();
        Assert.Equal(["+10.00K", "+50.00K", "+100.00K"], new[] { f.Bank.prefix1Text!, f.Bank.prefix2Text!, f.Bank.prefix3Text! }.Select(Source));
        Assert.Equal([true, false, false], new[] { f.Bank.prefix1Btn!, f.Bank.prefix2Btn!, f.Bank.prefix3Btn! }.Select(b => b.interactable));

        for (int i = 0; i < 4; i++)
            f.G.Host.Click(BankScreenBuilder.Prefix1BtnPath);
        Assert.Equal(40_000, f.Bank.WithdrawalAmount);
        Assert.False(f.Bank.prefix1Btn!.interactable);

        // A typed amount replaces the quick ones; the withdrawal then clears it.
        f.Bank.withdrawAmountEntered!.text = "25000";
        // The text is assigned by code, so the handler for typed input is called by hand. The
        // pending amount becomes 25,000 and not 65,000, which shows that typing replaces the
        // clicked sum.
        f.Bank.WithdrawalTextDelegate();
        Assert.Equal(25_000, f.Bank.WithdrawalAmount);
        f.G.Host.Click(BankScreenBuilder.WithdrawBtnPath);
        Assert.Equal((15_000, 25_000, 0), (BankSystem.Instance.Balance, f.Cash, f.Bank.WithdrawalAmount));
    }

    /// <summary>
    /// The suggestion is the smaller of the room left and the cash less 5 %. With 7,000 the cash
    /// would allow 6,650, so the room of 6,000 decides. With 5,000 it is 4,750, whose own fee of
    /// 237 fits into the 250 held back.
    /// </summary>
    [Theory]
    [InlineData(7_000, "6000")]  // limit 10,000, balance 4,000: the room of 6,000 needs 6,300 with the fee
    [InlineData(5_000, "4750")]  // cash short of that: what the cash covers with its fee
    public void The_deposit_field_suggests_what_fills_the_bank_or_what_the_cash_covers(long cash, string expected)
    {
        using var f = new BankGame(balance: 4_000, cash: cash);
        f.OpenBank();
        Assert.Equal(expected, f.Bank.depositAmountEntered!.text);
    }

    /// <summary>
    /// Level 0 means not built: there is no limit to fill, so the remaining room is 0 and not a
    /// negative or default amount. Opening the screen still triggers the introduction step of the
    /// tutorial.
    /// </summary>
    [Fact]
    public void An_unbuilt_bank_shows_only_the_lock_which_leads_to_the_base()
    {
        using var f = new BankGame(bankLevel: 0, balance: 0);
        f.OpenBank();
        Assert.Equal((false, false, true), (f.Bank.infoPanelObj!.activeSelf, f.Bank.detailPanelObj!.activeSelf, f.Bank.lockPanelObj!.activeSelf));
        Assert.Equal(0, BankSystem.Instance.AmountDiffWithMaxLimit);
        Assert.Contains(BankScreenManager.BankIntroductionStep, campaign.FTUEConfigManager.Instance.TriggeredSteps);

        f.G.Host.Click(BankScreenBuilder.GotoBtnPath);
        // Read before the scene settles, because the base screen clears the id as soon as it has
        // scrolled to the row.
        Assert.Equal("bankfacility", f.Menu.screenList.propertiesScr!.ScrollToId);
        f.Settle();
        Assert.Same(f.Menu.screenList.propertiesScr, f.Menu.CurrentScreen);
        // The bank is remembered as the screen to go back to, so leaving the base returns the
        // player to where the lock was clicked.
        Assert.Same(f.Bank, f.Menu.CurrentScreen!.backScreenObj);
        Assert.True(f.Menu.screenList.propertiesScr.facilityToggleBtn!.isOn);
        // The base screen brings the bank's row into view once its tabs settle, and forgets the id.
        Assert.Equal("", f.Menu.screenList.propertiesScr.ScrollToId);
    }

    /// <summary>
    /// The whole days elapsed are each paid at the rate on the balance, and the remainder is kept.
    /// For 216,000 seconds that is 2 days at 2,000 each, with 43,200 seconds already counting, so
    /// the next payout is 43,200 away. For 90,000 seconds on an empty bank, 3,600 are left over and
    /// 82,800 remain.
    /// </summary>
    [Theory]
    [InlineData(100_000, 2f, 43_200, 0, 43_200)]            // half a day: nothing yet
    [InlineData(100_000, 2f, 86_400, 2_000, 86_400)]        // one day
    [InlineData(100_000, 2f, 216_000, 4_000, 43_200)]       // 2.5 days: two paid, the half day counts toward the next
    [InlineData(1_500, 2f, 4_320_000, 1_500, 86_400)]       // fifty days of 30 due, capped by the balance of 1,500
    [InlineData(0, 2f, 90_000, 0, 82_800)]                  // an empty bank pays nothing but the day moves on
    public void Interest_pays_every_day_due_up_to_the_balance_and_keeps_the_part_day(long balance, float rate, long secondsAgo, long paid, long nextIn)
    {
        using var f = new BankGame(balance: balance, interestRate: rate);
        var bank = BankSystem.Instance;
        // Drained before counting, so that cash requests still under way from the set-up are part
        // of the baseline and not taken for interest.
        f.G.Drain();
        int cashRequests = f.G.SentWith("UpdateCash").Count();
        // The clock moved with the frames of the set-up. The payout day is set only now, so that the top bar's
        // collections have not paid it already.
        f.G.Host.Clock.UtcNow = s_start;
        ServerPlayerPref.SetString("LastDailyPayoutCollectionTick", s_start.AddSeconds(-secondsAgo).Ticks.ToString(CultureInfo.InvariantCulture));
        // The payout day stands on the server too, as a day saved long ago would.
        Hosting.GameFixture.MirrorOnServer(f.G, null);

        Assert.Equal(paid, bank.CheckAndAddDailyPayout());
        Assert.Equal(nextIn, bank.TimeRemainingForPayoutCollection);
        // Interest is paid into the player's cash; the bank balance stays as it was and does not
        // compound.
        Assert.Equal((paid, balance), (f.Cash, bank.Balance));
        var logged = f.Events("bank_interest").ToList();
        // The event depends on a day having passed, not on money being paid: the empty bank logs
        // one with cash_earned 0.
        Assert.Equal(secondsAgo >= 86_400 ? 1 : 0, logged.Count);
        if (logged.Count == 1)
            Assert.Equal(paid, (long)logged[0].Values["cash_earned"]!);
        Assert.Equal(paid, f.ServerCash());
        // A cash request goes out only for a payout other than zero, and several days are paid in
        // a single request.
        Assert.Equal(cashRequests + (paid != 0 ? 1 : 0), f.G.SentWith("UpdateCash").Count());
        // Collected: nothing more until the next day.
        Assert.Equal(0, bank.CheckAndAddDailyPayout());
    }

    [Fact]
    public void The_earnings_of_the_time_away_are_the_cash_flow_then_the_interest_and_the_gold_offer_doubles_them()
    {
        // Three kiosks (150 an hour) less the riflemen's 50: 100 an hour. Away for 26.5 hours.
        using var f = new BankGame(balance: 100_000, gold: 80, kiosks: 3, payoutDayStartedSecondsAgo: 3 * 3600);
        // The payout day began 3 hours before the start, so 29.5 hours have passed: one whole day,
        // or 2 % of 100,000.
        f.G.Host.Clock.UtcNow = s_start.AddHours(26.5);
        long income = MyProfile.Instance.CheckAndAddCashFlowToBalance();
        long interest = BankSystem.Instance.CheckAndAddDailyPayout();
        Assert.True(income > 0);
        Assert.Equal(2_000, interest);
        Assert.Equal(["cash_flow", "bank_interest"], f.Events("cash_flow", "bank_interest").Select(e => e.Name));

        var popup = f.Earnings;
        int closed = 0;
        popup.AddListner(() => closed++);
        // Both amounts are already in the player's cash at this point; the popup only shows them
        // and offers more. That is why buying the offer leaves twice the sum in total, not three
        // times.
        popup.BankInterest = interest;
        popup.IncomeFromProperties = income;
        f.Menu.ShowPopupInQueue(popup);
        f.Settle();
        Assert.Equal("#CASH " + Utility.FormatNumber(income + interest, 2), Source(popup.totalEarningsValTxt!));
        // 80 gold covers the price of 50, so the gold offer is shown and the video offer hidden.
        Assert.Equal((true, false, "#GOLD 50"), (popup.useGoldPanel!.activeSelf, popup.watchAdPanel!.activeSelf, Source(popup.goldCostTxt!)));

        f.G.Host.Click(EarningsPopupBuilder.GoldBtnPath);
        Assert.Equal(2 * (income + interest), f.Cash);
        Assert.Equal(2 * (income + interest), popup.TotalEarnings);
        Assert.Equal(30, MyProfile.Instance.CurrencyBalance.BalanceGold);
        Assert.Equal((true, false), (popup.percAppliedValTxt!.gameObject.activeSelf, popup.dynamicBtnPanel!.activeSelf));
        // Each source is topped up with its own event, here the interest before the cash flow.
        Assert.Equal(["additional_bank_interest", "additional_cash_flow"], f.Events("additional_bank_interest", "additional_cash_flow").Select(e => e.Name));
        Assert.Equal(2 * (income + interest), f.ServerCash());

        f.G.Host.Click(EarningsPopupBuilder.BoxPath + "/" + Kit.CloseBtn);
        f.Settle();
        Assert.Equal(1, closed);
        Assert.Null(f.Menu.CurrentPopup);
    }

    /// <summary>
    /// Each amount is halved on its own and rounded down: 101 gives 50 and 51 gives 25, together
    /// 75. Halving the sum of 152 would give 76.
    /// </summary>
    [Theory]
    [InlineData(true, 75)]    // 101 / 2 + 51 / 2
    [InlineData(false, 0)]    // a video that is not rewarded adds nothing
    public void The_video_offer_pays_half_of_each_amount_only_when_rewarded(bool rewarded, long extra)
    {
        using var f = new BankGame();
        AdsController.Instance.IsRewardedAdReady = true;
        var popup = f.Earnings;
        // The amounts are set on the popup without being paid, so the cash starts at 0 and
        // whatever it holds later comes from the offer alone.
        popup.BankInterest = 101;
        popup.IncomeFromProperties = 51;
        f.Menu.ShowPopupInQueue(popup);
        f.Settle();
        // Too little gold: the gold offer is hidden and does nothing when asked.
        Assert.Equal((false, true), (popup.useGoldPanel!.activeSelf, popup.watchAdPanel!.activeSelf));
        popup.GetPlus100PercBtnDelegate();
        Assert.Equal(0, f.Cash);

        f.G.Host.Click(EarningsPopupBuilder.AdBtnPath);
        if (rewarded)
            AdsController.Instance.OnRewarded();
        // The closing signal comes after the reward and also without one, so closing by itself
        // must not pay.
        AdsController.Instance.OnClosed();
        Assert.Equal(extra, f.Cash);
        Assert.Equal(152 + extra, popup.TotalEarnings);
        // The offer buttons disappear once an offer is taken; after an unrewarded video they stay,
        // so the player can try again.
        Assert.Equal(!rewarded, popup.dynamicBtnPanel!.activeSelf);
        // Listed in logged order: 25 is half of the income and 50 half of the interest, so this
        // path logs the cash flow first, unlike the gold offer.
        Assert.Equal(rewarded ? new[] { 25L, 50L } : [], f.Events("additional_cash_flow", "additional_bank_interest").Select(e => (long)e.Values["cash_earned"]!));
    }

    /// <summary>
    /// The listener is added once and survives the first closing: the count goes to 1 with the Back
    /// key and to 2 after the second showing, without being registered again.
    /// </summary>
    [Fact]
    public void The_close_callback_runs_once_per_showing_whichever_way_the_popup_closes()
    {
        using var f = new BankGame();
        var popup = f.Earnings;
        int closed = 0;
        popup.AddListner(() => closed++);
        f.Menu.ShowPopupInQueue(popup);
        f.Settle();
        f.G.Host.PressKey(Key.Back);
        f.Settle();
        Assert.Equal(1, closed);

        f.Menu.ShowPopupInQueue(popup);
        f.Settle();
        f.G.Host.Click(EarningsPopupBuilder.BoxPath + "/" + Kit.CloseBtn);
        // A second close request arrives before the popup has settled; it must not run the
        // callback again.
        popup.CloseDelegate();
        f.Settle();
        Assert.Equal(2, closed);
        Assert.Null(f.Menu.CurrentPopup);
    }
}
