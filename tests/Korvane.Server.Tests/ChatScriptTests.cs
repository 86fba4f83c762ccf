/*
 * Runs an in-process server against signed-in test players to check what chat accepts, stores,
 * pushes and hides. ChatScriptTests is built anew for each test, so every test starts with its own
 * server, a stopped clock and two players, alpha and bravo, in the same state. Requests go through
 * Say, Write, Feed or Run, replies are judged by Ok and Refused, and pushes gather in each
 * player's list. Because the clock moves just when a test advances it, a player's second line has
 * to come after NextSecond. ChatterTests leaves the server's bots at their default and looks for
 * their lines.
 */
using System.Text.Json.Nodes;
using Korvane.Rules.Social;
using Korvane.Server.Scripts.Alliance;
using Korvane.Server.Scripts.Social;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Server.Tests;

/// <summary>The state and personal chats on the server: what a line may be and how often, muted lines left out of
/// the muter's feed, a blocked sender's messages never delivered, reports kept, the leader's paid settings, and the
/// computer-run commanders' lines. Each refused request stands beside its honest twin.</summary>
public sealed class ChatScriptTests : IDisposable
{
    /// <summary>
    /// Both players' profiles are put in this state by SignIn; Say defaults to it and Feed reads
    /// it.
    /// </summary>
    private const string State = "7";
    /// <summary>
    /// Time stands still between advances, so limits counted in seconds and exact time stamps can
    /// be asserted without tolerance.
    /// </summary>
    private readonly ManualTime m_time = new(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero));
    private readonly BackendServer m_server;
    private readonly Player m_a, m_b;
    /// <summary>
    /// Numbers the requests of all players of one test together, so no two requests sent through
    /// Run share an id.
    /// </summary>
    private int m_next;

    /// <summary>
    /// Pushes is the very list the connection's callback appends to, which is why code that clears
    /// it or copies from it takes a lock on it.
    /// </summary>
    private sealed record Player(ServerConnection Connection, string Id, List<PushEnvelope> Pushes);

    /// <summary>
    /// Bots are switched off so that feeds hold nothing but the lines a test sends; several tests
    /// compare the whole feed.
    /// </summary>
    public ChatScriptTests()
    {
        m_server = new BackendServer(new ServerOptions { Time = m_time, CreateBots = false });
        m_a = SignIn("alpha");
        m_b = SignIn("bravo");
    }

    public void Dispose() => m_server.Dispose();

    /// <summary>
    /// The device name doubles as the display name that chat lines and pushes show as playerName.
    /// Signing in again with the same device yields the same account id with a new connection and
    /// an empty push list, which the test about absent receivers relies on.
    /// </summary>
    private Player SignIn(string device)
    {
        var pushes = new List<PushEnvelope>();
        var connection = m_server.Connect(json => { lock (pushes) pushes.Add(WireJson.DeserializePush(json)); });
        string id = Requests.Send(connection, new DeviceSignInRequest { DeviceId = device, DisplayName = device }).UserId!;
        // The profile and the saved values are fetched, changed and stored back. The returned 0
        // just satisfies Inspect, which expects a result.
        m_server.Inspect(s =>
        {
            var profile = s.GetProfile(id);
            profile["stateId"] = State;
            profile["playerLevel"] = 6;
            s.SetProfile(id, profile);
            // The server keeps the level in the saved values.
            var values = s.GetScriptData(id);
            values["CurrentPlayerLevel"] = 6;
            s.SetScriptData(id, values);
            // Gold for the alliance settings test, whose leader pays for a code and then a logo.
            s.TryAddGold(id, 500);
            return 0;
        });
        return new Player(connection, id, pushes);
    }

    /// <summary>
    /// Sends one scripted event over the player's own connection; the script learns the sender from
    /// that connection, not from an attribute.
    /// </summary>
    private ReplyEnvelope Run(Player p, string code, params (string, EventAttribute)[] attributes) =>
        Requests.Send(p.Connection, Requests.Event(code, attributes), id: "c" + ++m_next);

    private static (string, EventAttribute) T(string name, string value) => (name, EventAttribute.Text(value));

    private static void Ok(ReplyEnvelope reply) => Assert.False(reply.HasErrors, reply.Error?.ToJsonString());

    /// <summary>
    /// Compares the start of the error code, so a code with more text behind it still matches;
    /// "INSUFFICIENT" is used that way. If the request went through, the failure message reads
    /// "accepted".
    /// </summary>
    private static void Refused(ReplyEnvelope reply, string code) =>
        Assert.True(reply.HasErrors && Requests.ErrorCode(reply).StartsWith(code, StringComparison.Ordinal), reply.Error?.ToJsonString() ?? "accepted");

    /// <summary>
    /// A lastRetrieveDT of 0 asks for the feed from its beginning, so an accepted send also answers
    /// with the earlier lines the sender may see.
    /// </summary>
    private ReplyEnvelope Say(Player p, string text, string state = State) =>
        Run(p, ShortCodes.SendStateFeed, T("stateId", state), T("feedMsg", text), ("lastRetrieveDT", EventAttribute.Int64(0)));

    private ReplyEnvelope Write(Player p, Player to, string text) =>
        Run(p, ShortCodes.SendMessage, T("sendToPlayerId", to.Id), T("msg", text));

    /// <summary>
    /// Returns the texts of state 7 as this player sees them, oldest first. What two players get
    /// can differ, since muting is applied per reader.
    /// </summary>
    private List<string> Feed(Player p) =>
        Run(p, ShortCodes.GetStateFeeds, T("stateId", State), ("lastRetrieveDT", EventAttribute.Int64(0))).ScriptData!["feeds"]!.AsArray()
            .Select(l => (string)l!["feedMsg"]!).ToList();

    /// <summary>
    /// One second is exactly enough for the same player's next line to be accepted.
    /// </summary>
    private void NextSecond() => m_time.Advance(TimeSpan.FromSeconds(1));

    /// <summary>
    /// Each row pairs the sent text with the text that is kept, or null if the line must be
    /// refused. Outer blanks are trimmed, the longest allowed length passes and one more character
    /// fails, and a text that is empty or blank, or holds a control character, is refused.
    /// </summary>
    public static TheoryData<string, string?> Lines => new()
    {
        { "hello", "hello" },
        { "  padded  ", "padded" },
        { new string('x', ChatRules.MaxLength), new string('x', ChatRules.MaxLength) },
        { new string('x', ChatRules.MaxLength + 1), null },
        { "", null },
        { "   ", null },
        { "bell\u0007", null },
        { "two\nlines", null },
        { "esc\u001b[31m", null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_a_text_of_the_chat_rules_in_both_chats(string text, string? kept)
    {
        // The same sender uses both chats, so the clock has to move between the two; otherwise the
        // personal message would meet the pace limit instead of the text rule under test.
        var state = Say(m_a, text);
        NextSecond();
        var personal = Write(m_a, m_b, text);
        if (kept == null)
        {
            Refused(state, WireErrors.InvalidAttribute);
            Refused(personal, WireErrors.InvalidAttribute);
            // Read by the other player, so a refused line was not stored for anyone else to see.
            Assert.Empty(Feed(m_b));
            return;
        }
        Ok(state);
        Ok(personal);
        Assert.Equal([kept], Feed(m_b));
        // Filtering by type keeps the count to personal messages, whatever else was pushed to the
        // receiver.
        var push = m_b.Pushes.Select(p => p.Script?.Data).OfType<JsonObject>().Single(d => (string?)d["type"] == "personal_message");
        Assert.Equal(kept, (string?)push["Message"]);
    }

    [Fact]
    public void One_line_a_second_per_player_across_both_chats()
    {
        // These four sends happen at the same instant: alpha's second and third fail in either
        // chat, while bravo's first passes, because the limit belongs to the player and not to the
        // chat.
        Ok(Say(m_a, "first"));
        Refused(Say(m_a, "too soon"), ChatLine.TooFast);
        Refused(Write(m_a, m_b, "also too soon"), ChatLine.TooFast);
        Ok(Say(m_b, "another player may speak"));
        NextSecond();
        Ok(Write(m_a, m_b, "a second later"));
        // The refused line is missing, and so is the personal message, which does not enter the
        // state's feed.
        Assert.Equal(["first", "another player may speak"], Feed(m_a));
    }

    [Fact]
    public void Muted_lines_are_left_out_of_the_muters_feed_only_and_unmuting_brings_them_back()
    {
        Ok(Say(m_a, "from alpha"));
        Ok(Say(m_b, "from bravo"));
        // Takes the raw line instead of Feed's text to check the sender's id, the name and the
        // nested line id. Index 0 is alpha's line because it was sent first.
        var line = Run(m_b, ShortCodes.GetStateFeeds, T("stateId", State), ("lastRetrieveDT", EventAttribute.Int64(0))).ScriptData!["feeds"]![0]!;
        Assert.Equal(m_a.Id, (string?)line["playerId"]);
        Assert.Equal("alpha", (string?)line["from"]!["playerName"]);
        Assert.False(string.IsNullOrEmpty((string?)line["_id"]!["$oid"]));

        // Muting takes one id under mutedPlayerId, whereas unmuting below uses the plural name
        // mutedPlayerIds.
        Ok(Run(m_b, ShortCodes.AddPlayerInMutedPlayers, T("mutedPlayerId", m_a.Id)));
        NextSecond();
        Ok(Say(m_a, "still talking"));
        // The line sent before the mute is gone too, so the filter works when the feed is read and
        // not when a line is stored.
        Assert.Equal(["from bravo"], Feed(m_b));
        Assert.Equal(["from alpha", "from bravo", "still talking"], Feed(m_a));
        // The muter's own send answers the feed without the muted lines too.
        NextSecond();
        var sent = Say(m_b, "quiet now").ScriptData!["feeds"]!.AsArray().Select(l => (string)l!["feedMsg"]!);
        Assert.Equal(["from bravo", "quiet now"], sent);

        Ok(Run(m_b, ShortCodes.RemovePlayerFromMutedPlayers, T("mutedPlayerIds", m_a.Id)));
        // The four are "from alpha", "from bravo", "still talking" and "quiet now": muted lines
        // were held back, not lost. Alpha last spoke a second ago, so the next refusal concerns
        // the state and not the pace.
        Assert.Equal(4, Feed(m_b).Count);
        // Another state's chat is not the sender's to read or write.
        Refused(Say(m_a, "elsewhere", "8"), WireErrors.NotAuthorized);
    }

    [Fact]
    public void A_player_of_no_state_talks_in_the_chat_of_state_none_which_others_cannot_read()
    {
        m_server.Inspect(s =>
        {
            // The key is removed altogether, leaving a profile without a state; such a player
            // addresses the chat with an empty stateId.
            var profile = s.GetProfile(m_a.Id);
            profile.Remove("stateId");
            s.SetProfile(m_a.Id, profile);
            return 0;
        });
        Ok(Say(m_a, "no state yet", ""));
        // Bravo belongs to state 7, so the empty state id is as foreign to him as any other
        // state's. His own feed stays empty as well, so alpha's line did not land there.
        Refused(Say(m_b, "let me in", ""), WireErrors.NotAuthorized);
        Assert.Empty(Feed(m_b));
    }

    [Fact]
    public void A_personal_message_is_pushed_to_the_signed_in_receiver_and_never_delivered_once_blocked()
    {
        Ok(Write(m_a, m_b, "hi bravo"));
        // No filter by type here: the message must be the one object pushed to bravo since he
        // signed in.
        var push = m_b.Pushes.Select(p => p.Script?.Data).OfType<JsonObject>().Single();
        Assert.Equal(("personal_message", m_a.Id, "alpha"), ((string?)push["type"], (string?)push["from"]!["_id"], (string?)push["from"]!["playerName"]));
        // Exact equality holds because the clock has not moved since the message was sent.
        Assert.Equal(m_time.GetUtcNow().UtcTicks, (long)push["time_ticks"]!);
        Assert.False(string.IsNullOrEmpty((string?)push["messageId"]));
        // Both name the conversation by the other member.
        var head = Run(m_b, ShortCodes.GetPersonalConversations).ScriptData!["dataList"]![0]!;
        // The id bravo sees is alpha's player id, and alpha in turn asks with bravo's id below;
        // each member addresses the shared conversation by the other.
        Assert.Equal(m_a.Id, (string?)head["conversationId"]);
        Assert.Equal("alpha", (string?)head["conversation"]!["playerName"]);
        Assert.Single(Run(m_a, ShortCodes.GetPersonalMessages, T("conversationId", m_b.Id), ("offset", EventAttribute.Int32(0))).ScriptData!["dataList"]!.AsArray());

        Ok(Run(m_b, ShortCodes.AddPlayerInBlockedPlayers, T("blockedPlayerId", m_a.Id)));
        // Lets the pace limit run out, so the refusal that follows can come from the block alone.
        NextSecond();
        Refused(Write(m_a, m_b, "are you there?"), WireErrors.NotAuthorized);
        // Neither pushed nor stored: bravo's pushes and the conversation he reads both still hold
        // the first message alone.
        Assert.Single(m_b.Pushes);
        Assert.Single(Run(m_b, ShortCodes.GetPersonalMessages, T("conversationId", m_a.Id), ("offset", EventAttribute.Int32(0))).ScriptData!["dataList"]!.AsArray());
        // The blocker may still write; unblocking lets the other write again.
        Ok(Write(m_b, m_a, "no"));
        Ok(Run(m_b, ShortCodes.RemovePlayerFromBlockedPlayers, T("blockedPlayerIds", m_a.Id)));
        // Rules out the pace limit whether or not alpha's refused attempt counted towards it.
        NextSecond();
        Ok(Write(m_a, m_b, "sorry"));
    }

    // The personal messages a start-up (the account details) hands to the player's own connection.
    private static List<string> AwayMessagesAtStartUp(Player p)
    {
        // Older pushes are dropped first so that the result holds this start-up's alone. The lock
        // is released before the request, since the connection's callback takes it too. Each entry
        // comes back as "senderId:text", in the order pushed.
        lock (p.Pushes)
            p.Pushes.Clear();
        Ok(Requests.Send(p.Connection, new AccountDetailsRequest()));
        lock (p.Pushes)
            return p.Pushes.Select(push => push.Script?.Data).OfType<JsonObject>().Where(d => (string?)d["type"] == "personal_message")
                .Select(d => (string)d["from"]!["_id"]! + ":" + (string)d["Message"]!).ToList();
    }

    [Fact]
    public void A_message_to_a_player_signed_in_nowhere_reaches_his_start_ups_until_he_reads_or_deletes_it_and_no_one_elses()
    {
        var charlie = SignIn("charlie");
        // With his one connection closed, bravo is signed in nowhere and messages to him have to
        // be kept.
        m_b.Connection.Close();
        Ok(Write(m_a, m_b, "while you were away"));
        NextSecond();
        Ok(Write(charlie, m_b, "me too"));

        // Another player's start-up gets none of them, and he can neither read nor clear that conversation.
        Assert.Empty(AwayMessagesAtStartUp(charlie));
        // IdOf gives the conversation's own id, not the other member's. For an outsider reading by
        // it answers NotFound, while deleting by it is accepted without effect, as both messages
        // still arrive below.
        Refused(Run(charlie, ShortCodes.GetPersonalMessages, T("conversationId", Conversations.IdOf(m_a.Id, m_b.Id)), ("offset", EventAttribute.Int32(0))),
            WireErrors.NotFound);
        Ok(Run(charlie, ShortCodes.DeletePersonalConversation, T("conversationId", Conversations.IdOf(m_a.Id, m_b.Id))));

        // The receiver's every start-up gets both until he opens a conversation or deletes it.
        var bravo = SignIn("bravo");
        Assert.Equal(m_b.Id, bravo.Id);
        Assert.Equal([m_a.Id + ":while you were away", charlie.Id + ":me too"], AwayMessagesAtStartUp(bravo));
        // A second start-up gets both again, so being pushed does not count as being read.
        Assert.Equal(2, AwayMessagesAtStartUp(bravo).Count);
        // Opening alpha's conversation settles his message and leaves charlie's waiting.
        Ok(Run(bravo, ShortCodes.GetPersonalMessages, T("conversationId", m_a.Id), ("offset", EventAttribute.Int32(0))));
        Assert.Equal([charlie.Id + ":me too"], AwayMessagesAtStartUp(bravo));
        Ok(Run(bravo, ShortCodes.DeletePersonalConversation, T("conversationId", charlie.Id)));
        Assert.Empty(AwayMessagesAtStartUp(bravo));

        // A message to a signed-in receiver is pushed at once and not kept.
        NextSecond();
        Ok(Write(m_a, bravo, "live"));
        Assert.Contains(bravo.Pushes, p => (string?)p.Script?.Data["Message"] == "live");
        Assert.Empty(AwayMessagesAtStartUp(bravo));
    }

    [Fact]
    public void A_report_is_stored_once_per_reporter_and_a_player_cannot_report_himself()
    {
        Ok(Run(m_b, ShortCodes.ReportAPlayer, T("reportedPlayerId", m_a.Id)));
        Ok(Run(m_b, ShortCodes.ReportAPlayer, T("reportedPlayerId", m_a.Id)));
        // The record is kept under the reported player's id and lists the reporters; the repeated
        // report is accepted but adds no second entry.
        var reporters = m_server.Inspect(s => s.GetRecord(ReportAPlayer.Kind, m_a.Id))["reporters"]!.AsArray();
        Assert.Equal(m_b.Id, (string?)Assert.Single(reporters)!["playerId"]);
        Refused(Run(m_a, ShortCodes.ReportAPlayer, T("reportedPlayerId", m_a.Id)), WireErrors.InvalidAttribute);
    }

    private long Gold(Player p) => m_server.Inspect(s => s.GetAccount(p.Id)!.Gold);

    [Fact]
    public void The_leaders_code_logo_and_name_cost_gold_on_the_server_and_reach_the_members()
    {
        var created = Run(m_a, ShortCodes.CreateAlliance, T("allianceName", "Iron Wolves"));
        Ok(created);
        string id = (string)created.ScriptData!["result"]!["teamId"]!;
        Ok(Run(m_b, ShortCodes.JoinAlliance, T("allianceId", id), T("ownerId", m_a.Id)));
        // Taken after founding and joining, so whatever those did to the balance stays out of the
        // sums below.
        long gold = Gold(m_a);

        Refused(Run(m_b, ShortCodes.ChangeAllianceCode, T("allianceId", id), T("allianceCode", "WOLF")), Alliances.NotLeader);
        // The refused attempts cost nothing: the balance check after the accepted change allows
        // for exactly one RenamePrice.
        Refused(Run(m_a, ShortCodes.ChangeAllianceCode, T("allianceId", id), T("allianceCode", "W!")), WireErrors.InvalidAttribute);
        Refused(Run(m_a, ShortCodes.ChangeAllianceCode, T("allianceId", id), T("allianceCode", "TOOLONG")), WireErrors.InvalidAttribute);
        Assert.True((bool)Run(m_a, ShortCodes.AllianceCodeAvailable, T("allianceCode", "WOLF")).ScriptData!["result"]!);
        Ok(Run(m_a, ShortCodes.ChangeAllianceCode, T("allianceId", id), T("allianceCode", "WOLF")));
        Assert.Equal(gold - AllianceSettingsRules.RenamePrice, Gold(m_a));
        // Read from bravo's profile, to show that the leader's change is copied to a member.
        Assert.Equal("WOLF", (string?)m_server.Inspect(s => s.GetProfile(m_b.Id))["allianceCode"]);
        // The taken code is asked for in lower case, so availability ignores case.
        Assert.False((bool)Run(m_a, ShortCodes.AllianceCodeAvailable, T("allianceCode", "wolf")).ScriptData!["result"]!);

        string current = (string)Run(m_a, ShortCodes.GetMyAlliance).ScriptData!["result"]!["allianceLogo"]!;
        // Picks a listed logo that differs from the present one, since setting the same logo again
        // is refused, as is a name that is not on the list.
        string other = AllianceRules.Logos.First(l => l != current);
        Refused(Run(m_a, ShortCodes.ChangeAllianceLogo, T("allianceId", id), T("allianceLogo", current)), WireErrors.InvalidAttribute);
        Refused(Run(m_a, ShortCodes.ChangeAllianceLogo, T("allianceId", id), T("allianceLogo", "../secret")), WireErrors.InvalidAttribute);
        Ok(Run(m_a, ShortCodes.ChangeAllianceLogo, T("allianceId", id), T("allianceLogo", other)));
        // The price comes from the content's tuning value or, without one, from the default, so
        // the expected sum follows the content.
        long logoPrice = AllianceRules.Whole(m_server.Content.TuningValue("change_alliance_logo_cost", AllianceSettingsRules.LogoPriceDefault));
        Assert.Equal(gold - AllianceSettingsRules.RenamePrice - logoPrice, Gold(m_a));
        Assert.Equal(other, (string?)m_server.Inspect(s => s.GetProfile(m_b.Id))["allianceLogo"]);

        // Without the gold the change is refused and nothing moves.
        m_server.Inspect(s => s.TryAddGold(m_a.Id, -Gold(m_a)));
        Refused(Run(m_a, ShortCodes.ChangeAllianceName, T("allianceId", id), T("allianceName", "Grey Wolves")), "INSUFFICIENT");
        // The member's copy still has the founding name, so the refusal came before anything was
        // written.
        Assert.Equal("Iron Wolves", (string?)m_server.Inspect(s => s.GetProfile(m_b.Id))["allianceName"]);
    }
}

/// <summary>The world's computer-run commanders speak in a state's chat and in their alliances' chats.</summary>
public sealed class ChatterTests
{
    [Fact]
    public void A_states_first_reader_and_a_computer_run_alliances_first_reader_hear_a_commander_in_their_language()
    {
        // CreateBots is left at its default here, unlike in ChatScriptTests, because the
        // commanders are what is tested.
        using var server = new BackendServer(new ServerOptions { Time = new ManualTime(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero)) });
        var (connection, player, _) = Requests.SignIn(server, "reader");
        server.Inspect(s =>
        {
            var profile = s.GetProfile(player);
            profile["stateId"] = "3";
            s.SetProfile(player, profile);
            return 0;
        });
        // The player has sent nothing, so the single line in this first read must come from the
        // server's side.
        var feeds = Requests.Send(connection, Requests.Event(ShortCodes.GetStateFeeds, ("stateId", EventAttribute.Text("3")),
            ("lastRetrieveDT", EventAttribute.Int64(0)))).ScriptData!["feeds"]!.AsArray();
        var line = Assert.Single(feeds)!;
        Assert.True(ChatRules.IsChatterLine((string)line["feedMsg"]!), (string?)line["feedMsg"]);
        Assert.NotEqual(player, (string?)line["playerId"]);

        string alliance = "alliance-world-1";
        // Membership is written straight to the store, so no join request takes part; the history
        // is then read as a member.
        server.Inspect(s => { s.AddTeamMember(alliance, player); return 0; });
        var history = Requests.Send(connection, new TeamChatHistoryRequest { TeamId = alliance }).Messages!;
        Assert.Contains(history, m => ChatRules.IsChatterLine(m.Message) && m.FromId != player);
    }
}
