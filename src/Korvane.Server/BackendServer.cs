using System.Text.Json;
using System.Text.Json.Nodes;
using Korvane.Server.Accounts;
using Korvane.Server.Chat;
using Korvane.Server.Downloads;
using Korvane.Server.Mail;
using Korvane.Server.Purchases;
using Korvane.Server.Scripts;
using Korvane.Server.Storage;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Server;

/// <summary>
/// The embedded stand-in for the hosted game backend. Requests are handled one at a time under one lock: the request's
/// writes and, for a durable request, the record of its id with its reply commit together or not at all, so a
/// replayed request is answered from that record and takes effect once. Commits reach the disk on a thread of their
/// own (see <see cref="AwaitDisk"/> for when a reply waits for it). Durable requests that arrive together share
/// one commit, each in a savepoint of its own (see <see cref="ServerConnection.HandleBatch"/>).
/// </summary>
public sealed class BackendServer : IDisposable
{
    private readonly Lock m_gate = new();
    private readonly ServerOptions m_options;
    private readonly List<ServerConnection> m_connections = [];
    private readonly AccountRequests m_accounts;
    private readonly DownloadableItems m_downloads;
    private readonly TeamChat m_teamChat;
    // The folder this server made for itself, by the exact path it made; only that one is ever deleted.
    private readonly string? m_createdFolder;
    private volatile bool m_maintenance;
    private volatile int m_clientBuildVersion;

    public BackendServer(ServerOptions options)
    {
        m_options = options;
        if (options.ResolveDataFolder() is { } given)
        {
            DataFolder = given;
            Directory.CreateDirectory(DataFolder);
        }
        else
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "korvane-server-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataFolder);
            m_createdFolder = DataFolder;
        }
        // The content files are read on another thread while the store opens, is checked and backed up.
        var reading = Task.Run(() => ReadContent(options));
        try
        {
            Store = StoreFile.Open(options.DatabasePath, options.Time, out var recovery, options.StorePageLimit);
            Store.Sync.Synced += OnStoreSynced;
            Recovery = recovery;
            Maintain();
        }
        finally
        {
            // Whatever became of the store, the reading is over before this returns or throws.
            ((IAsyncResult)reading).AsyncWaitHandle.WaitOne();
        }
        var content = reading.GetAwaiter().GetResult();
        NewAccount = content.NewAccount;
        Scripts = content.Scripts;
        Mail = new MailOutbox(DataFolder, options.MailLog);
        GoldBounds = content.GoldBounds;
        Content = content.Catalogue;
        Quests = content.Quests;
        m_downloads = new DownloadableItems(options.ContentFolder, Path.Combine(DataFolder, "downloads"));
        m_accounts = new AccountRequests(this, options.SocialTokens);
        m_teamChat = new TeamChat(this);
        m_maintenance = options.Maintenance;
        m_clientBuildVersion = options.ClientBuildVersion;
        try
        {
            // The help screen reads this property; until help content is published it holds empty lists.
            if (Store.GetProperty(HelpPropertyName) == null)
                Store.SetProperty(HelpPropertyName, new JsonObject { ["contents_english"] = new JsonArray(), ["help_faq_table"] = new JsonArray() });
            // The leaderboards rank every player and outpost by the power the server computes from the roster it
            // holds, kept in the store's index with the profile.
            var catalogue = Content;
            var battleContent = World.BattleContent.For(options.ContentFolder);
            Store.UseComputedPower(profile => World.RosterPower.Of(catalogue, battleContent, profile));
            if (content.CreateBots)
            {
                World.BotPopulation.EnsureCreated(Store, Content, World.WorldTuning.For(options.ContentFolder));
                World.BotAlliances.EnsureCreated(Store, World.WorldTuning.For(options.ContentFolder));
            }
        }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (!StoreUnavailableException.IsDamage(e))
        {
            // A fresh store on a disk with no room for its first rows: nothing of them stands, the next start redoes them.
            Store.Dispose();
            throw new StoreUnavailableException(options.DatabasePath ?? ":memory:", StoreUnavailableException.IsDiskFull(e), e);
        }
    }

    private sealed record ContentFiles(NewAccountContent NewAccount, ScriptRegistry Scripts, GoldBounds GoldBounds,
        GameContent Catalogue, Economy.QuestList Quests, bool CreateBots);

    private static ContentFiles ReadContent(ServerOptions options) => new(
        NewAccountContent.Load(options.NewAccountFile),
        ScriptRegistry.WithBuiltIns(),
        new GoldBounds(options.ContentFolder),
        GameContent.For(options.ContentFolder),
        Economy.QuestList.Load(options.ContentFolder),
        options.CreateBots);

    /// <summary>How long a store backup stands before the next request takes a fresh one; the server also takes one
    /// at start and when it closes.</summary>
    public static readonly TimeSpan BackupInterval = TimeSpan.FromHours(1);

    /// <summary>Set when the store file was damaged at start and its last backup restored; null otherwise.</summary>
    public StoreRecovery? Recovery { get; }

    /// <summary>When the store's backup was last taken (null: an in-memory store, which has none).</summary>
    public DateTime? LastBackupUtc { get; private set; }

    private DateTime? LastMaintenanceUtc { get; set; }

    /// <summary>The catalogue of the served bundle: the content the rules read.</summary>
    public GameContent Content { get; }

    /// <summary>Whether the computer-run players attack human players (<see cref="ServerOptions.ComputerRunAttacks"/>).</summary>
    public bool ComputerRunAttacks => m_options.ComputerRunAttacks;

    /// <summary>The quest list of the start-up data, whose rewards the server checks.</summary>
    public Economy.QuestList Quests { get; }

    /// <summary>The gold one increase may add, read from the served bundle.</summary>
    public GoldBounds GoldBounds { get; }

    /// <summary>The folder of the served content (one sub-folder per downloadable item).</summary>
    public string ContentFolder => m_options.ContentFolder;

    /// <summary>The server property of the help screen's items and topics.</summary>
    public const string HelpPropertyName = "HelpFAQ";

    /// <summary>The folder of the server's own files (mail outbox, packed downloads).</summary>
    public string DataFolder { get; }

    /// <summary>The stand-in e-mail: codes and tokens go to the outbox file and the host's log.</summary>
    public MailOutbox Mail { get; }

    /// <summary>Whether the game is down for maintenance; sent with every account-details reply.</summary>
    public bool MaintenanceStatus
    {
        get => m_maintenance;
        set => m_maintenance = value;
    }

    /// <summary>The lowest client build allowed to play; sent with every account-details reply.</summary>
    public int ClientBuildVersion
    {
        get => m_clientBuildVersion;
        set => m_clientBuildVersion = value;
    }

    public string ServerVersion => m_options.ServerVersion;

    /// <summary>How long a sign-in token stays good without use.</summary>
    public TimeSpan SessionLifetime => m_options.SessionLifetime;

    /// <summary>The checksum of a downloadable item's served zip, or null when there is no such item.</summary>
    public uint? DownloadChecksum(string shortCode) => m_downloads.Checksum(shortCode);

    /// <summary>The server's scripts; tests and later areas may register more before clients connect.</summary>
    public ScriptRegistry Scripts { get; }

    /// <summary>The store. Outside a request, use it only while no client is connected or under <see cref="Inspect"/>.</summary>
    public ServerStore Store { get; }

    /// <summary>What a new account starts with.</summary>
    public NewAccountContent NewAccount { get; }

    /// <summary>Records an order paid outside any request (the host's own store, or a test or play giving gold as a
    /// purchase would): the player's next gold increase up to that amount is taken against it.</summary>
    public void AddValidatedOrder(string playerId, string orderId, long gold)
    {
        lock (m_gate)
        {
            Store.Begin();
            try
            {
                ValidatedOrders.Add(Store, playerId, orderId, gold);
                Store.Commit();
            }
            catch
            {
                Store.Rollback();
                throw;
            }
        }
        Store.Sync.SyncHere(Store.LastWrittenCommit);
    }

    /// <summary>Runs a read of the store under the server's lock, so it cannot interleave with a request.</summary>
    public T Inspect<T>(Func<ServerStore, T> read)
    {
        lock (m_gate)
            return read(Store);
    }

    public ServerConnection Connect(Action<string> pushSink)
    {
        var connection = new ServerConnection(this, pushSink);
        lock (m_gate)
            m_connections.Add(connection);
        return connection;
    }

    public void Dispose()
    {
        lock (m_gate)
        {
            m_connections.Clear();
            // A clean close leaves a backup of everything it wrote.
            LastMaintenanceUtc = null;
            Maintain();
            Store.Dispose();
        }
        // An in-memory server's files live only as long as it does; a folder someone else gave is never touched.
        if (m_createdFolder != null)
        {
            try
            {
                Directory.Delete(m_createdFolder, true);
            }
            catch (IOException)
            {
                // a file still open elsewhere: the system's temporary folder is cleaned up later anyway
            }
        }
    }

    // Called at start and between requests (under the lock, outside any transaction): at most once an interval, the
    // replies nobody acknowledged within their lifetime go, then the store file is backed up.
    private void Maintain()
    {
        DateTime now = m_options.Time.GetUtcNow().UtcDateTime;
        // The world's hours due by now; its attacks' notifications go once they committed.
        foreach (var (target, data) in World.WorldClock.Run(this, Store, now))
            PushScriptMessage(target, data);
        if (LastMaintenanceUtc is { } last && now - last < BackupInterval)
            return;
        LastMaintenanceUtc = now;
        try
        {
            Store.ForgetProcessedOlderThan(m_options.ProcessedReplyLifetime);
            if (m_options.DatabasePath != null)
            {
                StoreFile.Backup(Store, m_options.DatabasePath, now);
                LastBackupUtc = now;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // A failed backup keeps the previous one; the store itself is untouched. Tried again in an interval.
            Console.Error.WriteLine("[server] store upkeep failed: " + e.Message);
        }
    }

    /// <summary>Sends a script message to every connection of a player (used by scripts through their context).</summary>
    public void PushScriptMessage(string playerId, JsonObject data) =>
        Push(playerId, new PushEnvelope { Script = new ScriptMessage { MessageId = Guid.NewGuid().ToString("N"), Data = data } });

    /// <summary>Whether the player has a signed-in connection now.</summary>
    internal bool IsOnline(string playerId)
    {
        lock (m_gate)
            return m_connections.Any(c => c.PlayerId == playerId);
    }

    internal void Disconnect(ServerConnection connection)
    {
        lock (m_gate)
            m_connections.Remove(connection);
        m_awaitingDisk.TryRemove(connection, out _);
    }

    internal void Push(string playerId, PushEnvelope push)
    {
        ServerConnection[] targets;
        lock (m_gate)
            targets = m_connections.Where(c => c.PlayerId == playerId).ToArray();
        foreach (var target in targets)
            target.Deliver(push);
    }

    internal void PushToOthers(ServerConnection except, string playerId, JsonObject data)
    {
        var push = new PushEnvelope { Script = new ScriptMessage { MessageId = Guid.NewGuid().ToString("N"), Data = data } };
        ServerConnection[] targets;
        lock (m_gate)
            targets = m_connections.Where(c => c != except && c.PlayerId == playerId).ToArray();
        foreach (var target in targets)
            target.Deliver(push);
    }

    internal string HandleJson(ServerConnection connection, string requestJson) =>
        WireJson.Serialize(Stamped(ReadEnvelope(requestJson) is { } envelope ? Handle(connection, envelope) : NotAnEnvelope(requestJson),
            m_options.Time.GetUtcNow().UtcTicks));

    // Every reply carries the server's clock as it leaves (a replayed one too), so the game's timers follow it.
    private static ReplyEnvelope Stamped(ReplyEnvelope reply, long ticks)
    {
        reply.ServerTicks = ticks;
        return reply;
    }

    internal string[] HandleJsonBatch(ServerConnection connection, IReadOnlyList<string> requestJson)
    {
        var envelopes = new RequestEnvelope?[requestJson.Count];
        var replies = new ReplyEnvelope[requestJson.Count];
        for (int i = 0; i < envelopes.Length; i++)
        {
            envelopes[i] = ReadEnvelope(requestJson[i]);
            if (envelopes[i] == null)
                replies[i] = NotAnEnvelope(requestJson[i]);
        }
        HandleBatch(connection, envelopes, replies);
        var json = new string[replies.Length];
        long now = m_options.Time.GetUtcNow().UtcTicks;
        for (int i = 0; i < replies.Length; i++)
            json[i] = WireJson.Serialize(Stamped(replies[i], now));
        return json;
    }

    private static RequestEnvelope? ReadEnvelope(string requestJson)
    {
        try
        {
            return WireJson.DeserializeRequestEnvelope(requestJson);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    private static ReplyEnvelope NotAnEnvelope(string requestJson) =>
        ReplyEnvelope.Failure(ReadId(requestJson), WireErrors.MalformedRequest, "not a request envelope");

    /// <summary>Handles one request. Never throws for anything a client can send.</summary>
    public ReplyEnvelope Handle(ServerConnection connection, RequestEnvelope envelope)
    {
        List<Action> afterCommit;
        ReplyEnvelope reply;
        long commit;
        lock (m_gate)
        {
            reply = HandleLocked(connection, envelope, out afterCommit);
            commit = Store.LastWrittenCommit;
        }
        AwaitDisk(connection, envelope.Durable, reply, commit);
        // Pushes and session changes take effect only for committed requests, and outside the lock so that a
        // connection's delivery can never wait on it.
        foreach (var action in afterCommit)
            action();
        return reply;
    }

    // Connections owed a notice that the disk has caught up with a reply they were given.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<ServerConnection, byte> m_awaitingDisk = new();

    // A reply leaves once its commit is in the store's file; the disk syncs run on threads of their own (see
    // StoreSync), so that a slow disk holds no request that arrives meanwhile. A durable request's reply goes at once,
    // marked with its commit: the client keeps the request in its own outbox (and on its own disk before it shows the
    // answer) until the notice that the server's disk has that commit. Any other reply (a sign-in, a purchase's
    // validation) waits for the disk as before, having no copy elsewhere. The commit named is the latest that wrote
    // anything by the reply, so it covers whatever the reply read (a replayed reply's earlier commit too); a reply
    // that read only what the disk has already waits for nothing.
    private void AwaitDisk(ServerConnection connection, bool durable, ReplyEnvelope reply, long commit)
    {
        if (Store.SyncedThrough >= commit)
            return;
        if (!durable)
        {
            Store.Sync.SyncHere(commit);
            return;
        }
        connection.AwaitDisk(commit);
        m_awaitingDisk.TryAdd(connection, 0);
        // A sync that ended meanwhile may have passed the connection by: the reply is on the disk already then.
        if (Store.SyncedThrough < commit)
            reply.SyncCommit = commit;
    }

    // On the store's syncing thread: every connection owed a notice up to this commit gets it.
    private void OnStoreSynced(long synced)
    {
        foreach (var connection in m_awaitingDisk.Keys)
        {
            if (connection.AwaitedDisk > synced)
                continue;
            m_awaitingDisk.TryRemove(connection, out _);
            // A newer reply given between the look and the removal keeps the connection waiting.
            if (connection.AwaitedDisk > synced)
                m_awaitingDisk.TryAdd(connection, 0);
            connection.Deliver(new PushEnvelope { SyncedThrough = synced });
        }
    }

    /// <summary>How many groups of durable requests failed as a whole and were handled again one by one (a fault of
    /// ours or a failed commit; a refusal never counts). Read under <see cref="Inspect"/>.</summary>
    public int GroupFallbacks { get; private set; }

    /// <summary>The most durable requests that share one commit.</summary>
    public const int MaxGroupedRequests = 64;

    // Requests that arrived together, answered in order. Consecutive durable requests share one transaction, each in
    // a savepoint of its own: a request's effects and its processed record stand or fall together, a refused one is
    // rolled back to its savepoint and leaves no trace, and nothing is answered before the shared commit. Anything
    // else (a sign-in above all, which changes the connection's player) is handled on its own as before.
    private void HandleBatch(ServerConnection connection, RequestEnvelope?[] envelopes, ReplyEnvelope[] replies)
    {
        int i = 0;
        while (i < envelopes.Length)
        {
            int end = i;
            while (end < envelopes.Length && end - i < MaxGroupedRequests && envelopes[end] is { } e && IsGroupable(e))
                end++;
            if (end - i < 2)
            {
                if (envelopes[i] is { } alone)
                    replies[i] = Handle(connection, alone);
                i++;
                continue;
            }
            List<Action> afterCommit;
            int start = i;
            long commit;
            lock (m_gate)
            {
                i = HandleGroupLocked(connection, envelopes, i, end, replies, out afterCommit);
                commit = Store.LastWrittenCommit;
            }
            for (int k = start; k < i; k++)
                AwaitDisk(connection, durable: true, replies[k], commit);
            foreach (var action in afterCommit)
                action();
        }
    }

    private static bool IsGroupable(RequestEnvelope envelope) => envelope.Durable && envelope.Request is { IsSignIn: false };

    // Returns the index after the last request the group took.
    private int HandleGroupLocked(ServerConnection connection, RequestEnvelope?[] envelopes, int start, int end,
        ReplyEnvelope[] replies, out List<Action> afterCommit)
    {
        afterCommit = [];
        int next = start;
        bool committing = false;
        Store.Begin();
        try
        {
            while (next < end)
            {
                replies[next] = HandleInGroup(connection, envelopes[next]!, afterCommit, out bool endsGroup);
                next++;
                // Whatever runs after a commit (a session change, say) may change how the next request is handled.
                if (endsGroup)
                    break;
            }
            committing = true;
            Store.Commit();
        }
        catch (Exception e)
        {
            // A fault of ours in a request or in the commit: nothing of the group stands. Each of its requests is
            // handled again on its own, in its own transaction, as if it had come alone.
            GroupFallbacks++;
            Console.Error.WriteLine("[server] a group of requests failed (" + e.GetType().Name + "); handled one by one");
            try
            {
                Store.Rollback();
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                // the failed commit already ended the transaction
            }
            afterCommit.Clear();
            int redoEnd = committing ? next : next + 1;
            for (int k = start; k < redoEnd; k++)
            {
                replies[k] = HandleLocked(connection, envelopes[k]!, out var after);
                afterCommit.AddRange(after);
            }
            return redoEnd;
        }
        Maintain();
        return next;
    }

    // One durable request inside a group's open transaction; faults of ours are thrown to the group.
    private ReplyEnvelope HandleInGroup(ServerConnection connection, RequestEnvelope envelope, List<Action> afterCommit, out bool endsGroup)
    {
        endsGroup = false;
        string id = envelope.Id ?? "";
        if (connection.PlayerId is not { } playerId)
            return ReplyEnvelope.Failure(id, WireErrors.NotAuthorized);
        if (!Checks.IsText(id, 100))
            return ReplyEnvelope.Failure(id, WireErrors.MalformedRequest, "a durable request needs an id");
        if (Store.FindProcessedReply(playerId, id) is { } stored)
        {
            var replay = WireJson.DeserializeReply(stored);
            replay.RequestId = id;
            return replay;
        }
        var ctx = new RequestContext(Store, connection, id, m_options.Time.GetUtcNow().UtcDateTime);
        Store.BeginRequest();
        ReplyEnvelope reply;
        try
        {
            reply = Apply(ctx, envelope);
        }
        catch (ScriptFailure failure)
        {
            Store.UndoRequest();
            return ctx.Fail(failure.ErrorAfterUndo(Store));
        }
        if (reply.HasErrors)
        {
            Store.UndoRequest();
            return reply;
        }
        Store.EndRequest();
        afterCommit.AddRange(ctx.AfterCommit);
        foreach (var (target, data) in ctx.ScriptPushes)
            afterCommit.Add(() => PushScriptMessage(target, data));
        endsGroup = ctx.AfterCommit.Count > 0;
        return reply;
    }

    private ReplyEnvelope HandleLocked(ServerConnection connection, RequestEnvelope envelope, out List<Action> afterCommit)
    {
        string id = envelope.Id ?? "";
        afterCommit = [];
        if (envelope.Request == null)
            return ReplyEnvelope.Failure(id, WireErrors.MalformedRequest, "no request");
        bool signIn = envelope.Request.IsSignIn;
        if (signIn && envelope.Durable)
            return ReplyEnvelope.Failure(id, WireErrors.MalformedRequest, "a sign-in cannot be durable");
        string? playerId = connection.PlayerId;
        if (!signIn && playerId == null)
            return ReplyEnvelope.Failure(id, WireErrors.NotAuthorized);
        if (envelope.Durable)
        {
            if (!Checks.IsText(id, 100))
                return ReplyEnvelope.Failure(id, WireErrors.MalformedRequest, "a durable request needs an id");
            if (Store.FindProcessedReply(playerId!, id) is { } stored)
            {
                var replay = WireJson.DeserializeReply(stored);
                replay.RequestId = id;
                return replay;
            }
        }

        var ctx = new RequestContext(Store, connection, id, m_options.Time.GetUtcNow().UtcDateTime);
        // A refused request leaves no trace, not even in the processed table: it took no effect to repeat.
        var reply = RunInTransaction(ctx, envelope);
        Maintain();
        if (!reply.HasErrors)
        {
            afterCommit = ctx.AfterCommit;
            foreach (var (target, data) in ctx.ScriptPushes)
                afterCommit.Add(() => PushScriptMessage(target, data));
        }
        return reply;
    }

    private ReplyEnvelope RunInTransaction(RequestContext ctx, RequestEnvelope envelope)
    {
        Store.Begin();
        try
        {
            var reply = Apply(ctx, envelope);
            if (reply.HasErrors)
            {
                Store.Rollback();
                return reply;
            }
            Store.Commit();
            return reply;
        }
        catch (ScriptFailure failure)
        {
            Store.Rollback();
            return ctx.Fail(failure.ErrorAfterUndo(Store));
        }
        catch (Exception e)
        {
            // A fault of ours, or a commit the disk refused (full, busy, failing): undo everything; the client gets an
            // error reply and keeps a durable request to send again, the server keeps running.
            try
            {
                Store.Rollback();
            }
            catch (Microsoft.Data.Sqlite.SqliteException)
            {
                // the failed commit already ended the transaction
            }
            return ctx.Fail(WireErrors.ServerError, StoreUnavailableException.IsDiskFull(e) ? WireErrors.DiskFullDetails : e.GetType().Name);
        }
    }

    // The request's effects and, for a durable one, the record of its reply: both or (on a refusal) neither.
    private ReplyEnvelope Apply(RequestContext ctx, RequestEnvelope envelope)
    {
        var reply = Dispatch(ctx, envelope.Request);
        if (reply.HasErrors || !envelope.Durable)
            return reply;
        Store.AddProcessedReply(ctx.PlayerId, ctx.RequestId, WireJson.Serialize(reply), OutboxId(envelope), envelope.Sequence);
        if (OutboxId(envelope) is { } outbox && envelope.UnansweredFrom > 0)
            Store.ForgetAcknowledged(ctx.PlayerId, outbox, Math.Min(envelope.UnansweredFrom, envelope.Sequence));
        return reply;
    }

    private static string? OutboxId(RequestEnvelope envelope) => Checks.IsText(envelope.Outbox, 100) ? envelope.Outbox : null;

    private ReplyEnvelope Dispatch(RequestContext ctx, BackendRequest request) => request switch
    {
        DeviceSignInRequest r => m_accounts.DeviceSignIn(ctx, r),
        UserNameSignInRequest r => m_accounts.UserNameSignIn(ctx, r),
        SocialConnectRequest r => m_accounts.SocialConnect(ctx, r),
        ResumeSessionRequest r => m_accounts.Resume(ctx, r),
        AccountDetailsRequest => m_accounts.Details(ctx),
        ChangeDisplayNameRequest r => m_accounts.ChangeDisplayName(ctx, r),
        PushRegistrationRequest r => m_accounts.PushRegistration(ctx, r),
        CustomEventRequest r => RunScript(ctx, r),
        DownloadableItemRequest r => m_downloads.Describe(ctx, r),
        PropertyRequest r => ReadProperty(ctx, r),
        TeamChatHistoryRequest r => m_teamChat.History(ctx, r),
        TeamChatSendRequest r => m_teamChat.Send(ctx, r),
        ReceiptValidationRequest r => ValidateReceipt(ctx, r),
        _ => ctx.Fail(WireErrors.MalformedRequest, "unknown request kind"),
    };

    private ReplyEnvelope RunScript(RequestContext ctx, CustomEventRequest r)
    {
        var script = r.ShortCode == null ? null : Scripts.Find(r.ShortCode);
        if (script == null)
            return ctx.Fail(WireErrors.UnknownShortCode, r.ShortCode);
        var given = r.Attributes ?? [];
        foreach (var (name, attribute) in given)
        {
            var declared = script.Attributes.FirstOrDefault(a => a.Name == name);
            if (declared == null)
                return ctx.Fail(WireErrors.InvalidAttribute, "unknown attribute " + name);
            if (attribute == null || attribute.Type != declared.Type || !attribute.IsWellFormed())
                return ctx.Fail(WireErrors.InvalidAttribute, $"{name} must be {declared.Type}");
            if (!declared.IsWithinBounds(attribute))
                return ctx.Fail(WireErrors.InvalidAttribute, $"{name} is too long");
            if (declared.IsOwnPlayerId && (!attribute.TryGetText(out var named) || named != ctx.PlayerId))
                return ctx.Fail(WireErrors.NotOwnPlayer, name);
        }
        foreach (var declared in script.Attributes)
        {
            if (!declared.Optional && !given.ContainsKey(declared.Name))
                return ctx.Fail(WireErrors.InvalidAttribute, "missing attribute " + declared.Name);
        }
        var scriptContext = new ScriptContext(ctx.PlayerId, Store, ctx.UtcNow, given, ctx.ScriptPushes)
        {
            Server = this,
            AfterCommit = ctx.AfterCommit,
        };
        script.Run(scriptContext);
        return ReplyEnvelope.Success(ctx.RequestId, scriptContext.ScriptData);
    }

    private static ReplyEnvelope ReadProperty(RequestContext ctx, PropertyRequest r)
    {
        if (!Checks.IsShortCode(r.ShortCode))
            return ctx.Fail(WireErrors.MalformedRequest, "shortCode");
        var value = ctx.Store.GetProperty(r.ShortCode);
        return value == null ? ctx.Fail(WireErrors.NotFound, r.ShortCode) : new ReplyEnvelope { RequestId = ctx.RequestId, Property = value };
    }

    /// <summary>The reply field of a receipt validation that says its order was validated and credited before.</summary>
    public const string AlreadyValidated = "alreadyValidated";

    private ReplyEnvelope ValidateReceipt(RequestContext ctx, ReceiptValidationRequest r)
    {
        if (!Checks.IsText(r.Signature, 8192) || !Checks.IsText(r.SignedData, 65536))
            return ctx.Fail(new JsonObject { ["verificationError"] = WireErrors.MalformedRequest });
        string? error = m_options.Receipts.Verify(ctx.PlayerId, r.Signature, r.SignedData);
        if (error != null)
            return ctx.Fail(new JsonObject { ["verificationError"] = error });
        var (orderId, productId) = ValidatedOrders.Read(r.SignedData);
        if (orderId == null)
            return ReplyEnvelope.Success(ctx.RequestId);
        if (ValidatedOrders.Add(ctx.Store, ctx.PlayerId, orderId, GoldBounds.PackGold(productId)))
        {
            // A deal's packs are paid once, with the first validation of its order.
            var deal = Korvane.Server.Scripts.Store.DealOrders.Credit(ctx.Store, m_options.ContentFolder, ctx.PlayerId, productId);
            return ReplyEnvelope.Success(ctx.RequestId, new JsonObject { [AlreadyValidated] = false, ["dealName"] = deal?.DealName });
        }
        // A replay: "alreadyValidated" once the order's gold was credited too, so the game credits nothing again.
        return ReplyEnvelope.Success(ctx.RequestId, new JsonObject { [AlreadyValidated] = ValidatedOrders.IsCredited(ctx.Store, ctx.PlayerId, orderId) });
    }

    private static string ReadId(string json)
    {
        try
        {
            return JsonNode.Parse(json) is JsonObject obj && obj["id"] is JsonValue v && v.TryGetValue(out string? id) ? id : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}
