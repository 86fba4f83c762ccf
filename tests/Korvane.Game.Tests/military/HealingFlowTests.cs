/*
 * Follows one healing run from its start on the client, across a client restart, to its completion
 * by the clock, and checks both client and server afterwards. The server's profile is edited first
 * and the client relaunched to read it. From then on a relaunch comes only after Drain, so that
 * the server has what the client sent. MyProfile's objects are fetched again after a relaunch.
 */
using System.Text.Json.Nodes;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.military;

/// <summary>A healing run over the embedded server, through a restart and the global tick.</summary>
public class HealingFlowTests
{
    /// <summary>
    /// The scene's name alone is not enough: the home screen has to be showing as well.
    /// </summary>
    private static bool InGame(GameHost game) =>
        game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene && GameApp.DescribeCurrentScreen() == "HomeScreenManager";

    /// <summary>
    /// Waits for the splash scene first, so that the game scene from before the restart cannot pass
    /// for the new one.
    /// </summary>
    private static void Relaunch(GameHost game)
    {
        game.RestartClient();
        game.Load(GameApp.SplashScene);
        Assert.True(game.Host.RunUntilReal(() => game.Host.Runtime.Scenes.activeSceneName == GameApp.SplashScene));
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached again");
    }

    private static void Drain(GameHost game)
    {
        Assert.True(game.Host.RunUntilReal(() => game.Client.PendingDurableCount == 0), "durable queue not drained");
        // The condition never holds, so this just lets a tenth of a second of real time go by
        // after the queue has emptied.
        game.Host.RunUntilReal(() => false, 0.1);
    }

    /// <summary>
    /// Reads the server's own row rather than the client's copy, which may be ahead of it.
    /// </summary>
    private static (int Owned, int Injured) ServerRifleman(GameHost game, string me)
    {
        var row = game.Server.Inspect(s => s.GetProfile(me))["units"]!.AsArray().Single(r => (string)r!["unitId"]! == "rifleman")!;
        return ((int)row["ownedQty"]!, (int)row["injuredQty"]!);
    }

    [Fact]
    public void A_healing_run_survives_a_restart_and_the_tick_completes_it_once()
    {
        using var game = new GameHost();
        game.Load(GameApp.BootstrapScene);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached");
        string me = MyProfile.Instance.PlayerId!;
        // Edits the stored profile directly: 4 ready and 3 injured riflemen as the whole roster,
        // and a hospital added to whatever facilities exist. The running client does not take this
        // in until it is relaunched.
        game.Server.Inspect(s =>
        {
            var profile = s.GetProfile(me);
            profile["units"] = new JsonArray(new JsonObject { ["unitId"] = "rifleman", ["ownedQty"] = 4, ["injuredQty"] = 3 });
            var facilities = ((profile["base"] ??= new JsonObject())["facilityPropeties"] ??= new JsonArray()).AsArray();
            facilities.Add(new JsonObject { ["propertyId"] = "hospital", ["currentLevel"] = 1 });
            s.SetProfile(me, profile);
            s.TryAddCash(me, 1_000);   // the run's heal cost, taken on the server
            return 0;
        });
        Relaunch(game);

        var hospital = MyProfile.Instance.PropertiesMgrObj!.HospitalObj!;
        var rifleman = MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"];
        Assert.True(hospital.SetHealingQty(rifleman, 2));
        Assert.True(hospital.StartHealing(600));
        Drain(game);
        Relaunch(game);

        // The earlier references belong to the client before the restart and would show its old
        // state.
        hospital = MyProfile.Instance.PropertiesMgrObj!.HospitalObj!;
        rifleman = MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"];
        Assert.True(hospital.IsHealingActive);
        Assert.Equal(2, hospital.SelectedUnitList["rifleman"].HealingQty);
        long healedBefore = MyProfile.Instance.StatsObj!.UnitHealed;

        // Half a second past the end, so that the tick finds the run used up.
        game.Host.Advance(hospital.TimeRemaining + 0.5);
        Assert.False(hospital.IsHealingActive);
        // The 2 healed move from injured to owned: 4 + 2 and 3 - 2, with none left in healing.
        Assert.Equal((6, 1, 0), (rifleman.OwnedQty, rifleman.InjuredQty, rifleman.HealingQty));
        Assert.Equal(healedBefore + 2, MyProfile.Instance.StatsObj.UnitHealed);
        Drain(game);
        Assert.Equal((6, 1), ServerRifleman(game, me));

        // Loads once more from the server: a run completed a second time would show 8 owned
        // instead of 6.
        Relaunch(game);
        rifleman = MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"];
        Assert.Equal((6, 1), (rifleman.OwnedQty, rifleman.InjuredQty));
        Assert.False(MyProfile.Instance.PropertiesMgrObj!.HospitalObj!.IsHealingActive);
    }
}
