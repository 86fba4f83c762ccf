using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Server;
using Korvane.Wire;
using Korvane.Wire.Requests;
using Microsoft.Data.Sqlite;

namespace Korvane.Bench;

/// <summary>
/// The opponent search and a leaderboard at the size of a real world: worlds of 1,000, 10,000 and 100,000 accounts
/// (the outposts among them), each a store file written as a store of the version before the index would hold it, so
/// that opening it runs the upgrade that fills the index (timed too). Each request is timed on the server (from the
/// request's text to the reply's), with the store on a memory file system where there is one, so that the figures
/// are the server's work and not the shared disk's; the reference in the same world is one other player's profile
/// (<c>GetPvPProfile</c>), and the growth is each figure against the 1,000-account world's.
/// Run: <c>dotnet run -c Release --project bench/Korvane.Bench -- world [sizes...]</c>.
/// </summary>
public static class WorldBench
{
    private const int Requests = 300;
    private static readonly string[] s_states = ["north", "south", "east", "west"];

    private readonly record struct Figures(double SearchP50, double SearchP99, double BoardP50, double BoardP99, double ReferenceP50, double ReferenceP99, double OpenSeconds,
        double IndexSearchP50, double IndexBoardP50);

    public static void Run(string[] args)
    {
        var sizes = args.Length > 1 ? args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [1_000, 10_000, 100_000];
        string root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var results = new List<(int Size, Figures F)>();
        bool warm = false;
        // The first world warms the runtime's compilation and is not reported.
        foreach (int size in sizes.Prepend(1_000))
        {
            string folder = Path.Combine(root, "korvane-bench-world-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                var figures = Measure(Path.Combine(folder, "server.db"), size);
                if (warm)
                    results.Add((size, figures));
                warm = true;
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
            Console.WriteLine($"// {size:N0} accounts measured, load average {Load()}");
        }
        var first = results[0].F;
        Console.WriteLine($"store in {root}; {Environment.ProcessorCount} cores, load average {Load()} at the end; {Requests} requests of each kind per world");
        Console.WriteLine("| accounts | search p50 / p99 | board (top 50 and own rank) p50 / p99 | reference: one profile p50 / p99 | search / reference p50 | board / reference p50 | search growth p50 | board growth p50 | index alone: search / board p50 | upgrade filling the index |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var (size, f) in results)
        {
            Console.WriteLine($"| {size:N0} | {Ms(f.SearchP50)} / {Ms(f.SearchP99)} | {Ms(f.BoardP50)} / {Ms(f.BoardP99)} | {Ms(f.ReferenceP50)} / {Ms(f.ReferenceP99)} | "
                + $"{f.SearchP50 / f.ReferenceP50:0.0}x | {f.BoardP50 / f.ReferenceP50:0.0}x | {f.SearchP50 / first.SearchP50:0.00}x | {f.BoardP50 / first.BoardP50:0.00}x | "
                + $"{f.IndexSearchP50 * 1000:0} µs / {f.IndexBoardP50 * 1000:0} µs | {f.OpenSeconds:0.00} s |");
        }
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    private static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture) + " ms";

    private static Figures Measure(string file, int size)
    {
        // The schema and the outposts, then the players written straight into the file, as an older store holds them.
        using (new BackendServer(new ServerOptions { DatabasePath = file }))
        {
        }
        string[] ids = Populate(file, size);

        var open = Stopwatch.StartNew();
        using var server = new BackendServer(new ServerOptions { DatabasePath = file });
        double openSeconds = open.Elapsed.TotalSeconds;
        var connection = server.Connect(_ => { });
        int next = 0;
        string Send(BackendRequest request)
        {
            string reply = connection.Handle(WireJson.Serialize(new RequestEnvelope { Id = "b" + ++next, Request = request }));
            if (reply.Contains("\"error\"", StringComparison.Ordinal))
                throw new InvalidOperationException(reply);
            return reply;
        }
        Send(new DeviceSignInRequest { DeviceId = "bench-searcher", DisplayName = "Searcher" });
        var random = new Random(5);
        string self = server.Inspect(s => s.FindPlayerByDevice("bench-searcher")!);
        // The searcher near the bottom of its state's board: the rank the most players stand ahead of.
        server.Inspect(s =>
        {
            s.SetProfile(self, Profile(random, "north", trophies: 1, power: 1));
            return 0;
        });

        CustomEventRequest Search(int trophies) => new()
        {
            ShortCode = ShortCodes.FindOpponent,
            Attributes = new()
            {
                ["trophies"] = EventAttribute.Int32(trophies), ["timeTicks"] = EventAttribute.Int64(DateTime.UtcNow.Ticks + TimeSpan.TicksPerMinute),
                ["refreshCall"] = EventAttribute.Int32(1),
            },
        };
        var board = new CustomEventRequest { ShortCode = ShortCodes.GetLeaderboardData, Attributes = new() { ["leaderboardName"] = EventAttribute.Text("TrophiesRanking.stateId.north") } };
        CustomEventRequest PvPProfile(string id) => new() { ShortCode = ShortCodes.GetPvPProfile, Attributes = new() { ["playerID"] = EventAttribute.Text(id) } };

        var search = new List<double>();
        var boards = new List<double>();
        var reference = new List<double>();
        var indexSearch = new List<double>();
        var indexBoard = new List<double>();
        var leftOut = new HashSet<string> { self };
        // A warm-up pass, then the measured ones, the three kinds alternating so that the machine's load falls on all.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Requests; i++)
            {
                var sRequest = Search(random.Next(0, 5000));
                var pRequest = PvPProfile(ids[random.Next(ids.Length)]);
                // The sender's record keeps the phase state of every opponent it was ever handed: emptied before each
                // search, so that each is a player's first of the day rather than one of hundreds in a row.
                server.Inspect(st =>
                {
                    st.SetRecord("pvpOpponents", self, []);
                    return 0;
                });
                double s = Time(() => Send(sRequest)), b = Time(() => Send(board)), r = Time(() => Send(pRequest));
                // The index's own part: the candidates of a search, a board's top and the sender's place.
                int t = random.Next(0, 5000);
                double iS = Time(() => server.Inspect(st => st.NearestByTrophies(t, 10, leftOut)));
                double iB = Time(() => server.Inspect(st => (st.TopOfBoard("north", "trophies", 50), st.PlaceOnBoard("north", "trophies", self))));
                if (pass == 0)
                    continue;
                indexSearch.Add(iS);
                indexBoard.Add(iB);
                search.Add(s);
                boards.Add(b);
                reference.Add(r);
            }
        }
        return new Figures(P(search, 0.5), P(search, 0.99), P(boards, 0.5), P(boards, 0.99), P(reference, 0.5), P(reference, 0.99), openSeconds,
            P(indexSearch, 0.5), P(indexBoard, 0.5));
    }

    private static double Time(Action what)
    {
        long t0 = Stopwatch.GetTimestamp();
        what();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double P(List<double> times, double p)
    {
        var sorted = times.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
    }

    // The players beside the outposts, up to the size, spread over four states, a third in alliances; then the file
    // is set back to the version before the index.
    private static string[] Populate(string file, int size)
    {
        var random = new Random(size);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        int existing = Convert.ToInt32(new SqliteCommand("SELECT COUNT(*) FROM accounts", db).ExecuteScalar(), CultureInfo.InvariantCulture);
        using (var tx = db.BeginTransaction())
        {
            using var account = new SqliteCommand("INSERT INTO accounts (player_id, device_id, display_name, profile, created_utc) VALUES ($p, $d, $n, $j, $t)", db, tx);
            using var member = new SqliteCommand("INSERT OR IGNORE INTO team_members (team_id, player_id) VALUES ($a, $p)", db, tx);
            foreach (var name in (ReadOnlySpan<string>)["$p", "$d", "$n", "$j", "$t"])
                account.Parameters.Add(new SqliteParameter(name, null));
            member.Parameters.Add(new SqliteParameter("$a", null));
            member.Parameters.Add(new SqliteParameter("$p", null));
            for (int i = existing; i < size; i++)
            {
                string id = Guid.NewGuid().ToString("N");
                var profile = Profile(random, s_states[random.Next(s_states.Length)], random.Next(0, 5000), random.Next(1000, 400000));
                account.Parameters["$p"].Value = id;
                account.Parameters["$d"].Value = "device-" + id;
                account.Parameters["$n"].Value = "Player " + i.ToString(CultureInfo.InvariantCulture);
                account.Parameters["$j"].Value = profile.ToJsonString();
                account.Parameters["$t"].Value = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
                account.ExecuteNonQuery();
                if (profile["allianceId"] is { } alliance)
                {
                    member.Parameters["$a"].Value = (string)alliance!;
                    member.Parameters["$p"].Value = id;
                    member.ExecuteNonQuery();
                }
            }
            using var back = new SqliteCommand("DROP TABLE player_index; DROP TABLE battle_log; UPDATE schema_version SET version = 7;", db, tx);
            back.ExecuteNonQuery();
            tx.Commit();
        }
        var ids = new List<string>();
        using var read = new SqliteCommand("SELECT player_id FROM accounts", db);
        using var r = read.ExecuteReader();
        while (r.Read())
            ids.Add(r.GetString(0));
        return ids.ToArray();
    }

    private static readonly string[] s_units = ["rifleman", "commando", "armored_carrier", "battle_tank", "field_howitzer", "patrol_boat", "corvette", "scout_drone", "fighter_jet", "bunker"];

    /// <summary>A profile document of the size a player's is: level, numbers, alliance, base and roster.</summary>
    private static JsonObject Profile(Random random, string state, int trophies, long power)
    {
        var units = new JsonArray();
        foreach (var unit in s_units)
            units.Add(new JsonObject { ["unitId"] = unit, ["ownedQty"] = random.Next(1, 200), ["injuredQty"] = random.Next(0, 10), ["level"] = random.Next(1, 10) });
        var profile = new JsonObject
        {
            ["playerLevel"] = random.Next(1, 60), ["trophies"] = trophies, ["power"] = power, ["pvpWins"] = random.Next(0, 500), ["stateId"] = state,
            ["base"] = new JsonObject
            {
                ["facilityPropeties"] = new JsonArray(new JsonObject { ["propertyId"] = "hq", ["currentLevel"] = random.Next(1, 10) },
                    new JsonObject { ["propertyId"] = "barrack", ["currentLevel"] = random.Next(1, 10) }),
            },
            ["units"] = units,
        };
        if (random.Next(3) == 0)
        {
            int alliance = random.Next(500);
            profile["allianceId"] = "alliance" + alliance.ToString(CultureInfo.InvariantCulture);
            profile["allianceName"] = "Alliance " + alliance.ToString(CultureInfo.InvariantCulture);
            profile["allianceCode"] = "A" + alliance.ToString(CultureInfo.InvariantCulture);
        }
        return profile;
    }
}
