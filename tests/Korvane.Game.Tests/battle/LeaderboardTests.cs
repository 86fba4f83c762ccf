/*
 * Checks the leaderboards from the server's ranking to the rows on screen. The fixture writes
 * profiles and team membership straight into the server; some tests then ask for a board by name
 * and read the JSON reply, while others open the leaderboard screen and read its rows, popups and
 * overlay. Expected powers are computed by the server's own roster code instead of being written
 * as numbers. Replies arrive while the host runs, so a test must pump the host until its condition
 * holds before it asserts. Client state sits in singletons such as MyProfile.Instance, which one
 * test changes to steer the next request.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.UI;
using Korvane.Game.backend.requests;
using Korvane.Game.battle;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.battle;

public class LeaderboardTests
{
    /// <summary>
    /// The board names in the tests spell this value out as a literal 7, so changing it here means
    /// changing those names too.
    /// </summary>
    private const string State = "7";

    /// <summary>The power the server computes from a player's roster, as the board ranks it.</summary>
    private static long PowerOf(ConnectedGame g, string name) => g.Server.Inspect(s =>
    {
        // The content folder comes from default server options and the time from the server's
        // clock, so the result follows the content files and needs no fixed number. The lookup by
        // display name throws if no account has that name, so rename a player before asking for
        // its power.
        string folder = new Korvane.Server.ServerOptions().ContentFolder;
        string id = s.ListPlayerIds().First(p => s.GetAccount(p)!.DisplayName == name);
        return Korvane.Server.World.RosterPower.Of(Korvane.Rules.Content.GameContent.For(folder), s.GetProfile(id), s.UtcNow.Ticks);
    });

    /// <summary>The player (trophies 100, 2,000,000,000 riflemen: a power above 32 bits, in alliance "t1" as "ALF") and
    /// three others of the state: Bravo (in "t1", trophies 300, one rifleman), Charlie (named "t2" but not its member,
    /// trophies 200, two riflemen), Delta of another state (trophies 999). The power each reports moves nothing.</summary>
    private static (string Bravo, string Charlie) Populate(ConnectedGame g) => g.Server.Inspect(s =>
    {
        string bravo = s.CreateAccount(null, "Bravo");
        string charlie = s.CreateAccount(null, "Charlie");
        string delta = s.CreateAccount(null, "Delta");
        // Edits the profile and writes it back. It sets only the alliance fields of the profile;
        // real membership is added separately below, and that gap is what makes Charlie a false
        // member.
        void Set(string id, int trophies, int riflemen, int wins, string? team)
        {
            var p = s.GetProfile(id);
            p["stateId"] = id == delta ? "8" : State;
            p["trophies"] = trophies;
            // The reported figures run against the real order: Bravo reports 999,999,999,998,
            // Charlie 999,999,999,997 and the player 997,999,999,999. Ranking by them would give
            // Bravo, Charlie, Tester, the reverse of the order the power board must show.
            p["power"] = 999_999_999_999L - riflemen;   // reported, not ranked
            p["units"] = new JsonArray(new JsonObject { ["unitId"] = "rifleman", ["ownedQty"] = riflemen, ["level"] = 1 });
            p["pvpWins"] = wins;
            p["playerLevel"] = 5;
            if (team != null)
            {
                p["allianceId"] = team;
                p["allianceCode"] = team == "t1" ? "ALF" : "BET";
                p["allianceName"] = team == "t1" ? "Alpha" : "Beta";
                p["allianceLogo"] = team == "t1" ? "../../secret" : "logo1";
            }
            s.SetProfile(id, p);
        }
        Set(g.PlayerId, 100, 2_000_000_000, 1, "t1");
        Set(bravo, 300, 1, 9, "t1");
        Set(charlie, 200, 2, 5, "t2");
        // Delta has the most trophies and wins of the four, so it would head those boards if the
        // state filter failed.
        Set(delta, 999, 999, 99, null);
        // Charlie is left out on purpose: its profile names "t2", but no team lists it.
        s.AddTeamMember("t1", g.PlayerId);
        s.AddTeamMember("t1", bravo);
        return (bravo, charlie);
    });

    /// <summary>
    /// Pumps the host until the callback has run. The separate flag is needed because a refused
    /// board also calls back, with null, which must be told apart from no reply at all.
    /// </summary>
    private static JsonObject? Query(ConnectedGame g, string name)
    {
        bool done = false;
        JsonObject? data = null;
        ServerUpdates.GetLeaderboard(name, d => { data = d; done = true; });
        Assert.True(g.Host.RunUntilReal(() => done), "no reply");
        return data;
    }

    /// <summary>
    /// Trophies are 300, 200, 100 and wins 9, 5, 1, so the player is third on both; riflemen are
    /// 2,000,000,000, 2 and 1, which puts the player first on power.
    /// </summary>
    [Theory]
    [InlineData("TrophiesRanking.stateId.7", "trophies", "Bravo,Charlie,Tester", 3)]
    [InlineData("PowerRanking.stateId.7", "power", "Tester,Charlie,Bravo", 1)]
    [InlineData("PvPWinsRanking.stateId.7", "pvpWins", "Bravo,Charlie,Tester", 3)]
    public void A_player_board_ranks_the_players_of_the_state_and_gives_the_own_standing(string board, string key, string order, int selfRank)
    {
        using var g = new ConnectedGame();
        // The rename comes first because the expected order is written with the name "Tester". The
        // returned 0 only gives the lambda a result.
        g.Server.Inspect(s => { s.SetDisplayName(g.PlayerId, "Tester"); return 0; });
        Populate(g);
        var reply = Query(g, board)!;
        var rows = reply["rankings"]!.AsArray().Select(r => r!.AsObject()).ToList();
        Assert.Equal(order, string.Join(",", rows.Select(r => (string)r["userName"]!)));
        Assert.Equal([1, 2, 3], rows.Select(r => (int)r["rank"]!));
        Assert.All(rows, r => Assert.NotNull(r[key]));
        Assert.Equal(selfRank, (int)reply["selfRank"]!["rank"]!);
        var charlie = rows.Single(r => (string)r["userName"]! == "Charlie");
        Assert.Equal(("", ""), ((string)charlie["allianceId"]!, (string)charlie["allianceCode"]!)); // named but not a member
    }

    [Fact]
    public void An_alliance_board_sums_its_members_in_64_bits_and_a_bad_name_is_refused()
    {
        using var g = new ConnectedGame();
        Populate(g);
        // A single row also shows that "t2" gets no board entry from Charlie's profile alone.
        var power = Assert.Single(Query(g, "AlliancePowerRanking.LAST-stateId.7")!["rankings"]!.AsArray())!;
        // If Bravo's power were zero, the sum below would equal the player's power alone and would
        // not prove that members are added up.
        Assert.True(PowerOf(g, "Bravo") > 0);
        Assert.Equal(("t1", "Alpha", "ALF"), ((string)power["teamId"]!, (string)power["teamName"]!, (string)power["LAST-allianceCode"]!));
        // The sum of the members' computed powers, above 32 bits.
        string tester = g.Server.Inspect(s => s.GetAccount(g.PlayerId)!.DisplayName);
        // This test does not rename the player, so the name that PowerOf searches for is read from
        // the account.
        Assert.Equal(PowerOf(g, tester) + PowerOf(g, "Bravo"), (long)power["LAST-alliancePower"]!);
        Assert.True((long)power["LAST-alliancePower"]! > uint.MaxValue);
        // 100 from the player plus 300 from Bravo.
        Assert.Equal(400, (int)Query(g, "AllianceTrophiesRanking.LAST-stateId.7")!["rankings"]![0]!["LAST-allianceTrophies"]!);
        Assert.Null(Query(g, "TrophiesRanking.stateId.7/../x"));
    }

    /// <summary>
    /// Signs in, fills the server and only then opens the screen, so the first board it loads
    /// already holds the three players. The caller owns the returned game and must dispose it.
    /// </summary>
    private static ConnectedGame EnterBoards(out LeaderboardScreenManager screen)
    {
        var g = new ConnectedGame();
        GameFixture.Enter(g, new PlayerSetUp
        {
            Name = "Tester",
            Profile = $"\"stateId\": \"{State}\", \"allianceId\": \"t1\", \"allianceCode\": \"ALF\", \"allianceName\": \"Alpha\"",
        });
        g.Drain();
        Populate(g);
        g.Server.Inspect(s => { s.SetDisplayName(g.PlayerId, "Tester"); return 0; });
        // The player joined the team after signing in: the own alliance is read again, as the alliance tab does.
        Korvane.Game.social.AllianceManager.Instance.LoadMyAllianceInfo(() => { });
        g.Drain();
        var menu = GameFixture.Menu(g);
        screen = menu.screenList.leaderboardScrMgr!;
        menu.ShowScreen(screen, true);
        g.Host.RunUntilReal(() => !menu.connectingOverlay!.IsConnectingStatusShown);
        g.Host.RunFrames(2);
        return g;
    }

    /// <summary>
    /// A missing child or Text component ends in a null dereference, so it fails the test instead
    /// of passing as empty text.
    /// </summary>
    private static string Shown(Engine.Scene.GameObject row, string child) => row.Find(child)!.GetComponent<Text>()!.text;

    [Fact]
    public void Player_rows_show_the_code_colour_the_own_row_and_open_the_menu_on_another_player()
    {
        using var g = EnterBoards(out var screen);
        string bravo = g.Server.Inspect(s => s.ListPlayerIds().First(id => s.GetAccount(id)!.DisplayName == "Bravo"));
        var panel = screen.rankingPanel!;
        var rows = panel.trophiesRankingTransform!.children;
        Assert.Equal(3, rows.Count);
        Assert.Equal("Bravo(ALF)", Shown(rows[0], "player_name"));
        // No code follows the name, since Charlie's claimed alliance is not backed by membership.
        Assert.Equal("Charlie", Shown(rows[1], "player_name"));
        Assert.True(rows[0].Find("rank1_badge")!.activeSelf);
        Assert.False(rows[2].Find("rank1_badge")!.activeSelf);
        Assert.Equal(Utility.POSITIVE_COLOR, rows[2].Find("player_name")!.GetComponent<Text>()!.color);
        Assert.Equal("3", Shown(panel.trophiesSelfRankingItem!, "rank_val"));

        var popup = GameFixture.Menu(g).popupList.profileContextPopup!;
        // The own row is clicked while the popup is still closed; after Bravo's click the popup is
        // open and this check could prove nothing.
        rows[2].GetComponent<Button>()!.onClick.Invoke();
        Assert.False(popup.gameObject.activeSelf); // the own row does nothing
        rows[0].GetComponent<Button>()!.onClick.Invoke();
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal((14, "t1", bravo), (popup.ShowOptions, popup.AllianceId, popup.ContextMenuItemObj!.ID));
        popup.ViewProfileBtnDelegate();
        var profileScreen = GameFixture.Menu(g).screenList.opponentProfileScr!;
        // The profile screen opens only after the host has run, so wait for it before reading its
        // texts.
        Assert.True(g.Host.RunUntilReal(() => profileScreen.gameObject.activeSelf));
        g.Host.RunFrames(2);
        Assert.Equal("Bravo", profileScreen.playerNameTxt!.text);
        Assert.Contains("300", profileScreen.trophiesVal!.text);
    }

    [Fact]
    public void The_power_boards_show_64_bit_values_and_the_own_alliance_is_coloured()
    {
        using var g = EnterBoards(out var screen);
        // Switching the toggle makes the panel fill its power list, hence the wait for three rows.
        screen.rankingPanel!.powerRankingToggle!.isOn = true;
        g.Host.RunUntilReal(() => screen.rankingPanel.powerRankingTransform!.children.Count == 3);
        long mine = PowerOf(g, "Tester");
        // Guards the test itself: only a value above 32 bits would reveal a truncation in the text
        // compared next.
        Assert.True(mine > uint.MaxValue);
        Assert.Equal(Utility.FormatNumber(mine, 2), Shown(screen.rankingPanel.powerSelfRankingItem!, "val"));
        screen.alliancesToggle!.isOn = true;
        screen.allianceRanking!.powerRankingToggle!.isOn = true;
        g.Host.RunUntilReal(() => screen.allianceRanking.powerRankingTransform!.children.Count == 1);
        var row = screen.allianceRanking.powerRankingTransform!.children[0];
        Assert.Equal(Utility.FormatNumber(mine + PowerOf(g, "Bravo"), 2), Shown(row, "val"));
        // Alliance rows put the code before the name, whereas player rows put it after, as in
        // "Bravo(ALF)".
        Assert.Equal("(ALF) Alpha", Shown(row, "alliance_name"));
        Assert.Equal(Utility.POSITIVE_COLOR, row.Find("val")!.GetComponent<Text>()!.color);
        Assert.Null(row.Find("alliance_logo")!.GetComponent<Image>()!.sprite); // "../../secret" is not a file name
    }

    [Fact]
    public void An_outposts_power_on_the_board_is_the_power_the_game_computes_from_its_roster()
    {
        using var game = new GameHost();
        game.Load(GameApp.BootstrapScene);
        // Both conditions matter: the scene can be active before the home screen is the current
        // one.
        Assert.True(game.Host.RunUntilReal(() => game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene
            && GameApp.DescribeCurrentScreen() == "HomeScreenManager"), "the game scene was not reached");
        JsonObject? reply = null;
        ServerUpdates.GetLeaderboard("PowerRanking.stateId." + (MyProfile.Instance.StateId ?? ""), d => reply = d);
        Assert.True(game.Host.RunUntilReal(() => reply != null), "no board");
        // Keying by user id throws on a duplicate, so this also requires that a player appears on
        // the board only once.
        var rows = reply!["rankings"]!.AsArray().Select(r => r!.AsObject()).ToDictionary(r => (string)r["userId"]!);
        // The first outpost has riflemen alone; the last has every kind, captains of every command and their bonuses.
        foreach (var bot in new[] { "bot001", "bot020", "bot040" })
        {
            OpponentProfile? fetched = null;
            PvPSystem.GetProfile(bot, p => fetched = p);
            Assert.True(game.Host.RunUntilReal(() => fetched != null), bot);
            // Without this, a zero on both sides would pass as agreement.
            Assert.True(fetched!.Power > 0, bot);
            Assert.Equal(fetched.Power, (long)rows[bot]["power"]!);
        }
    }

    [Fact]
    public void A_failed_board_says_so_and_closes_the_connecting_overlay()
    {
        using var g = EnterBoards(out var screen);
        // The panel builds its request from the client's state id, so a bad id here is enough to
        // make the board fail without touching the server.
        MyProfile.Instance.StateId = "no/such state";
        var menu = GameFixture.Menu(g);
        screen.rankingPanel!.UpdatePanel();
        // The overlay must be up as soon as UpdatePanel returns; otherwise the wait that follows
        // would end at once and prove nothing.
        Assert.True(menu.connectingOverlay!.IsConnectingStatusShown);
        Assert.True(g.Host.RunUntilReal(() => !menu.connectingOverlay.IsConnectingStatusShown));
        g.Host.RunFrames(2);
        Assert.True(InfoPopup.Instance!.gameObject.activeSelf);
        // The three rows loaded when the screen opened must be gone, so a failed load does not
        // leave an old ranking on view.
        Assert.Empty(screen.rankingPanel.trophiesRankingTransform!.children);

        // An empty board (a state nobody plays in) says so and closes the overlay too.
        MyProfile.Instance.StateId = "nobody";
        screen.rankingPanel.UpdatePanel();
        Assert.True(g.Host.RunUntilReal(() => !menu.connectingOverlay.IsConnectingStatusShown));
        // An empty board is a successful reply, so it is reported by the panel's own text.
        Assert.True(screen.rankingPanel.emptyTxt!.activeSelf);
        Assert.Empty(screen.rankingPanel.trophiesRankingTransform!.children);
    }
}
