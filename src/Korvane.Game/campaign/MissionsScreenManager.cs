/*
 * Builds one row per mission, followed by a closed group holding its sub-mission rows, and keeps
 * them in dictionaries keyed by ID. UpdateScreen is the entry: it builds while no rows exist and
 * afterwards only redraws the existing ones, and the build itself ends in the same redraw. Refresh
 * derives locks, texts, the open group and the marker from the current mission data. Clicks on
 * rows either toggle a group or hand a sub-mission to the tasks screen.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;

namespace Korvane.Game.campaign;

/// <summary>The missions screen: one row per mission, each with the group of its sub-missions that opens and closes;
/// the first mission not completed is the open group, and the first sub-mission not completed carries the marker of
/// what to play next. Picking an open sub-mission shows the tasks screen for it.</summary>
public sealed class MissionsScreenManager : BaseScreen
{
    public GameObject? missionContents;
    public TasksScreenManager? tasksScrMgr;

    private readonly Dictionary<string, GameObject> m_missionRows = [];
    private readonly Dictionary<string, GameObject> m_groups = [];
    private readonly Dictionary<string, GameObject> m_subMissionRows = [];
    /// <summary>
    /// The group and marker chosen by the last Refresh, kept so the next one can switch them off
    /// before choosing again. Both are null when nothing is left to complete.
    /// </summary>
    private GameObject? m_openGroup;
    private GameObject? m_activeMarker;

    public IReadOnlyDictionary<string, GameObject> MissionRows => m_missionRows;

    public override void UpdateScreen()
    {
        if (m_missionRows.Count == 0)
            AddMissions();
        else
            Refresh();
    }

    public void AddMissions()
    {
        // Leaves the row dictionary empty, so the next UpdateScreen tries the build again.
        if (missionContents == null)
            return;
        foreach (var mission in MissionSystemManager.Instance.MissionList)
        {
            var row = CampaignScreensBuilder.MissionRow(missionContents, mission);
            m_missionRows[mission.ID] = row;
            var group = CampaignScreensBuilder.SubMissionGroup(missionContents, mission.ID);
            group.SetActive(false);
            m_groups[mission.ID] = group;
            var m = mission;
            row.GetComponent<Button>()?.onClick.AddListener(() => ToggleGroup(m));
            AddSubMissions(mission, group);
        }
        ChangeTextOfObjects();
        Refresh();
    }

    public void AddSubMissions(MissionInfo mission, GameObject srContainer)
    {
        foreach (var sub in mission.SubMissionList)
        {
            var row = CampaignScreensBuilder.SubMissionRow(srContainer, sub);
            m_subMissionRows[sub.ID] = row;
            var s = sub;
            row.GetComponent<Button>()?.onClick.AddListener(() => OpenSubMission(s));
        }
    }

    /// <summary>Redraws the rows: locks, percentages, the open group and the marker.</summary>
    private void Refresh()
    {
        if (m_openGroup != null)
            m_openGroup.SetActive(false);
        m_activeMarker?.SetActive(false);
        m_openGroup = null;
        m_activeMarker = null;
        foreach (var mission in MissionSystemManager.Instance.MissionList)
        {
            if (!m_missionRows.TryGetValue(mission.ID, out var row))
                continue;
            // Only the first incomplete mission passes, since the field is null just until then.
            // With missions completed, incomplete, incomplete, the second one's group opens. The
            // lock state plays no part in the choice.
            if (m_openGroup == null && !mission.IsCompleted)
                m_openGroup = m_groups[mission.ID];
            bool open = mission.IsUnlocked;
            if (row.GetComponent<Button>() is { } button)
                button.interactable = open;
            CampaignUi.Write(row.Find("layout/UnlockLine")?.GetComponent<Text>(),
                open ? "" : CampaignUi.Format("custom_unlock_at_player_level", mission.UnlockPlayerLvl));
            CampaignUi.Write(row.Find("layout/CompletedPerc")?.GetComponent<Text>(), open ? CampaignUi.MissionPercent(mission) : "");
            if (row.Find("layout/bg")?.GetComponent<Image>() is { } bg)
                bg.color = open ? Korvane.Engine.Core.Color.white : Theme.PanelLight;
            foreach (var sub in mission.SubMissionList)
            {
                // Indexed without a check: a sub-mission added to a built mission after
                // AddSubMissions ran would throw here.
                var subRow = m_subMissionRows[sub.ID];
                var marker = subRow.Find("active");
                // The search runs across all missions, so one marker at most is lit. A row without
                // an "active" child leaves the field null, and the next incomplete sub-mission
                // takes it.
                if (m_activeMarker == null && !sub.IsCompleted)
                    m_activeMarker = marker;
                else
                    marker?.SetActive(false);
                if (subRow.GetComponent<Button>() is { } subButton)
                    subButton.interactable = sub.IsUnlocked;
                // A sub-mission shows the higher of its own level and its mission's: with 5 and 8,
                // the line names level 8.
                CampaignUi.Write(subRow.Find("UnlockLine")?.GetComponent<Text>(), !sub.IsUnlocked
                    ? CampaignUi.Format("custom_unlock_at_player_level", Math.Max(sub.UnlockPlayerLvl, mission.UnlockPlayerLvl))
                    : CampaignUi.Text(sub.IsCompleted ? "sub_mission_completed_txt" : "sub_mission_inprogress_txt"));
            }
        }
        m_openGroup?.SetActive(true);
        m_activeMarker?.SetActive(true);
    }

    /// <summary>
    /// Leaves m_openGroup alone, so groups opened by hand stay open through a Refresh, while the
    /// tracked group, if closed by hand, opens again while its mission is still the first
    /// incomplete one.
    /// </summary>
    private void ToggleGroup(MissionInfo mission)
    {
        SoundController.Click();
        var group = m_groups[mission.ID];
        group.SetActive(!group.activeSelf);
    }

    private void OpenSubMission(SubMissionInfo sub)
    {
        SoundController.Click();
        if (tasksScrMgr == null || m_menuManager == null || !sub.IsUnlocked)
            return;
        // Titles and sub-mission are set before ShowScreen, so the tasks screen already holds them
        // when it is shown.
        tasksScrMgr.ScreenTitle = CampaignUi.Text(sub.ParentMission.ID);
        tasksScrMgr.ScreenSubTitle = CampaignUi.Text(sub.ID);
        tasksScrMgr.SubMissionInfoObj = sub;
        m_menuManager.ShowScreen(tasksScrMgr, true);
        TutorialHooks.Advance(m_menuManager);
    }
}
