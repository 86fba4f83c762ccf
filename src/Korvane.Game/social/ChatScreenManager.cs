using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.social;

/// <summary>The chat screen: the alliance chat (its state and personal chats come with the chat feature).</summary>
public class ChatScreenManager : BaseScreen
{
    public PersonalChatPanel? personalChatPanel;
    public Toggle? personalChatToggle;
    public AllianceChatPanel? allianceChatPanel;
}
