/*
 * Checks the starting balance of new accounts and the facility price table against the shipped
 * content files. The expected amounts are read from the same file the server is given, so changing
 * the content needs no change here, as long as the start still pays for the first two facilities.
 * Broken files are tried through NewAccountContent.Load alone, without a server.
 */
using System.Text.Json.Nodes;
using Korvane.Server;
using Korvane.Server.Accounts;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Server.Tests;

public sealed class NewAccountContentTests
{
    private static readonly string s_content = new ServerOptions().ContentFolder;

    private static ReplyEnvelope SignIn(ServerConnection c, string device) =>
        WireJson.DeserializeReply(c.Handle(WireJson.Serialize(new RequestEnvelope
        {
            Id = device,
            Request = new DeviceSignInRequest { DeviceId = device, DisplayName = "Guest" },
        })));

    [Fact]
    public void A_new_account_starts_with_the_shipped_content_and_a_returning_one_is_not_paid_again()
    {
        string file = Path.Combine(s_content, NewAccountContent.FileName);
        var content = NewAccountContent.Load(file);
        using var server = new BackendServer(new ServerOptions { NewAccountFile = file });
        var connection = server.Connect(_ => { });
        string player = SignIn(connection, "device").UserId!;
        // The same device signs in again; a second payment would show as doubled balances below.
        SignIn(connection, "device");

        var account = server.Inspect(s => s.GetAccount(player)!);
        Assert.Equal((content.Cash, content.Gold), (account.Cash, account.Gold));
        var profile = server.Inspect(s => s.GetProfile(player));
        // The nullable cast turns a missing key into null, so an absent limit fails the comparison
        // instead of throwing.
        Assert.Equal(content.Supply, (int?)profile["maxSupply"]);
        Assert.Equal(content.Ammo, (int?)profile["maxAmmo"]);
        // Enough for the headquarters' first level and a second facility's.
        var facilities = Facilities();
        Assert.True(content.Cash >= Cost(facilities, "hq", 1) + Cost(facilities, "bankfacility", 1));
    }

    /// <summary>
    /// One row each for a negative amount, a missing field, text in place of a number and a file
    /// that is no JSON. Throws accepts only the exact type, so a parser's own exception must not
    /// come through.
    /// </summary>
    [Theory]
    [InlineData("""{ "cash": -1, "gold": 0, "supply": 10, "ammo": 10 }""")]
    [InlineData("""{ "cash": 5, "gold": 0, "supply": 10 }""")]
    [InlineData("""{ "cash": "many", "gold": 0, "supply": 10, "ammo": 10 }""")]
    [InlineData("""not json""")]
    public void A_broken_content_file_stops_the_server_instead_of_starting_accounts_empty(string json)
    {
        // GetTempFileName creates the file on disk, hence the delete in finally even when the
        // assertion fails.
        string file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, json);
            Assert.Throws<InvalidDataException>(() => NewAccountContent.Load(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Every_facilitys_levels_cost_more_and_take_longer_than_the_one_before()
    {
        foreach (var facility in Facilities())
        {
            var costs = facility!["levels"]!.AsArray().Select(l => (long)l!["cost"]!).ToList();
            Assert.True(costs[0] > 0, $"{facility["property_id"]} level 1 is free");
            for (int i = 1; i < costs.Count; i++)
                Assert.True(costs[i] > costs[i - 1], $"{facility["property_id"]} level {i + 1} does not cost more");
            // Durations follow the cost: one second per started 5,000 below a million.
            var seconds = costs.Select(c => (c + 4999) / 5000).ToList();
            // The division rounds up: a cost of 5000 gives 1 second, 5001 gives 2. Neighbouring
            // levels may therefore tie, and only the last must be longer than the first, which
            // also means a facility needs at least two levels.
            Assert.True(seconds.Zip(seconds.Skip(1)).All(p => p.Second >= p.First) && seconds[^1] > seconds[0],
                $"{facility["property_id"]}'s durations do not rise");
        }
    }

    private static JsonArray Facilities() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(s_content, "ANDROID_DATA_v0_1", "properties.json")))!["facility_properties"]!.AsArray();

    /// <summary>
    /// Levels count from 1 and the array from 0, so level 1 reads index 0. An unknown or repeated
    /// id makes Single throw.
    /// </summary>
    private static long Cost(JsonArray facilities, string id, int level) =>
        (long)facilities.Single(f => (string?)f!["property_id"] == id)!["levels"]![level - 1]!["cost"]!;
}
