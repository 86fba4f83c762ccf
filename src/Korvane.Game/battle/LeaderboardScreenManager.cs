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
        EnergyPanelManager.Instance?.gameObject.SetActive(false);
        m_menuManager?.notificationPanelMgr?.gameObject.SetActive(false);
        m_menuManager?.bottomPanelMgr?.gameObject.SetActive(false);
        ToggleDelegate(true);
    }

    private void OnHide()
    {
        if (m_menuManager is not { isDestroyed: false } menu || menu.topPanelMgr is not { isDestroyed: false } || EnergyPanelManager.Instance is not { } strip)
            return;
        strip.gameObject.SetActive(true);
        menu.notificationPanelMgr?.gameObject.SetActive(true);
        menu.bottomPanelMgr?.gameObject.SetActive(true);
    }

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
