using Korvane.Engine.Core;
using Korvane.Game.Platform;
using Korvane.Server;
using Korvane.Server.Embedded;
using Korvane.Wire;
using Microsoft.Data.Sqlite;

namespace Korvane.Game.Tests.Platform;

/// <summary>
/// Answered rows leave the outbox file in batches, some time after their answer; the acknowledgement each durable
/// request carries must never name a row still in the file, or a crash could send it again with its reply forgotten.
/// </summary>
public sealed class AcknowledgementTests
{
    /// <summary>Checks every durable request as the client hands it over: no row below its acknowledgement is still
    /// in the outbox file. The client calls it with the queue locked, so no acknowledged row can change meanwhile.</summary>
    private sealed class CheckingConnection(EmbeddedConnection inner, string outboxFile) : IBackendConnection
    {
        public List<string> Violations { get; } = [];

        public int DurableSent { get; private set; }

        public bool IsAvailable => inner.IsAvailable;

        public event Action<bool>? AvailabilityChanged
        {
            add => inner.AvailabilityChanged += value;
            remove => inner.AvailabilityChanged -= value;
        }

        public event Action<ScriptMessage>? ScriptMessageReceived
        {
            add => inner.ScriptMessageReceived += value;
            remove => inner.ScriptMessageReceived -= value;
        }

        public event Action<TeamChatMessage>? TeamChatReceived
        {
            add => inner.TeamChatReceived += value;
            remove => inner.TeamChatReceived -= value;
        }

        public event Action<long>? ServerSynced
        {
            add => inner.ServerSynced += value;
            remove => inner.ServerSynced -= value;
        }

        public void Open() => inner.Open();

        public void Close() => inner.Close();

        public void Send(RequestEnvelope request, Action<ReplyEnvelope> onReply)
        {
            if (request.Durable)
            {
                DurableSent++;
                using var connection = new SqliteConnection($"Data Source={outboxFile};Mode=ReadOnly;Pooling=False");
                connection.Open();
                using var cmd = connection.CreateCommand();
                cmd.CommandText = "SELECT COUNT(*) FROM outbox WHERE seq < $u";
                cmd.Parameters.AddWithValue("$u", request.UnansweredFrom);
                if ((long)cmd.ExecuteScalar()! > 0)
                    Violations.Add($"seq {request.Sequence} acknowledged below {request.UnansweredFrom} with rows still in the file");
            }
            inner.Send(request, onReply);
        }

        public void Dispose() => inner.Dispose();
    }

    [Fact]
    public void No_acknowledgement_names_a_row_still_in_the_file_while_answers_overtake_and_the_connection_drops()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvane-tests", "ack-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var server = new BackendServer(new ServerOptions());
            var random = new Random(7);
            var delays = new Random(11); // used on the connection's thread only
            var embedded = new EmbeddedConnection(server)
            {
                // Answers come back out of order, some after a pause longer than the quiet time before a lone delete.
                ReplyDelay = e => e.Durable ? TimeSpan.FromMilliseconds(delays.Next(0, 30) < 27 ? delays.Next(0, 3) : 40) : TimeSpan.Zero,
            };
            var checking = new CheckingConnection(embedded, Path.Combine(folder, "outbox.db"));
            var queue = new MainThreadQueue();
            using var client = new BackendClient(checking, queue, folder, new MemoryCredentialStore());
            string? player = null;
            client.DeviceAuthentication("Guest101010", r => player = r.UserId);
            RunUntil(queue, () => player != null);
            BackendHarness.OpenBank(server, player!);
            var cash = new Dictionary<string, EventAttribute>
            {
                ["playerID"] = EventAttribute.Text(player!),
                ["quantity"] = EventAttribute.Int64(1),
                ["source"] = EventAttribute.Text(BackendHarness.CountedSource),
            };

            const int updates = 300;
            for (int i = 0; i < updates; i++)
            {
                client.CustomEvent("UpdateCash", cash, durable: true, null);
                queue.Drain();
                if (i % 7 == 0)
                    Thread.Sleep(random.Next(0, 25));
                // Everything unanswered goes again after each drop, each with its acknowledgement.
                if (i % 60 == 59)
                {
                    embedded.Outage = true;
                    embedded.Outage = false;
                }
            }
            RunUntil(queue, () => client.PendingDurableCount == 0);

            Assert.Empty(checking.Violations);
            Assert.True(checking.DurableSent >= updates);
            Assert.Equal(updates, server.Inspect(s => s.GetAccount(player!)!.Cash));
            // The acknowledgements did let the server forget most replies.
            Assert.True(server.Inspect(s => s.CountProcessed(player!)) < updates);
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

    private static void RunUntil(MainThreadQueue queue, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < 15000, "the condition did not hold in time");
            queue.Drain();
            Thread.Sleep(1);
        }
    }
}
