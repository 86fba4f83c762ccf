using System.Diagnostics;
using System.Globalization;
using Korvane.Engine.Storage;
using Korvane.Wire;
using Korvane.Wire.Requests;
using Microsoft.Data.Sqlite;

namespace Korvane.Game.Platform;

/// <summary>
/// The on-device outbox of durable requests, each with the player it was made for, in one SQLite file, and the
/// outbox's own random id. WAL with synchronous=NORMAL: a row is in the file when <see cref="Append"/> returns, so no
/// crash of the game after that loses it, and on the disk (safe from a power cut) once <see cref="Flush"/>, called
/// from a background thread, has synced the WAL; now and then that also checkpoints the WAL into the main file, never
/// inside a write. Answered rows go in batches, either with the next write or on their own, one commit each.
/// Older files also held the device id and sign-in token in <c>client_state</c>; the client moves them to the sealed
/// credential store once. Not thread-safe; the backend client calls it under its file lock.
/// </summary>
internal sealed class DurableOutbox : IDisposable
{
    public const string FileName = "outbox.db";

    private readonly SqliteConnection m_connection;
    // The flushing thread's own connection: a checkpoint never waits for a write, nor a write for it.
    private readonly SqliteConnection m_flushConnection;
    private readonly string m_walPath;
    // The WAL opened by the flushing thread only to sync it; SQLite alone writes it.
    private FileStream? m_wal;
    private long m_lastCheckpoint = Stopwatch.GetTimestamp();
    private readonly SqliteCommand m_insert;
    private readonly SqliteCommand m_delete;

    /// <summary>Opens the outbox file; a damaged one throws (<see cref="SqliteException"/> or
    /// <see cref="InvalidDataException"/>) and is left where it is.</summary>
    public DurableOutbox(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        string path = Path.Combine(dataFolder, FileName);
        m_walPath = path + "-wal";
        PrivateFiles.Ensure(path);
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false };
        m_connection = new SqliteConnection(builder.ToString());
        try
        {
            m_connection.Open();
            // A new file gets small pages: a row is a few hundred bytes, and each durable write then puts a quarter
            // of the bytes into the WAL that 4 KB pages would (less for the disk, and for the server's disk syncs
            // that share it). An existing file keeps its pages.
            Execute("PRAGMA page_size=1024;");
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=NORMAL;");
            // Checkpoints happen in Flush, never inside a write.
            Execute("PRAGMA wal_autocheckpoint=0;");
            using (var check = m_connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() as string != "ok")
                    throw new InvalidDataException("outbox check failed");
            }
            // One b-tree: a write puts one page into the WAL. Rows are found by their sequence, which is given
            // (see LastSequence for how it keeps rising across deletes and restarts).
            Execute($"""
                CREATE TABLE IF NOT EXISTS outbox ({RowColumns});
                CREATE TABLE IF NOT EXISTS client_state (
                    key TEXT PRIMARY KEY,
                    value TEXT NOT NULL);
                """);
            if (!HasColumn("outbox", "player"))
                Execute("ALTER TABLE outbox ADD COLUMN player TEXT;");
            UpgradeRowTable();
            IsNew = GetState(OutboxIdKey) == null;
            OutboxId = GetState(OutboxIdKey) ?? NewOutboxId();
        }
        catch
        {
            m_connection.Dispose();
            throw;
        }
        m_flushConnection = new SqliteConnection(builder.ToString());
        try
        {
            m_flushConnection.Open();
            using var sync = m_flushConnection.CreateCommand();
            sync.CommandText = "PRAGMA synchronous=FULL;";
            sync.ExecuteNonQuery();
        }
        catch
        {
            m_flushConnection.Dispose();
            m_connection.Dispose();
            throw;
        }
        m_lastSequence = LastSequence;
        m_insert = m_connection.CreateCommand();
        // The sequence is given: this is the only writer, and it continues from the highest ever handed out.
        m_insert.CommandText = "INSERT INTO outbox (seq, id, request, player) VALUES ($seq, $id, $request, $player)";
        m_insert.Parameters.Add("$seq", SqliteType.Integer);
        m_insert.Parameters.Add("$id", SqliteType.Text);
        m_insert.Parameters.Add("$request", SqliteType.Text);
        m_insert.Parameters.Add("$player", SqliteType.Text);
        m_delete = m_connection.CreateCommand();
        m_delete.CommandText = "DELETE FROM outbox WHERE seq = $seq";
        m_delete.Parameters.Add("$seq", SqliteType.Integer);
        m_begin = m_connection.CreateCommand();
        m_begin.CommandText = "BEGIN IMMEDIATE";
        m_commit = m_connection.CreateCommand();
        m_commit.CommandText = "COMMIT";
        m_rollback = m_connection.CreateCommand();
        m_rollback.CommandText = "ROLLBACK";
    }

    // Transactions of the writes are begun and ended by these prepared commands, not by transaction objects: the
    // writes happen on the game's main thread, and a prepared command allocates far less each time.
    private readonly SqliteCommand m_begin;
    private readonly SqliteCommand m_commit;
    private readonly SqliteCommand m_rollback;
    private long m_lastSequence;

    private const string OutboxIdKey = "outboxId";

    /// <summary>Whether the file was made by this opening (no client used this folder before).</summary>
    public bool IsNew { get; }

    /// <summary>This outbox's own random id; the server keeps acknowledgements apart by it.</summary>
    public string OutboxId { get; } = "";

    /// <summary>Writes a durable request for a player (null: whoever signs in next) and deletes answered rows, in one
    /// transaction; returns the new row's sequence number once that is committed.</summary>
    public long Append(string id, string requestJson, string? player, IReadOnlyList<OutboxEntry> answered)
    {
        long sequence = m_lastSequence + 1;
        m_insert.Parameters[0].Value = sequence;
        m_insert.Parameters[1].Value = id;
        m_insert.Parameters[2].Value = requestJson;
        m_insert.Parameters[3].Value = (object?)player ?? DBNull.Value;
        if (answered.Count == 0)
        {
            m_insert.ExecuteNonQuery();
        }
        else
        {
            InTransaction(() =>
            {
                // The new row first: the highest sequence stays in the table.
                m_insert.ExecuteNonQuery();
                DeleteRows(answered);
            });
        }
        m_lastSequence = sequence;
        return sequence;
    }

    private void InTransaction(Action writes)
    {
        m_begin.ExecuteNonQuery();
        try
        {
            writes();
            m_commit.ExecuteNonQuery();
        }
        catch
        {
            try
            {
                m_rollback.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // a failed commit may have ended the transaction already
            }
            throw;
        }
    }

    /// <summary>Caps the file at about this many bytes (null: as large as the disk allows); a write past the cap
    /// fails as on a full disk. SQLite keeps the cap at least at the file's present size.</summary>
    public void LimitSize(long? bytes)
    {
        long pageSize = (long)Scalar("PRAGMA page_size")!;
        long pages = bytes is { } b ? Math.Max(1, b / pageSize) : int.MaxValue;
        Execute("PRAGMA max_page_count=" + pages.ToString(CultureInfo.InvariantCulture) + ";");
    }

    private object? Scalar(string sql)
    {
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>Gives the rows made before any sign-in to a player.</summary>
    public void ClaimUnowned(string player)
    {
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = "UPDATE outbox SET player = $p WHERE player IS NULL";
        cmd.Parameters.AddWithValue("$p", player);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Deletes answered rows in one transaction.</summary>
    public void Remove(IReadOnlyList<OutboxEntry> answered)
    {
        if (answered.Count == 0)
            return;
        InTransaction(() =>
        {
            DeleteRows(answered);
            // The table may be empty now: the highest sequence handed out is kept beside it.
            SetState(LastSequenceKey, m_lastSequence.ToString(CultureInfo.InvariantCulture));
        });
    }

    private void DeleteRows(IReadOnlyList<OutboxEntry> answered)
    {
        foreach (var entry in answered)
        {
            m_delete.Parameters[0].Value = entry.Sequence;
            m_delete.ExecuteNonQuery();
        }
    }

    /// <summary>Everything still waiting, in sending order, each with its request's JSON still to be read back
    /// (<see cref="OutboxEntry.ReadBack"/>). A row whose text is not JSON (a damaged file) throws
    /// <see cref="InvalidDataException"/>: its syntax is checked here, which costs a fraction of making the request.</summary>
    public List<OutboxEntry> LoadPending()
    {
        // The request's text is read as the UTF-8 bytes the file holds.
        var list = new List<OutboxEntry>();
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = "SELECT seq, id, request, player FROM outbox ORDER BY seq";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            byte[] json = r.GetFieldValue<byte[]>(2);
            CheckJson(json);
            list.Add(new OutboxEntry(r.GetInt64(0), r.GetString(1), r.IsDBNull(3) ? null : r.GetString(3), json));
        }
        return list;
    }

    private static void CheckJson(byte[] json)
    {
        try
        {
            var reader = new System.Text.Json.Utf8JsonReader(json);
            if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject)
                throw new InvalidDataException("an outbox row is not a request");
            reader.Skip();
            if (reader.Read())
                throw new InvalidDataException("an outbox row holds more than a request");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new InvalidDataException("an outbox row could not be read", e);
        }
    }

    /// <summary>The highest sequence number ever handed out (0 before the first): the highest row's, or, when the
    /// rows that had it are deleted, the one kept in the state table by the deletion's own commit. A write adds its
    /// row before it deletes answered ones, so the table never loses its highest row without that.</summary>
    public long LastSequence
    {
        get
        {
            using var cmd = m_connection.CreateCommand();
            cmd.CommandText = "SELECT max(ifnull((SELECT max(seq) FROM outbox), 0), ifnull((SELECT CAST(value AS INTEGER) FROM client_state WHERE key = $k), 0))";
            cmd.Parameters.AddWithValue("$k", LastSequenceKey);
            return (long)cmd.ExecuteScalar()!;
        }
    }

    private const string LastSequenceKey = "lastSequence";

    private const string RowColumns = "seq INTEGER PRIMARY KEY, id TEXT NOT NULL, request TEXT NOT NULL, player TEXT";

    // Files of earlier builds numbered their rows with AUTOINCREMENT and kept a unique index of the ids: three pages
    // for every write. Their rows move to the one-tree table once, with the highest sequence ever handed out.
    private void UpgradeRowTable()
    {
        using (var shape = m_connection.CreateCommand())
        {
            shape.CommandText = "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'outbox'";
            if (shape.ExecuteScalar() is not string sql || !sql.Contains("AUTOINCREMENT", StringComparison.OrdinalIgnoreCase))
                return;
        }
        Execute($"""
            BEGIN IMMEDIATE;
            INSERT INTO client_state (key, value)
                SELECT '{LastSequenceKey}', CAST(seq AS TEXT) FROM sqlite_sequence WHERE name = 'outbox'
                ON CONFLICT(key) DO UPDATE SET value = excluded.value;
            CREATE TABLE outbox_rows ({RowColumns});
            INSERT INTO outbox_rows (seq, id, request, player) SELECT seq, id, request, player FROM outbox;
            DROP TABLE outbox;
            ALTER TABLE outbox_rows RENAME TO outbox;
            COMMIT;
            """);
    }

    public string? GetState(string key)
    {
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = "SELECT value FROM client_state WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as string;
    }

    public void SetState(string key, string value)
    {
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = "INSERT INTO client_state (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    }

    public void DeleteState(string key)
    {
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = "DELETE FROM client_state WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.ExecuteNonQuery();
    }

    /// <summary>Puts everything committed so far on the disk (syncing the WAL) and copies it into the main file.
    /// Safe on another thread than the writes, one caller at a time.</summary>
    public void Flush()
    {
        if (m_wal == null && File.Exists(m_walPath))
            m_wal = new FileStream(m_walPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        // Nothing is written through this stream: the flush only syncs what SQLite wrote.
        m_wal?.Flush(flushToDisk: true);
        if (Stopwatch.GetElapsedTime(m_lastCheckpoint) < CheckpointInterval)
            return;
        m_lastCheckpoint = Stopwatch.GetTimestamp();
        // A passive checkpoint lets writes go on; it syncs the WAL again first and the main file after.
        using var cmd = m_flushConnection.CreateCommand();
        cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        cmd.ExecuteNonQuery();
    }

    // Flushes come at least once a second while rows come and go; a checkpoint every few seconds keeps the WAL short.
    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(4);

    public void Dispose()
    {
        m_insert.Dispose();
        m_delete.Dispose();
        m_begin.Dispose();
        m_commit.Dispose();
        m_rollback.Dispose();
        m_wal?.Dispose();
        m_flushConnection.Dispose();
        m_connection.Dispose();
    }

    private string NewOutboxId()
    {
        string id = Guid.NewGuid().ToString("N");
        SetState(OutboxIdKey, id);
        return id;
    }

    private bool HasColumn(string table, string column)
    {
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = $"SELECT 1 FROM pragma_table_info('{table}') WHERE name = $c";
        cmd.Parameters.AddWithValue("$c", column);
        return cmd.ExecuteScalar() != null;
    }

    private void Execute(string sql)
    {
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
