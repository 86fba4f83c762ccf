using System.Text.Json.Nodes;
using Korvane.Server.Scripts;

namespace Korvane.Server.Economy;

/// <summary>
/// The counts the server keeps itself for the counted goals, in the player's economy ledger ("counters"): the time
/// online (the seconds between a player's requests, each gap counted up to <see cref="MaxOnlineGapSeconds"/>, from
/// the start-up call on), the battles the player attacked in and the revenges among them, and the contract time of the
/// mercenaries hired. A quest of a type counted
/// here is measured by the server's count since the last quest of that type was paid, never by the game's saved
/// counter; the day's battle goal by the battles of the day.
/// </summary>
public static class GoalCounters
{
    /// <summary>The longest gap between two requests that still counts as online: the game saves its online count
    /// once a minute while it matters.</summary>
    public const long MaxOnlineGapSeconds = 90;

    private const string CountersKey = "counters", OnlineAtKey = "onlineAt";

    /// <summary>The lifetime count of battles the player attacked in (the achievement of battles fought).</summary>
    public const string BattlesKey = "battles";

    /// <summary>The quest types whose progress the server counts itself.</summary>
    public static bool Counts(eQuestType type) =>
        type is eQuestType.BeOnline or eQuestType.ParticipatePvPBattle or eQuestType.TakeRevenge or eQuestType.HireMercenary;

    /// <summary>The server's count of a quest type since the last quest of the type was paid.</summary>
    public static long Quest(JsonObject ledger, eQuestType type) => Count(ledger, type.ToString());

    public static long Count(JsonObject ledger, string key) => ledger[CountersKey] is JsonObject c ? Balances.Long(c, key) : 0;

    /// <summary>A quest of a counted type was paid: its count starts again.</summary>
    public static void ResetQuest(JsonObject ledger, eQuestType type)
    {
        if (Counts(type) && ledger[CountersKey] is JsonObject c)
            c[type.ToString()] = 0;
    }

    /// <summary>Counts the time online up to now: the gap since the player's last counted request when it is short
    /// enough, nothing at the start of a session.</summary>
    public static void Online(ScriptContext context, bool sessionStart = false)
    {
        var ledger = Balances.Ledger(context);
        long now = context.UtcNow.Ticks;
        long at = Balances.Long(ledger, OnlineAtKey);
        long seconds = (now - at) / TimeSpan.TicksPerSecond;
        if (sessionStart || at <= 0 || seconds < 0 || seconds > MaxOnlineGapSeconds)
            ledger[OnlineAtKey] = now;
        else if (seconds > 0)
        {
            Add(ledger, nameof(eQuestType.BeOnline), seconds);
            // The part of a second not counted stays for the next gap.
            ledger[OnlineAtKey] = at + seconds * TimeSpan.TicksPerSecond;
        }
        Balances.SaveLedger(context, ledger);
    }

    /// <summary>A battle the server fought and booked for the player as the attacker.</summary>
    public static void Battle(ScriptContext context, bool revenge)
    {
        var ledger = Balances.Ledger(context);
        Add(ledger, nameof(eQuestType.ParticipatePvPBattle), 1);
        Add(ledger, BattlesKey, 1);
        if (revenge)
            Add(ledger, nameof(eQuestType.TakeRevenge), 1);
        Balances.SaveLedger(context, ledger);
        DailyGoals.Count(context, eDailyGoalType.ParticipatePvPBattle, 1);
    }

    /// <summary>A mercenary hired or extended by the server: its contract's seconds.</summary>
    public static void Hired(ScriptContext context, long contractSeconds) => Tally(context, nameof(eQuestType.HireMercenary), contractSeconds);

    /// <summary>Adds to one of the player's counts (an achievement's running total the server sees: units bought,
    /// drills conducted, cash deposited).</summary>
    public static void Tally(ScriptContext context, string key, long n)
    {
        var ledger = Balances.Ledger(context);
        Add(ledger, key, n);
        Balances.SaveLedger(context, ledger);
    }

    /// <summary>Adds to a count in a ledger the caller saves.</summary>
    public static void Add(JsonObject ledger, string key, long n)
    {
        if (ledger[CountersKey] is not JsonObject counters)
            ledger[CountersKey] = counters = [];
        counters[key] = Balances.Long(counters, key) + n;
    }
}
