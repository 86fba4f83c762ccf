/*
 * Plays requests against a world with one attacker and one defender, and checks what a player
 * learns of another and may do to it. The tests first shape stored profiles with Edit, which works
 * on the store beneath the requests, then read the outcome from the GetPvPProfile reply, the
 * opponents list of a search or the store itself. Seen reduces a served record to one string, so
 * that a row of Gates is checked by a single comparison. In the battle tests the order of calls
 * matters: a search has to serve the defender before a phase is reported against it, and the
 * battle has to be logged before a strike can name its log entry.
 */
using System.Text.Json.Nodes;
using Korvane.Wire;
using Korvane.Wire.Requests;
using BattleWorld = Korvane.Server.Tests.BattleWorldTests.World;

namespace Korvane.Server.Tests;

/// <summary>Other players' records as the server serves them: cut to the asker's intelligence and the target's
/// anti-scout, whole for a battle the asker may fight now, brought up to date first; the search from the trophies the
/// server holds; and one retaliation per defence.</summary>
public sealed class OpponentRecordTests
{
    /// <summary>
    /// Reads the profile, lets the callback change it in place and writes it back within one
    /// Inspect call. Members the callback leaves alone are kept, so several edits of one player add
    /// up. The 0 is there only because Inspect returns a value.
    /// </summary>
    private static void Edit(BattleWorld w, string playerId, Action<JsonObject> change) => w.Server.Inspect(s =>
    {
        var profile = s.GetProfile(playerId);
        change(profile);
        s.SetProfile(playerId, profile);
        return 0;
    });

    /// <summary>
    /// Replaces the whole base, so other facilities the profile had are gone afterwards. In the raw
    /// string the doubled braces insert the level, while single ones are plain JSON.
    /// </summary>
    private static void Centre(JsonObject profile, int level) =>
        profile["base"] = JsonNode.Parse($$"""{ "facilityPropeties": [ { "propertyId": "intelligence_center", "currentLevel": {{level}} } ] }""");

    /// <summary>The defender of the world with a record in every gated section.</summary>
    private static void FullRecord(BattleWorld w, bool antiScout = false) => Edit(w, w.DefenderId, d =>
    {
        d["captains"] = JsonNode.Parse("""[ { "captainId": "captain_hale", "isOwn": true, "rank": 2 } ]""");
        d["mercenaries"] = JsonNode.Parse("""[ "merc_ranger" ]""");
        d["militaryDrills"] = JsonNode.Parse("""[ { "militaryDrillType": "army", "currentEngagementPercentage": 40, "currentInfluencePercentage": 4 } ]""");
        d["attackBonus"] = 3;
        d["pvpWins"] = 7;
        // The same team that the Gates test makes the defender a member of; an asker put into it
        // counts as an ally.
        d["allianceId"] = "team1";
        if (antiScout)
        {
            d["AntiScoutActiveTime"] = 3600;
            // The start comes from the world's own clock, so the anti-scout has only just begun
            // when the test asks for the record.
            d["AntiScoutActivatedTicks"] = w.Time.Now.UtcTicks;
        }
    });

    /// <summary>
    /// Asks as the given connection for another player's record. A refusal fails here, with the
    /// server's error as the message, rather than later on a missing member.
    /// </summary>
    private static JsonObject Profile(BattleWorld w, ServerConnection c, string id)
    {
        var reply = w.Send(c, new CustomEventRequest { ShortCode = "GetPvPProfile", Attributes = new() { ["playerID"] = EventAttribute.Text(id) } });
        Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
        return reply.ScriptData!["profile"]!.AsObject();
    }

    /// <summary>
    /// Lists the unit ids in the order served, then the sections in the fixed order of the array,
    /// whatever their order in the document. Without a units array only sections are listed, so an
    /// empty result means that neither units nor one of these sections was served.
    /// </summary>
    private static string Seen(JsonObject document)
    {
        var units = (document["units"] as JsonArray ?? []).Select(r => (string)r!["unitId"]!);
        // A section counts by the presence of its key, so one served with a null or zero value
        // still shows up as revealed.
        var sections = new[] { "captains", "mercenaries", "militaryDrills", "attackBonus", "pvpWins", "power" }.Where(document.ContainsKey);
        return string.Join(",", units.Concat(sections));
    }

    // (the asker's centre level, the target's anti-scout, the asker in the target's alliance, what the asker sees)
    public static TheoryData<int, bool, bool, string> Gates => new()
    {
        { 0, false, false, "pvpWins,power" },
        { 2, false, false, "rifleman,pvpWins,power" },
        { 3, false, false, "rifleman,captains,pvpWins,power" },
        { 4, false, false, "rifleman,bunker,captains,pvpWins,power" },
        { 5, false, false, "rifleman,bunker,captains,mercenaries,pvpWins,power" },
        { 6, false, false, "rifleman,bunker,captains,mercenaries,militaryDrills,pvpWins,power" },
        { 7, false, false, "rifleman,bunker,captains,mercenaries,militaryDrills,attackBonus,pvpWins,power" },
        { 7, true, false, "" },
        { 7, true, true, "rifleman,bunker,captains,mercenaries,militaryDrills,attackBonus,pvpWins,power" },
    };

    /// <summary>
    /// Going down the table, level 2 reveals the riflemen, 3 the captains, 4 the bunker, 5 the
    /// mercenaries, 6 the drills and 7 the attack bonus, while wins and power show even at 0.
    /// Anti-scout takes everything from a level 7 asker, wins and power included, unless the asker
    /// is an ally.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gates))]
    public void A_record_carries_only_what_the_askers_intelligence_reveals_and_the_anti_scout_leaves(int centre, bool antiScout, bool ally, string seen)
    {
        using var w = new BattleWorld();
        FullRecord(w, antiScout);
        Edit(w, w.AttackerId, a =>
        {
            Centre(a, centre);
            if (ally)
                a["allianceId"] = "team1";
        });
        w.Server.Inspect(s =>
        {
            // The defender belongs to the team in every row, so the ally rows differ from the
            // others only by the asker's side: its profile names the team and it is a member.
            s.AddTeamMember("team1", w.DefenderId);
            if (ally)
                s.AddTeamMember("team1", w.AttackerId);
            return 0;
        });
        // Asked before a search has listed the defender; the same request is repeated after the
        // search below and has to reveal no more.
        Assert.Equal(seen, Seen(Profile(w, w.Attacker, w.DefenderId)));
        var listed = w.Find(90000)["opponents"]!.AsArray().OfType<JsonObject>().Single(o => (string)o["_id"]! == w.DefenderId);
        Assert.Equal(seen, Seen(listed));
        // Handed out for an attack, the record fetched before the battle is cut all the same: the server fights on the
        // whole roster and the client replays the server's steps.
        Assert.Equal(seen, Seen(Profile(w, w.Attacker, w.DefenderId)));
    }

    [Fact]
    public void An_opponents_due_upgrade_and_finished_healing_are_applied_before_it_is_served()
    {
        using var w = new BattleWorld();
        // Level 7 is well above the level 2 at which Gates shows riflemen, so the unit row is
        // there to be read.
        Edit(w, w.AttackerId, a => Centre(a, 7));
        w.Server.Inspect(s =>
        {
            long now = w.Time.Now.UtcTicks;
            // The end is exactly the present tick: an upgrade is due at its end, not only after
            // it.
            s.SetRecord("unitUpgrades", w.DefenderId, new JsonObject { ["rifleman"] = new JsonObject { ["start"] = now - 100, ["end"] = now } });
            // Also exactly at its limit: 60 seconds of healing that began 60 seconds ago, which is
            // 600,000,000 ticks.
            s.SetRecord("healing", w.DefenderId, new JsonObject
            {
                ["units"] = JsonNode.Parse("""[ { "unit_id": "rifleman", "heal_qty": 2 } ]"""), ["healingTime"] = 60L,
                ["startTicks"] = now - 60 * TimeSpan.TicksPerSecond,
            });
            return 0;
        });
        // Single also fails the test when the riflemen are missing or stand in two rows.
        static (int Level, int Owned, int Injured) Rifleman(JsonObject document) =>
            document["units"]!.AsArray().OfType<JsonObject>().Where(r => (string)r["unitId"]! == "rifleman")
                .Select(r => ((int)r["level"]!, (int)r["ownedQty"]!, (int)r["injuredQty"]!)).Single();
        var listed = w.Find(90000)["opponents"]!.AsArray().OfType<JsonObject>().Single(o => (string)o["_id"]! == w.DefenderId);
        Assert.Equal((2, 12, 0), Rifleman(listed));
        // Serving the defender again must not heal again: adding the 2 riflemen a second time
        // would show 14 instead of 12.
        Assert.Equal((2, 12, 0), Rifleman(Profile(w, w.Attacker, w.DefenderId)));
        // The stored profile has the new numbers too, so they were not worked out merely for the
        // replies.
        Assert.Equal((2, 12, 0), Rifleman(w.Server.Inspect(s => s.GetProfile(w.DefenderId))));
    }

    [Fact]
    public void The_search_reads_the_trophies_the_server_holds_not_those_the_request_names()
    {
        using var w = new BattleWorld();
        Edit(w, w.AttackerId, a => a["trophies"] = 90000);
        ReplyEnvelope Search(int trophies) => w.Event("FindOpponent", new()
        {
            ["trophies"] = EventAttribute.Int32(trophies), ["timeTicks"] = EventAttribute.Int64(w.Time.Now.UtcTicks),
            ["refreshCall"] = EventAttribute.Int32(1),
        });
        // Reads only the head of the list, which is the closest opponent because the list is
        // ordered by distance.
        static long First(ReplyEnvelope reply) => (long)reply.ScriptData!["opponents"]![0]!["trophies"]!;
        // The defender at 90,000 is the closest to the attacker's 90,000 whatever the request says.
        Assert.Equal(90000, First(Search(0)));
        Assert.Equal(90000, First(Search(90000)));
        // Now the two disagree the other way round: the server holds 0 while the request still
        // claims 90,000. If the request were believed, the defender would come first again.
        Edit(w, w.AttackerId, a => a["trophies"] = 0);
        Assert.NotEqual(90000, First(Search(90000)));
    }

    /// <summary>
    /// Sends each value as text, which suits ids only; a name given twice throws in ToDictionary.
    /// </summary>
    private static CustomEventRequest Request(string code, params (string Name, string Value)[] attributes) =>
        new() { ShortCode = code, Attributes = attributes.ToDictionary(a => a.Name, a => EventAttribute.Text(a.Value)) };

    /// <summary>
    /// The phase report a client sends when it strikes back. It carries no battle log id, so the
    /// server has to find the defence it answers from the opponent alone, whereas an order strike
    /// names the log entry.
    /// </summary>
    private static CustomEventRequest Revenge(string opponentId, string winner) => new()
    {
        ShortCode = "UpdatePvPBattlePhase",
        Attributes = new()
        {
            ["opponentId"] = EventAttribute.Text(opponentId), ["currentPhase"] = EventAttribute.Int32(0), ["maxPhase"] = EventAttribute.Int32(3),
            ["winnerId"] = EventAttribute.Text(winner), ["attackerUnits"] = EventAttribute.Json("""{"units":[{"unitId":"rifleman","ownedQty":5}]}"""),
            ["defenderUnits"] = EventAttribute.Json("""{"units":[]}"""), ["extraData"] = EventAttribute.Json("""{"attackerTrophies":10,"defenderTrophies":-10}"""),
        },
    };

    /// <summary>
    /// The attacker fights the defender once, which leaves one log entry, and the defender then
    /// answers it twice. Either order has to accept the first answer and refuse the second without
    /// a trace.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_defence_answers_one_retaliation_a_revenge_or_a_strike(bool revengeFirst)
    {
        using var w = new BattleWorld();
        // World.Event speaks for the attacker, so the defender needs a connection of its own to
        // read its log and to retaliate.
        var (defender, _) = w.SignIn("defender-device");
        // A member of the alliance it orders the strike to, whose own record names none: the strike is not one the
        // defender could execute as the revenge.
        w.Server.Inspect(s => { s.AddTeamMember("team1", w.DefenderId); return 0; });
        // The defender's revenge is fought by the server: it needs a captain to command its riflemen.
        Edit(w, w.DefenderId, d => d["captains"] = JsonNode.Parse("""[ { "captainId": "captain_hale", "rank": 1, "isOwn": true } ]"""));
        // The list itself is not used; the call makes the defender an opponent the server has
        // served before the phase against it is reported.
        w.Find(90000);
        var phase = w.Event("UpdatePvPBattlePhase", new()
        {
            ["opponentId"] = EventAttribute.Text(w.DefenderId), ["currentPhase"] = EventAttribute.Int32(2), ["maxPhase"] = EventAttribute.Int32(3),
            ["winnerId"] = EventAttribute.Text(w.AttackerId), ["attackerUnits"] = EventAttribute.Json("""{"units":[{"unitId":"rifleman","ownedQty":5}]}"""),
            ["defenderUnits"] = EventAttribute.Json("""{"units":[]}"""), ["extraData"] = EventAttribute.Json("{}"),
        });
        Assert.False(phase.HasErrors, phase.Error?.ToJsonString());
        // A last retrieval of 0 asks for the log from its beginning, so the battle just fought is
        // in it.
        var log = w.Send(defender, new CustomEventRequest { ShortCode = "GetBattleLog", Attributes = new() { ["lastRetrieveDT"] = EventAttribute.Int64(0) } });
        string logId = (string)log.ScriptData!["log"]![0]!["_id"]!["$oid"]!;
        var strike = Request("AddOrderStrikeList", ("opponentId", w.AttackerId), ("allianceId", "team1"), ("battleLogID", logId));
        var revenge = Revenge(w.AttackerId, w.DefenderId);
        // Joins the attacker's profile and the strike record of this defence, so that one
        // comparison notices either kind of retaliation.
        string before = w.Server.Inspect(s => s.GetProfile(w.AttackerId).ToJsonString() + s.GetRecord("orderStrike", "team1:" + logId).ToJsonString());

        var first = w.Send(defender, revengeFirst ? revenge : strike);
        Assert.False(first.HasErrors, first.Error?.ToJsonString());
        string after = w.Server.Inspect(s => s.GetProfile(w.AttackerId).ToJsonString() + s.GetRecord("orderStrike", "team1:" + logId).ToJsonString());
        Assert.NotEqual(before, after);
        var second = w.Send(defender, revengeFirst ? strike : revenge);
        Assert.True(second.HasErrors, "a second retaliation for one defence");
        // The refusal depends on the order. After a revenge the strike finds its log entry
        // answered; after a strike the attacker no longer counts as an opponent served to the
        // defender. Only the start of the code is compared, so it may carry more text.
        Assert.StartsWith(revengeFirst ? "DEFENCE_ALREADY_ANSWERED" : "NOT_SERVED_OPPONENT", Requests.ErrorCode(second));
        // Compared with the state after the first answer, not with the one before it: the refused
        // answer must neither add to the first nor undo it.
        Assert.Equal(after, w.Server.Inspect(s => s.GetProfile(w.AttackerId).ToJsonString() + s.GetRecord("orderStrike", "team1:" + logId).ToJsonString()));
    }

    /// <summary>Riflemen a player deploys itself (its own honest purchase) are its defence at once: in the record another
    /// player's intelligence reveals, and in the battle the server fights; the attacker's report that they are gone
    /// changes nothing. Without a hospital every rifleman the battle injures dies (the injured beyond its capacity do),
    /// so the next phase finds none; with one they stand injured.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Units_a_player_deploys_itself_defend_it_at_once_and_an_attackers_report_does_not_remove_them(int hospital)
    {
        using var w = new BattleWorld();
        var (defender, _) = w.SignIn("defender-device");
        // Level 2 is the lowest in Gates that reveals the riflemen.
        Edit(w, w.AttackerId, a => Centre(a, 2));
        Edit(w, w.DefenderId, d => d["base"] = JsonNode.Parse($$"""
            { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 5 }, { "propertyId": "barrack", "currentLevel": 5 },
                                     { "propertyId": "hospital", "currentLevel": {{hospital}} } ] }
            """));
        long cash = w.Server.Inspect(s => s.GetAccount(w.DefenderId)!.Cash);
        // The quantities are totals and not additions: the record read below shows 14 owned, and
        // the 2 injured return in the last assertions.
        var deployed = w.Send(defender, new CustomEventRequest
        {
            ShortCode = "UpdateUnit",
            Attributes = new()
            {
                ["playerID"] = EventAttribute.Text(w.DefenderId), ["unitId"] = EventAttribute.Text("rifleman"), ["ownedQty"] = EventAttribute.Int32(14),
                ["injuredQty"] = EventAttribute.Int32(2), ["health"] = EventAttribute.Int32(0), ["damageTimeTicks"] = EventAttribute.Int64(0),
            },
        });
        Assert.False(deployed.HasErrors, deployed.Error?.ToJsonString());
        Assert.True(w.Server.Inspect(s => s.GetAccount(w.DefenderId)!.Cash) < cash, "the deploy was paid");

        // Besides checking that the defender is found, this search serves it to the attacker ahead
        // of the phase.
        Assert.Contains(w.Find(90000)["opponents"]!.AsArray(), o => (string)o!["_id"]! == w.DefenderId);
        var seen = Profile(w, w.Attacker, w.DefenderId);
        Assert.Equal(14, (int)seen["units"]!.AsArray().Single(r => (string)r!["unitId"]! == "rifleman")!["ownedQty"]!);
        // Hostile: the attacker reports the defender's riflemen gone.
        w.Unit(w.DefenderId, "rifleman", 0, 0);
        var phase = w.Phase(w.DefenderId, 2);
        Assert.False(phase.HasErrors, phase.Error?.ToJsonString());
        var fought = phase.ScriptData!["battle"]!["defenderUnits"]!.AsArray().Single(r => (string)r!["unitId"]! == "rifleman")!;
        // The server fought with its own 14, not with the 0 the attacker reported just before.
        Assert.Equal(14, (int)fought["ownedQty"]!);
        // These count what this phase did; the 2 injured from before the battle are not among
        // them.
        int injured = (int)fought["injuredQty"]!, killed = (int)fought["killedQty"]!;
        Assert.True(injured + killed > 0, "the battle touched the riflemen");
        var row = w.Server.Inspect(s => s.GetProfile(w.DefenderId)["units"]!.AsArray().Single(r => (string)r!["unitId"]! == "rifleman")!.DeepClone());
        // Both the injured and the killed leave the owned count: with 3 injured and 4 killed, 7 of
        // the 14 remain.
        Assert.Equal(14 - injured - killed, (int)row["ownedQty"]!);
        // Without a hospital the battle adds no injured, yet the 2 from before stay in the row.
        // With one, new injured join them, so 3 more would make 5.
        if (hospital == 0)
            Assert.Equal((0, 2), (injured, (int)row["injuredQty"]!));
        else
            Assert.Equal(2 + injured, (int)row["injuredQty"]!);
    }
}
