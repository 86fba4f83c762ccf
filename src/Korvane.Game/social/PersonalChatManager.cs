using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;

namespace Korvane.Game.social;

/// <summary>One conversation: the other player, the newest message known and whether a pushed message is unseen.</summary>
public sealed class PersonalConversationInfo(PlayerBasicInfo conversationWith, ChatMessageInfo recentMsg)
{
    public PlayerBasicInfo ConversationWithInfo => conversationWith;
    public ChatMessageInfo RecentMsgInfo { get; set; } = recentMsg;
    public bool IsNewMessage { get; set; }
}

/// <summary>
/// The personal chat's data: the blocked players, the conversations (one per other player, whose id is the
/// conversation's), each conversation's messages once fetched (fetched in reply order, then sent and pushed ones
/// appended, each message id once), and the senders pushed during start-up. A conversation's id is the other
/// player's id.
/// </summary>
public sealed class PersonalChatManager(Dictionary<string, PlayerBasicInfo> playerInfoList)
{
    private static long s_nextLocalId;

    private readonly List<PlayerBasicInfo> m_blockedPlayerList = [];
    private readonly List<PersonalConversationInfo> m_conversationList = [];
    private readonly Dictionary<string, List<ChatMessageInfo>> m_conversationDetailList = new(StringComparer.Ordinal);

    public static PersonalChatManager Instance => ChatManager.Instance.PersonalChatManagerObj;

    public List<PlayerBasicInfo> BlockedPlayerList => m_blockedPlayerList;
    public List<PersonalConversationInfo> ConversationList => m_conversationList;
    public Dictionary<string, List<ChatMessageInfo>> ConversationDetailList => m_conversationDetailList;

    /// <summary>Ids of senders whose messages were pushed while the start-up scene was shown.</summary>
    public List<string> OfflineMesssageFromList { get; } = [];

    /// <summary>Empties the blocked list, the conversations and the messages; the offline senders stay.</summary>
    public void Init()
    {
        m_blockedPlayerList.Clear();
        m_conversationList.Clear();
        m_conversationDetailList.Clear();
    }

    public void LoadBlockedPlayers(JsonObject? data)
    {
        if (data?["blockedPlayers"] is not JsonArray list)
            return;
        foreach (var document in list.OfType<JsonObject>())
            AddBlocked(ChatManager.Known(playerInfoList, document));
    }

    /// <summary>Adds a player to the blocked list once; false when already there.</summary>
    public bool AddBlocked(PlayerBasicInfo player)
    {
        if (m_blockedPlayerList.Any(p => p.ID == player.ID))
            return false;
        m_blockedPlayerList.Add(player);
        return true;
    }

    public PersonalConversationInfo? Conversation(string conversationId) =>
        m_conversationList.FirstOrDefault(c => c.ConversationWithInfo.ID == conversationId);

    /// <summary>"GetPersonalConversations" (null on error): each head becomes a conversation (one per other player),
    /// flagged new when its player sent while the start-up scene was shown; then the offline senders are emptied.</summary>
    public void LoadConversationList(JsonObject? data)
    {
        foreach (var entry in (data == null ? null : JsonRead.OptionalArray(data, "dataList"))?.OfType<JsonObject>() ?? [])
        {
            string id = JsonRead.RequiredString(entry, "conversationId");
            if (!playerInfoList.TryGetValue(id, out var other))
            {
                if (entry["conversation"] is not JsonObject document)
                    continue;
                other = ChatManager.Known(playerInfoList, document);
            }
            if (!playerInfoList.TryGetValue(JsonRead.OptionalString(entry, "from", "")!, out var sender) || Conversation(id) != null)
                continue;
            var recent = new ChatMessageInfo(JsonRead.OptionalString(entry, "messageId", "")!, sender, JsonRead.OptionalString(entry, "message", "")!,
                ChatMessageInfo.FromTicks(JsonRead.RequiredLong(entry, "time_ticks")));
            m_conversationList.Add(new PersonalConversationInfo(other, recent) { IsNewMessage = OfflineMesssageFromList.Contains(id) });
        }
        OfflineMesssageFromList.Clear();
    }

    /// <summary>"GetPersonalMessages" of a conversation: its messages (of known senders) appended to the cached
    /// list, each id once, or made its list.</summary>
    public void LoadConversationDetail(string conversationId, JsonObject? data)
    {
        var loaded = new List<ChatMessageInfo>();
        foreach (var entry in (data == null ? null : JsonRead.OptionalArray(data, "dataList"))?.OfType<JsonObject>() ?? [])
        {
            if (!playerInfoList.TryGetValue(JsonRead.OptionalString(entry, "from", "")!, out var sender))
                continue;
            loaded.Add(new ChatMessageInfo(JsonRead.OptionalString(entry, "messageId", "")!, sender, JsonRead.OptionalString(entry, "message", "")!,
                ChatMessageInfo.FromTicks(JsonRead.RequiredLong(entry, "time_ticks"))));
        }
        if (loaded.Count == 0)
            return;
        // The server lists the newest first; the view reads oldest first.
        loaded.Sort((a, b) => a.MessageAt.CompareTo(b.MessageAt));
        if (!m_conversationDetailList.TryGetValue(conversationId, out var list))
            m_conversationDetailList[conversationId] = list = [];
        foreach (var message in loaded)
        {
            if (list.All(m => m.ID != message.ID))
                list.Add(message);
        }
        list.Sort((a, b) => a.MessageAt.CompareTo(b.MessageAt));
    }

    /// <summary>A message the player sends: shown at once under a local id that never repeats; answers it.</summary>
    public ChatMessageInfo AddMessage(string conversationId, string msg)
    {
        var message = new ChatMessageInfo("MsgId" + Interlocked.Increment(ref s_nextLocalId).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ChatManager.Me(playerInfoList), msg, MyProfile.Clock.UtcNow);
        if (!m_conversationDetailList.TryGetValue(conversationId, out var list))
            m_conversationDetailList[conversationId] = list = [];
        list.Add(message);
        if (Conversation(conversationId) is { } conversation)
            conversation.RecentMsgInfo = message;
        else if (playerInfoList.TryGetValue(conversationId, out var other))
            m_conversationList.Add(new PersonalConversationInfo(other, message));
        return message;
    }

    /// <summary>Takes back a sent message the server refused: it leaves the conversation, whose recent message goes
    /// back to the one before.</summary>
    public void RemoveMessage(string conversationId, ChatMessageInfo message)
    {
        if (!m_conversationDetailList.TryGetValue(conversationId, out var list))
            return;
        list.Remove(message);
        if (Conversation(conversationId) is not { } conversation || conversation.RecentMsgInfo != message)
            return;
        if (list.Count > 0)
            conversation.RecentMsgInfo = list[^1];
        else
            m_conversationList.Remove(conversation);
    }

    /// <summary>A pushed message ("from", "Message", "time_ticks", and "messageId" when the server names it; else the
    /// push's id): appended to the sender's cached messages when they were fetched, the sender's conversation
    /// takes it and is flagged new. A push without a sender is passed over.</summary>
    public void AddMessage(string id, JsonObject data)
    {
        if (data["from"] is not JsonObject from || JsonRead.OptionalString(from, "_id") is not { } senderId)
            return;
        var sender = ChatManager.Known(playerInfoList, from);
        var message = new ChatMessageInfo(JsonRead.OptionalString(data, "messageId") ?? id, sender, JsonRead.OptionalString(data, "Message", "")!,
            ChatMessageInfo.FromTicks(JsonRead.OptionalLong(data, "time_ticks", MyProfile.Clock.UtcNow.Ticks)));
        if (m_conversationDetailList.TryGetValue(senderId, out var list) && list.All(m => m.ID != message.ID))
            list.Add(message);
        var conversation = Conversation(senderId);
        if (conversation == null)
            m_conversationList.Add(conversation = new PersonalConversationInfo(sender, message));
        else
            conversation.RecentMsgInfo = message;
        conversation.IsNewMessage = true;
    }

    public void DeleteConversation(string conversationId)
    {
        m_conversationDetailList.Remove(conversationId);
        if (Conversation(conversationId) is { } conversation)
            m_conversationList.Remove(conversation);
    }
}
