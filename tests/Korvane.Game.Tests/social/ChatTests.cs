/*
 * Tests the chat in three layers. The data tests call the chat managers and rule helpers directly,
 * with hand-built JSON in place of server replies. The screen tests enter a running game through a
 * ConnectedGame, press buttons by calling their delegates, let frames or replies pass, and then
 * compare the UI with the requests that were sent. The last class restarts the start-up after
 * another player has written to a closed game. Most waiting goes through RunFrames, RunUntilReal
 * and Drain, and an assertion placed before one of these checks what happens without waiting for
 * the server.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;
using Korvane.Rules.Social;
using Korvane.Wire;

namespace Korvane.Game.Tests.social;

/// <summary>The chats' data: a line held twice shows once, a player is muted or blocked once, local message ids never
/// repeat, pushes make one conversation, a refused message is taken back; the home strip's page choice and the row
/// heights.</summary>
public class ChatDataTests
{
    /// <summary>
    /// Builds a reply as LoadStateFeeds reads it: `retrieve` becomes the mark kept in
    /// LastRetrieveDT, and each tuple becomes one line. Senders are named "Name " plus their id, so
    /// a different name on a loaded line must have come from the cache. The lines share one time,
    /// so no result here can rest on time order.
    /// </summary>
    private static JsonObject Feed(long retrieve, params (string Id, string From, string Text)[] lines) => new()
    {
        ["feeds"] = new JsonArray(lines.Select(l => (JsonNode)new JsonObject
        {
            // The id sits inside an `$oid` object, while the tests expect the bare text such as
            // "s:1" as the message's ID.
            ["_id"] = new JsonObject { ["$oid"] = l.Id },
            ["playerId"] = l.From,
            ["feedMsg"] = l.Text,
            ["time_ticks"] = 1000L,
            ["from"] = new JsonObject { ["_id"] = l.From, ["playerName"] = "Name " + l.From },
        }).ToArray()),
        ["retrieveDT"] = retrieve,
    };

    [Fact]
    public void A_line_held_twice_shows_once_a_cached_sender_keeps_his_record_and_muting_drops_his_lines()
    {
        // p1 is known under a name the feed does not use and p2 is unknown, so one load shows both
        // paths: a cached record is kept, and a missing one is added.
        var cache = new Dictionary<string, PlayerBasicInfo>(StringComparer.Ordinal) { ["p1"] = new("p1", "Cached", "a1") };
        var state = new StateChatManager(cache);
        // A poll and a send that went out with the same mark bring the same line.
        state.LoadStateFeeds(Feed(2, ("s:1", "p1", "hi"), ("s:2", "p2", "yo")));
        // Three entries arrive over the two loads, but s:2 is in both, so two lines must remain.
        state.LoadStateFeeds(Feed(2, ("s:2", "p2", "yo")));
        Assert.Equal(["s:1", "s:2"], state.StateChatFeedList.Select(m => m.ID));
        Assert.Equal("Cached", state.StateChatFeedList[0].From.Name);
        Assert.Equal("Name p2", cache["p2"].Name);
        Assert.Equal(2, state.LastRetrieveDT);

        Assert.True(state.AddMuted(cache["p2"]));
        // The same id under another name is still refused, so a muted player is recognised by id
        // and not by the record's other values.
        Assert.False(state.AddMuted(new PlayerBasicInfo("p2", "again", "")));
        Assert.Single(state.MutedPlayerList);
        // The result lists the ids of the lines that were dropped; s:1 belongs to p1 and stays in
        // the list.
        Assert.Equal(["s:2"], state.RemovePlayer("p2"));
        // s:1 is still held at this point, so the empty list asserted next comes from setting the
        // mark to zero: a fetch from the start must not be added to old lines.
        state.LastRetrieveDT = 0;
        Assert.Empty(state.StateChatFeedList);
        // A missing reply must neither throw nor move the mark.
        state.LoadStateFeeds(null);
        Assert.Equal(0, state.LastRetrieveDT);
    }

    [Fact]
    public void Sent_messages_have_ids_that_never_repeat_and_a_refused_one_is_taken_back()
    {
        // Not used by name below, but held until the test ends so that the manager works with a
        // headless engine present.
        using var host = new Korvane.Engine.Hosting.HeadlessHost();
        // The AddMessage overload used here gets a player id and a text but no sender record, so
        // the partner is put in the cache beforehand.
        var cache = new Dictionary<string, PlayerBasicInfo>(StringComparer.Ordinal) { ["p9"] = new("p9", "Other", "a") };
        var chat = new PersonalChatManager(cache);
        // So many messages in a tight loop share clock ticks, and ids made from the time alone
        // would collide.
        var sent = Enumerable.Range(0, 2000).Select(i => chat.AddMessage("p9", "line " + i)).ToList();
        Assert.Equal(sent.Count, sent.Select(m => m.ID).Distinct().Count());
        var conversation = Assert.Single(chat.ConversationList);
        Assert.Same(sent[^1], conversation.RecentMsgInfo);
        // Taking back the newest message must also move the conversation's recent message back by
        // one, from sent[1999] to sent[1998], and leave 1999 in the detail list.
        chat.RemoveMessage("p9", sent[^1]);
        Assert.Same(sent[^2], conversation.RecentMsgInfo);
        Assert.Equal(sent.Count - 1, chat.ConversationDetailList["p9"].Count);
    }

    [Fact]
    public void Two_pushes_from_a_new_sender_make_one_new_conversation_and_an_unopened_one_is_not_cached()
    {
        using var host = new Korvane.Engine.Hosting.HeadlessHost();
        var chat = new PersonalChatManager(new Dictionary<string, PlayerBasicInfo>(StringComparer.Ordinal));
        // Both pushes carry the same sender and the same time, so "two" becomes the recent message
        // by arriving later, not by a later time stamp.
        JsonObject Push(string text, string id) => new()
        {
            ["from"] = new JsonObject { ["_id"] = "p5", ["playerName"] = "Five" },
            ["Message"] = text,
            ["time_ticks"] = 10L,
            ["messageId"] = id,
        };
        chat.AddMessage("push-a", Push("one", "1"));
        // The first argument differs from the payload's messageId on purpose: the ID asserted
        // below is "2", taken from the payload, and not "push-b".
        chat.AddMessage("push-b", Push("two", "2"));
        var conversation = Assert.Single(chat.ConversationList);
        Assert.Equal(("two", "2", true), (conversation.RecentMsgInfo.Message, conversation.RecentMsgInfo.ID, conversation.IsNewMessage));
        // The conversation was not opened, so its details are not held; a detail list with just
        // the pushed lines could pass for the whole history.
        Assert.False(chat.ConversationDetailList.ContainsKey("p5"));
        // The condition is true if both calls add the player. The second call runs once the first
        // has returned true, and it must then return false; the count below confirms that one
        // entry was made.
        Assert.False(chat.AddBlocked(new PlayerBasicInfo("x", "", "")) && chat.AddBlocked(new PlayerBasicInfo("x", "", "")));
        Assert.Single(chat.BlockedPlayerList);
    }

    [Fact]
    public void The_strip_turns_to_the_newest_line_and_ties_keep_the_earlier_page()
    {
        // Times that differ by whole seconds, so each case below reads as an order of pages.
        DateTime t(int s) => new(2026, 1, 1, 0, 0, s, DateTimeKind.Utc);
        // A null time stands for a page without a line. With three nulls there is no page to turn
        // to, so the result is null and not page 0.
        Assert.Null(NotificationPanelManager.ChoosePage(null, null, null));
        Assert.Equal(1, NotificationPanelManager.ChoosePage(t(1), t(2), null));
        // Three equal times give page 0, so a later page must be strictly newer to win.
        Assert.Equal(0, NotificationPanelManager.ChoosePage(t(2), t(2), t(2)));
        Assert.Equal(2, NotificationPanelManager.ChoosePage(t(1), t(2), t(3)));
        // A page with a line beats the empty ones before it, whatever its time.
        Assert.Equal(2, NotificationPanelManager.ChoosePage(null, null, t(0)));
    }

    /// <summary>
    /// The second line adds 48 and the third adds 54, so the height can't be worked out as a fixed
    /// amount per line.
    /// </summary>
    [Theory]
    [InlineData(1, 160)]
    [InlineData(2, 208)]
    [InlineData(3, 262)]
    public void A_rows_height_follows_its_laid_out_lines(int lines, float height) => Assert.Equal(height, ChatText.RowHeight(lines));

    /// <summary>
    /// A name needs the leading # and at least one character after it, and a path or a file
    /// extension makes it null. The text after # comes from a player, so it must not be able to
    /// point at another file.
    /// </summary>
    [Theory]
    [InlineData("#smile", "smile")]
    [InlineData("#../secret", null)]
    [InlineData("#a.png", null)]
    [InlineData("#", null)]
    [InlineData("smile", null)]
    public void Only_a_plain_emoji_name_becomes_a_picture(string line, string? picture) => Assert.Equal(picture, ChatRules.EmojiName(line));
}

/// <summary>The chat screens and the context menu over the real server.</summary>
public class ChatScreenTests
{
    /// <summary>
    /// Signs in a player at level 6 and returns the game to the caller, who disposes it. The level
    /// is written both to the saved value, before the configuration is read, and to the server's
    /// profile, so the two agree during start-up.
    /// </summary>
    private static ConnectedGame Enter(long gold = 0)
    {
        var g = new ConnectedGame();
        GameFixture.Enter(g, new PlayerSetUp
        {
            Gold = gold,
            LoadLanguage = true,
            BeforeConfig = () => ServerPlayerPref.SetInt("CurrentPlayerLevel", 6),
            Profile = "\"playerLevel\": 6",
        });
        // Finishes the traffic of the start-up, so that requests counted later belong to the test.
        g.Drain();
        return g;
    }

    /// <summary>
    /// Makes the account inside the server without a client signing in, and returns its id; the
    /// tests use it as the other party.
    /// </summary>
    private static string AddPlayer(ConnectedGame g, string name) => g.Server.Inspect(s => s.CreateAccount(null, name));

    /// <summary>
    /// Each row holds the option set, whether a player is given, the alliance id and the buttons
    /// expected. The arrays are compared in order, so a button in the wrong place fails as well.
    /// The last two rows differ just in the alliance id: without one there is nothing to view and
    /// no button is shown.
    /// </summary>
    public static TheoryData<int, bool, string, ProfileContextPopup.eProfileContextOption[]> Sets => new()
    {
        { ProfileContextPopup.PlayerOptions, true, "", [ProfileContextPopup.eProfileContextOption.ViewProfile, ProfileContextPopup.eProfileContextOption.Message] },
        { ProfileContextPopup.LeaderOptions, true, "", [ProfileContextPopup.eProfileContextOption.ViewProfile, ProfileContextPopup.eProfileContextOption.Message, ProfileContextPopup.eProfileContextOption.KickMember] },
        { ProfileContextPopup.StateChatOptions, true, "", [ProfileContextPopup.eProfileContextOption.ViewProfile, ProfileContextPopup.eProfileContextOption.Message, ProfileContextPopup.eProfileContextOption.ReportPlayer, ProfileContextPopup.eProfileContextOption.MutePlayer] },
        { ProfileContextPopup.ConversationOptions, true, "", [ProfileContextPopup.eProfileContextOption.ViewProfile, ProfileContextPopup.eProfileContextOption.BlockPlayer, ProfileContextPopup.eProfileContextOption.ReportPlayer, ProfileContextPopup.eProfileContextOption.DeleteConversation] },
        { ProfileContextPopup.AllianceOptions, false, "a1", [ProfileContextPopup.eProfileContextOption.ViewAlliance] },
        { ProfileContextPopup.AllianceOptions, false, "", [] },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Each_option_set_shows_exactly_its_buttons(int options, bool player, string allianceId, ProfileContextPopup.eProfileContextOption[] shown)
    {
        using var g = Enter();
        var menu = GameFixture.Menu(g);
        var popup = menu.popupList.profileContextPopup!;
        // The options, the player and the alliance are set before the popup is queued, so that
        // they are in place when it opens and picks its buttons.
        popup.ShowOptions = options;
        popup.ContextMenuItemObj = player ? new PlayerBasicInfo("p1", "Someone", "profile_picture") : null;
        popup.AllianceId = allianceId;
        popup.AllianceName = "Iron Wolves";
        menu.ShowPopupInQueue(popup);
        g.Host.RunFrames(2);
        Assert.Equal(shown, popup.ShownOptions);
        // The alliance name is the expected title when the menu is about an alliance; the player
        // rows set the name too, but leave the title unchecked.
        if (!player && allianceId.Length > 0)
            Assert.Equal("Iron Wolves", popup.titleTxt!.text);
    }

    [Fact]
    public void A_refused_state_line_stays_in_the_field_and_says_so_and_a_taken_one_shows_once()
    {
        using var g = Enter();
        var menu = GameFixture.Menu(g);
        var chat = menu.screenList.chatScr!;
        menu.ShowScreen(chat, true);
        chat.stateChatToggle!.isOn = true;
        g.Host.RunFrames(2);
        var panel = chat.stateChatPanel!;
        Assert.True(panel.stateChatMsgPanelObj!.activeSelf);

        panel.stateChatInputField!.text = "hello state";
        panel.SendBtnDelegate();
        // RunUntilReal returns false if the line does not appear in time, so the assertion also
        // serves as the timeout.
        Assert.True(g.Host.RunUntilReal(() => panel.Rows.Values.Any(r => r.ChatMessage?.Message == "hello state")), "not shown");
        // The field is emptied once the line was taken; the refused line further down must stay in
        // it.
        Assert.Equal("", panel.stateChatInputField.text);
        // The reply to the send and a poll can both bring this line, and still one row may exist.
        Assert.Single(panel.Rows.Values, r => r.ChatMessage?.Message == "hello state");

        // Within the second the server refuses the next line: it stays typed, and the player is told.
        panel.stateChatInputField.text = "too soon";
        panel.SendBtnDelegate();
        // The refusal comes back from the server, so the popup has to be waited for; once it is
        // open, the field and the rows are settled and can be checked.
        Assert.True(g.Host.RunUntilReal(() => menu.CurrentPopup is InfoPopup), "no message");
        Assert.Equal("too soon", panel.stateChatInputField.text);
        Assert.DoesNotContain(panel.Rows.Values, r => r.ChatMessage?.Message == "too soon");
        // Blank text sends nothing.
        int sent = g.SentWith(ShortCodes.SendStateFeed).Count();
        panel.stateChatInputField.text = "   ";
        panel.SendBtnDelegate();
        // Lets a wrongly sent request go out before the second count, which would otherwise be
        // equal too early.
        g.Drain();
        Assert.Equal(sent, g.SentWith(ShortCodes.SendStateFeed).Count());
    }

    [Fact]
    public void Unmuting_three_sends_one_request_in_selection_order_and_fetches_the_feed_afresh()
    {
        using var g = Enter();
        // Made in the order C, A, B and ticked further down as A, B, C. The muting order and the
        // selection order differ, so the id list in the request shows which one was used.
        string[] ids = [AddPlayer(g, "C"), AddPlayer(g, "A"), AddPlayer(g, "B")];
        var state = ChatManager.Instance.StateChatManagerObj;
        foreach (var id in ids)
            state.AddMuted(new PlayerBasicInfo(id, id, "profile_picture"));
        // An empty feed that just moves the mark to 7, so that the return to 0 can be seen.
        state.LoadStateFeeds(new JsonObject { ["feeds"] = new JsonArray(), ["retrieveDT"] = 7L });
        var menu = GameFixture.Menu(g);
        var popup = (MutedPlayersPopup)menu.screenList.settingsScr!.controls.mutedPlayersPopup!;
        menu.ShowPopupInQueue(popup);
        g.Host.RunFrames(2);
        Assert.Equal(3, popup.Rows.Count);
        foreach (var id in new[] { ids[1], ids[2], ids[0] })
            popup.Rows[id].Find("toggle_btn")!.GetComponent<Korvane.Engine.UI.Toggle>()!.isOn = true;
        // The number of feed requests so far; skipping that many later finds the first one sent
        // after the removal.
        int polls = g.SentWith(ShortCodes.GetStateFeeds).Count();
        popup.RemoveDelegate();
        // Checked before Drain: the mark goes back to 0 within the button's own call, without
        // waiting for the server's reply.
        Assert.Equal(0, state.LastRetrieveDT);
        g.Drain();
        Assert.Empty(state.MutedPlayerList);
        // The next fetch asks from the start.
        var next = g.SentWith(ShortCodes.GetStateFeeds).Skip(polls).First();
        Assert.Equal(0, next.Attributes["lastRetrieveDT"].Value!.GetValue<long>());
        // Three players must travel in one request with their ids joined by commas, not in three
        // requests.
        var request = Assert.Single(g.SentWith(ShortCodes.RemovePlayerFromMutedPlayers));
        Assert.Equal(string.Join(",", ids[1], ids[2], ids[0]), request.Attributes["mutedPlayerIds"].Value!.GetValue<string>());
    }

    [Fact]
    public void View_profile_without_a_profile_says_so_instead_of_an_empty_profile_screen()
    {
        using var g = Enter();
        var menu = GameFixture.Menu(g);
        var popup = menu.popupList.profileContextPopup!;
        var before = menu.CurrentScreen;
        popup.ShowOptions = ProfileContextPopup.PlayerOptions;
        // The server has no account with this id, so the profile lookup fails after the menu was
        // opened normally.
        popup.ContextMenuItemObj = new PlayerBasicInfo("no-such-player", "Ghost", "profile_picture");
        menu.ShowPopupInQueue(popup);
        g.Host.RunFrames(2);
        popup.ViewProfileBtnDelegate();
        Assert.True(g.Host.RunUntilReal(() => menu.CurrentPopup is InfoPopup), "no message");
        // The message must appear over the screen that was open before; a screen change ahead of
        // the failed lookup would show up here.
        Assert.Same(before, menu.CurrentScreen);
    }

    [Fact]
    public void A_personal_message_shows_at_once_reaches_the_other_and_muting_twice_sends_once()
    {
        using var g = Enter();
        string other = AddPlayer(g, "Other");
        ProfileContextPopup.OpenConversation(new PlayerBasicInfo(other, "Other", "profile_picture"));
        var chat = GameFixture.Menu(g).screenList.chatScr!;
        var panel = chat.personalChatPanel!;
        g.Host.RunFrames(2);
        panel.chatInputField!.text = "hi there";
        panel.SendBtnDelegate();
        // No frame has run since the press, so the row comes from the client itself and not from
        // the server's reply.
        Assert.Single(panel.MessageRows.Values, r => r.ChatMessage?.Message == "hi there");
        g.Drain();
        // The record's key is the two ids in ordinal order with a bar between them: "a" and "b"
        // give "a|b" whoever writes first, so both players reach the same conversation.
        Assert.Contains("hi there", g.Server.Inspect(s => s.GetRecord("conversation", string.CompareOrdinal(g.PlayerId, other) < 0 ? g.PlayerId + "|" + other : other + "|" + g.PlayerId)).ToJsonString());

        var popup = GameFixture.Menu(g).popupList.profileContextPopup!;
        // The second round mutes a player who is muted already. It goes through the same menu and
        // question, but must add no entry and send no request.
        for (int i = 0; i < 2; i++)
        {
            ProfileContextPopup.Open(popup, new PlayerBasicInfo(other, "Other", ""), ProfileContextPopup.StateChatOptions, null);
            g.Host.RunFrames(2);
            popup.MuteBtnDelegate();
            g.Host.RunFrames(2);
            // Muting asks first, and the answer is given on the InfoPopup; the frames before it
            // let the question open, and those after it let the popups close before the next
            // round.
            InfoPopup.Instance!.YesBtnDelegate();
            g.Host.RunFrames(30);
        }
        g.Drain();
        Assert.Single(ChatManager.Instance.StateChatManagerObj.MutedPlayerList);
        Assert.Single(g.SentWith(ShortCodes.AddPlayerInMutedPlayers));
    }
}

/// <summary>What was written to the player while he was signed in nowhere, found at his next start-up.</summary>
public class AwayMessageTests
{
    /// <summary>
    /// The scene's name alone would not show that the home screen is up, so both are required.
    /// </summary>
    private static bool InGame(GameHost game) =>
        game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene && GameApp.DescribeCurrentScreen() == "HomeScreenManager";

    [Fact]
    public void A_conversation_list_reaching_a_strip_whose_scene_ended_leaves_the_noted_senders_to_the_next_start_up()
    {
        using var g = new ConnectedGame();
        GameFixture.Enter(g, new PlayerSetUp());
        g.Drain();
        var chat = PersonalChatManager.Instance;
        // Notes a sender by hand, as if a message from p9 had been found waiting.
        chat.OfflineMesssageFromList.Add("p9");
        var strip = GameFixture.Menu(g).notificationPanelMgr!;
        strip.LoadPersonalChat();
        // The strip goes while the list it asked for is still on its way, so the reply reaches an
        // object whose scene has ended.
        Korvane.Engine.Scene.GameObject.Destroy(strip.gameObject);
        // The condition can't be met, so this simply gives the late reply half a second to arrive.
        g.Host.RunUntilReal(() => false, 0.5);
        Assert.Equal(["p9"], chat.OfflineMesssageFromList);
        // The manager is reached through a static Instance, so the entry is removed and not left
        // for later code.
        chat.OfflineMesssageFromList.Clear();
    }

    [Fact]
    public void A_message_written_while_the_player_was_away_flags_its_sender_and_the_chat_badge_at_the_next_start_up()
    {
        using var game = new GameHost();
        game.Load(GameApp.BootstrapScene);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)));
        string me = Korvane.Game.accounts.AuthenticationSystem.UserID;

        // The game is closed; another player writes from his own device.
        game.Connection.Close();
        // A second connection straight to the server, without a game behind it; pushes sent to it
        // are ignored.
        var other = game.Server.Connect(_ => { });
        int n = 0;
        // Sends one request through the wire format and returns the parsed reply. Ids count up as
        // "o1", "o2", and custom events are marked durable while the sign-in is not.
        ReplyEnvelope Send(Korvane.Wire.Requests.BackendRequest request) => WireJson.DeserializeReply(other.Handle(WireJson.Serialize(
            new RequestEnvelope { Id = "o" + ++n, Durable = request is Korvane.Wire.Requests.CustomEventRequest, Request = request })));
        // The sign-in has to come first: it ties this connection to an account, which then becomes
        // the sender of the message.
        string them = Send(new Korvane.Wire.Requests.DeviceSignInRequest { DeviceId = "other-device", DisplayName = "Writer" }).UserId!;
        var sent = Send(new Korvane.Wire.Requests.CustomEventRequest
        {
            ShortCode = ShortCodes.SendMessage,
            Attributes = new() { ["sendToPlayerId"] = EventAttribute.Text(me), ["msg"] = EventAttribute.Text("while you were away") },
        });
        Assert.False(sent.HasErrors, sent.Error?.ToJsonString());
        // The server holds the message under the receiver's id until his next start-up; without
        // this check a later failure could lie on either side.
        Assert.True(game.Server.Inspect(s => s.HasRecord("awayMessages", me)));

        game.Connection.Open();
        game.Load(GameApp.SplashScene);
        // The conversation list arrives by its own request, so reaching the home screen is not
        // enough.
        Assert.True(game.Host.RunUntilReal(() => InGame(game) && PersonalChatManager.Instance.ConversationList.Count > 0));
        var conversation = Assert.Single(PersonalChatManager.Instance.ConversationList);
        Assert.Equal((them, "while you were away", true), (conversation.ConversationWithInfo.ID, conversation.RecentMsgInfo.Message, conversation.IsNewMessage));

        // The chat screen opened on another tab shows the personal badge; the conversation's row is marked.
        var menu = game.Host.Get("GameRoot").GetComponent<MenuManager>()!;
        // Opens the chat on the state tab, so the personal messages are not in view and their
        // badge has to show.
        menu.notificationPanelMgr!.StateChatOpenDelegate();
        game.Host.RunFrames(3);
        var chat = menu.screenList.chatScr!;
        Assert.True(chat.newPersonalMsgIndicator!.activeSelf);
        chat.personalChatToggle!.isOn = true;
        game.Host.RunFrames(3);
        // Looking at the personal tab clears the badge on the tab, but the conversation itself has
        // not been opened, so its row keeps the mark.
        Assert.False(chat.newPersonalMsgIndicator.activeSelf);
        Assert.True(chat.personalChatPanel!.ConversationRows[them].newPersonalMsgIndicator!.activeSelf);
    }
}
