using System.Globalization;
using System.Text.Json.Nodes;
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

    /// <summary>A player's balance as the server holds it (level 1 and the profile's capacities' defaults when unsaved).</summary>
    public static long Get(ServerStore store, string playerId, Resource resource)
    {
        switch (resource)
        {
            case Resource.Cash:
                return store.GetAccount(playerId)?.Cash ?? 0;
            case Resource.Gold:
                return store.GetAccount(playerId)?.Gold ?? 0;
            default:
                var values = store.GetScriptData(playerId);
                long absent = resource switch
                {
                    Resource.Level => 1,
                    Resource.Supply => ProfileNumber(store.GetProfile(playerId), "maxSupply"),
                    Resource.Ammo => ProfileNumber(store.GetProfile(playerId), "maxAmmo"),
                    _ => 0,
                };
                return SavedNumber(values, s_savedKeys[resource], absent);
        }
    }

    /// <summary>The player's level as the server holds it: the balance, or the profile document's level when that is
    /// higher (the game sends the document's at once on a level up, the saved value only with its next batch, so a
    /// purchase the new level opens may come between).</summary>
    public static int Level(ScriptContext context) => (int)Math.Clamp(
        Math.Max(Get(context.Store, context.PlayerId, Resource.Level), ProfileNumber(context.Store.GetProfile(context.PlayerId), "playerLevel")), 1, int.MaxValue);

    /// <summary>Takes a price the server computed. For cash and gold what the client already reported spending pays
    /// first; a balance that does not cover the rest refuses the request.</summary>
    public static void Take(ScriptContext context, Resource resource, long amount, string reason)
    {
        if (amount <= 0)
            return;
        if (resource is Resource.Cash or Resource.Gold)
        {
            var ledger = Ledger(context);
            var pool = Pool(ledger, resource);
            long spent = Long(pool, "spent");
            long fromReports = Math.Min(spent, amount);
            long rest = amount - fromReports;
            if (rest > 0 && !TryAddAccount(context, resource, -rest))
                throw Refuse(context, InsufficientFunds, $"{Name(resource)} for {reason}", "server_refused_funds_msg");
            pool["spent"] = spent - fromReports;
            pool["charged"] = Long(pool, "charged") + rest;
            SaveLedger(context, ledger);
            return;
        }
        long have = Get(context.Store, context.PlayerId, resource);
        if (have < amount)
            throw Refuse(context, InsufficientFunds, $"{Name(resource)} for {reason}", "server_refused_funds_msg");
        SetSaved(context, resource, have - amount);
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
        SetSaved(context, resource, checked(Get(context.Store, context.PlayerId, resource) + amount));
    }

    /// <summary>The client's own report of spending (a decrease without a source): what the server already took
    /// for a priced request is not taken twice; the rest leaves the balance and pays the next price.</summary>
    public static void ClientSpent(ScriptContext context, Resource resource, long amount, string reason)
    {
        var ledger = Ledger(context);
        var pool = Pool(ledger, resource);
        long charged = Long(pool, "charged");
        long already = Math.Min(charged, amount);
        long rest = amount - already;
        if (rest > 0 && !TryAddAccount(context, resource, -rest))
            throw Refuse(context, InsufficientFunds, $"{Name(resource)} for {reason}", "server_refused_funds_msg");
        pool["charged"] = charged - already;
        pool["spent"] = Long(pool, "spent") + rest;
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
        Console.Error.WriteLine($"[server] refused for {player}: {code} ({reason})");
        return new ScriptFailure(new JsonObject { ["error"] = code, ["reason"] = reason, ["messageId"] = messageId })
        {
            AfterUndo = store =>
            {
                var server = Snapshot(store, player);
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
    public static JsonObject Snapshot(ServerStore store, string playerId)
    {
        var values = new JsonObject();
        foreach (var resource in Enum.GetValues<Resource>())
            values[Name(resource)] = Get(store, playerId, resource);
        values["bankBalance"] = Math.Max(0, SavedNumber(store.GetScriptData(playerId), Sources.BankBalanceKey, 0));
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
        JsonValue v when v.TryGetValue(out long n) => n,
        JsonValue v when v.TryGetValue(out double d) && double.IsFinite(d) => (long)d,
        JsonValue v when v.TryGetValue(out string? s) && long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed) => parsed,
        _ => absent,
    };
}
