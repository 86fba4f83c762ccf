using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using ItemsReceivedFeedbackPanel = Korvane.Game.store.ItemsReceivedFeedbackPanel;
using Korvane.Game.player;

namespace Korvane.Game.campaign;

/// <summary>
/// The goals screen: daily goals, quests and achievements under three tabs, each with a badge of the rewards waiting
/// in it and one row per goal (daily goals not collected first, by priority; quests in activation order; the
/// achievements the player's level lists, in table order). Rows are kept and refreshed; a collected quest's row goes.
/// </summary>
public class GoalsScreenManager : BaseScreen
{
    public Toggle? dailyGoalsToggle;
    public Toggle? questsToggle;
    public Toggle? achievementsToggle;
    public GameObject? dailyGoalsCollectNotiIndicator;
    public GameObject? questCollectNotiIndicator;
    public GameObject? achievementCollectNotiIndicator;
    public GameObject? dailyGoalContents;
    public GameObject? questContentList;
    public GameObject? achievementContents;
    public DailyGoalInfoPanel? dailyGoalRowTemplate;
    public QuestInfoPanel? questRowTemplate;
    public AchievementInfoPanel? achievementRowTemplate;
    public Text? noQuestsTxt;
    public Text? noDailyGoalsTxt;
    public ItemsReceivedFeedbackPanel? itemsReceivedFeedbackPanel;

    // One row per goal, also for two goals of one type.
    private readonly Dictionary<DailyGoalItemInfo, DailyGoalInfoPanel> m_dailyGoalPanelList = [];
    private readonly Dictionary<int, QuestInfoPanel> m_questRows = [];
    private readonly Dictionary<eAchievementIDs, AchievementInfoPanel> m_achievementPanelList = [];

    public IReadOnlyDictionary<int, QuestInfoPanel> QuestRows => m_questRows;
    public IReadOnlyDictionary<DailyGoalItemInfo, DailyGoalInfoPanel> DailyGoalRows => m_dailyGoalPanelList;
    public IReadOnlyDictionary<eAchievementIDs, AchievementInfoPanel> AchievementRows => m_achievementPanelList;

    private void OnShow()
    {
        DailyGoalsSystem.Instance.CheckNewDay();
        if (m_menuManager?.bottomPanelMgr?.goalsToggle is { isOn: false } toggle)
            toggle.SetIsOnWithoutNotify(true);
        ToggleDelegate();
    }

    private void OnHide() => itemsReceivedFeedbackPanel?.Dectivate();

    /// <summary>The three tab badges.</summary>
    public override void UpdateScreen()
    {
        Badge(dailyGoalsCollectNotiIndicator, DailyGoalsSystem.Instance.AvailableForCollect);
        Badge(questCollectNotiIndicator, QuestSystem.Instance.AvailableForCollect);
        Badge(achievementCollectNotiIndicator, AchievementManager.Instance.AchievementToCollectCount);
    }

    /// <summary>Fills every tab that is on.</summary>
    public void ToggleDelegate()
    {
        if (dailyGoalsToggle?.isOn == true)
            AddDailyGoals();
        if (questsToggle?.isOn != false)
            AddQuests();
        if (achievementsToggle?.isOn == true)
            AddAchievements();
        UpdateScreen();
    }

    /// <summary>Refreshes the screen when it is shown (the goals came from the server meanwhile).</summary>
    public void RefreshShown()
    {
        if (gameObject.activeInHierarchy)
            ToggleDelegate();
    }

    public void AddDailyGoals()
    {
        if (dailyGoalRowTemplate == null || dailyGoalContents == null)
            return;
        var goals = DailyGoalsSystem.Instance.DailyGoalsList.OrderBy(g => g.RewardCollected).ThenBy(g => g.Priority).ToList();
        noDailyGoalsTxt?.gameObject.SetActive(goals.Count == 0);
        int p = 0;
        foreach (var goal in goals)
        {
            if (m_dailyGoalPanelList.TryGetValue(goal, out var row))
                row.UpdatePanel();
            else
            {
                // Named after the type; a second goal of one type after its position in the day's list.
                string name = m_dailyGoalPanelList.Keys.Any(k => k.GoalType == goal.GoalType)
                    ? goal.GoalType + "_" + DailyGoalsSystem.Instance.DailyGoalsList.ToList().IndexOf(goal) : goal.GoalType.ToString();
                row = NewRow(dailyGoalRowTemplate, dailyGoalContents, name);
                m_dailyGoalPanelList[goal] = row;
                row.FillDetails(goal, this);
            }
            row.gameObject.SetSiblingIndex(p++);
        }
    }

    public void AddQuests()
    {
        if (questRowTemplate == null || questContentList == null)
            return;
        var active = QuestSystem.Instance.ActiveQuestList;
        noQuestsTxt?.gameObject.SetActive(active.Count == 0);
        int p = 0;
        foreach (var quest in active)
        {
            if (m_questRows.TryGetValue(quest.QuestIndex, out var row) && row.Quest == quest)
                row.UpdatePanel();
            else
            {
                row = NewRow(questRowTemplate, questContentList, quest.QuestId);
                m_questRows[quest.QuestIndex] = row;
                row.FillDetails(quest, this);
            }
            row.gameObject.SetSiblingIndex(p++);
        }
        // Rows of quests no longer active (collected on the home panel) go, unless still fading.
        foreach (var (index, row) in m_questRows.Where(r => !active.Contains(r.Value.Quest!)).ToList())
        {
            if (row.gameObject.activeSelf && row.GetComponent<CanvasGroup>() is { alpha: < 1f })
                continue;
            GameObject.Destroy(row.gameObject);
            m_questRows.Remove(index);
        }
    }

    public void AddAchievements()
    {
        if (achievementRowTemplate == null || achievementContents == null)
            return;
        int level = PlayerLevelManager.Instance.CurrentPlayerLevel;
        int p = 0;
        foreach (var info in AchievementManager.Instance.AchievementsList.Values.Where(a => a.UnlockPlayerLevel <= level))
        {
            if (m_achievementPanelList.TryGetValue(info.AchievementId, out var row))
                row.UpdatePanel();
            else
            {
                row = NewRow(achievementRowTemplate, achievementContents, info.AchievementId.ToString());
                m_achievementPanelList[info.AchievementId] = row;
                row.FillDetails(info, this);
            }
            row.gameObject.SetSiblingIndex(p++);
        }
    }

    /// <summary>Drops every daily-goal row (a new day's goals are coming).</summary>
    public void ClearDailyGoals()
    {
        m_dailyGoalPanelList.Clear();
        if (dailyGoalContents == null)
            return;
        foreach (var child in dailyGoalContents.children.ToList())
            GameObject.Destroy(child);
    }

    /// <summary>A row's fade has ended: the badges and the row list are brought up to date.</summary>
    public void QueueDeletePanel(int questIndex)
    {
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        UpdateScreen();
        DeletePanel(questIndex);
        TutorialHooks.Advance(m_menuManager);
    }

    /// <summary>A quest collected elsewhere (the home panel): its row goes at once.</summary>
    public void QueueDeletePanelImmidate(int questIndex)
    {
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        DeletePanel(questIndex);
        TutorialHooks.Advance(m_menuManager);
    }

    private void DeletePanel(int questIndex)
    {
        if (questIndex < 1)
            return;
        if (m_questRows.Remove(questIndex, out var row))
        {
            GameObject.Destroy(row.gameObject);
            if (gameObject.activeInHierarchy)
                AddQuests();
        }
    }

    private static T NewRow<T>(T template, GameObject parent, string name) where T : Component
    {
        var row = GameObject.Instantiate(template, parent);
        row.gameObject.name = name;
        row.gameObject.SetActive(true);
        return row;
    }

    private static void Badge(GameObject? badge, int count)
    {
        if (badge == null)
            return;
        badge.SetActive(count > 0);
        if (count > 0 && badge.childCount > 0 && badge.GetChild(0).GetComponent<Text>() is { } label)
            label.text = string.Format("{0}", count);
    }
}
