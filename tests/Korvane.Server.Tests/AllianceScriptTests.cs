/*
 * Plays alliance life through real requests against an in-process server: founding, joining,
 * applying, leading, chatting, donating, deleting and leaving. The constructor signs in a leader,
 * a member and an outsider with equal level and funds, and most tests then call Found to put the
 * first two into one alliance. Replies are judged by Ok and Refused, while balances and membership
 * are read from the server's state through Inspect. Steps within a test build on each other, so
 * their order matters. The last test starts a second server that has computer-run alliances.
 */
using System.Text.Json.Nodes;
using Korvane.Rules.Social;
using Korvane.Server.Scripts.Alliance;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Server.Tests;

/// <summary>Alliances on the server: founding for gold, joining and applying, the leader's powers, the chat's
/// control messages and donations. Each refused request stands beside its honest twin.</summary>
public sealed class AllianceScriptTests : IDisposable
{
    /// <summary>
    /// The level SignIn gives to each player; the size of an allowed cash request is looked up for
    /// the same level, so the two must stay together.
    /// </summary>
    private const int Level = 6;
    /// <summary>
    /// Time moves only when a test advances it, which keeps the wait between cash requests under
    /// the test's control.
    /// </summary>
    private readonly ManualTime m_time = new(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero));
    private readonly BackendServer m_server;
    private readonly Player m_leader, m_member, m_outsider;
    /// <summary>
    /// Numbers the requests of all players, so that no two helper calls in a test share an id.
    /// </summary>
    private int m_next;

    private sealed record Player(ServerConnection Connection, string Id, List<PushEnvelope> Pushes);

    /// <summary>
    /// The test framework builds a new instance for each test, so each starts with a fresh server.
    /// Without bots the alliances on it are just those the test founds, which the empty search
    /// result at the end of the membership test needs.
    /// </summary>
    public AllianceScriptTests()
    {
        m_server = new BackendServer(new ServerOptions { Time = m_time, CreateBots = false });
        m_leader = SignIn("leader");
        m_member = SignIn("member");
        m_outsider = SignIn("outsider");
    }

    public void Dispose() => m_server.Dispose();

    /// <summary>
    /// Signs in a device and prepares its player: the level goes into both the script data and the
    /// profile, and 500 gold and 5000 cash are added to the account. Tests that need a poorer or
    /// lower player change this afterwards.
    /// </summary>
    private Player SignIn(string device)
    {
        var pushes = new List<PushEnvelope>();
        // Pushes are collected under the list's own lock, and tests take the same lock when they
        // search the list.
        var connection = m_server.Connect(json => { lock (pushes) pushes.Add(WireJson.DeserializePush(json)); });
        var reply = Requests.Send(connection, new Korvane.Wire.Requests.DeviceSignInRequest { DeviceId = device, DisplayName = device });
        string id = reply.UserId!;
        m_server.Inspect(s =>
        {
            var values = s.GetScriptData(id);
            values["CurrentPlayerLevel"] = Level;
            s.SetScriptData(id, values);
            var profile = s.GetProfile(id);
            profile["playerLevel"] = Level;
            s.SetProfile(id, profile);
            s.TryAddGold(id, 500);
            s.TryAddCash(id, 5000);
            return 0;
        });
        return new Player(connection, id, pushes);
    }

    private ReplyEnvelope Run(Player p, string code, params (string, EventAttribute)[] attributes) =>
        Requests.Send(p.Connection, Requests.Event(code, attributes), id: "a" + ++m_next);

    private ReplyEnvelope Chat(Player p, string teamId, string text) =>
        Requests.Send(p.Connection, new TeamChatSendRequest { TeamId = teamId, Message = text }, id: "a" + ++m_next);

    /// <summary>The game's report of the cash a donation took, as the donor's game sends it.</summary>
    private ReplyEnvelope CashReport(Player p, long amount) =>
        Requests.Send(p.Connection, Requests.Event(ShortCodes.UpdateCash, T("playerID", p.Id), ("quantity", EventAttribute.Int64(-amount)),
            T("source", "donation")), durable: true, id: "c" + ++m_next);

    /// <summary>
    /// The history is asked for as a given player and can differ between players, since a
    /// self-delete hides a message for one of them. A reply without messages counts as an empty
    /// list.
    /// </summary>
    private List<TeamChatMessage> History(Player p, string teamId) =>
        Requests.Send(p.Connection, new TeamChatHistoryRequest { TeamId = teamId }, id: "a" + ++m_next).Messages ?? [];

    private static (string, EventAttribute) T(string name, string value) => (name, EventAttribute.Text(value));

    /// <summary>
    /// Read from the server's account and not from a reply, so it shows what was really booked.
    /// </summary>
    private long Cash(Player p) => m_server.Inspect(s => s.GetAccount(p.Id)!.Cash);

    private long Gold(Player p) => m_server.Inspect(s => s.GetAccount(p.Id)!.Gold);

    private static void Ok(ReplyEnvelope reply) => Assert.False(reply.HasErrors, reply.Error?.ToJsonString());

    /// <summary>
    /// Compares only the start of the error code, so a code followed by further text still matches.
    /// When the request went through by mistake, the failure message reads accepted.
    /// </summary>
    private static void Refused(ReplyEnvelope reply, string code) =>
        Assert.True(reply.HasErrors && Requests.ErrorCode(reply).StartsWith(code, StringComparison.Ordinal), reply.Error?.ToJsonString() ?? "accepted");

    /// <summary>The leader founds an alliance; the member joins it (open to all).</summary>
    private string Found(string name = "Iron Wolves")
    {
        // A new alliance is open, so the join takes effect at once. The check for a result matters
        // because a join that only files an application also comes back without an error, but with
        // no script data.
        var created = Run(m_leader, ShortCodes.CreateAlliance, T("allianceName", name));
        Ok(created);
        string id = (string)created.ScriptData!["result"]!["teamId"]!;
        var joined = Run(m_member, ShortCodes.JoinAlliance, T("allianceId", id), T("ownerId", m_leader.Id));
        Ok(joined);
        Assert.NotNull(joined.ScriptData?["result"]);
        return id;
    }

    /// <summary>
    /// Builds the one request text the chat accepts at this level: the amount comes from the
    /// server's content, so the tests follow when it is changed.
    /// </summary>
    private string CashRequestOf(Player p) =>
        AllianceRules.CashRequestText(m_server.Content.Level(Level)!.CashRequestValue);

    [Fact]
    public void Founding_takes_the_gold_on_the_server_once_and_joining_writes_the_player_record()
    {
        long before = Gold(m_leader);
        string id = Found();
        // The price is read from the server's tuning values, so a new price in the content does
        // not break the test.
        long cost = AllianceRules.Whole(m_server.Content.TuningValue("alliance_creation_cost", 100));
        Assert.Equal(before - cost, Gold(m_leader));
        // The game's own report of the spending is paired with the price, not taken again.
        Ok(Requests.Send(m_leader.Connection, Requests.Event(ShortCodes.UpdateGold, ("quantity", EventAttribute.Int64(-cost))), durable: true, id: "g1"));
        Assert.Equal(before - cost, Gold(m_leader));

        // Joining must also be written into the member's stored profile, as the alliance id and a
        // short code; for Iron Wolves the code is IW.
        var profile = m_server.Inspect(s => s.GetProfile(m_member.Id));
        Assert.Equal(id, (string?)profile["allianceId"]);
        Assert.Equal("IW", (string?)profile["allianceCode"]);
        var mine = Run(m_member, ShortCodes.GetMyAlliance).ScriptData!["result"]!;
        Assert.Equal(2, (int)mine["memberCount"]!);
        Assert.Equal(m_leader.Id, (string?)mine["owner"]!["id"]);
        // Both see the member's joining as the server's own note.
        Assert.Contains(History(m_leader, id), m => m.FromId == m_member.Id && AllianceRules.Classify(m.Message) == eAllianceChatMessageType.JoinedAlliance);
    }

    [Fact]
    public void A_closed_alliance_files_applications_and_only_the_recorded_applicant_is_taken_in()
    {
        string id = Found();
        // Closing the alliance turns the outsider's join into an application, though level and
        // trophies are set so low that they cannot be the reason.
        Ok(Run(m_leader, ShortCodes.UpdateAllianceRequirements, T("allianceId", id), T("allianceType", "Close"),
            ("requiredPlayerLevel", EventAttribute.Int32(1)), ("requiredTrophies", EventAttribute.Int32(0))));
        var applied = Run(m_outsider, ShortCodes.JoinAlliance, T("allianceId", id), T("ownerId", m_leader.Id));
        Ok(applied);
        // No error and no script data is how a filed application looks to the player; the
        // membership check below confirms that nobody was let in.
        Assert.Null(applied.ScriptData);
        Assert.False(m_server.Inspect(s => s.IsTeamMember(id, m_outsider.Id)));
        // Applying again is answered with a warning in the script data, and the single request
        // found in the chat next shows that it filed no second one.
        Assert.Equal(Alliances.AlreadyApplied, (string?)Run(m_outsider, ShortCodes.JoinAlliance, T("allianceId", id), T("ownerId", m_leader.Id)).ScriptData?["warning"]);
        var request = Assert.Single(History(m_leader, id), m => AllianceRules.Classify(m.Message) == eAllianceChatMessageType.JoinRequest);
        // The applicant's id is carried inside the message text, as the field before the last, and
        // this is what an acceptance is compared with.
        Assert.Equal(m_outsider.Id, AllianceRules.FieldBeforeLast(request.Message));

        // Forged: a member who is not the leader; the leader naming another player than the one who applied.
        Refused(Run(m_member, ShortCodes.AcceptJoinAllianceRequest, T("allianceId", id), T("playerID", m_outsider.Id), T("messageId", request.MessageId)), Alliances.NotLeader);
        // The member did not write this request, so the leader cannot use its message id to take
        // in somebody else.
        Refused(Run(m_leader, ShortCodes.AcceptJoinAllianceRequest, T("allianceId", id), T("playerID", m_member.Id), T("messageId", request.MessageId)), WireErrors.InvalidAttribute);
        // The three refusals must leave the request in place, since the honest acceptance below
        // uses the same message id.
        Refused(Run(m_member, ShortCodes.RejectJoinAllianceRequest, T("allianceId", id), T("messageId", request.MessageId)), Alliances.NotLeader);
        // Honest: the leader accepts the recorded applicant, who is told and becomes a member.
        var accepted = Run(m_leader, ShortCodes.AcceptJoinAllianceRequest, T("allianceId", id), T("playerID", m_outsider.Id), T("messageId", request.MessageId));
        Ok(accepted);
        // An error could also sit in the script data of a reply that has no error of its own, so
        // both places are checked.
        Assert.Null(accepted.ScriptData?["error"]);
        Assert.True(m_server.Inspect(s => s.IsTeamMember(id, m_outsider.Id)));
        // An accepted request leaves the chat, so it cannot be answered a second time.
        Assert.DoesNotContain(History(m_leader, id), m => m.MessageId == request.MessageId);
        lock (m_outsider.Pushes)
            Assert.Contains(m_outsider.Pushes, p => p.Script?.Data["type"]?.ToString() == "join_request_accepted");
    }

    [Fact]
    public void Refused_requests_beside_honest_ones()
    {
        string id = Found();
        string request = CashRequestOf(m_member);
        // Reads the amount back out of the request text, so that a case below can ask for ten
        // times as much. In each case the hostile call must fail with the given code and its
        // honest twin must then succeed.
        long asked = AllianceRules.RequestedCash(request)!.Value;
        (string Name, Func<ReplyEnvelope> Hostile, string Code, Func<ReplyEnvelope> Honest)[] cases =
        [
            ("non-leader kick", () => Run(m_member, ShortCodes.KickAllianceMember, T("allianceId", id), T("playerID", m_leader.Id)), Alliances.NotLeader,
                () => Run(m_leader, ShortCodes.UpdateAllianceStringKey, T("allianceId", id), T("dataKey", "allianceNote"), T("dataValue", "Hold the line"))),
            ("non-leader requirements", () => Run(m_member, ShortCodes.UpdateAllianceRequirements, T("allianceId", id), T("allianceType", "Close"),
                ("requiredPlayerLevel", EventAttribute.Int32(1)), ("requiredTrophies", EventAttribute.Int32(0))), Alliances.NotLeader,
                () => Run(m_leader, ShortCodes.ChangeAllianceLogo, T("allianceId", id), T("allianceLogo", "alliance_logo3"))),
            ("non-leader rename", () => Run(m_member, ShortCodes.ChangeAllianceName, T("allianceId", id), T("allianceName", "Member Wolves")), Alliances.NotLeader,
                () => Run(m_leader, ShortCodes.ChangeAllianceName, T("allianceId", id), T("allianceName", "Grey Wolves"))),
            ("non-leader description", () => Run(m_member, ShortCodes.UpdateAllianceStringKey, T("allianceId", id), T("dataKey", "allianceInfo"), T("dataValue", "Mine now")),
                Alliances.NotLeader, () => Run(m_leader, ShortCodes.UpdateAllianceStringKey, T("allianceId", id), T("dataKey", "allianceInfo"), T("dataValue", "Wolves"))),
            ("non-leader logo", () => Run(m_member, ShortCodes.ChangeAllianceLogo, T("allianceId", id), T("allianceLogo", "alliance_logo2")), Alliances.NotLeader,
                () => Run(m_leader, ShortCodes.ChangeAllianceLogo, T("allianceId", id), T("allianceLogo", "alliance_logo2"))),
            ("a logo that is not one of the set", () => Run(m_leader, ShortCodes.ChangeAllianceLogo, T("allianceId", id), T("allianceLogo", "../../secret")), WireErrors.InvalidAttribute,
                () => Run(m_leader, ShortCodes.ChangeAllianceLogo, T("allianceId", id), T("allianceLogo", "alliance_logo4"))),
            ("outsider reads the donations", () => Run(m_outsider, ShortCodes.GetDonations, T("allianceId", id)), Alliances.NotMember,
                () => Run(m_member, ShortCodes.GetDonations, T("allianceId", id))),
            ("forged joined note", () => Chat(m_member, id, AllianceMessageConstants.JOINED_ALLIANCE), AllianceChat.ForgedMarker,
                () => Chat(m_member, id, "Hello, commanders")),
            ("forged kick note", () => Chat(m_member, id, AllianceMessageConstants.KICKED_ALLIANCE_MEMBER), AllianceChat.ForgedMarker,
                () => Chat(m_leader, id, "Welcome")),
            ("forged received note", () => Chat(m_member, id, AllianceMessageConstants.DONATION_RECEIVED + "a lot"), AllianceChat.ForgedMarker,
                () => Chat(m_member, id, "#smile")),
            ("cash request with text around it", () => Chat(m_member, id, "give " + request), AllianceChat.ForgedMarker,
                () => Chat(m_member, id, "I will ask for cash")),
            ("cash request above the level's amount", () => Chat(m_member, id, AllianceRules.CashRequestText(asked * 10)), AllianceChat.ForgedMarker,
                () => Chat(m_member, id, request)),
            ("a second cash request within the wait", () => Chat(m_member, id, request), AllianceChat.CashRequestWait,
                () => Chat(m_leader, id, request)),
        ];
        // Order matters, as all cases share one alliance. The two malformed cash requests must not
        // start the wait, or the member's proper request after them would fail. That proper
        // request then starts the wait the last case runs into, and the leader's request passes
        // there because the wait counts for each player separately.
        foreach (var (name, hostile, code, honest) in cases)
        {
            var refused = hostile();
            Assert.True(refused.HasErrors && Requests.ErrorCode(refused).StartsWith(code, StringComparison.Ordinal), name + ": " + (refused.Error?.ToJsonString() ?? "accepted"));
            var accepted = honest();
            Assert.False(accepted.HasErrors, name + " (honest): " + accepted.Error?.ToJsonString());
        }
        // The first case tried to kick the leader, who must still be in the alliance after all the
        // others.
        Assert.True(m_server.Inspect(s => s.IsTeamMember(id, m_leader.Id)));
        Assert.DoesNotContain(History(m_leader, id), m => m.Message.Contains(AllianceMessageConstants.JOINED_ALLIANCE) && m.FromId == m_member.Id && m.Message != AllianceMessageConstants.JOINED_ALLIANCE);
    }

    [Fact]
    public void A_donation_moves_cash_on_the_server_within_the_donors_cash_and_what_the_request_lacks()
    {
        string id = Found();
        string text = CashRequestOf(m_member);
        long asked = AllianceRules.RequestedCash(text)!.Value;
        Ok(Chat(m_member, id, text));
        // Donations name the request by its message id, which is known only from the history.
        string requestId = History(m_leader, id).Last(m => AllianceRules.Classify(m.Message) == eAllianceChatMessageType.RequestCash).MessageId;
        // Both balances are taken before the first donation, and the later checks are differences
        // from them.
        long leaderCash = Cash(m_leader), memberCash = Cash(m_member);

        // Hostile: more than the request lacks; to one's own request; to a request that is not there; a donor without the cash.
        Refused(Chat(m_leader, id, AllianceRules.DonationText(requestId, asked + 1)), AllianceChat.OverDonation);
        // Donating to one's own request is refused as a forged marker, even for an amount of 1.
        Refused(Chat(m_member, id, AllianceRules.DonationText(requestId, 1)), AllianceChat.ForgedMarker);
        Refused(Chat(m_leader, id, AllianceRules.DonationText("no-such-request", 1)), WireErrors.NotFound);
        // Zero is outside the allowed amounts and gets the same code as too much.
        Refused(Chat(m_leader, id, AllianceRules.DonationText(requestId, 0)), AllianceChat.OverDonation);
        // None of the four refusals may have touched either balance.
        Assert.Equal(leaderCash, Cash(m_leader));
        Assert.Equal(memberCash, Cash(m_member));

        // The game's cash report of a refused donation takes nothing: the game adopts the server's balance.
        Refused(CashReport(m_leader, asked + 1), Korvane.Server.Economy.Sources.Unverified);
        Assert.Equal(leaderCash, Cash(m_leader));

        // Honest: a part, then the rest; the request closes with its donations, the ledger counts both sides.
        long part = AllianceRules.PartOf(asked);
        Ok(Chat(m_leader, id, AllianceRules.DonationText(requestId, part)));
        // The chat message has already moved the cash. The game's report is matched with that
        // donation and accepted, but the balance below has gone down by the part only once.
        Ok(CashReport(m_leader, part));
        Assert.Equal(leaderCash - part, Cash(m_leader));
        Assert.Equal(memberCash + part, Cash(m_member));
        // The full amount was allowed at first, but now only the rest is lacking, so it is refused
        // as too much.
        Refused(Chat(m_leader, id, AllianceRules.DonationText(requestId, asked)), AllianceChat.OverDonation);
        // Exactly the rest is accepted and fills the request.
        Ok(Chat(m_leader, id, AllianceRules.DonationText(requestId, asked - part)));
        Assert.Equal(memberCash + asked, Cash(m_member));
        var history = History(m_member, id);
        // A filled request disappears together with its donation messages; what stays are the
        // server's two received notes, one for each donation.
        Assert.DoesNotContain(history, m => m.MessageId == requestId || AllianceRules.Classify(m.Message) == eAllianceChatMessageType.DonateCash);
        Assert.Equal(2, history.Count(m => AllianceRules.Classify(m.Message) == eAllianceChatMessageType.DonationReceived));
        var rows = Run(m_member, ShortCodes.GetDonations, T("allianceId", id)).ScriptData!["result"]!.AsArray();
        // The donation list has a row for each player. The two donations, the part and the rest,
        // add up to the amount asked on both the giving and the receiving side.
        Assert.Equal(asked, (long)rows.Single(r => (string?)r!["_id"] == m_leader.Id)!["cashDonated"]!);
        Assert.Equal(asked, (long)rows.Single(r => (string?)r!["_id"] == m_member.Id)!["cashReceived"]!);

        // A donor whose balance does not cover the donation is refused, nothing moves.
        m_time.Advance(TimeSpan.FromHours(2));
        Ok(Chat(m_member, id, text));
        string second = History(m_leader, id).Last(m => AllianceRules.Classify(m.Message) == eAllianceChatMessageType.RequestCash).MessageId;
        // Takes the leader's balance down to zero. Cash calls Inspect from within this Inspect, so
        // the step needs nested calls to be possible.
        m_server.Inspect(s => s.TryAddCash(m_leader.Id, -Cash(m_leader)));
        // The same part was accepted for the first request, so here only the empty account can be
        // the reason.
        Refused(Chat(m_leader, id, AllianceRules.DonationText(second, part)), Korvane.Server.Economy.Balances.InsufficientFunds);
        Assert.Equal(memberCash + asked, Cash(m_member));
    }

    [Fact]
    public void Deleting_for_everyone_is_the_authors_or_the_leaders_and_a_self_delete_hides_for_the_sender_only()
    {
        string id = Found();
        Ok(Chat(m_leader, id, "Orders at dawn"));
        // The leader's message is the newest one, so it is the last in the member's history.
        string leaders = History(m_member, id).Last().MessageId;
        (string, EventAttribute) Ids(string messageId) => ("messageIds", EventAttribute.TextList([messageId]));
        // With selfDeleteOnly at 0 the message would go for everyone, and the member neither wrote
        // it nor leads the alliance.
        Refused(Run(m_member, ShortCodes.DeleteAllianceMessagesEx, T("allianceId", id), Ids(leaders), ("selfDeleteOnly", EventAttribute.Int32(0)), T("playerID", "")),
            Alliances.NotLeader);
        // A delete for oneself must name the sender; naming the leader would hide the message from
        // another player.
        Refused(Run(m_member, ShortCodes.DeleteAllianceMessagesEx, T("allianceId", id), Ids(leaders), ("selfDeleteOnly", EventAttribute.Int32(1)), T("playerID", m_leader.Id)),
            WireErrors.NotOwnPlayer);
        Ok(Run(m_member, ShortCodes.DeleteAllianceMessagesEx, T("allianceId", id), Ids(leaders), ("selfDeleteOnly", EventAttribute.Int32(1)), T("playerID", m_member.Id)));
        // Only the member's view has changed: the leader still sees the message, which also leaves
        // it there for the delete that follows.
        Assert.DoesNotContain(History(m_member, id), m => m.MessageId == leaders);
        Assert.Contains(History(m_leader, id), m => m.MessageId == leaders);
        // The leader wrote the message and leads the alliance, so the delete for everyone goes
        // through.
        Ok(Run(m_leader, ShortCodes.DeleteAllianceMessagesEx, T("allianceId", id), Ids(leaders), ("selfDeleteOnly", EventAttribute.Int32(0)), T("playerID", "")));
        Assert.DoesNotContain(History(m_leader, id), m => m.MessageId == leaders);
    }

    [Fact]
    public void Membership_rules_the_server_holds()
    {
        // Below the unlock level, without the gold, with a taken name: refused, nothing founded.
        m_server.Inspect(s =>
        {
            // Level 2 is below what alliances require. It is set in both places that hold the
            // level, and the member loses the 500 gold that SignIn gave.
            var values = s.GetScriptData(m_outsider.Id);
            values["CurrentPlayerLevel"] = 2;
            s.SetScriptData(m_outsider.Id, values);
            var profile = s.GetProfile(m_outsider.Id);
            profile["playerLevel"] = 2;
            s.SetProfile(m_outsider.Id, profile);
            return s.TryAddGold(m_member.Id, -500);
        });
        Refused(Run(m_outsider, ShortCodes.CreateAlliance, T("allianceName", "Low Ones")), Alliances.Locked);
        Refused(Run(m_member, ShortCodes.CreateAlliance, T("allianceName", "Poor Ones")), Korvane.Server.Economy.Balances.InsufficientFunds);
        // The leader has both the level and the gold, so the sign in the name is the only thing
        // left to refuse.
        Refused(Run(m_leader, ShortCodes.CreateAlliance, T("allianceName", "No¤Markers")), WireErrors.InvalidAttribute);
        // This founding also shows that the refused attempt did not cost the leader the gold it
        // needs.
        string id = Found();
        // Names are compared without regard to case, so the lower-case spelling counts as taken.
        Assert.False((bool)Run(m_outsider, ShortCodes.AllianceNameAvailable, T("allianceName", "iron wolves")).ScriptData!["result"]!);
        Assert.True((bool)Run(m_outsider, ShortCodes.AllianceNameAvailable, T("allianceName", "Iron Bears")).ScriptData!["result"]!);
        // The member has no gold either, but being in an alliance is the reason reported, so that
        // check comes before the price.
        Refused(Run(m_member, ShortCodes.CreateAlliance, T("allianceName", "Second One")), Alliances.AlreadyInAlliance);
        // The level lock holds for joining as well as for founding.
        Refused(Run(m_outsider, ShortCodes.JoinAlliance, T("allianceId", id), T("ownerId", m_leader.Id)), Alliances.Locked);
        // An open alliance whose required level the player lacks files an application instead.
        Ok(Run(m_leader, ShortCodes.UpdateAllianceRequirements, T("allianceId", id), T("allianceType", "Open"),
            ("requiredPlayerLevel", EventAttribute.Int32(Level + 1)), ("requiredTrophies", EventAttribute.Int32(0))));
        // The member has to leave first, because the next step tests how this same player is
        // treated when joining anew.
        Ok(Run(m_member, ShortCodes.LeaveAlliance));
        // Empty script data means an application: the alliance is open, but it asks for level 7
        // and the member has 6.
        Assert.Null(Run(m_member, ShortCodes.JoinAlliance, T("allianceId", id), T("ownerId", m_leader.Id)).ScriptData);
        Assert.False(m_server.Inspect(s => s.IsTeamMember(id, m_member.Id)));
        Ok(Run(m_leader, ShortCodes.UpdateAllianceRequirements, T("allianceId", id), T("allianceType", "Open"),
            ("requiredPlayerLevel", EventAttribute.Int32(1)), ("requiredTrophies", EventAttribute.Int32(0))));
        // With the requirement lowered to 1 the same request joins at once, although the earlier
        // application was never answered.
        Assert.NotNull(Run(m_member, ShortCodes.JoinAlliance, T("allianceId", id), T("ownerId", m_leader.Id)).ScriptData?["result"]);

        // The leader removes the member, who is told by the server's note; the leader leaving hands the lead on.
        Ok(Run(m_leader, ShortCodes.KickAllianceMember, T("allianceId", id), T("playerID", m_member.Id)));
        Assert.False(m_server.Inspect(s => s.IsTeamMember(id, m_member.Id)));
        // The kick also clears the alliance from the stored profile, not just the membership.
        Assert.Null(m_server.Inspect(s => s.GetProfile(m_member.Id))["allianceId"]);
        // The note reaches the player who was removed, and it carries that player's own id as its
        // sender, not the leader's.
        lock (m_member.Pushes)
            Assert.Contains(m_member.Pushes, p => p.TeamChat?.Message == AllianceMessageConstants.KICKED_ALLIANCE_MEMBER && p.TeamChat.FromId == m_member.Id);
        // A kick does not bar the player from coming back. The member must be in again before the
        // leader leaves, so that there is someone to take over.
        Ok(Run(m_member, ShortCodes.JoinAlliance, T("allianceId", id), T("ownerId", m_leader.Id)));
        Ok(Run(m_leader, ShortCodes.LeaveAlliance));
        Assert.Equal(m_member.Id, (string?)Run(m_member, ShortCodes.GetMyAlliance).ScriptData!["result"]!["owner"]!["id"]);
        // With the last member gone the alliance itself is gone, so the search for Iron finds
        // nothing.
        Ok(Run(m_member, ShortCodes.LeaveAlliance));
        Assert.Empty(Run(m_outsider, ShortCodes.SearchAlliance, T("nameFilter", "Iron")).ScriptData!["result"]!.AsArray());
    }

    [Fact]
    public void The_world_has_open_and_closed_computer_run_alliances_across_levels()
    {
        // Bots are not switched off here, unlike on the shared server, so this world is filled
        // with alliances that no test founded.
        using var world = new BackendServer(new ServerOptions { Time = m_time });
        var (connection, _, _) = Requests.SignIn(world, "newcomer");
        // An empty name filter is sent so that the search is not narrowed to certain names.
        var reply = Requests.Send(connection, Requests.Event(ShortCodes.SearchAlliance, T("nameFilter", "")));
        var found = reply.ScriptData!["result"]!.AsArray().OfType<JsonObject>().ToList();
        Assert.True(found.Count >= 4);
        // A new player needs something to join at once: at least one open alliance must ask for no
        // more than level 6. The checks after it want a closed one and one for level 20 or above.
        Assert.Contains(found, a => (string?)a["allianceType"] == "Open" && (int)a["requiredPlayerLevel"]! <= Level);
        Assert.Contains(found, a => (string?)a["allianceType"] == "Close");
        Assert.Contains(found, a => (int)a["requiredPlayerLevel"]! >= 20);
        // No alliance in the list may be an empty shell: each needs members and some power.
        Assert.All(found, a => Assert.True((int)a["memberCount"]! > 0 && (long)a["alliancePower"]! > 0));
    }
}
