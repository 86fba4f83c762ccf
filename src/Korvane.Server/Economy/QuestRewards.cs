using System.Text.Json.Nodes;
using Korvane.Server.Scripts;

namespace Korvane.Server.Economy;

/// <summary>
/// The server's quest list (the content file "quests.json", sent in the start-up data) and its view of whether a
/// quest is complete: the profile's units, facilities, income properties and captains for the live kinds, the
/// server's own count for the kinds it counts (<see cref="GoalCounters"/>), else the player's saved counter of the
/// type. A quest's reward is paid once (<see cref="GoalRewards"/>); a quest paid anything counts as collected, which
/// the start-up data says on its record.
/// </summary>
public sealed class QuestList
{
    public const string FileName = "quests.json";

    /// <summary>The mark the start-up data sets on a collected quest's record.</summary>
    public const string CollectedKey = "collected";

    private readonly JsonArray m_rows;
    private readonly Dictionary<string, QuestRecord> m_byId = new(StringComparer.Ordinal);

    public static readonly QuestList Empty = new([]);

    private QuestList(JsonArray rows)
    {
        m_rows = rows;
        foreach (var row in rows.OfType<JsonObject>())
        {
            var record = QuestRecord.Read(row);
            if (!m_byId.TryAdd(record.Id, record))
                throw new InvalidDataException($"quest \"{record.Id}\" is given twice");
        }
    }

    /// <summary>Reads the list from the content folder; a folder without the file has no quests, a broken file is an
    /// <see cref="InvalidDataException"/>.</summary>
    public static QuestList Load(string contentFolder)
    {
        string path = Path.Combine(contentFolder, FileName);
        if (!File.Exists(path))
            return Empty;
        var doc = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new InvalidDataException(FileName + " is not a JSON object");
        return new QuestList(JsonRead.RequiredArray(doc, "quests"));
    }

    public IReadOnlyCollection<QuestRecord> Records => m_byId.Values;

    public QuestRecord? Find(string id) => m_byId.GetValueOrDefault(id);

    /// <summary>The list for the start-up data: every record, those the player was paid marked collected.</summary>
    public JsonArray ForPlayer(JsonObject ledger)
    {
        var collected = ledger["questsCollected"] as JsonObject;
        var list = new JsonArray();
        foreach (var row in m_rows.OfType<JsonObject>())
        {
            var copy = (JsonObject)row.DeepClone();
            if (collected?.ContainsKey(JsonRead.RequiredString(row, "quest_id")) == true)
                copy[CollectedKey] = 1;
            list.Add(copy);
        }
        return list;
    }

    /// <summary>Whether the player meets the quest as the server holds the player: the same rule as the game's.</summary>
    public static bool IsComplete(ScriptContext context, QuestRecord quest)
    {
        var profile = context.Store.GetProfile(context.PlayerId);
        // The server's own count where it keeps one (time online, battles), else the player's saved counter.
        long counter = GoalCounters.Counts(quest.Type)
            ? GoalCounters.Quest(Balances.Ledger(context), quest.Type)
            : Balances.SavedNumber(context.Store.GetScriptData(context.PlayerId), QuestRecord.CounterKey(quest.Type), 0);
        return quest.IsMet(Live(context.Server.Content, profile, quest), counter);
    }

    private static long? Live(GameContent content, JsonObject profile, QuestRecord quest)
    {
        switch (quest.Type)
        {
            case eQuestType.HaveUnits:
            case eQuestType.UpgradeUnit:
                if (content.Unit(quest.TargetId) == null)
                    return null;
                var unit = Row(profile["units"] as JsonArray, "unitId", quest.TargetId);
                return quest.Type == eQuestType.HaveUnits ? ScriptInput.Long(unit?["ownedQty"]) : Math.Max(1, ScriptInput.Long(unit?["level"]));
            case eQuestType.UpgradeFacility:
                return Sources.FacilityLevel(profile, quest.TargetId);
            case eQuestType.BuyProperty:
                var income = Sources.BaseRows(profile, "incomePropeties").FirstOrDefault(r => ScriptInput.String(r["propertyId"]) == quest.TargetId);
                return income == null ? 0 : ScriptInput.Long(income["ownedQty"]);
            case eQuestType.RankUpCaptain:
                var captain = Row(profile["captains"] as JsonArray, "captainId", quest.TargetId);
                return captain?["isOwn"]?.GetValueKind() == System.Text.Json.JsonValueKind.True ? Math.Max(1, ScriptInput.Long(captain["rank"])) : null;
            default:
                return null;
        }
    }

    private static JsonObject? Row(JsonArray? rows, string idKey, string id) =>
        rows?.OfType<JsonObject>().FirstOrDefault(r => ScriptInput.String(r[idKey]) == id);
}
