using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;

namespace Korvane.Game.frame.hud;

/// <summary>The bottom navigation bar: five tabs, each opening its screen when switched on.</summary>
public sealed class BottomPanelManager : BaseUI
{
    public Toggle? homeToggle;
    public Toggle? alertToggle;
    public Toggle? goalsToggle;
    public Toggle? itemsToggle;
    public Toggle? allianceToggle;

    private void OnCreate()
    {
        Bind(homeToggle, () => m_menuManager?.screenList.homeScr);
        Bind(alertToggle, () => m_menuManager?.screenList.notificationsScrMgr);
        Bind(goalsToggle, () => m_menuManager?.screenList.goalsScrMgr);
        Bind(itemsToggle, () => m_menuManager?.screenList.shopScr);
        Bind(allianceToggle, () => m_menuManager?.screenList.searchAndJoinAllianceScr);
    }

    private void Bind(Toggle? toggle, Func<BaseScreen?> screen)
    {
        toggle?.onValueChanged.AddListener(on =>
        {
            if (!on)
                return;
            SoundController.Instance?.PlayClip(eSoundType.TabClick);
            var target = screen();
            if (target != null && m_menuManager != null && m_menuManager.CurrentScreen != target)
                m_menuManager.ShowScreen(target, false);
        });
    }
}
