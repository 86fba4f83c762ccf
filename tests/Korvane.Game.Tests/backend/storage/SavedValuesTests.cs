/*
 * Tests ServerPlayerPref, the player's saved values, which are kept locally, gathered into a batch
 * and uploaded as one UpdatePlayerJSONData request. A set changes the local value at once and
 * counts towards the batch, which goes up on SyncPlayerJSONData or once enough sets have gathered.
 * The tests compare three places: the local value, the requests sent and the values the server
 * holds. ServerPlayerPref is static and so shared by all of them, and each test opens its own
 * ConnectedGame before touching it.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;
using Korvane.Wire.Requests;

using Korvane.Game.Tests.Backend;

namespace Korvane.Game.Tests.backend.storage;

public class SavedValuesTests
{
    /// <summary>
    /// The upload carries its values as one JSON object in the jsonData attribute, and the cast
    /// fails the test if it is anything else.
    /// </summary>
    private static JsonObject Batch(CustomEventRequest request) => (JsonObject)request.Attributes["jsonData"].Value!;

    [Fact]
    public void A_set_of_the_value_a_key_holds_queues_nothing()
    {
        using var g = new ConnectedGame();
        ServerPlayerPref.SetInt("BeOnlineQuest", 4);
        ServerPlayerPref.SetFloat("TotalIAPSpend", 1.5f);
        ServerPlayerPref.SetString("FTUETriggeredSteps", "1,2");
        ServerPlayerPref.SyncPlayerJSONData();
        g.Drain();
        // The local values are replaced by those from the server, so the sets below are compared
        // with values that have made the whole trip.
        ServerPlayerPref.LoadLocal(g.ServerValues());

        ServerPlayerPref.SetInt("BeOnlineQuest", 4);
        ServerPlayerPref.SetFloat("TotalIAPSpend", 1.5f);
        ServerPlayerPref.SetString("FTUETriggeredSteps", "1,2");
        Assert.Equal(0, ServerPlayerPref.PendingCount);
        ServerPlayerPref.SyncPlayerJSONData();
        // Nothing is expected to be sent, so there is no reply to wait for. A few frames give a
        // wrong upload the chance to show itself.
        g.Host.RunFrames(5);
        Assert.Single(g.SentWith("UpdatePlayerJSONData"));
    }

    [Fact]
    public void Nineteen_sets_of_one_key_and_one_of_another_upload_one_object_with_both()
    {
        using var g = new ConnectedGame();
        // Sets are counted, not keys: nineteen on one key send nothing yet, and the twentieth, on
        // another key, starts the upload without a call to SyncPlayerJSONData.
        for (int i = 1; i <= 19; i++)
            ServerPlayerPref.SetInt("BeOnlineQuest", i);
        Assert.Empty(g.SentWith("UpdatePlayerJSONData"));
        ServerPlayerPref.SetLong("BankBalance", 70);
        g.Drain();

        var upload = Assert.Single(g.SentWith("UpdatePlayerJSONData"));
        // The batch keeps only the last value of a key, 19, and not the eighteen before it.
        Assert.Equal("""{"BeOnlineQuest":19,"BankBalance":70}""", Batch(upload).ToJsonString());
        Assert.Equal(0, ServerPlayerPref.PendingCount);
        Assert.Equal(19, (int)g.ServerValues()["BeOnlineQuest"]!);
    }

    [Fact]
    public void A_set_then_a_delete_before_the_flush_sends_the_delete_and_not_the_value()
    {
        using var g = new ConnectedGame();
        ServerPlayerPref.SetString("HealingStartTimeTick", "1");
        // The first value is brought to the server beforehand, so that the delete has something to
        // remove there.
        ServerPlayerPref.SyncPlayerJSONData();
        g.Drain();

        ServerPlayerPref.SetString("HealingStartTimeTick", "2");
        ServerPlayerPref.DeleteKey("HealingStartTimeTick");
        // The key is gone locally at once, before anything has been sent.
        Assert.False(ServerPlayerPref.HasKey("HealingStartTimeTick"));
        ServerPlayerPref.SyncPlayerJSONData();
        g.Drain();

        Assert.Equal("HealingStartTimeTick", Assert.Single(g.SentWith("RemovePlayerData")).Attributes["dataKey"].Value!.GetValue<string>());
        // The set still counted: its batch goes up, without the deleted key.
        Assert.Equal("{}", Batch(g.SentWith("UpdatePlayerJSONData").Last()).ToJsonString());
        Assert.False(g.ServerValues().ContainsKey("HealingStartTimeTick"));
    }

    [Fact]
    public void Zero_on_an_absent_key_is_stored_and_uploaded()
    {
        using var g = new ConnectedGame();
        // An absent key must not be taken as already holding 0, or this set would be dropped as
        // unchanged.
        ServerPlayerPref.SetInt("IsStateChatOn", 0);
        // The fallback is 1, so a result of 0 can only come from the stored value.
        Assert.Equal(0, ServerPlayerPref.GetInt("IsStateChatOn", 1));
        ServerPlayerPref.SyncPlayerJSONData();
        g.Drain();
        Assert.Equal(0, (int)g.ServerValues()["IsStateChatOn"]!);
    }

    [Fact]
    public void Values_written_in_one_run_are_read_back_after_a_restart_through_the_account_details()
    {
        // The folder's name is unique to the run, so the two games below share their data with
        // each other and with no other test.
        string root = Path.Combine(Path.GetTempPath(), "korvane-tests", "saved-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(root, "server.db");
        string folder = Path.Combine(root, "client");
        try
        {
            using (var g = new ConnectedGame(new() { dataFolder = folder }, file))
            {
                // A number this large shows whether the value stays whole: a double near 638
                // quadrillion moves in steps of 128 and would lose the final 1.
                ServerPlayerPref.SetLong("RequestCashTicks", 638_000_000_000_000_001);
                ServerPlayerPref.SetFloat("CurrentEngagementPercentage", 0.1f);
                ServerPlayerPref.SetString("LastEngageMissionID", "m7");
                ServerUpdates.SyncProfileJSONData();
                ServerPlayerPref.SyncPlayerJSONData();
                // The uploads must reach the server before the first game is disposed, because the
                // second one reads them from there.
                g.Drain();
            }
            using (var g = new ConnectedGame(new() { dataFolder = folder }, file))
            {
                Assert.Equal(638_000_000_000_000_001, ServerPlayerPref.GetLong("RequestCashTicks", 0));
                Assert.Equal(0.1f, ServerPlayerPref.GetFloat("CurrentEngagementPercentage", 0));
                // The same value read as text must be the short "0.1", not the longer digits a
                // float shows once widened to a double.
                Assert.Equal("0.1", ServerPlayerPref.GetString("CurrentEngagementPercentage", null));
                Assert.Equal("m7", ServerPlayerPref.GetString("LastEngageMissionID", null));
            }
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after the games are disposed,
            // which can make the delete below fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                // A folder that cannot be removed is left behind, so that cleaning up does not
                // turn a passed test into a failed one.
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void A_pending_batch_is_never_uploaded_under_another_signed_in_player()
    {
        using var g = new ConnectedGame();
        // One saved value and one profile value are left waiting, since each has its own batch and
        // its own upload.
        ServerPlayerPref.SetInt("SkillPoints", 3);
        ServerUpdates.UpdateProfileData("avatarImageName", "a2");
        g.Game.Client.Reset();
        Assert.True(g.Host.RunUntilReal(() => g.Game.Client.Available));
        string otherId = g.AddEmailAccount("b@example.com", "secret-pass-1");
        var other = g.Call(done => g.Game.Client.UserNameAuthentication("b@example.com", "secret-pass-1", null, done));
        // Confirms that the sign-in really changed the player, without which the checks below
        // would prove nothing.
        Assert.Equal(otherId, other.UserId);
        ServerUpdates.SyncProfileJSONData();
        ServerPlayerPref.SyncPlayerJSONData();
        g.Host.RunFrames(5);
        Assert.Empty(g.SentWith("UpdatePlayerJSONData"));
        Assert.Empty(g.SentWith("UpdateProfileJSONData"));
        // The first player's waiting values are dropped, not kept for a later upload.
        Assert.Equal(0, ServerPlayerPref.PendingCount);
    }

    [Theory]
    [InlineData("", 7f)]
    [InlineData("2.5", 2.5f)]
    public void GetFloat_reads_the_text_and_an_empty_text_counts_as_absent(string stored, float expected)
    {
        using var g = new ConnectedGame();
        ServerPlayerPref.LoadLocal(new JsonObject { ["k"] = stored });
        Assert.Equal(expected, ServerPlayerPref.GetFloat("k", 7f));
    }
}
