using System.Text.Json.Nodes;
using Korvane.Server.Scripts;

namespace Korvane.Server.Economy;

/// <summary>
/// The server's side of building and upgrading facilities, one at a time: a start is the game's saved start of the
/// facility when it first reaches the server while no other runs, never later than the server's clock and never
/// before the previous completion (or, before any, a day before the server's clock: a start sent from offline keeps
/// its time); a later start of the same run (a skip) does not move it. A level is reached one at a time, when
/// the player's level and its facility gate allow it, its price is taken, and its duration from the content has run
/// since the start (and since the previous completion), or else the gold of the time left is taken.
/// </summary>
public static class FacilityUpgrades
{
    public const string StartKeyPrefix = "UpgradeStartedTimeTickOf";

    /// <summary>Notes the start of a facility's build or upgrade when the game's saved start names one.</summary>
    public static void NoteStarts(ScriptContext context, JsonObject batch)
    {
        JsonObject? ledger = null;
        foreach (var (key, value) in batch)
        {
            if (!key.StartsWith(StartKeyPrefix, StringComparison.Ordinal) || value == null
                || context.Server.Content.Facility(key[StartKeyPrefix.Length..]) is not { } facility)
                continue;
            ledger ??= Balances.Ledger(context);
            var starts = Starts(ledger);
            // One at a time: a start while another runs counts from that one's completion.
            if (starts.Count > 0)
                continue;
            long now = context.UtcNow.Ticks;
            long earliest = ledger["facilityDoneAt"] is JsonValue ? Balances.Long(ledger, "facilityDoneAt") : now - TimeSpan.TicksPerDay;
            long claimed = Balances.SavedNumber(new JsonObject { ["v"] = value.DeepClone() }, "v", now);
            starts[facility.Id] = Math.Clamp(claimed, Math.Min(earliest, now), now);
        }
        if (ledger != null)
            Balances.SaveLedger(context, ledger);
    }

    /// <summary>A facility reported at a level: checked when it rises.</summary>
    public static void Reach(ScriptContext context, FacilityKind facility, JsonObject profile, int level)
    {
        int current = Sources.FacilityLevel(profile, facility.Id);
        if (level <= current)
            return;
        Func<Storage.ServerStore, JsonObject> adopt = store => new JsonObject
        {
            ["facility"] = new JsonObject { ["propertyId"] = facility.Id, ["currentLevel"] = Sources.FacilityLevel(store.GetProfile(context.PlayerId), facility.Id) },
        };
        if (level > current + 1 || facility.Level(level) is not { } row)
            throw Balances.Refuse(context, Purchases.LimitReached, $"{facility.Id} rises one level at a time", "server_refused_limit_msg", adopt);
        // The saved level may arrive after the report of what it unlocked: one level of grace.
        if (row.UnlockPlayerLevel > Balances.Level(context) + 1
            || (row.UnlockLevelOfPropertyID is { Length: > 0 } gate && Sources.FacilityLevel(profile, gate) < row.UnlockPropertyLevel))
            throw Balances.Refuse(context, Purchases.Locked, $"{facility.Id} level {level} is not unlocked", "server_refused_locked_msg", adopt);
        Balances.Take(context, Resource.Cash, row.Cost, $"{facility.Id} level {level}");

        var ledger = Balances.Ledger(context);
        var starts = Starts(ledger);
        long now = context.UtcNow.Ticks;
        long start = Math.Max(starts.ContainsKey(facility.Id) ? Balances.Long(starts, facility.Id) : now, Balances.Long(ledger, "facilityDoneAt"));
        long remaining = (start + row.Time * TimeSpan.TicksPerSecond - now) / TimeSpan.TicksPerSecond - Balances.Long(Skips(ledger), facility.Id);
        if (remaining > Sources.ClockSlackSeconds)
            Balances.Take(context, Resource.Gold, Prices.TimeToGold(remaining - Sources.ClockSlackSeconds), $"early completion of {facility.Id}");
        starts.Remove(facility.Id);
        Skips(ledger).Remove(facility.Id);
        Videos(ledger).Remove(facility.Id);
        ledger["facilityDoneAt"] = now;
        Balances.SaveLedger(context, ledger);
    }

    /// <summary>The seconds left of a facility's running build or upgrade as the server holds it (its start, the
    /// content's duration of the next level and the speed-ups taken), with that duration; null when none runs.</summary>
    public static (long Remaining, long Full)? Running(ScriptContext context, FacilityKind facility)
    {
        var ledger = Balances.Ledger(context);
        if (!Starts(ledger).ContainsKey(facility.Id)
            || facility.Level(Sources.FacilityLevel(context.Store.GetProfile(context.PlayerId), facility.Id) + 1) is not { } row)
            return null;
        long start = Math.Max(Balances.Long(Starts(ledger), facility.Id), Balances.Long(ledger, "facilityDoneAt"));
        long remaining = (start + row.Time * TimeSpan.TicksPerSecond - context.UtcNow.Ticks) / TimeSpan.TicksPerSecond
            - Balances.Long(Skips(ledger), facility.Id);
        return (remaining, row.Time);
    }

    /// <summary>Shortens the running build or upgrade by a speed-up's seconds; a video's once per run (false when
    /// this run already had one).</summary>
    public static bool Skip(ScriptContext context, FacilityKind facility, long seconds, bool video)
    {
        var ledger = Balances.Ledger(context);
        if (video)
        {
            if (Videos(ledger).ContainsKey(facility.Id))
                return false;
            Videos(ledger)[facility.Id] = true;
        }
        Skips(ledger)[facility.Id] = Balances.Long(Skips(ledger), facility.Id) + Math.Max(0, seconds);
        Balances.SaveLedger(context, ledger);
        return true;
    }

    private static JsonObject Skips(JsonObject ledger) => Member(ledger, "facilitySkips");

    private static JsonObject Videos(JsonObject ledger) => Member(ledger, "facilityVideos");

    private static JsonObject Member(JsonObject ledger, string name)
    {
        if (ledger[name] is not JsonObject member)
            ledger[name] = member = [];
        return member;
    }

    private static JsonObject Starts(JsonObject ledger)
    {
        if (ledger["facilityStarts"] is not JsonObject starts)
            ledger["facilityStarts"] = starts = [];
        return starts;
    }
}
