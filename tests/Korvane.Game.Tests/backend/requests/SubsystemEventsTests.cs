/*
 * Sends the client's military, goal, inbox, chat and referral calls through a ConnectedGame and
 * checks what the server then stores or answers. A test first sets up server data with Inspect,
 * then calls ServerUpdates, and afterwards reads the outcome. Calls without a callback need Drain
 * before their effect can be read, while calls with a callback go through Query, which runs the
 * host until the reply arrives. Record looks straight into the server's stored records, so it also
 * shows what a reply would hide. Many tests mix refused requests with accepted ones, and the final
 * state must show the accepted ones alone.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.connection;
using Korvane.Game.backend.requests;
using Korvane.Game.battle;
using Korvane.Game.campaign;
using Korvane.Game.military;

using Korvane.Game.Tests.Backend;

namespace Korvane.Game.Tests.backend.requests;

/// <summary>The general facade's events of the military, battle, goals and social features against the real server.</summary>
public class SubsystemEventsTests
{
    /// <summary>
    /// The names are matched as text by two switches in the test below, one that sends and one that
    /// checks. Neither has a default branch, so a new name needs a case in both, or its run passes
    /// with nothing tested.
    /// </summary>
    public static TheoryData<string> Updates => new()
    {
        "UpdateMilitaryDrill", "HealingRun", "HealingEnds", "RemoveOpponent", "AddOrderStrike", "MuteAndUnmute", "ReportTwice",
    };

    /// <summary>What the server's checks of drills and healing ask for: the level of the navy drill, injured tanks,
    /// a hospital that holds them, the cash of their healing and the gold of an early end.</summary>
    private static void Forces(ConnectedGame g) => g.Server.Inspect(s =>
    {
        s.TryAddCash(g.PlayerId, 100_000);
        s.TryAddGold(g.PlayerId, 100);
        var profile = s.GetProfile(g.PlayerId);
        // The level is written here and again as CurrentPlayerLevel in the script data. Both say
        // 10, so the preparation holds whichever of the two a check reads.
        profile["playerLevel"] = 10;
        profile["base"] = JsonNode.Parse("""{ "facilityPropeties": [ { "propertyId": "hospital", "currentLevel": 5 } ] }""");
        // The five injured tanks match the heal_qty of 5 that the healing cases send. Change one
        // and the other has to follow.
        profile["units"] = JsonNode.Parse("""[ { "unitId": "battle_tank", "ownedQty": 0, "injuredQty": 5, "level": 1 } ]""");
        s.SetProfile(g.PlayerId, profile);
        // The script data is read, changed and set back, so values already there are kept.
        var values = s.GetScriptData(g.PlayerId);
        values["CurrentPlayerLevel"] = 10;
        values["CurrentSupplyCount"] = 10;
        values["CurrentAmmoCount"] = 10;
        s.SetScriptData(g.PlayerId, values);
        // Inspect hands back what its function returns. There is nothing to report here, so the 0
        // only satisfies that shape.
        return 0;
    });

    [Theory]
    [MemberData(nameof(Updates))]
    public void Every_update_keeps_what_it_carries(string operation)
    {
        using var g = new ConnectedGame();
        // Both players are added before the switch although some cases need neither, so every
        // operation starts from the same server state.
        string other = AddPlayer(g, "Other");
        string third = AddPlayer(g, "Third");
        switch (operation)
        {
            case "UpdateMilitaryDrill":
                Forces(g);
                // The fraction is deliberate: 19.9 has to be stored as 19, cut off and not rounded
                // to 20.
                ServerUpdates.UpdateMilitaryDrill(eMilitaryDrillType.navy, 19.9f);
                break;
            case "HealingRun":
            case "HealingEnds":
                Forces(g);
                ServerUpdates.AddHealingDetails("""{"units":[{"unit_id":"battle_tank","heal_qty":5}]}""", 120);
                // The healing was filed with a time of 120. A new time of 300 must replace it and
                // leave the units alone, while 0 ends the healing and leaves an empty record.
                ServerUpdates.UpdateHealingTime(operation == "HealingRun" ? 300 : 0);
                break;
            // The same opponent is removed twice to show that the stored list holds the id once.
            case "RemoveOpponent": ServerUpdates.RemoveOpponentFromOpponentList(other); ServerUpdates.RemoveOpponentFromOpponentList(other); break;
            case "AddOrderStrike":
                // The player joins team1 only, which is what separates the accepted strike from
                // the refused one below.
                g.Server.Inspect(s => { s.AddTeamMember("team1", g.PlayerId); return 0; });
                // Both logs are booked, so the refusal for team2 cannot come from a missing
                // battle.
                Defended(g, other, "log7", "log8");
                ServerUpdates.AddOrderStrike(other, "team1", "log7");
                ServerUpdates.AddOrderStrike(other, "team2", "log8");
                break;
            case "MuteAndUnmute":
                ServerUpdates.AddPlayerInMutedPlayers(other);
                ServerUpdates.AddPlayerInMutedPlayers(third);
                // An id without an account must not enter the list. After the first player is
                // unmuted below, the third is the only id left.
                ServerUpdates.AddPlayerInMutedPlayers("no-such-player");
                ServerUpdates.RemovePlayerFromMutedPlayers([other]);
                break;
            case "ReportTwice": ServerUpdates.ReportAPlayer(other); ServerUpdates.ReportAPlayer(other); break;
        }
        // The updates have no callback, so the queue has to be drained before the server's state
        // is read. Otherwise the checks could run ahead of the requests.
        g.Drain();
        switch (operation)
        {
            case "UpdateMilitaryDrill":
                var drill = g.ServerProfile()["militaryDrills"]![0]!;
                Assert.Equal("navy", (string)drill["militaryDrillType"]!);
                Assert.Equal(19, (int)drill["currentEngagementPercentage"]!);
                // The influence follows from the stored 19, not from the 19.9 that was sent, which
                // would give 1.99.
                Assert.Equal(1.9, (double)drill["currentInfluencePercentage"]!, 4);   // 10 % x 19 / 100
                break;
            case "HealingRun":
                var run = Record(g, "healing", g.PlayerId);
                Assert.Equal(300, (long)run["healingTime"]!);
                // The units come from AddHealingDetails, which shows that the later time update
                // did not overwrite them.
                Assert.Equal("""[{"unit_id":"battle_tank","heal_qty":5}]""", run["units"]!.ToJsonString());
                break;
            case "HealingEnds": Assert.Empty(Record(g, "healing", g.PlayerId)); break;
            case "RemoveOpponent": Assert.Equal($"""["{other}"]""", Record(g, "removedOpponents", g.PlayerId)["ids"]!.ToJsonString()); break;
            case "AddOrderStrike":
                // A strike's record is keyed by the alliance and the battle log joined with a
                // colon, the same form that GetStrikeInfo takes.
                Assert.Equal("log7", (string)Record(g, "orderStrike", "team1:log7")["battleLogID"]!);
                Assert.Empty(Record(g, "orderStrike", "team2:log8")); // not a member of that alliance
                break;
            case "MuteAndUnmute": Assert.Equal($"""["{third}"]""", Record(g, "mutedPlayers", g.PlayerId)["ids"]!.ToJsonString()); break;
            // Two reports by the same player leave a single reporter.
            case "ReportTwice": Assert.Single(Record(g, "playerReports", other)["reporters"]!.AsArray()); break;
        }
    }

    [Fact]
    public void Selections_are_sent_joined_in_order_and_the_combined_call_serves_the_kept_lists()
    {
        using var g = new ConnectedGame();
        // The names are out of alphabetical order on purpose, so a list that came back sorted
        // would fail the checks below.
        string[] ids = [AddPlayer(g, "C"), AddPlayer(g, "A"), AddPlayer(g, "B")];
        foreach (var id in ids)
            ServerUpdates.AddPlayerInBlockedPlayers(id);
        ServerUpdates.RemovePlayerFromBlockedPlayers([ids[2]]);
        ServerUpdates.AddPlayerInMutedPlayers(ids[0]);
        // Only the first of these ids was muted. The request must still carry all three, in the
        // order given, and the server must cope with the two that are not on its list.
        ServerUpdates.RemovePlayerFromMutedPlayers(ids);
        g.Drain();
        Assert.Equal(ids[2], g.SentWith("RemovePlayerFromBlockedPlayers").Single().Attributes["blockedPlayerIds"].Value!.GetValue<string>());
        // Several ids travel as one text joined by commas, and a single id, as in the check above,
        // is sent bare.
        Assert.Equal(string.Join(",", ids), g.SentWith("RemovePlayerFromMutedPlayers").Single().Attributes["mutedPlayerIds"].Value!.GetValue<string>());

        var data = Query(g, cb => PvPSystem.FirstApiCombineCall("b", "English", cb))!;
        // B was unblocked, so C and A remain in the order in which they were blocked.
        Assert.Equal(["C", "A"], data["blockedPlayers"]!.AsArray().Select(r => (string)r!["playerName"]!));
        Assert.Empty(data["mutedPlayers"]!.AsArray());
    }

    [Fact]
    public void Strike_info_is_served_only_to_the_alliance()
    {
        using var g = new ConnectedGame();
        string other = AddPlayer(g, "Other");
        // Membership has to come before the strike is ordered, since the server refuses a strike
        // for an alliance the player is not in.
        g.Server.Inspect(s => { s.AddTeamMember("team1", g.PlayerId); return 0; });
        Defended(g, other, "log7");
        ServerUpdates.AddOrderStrike(other, "team1", "log7");
        g.Drain();
        Assert.Equal(other, (string)Query(g, cb => ServerUpdates.GetStrikeInfo("team1:log7", cb))!["info"]!["opponent"]!["playerId"]!);
        // Only the membership changes between the two queries. The same strike id answered before,
        // so the null reply below is due to leaving the alliance.
        g.Server.Inspect(s => { s.RemoveTeamMember("team1", g.PlayerId); return 0; });
        Assert.Null(Query(g, cb => ServerUpdates.GetStrikeInfo("team1:log7", cb)));
    }

    [Fact]
    public void The_server_chooses_the_days_goals_keeps_the_games_reports_within_their_targets_and_a_new_day_starts_afresh()
    {
        using var g = new ConnectedGame();
        // The level is set before the first fetch because the day's goals are chosen by it.
        g.Server.Inspect(s => { s.SetScriptData(g.PlayerId, new JsonObject { ["CurrentPlayerLevel"] = 3 }); return 0; });
        // Each call asks the server again, so every check sees the current values and not an
        // earlier copy.
        JsonArray Goals() => Query(g, ServerUpdates.GetDailyGoalsData)!["data"]!["goals"]!.AsArray();
        JsonNode Goal(string type) => Goals().Single(x => (string?)x!["goal_type"] == type)!;
        // A level-3 player's day: a battle, five units deployed, a captain recruited, a drill, and three of those done.
        Assert.Equal(["ParticipatePvPBattle", "DeployUnits", "RecruitCaptain", "CompleteMilitaryDrillOrSpOps", "CompleteDailyGoal"],
            Goals().Select(x => (string)x!["goal_type"]!));
        ServerUpdates.UpdateDailyGoal(eDailyGoalType.CompleteMilitaryDrillOrSpOps, 0, false);
        // This report of 5 with the reward collected must end as a value of 1, the goal's target.
        // The next report, 0 and not collected, must neither lower the value nor take the
        // collected mark back.
        ServerUpdates.UpdateDailyGoal(eDailyGoalType.CompleteMilitaryDrillOrSpOps, 5, true);
        ServerUpdates.UpdateDailyGoal(eDailyGoalType.CompleteMilitaryDrillOrSpOps, 0, false);
        // The server counts battles and units bought itself: the game's reports of them are not taken.
        ServerUpdates.UpdateDailyGoal(eDailyGoalType.ParticipatePvPBattle, 1, false);
        ServerUpdates.UpdateDailyGoal(eDailyGoalType.DeployUnits, 5, false);
        g.Drain();
        var drill = Goal("CompleteMilitaryDrillOrSpOps");
        Assert.Equal((1, true), ((int)drill["current_value"]!, (bool)drill["reward_collected"]!));
        // The battle and unit goals stay at 0 despite the reports. CompleteDailyGoal stands at 1
        // because the drill goal is the one goal completed.
        Assert.Equal((0, 0, 1), ((int)Goal("ParticipatePvPBattle")["current_value"]!, (int)Goal("DeployUnits")["current_value"]!,
            (int)Goal("CompleteDailyGoal")["current_value"]!));
        // The date in the request comes from the game's clock through DailyGoalsDate, with no
        // tutorial running. The last request is taken, as each Goal call above sent one.
        Assert.Equal(ServerUpdates.DailyGoalsDate(g.Host.Clock.Now, false), g.SentWith("GetDailyGoals").Last().Attributes["currentDate"].Value!.GetValue<string>());

        // Nothing is reset by hand: moving the clock on by a day makes the next fetch ask for
        // another date, and the drill goal is back at 0.
        g.Host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(0, (int)Goal("CompleteMilitaryDrillOrSpOps")["current_value"]!);
    }

    /// <summary>
    /// The date is written as year, month and day without separators. The test passes 23:59:59 as
    /// the time, so the last second of a day must still count as that day.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 5, false, "20260305")]
    [InlineData(2026, 3, 5, true, "20250305")]
    [InlineData(2028, 2, 29, true, "20270228")] // a leap day during the tutorial: the last day of February a year before
    public void The_daily_goals_date_is_a_year_less_during_the_tutorial(int year, int month, int day, bool tutorial, string expected) =>
        Assert.Equal(expected, ServerUpdates.DailyGoalsDate(new DateTime(year, month, day, 23, 59, 59), tutorial));

    [Fact]
    public void Notifications_come_once_each_after_the_cursor_and_can_be_marked_read()
    {
        using var g = new ConnectedGame();
        ServerUpdates.AddNotification("""{"notification_type":"UnitUnlocked","data":{"unit_id":"commando"}}""");
        ServerUpdates.AddNotification("""{"notification_type":"DailyRewardAvailable","data":{}}""");
        g.Drain();
        // A cursor of 0 asks for the whole inbox.
        var first = Query(g, cb => ServerUpdates.GetNotifications(0, cb))!;
        Assert.Equal(2, first["items"]!.AsArray().Count);
        // Newest first: the unit's notice was filed first.
        var unit = first["items"]![1]!;
        Assert.Equal("commando", (string?)unit["data"]!["unit_id"]);
        Assert.False((bool)unit["isReaded"]!);
        string id = (string)unit["_id"]!["$oid"]!;
        // The reply's own time serves as the cursor of the next fetch, so notices already
        // delivered are not sent again.
        long cursor = (long)first["retrieveDT"]!;

        ServerUpdates.UpdateNotification(id);
        ServerUpdates.AddNotification("""{"notification_type":"MissionUnlocked","data":{"mission_id":"mission_2"}}""");
        g.Drain();
        // The notice marked as read lies before the cursor and does not come back, although it has
        // just changed. Only the mission notice is new.
        var next = Query(g, cb => ServerUpdates.GetNotifications(cursor, cb))!;
        Assert.Equal("MissionUnlocked", (string)Assert.Single(next["items"]!.AsArray())!["notification_type"]!);
        // The read mark is checked in the stored record because the fetch no longer returns that
        // notice. The record keeps the oldest first, so the unit's notice is at index 0 here but
        // was at index 1 in the reply.
        Assert.True((bool)Record(g, "notifications", g.PlayerId)["items"]![0]!["isReaded"]!);
    }

    [Theory]
    [InlineData("""{"notification_type":"Attack","data":{"opponentName":"x","result":"LOST"}}""")] // the server's own kind
    [InlineData("""{"notification_type":"KickedFromAlliance","data":{}}""")]
    [InlineData("""{"notification_type":"NoSuchKind","data":{}}""")]
    [InlineData("""{"notification_type":"UnitUnlocked","data":{"unit_id":{"nested":1}}}""")] // data are texts
    public void The_inbox_takes_from_the_client_only_the_kinds_a_client_files(string item)
    {
        using var g = new ConnectedGame();
        ServerUpdates.AddNotification(item);
        // A valid notice follows the refused one. It shows that a refusal does not hold up the
        // queue, and that an empty inbox is not simply a request that never arrived.
        ServerUpdates.AddNotification("""{"notification_type":"CaptainUnlocked","data":{"captain_id":"captain_hale"}}""");
        g.Drain();
        var items = Query(g, cb => ServerUpdates.GetNotifications(0, cb))!["items"]!.AsArray();
        Assert.Equal("CaptainUnlocked", (string)Assert.Single(items)!["notification_type"]!);
    }

    [Fact]
    public void State_chat_is_for_the_players_of_the_state_and_only_its_fetch_sets_the_maintenance_flag()
    {
        using var g = new ConnectedGame(bootstrap: true);
        // The player must belong to state 7 for the first message to be taken. The same call for
        // state 8 gets a null reply.
        SetState(g, g.PlayerId, "7");
        var sent = Query(g, cb => ServerUpdates.SendStateFeed("7", "hello", 0, cb))!;
        Assert.Equal("hello", (string)Assert.Single(sent["feeds"]!.AsArray())!["feedMsg"]!);
        Assert.Null(Query(g, cb => ServerUpdates.SendStateFeed("8", "spam", 0, cb)));

        // The status is switched on only after the send above, so the flag checked below can be
        // traced to the fetch.
        g.Server.MaintenanceStatus = true;
        var fetched = Query(g, cb => ServerUpdates.GetStateFeeds("7", 0, cb))!;
        Assert.Single(fetched["feeds"]!.AsArray());
        Assert.True(GSManager.Instance!.IsMaintenanceBreak);
        // Fetching again from the returned time gives an empty list and not null: the request is
        // allowed, there is just nothing newer.
        Assert.Empty(Query(g, cb => ServerUpdates.GetStateFeeds("7", (long)fetched["retrieveDT"]!, cb))!["feeds"]!.AsArray());

        // A send's reply has no maintenance status: the flag stays as it was.
        g.Server.MaintenanceStatus = false;
        g.Host.Clock.Advance(TimeSpan.FromSeconds(1));
        // The reply's content is not checked. Query is used to wait for it, so the flag is read
        // after the reply has been handled.
        Query(g, cb => ServerUpdates.SendStateFeed("7", "again", 0, cb));
        Assert.True(GSManager.Instance.IsMaintenanceBreak);
    }

    [Fact]
    public void Personal_chat_reaches_both_members_stops_when_blocked_and_a_deleted_conversation_is_only_hidden()
    {
        using var g = new ConnectedGame();
        string other = AddPlayer(g, "Other");
        Assert.NotNull(Query(g, cb => ServerUpdates.SendPersonalMessage(other, "hi", cb)));
        g.Host.Clock.Advance(TimeSpan.FromSeconds(1)); // one line a second
        Assert.NotNull(Query(g, cb => ServerUpdates.SendPersonalMessage(other, "there", cb)));
        // Two messages make one conversation, and its head carries the latest text and the other
        // member's name.
        var head = (JsonObject)Assert.Single(Query(g, ServerUpdates.GetPersonalConversations)!["dataList"]!.AsArray())!;
        Assert.Equal("there", (string)head["message"]!);
        Assert.Equal("Other", (string)head["conversation"]!["playerName"]!);
        string conversationId = (string)head["conversationId"]!;
        Assert.Equal(other, conversationId); // named by the other member
        var messages = Query(g, cb => ServerUpdates.GetPersonalMessages(conversationId, 0, cb))!["dataList"]!.AsArray();
        // Messages come newest first.
        Assert.Equal(["there", "hi"], messages.Select(m => (string)m!["message"]!));
        // The number is not a time here: with 0 both lines come, and with 1 the newest is passed
        // over, which leaves "hi".
        Assert.Equal(["hi"], Query(g, cb => ServerUpdates.GetPersonalMessages(conversationId, 1, cb))!["dataList"]!.AsArray().Select(m => (string)m!["message"]!));
        // An id that names no conversation of this player is refused with null, not answered with
        // an empty list.
        Assert.Null(Query(g, cb => ServerUpdates.GetPersonalMessages(g.PlayerId + "|zzz", 0, cb)));

        ServerUpdates.DeletePersonalConversation(conversationId);
        g.Drain();
        Assert.Empty(Query(g, ServerUpdates.GetPersonalConversations)!["dataList"]!.AsArray());
        // Deleting clears the conversation from the player's own list only. The other member's
        // record still names the player.
        Assert.Contains(g.PlayerId, Record(g, "conversations", other)["ids"]!.ToJsonString());

        // The block is written on the server because the client can only act for its own player,
        // and here it is the other member who blocks.
        g.Server.Inspect(s => { s.SetRecord("blockedPlayers", other, new JsonObject { ["ids"] = new JsonArray(g.PlayerId) }); return 0; });
        // Moving the clock past the limit of one line a second leaves the block as the reason for
        // the refusal.
        g.Host.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Null(Query(g, cb => ServerUpdates.SendPersonalMessage(other, "blocked?", cb)));
        // The history is still readable after the deletion. It holds two lines, so the blocked
        // message was not stored.
        Assert.Equal(2, Query(g, cb => ServerUpdates.GetPersonalMessages(other, 0, cb))!["dataList"]!.AsArray().Count);
    }

    [Fact]
    public void Referrals_record_the_referring_player_who_alone_decides_the_state_to_move_to()
    {
        using var g = new ConnectedGame();
        string referrer = AddPlayer(g, "Ref");
        // The state is set before the code is validated, as the reply names the referrer's state
        // and the later move is checked against it.
        SetState(g, referrer, "12");
        string code = ReferrerCode(g, referrer);
        string mine = (string)Query(g, ServerUpdates.GetReferralCode)!["referralCode"]!;
        // Asking again returns the same code, so a player can hand it out without it changing.
        Assert.Equal(mine, (string)Query(g, ServerUpdates.GetReferralCode)!["referralCode"]!);

        // A player's own code is as invalid as an unknown one.
        Assert.Equal("invalid", (string)Query(g, cb => ServerUpdates.ValidateReferralCode(mine, cb))!["status"]!);
        Assert.Equal("invalid", (string)Query(g, cb => ServerUpdates.ValidateReferralCode("NOPE2345", cb))!["status"]!);
        ServerUpdates.StateMigrate("12", "12"); // not referred yet: refused
        // The code is sent in lower case and must still match the stored upper-case one.
        var valid = Query(g, cb => ServerUpdates.ValidateReferralCode(code.ToLowerInvariant(), cb))!;
        Assert.Equal(("valid", "Ref", "12"), ((string)valid["status"]!, (string)valid["playerName"]!, (string)valid["stateId"]!));
        Assert.Equal("valid", (string)Query(g, cb => ServerUpdates.ValidateReferralCode(code, cb))!["status"]!);
        // The code was accepted twice, yet the referrer's record lists the player once.
        Assert.Single(Record(g, "referral", referrer)["referrals"]!.AsArray());

        ServerUpdates.StateMigrate("99", "99");
        WaitReplies(g);
        // Still no state: neither the move sent before the referral nor the one to state 99, which
        // is not the referrer's, was carried out.
        Assert.Null(g.ServerProfile()["stateId"]);
        ServerUpdates.StateMigrate("12", "12");
        WaitReplies(g);
        Assert.Equal("12", (string)g.ServerProfile()["stateId"]!);
    }

    [Fact]
    public void A_referred_players_claims_go_one_reached_milestone_at_a_time_and_are_listed_with_their_level()
    {
        using var g = new ConnectedGame();
        string referred = AddPlayer(g, "Kid");
        g.Server.Inspect(s =>
        {
            s.SetRecord("referral", g.PlayerId, new JsonObject { ["referrals"] = new JsonArray(new JsonObject { ["playerId"] = referred, ["referralRewardClaimCount"] = 0 }) });
            // The level of 6 lies between the milestones at levels 5 and 10, so two claims can
            // succeed and the third cannot.
            s.SetProfile(referred, new JsonObject { ["playerLevel"] = 6 });
            s.SetScriptData(referred, new JsonObject { ["CurrentPlayerLevel"] = 6 });
            return 0;
        });
        // Two milestones at once, and milestone 2 (level 10) at level 6, are refused; 1 and 2 (levels 3 and 5) are not.
        ServerUpdates.UpdateReferralRewardClaim(referred, 2);
        ServerUpdates.UpdateReferralRewardClaim(referred, 1);
        ServerUpdates.UpdateReferralRewardClaim(referred, 2);
        // The stored count goes from 0 to 1 to 2. The first claim of 2 is refused as a jump from
        // 0, the claims of 1 and then 2 are taken, and 3 is refused because it needs level 10.
        ServerUpdates.UpdateReferralRewardClaim(referred, 3);
        // This id was never referred by the player, so the claim must not create a second row in
        // the list.
        ServerUpdates.UpdateReferralRewardClaim("stranger", 5);
        g.Drain();
        var row = Assert.Single(Query(g, ServerUpdates.GetReferrals)!["referralProfiles"]!.AsArray())!;
        Assert.Equal((6, 2), ((int)row["playerLevel"]!, (int)row["referralRewardClaimCount"]!));
    }

    [Fact]
    public void The_news_come_from_the_content_and_the_unset_help_property_is_empty()
    {
        using var g = new ConnectedGame();
        Assert.Contains(Query(g, ServerUpdates.GetNewsAndAnnouncements)!["news_and_announcements"]!.AsArray(),
            t => (string?)t!["topic_id"] == "welcome_commanders");
        // With the property unset the reply still has both lists, only empty, so a reader need not
        // handle missing keys.
        var help = Query(g, ServerUpdates.GetHelp)!;
        Assert.Empty(help["contents_english"]!.AsArray());
        Assert.Empty(help["help_faq_table"]!.AsArray());
    }

    /// <summary>Defences of the player against the attacker, booked in the player's battle log under those ids.</summary>
    private static void Defended(ConnectedGame g, string attacker, params string[] logIds) => g.Server.Inspect(s =>
    {
        var entries = new JsonArray(logIds.Select(id => (JsonNode)new JsonObject
        {
            ["_id"] = new JsonObject { ["$oid"] = id }, ["playerId"] = g.PlayerId, ["result"] = "LOST",
            ["attacker"] = new JsonObject { ["_id"] = attacker }, ["defender"] = new JsonObject { ["_id"] = g.PlayerId },
        }).ToArray());
        // The log is set as one document, so ids that must stand in it together are passed in a
        // single call, as the strike case does with log7 and log8.
        s.SetBattleLog(g.PlayerId, new JsonObject { ["entries"] = entries });
        return 0;
    });

    private static string AddPlayer(ConnectedGame g, string name) => g.Server.Inspect(s => s.CreateAccount(null, name));

    private static void SetState(ConnectedGame g, string playerId, string stateId) => g.Server.Inspect(s =>
    {
        // The profile is read first and only its state changed, so its other values are kept.
        var profile = s.GetProfile(playerId);
        profile["stateId"] = stateId;
        s.SetProfile(playerId, profile);
        return 0;
    });

    private static string ReferrerCode(ConnectedGame g, string referrer) => g.Server.Inspect(s =>
    {
        // Two records have to agree: the referrer's own record holds the code, and a record under
        // the code leads back to the player. This also sets the referral record afresh, so call it
        // before any referral is made.
        s.SetRecord("referral", referrer, new JsonObject { ["code"] = "REF23456" });
        s.SetRecord("referralCode", "REF23456", new JsonObject { ["playerId"] = referrer });
        return "REF23456";
    });

    /// <summary>
    /// A record that does not exist comes back as an empty object, which is why the tests check for
    /// absence with Assert.Empty and not for null.
    /// </summary>
    private static JsonObject Record(ConnectedGame g, string kind, string key) => g.Server.Inspect(s => s.GetRecord(kind, key));

    /// <summary>
    /// Turns a call with a callback into one that returns its reply. It fails with "no reply" if
    /// the callback never runs in time, so a null result means that the server answered without
    /// data.
    /// </summary>
    private static JsonObject? Query(ConnectedGame g, Action<Action<JsonObject?>> send)
    {
        bool done = false;
        JsonObject? data = null;
        // The flag is separate from the data because null is a valid reply and could not be told
        // from one still on its way.
        send(d => { data = d; done = true; });
        Assert.True(g.Host.RunUntilReal(() => done), "no reply");
        return data;
    }

    /// <summary>Lets a request that is not durable be answered (the durable queue does not hold it).</summary>
    private static void WaitReplies(ConnectedGame g) => Query(g, ServerUpdates.GetReferrals);
}
