using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.social;

/// <summary>The chat screen's personal-chat panel; the conversation list and messages come with the chat feature.</summary>
public sealed class PersonalChatPanel : BasePanel
{
    /// <summary>The player the next conversation is with.</summary>
    public PlayerBasicInfo? PlayerToConversation { get; set; }

    /// <summary>The player whose conversation is open, if any.</summary>
    public PlayerBasicInfo? OpenConversationWith { get; private set; }

    /// <summary>Opens the conversation with <see cref="PlayerToConversation"/>.</summary>
    public void ShowPersonalConversationPanel() => OpenConversationWith = PlayerToConversation;
}
