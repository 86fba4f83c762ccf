/*
 * Turns the backend's JSON documents into the alliance objects that the chat and the screens read.
 * An AllianceInfo starts either as a bare id or from a full document, whose constructor also
 * builds the members, marks the owner among them and adds who is online from a second array.
 * Missing texts become empty strings, while sums, admission and owner are read as required. A
 * donation ledger row is read separately and has no link to the member objects.
 */
using System.Text.Json.Nodes;

namespace Korvane.Game.social;

/// <summary>An alliance's admission: open to all who meet its requirements, or by application.</summary>
public enum eAllianceType
{
    /// <summary>
    /// The names are part of the document format, since "allianceType" is parsed by name. Open is 0
    /// and therefore the default that a placeholder has.
    /// </summary>
    Open = 0,
    Close = 1,
}

/// <summary>An alliance as the backend describes it: its texts, sums, admission, leader and members.</summary>
public sealed class AllianceInfo
{
    /// <summary>
    /// Keeps the document's order for the member rows and finds a member by id, as a donation does
    /// for the asker's level.
    /// </summary>
    private readonly OrderedDictionary<string, AllianceMemberInfo> m_members = new(StringComparer.Ordinal);

    /// <summary>A placeholder for a screen that fetches the rest: only the id, every text empty, numbers 0, open.</summary>
    public AllianceInfo(string allianceId) => AllianceId = allianceId;

    /// <summary>From an alliance document.</summary>
    public AllianceInfo(JsonObject document)
    {
        AllianceId = JsonRead.OptionalString(document, "teamId", "")!;
        AllianceName = JsonRead.OptionalString(document, "teamName", "")!;
        AllianceCode = JsonRead.OptionalString(document, "allianceCode", "")!;
        AllianceLogo = JsonRead.OptionalString(document, "allianceLogo", "")!;
        AllianceDesc = JsonRead.OptionalString(document, "allianceInfo", "")!;
        AllianceNote = JsonRead.OptionalString(document, "allianceNote", "")!;
        AlliancePower = JsonRead.RequiredLong(document, "alliancePower");
        AllianceTrophies = JsonRead.RequiredLong(document, "allianceTrophies");
        // Parsed with exact case; a name outside the enum throws, and no AllianceInfo is made.
        AllianceType = Enum.Parse<eAllianceType>(JsonRead.RequiredString(document, "allianceType"));
        RequiredPlayerLevel = JsonRead.RequiredInt(document, "requiredPlayerLevel");
        RequiredTrophies = JsonRead.RequiredInt(document, "requiredTrophies");
        MemberCount = JsonRead.RequiredInt(document, "memberCount");
        // Read before the members, because the loop below compares each member's id with OwnerId.
        var owner = JsonRead.RequiredObject(document, "owner");
        OwnerId = JsonRead.RequiredString(owner, "id");
        OwnerName = JsonRead.RequiredString(owner, "displayName");
        // Without the member array the object is still valid: Members stays empty while
        // MemberCount keeps the document's number, so the two need not agree.
        if (JsonRead.OptionalArray(document, "lbdata") is not { } lbdata)
            return;
        // The online flags stand in an array of their own. If it is missing, every member counts
        // as offline.
        var online = JsonRead.OptionalArray(document, "members")?.OfType<JsonObject>().ToList() ?? [];
        foreach (var entry in lbdata.OfType<JsonObject>())
        {
            var member = new AllianceMemberInfo(entry) { IsOwner = false };
            member.IsOwner = member.ID == OwnerId;
            var flag = online.FirstOrDefault(o => JsonRead.OptionalString(o, "id") == member.ID);
            // Just a JSON true counts. A member without an entry or flag, or with the text "true"
            // or the number 1, is offline.
            member.IsOnline = flag != null && flag["online"] is JsonValue v && v.TryGetValue(out bool on) && on;
            // A player listed twice keeps the first entry.
            m_members.TryAdd(member.ID, member);
        }
    }

    public string AllianceId { get; }
    public string AllianceCode { get; set; } = "";
    public string AllianceName { get; set; } = "";
    public string AllianceLogo { get; set; } = "";
    public string AllianceDesc { get; set; } = "";
    public string AllianceNote { get; set; } = "";
    public long AlliancePower { get; }
    public long AllianceTrophies { get; }
    public eAllianceType AllianceType { get; set; }
    public int RequiredPlayerLevel { get; set; }
    public int RequiredTrophies { get; set; }
    /// <summary>
    /// The backend's own count, not the size of Members, which is empty for a document without a
    /// member list.
    /// </summary>
    public int MemberCount { get; }
    public string OwnerId { get; } = "";
    public string OwnerName { get; } = "";

    /// <summary>The members by player id, in document order.</summary>
    public OrderedDictionary<string, AllianceMemberInfo> Members => m_members;
}

/// <summary>One member of an alliance.</summary>
public sealed class AllianceMemberInfo
{
    public AllianceMemberInfo(JsonObject entry)
    {
        Rank = JsonRead.RequiredInt(entry, "rank");
        ID = JsonRead.OptionalString(entry, "userId", "")!;
        Name = JsonRead.OptionalString(entry, "userName", "")!;
        AvatarImageName = JsonRead.OptionalString(entry, "avatarImageName", "")!;
        // A member without a level counts as level 1.
        PlayerLevel = JsonRead.OptionalInt(entry, "playerLevel", 1);
        Trophies = JsonRead.OptionalInt(entry, "trophies", 0);
    }

    public int Rank { get; set; }
    public string ID { get; }
    public string Name { get; }
    public string AvatarImageName { get; }
    public int PlayerLevel { get; }
    public int Trophies { get; }
    /// <summary>
    /// Not part of the member's entry; the AllianceInfo constructor sets it, and IsOnline too,
    /// after creating the member.
    /// </summary>
    public bool IsOwner { get; set; }
    public bool IsOnline { get; set; }
}

/// <summary>One row of an alliance's donation ledger.</summary>
public sealed class CashDonationInfo(JsonObject row)
{
    /// <summary>
    /// The player's id stands under "_id" here, whereas a member entry has it under "userId".
    /// </summary>
    public string PlayerId { get; } = JsonRead.OptionalString(row, "_id", "")!;
    public string PlayerName { get; } = JsonRead.OptionalString(row, "playerName", "")!;
    /// <summary>
    /// Required here, unlike in a member entry; the two sums fall back to 0.
    /// </summary>
    public int PlayerLevel { get; } = JsonRead.RequiredInt(row, "playerLevel");
    public long CashReceived { get; } = JsonRead.OptionalLong(row, "cashReceived", 0);
    public long CashDonated { get; } = JsonRead.OptionalLong(row, "cashDonated", 0);
}
