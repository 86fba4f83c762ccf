/*
 * Fights battles through a BattleWorld and checks what the server leaves behind: the reply's
 * battle, both profiles, cash, and both players' logs. Tests that report a listed battle first
 * call Find, because a report on an opponent who was not handed out is refused. Report then sends
 * the attacker's claims, while Log fetches what was booked for a given connection. Nobody knows in
 * advance who wins, so expected values are taken from the battle in the reply and not from the
 * claims. Revenges and strikes are sent as phase 0, outside the opponent list, and need a logged
 * defence or an ordered strike first.
 */
using System.Text.Json.Nodes;
using Korvane.Server;
using Korvane.Wire;
using Korvane.Wire.Requests;
using BattleWorld = Korvane.Server.Tests.BattleWorldTests.World;

namespace Korvane.Server.Tests;

/// <summary>What the server books from the battle it fights for a phase report (trophies, counters, a battle-log
/// entry for both players),
/// the incremental battle-log fetch, the strike executed once and the profile update's shield keys.</summary>
public sealed class BattleLogServerTests
{
    /// <summary>
    /// The default unit list for both sides of a report. Its 5 riflemen fit the attacker's 30 as
    /// well as the 10 that Arm hands out, so the same text works whoever sends it. The injured and
    /// killed counts are claims.
    /// </summary>
    private const string Units = """{"units":[{"unitId":"rifleman","ownedQty":5,"level":1,"injuredQty":1,"killedQty":2,"usedInBattle":0,"health":10,"prevHealth":10}]}""";

    /// <summary>Gives a player ready riflemen and an army captain, so it can attack (the defender of the world has
    /// riflemen but no captain).</summary>
    private static void Arm(BattleWorld w, string playerId, string? allianceId = null) => w.Server.Inspect(s =>
    {
        // The profile is read, changed and written back whole with SetProfile. The final 0 is
        // there to give Inspect's function a result.
        var profile = s.GetProfile(playerId);
        var units = profile["units"] as JsonArray ?? [];
        // Riflemen already present keep their counts, so arming the same player twice, as the
        // strike test does, adds no second row of that kind.
        if (!units.OfType<JsonObject>().Any(u => (string)u["unitId"]! == "rifleman"))
            units.Add(new JsonObject { ["unitId"] = "rifleman", ["ownedQty"] = 10, ["level"] = 1 });
        // The list may still belong to the profile it was read from, and a JsonNode can have a
        // single parent, so a copy is assigned.
        profile["units"] = units.DeepClone();
        // Replaces the captains outright. The 5 riflemen of a report fit one captain's capacity,
        // be it the 10 or the 15 named in the world.
        profile["captains"] = JsonNode.Parse("""[ { "captainId": "captain_hale", "rank": 1, "isOwn": true } ]""");
        // A level already in the profile is kept; 10 is filled in for a player who has none.
        profile["playerLevel"] ??= 10;
        if (allianceId != null)
            profile["allianceId"] = allianceId;
        s.SetProfile(playerId, profile);
        return 0;
    });

    /// <summary>
    /// Both counts are read in one Inspect call, and a profile without trophies counts as 0.
    /// </summary>
    private static (long Attacker, long Defender) Trophies(BattleWorld w, string attacker, string defender) =>
        w.Server.Inspect(s => ((long)(s.GetProfile(attacker)["trophies"] ?? 0), (long)(s.GetProfile(defender)["trophies"] ?? 0)));

    /// <summary>
    /// Sends a report as the world's attacker against the world's defender. Winner, units and extra
    /// are claims the tests compare with the server's own result; the first phase accepted after a
    /// search is 2, then 3.
    /// </summary>
    private static ReplyEnvelope Report(BattleWorld w, int phase, string winner, string extra, string attacker = Units, string defender = Units) =>
        w.Event("UpdatePvPBattlePhase", new()
        {
            ["opponentId"] = EventAttribute.Text(w.DefenderId), ["currentPhase"] = EventAttribute.Int32(phase), ["maxPhase"] = EventAttribute.Int32(3),
            ["winnerId"] = EventAttribute.Text(winner), ["attackerUnits"] = EventAttribute.Json(attacker),
            ["defenderUnits"] = EventAttribute.Json(defender), ["extraData"] = EventAttribute.Json(extra),
        });

    /// <summary>
    /// Passing 0 asks for the whole log; passing an earlier reply's retrieveDT asks for what came
    /// later. The error check stands here so that callers can read ScriptData directly.
    /// </summary>
    private static JsonObject Log(BattleWorld w, ServerConnection c, long after)
    {
        var reply = w.Send(c, new CustomEventRequest { ShortCode = "GetBattleLog", Attributes = new() { ["lastRetrieveDT"] = EventAttribute.Int64(after) } });
        Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
        return reply.ScriptData!;
    }

    [Fact]
    public void A_phase_report_books_both_sides_and_each_player_fetches_its_own_entry_once()
    {
        using var w = new BattleWorld();
        // Signing in with the device name the world already used gives the same player on a new
        // connection, which is needed because the world keeps no connection of the defender.
        var (defender, _) = w.SignIn("defender-device");
        // This search also hands the defender out, without which the report below would be
        // refused.
        Assert.NotEqual(0L, (long)w.Find(90000)["refreshTimeTicks"]!);
        // The report's claims are not the server's: it books its own battle.
        string extra = """{"attackerTrophies":20,"defenderTrophies":-20,"cashLooted":100,"cashReward":50,"xpGained":12,"cashBonus":0,"xpBonus":0,"attackerPowerLost":30,"defenderPowerLost":40}""";
        var reply = Report(w, 2, w.AttackerId, extra);
        Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
        var battle = reply.ScriptData!["battle"]!;
        // The outcome is the server's, so this flag selects the expected counters and results for
        // both sides further down.
        bool won = (string)battle["winnerId"]! == w.AttackerId;
        long trophies = (long)battle["attackerTrophies"]!;

        var (a, d) = w.Server.Inspect(s => (s.GetProfile(w.AttackerId), s.GetProfile(w.DefenderId)));
        // Both players start at 90000. With a win worth 16 the attacker stands at 90016 with one
        // pvpWins and the defender at 89984 with one pvpLost; after a defeat the number is
        // negative and the same sums hold.
        Assert.Equal((90000 + trophies, 1L), ((long)a["trophies"]!, (long)a[won ? "pvpWins" : "pvpLost"]!));
        Assert.Equal((90000 - trophies, 1L), ((long)d["trophies"]!, (long)d[won ? "pvpLost" : "pvpWins"]!));

        var mine = Log(w, w.Attacker, 0);
        var entry = Assert.Single(mine["log"]!.AsArray())!;
        // The entry is told from the side of the player who fetches it, so the attacker reads his
        // own result and his own trophy change.
        Assert.Equal((won ? "WON" : "LOST", trophies, 1L, (long)battle["cashLooted"]!), ((string)entry["result"]!, (long)entry["trophies"]!, (long)entry["phase"]!, (long)entry["cashLooted"]!));
        Assert.Equal(w.AttackerId, (string)entry["attacker"]!["_id"]!);   // the sides' ids as plain text
        Assert.Equal(w.AttackerId, (string)entry["playerId"]!);
        // 5 riflemen were sent out of 30 owned: the row shows the number that fought, not the
        // stock.
        Assert.Equal(5, (int)entry["attacker"]!["units"]![0]!["ownedQty"]!);   // the server's unit lists
        // One battle has one id in both logs, while result and trophies are mirrored: WON with 16
        // here is LOST with -16 there.
        var theirs = Assert.Single(Log(w, defender, 0)["log"]!.AsArray())!;
        Assert.Equal((won ? "LOST" : "WON", -trophies, (string)entry["_id"]!["$oid"]!), ((string)theirs["result"]!, (long)theirs["trophies"]!, (string)theirs["_id"]!["$oid"]!));
        Assert.Equal(w.DefenderId, (string)theirs["playerId"]!);

        // The stamp of a fetch returns nothing more until the next battle.
        long stamp = (long)mine["retrieveDT"]!;
        // The retrieveDT of the first fetch goes back as lastRetrieveDT, so the entry already
        // delivered stays out.
        Assert.Empty(Log(w, w.Attacker, stamp)["log"]!.AsArray());

        // Revenge marks only the player's own entries.
        var revenge = new CustomEventRequest { ShortCode = "UpdateBattleLog", Attributes = new() { ["battleLogID"] = EventAttribute.Text((string)theirs["_id"]!["$oid"]!) } };
        Assert.False(w.Send(defender, revenge).HasErrors);
        // The mark changes an entry that was fetched before, so the log is read from 0 again to
        // see it.
        Assert.True((bool)Log(w, defender, 0)["log"]![0]!["revenge"]!);
        // An id that stands in no log is answered with an error.
        Assert.True(w.Send(w.Attacker, new CustomEventRequest { ShortCode = "UpdateBattleLog", Attributes = new() { ["battleLogID"] = EventAttribute.Text("log999") } }).HasErrors);
    }

    // A store file of the time when each player's log was one record: opened, the logs are moved into their table and
    // answer as before (entries, stamps, the revenge mark), and the next battle appends after them.
    [Fact]
    public void Logs_kept_as_records_by_an_earlier_store_move_into_their_table_and_the_next_battle_appends_after_them()
    {
        // The store must be a real file here: it is written by one world, altered by a plain
        // SQLite connection and opened by a second world.
        using var folder = new TestFolder();
        string file = folder.File("server.db");
        // Declared outside the using blocks because the values of the first world are compared
        // after it has been disposed.
        string mine, theirs, logId;
        Dictionary<string, string> records;
        using (var w = new BattleWorld(file))
        {
            var (defender, _) = w.SignIn("defender-device");
            w.Find(90000);
            Assert.False(Report(w, 2, w.AttackerId, "{}").HasErrors);
            logId = (string)Log(w, defender, 0)["log"]![0]!["_id"]!["$oid"]!;
            // The revenge mark is set before the logs are copied, so the later comparison also
            // proves that the mark survives the move.
            Assert.False(w.Send(defender, new CustomEventRequest { ShortCode = "UpdateBattleLog", Attributes = new() { ["battleLogID"] = EventAttribute.Text(logId) } }).HasErrors);
            (mine, theirs) = (Log(w, w.Attacker, 0).ToJsonString(), Log(w, defender, 0).ToJsonString());
            // The logs written back as the records of that time, and the table gone.
            records = w.Server.Inspect(s => new[] { w.AttackerId, w.DefenderId }.ToDictionary(id => id, id => s.GetBattleLog(id).ToJsonString()));
        }
        // Opened after the first world has let go of the file. Without pooling, disposing the
        // connection really closes it, so no handle lingers when the second world opens the same
        // file.
        using (var old = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
        {
            old.Open();
            foreach (var (id, record) in records)
            {
                // One row per player: the kind battleLog, the player's id as key and the whole log
                // as JSON text.
                using var insert = old.CreateCommand();
                insert.CommandText = "INSERT INTO records (kind, key, value) VALUES ('battleLog', $k, $v)";
                insert.Parameters.AddWithValue("$k", id);
                insert.Parameters.AddWithValue("$v", record);
                insert.ExecuteNonQuery();
            }
            // Setting the version back to 8 makes the next opening run the migration steps that
            // come after it, and those have to build the table again from the records just
            // inserted.
            using var drop = old.CreateCommand();
            // (The processed replies go too: the next world numbers its requests from 1 again.)
            drop.CommandText = "DROP TABLE battle_log; UPDATE schema_version SET version = 8; DELETE FROM processed_requests;";
            drop.ExecuteNonQuery();
        }
        // The constructor signs in the same devices, so the ids match, and writes both profiles
        // afresh. Logs and phase state come from the file.
        using (var w = new BattleWorld(file))
        {
            var (defender, _) = w.SignIn("defender-device");
            // The version equals the number of steps once the last of them has run.
            Assert.Equal(Korvane.Server.Storage.Migrations.Steps.Length, w.Server.Store.SchemaVersion);
            // Whole replies are compared as text, so entries, their order, the stamp and the mark
            // must all be the same as before the move.
            Assert.Equal((mine, theirs), (Log(w, w.Attacker, 0).ToJsonString(), Log(w, defender, 0).ToJsonString()));
            // The records are moved, not copied: the old kind is gone for both players.
            Assert.False(w.Server.Inspect(s => s.HasRecord("battleLog", w.AttackerId) || s.HasRecord("battleLog", w.DefenderId)));
            // The defence marked as avenged in the first world is not open again after the move.
            Assert.Null(w.Server.Inspect(s => Korvane.Server.Scripts.Combat.BattleLogBook.OpenDefence(s, w.DefenderId, w.AttackerId)));
            // The fight itself is still known from the attacker's side.
            Assert.True(w.Server.Inspect(s => Korvane.Server.Scripts.Combat.BattleLogBook.FoughtAgainst(s, w.AttackerId, w.DefenderId)));

            // The stamp comes from the reply of the first world, as with a client that fetched
            // before the move and comes back after it.
            long stamp = (long)JsonNode.Parse(mine)!["retrieveDT"]!;
            // The second world's clock starts at the same instant as the first one's, so without
            // this step phase 3 would come before its preparation time is over. No new search is
            // needed, since the phase state was stored.
            w.Time.Now = w.Time.Now.AddHours(1);
            Assert.False(Report(w, 3, w.AttackerId, "{}").HasErrors);
            var after = Log(w, w.Attacker, stamp);
            var next = Assert.Single(after["log"]!.AsArray())!;
            // Numbering goes on from the moved entries; starting over could give the new battle an
            // id already in use.
            Assert.NotEqual(logId, (string)next["_id"]!["$oid"]!);
            // One battle raises the stamp by one, so a player whose last stamp was 1 now gets 2.
            Assert.Equal(stamp + 1, (long)after["retrieveDT"]!);
            Assert.Equal(2, Log(w, defender, 0)["log"]!.AsArray().Count);
        }
    }

    [Fact]
    public void A_revenge_is_booked_once_and_only_against_the_player_who_attacked()
    {
        using var w = new BattleWorld();
        var (defender, _) = w.SignIn("defender-device");
        w.Find(90000);
        string extra = """{"attackerTrophies":20,"defenderTrophies":-20}""";
        // Phase 0 reports a battle outside the opponent list. The parameters let either side try
        // it, so the same report can be sent with and without a right to revenge.
        ReplyEnvelope Revenge(ServerConnection c, string opponentId, string winner) => w.Send(c, new CustomEventRequest
        {
            ShortCode = "UpdatePvPBattlePhase",
            Attributes = new()
            {
                ["opponentId"] = EventAttribute.Text(opponentId), ["currentPhase"] = EventAttribute.Int32(0), ["maxPhase"] = EventAttribute.Int32(3),
                ["winnerId"] = EventAttribute.Text(winner), ["attackerUnits"] = EventAttribute.Json(Units),
                ["defenderUnits"] = EventAttribute.Json(Units), ["extraData"] = EventAttribute.Json("""{"attackerTrophies":15,"defenderTrophies":-15,"cashLooted":40}"""),
            },
        });

        // Armed up front, so that the defender's revenge is not turned down for want of an army.
        Arm(w, w.DefenderId);
        // No one attacked the attacker yet: nothing to avenge.
        Assert.True(Revenge(w.Attacker, w.DefenderId, w.AttackerId).HasErrors);
        // This battle creates the defence that the defender, and not the attacker, may avenge.
        Assert.False(Report(w, 2, w.AttackerId, extra).HasErrors);
        // Read after the first battle, so that the differences below measure the revenge alone.
        var before = Trophies(w, w.AttackerId, w.DefenderId);
        Assert.True(Revenge(w.Attacker, w.DefenderId, w.AttackerId).HasErrors, "the attacker avenging his own attack");

        // The defender avenges the logged defence: both logs and both trophy counts take it, once.
        Assert.False(Revenge(defender, w.AttackerId, w.DefenderId).HasErrors);
        Assert.True(Revenge(defender, w.AttackerId, w.DefenderId).HasErrors, "a second revenge for the same defence");
        var theirs = Log(w, defender, 0)["log"]!.AsArray();
        Assert.Equal(2, theirs.Count);
        // The log runs from oldest to newest: index 0 is the defence, index 1 the revenge.
        var revenge = theirs[1]!;
        // In the revenge the roles are swapped: the former defender is the attacker, and phase 0
        // is kept in the entry.
        Assert.Equal((0L, w.DefenderId), ((long)revenge["phase"]!, (string)revenge["attacker"]!["_id"]!));
        // The member revengeBooked must not appear in an entry that a client fetches.
        Assert.Null(theirs[0]!["revengeBooked"]);
        string result = (string)revenge["result"]!;
        // The other log has the revenge at index 1 too, with the opposite result.
        Assert.Equal(result == "WON" ? "LOST" : "WON", (string)Log(w, w.Attacker, 0)["log"]!.AsArray()[1]!["result"]!);
        var after = Trophies(w, w.AttackerId, w.DefenderId);
        // What one side gains the other loses, whoever won, so the two changes add up to zero.
        Assert.Equal(after.Attacker - before.Attacker, -(after.Defender - before.Defender));
        Assert.Equal((long)revenge["trophies"]!, after.Defender - before.Defender);
    }

    [Fact]
    public void A_revenge_takes_the_attackers_cash_and_units_only_by_the_battle_the_server_fought()
    {
        using var w = new BattleWorld();
        var (defender, _) = w.SignIn("defender-device");
        Arm(w, w.DefenderId);
        // Gives the attacker cash that the revenge can take.
        w.Server.Inspect(s => { s.TryAddCash(w.AttackerId, 10000); return 0; });
        // A cash report sent by the defender about the attacker's record, the reverse direction of
        // the world's own Loot helper.
        ReplyEnvelope Loot(long quantity) => w.Send(defender, new CustomEventRequest
        {
            ShortCode = "UpdateCash",
            Attributes = new() { ["playerID"] = EventAttribute.Text(w.AttackerId), ["quantity"] = EventAttribute.Int64(quantity) },
        });
        // Claims a win and 2000 in loot; the amount checked later is the one in the reply's
        // battle.
        ReplyEnvelope Revenge() => w.Send(defender, new CustomEventRequest
        {
            ShortCode = "UpdatePvPBattlePhase",
            Attributes = new()
            {
                ["opponentId"] = EventAttribute.Text(w.AttackerId), ["currentPhase"] = EventAttribute.Int32(0), ["maxPhase"] = EventAttribute.Int32(3),
                ["winnerId"] = EventAttribute.Text(w.DefenderId), ["attackerUnits"] = EventAttribute.Json(Units),
                ["defenderUnits"] = EventAttribute.Json(Units), ["extraData"] = EventAttribute.Json("""{"attackerTrophies":15,"defenderTrophies":-15,"cashLooted":2000}"""),
            },
        });

        // Nothing to avenge yet: the attacker's record is out of reach.
        Assert.StartsWith("NOT_SERVED_OPPONENT", Loot(-10).ErrorCode);
        w.Find(90000);
        Assert.False(Report(w, 2, w.AttackerId, "{}").HasErrors);
        // Read after the attack, because that battle has already changed the attacker's cash.
        long cash = w.Server.Inspect(s => s.GetAccount(w.AttackerId)!.Cash);

        // A report of the loot changes nothing; the revenge's battle takes what the server's result says.
        Assert.False(Loot(-2000).HasErrors);
        // The report was answered without an error, yet the balance is the same.
        Assert.Equal(cash, w.Server.Inspect(s => s.GetAccount(w.AttackerId)!.Cash));
        var reply = Revenge();
        Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
        long looted = (long)reply.ScriptData!["battle"]!["cashLooted"]!;
        // Holds for a won and a lost revenge, since a loot of 0 leaves the cash as it was.
        Assert.Equal(cash - looted, w.Server.Inspect(s => s.GetAccount(w.AttackerId)!.Cash));

        // Booked: the defence is avenged and the list untouched.
        Assert.StartsWith("NOT_SERVED_OPPONENT", Revenge().ErrorCode);
        // The revenge leaves no state for the attacker in the defender's opponent record, so it
        // does not count as a phase of a listed battle.
        Assert.Null(w.Server.Inspect(s => s.GetRecord("pvpOpponents", w.DefenderId)["status"]?[w.AttackerId]));
    }

    // An attacker who pads a report (unknown members, a number written out at length) books an entry of the server's
    // own battle with kinds and counts only, as an honest report does; and the victim's log record stays within its
    // bytes however large it had grown, with the newest entry in it.
    [Fact]
    public void A_padded_report_books_kinds_and_counts_only_and_the_log_record_stays_within_its_bytes()
    {
        using var w = new BattleWorld();
        w.Find(90000);
        // It goes into the report twice, as a member of a unit row and as one beside the list,
        // which makes 40,000 characters of padding.
        string padding = new('x', 20_000);
        string padded = $$"""{"units":[{"unitId":"rifleman","ownedQty":5,"killedQty":2,"level":1,"note":"{{padding}}","health":10.000000000000000000000000000000001}],"junk":"{{padding}}"}""";
        // A log of 100 entries with 40,000 characters each, about 4,000,000 bytes and more than
        // fifteen times the limit checked below. Its seq matches the last entry.
        var bloated = new JsonObject
        {
            ["seq"] = 100,
            ["entries"] = new JsonArray(Enumerable.Range(1, 100).Select(i => (JsonNode)new JsonObject
            {
                ["_id"] = new JsonObject { ["$oid"] = "old" + i }, ["seq"] = i, ["result"] = "LOST", ["padding"] = new string('y', 40_000),
            }).ToArray()),
        };
        w.Server.Inspect(s =>
        {
            // Planted in the victim's log, so the attacker's report has to cut down the record of
            // another player.
            s.SetBattleLog(w.DefenderId, bloated);
            return 0;
        });

        Assert.False(Report(w, 2, w.AttackerId, """{"attackerTrophies":20,"defenderTrophies":-20}""", attacker: padded).HasErrors);

        // The entry holds the server's own rows of the battle it fought: the chosen count, nothing of the padding.
        var mine = Assert.Single(Log(w, w.Attacker, 0)["log"]!.AsArray())!;
        var row = Assert.Single(mine["attacker"]!["units"]!.AsArray())!.AsObject();
        // The exact list of members: note is gone, and the server's own members are there although
        // the report left several out.
        Assert.Equal(["health", "injuredQty", "killedQty", "level", "ownedQty", "prevHealth", "unitId", "usedInBattle"], row.Select(m => m.Key).Order());
        // prevHealth is the server's 120, whereas the report spoke of a health just over 10.
        Assert.Equal(("rifleman", 5L, 120.0), ((string)row["unitId"]!, (long)row["ownedQty"]!, (double)row["prevHealth"]!));
        Assert.DoesNotContain(padding, mine.ToJsonString());
        string record = w.Server.Inspect(s => s.GetBattleLog(w.DefenderId)).ToJsonString();
        // Counted in UTF-8 bytes: 256 * 1024 is 262,144, so at most six of the old entries could
        // remain, as seven would need 280,000.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(record) <= 256 * 1024, $"the log record holds {record.Length} characters");
        // Both logs share the battle's id, so the attacker's entry tells which one must have
        // survived the cut in the defender's record.
        Assert.Contains((string)mine["_id"]!["$oid"]!, record);
    }

    /// <summary>
    /// Sends all attributes as text. The names must differ, because ToDictionary throws on a
    /// repeated key.
    /// </summary>
    private static CustomEventRequest Request(string code, params (string Name, string Value)[] attributes) =>
        new() { ShortCode = code, Attributes = attributes.ToDictionary(a => a.Name, a => EventAttribute.Text(a.Value)) };

    [Fact]
    public void A_strike_is_ordered_on_an_own_defence_listed_for_the_alliance_fought_and_executed_once()
    {
        using var w = new BattleWorld();
        var (defender, _) = w.SignIn("defender-device");
        var (ally, allyId) = w.SignIn("ally-device");
        var (stranger, _) = w.SignIn("stranger-device");
        // Enters both players as members of team1. The ally's profile still names no alliance, and
        // the strike battle below depends on that difference.
        w.Server.Inspect(s => { s.AddTeamMember("team1", w.DefenderId); s.AddTeamMember("team1", allyId); return 0; });
        w.Find(90000);
        var fought = Report(w, 2, w.AttackerId, """{"cashLooted":100}""");
        Assert.False(fought.HasErrors, fought.Error?.ToJsonString());
        long looted = (long)fought.ScriptData!["battle"]!["cashLooted"]!;
        string logId = (string)Log(w, defender, 0)["log"]![0]!["_id"]!["$oid"]!;

        // Only a side of the battle reads its full report.
        var detail = w.Send(defender, Request("GetBattleLogDetail", ("logId", logId)));
        // The detail names the attacker and the loot as the server booked them.
        Assert.Equal((w.AttackerId, looted), ((string)detail.ScriptData!["log"]!["attacker"]!["_id"]!, (long)detail.ScriptData!["log"]!["cashLooted"]!));
        Assert.True(w.Send(stranger, Request("GetBattleLogDetail", ("logId", logId))).HasErrors);

        // The order: a member, on the player's own defence against that attacker.
        Assert.True(w.Send(stranger, Request("AddOrderStrikeList", ("opponentId", w.AttackerId), ("allianceId", "team1"), ("battleLogID", logId))).HasErrors, "not a member");
        // The ally is a known player and a member, so what fails here is that he did not fight the
        // logged battle.
        Assert.True(w.Send(defender, Request("AddOrderStrikeList", ("opponentId", allyId), ("allianceId", "team1"), ("battleLogID", logId))).HasErrors, "not the attacker");
        Assert.True(w.Send(w.Attacker, Request("AddOrderStrikeList", ("opponentId", w.DefenderId), ("allianceId", "team1"), ("battleLogID", logId))).HasErrors, "an attack, not a defence");
        Assert.False(w.Send(defender, Request("AddOrderStrikeList", ("opponentId", w.AttackerId), ("allianceId", "team1"), ("battleLogID", logId))).HasErrors);
        // Ordering the strike marks the defence as avenged without a separate UpdateBattleLog
        // request.
        Assert.True((bool)Log(w, defender, 0)["log"]![0]!["revenge"]!); // kept by the server

        // The alliance's list, for members only; an unreadable record is left out.
        string strikeId = "team1:" + logId;
        // The broken record has an alliance but neither opponent nor member. It is put at the head
        // of the index, so the listing has to get past it to reach the good strike.
        w.Server.Inspect(s =>
        {
            s.SetRecord("orderStrike", "team1:broken", new JsonObject { ["allianceId"] = "team1" });
            var index = s.GetRecord("allianceStrikes", "team1");
            index["ids"]!.AsArray().Insert(0, "team1:broken");
            s.SetRecord("allianceStrikes", "team1", index);
            return 0;
        });
        // Read by the ally, who did not order the strike: membership is enough.
        var list = w.Send(ally, Request("GetStrikeList", ("allianceId", "team1")));
        var strike = Assert.Single(list.ScriptData!["result"]!.AsArray())!;
        // The strike's id joins alliance and log id; its opponent is the former attacker and its
        // member the player who ordered it.
        Assert.Equal((strikeId, w.AttackerId, w.DefenderId), ((string)strike["_id"]!["$oid"]!, (string)strike["opponent"]!["playerId"]!, (string)strike["member"]!["playerId"]!));
        Assert.True(w.Send(stranger, Request("GetStrikeList", ("allianceId", "team1"))).HasErrors);

        // The battle that executes the strike: a member's attack outside the list on its target is booked, once.
        ReplyEnvelope StrikeBattle(ServerConnection c) => w.Send(c, new CustomEventRequest
        {
            ShortCode = "UpdatePvPBattlePhase",
            Attributes = new()
            {
                ["opponentId"] = EventAttribute.Text(w.AttackerId), ["currentPhase"] = EventAttribute.Int32(0), ["maxPhase"] = EventAttribute.Int32(3),
                ["winnerId"] = EventAttribute.Text(allyId), ["attackerUnits"] = EventAttribute.Json(Units),
                ["defenderUnits"] = EventAttribute.Json(Units), ["extraData"] = EventAttribute.Json("""{"attackerTrophies":15,"defenderTrophies":-15}"""),
            },
        });
        // Armed without an alliance first, so the refusal comes from the missing alliance and not
        // from missing units.
        Arm(w, allyId);
        Assert.True(StrikeBattle(ally).HasErrors, "the player record names no alliance yet");
        Arm(w, allyId, "team1");
        Assert.True(StrikeBattle(stranger).HasErrors, "not a member");
        Assert.False(StrikeBattle(ally).HasErrors);
        // The first battle uses the strike up, even though StrikeExecuted has not been sent yet.
        Assert.True(StrikeBattle(ally).HasErrors, "a second battle for the same strike");
        // A single entry, so the refused attempts left nothing in the ally's log.
        var booked = Assert.Single(Log(w, ally, 0)["log"]!.AsArray())!;
        Assert.Equal((0L, w.AttackerId), ((long)booked["phase"]!, (string)booked["defender"]!["_id"]!));

        // Each call is sent under a new request id, so the second is a real second request and not
        // a repeat of the first.
        ReplyEnvelope Executed() => w.Send(ally, new CustomEventRequest { ShortCode = "StrikeExecuted", Attributes = new() { ["strikeID"] = EventAttribute.Text(strikeId), ["result"] = EventAttribute.Text("WON") } });
        Assert.False(Executed().HasErrors);
        Assert.True(Executed().HasErrors);
        var info = w.Send(ally, Request("GetStrikeInfo", ("strikeID", strikeId))).ScriptData!["info"]!;
        Assert.Equal(("WON", allyId), ((string)info["strikeExecuted"]!["result"]!, (string)info["strikeExecuted"]!["playerId"]!));
    }

    [Fact]
    public void The_profile_update_always_carries_the_shield()
    {
        using var w = new BattleWorld();
        var update = w.Event("GetProfileUpdate", []).ScriptData!["profileUpdate"]!;
        // A player who has no shield gets all three keys, with None and zeros. A missing key would
        // fail the casts to long.
        Assert.Equal(("None", 0L, 0L), ((string)update["shieldType"]!, (long)update["activeShieldTime"]!, (long)update["shieldActivateTicks"]!));
    }
}
