namespace Korvane.Game.campaign;

/// <summary>The quests' progress. The quest list, its server saves and the completion rewards come with the quests
/// feature; until then no quest is active, so a report advances nothing.</summary>
public sealed class QuestSystem
{
    public static QuestSystem Instance => Single<QuestSystem>.Instance;

    /// <summary>Quests completed and not yet collected.</summary>
    public int AvailableForCollect { get; set; }

    /// <summary>Adds val to every active, unfinished quest of the type; true when one became complete.</summary>
    public bool TrackAndCheckQuest(eQuestType questType, long val, bool saveOnServer) => false;
}
