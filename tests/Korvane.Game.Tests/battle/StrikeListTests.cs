/*
 * Covers the alliance's strike list from the stored records to the attack they lead to. Strikes
 * seeds the server with two more accounts and three strike orders, restarts the client and opens
 * the tab; the first test then reads the rows and executes the open strike twice, with the
 * target's alliance changed in between. The second test feeds StrikeListManager a document by hand
 * to see which entries it keeps.
 */
using System.Text.Json.Nodes;
using Korvane.Game.battle;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.battle;

/// <summary>The alliance's strike tab over the embedded server: the player and Ally are in "t1"; Raider attacked
/// Ally, who ordered a strike; a second strike, already won, and one against the player himself are listed too.</summary>
public class StrikeListTests
{
    private static MenuManager Menu => BaseUI.m_menuManager!;

    private static bool InGame(GameHost game) =>
        game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene && GameApp.DescribeCurrentScreen() == "HomeScreenManager";

    /// <summary>
    /// Returns a running game with the strike tab open and filled; the caller disposes it. The
    /// target's id comes back through the out parameter.
    /// </summary>
    private static GameHost Strikes(out string raider)
    {
        var game = new GameHost();
        game.Load(GameApp.BootstrapScene);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached");
        string me = MyProfile.Instance.PlayerId!;
        long time = game.Host.Clock.UtcNow.Ticks;
        // A lambda cannot assign an out parameter, so the id is kept in a local and returned
        // through Inspect.
        raider = game.Server.Inspect(s =>
        {
            string r = s.CreateAccount(null, "Raider");
            string ally = s.CreateAccount(null, "Ally");
            s.SetProfile(r, new JsonObject { ["playerLevel"] = 9, ["allianceId"] = "t2", ["allianceCode"] = "ALF" }); // same code, other alliance
            var profile = s.GetProfile(me);
            profile["allianceId"] = "t1";
            profile["allianceCode"] = "ALF";
            s.SetProfile(me, profile);
            s.AddTeamMember("t1", me);
            s.AddTeamMember("t1", ally);
            // Stores one order under the alliance's id joined to the log's id. Without an executed
            // part the strike is still open.
            void Strike(string id, string target, JsonObject? executed)
            {
                var record = new JsonObject { ["opponentId"] = target, ["allianceId"] = "t1", ["battleLogID"] = id, ["orderedBy"] = ally, ["time_ticks"] = time };
                if (executed != null)
                    record["strikeExecuted"] = executed;
                s.SetRecord("orderStrike", "t1:" + id, record);
            }
            Strike("log1", r, null);
            Strike("log2", r, new JsonObject { ["playerId"] = ally, ["playerName"] = "Ally", ["result"] = "WON" });
            Strike("log3", me, null);
            // The alliance's index of strikes: its ids must match the record keys written above,
            // and the same ids later key the rows.
            s.SetRecord("allianceStrikes", "t1", new JsonObject { ["ids"] = new JsonArray("t1:log1", "t1:log2", "t1:log3") });
            return r;
        });
        // The alliance and its strikes were stored behind the client's back, so it has to sign in
        // again to load them.
        game.RestartClient();
        game.Load(GameApp.SplashScene);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached again");
        var ground = Menu.screenList.battleGroundScr!;
        Menu.ShowScreen(ground, true);
        game.Host.RunFrames(3);
        ground.strikeListToggle!.isOn = true;
        // Three strikes are stored but two rows expected, because log3 targets the player himself.
        Assert.True(game.Host.RunUntilReal(() => ground.StrikePanelList.Count == 2 && !Menu.IsConnectingStatusShown), "no strike rows");
        game.Host.RunFrames(3);
        return game;
    }

    [Fact]
    public void The_tab_lists_the_strikes_against_others_with_their_state_and_executes_an_open_one()
    {
        using var game = Strikes(out string raider);
        var ground = Menu.screenList.battleGroundScr!;
        var open = ground.StrikePanelList["t1:log1"];
        var won = ground.StrikePanelList["t1:log2"];
        Assert.True(open.strikePanel!.activeSelf);
        Assert.False(open.executedPanel!.activeSelf);
        Assert.Contains("Raider", open.infoTxt!.text);
        Assert.Contains("Ally", open.infoTxt.text);
        Assert.True(won.executedPanel!.activeSelf && won.wonPanel1!.activeSelf && !won.lostPanel1!.activeSelf);
        Assert.False(ground.noStrikeAvailableObj!.activeSelf);

        // Raider shares the alliance code but not the alliance: the strike goes ahead.
        open.ExecuteStrikeDelegate();
        var info = ground.opponentInfoScrMgr!;
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen == info), "no info screen");
        // The strike's id travels with the opponent's profile, which ties the attack to the order
        // it carries out.
        Assert.Equal((raider, "t1:log1"), (info.OpponentProfile!.PlayerId, info.OpponentProfile.StrikeID));

        // Once Raider has joined the player's own alliance (the same id), the strike is refused.
        game.Server.Inspect(s =>
        {
            var profile = s.GetProfile(raider);
            profile["allianceId"] = "t1";
            s.SetProfile(raider, profile);
            return 0;
        });
        // Back to the list without a restart: the same row is executed again, so a refusal can
        // only come from the target's alliance being read afresh.
        Menu.ShowScreen(ground, false);
        game.Host.RunFrames(2);
        open.ExecuteStrikeDelegate();
        // Waits for the connection sign to go as well, so the text is read after the server's
        // answer.
        Assert.True(game.Host.RunUntilReal(() => InfoPopup.Instance!.gameObject.activeSelf && !Menu.IsConnectingStatusShown), "no refusal");
        Assert.Equal(BattleUi.Txt("cannot_attack_alliance_member_txt"), InfoPopup.Instance!.infoTxt!.text);
        // The refusal comes before the info screen is opened, so the list remains the current
        // screen.
        Assert.Equal(ground, Menu.CurrentScreen);
    }

    [Fact]
    public void An_unreadable_strike_document_is_left_out_and_a_reply_without_result_keeps_the_list()
    {
        var list = StrikeListManager.Instance;
        // Entry "a" is complete; "b" lacks the player's level and the order time, and 7 is no
        // object at all. The bad entries are skipped one by one and do not cost the good one.
        list.LoadData(JsonNode.Parse("""
            { "result": [ { "_id": { "$oid": "a" }, "opponent": { "playerId": "p", "playerLevel": 3 }, "orderTimeTick": 1 },
                          { "_id": { "$oid": "b" }, "opponent": { "playerId": "p" } }, 7 ] }
            """)!.AsObject());
        Assert.Equal(["a"], list.StrikeList.Select(s => s.ID));
        list.LoadData(new JsonObject());
        // A reply without "result" is not read as an empty list: the strike loaded before is still
        // there.
        Assert.Single(list.StrikeList);
    }
}
