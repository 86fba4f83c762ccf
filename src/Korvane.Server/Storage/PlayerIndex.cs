using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Korvane.Server.Storage;

/// <summary>
/// What the opponent search and the leaderboards read of every profile (state, trophies, level, power, wins,
/// alliance, the computer-run marker), one row per account in <c>player_index</c>, written in the same transaction
/// as the profile document itself, so it holds whichever request writes the profile. A search or a board reads a
/// few rows of its indexes instead of every profile.
/// </summary>
public sealed partial class ServerStore
{
    /// <summary>A player's standing on a player board.</summary>
    public readonly record struct BoardEntry(long Rank, string PlayerId, string Name, long Level, string AllianceId, string AllianceCode, bool AllianceMember, long Value);

    /// <summary>A member's share of an alliance board: the player record's alliance (the player is its member).</summary>
    public readonly record struct AllianceShare(string AllianceId, string PlayerId, long Value, string AllianceName, string AllianceCode, string AllianceLogo);

    /// <summary>A candidate of the opponent search and its distance from what was asked.</summary>
    public readonly record struct Candidate(string Id, long Distance, bool Human);

    private Func<JsonObject, long>? m_computedPower;

    // The board keys and the index expression each is ordered by; only these texts ever reach the SQL.
    private static readonly Dictionary<string, string> s_boardValue = new(StringComparer.Ordinal)
    {
        ["trophies"] = "max(trophies, 0)",
        ["power"] = "max(power, 0)",
        ["pvpWins"] = "max(pvp_wins, 0)",
    };

    /// <summary>A profile's power as the server computes it (as reported when no rule is set).</summary>
    public long ComputedPower(JsonObject profile) =>
        m_computedPower != null ? m_computedPower(profile) : profile["power"] is JsonValue v && v.TryGetValue(out long p) ? p : 0;

    /// <summary>Sets how a profile's power is computed (the server's, for players and outposts alike) and brings the
    /// stored computer-run rows up to it, since the content it reads may have changed since they were written; a
    /// player's row follows at the next write of its profile.</summary>
    public void UseComputedPower(Func<JsonObject, long> power)
    {
        m_computedPower = power;
        var bots = new List<string>();
        // An index rebuilt at this opening was written before the power rule was at hand: all of it follows it now.
        Read(m_indexRebuiltAtOpen ? "SELECT player_id FROM player_index" : "SELECT player_id FROM player_index WHERE is_bot = 1",
            r => bots.Add(r.GetString(0)));
        m_indexRebuiltAtOpen = false;
        if (bots.Count == 0)
            return;
        Begin();
        try
        {
            foreach (var id in bots)
                IndexProfile(id, GetProfile(id).ToJsonString());
            Commit();
        }
        catch
        {
            Rollback();
            throw;
        }
    }

    /// <summary>Rebuilds every row of the index from the stored profiles.</summary>
    private bool m_indexRebuiltAtOpen;

    private void RebuildPlayerIndex()
    {
        m_indexRebuiltAtOpen = true;
        Execute("DELETE FROM player_index");
        var rows = new List<(string Id, string Json)>();
        Read("SELECT player_id, profile FROM accounts", r => rows.Add((r.GetString(0), r.GetString(1))));
        // A stored text that is no JSON (never written by this store) is indexed as an empty document, so that an
        // upgrade does not stop at it.
        foreach (var (id, json) in rows)
            IndexProfile(id, IsJson(json) ? json : "{}");
    }

    /// <summary>Writes the player's index row from the profile document as stored (its text, read as a stored
    /// document is read back: a number counts where it is a whole number, a text where it is a string; the document
    /// itself read alike when given), with the power the caller computed from it, else computed here.</summary>
    private void IndexProfile(string playerId, string json, JsonObject? profile = null, long? computed = null)
    {
        var read = profile != null ? IndexedMembers.Of(profile) : IndexedMembers.Of(json);
        // Every player's power is the server's, computed from the roster (a reported "power" ranks nothing).
        long power = m_computedPower != null
            ? computed ?? m_computedPower(profile ?? JsonNode.Parse(json) as JsonObject ?? [])
            : read.Power;
        var row = new (string, object?)[]
        {
            ("$p", playerId), ("$b", read.Bot ? 1L : 0L), ("$s", read.State),
            ("$t", read.Trophies), ("$l", read.Level), ("$w", power),
            ("$v", read.Wins), ("$a", read.AllianceId),
            ("$c", read.AllianceCode), ("$n", read.AllianceName), ("$g", read.AllianceLogo),
        };
        // Most profile writes change nothing the index holds: those leave its b-trees alone.
        if (Scalar("""
            SELECT 1 FROM player_index WHERE player_id = $p AND is_bot = $b AND state_id = $s AND trophies = $t AND level = $l
                AND power = $w AND pvp_wins = $v AND alliance_id = $a AND alliance_code = $c AND alliance_name = $n AND alliance_logo = $g
            """, row) != null)
            return;
        Ranked? before = null;
        Read("SELECT state_id, trophies, power, pvp_wins FROM player_index WHERE player_id = $p",
            r => before = new Ranked(r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)), ("$p", playerId));
        Execute("""
            INSERT INTO player_index (player_id, is_bot, state_id, trophies, level, power, pvp_wins, alliance_id, alliance_code, alliance_name, alliance_logo)
            VALUES ($p, $b, $s, $t, $l, $w, $v, $a, $c, $n, $g)
            ON CONFLICT (player_id) DO UPDATE SET is_bot = $b, state_id = $s, trophies = $t, level = $l, power = $w, pvp_wins = $v,
                alliance_id = $a, alliance_code = $c, alliance_name = $n, alliance_logo = $g
            """, row);
        var after = new Ranked((string)row[2].Item2!, (long)row[3].Item2!, power, (long)row[6].Item2!);
        if (before == after)
            return;
        MoveOnBoards(playerId, before, after);
        // Inside a transaction the move is undone with it (see UndoBoardMoves); outside one it stands at once.
        if (m_transaction != null)
            m_boardMoves.Add((playerId, before, after));
    }

    // ---- ranks: each board of each state held in memory once asked for, moved with every index write ----

    /// <summary>What a player's places on the boards follow.</summary>
    private readonly record struct Ranked(string State, long Trophies, long Power, long Wins)
    {
        public long On(string key) => Math.Max(0, key switch { "trophies" => Trophies, "power" => Power, _ => Wins });
    }

    private readonly Dictionary<(string State, string Key), BoardRanks> m_boardRanks = [];
    // The moves of the open transaction, and where each open request's began: a rollback undoes them in memory.
    private readonly List<(string Id, Ranked? Before, Ranked? After)> m_boardMoves = [];
    private readonly Stack<int> m_boardMarks = new();

    private void MoveOnBoards(string playerId, Ranked? from, Ranked? to)
    {
        foreach (var key in s_boardValue.Keys)
        {
            if (from is { } f && m_boardRanks.TryGetValue((f.State, key), out var old))
                old.Remove(f.On(key), playerId);
            if (to is { } t && m_boardRanks.TryGetValue((t.State, key), out var now))
                now.Add(t.On(key), playerId);
        }
    }

    /// <summary>Undoes in memory the board moves made since the given point of the transaction, newest first.</summary>
    private void UndoBoardMoves(int from)
    {
        for (int i = m_boardMoves.Count - 1; i >= from; i--)
            MoveOnBoards(m_boardMoves[i].Id, m_boardMoves[i].After, m_boardMoves[i].Before);
        m_boardMoves.RemoveRange(from, m_boardMoves.Count - from);
    }

    private void BoardMovesBegin()
    {
        m_boardMoves.Clear();
        m_boardMarks.Clear();
    }

    private void BoardMovesSave() => m_boardMarks.Push(m_boardMoves.Count);

    private void BoardMovesRelease() => m_boardMarks.Pop();

    private void BoardMovesUndoRequest() => UndoBoardMoves(m_boardMarks.Pop());

    private void BoardMovesRollback()
    {
        UndoBoardMoves(0);
        m_boardMarks.Clear();
    }

    // A board of a state is read from the index in its order the first time its ranks are asked for.
    private BoardRanks RanksOf(string state, string key)
    {
        if (m_boardRanks.TryGetValue((state, key), out var ranks))
            return ranks;
        ranks = new BoardRanks();
        string value = s_boardValue[key];
        var filling = ranks;
        Read($"SELECT player_id, {value} FROM player_index WHERE state_id = $s ORDER BY {value} DESC, player_id",
            r => filling.Append(r.GetInt64(1), r.GetString(0)), ("$s", state));
        m_boardRanks[(state, key)] = ranks;
        return ranks;
    }

    private static bool IsJson(string text)
    {
        try
        {
            using var _ = JsonDocument.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>What the index reads of a profile document, as its stored text reads: a member is a whole number only
    /// when its text is one (as <see cref="JsonElement.TryGetInt64"/> reads it), a text only when its text is a string;
    /// anything else reads as 0 or "". From the document itself (the one just written) it reads the same without
    /// parsing its text again.</summary>
    private readonly record struct IndexedMembers(bool Bot, string State, long Trophies, long Level, long Power, long Wins,
        string AllianceId, string AllianceCode, string AllianceName, string AllianceLogo)
    {
        public static IndexedMembers Of(string json)
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            // The computer-run marker, as Scripts.Combat.PvPBattles.IsBot reads it.
            bool bot = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("isBot", out _);
            return new IndexedMembers(bot, Text(root, "stateId"), Number(root, "trophies"), Number(root, "playerLevel"), Number(root, "power"),
                Number(root, "pvpWins"), Text(root, "allianceId"), Text(root, "allianceCode"), Text(root, "allianceName"), Text(root, "allianceLogo"));
        }

        public static IndexedMembers Of(JsonObject profile) =>
            new(profile.ContainsKey("isBot"), Text(profile, "stateId"), Number(profile, "trophies"), Number(profile, "playerLevel"),
                Number(profile, "power"), Number(profile, "pvpWins"), Text(profile, "allianceId"), Text(profile, "allianceCode"),
                Text(profile, "allianceName"), Text(profile, "allianceLogo"));

        private static long Number(JsonElement root, string name) =>
            root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : 0;

        private static string Text(JsonElement root, string name) =>
            root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

        private static long Number(JsonObject profile, string name)
        {
            if (profile[name] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
                return 0;
            if (v.TryGetValue(out long whole))
                return whole;
            if (v.TryGetValue(out int small))
                return small;
            // Any other number as its text reads (a fraction or an exponent is no whole number there).
            return long.TryParse(v.ToJsonString(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long n) ? n : 0;
        }

        private static string Text(JsonObject profile, string name)
        {
            if (profile[name] is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
                return "";
            return v.TryGetValue(out string? text) ? text : JsonSerializer.Deserialize<string>(v.ToJsonString()) ?? "";
        }
    }

    // ---- the opponent search ----

    /// <summary>The candidates closest to a trophy count: of the players and of the computer-run accounts each, the
    /// <paramref name="count"/> closest at or above it and the <paramref name="count"/> closest below, leaving out the
    /// given ids. Any list chosen by distance (then kind, then id) from every account is chosen from these alike.</summary>
    public List<Candidate> NearestByTrophies(long trophies, int count, IReadOnlySet<string> leftOut)
    {
        var found = new List<Candidate>();
        foreach (long bot in (ReadOnlySpan<long>)[0L, 1L])
        {
            Nearest(found, "SELECT player_id, trophies - $t FROM player_index WHERE is_bot = $b AND trophies >= $t ORDER BY trophies, player_id",
                bot, trophies, count, leftOut);
            Nearest(found, "SELECT player_id, $t - trophies FROM player_index WHERE is_bot = $b AND trophies < $t ORDER BY trophies DESC, player_id",
                bot, trophies, count, leftOut);
        }
        return found;
    }

    /// <summary>The <paramref name="count"/> weakest computer-run accounts no stronger than a level (level, then
    /// trophies), leaving out the given ids; the distance is their level times 100,000 plus their trophies.</summary>
    public List<Candidate> WeakestComputerRun(long level, int count, IReadOnlySet<string> leftOut)
    {
        var found = new List<Candidate>();
        Nearest(found, "SELECT player_id, max(level, 1) * 100000 + trophies AS d FROM player_index WHERE is_bot = $b AND max(level, 1) <= $t ORDER BY d, player_id",
            1, level, count, leftOut);
        return found;
    }

    private void Nearest(List<Candidate> into, string sql, long bot, long value, int count, IReadOnlySet<string> leftOut)
    {
        int taken = 0;
        Read(sql, r =>
        {
            string id = r.GetString(0);
            if (leftOut.Contains(id))
                return true;
            into.Add(new Candidate(id, r.GetInt64(1), bot == 0));
            return ++taken < count;
        }, ("$b", bot), ("$t", value));
    }

    // ---- leaderboards ----

    /// <summary>The top of a player board of one state, best first (ties by id): at most <paramref name="count"/> rows.</summary>
    public List<BoardEntry> TopOfBoard(string state, string key, int count)
    {
        string value = s_boardValue[key];
        var rows = new List<BoardEntry>();
        Read($"""
            SELECT i.player_id, a.display_name, i.level, i.alliance_id, i.alliance_code, {value} AS v,
                EXISTS (SELECT 1 FROM team_members m WHERE m.team_id = i.alliance_id AND m.player_id = i.player_id)
            FROM player_index i JOIN accounts a ON a.player_id = i.player_id
            WHERE i.state_id = $s ORDER BY {value} DESC, i.player_id LIMIT $n
            """, r => rows.Add(new BoardEntry(rows.Count + 1, r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4),
                r.GetInt64(6) != 0, r.GetInt64(5))), ("$s", state), ("$n", count));
        return rows;
    }

    /// <summary>A player's place on a player board of one state; null when the player is not of that state.</summary>
    public BoardEntry? PlaceOnBoard(string state, string key, string playerId)
    {
        string value = s_boardValue[key];
        BoardEntry? mine = null;
        Read($"""
            SELECT a.display_name, i.level, i.alliance_id, i.alliance_code, {value},
                EXISTS (SELECT 1 FROM team_members m WHERE m.team_id = i.alliance_id AND m.player_id = i.player_id)
            FROM player_index i JOIN accounts a ON a.player_id = i.player_id WHERE i.player_id = $p AND i.state_id = $s
            """, r => mine = new BoardEntry(0, playerId, r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetInt64(5) != 0, r.GetInt64(4)),
            ("$p", playerId), ("$s", state));
        if (mine is not { } entry)
            return null;
        return entry with { Rank = RanksOf(state, key).Ahead(entry.Value, playerId) + 1 };
    }

    /// <summary>Every member's share of the alliance boards of one state, by player id: the players whose record
    /// names an alliance they are a member of, with their value of <paramref name="key"/>.</summary>
    public List<AllianceShare> AllianceShares(string state, string key)
    {
        string value = s_boardValue[key];
        var shares = new List<AllianceShare>();
        Read($"""
            SELECT i.alliance_id, i.player_id, {value}, i.alliance_name, i.alliance_code, i.alliance_logo
            FROM player_index i JOIN team_members m ON m.team_id = i.alliance_id AND m.player_id = i.player_id
            WHERE i.state_id = $s AND i.alliance_id <> '' ORDER BY i.player_id
            """, r => shares.Add(new AllianceShare(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetString(5))),
            ("$s", state));
        return shares;
    }

    private void Read(string sql, Action<SqliteDataReader> row, params (string Name, object? Value)[] parameters) =>
        Read(sql, r =>
        {
            row(r);
            return true;
        }, parameters);

    /// <summary>Reads rows of a prepared statement until <paramref name="row"/> answers false or the rows end.</summary>
    private void Read(string sql, Func<SqliteDataReader, bool> row, params (string Name, object? Value)[] parameters)
    {
        using var reader = Prepared(sql, parameters).ExecuteReader();
        while (reader.Read() && row(reader))
        {
        }
    }
}
