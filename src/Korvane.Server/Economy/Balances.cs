using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Rules.Economy;
using Korvane.Server.Scripts;
using Korvane.Server.Storage;

namespace Korvane.Server.Economy;

/// <summary>A balance the server keeps for each player.</summary>
public enum Resource
{
    Cash,
    Gold,
    Supply,
    Ammo,
    XP,
    Level,
    SkillPoints,
}

/// <summary>
/// The one place that reads, takes and adds a player's balances: cash and gold in the account, supply, ammo, XP,
/// level and skill points in the saved values the game keeps them under. Every change names its reason; a take the
/// balance does not cover is refused with that reason and the server's values, and changes nothing.
/// <para>
/// The game changes its own cash and gold at once and reports each change ("UpdateCash", "UpdateGold") beside the
/// request that says what it was for. The server prices that request itself (<see cref="Take"/>, <see cref="Credit"/>)
/// and pairs the two, in whichever order they come: a price the client's report already paid is not taken again, a
/// report of a price the server already took is not taken again, and a credit the server already paid is not added
/// again. What a price takes beyond the reports comes from the balance, so nothing is ever bought for less.
/// </para>
/// </summary>
public static class Balances
{
    public const string InsufficientFunds = "INSUFFICIENT_FUNDS";

    /// <summary>The store record kind of each player's pairing state and once-only sources.</summary>
    public const string LedgerKind = "economy";

    private static readonly Dictionary<Resource, string> s_savedKeys = new()
    {
        [Resource.Supply] = "CurrentSupplyCount",
        [Resource.Ammo] = "CurrentAmmoCount",
        [Resource.XP] = "CurrentXP",
        [Resource.Level] = "CurrentPlayerLevel",
        [Resource.SkillPoints] = "SkillPoints",
    };

    /// <summary>The saved-value key a balance is kept under (none for cash and gold).</summary>
    public static string? SavedKey(Resource resource) => s_savedKeys.GetValueOrDefault(resource);

    /// <summary>A player's balance as the server holds it (level 1 when unsaved; supply and ammo caught up to now by
    /// <see cref="Energy"/>, full when unsaved).</summary>
    public static long Get(ServerStore store, GameContent content, string playerId, Resource resource)
    {
        switch (resource)
        {
            case Resource.Cash:
                return store.GetAccount(playerId)?.Cash ?? 0;
            case Resource.Gold:
                return store.GetAccount(playerId)?.Gold ?? 0;
            case Resource.Supply:
            case Resource.Ammo:
                return EnergyOf(store, content, playerId, resource).Count;
            default:
                return SavedNumber(store.GetScriptData(playerId), s_savedKeys[resource], resource == Resource.Level ? 1 : 0);
        }
    }

    public static long Get(ScriptContext context, Resource resource) => Get(context.Store, context.Server.Content, context.PlayerId, resource);

    /// <summary>The saved value of a resource's running period (supply and ammo).</summary>
    public static string PeriodKey(Resource resource) => "Last" + (resource == Resource.Supply ? "Supply" : "Ammo") + "RegenrateTimeTicks";

    /// <summary>The maximum of supply or ammo: the profile's (raised by skills), else the content's.</summary>
    public static int Max(ServerStore store, GameContent content, string playerId, Resource resource) =>
        Max(content, store.GetProfileMembers(playerId, s_maxKeys), resource);

    // The profile members the maximums are read from.
    private static readonly string[] s_maxKeys = ["maxSupply", "maxAmmo"];

    private static int Max(GameContent content, JsonObject profile, Resource resource)
    {
        string key = resource == Resource.Supply ? "maxSupply" : "maxAmmo";
        return profile[key] is JsonValue ? (int)Math.Clamp(ProfileNumber(profile, key), 0, int.MaxValue)
            : (int)content.Tuning(resource == Resource.Supply ? "max_supply_count" : "max_ammo_count", 0);
    }

    /// <summary>Supply or ammo caught up to the server's clock (an unsaved count is full).</summary>
    public static Energy EnergyOf(ServerStore store, GameContent content, string playerId, Resource resource) =>
        EnergyOf(content, store.GetScriptData(playerId), store.GetProfileMembers(playerId, s_maxKeys), resource, store.UtcNow.Ticks);

    private static Energy EnergyOf(GameContent content, JsonObject values, JsonObject profile, Resource resource, long nowTicks)
    {
        int max = Max(content, profile, resource);
        var held = new Energy((int)Math.Clamp(SavedNumber(values, s_savedKeys[resource], max), 0, int.MaxValue),
            values.ContainsKey(s_savedKeys[resource]) ? SavedNumber(values, PeriodKey(resource), 0) : 0);
        return values.ContainsKey(s_savedKeys[resource]) || held.PeriodStart != 0
            ? held.CatchUp(max, nowTicks, content.Tuning(resource == Resource.Supply ? "supply_generation_time" : "ammo_generation_time", 0))
            : Energy.Full(max);
    }

    private static void SetEnergy(ScriptContext context, Resource resource, Energy energy)
    {
        var values = context.Store.GetScriptData(context.PlayerId);
        values[s_savedKeys[resource]] = Math.Max(0, energy.Count);
        if (energy.PeriodStart == 0)
            values.Remove(PeriodKey(resource));
        else
            values[PeriodKey(resource)] = energy.PeriodStart.ToString(CultureInfo.InvariantCulture);
        context.Store.SetScriptData(context.PlayerId, values);
    }

    /// <summary>Sets supply or ammo to a count under its maximum as it stands now: at or above it the resource is full,
    /// below it a period runs (the one running, or one from now).</summary>
    public static void SetEnergyCount(ScriptContext context, Resource resource, long count)
    {
        var held = EnergyOf(context.Store, context.Server.Content, context.PlayerId, resource);
        int max = Max(context.Store, context.Server.Content, context.PlayerId, resource);
        int value = (int)Math.Clamp(count, 0, int.MaxValue);
        SetEnergy(context, resource, value >= max ? Energy.Full(max) : new Energy(value, held.PeriodStart == 0 ? context.UtcNow.Ticks : held.PeriodStart));
    }

    /// <summary>Fills supply and ammo (a level up).</summary>
    public static void FillEnergy(ScriptContext context)
    {
        foreach (var resource in new[] { Resource.Supply, Resource.Ammo })
            SetEnergy(context, resource, Energy.Full(Max(context.Store, context.Server.Content, context.PlayerId, resource)));
    }

    /// <summary>The player's level as the server holds it (raised by the XP the server credits).</summary>
    public static int Level(ScriptContext context) => (int)Math.Clamp(Get(context, Resource.Level), 1, int.MaxValue);

    /// <summary>Any player's level as the server holds it.</summary>
    public static int LevelOf(ScriptContext context, string playerId) =>
        (int)Math.Clamp(Get(context.Store, context.Server.Content, playerId, Resource.Level), 1, int.MaxValue);

    /// <summary>Takes a price the server computed. For cash and gold what the client already reported spending pays
    /// first; a balance that does not cover the rest refuses the request.</summary>
    public static void Take(ScriptContext context, Resource resource, long amount, string reason)
    {
        if (amount <= 0)
            return;
        if (resource is Resource.Cash or Resource.Gold)
        {
            Pair(context, resource, amount, reason, paidBy: "spent", recordAs: "charged");
            return;
        }
        if (resource is Resource.Supply or Resource.Ammo)
        {
            var profile = context.Store.GetProfileMembers(context.PlayerId, s_maxKeys);
            var energy = EnergyOf(context.Server.Content, context.Store.GetScriptData(context.PlayerId), profile, resource, context.UtcNow.Ticks);
            if (energy.Count < amount)
                throw Refuse(context, InsufficientFunds, $"{Name(resource)} for {reason}", "server_refused_funds_msg");
            SetEnergy(context, resource, energy.Spend((int)amount, Max(context.Server.Content, profile, resource), context.UtcNow.Ticks));
            return;
        }
        long have = Get(context, resource);
        if (have < amount)
            throw Refuse(context, InsufficientFunds, $"{Name(resource)} for {reason}", "server_refused_funds_msg");
        SetSaved(context, resource, have - amount);
    }

    /// <summary>Takes the gold that ends a wait at once: <see cref="Prices.TimeToGold"/> of the whole seconds left
    /// until <paramref name="endTicks"/> by the server's clock, less the clock slack game and server may differ by
    /// (a wait within it is free). Refused without the gold.</summary>
    public static void TakeTimeLeft(ScriptContext context, long endTicks, string reason)
    {
        long seconds = (endTicks - context.UtcNow.Ticks) / TimeSpan.TicksPerSecond;
        if (seconds > Sources.ClockSlackSeconds)
            Take(context, Resource.Gold, Prices.TimeToGold(seconds - Sources.ClockSlackSeconds), reason);
    }

    /// <summary>Adds an amount for a reason the server checked. For cash and gold <paramref name="clientReports"/>
    /// says the game also reports it ("UpdateCash" with a source), which then adds nothing more.</summary>
    public static void Credit(ScriptContext context, Resource resource, long amount, string reason, bool clientReports)
    {
        if (amount <= 0)
            return;
        if (resource is Resource.Cash or Resource.Gold)
        {
            if (!TryAddAccount(context, resource, amount))
                throw Refuse(context, Scripts.Currency.UpdateCash.Overflow, $"{Name(resource)} for {reason}", "server_refused_unverified_msg");
            if (clientReports)
            {
                var ledger = Ledger(context);
                var pool = Pool(ledger, resource);
                pool["credited"] = Long(pool, "credited") + amount;
                SaveLedger(context, ledger);
            }
            return;
        }
        switch (resource)
        {
            case Resource.Supply:
            case Resource.Ammo:
                SetEnergy(context, resource, EnergyOf(context.Store, context.Server.Content, context.PlayerId, resource)
                    .Add((int)Math.Min(amount, int.MaxValue), Max(context.Store, context.Server.Content, context.PlayerId, resource)));
                break;
            case Resource.XP:
                GainXP(context, (int)Math.Min(amount, int.MaxValue), reason, payRewards: true);
                break;
            default:
                SetSaved(context, resource, checked(Get(context, resource) + amount));
                break;
        }
    }

    /// <summary>XP the server credits (<see cref="Experience.Gain"/>, at most one level per gain, as the game adds
    /// it). A level up pays the new level's rewards at once: its skill points, supply and ammo filled, its cash and
    /// gold (which the game reports too, "levelReward:N": that report adds nothing more, <see cref="Sources"/>), and
    /// the profile document shows the new level.</summary>
    private static bool GainXP(ScriptContext context, int amount, string reason, bool payRewards)
    {
        var content = context.Server.Content;
        var held = new Experience(Level(context), (int)Math.Clamp(Get(context, Resource.XP), 0, int.MaxValue));
        var gained = held.Gain(amount, content, out bool leveledUp);
        SetSaved(context, Resource.XP, gained.XP);
        if (!leveledUp)
            return false;
        SetSaved(context, Resource.Level, gained.Level);
        var profile = context.Store.GetProfile(context.PlayerId);
        profile["playerLevel"] = gained.Level;
        context.Store.SetProfile(context.PlayerId, profile);
        Scripts.Social.LevelUps.Reached(context, gained.Level);
        if (!payRewards || content.Level(gained.Level) is not { Level: var level } row || level != gained.Level)
            return true;
        Credit(context, Resource.SkillPoints, row.SkillPoints, $"level {level} ({reason})", clientReports: false);
        FillEnergy(context);
        Sources.MarkLevelRewardPaid(context, level);
        Credit(context, Resource.Cash, row.CashReward, $"level {level} reward", clientReports: false);
        Credit(context, Resource.Gold, row.GoldReward, $"level {level} reward", clientReports: false);
        return true;
    }

    /// <summary>A set-up grant of a play or a test, on the server's own rules: XP with every level it reaches (their
    /// rewards unpaid, as a set-up shows no level-up), supply or ammo (a negative amount spends it) or skill points.</summary>
    public static void Grant(BackendServer server, string playerId, Resource resource, long amount) => server.Inspect(store =>
    {
        var context = new ScriptContext(playerId, store, store.UtcNow, new Dictionary<string, Wire.EventAttribute>(), []) { Server = server };
        if (resource == Resource.XP)
        {
            if (GainXP(context, (int)Math.Clamp(amount, 0, int.MaxValue), "set-up", payRewards: false))
            {
                while (GainXP(context, 0, "set-up", payRewards: false))
                {
                }
            }
        }
        else if (amount < 0)
            Take(context, resource, -amount, "set-up");
        else
            Credit(context, resource, amount, "set-up", clientReports: false);
        return 0;
    });

    /// <summary>The client's own report of spending (a decrease without a source): what the server already took
    /// for a priced request is not taken twice; the rest leaves the balance and pays the next price.</summary>
    public static void ClientSpent(ScriptContext context, Resource resource, long amount, string reason) =>
        Pair(context, resource, amount, reason, paidBy: "charged", recordAs: "spent");

    /// <summary>The pairing of a price the server takes ("charged") with the game's report of the same spending
    /// ("spent"), in either order: what the other side's pool (<paramref name="paidBy"/>) holds pays first and leaves
    /// it; the rest leaves the balance (refused when short) and waits in this side's pool (<paramref name="recordAs"/>)
    /// for its twin.</summary>
    private static void Pair(ScriptContext context, Resource resource, long amount, string reason, string paidBy, string recordAs)
    {
        var ledger = Ledger(context);
        var pool = Pool(ledger, resource);
        long waiting = Long(pool, paidBy);
        long paired = Math.Min(waiting, amount);
        long rest = amount - paired;
        if (rest > 0 && !TryAddAccount(context, resource, -rest))
            throw Refuse(context, InsufficientFunds, $"{Name(resource)} for {reason}", "server_refused_funds_msg");
        pool[paidBy] = waiting - paired;
        pool[recordAs] = Long(pool, recordAs) + rest;
        SaveLedger(context, ledger);
    }

    /// <summary>The client's report of a price only the server takes (a donation it booked): covered by what the
    /// server charged, never taken from the balance; a report beyond that is refused, so the game adopts the
    /// server's balance.</summary>
    public static void ClientReportedTaken(ScriptContext context, Resource resource, long amount, string reason)
    {
        var ledger = Ledger(context);
        var pool = Pool(ledger, resource);
        long charged = Long(pool, "charged");
        if (charged < amount)
            throw Refuse(context, Sources.Unverified, $"{Name(resource)} for {reason} the server did not book", "server_refused_funds_msg");
        pool["charged"] = charged - amount;
        SaveLedger(context, ledger);
    }

    /// <summary>The client's report of a credit the server paid already: the part it covers; nothing is added.</summary>
    public static long ClientCredited(ScriptContext context, Resource resource, long amount)
    {
        var ledger = Ledger(context);
        var pool = Pool(ledger, resource);
        long credited = Long(pool, "credited");
        long covered = Math.Min(credited, amount);
        if (covered > 0)
        {
            pool["credited"] = credited - covered;
            SaveLedger(context, ledger);
        }
        return covered;
    }

    /// <summary>Adds to cash or gold an increase the caller verified; an overflow refuses.</summary>
    public static void AddVerified(ScriptContext context, Resource resource, long amount, string reason)
    {
        if (amount > 0 && !TryAddAccount(context, resource, amount))
            throw Refuse(context, Scripts.Currency.UpdateCash.Overflow, $"{Name(resource)} for {reason}", "server_refused_unverified_msg");
    }

    /// <summary>The player's economy record: pairing pools, once-only sources, collection clocks.</summary>
    public static JsonObject Ledger(ScriptContext context) => context.Store.GetRecord(LedgerKind, context.PlayerId);

    public static void SaveLedger(ScriptContext context, JsonObject ledger) => context.Store.SetRecord(LedgerKind, context.PlayerId, ledger);

    /// <summary>
    /// A refusal that the game adopts: the error names the code ("error"), the reason, a text id for the player
    /// ("messageId") and (filled in
    /// once the request's writes are undone) the server's balances and whatever <paramref name="adopt"/> adds.
    /// </summary>
    public static ScriptFailure Refuse(ScriptContext context, string code, string reason, string messageId,
        Func<ServerStore, JsonObject>? adopt = null)
    {
        string player = context.PlayerId;
        var content = context.Server.Content;
        Console.Error.WriteLine($"[server] refused for {player}: {code} ({reason})");
        return new ScriptFailure(new JsonObject { ["error"] = code, ["reason"] = reason, ["messageId"] = messageId })
        {
            AfterUndo = store =>
            {
                var server = Snapshot(store, content, player);
                if (adopt != null)
                {
                    foreach (var (key, value) in adopt(store))
                        server[key] = value?.DeepClone();
                }
                return server;
            },
        };
    }

    /// <summary>The values a refused change is answered with: each balance, and the server's clock in UTC ticks.</summary>
    public static JsonObject Snapshot(ServerStore store, GameContent content, string playerId, JsonObject? profile = null)
    {
        var values = new JsonObject();
        var account = store.GetAccount(playerId);
        var saved = store.GetScriptData(playerId);
        profile ??= store.GetProfile(playerId);
        values[Name(Resource.Cash)] = account?.Cash ?? 0;
        values[Name(Resource.Gold)] = account?.Gold ?? 0;
        foreach (var resource in new[] { Resource.Supply, Resource.Ammo })
        {
            var energy = EnergyOf(content, saved, profile, resource, store.UtcNow.Ticks);
            values[Name(resource)] = (long)energy.Count;
            values[Name(resource) + "Period"] = energy.PeriodStart;
        }
        foreach (var resource in new[] { Resource.XP, Resource.Level, Resource.SkillPoints })
            values[Name(resource)] = SavedNumber(saved, s_savedKeys[resource], resource == Resource.Level ? 1 : 0);
        values["bankBalance"] = Math.Max(0, SavedNumber(saved, Sources.BankBalanceKey, 0));
        values["serverTicks"] = store.UtcNow.Ticks;
        return values;
    }

    public static string Name(Resource resource) => resource switch
    {
        Resource.XP => "xp",
        Resource.SkillPoints => "skillPoints",
        _ => resource.ToString().ToLowerInvariant(),
    };

    /// <summary>A number of a record or document node (0 when absent or not a number).</summary>
    public static long Long(JsonObject node, string key) => ScriptInput.Long(node[key]);

    private static JsonObject Pool(JsonObject ledger, Resource resource)
    {
        string key = Name(resource);
        if (ledger[key] is not JsonObject pool)
            ledger[key] = pool = [];
        return pool;
    }

    private static bool TryAddAccount(ScriptContext context, Resource resource, long delta) =>
        resource == Resource.Cash ? context.Store.TryAddCash(context.PlayerId, delta) : context.Store.TryAddGold(context.PlayerId, delta);

    private static void SetSaved(ScriptContext context, Resource resource, long value)
    {
        var values = context.Store.GetScriptData(context.PlayerId);
        values[s_savedKeys[resource]] = (int)Math.Clamp(value, 0, int.MaxValue);
        context.Store.SetScriptData(context.PlayerId, values);
    }

    private static long ProfileNumber(JsonObject profile, string key) => ScriptInput.Long(profile[key]);

    /// <summary>A saved value as a number; the game saves numbers, and some as text.</summary>
    public static long SavedNumber(JsonObject values, string key, long absent) => values[key] switch
    {
        JsonValue v when ScriptInput.TryWhole(v, out long n) => n,
        JsonValue v when v.TryGetValue(out double d) && double.IsFinite(d) => (long)d,
        JsonValue v when v.TryGetValue(out string? s) && long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed) => parsed,
        _ => absent,
    };
}
