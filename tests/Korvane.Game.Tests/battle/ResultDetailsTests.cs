/*
 * Plays a whole attack on an outpost through the user interface and reads the details panels of
 * the result screen it ends on. SetIntelligence fixes the level of the player's intelligence
 * centre first, Attack then clicks through from the opponent list to the result, and the
 * assertions compare each panel with that level. The two theories at the end need no host: they
 * call the static calculations behind the defense and missile rows directly.
 */
using Korvane.Game.battle;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.battle;

/// <summary>The result screen's five details after a real attack over the embedded server: the player's side in
/// full, the opponent's behind the intelligence gate, and the defense shares that never divide by a zero health.</summary>
public class ResultDetailsTests
{
    private static MenuManager Menu => BaseUI.m_menuManager!;

    /// <summary>
    /// A missing text counts as not shown. The check looks at the whole hierarchy, because a lock
    /// text that is active itself is still invisible under an inactive panel.
    /// </summary>
    private static bool Shown(Korvane.Engine.UI.Text? t) => t != null && t.gameObject.activeInHierarchy;

    /// <summary>
    /// Drives the attack from the opponent list to the result screen and returns that screen. The
    /// player must already be in the game with units to send; every wait fails with its own
    /// message, which tells at which step the flow stopped.
    /// </summary>
    private static BattleResultScreenManager Attack(GameHost game)
    {
        var ground = Menu.screenList.battleGroundScr!;
        Menu.ShowScreen(ground, true);
        Assert.True(game.Host.RunUntilReal(() => ground.OpponentsPanelList.Count > 0 && !Menu.IsConnectingStatusShown), "no opponent rows");
        var row = ground.OpponentsPanelList.Values.First(r => r.OpponentProfile!.IsBot);
        game.Host.Click(row.gameObject.Find("ReadyAttackPanel")!.Find("AttackBtn")!);
        // The condition does work as well: each poll runs FightFlowTests.Answer before it looks at
        // the current screen.
        Assert.True(game.Host.RunUntilReal(() => { FightFlowTests.Answer(game); return Menu.CurrentScreen is UnitSelectionScreenManager; }), "no unit selection");
        game.Host.Click("UnitSelectionAttackBtn");
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen is BattleResultScreenManager, 40), "no result screen");
        return Menu.screenList.battleResultScr!;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(7)]
    public void The_details_show_the_own_side_and_gate_the_opponents_by_intelligence(int level)
    {
        using var game = FightFlowTests.ArmedPlayer(out _);
        // Has to come before the attack, since it changes the stored profile and restarts the
        // client.
        ScoutingTests.SetIntelligence(game, level);
        var result = Attack(game);
        var me = MyProfile.Instance;
        // Only the last word is compared, so the label before the number may be worded freely.
        Assert.Equal(me.PlayerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), result.playerLevelTxt!.text.Split(' ').Last());
        Assert.False(result.opponentBadge!.gameObject.activeSelf);
        Assert.Equal(BattleUi.Txt("defense_damages_txt"), result.opponentMissileDefenseLossesTxt!.text);
        // The outpost's defense damage as far as the player's intelligence sees its defenses, else not known.
        if (level >= (int)Korvane.Rules.Intelligence.eIntelligenceCenterUnlockFeatures.DefensesDetails)
            Assert.EndsWith("%", result.opponentMissileDefenseLossesVal!.text, StringComparison.Ordinal);
        else
            Assert.Equal("?", result.opponentMissileDefenseLossesVal!.text);
        Assert.False(result.statsObj!.activeSelf);

        // Switches from the summary to the details; the panels are read after a few frames.
        result.MoreInfoDelegate();
        game.Host.RunFrames(3);
        Assert.False(result.moreInfoObj!.activeSelf);
        var md = result.missilesDefefsesPanalObj!;
        var captains = result.captainsPanalObj!;
        var mercs = result.mercenariesPanalObj!;
        var bonuses = result.bonusesPanalObj!;
        // The own side: no missile taken, the recruited captain, no mercenary, the own bonuses; never a lock.
        Assert.False(Shown(md.missileLockInfoTxt));
        Assert.True(md.noMissilesTxtObj!.activeInHierarchy);
        Assert.Equal(["captain_hale"], Enumerable.Range(0, captains.playerCaptainsGrid!.childCount).Select(i => captains.playerCaptainsGrid.GetChild(i).name));
        Assert.True(mercs.noPlayerMercTxtObj!.activeInHierarchy);
        Assert.Equal(BattleUi.Fmt("cust_attack_bonus_txt", me.StatsObj!.AttackBonus), bonuses.playerAttackBonusValTxt!.text);
        // The opponent's side, feature by feature.
        Assert.Equal(level < 4, Shown(md.defenseLockInfoTxt));
        // The thresholds are 3 for captains, 4 for defenses, 5 for mercenaries, 6 for drill
        // bonuses and 7 for player bonuses. At level 4 the first two are open and the other three
        // locked; level 0 locks all five and level 7 none.
        Assert.Equal(level < 3, Shown(captains.captainsLockInfoTxt));
        Assert.Equal(level < 5, Shown(mercs.mercLockInfoTxt));
        Assert.Equal(level < 6, Shown(bonuses.militaryDrillBonusesLockTxt));
        Assert.Equal(level < 7, Shown(bonuses.playerBonusesLockTxt));
        Assert.Equal(level < 7, bonuses.opponentAttackBonusValTxt!.text.Length == 0);
        if (level < 4)
        {
            // The lock text must name the level that opens the section. Neither rows nor the "no
            // defense" text may appear, as either would tell the player something about the
            // defenses.
            Assert.Contains("4", md.defenseLockInfoTxt!.text, StringComparison.Ordinal);
            Assert.False(md.noDefenseTxtObj!.activeSelf);
            Assert.Equal(0, md.defensesGrid!.childCount);
        }
        else
        {
            var rows = md.defensesGrid!.GetComponentsInChildren<BattleResultDefenseInfoPanel>();
            // An outpost may have no defenses at all, so the test accepts either case but wants
            // the "no defense" text exactly when there are no rows.
            Assert.Equal(rows.Count == 0, md.noDefenseTxtObj!.activeSelf);
            foreach (var row in rows)
                Assert.Matches(@"^\d+\.\d%$", row.damagePercValTxt!.text);
        }

        // Leaving the screen destroys the rows; the next showing hides the details again.
        game.Host.Click("ResultContinueBtn");
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen is BattleGroundScreenManager));
        // Reads the grid through the reference taken before leaving, so it is the same grid that
        // held the captain's row.
        Assert.Equal(0, captains.playerCaptainsGrid.childCount);
    }

    /// <summary>
    /// The share is value over health with one decimal: 25 of 200 gives 12.5%. A health of zero,
    /// below zero or NaN yields 0.0% rather than an infinite, negative or NaN share.
    /// </summary>
    [Theory]
    [InlineData(80f, 100f, "80.0%")]
    [InlineData(25f, 200f, "12.5%")]
    [InlineData(80f, 0f, "0.0%")]
    [InlineData(0f, 0f, "0.0%")]
    [InlineData(80f, -5f, "0.0%")]
    [InlineData(80f, float.NaN, "0.0%")]
    public void A_defense_share_of_a_level_without_health_is_zero(float value, float health, string shown) =>
        Assert.Equal(shown, BattleResultDefenseInfoPanel.Percent(value, health));

    /// <summary>
    /// Killed minus used, held at zero: 10 killed with 4 fired leaves 6 destroyed, while 3 killed
    /// with 4 fired would be -1 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 6)]
    [InlineData(3, 4, 0)]
    [InlineData(0, 0, 0)]
    public void Destroyed_missiles_are_those_not_fired(int killed, int used, int destroyed) =>
        Assert.Equal(destroyed, BattleResultMissileInfoPanel.Destroyed(killed, used));
}
