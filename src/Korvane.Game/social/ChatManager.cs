using Korvane.Game.player;

namespace Korvane.Game.social;

/// <summary>The chats' shared cache of known players; the state and personal chats come with the chat feature.</summary>
public sealed class ChatManager
{
    public static ChatManager Instance => Single<ChatManager>.Instance;

    /// <summary>Known players by id.</summary>
    public Dictionary<string, PlayerBasicInfo> PlayerInfoList { get; } = new(StringComparer.Ordinal);
}
