using System.Text.Json.Nodes;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Game.Tests.Hosting;
using Korvane.Rules.Social;
using Korvane.Wire;

namespace Korvane.Game.Tests.social;

/// <summary>The alliance chat over the embedded server: the start-up load with its donation, leave and funded-request
/// reconciliation, pushed messages (one row per id, replaced requests, donations, removal), and the chat panel's rows.
/// The player and the members X and Y are in alliance "t1", led by X.</summary>
public class AllianceChatTests
{
    private static MenuManager Menu => BaseUI.m_menuManager!;

    private static bool InGame(GameHost game) =>
        game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene && GameApp.DescribeCurrentScreen() == "HomeScreenManager";

    private sealed record World(GameHost Game, string Me, string X, string Y, DateTime Start);

    private static TeamChatMessage Message(string id, string from, string name, string text, DateTime at) =>
        new() { MessageId = id, TeamId = "t1", FromId = from, FromName = name, Message = text, SentUtc = at };

    /// <summary>A chat of (oldest first): X's request R of 1000; two donations to R; Y's request; Y's leave; a join
    /// request; a plain text; Y's request Q of 400 and a donation that funds it.</summary>
    private static World Enter()
    {
        var game = new GameHost();
        game.Load(GameApp.BootstrapScene);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached");
        string me = MyProfile.Instance.PlayerId!;
        var start = game.Host.Clock.UtcNow.AddMinutes(-30);
        var (x, y) = game.Server.Inspect(s =>
        {
            string x = s.CreateAccount(null, "Xavier"), y = s.CreateAccount(null, "Yara");
            foreach (var (id, trophies) in new[] { (me, 10), (x, 500), (y, 20) })
            {
                var profile = s.GetProfile(id);
                profile["allianceId"] = "t1";
                profile["allianceCode"] = "TO";
                profile["allianceName"] = "Team One";
                profile["trophies"] = trophies;
                s.SetProfile(id, profile);
                s.AddTeamMember("t1", id);
            }
            int n = 0;
            void Add(string id, string from, string name, string text) => s.AddTeamChat(Message(id, from, name, text, start.AddMinutes(n++)));
            Add("R", x, "Xavier", AllianceRules.CashRequestText(1000));
            Add("d1", me, "Tester", AllianceRules.DonationText("R", 200));
            Add("d2", y, "Yara", AllianceRules.DonationText("R", 300));
            Add("Yreq", y, "Yara", AllianceRules.CashRequestText(500));
            Add("Yleft", y, "Yara", AllianceMessageConstants.LEFT_ALLIANCE);
            Add("join", "z", "Zed", AllianceRules.JoinRequestText("z", "Zed"));
            Add("hello", x, "Xavier", "Hello <b>all</b>");
            Add("Q", y, "Yara", AllianceRules.CashRequestText(400));
            Add("dq", x, "Xavier", AllianceRules.DonationText("Q", 400));
            return (x, y);
        });
        game.RestartClient();
        game.Load(GameApp.SplashScene);
        Assert.True(game.Host.RunUntilReal(() => InGame(game) && AllianceManager.Instance.ChatMessageList.Count > 0), "the chat did not load");
        return new World(game, me, x, y, start);
    }

    private static List<string> Ids => AllianceManager.Instance.ChatMessageList.Select(m => m.MessageID).ToList();

    [Fact]
    public void The_load_counts_donations_drops_funded_and_left_requests_and_keeps_join_requests_for_the_leader_only()
    {
        using var game = Enter().Game;
        var mine = AllianceManager.Instance.MyAllianceInfo!;
        Assert.Equal(("t1", "Team One", 3), (mine.AllianceId, mine.AllianceName, mine.MemberCount));
        // Oldest first: R with its two donations counted; Y's request went with Y's leave; the funded Q and every
        // donation are not listed; the join request is the leader's (X), not the player's.
        Assert.Equal(["R", "Yleft", "hello"], Ids);
        var r = AllianceManager.Instance.ChatMessageList[0];
        Assert.Equal((eAllianceChatMessageType.RequestCash, 1000L, 500L), (r.MessageType, r.RequestedCash, r.CashReceieved));
        Assert.Equal(["d2", "d1"], r.CashReceievedIds!); // in the walk's order, newest first

        // The chat screen: one row per message, the member's text shown as written.
        var chat = Menu.screenList.chatScr!;
        Menu.ShowScreen(chat, true);
        game.Host.RunFrames(3);
        var panel = chat.allianceChatPanel!;
        Assert.Equal(["R", "Yleft", "hello"], panel.Rows.Keys.Order().OrderBy(k => Ids.IndexOf(k)).ToList());
        Assert.IsType<CashRequestMessagePanel>(panel.Rows["R"]);
        Assert.Equal(Korvane.Engine.Text.RichText.Escape("Hello <b>all</b>"), ((ChatMessagePanel)panel.Rows["hello"]).messageTxt!.GetComponent<Korvane.Game.frame.text.TextPic>()!.text);
        var request = (CashRequestMessagePanel)panel.Rows["R"];
        // Half funded: the full donation is off, the part (a fifth) on.
        Assert.Equal((true, false), (request.partDonateBtnObj!.interactable, request.fullDonateBtnObj!.interactable));
        Assert.Contains("200", request.partDonateValTxt!.text);
    }

    [Fact]
    public void Pushed_messages_keep_one_row_per_id_replace_requests_and_add_donations()
    {
        var (game, me, x, y, start) = Enter();
        using var _ = game;
        var manager = AllianceManager.Instance;
        var chat = Menu.screenList.chatScr!;
        Menu.ShowScreen(chat, true);
        game.Host.RunFrames(3);
        var panel = chat.allianceChatPanel!;

        // A message that came with the load and comes again by push is listed once.
        manager.TeamChatMessageHandler(Message("hello", x, "Xavier", "Hello <b>all</b>", start.AddMinutes(6)));
        Assert.Equal(["R", "Yleft", "hello"], Ids);
        // A join request reaches a member who does not lead with no effect.
        manager.TeamChatMessageHandler(Message("join2", "z", "Zed", AllianceRules.JoinRequestText("z", "Zed"), start.AddMinutes(20)));
        Assert.DoesNotContain("join2", Ids);
        // A donation that completes R removes it (and its row); the request of X that follows replaces nothing.
        manager.TeamChatMessageHandler(Message("d3", y, "Yara", AllianceRules.DonationText("R", 500), start.AddMinutes(21)));
        Assert.DoesNotContain("R", Ids);
        game.Host.RunFrames(2);
        Assert.False(panel.Rows.ContainsKey("R"));
        // X asks twice: the second replaces the first.
        manager.TeamChatMessageHandler(Message("R2", x, "Xavier", AllianceRules.CashRequestText(1000), start.AddMinutes(22)));
        manager.TeamChatMessageHandler(Message("R3", x, "Xavier", AllianceRules.CashRequestText(1000), start.AddMinutes(23)));
        Assert.Equal(["Yleft", "hello", "R3"], Ids);
        // A pushed message without its time is timed at its arrival.
        manager.TeamChatMessageHandler(new TeamChatMessage { MessageId = "now", TeamId = "t1", FromId = me, FromName = "Tester", Message = "#smile" });
        Assert.Equal(0, manager.ChatMessageList[^1].TimeElapsed);
        game.Host.RunFrames(2);
        Assert.Equal(Ids, panel.Rows.Keys.OrderBy(k => Ids.IndexOf(k)).ToList());
        Assert.True(((ChatMessagePanel)panel.Rows["now"]).emojiImg!.gameObject.activeSelf);
    }

    [Fact]
    public void Being_removed_on_an_alliance_screen_tells_the_player_and_leads_home()
    {
        var (game, me, _, _, _) = Enter();
        using var __ = game;
        var mine = Menu.screenList.myAllianceScr!;
        Menu.ShowScreen(mine, true);
        game.Host.RunFrames(2);
        AllianceManager.Instance.TeamChatMessageHandler(Message("kick", me, "Tester", AllianceMessageConstants.KICKED_ALLIANCE_MEMBER, game.Host.Clock.UtcNow));
        Assert.Null(AllianceManager.Instance.MyAllianceInfo);
        Assert.Empty(AllianceManager.Instance.ChatMessageList);
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentPopup is InfoPopup), "no popup");
        InfoPopup.Instance!.OkBtnDelegate();
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen == Menu.screenList.homeScr), "not home");
    }

    [Fact]
    public void Nothing_is_sent_and_nothing_called_back_while_the_backend_is_away()
    {
        using var game = new GameHost();
        game.Load(GameApp.BootstrapScene);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached");
        game.Connection.Outage = true;
        Assert.True(game.Host.RunUntilReal(() => GamePlatformBackendAway()), "the client stayed available");
        game.Host.RunFrames(10);
        int calls = 0, pending = game.Client.PendingDurableCount;
        AllianceSystem.GetMyAllaince(_ => calls++);
        AllianceSystem.JoinAllaince("t1", "x", _ => calls++);
        AllianceSystem.CheckAllianceNameAvailable("Iron", _ => calls++);
        AllianceSystem.GetCashDonations("t1", _ => calls++);
        AllianceSystem.AcceptJoinAllianceRequest("t1", "p", "m", _ => calls++);
        // Not even the durable ones are queued: the availability check comes first.
        AllianceSystem.ChangeAllianceLogo("t1", "alliance_logo2");
        AllianceSystem.SendMessage("t1", "hello");
        Assert.Equal((0, pending), (calls, game.Client.PendingDurableCount));
        game.Host.RunFrames(10);
        Assert.Equal(0, calls);
    }

    private static bool GamePlatformBackendAway() => Korvane.Game.Platform.GamePlatform.Backend is { Available: false };
}
