using System.Text.Json.Nodes;
using Korvane.Rules.Social;
using Korvane.Server.Storage;
using Korvane.Wire;

namespace Korvane.Server.Scripts.Alliance;

/// <summary>
/// The alliances the server holds: one record per alliance (its texts, type, requirements, leader, the join requests
/// filed with it, its open cash requests and its donation ledger), its members in the team table (the team id is the
/// alliance id) and the player record's alliance fields, which the strikes and the boards read. Every change of
/// membership goes through here, and the control notes of the team chat (joined, left, removed, join requests,
/// received donations) are written here only: a member's own message cannot carry them.
/// </summary>
internal static class Alliances
{
    public const string Kind = "alliance";
    public const string HiddenKind = "allianceHidden";
    public const string NotMember = "NOT_ALLIANCE_MEMBER";
    public const string NotLeader = "NOT_ALLIANCE_LEADER";
    public const string AlreadyInAlliance = "ALREADY_IN_ALLIANCE";
    public const string AlreadyApplied = "ALREADYAPPLIED";
    public const string AllianceFull = "ALLIANCE_FULL";
    public const string NameTaken = "NAME_TAKEN";
    public const string Locked = "ALLIANCE_LOCKED";
    public const int MaxHidden = 200;

    /// <summary>An alliance's record, or null when there is none of that id.</summary>
    public static JsonObject? Find(ServerStore store, string allianceId) =>
        store.HasRecord(Kind, allianceId) ? store.GetRecord(Kind, allianceId) : null;

    public static void Save(ServerStore store, JsonObject record) => store.SetRecord(Kind, Id(record), record);

    public static string Id(JsonObject record) => ScriptInput.String(record["teamId"]) ?? "";

    public static string OwnerId(JsonObject record) => ScriptInput.String(record["ownerId"]) ?? "";

    /// <summary>The alliance the player is a member of (the record the player's profile names), or null. A team
    /// placed before alliances had records of their own gets one from the member's record (open, led by its
    /// strongest member).</summary>
    public static JsonObject? OfPlayer(ServerStore store, string playerId)
    {
        var profile = store.GetProfile(playerId);
        if (ScriptInput.String(profile["allianceId"]) is not { Length: > 0 } id || !store.IsTeamMember(id, playerId))
            return null;
        if (Find(store, id) is { } record)
            return record;
        string owner = store.TeamMembers(id).OrderByDescending(p => store.StandingOf(p).Trophies).ThenBy(p => p, StringComparer.Ordinal).First();
        record = new JsonObject
        {
            ["teamId"] = id,
            ["teamName"] = ScriptInput.String(profile["allianceName"]) ?? "",
            ["allianceCode"] = ScriptInput.String(profile["allianceCode"]) ?? "",
            ["allianceLogo"] = ScriptInput.String(profile["allianceLogo"]) ?? "",
            ["allianceInfo"] = "",
            ["allianceNote"] = "",
            ["allianceType"] = AllianceRules.Open,
            ["requiredPlayerLevel"] = 1,
            ["requiredTrophies"] = 0,
            ["ownerId"] = owner,
        };
        Save(store, record);
        return record;
    }

    /// <summary>The alliance the request names, when the sender is its member; refused otherwise.</summary>
    public static JsonObject MemberOf(ScriptContext context, string attribute = "allianceId")
    {
        string id = ScriptInput.Id(context, attribute);
        if (!context.Store.IsTeamMember(id, context.PlayerId) || Find(context.Store, id) is not { } record)
            throw ScriptContext.Refuse(NotMember);
        return record;
    }

    /// <summary>The alliance the request names, when the sender leads it; refused for any other member.</summary>
    public static JsonObject LedBy(ScriptContext context, string attribute = "allianceId")
    {
        var record = MemberOf(context, attribute);
        return OwnerId(record) == context.PlayerId ? record : throw ScriptContext.Refuse(NotLeader);
    }

    /// <summary>The level from which alliances open (the tuning value, to the nearest whole number).</summary>
    public static int UnlockLevel(ScriptContext context) =>
        (int)AllianceRules.Whole(context.Server.Content.TuningValue("alliance_unlock_level", 5));

    public static void RequireUnlocked(ScriptContext context)
    {
        if (Economy.Balances.Level(context) < UnlockLevel(context))
            throw ScriptContext.Refuse(Locked);
    }

    /// <summary>Whether a name is used by another alliance (letter case ignored).</summary>
    public static bool NameUsed(ServerStore store, string name, string? exceptId = null) =>
        store.RecordKeys(Kind).Any(id => id != exceptId
            && string.Equals(ScriptInput.String(store.GetRecord(Kind, id)["teamName"]), name.Trim(), StringComparison.OrdinalIgnoreCase));

    public static bool CodeUsed(ServerStore store, string code) =>
        store.RecordKeys(Kind).Any(id => string.Equals(ScriptInput.String(store.GetRecord(Kind, id)["allianceCode"]), code, StringComparison.OrdinalIgnoreCase));

    /// <summary>A new alliance led by <paramref name="ownerId"/>, who becomes its first member.</summary>
    public static JsonObject Create(ServerStore store, string id, string name, string ownerId, string type, int requiredLevel, int requiredTrophies,
        string logo, string description)
    {
        string code = AllianceRules.CodeOf(name);
        if (code.Length == 0)
            code = "A";
        string unique = code;
        for (int n = 2; CodeUsed(store, unique); n++)
            unique = code + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var record = new JsonObject
        {
            ["teamId"] = id,
            ["teamName"] = name,
            ["allianceCode"] = unique,
            ["allianceLogo"] = logo,
            ["allianceInfo"] = description,
            ["allianceNote"] = "",
            ["allianceType"] = type,
            ["requiredPlayerLevel"] = requiredLevel,
            ["requiredTrophies"] = requiredTrophies,
            ["ownerId"] = ownerId,
        };
        Save(store, record);
        AddMember(store, record, ownerId);
        return record;
    }

    /// <summary>The alliance document a reply carries: the record's texts, the members' sums, the leader, the members
    /// ranked by trophies and who of them is signed in now.</summary>
    public static JsonObject Document(ServerStore store, BackendServer server, JsonObject record)
    {
        string id = Id(record);
        var members = store.TeamMembers(id)
            .Select(p => (Id: p, Standing: store.StandingOf(p), Name: store.GetAccount(p)?.DisplayName ?? "",
                Avatar: ScriptInput.String(store.GetProfile(p)["avatarImageName"]) ?? "profile_picture"))
            .OrderByDescending(m => m.Standing.Trophies).ThenBy(m => m.Id, StringComparer.Ordinal)
            .ToList();
        var lbdata = new JsonArray();
        var online = new JsonArray();
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            lbdata.Add(new JsonObject
            {
                ["rank"] = i + 1,
                ["userId"] = m.Id,
                ["userName"] = m.Name,
                ["avatarImageName"] = m.Avatar,
                ["playerLevel"] = m.Standing.Level,
                ["trophies"] = m.Standing.Trophies,
            });
            online.Add(new JsonObject { ["id"] = m.Id, ["online"] = server.IsOnline(m.Id) });
        }
        string owner = OwnerId(record);
        return new JsonObject
        {
            ["teamId"] = id,
            ["teamName"] = record["teamName"]?.DeepClone(),
            ["allianceCode"] = record["allianceCode"]?.DeepClone(),
            ["allianceLogo"] = record["allianceLogo"]?.DeepClone(),
            ["allianceInfo"] = record["allianceInfo"]?.DeepClone(),
            ["allianceNote"] = record["allianceNote"]?.DeepClone(),
            ["alliancePower"] = members.Sum(m => m.Standing.Power),
            ["allianceTrophies"] = members.Sum(m => m.Standing.Trophies),
            ["allianceType"] = record["allianceType"]?.DeepClone(),
            ["requiredPlayerLevel"] = ScriptInput.Long(record["requiredPlayerLevel"]),
            ["requiredTrophies"] = ScriptInput.Long(record["requiredTrophies"]),
            ["memberCount"] = members.Count,
            ["owner"] = new JsonObject { ["id"] = owner, ["displayName"] = store.GetAccount(owner)?.DisplayName ?? "" },
            ["lbdata"] = lbdata,
            ["members"] = online,
        };
    }

    /// <summary>Makes the player a member: the team, and the alliance fields of the player record.</summary>
    public static void AddMember(ServerStore store, JsonObject record, string playerId)
    {
        store.AddTeamMember(Id(record), playerId);
        var profile = store.GetProfile(playerId);
        profile["allianceId"] = Id(record);
        profile["allianceCode"] = record["allianceCode"]?.DeepClone();
        profile["allianceName"] = record["teamName"]?.DeepClone();
        profile["allianceLogo"] = record["allianceLogo"]?.DeepClone();
        store.SetProfile(playerId, profile);
        // An applicant taken in no longer waits here.
        DropJoinRequests(store, record, playerId);
    }

    /// <summary>Writes the alliance's texts into every member's record (after a rename or a new logo).</summary>
    public static void RefreshMembers(ServerStore store, JsonObject record)
    {
        foreach (var member in store.TeamMembers(Id(record)))
        {
            var profile = store.GetProfile(member);
            profile["allianceCode"] = record["allianceCode"]?.DeepClone();
            profile["allianceName"] = record["teamName"]?.DeepClone();
            profile["allianceLogo"] = record["allianceLogo"]?.DeepClone();
            store.SetProfile(member, profile);
        }
    }

    /// <summary>The member leaves (or is removed): out of the team and the record's fields, the member's open cash
    /// requests close, and the note goes to the members (the removed one too, who learns of it so). A leader who
    /// leaves hands the alliance to the strongest member left; the last member's leave ends the alliance.</summary>
    public static void RemoveMember(ScriptContext context, JsonObject record, string playerId, bool kicked)
    {
        var store = context.Store;
        string id = Id(record);
        var before = store.TeamMembers(id);
        store.RemoveTeamMember(id, playerId);
        var profile = store.GetProfile(playerId);
        foreach (var key in new[] { "allianceId", "allianceCode", "allianceName", "allianceLogo" })
            profile.Remove(key);
        store.SetProfile(playerId, profile);
        var requests = CashRequests(record);
        var closed = requests.Where(r => ScriptInput.String(r.Value?["playerId"]) == playerId).Select(r => r.Key).ToList();
        foreach (var messageId in closed)
            CloseCashRequest(store, record, messageId);
        var left = store.TeamMembers(id);
        if (left.Count == 0)
        {
            store.RemoveTeam(id);
            RemoveRecord(store, id);
            return;
        }
        if (OwnerId(record) == playerId)
            record["ownerId"] = left.OrderByDescending(p => store.StandingOf(p).Trophies).ThenBy(p => p, StringComparer.Ordinal).First();
        Save(store, record);
        Post(context, id, playerId, store.GetAccount(playerId)?.DisplayName ?? "",
            kicked ? AllianceMessageConstants.KICKED_ALLIANCE_MEMBER : AllianceMessageConstants.LEFT_ALLIANCE, before);
    }

    /// <summary>Writes a message of the server's own into the alliance's chat and pushes it, once the request has
    /// committed, to every member (and to <paramref name="alsoTo"/>, as a removed member).</summary>
    public static TeamChatMessage Post(ScriptContext context, string allianceId, string fromId, string fromName, string text,
        IEnumerable<string>? alsoTo = null)
    {
        var message = new TeamChatMessage
        {
            MessageId = Guid.NewGuid().ToString("N"),
            TeamId = allianceId,
            FromId = fromId,
            FromName = fromName,
            Message = text,
            SentUtc = context.UtcNow,
        };
        context.Store.AddTeamChat(message);
        var targets = context.Store.TeamMembers(allianceId).Concat(alsoTo ?? []).Distinct(StringComparer.Ordinal).ToList();
        var server = context.Server;
        context.AfterCommit.Add(() =>
        {
            foreach (var member in targets)
                server.Push(member, new PushEnvelope { TeamChat = message });
        });
        return message;
    }

    // ---- join requests ----

    public static JsonArray JoinRequests(JsonObject record) => ScriptInput.Array(record, "joinRequests");

    public static JsonObject? JoinRequest(JsonObject record, string messageId) =>
        JoinRequests(record).OfType<JsonObject>().FirstOrDefault(r => ScriptInput.String(r["messageId"]) == messageId);

    public static bool HasApplied(JsonObject record, string playerId) =>
        JoinRequests(record).OfType<JsonObject>().Any(r => ScriptInput.String(r["playerId"]) == playerId);

    private static void DropJoinRequests(ServerStore store, JsonObject record, string playerId)
    {
        var list = JoinRequests(record);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ScriptInput.String(list[i]?["playerId"]) != playerId)
                continue;
            if (ScriptInput.String(list[i]?["messageId"]) is { } messageId)
                store.DeleteTeamChat(Id(record), [messageId]);
            list.RemoveAt(i);
        }
    }

    /// <summary>Files an application: the record keeps who applied under the chat message that tells the leader.</summary>
    public static void Apply(ScriptContext context, JsonObject record, string playerId)
    {
        string name = context.Store.GetAccount(playerId)?.DisplayName ?? "";
        var message = Post(context, Id(record), playerId, name, AllianceRules.JoinRequestText(playerId, name));
        JoinRequests(record).Add(new JsonObject { ["messageId"] = message.MessageId, ["playerId"] = playerId, ["playerName"] = name });
        Save(context.Store, record);
    }

    /// <summary>Closes a join request: out of the record and out of the chat.</summary>
    public static void CloseJoinRequest(ServerStore store, JsonObject record, string messageId)
    {
        var list = JoinRequests(record);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ScriptInput.String(list[i]?["messageId"]) == messageId)
                list.RemoveAt(i);
        }
        store.DeleteTeamChat(Id(record), [messageId]);
    }

    // ---- cash requests and donations ----

    /// <summary>The alliance's open cash requests: message id to {"playerId", "requested", "received", "donations"}.</summary>
    public static JsonObject CashRequests(JsonObject record)
    {
        if (record["cashRequests"] is not JsonObject open)
            record["cashRequests"] = open = [];
        return open;
    }

    /// <summary>Closes a cash request: its message and the donations to it leave the chat.</summary>
    public static void CloseCashRequest(ServerStore store, JsonObject record, string messageId)
    {
        var open = CashRequests(record);
        if (open[messageId] is JsonObject request)
        {
            var ids = ScriptInput.Array(request, "donations").Select(n => ScriptInput.String(n)).OfType<string>().Append(messageId).ToList();
            store.DeleteTeamChat(Id(record), ids);
        }
        open.Remove(messageId);
    }

    /// <summary>The donation ledger's row of a player: {"cashReceived", "cashDonated"}.</summary>
    public static JsonObject LedgerRow(JsonObject record, string playerId)
    {
        if (record["donations"] is not JsonObject ledger)
            record["donations"] = ledger = [];
        if (ledger[playerId] is not JsonObject row)
            ledger[playerId] = row = new JsonObject { ["cashReceived"] = 0L, ["cashDonated"] = 0L };
        return row;
    }

    // ---- messages a member hides for themselves ----

    public static HashSet<string> Hidden(ServerStore store, string playerId) =>
        ScriptInput.Array(store.GetRecord(HiddenKind, playerId), "ids").Select(n => ScriptInput.String(n)).OfType<string>().ToHashSet(StringComparer.Ordinal);

    public static void Hide(ServerStore store, string playerId, IEnumerable<string> ids)
    {
        var record = store.GetRecord(HiddenKind, playerId);
        var list = ScriptInput.Array(record, "ids");
        foreach (var id in ids)
            list.Add(id);
        ScriptInput.KeepLast(list, MaxHidden);
        store.SetRecord(HiddenKind, playerId, record);
    }

    private static void RemoveRecord(ServerStore store, string id) => store.DeleteRecord(Kind, id);
}
