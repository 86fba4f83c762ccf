using System.Text.Json.Nodes;
using Korvane.Server.Storage;
using Korvane.Server.World;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Combat;

/// <summary>
/// What the server books from the battle it fought for a phase report (<see cref="ServedBattle"/>): both sides'
/// trophies, the win and loss and unit counters, and one battle-log entry for each human player, with the result as
/// that player saw it. Each player's log is its rows of the store's battle-log table, one per entry in order, each with
/// its place (a sequence number) that the incremental fetch ("GetBattleLog") compares with the client's stamp; a battle
/// appends its entries and writes nothing else of the log.
/// </summary>
internal static class BattleLogBook
{
    public const string Kind = "battleLog";
    public const int MaxEntries = 100;

    /// <summary>The most a player's log takes, its entries written out: past it the oldest entries go, so fetching the
    /// log costs the same however much others have reported against the player.</summary>
    public const int MaxRecordBytes = 256 * 1024;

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
        string attackerSide = Side(store, attackerId, attacker, outcome.AttackerUnits);
        string defenderSide = Side(store, opponentId, defender, outcome.DefenderUnits);
        // A human defender's inbox hears of the attack, its flag written with the profile.
        UpdatePvPBattlePhase.FileAttack(context, opponentId, outcome);
        // Neither roster changed since the battle computed its power.
        store.SetProfile(attackerId, attacker, outcome.AttackerPower);
        store.SetProfile(opponentId, defender, outcome.DefenderPower);

        long id = store.IncreaseSharedNumber(Kind, "entryId");
        string entryId = "log" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        long time = context.UtcNow.Ticks;
        // Both sides written out once for both entries, each entry's own members before them.
        string sides = ",\"attacker\":" + attackerSide + ",\"defender\":" + defenderSide + "}";
        string Text(string playerId, string result, long trophies) =>
            Entry(entryId, playerId, result, time, trophies, phaseFought, extra).ToJsonString()[..^1] + sides;
        store.AddBattleLogEntry(attackerId, entryId, attackerId, opponentId, Text(attackerId, attackerWon ? "WON" : "LOST", attackerTrophies),
            MaxEntries, MaxRecordBytes);
        if (!bot)
            store.AddBattleLogEntry(opponentId, entryId, attackerId, opponentId, Text(opponentId, attackerWon ? "LOST" : "WON", defenderTrophies),
                MaxEntries, MaxRecordBytes);
    }

    /// <summary>The entries of the player's log written after the stamp, and the new stamp.</summary>
    public static JsonObject Fetch(ServerStore store, string playerId, long after)
    {
        var log = new JsonArray();
        foreach (var row in store.BattleLogAfter(playerId, after))
            log.Add(ServerStore.WithMarks(row, seq: false));
        return new JsonObject { ["log"] = log, ["retrieveDT"] = store.BattleLogSeq(playerId) };
    }

    /// <summary>Whether the player's log holds a battle the player fought as the attacker against that defender.</summary>
    public static bool FoughtAgainst(ServerStore store, string playerId, string defenderId) => store.BattleLogHasAttack(playerId, defenderId);

    /// <summary>The player's own entry of that id (with its place and the server's marks), or none.</summary>
    public static JsonObject? Find(ServerStore store, string playerId, string entryId) =>
        store.BattleLogEntry(playerId, entryId) is { } row ? ServerStore.WithMarks(row, seq: true) : null;

    /// <summary>The server's own mark on a defence whose revenge battle it has booked (never sent to a client).</summary>
    internal const string RevengeBooked = ServerStore.RevengeBookedMember;

    /// <summary>The id of the player's oldest logged defence against that opponent that is neither avenged nor
    /// booked as avenged, or null: a revenge battle may change the opponent's record only for such a defence.</summary>
    public static string? OpenDefence(ServerStore store, string playerId, string opponentId) => store.OpenBattleLogDefence(playerId, opponentId);

    /// <summary>Books the open defence as avenged, so that it answers one revenge battle only.</summary>
    public static void MarkRevengeBooked(ServerStore store, string playerId, string opponentId)
    {
        if (OpenDefence(store, playerId, opponentId) is { } entryId)
            store.MarkBattleLogEntry(playerId, entryId, booked: true);
    }

    /// <summary>Whether an entry's retaliation is spent: avenged (a revenge or a strike order) or booked as avenged.</summary>
    public static bool Answered(JsonObject entry) =>
        entry["revenge"]?.GetValueKind() == System.Text.Json.JsonValueKind.True || entry[RevengeBooked] != null;

    /// <summary>Marks the player's entry as avenged; an unknown id is refused.</summary>
    public static void MarkRevenge(ServerStore store, string playerId, string entryId)
    {
        if (!store.MarkBattleLogEntry(playerId, entryId, booked: false))
            throw ScriptContext.Refuse(WireErrors.NotFound + ": battleLogID");
    }

    /// <summary>An entry's own members (the sides follow them in its text).</summary>
    private static JsonObject Entry(string id, string playerId, string result, long time, long trophies, int phase, JsonObject extra)
    {
        var entry = new JsonObject
        {
            ["_id"] = new JsonObject { ["$oid"] = id },
            ["playerId"] = playerId,
            ["result"] = result,
            ["battleTimeTick"] = time,
            ["trophies"] = trophies,
            ["phase"] = phase,
        };
        foreach (var member in s_extraMembers)
            entry[member] = ScriptInput.Long(extra[member]);
        return entry;
    }

    /// <summary>One side as the log shows it, written out: its "_id" is the plain player id, and its units the rows of
    /// the server's own battle (<see cref="ServedBattle"/>: each kind that fought once, with its counts).</summary>
    private static string Side(ServerStore store, string playerId, JsonObject profile, JsonObject units)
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
        return side.ToJsonString()[..^1] + ",\"units\":" + (units["units"]?.ToJsonString() ?? "[]") + "}";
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
