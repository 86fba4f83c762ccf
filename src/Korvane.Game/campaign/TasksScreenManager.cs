/*
 * Shows one sub-mission as sector tabs with a panel of task cards behind each. UpdateScreen is the
 * entry point: it settles which sub-mission to show, then either refreshes what stands, when that
 * sub-mission is already built, or destroys the tabs and panels and builds them anew. The
 * dictionaries tie the data to the scene objects, by sector id for tabs, panels and cards and by
 * task id for locked rows, and must be cleared together with those objects. Cards get this screen
 * when they are filled, and the internal methods at the end reorder a card or open the engagement
 * view.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.campaign;

/// <summary>The tasks of one sub-mission: a tab per sector and, per sector, its task cards in a fixed order (started,
/// fresh, won) followed by the rows of tasks still locked by level. It owns the engagement view and the sector
/// completed popup.</summary>
public sealed class TasksScreenManager : BaseScreen
{
    public Image? missionImg;
    public Text? missionTxt;
    public Text? subMissionTxt;
    public Text? missinCompletedPercTxt;
    public ToggleGroup? sectorTabs;
    public GameObject? sectorPanels;
    public TaskEngagementPanel? taskEngagementPanel;
    public SectorCompletedPopup? sectorCompletedPopup;

    /// <summary>
    /// The sub-mission the present tabs and cards were built for. It is set last in UpdateScreen,
    /// so a build that throws is not taken for a finished one.
    /// </summary>
    private SubMissionInfo? m_shownLast;
    private readonly Dictionary<string, Toggle> m_tabs = [];
    /// <summary>
    /// Kept in the order the cards were created, which can differ from the order on screen: later
    /// moves change only the sibling index.
    /// </summary>
    private readonly Dictionary<string, List<TaskInfoPanel>> m_cards = [];
    /// <summary>
    /// Holds only tasks still displayed as locked; a row's entry is removed when its card replaces
    /// it.
    /// </summary>
    private readonly Dictionary<string, GameObject> m_lockedRows = [];
    private readonly Dictionary<string, GameObject> m_panels = [];
    private Toggle? m_activeTab;

    /// <summary>
    /// Both titles are written to the screen only on a rebuild, so set them together with
    /// SubMissionInfoObj, before UpdateScreen runs.
    /// </summary>
    public string ScreenTitle { get; set; } = "";
    public string ScreenSubTitle { get; set; } = "";
    public SubMissionInfo? SubMissionInfoObj { get; set; }

    public IReadOnlyDictionary<string, List<TaskInfoPanel>> Cards => m_cards;

    public override void UpdateScreen()
    {
        // Shown by the tutorial without a sub-mission: the one its step names.
        if (SubMissionInfoObj == null && TutorialHooks.Running && MissionSystemManager.Instance.MissionList.SelectMany(m => m.SubMissionList)
                .FirstOrDefault(s => s.ID == FTUEConfigManager.Instance.CurrentStepParameter) is { } asked)
        {
            // The tutorial's choice comes first: once it is set, the search for the next playable
            // sub-mission below is skipped.
            SubMissionInfoObj = asked;
            ScreenTitle = CampaignUi.Text(asked.ParentMission.ID);
            ScreenSubTitle = CampaignUi.Text(asked.ID);
        }
        // Shown without a sub-mission (not from the missions list): the one to play next.
        if (SubMissionInfoObj == null && MissionSystemManager.Instance.MissionList.SelectMany(m => m.SubMissionList)
                .FirstOrDefault(s => !s.IsCompleted && s.IsUnlocked) is { } next)
        {
            SubMissionInfoObj = next;
            ScreenTitle = CampaignUi.Text(next.ParentMission.ID);
            ScreenSubTitle = CampaignUi.Text(next.ID);
        }
        if (SubMissionInfoObj is not { } sub)
            return;
        if (sub == m_shownLast)
        {
            // Order matters: rows are turned into cards before UpdateMissions, so the new cards
            // are refreshed in the same pass.
            UpdateSectorActive();
            UpdateUnlockedMissions();
            UpdateMissions();
            return;
        }
        foreach (var tab in m_tabs.Values)
            GameObject.Destroy(tab.gameObject);
        foreach (var panel in m_panels.Values)
            GameObject.Destroy(panel);
        m_tabs.Clear();
        m_cards.Clear();
        m_lockedRows.Clear();
        m_panels.Clear();
        // AddSectorsToggleAndPanel picks a tab only while this is null; a leftover value would
        // point at a destroyed toggle.
        m_activeTab = null;
        CampaignUi.Write(missionTxt, CampaignUi.Format("custom_mission_name_txt", ScreenTitle));
        CampaignUi.Write(subMissionTxt, CampaignUi.Format("custom_submission_name_txt", ScreenSubTitle));
        if (missionImg != null)
            military.LeaderUi.Picture(missionImg, CampaignUi.MissionFolder + sub.ParentMission.ImageName);
        MissionPercentage();
        AddSectorsToggleAndPanel();
        ChangeTextOfObjects();
        m_shownLast = sub;
    }

    private void OnHide() => taskEngagementPanel?.gameObject.SetActive(false);

    /// <summary>
    /// The percentage is that of the whole parent mission, not of the sub-mission on screen.
    /// </summary>
    private void MissionPercentage()
    {
        if (SubMissionInfoObj != null)
            CampaignUi.Write(missinCompletedPercTxt, CampaignUi.MissionPercent(SubMissionInfoObj.ParentMission));
    }

    /// <summary>
    /// Opens on the first sector not completed, or on the first sector when all are. With sectors
    /// completed, open, open, the second tab is turned on.
    /// </summary>
    public void AddSectorsToggleAndPanel()
    {
        if (SubMissionInfoObj is not { } sub || sectorTabs == null || sectorPanels == null)
            return;
        int n = 0;
        foreach (var sector in sub.SectorsList)
        {
            var panel = CampaignScreensBuilder.SectorPanel(sectorPanels, sector.ID);
            panel.SetActive(false);
            m_panels[sector.ID] = panel;
            var tab = CampaignScreensBuilder.SectorTab(sectorTabs, sector, n, panel);
            m_tabs[sector.ID] = tab;
            // Only switching on is recorded, so a tab that is switched off stays in m_activeTab
            // until another takes over.
            tab.onValueChanged.AddListener(on =>
            {
                if (on)
                    m_activeTab = tab;
            });
            if (m_activeTab == null && !sector.IsCompleted)
                m_activeTab = tab;
            // The list must exist before AddMissions, because AddCard looks it up by sector id
            // without a check.
            m_cards[sector.ID] = [];
            AddMissions(sector, CampaignScreensBuilder.SectorContent(panel));
            n++;
        }
        if (m_activeTab == null && sub.SectorsList.Count > 0)
            m_activeTab = m_tabs[sub.SectorsList[0].ID];
        // Switched on only after the loop, when every tab has its panel and cards.
        if (m_activeTab != null)
            m_activeTab.isOn = true;
    }

    /// <summary>The sector's cards in five passes: started, fresh, won with progress, won, then the locked rows.</summary>
    public void AddMissions(SectorInfo sector, GameObject content)
    {
        // A phase above MAX_PHASE means the task is won. With a maximum of 3, tasks at phase 4
        // with 0%, phase 2 with 40% and phase 1 with 0% are laid out as second, third, first. The
        // conditions exclude one another, so no task gets two cards.
        int max = sector.MAX_PHASE;
        Func<TaskInfo, bool>[] passes =
        [
            t => t.IsUnlocked && t.AccompliedPercentage > 0 && t.CurrentPhase <= max,
            t => t.IsUnlocked && t.AccompliedPercentage == 0 && t.CurrentPhase <= max,
            t => t.IsUnlocked && t.AccompliedPercentage > 0 && t.CurrentPhase > max,
            t => t.IsUnlocked && t.AccompliedPercentage == 0 && t.CurrentPhase > max,
        ];
        foreach (var pass in passes)
        {
            foreach (var task in sector.TasksList.Where(pass))
                AddCard(sector, task, content);
        }
        foreach (var task in sector.TasksList.Where(t => !t.IsUnlocked))
            m_lockedRows[task.ID] = CampaignScreensBuilder.LockedTaskRow(content, task);
    }

    private TaskInfoPanel AddCard(SectorInfo sector, TaskInfo task, GameObject content)
    {
        var card = CampaignScreensBuilder.TaskCard(content, task.ID);
        card.FillDetail(task, this);
        m_cards[sector.ID].Add(card);
        return card;
    }

    /// <summary>
    /// Each refresh goes back to the first uncompleted sector, even if the player had picked
    /// another tab. When all sectors are completed, the current tab is switched off and on again
    /// and stays active.
    /// </summary>
    public void UpdateSectorActive()
    {
        if (SubMissionInfoObj is not { } sub)
            return;
        if (m_activeTab != null)
            m_activeTab.isOn = false;
        var first = sub.SectorsList.FirstOrDefault(s => !s.IsCompleted);
        if (first != null && m_tabs.TryGetValue(first.ID, out var tab))
            m_activeTab = tab;
        if (m_activeTab != null)
            m_activeTab.isOn = true;
    }

    /// <summary>Locked rows whose task the player's level now opens become cards at the same place.</summary>
    public void UpdateUnlockedMissions()
    {
        if (SubMissionInfoObj is not { } sub)
            return;
        foreach (var sector in sub.SectorsList)
        {
            foreach (var task in sector.TasksList)
            {
                // The unlock test comes first so that a task still locked keeps its entry; Remove
                // then makes sure a row is converted only once.
                if (!task.IsUnlocked || !m_lockedRows.Remove(task.ID, out var row) || row.parent is not { } parent)
                    continue;
                // Read while the row still holds its place; the card is created elsewhere among
                // the siblings and then moved here.
                int index = row.siblingIndex;
                var card = AddCard(sector, task, parent);
                card.gameObject.SetSiblingIndex(index);
                GameObject.Destroy(row);
                // The screen's own ChangeTextOfObjects ran during the build, before this card
                // existed.
                card.ChangeTextOfObjects();
            }
        }
    }

    public void UpdateMissions()
    {
        foreach (var list in m_cards.Values)
            foreach (var card in list)
                card.UpdateInfo();
        MissionPercentage();
    }

    /// <summary>
    /// The narrower form of UpdateMissions, for a change within one sector. A sector without cards
    /// here still gets the mission percentage rewritten.
    /// </summary>
    public void UpdateScreenSubPanel(SectorInfo sector)
    {
        if (m_cards.TryGetValue(sector.ID, out var list))
            foreach (var card in list)
                card.UpdateInfo();
        MissionPercentage();
    }

    /// <summary>Moves a fully won task's card last among the open tasks of its sector.</summary>
    internal void MoveWonCard(TaskInfoPanel card, SectorInfo sector)
    {
        // Relies on one child per task, locked rows last. With 6 tasks, 2 of them locked, the card
        // goes to 6 - 1 - 2 = 3, the last of the open places 0 to 3. If all were locked the result
        // would be -1, which is raised to 0.
        int locked = sector.TasksList.Count(t => !t.IsUnlocked);
        card.gameObject.SetSiblingIndex(Math.Max(0, sector.TasksList.Count - 1 - locked));
    }

    /// <summary>
    /// The card goes along with the task, so the panel knows which card it was opened from.
    /// </summary>
    internal void ShowEngagement(TaskInfo task, TaskInfoPanel card)
    {
        if (taskEngagementPanel == null)
            return;
        taskEngagementPanel.gameObject.SetActive(true);
        taskEngagementPanel.FillDetail(task, card, this);
    }
}
