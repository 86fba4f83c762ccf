/*
 * Feeds hand-written alliance documents to AllianceInfo and to AllianceManager.Read. Doc supplies
 * a valid base, to which a test adds member lists or in which it spoils one value.
 */
using System.Text.Json.Nodes;
using Korvane.Game.social;

namespace Korvane.Game.Tests.social;

/// <summary>Reading an alliance document: defaults of member entries, online flags, a broken document.</summary>
public class AllianceInfoTests
{
    /// <summary>
    /// The extra text lands just before the closing brace, so it must be empty or begin with a
    /// comma.
    /// </summary>
    private static JsonObject Doc(string extra) => JsonNode.Parse($$"""
        { "teamId": "t1", "teamName": "Iron Wolves", "allianceCode": "IW", "alliancePower": 5000000000, "allianceTrophies": 12,
          "allianceType": "Close", "requiredPlayerLevel": 3, "requiredTrophies": 100, "memberCount": 25,
          "owner": { "id": "a", "displayName": "Ann" } {{extra}} }
        """)!.AsObject();

    [Fact]
    public void Members_take_defaults_online_flags_and_the_first_of_a_repeated_id()
    {
        var info = new AllianceInfo(Doc("""
            , "lbdata": [ { "rank": 1, "userId": "a", "userName": "Ann", "playerLevel": 7, "trophies": 9 },
                          { "rank": 2, "userId": "b" }, { "rank": 3, "userId": "a", "userName": "Again" } ],
              "members": [ { "id": "b", "online": true } ]
            """));
        // The count of 25 comes from the document, not from the two distinct members listed. The
        // power is too large for an int.
        Assert.Equal((eAllianceType.Close, 5000000000L, 25), (info.AllianceType, info.AlliancePower, info.MemberCount));
        Assert.Equal(["a", "b"], info.Members.Keys);
        var (a, b) = (info.Members["a"], info.Members["b"]);
        // The first entry for "a" wins, so the name is not "Again". Ownership follows the owner's
        // id.
        Assert.Equal(("Ann", true, false), (a.Name, a.IsOwner, a.IsOnline));
        // Missing level and trophies become 1 and 0.
        Assert.Equal((1, 0, false, true), (b.PlayerLevel, b.Trophies, b.IsOwner, b.IsOnline));
        // Without "lbdata" there are no members, whatever "members" says.
        Assert.Empty(new AllianceInfo(Doc(""", "members": [ { "id": "b", "online": true } ]""")).Members);
    }

    [Theory]
    [InlineData("\"allianceType\": \"Closed\"")]
    [InlineData("\"memberCount\": \"many\"")]
    public void A_broken_document_is_not_read(string broken)
    {
        var doc = Doc("");
        // The second split stops after one colon, leaving the value whole for parsing.
        var (key, value) = (broken.Split(':')[0].Trim('"', ' '), JsonNode.Parse(broken.Split(':', 2)[1]));
        doc[key] = value;
        Assert.Null(AllianceManager.Read(doc));
        // The unspoiled document reads, so the null above comes from the broken value.
        Assert.NotNull(AllianceManager.Read(Doc("")));
    }
}
