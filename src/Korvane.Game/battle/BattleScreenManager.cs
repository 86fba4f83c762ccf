using Korvane.Game.frame.ui;

namespace Korvane.Game.battle;

/// <summary>The battle screen. While it is shown a battle's burst of durable requests is allowed to queue up
/// without raising the poor-connection wait.</summary>
public class BattleScreenManager : BaseScreen
{
    public const int BattleDurableQueue = 50;
    public const int DefaultDurableQueue = 10;

    private void OnShow()
    {
        if (m_menuManager != null)
            m_menuManager.MAX_DURABLE_QUEUE = BattleDurableQueue;
    }

    private void OnHide()
    {
        if (m_menuManager != null)
            m_menuManager.MAX_DURABLE_QUEUE = DefaultDurableQueue;
    }
}
