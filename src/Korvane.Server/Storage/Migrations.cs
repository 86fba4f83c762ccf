namespace Korvane.Server.Storage;

/// <summary>
/// The schema, one step per version. Steps are only ever appended: a store file written by an older build is
/// brought forward by running the steps it lacks, each in its own transaction with the version bump.
/// </summary>
internal static class Migrations
{
    /// <summary>The version that made the search and leaderboard index; reaching it fills the index from every
    /// stored profile.</summary>
    public const int PlayerIndexVersion = 8;

    /// <summary>The version that gave the battle logs a table of their own; reaching it moves each player's log
    /// record into it.</summary>
    public const int BattleLogVersion = 9;

    public static readonly string[] Steps =
    [
        // 1: accounts, sessions, processed requests, properties, teams and their chat, push registrations.
        """
        CREATE TABLE accounts (
            player_id TEXT PRIMARY KEY,
            device_id TEXT UNIQUE,
            display_name TEXT NOT NULL,
            email TEXT UNIQUE,
            password_hash BLOB,
            password_salt BLOB,
            password_iterations INTEGER,
            social_id TEXT UNIQUE,
            cash INTEGER NOT NULL DEFAULT 0,
            gold INTEGER NOT NULL DEFAULT 0,
            script_data TEXT NOT NULL DEFAULT '{}',
            profile TEXT NOT NULL DEFAULT '{}',
            created_utc TEXT NOT NULL
        );
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES accounts(player_id),
            session_id TEXT NOT NULL,
            created_utc TEXT NOT NULL
        );
        CREATE TABLE processed_requests (
            player_id TEXT NOT NULL,
            request_id TEXT NOT NULL,
            reply TEXT NOT NULL,
            processed_utc TEXT NOT NULL,
            PRIMARY KEY (player_id, request_id)
        );
        CREATE TABLE properties (
            short_code TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        CREATE TABLE team_members (
            team_id TEXT NOT NULL,
            player_id TEXT NOT NULL,
            PRIMARY KEY (team_id, player_id)
        );
        CREATE TABLE team_chat (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            message_id TEXT NOT NULL,
            team_id TEXT NOT NULL,
            from_id TEXT NOT NULL,
            from_name TEXT NOT NULL,
            message TEXT NOT NULL,
            sent_utc TEXT NOT NULL
        );
        CREATE INDEX team_chat_by_team ON team_chat(team_id, id);
        CREATE TABLE push_registrations (
            player_id TEXT NOT NULL,
            device_os TEXT NOT NULL,
            push_id TEXT NOT NULL,
            PRIMARY KEY (player_id, device_os)
        );
        """,
        // 2: the e-mail a social network reported, and counters shared by all players.
        """
        ALTER TABLE accounts ADD COLUMN social_email TEXT;
        CREATE TABLE shared_numbers (
            data_type TEXT NOT NULL,
            data_key TEXT NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (data_type, data_key)
        );
        """,
        // 3: e-mailed codes and recovery tokens, kept only as salted slow hashes.
        """
        CREATE TABLE email_codes (
            email TEXT NOT NULL,
            purpose TEXT NOT NULL,
            player_id TEXT,
            code_hash BLOB NOT NULL,
            code_salt BLOB NOT NULL,
            code_iterations INTEGER NOT NULL,
            expires_utc TEXT NOT NULL,
            PRIMARY KEY (email, purpose)
        );
        """,
        // 4: the server's own records (chat, inboxes, lists, referrals), never served as they stand.
        """
        CREATE TABLE records (
            kind TEXT NOT NULL,
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            PRIMARY KEY (kind, key)
        );
        """,
        // 5: which outbox a processed durable request came from and its place there, so acknowledged replies can go;
        // when each session was last used, so unused ones expire.
        """
        ALTER TABLE sessions ADD COLUMN last_used_utc TEXT;
        ALTER TABLE processed_requests ADD COLUMN outbox TEXT;
        ALTER TABLE processed_requests ADD COLUMN sequence INTEGER;
        CREATE INDEX processed_by_outbox ON processed_requests(player_id, outbox, sequence);
        CREATE INDEX processed_by_time ON processed_requests(processed_utc);
        """,
        // 6: every durable request's commit wrote the time index too, for an hourly clean-up that reads a table kept
        // short by acknowledgements: the clean-up reads the table instead.
        """
        DROP INDEX IF EXISTS processed_by_time;
        """,
        // 7: processed requests keyed by their primary key itself (no rowid table beside its key's index): a durable
        // request's commit writes one b-tree fewer.
        """
        CREATE TABLE processed_requests_keyed (
            player_id TEXT NOT NULL,
            request_id TEXT NOT NULL,
            reply TEXT NOT NULL,
            processed_utc TEXT NOT NULL,
            outbox TEXT,
            sequence INTEGER,
            PRIMARY KEY (player_id, request_id)
        ) WITHOUT ROWID;
        INSERT INTO processed_requests_keyed (player_id, request_id, reply, processed_utc, outbox, sequence)
            SELECT player_id, request_id, reply, processed_utc, outbox, sequence FROM processed_requests;
        DROP TABLE processed_requests;
        ALTER TABLE processed_requests_keyed RENAME TO processed_requests;
        CREATE INDEX processed_by_outbox ON processed_requests(player_id, outbox, sequence);
        """,
        // 8: what the opponent search and the leaderboards read of each profile, one row per account written with its
        // profile, indexed for the nearest trophy counts and for each board's order within a state.
        """
        CREATE TABLE player_index (
            player_id TEXT PRIMARY KEY REFERENCES accounts(player_id),
            is_bot INTEGER NOT NULL,
            state_id TEXT NOT NULL,
            trophies INTEGER NOT NULL,
            level INTEGER NOT NULL,
            power INTEGER NOT NULL,
            pvp_wins INTEGER NOT NULL,
            alliance_id TEXT NOT NULL,
            alliance_code TEXT NOT NULL,
            alliance_name TEXT NOT NULL,
            alliance_logo TEXT NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX player_index_trophies ON player_index(is_bot, trophies, player_id);
        CREATE INDEX player_board_trophies ON player_index(state_id, max(trophies, 0) DESC, player_id);
        CREATE INDEX player_board_power ON player_index(state_id, max(power, 0) DESC, player_id);
        CREATE INDEX player_board_wins ON player_index(state_id, max(pvp_wins, 0) DESC, player_id);
        CREATE INDEX player_index_alliance ON player_index(state_id, alliance_id) WHERE alliance_id <> '';
        """,
        // 9: the battle logs, one row per entry (a battle appends one instead of writing the player's whole log again);
        // the player's places with each entry's size, read to keep a log within its count and size, beside the entry.
        """
        CREATE TABLE battle_log (
            player_id TEXT NOT NULL,
            seq INTEGER NOT NULL,
            entry_id TEXT NOT NULL,
            attacker_id TEXT NOT NULL,
            defender_id TEXT NOT NULL,
            revenge INTEGER NOT NULL,
            revenge_booked INTEGER NOT NULL,
            bytes INTEGER NOT NULL,
            entry TEXT NOT NULL
        );
        CREATE UNIQUE INDEX battle_log_by_place ON battle_log(player_id, seq, bytes);
        CREATE INDEX battle_log_by_entry ON battle_log(player_id, entry_id);
        CREATE INDEX battle_log_by_attacker ON battle_log(player_id, attacker_id, defender_id, seq);
        """,
    ];
}
