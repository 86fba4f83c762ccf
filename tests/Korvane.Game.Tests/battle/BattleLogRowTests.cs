/*
 * Runs the whole client headless against an embedded server and checks the battleground's log tab
 * by calling the handlers behind a row's buttons. Each test starts with Defended, which seeds the
 * server's store, restarts the client on the seeded data and leaves the log tab open with a single
 * row. Menu and Row then reach that client through a static menu manager, so they only make sense
 * while the returned GameHost lives; the test owns it and disposes it. Work that needs an answer
 * from the server is awaited with RunUntilReal, and its outcome is read from the screens or from
 * the server's store.
 */
using System.Text.Json.Nodes;
using Korvane.Game.battle;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.battle;

/// <summary>The battle-log rows over the embedded server: a player of alliance "t1" was attacked by Raider (level
/// <c>raiderLevel</c>), who took 1000 cash; the row's strike order, full report and the other side's menu.</summary>
public class BattleLogRowTests
{
    /// <summary>
    /// Read from the static field on each use, so it gives the current manager after the client
    /// restarts.
    /// </summary>
    private static MenuManager Menu => BaseUI.m_menuManager!;

    /// <summary>
    /// Both conditions count: the scene can be active while a screen other than the home screen is
    /// shown.
    /// </summary>
    private static bool InGame(GameHost game) =>
        game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene && GameApp.DescribeCurrentScreen() == "HomeScreenManager";

    /// <summary>
    /// Builds the one-entry log. With attacked false the player is the defender and the result is
    /// LOST; with attacked true the sides swap, the result is WON and a cash bonus of 150 is added.
    /// </summary>
    private static GameHost Defended(int raiderLevel, bool inAlliance, out string me, out string raider, bool attacked = false)
    {
        var game = new GameHost();
        game.Load(GameApp.BootstrapScene);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached");
        // Kept in a local because a lambda cannot capture an out parameter; the same holds for the
        // raider's id, which Inspect returns.
        string id = MyProfile.Instance.PlayerId!;
        // Taken from the host's clock, not the machine's, so the row's age comes out as five
        // minutes.
        long time = game.Host.Clock.UtcNow.Ticks - TimeSpan.TicksPerMinute * 5;
        string other = game.Server.Inspect(s =>
        {
            string r = s.CreateAccount(null, "Raider");
            s.SetProfile(r, new JsonObject { ["playerLevel"] = raiderLevel, ["trophies"] = 50 });
            var profile = s.GetProfile(id);
            if (inAlliance)
            {
                profile["allianceId"] = "t1";
                profile["allianceCode"] = "ALF";
                s.AddTeamMember("t1", id);
            }
            s.SetProfile(id, profile);
            // The amounts differ so that a wrong sum shows: 1000 looted plus 300 reward is 1300,
            // while adding the bonus of 150 would give 1450.
            var entry = new JsonObject
            {
                ["_id"] = new JsonObject { ["$oid"] = "log1" }, ["playerId"] = id, ["result"] = attacked ? "WON" : "LOST", ["battleTimeTick"] = time,
                ["trophies"] = -12, ["phase"] = 1, ["cashLooted"] = 1000, ["cashReward"] = 300, ["xpGained"] = 9, ["cashBonus"] = attacked ? 150 : 0,
                ["xpBonus"] = 0, ["attackerPowerLost"] = 5, ["defenderPowerLost"] = 7, ["seq"] = 1,
            };
            var raiderSide = new JsonObject { ["_id"] = r, ["playerName"] = "Raider", ["playerLevel"] = raiderLevel, ["power"] = 40, ["units"] = new JsonArray() };
            var mySide = new JsonObject { ["_id"] = id, ["playerName"] = "Me", ["playerLevel"] = 1, ["power"] = 30, ["units"] = new JsonArray() };
            entry["attacker"] = attacked ? mySide : raiderSide;
            entry["defender"] = attacked ? raiderSide : mySide;
            s.SetBattleLog(id, new JsonObject { ["seq"] = 1, ["entries"] = new JsonArray(entry) });
            return r;
        });
        // The running client signed in before the store was seeded, so it has to start again to
        // read the new profile.
        game.RestartClient();
        game.Load(GameApp.SplashScene);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached again");
        var ground = Menu.screenList.battleGroundScr!;
        Menu.ShowScreen(ground, true);
        game.Host.RunFrames(3);
        ground.battleLogToggle!.isOn = true;
        // Waits for the overlay to go as well as for the row, so that no test presses a button
        // while the log request is still shown as running.
        Assert.True(game.Host.RunUntilReal(() => ground.BattleLogPanelList.Count == 1 && !Menu.IsConnectingStatusShown), "no log row");
        game.Host.RunFrames(3);
        (me, raider) = (id, other);
        return game;
    }

    /// <summary>
    /// Single makes a missing or a second row fail at once instead of letting a test read the wrong
    /// one.
    /// </summary>
    private static BattleLogPanel Row => Menu.screenList.battleGroundScr!.BattleLogPanelList.Values.Single();

    [Theory]
    [InlineData(5, true, true)]
    [InlineData(4, true, false)]
    [InlineData(9, false, false)]
    public void The_strike_order_shows_inside_an_alliance_for_attackers_from_level_5(int level, bool inAlliance, bool shown)
    {
        using var game = Defended(level, inAlliance, out _, out _);
        // activeSelf is an object's own flag, so the panel and the button inside the expression
        // are tested separately; hiding either one counts as not shown.
        Assert.Equal(shown, Row.revengePanel!.activeSelf && Row.orderStrikeObj!.activeSelf);
        // The defender sees only the 1000 taken, with a minus; the attacker's reward of 300 is no
        // part of it.
        Assert.Contains("-" + Utility.FormatNumber(1000L, 2), Row.cashTxt!.text);
        Assert.Contains("5", Row.battleTimeTxt!.timerTxt!.text); // five minutes ago
    }

    [Fact]
    public void A_strike_order_is_kept_by_the_server_and_the_row_stops_offering_it()
    {
        using var game = Defended(8, true, out string me, out string raider);
        Row.OrderStrikeBtnDelegate();
        Assert.True(game.Host.RunUntilReal(() => !Row.revengePanel!.activeSelf), "the revenge area stays");
        // The row changes before the server has necessarily replied. Reading the store is only
        // meaningful once the durable queue is empty.
        Assert.True(game.Host.RunUntilReal(() => game.Client.PendingDurableCount == 0), "the order was not answered");
        // The record's key is the alliance id and the log entry's id joined by a colon, here "t1"
        // and "log1".
        var strike = game.Server.Inspect(s => s.GetRecord("orderStrike", "t1:log1"));
        Assert.Equal((raider, me), ((string)strike["opponentId"]!, (string)strike["orderedBy"]!));
        var log = game.Server.Inspect(s => s.GetBattleLog(me));
        // The mark is also on the entry in the player's stored log, not just in the client's row.
        Assert.True((bool)log["entries"]![0]!["revenge"]!);
    }

    [Fact]
    public void The_full_report_is_fetched_once_and_a_defence_shows_the_cash_lost()
    {
        using var game = Defended(8, false, out _, out _);
        var result = Menu.screenList.battleResultScr!;
        Row.MoreInfoDelegate();
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen == result), "no report");
        Assert.True(Row.IsReportLoaded);
        // The text is read from the TextPic component where there is one, and otherwise from the
        // plain text field.
        Assert.Equal(BattleUi.Icon("custom_cash_lost_txt", "#CASH", Utility.FormatNumber(1000L, 2)), result.rewardTxt!.GetComponent<Korvane.Game.frame.text.TextPic>()?.text ?? result.rewardTxt.text);
        // Stays empty for a defence although the entry carries 9 xpGained.
        Assert.Equal("", result.xpReawrdTxt!.text);
        Assert.False(result.bonusPanelObj!.activeSelf);
        Assert.Equal(eBattleLogType.Defender, result.m_battleLogType);

        Menu.ShowScreen(Menu.screenList.battleGroundScr!, false);
        game.Host.RunFrames(2);
        // The second press shows the report at once, without a request or the connecting overlay.
        Row.MoreInfoDelegate();
        // No frame runs between the press and this check, so the screen must change within the
        // handler's own call.
        Assert.Equal(result, Menu.CurrentScreen);
        Assert.False(Menu.IsConnectingStatusShown);
    }

    [Fact]
    public void An_attacks_row_shows_the_cash_its_report_shows_looted_plus_reward_without_the_phase_bonus()
    {
        using var game = Defended(8, false, out _, out _, attacked: true);
        string cash = Utility.FormatNumber(1300L, 2);
        // Only the end is compared, since other text may stand before the sum: 1000 + 300 = 1300,
        // without the bonus.
        Assert.EndsWith("+" + cash, Row.cashTxt!.text, StringComparison.Ordinal);
        var result = Menu.screenList.battleResultScr!;
        Row.MoreInfoDelegate();
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen == result), "no report");
        Assert.Equal(eBattleLogType.Attacker, result.m_battleLogType);
        // Built from the same string as the row's sum, so the row and the report cannot drift
        // apart unnoticed.
        Assert.Equal(BattleUi.Icon("custom_reward_txt", "#CASH", cash), result.rewardTxt!.GetComponent<TextPic>()?.text ?? result.rewardTxt.text);
    }

    [Fact]
    public void Revenge_opens_the_info_screen_on_the_attacker_carrying_the_entry()
    {
        using var game = Defended(8, false, out _, out string raider);
        Assert.True(Row.revengePanel!.activeSelf);
        Row.RevengeBtnDelegate();
        var info = Menu.screenList.battleGroundScr!.opponentInfoScrMgr!;
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen == info), "no info screen");
        // The profile carries the log entry's id along with the attacker's, and its phase is 0
        // although the entry's own phase is 1.
        Assert.Equal((raider, "log1", 0), (info.OpponentProfile!.PlayerId, info.OpponentProfile.BattleLogID, info.OpponentProfile.CurrentPhase));
        Assert.Equal(Menu.screenList.battleGroundScr, info.backScreenObj);
    }

    [Fact]
    public void Rows_made_in_a_right_to_left_language_read_from_the_right()
    {
        using var game = Defended(8, true, out _, out _);
        var ground = Menu.screenList.battleGroundScr!;
        var english = Row;
        var englishStrike = ground.strikeInfoPanelTemplate!(ground.strikeListPanel!);
        // Set before the templates are called, because the direction is taken when a row is built;
        // the English row and strike panel made earlier keep their layout.
        LangaugesTextManager.Instance.SelectedLanguage = "Arabic";
        var arabic = ground.battleLogPanelTemplate!(ground.battleLogListPanel!, english.Info!);
        var arabicStrike = ground.strikeInfoPanelTemplate!(ground.strikeListPanel!);
        // The picture moves from the left edge to the right one and the buttons' order turns round.
        Assert.Equal((0f, 1f), (english.opponentThumbnail!.rectTransform.anchorMin.X, arabic.opponentThumbnail!.rectTransform.anchorMin.X));
        float X(BattleLogPanel row, string button) => row.gameObject.Find("RevengePanel/" + button)!.rectTransform.anchoredPosition.X;
        Assert.True(X(english, "RevengeBtn") < X(english, "OrderStrikeBtn"));
        // With the signs turned, RevengeBtn must have the larger x, for example -10 against -90,
        // so it lies to the right of OrderStrikeBtn.
        Assert.True(-X(arabic, "RevengeBtn") < -X(arabic, "OrderStrikeBtn"));
        Assert.Equal((0f, 1f), (englishStrike.ammoRequiredTxt!.rectTransform.anchorMin.X, arabicStrike.ammoRequiredTxt!.rectTransform.anchorMin.X));
        Assert.Equal((0f, 1f), (englishStrike.wonPanel1!.rectTransform.anchorMin.X, arabicStrike.wonPanel1!.rectTransform.anchorMin.X));
    }

    [Fact]
    public void The_other_side_opens_the_menu_and_its_profile()
    {
        using var game = Defended(8, false, out _, out string raider);
        Row.ProfileClickDelegate();
        var menu = Menu.popupList.profileContextPopup!;
        Assert.True(menu.gameObject.activeSelf);
        Assert.Equal((10, raider), (menu.ShowOptions, menu.ContextMenuItemObj!.ID));
        menu.ViewProfileBtnDelegate();
        var profile = Menu.screenList.opponentProfileScr!;
        // The profile screen opens only after a wait, so the name is read once it is current and
        // two more frames have run.
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen == profile), "no profile");
        game.Host.RunFrames(2);
        Assert.Equal("Raider", profile.playerNameTxt!.text);
    }
}
