/*
 * Runs the game's request facades, ServerUpdates and PvPSystem, against the embedded server and
 * checks what arrives there. Each connected test signs in through ConnectedGame, calls a facade
 * method, and then waits: Drain for durable updates, RunUntilReal for calls that answer through a
 * callback. Results are read from the server's state, from the log of sent custom events, or from
 * the static MyProfile and PvPSystem.playerData. Reading before the wait could see the state from
 * before the request.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.requests;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.player;

using Korvane.Game.Tests.Backend;

namespace Korvane.Game.Tests.backend.requests;

public class RequestFacadeTests
{
    /// <summary>
    /// These names select a case in both switches of the test below. A new name needs a case in
    /// each: neither switch has a default, so a name without one would pass with nothing sent or
    /// checked.
    /// </summary>
    public static TheoryData<string> Updates => new()
    {
        "UpdateIncomeProperties", "UpdateFacilityProperties", "SaveFBEmail", "IncreaseSharedNumberData", "UpdateGold",
        "UpdatePower", "UpdateProfileJSONData", "ResetPlayerData", "UpdatePlayerName",
    };

    [Theory]
    [MemberData(nameof(Updates))]
    public void Every_update_reaches_its_server_script(string operation)
    {
        using var g = new ConnectedGame();
        // MyProfile is static, so it is tied to this test's account first; its name "Me" is what
        // the rename case must replace.
        MyProfile.Instance.LoadPlayerData(g.PlayerId, "Me", 0, 0);
        // The ten gold serve two cases: spending 4 must leave 6, and a reset must bring the
        // balance to 0, which would prove nothing on an account without gold.
        g.Server.Inspect(s => s.TryAddGold(g.PlayerId, 10));
        switch (operation)
        {
            case "UpdateIncomeProperties":
                // A purchase the server's base and balance allow: a headquarters with room, and the price.
                g.Server.Inspect(s =>
                {
                    s.SetProfile(g.PlayerId, JsonNode.Parse("""{ "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 10 } ] } }""")!.AsObject());
                    return s.TryAddCash(g.PlayerId, 10_000_000);
                });
                ServerUpdates.UpdateIncomeProperty("fuel_station", 3);
                break;
            case "UpdateFacilityProperties":
                // A rise the server allows: from level 3, unlocked at the player's level, paid (the gold for its time).
                g.Server.Inspect(s =>
                {
                    s.SetProfile(g.PlayerId, JsonNode.Parse("""{ "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 3 } ] } }""")!.AsObject());
                    s.SetScriptData(g.PlayerId, new JsonObject { ["CurrentPlayerLevel"] = 6 });
                    return s.TryAddCash(g.PlayerId, 90_000);
                });
                ServerUpdates.UpdateFacilityProperty("hq", 4);
                break;
            case "SaveFBEmail": ServerUpdates.SaveFBEmail("me@example.com"); break;
            // Sent twice because the script adds to a counter: the expected 2 tells adding from
            // merely setting the value to 1.
            case "IncreaseSharedNumberData": ServerUpdates.IncreaseSharedNumberData("deal_a", "SaleQty"); ServerUpdates.IncreaseSharedNumberData("deal_a", "SaleQty"); break;
            case "UpdateGold": ServerUpdates.UpdateGold(-4); break;
            case "UpdatePower": PvPSystem.UpdatePowerAndRank(g.PlayerId, 1234); break;
            case "UpdateProfileJSONData":
                // Ten quick writes to the same field, to show that they are merged before sending.
                for (int i = 1; i <= 10; i++)
                    ServerUpdates.UpdateProfileData("playerLevel", i);
                break;
            case "ResetPlayerData":
                // The value is synced to the server before the reset, so that the check that
                // CurrentXP is gone has something to have removed.
                ServerPlayerPref.SetInt("CurrentXP", 5);
                ServerPlayerPref.SyncPlayerJSONData();
                ServerUpdates.ResetPlayerData();
                break;
            case "UpdatePlayerName": ServerUpdates.UpdatePlayerName("Commander"); break;
        }
        // The updates are queued and answered later; the profile and accounts are read only after
        // the queue is empty and the reply handlers have run.
        g.Drain();
        var profile = g.ServerProfile();
        switch (operation)
        {
            // The seeded base has no income list, so the script has to create it, and the purchase
            // is its first entry.
            case "UpdateIncomeProperties": Assert.Equal(3, (long)profile["base"]!["incomePropeties"]![0]!["ownedQty"]!); break;
            case "UpdateFacilityProperties": Assert.Equal(4, (int)profile["base"]!["facilityPropeties"]![0]!["currentLevel"]!); break;
            case "SaveFBEmail": Assert.Equal("me@example.com", g.Server.Inspect(s => s.GetSocialEmail(g.PlayerId))); break;
            case "IncreaseSharedNumberData": Assert.Equal(2, g.Server.Inspect(s => s.GetSharedNumber("deal_a", "SaleQty"))); break;
            case "UpdateGold": Assert.Equal(6, g.Server.Inspect(s => s.GetAccount(g.PlayerId)!.Gold)); break;
            case "UpdatePower": Assert.Equal(1234, (long)profile["power"]!); break;
            case "UpdateProfileJSONData":
                // Ten writes leave as one request that holds only the last value, so the values in
                // between never reach the server.
                Assert.Equal("""{"playerLevel":10}""", ((JsonObject)Assert.Single(g.SentWith("UpdateProfileJSONData")).Attributes["jsonData"].Value!).ToJsonString());
                Assert.Equal(10, (int)profile["playerLevel"]!);
                break;
            case "ResetPlayerData":
                // A reset clears the progress values but keeps sessionId, so the player's values
                // are not wiped whole.
                var values = g.ServerValues();
                Assert.False(values.ContainsKey("CurrentXP"));
                Assert.True(values.ContainsKey("sessionId"));
                Assert.Equal(0, g.Server.Inspect(s => s.GetAccount(g.PlayerId)!.Gold));
                break;
            case "UpdatePlayerName":
                Assert.Equal("Commander", g.Server.Inspect(s => s.GetAccount(g.PlayerId)!.DisplayName));
                // The new name must reach the local profile too, not just the account on the
                // server.
                Assert.Equal("Commander", MyProfile.Instance.PlayerName);
                break;
        }
    }

    /// <summary>
    /// Of the four calls three are sent: the zero change, the withdrawal and the spend. The one for
    /// another player is dropped before sending. The spend of 150 is more than the 100 held, so the
    /// server refuses it whole and the balance stays at 100.
    /// </summary>
    [Fact]
    public void Cash_is_changed_only_for_the_signed_in_player_and_a_refusal_changes_nothing()
    {
        using var g = new ConnectedGame();
        Platform.BackendHarness.OpenBank(g.Server, g.PlayerId);
        ServerUpdates.UpdateCash(g.PlayerId, 0);
        ServerUpdates.UpdateCash(g.PlayerId, 100, CashSource.BankWithdraw);
        ServerUpdates.UpdateCash("someone-else", 50);
        ServerUpdates.UpdateCash(g.PlayerId, -150);
        g.Drain();
        Assert.Equal(3, g.SentWith("UpdateCash").Count());
        Assert.Equal(100, g.Server.Inspect(s => s.GetAccount(g.PlayerId)!.Cash));
    }

    [Fact]
    public void The_combined_first_call_keeps_the_player_data_and_answers_every_list()
    {
        using var g = new ConnectedGame();
        JsonObject? data = null;
        bool called = false;
        PvPSystem.FirstApiCombineCall("com.korvane.game", "English", d => { data = d; called = true; });
        Assert.True(g.Host.RunUntilReal(() => called));

        Assert.Equal(g.PlayerId, (string)PvPSystem.playerData!["profile"]!["_id"]!);
        Assert.Equal("", (string)PvPSystem.playerData["profile"]!["authType"]!);
        Assert.NotNull(PvPSystem.playerData["healing_data"]);
        // A new account has nothing in these lists, but the reply must still carry each of them so
        // that readers need no null check.
        foreach (var key in new[] { "quests", "daily_goals", "mutedPlayers", "blockedPlayers" })
            Assert.NotNull(data![key]);
        // A player without an alliance gets no such key at all, so its presence can be used as the
        // test for membership.
        Assert.False(data!.ContainsKey("my_alliance"));
        var sent = Assert.Single(g.SentWith("FirstApiCombineCall"));
        // The date sent is the host clock's, not the machine's, so the expected value is computed
        // from the same clock.
        Assert.Equal(PvPSystem.CurrentDate(g.Host.Clock.Now), sent.Attributes["currentDate"].Value!.GetValue<string>());

        // A linked account says how it is linked, so the settings show it after every start-up.
        g.Server.Inspect(s => { s.SetEmail(g.PlayerId, "kept@example.com"); return 0; });
        // Without this reset the wait below would end at once on the first call's flag, and the
        // old player data would be checked.
        called = false;
        PvPSystem.FirstApiCombineCall("com.korvane.game", "English", _ => called = true);
        Assert.True(g.Host.RunUntilReal(() => called));
        Assert.Equal("Email", (string)PvPSystem.playerData!["profile"]!["authType"]!);
    }

    [Fact]
    public void The_combat_facade_sends_nothing_while_signed_out()
    {
        using var g = new ConnectedGame();
        g.Game.Client.Reset();
        bool called = false;
        PvPSystem.FirstApiCombineCall("b", "English", _ => called = true);
        PvPSystem.GetMyProfileUpdate(_ => called = true);
        // The condition is never true, so this just runs the host for 0.3 seconds, giving a
        // wrongly sent request or a late callback time to show up before the checks.
        g.Host.RunUntilReal(() => false, 0.3);
        // While signed out the callbacks are not run at all, not even with an error, so a caller
        // must not wait for them.
        Assert.False(called);
        Assert.Empty(g.SentWith("FirstApiCombineCall"));
        Assert.Empty(g.SentWith("GetProfileUpdate"));
    }

    /// <summary>
    /// Without the leading zeros, both 11 January and 1 November 2026 would read 2026111.
    /// </summary>
    [Theory]
    // Two-digit months and days: 11 January and 1 November stay apart.
    [InlineData(2026, 3, 5, "20260305")]
    [InlineData(2026, 1, 11, "20260111")]
    [InlineData(2026, 11, 1, "20261101")]
    public void The_current_date_is_year_month_and_day_in_full(int year, int month, int day, string expected) =>
        Assert.Equal(expected, PvPSystem.CurrentDate(new DateTime(year, month, day)));
}
