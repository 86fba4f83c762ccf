/*
 * Kills a helper process in the middle of a burst of durable updates and checks that none is lost
 * or applied twice. Three rounds share one folder, so later rounds start from the files an earlier
 * kill left behind. Afterwards a server and a client in this process open the same files and drain
 * the outbox, and the highest sequence number handed out is compared with the account's cash, one
 * per update.
 */
using System.Diagnostics;
using Korvane.Engine.Core;
using Korvane.Game.Platform;
using Korvane.Server;
using Korvane.Server.Embedded;
using Microsoft.Data.Sqlite;

namespace Korvane.Game.Tests.Platform;

public sealed class KillTests
{
    [Fact]
    public void A_kill_during_a_burst_of_durable_updates_ends_with_every_update_applied_exactly_once()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvane-tests", "kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            long returned = 0;
            // The kills come after 150, 250 and 350 reported updates, so each round is cut off at
            // a different point.
            for (int round = 0; round < 3; round++)
                returned += BurstAndKill(folder, afterLines: 150 + 100 * round);

            using var server = new BackendServer(new ServerOptions { DatabasePath = BurstProcess.ServerFile(folder) });
            var queue = new MainThreadQueue();
            using (var client = new BackendClient(new EmbeddedConnection(server), queue, BurstProcess.ClientFolder(folder)))
            {
                var watch = Stopwatch.StartNew();
                // The sign-in has to be awaited as well, because a pending count of zero before
                // the player is known says nothing about the rows in the file.
                while (!(client.UserId != null && client.PendingDurableCount == 0))
                {
                    Assert.True(watch.ElapsedMilliseconds < 15000, "the outbox did not drain");
                    // Runs the client's posted callbacks on this thread; nothing else here drains
                    // the queue.
                    queue.Drain();
                    Thread.Sleep(1);
                }
                // This can exceed the reported total: the helper may die after writing an update
                // but before its number is printed or read.
                long written = LastSequence(BurstProcess.ClientFolder(folder));
                long cash = server.Inspect(s => s.GetAccount(client.UserId)!.Cash);

                // Every call that returned was written; every written update was applied once, none twice.
                Assert.True(written >= returned, $"written {written} < returned {returned}");
                // A lost update would leave the cash below this number, and a repeated one would
                // push it above.
                Assert.Equal(written, cash);
                Assert.Equal(0, server.GroupFallbacks);
            }
        }
        finally
        {
            // Pooled connections keep the database files open, which can block the deletion of the
            // folder.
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

    // Starts the helper, lets it report a number of returned calls and kills it without warning.
    private static long BurstAndKill(string folder, int afterLines)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(BurstProcess).Assembly.Location);
        start.ArgumentList.Add("burst");
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start)!;
        long last = 0;
        int lines = 0;
        var watch = Stopwatch.StartNew();
        while (lines < afterLines)
        {
            Assert.True(watch.ElapsedMilliseconds < 20000, "the helper process did not get going");
            string? line = process.StandardOutput.ReadLine();
            if (line == null)
                Assert.Fail("the helper process ended: " + process.StandardError.ReadToEnd());
            // Output that is not a number is skipped and not counted, so afterLines counts
            // reported updates only.
            if (long.TryParse(line, System.Globalization.CultureInfo.InvariantCulture, out long n))
            {
                last = n;
                lines++;
            }
        }
        process.Kill(entireProcessTree: true);
        // The process must be gone before the next round or the checking client opens the same
        // files.
        process.WaitForExit();
        return last;
    }

    private static long LastSequence(string clientFolder)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(clientFolder, "outbox.db")};Pooling=False");
        connection.Open();
        // The stored value is text and SQLite orders text above integers, so without the cast max
        // would not compare numbers. Both parts fall back to 0, so the result is never null.
        using var cmd = connection.CreateCommand();
        // The highest row's, or the one kept beside the table once the rows that had it are deleted.
        cmd.CommandText = "SELECT max(ifnull((SELECT max(seq) FROM outbox), 0), ifnull((SELECT CAST(value AS INTEGER) FROM client_state WHERE key = 'lastSequence'), 0))";
        return (long)cmd.ExecuteScalar()!;
    }
}
