using System.Text;
using System.Text.Json.Nodes;

namespace Korvane.Server.Storage;

/// <summary>
/// The players' battle logs: one row per entry (the player, its place in the player's log, the entry's id, both sides'
/// ids, the two retaliation marks, its size and the entry's JSON), so booking a battle appends a row instead of
/// writing the player's whole log again. A log keeps its newest entries within a count and a size; the newest always
/// stays, so the places only grow and a client's stamp (the last place it fetched) stays good.
/// </summary>
public sealed partial class ServerStore
{
    /// <summary>The record kind under which logs were kept, one record per player, before they had a table of their
    /// own; a store file of that time has them moved into the table when it is opened.</summary>
    internal const string LegacyBattleLogKind = "battleLog";

    /// <summary>The member that marks, in an entry's old record form, a defence whose revenge the server booked.</summary>
    public const string RevengeBookedMember = "revengeBooked";

    /// <summary>One entry as the table holds it.</summary>
    public readonly record struct BattleLogRow(long Seq, bool Revenge, bool RevengeBooked, string Entry);

    /// <summary>Appends an entry (its JSON without its place or marks) to the player's log, then drops the oldest
    /// entries beyond <paramref name="maxEntries"/> and beyond <paramref name="maxBytes"/> in all; returns its place.</summary>
    public long AddBattleLogEntry(string playerId, string entryId, string attackerId, string defenderId, string entryJson,
        int maxEntries, long maxBytes)
    {
        long seq = BattleLogSeq(playerId) + 1;
        InsertBattleLogRow(playerId, seq, entryId, attackerId, defenderId, false, false, entryJson);
        Execute("DELETE FROM battle_log WHERE player_id = $p AND seq <= " +
                "(SELECT seq FROM battle_log WHERE player_id = $p ORDER BY seq DESC LIMIT 1 OFFSET $n)",
            ("$p", playerId), ("$n", maxEntries));
        if (Scalar("SELECT SUM(bytes) FROM battle_log WHERE player_id = $p", ("$p", playerId)) is long total && total > maxBytes)
        {
            // The oldest entries go until the rest fit; the newest stays whatever its size.
            long through = 0;
            Read("SELECT seq, bytes FROM battle_log WHERE player_id = $p AND seq < $s ORDER BY seq", r =>
            {
                through = r.GetInt64(0);
                total -= r.GetInt64(1);
                return total > maxBytes;
            }, ("$p", playerId), ("$s", seq));
            Execute("DELETE FROM battle_log WHERE player_id = $p AND seq <= $t", ("$p", playerId), ("$t", through));
        }
        return seq;
    }

    /// <summary>The place of the player's newest entry (0 for an empty log): the stamp of a fetch.</summary>
    public long BattleLogSeq(string playerId) =>
        Scalar("SELECT MAX(seq) FROM battle_log WHERE player_id = $p", ("$p", playerId)) is long seq ? seq : 0;

    /// <summary>The player's entries after a place, oldest first.</summary>
    public List<BattleLogRow> BattleLogAfter(string playerId, long after)
    {
        var rows = new List<BattleLogRow>();
        Read("SELECT seq, revenge, revenge_booked, entry FROM battle_log WHERE player_id = $p AND seq > $a ORDER BY seq",
            r => rows.Add(new BattleLogRow(r.GetInt64(0), r.GetInt64(1) != 0, r.GetInt64(2) != 0, r.GetString(3))),
            ("$p", playerId), ("$a", after));
        return rows;
    }

    /// <summary>The player's entry of that id, or none.</summary>
    public BattleLogRow? BattleLogEntry(string playerId, string entryId)
    {
        BattleLogRow? row = null;
        Read("SELECT seq, revenge, revenge_booked, entry FROM battle_log WHERE player_id = $p AND entry_id = $e",
            r => row = new BattleLogRow(r.GetInt64(0), r.GetInt64(1) != 0, r.GetInt64(2) != 0, r.GetString(3)),
            ("$p", playerId), ("$e", entryId));
        return row;
    }

    /// <summary>The id of the player's oldest defence against the opponent whose retaliation is not spent, or null.</summary>
    public string? OpenBattleLogDefence(string playerId, string opponentId) =>
        Scalar("SELECT entry_id FROM battle_log WHERE player_id = $p AND attacker_id = $o AND defender_id = $p " +
               "AND revenge = 0 AND revenge_booked = 0 ORDER BY seq LIMIT 1", ("$p", playerId), ("$o", opponentId)) as string;

    /// <summary>Whether the player's log holds an attack of the player on that defender.</summary>
    public bool BattleLogHasAttack(string playerId, string defenderId) =>
        Scalar("SELECT 1 FROM battle_log WHERE player_id = $p AND attacker_id = $p AND defender_id = $d LIMIT 1",
            ("$p", playerId), ("$d", defenderId)) != null;

    /// <summary>Marks the player's entry as avenged (<paramref name="booked"/>: its revenge battle booked by the
    /// server); false when the player has no entry of that id.</summary>
    public bool MarkBattleLogEntry(string playerId, string entryId, bool booked) =>
        ExecuteCount(booked
                ? "UPDATE battle_log SET revenge_booked = 1 WHERE player_id = $p AND entry_id = $e"
                : "UPDATE battle_log SET revenge = 1 WHERE player_id = $p AND entry_id = $e",
            ("$p", playerId), ("$e", entryId)) > 0;

    /// <summary>The player's log in the form of a record of the time before the table ("seq": the newest place,
    /// "entries": each with its "seq" and its marks as members), for tests and tools that look at a log whole.</summary>
    public JsonObject GetBattleLog(string playerId)
    {
        var entries = new JsonArray();
        foreach (var row in BattleLogAfter(playerId, 0))
            entries.Add(WithMarks(row, seq: true));
        return new JsonObject { ["seq"] = BattleLogSeq(playerId), ["entries"] = entries };
    }

    /// <summary>Replaces the player's log with the entries of a record in the form of the time before the table (an
    /// entry without a place takes the next one; the record's own "seq" is the newest place at least).</summary>
    public void SetBattleLog(string playerId, JsonObject record)
    {
        Execute("DELETE FROM battle_log WHERE player_id = $p", ("$p", playerId));
        var entries = (record["entries"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        long last = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = (JsonObject)entries[i].DeepClone();
            long seq = Math.Max(last + 1, Number(entry["seq"]));
            if (i == entries.Count - 1)
                seq = Math.Max(seq, Number(record["seq"]));
            last = seq;
            bool revenge = entry["revenge"]?.GetValueKind() == System.Text.Json.JsonValueKind.True;
            bool booked = entry[RevengeBookedMember] != null;
            entry.Remove("seq");
            entry.Remove("revenge");
            entry.Remove(RevengeBookedMember);
            InsertBattleLogRow(playerId, seq, Text(entry["_id"]?["$oid"]) ?? "", Text(entry["attacker"]?["_id"]) ?? "",
                Text(entry["defender"]?["_id"]) ?? "", revenge, booked, entry.ToJsonString());
        }
    }

    /// <summary>An entry as the record of the time before the table held it: its JSON with "revenge" when avenged,
    /// and with the server's own marks ("seq", "revengeBooked") when asked.</summary>
    public static JsonObject WithMarks(BattleLogRow row, bool seq)
    {
        var entry = JsonNode.Parse(row.Entry) as JsonObject ?? [];
        if (row.Revenge)
            entry["revenge"] = true;
        if (seq)
        {
            entry["seq"] = row.Seq;
            if (row.RevengeBooked)
                entry[RevengeBookedMember] = true;
        }
        return entry;
    }

    private void InsertBattleLogRow(string playerId, long seq, string entryId, string attackerId, string defenderId,
        bool revenge, bool booked, string entryJson) =>
        Execute("INSERT INTO battle_log (player_id, seq, entry_id, attacker_id, defender_id, revenge, revenge_booked, bytes, entry) " +
                "VALUES ($p, $s, $e, $a, $d, $r, $b, $n, $j)",
            ("$p", playerId), ("$s", seq), ("$e", entryId), ("$a", attackerId), ("$d", defenderId), ("$r", revenge ? 1L : 0L),
            ("$b", booked ? 1L : 0L), ("$n", (long)Encoding.UTF8.GetByteCount(entryJson) + 1), ("$j", entryJson));

    /// <summary>Moves the logs kept as records into the table (the migration to it).</summary>
    private void MoveLegacyBattleLogs()
    {
        var records = new List<(string Key, string Value)>();
        Read("SELECT key, value FROM records WHERE kind = $k", r => records.Add((r.GetString(0), r.GetString(1))), ("$k", LegacyBattleLogKind));
        foreach (var (key, value) in records)
        {
            if (JsonNode.Parse(value) is JsonObject record)
                SetBattleLog(key, record);
        }
        Execute("DELETE FROM records WHERE kind = $k", ("$k", LegacyBattleLogKind));
    }

    private static long Number(JsonNode? node) => node is JsonValue v && v.TryGetValue(out long n) ? n : 0;

    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
