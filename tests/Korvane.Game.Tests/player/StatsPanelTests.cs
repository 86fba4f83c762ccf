/*
 * Checks which figures a StatsPanel fills in, depending on whose profile it holds. Panel builds a
 * bare panel under the fixture's GameRoot, Other and Load turn JSON into profiles, and each test
 * assigns ProfileObj before calling UpdateUI, which draws from it. The viewer's side comes from
 * the AllianceManager and MyProfile singletons, so the scene fixture is created first.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Game.Tests.frame.ui;

namespace Korvane.Game.Tests.player;

/// <summary>Another player's statistics: the anti-scout cover and the intelligence centre's gating.</summary>
public class StatsPanelTests
{
    /// <summary>
    /// Without the cover, layoutPanel and antiscoutLayoutObj stay null, and UpdateUI has to cope
    /// with that. Labels start as empty strings, so a label that was never filled can be told from
    /// one that was.
    /// </summary>
    private static StatsPanel Panel(GameObject parent, bool withCover)
    {
        var go = new GameObject("Stats", parent);
        var panel = go.AddComponent<StatsPanel>();
        if (withCover)
        {
            panel.layoutPanel = new GameObject("Layout", go);
            panel.antiscoutLayoutObj = new GameObject("Cover", go);
        }
        panel.pvpBattleWonValTxt = Ui.Text(go, "Won", "");
        panel.drillBonusList = new GameObject("Drills", go);
        panel.playerBonusList = new GameObject("Bonuses", go);
        panel.unlockDrillBonusTxt = Ui.Text(go, "DrillLock", "");
        panel.unlockPlayerBonusTxt = Ui.Text(go, "BonusLock", "");
        panel.attackBonusValTxt = Ui.Text(go, "Attack", "");
        return panel;
    }

    /// <summary>
    /// Zero ticks stand for an anti-scout that is not running; an activation ten minutes back still
    /// counts as running with the active time of 3600.
    /// </summary>
    private static Profile Other(string alliance, long antiScoutTicks) => Load(new Profile(eProfileObjectType.OpponentProfile), $$"""
        { "_id": "other", "allianceId": "{{alliance}}", "pvpWins": 1234, "attackBonus": 3, "maxSupply": 10, "maxAmmo": 10,
          "AntiScoutActiveTime": 3600, "AntiScoutActivatedTicks": {{antiScoutTicks}} }
        """);

    /// <summary>
    /// Fills the instance it is given and returns it with its own type, so passing
    /// MyProfile.Instance changes the shared profile in place.
    /// </summary>
    private static T Load<T>(T p, string json) where T : Profile
    {
        p.LoadData(JsonNode.Parse(json)!.AsObject());
        return p;
    }

    [Theory]
    [InlineData(true, null, true)]        // running anti-scout, viewer in no alliance: covered
    [InlineData(true, "other_alliance", true)]
    [InlineData(true, "same", false)]     // allies see through it
    [InlineData(false, null, false)]      // no anti-scout running
    public void Another_players_figures_hide_behind_a_running_anti_scout_unless_allied(bool running, string? myAlliance, bool covered)
    {
        using var g = new GameSceneFixture();
        var panel = Panel(g.Get("GameRoot"), withCover: true);
        AllianceManager.Instance.MyAllianceInfo = myAlliance == null ? null : new AllianceInfo(myAlliance);
        // Taken from the game's own clock, so the ten minutes hold whatever time the fixture runs
        // at.
        long ticks = running ? MyProfile.Clock.UtcNow.AddMinutes(-10).Ticks : 0;
        panel.ProfileObj = Other("same", ticks);
        panel.UpdateUI();
        Assert.Equal(covered, panel.antiscoutLayoutObj!.activeSelf);
        Assert.Equal(!covered, panel.layoutPanel!.activeSelf);
        // 1234 wins are shown as 1.23K. Under the cover the label must still be empty: the figure
        // is not written at all, not merely hidden.
        Assert.Equal(covered ? "" : "1.23K", panel.pvpBattleWonValTxt!.text);
    }

    [Fact]
    public void Without_an_intelligence_centre_another_players_bonuses_stay_locked_but_ones_own_show()
    {
        using var g = new GameSceneFixture();
        Korvane.Game.frame.text.LangaugesTextManager.Instance.LoadFromResources();
        var panel = Panel(g.Get("GameRoot"), withCover: false);
        panel.ProfileObj = Other("", 0);
        panel.UpdateUI();
        Assert.False(panel.drillBonusList!.activeSelf);
        Assert.False(panel.playerBonusList!.activeSelf);
        Assert.True(panel.unlockDrillBonusTxt!.gameObject.activeSelf);
        Assert.Contains("6", panel.unlockDrillBonusTxt.text);
        Assert.Contains("7", panel.unlockPlayerBonusTxt!.text);
        // The other profile has an attack bonus of 3, yet its label must stay unfilled.
        Assert.Equal("", panel.attackBonusValTxt!.text);

        // The same panel is reused, and this JSON lists no intelligence centre either, so it is
        // ownership alone that brings up the 2%.
        var me = Load(MyProfile.Instance, """{ "_id": "me", "attackBonus": 2, "maxSupply": 10, "maxAmmo": 10 }""");
        panel.ProfileObj = me;
        panel.UpdateUI();
        Assert.Equal("2%", panel.attackBonusValTxt.text);
    }
}
