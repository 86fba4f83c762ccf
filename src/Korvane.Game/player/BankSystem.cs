using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;

namespace Korvane.Game.player;

/// <summary>
/// The bank: cash the player deposits up to the bank facility's limit, a fee on every deposit, and interest paid
/// once a day into the player's cash without touching the balance. The balance and the start of the current payout
/// day are saved values.
/// </summary>
public sealed class BankSystem
{
    public const long PAYOUT_COLLECTION_TIME = 86400;
    private const string BalanceKey = "BankBalance";
    private const string PayoutClockKey = "LastDailyPayoutCollectionTick";

    private static BankSystem? s_instance;

    private long m_balance;
    private float m_interestRate;
    private float m_depositFeeRate;
    private long m_dailyPayout;

    public static BankSystem Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = new BankSystem();
                StaticState.RegisterReset(Reset);
            }
            return s_instance;
        }
    }

    public long Balance => m_balance;
    public float InterestRate => m_interestRate;
    public float DepositFeeRate => m_depositFeeRate;
    public long DailyPayout => m_dailyPayout;

    /// <summary>The most cash the bank holds: the bank facility's current level; 0 while it is not built.</summary>
    public static long DepositLimit => MyProfile.Instance.PropertiesMgrObj?.BankLimit ?? 0;

    /// <summary>Cash the bank still takes; 0 while the bank facility is not built.</summary>
    public long AmountDiffWithMaxLimit
    {
        get
        {
            if ((MyProfile.Instance.PropertiesMgrObj?.Bank?.CurrentLevel ?? 0) == 0)
                return 0;
            return Math.Max(0, DepositLimit - m_balance);
        }
    }

    /// <summary>The cash needed to fill the bank, fee included.</summary>
    public long SuggestedMaxAmountToDeposit
    {
        get
        {
            long room = AmountDiffWithMaxLimit;
            return (long)(m_depositFeeRate * room / 100f + room);
        }
    }

    /// <summary>The largest deposit that a cash balance covers with its fee.</summary>
    public long GetSuggestedAmountBasedOnPlayerBalance(long bal) => Math.Max(0, (long)((100f - m_depositFeeRate) * bal) / 100);

    public long GetDepositFee(long amt) => (long)(m_depositFeeRate * amt) / 100;

    /// <summary>Loads balance and rates and starts the payout clock; the first interest comes a day after the first
    /// start.</summary>
    public void Init()
    {
        string saved = ServerPlayerPref.GetString(BalanceKey, null) ?? "0";
        // Older saves may hold the balance as a number rather than as text.
        m_balance = long.TryParse(saved, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed)
            ? parsed
            : ServerPlayerPref.GetLong(BalanceKey, 0);
        var tuning = GameConfigDataManager.Instance;
        m_interestRate = tuning.GetFloat("bank_interest_rate");
        m_depositFeeRate = tuning.GetFloat("bank_deposit_fee_rate");
        ComputeDailyPayout();
        if (!ServerPlayerPref.HasKey(PayoutClockKey))
            SaveClock(MyProfile.Clock.UtcNow);
    }

    /// <summary>Adds to the balance when it stays within the limit. The player's cash is the caller's.</summary>
    public bool Deposit(long amt)
    {
        if (DepositLimit < m_balance + amt)
            return false;
        m_balance += amt;
        SaveBalance();
        return true;
    }

    /// <summary>Takes from the balance when it holds the amount. The player's cash is the caller's.</summary>
    public bool Withdraw(long amt)
    {
        if (m_balance < amt)
            return false;
        m_balance -= amt;
        SaveBalance();
        return true;
    }

    /// <summary>The balance as the server holds it (a refused deposit or withdrawal); saved locally, nothing sent.</summary>
    public void AdoptBalance(long balance)
    {
        m_balance = balance;
        ServerPlayerPref.SetString(BalanceKey, m_balance.ToString(CultureInfo.InvariantCulture));
        ComputeDailyPayout();
    }

    /// <summary>Whole seconds until the next payout; 0 or less when one is due.</summary>
    public long TimeRemainingForPayoutCollection
    {
        get
        {
            long clock = long.Parse(ServerPlayerPref.GetString(PayoutClockKey, "0")!, CultureInfo.InvariantCulture);
            long remainingTicks = clock + PAYOUT_COLLECTION_TIME * TimeSpan.TicksPerSecond - MyProfile.Clock.UtcNow.Ticks;
            return remainingTicks / TimeSpan.TicksPerSecond;
        }
    }

    /// <summary>Pays the interest of every day due, at most the balance, into the player's cash and returns it; 0
    /// when no day is due. The part of a day already past counts toward the next payout.</summary>
    public long CheckAndAddDailyPayout()
    {
        long r = TimeRemainingForPayoutCollection;
        if (r > 0)
            return 0;
        long late = -r;
        long days = late / PAYOUT_COLLECTION_TIME + 1;
        long paid = Math.Min(m_dailyPayout * days, m_balance);
        if (paid != 0)
            MyProfile.Instance.CurrencyBalance.AddCash(paid, CashSource.Interest(days));
        SaveClock(MyProfile.Clock.UtcNow.AddSeconds(-(late % PAYOUT_COLLECTION_TIME)));
        CustomAnalyticsEvent.LogEvent("bank_interest", new JsonObject { ["cash_earned"] = paid }, true);
        return paid;
    }

    private void SaveBalance()
    {
        ServerPlayerPref.SetString(BalanceKey, m_balance.ToString(CultureInfo.InvariantCulture));
        ComputeDailyPayout();
    }

    private void ComputeDailyPayout() => m_dailyPayout = (long)(m_interestRate * m_balance) / 100;

    private static void SaveClock(DateTime at) =>
        ServerPlayerPref.SetString(PayoutClockKey, at.Ticks.ToString(CultureInfo.InvariantCulture));

    private static void Reset() => s_instance = null;
}
