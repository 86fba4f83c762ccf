using Korvane.Game.frame.ui;

namespace Korvane.Game.social;

/// <summary>The strip that announces new notifications; filled when the inbox arrives.</summary>
public sealed class NotificationPanelManager : BasePanel
{
}
