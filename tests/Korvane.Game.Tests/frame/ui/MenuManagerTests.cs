/*
 * Drives the menu of a whole game scene through screen changes, popups and the back key, then
 * checks which screen and popup are current. A test builds its own GameSceneFixture, which starts
 * on the home screen. ShowScreen with true links the new screen back to the one being left, and
 * GoToBackScreen follows those links, while popups wait in a queue behind the current one.
 * Animations need host time, so Settle or Advance comes before a check on what the end of an
 * animation brings, and is left out to look at the state in the middle of one.
 */
using Korvane.Engine.Input;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.Tests.frame.ui;

public class MenuManagerTests
{
    [Fact]
    public void A_screen_reopened_from_further_along_its_back_chain_leads_back_to_where_it_was_opened_from()
    {
        using var g = new GameSceneFixture();
        var (home, units, captains) = (g.Screens.homeScr!, g.Screens.unitsScr!, g.Screens.captainsScr!);

        // Units is already on the chain behind captains when it is shown again. Linking it to
        // captains and changing nothing else would leave units and captains pointing at each
        // other, and going back would never reach home. Captains therefore takes over the old link
        // of units, which gives units, captains, home.
        g.Menu.ShowScreen(units, true);
        g.Menu.ShowScreen(captains, true);
        g.Menu.ShowScreen(units, true);

        Assert.Same(units, g.Menu.CurrentScreen);
        Assert.Same(captains, units.backScreenObj);
        Assert.Same(home, captains.backScreenObj);
        Assert.Null(home.backScreenObj);
        // Showing the current screen again with a back link must not point it at itself.
        g.Menu.ShowScreen(units, true);
        Assert.Same(captains, units.backScreenObj);

        g.Menu.GoToBackScreen();
        Assert.Same(captains, g.Menu.CurrentScreen);
        g.Menu.GoToBackScreen();
        Assert.Same(home, g.Menu.CurrentScreen);
        // Home has no back link, so a further step back leaves it current.
        g.Menu.GoToBackScreen();
        Assert.Same(home, g.Menu.CurrentScreen);
    }

    [Fact]
    public void Back_from_the_shop_reached_goals_items_menu_shop_lands_on_the_menu()
    {
        using var g = new GameSceneFixture();
        var s = g.Screens;
        // After the third call the chain is menu, shop, goals, home. Showing the shop again takes
        // it out of the middle: menu now links to goals and the shop links to menu, so the shop
        // appears once on the way back.
        g.Menu.ShowScreen(s.goalsScrMgr!, true);
        g.Menu.ShowScreen(s.shopScr!, true);
        g.Menu.ShowScreen(s.menuScrMgr!, true);
        g.Menu.ShowScreen(s.shopScr!, true);

        g.Menu.GoToBackScreen();
        Assert.Same(s.menuScrMgr, g.Menu.CurrentScreen);
        g.Menu.GoToBackScreen();
        Assert.Same(s.goalsScrMgr, g.Menu.CurrentScreen);
        g.Menu.GoToBackScreen();
        Assert.Same(s.homeScr, g.Menu.CurrentScreen);
    }

    [Fact]
    public void A_tab_change_leaves_back_links_alone_and_switches_off_the_tabs_of_other_screens()
    {
        using var g = new GameSceneFixture();
        g.Menu.ShowScreen(g.Screens.goalsScrMgr!, true);
        // Set without notifying, so the tab's handler does not run and the goals screen stays as
        // it is. The tab found off further down was then switched off by ShowScreen.
        g.Bar.goalsToggle!.SetIsOnWithoutNotify(true);
        // Read before the change, because the test asks that the link stays what it was, whatever
        // that is.
        var shopBack = g.Screens.shopScr!.backScreenObj;

        g.Menu.ShowScreen(g.Screens.shopScr!, false);

        Assert.Same(shopBack, g.Screens.shopScr!.backScreenObj);
        Assert.False(g.Bar.goalsToggle!.isOn);
        // Toggles are never switched on by a screen change.
        Assert.False(g.Bar.itemsToggle!.isOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Going_back_to_home_switches_the_home_tab_on_when_it_is_off(bool homeTabOn)
    {
        using var g = new GameSceneFixture();
        var home = g.Screens.homeScr!;
        var toggle = g.Bar.homeToggle!;
        // Leaving home switches its tab off, which is the starting point for both cases.
        g.Menu.ShowScreen(g.Screens.unitsScr!, true);
        Assert.False(toggle.isOn);
        int tabChanges = 0;
        // Added after the screen change, so the count covers what happens from here on. The case
        // with the tab already on sets it without notifying and also starts from zero.
        toggle.onValueChanged.AddListener(_ => tabChanges++);
        if (homeTabOn)
            toggle.SetIsOnWithoutNotify(true);

        g.Menu.GoToBackScreen();

        Assert.Same(home, g.Menu.CurrentScreen);
        Assert.True(home.gameObject.activeSelf);
        Assert.False(g.Screens.unitsScr!.gameObject.activeSelf);
        Assert.True(toggle.isOn);
        // Switched on by going back, the tab's handler ran and made the current tab untappable.
        Assert.Equal(homeTabOn ? 0 : 1, tabChanges);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_does_nothing_while_the_blocking_overlay_is_up(bool overlayUp)
    {
        using var g = new GameSceneFixture();
        var units = g.Screens.unitsScr!;
        var popup = g.Popups.facilityPopup!;
        // Gives the back key two things to undo, a popup and under it a screen with a link to
        // home.
        g.Menu.ShowScreen(units, true);
        g.Menu.ShowPopupInQueue(popup);
        g.Settle();
        var blocker = new GameObject("Blocker").AddComponent<TopBlockerPopup>();
        if (overlayUp)
            blocker.Show("Connection lost", "Retry to reconnect.");

        // Without the overlay the first press closes the popup and the second leaves units for
        // home. The Settle between them lets the hide animation end, since until then the popup is
        // still the current one.
        g.Host.PressKey(Key.Back);
        g.Settle();
        g.Host.PressKey(Key.Back);
        g.Settle();

        if (overlayUp)
        {
            Assert.Same(popup, g.Menu.CurrentPopup);
            // The popup must not even have begun to close, which a check of the current popup
            // alone would not show.
            Assert.False(popup.IsInHideAnim);
            Assert.Same(units, g.Menu.CurrentScreen);
        }
        else
        {
            Assert.Null(g.Menu.CurrentPopup);
            Assert.False(popup.gameObject.activeSelf);
            Assert.Same(g.Screens.homeScr, g.Menu.CurrentScreen);
        }
    }

    [Fact]
    public void ShowPopupInQueue_ignores_a_waiting_popup_and_queues_the_current_one_again()
    {
        using var g = new GameSceneFixture();
        var (a, b) = ((BasePopup)g.Popups.facilityPopup!, (BasePopup)g.Popups.earningsPopup!);

        // The first call shows a at once and the second puts b in the queue. The third is dropped
        // because b is already waiting. The fourth is kept because a is current but not waiting,
        // so the queue becomes b, a.
        g.Menu.ShowPopupInQueue(a);
        g.Menu.ShowPopupInQueue(b);
        g.Menu.ShowPopupInQueue(b);
        g.Menu.ShowPopupInQueue(a);

        Assert.Same(a, g.Menu.CurrentPopup);
        Assert.Equal([b, a], g.Menu.PopupQueue);
        var shown = new List<BasePopup?>();
        for (int i = 0; i < 3; i++)
        {
            // Called on the menu with no hide animation running, ClosePopup moves on to the next
            // popup within the call, so no Settle is needed. A popup's own CloseDelegate plays the
            // hide animation first.
            g.Menu.ClosePopup();
            shown.Add(g.Menu.CurrentPopup);
        }
        Assert.Equal([b, a, null], shown);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(b.gameObject.activeSelf);
    }

    [Fact]
    public void A_screen_change_drops_the_current_popup_and_keeps_the_queue()
    {
        using var g = new GameSceneFixture();
        var (a, b, c) = ((BasePopup)g.Popups.facilityPopup!, (BasePopup)g.Popups.earningsPopup!, (BasePopup)g.Popups.limitPopup!);
        g.Menu.ShowPopupInQueue(a);
        g.Menu.ShowPopupInQueue(b);

        // The change takes a away but does not bring up b, which stays in the queue until a later
        // popup is closed.
        g.Menu.ShowScreen(g.Screens.unitsScr!, true);

        Assert.Null(g.Menu.CurrentPopup);
        Assert.False(a.gameObject.activeSelf);
        Assert.Equal([b], g.Menu.PopupQueue);
        // With no popup current the next one shows at once, ahead of the older waiting one.
        g.Menu.ShowPopupInQueue(c);
        Assert.Same(c, g.Menu.CurrentPopup);
        g.Menu.ClosePopup();
        Assert.Same(b, g.Menu.CurrentPopup);
    }

    [Fact]
    public void A_second_close_during_the_hide_animation_is_ignored()
    {
        using var g = new GameSceneFixture();
        var (a, b) = ((BasePopup)g.Popups.facilityPopup!, (BasePopup)g.Popups.earningsPopup!);
        g.Menu.ShowPopupInQueue(a);
        Assert.True(a.IsInShowAnim);
        g.Settle();
        Assert.False(a.IsInShowAnim);
        g.Menu.ShowPopupInQueue(b);

        // The first call starts the hide animation. The two that follow arrive while it runs and
        // must not count as further closes, or the queue would move on more than once and b would
        // be lost.
        a.CloseDelegate();
        a.CloseDelegate();
        g.Menu.ClosePopup();

        // The closing popup stays current until its "end" clip has run.
        Assert.True(a.IsInHideAnim);
        Assert.Same(a, g.Menu.CurrentPopup);
        g.Settle();
        Assert.False(a.gameObject.activeSelf);
        Assert.Same(b, g.Menu.CurrentPopup);
        Assert.False(b.IsInHideAnim);
        // A second wait shows that no leftover close from the repeated calls reaches b after it
        // has become current.
        g.Settle();
        Assert.Same(b, g.Menu.CurrentPopup);
    }

    [Fact]
    public void A_popup_dropped_by_a_screen_change_while_closing_leaves_the_queue_alone()
    {
        using var g = new GameSceneFixture();
        var (a, b) = ((BasePopup)g.Popups.facilityPopup!, (BasePopup)g.Popups.earningsPopup!);
        g.Menu.ShowPopupInQueue(a);
        g.Menu.ShowPopupInQueue(b);
        g.Settle();

        // Starts the hide animation of a, and the screen change drops the popup before that
        // animation can end.
        a.CloseDelegate();
        g.Menu.ShowScreen(g.Screens.unitsScr!, true);
        // Runs past the time when the hide animation would have ended. If its end still moved the
        // queue on, b would now be current.
        g.Settle();

        Assert.Null(g.Menu.CurrentPopup);
        Assert.Equal([b], g.Menu.PopupQueue);
        Assert.False(a.IsInHideAnim);
        // Shown again, the popup is not closed by the end of the earlier hide animation.
        g.Menu.ShowPopupInQueue(a);
        a.CloseDelegate();
        // Drops a in the middle of hiding once more, this time to show it again straight away. The
        // Settle after that passes the end of the abandoned animation, which must not close the
        // new showing.
        g.Menu.ShowScreen(g.Screens.homeScr!, false);
        g.Menu.ShowPopupInQueue(a);
        g.Settle();
        Assert.Same(a, g.Menu.CurrentPopup);
        Assert.True(a.gameObject.activeSelf);
    }

    [Fact]
    public void A_popup_dropped_during_its_show_animation_and_shown_again_runs_the_whole_new_animation()
    {
        using var g = new GameSceneFixture();
        var a = (BasePopup)g.Popups.facilityPopup!;
        g.Menu.ShowPopupInQueue(a);
        // Stops 0.1 seconds into the first showing. After the next advance of 0.2 the first would
        // be 0.3 seconds old and the second 0.2, so an end carried over from the first would show
        // up as an early finish.
        g.Host.Advance(0.1);
        g.Menu.ShowScreen(g.Screens.unitsScr!, true);
        g.Menu.ShowPopupInQueue(a);

        // Past the end of the first showing's "start" clip, before the end of the second's.
        g.Host.Advance(0.2);
        Assert.True(a.IsInShowAnim);
        g.Settle();
        Assert.False(a.IsInShowAnim);
    }

    [Fact]
    public void A_popup_without_an_animator_closes_within_the_call()
    {
        using var g = new GameSceneFixture();
        var plain = new GameObject("PlainPopup", g.Menu.popupPP!.gameObject).AddComponent<PlainPopup>();
        // Adding the popup component leaves its object inactive until the menu shows it.
        Assert.False(plain.gameObject.activeSelf);
        var next = g.Popups.earningsPopup!;
        g.Menu.ShowPopupInQueue(plain);
        Assert.False(plain.IsInShowAnim);
        g.Menu.ShowPopupInQueue(next);

        // No time is run after this call. With no clip to wait for, the popup must be inactive and
        // the next one current by the time the call returns.
        plain.CloseDelegate();

        Assert.False(plain.gameObject.activeSelf);
        Assert.False(plain.IsInHideAnim);
        Assert.Same(next, g.Menu.CurrentPopup);
    }

    [Fact]
    public void A_player_opens_a_screen_and_a_popup_by_taps_and_leaves_them_with_the_back_key()
    {
        using var g = new GameSceneFixture();
        var back = g.Get(TopPanelBuilder.BackBtnPath).GetComponent<UIElementMovementTransition>()!;
        Assert.Same(g.Screens.homeScr, g.Menu.CurrentScreen);
        Assert.True(g.Bar.homeToggle!.isOn);
        Assert.True(back.isOut);

        g.Menu.ShowPopupInQueue(g.Popups.earningsPopup!);
        Assert.Same(g.Popups.earningsPopup, g.Menu.CurrentPopup);
        g.Settle();
        // A popup takes the back key before the screen does: on home, where the key would
        // otherwise ask about quitting, it just closes the popup.
        g.Host.PressKey(Key.Back);
        g.Settle();
        Assert.Null(g.Menu.CurrentPopup);
        Assert.Same(g.Screens.homeScr, g.Menu.CurrentScreen);

        g.Host.Click(HomeScreenBuilder.UnitsBtnPath);
        Assert.Same(g.Screens.unitsScr, g.Menu.CurrentScreen);
        // The top bar's back button is out on home, which has nothing to go back to, and comes in
        // on a screen that has a back link.
        Assert.False(back.isOut);
        Assert.False(g.Bar.homeToggle.isOn);
        g.Host.PressKey(Key.Back);
        Assert.Same(g.Screens.homeScr, g.Menu.CurrentScreen);
        Assert.True(g.Bar.homeToggle.isOn);
        Assert.True(back.isOut);

        // A tab, then the top bar's back button.
        g.Host.Click(BottomPanelBuilder.BarPath + "/" + BottomPanelBuilder.GoalsTab);
        g.Host.Advance(1);
        Assert.Same(g.Screens.goalsScrMgr, g.Menu.CurrentScreen);
        g.Host.Click(TopPanelBuilder.BackBtnPath);
        Assert.Same(g.Screens.homeScr, g.Menu.CurrentScreen);
        Assert.False(g.Bar.goalsToggle!.isOn);
    }

    [Theory]
    [InlineData(InfoPopupBuilder.YesBtn, true)]
    [InlineData(InfoPopupBuilder.NoBtn, false)]
    public void The_back_key_on_a_screen_without_a_back_link_asks_before_quitting(string answer, bool quits)
    {
        using var g = new GameSceneFixture();
        var info = InfoPopup.Instance!;

        // GoToBackScreen does nothing on home, but the key there opens the shared info popup with
        // its yes and no buttons in place of the OK button.
        g.Host.PressKey(Key.Back);
        Assert.Same(info, g.Menu.CurrentPopup);
        Assert.True(g.Get(InfoPopupBuilder.BoxPath + "/" + InfoPopupBuilder.YesNoPanel).activeSelf);
        Assert.False(g.Get(InfoPopupBuilder.BoxPath + "/" + InfoPopupBuilder.OkBtn).activeSelf);
        g.Settle();
        g.Host.Click(InfoPopupBuilder.BoxPath + "/" + InfoPopupBuilder.YesNoPanel + "/" + answer);
        g.Settle();

        // Both answers close the popup and leave home current. The difference is the quit request,
        // which yes sets on the runtime and no leaves unset.
        Assert.Equal(quits, g.Host.Runtime.quitRequested);
        Assert.Null(g.Menu.CurrentPopup);
        Assert.Same(g.Screens.homeScr, g.Menu.CurrentScreen);
    }

    /// <summary>
    /// Adds nothing to BasePopup, so the test sees how the base class itself shows and closes a
    /// popup that has no animator.
    /// </summary>
    private sealed class PlainPopup : BasePopup
    {
    }
}
