/*
 * Compares what searches and ranking boards answer with a plain scan of the stored profiles.
 * ScanSearch, ScanBoard and ScanAllianceBoard are the model: they work out the expected answer
 * from the profiles, and AssertAnswersAsTheScan holds it against the scripts' replies, boards as
 * JSON text so that even the order of members counts. Populate fills the store from a fixed seed,
 * so a failure repeats. The tests then disturb what lies under the index, by later writes, refused
 * scripts, a shared commit or an older store file, and compare again. AssertAnswersAsTheScan
 * itself changes the world, since the opponents it removes stay removed.
 */
using System.Text.Json.Nodes;
using Korvane.Server.Scripts;
using Korvane.Server.Scripts.Combat;
using Korvane.Server.Storage;
using Korvane.Server.World;
using Korvane.Wire;
using Korvane.Wire.Requests;
using Microsoft.Data.Sqlite;

namespace Korvane.Server.Tests;

/// <summary>The opponent search and the leaderboards read the store's index; each answers here what a scan of every
/// profile answers, in a world with ties, negative and missing numbers, several states, alliances named with and
/// without membership, and outposts; also once the index was filled by the upgrade of an older store file.</summary>
public sealed class PlayerIndexTests
{
    /// <summary>
    /// The scans read a missing state as the empty one, so the first entry also covers profiles
    /// without a stateId.
    /// </summary>
    private static readonly string[] s_states = ["", "north", "south"];

    // A world of the given size beside the outposts and the searching player (in "north", in alliance "a1").
    private static void Populate(ServerStore store, string self, int players, int seed)
    {
        // The same seed gives the same world. One more draw anywhere in the loop shifts all later
        // ones and so changes the players.
        var random = new Random(seed);
        for (int i = 0; i < players; i++)
        {
            string id = store.CreateAccount("device-" + i, "Player " + i);
            // The upper bound is exclusive: levels run from -1 to 59, and those below 1 test the
            // clamp to 1.
            var profile = new JsonObject { ["playerLevel"] = random.Next(-1, 60), ["stateId"] = s_states[random.Next(3)] };
            // Few distinct values, so that ties are common; now and then negative or missing.
            if (random.Next(10) > 0)
                profile["trophies"] = random.Next(-2, 40) * 100;
            if (random.Next(10) > 0)
                profile["power"] = random.Next(-1, 30) * 1000L;
            profile["pvpWins"] = random.Next(0, 5);
            if (random.Next(3) == 0)
            {
                string alliance = "a" + random.Next(4);
                profile["allianceId"] = alliance;
                // Name and code differ even between players of one alliance, so a board that takes
                // them from the wrong member is noticed.
                profile["allianceName"] = "Name of " + alliance + " " + i;
                profile["allianceCode"] = "C" + i;
                // About one in four who name an alliance is no member of it; the boards must not
                // count or show that alliance for them.
                if (random.Next(4) > 0)
                    store.AddTeamMember(alliance, id);
            }
            // Here the membership, if there is one, is written before the profile; for the
            // searching player below it comes after. The index has to be right in both orders.
            store.SetProfile(id, profile);
        }
        store.SetProfile(self, new JsonObject { ["playerLevel"] = 5, ["trophies"] = 1200, ["power"] = 5000, ["stateId"] = "north", ["allianceId"] = "a1" });
        store.AddTeamMember("a1", self);
    }

    // ---- the scan the index stands in for ----

    private static long L(JsonNode? n) => n is JsonValue v && v.TryGetValue(out long x) ? x : 0;

    /// <summary>
    /// Like L, it reads by type and does not convert: a number, a null or a missing member gives
    /// null here and 0 there, instead of an exception.
    /// </summary>
    private static string? S(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? x) ? x : null;

    /// <summary>
    /// Works out the expected opponent list: up to five of the nearest humans, filled to ten with
    /// the nearest of the rest, which may be outposts or further humans. With only 3 humans
    /// eligible, 7 others follow. Equal distances put humans first, then go by ordinal id, so the
    /// order is never left to chance.
    /// </summary>
    private static List<string> ScanSearch(ServerStore s, string self, IReadOnlySet<string> leftOut, Func<JsonObject, bool> eligible, Func<JsonObject, long> distance)
    {
        var ordered = s.ListPlayerIds().Where(id => id != self && !leftOut.Contains(id))
            .Select(id => (Id: id, P: s.GetProfile(id))).Where(x => eligible(x.P))
            .Select(x => (x.Id, D: distance(x.P), Human: !x.P.ContainsKey("isBot")))
            .OrderBy(c => c.D).ThenBy(c => c.Human ? 0 : 1).ThenBy(c => c.Id, StringComparer.Ordinal).ToList();
        // The five humans are set aside first, as otherwise ten nearer outposts would crowd them
        // out. The rest excludes them by comparing whole tuples, which the ids keep distinct.
        var humans = ordered.Where(c => c.Human).Take(5).ToList();
        var rest = ordered.Where(c => !humans.Contains(c)).Take(10 - humans.Count);
        // Joining the two groups breaks the order by distance, so it is sorted again: an outpost
        // 100 away comes before a chosen human 500 away.
        return humans.Concat(rest).OrderBy(c => c.D).ThenBy(c => c.Human ? 0 : 1).ThenBy(c => c.Id, StringComparer.Ordinal).Select(c => c.Id).ToList();
    }

    /// <summary>
    /// Ranks the players of one state by a value that counts as 0 when negative or missing, with
    /// ties by ordinal id. Only the first 50 get a row, but the asker's own rank is given wherever
    /// it lies.
    /// </summary>
    private static JsonObject ScanBoard(ServerStore s, string self, string state, string key)
    {
        var content = GameContent.For(new ServerOptions().ContentFolder);
        // Power is the server's for every player and outpost, computed from the roster.
        var ranked = s.ListPlayerIds().Select(id => (Id: id, P: s.GetProfile(id))).Where(p => (S(p.P["stateId"]) ?? "") == state)
            .Select(p => (p.Id, p.P, V: Math.Max(0, key == "power" ? RosterPower.Of(content, p.P, s.UtcNow.Ticks) : L(p.P[key]))))
            .OrderByDescending(p => p.V).ThenBy(p => p.Id, StringComparer.Ordinal).ToList();
        var rows = new JsonArray();
        // The rankings go in before selfRank, and the caller compares text, so this order of
        // members is part of the expectation.
        var reply = new JsonObject { ["rankings"] = rows };
        for (int i = 0; i < ranked.Count; i++)
        {
            var (id, p, v) = ranked[i];
            string name = s.GetAccount(id)!.DisplayName;
            int level = (int)Math.Clamp(L(p["playerLevel"]), 1, int.MaxValue);
            if (id == self)
                reply["selfRank"] = new JsonObject { ["rank"] = i + 1, ["playerLevel"] = level, ["userName"] = name, [key] = v };
            // Skips the row but goes on with the loop, because the asker may still come later, say
            // at rank 80.
            if (i >= 50)
                continue;
            // An alliance that the profile merely names is shown as empty, and its code with it.
            string alliance = S(p["allianceId"]) is { Length: > 0 } a && s.IsTeamMember(a, id) ? a : "";
            rows.Add(new JsonObject
            {
                ["rank"] = i + 1, ["userId"] = id, ["userName"] = name, ["allianceId"] = alliance,
                ["allianceCode"] = alliance.Length > 0 ? S(p["allianceCode"]) ?? "" : "", ["playerLevel"] = level, [key] = v,
            });
        }
        return reply;
    }

    /// <summary>
    /// Adds up the members' values per alliance within one state, so members elsewhere do not count
    /// towards it. Negative values become 0 before the addition: -200 and 300 make 300, not 100.
    /// </summary>
    private static JsonObject ScanAllianceBoard(ServerStore s, string state, string memberKey, string key)
    {
        var content = GameContent.For(new ServerOptions().ContentFolder);
        var sums = new SortedDictionary<string, (long Sum, JsonObject First)>(StringComparer.Ordinal);
        // The order of ids matters, since the first member met supplies the alliance's name, code
        // and logo.
        foreach (var id in s.ListPlayerIds().Order(StringComparer.Ordinal))
        {
            var p = s.GetProfile(id);
            if ((S(p["stateId"]) ?? "") != state || S(p["allianceId"]) is not { Length: > 0 } a || !s.IsTeamMember(a, id))
                continue;
            string folder = new ServerOptions().ContentFolder;
            long v = Math.Max(0, memberKey == "power" ? RosterPower.Of(GameContent.For(folder), p, s.UtcNow.Ticks) : L(p[memberKey]));
            // Later members add to the sum only; the first one's profile is carried along
            // unchanged.
            sums[a] = sums.TryGetValue(a, out var t) ? (t.Sum + v, t.First) : (v, p);
        }
        var rows = new JsonArray();
        int rank = 0;
        foreach (var (a, (sum, first)) in sums.OrderByDescending(x => x.Value.Sum).ThenBy(x => x.Key, StringComparer.Ordinal))
        {
            rows.Add(new JsonObject
            {
                ["rank"] = ++rank, ["teamId"] = a, ["teamName"] = S(first["allianceName"]) ?? "",
                ["LAST-allianceCode"] = S(first["allianceCode"]) ?? "", ["LAST-allianceLogo"] = S(first["allianceLogo"]) ?? "", [key] = sum,
            });
        }
        return new JsonObject { ["rankings"] = rows };
    }

    // ---- what the scripts answer ----

    private static List<string> Listed(JsonObject reply) => reply["opponents"]!.AsArray().Select(o => (string)o!["_id"]!).ToList();

    /// <summary>
    /// Asks as the attacker, so a selfRank in the reply is the attacker's.
    /// </summary>
    private static JsonObject Board(BattleWorldTests.World w, string name)
    {
        var reply = w.Event(ShortCodes.GetLeaderboardData, new() { ["leaderboardName"] = EventAttribute.Text(name) });
        Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
        return reply.ScriptData!;
    }

    private static void AssertAnswersAsTheScan(BattleWorldTests.World w)
    {
        string self = w.AttackerId;
        // Read from the store on each call rather than taken as empty: an earlier run on the same
        // world has already removed opponents, and the scan has to leave them out as well.
        HashSet<string> Removed() => w.Server.Inspect(s => (s.GetRecord(RemoveOpponentFromOpponentList.Kind, self)["ids"] as JsonArray ?? [])
            .Select(n => (string)n!).ToHashSet());
        var none = Removed();
        // Populate gives multiples of 100 from -200 to 3,900. So 1,250 lies midway and 1,200 ties
        // with 1,300 at distance 50, 0 has neighbours on both sides, and 3,900 and 90,000 look
        // from the upper end and far beyond it.
        foreach (int trophies in new[] { 0, 1200, 1250, 3900, 90000 })
        {
            var expected = w.Server.Inspect(s => ScanSearch(s, self, none, _ => true, p => Math.Abs(L(p["trophies"]) - trophies)));
            Assert.Equal(expected, Listed(w.Find(trophies, refresh: true)));
        }
        foreach (int level in new[] { 1, 3, 30 })
        {
            // For this code Find's number is a level: only outposts up to it are eligible, lowest
            // level first and then fewest trophies. Level 1 with 300 trophies gives 100,300 and
            // precedes level 2 with none at 200,000; the level decides as long as trophies stay
            // below 100,000.
            var expected = w.Server.Inspect(s => ScanSearch(s, self, none, p => p.ContainsKey("isBot") && Math.Max(1, L(p["playerLevel"])) <= level,
                p => Math.Max(1, L(p["playerLevel"])) * 100000 + L(p["trophies"])));
            Assert.Equal(expected, Listed(w.Find(level, refresh: true, code: ShortCodes.FindFTUEOpponent)));
        }

        // Removed opponents are left out: the closest ten at 1,200 trophies are removed, and the next ten come.
        var closest = Listed(w.Find(1200, refresh: true));
        foreach (var id in closest)
            Assert.False(w.Event(ShortCodes.RemoveOpponentFromOpponentList, new() { ["opponentId"] = EventAttribute.Text(id) }).HasErrors);
        // Read again, because the set taken at the start lacks the opponents just removed.
        var removed = Removed();
        var next = w.Server.Inspect(s => ScanSearch(s, self, removed, _ => true, p => Math.Abs(L(p["trophies"]) - 1200)));
        Assert.Equal(next, Listed(w.Find(1200, refresh: true)));
        // Matching the scan is not enough here: if the removals had not been recorded, both sides
        // would still list the same ten.
        Assert.Empty(next.Intersect(closest));

        foreach (string state in s_states)
        {
            foreach (var (board, key) in new[] { ("TrophiesRanking", "trophies"), ("PowerRanking", "power"), ("PvPWinsRanking", "pvpWins") })
            {
                var expected = w.Server.Inspect(s => ScanBoard(s, self, state, key));
                // For the empty state the board's name ends in a dot, which the server has to
                // accept as a state of its own.
                Assert.Equal(expected.ToJsonString(), Board(w, board + ".stateId." + state).ToJsonString());
            }
            foreach (var (board, memberKey, key) in new[] { ("AllianceTrophiesRanking", "trophies", "LAST-allianceTrophies"), ("AlliancePowerRanking", "power", "LAST-alliancePower") })
            {
                var expected = w.Server.Inspect(s => ScanAllianceBoard(s, state, memberKey, key));
                Assert.Equal(expected.ToJsonString(), Board(w, board + ".LAST-stateId." + state).ToJsonString());
            }
        }
    }

    [Fact]
    public void Searches_and_boards_answer_from_the_index_what_a_scan_of_every_profile_answers()
    {
        using var w = new BattleWorldTests.World();
        w.Server.Inspect(s =>
        {
            // With 300 players over three states each board has far more than its 50 rows, so the
            // cut is tested too.
            Populate(s, w.AttackerId, 300, 7);
            return 0;
        });
        AssertAnswersAsTheScan(w);

        // A later write of a profile moves its row: the searching player leaves its state and the board's top changes.
        w.Server.Inspect(s =>
        {
            // The new document replaces the old one and names no alliance, so a1 loses this
            // player's share in north although the membership stands.
            s.SetProfile(w.AttackerId, new JsonObject { ["trophies"] = 999999, ["stateId"] = "south" });
            // A reset changes a profile by another way than SetProfile, and the index has to
            // follow it as well.
            s.ResetPlayer(s.ListPlayerIds()[^1]);
            return 0;
        });
        AssertAnswersAsTheScan(w);
        Assert.Equal(w.AttackerId, (string)Board(w, "TrophiesRanking.stateId.south")["rankings"]![0]!["userId"]!);
        Assert.Null(Board(w, "TrophiesRanking.stateId.north")["selfRank"]);
    }

    /// <summary>Sets the sender's trophies, then refuses when asked to.</summary>
    private sealed class SetTrophies(string code, bool refuse) : ServerScript(code, ScriptAttribute.Int64("trophies"))
    {
        /// <summary>
        /// Writes first and refuses afterwards, so that there is a change for the refusal to undo.
        /// </summary>
        public override void Run(ScriptContext context)
        {
            var profile = context.Store.GetProfile(context.PlayerId);
            profile["trophies"] = context.Int64("trophies");
            context.Store.SetProfile(context.PlayerId, profile);
            if (refuse)
                throw ScriptContext.Refuse("REFUSED_ON_PURPOSE");
        }
    }

    [Fact]
    public void A_rank_follows_written_trophies_and_not_refused_ones_alone_or_in_a_shared_commit()
    {
        using var w = new BattleWorldTests.World();
        // One script under two codes: the pair differs only in the refusal, so a difference in
        // rank comes from that alone.
        w.Server.Scripts.Register(new SetTrophies("SetTrophies", refuse: false));
        w.Server.Scripts.Register(new SetTrophies("SetTrophiesThenRefuse", refuse: true));
        w.Server.Inspect(s =>
        {
            // More players in a state than one chunk of the ranks holds.
            Populate(s, w.AttackerId, 2000, 3);
            return 0;
        });
        const string board = "TrophiesRanking.stateId.north";
        void AssertRankAsTheScan()
        {
            var expected = w.Server.Inspect(s => ScanBoard(s, w.AttackerId, "north", "trophies"));
            Assert.Equal(expected.ToJsonString(), Board(w, board).ToJsonString());
        }
        CustomEventRequest Set(string code, long trophies) => new() { ShortCode = code, Attributes = new() { ["trophies"] = EventAttribute.Int64(trophies) } };

        // Reads the board once before the writes, so the later answers have to follow a change to
        // ranks already served.
        AssertRankAsTheScan();
        long before = (long)Board(w, board)["selfRank"]!["rank"]!;
        Assert.Equal("REFUSED_ON_PURPOSE", w.Send(w.Attacker, Set("SetTrophiesThenRefuse", 999999)).ErrorCode);
        AssertRankAsTheScan();
        // Had the refused 999,999 reached the ranks, the player would stand at 1.
        Assert.Equal(before, (long)Board(w, board)["selfRank"]!["rank"]!);

        Assert.False(w.Send(w.Attacker, Set("SetTrophies", 999999)).HasErrors);
        AssertRankAsTheScan();
        Assert.Equal(1, (long)Board(w, board)["selfRank"]!["rank"]!);

        // Two durable requests sharing one commit: the first stands, the second is undone to its savepoint.
        var replies = w.Attacker.HandleBatch([
            WireJson.Serialize(new RequestEnvelope { Id = "batch-1", Durable = true, Request = Set("SetTrophies", 0) }),
            WireJson.Serialize(new RequestEnvelope { Id = "batch-2", Durable = true, Request = Set("SetTrophiesThenRefuse", 999999) }),
        ]);
        // Replies come in the order of the requests, so index 1 belongs to the one that refuses.
        Assert.Equal("REFUSED_ON_PURPOSE", WireJson.DeserializeReply(replies[1]).ErrorCode);
        AssertRankAsTheScan();
        // The first request's 0 replaces the 999,999 committed earlier and survives the undoing of
        // the second.
        Assert.Equal(0L, w.Server.Inspect(s => (long)s.GetProfile(w.AttackerId)["trophies"]!));
    }

    [Fact]
    public void A_store_file_from_before_the_index_is_indexed_when_opened()
    {
        // Declared first and therefore disposed last, after the reopened world has let go of the
        // file.
        using var folder = new TestFolder();
        string file = folder.File("server.db");
        using (var w = new BattleWorldTests.World(file))
        {
            w.Server.Inspect(s =>
            {
                Populate(s, w.AttackerId, 120, 11);
                return 0;
            });
        }
        // The file as the version before the index kept it.
        using (var old = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            // With pooling off, leaving the block really closes the file instead of keeping the
            // connection for later use.
            old.Open();
            using var cmd = old.CreateCommand();
            // Version 7 makes the next opening run the later migration steps again, so the tables
            // they bring have to be gone.
            cmd.CommandText = "DROP TABLE player_index; DROP TABLE battle_log; UPDATE schema_version SET version = 7;";
            cmd.ExecuteNonQuery();
        }
        using var reopened = new BattleWorldTests.World(file);
        // Shows that the opening ran the steps up to the last one; the comparison below then
        // checks what they filled in.
        Assert.Equal(Korvane.Server.Storage.Migrations.Steps.Length, reopened.Server.Store.SchemaVersion);
        AssertAnswersAsTheScan(reopened);
    }

    // A profile written by the server's own code holds numbers of every type; the index reads each member of the written
    // document as it reads the same member of its stored text (as a store file being indexed anew does).
    [Fact]
    public void The_index_reads_a_written_document_as_it_reads_its_stored_text()
    {
        using var folder = new TestFolder();
        string file = folder.File("server.db");
        // Whole and fractional numbers of several types, one beyond the range of a long (1e19),
        // and a text, a boolean and a null where a number is expected. Serialised, the double 12.0
        // becomes 12 but the decimal 12.0m stays 12.0, so memory and text can differ in form.
        JsonNode?[] values = [5, 7L, -4, 12.0, 12.5, 3.0f, 9u, (short)2, 12.0m, 1e19, "12", true, null];
        string Rows()
        {
            using var raw = new SqliteConnection($"Data Source={file};Pooling=False");
            raw.Open();
            using var cmd = raw.CreateCommand();
            // Takes in all columns, including ones added later, and sorts by player so that the
            // two readings line up.
            cmd.CommandText = "SELECT * FROM player_index ORDER BY player_id";
            using var r = cmd.ExecuteReader();
            var rows = new List<string>();
            while (r.Read())
                rows.Add(string.Join(",", Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
            return string.Join("\n", rows);
        }
        using (var server = new BackendServer(new ServerOptions { DatabasePath = file }))
        {
            server.Inspect(s =>
            {
                foreach (var value in values)
                {
                    string id = s.CreateAccount(null, "P");
                    // Only the text value is used as a state; all the others get "north". The
                    // clones are needed because a JSON node can have only one parent, and each
                    // value goes into several members.
                    var text = value is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String ? value.DeepClone() : "north";
                    s.SetProfile(id, new JsonObject
                    {
                        ["trophies"] = value?.DeepClone(), ["playerLevel"] = value?.DeepClone(), ["pvpWins"] = value?.DeepClone(),
                        ["stateId"] = text, ["allianceId"] = value?.DeepClone(), ["allianceCode"] = "AB",
                    });
                }
                return 0;
            });
        }
        string written = Rows();
        // Guards the final comparison, which two empty tables would also pass.
        Assert.Contains(",12,", written);
        using (var old = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            old.Open();
            using var cmd = old.CreateCommand();
            cmd.CommandText = "DROP TABLE player_index; DROP TABLE battle_log; UPDATE schema_version SET version = 7;";
            cmd.ExecuteNonQuery();
        }
        // The empty block is enough: opening the server rebuilds the index from the stored text,
        // and disposing it releases the file.
        using (new BackendServer(new ServerOptions { DatabasePath = file }))
        {
        }
        // The first rows came from documents in memory, these from their stored text; a value read
        // differently in the two forms shows up here.
        Assert.Equal(written, Rows());
    }
}
