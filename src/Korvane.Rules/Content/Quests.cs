using System.Text.Json.Nodes;

namespace Korvane.Rules.Content;

/// <summary>What a quest asks for; member names appear in the quest records and in the saved counters' keys.</summary>
public enum eQuestType
{
    None = 0,
    HaveUnits = 1,
    UpgradeUnit = 2,
    UpgradeFacility = 3,
    BuyProperty = 4,
    BeOnline = 5,
    SpendSkillPoints = 6,
    BeInShield = 7,
    HireMercenary = 8,
    RankUpCaptain = 9,
    TakeRevenge = 10,
    CollectFreeGift = 11,
    CollectMysteryGift = 12,
    ParticipatePvPBattle = 13,
    CompleteTasks = 14,
}

/// <summary>How a quest's progress is measured: <see cref="Aggregate"/> by the live state (units, facilities,
/// properties, captains) or the saved counter, <see cref="OnAppearance"/> by the reports made while it is active.</summary>
public enum eQuestTrackingType
{
    Aggregate = 0,
    OnAppearance = 1,
}

/// <summary>One record of the server's quest list, as the game and the server read it.</summary>
public sealed record QuestRecord(int Index, string Id, eQuestType Type, string Icon, string TargetId, long Target,
    int MaxPlayerLevel, long CashReward, int GoldReward, int XPReward, int SkillPointReward, eQuestTrackingType Tracking,
    bool Recommended)
{
    /// <summary>Reads a record; a record that lacks a required number, or names a type or a tracking type that is not
    /// a member, is an <see cref="InvalidDataException"/> naming the key.</summary>
    public static QuestRecord Read(JsonObject row)
    {
        if (!Enum.TryParse(JsonRead.RequiredString(row, "quest_type"), false, out eQuestType type) || !Enum.IsDefined(type) || type == eQuestType.None)
            throw new InvalidDataException("\"quest_type\" names no quest type");
        if (!Enum.TryParse(JsonRead.RequiredString(row, "tracking_type"), false, out eQuestTrackingType tracking) || !Enum.IsDefined(tracking))
            throw new InvalidDataException("\"tracking_type\" names no tracking type");
        return new QuestRecord(
            JsonRead.RequiredInt(row, "quest_index"),
            JsonRead.RequiredString(row, "quest_id"),
            type,
            JsonRead.OptionalString(row, "quest_icon", "") ?? "",
            JsonRead.OptionalString(row, "target_id", "") ?? "",
            JsonRead.RequiredLong(row, "target_qty_or_level"),
            JsonRead.RequiredInt(row, "max_player_level"),
            JsonRead.RequiredLong(row, "cash_reward"),
            JsonRead.RequiredInt(row, "gold_reward"),
            JsonRead.RequiredInt(row, "xp_reward"),
            JsonRead.RequiredInt(row, "skill_point_reward"),
            tracking,
            JsonRead.OptionalLong(row, "recommended", 0) != 0);
    }

    /// <summary>The records of a list that can be read, in order; a broken record is left out.</summary>
    public static List<QuestRecord> ReadAll(JsonArray? rows)
    {
        var list = new List<QuestRecord>();
        foreach (var row in (rows ?? []).OfType<JsonObject>())
        {
            try
            {
                list.Add(Read(row));
            }
            catch (Exception e) when (e is InvalidDataException or OverflowException or FormatException or InvalidOperationException)
            {
            }
        }
        return list;
    }

    /// <summary>The saved value a quest type's counter is kept under, one per type.</summary>
    public static string CounterKey(eQuestType type) => type + "Quest";

    /// <summary>Types whose progress is the player's live state (when the named thing exists) for an aggregate quest.</summary>
    public static bool IsLive(eQuestType type) =>
        type is eQuestType.HaveUnits or eQuestType.UpgradeUnit or eQuestType.UpgradeFacility or eQuestType.BuyProperty
            or eQuestType.RankUpCaptain;

    /// <summary>The progress that decides completion: the live value for a live type when there is one (a recruited
    /// captain, a known unit, facility or property), otherwise the counter.</summary>
    public long Progress(long? live, long counter) => IsLive(Type) && live is { } value ? value : counter;

    /// <summary>Whether the quest is met by that live value or counter.</summary>
    public bool IsMet(long? live, long counter) => Progress(live, counter) >= Target;
}
