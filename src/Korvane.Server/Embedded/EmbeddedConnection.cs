using System.Diagnostics;
using Korvane.Wire;

namespace Korvane.Server.Embedded;

/// <summary>
/// An in-process connection to a <see cref="BackendServer"/>: requests and replies cross as JSON text, on a worker
/// thread of the connection's own, after a settable latency. An outage (or <see cref="Close"/>) makes the connection
/// unavailable: what is on its way then ends in a transport failure, as a real client's request would time out.
/// Fault hooks let tests cut a request before the server or a reply after it. Requests that are due together reach the
/// server together, so that its durable ones can share a commit.
/// </summary>
public sealed class EmbeddedConnection : IBackendConnection
{
    private readonly BackendServer m_server;
    private readonly object m_gate = new();
    private readonly PriorityQueue<Action, (long Due, long Order)> m_work = new();
    // Requests in sending order; their due times never decrease.
    private readonly Queue<PendingRequest> m_requests = new();
    // Requests sent and not yet taken into m_requests by the worker: a sender takes no lock.
    private readonly System.Collections.Concurrent.ConcurrentQueue<PendingRequest> m_sent = new();
    // Wakes the worker: for work scheduled, a request sent, the end.
    private readonly WakeSignal m_wake = new();
    private readonly List<PendingRequest> m_batch = [];
    private readonly Thread m_worker;
    private long m_order;
    private long m_lastRequestDue;
    private bool m_open;
    private bool m_outage;
    private bool m_disposed;
    private bool m_reportedAvailable;
    private ServerConnection? m_session;

    public EmbeddedConnection(BackendServer server)
    {
        m_server = server;
        m_worker = new Thread(Work) { IsBackground = true, Name = "Embedded backend connection" };
        m_worker.Start();
    }

    /// <summary>The time a request takes to reach the server, and its reply to come back.</summary>
    public TimeSpan Latency { get; set; }

    /// <summary>Extra time before a request's reply is delivered; replies may thus overtake one another.</summary>
    public Func<RequestEnvelope, TimeSpan>? ReplyDelay { get; set; }

    /// <summary>When it answers true the request is lost before it reaches the server and nothing comes back.</summary>
    public Func<RequestEnvelope, bool>? DropRequest { get; set; }

    /// <summary>When it answers true the server handles the request but its reply is lost.</summary>
    public Func<RequestEnvelope, bool>? DropReply { get; set; }

    public event Action<bool>? AvailabilityChanged;

    public event Action<ScriptMessage>? ScriptMessageReceived;

    public event Action<TeamChatMessage>? TeamChatReceived;

    public event Action<long>? ServerSynced;

    public bool IsAvailable
    {
        get
        {
            lock (m_gate)
                return m_open && !m_outage;
        }
    }

    /// <summary>Starts or ends an outage: the server is out of reach but the connection stays open.</summary>
    public bool Outage
    {
        get
        {
            lock (m_gate)
                return m_outage;
        }
        set
        {
            lock (m_gate)
            {
                m_outage = value;
                ScheduleAvailabilityReport();
            }
        }
    }

    public void Open()
    {
        lock (m_gate)
        {
            if (m_open || m_disposed)
                return;
            m_open = true;
            var session = m_server.Connect(OnPush);
            m_session = session;
            ScheduleAvailabilityReport();
        }
    }

    public void Close()
    {
        ServerConnection? session;
        lock (m_gate)
        {
            if (!m_open)
                return;
            m_open = false;
            session = m_session;
            m_session = null;
            ScheduleAvailabilityReport();
        }
        session?.Close();
    }

    // The sender's thread (the game's main thread) only queues the request: it is written as JSON on the worker.
    // It takes no lock: a lock held by the worker or by a server thread that lost its core would hold the main thread.
    public void Send(RequestEnvelope request, Action<ReplyEnvelope> onReply)
    {
        m_sent.Enqueue(new PendingRequest(Now() + ToTicks(Latency), Interlocked.Increment(ref m_order), request, onReply));
        m_wake.Set();
    }

    // Under m_gate, on the worker: the requests sent so far join the queue. Requests keep their order even when the
    // latency changes between them.
    private void TakeSentLocked()
    {
        while (m_sent.TryDequeue(out var sent))
        {
            long due = Math.Max(sent.Due, m_lastRequestDue);
            m_lastRequestDue = due;
            m_requests.Enqueue(sent with { Due = due });
        }
    }

    public void Dispose()
    {
        Close();
        lock (m_gate)
        {
            m_disposed = true;
            m_wake.Set();
        }
        m_worker.Join();
    }

    private void ProcessBatch(List<PendingRequest> batch)
    {
        ServerConnection? session;
        lock (m_gate)
            session = m_open && !m_outage ? m_session : null;
        if (session == null)
        {
            foreach (var pending in batch)
                pending.OnReply(ReplyEnvelope.TransportFailure(pending.Request.Id));
            return;
        }
        batch.RemoveAll(pending => DropRequest?.Invoke(pending.Request) == true);
        if (batch.Count == 0)
            return;
        var json = new string[batch.Count];
        for (int i = 0; i < json.Length; i++)
            json[i] = WireJson.Serialize(batch[i].Request);
        string[] replies = json.Length == 1 ? [session.Handle(json[0])] : session.HandleBatch(json);
        for (int i = 0; i < batch.Count; i++)
        {
            var (request, onReply) = (batch[i].Request, batch[i].OnReply);
            if (DropReply?.Invoke(request) == true)
                continue;
            string replyJson = replies[i];
            var delay = Latency + (ReplyDelay?.Invoke(request) ?? TimeSpan.Zero);
            lock (m_gate)
            {
                Schedule(Now() + ToTicks(delay), () =>
                {
                    // A reply still on its way when the connection drops is lost with it.
                    bool deliverable;
                    lock (m_gate)
                        deliverable = m_open && !m_outage && m_session == session;
                    onReply(deliverable ? WireJson.DeserializeReply(replyJson) : ReplyEnvelope.TransportFailure(request.Id));
                });
            }
        }
    }

    private void OnPush(string json)
    {
        var push = WireJson.DeserializePush(json);
        lock (m_gate)
        {
            Schedule(Now() + ToTicks(Latency), () =>
            {
                if (!IsAvailable)
                    return;
                if (push.Script != null)
                    ScriptMessageReceived?.Invoke(push.Script);
                if (push.TeamChat != null)
                    TeamChatReceived?.Invoke(push.TeamChat);
                if (push.SyncedThrough is { } synced)
                    ServerSynced?.Invoke(synced);
            });
        }
    }

    // Availability is reported from the worker, in order with replies, and only when it really changed.
    private void ScheduleAvailabilityReport() => Schedule(Now(), () =>
    {
        bool available;
        lock (m_gate)
        {
            available = m_open && !m_outage;
            if (available == m_reportedAvailable)
                return;
            m_reportedAvailable = available;
        }
        AvailabilityChanged?.Invoke(available);
    });

    private void Schedule(long due, Action action)
    {
        m_work.Enqueue(action, (due, Interlocked.Increment(ref m_order)));
        m_wake.Set();
    }

    private void Work()
    {
        BackgroundThread.YieldToForeground();
        while (true)
        {
            Action? action = null;
            bool batch = false;
            TimeSpan wait = Timeout.InfiniteTimeSpan;
            lock (m_gate)
            {
                if (m_disposed)
                    return;
                TakeSentLocked();
                long now = Now();
                bool hasWork = m_work.TryPeek(out _, out var workKey);
                bool hasRequest = m_requests.TryPeek(out var request);
                // The earlier of the next work and the next request, by due time and then by order.
                bool requestFirst = hasRequest && (!hasWork || (request!.Due, request.Order).CompareTo(workKey) < 0);
                if (requestFirst && request!.Due <= now)
                {
                    // Every request due by now that comes before the next other work goes in one batch.
                    m_batch.Clear();
                    while (m_batch.Count < MaxBatch && m_requests.TryPeek(out var next) && next.Due <= now
                           && (!hasWork || (next.Due, next.Order).CompareTo(workKey) < 0))
                        m_batch.Add(m_requests.Dequeue());
                    batch = true;
                }
                else if (!requestFirst && hasWork && workKey.Due <= now)
                {
                    action = m_work.Dequeue();
                }
                else
                {
                    long due = requestFirst ? request!.Due : hasWork ? workKey.Due : long.MaxValue;
                    if (due != long.MaxValue)
                        wait = TimeSpan.FromTicks(Math.Max(1, (due - now) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
                }
            }
            if (action != null)
                action();
            else if (batch)
                ProcessBatch(m_batch);
            else
                m_wake.Wait(wait);
        }
    }

    private const int MaxBatch = 256;

    private sealed record PendingRequest(long Due, long Order, RequestEnvelope Request, Action<ReplyEnvelope> OnReply);

    private static long Now() => Stopwatch.GetTimestamp();

    private static long ToTicks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);
}
