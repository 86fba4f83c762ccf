using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Game.Platform;

/// <summary>
/// The backend client over an <see cref="IBackendConnection"/>. Replies arrive on the connection's thread and are
/// handed to the main thread through the <see cref="MainThreadQueue"/>; game code sees nothing on other threads.
///
/// Durable requests: written to the outbox (committed) before <see cref="Send"/> returns, each with a client-made id
/// and a sequence number; sent in order once the connection is available and signed in; removed when the server
/// has answered; sent again from the first unanswered one after every reconnect and at every start on the same
/// data folder. The server answers an id it has already processed from its own record, so a request sent twice
/// takes effect once. One client at a time may use a data folder.
/// </summary>
public sealed class BackendClient : IBackendClient, IDisposable
{
    private const string TokenKey = "authToken";
    private const string DeviceIdKey = "deviceId";

    private readonly object m_gate = new();
    private readonly IBackendConnection m_connection;
    private readonly MainThreadQueue m_mainThread;
    private readonly DurableOutbox m_outbox;
    private readonly LinkedList<OutboxEntry> m_pending = new();
    private readonly Dictionary<string, LinkedListNode<OutboxEntry>> m_pendingById = [];
    private readonly Dictionary<string, Action<ReplyEnvelope>?> m_durableHandlers = [];
    private readonly List<(RequestEnvelope Envelope, Action<ReplyEnvelope> OnReply)> m_heldForSession = [];
    private LinkedListNode<OutboxEntry>? m_nextToSend;
    private bool m_connectionAvailable;
    private bool m_sessionReady;
    private bool m_resumeInFlight;
    private string? m_token;
    private bool m_disposed;

    /// <param name="connection">The transport; the client owns it from now on and opens it.</param>
    /// <param name="mainThread">The engine's queue drained once per frame.</param>
    /// <param name="dataFolder">Where the outbox lives; a new client on the same folder resumes its queue.</param>
    public BackendClient(IBackendConnection connection, MainThreadQueue mainThread, string dataFolder)
    {
        m_connection = connection;
        m_mainThread = mainThread;
        m_outbox = new DurableOutbox(dataFolder);
        foreach (var entry in m_outbox.LoadPending())
            m_pendingById[entry.Id] = m_pending.AddLast(entry);
        m_nextToSend = m_pending.First;
        m_token = m_outbox.GetState(TokenKey);
        Authenticated = m_token != null;
        DeviceId = m_outbox.GetState(DeviceIdKey) ?? CreateDeviceId();

        m_connection.AvailabilityChanged += OnAvailabilityChanged;
        m_connection.ScriptMessageReceived += m => m_mainThread.Post(() => ScriptMessageListener?.Invoke(m));
        m_connection.TeamChatReceived += m => m_mainThread.Post(() => TeamChatListener?.Invoke(m));
        m_connection.Open();
    }

    /// <summary>This installation's id, made once and kept in the data folder; the device sign-in sends it.</summary>
    public string DeviceId { get; }

    public bool Available { get; private set; }

    public bool Authenticated { get; private set; }

    public string? UserId { get; private set; }

    public int PendingDurableCount
    {
        get
        {
            lock (m_gate)
                return m_pending.Count;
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
            m_outbox.DeleteState(TokenKey);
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
        lock (m_gate)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            long sequence = m_outbox.Append(id, json);
            var node = m_pending.AddLast(new OutboxEntry(sequence, id, request));
            m_pendingById[id] = node;
            m_durableHandlers[id] = onReply;
            m_nextToSend ??= node;
            PumpLocked();
        }
    }

    public void DeviceAuthentication(string displayName, Action<ReplyEnvelope>? onReply) =>
        SignIn(new DeviceSignInRequest { DeviceId = DeviceId, DisplayName = displayName }, onReply);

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
        m_connection.AvailabilityChanged -= OnAvailabilityChanged;
        m_connection.Dispose();
        lock (m_gate)
            m_outbox.Dispose();
    }

    private string CreateDeviceId()
    {
        string id = Guid.NewGuid().ToString("N");
        m_outbox.SetState(DeviceIdKey, id);
        return id;
    }

    private void SignIn(BackendRequest request, Action<ReplyEnvelope>? onReply)
    {
        var envelope = new RequestEnvelope { Id = Guid.NewGuid().ToString("N"), Request = request };
        m_connection.Send(envelope, reply =>
        {
            string? token = reply.AuthToken;
            // The token stays inside the client.
            reply.AuthToken = null;
            if (reply.HasErrors || token == null || reply.UserId == null)
            {
                Deliver(onReply, reply);
                return;
            }
            string userId = reply.UserId;
            lock (m_gate)
            {
                if (m_disposed)
                    return;
                m_token = token;
                m_outbox.SetState(TokenKey, token);
                m_sessionReady = true;
                m_nextToSend = m_pending.First;
                PumpLocked();
            }
            m_mainThread.Post(() =>
            {
                Authenticated = true;
                UserId = userId;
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
        string token = m_token;
        var envelope = new RequestEnvelope { Id = Guid.NewGuid().ToString("N"), Request = new ResumeSessionRequest { Token = token } };
        m_connection.Send(envelope, reply =>
        {
            bool refused = false;
            string? userId = null;
            lock (m_gate)
            {
                m_resumeInFlight = false;
                if (m_disposed || m_token != token || reply.IsTransportFailure)
                    return;
                if (reply.HasErrors)
                {
                    m_token = null;
                    m_outbox.DeleteState(TokenKey);
                    refused = true;
                    ReleaseHeldLocked();
                }
                else
                {
                    userId = reply.UserId;
                    m_sessionReady = true;
                    m_nextToSend = m_pending.First;
                    PumpLocked();
                }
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
        if (!m_connectionAvailable || !m_sessionReady)
            return;
        ReleaseHeldLocked();
        while (m_nextToSend != null)
        {
            var entry = m_nextToSend.Value;
            m_nextToSend = m_nextToSend.Next;
            var envelope = new RequestEnvelope { Id = entry.Id, Durable = true, Sequence = entry.Sequence, Request = entry.Request };
            m_connection.Send(envelope, reply => OnDurableReply(entry, reply));
        }
    }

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
                // The server lost our sign-in: keep the request, resume, and send again from the first unanswered.
                m_sessionReady = false;
                m_nextToSend = m_pending.First;
                ResumeLocked();
                return;
            }
            if (!m_pendingById.Remove(entry.Id, out var node))
                return; // a second answer to a request sent twice
            if (m_nextToSend == node)
                m_nextToSend = node.Next;
            m_pending.Remove(node);
            m_outbox.Remove(entry.Id);
            m_durableHandlers.Remove(entry.Id, out handler);
        }
        Deliver(handler, reply);
    }

    private void Deliver(Action<ReplyEnvelope>? handler, ReplyEnvelope reply)
    {
        if (handler != null)
            m_mainThread.Post(() => handler(reply));
    }
}
