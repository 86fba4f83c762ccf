using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Server.Purchases;
using Korvane.Server.Scripts;

namespace Korvane.Server.Economy;

/// <summary>
/// What the game says a cash or gold change is for ("source" of "UpdateCash"/"UpdateGold"), and the server's check
/// of each: income collected only as far as time has run, bank interest by the days due, deposits and withdrawals
/// against the bank the server keeps, level rewards once per level, cash bought for the gold it costs, battle cash
/// within what the server's battles allow, a goal's reward (a quest, an achievement's tier, a day's goal) once when it is due (<see cref="GoalRewards"/>). A report without a source is an older game's: a decrease is spending,
/// an increase is taken as a collection.
/// </summary>
public static class Sources
{
    public const string Unverified = "UNVERIFIED_SOURCE";

    public const string Collect = "collect";
    public const string Interest = "interest";
    public const string BankDeposit = "bankDeposit";
    public const string BankWithdraw = "bankWithdraw";
    public const string LevelReward = "levelReward";
    public const string GoldToCash = "goldToCash";
    public const string ExtraEarnings = "extraEarnings";
    public const string Battle = "battle";
    public const string Order = "order";
    /// <summary>A cash decrease that reports a donation the server booked from the alliance chat.</summary>
    public const string Donation = "donation";
    public const string UnitSale = "unitSale";
    public const string PropertySale = "propertySale";
    public const string Assignment = "assignment";
    public const string Quest = GoalRewards.QuestSource;
    public const string RateUs = "rateUs";

    /// <summary>The saved value the bank's balance is kept under; the server writes it, the game's writes are ignored.</summary>
    public const string BankBalanceKey = "BankBalance";

    private const long Hour = 3600, Day = 86400;

    /// <summary>Seconds of clock difference between game and server that a due time forgives.</summary>
    public const long ClockSlackSeconds = 10;

    /// <summary>A source and its argument ("collect:3" gives ("collect", "3")).</summary>
    public static (string Name, string? Argument) Parse(string? source)
    {
        if (string.IsNullOrEmpty(source))
            return ("", null);
        int colon = source.IndexOf(':');
        return colon < 0 ? (source, null) : (source[..colon], source[(colon + 1)..]);
    }

    /// <summary>A cash decrease the game reports: spending, or a deposit the server books into the bank.</summary>
    public static void CashDecrease(ScriptContext context, string? source, long amount)
    {
        var (name, argument) = Parse(source);
        if (name == BankDeposit)
        {
            if (!long.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out long deposit) || deposit <= 0 || deposit > amount)
                throw Balances.Refuse(context, Unverified, "bank deposit amount", "server_refused_bank_msg");
            long fee = (long)(context.Server.Content.TuningValue("bank_deposit_fee_rate", 0) * deposit) / 100;
            long bank = BankBalance(context);
            long limit = FacilityValue(context, "bankfacility");
            if (deposit + fee != amount || bank + deposit > limit)
                throw Balances.Refuse(context, Unverified, "bank deposit beyond the bank's limit or fee", "server_refused_bank_msg");
            Balances.ClientSpent(context, Resource.Cash, amount, "bank deposit");
            SetBankBalance(context, bank + deposit);
            GoalCounters.Tally(context, nameof(eAchievementIDs.DepositCash), deposit);
            return;
        }
        if (name == Donation)
        {
            // The server took the donation when it booked it; a report of one it did not book takes nothing.
            Balances.ClientReportedTaken(context, Resource.Cash, amount, "donation");
            return;
        }
        Balances.ClientSpent(context, Resource.Cash, amount, name.Length == 0 ? "spending" : name);
    }

    /// <summary>A cash increase the game reports beyond what the server already credited: checked by its source.</summary>
    public static void CashIncrease(ScriptContext context, string? source, long amount)
    {
        var (name, argument) = Parse(source);
        switch (name)
        {
            case "":
            case Collect:
                CollectIncome(context, argument, amount);
                break;
            case Interest:
                CollectInterest(context, argument, amount);
                break;
            case BankWithdraw:
                long bank = BankBalance(context);
                if (amount > bank)
                    throw Balances.Refuse(context, Unverified, "withdrawal beyond the bank's balance", "server_refused_bank_msg");
                SetBankBalance(context, bank - amount);
                break;
            case LevelReward:
                var row = OncePerLevel(context, argument, "cash");
                if (amount > row.CashReward)
                    throw Balances.Refuse(context, Unverified, "level reward beyond the level's", "server_refused_unverified_msg");
                break;
            case GoldToCash:
                Balances.Take(context, Resource.Gold, Prices.CashToGold(amount), "cash bought with gold");
                break;
            case ExtraEarnings:
                var ledger = Balances.Ledger(context);
                long last = Balances.Long(ledger, "lastEarnings");
                if (amount > last)
                    throw Balances.Refuse(context, Unverified, $"extra earnings of {amount} beyond the last collection's {last}", "server_refused_unverified_msg");
                ledger["lastEarnings"] = 0;
                Balances.SaveLedger(context, ledger);
                break;
            case Battle:
                BattleCash(context, amount);
                break;
            case UnitSale:
            case PropertySale:
                Purchases.ClaimSaleCash(context, amount);
                break;
            case Assignment:
                AssignmentCash(context, argument, amount);
                break;
            case Quest:
            case GoalRewards.AchievementSource:
            case GoalRewards.DailyGoalSource:
                GoalRewards.ClaimCurrency(context, name, argument, Resource.Cash, amount, Unverified);
                break;
            default:
                throw Balances.Refuse(context, Unverified, "cash from " + name, "server_refused_unverified_msg");
        }
        Balances.AddVerified(context, Resource.Cash, amount, name.Length == 0 ? Collect : name);
    }

    /// <summary>A gold increase: a validated order's, a level's reward once, or otherwise bounded in total per source
    /// by the largest single grant of the served bundle.</summary>
    public static void GoldIncrease(ScriptContext context, string? source, long amount)
    {
        var (name, argument) = Parse(source);
        // A bought pack (or an older game's unnamed gold beyond any grant) is taken only against a validated order;
        // a grant never uses up an order still waiting for its gold.
        if (name == Order || (name.Length == 0 && amount > context.Server.GoldBounds.LargestGrant))
        {
            if (!ValidatedOrders.TryCredit(context.Store, context.PlayerId, amount))
            {
                Console.Error.WriteLine($"[server] gold increase of {amount} refused for {context.PlayerId}: no validated order covers it");
                throw Balances.Refuse(context, Scripts.Currency.UpdateGold.IncreaseRefused, "gold no validated order covers", "server_refused_unverified_msg");
            }
            Balances.AddVerified(context, Resource.Gold, amount, "a validated order");
            return;
        }
        if (name == LevelReward)
        {
            var row = OncePerLevel(context, argument, "gold");
            if (amount > row.GoldReward)
                throw Balances.Refuse(context, Scripts.Currency.UpdateGold.IncreaseRefused, "level reward beyond the level's", "server_refused_unverified_msg");
            Balances.AddVerified(context, Resource.Gold, amount, "level reward");
            return;
        }
        if (name is Quest or GoalRewards.AchievementSource or GoalRewards.DailyGoalSource)
        {
            GoalRewards.ClaimCurrency(context, name, argument, Resource.Gold, amount, Scripts.Currency.UpdateGold.IncreaseRefused);
            Balances.AddVerified(context, Resource.Gold, amount, name + " reward");
            return;
        }
        if (name == RateUs)
            RateUsOncePerVersion(context, argument, amount);
        var ledger = Balances.Ledger(context);
        if (ledger["goldGrants"] is not JsonObject grants)
            ledger["goldGrants"] = grants = [];
        long granted = Balances.Long(grants, name);
        if (granted + amount > context.Server.GoldBounds.LargestGrant)
        {
            Console.Error.WriteLine($"[server] gold increase of {amount} refused for {context.PlayerId}: source \"{name}\" has had {granted}");
            throw Balances.Refuse(context, Scripts.Currency.UpdateGold.IncreaseRefused, "gold beyond what the source grants", "server_refused_unverified_msg");
        }
        grants[name] = granted + amount;
        Balances.SaveLedger(context, ledger);
        Balances.AddVerified(context, Resource.Gold, amount, name);
    }

    /// <summary>The rate-us reward: only for a player the server switched the rewarded variant on for ("rewarded_rate_popup"
    /// 1), at most "rate_us_reward", once per game version (and, as every grant, within the largest grant in total).</summary>
    private static void RateUsOncePerVersion(ScriptContext context, string? version, long amount)
    {
        var values = context.Store.GetScriptData(context.PlayerId);
        if (Balances.SavedNumber(values, "rewarded_rate_popup", 0) != 1 || string.IsNullOrEmpty(version)
            || amount > (long)context.Server.Content.TuningValue("rate_us_reward", 0))
            throw Balances.Refuse(context, Scripts.Currency.UpdateGold.IncreaseRefused, "a rate-us reward not offered", "server_refused_unverified_msg");
        var ledger = Balances.Ledger(context);
        if (ledger["paid"] is not JsonObject paid)
            ledger["paid"] = paid = [];
        string key = RateUs + ":" + version;
        if (paid.ContainsKey(key))
            throw Balances.Refuse(context, Scripts.Currency.UpdateGold.IncreaseRefused, "a rate-us reward already paid for this version", "server_refused_unverified_msg");
        paid[key] = true;
        Balances.SaveLedger(context, ledger);
    }

    /// <summary>An assignment's cash: the content's reward of that captain's assignment, paid once.</summary>
    private static void AssignmentCash(ScriptContext context, string? argument, long amount)
    {
        int colon = argument?.LastIndexOf(':') ?? -1;
        var captain = colon > 0 ? context.Server.Content.Captain(argument![..colon]) : null;
        if (captain == null || !int.TryParse(argument![(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            || captain.Assignments.FirstOrDefault(a => a.Number == number) is not { } assignment || amount > assignment.CashReward)
            throw Balances.Refuse(context, Unverified, "assignment cash beyond the assignment's reward", "server_refused_unverified_msg");
        var ledger = Balances.Ledger(context);
        if (ledger["paid"] is not JsonObject paid)
            ledger["paid"] = paid = [];
        string key = Assignment + ":" + argument;
        if (paid.ContainsKey(key))
            throw Balances.Refuse(context, Unverified, "an assignment reward already paid", "server_refused_unverified_msg");
        paid[key] = true;
        Balances.SaveLedger(context, ledger);
    }

    private static void BattleCash(ScriptContext context, long amount)
    {
        var ledger = Balances.Ledger(context);
        long loot = Balances.Long(ledger, "battleCash");
        long reward = context.Server.Content.Level(Balances.Level(context))?.PvPWinCashReward ?? 0;
        // The win reward and the phase bonus (at most doubling the phase's cash) come on top of the loot.
        long allowed = 2 * (loot + reward);
        if (amount > allowed)
            throw Balances.Refuse(context, Unverified, "battle cash beyond the battle's loot and reward", "server_refused_unverified_msg");
        ledger["battleCash"] = Math.Max(0, loot - amount);
        Balances.SaveLedger(context, ledger);
    }

    private static void CollectIncome(ScriptContext context, string? argument, long amount)
    {
        var content = context.Server.Content;
        long perHour = IncomePerHour(context);
        float multiplier = content.TuningValue("max_propeties_income_limit_multiplier", 1);
        long cap = (long)(perHour * multiplier);
        var ledger = Balances.Ledger(context);
        long now = context.UtcNow.Ticks;
        long maxHours = Math.Max(1, (long)MathF.Ceiling(multiplier));
        long since = ledger["collectedAt"] is JsonValue ? Balances.Long(ledger, "collectedAt")
            : FirstClock(context, "LastCashFlowCollectionTick", now - maxHours * Hour * TimeSpan.TicksPerSecond);
        long hoursDue = (now - since) / TimeSpan.TicksPerSecond / Hour;
        long dueWithSlack = (now - since + ClockSlackSeconds * TimeSpan.TicksPerSecond) / TimeSpan.TicksPerSecond / Hour;
        bool counted = long.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out long hours) && hours > 0;
        if (!counted)
            hours = Math.Max(hoursDue, dueWithSlack);
        if (hours > dueWithSlack || dueWithSlack < 1 || amount > Math.Min(cap, perHour * hours))
            throw Balances.Refuse(context, Unverified, $"income of {amount} for {hours} hours beyond the {dueWithSlack} hours run at {perHour} an hour",
                "server_refused_income_msg");
        // A collection of whole hours keeps the part of an hour already run, as the game's clock does; a capped one
        // (or one that does not count its hours) starts the clock again now.
        ledger["collectedAt"] = counted && amount < cap ? since + hours * Hour * TimeSpan.TicksPerSecond : now;
        ledger["lastEarnings"] = amount;
        Balances.SaveLedger(context, ledger);
    }

    private static void CollectInterest(ScriptContext context, string? argument, long amount)
    {
        long bank = BankBalance(context);
        long payout = (long)(context.Server.Content.TuningValue("bank_interest_rate", 0) * bank) / 100;
        var ledger = Balances.Ledger(context);
        long now = context.UtcNow.Ticks;
        long since = ledger["interestAt"] is JsonValue ? Balances.Long(ledger, "interestAt")
            : FirstClock(context, "LastDailyPayoutCollectionTick", now - Day * TimeSpan.TicksPerSecond);
        long dueWithSlack = (now - since + ClockSlackSeconds * TimeSpan.TicksPerSecond) / TimeSpan.TicksPerSecond / Day;
        if (!long.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out long days) || days <= 0)
            days = dueWithSlack;
        if (days > dueWithSlack || days < 1 || amount > Math.Min(payout * days, bank))
            throw Balances.Refuse(context, Unverified, $"interest of {amount} for {days} days beyond the {dueWithSlack} days due at {payout} a day",
                "server_refused_income_msg");
        ledger["interestAt"] = since + days * Day * TimeSpan.TicksPerSecond;
        ledger["lastEarnings"] = Balances.Long(ledger, "lastEarnings") + amount;
        Balances.SaveLedger(context, ledger);
    }

    /// <summary>A level's reward once: up to one level above the level the server holds, as the game reports the
    /// reward of the level it has just reached before its saved level arrives.</summary>
    private static LevelRow OncePerLevel(ScriptContext context, string? argument, string currency)
    {
        if (!int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1
            || level > Balances.Level(context) + 1 || context.Server.Content.Level(level) is not { } row || row.Level != level)
            throw Balances.Refuse(context, Unverified, "a level not reached", "server_refused_unverified_msg");
        var ledger = Balances.Ledger(context);
        if (ledger["paid"] is not JsonObject paid)
            ledger["paid"] = paid = [];
        string key = LevelReward + ":" + currency + ":" + level.ToString(CultureInfo.InvariantCulture);
        if (paid.ContainsKey(key))
            throw Balances.Refuse(context, Unverified, "a level reward already paid", "server_refused_unverified_msg");
        paid[key] = true;
        Balances.SaveLedger(context, ledger);
        return row;
    }

    /// <summary>Where a collection clock the server has not kept yet starts: the game's saved clock of an account
    /// from before the server kept it (never in the future), else the fallback. The amounts stay capped by the
    /// income cap and the bank's balance.</summary>
    private static long FirstClock(ScriptContext context, string savedKey, long fallback)
    {
        long saved = Balances.SavedNumber(context.Store.GetScriptData(context.PlayerId), savedKey, 0);
        return saved > 0 ? Math.Min(saved, context.UtcNow.Ticks) : fallback;
    }

    /// <summary>The income per hour of the player's income properties as the server holds them.</summary>
    public static long IncomePerHour(ScriptContext context)
    {
        long total = 0;
        foreach (var row in BaseRows(context.Store.GetProfile(context.PlayerId), "incomePropeties"))
        {
            if (ScriptInput.String(row["propertyId"]) is { } id && context.Server.Content.Income(id) is { } kind)
                total += kind.IncomePerHour * Math.Max(0, ScriptInput.Long(row["ownedQty"]));
        }
        return total;
    }

    /// <summary>The level of one of the player's facilities as the server holds it (0: not built).</summary>
    public static int FacilityLevel(JsonObject profile, string id)
    {
        foreach (var row in BaseRows(profile, "facilityPropeties"))
        {
            if (ScriptInput.String(row["propertyId"]) == id)
                return (int)Math.Clamp(ScriptInput.Long(row["currentLevel"]), 0, int.MaxValue);
        }
        return 0;
    }

    public static IEnumerable<JsonObject> BaseRows(JsonObject profile, string list) =>
        profile["base"]?[list] is JsonArray rows ? rows.OfType<JsonObject>() : [];

    private static long FacilityValue(ScriptContext context, string id) =>
        context.Server.Content.FacilityValue(id, FacilityLevel(context.Store.GetProfile(context.PlayerId), id));

    public static long BankBalance(ScriptContext context) =>
        Math.Max(0, Balances.SavedNumber(context.Store.GetScriptData(context.PlayerId), BankBalanceKey, 0));

    private static void SetBankBalance(ScriptContext context, long balance)
    {
        var values = context.Store.GetScriptData(context.PlayerId);
        values[BankBalanceKey] = balance.ToString(CultureInfo.InvariantCulture);
        context.Store.SetScriptData(context.PlayerId, values);
    }
}
