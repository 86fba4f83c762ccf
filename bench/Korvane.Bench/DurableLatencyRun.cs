using System.Diagnostics;
using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Game.Platform;
using Korvane.Server;
using Korvane.Server.Embedded;
using Korvane.Wire;
using Microsoft.Data.Sqlite;

namespace Korvane.Bench;

/// <summary>
/// Send to answer of durable updates through the real outbox, embedded connection and server on files, the time each
/// <c>Send</c> holds the calling (main) thread, and in the same run the reference: one raw SQLite commit (WAL,
/// synchronous=FULL) of a row of the same size. The two are measured in alternating rounds so that the load of the
/// machine falls on both alike. Run: <c>dotnet run -c Release --project bench/Korvane.Bench -- durable [updates]</c>.
/// </summary>
public static class DurableLatencyRun
{
    private const int Rounds = 10;
    // Long enough for the runtime's tiered compilation to settle: with 500, its one suspension of every thread (about
    // 20 ms, once a run) fell into the measured updates.
    private const int Warmup = 3000;
    // The window's frame pacer never runs two frames closer than this (FramePacer.MinimumSeconds).
    private const double FramePacerMinimumSeconds = 0.002;

    public static int Run(string[] args)
    {
        int updates = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        int perRound = Math.Max(1, updates / Rounds);
        string folder = Path.Combine(Path.GetTempPath(), "korvane-bench-durable-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var raw = new RawCommits(Path.Combine(folder, "raw.db"));
            using var game = new DurableGame(folder);
            raw.Measure(Warmup, []);
            game.Measure(Warmup, paced: null, [], []);
            game.Measure(Warmup / 10, paced: null, [], [], sleeping: true);

            var rawTimes = new List<double>();
            var oneAtATime = (Send: new List<double>(), Answer: new List<double>());
            var paced = (Send: new List<double>(), Answer: new List<double>());
            var sleepingOne = (Send: new List<double>(), Answer: new List<double>());
            var sleepingPaced = (Send: new List<double>(), Answer: new List<double>());
            var gap = TimeSpan.FromMilliseconds(1);
            var frameGap = TimeSpan.FromSeconds(FramePacerMinimumSeconds);
            string loadStart = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
            var sw = Stopwatch.StartNew();
            int gcBefore = GC.CollectionCount(0);
            long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            var pauseBefore = GC.GetTotalPauseDuration();
            for (int round = 0; round < Rounds; round++)
            {
                raw.Measure(perRound, rawTimes);
                game.Measure(perRound, paced: null, oneAtATime.Send, oneAtATime.Answer);
                game.Measure(perRound, paced: gap, paced.Send, paced.Answer);
                game.Measure(perRound, paced: null, sleepingOne.Send, sleepingOne.Answer, sleeping: true);
                game.Measure(perRound, paced: frameGap, sleepingPaced.Send, sleepingPaced.Answer, sleeping: true);
            }
            long allocatedAfter = GC.GetTotalAllocatedBytes(precise: true);
            double load = File.Exists("/proc/loadavg") ? double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture) : double.NaN;

            Console.WriteLine($"durable updates: {perRound * Rounds:N0} per scenario in {Rounds} rounds, {sw.Elapsed.TotalSeconds:F1} s; "
                + $"{Environment.ProcessorCount} cores, load average {load:F1} at the end; "
                + $"{GC.CollectionCount(0) - gcBefore} collections pausing {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:F0} ms in all, "
                + $"{(allocatedAfter - allocatedBefore) / (2.0 * perRound * Rounds) / 1024:F1} KB allocated per update (both scenarios, all threads)");
            Console.WriteLine($"reference, raw SQLite commit (WAL, synchronous=FULL): {Describe(rawTimes)}; load average {loadStart} at the start of the rounds");
            double rawP99 = Percentile(rawTimes, 0.99);
            Report("one at a time (next sent on the answer)", oneAtATime.Send, oneAtATime.Answer, rawP99);
            Report($"a steady stream (one every {gap.TotalMilliseconds:F0} ms)", paced.Send, paced.Answer, rawP99);
            Report("main thread sleeping between updates as the window's frame loop does, one at a time (woken by the answer)",
                sleepingOne.Send, sleepingOne.Answer, rawP99);
            Report($"main thread sleeping between updates, one every {frameGap.TotalMilliseconds:F0} ms (the frame loop's shortest frame)",
                sleepingPaced.Send, sleepingPaced.Answer, rawP99);
            Console.WriteLine($"allocated on the main thread per Send: {game.MainThreadBytes / (double)Math.Max(1, game.Sends):F0} B");
            var drain = game.MeasureQueuedDrain(updates);
            // The reference: as many raw one-row commits one after another, from the times measured above.
            double rawTotal = rawTimes.Average() * updates;
            Console.WriteLine($"{updates:N0} updates queued while out of reach, then reached: all answered {drain.TotalMilliseconds:F0} ms later "
                + $"({updates / drain.TotalSeconds:N0} a second); reference: {updates:N0} raw commits one after another {rawTotal:F0} ms; "
                + $"ratio {drain.TotalMilliseconds / rawTotal:F2}");
            Console.WriteLine($"Sends over 4 ms with a garbage collection inside: {game.SlowSendsWithCollection}");
            return 0;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Report(string scenario, List<double> send, List<double> answer, double rawP99)
    {
        double answerP99 = Percentile(answer, 0.99);
        Console.WriteLine($"{scenario}:");
        Console.WriteLine($"  send to answer: {Describe(answer)}; p99 / raw commit p99 = {answerP99 / rawP99:F2} (goal <= 2)");
        Console.WriteLine($"  Send on the main thread: {Describe(send)}; p99 / raw commit p99 = {Percentile(send, 0.99) / rawP99:F2}; "
            + $"over 4 ms: {send.Count(t => t > 4.0)} of {send.Count:N0} (goal 0)");
    }

    private static string Describe(List<double> ms) =>
        $"median {Percentile(ms, 0.5):F3} ms, p99 {Percentile(ms, 0.99):F3} ms, max {ms.Max():F3} ms";

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private sealed class RawCommits : IDisposable
    {
        private readonly SqliteConnection m_connection;
        private readonly SqliteCommand m_insert;

        public RawCommits(string path)
        {
            m_connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            m_connection.Open();
            using (var setup = m_connection.CreateCommand())
            {
                setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; CREATE TABLE t (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, request TEXT NOT NULL);";
                setup.ExecuteNonQuery();
            }
            m_insert = m_connection.CreateCommand();
            m_insert.CommandText = "INSERT INTO t (id, request) VALUES ($id, $r)";
            m_insert.Parameters.Add("$id", SqliteType.Text);
            m_insert.Parameters.Add("$r", SqliteType.Text).Value = new string('x', 160);
        }

        // One row per commit, as the outbox writes one request.
        public void Measure(int count, List<double> times)
        {
            for (int i = 0; i < count; i++)
            {
                m_insert.Parameters[0].Value = Guid.NewGuid().ToString("N");
                long start = Stopwatch.GetTimestamp();
                m_insert.ExecuteNonQuery();
                times.Add(Ms(Stopwatch.GetTimestamp() - start));
            }
        }

        public void Dispose()
        {
            m_insert.Dispose();
            m_connection.Dispose();
        }
    }

    private sealed class DurableGame : IDisposable
    {
        private readonly BackendServer m_server;
        private readonly BackendClient m_client;
        private readonly EmbeddedConnection m_connection;
        private readonly MainThreadQueue m_queue = new();
        private readonly Dictionary<string, EventAttribute> m_attributes;

        public DurableGame(string folder)
        {
            m_server = new BackendServer(new ServerOptions { DatabasePath = Path.Combine(folder, "server.db") });
            m_connection = new EmbeddedConnection(m_server);
            m_client = new BackendClient(m_connection, m_queue, Path.Combine(folder, "client"));
            string? player = null;
            m_client.DeviceAuthentication("Guest101010", r => player = r.UserId);
            while (player == null)
                m_queue.Drain();
            // Spending a cash the server holds: an increase would need a source the server can check.
            m_server.Inspect(s => s.TryAddCash(player, long.MaxValue / 2));
            m_attributes = new()
            {
                ["playerID"] = EventAttribute.Text(player),
                ["quantity"] = EventAttribute.Int64(-1),
            };
        }

        // The caller is the main thread: it sends, and drains the queue as a frame loop would (here without pause).
        // paced null: each update is sent once the previous one is answered; otherwise one per gap. sleeping: the
        // thread sleeps on the queue between updates, as the window's frame pacer does (a posted answer ends the
        // sleep), instead of draining it without pause.
        public void Measure(int count, TimeSpan? paced, List<double> send, List<double> answer, bool sleeping = false)
        {
            int answered = 0;
            long gap = paced is { } g ? (long)(g.TotalSeconds * Stopwatch.Frequency) : 0;
            long next = Stopwatch.GetTimestamp();
            for (int i = 0; i < count; i++)
            {
                if (paced == null)
                {
                    while (answered < i)
                    {
                        if (sleeping)
                            m_queue.WaitForWork(TimeSpan.FromSeconds(1));
                        m_queue.Drain();
                    }
                }
                else
                {
                    while (Stopwatch.GetTimestamp() is var now && now < next)
                    {
                        // The pacer sleeps only when more than half a millisecond is left (its sleeps are whole ones).
                        if (sleeping && next - now > Stopwatch.Frequency / 2000)
                            m_queue.WaitForWork(TimeSpan.FromTicks((next - now) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
                        m_queue.Drain();
                    }
                    next += gap;
                }
                int collections = GC.CollectionCount(0);
                long mainBefore = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                m_client.CustomEvent("UpdateCash", m_attributes, durable: true, reply =>
                {
                    if (reply.HasErrors)
                        throw new InvalidOperationException("a durable update was refused: " + reply.ErrorCode);
                    answer.Add(Ms(Stopwatch.GetTimestamp() - start));
                    answered++;
                });
                double took = Ms(Stopwatch.GetTimestamp() - start);
                MainThreadBytes += GC.GetAllocatedBytesForCurrentThread() - mainBefore;
                Sends++;
                send.Add(took);
                if (took > 4.0 && GC.CollectionCount(0) != collections)
                    SlowSendsWithCollection++;
            }
            while (answered < count)
            {
                if (sleeping)
                    m_queue.WaitForWork(TimeSpan.FromSeconds(1));
                m_queue.Drain();
            }
        }

        /// <summary>Queues updates while the server is out of reach, as a start after a long time offline finds
        /// them, and times from the server's return until every one is answered.</summary>
        public TimeSpan MeasureQueuedDrain(int count)
        {
            m_connection.Outage = true;
            while (m_client.Available)
                m_queue.Drain();
            for (int i = 0; i < count; i++)
                m_client.CustomEvent("UpdateCash", m_attributes, durable: true, null);
            long start = Stopwatch.GetTimestamp();
            m_connection.Outage = false;
            // Looked at once a millisecond, as a frame loop looks at it once a frame.
            while (m_client.PendingDurableCount > 0)
            {
                m_queue.Drain();
                Thread.Sleep(1);
            }
            return Stopwatch.GetElapsedTime(start);
        }

        /// <summary>Sends over 4 ms during which a garbage collection ran (it stops every thread).</summary>
        public int SlowSendsWithCollection { get; set; }
        /// <summary>Bytes the main thread allocated inside <c>Send</c>, and how many Sends, warm-up included.</summary>
        public long MainThreadBytes { get; private set; }

        public long Sends { get; private set; }

        public void Dispose()
        {
            m_client.Dispose();
            m_server.Dispose();
        }
    }
}

