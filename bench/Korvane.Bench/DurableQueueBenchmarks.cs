using BenchmarkDotNet.Attributes;
using Korvane.Engine.Core;
using Korvane.Game.Platform;
using Korvane.Server;
using Korvane.Server.Embedded;
using Korvane.Wire;

namespace Korvane.Bench;

/// <summary>
/// The durable queue on real files: the cost on the main thread of one durable request (the committed outbox
/// write) and the rate of durable updates through outbox, embedded connection and server until answered.
/// </summary>
[MemoryDiagnoser]
public class DurableQueueBenchmarks
{
    private const int Burst = 10_000;

    private string m_folder = "";
    private BackendServer m_server = null!;
    private BackendClient m_client = null!;
    private EmbeddedConnection m_connection = null!;
    private MainThreadQueue m_queue = null!;
    private Dictionary<string, EventAttribute> m_attributes = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_folder = Path.Combine(Path.GetTempPath(), "korvane-bench-" + Guid.NewGuid().ToString("N"));
        m_server = new BackendServer(new ServerOptions { DatabasePath = Path.Combine(m_folder, "server.db") });
        m_queue = new MainThreadQueue();
        m_connection = new EmbeddedConnection(m_server);
        m_client = new BackendClient(m_connection, m_queue, Path.Combine(m_folder, "client"));
        string? player = null;
        m_client.DeviceAuthentication("Guest101010", r => player = r.UserId);
        while (player == null)
        {
            m_queue.Drain();
            Thread.Sleep(1);
        }
        // Spending a cash the server holds: an increase would need a source the server can check.
        m_server.Inspect(s => s.TryAddCash(player, long.MaxValue / 2));
        m_attributes = new()
        {
            ["playerID"] = EventAttribute.Text(player),
            ["quantity"] = EventAttribute.Int64(-1),
        };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_client.Dispose();
        m_server.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>Only the write is measured: during an outage nothing is sent.</summary>
    [IterationSetup(Target = nameof(OneOutboxWrite))]
    public void StartOutage() => m_connection.Outage = true;

    [IterationCleanup(Target = nameof(OneOutboxWrite))]
    public void EndOutage()
    {
        m_connection.Outage = false;
        WaitForEmptyQueue();
    }

    [Benchmark]
    public void OneOutboxWrite() => m_client.CustomEvent("UpdateCash", m_attributes, durable: true, null);

    /// <summary>Reported per update; updates per second = 1 / mean.</summary>
    [Benchmark(OperationsPerInvoke = Burst)]
    public void DurableUpdatesThroughServer()
    {
        for (int i = 0; i < Burst; i++)
            m_client.CustomEvent("UpdateCash", m_attributes, durable: true, null);
        WaitForEmptyQueue();
    }

    private void WaitForEmptyQueue()
    {
        while (m_client.PendingDurableCount > 0)
        {
            m_queue.Drain();
            Thread.Yield();
        }
        m_queue.Drain();
    }
}
