using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.text;
using Korvane.Game.frame.util;
using Korvane.Game.player;

namespace Korvane.Game.campaign;

public enum eQuestStatus
{
    None = 0,
    Active = 1,
    Collected = 2,
}

/// <summary>One quest of the server's list with its status, completion and progress (the saved counter of its type
/// for counted quests, the live state for the live kinds).</summary>
public sealed class QuestDataItem
{
    /// <summary>Seconds online between two saves of the online counter.</summary>
    public const long OnlineSaveInterval = 60;

    private eQuestStatus m_questStatus;

    public QuestDataItem(QuestRecord record)
    {
        Record = record;
        QuestCurrentQtyOrLevel = ServerPlayerPref.GetLong(QuestRecord.CounterKey(record.Type), 0);
    }

    public QuestRecord Record { get; }
    public int QuestIndex => Record.Index;
    public string QuestId => Record.Id;
    public eQuestType QuestType => Record.Type;
    public string QuestImage => Record.Icon;
    public string QuestTargetId => Record.TargetId;
    public long QuestTargetQtyOrLevel => Record.Target;
    public long CashReward => Record.CashReward;
    public int GoldReward => Record.GoldReward;
    public int XPReward => Record.XPReward;
    public int SkillPointReward => Record.SkillPointReward;
    public eQuestTrackingType QuestTrackingType => Record.Tracking;
    public bool IsRecommended => Record.Recommended;
    public string QuestTitle { get; set; } = "";
    public long QuestCurrentQtyOrLevel { get; private set; }
    public bool IsCompleted { get; set; }
    public bool ShowRecommendedTag { get; set; }

    /// <summary>Collected resets a counted quest's counter, here and on the server.</summary>
    public eQuestStatus QuestStatus
    {
        get => m_questStatus;
        set
        {
            m_questStatus = value;
            if (value == eQuestStatus.Collected && QuestTrackingType == eQuestTrackingType.OnAppearance)
            {
                QuestCurrentQtyOrLevel = 0;
                ServerPlayerPref.SetLong(QuestRecord.CounterKey(QuestType), 0);
            }
        }
    }

    /// <summary>Collected before this start-up (the server paid it): the type's counter belongs to later quests.</summary>
    internal void MarkCollected() => m_questStatus = eQuestStatus.Collected;

    /// <summary>The progress shown and compared: the live value where there is one, else the counter.</summary>
    public long Progress => Record.Progress(LiveValue(), QuestCurrentQtyOrLevel);

    /// <summary>A counted quest adds the report; the online counter is saved at most once a minute (and when it
    /// completes the quest), every other counter at each report.</summary>
    public void UpdateCurrentQtyOrLevel(long val, bool saveOnServer)
    {
        if (QuestTrackingType != eQuestTrackingType.OnAppearance)
            return;
        QuestCurrentQtyOrLevel += val;
        if (!saveOnServer)
            return;
        string key = QuestRecord.CounterKey(QuestType);
        if (QuestType == eQuestType.BeOnline && QuestCurrentQtyOrLevel < QuestTargetQtyOrLevel
            && QuestCurrentQtyOrLevel - ServerPlayerPref.GetLong(key, 0) < OnlineSaveInterval)
            return;
        ServerPlayerPref.SetLong(key, QuestCurrentQtyOrLevel);
        // The server counts the time online itself between the game's requests: the minute's save goes now.
        if (QuestType == eQuestType.BeOnline)
            ServerPlayerPref.SyncPlayerJSONData();
    }

    public bool CheckCompletion()
    {
        if (QuestType is > eQuestType.None and <= eQuestType.CompleteTasks && Record.IsMet(LiveValue(), QuestCurrentQtyOrLevel))
            IsCompleted = true;
        return IsCompleted;
    }

    private long? LiveValue()
    {
        var me = MyProfile.Instance;
        switch (QuestType)
        {
            case eQuestType.HaveUnits:
            case eQuestType.UpgradeUnit:
                if (me.UnitMgrObj?.AllUnitList.TryGetValue(QuestTargetId, out var unit) != true)
                    return null;
                return QuestType == eQuestType.HaveUnits ? unit!.OwnedQty : unit!.CurrentLevel;
            case eQuestType.UpgradeFacility:
                return me.PropertiesMgrObj?.FacilityPropertyInfoList.FirstOrDefault(f => f.PropertyID == QuestTargetId)?.CurrentLevel;
            case eQuestType.BuyProperty:
                return me.PropertiesMgrObj?.IncomePropertyInfoList.FirstOrDefault(p => p.PropertyID == QuestTargetId)?.OwnedQty;
            case eQuestType.RankUpCaptain:
                var captain = me.CaptainsMgrObj?.CaptainsList.FirstOrDefault(c => c.CaptainID == QuestTargetId);
                return captain is { IsOwn: true } ? captain.CurrentRank : null;
            default:
                return null;
        }
    }
}

/// <summary>
/// The quests of the start-up data: up to five active by index, the same-type rule for counted quests, completion
/// by live state or counter, the tracking hook and collection. The active ids are saved ("ActiveQuests") after
/// each collection; the server marks the quests it has paid as collected, and activation resumes above them.
/// </summary>
public sealed class QuestSystem
{
    public const int MaxActive = 5;
    public const string ActiveQuestsKey = "ActiveQuests";

    private readonly List<QuestDataItem> m_questList = [];
    private readonly List<string> m_activeQuestIdList = [];
    private readonly List<QuestDataItem> m_activeQuestList = [];
    private int m_maxActiveQuestIndex;

    public static QuestSystem Instance => Single<QuestSystem>.Instance;

    public IReadOnlyList<QuestDataItem> ActiveQuestList => m_activeQuestList;

    public IReadOnlyList<QuestDataItem> QuestList => m_questList;

    /// <summary>Quests completed and not yet collected.</summary>
    public int AvailableForCollect { get; set; }

    /// <summary>Builds the quests from the start-up data's "quests" and decides the active ones.</summary>
    public void LoadData(JsonObject? data)
    {
        m_questList.Clear();
        m_activeQuestIdList.Clear();
        m_activeQuestList.Clear();
        AvailableForCollect = 0;
        m_maxActiveQuestIndex = 0;
        var rows = (data?["quests"] as JsonArray ?? []).OfType<JsonObject>().ToList();
        foreach (var row in rows)
        {
            QuestRecord record;
            try
            {
                record = QuestRecord.Read(row);
            }
            catch (Exception e) when (e is InvalidDataException or OverflowException or FormatException or InvalidOperationException)
            {
                continue;
            }
            var quest = new QuestDataItem(record);
            // What the server has paid stays collected: activation resumes above it.
            if (JsonRead.OptionalLong(row, "collected", 0) != 0)
                quest.MarkCollected();
            m_questList.Add(quest);
        }
        if (m_questList.Count > 0)
            m_maxActiveQuestIndex = m_questList[0].QuestIndex - 1;
        foreach (var collected in m_questList.Where(q => q.QuestStatus == eQuestStatus.Collected))
            m_maxActiveQuestIndex = Math.Max(m_maxActiveQuestIndex, collected.QuestIndex);
        string saved = ServerPlayerPref.GetString(ActiveQuestsKey, "") ?? "";
        foreach (string id in saved.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var quest = m_questList.FirstOrDefault(q => q.QuestId == id);
            if (quest == null || quest.QuestStatus != eQuestStatus.None)
                continue;
            quest.QuestStatus = eQuestStatus.Active;
            if (quest.CheckCompletion())
                AvailableForCollect++;
            m_activeQuestIdList.Add(id);
            m_activeQuestList.Add(quest);
            m_maxActiveQuestIndex = Math.Max(m_maxActiveQuestIndex, quest.QuestIndex);
        }
        while (m_activeQuestList.Count < MaxActive && NextCandidate() is { } next)
            Activate(next);
        SetTitleText();
    }

    /// <summary>Reports progress of one kind; true when an active quest became complete.</summary>
    public bool TrackAndCheckQuest(eQuestType questType, long val, bool saveOnServer)
    {
        bool any = false;
        foreach (var quest in m_activeQuestList)
        {
            if (quest.QuestType != questType || quest.IsCompleted)
                continue;
            quest.UpdateCurrentQtyOrLevel(val, saveOnServer);
            if (!quest.CheckCompletion())
                continue;
            AvailableForCollect++;
            Log("quest_completed", quest);
            any = true;
        }
        return any;
    }

    /// <summary>Marks the quest collected (its reward already paid) and activates the next one.</summary>
    public void CollectQuest(int questIndex)
    {
        var quest = m_questList.FirstOrDefault(q => q.QuestIndex == questIndex);
        if (quest == null || quest.QuestStatus != eQuestStatus.Active)
            return;
        if (quest.IsCompleted)
            AvailableForCollect = Math.Max(0, AvailableForCollect - 1);
        quest.QuestStatus = eQuestStatus.Collected;
        m_activeQuestList.Remove(quest);
        m_activeQuestIdList.Remove(quest.QuestId);
        if (NextCandidate() is { } next)
            Activate(next);
        ServerPlayerPref.SetString(ActiveQuestsKey, string.Join(",", m_activeQuestIdList));
        ServerPlayerPref.SyncPlayerJSONData();
        SetTitleText();
    }

    /// <summary>Pays a complete quest's cash, gold, skill points (through the server, <see cref="GoalRewardPayment"/>)
    /// and XP (raised by the XP booster), then collects it. The XP paid, and whether it levelled up.</summary>
    public (int XP, bool LevelUp) PayAndCollect(QuestDataItem quest)
    {
        if (!quest.IsCompleted || quest.QuestStatus != eQuestStatus.Active)
            return (0, false);
        int xp = military.AssignmentReward.BoostedXP(quest.XPReward, MyProfile.Instance.BoostersMgrObj);
        GoalRewardPayment.Pay(CashSource.Quest(quest.QuestId), quest.CashReward, quest.GoldReward, quest.SkillPointReward, null);
        bool levelUp = xp > 0 && PlayerLevelManager.Instance.AddXP(xp);
        CollectQuest(quest.QuestIndex);
        CustomAnalyticsEvent.LogEvent("quest_collected", new JsonObject
        {
            ["quest_index"] = quest.QuestIndex,
            ["quest_id"] = quest.QuestId,
            ["quest_type"] = quest.QuestType.ToString(),
            ["cash_reward"] = quest.CashReward,
            ["xp_reward"] = xp,
            ["gold_reward"] = quest.GoldReward,
            ["skill_points_reward"] = quest.SkillPointReward,
        }, true);
        return (xp, levelUp);
    }

    /// <summary>True only for a counted candidate whose type is already active.</summary>
    private bool CheckIfSameTypeIsActive(QuestDataItem qdi) =>
        qdi.QuestTrackingType == eQuestTrackingType.OnAppearance && m_activeQuestList.Any(q => q.QuestType == qdi.QuestType);

    /// <summary>The next quest by index, passing over for good those the same-type rule holds back.</summary>
    private QuestDataItem? NextCandidate()
    {
        while (m_questList.FirstOrDefault(q => q.QuestIndex == m_maxActiveQuestIndex + 1) is { } next)
        {
            if (next.QuestStatus == eQuestStatus.None && !CheckIfSameTypeIsActive(next))
                return next;
            m_maxActiveQuestIndex = next.QuestIndex;
        }
        return null;
    }

    private void Activate(QuestDataItem quest)
    {
        quest.QuestStatus = eQuestStatus.Active;
        if (quest.CheckCompletion())
            AvailableForCollect++;
        m_activeQuestIdList.Add(quest.QuestId);
        m_activeQuestList.Add(quest);
        m_maxActiveQuestIndex = quest.QuestIndex;
        Log("quest_available", quest);
    }

    private static void Log(string name, QuestDataItem quest) =>
        CustomAnalyticsEvent.LogEvent(name, new JsonObject
        {
            ["quest_index"] = quest.QuestIndex,
            ["quest_id"] = quest.QuestId,
            ["quest_type"] = quest.QuestType.ToString(),
        }, true);

    private void SetTitleText()
    {
        var texts = LangaugesTextManager.Instance;
        foreach (var quest in m_activeQuestList)
        {
            string name = texts.GetTextById(quest.QuestTargetId);
            string target = quest.QuestTargetQtyOrLevel.ToString("n0", CultureInfo.InvariantCulture);
            string time = Utility.FormatTime(quest.QuestTargetQtyOrLevel);
            (string id, object a, object b) = quest.QuestType switch
            {
                eQuestType.HaveUnits => ("custom_have_quest_txt", (object)target, (object)name),
                eQuestType.UpgradeUnit => ("custom_upgrade_quest_txt", name, target),
                eQuestType.UpgradeFacility when quest.QuestTargetQtyOrLevel == 1 => ("custom_build_quest_txt", name, ""),
                eQuestType.UpgradeFacility => ("custom_upgrade_quest_txt", name, target),
                eQuestType.BuyProperty => ("custom_own_quest_txt", target, name),
                eQuestType.BeOnline => ("custom_online_quest_txt", time, ""),
                eQuestType.SpendSkillPoints => ("custom_spend_sp_quest_txt", target, ""),
                eQuestType.BeInShield => ("custom_shield_quest_txt", time, ""),
                eQuestType.HireMercenary => ("custom_hire_merc_quest_txt", time, ""),
                eQuestType.RankUpCaptain when quest.QuestTargetQtyOrLevel == 1 => ("custom_hire_quest_txt", name, ""),
                eQuestType.RankUpCaptain => ("custom_rankup_quest_txt", name, target),
                eQuestType.TakeRevenge => ("custom_revenge_quest_txt", target, ""),
                eQuestType.CollectFreeGift => ("custom_free_gift_quest_txt", target, ""),
                eQuestType.CollectMysteryGift => ("custom_mystery_gift_quest_txt", target, ""),
                eQuestType.ParticipatePvPBattle => ("custom_participatepvpbattle", target, ""),
                eQuestType.CompleteTasks => ("custom_completetasks", target, ""),
                _ => ("", "", ""),
            };
            if (id.Length > 0)
                quest.QuestTitle = string.Format(texts.GetTextById(id), a, b);
        }
    }
}
