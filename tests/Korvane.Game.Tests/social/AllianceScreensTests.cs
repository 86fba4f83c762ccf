/*
 * Drives the alliance search screen from the outside, as a player would reach it. Enter starts a
 * connected game with a chosen level and gold, Show opens the screen through the bottom panel's
 * toggle, and the tests then use its buttons and read what appears. Lists come from the server
 * some frames later, so tests wait for a condition before reading rows.
 */
using Korvane.Game.backend.storage;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Game.Tests.Hosting;
using Korvane.Game.Tests.Backend;

namespace Korvane.Game.Tests.social;

/// <summary>The alliance screens over the embedded server and its computer-run alliances: the lock below the
/// unlock level, the three-letter search, founding's gold check, and the apply-or-join choice of a row.</summary>
public class AllianceScreensTests
{
    /// <summary>
    /// The level goes into both the stored preference and the profile, so the two sources agree
    /// whichever is read.
    /// </summary>
    private static ConnectedGame Enter(int level, long gold)
    {
        var g = new ConnectedGame();
        GameFixture.Enter(g, new PlayerSetUp
        {
            Gold = gold,
            LoadLanguage = true,
            BeforeConfig = () => ServerPlayerPref.SetInt("CurrentPlayerLevel", level),
            Profile = $"\"playerLevel\": {level}",
        });
        g.Drain();
        return g;
    }

    private static SearchAndJoinAllianceScreenManager Show(ConnectedGame g)
    {
        var menu = GameFixture.Menu(g);
        var search = menu.screenList.searchAndJoinAllianceScr!;
        menu.bottomPanelMgr!.allianceToggle!.isOn = true;
        g.Host.RunFrames(2);
        // The toggle must lead to the search screen, as this player belongs to no alliance.
        Assert.Same(search, menu.CurrentScreen);
        return search;
    }

    /// <summary>
    /// Levels 5 and 6 sit on either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_search_opens_at_the_unlock_level(int level, bool open)
    {
        using var g = Enter(level, 0);
        var search = Show(g);
        Assert.Equal(6, search.UnlockLevel);
        Assert.Equal((!open, open), (search.lockPanel!.activeSelf, search.searchPanel!.activeSelf));
        if (!open)
            Assert.Equal("Alliances open at level 6.", search.unlockTxt!.text);
    }

    [Fact]
    public void Rows_offer_join_or_apply_and_the_search_needs_three_letters()
    {
        using var g = Enter(6, 0);
        var search = Show(g);
        Assert.True(g.Host.RunUntilReal(() => search.listContent!.childCount >= 4), "no alliances listed");
        // Keyed by name because the order of the rows is not part of the test. Two rows with the
        // same name would throw here.
        var rows = search.listContent!.children.Select(r => r.GetComponent<AllianceInfoPanel>()!).ToDictionary(r => r.Info!.AllianceName);
        // Open and within the level: join; closed, or a level the player lacks: apply.
        Assert.Equal((true, false), (rows["Iron Legion"].joinBtn!.activeSelf, rows["Iron Legion"].applyBtn!.activeSelf));
        Assert.Equal((false, true), (rows["Desert Hawks"].joinBtn!.activeSelf, rows["Desert Hawks"].applyBtn!.activeSelf));
        Assert.Equal((false, true), (rows["Storm Guard"].joinBtn!.activeSelf, rows["Storm Guard"].applyBtn!.activeSelf));

        // Four characters, but only two letters once the spaces are trimmed, so the search is
        // refused with a popup.
        search.searchField!.text = " Ir ";
        search.SearchBtnDelegate();
        g.Host.RunFrames(2);
        Assert.IsType<InfoPopup>(GameFixture.Menu(g).CurrentPopup);
        // The popup is closed before the next search is tried.
        InfoPopup.Instance!.OkBtnDelegate();
        search.searchField.text = "storm";
        search.SearchBtnDelegate();
        Assert.True(g.Host.RunUntilReal(() => search.listContent.childCount == 1), "the search did not narrow the list");
        search.searchField.text = "nothing like it";
        search.SearchBtnDelegate();
        Assert.True(g.Host.RunUntilReal(() => search.noResultObj!.activeSelf), "no line for an empty result");
    }

    /// <summary>
    /// The cost is 200: with exactly that the founding popup opens, and with 199 the shortage is
    /// 200 - 199 = 1.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(199, true)]
    public void Founding_asks_for_the_creation_cost_in_gold(long gold, bool shortage)
    {
        using var g = Enter(6, gold);
        var search = Show(g);
        search.CreateBtnDelegate();
        g.Host.RunFrames(3);
        var popup = GameFixture.Menu(g).CurrentPopup;
        if (shortage)
            Assert.Equal((NotEnoughResourcePopup.eResourceType.Gold, 1L), (NotEnoughResourcePopup.Instance!.ResourceType, NotEnoughResourcePopup.Instance.Quantity));
        else
            Assert.IsType<CreateAlliancePopup>(popup);
        // Opening either popup takes no gold.
        Assert.Equal(gold, MyProfile.Instance.CurrencyBalance.BalanceGold);
    }
}
