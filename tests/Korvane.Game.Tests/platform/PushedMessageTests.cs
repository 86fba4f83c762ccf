/*
 * Checks how a running game reacts to messages pushed by its server, and to pauses and scene
 * loads. A test gets a ConnectedGame from InScene, which brings it to the splash or the game
 * scene, and disposes it at the end. The push tests then send a JSON message through Push and read
 * the outcome from static instances such as MyProfile, PersonalChatManager and TopBlockerPopup.
 * Because the same message can have a different effect in each scene, several tests run once per
 * scene.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.connection;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.Platform;
using Korvane.Game.social;
using Korvane.Server.Embedded;
using Korvane.Engine.Core;
using Korvane.Wire;
using Korvane.Wire.Requests;

using Korvane.Game.Tests.Backend;

namespace Korvane.Game.Tests.Platform;

public class PushedMessageTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. Only GameScene is loaded explicitly;
    /// for another name the closing assertion demands that the bootstrap already ended there, as it
    /// does for SplashScene.
    /// </summary>
    private static ConnectedGame InScene(string scene)
    {
        var g = new ConnectedGame(bootstrap: true);
        if (scene == GameApp.GameScene)
        {
            g.Game.Load(GameApp.GameScene);
            // Waits for the scene's listener to be installed, so that a push sent right after
            // InScene returns finds the game scene's handling in place.
            Assert.True(g.Host.RunUntil(() => GSListner() is { IsInstalled: true }, 5));
            // The game scene's start files the day's login reward in the inbox; the pushes start from no news.
            Korvane.Game.player.MyProfile.Instance.NewNotifications = false;
        }
        Assert.Equal(scene, g.Host.Runtime.Scenes.activeSceneName);
        return g;
    }

    /// <summary>
    /// Searches again on each call and gives null while the object or its component does not exist,
    /// which the caller's pattern counts as not yet installed.
    /// </summary>
    private static GSListner? GSListner() => Korvane.Engine.Scene.GameObject.Find("GSListner")?.GetComponent<GSListner>();

    /// <summary>
    /// The condition is never true, so the host runs for the whole 0.3 limit and the result is
    /// ignored. That fixed wait also serves the rows which expect a push to have no effect, where
    /// there is nothing to wait for.
    /// </summary>
    private static void Push(ConnectedGame g, JsonObject data)
    {
        g.Server.PushScriptMessage(g.PlayerId, data);
        g.Host.RunUntilReal(() => false, 0.3);
    }

    /// <summary>
    /// A terminate message counts only when its sessionId differs from the saved one. With the
    /// saved id the popup stays hidden and the client available; with "another" the popup shows and
    /// the client becomes unavailable. The scene stays the same in all four rows.
    /// </summary>
    [Theory]
    [InlineData(GameApp.SplashScene, true)]
    [InlineData(GameApp.SplashScene, false)]
    [InlineData(GameApp.GameScene, true)]
    [InlineData(GameApp.GameScene, false)]
    public void Terminate_ends_the_sign_in_only_for_another_session(string scene, bool sameSession)
    {
        using var g = InScene(scene);
        string saved = ServerPlayerPref.GetString("sessionId", "")!;
        // Without a saved id the same-session rows would not show that a matching id is
        // recognised.
        Assert.NotEqual("", saved);
        Push(g, new JsonObject { ["type"] = "terminate", ["sessionId"] = sameSession ? saved : "another" });

        Assert.Equal(!sameSession, TopBlockerPopup.Instance!.IsVisible);
        Assert.Equal(sameSession, g.Game.Client.Available);
        Assert.Equal(scene, g.Host.Runtime.Scenes.activeSceneName);
    }

    [Fact]
    public void A_second_client_signing_in_to_the_same_account_terminates_the_first()
    {
        using var g = InScene(GameApp.GameScene);
        g.SetEmailPassword(g.PlayerId, "me@example.com", "secret-pass-1");
        // The host does not pump this queue, so the second client's callbacks run only when the
        // conditions below drain it.
        var mainThread = new MainThreadQueue();
        // The fresh folder name keeps the second client's stored state apart from the first one's,
        // so it starts as a separate installation.
        using var second = new BackendClient(new EmbeddedConnection(g.Server), mainThread,
            Path.Combine(Path.GetTempPath(), "korvane-second-" + Guid.NewGuid().ToString("N")));
        ReplyEnvelope? reply = null;
        Assert.True(g.Host.RunUntilReal(() => { mainThread.Drain(); return second.Available; }));
        second.UserNameAuthentication("me@example.com", "secret-pass-1", null, r => reply = r);
        // The second client's reply, the first game's popup and the loss of its connection arrive
        // separately, so the wait covers all three.
        Assert.True(g.Host.RunUntilReal(() => { mainThread.Drain(); return reply != null && TopBlockerPopup.Instance!.IsVisible && !g.Game.Client.Available; }));

        Assert.Equal(g.PlayerId, reply!.UserId);
    }

    /// <summary>
    /// On the splash only the sender's id is kept, in OfflineMesssageFromList, and no conversation
    /// with p9 exists. In the game scene the message goes into the conversation, marked as new, and
    /// that list stays empty.
    /// </summary>
    [Theory]
    [InlineData(GameApp.SplashScene)]
    [InlineData(GameApp.GameScene)]
    public void Personal_messages_go_to_the_list_of_the_scene(string scene)
    {
        using var g = InScene(scene);
        Push(g, new JsonObject { ["type"] = "personal_message", ["from"] = new JsonObject { ["_id"] = "p9" }, ["Message"] = "hi", ["time_ticks"] = 5 });
        var chat = PersonalChatManager.Instance;
        Assert.Equal(scene == GameApp.SplashScene ? ["p9"] : [], chat.OfflineMesssageFromList);
        Assert.Equal(scene == GameApp.GameScene ? "hi" : null, chat.Conversation("p9")?.RecentMsgInfo.Message);
        // Comparing with true turns a missing conversation into false, which is what the splash
        // row expects.
        Assert.Equal(scene == GameApp.GameScene, chat.Conversation("p9")?.IsNewMessage == true);
    }

    /// <summary>
    /// Each row checks both flags, so a type that raised the other flag as well would fail, and an
    /// unknown type must leave both down.
    /// </summary>
    [Theory]
    [InlineData("kicked", true, false)]
    [InlineData("referral_reward_available", true, false)]
    [InlineData("join_request_accepted", true, false)]
    [InlineData("alliance_new_feed", false, true)]
    [InlineData("unknown_type", false, false)]
    public void Game_messages_raise_the_unread_flags(string type, bool notifications, bool allianceFeed)
    {
        using var g = InScene(GameApp.GameScene);
        Push(g, new JsonObject { ["type"] = type });
        Assert.Equal(notifications, Korvane.Game.player.MyProfile.Instance.NewNotifications);
        Assert.Equal(allianceFeed, Korvane.Game.player.MyProfile.Instance.NewAllianceFeed);
    }

    [Fact]
    public void An_attack_notice_fetches_the_profile_update_and_marks_the_battle_log()
    {
        using var g = InScene(GameApp.GameScene);
        // Changes the server's store directly, with no message to the game; finding 750 and 33 in
        // the profile later shows that the notice led to a fetch. The 0 is only there to give
        // Inspect a result.
        g.Server.Inspect(s =>
        {
            s.TryAddCash(g.PlayerId, 750);
            s.SetProfile(g.PlayerId, new JsonObject { ["trophies"] = 33 });
            return 0;
        });
        Korvane.Game.player.MyProfile.Instance.LoadPlayerData(g.PlayerId, "Me", 0, 0);
        Push(g, new JsonObject { ["type"] = "attack_notification" });
        g.Host.RunFrames(2);

        Assert.Equal(750, Korvane.Game.player.MyProfile.Instance.CurrencyBalance.BalanceCash);
        Assert.Equal(33, Korvane.Game.player.MyProfile.Instance.Trophies);
        Assert.True(Korvane.Game.player.MyProfile.Instance.NewNotifications);
        Assert.True(BaseUI.m_menuManager!.screenList.battleGroundScr!.LoadBattleLog);
        // After a successful update the connecting overlay must be gone again.
        Assert.False(BaseUI.m_menuManager.connectingStatusPanel!.activeSelf);
    }

    [Fact]
    public void An_attack_notice_whose_profile_update_never_succeeds_leaves_the_overlay_to_its_time_limit()
    {
        using var g = InScene(GameApp.GameScene);
        Korvane.Game.player.MyProfile.Instance.LoadPlayerData(g.PlayerId, "Me", 0, 0);
        // Only the profile update goes unanswered; other requests still get replies, so what runs
        // out is the wait for this one.
        g.Game.Connection.DropReply = request => request.Request is CustomEventRequest { ShortCode: "GetProfileUpdate" };
        Push(g, new JsonObject { ["type"] = "attack_notification" });
        var menu = BaseUI.m_menuManager!;
        Assert.True(menu.IsConnectingStatusShown);
        Assert.False(TopBlockerPopup.Instance!.IsVisible);

        // The push itself took some game time; one step before the limit the overlay still waits.
        Assert.True(g.Host.RunUntil(() => menu.m_timer == Utility.CONNECTION_TIMEOUT - 1, Utility.CONNECTION_TIMEOUT));
        Assert.True(menu.IsConnectingStatusShown);
        Assert.False(TopBlockerPopup.Instance.IsVisible);
        // The timer stands one below the limit, so advancing by 2 passes it: the overlay closes
        // and the blocking popup takes its place.
        g.Host.Advance(2);
        Assert.False(menu.IsConnectingStatusShown);
        Assert.True(TopBlockerPopup.Instance.IsVisible);
        // The closed connection reports itself from its own thread.
        Assert.True(g.Host.RunUntilReal(() => !g.Game.Client.Available));
    }

    /// <summary>
    /// The limit itself is still allowed: an absence of exactly GameReloadTime keeps the game
    /// scene, and one second more loads the splash.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Coming_back_after_more_than_the_allowed_absence_reloads_the_splash(int extraSeconds, bool reloads)
    {
        using var g = InScene(GameApp.GameScene);
        ServerPlayerPref.SetInt("BeOnlineQuest", 8);
        g.Host.Pause();
        // Pausing must already have sent the saved values on, so nothing is pending while the game
        // is away.
        Assert.Equal(0, ServerPlayerPref.PendingCount);
        g.Host.Clock.Advance(TimeSpan.FromSeconds(Utility.GameReloadTime + extraSeconds));
        g.Host.Resume();
        g.Host.RunFrames(5);

        Assert.Equal(reloads ? GameApp.SplashScene : GameApp.GameScene, g.Host.Runtime.Scenes.activeSceneName);
        g.Drain();
        // Checked in both rows: the value set before the pause reaches the server whether or not
        // the scene was reloaded.
        Assert.Equal(8, (int)g.ServerValues()["BeOnlineQuest"]!);
    }

    /// <summary>
    /// An absence is measured from a pause. Here the clock jumps an hour but no pause marked a
    /// start, so resuming must not reload.
    /// </summary>
    [Fact]
    public void A_return_without_a_pause_before_it_is_no_absence()
    {
        using var g = InScene(GameApp.GameScene);
        g.Host.Clock.Advance(TimeSpan.FromHours(1));
        g.Host.Resume();
        g.Host.RunFrames(5);
        Assert.Equal(GameApp.GameScene, g.Host.Runtime.Scenes.activeSceneName);
    }

    [Fact]
    public void The_connection_manager_survives_scene_loads_and_keeps_its_flag()
    {
        using var g = InScene(GameApp.GameScene);
        GSManager.Instance!.ReadMaintenanceStatus(new JsonObject { ["maintenanceStatus"] = true });
        g.Game.Load(GameApp.SplashScene);
        g.Host.RunFrames(2);
        // A status without the maintenanceStatus key leaves the flag as it was, so the true read
        // before the scene load must still hold.
        GSManager.Instance!.ReadMaintenanceStatus(new JsonObject());
        Assert.True(GSManager.Instance.IsMaintenanceBreak);
        Assert.NotNull(GamePlatform.Backend);
    }
}
