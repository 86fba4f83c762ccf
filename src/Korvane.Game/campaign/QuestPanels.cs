using System.Collections;
using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.player.@base;

namespace Korvane.Game.campaign;

/// <summary>What quest rows and the home's quest panel share: paying a collected quest with its bars and level-up,
/// and going to where the player makes progress.</summary>
public static class QuestActions
{
    /// <summary>Pays and collects a complete quest (the bars follow the balances) and queues a level-up.</summary>
    public static void Collect(QuestDataItem quest, MenuManager? menu, ActivityFeedbackEffectController? feedback)
    {
        var (xp, levelUp) = QuestSystem.Instance.PayAndCollect(quest);
        if (feedback is { activatePointInfoList.Length: >= 4 })
        {
            long[] values = [quest.CashReward, quest.GoldReward, xp, quest.SkillPointReward];
            for (int i = 0; i < values.Length; i++)
                feedback.activatePointInfoList[i].value = values[i];
            feedback.ShowFeedbackEffect();
        }
        if (levelUp && LevelUpPopup.Instance is { } popup)
        {
            popup.PlayerLevelDataObj = PlayerLevelManager.Instance.PlayerLevelDataObj;
            menu?.ShowPopupInQueue(popup);
        }
    }

    /// <summary>Opens the screen where the quest's kind advances; kinds whose screen the game has not yet open nothing.
    /// During the tutorial the step moves on after going from a row for units, captains, battles and tasks, and
    /// from the home's quick panel for captains only.</summary>
    public static void Goto(QuestDataItem quest, MenuManager? menu, bool fromQuickPanel = false)
    {
        if (menu == null)
            return;
        GoTo(quest, menu);
        bool advances = fromQuickPanel
            ? quest.QuestType == eQuestType.RankUpCaptain
            : quest.QuestType is eQuestType.HaveUnits or eQuestType.RankUpCaptain or eQuestType.ParticipatePvPBattle or eQuestType.CompleteTasks;
        if (advances)
            TutorialHooks.Advance(menu);
    }

    private static void GoTo(QuestDataItem quest, MenuManager menu)
    {
        var list = menu.screenList;
        switch (quest.QuestType)
        {
            case eQuestType.HaveUnits:
            case eQuestType.UpgradeUnit:
                if (MyProfile.Instance.UnitMgrObj?.AllUnitList.TryGetValue(quest.QuestTargetId, out var unit) != true)
                    return;
                if (unit!.UnitCommandType == eUnitCommandType.Defense)
                    Base(menu, quest.QuestTargetId, p => p.defenseToggleBtn);
                else if (list.unitsScr is { } units)
                {
                    menu.ShowScreen(units, true);
                    units.ScrollToId = quest.QuestTargetId;
                    units.ActivatePanel(unit.UnitCommandType);
                }
                break;
            case eQuestType.UpgradeFacility:
                Base(menu, quest.QuestTargetId, p => p.facilityToggleBtn);
                break;
            case eQuestType.BuyProperty:
                Base(menu, quest.QuestTargetId, p => p.incomeToggleBtn);
                break;
            case eQuestType.SpendSkillPoints when list.playerProfileScr is { } profile:
                profile.PlayerProfileSectionObj = PlayerProfileScreenManager.ePlayerProfileSection.Skills;
                menu.ShowScreen(profile, true);
                break;
            case eQuestType.HireMercenary when list.mercenariesScr is { } mercenaries:
                menu.ShowScreen(mercenaries, true);
                break;
            case eQuestType.RankUpCaptain when list.captainsScr is { } captains:
                if (captains.captainsListingPanel != null)
                    captains.captainsListingPanel.ScrollToCaptainId = quest.QuestTargetId;
                menu.ShowScreen(captains, true);
                break;
            case eQuestType.TakeRevenge when list.battleGroundScr is { } ground:
                menu.ShowScreen(ground, true);
                if (ground.battleLogToggle != null)
                    ground.battleLogToggle.isOn = true;
                break;
            case eQuestType.ParticipatePvPBattle when list.battleGroundScr is { } ground:
                menu.ShowScreen(ground, true);
                if (ground.opponentListToggle != null)
                    ground.opponentListToggle.isOn = true;
                break;
            case eQuestType.CompleteTasks when list.missionScr is { } missions:
                menu.ShowScreen(missions, true);
                break;
        }
    }

    /// <summary>Whether the quest's kind has a place to go to in the game yet (its row shows Go only then).</summary>
    public static bool HasDestination(eQuestType type) =>
        type is eQuestType.HaveUnits or eQuestType.UpgradeUnit or eQuestType.UpgradeFacility or eQuestType.BuyProperty
            or eQuestType.SpendSkillPoints or eQuestType.HireMercenary or eQuestType.RankUpCaptain or eQuestType.TakeRevenge
            or eQuestType.ParticipatePvPBattle or eQuestType.CompleteTasks;

    public static string Progress(QuestDataItem quest) =>
        string.Format(CultureInfo.InvariantCulture, "{0:n0}/{1:n0}", Math.Clamp(quest.Progress, 0, quest.QuestTargetQtyOrLevel), quest.QuestTargetQtyOrLevel);

    private static void Base(MenuManager menu, string id, Func<PropertiesScreenManager, Toggle?> tab)
    {
        if (menu.screenList.propertiesScr is not { } properties)
            return;
        menu.ShowScreen(properties, true);
        properties.ScrollToId = id;
        if (tab(properties) is { } toggle)
            toggle.isOn = true;
    }
}

/// <summary>One row of the goals screen's quests: title, rewards, progress, and Go or Collect; a collected row
/// waits half a second, fades out and leaves the list, and the next quest's row comes.</summary>
public sealed class QuestInfoPanel : BasePanel
{
    public const float FadePerSecond = 2f;

    public Text? questTitleTxt;
    public Text? questStatusTxt;
    public Slider? progressBar;
    public Text? progressVal;
    public GameObject? recommendedTagObj;
    public GameObject? gotoBtnObj;
    public GameObject? collectBtnObj;
    public Text? cashRewardVal;
    public Text? goldRewardVal;
    public Text? XPRewardVal;
    public Text? skillPointRewardVal;
    /// <summary>The floating rewards: cash, gold, XP and skill points, in that order.</summary>
    public ActivityFeedbackEffectController? feedback;

    private QuestDataItem? m_questDataItem;
    private GoalsScreenManager? m_dailyGoalsScrMgr;
    private Routine? m_scaleRoutine;

    public QuestDataItem? Quest => m_questDataItem;

    // Each copy of the row template wires its own buttons.
    private void OnCreate()
    {
        gotoBtnObj?.GetComponent<Button>()?.onClick.AddListener(GoBtnDelegate);
        collectBtnObj?.GetComponent<Button>()?.onClick.AddListener(CollectBtnDelegate);
        GoalDestinations.Anchor(feedback, (cashRewardVal, eActivityEffectType.Cash), (goldRewardVal, eActivityEffectType.Gold),
            (XPRewardVal, eActivityEffectType.XP), (skillPointRewardVal, eActivityEffectType.SkillPoint));
    }

    public void FillDetails(QuestDataItem questDataItem, GoalsScreenManager baseScr)
    {
        m_questDataItem = questDataItem;
        m_dailyGoalsScrMgr = baseScr;
        int xp = AssignmentReward.BoostedXP(questDataItem.XPReward, MyProfile.Instance.BoostersMgrObj);
        Fill(questTitleTxt, questDataItem.QuestTitle);
        recommendedTagObj?.SetActive(false);
        Reward(cashRewardVal, "#CASH ", questDataItem.CashReward);
        Reward(goldRewardVal, "#GOLD ", questDataItem.GoldReward);
        Reward(XPRewardVal, "#XP ", xp);
        Reward(skillPointRewardVal, "#SKILLPOINT ", questDataItem.SkillPointReward);
        if (GetComponent<CanvasGroup>() is { } group)
            group.alpha = 1f;
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        if (m_questDataItem is not { } quest)
            return;
        if (progressBar != null)
        {
            progressBar.maxValue = quest.QuestTargetQtyOrLevel;
            progressBar.value = Math.Clamp(quest.Progress, 0, quest.QuestTargetQtyOrLevel);
        }
        Fill(progressVal, QuestActions.Progress(quest));
        Fill(questStatusTxt, LangaugesTextManager.Instance.GetTextById(quest.IsCompleted ? "completed_txt" : "in_progress_txt"));
        bool collecting = m_scaleRoutine != null;
        gotoBtnObj?.SetActive(!quest.IsCompleted && QuestActions.HasDestination(quest.QuestType));
        collectBtnObj?.SetActive(quest.IsCompleted && !collecting);
        if (quest.ShowRecommendedTag)
            recommendedTagObj?.SetActive(true);
    }

    public void CollectBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_questDataItem is not { IsCompleted: true, QuestStatus: eQuestStatus.Active } quest)
            return;
        QuestActions.Collect(quest, m_menuManager, feedback);
        collectBtnObj?.SetActive(false);
        m_scaleRoutine = StartRoutine(WaitAndFade());
        // The step moves on once the row has faded.
        if (TutorialHooks.Running)
            m_menuManager?.ftueMgr?.HideHand();
    }

    public void GoBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_questDataItem is { } quest)
            QuestActions.Goto(quest, m_menuManager);
    }

    private IEnumerator WaitAndFade()
    {
        yield return new WaitForSeconds(0.5f);
        var group = GetComponent<CanvasGroup>();
        while (group != null && group.alpha > 0f)
        {
            group.alpha = Math.Max(0f, group.alpha - FadePerSecond * Time.deltaTime);
            yield return null;
        }
        m_scaleRoutine = null;
        Remove();
    }

    // Left during the wait or the fade: the row goes at once.
    private void OnHide()
    {
        if (m_scaleRoutine == null)
            return;
        StopRoutine(m_scaleRoutine);
        m_scaleRoutine = null;
        Remove();
    }

    private void Remove()
    {
        if (m_questDataItem is { } quest)
            m_dailyGoalsScrMgr?.QueueDeletePanel(quest.QuestIndex);
    }

    private static void Reward(Text? text, string prefix, long amount) => GoalDestinations.Reward(text, prefix, amount);

    private static void Fill(Text? text, string value) => GoalDestinations.Fill(text, value);
}

/// <summary>The home's quest panel: the recommended active quest, else the first; a tap collects it when complete
/// and otherwise goes where it advances.</summary>
public sealed class QuestPanelManager : BasePanel
{
    private readonly frame.hud.RaycastLock m_raycastLock = new();

    /// <summary>The tutorial's input lock: remembers every graphic's raycast flag under the panel and switches it off.</summary>
    public void SaveRaycastTarget() => m_raycastLock.Save(gameObject);

    public void ResetRaycastTarget() => m_raycastLock.Restore();

    public Toggle? questIcon;
    public Text? questTitleTxt;
    public Text? questExtraInfoTxt;
    /// <summary>The floating rewards: cash, gold, XP and skill points, in that order.</summary>
    public ActivityFeedbackEffectController? activityFeedbackEffectController;

    private QuestDataItem? m_topQuestDataItem;

    public QuestDataItem? TopQuest => m_topQuestDataItem;

    public void UpdateQuestPanel()
    {
        m_topQuestDataItem = null;
        var active = QuestSystem.Instance.ActiveQuestList;
        var quest = active.FirstOrDefault(q => q.IsRecommended) ?? active.FirstOrDefault();
        if (quest == null)
        {
            if (questTitleTxt != null)
                TextPic.Assign(questTitleTxt, LangaugesTextManager.Instance.GetTextById("no_quests_txt"));
            if (questExtraInfoTxt != null)
                TextPic.Assign(questExtraInfoTxt, "");
            return;
        }
        m_topQuestDataItem = quest;
        quest.ShowRecommendedTag = true;
        questIcon?.SetIsOnWithoutNotify(quest.IsCompleted);
        if (questExtraInfoTxt != null)
        {
            questExtraInfoTxt.color = quest.IsCompleted ? Theme.Action : Utility.NATURAL_COLOR;
            TextPic.Assign(questExtraInfoTxt, quest.IsCompleted ? LangaugesTextManager.Instance.GetTextById("collect_reward_txt") : QuestActions.Progress(quest));
        }
        if (questTitleTxt != null)
            TextPic.Assign(questTitleTxt, quest.QuestTitle);
    }

    public void QuestPanelDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_topQuestDataItem is not { } quest)
            return;
        if (quest.IsCompleted)
            QuestRewardCollect();
        else
            QuestGoto();
    }

    public void QuestRewardCollect()
    {
        if (m_topQuestDataItem is not { } quest)
            return;
        QuestActions.Collect(quest, m_menuManager, activityFeedbackEffectController);
        if (m_menuManager?.screenList.goalsScrMgr is { } goals)
            goals.QueueDeletePanelImmidate(quest.QuestIndex);
        else
            m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        // With the goals screen's own step, a collection here moves the tutorial on by two.
        TutorialHooks.Advance(m_menuManager);
    }

    public void QuestGoto()
    {
        if (m_topQuestDataItem is { } quest)
            QuestActions.Goto(quest, m_menuManager, fromQuickPanel: true);
    }
}
