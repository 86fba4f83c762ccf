using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Korvane.Server.Accounts;
using Korvane.Wire;
using Microsoft.Data.Sqlite;

namespace Korvane.Server.Storage;

/// <summary>
/// The server's SQLite store. One connection, used under the server's lock; every write happens inside the
/// transaction the server opens around a request, so a refused request leaves nothing behind.
/// </summary>
public sealed partial class ServerStore : IDisposable
{
    private readonly SqliteConnection m_connection;
    private readonly TimeProvider m_time;
    private SqliteTransaction? m_transaction;

    /// <param name="pageLimit">The most pages the store may grow to (null: the disk's room); a write past it fails
    /// as on a full disk.</param>
    public ServerStore(string? databasePath, TimeProvider time, long? pageLimit = null)
    {
        m_time = time;
        if (databasePath != null && Path.GetDirectoryName(Path.GetFullPath(databasePath)) is { } folder)
            Directory.CreateDirectory(folder);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath ?? ":memory:",
            Pooling = false,
        };
        m_connection = new SqliteConnection(builder.ToString());
        Sync = new StoreSync(databasePath);
        try
        {
            m_connection.Open();
            if (pageLimit is { } pages)
                Execute("PRAGMA max_page_count=" + pages.ToString(CultureInfo.InvariantCulture) + ";");
            if (databasePath != null)
                Execute("PRAGMA journal_mode=WAL;");
            // A commit is in the file when it returns; its disk sync is the syncing thread's (see Sync), so a slow
            // disk holds no request that arrives meanwhile. In memory nothing is synced.
            Execute(databasePath != null ? "PRAGMA synchronous=NORMAL;" : "PRAGMA synchronous=FULL;");
            // Checkpoints are the syncing side's too; this bound only keeps the WAL from growing without end should
            // they fall far behind.
            if (databasePath != null)
                Execute("PRAGMA wal_autocheckpoint=20000;");
            Migrate();
        }
        catch
        {
            Sync.Dispose();
            m_connection.Dispose();
            throw;
        }
    }

    /// <summary>The disk sync of the commits (none in memory, where every commit counts as synced).</summary>
    internal StoreSync Sync { get; }

    /// <summary>The highest commit on the disk (see <see cref="Commits"/>).</summary>
    public long SyncedThrough => Sync.SyncedThrough;

    /// <summary>How many disk syncs have ended; each covers one or more commits.</summary>
    public long DiskSyncs => Sync.Syncs;

    /// <summary>Runs on a syncing thread just before each disk sync; tests hold it there as a slow disk would.</summary>
    public Action? BeforeDiskSync
    {
        get => Sync.BeforeSync;
        set => Sync.BeforeSync = value;
    }

    /// <summary>Reads the whole file's structure; throws <see cref="InvalidDataException"/> when it is damaged.</summary>
    public void CheckIntegrity()
    {
        string? result = Scalar("PRAGMA quick_check") as string;
        if (result != "ok")
            throw new InvalidDataException("store check: " + result);
        // Reading every table once catches a damaged page the structure check let through.
        Scalar("SELECT COUNT(*) FROM accounts");
    }

    /// <summary>Copies the whole store into another connection's database with SQLite's online backup.</summary>
    internal void BackupTo(SqliteConnection destination)
    {
        if (m_transaction != null)
            throw new InvalidOperationException("No backup in the middle of a request.");
        m_connection.BackupDatabase(destination);
    }

    /// <summary>The most a player's saved-values or profile document may hold, written out.</summary>
    public const int MaxDocumentBytes = 64 * 1024;

    /// <summary>The refusal of a write that would make a document larger than <see cref="MaxDocumentBytes"/>.</summary>
    public const string DocumentTooLarge = "DOCUMENT_TOO_LARGE";

    public int SchemaVersion => Convert.ToInt32(Scalar("SELECT version FROM schema_version"), CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Sync.Dispose();
        foreach (var cmd in m_prepared.Values)
            cmd.Dispose();
        m_prepared.Clear();
        m_connection.Dispose();
    }

    // ---- transactions (driven by the server around each request) ----

    internal void Begin()
    {
        m_transaction = m_connection.BeginTransaction();
        BoardMovesBegin();
    }

    /// <summary>How many transactions the server has committed on this store: the number of the latest commit.</summary>
    public long Commits { get; private set; }

    /// <summary>The number of the latest commit that changed a row (or that came after a change made outside any
    /// transaction): the one the disk must have before a reply that read the store may go. A commit that changed
    /// nothing wrote nothing to sync.</summary>
    public long LastWrittenCommit { get; private set; }

    private long m_changesSeen;

    internal void Commit()
    {
        if (m_transaction == null)
            return;
        m_transaction.Commit();
        Commits++;
        long changes = SQLitePCL.raw.sqlite3_total_changes(m_connection.Handle);
        if (changes != m_changesSeen)
        {
            m_changesSeen = changes;
            LastWrittenCommit = Commits;
            Sync.Committed(Commits);
        }
        m_transaction.Dispose();
        m_transaction = null;
        BoardMovesBegin();
    }

    // A request inside a group's transaction: its writes are undone alone by rolling back to its savepoint.
    private const string RequestSavepoint = "request";

    internal void BeginRequest()
    {
        m_transaction!.Save(RequestSavepoint);
        BoardMovesSave();
    }

    internal void EndRequest()
    {
        m_transaction!.Release(RequestSavepoint);
        BoardMovesRelease();
    }

    internal void UndoRequest()
    {
        m_transaction!.Rollback(RequestSavepoint);
        m_transaction.Release(RequestSavepoint);
        BoardMovesUndoRequest();
    }

    internal void Rollback()
    {
        if (m_transaction == null)
            return;
        try
        {
            m_transaction.Rollback();
        }
        finally
        {
            m_transaction.Dispose();
            m_transaction = null;
            BoardMovesRollback();
        }
    }

    // ---- accounts ----

    public AccountRecord? GetAccount(string playerId)
    {
        // Prepared once: a search or a board reads several accounts.
        AccountRecord? account = null;
        Read("SELECT player_id, device_id, display_name, email, social_id, cash, gold FROM accounts WHERE player_id = $p",
            r => account = new AccountRecord(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetString(2),
                r.IsDBNull(3) ? null : r.GetString(3), r.IsDBNull(4) ? null : r.GetString(4), r.GetInt64(5), r.GetInt64(6)),
            ("$p", playerId));
        return account;
    }

    public string? FindPlayerByDevice(string deviceId) => Scalar("SELECT player_id FROM accounts WHERE device_id = $d", ("$d", deviceId)) as string;

    public string? FindPlayerByEmail(string email) => Scalar("SELECT player_id FROM accounts WHERE email = $e", ("$e", email)) as string;

    public string? FindPlayerBySocialId(string socialId) => Scalar("SELECT player_id FROM accounts WHERE social_id = $s", ("$s", socialId)) as string;

    public string CreateAccount(string? deviceId, string displayName)
    {
        string playerId = Guid.NewGuid().ToString("N");
        Execute("INSERT INTO accounts (player_id, device_id, display_name, created_utc) VALUES ($p, $d, $n, $t)",
            ("$p", playerId), ("$d", deviceId), ("$n", displayName), ("$t", NowText()));
        IndexProfile(playerId, "{}");
        return playerId;
    }

    /// <summary>An account of the server's own (a computer-run opponent) under a fixed id, with its cash; no sign-in
    /// reaches it.</summary>
    public void CreateBotAccount(string playerId, string displayName, long cash)
    {
        Execute("INSERT INTO accounts (player_id, device_id, display_name, cash, created_utc) VALUES ($p, NULL, $n, $c, $t)",
            ("$p", playerId), ("$n", displayName), ("$c", cash), ("$t", NowText()));
        IndexProfile(playerId, "{}");
    }

    /// <summary>When an account was created; null for no such account.</summary>
    public DateTime? AccountCreatedUtc(string playerId) =>
        Scalar("SELECT created_utc FROM accounts WHERE player_id = $p", ("$p", playerId)) is string text
            ? DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind) : null;

    /// <summary>Every account's player id, in creation order.</summary>
    public List<string> ListPlayerIds()
    {
        using var cmd = Command("SELECT player_id FROM accounts ORDER BY rowid");
        using var r = cmd.ExecuteReader();
        var ids = new List<string>();
        while (r.Read())
            ids.Add(r.GetString(0));
        return ids;
    }

    public void SetDisplayName(string playerId, string displayName) =>
        Execute("UPDATE accounts SET display_name = $n WHERE player_id = $p", ("$p", playerId), ("$n", displayName));

    public void SetSocialId(string playerId, string socialId) =>
        Execute("UPDATE accounts SET social_id = $s WHERE player_id = $p", ("$p", playerId), ("$s", socialId));

    /// <summary>Sets the e-mail sign-in of a player; the password is kept only as a salted slow hash.</summary>
    public void SetEmailPassword(string playerId, string email, string password)
    {
        var (hash, salt, iterations) = PasswordHasher.Hash(password);
        Execute("UPDATE accounts SET email = $e, password_hash = $h, password_salt = $s, password_iterations = $i WHERE player_id = $p",
            ("$p", playerId), ("$e", email), ("$h", hash), ("$s", salt), ("$i", iterations));
    }

    /// <summary>Sets a player's e-mail without a password (its sign-ins then go through e-mailed codes).</summary>
    public void SetEmail(string playerId, string email) =>
        Execute("UPDATE accounts SET email = $e WHERE player_id = $p", ("$p", playerId), ("$e", email));

    /// <summary>The player whose e-mail and password these are, or null.</summary>
    public string? CheckPassword(string email, string password)
    {
        using var cmd = Command("SELECT player_id, password_hash, password_salt, password_iterations FROM accounts WHERE email = $e", ("$e", email));
        using var r = cmd.ExecuteReader();
        if (!r.Read() || r.IsDBNull(1))
            return null;
        string playerId = r.GetString(0);
        var hash = (byte[])r.GetValue(1);
        var salt = (byte[])r.GetValue(2);
        int iterations = r.GetInt32(3);
        return PasswordHasher.Verify(password, hash, salt, iterations) ? playerId : null;
    }

    /// <summary>Keeps a fresh e-mailed code (or recovery token) for an address and purpose, replacing an earlier one;
    /// only its salted slow hash is stored.</summary>
    public void SetEmailCode(string email, string purpose, string? playerId, string code, DateTime expiresUtc)
    {
        var (hash, salt, iterations) = PasswordHasher.Hash(code);
        Execute("""
            INSERT INTO email_codes (email, purpose, player_id, code_hash, code_salt, code_iterations, expires_utc)
            VALUES ($e, $u, $p, $h, $s, $i, $x)
            ON CONFLICT (email, purpose) DO UPDATE SET player_id = $p, code_hash = $h, code_salt = $s, code_iterations = $i, expires_utc = $x
            """, ("$e", email), ("$u", purpose), ("$p", playerId), ("$h", hash), ("$s", salt), ("$i", iterations),
            ("$x", expiresUtc.ToString("O", CultureInfo.InvariantCulture)));
    }

    /// <summary>Checks a code against the one kept for the address and purpose and, when it matches and has not
    /// expired, removes it (a code works once). Returns whether it matched and the player it was issued for.</summary>
    public (bool Matched, string? PlayerId) TakeEmailCode(string email, string purpose, string code, DateTime utcNow)
    {
        string? playerId;
        byte[] hash, salt;
        int iterations;
        DateTime expires;
        using (var cmd = Command("SELECT player_id, code_hash, code_salt, code_iterations, expires_utc FROM email_codes WHERE email = $e AND purpose = $u",
                   ("$e", email), ("$u", purpose)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read())
                return (false, null);
            playerId = r.IsDBNull(0) ? null : r.GetString(0);
            hash = (byte[])r.GetValue(1);
            salt = (byte[])r.GetValue(2);
            iterations = r.GetInt32(3);
            expires = DateTime.Parse(r.GetString(4), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        }
        if (utcNow > expires || !PasswordHasher.Verify(code, hash, salt, iterations))
            return (false, null);
        Execute("DELETE FROM email_codes WHERE email = $e AND purpose = $u", ("$e", email), ("$u", purpose));
        return (true, playerId);
    }

    /// <summary>Adds a signed amount to the cash balance; false (and no change) when it would go below 0 or overflow.</summary>
    public bool TryAddCash(string playerId, long delta) => TryAddBalance("cash", playerId, delta);

    /// <summary>Adds a signed amount to the gold balance; false (and no change) when it would go below 0 or overflow.</summary>
    public bool TryAddGold(string playerId, long delta) => TryAddBalance("gold", playerId, delta);

    /// <summary>The server's clock.</summary>
    public DateTime UtcNow => m_time.GetUtcNow().UtcDateTime;

    public JsonObject GetScriptData(string playerId) => ReadObject("script_data", playerId);

    public void SetScriptData(string playerId, JsonObject data) => WriteObject("script_data", playerId, data);

    public JsonObject GetProfile(string playerId) => ReadObject("profile", playerId);

    /// <summary>Only the named top-level members of the player's profile document (those it has), each as the whole
    /// document's read gives it, the rest skipped unread: for a check of a few members of a large document.</summary>
    public JsonObject GetProfileMembers(string playerId, params string[] names)
    {
        var found = new JsonObject();
        if (Scalar("SELECT profile FROM accounts WHERE player_id = $p", ("$p", playerId)) is not string json)
            return found;
        var reader = new System.Text.Json.Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject)
            return found;
        while (reader.Read() && reader.TokenType == System.Text.Json.JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            if (Array.IndexOf(names, name) >= 0)
                found[name] = JsonNode.Parse(ref reader);
            else
                reader.Skip();
        }
        return found;
    }

    /// <summary>Writes the profile document and, with it, the player's row of the search and leaderboard index;
    /// <paramref name="power"/> is the roster's power when the caller has just computed it from this document.</summary>
    public void SetProfile(string playerId, JsonObject profile, long? power = null)
    {
        IndexProfile(playerId, WriteObject("profile", playerId, profile), profile, power);
    }

    /// <summary>Starts the player over: no saved values but the current session id, an empty profile document and
    /// balances of 0. Sign-in identities and the display name stay.</summary>
    public void ResetPlayer(string playerId)
    {
        var kept = new JsonObject();
        if (GetScriptData(playerId)["sessionId"] is { } session)
            kept["sessionId"] = session.DeepClone();
        SetScriptData(playerId, kept);
        SetProfile(playerId, []);
        Execute("UPDATE accounts SET cash = 0, gold = 0 WHERE player_id = $p", ("$p", playerId));
    }

    public void SetSocialEmail(string playerId, string email) =>
        Execute("UPDATE accounts SET social_email = $e WHERE player_id = $p", ("$e", email), ("$p", playerId));

    public string? GetSocialEmail(string playerId) =>
        Scalar("SELECT social_email FROM accounts WHERE player_id = $p", ("$p", playerId)) as string;

    /// <summary>Raises a counter shared by all players by one and returns its new value.</summary>
    public long IncreaseSharedNumber(string dataType, string dataKey)
    {
        Execute("INSERT INTO shared_numbers (data_type, data_key, value) VALUES ($t, $k, 1) "
            + "ON CONFLICT(data_type, data_key) DO UPDATE SET value = value + 1", ("$t", dataType), ("$k", dataKey));
        return GetSharedNumber(dataType, dataKey);
    }

    public long GetSharedNumber(string dataType, string dataKey) =>
        Scalar("SELECT value FROM shared_numbers WHERE data_type = $t AND data_key = $k", ("$t", dataType), ("$k", dataKey)) is long v ? v : 0;

    // ---- sessions ----

    /// <summary>Starts a sign-in: returns the token the client keeps (only its hash is stored) and the new session id.</summary>
    public (string Token, string SessionId) CreateSession(string playerId)
    {
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        string sessionId = Guid.NewGuid().ToString("N");
        Execute("INSERT INTO sessions (token_hash, player_id, session_id, created_utc) VALUES ($h, $p, $s, $t)",
            ("$h", HashToken(token)), ("$p", playerId), ("$s", sessionId), ("$t", NowText()));
        return (token, sessionId);
    }

    /// <summary>The session of a token used within the lifetime, marked used now; an older one is removed and null
    /// returned, as for an unknown token.</summary>
    public (string PlayerId, string SessionId)? FindSession(string token, TimeSpan lifetime)
    {
        string hash = HashToken(token);
        string playerId, sessionId, lastUsed;
        using (var cmd = Command("SELECT player_id, session_id, COALESCE(last_used_utc, created_utc) FROM sessions WHERE token_hash = $h", ("$h", hash)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read())
                return null;
            playerId = r.GetString(0);
            sessionId = r.GetString(1);
            lastUsed = r.GetString(2);
        }
        var now = m_time.GetUtcNow().UtcDateTime;
        if (now - DateTime.Parse(lastUsed, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind) >= lifetime)
        {
            Execute("DELETE FROM sessions WHERE token_hash = $h", ("$h", hash));
            return null;
        }
        Execute("UPDATE sessions SET last_used_utc = $t WHERE token_hash = $h", ("$h", hash), ("$t", NowText()));
        return (playerId, sessionId);
    }

    // ---- processed durable requests ----

    public string? FindProcessedReply(string playerId, string requestId) =>
        Scalar("SELECT reply FROM processed_requests WHERE player_id = $p AND request_id = $r", ("$p", playerId), ("$r", requestId)) as string;

    internal void AddProcessedReply(string playerId, string requestId, string replyJson, string? outbox = null, long sequence = 0) =>
        Execute("INSERT INTO processed_requests (player_id, request_id, reply, processed_utc, outbox, sequence) VALUES ($p, $r, $j, $t, $o, $s)",
            ("$p", playerId), ("$r", requestId), ("$j", replyJson), ("$t", NowText()), ("$o", outbox), ("$s", sequence));

    /// <summary>Forgets the replies of one outbox's requests below a sequence: the client has them answered for good.</summary>
    internal int ForgetAcknowledged(string playerId, string outbox, long unansweredFrom) =>
        ExecuteCount("DELETE FROM processed_requests WHERE player_id = $p AND outbox = $o AND sequence < $s",
            ("$p", playerId), ("$o", outbox), ("$s", unansweredFrom));

    /// <summary>Forgets every processed reply older than the age; a replay after that is taken as a new request.</summary>
    public int ForgetProcessedOlderThan(TimeSpan age) =>
        ExecuteCount("DELETE FROM processed_requests WHERE processed_utc < $t",
            ("$t", (m_time.GetUtcNow().UtcDateTime - age).ToString("O", CultureInfo.InvariantCulture)));

    public int CountProcessed(string playerId) =>
        Convert.ToInt32(Scalar("SELECT COUNT(*) FROM processed_requests WHERE player_id = $p", ("$p", playerId)), CultureInfo.InvariantCulture);

    // ---- properties ----

    public JsonObject? GetProperty(string shortCode) =>
        Scalar("SELECT value FROM properties WHERE short_code = $c", ("$c", shortCode)) is string json ? JsonNode.Parse(json) as JsonObject : null;

    public void SetProperty(string shortCode, JsonObject value) =>
        Execute("INSERT INTO properties (short_code, value) VALUES ($c, $v) ON CONFLICT(short_code) DO UPDATE SET value = excluded.value",
            ("$c", shortCode), ("$v", value.ToJsonString()));

    // ---- the server's own records ----

    /// <summary>A record of the server's own (unlike properties, no request reads it as it stands); empty when absent.</summary>
    public JsonObject GetRecord(string kind, string key) =>
        Scalar("SELECT value FROM records WHERE kind = $k AND key = $y", ("$k", kind), ("$y", key)) is string json && JsonNode.Parse(json) is JsonObject obj
            ? obj
            : [];

    public bool HasRecord(string kind, string key) =>
        Scalar("SELECT 1 FROM records WHERE kind = $k AND key = $y", ("$k", kind), ("$y", key)) != null;

    public void SetRecord(string kind, string key, JsonObject value) => SetRecordText(kind, key, value.ToJsonString());

    /// <summary>Writes a record already written out as JSON text (one the caller measured).</summary>
    public void SetRecordText(string kind, string key, string json) =>
        Execute("INSERT INTO records (kind, key, value) VALUES ($k, $y, $v) ON CONFLICT(kind, key) DO UPDATE SET value = excluded.value",
            ("$k", kind), ("$y", key), ("$v", json));

    // ---- teams and team chat ----

    public void AddTeamMember(string teamId, string playerId) =>
        Execute("INSERT OR IGNORE INTO team_members (team_id, player_id) VALUES ($t, $p)", ("$t", teamId), ("$p", playerId));

    public void RemoveTeamMember(string teamId, string playerId) =>
        Execute("DELETE FROM team_members WHERE team_id = $t AND player_id = $p", ("$t", teamId), ("$p", playerId));

    public bool IsTeamMember(string teamId, string playerId) =>
        Scalar("SELECT 1 FROM team_members WHERE team_id = $t AND player_id = $p", ("$t", teamId), ("$p", playerId)) != null;

    public List<string> TeamMembers(string teamId)
    {
        using var cmd = Command("SELECT player_id FROM team_members WHERE team_id = $t", ("$t", teamId));
        using var r = cmd.ExecuteReader();
        var members = new List<string>();
        while (r.Read())
            members.Add(r.GetString(0));
        return members;
    }

    public void AddTeamChat(TeamChatMessage message) =>
        Execute("INSERT INTO team_chat (message_id, team_id, from_id, from_name, message, sent_utc) VALUES ($m, $t, $f, $n, $x, $s)",
            ("$m", message.MessageId), ("$t", message.TeamId), ("$f", message.FromId), ("$n", message.FromName),
            ("$x", message.Message), ("$s", message.SentUtc.ToString("O", CultureInfo.InvariantCulture)));

    /// <summary>The last <paramref name="count"/> messages of a team, oldest first.</summary>
    public List<TeamChatMessage> LastTeamChat(string teamId, int count)
    {
        using var cmd = Command(
            "SELECT message_id, team_id, from_id, from_name, message, sent_utc FROM " +
            "(SELECT * FROM team_chat WHERE team_id = $t ORDER BY id DESC LIMIT $c) ORDER BY id", ("$t", teamId), ("$c", count));
        using var r = cmd.ExecuteReader();
        var list = new List<TeamChatMessage>();
        while (r.Read())
        {
            list.Add(new TeamChatMessage
            {
                MessageId = r.GetString(0), TeamId = r.GetString(1), FromId = r.GetString(2), FromName = r.GetString(3),
                Message = r.GetString(4),
                SentUtc = DateTime.Parse(r.GetString(5), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
            });
        }
        return list;
    }

    // ---- push registrations ----

    public void SetPushRegistration(string playerId, string deviceOs, string pushId) =>
        Execute("INSERT INTO push_registrations (player_id, device_os, push_id) VALUES ($p, $o, $i) " +
                "ON CONFLICT(player_id, device_os) DO UPDATE SET push_id = excluded.push_id",
            ("$p", playerId), ("$o", deviceOs), ("$i", pushId));

    public string? GetPushRegistration(string playerId, string deviceOs) =>
        Scalar("SELECT push_id FROM push_registrations WHERE player_id = $p AND device_os = $o", ("$p", playerId), ("$o", deviceOs)) as string;

    // ---- helpers ----

    private bool TryAddBalance(string column, string playerId, long delta)
    {
        if (Scalar($"SELECT {column} FROM accounts WHERE player_id = $p", ("$p", playerId)) is not long balance)
            return false;
        long updated;
        try
        {
            updated = checked(balance + delta);
        }
        catch (OverflowException)
        {
            return false;
        }
        if (updated < 0)
            return false;
        Execute($"UPDATE accounts SET {column} = $v WHERE player_id = $p", ("$p", playerId), ("$v", updated));
        return true;
    }

    // column is always one of this class's own constants, never outside input.
    private JsonObject ReadObject(string column, string playerId) =>
        Scalar($"SELECT {column} FROM accounts WHERE player_id = $p", ("$p", playerId)) is string json && JsonNode.Parse(json) is JsonObject obj
            ? obj
            : [];

    /// <summary>Writes a document; returns it as written.</summary>
    private string WriteObject(string column, string playerId, JsonObject value)
    {
        string json = value.ToJsonString();
        // A player's saved values and profile are read back whole with every account-details reply.
        if (Encoding.UTF8.GetByteCount(json) > MaxDocumentBytes)
            throw new Scripts.ScriptFailure(DocumentTooLarge);
        Execute($"UPDATE accounts SET {column} = $v WHERE player_id = $p", ("$p", playerId), ("$v", json));
        return json;
    }

    private static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private string NowText() => m_time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private void Migrate()
    {
        Execute("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        if (Scalar("SELECT version FROM schema_version") == null)
            Execute("INSERT INTO schema_version (version) VALUES (0)");
        int version = SchemaVersion;
        for (int step = version; step < Migrations.Steps.Length; step++)
        {
            Begin();
            try
            {
                Execute(Migrations.Steps[step]);
                if (step + 1 == Migrations.PlayerIndexVersion)
                    RebuildPlayerIndex();
                if (step + 1 == Migrations.BattleLogVersion)
                    MoveLegacyBattleLogs();
                Execute("UPDATE schema_version SET version = $v", ("$v", step + 1));
                Commit();
            }
            catch
            {
                Rollback();
                throw;
            }
        }
    }

    private SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = m_connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = m_transaction;
        foreach (var (name, value) in parameters)
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    // The statements run by Execute, ExecuteCount and Scalar, prepared once per text: a request runs a handful, and
    // preparing them again each time cost more than the work. Those calls never nest, so one command per text does.
    private readonly Dictionary<string, SqliteCommand> m_prepared = new(StringComparer.Ordinal);

    private SqliteCommand Prepared(string sql, (string Name, object? Value)[] parameters)
    {
        if (!m_prepared.TryGetValue(sql, out var cmd))
        {
            cmd = m_connection.CreateCommand();
            cmd.CommandText = sql;
            m_prepared[sql] = cmd;
        }
        cmd.Transaction = m_transaction;
        var bound = cmd.Parameters;
        if (bound.Count != parameters.Length)
        {
            bound.Clear();
            foreach (var (name, _) in parameters)
                bound.Add(new SqliteParameter { ParameterName = name });
        }
        for (int i = 0; i < parameters.Length; i++)
        {
            var parameter = bound[i];
            parameter.ParameterName = parameters[i].Name;
            parameter.Value = parameters[i].Value ?? DBNull.Value;
            // A parameter's type follows its value each time, as a fresh one's would.
            parameter.ResetSqliteType();
            parameter.ResetDbType();
        }
        return cmd;
    }

    private void Execute(string sql, params (string Name, object? Value)[] parameters) =>
        Prepared(sql, parameters).ExecuteNonQuery();

    private int ExecuteCount(string sql, params (string Name, object? Value)[] parameters) =>
        Prepared(sql, parameters).ExecuteNonQuery();

    private object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        var value = Prepared(sql, parameters).ExecuteScalar();
        return value is DBNull ? null : value;
    }
}
