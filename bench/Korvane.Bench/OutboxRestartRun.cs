/*
 * Measures how long a backend client takes to open on an outbox that already holds unsent rows.
 * Run measures an empty outbox first and then three row counts, and subtracts the empty open so
 * that only the cost of the rows remains. For each count, Measure fills a client folder during an
 * outage, reopens it several times and takes medians, then has PlainRead query the same database
 * file directly as the reference. Every count has its own folder under one temporary directory,
 * which is deleted at the end, while the server is shared.
 */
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
/// The outbox at restart with rows left waiting (the game closed while out of reach): the backend client's
/// construction, per row beyond an empty outbox's, against the reference of reading the same rows with a plain SQLite
/// query in the same run; and the waiting count the bars read every frame. Run:
/// <c>dotnet run -c Release --project bench/Korvane.Bench -- restart</c>.
/// </summary>
public static class OutboxRestartRun
{
    /// <summary>
    /// An odd number, so the median is the single middle value after sorting (index 3 of 7).
    /// </summary>
    private const int Opens = 7;
    private const int CountReads = 200_000;

    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvane-bench-restart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var server = new BackendServer(new ServerOptions { DatabasePath = Path.Combine(folder, "server.db") });
            var empty = Measure(server, Path.Combine(folder, "empty"), 0);
            // Measured again in a fresh folder, and only this second result is kept: the first
            // pass also pays for JIT compilation and first use of the libraries.
            empty = Measure(server, Path.Combine(folder, "empty2"), 0);
            Console.WriteLine($"{Environment.ProcessorCount} cores, load average {Load()}; each figure the median of {Opens} opens");
            Console.WriteLine($"reference: an empty outbox opens in {empty.OpenMs:0.000} ms");
            Console.WriteLine("| rows waiting | open | per row beyond the empty open | reference: plain read per row | ratio | waiting count per read | reference: a locked read of one field | until the requests are read back, per row |");
            Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
            foreach (int rows in new[] { 1_000, 10_000, 30_000 })
            {
                var m = Measure(server, Path.Combine(folder, "rows" + rows.ToString(CultureInfo.InvariantCulture)), rows);
                // Milliseconds to microseconds per row: an open of 12 ms against an empty one of 2
                // ms with 10,000 rows gives (12 - 2) * 1000 / 10,000 = 1.00 µs.
                double perRowUs = (m.OpenMs - empty.OpenMs) * 1000 / rows;
                Console.WriteLine($"| {rows:N0} | {m.OpenMs:0.0} ms | {perRowUs:0.00} µs | {m.PlainReadUs:0.00} µs | {perRowUs / m.PlainReadUs:0.0}x | {m.CountNs:0.0} ns | {m.FieldNs:0.0} ns | {(m.ReadBackMs - empty.OpenMs) * 1000 / rows:0.00} µs |");
            }
        }
        finally
        {
            // Pooled connections can keep database files open, which would make the delete below
            // fail on some systems.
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

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>
    /// The unit is in each name's suffix. OpenMs and ReadBackMs are whole times, PlainReadUs is per
    /// row, and CountNs and FieldNs are per call.
    /// </summary>
    private readonly record struct Figures(double OpenMs, double PlainReadUs, double CountNs, double FieldNs, double ReadBackMs);

    private static Figures Measure(BackendServer server, string clientFolder, int rows)
    {
        var queue = new MainThreadQueue();
        var attributes = new Dictionary<string, EventAttribute> { ["quantity"] = EventAttribute.Int64(1) };
        // The outage is set before the client exists, so the updates stay in the outbox. Leaving
        // the block disposes the client, then the connection, before the folder is opened again.
        using (var connection = new EmbeddedConnection(server) { Outage = true })
        using (var client = new BackendClient(connection, queue, clientFolder))
        {
            for (int i = 0; i < rows; i++)
                client.CustomEvent("UpdateCash", attributes, durable: true, null);
        }
        var opens = new List<double>();
        var readBacks = new List<double>();
        double countNs = 0, fieldNs = 0;
        for (int i = 0; i < Opens; i++)
        {
            // Still out of reach, so that no row is delivered and every open finds the same number
            // waiting.
            using var connection = new EmbeddedConnection(server) { Outage = true };
            long t0 = Stopwatch.GetTimestamp();
            var client = new BackendClient(connection, queue, clientFolder);
            opens.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // The rows' requests are read back on other threads after the open; the next open waits for them.
            while (!client.DurableRowsRead)
                Thread.Yield();
            // Taken from the same start as the open, so it includes the open; that is why the
            // table subtracts the empty open from this figure too.
            readBacks.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // The counts are read on the last open only, and after its open and read-back times
            // are taken, so these loops add nothing to either.
            if (i == Opens - 1)
            {
                // Stops the run if rows were lost or delivered, since the per-row figures divide
                // by this number.
                if (client.PendingDurableCount != rows)
                    throw new InvalidOperationException($"{client.PendingDurableCount} rows waiting of {rows}");
                countNs = PerRead(() => client.PendingDurableCount);
                // StoredDurableCount locks and reads the queue's own count.
                fieldNs = PerRead(() => client.StoredDurableCount);
            }
            client.Dispose();
        }
        opens.Sort();
        readBacks.Sort();
        // With no rows the plain read is skipped, which avoids dividing by zero.
        return new Figures(opens[Opens / 2], rows == 0 ? 0 : PlainRead(Path.Combine(clientFolder, DurableOutboxFile)) * 1000 / rows, countNs, fieldNs,
            readBacks[Opens / 2]);
    }

    /// <summary>
    /// Must match the name of the database the client creates in its folder, as PlainRead opens
    /// that file by path.
    /// </summary>
    private const string DurableOutboxFile = "outbox.db";

    private static double PerRead(Func<int> read)
    {
        // The sum is kept alive after the loop so that the reads can't be dropped as unused. It
        // may wrap around, which does no harm as its value is never looked at.
        int sink = 0;
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < CountReads; i++)
            sink += read();
        double ns = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1e6 / CountReads;
        GC.KeepAlive(sink);
        return ns;
    }

    // Every row's columns read with one query, as the outbox's own read does, without making requests of them.
    private static double PlainRead(string path)
    {
        // Opening the connection is inside the timed part, and with pooling off each pass really
        // opens the file again, as each client open does.
        var times = new List<double>();
        for (int i = 0; i < Opens; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString()))
            {
                db.Open();
                using var cmd = db.CreateCommand();
                cmd.CommandText = "SELECT seq, id, request, player FROM outbox ORDER BY seq";
                using var r = cmd.ExecuteReader();
                // Adding up the lengths forces every column of every row to be fetched; player may
                // be null and then counts as 0.
                long sum = 0;
                while (r.Read())
                    sum += r.GetInt64(0) + r.GetString(1).Length + r.GetString(2).Length + (r.IsDBNull(3) ? 0 : r.GetString(3).Length);
                GC.KeepAlive(sum);
            }
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        times.Sort();
        return times[Opens / 2];
    }
}
