using System.Text.Json.Nodes;
using Korvane.Server.Scripts;

namespace Korvane.Server.Economy;

/// <summary>
/// The server's quest list (the content file "quests.json", sent in the start-up data) and its check of a quest's
/// reward ("quest:ID" as the source of a cash or gold increase): the quest is on the list, complete by the server's
/// view of the player (the profile's units, facilities, income properties and captains for the live kinds, else
/// the player's saved counter of the type), the amount at most the quest's, and each currency paid once per quest.
/// A quest paid anything counts as collected, which the start-up data says on its record.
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

    /// <summary>Checks and books one currency of a quest's reward; a refusal names why.</summary>
    public static void Claim(ScriptContext context, string? questId, Resource currency, long amount, string refusalCode)
    {
        var quest = questId == null ? null : context.Server.Quests.Find(questId);
        if (quest == null)
            throw Balances.Refuse(context, refusalCode, "a quest not on the list", "server_refused_unverified_msg");
        long reward = currency == Resource.Gold ? quest.GoldReward : quest.CashReward;
        if (amount > reward)
            throw Balances.Refuse(context, refusalCode, $"quest reward of {amount} beyond the quest's {reward}", "server_refused_unverified_msg");
        var ledger = Balances.Ledger(context);
        if (ledger["paid"] is not JsonObject paid)
            ledger["paid"] = paid = [];
        string key = "quest:" + Balances.Name(currency) + ":" + quest.Id;
        if (paid.ContainsKey(key))
            throw Balances.Refuse(context, refusalCode, "a quest reward already paid", "server_refused_unverified_msg");
        if (!IsComplete(context, quest))
            throw Balances.Refuse(context, refusalCode, $"quest {quest.Id} not complete", "server_refused_unverified_msg");
        paid[key] = true;
        if (ledger["questsCollected"] is not JsonObject collected)
            ledger["questsCollected"] = collected = [];
        bool first = collected.TryAdd(quest.Id, true);
        Balances.SaveLedger(context, ledger);
        // The quest's XP comes with its first reward, raised by a running XP booster as the game raises it.
        if (first)
            Scripts.Military.Forces.GainXP(context, quest.XPReward, "quest " + quest.Id);
    }

    /// <summary>Whether the player meets the quest as the server holds the player: the same rule as the game's.</summary>
    public static bool IsComplete(ScriptContext context, QuestRecord quest)
    {
        var profile = context.Store.GetProfile(context.PlayerId);
        long counter = Balances.SavedNumber(context.Store.GetScriptData(context.PlayerId), QuestRecord.CounterKey(quest.Type), 0);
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
