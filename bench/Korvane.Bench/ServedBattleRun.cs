/*
 * Times one request, the report of a battle phase, through a server in this process and prints
 * what a large battle adds to it. Run copies the content to a temporary folder, raises the
 * captains' capacity there, hands the copy to Measure and deletes it at the end. Measure keeps a
 * large and a small World, each with its own server, attacker and defender, and lets them take
 * turns filling their lists of times. A World searches for its opponent once, in its constructor;
 * after that each report begins with Reset, outside the timed span.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Server;
using Korvane.Rules.Content;
using Korvane.Server.World;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Bench;

/// <summary>
/// What a served battle adds to its request on the server: the phase report ("UpdatePvPBattlePhase") of a battle of
/// 1,000 units against 1,000 (the content's attacking kinds a side, every command, captains at their top ranks, whose
/// capacity a copy of the content raises to 1,000 so that the whole army may attack), and
/// in the same run the reference: the same report of a battle of one unit against one. Both sides are put back between
/// reports, and the two are measured in alternating rounds so the machine's load falls on both alike. Run:
/// <c>dotnet run -c Release --project bench/Korvane.Bench -- served [reports] [most kinds a side]</c>.
/// </summary>
public static class ServedBattleRun
{
    /// <summary>
    /// Each world sends reports / Rounds reports a round, rounded down: 1,005 asked for give 100 a
    /// round and 1,000 in all. At least 10 are needed, or the lists stay empty and Median has no
    /// entry to read.
    /// </summary>
    private const int Rounds = 10;

    public static int Run(string[] args)
    {
        // args[0] is the mode's name, so the numbers begin at args[1].
        int reports = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        string folder = Path.Combine(Path.GetTempPath(), "korvane-bench-served-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyContent(new ServerOptions().ContentFolder, folder);
            return Measure(folder, reports, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : int.MaxValue);
        }
        finally
        {
            // Both worlds are disposed when Measure returns or throws, so their servers are gone
            // before their content is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The shipped content with every captain's top rank commanding 1,000.</summary>
    private static void CopyContent(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder tree, so GameContent finds the copy laid out as
            // the source is.
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string captains = Path.Combine(to, GameContent.BundleFolderName, "captains.json");
        var doc = JsonNode.Parse(File.ReadAllText(captains))!;
        foreach (var captain in doc["captains"]!.AsArray())
            captain!["ranks"]!.AsArray()[^1]!["command_capacity"] = 1000;
        File.WriteAllText(captains, doc.ToJsonString());
    }

    private static int Measure(string content, int reports, int kinds)
    {
        using var large = new World(content, 1000, kinds);
        using var small = new World(content, 1);
        // Fifty reports into a list that is thrown away, so that compilation and first-use costs
        // stay out of the figures.
        large.Measure(50, []);
        small.Measure(50, []);
        var big = new List<double>();
        var reference = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            large.Measure(reports / Rounds, big);
            small.Measure(reports / Rounds, reference);
        }
        // The first field of the file is the load average over one minute; where the file does not
        // exist the output shows NaN.
        double load = File.Exists("/proc/loadavg") ? double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture) : double.NaN;
        Console.WriteLine($"served battle: {large.Kinds} kinds, {large.Units} v {large.Units} units, {large.Steps} replay steps; load average {load:F1}");
        Console.WriteLine($"1,000 v 1,000: {Describe(big)}");
        Console.WriteLine($"reference, 1 v 1: {Describe(reference)}");
        Console.WriteLine($"added by the battle: median {Median(big) - Median(reference):F3} ms");
        return 0;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count gives the upper of the two
    /// middle values: index 2 of 4.
    /// </summary>
    private static double Median(List<double> times)
    {
        var sorted = times.OrderBy(t => t).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// The p99 index is cut to a whole number, so it stays below the count: 1,000 times read index
    /// 990, the 991st smallest. The list must not be empty.
    /// </summary>
    private static string Describe(List<double> times)
    {
        var sorted = times.OrderBy(t => t).ToList();
        return $"median {sorted[sorted.Count / 2]:F3} ms, p99 {sorted[(int)(sorted.Count * 0.99)]:F3} ms ({sorted.Count} reports)";
    }

    private sealed class World : IDisposable
    {
        private readonly BackendServer m_server;
        private readonly ServerConnection m_attacker;
        private readonly string m_attackerId, m_defenderId;
        private readonly JsonObject m_attackerProfile, m_defenderProfile;
        /// <summary>
        /// The attacking army as JSON text, written once here so that a report does not spend timed
        /// work on building it.
        /// </summary>
        private readonly string m_units;
        private int m_next;

        public int Kinds { get; }
        public int Units { get; }
        public int Steps { get; private set; }

        public World(string contentFolder, int units, int maxKinds = int.MaxValue)
        {
            m_server = new BackendServer(new ServerOptions { ContentFolder = contentFolder });
            (m_attacker, m_attackerId) = SignIn("bench-attacker");
            (_, m_defenderId) = SignIn("bench-defender");
            var content = GameContent.For(contentFolder);
            var kinds = content.Units.Where(k => !k.IsDefense).ToList();
            // No more kinds than units, so that each kind taken gets at least one; a world of one
            // unit has one kind.
            kinds = kinds.Take(Math.Min(units, maxKinds)).ToList();
            Kinds = kinds.Count;
            Units = units;
            var rows = new JsonArray();
            var chosen = new JsonArray();
            for (int i = 0; i < kinds.Count; i++)
            {
                // The remainder goes one by one to the first kinds, so the quantities add up to
                // units exactly: 1,000 over 7 kinds is six of 143 and one of 142.
                int qty = units / kinds.Count + (i < units % kinds.Count ? 1 : 0);
                rows.Add(new JsonObject { ["unitId"] = kinds[i].Id, ["ownedQty"] = qty, ["level"] = 1 });
                chosen.Add(new JsonObject { ["unitId"] = kinds[i].Id, ["ownedQty"] = qty });
            }
            var captains = new JsonArray();
            foreach (var (id, _, ranks) in content.Captains)
                captains.Add(new JsonObject { ["captainId"] = id, ["rank"] = ranks, ["isOwn"] = true });
            // A JSON node can have only one parent, so each profile gets its own clone of the
            // rows.
            m_attackerProfile = new JsonObject { ["playerLevel"] = 10, ["trophies"] = 90000, ["units"] = rows.DeepClone(), ["captains"] = captains };
            m_defenderProfile = new JsonObject { ["playerLevel"] = 10, ["trophies"] = 90000, ["units"] = rows.DeepClone() };
            m_units = new JsonObject { ["units"] = chosen }.ToJsonString();
            // The profiles must be stored before the search, which looks by trophies; both sides
            // have the 90,000 it asks for.
            Reset();
            var found = Event("FindOpponent", new()
            {
                ["trophies"] = EventAttribute.Int32(90000),
                ["timeTicks"] = EventAttribute.Int64(DateTime.UtcNow.Ticks + TimeSpan.TicksPerHour),
                ["refreshCall"] = EventAttribute.Int32(1),
            });
            if (found.HasErrors)
                throw new InvalidOperationException(found.Error?.ToJsonString());
        }

        private (ServerConnection, string) SignIn(string device)
        {
            var c = m_server.Connect(_ => { });
            var reply = Send(c, new DeviceSignInRequest { DeviceId = device, DisplayName = device });
            return (c, reply.UserId!);
        }

        /// <summary>
        /// Goes through the wire's text both ways, as a client's request would. The counter is
        /// shared by both connections, so no id repeats within a world; events are marked durable,
        /// sign-ins are not.
        /// </summary>
        private ReplyEnvelope Send(ServerConnection c, BackendRequest request) =>
            WireJson.DeserializeReply(c.Handle(WireJson.Serialize(new RequestEnvelope { Id = "b" + ++m_next, Durable = request is CustomEventRequest, Request = request })));

        private ReplyEnvelope Event(string code, Dictionary<string, EventAttribute> attributes) =>
            Send(m_attacker, new CustomEventRequest { ShortCode = code, Attributes = attributes });

        /// <summary>Both sides as they were, and the defender's first phase open again.</summary>
        private void Reset() => m_server.Inspect(s =>
        {
            // The server gets clones, so nothing it does to a stored profile can reach the
            // templates the next Reset starts from.
            s.SetProfile(m_attackerId, (JsonObject)m_attackerProfile.DeepClone());
            s.SetProfile(m_defenderId, (JsonObject)m_defenderProfile.DeepClone());
            // The attacker's saved balances as they were: level 10, ammo full, no XP gathered.
            s.SetScriptData(m_attackerId, new JsonObject { ["CurrentPlayerLevel"] = 10 });
            // The battle logs are not emptied: after the warm-up each report books into logs of their 100 newest
            // entries, as a long-playing player's are.
            var record = s.GetRecord("pvpOpponents", m_attackerId);
            // Before the constructor's search there may be no entry for the defender; then only
            // the profiles and balances are put back.
            if (record["status"]?[m_defenderId] is JsonObject status)
            {
                // The entry is changed inside the record, and the whole record is then written
                // back.
                status["currentPhase"] = 1;
                status["lastAttackTimeTick"] = 0L;
                s.SetRecord("pvpOpponents", m_attackerId, record);
            }
            return 0;
        });

        public void Measure(int count, List<double> times)
        {
            for (int i = 0; i < count; i++)
            {
                Reset();
                // The span covers building the attributes, writing the request, the server's work
                // and parsing the reply, in both worlds alike; their difference is therefore the
                // battle's part.
                long start = Stopwatch.GetTimestamp();
                var reply = Event("UpdatePvPBattlePhase", new()
                {
                    ["opponentId"] = EventAttribute.Text(m_defenderId), ["currentPhase"] = EventAttribute.Int32(2),
                    ["maxPhase"] = EventAttribute.Int32(3), ["winnerId"] = EventAttribute.Text(m_attackerId),
                    ["attackerUnits"] = EventAttribute.Json(m_units), ["defenderUnits"] = EventAttribute.Json("""{"units":[]}"""),
                    ["extraData"] = EventAttribute.Json("{}"),
                });
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                // A refused report ends the whole run, so its time never reaches the printed
                // figures.
                if (reply.HasErrors)
                    throw new InvalidOperationException(reply.Error?.ToJsonString());
                // Overwritten by each report, so the printed count is the last battle's, both
                // sides' steps added. It is read after the clock stops.
                Steps = reply.ScriptData!["battle"]!["attackerSteps"]!.AsArray().Count + reply.ScriptData!["battle"]!["defenderSteps"]!.AsArray().Count;
            }
        }

        public void Dispose() => m_server.Dispose();
    }
}
