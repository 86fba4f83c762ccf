using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>The rankings of the player's state: the players tab (trophies, power, PvP wins) and the alliances tab
/// (trophies, power). Every fetch rebuilds its board.</summary>
public class LeaderboardScreenManager : BaseScreen
{
    public Toggle? playersToggle;
    public Toggle? alliancesToggle;
    public RankingPanel? rankingPanel;
    public AllianceRankingPanel? allianceRanking;

    private void OnShow()
    {
        ScreenChrome.Hide(m_menuManager);
        ToggleDelegate(true);
    }

    private void OnHide() => ScreenChrome.Show(m_menuManager);

    /// <summary>A tab switched: the tab that is on refreshes its panel. Called with off it does nothing.</summary>
    public void ToggleDelegate(bool on)
    {
        if (!on)
            return;
        if (playersToggle is { isOn: true })
            rankingPanel?.UpdatePanel();
        if (alliancesToggle is { isOn: true })
            allianceRanking?.UpdatePanel();
    }
}
