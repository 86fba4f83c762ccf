using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.campaign;

/// <summary>The goals screen: its quests tab lists a row per active quest, in activation order.</summary>
public class GoalsScreenManager : BaseScreen
{
    public GameObject? questContentList;
    public QuestInfoPanel? questRowTemplate;
    public Text? noQuestsTxt;

    private readonly Dictionary<int, QuestInfoPanel> m_questRows = [];

    public IReadOnlyDictionary<int, QuestInfoPanel> QuestRows => m_questRows;

    public override void UpdateScreen()
    {
        if (questRowTemplate == null || questContentList == null)
            return;
        var active = QuestSystem.Instance.ActiveQuestList;
        noQuestsTxt?.gameObject.SetActive(active.Count == 0);
        foreach (var quest in active)
        {
            if (m_questRows.TryGetValue(quest.QuestIndex, out var row) && row.Quest == quest)
            {
                row.UpdatePanel();
                continue;
            }
            row = GameObject.Instantiate(questRowTemplate, questContentList);
            row.gameObject.name = quest.QuestId;
            row.gameObject.SetActive(true);
            m_questRows[quest.QuestIndex] = row;
            row.FillDetails(quest, this);
        }
        // Rows of quests no longer active (collected on the home panel) go.
        foreach (var (index, row) in m_questRows.Where(r => !active.Contains(r.Value.Quest!)).ToList())
        {
            if (row.gameObject.activeSelf && row.GetComponent<CanvasGroup>() is { alpha: < 1f })
                continue;
            GameObject.Destroy(row.gameObject);
            m_questRows.Remove(index);
        }
    }

    /// <summary>A row's fade has ended: the badge and the row list are brought up to date.</summary>
    public void QueueDeletePanel(int questIndex)
    {
        if (m_questRows.Remove(questIndex, out var row))
            GameObject.Destroy(row.gameObject);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        if (gameObject.activeInHierarchy)
            UpdateScreen();
    }

    /// <summary>A quest collected elsewhere (the home panel): its row goes at once.</summary>
    public void QueueDeletePanelImmidate(int questIndex) => QueueDeletePanel(questIndex);
}
