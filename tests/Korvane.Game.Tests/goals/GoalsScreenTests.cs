/*
 * Runs the goals screen and the quick panel against a connected server, from completed goal to
 * paid reward. A test enters the game with a set-up player, makes progress in the game's own
 * systems, opens the screen and presses collect through the row's delegate. The game shows a
 * reward at once and sends a ClaimReward, and after Drain the tests look at what was sent and, for
 * the server's claims, at the balances on both sides.
 */
using Korvane.Game.Tests.Backend;
using Korvane.Game.campaign;
using Korvane.Game.player;
using Korvane.Game.store;
using Korvane.Game.Tests.Hosting;
using Korvane.Server.Economy;

namespace Korvane.Game.Tests.goals;

/// <summary>The goals screen and its daily goals over the real server: the day's goals it chose, the tab badges, and
/// a goal paid once by the server's claim, its pack and cash the same on both sides.</summary>
public class GoalsScreenTests
{
    [Fact]
    public void A_completed_daily_goal_shows_on_its_tab_and_is_paid_once_by_the_server_with_its_pack()
    {
        using var g = GameFixture.Enter(new ConnectedGame(), new PlayerSetUp
        {
            Cash = 5000,
            LoadLanguage = true,
            Profile = """
                "maxSupply": 10, "maxAmmo": 10,
                "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 1 }, { "propertyId": "barrack", "currentLevel": 1 } ] },
                "units": [ { "unitId": "rifleman", "ownedQty": 0 } ]
                """,
        });
        var menu = GameFixture.Menu(g);
        var goals = DailyGoalsSystem.Instance;
        goals.LoadData();
        // The goals come from the server, so the list fills some frames after LoadData and the
        // test waits for it.
        Assert.True(g.Host.RunUntil(() => goals.DailyGoalsList.Count > 0, 5));
        // Five riflemen bought (2,500): the server counts them for the day's goal as the game does.
        MyProfile.Instance.CurrencyBalance.SubtrackCash(2500);
        MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"].AddOwned(5);
        DailyGoalsSystem.Report(eDailyGoalType.DeployUnits, 5);
        g.Drain();

        var screen = menu.screenList.goalsScrMgr!;
        menu.ShowScreen(screen, false);
        screen.dailyGoalsToggle!.isOn = true;
        g.Host.RunFrames(2);
        Assert.True(screen.dailyGoalsCollectNotiIndicator!.activeSelf);
        // The badges are separate: a finished daily goal must not light the quest tab.
        Assert.False(screen.questCollectNotiIndicator!.activeSelf);
        // One row per goal, the collected last, by priority.
        Assert.Equal(["ParticipatePvPBattle", "DeployUnits", "CompleteDailyGoal"],
            screen.dailyGoalContents!.children.Select(c => c.name));

        var row = screen.DailyGoalRows.Values.Single(r => r.Goal!.GoalType == eDailyGoalType.DeployUnits);
        Assert.True(row.collectBtnObj!.activeSelf);
        // The goal and its pack id are kept before collecting, since the checks below need them
        // after the row has changed.
        var deploy = row.Goal!;
        string packId = deploy.RewardPack!.RewardPackId;
        row.CollectBtnDelegate();
        // The second press comes before any answer from the server and must not send another
        // claim, as the count of one shows.
        row.CollectBtnDelegate();
        g.Drain();
        Assert.Single(g.SentWith("ClaimReward"));
        Assert.False(row.collectBtnObj.activeSelf);
        Assert.False(screen.dailyGoalsCollectNotiIndicator.activeSelf);
        // This is the 2500 left after the purchase plus a single reward. Paying both presses would
        // add it twice.
        long cash = 2500 + deploy.CashReward;
        Assert.Equal(cash, MyProfile.Instance.CurrencyBalance.BalanceCash);
        Assert.Equal(cash, g.Server.Inspect(s => s.GetAccount(g.PlayerId)!.Cash));
        Assert.Equal(1, InventorySystem.Instance.Find(packId)!.Quantity);
        Assert.Equal(1, Balances.SavedNumber(g.ServerValues(), packId, 0));
        // The collected goal goes last on the next fill.
        screen.ToggleDelegate();
        // Collecting leaves the rows where they are; it is the refill by ToggleDelegate that sorts
        // the collected goal to the end.
        Assert.Equal("DeployUnits", screen.dailyGoalContents.children.Last().name);
    }

    [Fact]
    public void An_achievement_tier_the_server_cannot_confirm_is_refused_and_the_game_takes_the_servers_gold_back()
    {
        using var g = GameFixture.Enter(new ConnectedGame(), new PlayerSetUp { Cash = 1000, Gold = 10, LoadLanguage = true });
        // The refusal only shows if the game and the server disagree, so the battle below is
        // reported to the game's manager alone.
        var menu = GameFixture.Menu(g);
        // The game counts a battle the server never booked.
        AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.CompleteBattle, 1);
        var screen = menu.screenList.goalsScrMgr!;
        menu.ShowScreen(screen, false);
        screen.achievementsToggle!.isOn = true;
        g.Host.RunFrames(2);
        var row = screen.AchievementRows[eAchievementIDs.CompleteBattle];
        Assert.True(row.collectBtnObj!.activeSelf);
        row.CollectBtnDelegate();
        // The tier's gold and XP float up from the row.
        var floating = menu.topBottomPPTransform!.gameObject.children.Where(c => c.activeSelf && c.GetComponent<Korvane.Game.frame.widgets.ActivityFeedbackItem>() != null).ToList();
        Assert.Equal(2, floating.Count);
        // This is read before Drain, so it sees the gold that the game adds at once, ahead of the
        // server's answer.
        Assert.Equal(10 + row.Achievement!.AchievementTierList[0].GoldReward, MyProfile.Instance.CurrencyBalance.BalanceGold);
        g.Drain();
        g.Host.RunFrames(2);
        Assert.True(g.SentWith("ClaimReward").Any());
        Assert.Equal(10, g.Server.Inspect(s => s.GetAccount(g.PlayerId)!.Gold));
        // With the claim refused, the server still holds 10 gold, and the game drops its own early
        // reward to match.
        Assert.Equal(10, MyProfile.Instance.CurrencyBalance.BalanceGold);
    }

    [Fact]
    public void Two_goals_of_one_type_keep_a_row_each_and_the_quick_panel_pays_a_goal_once_then_shows_the_next()
    {
        using var g = GameFixture.Enter(new ConnectedGame(), new PlayerSetUp { Cash = 1000, LoadLanguage = true });
        var menu = GameFixture.Menu(g);
        // Each goal has a target of 1, so current_value 1 means complete and 0 means open. The
        // priority sets the order of the rows.
        static System.Text.Json.Nodes.JsonObject Goal(string type, int priority, int current) => new()
        {
            ["goal_type"] = type, ["priority"] = priority, ["current_value"] = current, ["reward_collected"] = false,
            ["info"] = new System.Text.Json.Nodes.JsonObject { ["goal_target"] = 1, ["cash_reward"] = 300, ["gold_qty"] = 0 },
        };
        DailyGoalsSystem.Instance.LoadData(new System.Text.Json.Nodes.JsonObject
        {
            ["daily_goals"] = new System.Text.Json.Nodes.JsonObject
            {
                ["goals"] = new System.Text.Json.Nodes.JsonArray(Goal("DeployUnits", 1, 1), Goal("DeployUnits", 2, 0), Goal("RecruitCaptain", 3, 0)),
            },
        });
        var screen = menu.screenList.goalsScrMgr!;
        menu.ShowScreen(screen, false);
        screen.dailyGoalsToggle!.isOn = true;
        g.Host.RunFrames(2);
        // Rows are named after the goal's type, so the second DeployUnits takes the suffix _1 and
        // does not replace the first.
        Assert.Equal(["DeployUnits", "DeployUnits_1", "RecruitCaptain"], screen.dailyGoalContents!.children.Select(c => c.name));

        var quick = menu.dailyGoalQuickPanelMgr!;
        quick.UpdateDailyGoalPanel();
        var first = quick.TopGoal!;
        Assert.True(first.IsCompleted);
        quick.DailyGoalRewardCollect();
        quick.DailyGoalRewardCollect();
        // 1000 + 300: the second call finds the goal already collected and pays nothing more.
        Assert.Equal(1300, MyProfile.Instance.CurrencyBalance.BalanceCash);
        g.Drain();
        Assert.Single(g.SentWith("ClaimReward"));
        // The badge's refresh moved the panel on to the next goal not collected.
        Assert.NotSame(first, quick.TopGoal);
        Assert.False(quick.TopGoal!.RewardCollected);
    }
}
