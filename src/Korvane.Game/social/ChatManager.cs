using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;

namespace Korvane.Game.social;

/// <summary>The chats' shared cache of known players (player id to record) and the state and personal chats' data;
/// reset at the end of every start-up.</summary>
public sealed class ChatManager
{
    private readonly Dictionary<string, PlayerBasicInfo> m_playerInfoList = new(StringComparer.Ordinal);

    public ChatManager()
    {
        StateChatManagerObj = new StateChatManager(m_playerInfoList);
        PersonalChatManagerObj = new PersonalChatManager(m_playerInfoList);
    }

    public static ChatManager Instance => Single<ChatManager>.Instance;

    /// <summary>Known players by id; the records are shared, so a change of one shows everywhere.</summary>
    public Dictionary<string, PlayerBasicInfo> PlayerInfoList => m_playerInfoList;

    public StateChatManager StateChatManagerObj { get; }

    public PersonalChatManager PersonalChatManagerObj { get; }

    /// <summary>Empties the cache, adds the player's own record, then resets the state and personal chats.</summary>
    public void Init()
    {
        m_playerInfoList.Clear();
        var me = MyProfile.Instance;
        if (me.PlayerId is { } id)
            m_playerInfoList[id] = new PlayerBasicInfo(id, me.PlayerName ?? "", me.AvatarImageName ?? "profile_picture");
        StateChatManagerObj.Init();
        PersonalChatManagerObj.Init();
    }

    /// <summary>Adds a record when the id is not known yet; a known record stays as it is.</summary>
    public void ChangePlayer(string playerId, string playerName, string avatarImgName)
    {
        if (!m_playerInfoList.ContainsKey(playerId))
            m_playerInfoList[playerId] = new PlayerBasicInfo(playerId, playerName, avatarImgName);
    }

    /// <summary>A player's new display name: a known record takes it, an unknown player is added with it.</summary>
    public void Rename(string playerId, string playerName, string avatarImgName)
    {
        ChangePlayer(playerId, playerName, avatarImgName);
        m_playerInfoList[playerId].Name = playerName;
    }

    /// <summary>The cached record of a player document's "_id", or a new one made from it and cached.</summary>
    internal static PlayerBasicInfo Known(Dictionary<string, PlayerBasicInfo> cache, JsonObject document)
    {
        string id = JsonRead.RequiredString(document, "_id");
        if (!cache.TryGetValue(id, out var known))
            cache[id] = known = new PlayerBasicInfo(document);
        return known;
    }

    /// <summary>The player's own record in the cache (added when missing).</summary>
    internal static PlayerBasicInfo Me(Dictionary<string, PlayerBasicInfo> cache)
    {
        var me = MyProfile.Instance;
        string id = me.PlayerId ?? "";
        if (!cache.TryGetValue(id, out var known))
            cache[id] = known = new PlayerBasicInfo(id, me.PlayerName ?? "", me.AvatarImageName ?? "profile_picture");
        return known;
    }
}

/// <summary>One message of the state chat or of a personal conversation.</summary>
public sealed class ChatMessageInfo(string id, PlayerBasicInfo from, string msg, DateTime msgAt)
{
    public string ID => id;
    public PlayerBasicInfo From => from;
    public string Message => msg;
    public DateTime MessageAt => msgAt;

    /// <summary>Whole seconds since the message.</summary>
    public long TimeElapsed => (long)(MyProfile.Clock.UtcNow - msgAt).TotalSeconds;

    internal static DateTime FromTicks(long ticks) =>
        new(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
}

/// <summary>The state chat's data: the feed (oldest first, each message id once), the retrieve mark and the muted
/// players. The server leaves muted players' lines out; the list is kept to show and edit it.</summary>
public sealed class StateChatManager(Dictionary<string, PlayerBasicInfo> playerInfoList)
{
    private readonly List<PlayerBasicInfo> m_mutedPlayerList = [];
    private readonly List<ChatMessageInfo> m_stateChatFeedList = [];
    private long m_lastRetrieveDT;

    public List<PlayerBasicInfo> MutedPlayerList => m_mutedPlayerList;

    public List<ChatMessageInfo> StateChatFeedList => m_stateChatFeedList;

    /// <summary>The mark sent with every feed request; setting it also empties the feed (0 fetches it afresh).</summary>
    public long LastRetrieveDT
    {
        get => m_lastRetrieveDT;
        set
        {
            m_lastRetrieveDT = value;
            m_stateChatFeedList.Clear();
        }
    }

    public void Init()
    {
        m_lastRetrieveDT = 0;
        m_mutedPlayerList.Clear();
        m_stateChatFeedList.Clear();
    }

    public void LoadMutedPlayers(JsonObject? data)
    {
        if (data?["mutedPlayers"] is not JsonArray list)
            return;
        foreach (var document in list.OfType<JsonObject>())
            AddMuted(ChatManager.Known(playerInfoList, document));
    }

    /// <summary>Adds a player to the muted list once; false when already there.</summary>
    public bool AddMuted(PlayerBasicInfo player)
    {
        if (m_mutedPlayerList.Any(p => p.ID == player.ID))
            return false;
        m_mutedPlayerList.Add(player);
        return true;
    }

    /// <summary>A feed reply: its lines appended in reply order (a line already held is passed over), then the
    /// mark. Null changes nothing.</summary>
    public void LoadStateFeeds(JsonObject? data)
    {
        if (data == null)
            return;
        foreach (var entry in JsonRead.OptionalArray(data, "feeds")?.OfType<JsonObject>() ?? [])
        {
            string id = entry["_id"] is JsonObject oid ? JsonRead.RequiredString(oid, "$oid") : JsonRead.RequiredString(entry, "_id");
            if (m_stateChatFeedList.Any(m => m.ID == id))
                continue;
            string senderId = JsonRead.RequiredString(entry, "playerId");
            if (!playerInfoList.TryGetValue(senderId, out var sender))
                sender = entry["from"] is JsonObject from ? ChatManager.Known(playerInfoList, from) : new PlayerBasicInfo(senderId, "", "profile_picture");
            m_stateChatFeedList.Add(new ChatMessageInfo(id, sender, JsonRead.OptionalString(entry, "feedMsg", "")!,
                ChatMessageInfo.FromTicks(JsonRead.RequiredLong(entry, "time_ticks"))));
        }
        m_lastRetrieveDT = JsonRead.RequiredLong(data, "retrieveDT");
    }

    /// <summary>Drops every line of a player (after muting him); answers the ids dropped.</summary>
    public List<string> RemovePlayer(string playerId)
    {
        var gone = m_stateChatFeedList.Where(m => m.From.ID == playerId).Select(m => m.ID).ToList();
        m_stateChatFeedList.RemoveAll(m => m.From.ID == playerId);
        return gone;
    }
}
