/*
 * Drives a whole BackendServer through its wire format: a request is serialized to JSON, handed to
 * a ServerConnection, and the JSON reply is parsed back, while server.Store and server.Inspect
 * show the stored state behind that reply. Tests about one running server mostly begin with
 * SignedIn, which leaves a guest signed in on the connection. Tests about restarts keep the
 * database in a TestFolder and open a second server on the file once the first is disposed.
 * StoreWithOneDurableGold prepares such a file with a known device and request id, which its
 * callers then look up. Raw SQLite connections serve where a test must see or reshape the tables
 * beneath the server.
 */
using System.Text.Json.Nodes;
using Korvane.Server;
using Korvane.Server.Accounts;
using Korvane.Wire;
using Korvane.Wire.Requests;
using Microsoft.Data.Sqlite;

namespace Korvane.Server.Tests;

public sealed class ServerTests
{
    /// <summary>
    /// The id matters only between durable requests of one player: a repeated id is answered from
    /// the kept record, so a second durable request that should take effect needs an id other than
    /// the default.
    /// </summary>
    private static ReplyEnvelope Send(ServerConnection c, BackendRequest request, bool durable = false, string id = "r1") =>
        WireJson.DeserializeReply(c.Handle(WireJson.Serialize(new RequestEnvelope { Id = id, Durable = durable, Request = request })));

    /// <summary>
    /// The caller owns the returned server and must dispose it, which is why callers wrap it in a
    /// using block. A failed sign-in stops the test here, before the user id is relied on.
    /// </summary>
    private static (BackendServer Server, ServerConnection Connection, string Player) SignedIn(ServerOptions? options = null)
    {
        var server = new BackendServer(options ?? new ServerOptions());
        var connection = server.Connect(_ => { });
        var reply = Send(connection, new DeviceSignInRequest { DeviceId = "device", DisplayName = "Guest101010" });
        Assert.False(reply.HasErrors);
        return (server, connection, reply.UserId!);
    }

    /// <summary>
    /// The cases go from text that is no JSON, through JSON of the wrong shape and an unknown kind,
    /// to known kinds with null where a value is needed, and end with a sign-in marked durable.
    /// Each must come back as an error reply, not as an exception out of Handle.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("""{"id":"x"}""")]
    [InlineData("""{"id":"x","request":{"kind":"nope"}}""")]
    [InlineData("""{"id":"x","request":{"kind":"customEvent","shortCode":null,"attributes":null}}""")]
    [InlineData("""{"id":"x","durable":true,"request":{"kind":"customEvent","shortCode":"UpdateGold","attributes":{"quantity":null}}}""")]
    [InlineData("""{"id":"x","request":{"kind":"changeDisplayName","displayName":null}}""")]
    [InlineData("""{"id":null,"durable":true,"request":{"kind":"accountDetails"}}""")]
    [InlineData("""{"id":"x","durable":true,"request":{"kind":"deviceSignIn","deviceId":"d2","displayName":"n"}}""")]
    public void Garbage_gets_an_error_reply_and_changes_nothing(string json)
    {
        var (server, connection, player) = SignedIn();
        using (server)
        {
            // The processed count is part of the snapshot so that a refused durable request is
            // also shown to leave no record under its id.
            string before = server.Inspect(s => $"{s.GetAccount(player)} {s.GetScriptData(player).ToJsonString()} {s.CountProcessed(player)}");
            var reply = WireJson.DeserializeReply(connection.Handle(json));
            Assert.True(reply.HasErrors);
            Assert.Equal(before, server.Inspect(s => $"{s.GetAccount(player)} {s.GetScriptData(player).ToJsonString()} {s.CountProcessed(player)}"));
            // The snapshot covers the signed-in player only, so an account made for the device in
            // the last case has to be looked for separately.
            Assert.Null(server.Store.FindPlayerByDevice("d2"));
        }
    }

    // A few members of a profile read without the rest are what the whole document's read gives for them.
    [Fact]
    public void A_profiles_named_members_read_alone_are_those_of_the_whole_document()
    {
        using var server = new BackendServer(new ServerOptions());
        server.Inspect(s =>
        {
            string id = s.CreateAccount(null, "A");
            // The document holds traps for a partial read: a second shieldType nested inside a
            // unit, which must not be taken for the top-level "Small", escaped quotes and a
            // non-ASCII character, a null value, and empty containers.
            s.SetProfile(id, JsonNode.Parse("""
                { "units": [ { "unitId": "rifleman", "ownedQty": 5, "nested": { "shieldType": "Fake" } } ], "shieldType": "Small",
                  "note": "a \"quoted\" \u0645 text", "maxAmmo": 25, "ratio": 0.5, "empty": null, "list": [ [], {} ], "activeShieldTime": 3600 }
                """)!.AsObject());
            var whole = s.GetProfile(id);
            string[] names = ["shieldType", "maxAmmo", "ratio", "empty", "list", "note", "missing"];
            var some = s.GetProfileMembers(id, names);
            // ContainsKey keeps "empty", which is present with a null value, and drops "missing",
            // so six of the seven names are expected. Both sides are sorted because the order of
            // the members is not part of the rule.
            Assert.Equal(names.Where(whole.ContainsKey).Order(), some.Select(m => m.Key).Order());
            foreach (var (name, value) in some)
                Assert.Equal(whole[name]?.ToJsonString(), value?.ToJsonString());
            // An account whose profile was never set gives no members and no exception.
            Assert.Empty(s.GetProfileMembers(s.CreateAccount(null, "B"), names));
            return 0;
        });
    }

    [Fact]
    public void A_store_file_keeps_its_schema_version_and_data_across_restarts()
    {
        using var folder = new TestFolder();
        string file = folder.File("server.db");
        string player = StoreWithOneDurableGold(file);
        using var server = new BackendServer(new ServerOptions { DatabasePath = file });
        // The expected version is the number of migration steps, so adding a step needs no change
        // here.
        Assert.Equal(Korvane.Server.Storage.Migrations.Steps.Length, server.Store.SchemaVersion);
        Assert.Equal(player, server.Store.FindPlayerByDevice("dev"));
        Assert.Equal(9, server.Store.GetAccount(player)!.Gold);
        Assert.NotNull(server.Store.FindProcessedReply(player, "g1"));
    }

    /// <summary>
    /// Shared by the first sending and the replay, so that both carry the same content under the id
    /// "g1".
    /// </summary>
    private static readonly CustomEventRequest NineGold =
        new() { ShortCode = "UpdateGold", Attributes = new() { ["quantity"] = EventAttribute.Int64(9) } };

    // A store file with one player (device "dev") who sent one durable request "g1" for 9 gold; returns the player.
    private static string StoreWithOneDurableGold(string file)
    {
        // The using declaration closes the server as the method returns, so the caller gets a file
        // that no running server holds.
        using var server = new BackendServer(new ServerOptions { DatabasePath = file });
        var c = server.Connect(_ => { });
        string player = Send(c, new DeviceSignInRequest { DeviceId = "dev", DisplayName = "A" }).UserId!;
        Send(c, NineGold, durable: true, id: "g1");
        return player;
    }

    [Fact]
    public void Processed_replies_of_an_earlier_store_are_kept_when_their_table_is_rebuilt()
    {
        using var folder = new TestFolder();
        string file = folder.File("server.db");
        string player = StoreWithOneDurableGold(file);
        // The table as version 6 kept it: rows with a rowid, the key in an index of its own.
        using (var old = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            // With pooling off, disposing this connection really closes the file, and the server
            // opened next finds no leftover handle on it.
            old.Open();
            using var cmd = old.CreateCommand();
            // The store was made with the current schema and is taken back by hand: the rows are
            // copied into a table of the old shape that then takes the real name, the two other
            // tables are dropped, and the version row is set to 6. That last update is what makes
            // the next server run the later steps on this file.
            cmd.CommandText = """
                CREATE TABLE processed_v6 (player_id TEXT NOT NULL, request_id TEXT NOT NULL, reply TEXT NOT NULL,
                    processed_utc TEXT NOT NULL, outbox TEXT, sequence INTEGER, PRIMARY KEY (player_id, request_id));
                INSERT INTO processed_v6 SELECT player_id, request_id, reply, processed_utc, outbox, sequence FROM processed_requests;
                DROP TABLE processed_requests;
                ALTER TABLE processed_v6 RENAME TO processed_requests;
                CREATE INDEX processed_by_outbox ON processed_requests(player_id, outbox, sequence);
                DROP TABLE player_index;
                DROP TABLE battle_log;
                UPDATE schema_version SET version = 6;
                """;
            cmd.ExecuteNonQuery();
        }
        using (var server = new BackendServer(new ServerOptions { DatabasePath = file }))
        {
            Assert.Equal(Korvane.Server.Storage.Migrations.Steps.Length, server.Store.SchemaVersion);
            var c = server.Connect(_ => { });
            // Processed records are keyed by player and request id, so the new connection must
            // sign in as the same player before "g1" can be recognised.
            Send(c, new DeviceSignInRequest { DeviceId = "dev", DisplayName = "A" });
            // The replay is answered from the kept record and takes no effect again.
            Send(c, NineGold, durable: true, id: "g1");
            // Were the record lost in the rebuild, the request would count as new and the gold
            // would be 18 instead of 9.
            Assert.Equal(9, server.Store.GetAccount(player)!.Gold);
            Assert.Equal(1, server.Store.CountProcessed(player));
        }
    }

    [Fact]
    public void Passwords_are_stored_as_salted_hashes_and_checked_on_sign_in()
    {
        using var folder = new TestFolder();
        string file = folder.File("server.db");
        {
            using var server = new BackendServer(new ServerOptions { DatabasePath = file });
            var c = server.Connect(_ => { });
            string player = Send(c, new DeviceSignInRequest { DeviceId = "dev", DisplayName = "A" }).UserId!;
            server.Store.SetEmailPassword(player, "a@b.c", "secret-1");
            // A second account with the same password is there only to compare the two stored
            // rows.
            server.Store.SetEmailPassword(server.Store.CreateAccount(null, "B"), "d@e.f", "secret-1");

            var stored = new List<string>();
            using (var raw = new SqliteConnection($"Data Source={file};Pooling=False"))
            {
                raw.Open();
                using var cmd = raw.CreateCommand();
                // Hex alone would hide a password stored as plain bytes, so the hash is also cast
                // to text, where "secret-1" would be readable. Accounts without an email are left
                // out, which makes two rows the expected count.
                cmd.CommandText = "SELECT hex(password_hash) || hex(password_salt) || CAST(password_hash AS TEXT) FROM accounts WHERE email IS NOT NULL";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                    stored.Add(r.GetString(0));
            }
            Assert.Equal(2, stored.Count);
            Assert.DoesNotContain(stored, row => row.Contains("secret-1", StringComparison.Ordinal));
            Assert.Equal(2, stored.Distinct().Count()); // the same password under two salts

            // The wrong password comes first, on a connection already signed in as the device's
            // guest; the right one then has to lead to the account that owns the address.
            Assert.Equal("UNRECOGNISED", (string?)Send(c, new UserNameSignInRequest { UserName = "a@b.c", Password = "wrong" }).Error!["DETAILS"]);
            var ok = Send(c, new UserNameSignInRequest { UserName = "a@b.c", Password = "secret-1" });
            Assert.Equal(player, ok.UserId);
            Assert.NotNull(ok.AuthToken);
        }
    }

    private sealed class FakeSocialNetwork : ISocialTokenVerifier
    {
        /// <summary>
        /// A token is accepted by its prefix and the rest becomes the identity: "ok-1" gives id "1"
        /// and name "Social 1". Null means the token is refused, as for "forged".
        /// </summary>
        public SocialIdentity? Verify(string accessToken) => accessToken.StartsWith("ok-", StringComparison.Ordinal) ? new SocialIdentity(accessToken[3..], "Social " + accessToken[3..]) : null;
    }

    [Fact]
    public void Social_tokens_are_checked_and_the_link_and_login_options_are_kept()
    {
        var (server, connection, player) = SignedIn(new ServerOptions { SocialTokens = new FakeSocialNetwork() });
        using (server)
        {
            var link = new SocialConnectRequest { AccessToken = "ok-1", DoNotCreateNewPlayer = true, ErrorOnSwitch = true };
            Assert.True(Send(connection, new SocialConnectRequest { AccessToken = "forged" }).HasErrors);
            Assert.Equal(player, Send(connection, link).UserId);

            // Another device's guest may not take over the linked account without asking to switch.
            var other = server.Connect(_ => { });
            string otherPlayer = Send(other, new DeviceSignInRequest { DeviceId = "device2", DisplayName = "C" }).UserId!;
            // The token is genuine but belongs to the first player, so with ErrorOnSwitch the
            // reply names the switch as an error instead of making it.
            Assert.Equal("ACCOUNT_SWITCH", (string?)Send(other, link).Error!["errorOnSwitch"]);
            // With neither linking nor creating allowed, the only outcome left is switching this
            // connection to the account already linked to the token.
            var login = new SocialConnectRequest { AccessToken = "ok-1", DoNotLinkToCurrentPlayer = true, DoNotCreateNewPlayer = true, SwitchIfPossible = true };
            Assert.Equal(player, Send(other, login).UserId);
            // This token passes the verifier but no account is linked to it, and with linking and
            // creating both ruled out there is nobody to sign in.
            Assert.True(Send(other, new SocialConnectRequest { AccessToken = "ok-unknown", DoNotLinkToCurrentPlayer = true, DoNotCreateNewPlayer = true }).HasErrors);
            // None of the three attempts on this connection may have left the social id on its
            // guest account.
            Assert.Null(server.Store.GetAccount(otherPlayer)!.SocialId);
        }
    }

    [Fact]
    public void A_default_server_accepts_no_social_token_and_no_receipt()
    {
        var (server, connection, _) = SignedIn();
        using (server)
        {
            Assert.True(Send(connection, new SocialConnectRequest { AccessToken = "anything" }).HasErrors);
            Assert.Equal("NO_STORE", (string?)Send(connection, new ReceiptValidationRequest { Signature = "s", SignedData = "d" }).Error!["verificationError"]);
        }
    }

    [Fact]
    public void A_property_is_read_by_its_short_code()
    {
        var (server, connection, _) = SignedIn();
        using (server)
        {
            server.Store.SetProperty("clientTuning", new JsonObject { ["a"] = 1 });
            Assert.Equal(1, (int)Send(connection, new PropertyRequest { ShortCode = "clientTuning" }).Property!["a"]!);
            // An unknown short code is an error with its own code, not an empty property.
            Assert.Equal(WireErrors.NotFound, Send(connection, new PropertyRequest { ShortCode = "other" }).ErrorCode);
        }
    }
}
