using Korvane.Game.frame.ui;

namespace Korvane.Game.campaign;

/// <summary>The home screen's quest quick panel; filled when the quests arrive.</summary>
public sealed class QuestPanelManager : BasePanel
{
    public void UpdateQuestPanel()
    {
    }
}
