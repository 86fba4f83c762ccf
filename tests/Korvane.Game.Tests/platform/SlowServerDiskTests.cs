using Korvane.Engine.Core;
using Korvane.Game.Platform;
using Korvane.Server;
using Korvane.Server.Embedded;
using Korvane.Wire;
using Microsoft.Data.Sqlite;

namespace Korvane.Game.Tests.Platform;

/// <summary>
/// The server answers durable updates before its disk has them when its disk is slow; the client then shows each
/// answer once its own disk has the row, keeps the row until the server's disk has it, and sends it again after a
/// reconnect or a restart. Here the server's disk syncs are held, as a stalled disk holds them.
/// </summary>
public sealed class SlowServerDiskTests
{
    private sealed class Game : IDisposable
    {
        public Game(string folder)
        {
            Folder = folder;
            Server = new BackendServer(new ServerOptions { DatabasePath = Path.Combine(folder, "server.db") });
            Connection = new EmbeddedConnection(Server);
            Client = new BackendClient(Connection, MainThread, Path.Combine(folder, "client"));
        }

        public string Folder { get; }

        public BackendServer Server { get; }

        public EmbeddedConnection Connection { get; }

        public MainThreadQueue MainThread { get; } = new();

        public BackendClient Client { get; }

        public void RunUntil(Func<bool> condition)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(watch.ElapsedMilliseconds < 10000, "the condition did not hold in time");
                MainThread.Drain();
                Thread.Sleep(1);
            }
        }

        public long Cash(string player) => Server.Inspect(s => s.GetAccount(player)!.Cash);

        public void Dispose()
        {
            Client.Dispose();
            Server.Dispose();
        }
    }

    private static Dictionary<string, EventAttribute> Spend(string player, long quantity) => new()
    {
        ["playerID"] = EventAttribute.Text(player),
        ["quantity"] = EventAttribute.Int64(-quantity),
    };

    private static string SignIn(Game game)
    {
        string? player = null;
        game.Client.DeviceAuthentication("Guest101010", r => player = r.UserId);
        game.RunUntil(() => player != null);
        game.Server.Inspect(s => s.TryAddCash(player!, 1000));
        return player!;
    }

    // Answers come in sending order while the server's disk is held; the rows stay (and count as waiting) until it
    // has them, and the disk's catching up lets them go.
    [Fact]
    public void Updates_are_answered_in_order_while_the_servers_disk_is_slow_and_leave_the_outbox_once_it_has_them()
    {
        using var folder = new Folder();
        using var slow = new ManualResetEventSlim(false);
        using var game = new Game(folder.Path);
        string player = SignIn(game);
        game.Server.Store.BeforeDiskSync = () => slow.Wait();
        var answered = new List<int>();

        for (int i = 1; i <= 5; i++)
        {
            int n = i;
            game.Client.CustomEvent("UpdateCash", Spend(player, n), durable: true, r =>
            {
                Assert.False(r.HasErrors, r.Error?.ToJsonString());
                answered.Add(n);
            });
        }
        game.RunUntil(() => answered.Count == 5);

        Assert.Equal([1, 2, 3, 4, 5], answered);
        Assert.Equal(1000 - 15, game.Cash(player));
        Assert.Equal(5, game.Client.StoredDurableCount);
        Assert.Equal(5, game.Client.PendingDurableCount);

        slow.Set();
        game.RunUntil(() => game.Client.StoredDurableCount == 0);
        Assert.Equal(0, game.Client.PendingDurableCount);
        Assert.Equal([1, 2, 3, 4, 5], answered);
        Assert.Equal(1000 - 15, game.Cash(player));
        Assert.Equal(0, game.Server.GroupFallbacks);
    }

    // A power cut takes what the server's disk did not have: the store goes back to a copy made before the updates.
    // The client kept every row the server's disk lacked, so each update the game was answered about is applied after
    // the restart, once and in order.
    [Fact]
    public void Nothing_answered_is_lost_when_the_server_loses_what_its_slow_disk_did_not_have()
    {
        using var folder = new Folder();
        string player;
        string snapshot = Path.Combine(folder.Path, "disk.db");
        var answered = new List<int>();
        using var slow = new ManualResetEventSlim(false);
        using (var game = new Game(folder.Path))
        {
            player = SignIn(game);
            // What the disk holds when it stalls.
            using (var copy = new SqliteConnection($"Data Source={Path.Combine(folder.Path, "server.db")};Pooling=False"))
            {
                copy.Open();
                using var cmd = copy.CreateCommand();
                cmd.CommandText = "VACUUM INTO $to";
                cmd.Parameters.AddWithValue("$to", snapshot);
                cmd.ExecuteNonQuery();
            }
            game.Server.Store.BeforeDiskSync = () => slow.Wait();
            for (int i = 1; i <= 3; i++)
            {
                int n = i;
                game.Client.CustomEvent("UpdateCash", Spend(player, 10 * n), durable: true, r => answered.Add(n));
            }
            game.RunUntil(() => answered.Count == 3);
            Assert.Equal(3, game.Client.StoredDurableCount);
            game.Client.Dispose();
            slow.Set();
        }
        SqliteConnection.ClearAllPools();
        string store = Path.Combine(folder.Path, "server.db");
        foreach (string side in new[] { "", "-wal", "-shm" })
            File.Delete(store + side);
        File.Move(snapshot, store);

        using var restarted = new Game(folder.Path);
        restarted.RunUntil(() => restarted.Client.Authenticated && restarted.Client.StoredDurableCount == 0);
        Assert.Equal([1, 2, 3], answered);
        Assert.Equal(1000 - 60, restarted.Cash(player));
        Assert.Equal(3, restarted.Server.Inspect(s => s.CountProcessed(player)));
    }

    private sealed class Folder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvane-tests", "slow-disk-" + Guid.NewGuid().ToString("N"));

        public Folder() => Directory.CreateDirectory(Path);

        public void Dispose()
        {
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
