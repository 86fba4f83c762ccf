using System.Text.Json.Nodes;
using Korvane.Server.Storage;
using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// What the server books from the battle it fought for a phase report (<see cref="ServedBattle"/>): both sides'
/// trophies, the win and loss and unit counters, and one battle-log entry for each human player, with the result as
/// that player saw it. Each player's log is one record ("battleLog") holding its entries in order, each with a sequence number
/// that the incremental fetch ("GetBattleLog") compares with the client's stamp.
/// </summary>
internal static class BattleLogBook
{
    public const string Kind = "battleLog";
    public const int MaxEntries = 100;

    /// <summary>The most a player's log record takes, written out: past it the oldest entries go, so booking a report
    /// (and fetching the log) costs the same however much others have reported against the player.</summary>
    public const int MaxRecordBytes = 256 * 1024;

    // What an entry keeps of a side's unit rows: the kind and its counts, each kind once, at most this many kinds.
    private static readonly string[] s_unitCounts = ["ownedQty", "level", "injuredQty", "killedQty", "usedInBattle", "health", "prevHealth"];
    private const int MaxUnitKinds = 200;

    private static readonly string[] s_extraMembers =
        ["cashLooted", "cashReward", "xpGained", "cashBonus", "xpBonus", "attackerPowerLost", "defenderPowerLost"];

    /// <summary>Books the server's own battle: trophies, counters (an outpost's: the attacker's
    /// "STORMOutpostAttacks") and one log entry per human side, each with the result as that side saw it.</summary>
    public static void Book(ScriptContext context, string opponentId, int phaseFought, ServedBattle.Outcome outcome)
    {
        var store = context.Store;
        string attackerId = context.PlayerId;
        var attacker = outcome.AttackerProfile;
        var defender = outcome.DefenderProfile;
        bool bot = PvPBattles.IsBot(defender);
        var extra = outcome.Extra();
        long attackerTrophies = outcome.Numbers.AttackerTrophies, defenderTrophies = outcome.Numbers.DefenderTrophies;
        var content = context.Server.Content;
        long attackerKilled = Killed(outcome.AttackerUnits, content), defenderKilled = Killed(outcome.DefenderUnits, content);
        bool attackerWon = outcome.AttackerWon;

        // Trophies and counters, each side in its own profile.
        Add(attacker, "trophies", attackerTrophies);
        Add(defender, "trophies", defenderTrophies);
        if (!bot)
        {
            Add(attacker, attackerWon ? "pvpWins" : "pvpLost", 1);
            Add(defender, attackerWon ? "pvpLost" : "pvpWins", 1);
            Add(defender, "unitKilled", attackerKilled);
            Add(defender, "unitLost", defenderKilled);
        }
        else
            Add(attacker, "STORMOutpostAttacks", 1);
        Add(attacker, "unitKilled", defenderKilled);
        Add(attacker, "unitLost", attackerKilled);

        // The entry: both sides as they were, with this battle's unit lists.
        var attackerSide = Side(store, attackerId, attacker, outcome.AttackerUnits);
        var defenderSide = Side(store, opponentId, defender, outcome.DefenderUnits);
        store.SetProfile(attackerId, attacker);
        store.SetProfile(opponentId, defender);

        long id = store.IncreaseSharedNumber(Kind, "entryId");
        long time = context.UtcNow.Ticks;
        // The last entry written takes the sides themselves, any before it copies.
        AddEntry(store, attackerId, Entry(id, attackerId, attackerWon ? "WON" : "LOST", time, attackerTrophies, phaseFought, extra, attackerSide, defenderSide, copy: !bot));
        if (!bot)
            AddEntry(store, opponentId, Entry(id, opponentId, attackerWon ? "LOST" : "WON", time, defenderTrophies, phaseFought, extra, attackerSide, defenderSide, copy: false));
    }

    /// <summary>The entries of the player's log written after the stamp, and the new stamp.</summary>
    public static JsonObject Fetch(ServerStore store, string playerId, long after)
    {
        var record = store.GetRecord(Kind, playerId);
        var log = new JsonArray();
        foreach (var entry in ScriptInput.Array(record, "entries").OfType<JsonObject>())
        {
            if (ScriptInput.Long(entry["seq"]) <= after)
                continue;
            var copy = (JsonObject)entry.DeepClone();
            copy.Remove("seq");
            copy.Remove(RevengeBooked);
            log.Add(copy);
        }
        return new JsonObject { ["log"] = log, ["retrieveDT"] = ScriptInput.Long(record["seq"]) };
    }

    /// <summary>Whether the player's log holds a battle the player fought as the attacker against that defender.</summary>
    public static bool FoughtAgainst(ServerStore store, string playerId, string defenderId) =>
        ScriptInput.Array(store.GetRecord(Kind, playerId), "entries").OfType<JsonObject>().Any(e =>
            ScriptInput.String(e["attacker"]?["_id"]) == playerId && ScriptInput.String(e["defender"]?["_id"]) == defenderId);

    /// <summary>The player's own entry of that id, or none.</summary>
    public static JsonObject? Find(ServerStore store, string playerId, string entryId) =>
        ScriptInput.Array(store.GetRecord(Kind, playerId), "entries").OfType<JsonObject>()
            .FirstOrDefault(e => ScriptInput.String(e["_id"]?["$oid"]) == entryId);

    /// <summary>The server's own mark on a defence whose revenge battle it has booked (never sent to a client).</summary>
    internal const string RevengeBooked = "revengeBooked";

    /// <summary>The id of the player's oldest logged defence against that opponent that is neither avenged nor
    /// booked as avenged, or null: a revenge battle may change the opponent's record only for such a defence.</summary>
    public static string? OpenDefence(ServerStore store, string playerId, string opponentId) =>
        OpenDefenceEntry(store.GetRecord(Kind, playerId), playerId, opponentId) is { } e ? ScriptInput.String(e["_id"]?["$oid"]) : null;

    /// <summary>Books the open defence as avenged, so that it answers one revenge battle only.</summary>
    public static void MarkRevengeBooked(ServerStore store, string playerId, string opponentId)
    {
        var record = store.GetRecord(Kind, playerId);
        if (OpenDefenceEntry(record, playerId, opponentId) is not { } entry)
            return;
        entry[RevengeBooked] = true;
        store.SetRecord(Kind, playerId, record);
    }

    private static JsonObject? OpenDefenceEntry(JsonObject record, string playerId, string opponentId) =>
        ScriptInput.Array(record, "entries").OfType<JsonObject>().FirstOrDefault(e =>
            ScriptInput.String(e["attacker"]?["_id"]) == opponentId && ScriptInput.String(e["defender"]?["_id"]) == playerId && !Answered(e));

    /// <summary>Whether an entry's retaliation is spent: avenged (a revenge or a strike order) or booked as avenged.</summary>
    public static bool Answered(JsonObject entry) =>
        entry["revenge"]?.GetValueKind() == System.Text.Json.JsonValueKind.True || entry[RevengeBooked] != null;

    /// <summary>Marks the player's entry as avenged; an unknown id is refused.</summary>
    public static void MarkRevenge(ServerStore store, string playerId, string entryId)
    {
        var record = store.GetRecord(Kind, playerId);
        var entry = ScriptInput.Array(record, "entries").OfType<JsonObject>()
            .FirstOrDefault(e => ScriptInput.String(e["_id"]?["$oid"]) == entryId)
            ?? throw ScriptContext.Refuse(WireErrors.NotFound + ": battleLogID");
        entry["revenge"] = true;
        store.SetRecord(Kind, playerId, record);
    }

    private static void AddEntry(ServerStore store, string playerId, JsonObject entry)
    {
        var record = store.GetRecord(Kind, playerId);
        entry["seq"] = ScriptInput.NextSeq(record);
        var entries = ScriptInput.Array(record, "entries");
        entries.Add(entry);
        ScriptInput.KeepLast(entries, MaxEntries);
        // Written out once; the entries are measured one by one only when the whole record does not fit.
        string json = record.ToJsonString();
        if (System.Text.Encoding.UTF8.GetByteCount(json) > MaxRecordBytes)
        {
            KeepWithinBytes(entries);
            json = record.ToJsonString();
        }
        store.SetRecordText(Kind, playerId, json);
    }

    // Drops the oldest entries until the rest fit in the record's bytes; the newest always stays.
    private static void KeepWithinBytes(JsonArray entries)
    {
        var sizes = entries.Select(e => System.Text.Encoding.UTF8.GetByteCount(e?.ToJsonString() ?? "null") + 1).ToList();
        long total = sizes.Sum();
        int drop = 0;
        while (total > MaxRecordBytes && drop < entries.Count - 1)
            total -= sizes[drop++];
        for (int i = 0; i < drop; i++)
            entries.RemoveAt(0);
    }

    private static JsonObject Entry(long id, string playerId, string result, long time, long trophies, int phase,
        JsonObject extra, JsonObject attacker, JsonObject defender, bool copy)
    {
        var entry = new JsonObject
        {
            ["_id"] = new JsonObject { ["$oid"] = "log" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            ["playerId"] = playerId,
            ["result"] = result,
            ["battleTimeTick"] = time,
            ["trophies"] = trophies,
            ["phase"] = phase,
        };
        foreach (var member in s_extraMembers)
            entry[member] = ScriptInput.Long(extra[member]);
        entry["attacker"] = copy ? attacker.DeepClone() : attacker;
        entry["defender"] = copy ? defender.DeepClone() : defender;
        return entry;
    }

    /// <summary>One side as the log shows it; its "_id" is the plain player id.</summary>
    private static JsonObject Side(ServerStore store, string playerId, JsonObject profile, JsonObject units)
    {
        var side = new JsonObject { ["_id"] = playerId };
        foreach (var key in new[] { "playerName", "avatarImageName", "playerLevel", "trophies", "power", "allianceId", "allianceCode", "allianceName", "isBot", "botType" })
        {
            // Only plain values of a bounded size: the profile document is the player's own writing.
            if (profile[key] is JsonValue value && Plain(value) is { } kept)
                side[key] = kept;
        }
        if (side["playerName"] == null && store.GetAccount(playerId) is { } account)
            side["playerName"] = account.DisplayName;
        // A computer-run player that attacks shows as a player, so a defence against it offers revenge.
        if (World.WorldClock.IsRaider(profile))
        {
            side.Remove("isBot");
            side.Remove("botType");
        }
        side["units"] = UnitCounts(units);
        return side;
    }

    // A side's units as the log keeps them: each kind once, with its counts as numbers; nothing else of the report.
    private static JsonArray UnitCounts(JsonObject units)
    {
        var rows = new JsonArray();
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in (units["units"] as JsonArray ?? []).OfType<JsonObject>())
        {
            if (kinds.Count == MaxUnitKinds)
                break;
            if (row["unitId"] is not JsonValue id || !id.TryGetValue(out string? kind) || !Checks.IsText(kind, 100) || !kinds.Add(kind))
                continue;
            var kept = new JsonObject { ["unitId"] = kind };
            foreach (var member in s_unitCounts)
            {
                if (row[member] is JsonValue v && Number(v) is { } n)
                    kept[member] = n;
            }
            rows.Add(kept);
        }
        return rows;
    }

    private static JsonNode? Plain(JsonValue value) => value.GetValueKind() switch
    {
        System.Text.Json.JsonValueKind.String when value.TryGetValue(out string? text) && text.Length <= 100 => text,
        System.Text.Json.JsonValueKind.True => true,
        System.Text.Json.JsonValueKind.False => false,
        System.Text.Json.JsonValueKind.Number => Number(value),
        _ => null,
    };

    // A number as a number of its own (a long when whole), never the text it came in.
    private static JsonNode? Number(JsonValue value)
    {
        // Parsed values convert to any number type; values the server's own battle wrote keep theirs (int, float).
        if (value.TryGetValue(out long whole))
            return whole;
        if (value.TryGetValue(out int small))
            return (long)small;
        if (value.TryGetValue(out double real) && double.IsFinite(real))
            return real;
        if (value.TryGetValue(out float single) && float.IsFinite(single))
            return (double)single;
        return null;
    }

    private static long Killed(JsonObject units, GameContent content)
    {
        long total = 0;
        foreach (var row in (units["units"] as JsonArray ?? []).OfType<JsonObject>())
        {
            // Missiles fired or destroyed are not counted as units killed or lost, as the game counts them.
            if (content.Unit(ScriptInput.String(row["unitId"]) ?? "")?.BattleCommand == Korvane.Rules.Battle.UnitCommand.Missiles)
                continue;
            total += ScriptInput.Long(row["killedQty"]);
        }
        return total;
    }

    private static void Add(JsonObject profile, string key, long delta) =>
        profile[key] = Math.Max(0, ScriptInput.Long(profile[key]) + delta);
}
