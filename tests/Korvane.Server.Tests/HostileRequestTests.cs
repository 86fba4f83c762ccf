/*
 * Sends in-process BackendServer instances requests that break a rule and checks that the reply
 * carries the expected code and that the stored state stays as it was. Each test builds its own
 * server and signs its devices in first, because the requests have to name the player ids that
 * sign-in returns. The refusal theory compares Snapshot texts taken before and after; the other
 * tests read balances, names or documents through server.Inspect. Accepted requests stand beside
 * the refused ones in the later tests, so a server that refused everything would fail there.
 */
using System.Text.Json.Nodes;

using Korvane.Server.Scripts.Currency;
using Korvane.Server.Storage;
using Korvane.Wire;
using static Korvane.Server.Tests.Requests;

namespace Korvane.Server.Tests;

/// <summary>What a client that does not play by the rules may send, and the refusal each gets: an error reply the
/// client logs, and no change at all on either player.</summary>
public sealed class HostileRequestTests
{
    // The refusal of a change to another player's record outside a battle the server handed out.
    private const string Me = "$me";
    /// <summary>
    /// Marks the second player's id in the attribute text. Ids exist only after sign-in, so the
    /// static table cannot hold them and the test swaps them in.
    /// </summary>
    private const string Other = "$other";

    // (why, short code, attributes as JSON with "$me"/"$other" for the players' ids, the refusal's code)
    public static TheoryData<string, string, string, string> Hostile => new()
    {
        { "another player's id outside any battle", "UpdateCash", """{"playerID":{"type":"text","value":"$other"},"quantity":{"type":"int64","value":5}}""", "NOT_SERVED_OPPONENT" },
        { "a quantity of the wrong type", "UpdateCash", """{"playerID":{"type":"text","value":"$me"},"quantity":{"type":"text","value":"5"}}""", WireErrors.InvalidAttribute },
        { "a missing quantity", "UpdateCash", """{"playerID":{"type":"text","value":"$me"}}""", WireErrors.InvalidAttribute },
        { "an attribute the script does not take", "UpdateGold", """{"quantity":{"type":"int64","value":1},"bonus":{"type":"int64","value":1}}""", WireErrors.InvalidAttribute },
        { "an unknown short code", "GrantEverything", """{}""", WireErrors.UnknownShortCode },
        { "a billion gold", "UpdateGold", """{"quantity":{"type":"int64","value":1000000000}}""", UpdateGold.IncreaseRefused },
        { "gold one past the largest grant", "UpdateGold", """{"quantity":{"type":"int64","value":61}}""", UpdateGold.IncreaseRefused },
        { "a gold overdraft", "UpdateGold", """{"quantity":{"type":"int64","value":-1}}""", UpdateCash.InsufficientFunds },
        { "a cash overdraft", "UpdateCash", """{"playerID":{"type":"text","value":"$me"},"quantity":{"type":"int64","value":-1}}""", UpdateCash.InsufficientFunds },
        { "an oversized saved-values document", "UpdatePlayerJSONData", """{"jsonData":{"type":"json","value":{"blob":"$big"}}}""", WireErrors.InvalidAttribute },
        { "an oversized chat message", "SendMessage", """{"sendToPlayerId":{"type":"text","value":"$other"},"msg":{"type":"text","value":"$long"}}""", WireErrors.InvalidAttribute },
        { "an id longer than any id", "UpdateFacilityProperties", """{"propertyId":{"type":"text","value":"$long"},"currentLevel":{"type":"int32","value":1}}""", WireErrors.InvalidAttribute },
        { "a facility level past its table", "UpdateFacilityProperties", """{"propertyId":{"type":"text","value":"hq"},"currentLevel":{"type":"int32","value":999}}""", WireErrors.InvalidAttribute },
        { "a facility the tables do not hold", "UpdateFacilityProperties", """{"propertyId":{"type":"text","value":"castle"},"currentLevel":{"type":"int32","value":1}}""", WireErrors.InvalidAttribute },
        { "more income properties than any limit", "UpdateIncomeProperties", """{"propertyId":{"type":"text","value":"kiosk"},"ownedQty":{"type":"int64","value":1000000}}""", WireErrors.InvalidAttribute },
        { "a negative number of income properties", "UpdateIncomeProperties", """{"propertyId":{"type":"text","value":"kiosk"},"ownedQty":{"type":"int64","value":-1}}""", WireErrors.InvalidAttribute },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_request_is_refused_and_changes_nothing(string why, string shortCode, string attributes, string code)
    {
        // The overdraft rows take only 1, so they depend on a fresh account under these options
        // holding no cash and no gold.
        using var server = new BackendServer(new ServerOptions());
        var (me, player, _) = SignIn(server, "device-me");
        var (_, other, _) = SignIn(server, "device-other");
        // Markers are replaced in the raw text before it is parsed, so whatever goes in must need
        // no escaping inside a JSON string. "$big" becomes one character more than the JSON bound,
        // which puts the document over it before its key and braces count; "$long" becomes 1001
        // characters.
        string json = attributes.Replace(Me, player).Replace(Other, other)
            .Replace("$big", new string('x', ScriptAttributeMaxJson + 1)).Replace("$long", new string('y', 1001));
        // Taken after both sign-ins, which create the accounts, and only once, so the second pass
        // is also held against the state before the first.
        string before = Snapshot(server, player, other);

        // Durable requests are counted per player and the others are not expected to be, so both
        // ways in are tried: sequence 0 without durable, sequence 1 with it.
        foreach (bool durable in new[] { false, true })
        {
            // Built by hand so that wrong types and unknown names go out just as the row spells
            // them. The ids differ ("h-False", "h-True"), so the second pass is no replay of the
            // first. The attributes are parsed anew each time because a JsonNode can have only one
            // parent.
            string envelope = new JsonObject
            {
                ["id"] = "h-" + durable,
                ["durable"] = durable,
                ["sequence"] = durable ? 1 : 0,
                ["request"] = new JsonObject { ["kind"] = "customEvent", ["shortCode"] = shortCode, ["attributes"] = JsonNode.Parse(json) },
            }.ToJsonString();
            var reply = WireJson.DeserializeReply(me.Handle(envelope));
            Assert.True(reply.HasErrors, why);
            // Compares the start only, so a code followed by further detail still matches.
            Assert.StartsWith(code, ErrorCode(reply));
            Assert.Equal(before, Snapshot(server, player, other));
        }
    }

    /// <summary>
    /// Each document fits alone; it is the merge that oversteps. Half the bound under "a" plus half
    /// under "b" already comes to about the whole bound, and the keys, quotes and braces push it
    /// over. The limit therefore has to be checked on the merged result, before anything is stored.
    /// </summary>
    [Fact]
    public void A_document_that_would_grow_past_its_bound_is_refused_and_the_one_before_kept()
    {
        using var server = new BackendServer(new ServerOptions());
        var (me, player, _) = SignIn(server, "device-me");
        var half = EventAttribute.Json(new JsonObject { ["a"] = new string('x', ServerStore.MaxDocumentBytes / 2) });
        Assert.False(Send(me, Event("UpdatePlayerJSONData", ("jsonData", half)), id: "d1").HasErrors);
        var other = EventAttribute.Json(new JsonObject { ["b"] = new string('x', ServerStore.MaxDocumentBytes / 2) });
        var refused = Send(me, Event("UpdatePlayerJSONData", ("jsonData", other)), durable: true, id: "d2");
        Assert.Equal(ServerStore.DocumentTooLarge, ErrorCode(refused));
        var data = server.Inspect(s => s.GetScriptData(player));
        Assert.True(data.ContainsKey("a"));
        Assert.False(data.ContainsKey("b"));
        // A refused durable request must leave no processed record behind.
        Assert.Equal(0, server.Inspect(s => s.CountProcessed(player)));
    }

    [Fact]
    public void Another_players_request_id_replayed_gets_its_own_answer_and_leaves_the_other_alone()
    {
        using var server = new BackendServer(new ServerOptions());
        var (me, player, _) = SignIn(server, "device-me");
        var (them, other, _) = SignIn(server, "device-other");
        // The second grant runs only if the first returns true, and the balances asserted below
        // need both: 60 for the other player, 10 for this one.
        server.Inspect(s => s.TryAddCash(other, 60) && s.TryAddCash(player, 10));
        Assert.False(Send(them, Event("UpdateCash", ("playerID", EventAttribute.Text(other)), ("quantity", EventAttribute.Int64(-10))), durable: true, id: "shared").HasErrors);

        // The same id from another player is that player's own request: applied to them, never answered with the
        // other's stored reply, and the other's balance and record untouched.
        var mine = Send(me, Event("UpdateCash", ("playerID", EventAttribute.Text(player)), ("quantity", EventAttribute.Int64(-1))), durable: true, id: "shared");
        Assert.False(mine.HasErrors);
        // 10 less 1. Had the request been taken for a replay of the other player's, the balance
        // would still be 10.
        Assert.Equal(9, server.Inspect(s => s.GetAccount(player)!.Cash));
        Assert.Equal(50, server.Inspect(s => s.GetAccount(other)!.Cash)); // 60 less its own 10
        // A new id, so the refusal comes from naming another player and not from a replayed reply.
        var stolen = Send(me, Event("UpdateCash", ("playerID", EventAttribute.Text(other)), ("quantity", EventAttribute.Int64(1))), durable: true, id: "shared-2");
        Assert.StartsWith("NOT_SERVED_OPPONENT", ErrorCode(stolen));
        Assert.Equal(50, server.Inspect(s => s.GetAccount(other)!.Cash)); // 60 less its own 10
    }

    /// <summary>
    /// The rows sit around the rule's edges: three characters pass and two do not, 21 are too many,
    /// and a space, underscore or digit within a name is accepted while blanks alone, a semicolon
    /// or markup are not.
    /// </summary>
    [Theory]
    [InlineData("Iron_Hawk 7", true)]
    [InlineData("Abc", true)]
    [InlineData("Ab", false)]
    [InlineData("   ", false)]
    [InlineData("TwentyOneCharactersXY", false)]
    [InlineData("Drop;Table", false)]
    [InlineData("Ré", false)]
    [InlineData("<b>Boss</b>", false)]
    public void A_display_name_outside_the_name_rule_is_refused_and_the_name_kept(string name, bool allowed)
    {
        using var server = new BackendServer(new ServerOptions());
        var (me, player, _) = SignIn(server, "device-me");
        // Read after sign-in, so a refused row is compared with the name the account already had.
        string before = server.Inspect(s => s.GetAccount(player)!.DisplayName);

        var reply = Send(me, new Korvane.Wire.Requests.ChangeDisplayNameRequest { DisplayName = name }, durable: true, id: "n1");

        Assert.Equal(allowed, !reply.HasErrors);
        Assert.Equal(allowed ? name : before, server.Inspect(s => s.GetAccount(player)!.DisplayName));
        if (!allowed)
            Assert.Equal(Korvane.Rules.Profile.PlayerNameRule.InvalidName, ErrorCode(reply));
    }

    [Fact]
    public void The_tutorial_s_opening_base_is_given_once_free_and_never_to_a_built_base()
    {
        using var server = new BackendServer(new ServerOptions());
        var (me, player, _) = SignIn(server, "device-me");
        var (them, other, _) = SignIn(server, "device-other");
        // Gives the player money, so that a charge for the base would show in the balance.
        server.Inspect(s => s.TryAddCash(player, 500));
        // Lists the levels in the order of TutorialBase.Facilities, headquarters first. A facility
        // missing from the profile counts as 0, which is how a lone headquarters at level 2 reads
        // "2,0,0,0".
        string Levels(string p) => string.Join(",", Korvane.Rules.Campaign.TutorialBase.Facilities.Select(id =>
            server.Inspect(s => Korvane.Server.Economy.Sources.FacilityLevel(s.GetProfile(p), id))));

        Assert.False(Send(me, Event("StartTutorialBase"), durable: true, id: "t1").HasErrors);
        Assert.Equal("1,1,1,1", Levels(player));
        Assert.Equal(500, server.Inspect(s => s.GetAccount(player)!.Cash));

        // Asked again, or by a player whose headquarters stands: refused, nothing changed.
        string before = Snapshot(server, player);
        // Sent under a new id, so it is judged as a new request and not answered from the reply to
        // "t1".
        Assert.Equal(Korvane.Server.Scripts.Campaign.StartTutorialBase.AlreadyGiven, ErrorCode(Send(me, Event("StartTutorialBase"), durable: true, id: "t2")));
        Assert.Equal(before, Snapshot(server, player));
        // Writes a built headquarters straight into the profile. The key "facilityPropeties" has
        // to keep this spelling, because the level is read back under it below. The closing 0 is
        // there only because Inspect expects a value.
        server.Inspect(s => { var profile = s.GetProfile(other); profile["base"] = JsonNode.Parse("""{ "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 2 } ] }"""); s.SetProfile(other, profile); return 0; });
        Assert.Equal(Korvane.Server.Scripts.Campaign.StartTutorialBase.AlreadyGiven, ErrorCode(Send(them, Event("StartTutorialBase"), durable: true, id: "t4")));
        Assert.Equal("2,0,0,0", Levels(other));
    }

    /// <summary>
    /// The bound is in bytes, and the filler letter takes one byte in UTF-8, so it can serve as a
    /// character count.
    /// </summary>
    private const int ScriptAttributeMaxJson = Korvane.Server.Scripts.ScriptAttribute.MaxJsonBytes;

    /// <summary>
    /// Turns each player's account, saved values, profile and count of processed requests into one
    /// text, so a single comparison covers all four. The account enters through its own ToString,
    /// and state kept elsewhere must be added here before the refusal test can notice a change in
    /// it.
    /// </summary>
    private static string Snapshot(BackendServer server, params string[] players) =>
        string.Join("|", players.Select(p => server.Inspect(s =>
            $"{s.GetAccount(p)} {s.GetScriptData(p).ToJsonString()} {s.GetProfile(p).ToJsonString()} {s.CountProcessed(p)}")));
}
