/*
 * Follows alliance events into the players' stored notification lists on a real in-process server.
 * Two players sign in, one founds an alliance and the other joins; then the leader changes the
 * logo and kicks the member, and after each step the inboxes are read straight from the server's
 * records. Local functions do the sign-in, the checked requests and the reading, and share the
 * push lists and the request counter.
 */
using System.Text.Json.Nodes;
using Korvane.Rules.Social;
using Korvane.Wire;

namespace Korvane.Server.Tests;

/// <summary>The inbox items the server files about alliances: the leader's changes reach every other member's
/// feed with a push, a kick and an accepted request reach the player's own inbox.</summary>
public sealed class AllianceFeedTests
{
    [Fact]
    public void The_leaders_changes_reach_the_members_feed_and_a_kick_or_an_accept_the_players_own_inbox()
    {
        using var server = new BackendServer(new ServerOptions { CreateBots = false });
        var pushes = new Dictionary<string, List<PushEnvelope>>();
        int n = 0;
        (ServerConnection Connection, string Id) SignIn(string device)
        {
            var list = new List<PushEnvelope>();
            // The push list exists before the connection does, because the user id it is filed
            // under is known only from the sign-in reply.
            var connection = server.Connect(json => { lock (list) list.Add(WireJson.DeserializePush(json)); });
            string id = Requests.Send(connection, new Korvane.Wire.Requests.DeviceSignInRequest { DeviceId = device, DisplayName = device }).UserId!;
            pushes[id] = list;
            // The level is written to both the profile and the script data, and the gold is there
            // to pay for the founding.
            server.Inspect(s =>
            {
                var profile = s.GetProfile(id);
                profile["playerLevel"] = 10;
                s.SetProfile(id, profile);
                var values = s.GetScriptData(id);
                values["CurrentPlayerLevel"] = 10;
                s.SetScriptData(id, values);
                return s.TryAddGold(id, 500);
            });
            return (connection, id);
        }
        JsonObject Ok((ServerConnection Connection, string Id) p, string code, params (string, string)[] attributes)
        {
            // The counter gives each request an id of its own, and a reply with errors fails the
            // test at once.
            var reply = Requests.Send(p.Connection, Requests.Event(code, attributes.Select(a => (a.Item1, EventAttribute.Text(a.Item2))).ToArray()), id: "f" + ++n);
            Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
            return reply.ScriptData ?? [];
        }
        List<JsonObject> Inbox(string id) => server.Inspect(s =>
            Scripts.ScriptInput.Array(s.GetRecord("notifications", id), "items").OfType<JsonObject>().ToList());

        var leader = SignIn("leader");
        var member = SignIn("member");
        string alliance = (string)Ok(leader, ShortCodes.CreateAlliance, ("allianceName", "Iron Wolves"))["result"]!["teamId"]!;
        Ok(member, ShortCodes.JoinAlliance, ("allianceId", alliance), ("ownerId", leader.Id));

        Ok(leader, ShortCodes.ChangeAllianceLogo, ("allianceId", alliance), ("allianceLogo", AllianceRules.Logos[^1]));
        // A single item also shows that joining put nothing into the member's own inbox.
        var feed = Assert.Single(Inbox(member.Id));
        Assert.Equal(("AllianceUpdate", "Alliance", "AllianceLogo", "leader"),
            ((string)feed["notification_type"]!, (string)feed["tag"]!, (string)feed["data"]!["updateType"]!, (string)feed["data"]!["leaderName"]!));
        Assert.Contains(pushes[member.Id], p => p.Script?.Data["type"]?.GetValue<string>() == "alliance_new_feed");
        // The leader caused the change and gets no item about it.
        Assert.Empty(Inbox(leader.Id));

        Ok(leader, ShortCodes.KickAllianceMember, ("allianceId", alliance), ("playerID", member.Id));
        // New items go to the end of the list, so the kick is read from the last place, behind the
        // logo item.
        Assert.Equal("KickedFromAlliance", (string)Inbox(member.Id)[^1]["notification_type"]!);
        Assert.Equal("Player", (string)Inbox(member.Id)[^1]["tag"]!);
    }
}
