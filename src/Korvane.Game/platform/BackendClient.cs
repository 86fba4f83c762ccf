using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Game.Platform;

/// <summary>
/// The backend client over an <see cref="IBackendConnection"/>. Replies arrive on the connection's thread and are
/// handed to the main thread through the <see cref="MainThreadQueue"/>; game code sees nothing on other threads.
///
/// Durable requests: committed to the outbox file before <see cref="Send"/> returns, so no crash of the game loses them
/// after that, each with a client-made id and a sequence number. <see cref="Send"/> does not wait for the disk: the
/// server's answer means the request is on the server's disk, and a row still unanswered a few milliseconds later
/// (<see cref="SyncGrace"/>) is put on the client's disk by a background thread, so a power cut can only lose what
/// was sent in the last moments before it, as it would lose a write still waiting for the disk. Rows are sent in order once the connection is available and signed in; removed when the server
/// has answered; sent again from the first unanswered one after every reconnect and at every start on the same
/// data folder. The server answers an id it has already processed from its own record, so a request sent twice
/// takes effect once. One client at a time may use a data folder.
///
/// Each outbox row records the player it was made for and goes out only while that player is signed in: a switch to
/// another account leaves the rows where they are until their player signs in again. The device id, the sign-in token
/// and its player live in the sealed credential store, never in the outbox file; a damaged outbox file is moved aside
/// (kept, named with the time) and a fresh one started, with the same device id.
///
/// The server's answer may leave before its commit is on the server's disk (<see cref="ReplyEnvelope.SyncCommit"/>):
/// the row then stays in the outbox, is sent again after a reconnect and counts as unanswered, until the server's
/// notice that its disk has that commit; the game gets the answer once either disk has the request (this client's
/// sync of the row, made once an answer has waited <see cref="HeldAnswerGrace"/> for it, or the server's), in sending
/// order. So a slow server disk holds the answers of the
/// moments it is slow only as long as this client's own sync takes.
///
/// Acknowledgements: each durable request carries the lowest sequence of its player's rows still in the outbox, so
/// the server may forget the replies below it. That value must only ever name rows whose deletion from the outbox
/// file is committed and synced to the disk: a row still in the file, or brought back by a power cut, may be sent
/// again and needs its reply kept.
///
/// Threads: <c>m_fileGate</c> serialises the outbox file and is always taken before <c>m_gate</c>, which guards the
/// in-memory queue and is only ever held for work in memory by an answer. An answer never writes the file: its row
/// joins the answered ones, which the next durable write deletes in its own transaction, or, once the outbox has been
/// quiet for a moment, a background thread in one transaction of their own.
/// </summary>
public sealed class BackendClient : IBackendClient, IDisposable
{
    private const string TokenKey = "authToken";
    private const string DeviceIdKey = "deviceId";
    private const string SessionPlayerKey = "sessionPlayer";
    // The player last signed in on this device, kept across a sign-out: rows made before the next sign-in are theirs.
    private const string LastPlayerKey = "lastPlayer";
    private const string SignInKindKey = "signInKind";
    private const string DeviceSignInKind = "device";
    private const string DeviceNameKey = "deviceName";
    // Names in the credential store; the outbox file's client_state held the first two before.
    private const string CredentialPrefix = "backend.";

    // How long the outbox must go without a write before answered rows get a commit of their own.
    private static readonly TimeSpan QuietBeforeDelete = TimeSpan.FromMilliseconds(20);
    /// <summary>How long a new row may wait for its answer before the client syncs it to the disk itself; rows the
    /// server answers sooner are on the server's disk already and cost the client no disk sync.</summary>
    public static readonly TimeSpan SyncGrace = TimeSpan.FromMilliseconds(4);
    // How long deleted rows may wait for a sync before the flushing thread makes one for them; until then they still
    // count as unanswered in acknowledgements, since a power cut could bring them back.
    private static readonly TimeSpan DeletionSyncDelay = TimeSpan.FromSeconds(1);
    /// <summary>How long an answer whose commit is not yet on the server's disk waits for the server's notice before
    /// the client syncs the row itself to show the answer.</summary>
    public static readonly TimeSpan HeldAnswerGrace = TimeSpan.FromMilliseconds(1);

    // Rows answered by a commit not yet on the server's disk, by id, with that commit (under m_gate); they stay in
    // the queue until the server's notice covers the commit.
    private readonly Dictionary<string, long> m_awaitingServerDisk = [];
    // The highest commit the server's disk has, as its notices said (under m_gate).
    private long m_serverSyncedThrough;
    // Answers held until either disk has their row, in the order they came (under m_gate), and since when the first
    // of them waits (0: none is held; written under m_gate).
    private readonly List<(string Id, long Sequence, Action<ReplyEnvelope>? Handler, ReplyEnvelope Reply)> m_heldAnswers = [];
    private long m_heldSince;

    private readonly object m_gate = new();
    private readonly object m_fileGate = new();
    // One sync of the written rows at a time; never taken while holding either of the other two.
    private readonly object m_syncGate = new();
    // Answered rows whose deletion is not committed yet (under m_gate); they still count for acknowledgements.
    private readonly List<OutboxEntry> m_answered = [];
    // The answered rows a write under m_fileGate is deleting right now (changed only under both locks).
    private readonly List<OutboxEntry> m_deleting = [];
    // Rows whose deletion is committed but not yet synced to the disk (under m_gate), and since when the first waits.
    // Only whose they were and their places are kept: a second of requests would otherwise outlive its rows.
    private readonly List<(string? Player, long Sequence)> m_deletedUnsynced = [];
    private long m_deletedUnsyncedSince;
    // Every row up to this sequence is synced to the disk (under m_gate); a pending row above it is not.
    private long m_syncedThrough;
    // The highest sequence written so far, and whether a write other than a row (a claim) waits for a sync.
    private long m_writtenThrough;
    private bool m_syncWanted;
    // Wake-ups that take no lock when the thread is busy: the main thread sets m_flushWanted after each write.
    private readonly WakeSignal m_deleteWanted = new();
    private readonly Thread m_deleter;
    private readonly WakeSignal m_flushWanted = new();
    private readonly Thread m_flusher;
    // Set once, when the client stops: the flushing thread ends, and any wait of its own ends with it.
    private readonly ManualResetEventSlim m_flusherStop = new(false);
    private long m_lastWriteTimestamp;
    private readonly IBackendConnection m_connection;
    private readonly MainThreadQueue m_mainThread;
    private readonly DurableOutbox m_outbox;
    private readonly ICredentialStore m_credentials;
    // A second sealed copy of the device's identity (its id, whose it was, how it signed in), in the client's own
    // folder under a key of its own, so that losing the credential files does not lose the account.
    private readonly DesktopCredentialStore m_identityCopy;
    private static readonly string[] s_identityKeys = [DeviceIdKey, LastPlayerKey, SignInKindKey, DeviceNameKey];
    private readonly LinkedList<OutboxEntry> m_pending = new();
    private readonly Dictionary<string, LinkedListNode<OutboxEntry>> m_pendingById = [];
    // How many rows wait for each player, and for no player yet: kept as rows come and go, since the bars read the
    // signed-in player's count every frame.
    private readonly Dictionary<string, int> m_pendingPerPlayer = new(StringComparer.Ordinal);
    private int m_pendingUnowned;
    private readonly Dictionary<string, Action<ReplyEnvelope>?> m_durableHandlers = [];
    private readonly List<(RequestEnvelope Envelope, Action<ReplyEnvelope> OnReply)> m_heldForSession = [];
    private LinkedListNode<OutboxEntry>? m_nextToSend;
    private bool m_connectionAvailable;
    private bool m_sessionReady;
    private bool m_resumeInFlight;
    // Which resume is the current one: an answer to an earlier one (another connection's) is stale.
    private int m_resumeGeneration;
    private string? m_token;
    // The player the kept sign-in belongs to; only that player's rows go out.
    private string? m_sessionPlayer;
    // The player last signed in here (null: nobody ever was); a row made while nobody is signed in is theirs, so a
    // change made after a sign-out never goes out under the next player to sign in.
    private string? m_lastPlayer;
    // A sign-in on its way: no durable row may be sent behind it, or it would run as the new player.
    private int m_signInsInFlight;
    private bool m_disposed;
    // A transient answer of the server (its own fault, a busy or full store) holds the durable sends until a timer
    // sends them again from the first unanswered, after a pause that doubles with each failure in a row (under m_gate).
    private bool m_retryWaiting;
    private int m_retryAttempts;
    // The row whose transient answers the pause counts; its landing ends the wait (and lets the next be told).
    private string? m_retryRowId;
    private readonly Timer m_resendTimer;
    // Durable requests the outbox file could not take (a full disk), in order: each is written, and only then sent,
    // before any later one; a timer tries again meanwhile (changed under both locks).
    private readonly List<Unwritten> m_unwritten = [];
    private readonly Timer m_rewriteTimer;
    // Whether the player was told about the present wait (under m_gate); a wait that ends lets the next be told.
    private bool m_toldServerWait;
    private bool m_toldDiskFull;

    private sealed record Unwritten(string Id, string Json, string? Player, BackendRequest Request, Action<ReplyEnvelope>? OnReply);

    /// <summary>The text ids the client raises <see cref="DurableUpdatesDelayed"/> with.</summary>
    public const string ServerWaitTextId = "updates_waiting_txt", DiskFullTextId = "disk_full_play_txt",
        ServerDiskFullTextId = "disk_full_server_txt";

    /// <summary>The first pause before durable requests are sent again after a transient answer of the server; each
    /// failure in a row doubles it, up to <see cref="MaxRetryDelay"/>. Also how often a full outbox is tried again.</summary>
    public TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest pause between two attempts.</summary>
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(30);

    public event Action<string>? DurableUpdatesDelayed;

    /// <param name="connection">The transport; the client owns it from now on and opens it.</param>
    /// <param name="mainThread">The engine's queue drained once per frame.</param>
    /// <param name="dataFolder">Where the outbox lives; a new client on the same folder resumes its queue.</param>
    /// <param name="credentials">Where the device id and sign-in token are kept sealed; null uses a sealed store in
    /// the data folder.</param>
    public BackendClient(IBackendConnection connection, MainThreadQueue mainThread, string dataFolder, ICredentialStore? credentials = null)
    {
        m_connection = connection;
        m_mainThread = mainThread;
        m_credentials = credentials ?? new DesktopCredentialStore(dataFolder);
        string identityFolder = Path.Combine(dataFolder, IdentityFolder);
        Korvane.Engine.Storage.PrivateFiles.SecureFolder(identityFolder);
        m_identityCopy = new DesktopCredentialStore(identityFolder);
        m_outbox = OpenOutbox(dataFolder, out var waiting, out string? damagedCopy);
        DamagedOutboxCopy = damagedCopy;
        MigrateClientState();
        foreach (var entry in waiting)
        {
            m_pendingById[entry.Id] = m_pending.AddLast(entry);
            CountPendingLocked(entry.Player, 1);
        }
        m_nextToSend = m_pending.First;
        // The rows' requests are read back on another thread: the start does not wait for them, only their sending.
        m_rowsRead = waiting.Count == 0;
        if (!m_rowsRead)
            Task.Run(() => ReadBack(waiting));
        // What a crash of the game left in the file may not have reached the disk yet: it is synced once here.
        FlushOutbox();
        m_syncedThrough = m_writtenThrough = m_outbox.LastSequence;
        RestoreIdentity();
        m_token = ReadCredential(TokenKey);
        m_sessionPlayer = m_token == null ? null : ReadCredential(SessionPlayerKey);
        m_lastPlayer = ReadCredential(LastPlayerKey) ?? ReadCredential(SessionPlayerKey);
        Authenticated = m_token != null;
        string? deviceId = ReadCredential(DeviceIdKey);
        // Made new although this folder's client ran before: the account it played is out of reach on this device.
        IdentityLost = deviceId == null && !m_outbox.IsNew && damagedCopy == null;
        DeviceId = deviceId ?? CreateDeviceId();

        m_deleter = new Thread(DeleteAnsweredWhenQuiet) { IsBackground = true, Name = "Outbox answered rows" };
        m_deleter.Start();
        m_flusher = new Thread(FlushAfterWrites) { IsBackground = true, Name = "Outbox disk flush" };
        m_flusher.Start();
        m_resendTimer = new Timer(_ => ResendAfterPause());
        m_rewriteTimer = new Timer(_ => RewriteAfterPause());
        m_connection.AvailabilityChanged += OnAvailabilityChanged;
        m_connection.ScriptMessageReceived += m => m_mainThread.Post(() => ScriptMessageListener?.Invoke(m));
        m_connection.TeamChatReceived += m => m_mainThread.Post(() => TeamChatListener?.Invoke(m));
        m_connection.ServerSynced += OnServerSynced;
        m_connection.Open();
    }

    // Whether the requests of the rows found at the start are read back (under m_gate); until then nothing is sent.
    // The stop does not wait for it: what it reads touches only the rows, and a stopped client sends nothing.
    private bool m_rowsRead;

    // On a pool thread: the requests of the rows found at the start, then the sending begins. A row that is JSON but
    // no request this build knows cannot be sent; it is dropped (and deleted with the next write), not the others.
    // Whatever happens while reading, the sending begins afterwards: a row left without its request is dropped.
    private void ReadBack(List<OutboxEntry> rows)
    {
        void ReadRange(int from, int to)
        {
            for (int i = from; i < to; i++)
                rows[i].ReadBack();
        }
        bool dropped = false;
        try
        {
            if (rows.Count < ParallelReadRows)
                ReadRange(0, rows.Count);
            else
                Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(0, rows.Count, ParallelReadRows / 2), range => ReadRange(range.Item1, range.Item2));
        }
        finally
        {
            lock (m_gate)
            {
                foreach (var row in rows)
                {
                    if (row.Request != null)
                        continue;
                    Console.Error.WriteLine("[backend] an outbox row (" + row.Id + ") holds no request this game knows; it is dropped");
                    AnsweredLocked(row.Id);
                    dropped = true;
                }
                m_rowsRead = true;
                PumpLocked();
            }
            if (dropped)
                m_deleteWanted.Set();
        }
    }

    /// <summary>Whether the requests of the rows found at the start are read back (sending waits for it).</summary>
    internal bool DurableRowsRead
    {
        get
        {
            lock (m_gate)
                return m_rowsRead;
        }
    }

    // Fewer rows than this are read back on one thread.
    private const int ParallelReadRows = 512;

    /// <summary>The folder (in the client's data folder) of the second sealed copy of the device's identity.</summary>
    public const string IdentityFolder = "identity";

    /// <summary>The device's identity was in neither sealed copy although this device played before: a device sign-in
    /// would make a new guest, so the start-up asks first. Cleared by the next sign-in.</summary>
    public bool IdentityLost { get; private set; }

    /// <summary>Where a damaged outbox file was moved at start (its unsent changes could not be read), or null.</summary>
    public string? DamagedOutboxCopy { get; }

    /// <summary>Every row in the outbox, of every player (the pending count shows only the signed-in player's).</summary>
    public int StoredDurableCount
    {
        get
        {
            lock (m_gate)
                return m_pending.Count;
        }
    }

    /// <summary>This installation's id, made once and kept in the data folder; the device sign-in sends it.</summary>
    public string DeviceId { get; }

    public bool Available { get; private set; }

    public bool Authenticated { get; private set; }

    public string? UserId { get; private set; }

    /// <summary>The signed-in player's rows still unanswered (with rows made before any sign-in); other players'
    /// rows wait for their own sign-in and are not counted.</summary>
    public int PendingDurableCount
    {
        get
        {
            lock (m_gate)
            {
                // Read every frame by the bars: the queue's counts are kept as rows come and go; rows still waiting for
                // room in the file (a full disk) are few and counted here.
                int count = m_pendingUnowned + (m_sessionPlayer != null ? m_pendingPerPlayer.GetValueOrDefault(m_sessionPlayer) : 0);
                foreach (var row in m_unwritten)
                {
                    if (row.Player == null || row.Player == m_sessionPlayer)
                        count++;
                }
                return count;
            }
        }
    }

    public event Action<bool>? AvailabilityChanged;

    public event Action<string>? AuthenticationCompleted;

    public Action<ScriptMessage>? ScriptMessageListener { get; set; }

    public Action<TeamChatMessage>? TeamChatListener { get; set; }

    public void Reset()
    {
        lock (m_gate)
        {
            m_token = null;
            m_sessionPlayer = null;
            WriteCredential(TokenKey, null);
            WriteCredential(SessionPlayerKey, null);
            m_sessionReady = false;
        }
        Authenticated = false;
        UserId = null;
        // A fresh connection carries no sign-in on the server's side either.
        m_connection.Close();
        m_connection.Open();
    }

    public void Reconnect() => m_connection.Open();

    public void Disconnect() => m_connection.Close();

    public void Send(BackendRequest request, bool durable, Action<ReplyEnvelope>? onReply)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (durable && request.IsSignIn)
            throw new ArgumentException("A sign-in cannot be durable.", nameof(request));
        string id = Guid.NewGuid().ToString("N");
        if (!durable)
        {
            var envelope = new RequestEnvelope { Id = id, Request = request };
            Action<ReplyEnvelope> deliver = reply => Deliver(onReply, reply);
            lock (m_gate)
            {
                // A kept sign-in not yet resumed on this connection would make the server refuse the request:
                // hold it until the resume has answered. Unreachable, it goes at once and fails as it would anyway.
                if (m_token != null && !m_sessionReady && m_connection.IsAvailable)
                {
                    m_heldForSession.Add((envelope, deliver));
                    return;
                }
            }
            m_connection.Send(envelope, deliver);
            return;
        }
        string json = WireJson.Serialize(request);
        lock (m_fileGate)
        {
            string? player;
            lock (m_gate)
            {
                ObjectDisposedException.ThrowIf(m_disposed, this);
                player = m_sessionPlayer ?? m_lastPlayer;
            }
            var row = new Unwritten(id, json, player, request, onReply);
            // Behind rows still waiting for room in the file, a new one waits too: they go in order.
            if ((m_unwritten.Count == 0 || WriteUnwritten()) && TryWrite(row))
                return;
            bool tell;
            lock (m_gate)
            {
                m_unwritten.Add(row);
                tell = !m_toldDiskFull;
                m_toldDiskFull = true;
            }
            Schedule(m_rewriteTimer, RetryDelay);
            if (tell)
                Tell(DiskFullTextId);
        }
    }

    /// <summary>Caps the outbox file at about this many bytes (null: no cap); past it, durable requests wait in
    /// memory as on a full disk, and are written and sent, in order, once there is room.</summary>
    public void LimitOutboxSize(long? bytes)
    {
        lock (m_fileGate)
            m_outbox.LimitSize(bytes);
    }

    // Under m_fileGate: the row joins the file (with the answered rows' deletion in the same commit) and the queue.
    // False when the file cannot take it (a full disk, a failing one); nothing of the write stands then.
    private bool TryWrite(Unwritten row)
    {
        lock (m_gate)
            TakeAnsweredLocked();
        long sequence;
        try
        {
            sequence = m_outbox.Append(row.Id, row.Json, row.Player, m_deleting);
        }
        catch (Exception e)
        {
            lock (m_gate)
                ReturnAnsweredLocked();
            if (e is not (Microsoft.Data.Sqlite.SqliteException or IOException))
                throw;
            Console.Error.WriteLine("[backend] a durable request could not be written to the outbox (" + e.Message + "); it waits in memory");
            return false;
        }
        Volatile.Write(ref m_lastWriteTimestamp, Stopwatch.GetTimestamp());
        m_flushWanted.Set();
        lock (m_gate)
        {
            m_writtenThrough = sequence;
            DeletedLocked();
            var node = m_pending.AddLast(new OutboxEntry(sequence, row.Id, row.Player, row.Request));
            m_pendingById[row.Id] = node;
            CountPendingLocked(row.Player, 1);
            m_durableHandlers[row.Id] = row.OnReply;
            m_nextToSend ??= node;
            PumpLocked();
        }
        return true;
    }

    // Under m_fileGate: writes the waiting rows in order; false when the file still refuses one.
    private bool WriteUnwritten()
    {
        while (m_unwritten.Count > 0)
        {
            if (!TryWrite(m_unwritten[0]))
                return false;
            lock (m_gate)
            {
                m_unwritten.RemoveAt(0);
                if (m_unwritten.Count == 0)
                    m_toldDiskFull = false;
            }
        }
        return true;
    }

    private void RewriteAfterPause()
    {
        lock (m_fileGate)
        {
            lock (m_gate)
            {
                if (m_disposed)
                    return;
            }
            if (!WriteUnwritten())
                Schedule(m_rewriteTimer, RetryDelay);
        }
    }

    private void ResendAfterPause()
    {
        lock (m_gate)
        {
            if (m_disposed)
                return;
            m_retryWaiting = false;
            m_nextToSend = m_pending.First;
            PumpLocked();
        }
    }

    // A timer the stop has already let go of stays stopped.
    private static void Schedule(Timer timer, TimeSpan due)
    {
        try
        {
            timer.Change(due, Timeout.InfiniteTimeSpan);
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void Tell(string textId) => m_mainThread.Post(() => DurableUpdatesDelayed?.Invoke(textId));

    public void DeviceAuthentication(string displayName, Action<ReplyEnvelope>? onReply) =>
        SignIn(new DeviceSignInRequest { DeviceId = DeviceId, DisplayName = displayName }, onReply, DeviceSignInKind);

    public void UserNameAuthentication(string userName, string password, JsonObject? scriptData, Action<ReplyEnvelope>? onReply) =>
        SignIn(new UserNameSignInRequest { UserName = userName, Password = password, ScriptData = scriptData }, onReply);

    public void SocialAuthentication(string accessToken, SocialConnectOptions options, Action<ReplyEnvelope>? onReply) =>
        SignIn(new SocialConnectRequest
        {
            AccessToken = accessToken,
            DoNotLinkToCurrentPlayer = options.DoNotLinkToCurrentPlayer,
            DoNotCreateNewPlayer = options.DoNotCreateNewPlayer,
            ErrorOnSwitch = options.ErrorOnSwitch,
            SwitchIfPossible = options.SwitchIfPossible,
            SyncDisplayName = options.SyncDisplayName,
        }, onReply);

    public void AccountDetails(Action<ReplyEnvelope>? onReply) => Send(new AccountDetailsRequest(), false, onReply);

    public void ChangeDisplayName(string displayName, bool durable, Action<ReplyEnvelope>? onReply) =>
        Send(new ChangeDisplayNameRequest { DisplayName = displayName }, durable, onReply);

    public void CustomEvent(string shortCode, IReadOnlyDictionary<string, EventAttribute> attributes, bool durable, Action<ReplyEnvelope>? onReply) =>
        Send(new CustomEventRequest { ShortCode = shortCode, Attributes = new Dictionary<string, EventAttribute>(attributes) }, durable, onReply);

    public void DownloadableItem(string shortCode, Action<ReplyEnvelope>? onReply) =>
        Send(new DownloadableItemRequest { ShortCode = shortCode }, false, onReply);

    public void ReadProperty(string shortCode, Action<ReplyEnvelope>? onReply) =>
        Send(new PropertyRequest { ShortCode = shortCode }, false, onReply);

    public void TeamChatHistory(string teamId, Action<ReplyEnvelope>? onReply) =>
        Send(new TeamChatHistoryRequest { TeamId = teamId }, false, onReply);

    public void SendTeamChat(string teamId, string message, Action<ReplyEnvelope>? onReply) =>
        Send(new TeamChatSendRequest { TeamId = teamId, Message = message }, false, onReply);

    public void ValidateReceipt(string signature, string signedData, Action<ReplyEnvelope>? onReply) =>
        Send(new ReceiptValidationRequest { Signature = signature, SignedData = signedData }, false, onReply);

    public void PushRegistration(string deviceOs, string pushId, Action<ReplyEnvelope>? onReply) =>
        Send(new PushRegistrationRequest { DeviceOs = deviceOs, PushId = pushId }, false, onReply);

    public void Dispose()
    {
        lock (m_gate)
        {
            if (m_disposed)
                return;
            m_disposed = true;
        }
        m_deleteWanted.Set();
        m_deleter.Join();
        m_resendTimer.Dispose();
        m_rewriteTimer.Dispose();
        m_connection.AvailabilityChanged -= OnAvailabilityChanged;
        m_connection.ServerSynced -= OnServerSynced;
        m_connection.Dispose();
        m_flusherStop.Set();
        m_flushWanted.Set();
        m_flusher.Join();
        lock (m_fileGate)
        {
            // A last try for what the file could not take; the connection is closed, so they wait for the next start.
            if (!WriteUnwritten())
                Console.Error.WriteLine("[backend] " + m_unwritten.Count + " durable requests could not be saved: the disk is full");
            DeleteAnswered();
            FlushOutbox();
            m_outbox.Dispose();
        }
        m_flusherStop.Dispose();
    }

    // Under m_gate, by the holder of m_fileGate: the answered rows become this write's to delete.
    private void TakeAnsweredLocked()
    {
        m_deleting.AddRange(m_answered);
        m_answered.Clear();
    }

    // Under m_gate, by the holder of m_fileGate: the deletion is committed; the rows wait for a sync.
    private void DeletedLocked()
    {
        if (m_deleting.Count == 0)
            return;
        if (m_deletedUnsynced.Count == 0)
            m_deletedUnsyncedSince = Stopwatch.GetTimestamp();
        foreach (var row in m_deleting)
            m_deletedUnsynced.Add((row.Player, row.Sequence));
        m_deleting.Clear();
    }

    // Under m_gate, by the holder of m_fileGate: the write failed, its rows wait for the next one.
    private void ReturnAnsweredLocked()
    {
        m_answered.InsertRange(0, m_deleting);
        m_deleting.Clear();
    }

    // Under m_fileGate: one commit for every answered row; a failure keeps them for a later write.
    private void DeleteAnswered()
    {
        lock (m_gate)
            TakeAnsweredLocked();
        if (m_deleting.Count == 0)
            return;
        try
        {
            m_outbox.Remove(m_deleting);
            m_flushWanted.Set();
            lock (m_gate)
                DeletedLocked();
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            Console.Error.WriteLine("[backend] answered rows could not be deleted from the outbox (" + e.Message + "); they go with the next write");
            lock (m_gate)
                ReturnAnsweredLocked();
        }
    }

    // Writes do not wait for the disk. This thread syncs the file a moment after a write if a row of it is still
    // unanswered by then (an answered one is on the server's disk already), after a claim of rows at once, and after
    // deletions within a second, so that acknowledgements can move on.
    private void FlushAfterWrites()
    {
        BackgroundThread.YieldToForeground();
        while (!m_flusherStop.IsSet)
        {
            TimeSpan wait = Timeout.InfiniteTimeSpan;
            lock (m_gate)
            {
                if (m_deletedUnsynced.Count > 0)
                {
                    wait = DeletionSyncDelay - Stopwatch.GetElapsedTime(m_deletedUnsyncedSince);
                    if (wait < TimeSpan.Zero)
                        wait = TimeSpan.Zero;
                }
            }
            m_flushWanted.Wait(wait);
            if (m_flusherStop.IsSet)
                return;
            bool rowsWaiting;
            lock (m_gate)
                rowsWaiting = m_writtenThrough > m_syncedThrough;
            if (rowsWaiting)
            {
                // The answers of the next moments spare the sync, unless an answer is held for it; the stop does not
                // wait for them.
                long from = Stopwatch.GetTimestamp();
                while (SyncDue(from) is var left && left > TimeSpan.Zero)
                {
                    m_flushWanted.Wait(left);
                    if (m_flusherStop.IsSet)
                        return;
                }
            }
            lock (m_gate)
            {
                bool unanswered = m_pending.Last is { } last && last.Value.Sequence > m_syncedThrough;
                bool deletionsDue = m_deletedUnsynced.Count > 0 && Stopwatch.GetElapsedTime(m_deletedUnsyncedSince) >= DeletionSyncDelay;
                if (!unanswered && !deletionsDue && !m_syncWanted)
                {
                    // Every row written so far is answered: on the server's disk.
                    m_syncedThrough = Math.Max(m_syncedThrough, m_writtenThrough);
                    continue;
                }
            }
            // A disk that refuses the sync is not asked again at once.
            if (!SyncWritten() && m_flusherStop.Wait(DeletionSyncDelay))
                return;
        }
    }

    // How long the flushing thread still waits before it syncs the rows written since a moment: the sync grace, or
    // less once an answer has been held for its row for HeldAnswerGrace.
    // Read without the queue's lock: the thread wakes at every write, and the main thread's writes take that lock.
    private TimeSpan SyncDue(long from)
    {
        TimeSpan left = SyncGrace - Stopwatch.GetElapsedTime(from);
        long since = Volatile.Read(ref m_heldSince);
        if (since != 0 && HeldAnswerGrace - Stopwatch.GetElapsedTime(since) is var held && held < left)
            left = held;
        return left;
    }

    /// <summary>Deletes the answered rows and puts everything written so far on the disk now; afterwards the next
    /// durable request acknowledges every answered row.</summary>
    public void SyncToDisk()
    {
        lock (m_fileGate)
            DeleteAnswered();
        SyncWritten();
    }

    // The flushing thread, or a caller of SyncToDisk: one at a time, so each removes only the deletions it synced.
    private bool SyncWritten()
    {
        lock (m_syncGate)
            return SyncWrittenAlone();
    }

    private bool SyncWrittenAlone()
    {
        long through;
        int deletions;
        lock (m_gate)
        {
            through = m_writtenThrough;
            deletions = m_deletedUnsynced.Count;
            m_syncWanted = false;
        }
        bool flushed = FlushOutbox();
        if (!flushed)
        {
            lock (m_gate)
                m_syncWanted = true;
            return false;
        }
        lock (m_gate)
        {
            m_syncedThrough = Math.Max(m_syncedThrough, through);
            m_deletedUnsynced.RemoveRange(0, deletions);
            if (m_deletedUnsynced.Count > 0)
                m_deletedUnsyncedSince = Stopwatch.GetTimestamp();
            ReleaseHeldAnswersLocked();
        }
        return true;
    }

    private bool FlushOutbox()
    {
        try
        {
            m_outbox.Flush();
            return true;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // Tried again after the next write; what is written stays in the file meanwhile.
            Console.Error.WriteLine("[backend] the outbox could not be flushed to disk (" + e.Message + ")");
            return false;
        }
    }

    // A burst of durable writes carries the deletions with it; only once the outbox has been quiet for a moment do
    // the answered rows get a commit of their own, so that this thread seldom holds the file when a write comes.
    private void DeleteAnsweredWhenQuiet()
    {
        BackgroundThread.YieldToForeground();
        while (true)
        {
            m_deleteWanted.Wait(Timeout.InfiniteTimeSpan);
            while (true)
            {
                lock (m_gate)
                {
                    if (m_disposed)
                        return;
                    if (m_answered.Count == 0)
                        break;
                }
                var quiet = Stopwatch.GetElapsedTime(Volatile.Read(ref m_lastWriteTimestamp));
                if (quiet < QuietBeforeDelete)
                {
                    m_deleteWanted.Wait(QuietBeforeDelete - quiet);
                    continue;
                }
                lock (m_fileGate)
                {
                    lock (m_gate)
                    {
                        if (m_disposed)
                            return;
                    }
                    DeleteAnswered();
                }
                lock (m_gate)
                {
                    // A failed delete waits for the next write or answer rather than trying again at once.
                    if (m_answered.Count > 0)
                        break;
                }
            }
        }
    }

    private string CreateDeviceId()
    {
        string id = Guid.NewGuid().ToString("N");
        WriteCredential(DeviceIdKey, id);
        return id;
    }

    // A damaged outbox never stops the game: it is kept aside under the time and a fresh one begins. The device id is
    // in the credential store, so the same account signs in again; only the unsent changes are lost.
    // Opens the outbox and reads its waiting rows (a row that cannot be read is damage, found here at once).
    private static DurableOutbox OpenOutbox(string dataFolder, out List<OutboxEntry> waiting, out string? damagedCopy)
    {
        damagedCopy = null;
        try
        {
            var outbox = new DurableOutbox(dataFolder);
            try
            {
                waiting = outbox.LoadPending();
                return outbox;
            }
            catch
            {
                outbox.Dispose();
                throw;
            }
        }
        // Only damage (not a database, a page that does not read, a failed check): a full or failing disk is no reason
        // to set the unsent changes aside, and is thrown to the host as it is.
        catch (Exception e) when (e is InvalidDataException or Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 11 or 26 })
        {
            Console.Error.WriteLine("[backend] the outbox could not be read (" + e.Message + "); it is kept aside and a new one started");
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            damagedCopy = MoveAside(Path.Combine(dataFolder, DurableOutbox.FileName));
            waiting = [];
            return new DurableOutbox(dataFolder);
        }
    }

    private static string MoveAside(string path)
    {
        // The name of a file set aside carries the machine's own time, for whoever looks into the data folder.
#pragma warning disable RS0030
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside); n++)
            aside = path + ".damaged-" + stamp + "-" + n;
        File.Move(path, aside);
        foreach (string side in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + side))
                File.Move(path + side, aside + side, overwrite: true);
        }
        return aside;
    }

    // Outbox files of earlier builds kept the device id and the token in the clear: move them into the sealed store
    // once, then take them out of the file. The rows of that time were the kept sign-in's player's.
    private void MigrateClientState()
    {
        foreach (string key in new[] { DeviceIdKey, TokenKey })
        {
            if (m_outbox.GetState(key) is not { } value)
                continue;
            if (ReadCredential(key) == null)
                WriteCredential(key, value);
            // Taken out of the file only once the sealed copy reads back.
            if (ReadCredential(key) != null)
                m_outbox.DeleteState(key);
        }
    }

    private string? ReadCredential(string key) => m_credentials.Read(CredentialPrefix + key) is { Length: > 0 } value ? value : null;

    // The store has no delete: an empty value reads as none. The identity's values go into its second copy too.
    // A disk that refuses the write (full, failing) does not stop the client: the value holds in memory for this run.
    private void WriteCredential(string key, string? value)
    {
        try
        {
            m_credentials.Store(CredentialPrefix + key, value ?? "");
            if (Array.IndexOf(s_identityKeys, key) >= 0)
                m_identityCopy.Store(CredentialPrefix + key, value ?? "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("[backend] the sealed credentials could not be written (" + e.GetType().Name + ")");
        }
    }

    // Each identity value missing from the credential store comes back from the second copy, and a value the copy
    // lacks (a folder from before it existed) goes into it.
    private void RestoreIdentity()
    {
        foreach (string key in s_identityKeys)
        {
            string? main = ReadCredential(key);
            string? copy = m_identityCopy.Read(CredentialPrefix + key) is { Length: > 0 } c ? c : null;
            if (main == null && copy != null)
                m_credentials.Store(CredentialPrefix + key, copy);
            else if (main != null && copy != main)
                m_identityCopy.Store(CredentialPrefix + key, main);
        }
    }

    private void RememberPlayerLocked(string player)
    {
        if (m_lastPlayer == player)
            return;
        m_lastPlayer = player;
        WriteCredential(LastPlayerKey, player);
    }

    private void CountPendingLocked(string? player, int change)
    {
        if (player == null)
        {
            m_pendingUnowned += change;
            return;
        }
        int count = m_pendingPerPlayer.GetValueOrDefault(player) + change;
        if (count == 0)
            m_pendingPerPlayer.Remove(player);
        else
            m_pendingPerPlayer[player] = count;
    }

    // Rows made before any sign-in on this device (and rows of files from before rows had players) go with the first.
    private void ClaimUnownedLocked(string player)
    {
        if (!m_pending.Any(e => e.Player == null) && !m_answered.Any(e => e.Player == null))
            return;
        m_outbox.ClaimUnowned(player);
        // A claim lost to a power cut could give the rows to whoever signs in next: synced at once.
        m_syncWanted = true;
        m_flushWanted.Set();
        for (var node = m_pending.First; node != null; node = node.Next)
        {
            if (node.Value.Player == null)
                node.Value.Player = player;
        }
        CountPendingLocked(player, m_pendingUnowned);
        m_pendingUnowned = 0;
        for (int i = 0; i < m_answered.Count; i++)
        {
            if (m_answered[i].Player == null)
                m_answered[i].Player = player;
        }
    }

    private void SignIn(BackendRequest request, Action<ReplyEnvelope>? onReply, string? kind = null)
    {
        var envelope = new RequestEnvelope { Id = Guid.NewGuid().ToString("N"), Request = request };
        bool wasReady;
        lock (m_gate)
        {
            // Nothing durable may follow the sign-in on the connection before its answer says whose session it is.
            wasReady = m_sessionReady;
            m_sessionReady = false;
            m_signInsInFlight++;
        }
        m_connection.Send(envelope, reply =>
        {
            string? token = reply.AuthToken;
            // The token stays inside the client.
            reply.AuthToken = null;
            if (reply.HasErrors || token == null || reply.UserId == null)
            {
                lock (m_gate)
                {
                    m_signInsInFlight--;
                    // A refused sign-in leaves the connection's session as it was.
                    if (!m_disposed && wasReady && !reply.IsTransportFailure && m_signInsInFlight == 0 && m_token != null)
                    {
                        m_sessionReady = true;
                        PumpLocked();
                    }
                }
                Deliver(onReply, reply);
                return;
            }
            string userId = reply.UserId;
            // The rows made before any sign-in become this player's in the file: the file lock comes first.
            lock (m_fileGate)
            lock (m_gate)
            {
                m_signInsInFlight--;
                if (m_disposed)
                    return;
                m_token = token;
                m_sessionPlayer = userId;
                WriteCredential(TokenKey, token);
                WriteCredential(SessionPlayerKey, userId);
                RememberPlayerLocked(userId);
                WriteCredential(SignInKindKey, kind);
                if (request is DeviceSignInRequest device)
                    WriteCredential(DeviceNameKey, device.DisplayName);
                ClaimUnownedLocked(userId);
                m_sessionReady = m_signInsInFlight == 0;
                m_nextToSend = m_pending.First;
                PumpLocked();
            }
            m_mainThread.Post(() =>
            {
                Authenticated = true;
                UserId = userId;
                IdentityLost = false;
                onReply?.Invoke(reply);
                AuthenticationCompleted?.Invoke(userId);
            });
        });
    }

    private void OnAvailabilityChanged(bool available)
    {
        lock (m_gate)
        {
            if (m_disposed)
                return;
            m_connectionAvailable = available;
            m_sessionReady = false;
            // A resume sent on the previous connection may never answer; this connection needs its own.
            m_resumeInFlight = false;
            // Whatever was on its way may be lost: everything unanswered goes again, the server sorts out repeats.
            m_nextToSend = m_pending.First;
            if (available)
                ResumeLocked();
            else
                FailHeldLocked();
        }
        m_mainThread.Post(() =>
        {
            Available = available;
            AvailabilityChanged?.Invoke(available);
        });
    }

    // A new connection knows nothing of the sign-in: attach it to the kept one before any durable request goes.
    private void ResumeLocked()
    {
        if (m_token == null || m_resumeInFlight)
            return;
        m_resumeInFlight = true;
        int generation = ++m_resumeGeneration;
        string token = m_token;
        var envelope = new RequestEnvelope { Id = Guid.NewGuid().ToString("N"), Request = new ResumeSessionRequest { Token = token } };
        m_connection.Send(envelope, reply =>
        {
            bool refused = false;
            bool signInAgain = false;
            string? userId = null;
            lock (m_fileGate)
            lock (m_gate)
            {
                if (generation != m_resumeGeneration)
                    return;
                m_resumeInFlight = false;
                if (m_disposed || m_token != token || reply.IsTransportFailure)
                    return;
                if (reply.HasErrors)
                {
                    // Expired or unknown: a device sign-in signs in again on its own with the stored device id; the
                    // rows stay for their player. Other kinds go back to the game's sign-in.
                    m_token = null;
                    WriteCredential(TokenKey, null);
                    signInAgain = ReadCredential(SignInKindKey) == DeviceSignInKind && m_sessionPlayer != null;
                    refused = !signInAgain;
                    ReleaseHeldLocked();
                }
                else
                {
                    userId = reply.UserId;
                    if (userId != null)
                    {
                        if (m_sessionPlayer == null)
                        {
                            m_sessionPlayer = userId;
                            WriteCredential(SessionPlayerKey, userId);
                        }
                        RememberPlayerLocked(userId);
                        ClaimUnownedLocked(userId);
                    }
                    m_sessionReady = m_signInsInFlight == 0;
                    m_nextToSend = m_pending.First;
                    PumpLocked();
                }
            }
            if (signInAgain)
            {
                SignIn(new DeviceSignInRequest { DeviceId = DeviceId, DisplayName = ReadCredential(DeviceNameKey) ?? "Guest" }, null, DeviceSignInKind);
                return;
            }
            m_mainThread.Post(() =>
            {
                bool was = Authenticated;
                Authenticated = !refused;
                UserId = refused ? null : userId;
                if (!refused && !was && userId != null)
                    AuthenticationCompleted?.Invoke(userId);
            });
        });
    }

    private void PumpLocked()
    {
        if (m_disposed || !m_connectionAvailable || !m_sessionReady)
            return;
        ReleaseHeldLocked();
        // After a transient answer the durable rows wait for the resend timer; at the start, for their requests.
        if (m_retryWaiting || !m_rowsRead)
            return;
        // Answered rows not yet deleted in the file count as unanswered: after a crash they go again.
        long unansweredFrom = 0;
        for (var node = m_pending.First; node != null && unansweredFrom == 0; node = node.Next)
        {
            if (node.Value.Player == m_sessionPlayer)
                unansweredFrom = node.Value.Sequence;
        }
        unansweredFrom = LowestSequence(m_answered, unansweredFrom);
        unansweredFrom = LowestSequence(m_deleting, unansweredFrom);
        unansweredFrom = LowestSequence(m_deletedUnsynced, unansweredFrom);
        while (m_nextToSend != null)
        {
            var entry = m_nextToSend.Value;
            m_nextToSend = m_nextToSend.Next;
            // Another player's row waits for that player's sign-in.
            if (entry.Player != m_sessionPlayer)
                continue;
            var envelope = new RequestEnvelope
            {
                Id = entry.Id, Durable = true, Sequence = entry.Sequence, Request = entry.Request!,
                Outbox = m_outbox.OutboxId, UnansweredFrom = unansweredFrom,
            };
            m_connection.Send(envelope, reply => OnDurableReply(entry, reply));
        }
    }

    private long LowestSequence(List<OutboxEntry> rows, long lowest)
    {
        foreach (var row in rows)
            lowest = Lower(row.Player, row.Sequence, lowest);
        return lowest;
    }

    private long LowestSequence(List<(string? Player, long Sequence)> rows, long lowest)
    {
        foreach (var (player, sequence) in rows)
            lowest = Lower(player, sequence, lowest);
        return lowest;
    }

    // The lower of a row's sequence (when the row is the signed-in player's) and the lowest so far (0: none yet).
    private long Lower(string? player, long sequence, long lowest) =>
        player == m_sessionPlayer && (lowest == 0 || sequence < lowest) ? sequence : lowest;

    private void ReleaseHeldLocked()
    {
        foreach (var (envelope, onReply) in m_heldForSession)
            m_connection.Send(envelope, onReply);
        m_heldForSession.Clear();
    }

    private void FailHeldLocked()
    {
        foreach (var (envelope, onReply) in m_heldForSession)
            onReply(ReplyEnvelope.TransportFailure(envelope.Id));
        m_heldForSession.Clear();
    }

    private void OnDurableReply(OutboxEntry entry, ReplyEnvelope reply)
    {
        Action<ReplyEnvelope>? handler;
        lock (m_gate)
        {
            if (m_disposed || reply.IsTransportFailure)
                return;
            if (reply.ErrorCode == WireErrors.NotAuthorized)
            {
                // The server lost our sign-in (or a switch overtook the request): keep it, resume, and send again
                // from the first unanswered.
                m_sessionReady = false;
                m_nextToSend = m_pending.First;
                ResumeLocked();
                return;
            }
            if (reply.ErrorCode == WireErrors.ServerError)
            {
                // Nothing of it was applied (the server undid its transaction): kept, and sent again in order after
                // a pause; the player is told once that updates wait.
                if (m_pendingById.ContainsKey(entry.Id) && !m_retryWaiting)
                {
                    m_retryWaiting = true;
                    m_retryRowId ??= entry.Id;
                    long pause = Math.Min(RetryDelay.Ticks << Math.Min(m_retryAttempts, 16), MaxRetryDelay.Ticks);
                    m_retryAttempts++;
                    Schedule(m_resendTimer, TimeSpan.FromTicks(pause));
                    if (!m_toldServerWait)
                    {
                        m_toldServerWait = true;
                        bool diskFull = reply.Error?["details"] is System.Text.Json.Nodes.JsonValue d && d.TryGetValue(out string? details)
                            && details == WireErrors.DiskFullDetails;
                        Tell(diskFull ? ServerDiskFullTextId : ServerWaitTextId);
                    }
                }
                return;
            }
            if (!m_pendingById.ContainsKey(entry.Id))
                return; // a second answer to a request sent twice
            if (m_retryRowId == entry.Id)
            {
                m_retryRowId = null;
                m_retryAttempts = 0;
                m_toldServerWait = false;
            }
            m_durableHandlers.Remove(entry.Id, out handler);
            if (reply.SyncCommit is { } commit && commit > m_serverSyncedThrough)
            {
                // In the server's file, not yet on its disk: the row stays until the server's notice. The answer is
                // shown once this client's disk has the row, unless the notice comes first; answers keep their order.
                m_awaitingServerDisk[entry.Id] = commit;
                if (m_heldAnswers.Count == 0 && entry.Sequence <= m_syncedThrough)
                {
                    DeliverLocked(handler, reply);
                    return;
                }
                if (m_heldAnswers.Count == 0)
                    Volatile.Write(ref m_heldSince, Stopwatch.GetTimestamp());
                m_heldAnswers.Add((entry.Id, entry.Sequence, handler, reply));
                m_flushWanted.Set();
                return;
            }
            m_awaitingServerDisk.Remove(entry.Id);
            AnsweredLocked(entry.Id);
            // An answer held for the row goes now, in its place among the held ones; behind a held one, this one waits.
            ReleaseHeldAnswersLocked();
            if (m_heldAnswers.Count > 0)
                m_heldAnswers.Add((entry.Id, entry.Sequence, handler, reply));
            else
                DeliverLocked(handler, reply);
        }
        m_deleteWanted.Set();
    }

    // Under m_gate: the row's answer is on the server's disk; it leaves the queue and joins the answered rows, which
    // are deleted from the file with the next write, or on their own once the outbox is quiet.
    private void AnsweredLocked(string id)
    {
        if (!m_pendingById.Remove(id, out var node))
            return;
        if (m_nextToSend == node)
            m_nextToSend = node.Next;
        m_pending.Remove(node);
        CountPendingLocked(node.Value.Player, -1);
        m_answered.Add(node.Value);
    }

    // On the connection's thread: the server's disk has every commit up to this one.
    private void OnServerSynced(long synced)
    {
        lock (m_gate)
        {
            if (m_disposed || synced <= m_serverSyncedThrough)
                return;
            m_serverSyncedThrough = synced;
            List<string>? done = null;
            foreach (var (id, commit) in m_awaitingServerDisk)
            {
                if (commit <= synced)
                    (done ??= []).Add(id);
            }
            if (done == null)
                return;
            foreach (string id in done)
            {
                m_awaitingServerDisk.Remove(id);
                AnsweredLocked(id);
            }
            ReleaseHeldAnswersLocked();
        }
        m_deleteWanted.Set();
    }

    // Under m_gate: the held answers from the first on, as long as each may go (its row is on this client's disk, or
    // the server's disk has its commit); the first that may not keeps itself and every later one held, so that
    // answers reach the game in sending order.
    private void ReleaseHeldAnswersLocked()
    {
        int released = 0;
        while (released < m_heldAnswers.Count && m_heldAnswers[released] is var held
               && (held.Sequence <= m_syncedThrough || !m_awaitingServerDisk.ContainsKey(held.Id)))
        {
            DeliverLocked(m_heldAnswers[released].Handler, m_heldAnswers[released].Reply);
            released++;
        }
        if (released == 0)
            return;
        m_heldAnswers.RemoveRange(0, released);
        Volatile.Write(ref m_heldSince, m_heldAnswers.Count > 0 ? Stopwatch.GetTimestamp() : 0);
    }

    // Under m_gate, so that answers given by different threads reach the main thread in the order they were given.
    private void DeliverLocked(Action<ReplyEnvelope>? handler, ReplyEnvelope reply) => Deliver(handler, reply);

    private void Deliver(Action<ReplyEnvelope>? handler, ReplyEnvelope reply)
    {
        if (reply.ServerTicks is { } ticks)
            m_mainThread.Post(() => ServerClock.Observe(ticks));
        if (handler != null)
            m_mainThread.Post(() => handler(reply));
    }
}
