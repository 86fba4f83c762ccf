using System.Text.Json.Nodes;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;
using Korvane.Rules.Campaign;

namespace Korvane.Game.Tests.missions;

/// <summary>The campaign played through the game scene over the real embedded server: a sector won click by click,
/// its reward owed until its popup shows, and paid once whatever reloads come between.</summary>
public class CampaignGameTests
{
    private const string Screens = "GameRoot/ScreenCanvas/";
    private const string Sector = "sector_1_1_1", Task = "task_1_1_1_1";

    private static readonly PlayerSetUp s_setUp = new()
    {
        Cash = 1000,
        LoadLanguage = true,
        Start = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc),
        Profile = "\"maxSupply\": 10, \"maxAmmo\": 10, \"currentSupply\": 10, \"currentAmmo\": 10",
    };

    private static MenuManager Menu(ConnectedGame g) => GameFixture.Menu(g);

    private static void Settle(ConnectedGame g) => g.Host.Advance(0.6);

    /// <summary>The first sector's task, clicked through both its phases on the tasks screen.</summary>
    private static void WinFirstSector(ConnectedGame g, Action? beforeLastClick = null)
    {
        var menu = Menu(g);
        menu.ShowScreen(menu.screenList.missionScr!, true);
        Settle(g);
        g.Host.Click(Screens + "missions_title/Card/MissionList/Scroll/Viewport/Content/container-mission_1/submission_1_1");
        Settle(g);
        var tasks = menu.screenList.tasksScr!;
        Assert.Same(tasks, menu.CurrentScreen);
        var view = tasks.taskEngagementPanel!;
        for (int phase = 0; phase < 2; phase++)
        {
            tasks.Cards[Sector].Single().EngageDelegate();
            Settle(g);
            Assert.True(view.gameObject.activeSelf);
            for (int click = 0; click < 2; click++)
            {
                if (phase == 1 && click == 1)
                    beforeLastClick?.Invoke();
                view.AttackBtnDelegate();
                Settle(g);
            }
            if (phase == 0)
                view.ContinueDelegate();
        }
    }

    /// <summary>What a restart does: the saved values again from the server, the configuration, the game scene.</summary>
    private static void Reload(ConnectedGame g)
    {
        ServerPlayerPref.SyncPlayerJSONData();
        g.Drain();
        g.LoadAccountDetails();
        GameFixture.Enter(g, s_setUp with { Cash = g.Server.Inspect(s => s.GetAccount(g.PlayerId)!.Cash) });
        Settle(g);
    }

    private static long ServerCash(ConnectedGame g) => g.Server.Inspect(s => s.GetAccount(g.PlayerId)!.Cash);

    private static long ServerSkillPoints(ConnectedGame g) =>
        Server.Economy.Balances.SavedNumber(g.ServerValues(), "SkillPoints", 0);

    [Fact]
    public void A_sector_won_by_clicks_pays_its_reward_when_its_popup_shows_once_across_reloads()
    {
        using var g = GameFixture.Enter(new ConnectedGame(), s_setUp);
        Settle(g);
        // Another popup is up when the sector completes, so its popup waits in the queue; then the game ends.
        WinFirstSector(g, () => InfoPopup.Instance!.Show("", ""));
        var sectorPopup = Menu(g).screenList.tasksScr!.sectorCompletedPopup!;
        Assert.NotSame(sectorPopup, Menu(g).CurrentPopup);
        Assert.Equal(6, EnergyManager.Instance.SupplyObj!.CurrentEnergyCount);
        ServerPlayerPref.SyncPlayerJSONData();
        g.Drain();
        // The server booked the clicks: the supply they cost, the phases, and the reward owed.
        var values = g.ServerValues();
        Assert.Equal(6, Server.Economy.Balances.SavedNumber(values, "CurrentSupplyCount", 0));
        Assert.Equal(3, Server.Economy.Balances.SavedNumber(values, Task + CampaignKeys.PhaseSuffix, 0));
        Assert.Equal("sector:" + Sector, (string?)values[CampaignKeys.OwedRewards]);
        long cashBefore = ServerCash(g);
        Assert.True(cashBefore > 1000 + 4 * 100 - 1);

        Reload(g);
        // After the reload the owed reward's popup shows at once and pays.
        Assert.Same(sectorPopup.GetType(), Menu(g).CurrentPopup?.GetType());
        Assert.Equal(1, MyProfile.Instance.SkillPoints);
        ServerPlayerPref.SyncPlayerJSONData();
        g.Drain();
        Assert.Equal(cashBefore + 2000, ServerCash(g));
        Assert.Equal(1, ServerSkillPoints(g));
        Assert.Equal("", (string?)g.ServerValues()[CampaignKeys.OwedRewards]);

        // A second reload pays nothing more.
        Reload(g);
        Assert.Null(Menu(g).CurrentPopup);
        g.Drain();
        Assert.Equal(cashBefore + 2000, ServerCash(g));
        Assert.Equal(1, ServerSkillPoints(g));
        Assert.True(MissionSystemManager.Instance.GetSubMission("submission_1_1")!.SectorsList[0].IsCompleted);
    }

    [Fact]
    public void A_click_the_server_refuses_is_undone_from_the_servers_values()
    {
        using var g = GameFixture.Enter(new ConnectedGame(), s_setUp);
        Settle(g);
        // The server holds the task's every phase won (played on another device) while this game still offers it.
        g.Server.Inspect(s =>
        {
            var v = s.GetScriptData(g.PlayerId);
            v[Task + CampaignKeys.PhaseSuffix] = 3;
            s.SetScriptData(g.PlayerId, v);
            return 0;
        });
        var task = MissionSystemManager.Instance.GetTask(Task)!;
        CampaignRequests.EngageTask(Task, 5);
        task.AccompliedPercentage = 50;
        g.Drain();
        Assert.Equal((0f, 3), (task.AccompliedPercentage, task.CurrentPhase));
    }

    [Fact]
    public void An_operation_won_in_time_cancels_its_own_notifications_and_one_run_past_its_limit_closes_unwon()
    {
        using var g = new ConnectedGame();
        var notifications = new Korvane.Game.Tests.Platform.MemoryLocalNotifications();
        Korvane.Game.Platform.GamePlatform.Notifications = notifications;
        g.Server.Inspect(s =>
        {
            var v = s.GetScriptData(g.PlayerId);
            v["mission_1Completed"] = 1;
            s.SetScriptData(g.PlayerId, v);
            return 0;
        });
        GameFixture.Enter(g, s_setUp with { BeforeConfig = () => ServerPlayerPref.SetKeptByServer("mission_1Completed", JsonValue.Create(1)) });
        Settle(g);
        var menu = Menu(g);
        var screen = menu.screenList.spOpsScr!;
        menu.ShowScreen(screen, true);
        Settle(g);
        var ops = SpOpsManager.Instance;
        var first = ops.Get("spops_1")!;
        // Each operation's two notifications have ids of their own.
        var ids = ops.SpOpsList.SelectMany(o => new[] { Korvane.Game.Platform.eLocalNotifcationType.SpOpsFailed, Korvane.Game.Platform.eLocalNotifcationType.SpOpsAboutToExpire }
            .Select(t => Korvane.Game.Platform.CustomLocalNotification.NotificationId(t, ops.NotificationMultiplier(o)))).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());

        screen.Panels["spops_1"].AttackBtnDelegate();
        Settle(g);
        var attack = screen.spOpsAttackPanel!;
        Assert.True(attack.gameObject.activeSelf);
        int[] own = [ids[0], ids[1]];
        Assert.All(own, id => Assert.Contains(id, notifications.Scheduled.Keys));
        for (int i = 0; i < 4; i++)
        {
            attack.AttackBtnDelegate();
            Settle(g);
        }
        Assert.False(attack.gameObject.activeSelf);
        Assert.DoesNotContain(notifications.Scheduled.Keys, own.Contains);
        Assert.True(first.IsNextOpsWaitActive);

        // Past the cool-down, a second run: one click, then the limit passes and the view closes; no click wins it.
        g.Host.Clock.UtcNow += TimeSpan.FromSeconds(3_601);
        menu.ShowScreen(screen, false);
        Settle(g);
        screen.Panels["spops_1"].AttackBtnDelegate();
        Settle(g);
        attack.AttackBtnDelegate();
        Settle(g);
        Assert.Equal(25f, first.AccompliedPercentage);
        g.Host.Clock.UtcNow += TimeSpan.FromSeconds(301);
        Settle(g);
        Settle(g);
        Assert.False(attack.gameObject.activeSelf);
        Assert.Equal(0f, first.AccompliedPercentage);
        attack.AttackBtnDelegate();
        Assert.Equal(0f, first.AccompliedPercentage);
    }
}
