using Korvane.Wire;
using Microsoft.Data.Sqlite;

namespace Korvane.Game.Platform;

/// <summary>
/// The on-device outbox of durable requests and the client's small state (device id, sign-in token), in one SQLite
/// file. WAL with synchronous=FULL: a row is on disk when <see cref="Append"/> returns, so no crash after that loses it.
/// Not thread-safe; the backend client calls it under its lock.
/// </summary>
internal sealed class DurableOutbox : IDisposable
{
    public const string FileName = "outbox.db";

    private readonly SqliteConnection m_connection;
    private readonly SqliteCommand m_insert;
    private readonly SqliteCommand m_delete;

    public DurableOutbox(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var builder = new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataFolder, FileName), Pooling = false };
        m_connection = new SqliteConnection(builder.ToString());
        m_connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        // AUTOINCREMENT keeps sequence numbers rising across deletes and restarts.
        Execute("""
            CREATE TABLE IF NOT EXISTS outbox (
                seq INTEGER PRIMARY KEY AUTOINCREMENT,
                id TEXT NOT NULL UNIQUE,
                request TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS client_state (
                key TEXT PRIMARY KEY,
                value TEXT NOT NULL);
            """);
        m_insert = m_connection.CreateCommand();
        m_insert.CommandText = "INSERT INTO outbox (id, request) VALUES ($id, $request) RETURNING seq";
        m_insert.Parameters.Add("$id", SqliteType.Text);
        m_insert.Parameters.Add("$request", SqliteType.Text);
        m_delete = m_connection.CreateCommand();
        m_delete.CommandText = "DELETE FROM outbox WHERE id = $id";
        m_delete.Parameters.Add("$id", SqliteType.Text);
    }

    /// <summary>Writes a durable request and returns its sequence number once the row is committed.</summary>
    public long Append(string id, string requestJson)
    {
        m_insert.Parameters[0].Value = id;
        m_insert.Parameters[1].Value = requestJson;
        return (long)m_insert.ExecuteScalar()!;
    }

    public void Remove(string id)
    {
        m_delete.Parameters[0].Value = id;
        m_delete.ExecuteNonQuery();
    }

    /// <summary>Everything still waiting, in sending order.</summary>
    public List<OutboxEntry> LoadPending()
    {
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = "SELECT seq, id, request FROM outbox ORDER BY seq";
        using var r = cmd.ExecuteReader();
        var list = new List<OutboxEntry>();
        while (r.Read())
            list.Add(new OutboxEntry(r.GetInt64(0), r.GetString(1), WireJson.DeserializeRequest(r.GetString(2))));
        return list;
    }

    /// <summary>The highest sequence number ever handed out (0 before the first).</summary>
    public long LastSequence
    {
        get
        {
            using var cmd = m_connection.CreateCommand();
            cmd.CommandText = "SELECT seq FROM sqlite_sequence WHERE name = 'outbox'";
            return cmd.ExecuteScalar() is long seq ? seq : 0;
        }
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

    public void Dispose()
    {
        m_insert.Dispose();
        m_delete.Dispose();
        m_connection.Dispose();
    }

    private void Execute(string sql)
    {
        using var cmd = m_connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
