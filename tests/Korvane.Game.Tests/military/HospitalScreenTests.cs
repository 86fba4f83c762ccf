/*
 * Drives the hospital screen, its popups and the timer queue against a real client and embedded
 * server. InjuredPlayer prepares the common start and Open shows the screen, which makes its
 * default choice at that point. The tests then compare three views of the same run: the screen's
 * sliders and totals, the hospital's selected units and the roster's counts. Where the way a run
 * ends matters, the global tick is switched off or the screen left, so that one known path
 * completes it.
 */
using System.Text.Json.Nodes;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.military;

/// <summary>The hospital screen over the embedded server: the choice within the capacity, a paid run, the
/// finish-at-once purchase, a used-up run met by the screen before the tick, and the view with nothing injured.</summary>
public class HospitalScreenTests
{
    /// <summary>
    /// Holds only when the home screen is up, since the scene becomes active by name independently
    /// of the screen shown.
    /// </summary>
    private static bool InGame(GameHost game) =>
        game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene && GameApp.DescribeCurrentScreen() == "HomeScreenManager";

    private static MenuManager Menu => BaseUI.m_menuManager!;

    /// <summary>A hospital of level 1 (capacity 20) and two injured kinds: 12 riflemen (size 1) before 6 armoured
    /// carriers (size 3) in roster order.</summary>
    private static GameHost InjuredPlayer()
    {
        // Takes two launches: the first gives a player whose server profile can be edited, the
        // second makes the client load the edited profile. The caller owns the returned host and
        // disposes it.
        var game = new GameHost();
        game.Load(GameApp.BootstrapScene);
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached");
        string me = MyProfile.Instance.PlayerId!;
        game.Server.Inspect(s =>
        {
            var profile = s.GetProfile(me);
            profile["units"] = new JsonArray(
                new JsonObject { ["unitId"] = "rifleman", ["ownedQty"] = 2, ["injuredQty"] = 12 },
                new JsonObject { ["unitId"] = "armored_carrier", ["ownedQty"] = 1, ["injuredQty"] = 6 });
            var facilities = ((profile["base"] ??= new JsonObject())["facilityPropeties"] ??= new JsonArray()).AsArray();
            facilities.Add(new JsonObject { ["propertyId"] = "hospital", ["currentLevel"] = 1 });
            s.SetProfile(me, profile);
            return 0;
        });
        // The splash scene is awaited before the game scene, or the scene still standing from the
        // first launch could satisfy the wait.
        game.RestartClient();
        game.Load(GameApp.SplashScene);
        Assert.True(game.Host.RunUntilReal(() => game.Host.Runtime.Scenes.activeSceneName == GameApp.SplashScene));
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached again");
        return game;
    }

    private static HospitalScreenManager Open(GameHost game)
    {
        // The few frames let the screen settle before its panels are read.
        var screen = Menu.screenList.hospitalScr!;
        Menu.ShowScreen(screen, true);
        game.Host.RunFrames(5);
        return screen;
    }

    /// <summary>
    /// Looks the unit up at each call, so the counts are the current ones; an unknown id throws.
    /// </summary>
    private static UnitInfo Unit(string id) => MyProfile.Instance.UnitMgrObj!.AllUnitList[id];

    [Fact]
    public void The_choice_fills_the_capacity_in_roster_order_and_a_paid_run_then_an_instant_finish_heal_it()
    {
        using var game = InjuredPlayer();
        var screen = Open(game);
        var hospital = MyProfile.Instance.PropertiesMgrObj!.HospitalObj!;
        Assert.Equal(20, hospital.Capacity);
        var riflemen = screen.UnitSelectionPanelList["rifleman"];
        var carriers = screen.UnitSelectionPanelList["armored_carrier"];
        // 12 riflemen take 12; of the carriers (3 each) 2 fit in the 8 left.
        Assert.Equal((12, 2, 18L), ((int)riflemen.selectionSlider!.value, (int)carriers.selectionSlider!.value, screen.SelectedUnitsCount));
        // The price is the number chosen times the heal cost at the unit's current level, summed
        // over both kinds.
        long cost = 12 * Unit("rifleman").CurrentLevelObj.HealCost + 2 * Unit("armored_carrier").CurrentLevelObj.HealCost;
        Assert.Equal(cost, screen.TotalHealCost);
        Assert.Equal((12, 2), (hospital.SelectedUnitList["rifleman"].HealingQty, hospital.SelectedUnitList["armored_carrier"].HealingQty));
        Assert.Equal(2, screen.SelectedUnitPanelList.Count);

        // Two riflemen fewer free 2; the carriers asked for 5 stop at 3 (16 + 3 fits, 16 + 9 does not).
        riflemen.MinusBtnDelegate();
        riflemen.MinusBtnDelegate();
        // Asking for 5 would need 10 + 15 = 25 places, so the slider has to be pulled back by the
        // screen.
        carriers.selectionSlider.value = 5;
        // 10 riflemen and 3 carriers of size 3 fill 19 of the 20 places; the one left over is too
        // small for another carrier.
        Assert.Equal((10, 3, 19L), ((int)riflemen.selectionSlider.value, (int)carriers.selectionSlider.value, screen.SelectedUnitsCount));
        Assert.Equal(3, hospital.SelectedUnitList["armored_carrier"].HealingQty);
        cost = 10 * Unit("rifleman").CurrentLevelObj.HealCost + 3 * Unit("armored_carrier").CurrentLevelObj.HealCost;
        Assert.Equal(cost, screen.TotalHealCost);
        Assert.Equal(HospitalScreenManager.HealTimeFor(cost, 0), screen.TotalHealTime);

        // Short of cash: the shortage popup, no run.
        var currency = MyProfile.Instance.CurrencyBalance;
        // Takes the whole balance, so that any cost is out of reach.
        currency.SubtrackCash(currency.BalanceCash);
        screen.HealBtnDelegate();
        game.Host.RunFrames(5);
        Assert.False(hospital.IsHealingActive);
        Assert.IsType<NotEnoughResourcePopup>(Menu.CurrentPopup);
        Menu.CurrentPopup!.CloseDelegate();
        // Gives the popup time to close before the button on the screen beneath is clicked.
        game.Host.RunFrames(30);

        // The balance was emptied above, so exactly 500 left after the click shows that the run
        // charged the cost once and in full.
        TestMoney.Grant(cash: cost + 500);
        game.Host.Click(screen.healPanel!.Find("HealBtn")!);
        game.Host.RunFrames(5);
        Assert.True(hospital.IsHealingActive);
        Assert.Equal(500, currency.BalanceCash);
        Assert.True(screen.healingPanelObj!.activeSelf);
        Assert.False(screen.selectUnitsPanelObj!.activeSelf);
        Assert.Equal(2, screen.SelectedUnitPanelList.Count);
        Assert.Equal(19L, screen.SelectedUnitsCount);

        // The gold price depends on the time left, so it is taken now and just that much is
        // granted.
        long remaining = hospital.TimeRemaining;
        int price = Prices.TimeToGold(remaining);
        TestMoney.Grant(gold: price);
        long gold = currency.BalanceGold;
        game.Host.Click(screen.instantBtn!.gameObject);
        game.Host.RunFrames(5);
        Assert.False(hospital.IsHealingActive);
        // The run's clock goes on between pricing and click, and the price may have dropped by one
        // gold by then.
        Assert.InRange(gold - currency.BalanceGold, price - 1, price);
        // 2 + 10 owned and 12 - 10 injured; for the carriers 1 + 3 and 6 - 3.
        Assert.Equal((12, 2), (Unit("rifleman").OwnedQty, Unit("rifleman").InjuredQty));
        Assert.Equal((4, 3), (Unit("armored_carrier").OwnedQty, Unit("armored_carrier").InjuredQty));
        // Back to choosing with what is still injured.
        Assert.True(screen.selectUnitsPanelObj.activeSelf);
        // The 2 riflemen and 3 carriers still injured need 2 + 9 = 11 places, so the new default
        // choice takes them all.
        Assert.Equal((2, 3), ((int)screen.UnitSelectionPanelList["rifleman"].selectionSlider!.value,
            (int)screen.UnitSelectionPanelList["armored_carrier"].selectionSlider!.value));
    }

    [Fact]
    public void A_used_up_run_is_completed_as_it_was_before_the_screen_chooses_and_nothing_injured_leaves_no_old_cost()
    {
        using var game = InjuredPlayer();
        var hospital = MyProfile.Instance.PropertiesMgrObj!.HospitalObj!;
        // Chosen on the hospital itself, without the screen: 12 + 2 x 3 = 18 of 20 places.
        Assert.True(hospital.SetHealingQty(Unit("rifleman"), 12));
        Assert.True(hospital.SetHealingQty(Unit("armored_carrier"), 2));
        Assert.True(hospital.StartHealing(60));
        // The tick is held back, so the screen meets the run used up and not yet completed.
        Menu.globalTick!.enabled = false;
        // One second past the run's end. It still counts as active, because time running out does
        // not complete it until something checks.
        game.Host.Advance(61);
        Assert.True(hospital.IsHealingActive);
        var screen = Open(game);
        // Opening the screen completed the run. That has to come before the new default choice,
        // which would otherwise overwrite the quantities being healed.
        Assert.False(hospital.IsHealingActive);
        // The run's own numbers arrive: 2 + 12 riflemen, then 1 + 2 carriers with 6 - 2 still
        // injured.
        Assert.Equal((14, 0), (Unit("rifleman").OwnedQty, Unit("rifleman").InjuredQty));
        Assert.Equal((3, 4), (Unit("armored_carrier").OwnedQty, Unit("armored_carrier").InjuredQty));
        // The 4 remaining carriers need 12 places and so are all chosen, while a kind with none
        // injured gets no panel.
        Assert.Equal(4, (int)screen.UnitSelectionPanelList["armored_carrier"].selectionSlider!.value);
        Assert.False(screen.UnitSelectionPanelList.ContainsKey("rifleman"));
        Menu.globalTick.enabled = true;

        // Everything healed: the note, and the cost and time of the last choice are gone.
        var currency = MyProfile.Instance.CurrencyBalance;
        TestMoney.Grant(cash: screen.TotalHealCost);
        screen.HealBtnDelegate();
        // Read after the heal button, because the time left now belongs to the new run of 4
        // carriers.
        TestMoney.Grant(gold: Prices.TimeToGold(hospital.TimeRemaining));
        screen.InstantBtnDelegate();
        game.Host.RunFrames(5);
        Assert.True(screen.noUnitsInjuredObj!.activeSelf);
        Assert.False(screen.healPanel!.activeSelf);
        Assert.Equal(0, screen.TotalHealCost);
        // The label puts a markup tag before the number, so only its end is compared.
        Assert.EndsWith("/> 0", screen.healCostTxt!.text, StringComparison.Ordinal);
    }

    /// <summary>The ways a run ends: the screen's countdown, the global tick with the screen closed, the screen's
    /// gold finish and the timer queue's.</summary>
    public enum HealingEnd { Countdown, Tick, Instant, TimerQueue }

    /// <summary>
    /// The four ends run through different code but must agree on one result: the healed units
    /// count towards the power on the client, on the top bar and on the server.
    /// </summary>
    [Theory]
    [InlineData(HealingEnd.Countdown)]
    [InlineData(HealingEnd.Tick)]
    [InlineData(HealingEnd.Instant)]
    [InlineData(HealingEnd.TimerQueue)]
    public void Every_end_of_a_run_raises_the_power_by_the_healed_units_on_the_top_bar_and_on_the_server(HealingEnd end)
    {
        using var game = InjuredPlayer();
        var hospital = MyProfile.Instance.PropertiesMgrObj!.HospitalObj!;
        var currency = MyProfile.Instance.CurrencyBalance;
        var screen = Open(game);
        // Pays for the default choice the screen made on opening: 12 riflemen and 2 carriers.
        TestMoney.Grant(cash: screen.TotalHealCost);
        screen.HealBtnDelegate();
        game.Host.RunFrames(5);
        Assert.True(hospital.IsHealingActive);
        // 12 riflemen and 2 carriers come back to the ready units.
        long before = MyProfile.Instance.Power;
        // Worked out before the run ends, from the power of a single unit at its level; the units
        // still injured add nothing.
        long expected = before + 12 * Unit("rifleman").CurrentPower + 2 * Unit("armored_carrier").CurrentPower;
        // Guards the test itself: with units worth no power, the equality below would hold even if
        // nothing had been updated.
        Assert.True(expected > before);
        switch (end)
        {
            case HealingEnd.Countdown:
                // With the tick off, the open screen's countdown is the one left to complete the
                // run.
                Menu.globalTick!.enabled = false;
                game.Host.Advance(hospital.TimeRemaining + 1.5);
                Menu.globalTick.enabled = true;
                break;
            case HealingEnd.Tick:
                // Leaves the hospital screen, so that its countdown cannot finish the run before
                // the tick does.
                Menu.ShowScreen(Menu.screenList.homeScr!, true);
                game.Host.RunFrames(5);
                game.Host.Advance(hospital.TimeRemaining + 1.5);
                break;
            case HealingEnd.Instant:
                // Grants the price of the time left, as the finish is paid in gold.
                TestMoney.Grant(gold: Prices.TimeToGold(hospital.TimeRemaining));
                screen.InstantBtnDelegate();
                break;
            case HealingEnd.TimerQueue:
                var queue = Menu.screenList.timerQueueScr!;
                Menu.ShowScreen(queue, true);
                // Lets the queue run for a moment before the healing timer is looked up by its
                // key.
                game.Host.Advance(0.5);
                TestMoney.Grant(gold: Prices.TimeToGold(hospital.TimeRemaining));
                queue.TimerList[TimerQueueScreenManager.HealingTimerKey].InstantBtnDelegate();
                break;
        }
        game.Host.RunFrames(5);
        Assert.False(hospital.IsHealingActive);
        Assert.Equal(expected, MyProfile.Instance.Power);
        // The top bar shows the shortened number behind a tag, so the expected value is formatted
        // the same way and matched at the end.
        Assert.EndsWith("/> " + Utility.FormatNumber(expected, 2), Menu.topPanelMgr!.playerPowerTxt!.text, StringComparison.Ordinal);
        // The new power reaches the server through the durable queue; reading the profile earlier
        // could still find the old value.
        Assert.True(game.Host.RunUntilReal(() => game.Client.PendingDurableCount == 0), "durable queue not drained");
        string me = MyProfile.Instance.PlayerId!;
        Assert.Equal(expected, game.Server.Inspect(s => (long)s.GetProfile(me)["power"]!));
    }

    /// <summary>
    /// Half of 7 is 3.5 and goes up to 4, half of 5 is 2.5 and goes down to 2, each to the even
    /// neighbour. A table time of 0 gives 1 with or without the booster.
    /// </summary>
    [Theory]
    [InlineData(7, 50f, 4)]
    [InlineData(5, 50f, 2)]
    [InlineData(0, 50f, 1)]
    [InlineData(0, 0f, 1)]
    public void The_healing_booster_rounds_half_to_even_and_never_below_one_second(long tableSeconds, float percent, long expected) =>
        Assert.Equal(expected, Korvane.Rules.Content.HospitalRules.Shorten(tableSeconds, percent));
}
