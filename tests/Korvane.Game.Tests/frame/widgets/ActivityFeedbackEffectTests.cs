/*
 * Checks the floating texts that rise from a panel's anchors when amounts such as supply, ammo or
 * cash change. Panel builds a controller over three anchors, Show writes the amounts and starts
 * the effect, and Shown looks for the resulting items under the menu's top and bottom bars, not
 * under the panel. Items that have played go back to the static DeactiveItemPool, which
 * controllers share, so several tests follow an item into the pool and out again. Time is moved
 * through the host, and a test goes past PlayLength before it expects an item to have returned.
 */
using System.Numerics;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.Tests.frame.ui;

namespace Korvane.Game.Tests.frame.widgets;

public class ActivityFeedbackEffectTests
{
    /// <summary>An attack-like panel on the home screen: supply, ammo and cash anchors at distinct places.</summary>
    private static ActivityFeedbackEffectController Panel(GameSceneFixture game, string name = "AttackPanel")
    {
        var panel = Ui.Node(game.Screens.homeScr!.gameObject, name);
        var supply = Anchor(panel, "Supply", 100, 300);
        var ammo = Anchor(panel, "Ammo", 500, 700);
        var cash = Anchor(panel, "Cash", 800, 1000);
        // The order of these pairs fixes the indexes into activatePointInfoList that the tests
        // rely on: 0 is supply, 1 is ammo and 2 is cash.
        var controller = ActivityFeedbackEffectBuilder.Build(panel,
            (supply, eActivityEffectType.Supply), (ammo, eActivityEffectType.Ammo), (cash, eActivityEffectType.Cash));
        game.Host.RunFrames(1);
        return controller;
    }

    private static RectTransform Anchor(GameObject panel, string name, float x, float y)
    {
        var go = new GameObject(name, panel);
        go.rectTransform.PlaceTopLeft(x, y, 120, 60);
        return go.rectTransform;
    }

    private static void Show(ActivityFeedbackEffectController c, params long[] values)
    {
        // Values are matched to entries by position, so there must be no more of them than the
        // panel has entries. An entry left out would keep the value of an earlier showing, which
        // is why the callers pass all three.
        for (int i = 0; i < values.Length; i++)
            c.activatePointInfoList[i].value = values[i];
        c.ShowFeedbackEffect();
    }

    /// <summary>
    /// The search takes in inactive objects and then filters on activeSelf, so an item resting in
    /// the pool is not counted as shown.
    /// </summary>
    private static List<ActivityFeedbackItem> Shown(GameSceneFixture game) =>
        game.Menu.topBottomPPTransform!.gameObject.GetComponentsInChildren<ActivityFeedbackItem>(true)
            .Where(i => i.gameObject.activeSelf).ToList();

    /// <summary>
    /// The rise is measured on the child named Body; the item's own rectangle is what the test
    /// compares with the anchor.
    /// </summary>
    private static Vector2 BodyCentre(ActivityFeedbackItem item) => item.gameObject.Find("Body")!.rectTransform.worldRect.center;

    [Fact]
    public void Only_entries_of_at_least_one_show_and_the_text_rises_from_its_anchor_and_returns_to_the_pool()
    {
        using var game = new GameSceneFixture();
        var panel = Panel(game);
        var ammoAnchor = panel.activatePointInfoList[1].transform!.worldRect.center;

        // Only index 1 holds at least 1, so finding a single item below also shows that the zeros
        // made none.
        Show(panel, 0, 5, 0);
        game.Host.RunFrames(1);

        var item = Assert.Single(Shown(game));
        Assert.Same(game.Menu.topBottomPPTransform!.gameObject, item.gameObject.parent);
        Assert.Equal("#AMMO<color=#FFC600>-5</color>", item.objTxt!.GetComponent<TextPic>()!.text);
        Assert.Equal(ammoAnchor.X, item.rectTransform.worldRect.center.X, 1);
        Assert.Equal(ammoAnchor.Y, item.rectTransform.worldRect.center.Y, 1);
        float start = BodyCentre(item).Y;

        game.Host.Advance(ActivityFeedbackEffectBuilder.PlayLength / 2);
        Assert.True(item.gameObject.activeSelf);
        Assert.True(BodyCentre(item).Y < start - 40, "the text rises (y grows down)");
        Assert.Equal(ammoAnchor.X, BodyCentre(item).X, 1);

        // Half of PlayLength has already run, so this second half plus 0.1 s takes the effect just
        // past its end.
        game.Host.Advance(ActivityFeedbackEffectBuilder.PlayLength / 2 + 0.1);
        Assert.Empty(Shown(game));
        Assert.Same(item, Assert.Single(ActivityFeedbackEffectController.DeactiveItemPool));

        // Nothing of at least 1: nothing shows and the pool keeps its item.
        Show(panel, 0, 0, -3);
        game.Host.RunFrames(1);
        Assert.Empty(Shown(game));
        Assert.Single(ActivityFeedbackEffectController.DeactiveItemPool);
    }

    /// <summary>
    /// The same 12500 reads +12.50K as cash but +12500 as gold, and cash below a thousand stays
    /// whole (750). Supply is a cost, so it gets a minus sign and another colour, while skill
    /// points have no colour tag at all.
    /// </summary>
    [Theory]
    [InlineData(eActivityEffectType.Cash, 12500, "#CASH<color=#54FF54>+12.50K</color>")]
    [InlineData(eActivityEffectType.Cash, 750, "#CASH<color=#54FF54>+750</color>")]
    [InlineData(eActivityEffectType.Gold, 12500, "#GOLD<color=#54FF54>+12500</color>")]
    [InlineData(eActivityEffectType.Supply, 12500, "#SUPPLY<color=#FFC600>-12500</color>")]
    [InlineData(eActivityEffectType.SkillPoint, 2, "#SKILLPOINT+2")]
    [InlineData(eActivityEffectType.XP, 1200, "#XP<color=#45E0FF>+1200</color>")]
    public void Each_kind_has_its_marker_sign_colour_and_number_form(eActivityEffectType type, long value, string expected) =>
        Assert.Equal(expected, ActivityFeedbackEffectController.TextFor(type, value));

    [Fact]
    public void Items_are_shared_by_every_controller_and_reused_last_returned_first()
    {
        using var game = new GameSceneFixture();
        var attack = Panel(game, "AttackPanel");
        var quest = Panel(game, "QuestPanel");

        Show(attack, 0, 5, 0);
        game.Host.RunFrames(1);
        // The first text is still playing when the second panel shows its own, so the pool has
        // nothing to lend and a second item is needed.
        Show(quest, 0, 0, 100);
        game.Host.RunFrames(1);
        var first = Shown(game);
        Assert.Equal(2, first.Count);
        Assert.Empty(ActivityFeedbackEffectController.DeactiveItemPool);

        game.Host.Advance(ActivityFeedbackEffectBuilder.PlayLength + 0.1);
        Assert.Empty(Shown(game));
        var pooled = ActivityFeedbackEffectController.DeactiveItemPool.ToList();
        Assert.Equal(2, pooled.Count);
        // Listing the pool starts with the item returned last, so index 0 is the one the next
        // showing must take.
        var lastReturned = pooled[0];

        // The next two showings in one call reuse both, the last returned first; no new item is made.
        Show(quest, 7, 8, 0);
        game.Host.RunFrames(1);
        var again = Shown(game);
        Assert.Equal(2, again.Count);
        Assert.Equal(first.ToHashSet(), again.ToHashSet());
        Assert.Empty(ActivityFeedbackEffectController.DeactiveItemPool);
        // Supply is entry 0 and is shown first, so it takes the top of the pool: the item now
        // reads -7 and stands at the quest panel's supply anchor, whatever it showed before.
        Assert.Equal("#SUPPLY<color=#FFC600>-7</color>", lastReturned.objTxt!.GetComponent<TextPic>()!.text);
        var supplyAnchor = quest.activatePointInfoList[0].transform!.worldRect.center;
        Assert.Equal(supplyAnchor.X, lastReturned.rectTransform.worldRect.center.X, 1);
        // Inactive items count here too, so a total of 2 rules out a third one made and hidden.
        Assert.Equal(2, game.Menu.topBottomPPTransform!.gameObject.GetComponentsInChildren<ActivityFeedbackItem>(true).Count);
    }

    [Fact]
    public void A_warm_floating_text_rises_without_allocating()
    {
        using var game = new GameSceneFixture();
        var panel = Panel(game);
        Show(panel, 0, 0, 12500);
        // The first showing makes the item and returns it to the pool. The second reuses it, and
        // five frames pass before measuring, so that first-time costs stay out of the count.
        game.Host.Advance(ActivityFeedbackEffectBuilder.PlayLength + 0.1);
        Show(panel, 0, 0, 12500);
        game.Host.RunFrames(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.RunFrames(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The text must still be playing after the measured frames, or zero bytes could merely
        // mean that nothing was moving.
        Assert.Single(Shown(game));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void After_the_game_scene_loads_again_the_first_controller_drops_the_old_scenes_items()
    {
        using var game = new GameSceneFixture();
        var panel = Panel(game);
        Show(panel, 4, 5, 0);
        game.Host.Advance(ActivityFeedbackEffectBuilder.PlayLength + 0.1);
        // The pool must hold items before the load, or finding it empty afterwards would prove
        // nothing.
        Assert.Equal(2, ActivityFeedbackEffectController.DeactiveItemPool.Count);

        game.Host.Runtime.Scenes.Load(GameApp.GameScene);
        game.Host.RunFrames(2);

        // A controller of the new scene starts from an empty pool and makes its own item.
        var bars = BaseUI.m_menuManager!.topBottomPPTransform!;
        var fresh = Panel(game);
        // This is read before Show, so the old items must be dropped while the new controller is
        // being set up, not at its first showing.
        Assert.Empty(ActivityFeedbackEffectController.DeactiveItemPool);
        Show(fresh, 0, 0, 12500);
        game.Host.RunFrames(1);
        var item = Assert.Single(bars.gameObject.GetComponentsInChildren<ActivityFeedbackItem>(true));
        Assert.True(item.gameObject.activeSelf);
        // An item kept from the old scene would have been destroyed with it, so this check catches
        // a stale one being reused.
        Assert.False(item.isDestroyed);
        Assert.Equal("#CASH<color=#54FF54>+12.50K</color>", item.objTxt!.GetComponent<TextPic>()!.text);
    }
}
