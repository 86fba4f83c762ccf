using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Rules.Campaign;
using Korvane.Server.Economy;

namespace Korvane.Server.Scripts.Campaign;

/// <summary>
/// The campaign and the special operations as the server holds them: the saved values of their records (progress,
/// phases, completion flags, the attack and cool-down ticks), which only the server writes (the game's batches
/// naming them are ignored), and the rewards completed but not yet paid ("owed", in the economy record, their
/// sources listed in the saved value the game reads at start-up).
/// </summary>
internal static class CampaignState
{
    public const string Unknown = "CAMPAIGN_UNKNOWN_RECORD";
    public const string Locked = "CAMPAIGN_LOCKED";
    public const string Done = "CAMPAIGN_ALL_PHASES_WON";
    public const string UnitsShort = "CAMPAIGN_UNITS_SHORT";
    public const string NotRunning = "SPOPS_NOT_RUNNING";
    public const string Running = "SPOPS_ALREADY_RUNNING";
    public const string CoolingDown = "SPOPS_COOLING_DOWN";
    public const string NotOwed = "CAMPAIGN_REWARD_NOT_OWED";
    public const string MessageId = "server_refused_campaign_msg";

    public static CampaignContent Content(ScriptContext context) => context.Server.Content.Campaign;

    public static JsonObject Values(ScriptContext context) => context.Store.GetScriptData(context.PlayerId);

    public static void Save(ScriptContext context, JsonObject values) => context.Store.SetScriptData(context.PlayerId, values);

    public static float Float(JsonObject values, string key) => values[key] switch
    {
        JsonValue v when v.TryGetValue(out string? s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => f,
        JsonValue v when v.TryGetValue(out double d) => (float)d,
        _ => 0f,
    };

    public static void SetFloat(JsonObject values, string key, float value) =>
        values[key] = value.ToString("G7", CultureInfo.InvariantCulture);

    public static long Ticks(JsonObject values, string key) => Balances.SavedNumber(values, key, 0);

    public static void SetTicks(JsonObject values, string key, long ticks) => values[key] = ticks.ToString(CultureInfo.InvariantCulture);

    public static bool Completed(JsonObject values, string id) => Balances.SavedNumber(values, id + CampaignKeys.CompletedSuffix, 0) != 0;

    public static int Phase(JsonObject values, string taskId) =>
        (int)Math.Clamp(Balances.SavedNumber(values, taskId + CampaignKeys.PhaseSuffix, 1), 1, int.MaxValue);

    /// <summary>The older form of the phase, one per sector: copied into each of its tasks and deleted.</summary>
    public static void MigrateSector(JsonObject values, SectorRow sector)
    {
        string key = sector.Id + CampaignKeys.PhaseSuffix;
        if (!values.ContainsKey(key))
            return;
        long phase = Balances.SavedNumber(values, key, 1);
        values.Remove(key);
        foreach (var task in sector.Tasks)
            values[task.Id + CampaignKeys.PhaseSuffix] = Math.Clamp(phase, 1, int.MaxValue);
    }

    /// <summary>The player's level reaches each record's unlock level.</summary>
    public static void CheckOpen(ScriptContext context, int[] unlockLevels, params string[] keys)
    {
        int level = Balances.Level(context);
        if (unlockLevels.Any(l => level < l))
            throw Refuse(context, Locked, "a campaign record above the player's level", keys);
    }

    /// <summary>The requirements against the units the server holds: each kind at its level, in its count.</summary>
    public static void CheckUnits(ScriptContext context, IReadOnlyList<UnitRequirement> required, params string[] keys)
    {
        var profile = context.Store.GetProfile(context.PlayerId);
        foreach (var r in required)
        {
            var row = Combat.UnitRows.Find(profile, r.UnitId);
            int level = row == null ? 1 : Combat.UnitRows.Int(row, "level", 1);
            int owned = row == null ? 0 : Combat.UnitRows.Int(row, "ownedQty", 0);
            if (level < r.Level || owned < r.Count)
                throw Refuse(context, UnitsShort, $"{r.UnitId}: {owned} at level {level}, {r.Count} at level {r.Level} required", keys);
        }
    }

    /// <summary>The supply a click costs, at hand (refused with the record's values, so the game undoes the click).</summary>
    public static void CheckSupply(ScriptContext context, int supply, string what, params string[] keys)
    {
        if (Balances.Get(context, Resource.Supply) < supply)
            throw Refuse(context, Balances.InsufficientFunds, "supply for " + what, keys);
    }

    /// <summary>The XP a click or a reward pays as the game reports it, held to the configured XP (raised by the XP
    /// booster while the server sees one running).</summary>
    public static long HeldXP(ScriptContext context, long reported, long configured)
    {
        var profile = context.Store.GetProfile(context.PlayerId);
        long time = ScriptInput.Long(profile["IncreaseXPActiveTime"]);
        long started = ScriptInput.Long(profile["IncreaseXPActivatedTicks"]);
        bool boosted = time > 0 && started > 0 && context.UtcNow.Ticks < started + (time + Sources.ClockSlackSeconds) * TimeSpan.TicksPerSecond;
        long most = boosted ? Rules.Battle.Settlement.Boost((int)Math.Min(configured, int.MaxValue),
            Rules.Store.BoosterRules.Percent(Rules.Store.eBoosterType.IncreaseXP)) : configured;
        return Math.Clamp(reported, 0, most);
    }

    /// <summary>A refusal of the campaign's rules, answered with the server's balances and the campaign values named
    /// by <paramref name="keys"/> as the server holds them once the request is undone.</summary>
    public static ScriptFailure Refuse(ScriptContext context, string code, string reason, params string[] keys)
    {
        string player = context.PlayerId;
        return Balances.Refuse(context, code, reason, MessageId, store =>
        {
            var values = store.GetScriptData(player);
            var held = new JsonObject();
            foreach (string key in keys)
                held[key] = values[key]?.DeepClone();
            return new JsonObject { ["campaign"] = held };
        });
    }

    // ---- rewards completed and not yet paid ----

    /// <summary>Adds a reward to what is owed under its source ("sector:ID", "spops:ID"); a second win of an
    /// operation before the first was paid adds to it.</summary>
    public static void Owe(ScriptContext context, JsonObject values, string source, long cash, long gold, long xp, long skillPoints)
    {
        var ledger = Balances.Ledger(context);
        if (ledger["owed"] is not JsonObject owed)
            ledger["owed"] = owed = [];
        if (owed[source] is not JsonObject entry)
            owed[source] = entry = [];
        foreach (var (key, amount) in (ReadOnlySpan<(string, long)>)[("cash", cash), ("gold", gold), ("xp", xp), ("skillPoints", skillPoints)])
            entry[key] = Balances.Long(entry, key) + amount;
        Balances.SaveLedger(context, ledger);
        var sources = CampaignKeys.ParseOwed(ScriptInput.String(values[CampaignKeys.OwedRewards])).ToList();
        if (!sources.Contains(source))
            sources.Add(source);
        values[CampaignKeys.OwedRewards] = CampaignKeys.JoinOwed(sources);
    }

    /// <summary>Takes up to <paramref name="amount"/> of one part of an owed reward; a claim beyond what is owed is
    /// refused.</summary>
    public static void ClaimPart(ScriptContext context, string source, string part, long amount, string refusal)
    {
        var ledger = Balances.Ledger(context);
        if (ledger["owed"]?[source] is not JsonObject entry || Balances.Long(entry, part) < amount)
            throw Balances.Refuse(context, refusal, $"{part} of {source} beyond what is owed", MessageId);
        entry[part] = Balances.Long(entry, part) - amount;
        Balances.SaveLedger(context, ledger);
    }

    /// <summary>Ends an owed reward: what remains of its XP and skill points (held to the reported amounts) is
    /// credited, and the source leaves the list.</summary>
    public static (long XP, long SkillPoints) Settle(ScriptContext context, string source, long xp, long skillPoints)
    {
        var ledger = Balances.Ledger(context);
        if (ledger["owed"] is not JsonObject owed || owed[source] is not JsonObject entry)
            throw Balances.Refuse(context, NotOwed, source + " is not owed", MessageId);
        long paidXp = Math.Clamp(xp, 0, Balances.Long(entry, "xp"));
        long paidPoints = Math.Clamp(skillPoints, 0, Balances.Long(entry, "skillPoints"));
        owed.Remove(source);
        Balances.SaveLedger(context, ledger);
        var values = Values(context);
        values[CampaignKeys.OwedRewards] = CampaignKeys.JoinOwed(CampaignKeys.ParseOwed(ScriptInput.String(values[CampaignKeys.OwedRewards])).Where(s => s != source));
        Save(context, values);
        Balances.Credit(context, Resource.XP, paidXp, source, clientReports: false);
        Balances.Credit(context, Resource.SkillPoints, paidPoints, source, clientReports: false);
        return (paidXp, paidPoints);
    }

    /// <summary>The cash one click of a task allows (set by the click, taken by the game's report of it).</summary>
    public static void AllowClickCash(ScriptContext context, string taskId, long most)
    {
        var ledger = Balances.Ledger(context);
        if (ledger["taskCash"] is not JsonObject allowed)
            ledger["taskCash"] = allowed = [];
        allowed[taskId] = most;
        Balances.SaveLedger(context, ledger);
    }

    public static void ClaimClickCash(ScriptContext context, string? taskId, long amount)
    {
        var ledger = Balances.Ledger(context);
        if (taskId == null || ledger["taskCash"] is not JsonObject allowed || Balances.Long(allowed, taskId) < amount)
            throw Balances.Refuse(context, Sources.Unverified, "task cash beyond the click's", "server_refused_unverified_msg");
        allowed.Remove(taskId);
        Balances.SaveLedger(context, ledger);
    }
}
