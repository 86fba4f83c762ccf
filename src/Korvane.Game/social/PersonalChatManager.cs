using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.social;

/// <summary>The personal chat, as far as pushed messages feed it: senders seen during start-up and the messages
/// pushed in the game, newest conversation first.</summary>
public sealed class PersonalChatManager
{
    public static PersonalChatManager Instance => Single<PersonalChatManager>.Instance;

    /// <summary>Ids of senders whose messages were pushed while the start-up scene was active.</summary>
    public List<string> OfflineMesssageFromList { get; } = [];

    /// <summary>Pushed messages by sender id, oldest first.</summary>
    public Dictionary<string, List<PersonalChatMessage>> Conversations { get; } = new(StringComparer.Ordinal);

    /// <summary>Senders whose conversation holds a message not yet seen.</summary>
    public HashSet<string> NewMessageFrom { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds a pushed personal message: "from" (the sender's record with "_id"), "time_ticks", "Message".
    /// A message without a sender is ignored.</summary>
    public void AddMessage(string messageId, JsonObject data)
    {
        if (data["from"] is not JsonObject from || JsonRead.OptionalString(from, "_id") is not { } senderId)
            return;
        var message = new PersonalChatMessage(messageId, senderId, JsonRead.OptionalString(data, "Message", "")!,
            JsonRead.OptionalLong(data, "time_ticks", 0));
        if (!Conversations.TryGetValue(senderId, out var list))
            Conversations[senderId] = list = [];
        list.Add(message);
        NewMessageFrom.Add(senderId);
    }
}
