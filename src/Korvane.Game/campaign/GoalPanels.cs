/*
 * Shows daily goals and achievements to the player, sends them to a screen where progress is made,
 * and hands out the rewards. The static helper holds the routing, the shared drawing of texts and
 * bars, and the daily-goal payment, so the goals row and the home panel pay by the same path. Each
 * panel keeps the goal or achievement it was last given, draws from it, and does nothing on a tap
 * while it has none. A collecting tap runs in a fixed order: check, pay, mark as collected, then
 * refresh the views and the goals indicator. Achievements do not use the shared payment method;
 * their row pays gold and XP itself and lets the achievement manager advance the tier.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.Platform;
using Korvane.Game.store;
using ItemsReceivedFeedbackPanel = Korvane.Game.store.ItemsReceivedFeedbackPanel;

namespace Korvane.Game.campaign;

/// <summary>Where the goals send the player to make progress, and what their rows share.</summary>
public static class GoalDestinations
{
    /// <summary>The screen a daily goal's kind advances on; none for the goal of completing goals.</summary>
    public static bool HasDestination(eDailyGoalType type) => type != eDailyGoalType.CompleteDailyGoal;

    /// <summary>
    /// Routes by kind through Open or Battleground, which both tolerate a missing menu. A kind
    /// without a case does nothing, so a new kind needs a case here as well as a true answer from
    /// HasDestination; otherwise its row shows a Go button that leads nowhere.
    /// </summary>
    public static void Goto(eDailyGoalType type, MenuManager? menu)
    {
        var list = menu?.screenList;
        switch (type)
        {
            case eDailyGoalType.RecruitCaptain:
                Open(menu, list?.captainsScr, true);
                break;
            case eDailyGoalType.ParticipatePvPBattle:
                Battleground(menu);
                break;
            case eDailyGoalType.DeployUnits:
                Open(menu, list?.unitsScr, true);
                break;
            case eDailyGoalType.CompleteTasks:
                Open(menu, list?.missionScr, true);
                break;
            // The home screen is opened with storeBack false, unlike the other destinations; the
            // achievement switch does the same.
            case eDailyGoalType.CompleteMilitaryDrillOrSpOps:
                Open(menu, list?.homeScr, false);
                break;
        }
    }

    /// <summary>
    /// The achievement counterpart of the routing above. Several ids share a screen, and the two
    /// property ids differ only in the tab they select. An id without a case leaves the current
    /// screen as it is.
    /// </summary>
    public static void Goto(eAchievementIDs id, MenuManager? menu)
    {
        var list = menu?.screenList;
        switch (id)
        {
            case eAchievementIDs.DeployUnits:
                Open(menu, list?.unitsScr, true);
                break;
            case eAchievementIDs.CompleteTasks:
            case eAchievementIDs.ReachAtPlayerLevel:
            case eAchievementIDs.CompleteMissions:
                Open(menu, list?.missionScr, true);
                break;
            case eAchievementIDs.AcquireCash:
            case eAchievementIDs.CompleteBattle:
                Battleground(menu);
                break;
            case eAchievementIDs.CompleteUpgrades:
                Open(menu, list?.homeScr, false);
                break;
            case eAchievementIDs.AcquireIncomeProperties:
                Properties(menu, p => p.incomeToggleBtn);
                break;
            case eAchievementIDs.AcquireDefenses:
                Properties(menu, p => p.defenseToggleBtn);
                break;
            case eAchievementIDs.UnlockLeaders:
                Open(menu, list?.captainsScr, true);
                break;
            case eAchievementIDs.CompleteAssignments:
                Open(menu, list?.assignmentsScrMgr, true);
                break;
            case eAchievementIDs.CompleteSpOps:
                Open(menu, list?.spOpsScr, true);
                break;
            case eAchievementIDs.CompleteMilitaryDrills:
                Open(menu, list?.militaryDrillsScr, true);
                break;
            case eAchievementIDs.ClaimDailyRewards:
                Open(menu, list?.rewardsScr, true);
                break;
            case eAchievementIDs.DepositCash:
                Open(menu, list?.bankScr, true);
                break;
        }
    }

    /// <summary>
    /// A null menu or screen is skipped silently, which is why the callers can pass the result of a
    /// null-conditional lookup without checking it.
    /// </summary>
    private static void Open(MenuManager? menu, BaseScreen? screen, bool storeBack)
    {
        if (menu != null && screen != null)
            menu.ShowScreen(screen, storeBack);
    }

    /// <summary>
    /// Shows the battleground with its opponent list selected. Without the toggle the screen still
    /// opens, on whatever tab it has.
    /// </summary>
    private static void Battleground(MenuManager? menu)
    {
        if (menu?.screenList.battleGroundScr is not { } ground)
            return;
        menu.ShowScreen(ground, true);
        if (ground.opponentListToggle != null)
            ground.opponentListToggle.isOn = true;
    }

    /// <summary>
    /// The tab is passed as a function because the toggle belongs to the properties screen, which
    /// is known to exist only after the null check; the function is therefore called last and may
    /// itself return null.
    /// </summary>
    private static void Properties(MenuManager? menu, Func<player.@base.PropertiesScreenManager, Toggle?> tab)
    {
        if (menu?.screenList.propertiesScr is not { } properties)
            return;
        menu.ShowScreen(properties, true);
        if (tab(properties) is { } toggle)
            toggle.isOn = true;
    }

    /// <summary>A reward text with its icon, hidden for 0.</summary>
    public static void Reward(Text? text, string prefix, long amount)
    {
        if (text == null)
            return;
        // Negative amounts are hidden like 0. The text is assigned even while hidden, so a reused
        // row keeps no old figure.
        text.gameObject.SetActive(amount > 0);
        TextPic.Assign(text, prefix + Utility.FormatNumber(amount, 2));
    }

    /// <summary>A row's floating rewards, anchored on its own reward texts: a copied row gets points of its own
    /// rather than sharing its template's.</summary>
    public static void Anchor(ActivityFeedbackEffectController? feedback, params (Text? Text, eActivityEffectType Type)[] points)
    {
        // Replaces the whole array, and the order of the arguments becomes the index order:
        // whoever sets the values later must use the same positions. A null text still takes its
        // place, with a null transform, so the indexes do not shift.
        if (feedback != null)
            feedback.activatePointInfoList = points.Select(p => new ActivityPointInfo { transform = p.Text?.rectTransform, effectType = p.Type }).ToArray();
    }

    public static void Fill(Text? text, string value)
    {
        if (text != null)
            TextPic.Assign(text, value);
    }

    /// <summary>
    /// Sets a bar to progress out of target, keeping the maximum at 1 or more. The same floor in
    /// the clamp keeps its upper bound above its lower one, as Math.Clamp throws otherwise. Value
    /// 14 of target 10 gives 10 of 10; value 5 of target 0 gives 1 of 1, a full bar.
    /// </summary>
    public static void Bar(Slider? bar, long value, long target)
    {
        if (bar == null)
            return;
        bar.maxValue = Math.Max(1, target);
        bar.value = Math.Clamp(value, 0, Math.Max(1, target));
    }

    /// <summary>The title of a daily goal: the text of "custom_{type}" with the target.</summary>
    public static string Title(DailyGoalItemInfo goal) =>
        string.Format(CultureInfo.InvariantCulture, LangaugesTextManager.Instance.GetTextById("custom_" + goal.GoalType.ToString().ToLowerInvariant()), goal.GoalTarget);

    /// <summary>Pays a completed daily goal once: its gold, cash and pack through the server, then marks it
    /// collected; false for a goal not complete or already collected.</summary>
    public static bool CollectDailyGoal(DailyGoalItemInfo goal, ItemsReceivedFeedbackPanel? overlay, Action? whenGone)
    {
        // This check is what makes the payment happen once: the flag set further down turns a
        // repeated call into a plain false.
        if (!goal.IsCompleted || goal.RewardCollected)
            return false;
        GoalRewardPayment.Pay(DailyGoalsSystem.Source(goal), goal.CashReward, goal.GoldReward, 0, goal.RewardPack);
        overlay?.Show(goal.GoldReward, goal.CashReward, whenGone);
        if (goal.RewardPack is { } pack)
            overlay?.AddItem(pack.RewardPackId, pack.RewardQuantity);
        // Set only after the payment call has returned, so an exception thrown there leaves the
        // goal collectable.
        goal.RewardCollected = true;
        // The count of goals waiting to be collected drops by one but stays at 0 or above, even if
        // it was already 0.
        DailyGoalsSystem.Instance.AvailableForCollect = Math.Max(0, DailyGoalsSystem.Instance.AvailableForCollect - 1);
        var log = new JsonObject
        {
            ["daily_goal_type"] = goal.GoalType.ToString(),
            ["days_time"] = goal.DaysDiff,
            ["cash_reward"] = goal.CashReward,
            ["gold_reward"] = goal.GoldReward,
        };
        if (goal.RewardPack is { } reward)
        {
            log["reward_pack_id"] = reward.RewardPackId;
            log["reward_pack_quantity"] = reward.RewardQuantity;
            // The key is built from the item's type, and the value counts contents rather than
            // packs: 3 packs holding 5 each are logged as 15. A pack the inventory does not know
            // adds no such key.
            if (InventorySystem.Instance.Find(reward.RewardPackId) is { } item)
                log[item.ItemType.ToString().ToLowerInvariant() + "_earned"] = item.ContentQuantity * reward.RewardQuantity;
        }
        CustomAnalyticsEvent.LogEvent("daily_goal_collected", log, true);
        return true;
    }
}

/// <summary>One daily goal's row of the goals screen: title, progress, rewards (cash, gold, a pack), and Go or
/// Collect; collected, it says so.</summary>
public sealed class DailyGoalInfoPanel : BasePanel
{
    public Text? goalTitleTxt;
    public Slider? progressBar;
    public Text? progressVal;
    public GameObject? gotoBtnObj;
    public GameObject? collectBtnObj;
    public Text? statusTxt;
    public Text? cashRewardVal;
    public Text? goldRewardVal;
    public GameObject? itemPackPanel;
    public CommonItemPackPanel? itemPackTile;

    /// <summary>
    /// Null until FillDetails runs; the redraw and both button handlers return early until then.
    /// </summary>
    private DailyGoalItemInfo? m_dailyGoalItemInfo;
    private GoalsScreenManager? m_dailyGoalsScrMgr;

    public DailyGoalItemInfo? Goal => m_dailyGoalItemInfo;

    private void OnCreate()
    {
        gotoBtnObj?.GetComponent<Button>()?.onClick.AddListener(GoBtnDelegate);
        collectBtnObj?.GetComponent<Button>()?.onClick.AddListener(CollectBtnDelegate);
    }

    public void FillDetails(DailyGoalItemInfo dailyGoalItem, GoalsScreenManager baseScr)
    {
        m_dailyGoalItemInfo = dailyGoalItem;
        m_dailyGoalsScrMgr = baseScr;
        GoalDestinations.Fill(goalTitleTxt, GoalDestinations.Title(dailyGoalItem));
        GoalDestinations.Reward(cashRewardVal, "#CASH ", dailyGoalItem.CashReward);
        GoalDestinations.Reward(goldRewardVal, "#GOLD ", dailyGoalItem.GoldReward);
        // True only when the goal has a pack, the row has a tile and the tile accepts the pack; in
        // every other case the pack's panel is hidden, which also clears it when a row is refilled
        // with a goal that has none.
        bool packed = dailyGoalItem.RewardPack is { } pack && itemPackTile != null && itemPackTile.FillDetails(pack.RewardPackId, pack.RewardQuantity);
        itemPackPanel?.SetActive(packed);
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        if (m_dailyGoalItemInfo is not { } goal)
            return;
        GoalDestinations.Bar(progressBar, goal.GoalCurrentVal, goal.GoalTarget);
        GoalDestinations.Fill(progressVal, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", goal.GoalCurrentVal, goal.GoalTarget));
        // The row has three exclusive states. A goal at 3/5 shows Go if its kind has a
        // destination, one at 5/5 shows Collect, and once collected both buttons are hidden and
        // the status text appears.
        bool collected = goal.IsCompleted && goal.RewardCollected;
        GoalDestinations.Fill(statusTxt, collected ? LangaugesTextManager.Instance.GetTextById("completed_txt") : "");
        collectBtnObj?.SetActive(goal.IsCompleted && !goal.RewardCollected);
        gotoBtnObj?.SetActive(!goal.IsCompleted && GoalDestinations.HasDestination(goal.GoalType));
    }

    public void CollectBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        // During the tutorial the step moves on once the received-items overlay goes away.
        var menu = m_menuManager;
        // The condition itself performs the payment, so everything after it runs only when a
        // reward was really paid. The menu is held in a local for the callback, which runs later,
        // when the overlay closes.
        if (m_dailyGoalItemInfo is not { } goal
            || !GoalDestinations.CollectDailyGoal(goal, m_dailyGoalsScrMgr?.itemsReceivedFeedbackPanel, () => TutorialHooks.Advance(menu)))
            return;
        // The tutorial's hand is hidden at once, while the step itself waits for the overlay's
        // callback.
        if (TutorialHooks.Running)
            menu?.ftueMgr?.HideHand();
        UpdatePanel();
        m_dailyGoalsScrMgr?.UpdateScreen();
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
    }

    public void GoBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_dailyGoalItemInfo is not { } goal)
            return;
        GoalDestinations.Goto(goal.GoalType, m_menuManager);
        // Comes after the routing, so the destination has been requested before the tutorial is
        // told to move on.
        TutorialHooks.Advance(m_menuManager);
    }
}

/// <summary>The home's daily-goal panel: the first goal by priority not yet collected; a tap collects it when
/// complete and otherwise goes where it advances. Hidden once every goal is collected.</summary>
public sealed class DailyGoalQuickPanelManager : BasePanel
{
    public Text? dailyGoalTitleTxt;
    public Text? dailyGoalExtraInfoTxt;
    [OptionalSetUp] // the home's overlay, set when the home is built
    public ItemsReceivedFeedbackPanel? itemsReceivedFeedbackPanel;

    /// <summary>
    /// The goal chosen at the last refresh. Taps act on this one and do not search again, so it
    /// must be refreshed after goals change.
    /// </summary>
    private DailyGoalItemInfo? m_topDailyGoalItemInfo;

    public DailyGoalItemInfo? TopGoal => m_topDailyGoalItemInfo;

    private void OnShow() => UpdateDailyGoalPanel();

    public void UpdateDailyGoalPanel()
    {
        // The lowest Priority number wins, and equal numbers keep their list order because OrderBy
        // is stable. With priorities 3, 1 and 2 and the goal of priority 1 collected, the one of
        // priority 2 is chosen. A completed goal still counts until its reward is collected.
        m_topDailyGoalItemInfo = DailyGoalsSystem.Instance.DailyGoalsList.OrderBy(g => g.Priority).FirstOrDefault(g => !g.RewardCollected);
        if (m_topDailyGoalItemInfo is not { } goal)
        {
            if (gameObject.activeSelf)
                gameObject.SetActive(false);
            return;
        }
        if (!gameObject.activeSelf)
            gameObject.SetActive(true);
        if (dailyGoalExtraInfoTxt != null)
        {
            // A completed goal swaps its progress figures for the collect prompt and takes the
            // action colour, showing that a tap now pays instead of navigating.
            dailyGoalExtraInfoTxt.color = goal.IsCompleted ? Theme.Action : Utility.NATURAL_COLOR;
            TextPic.Assign(dailyGoalExtraInfoTxt, goal.IsCompleted ? LangaugesTextManager.Instance.GetTextById("collect_reward_txt")
                : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", goal.GoalCurrentVal, goal.GoalTarget));
        }
        GoalDestinations.Fill(dailyGoalTitleTxt, GoalDestinations.Title(goal));
    }

    public void DailyGoalPanelDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_topDailyGoalItemInfo is not { } goal)
            return;
        if (goal.IsCompleted)
            DailyGoalRewardCollect();
        else
            DailyGoalGoto();
    }

    /// <summary>Pays the shown goal (once: a second tap on a collected goal does nothing) and shows the next.</summary>
    public void DailyGoalRewardCollect()
    {
        // Passes no callback for the overlay's closing, so unlike the goals row this path does not
        // advance the tutorial.
        if (m_topDailyGoalItemInfo is not { } goal || !GoalDestinations.CollectDailyGoal(goal, itemsReceivedFeedbackPanel, null))
            return;
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
    }

    public void DailyGoalGoto()
    {
        if (m_topDailyGoalItemInfo is { } goal)
            GoalDestinations.Goto(goal.GoalType, m_menuManager);
    }
}

/// <summary>One achievement's row: title, tier, progress to the tier's target, its gold and XP, and Collect or Go;
/// with every tier collected it shows the completed state.</summary>
public sealed class AchievementInfoPanel : BasePanel
{
    public GameObject? achievementDetail;
    public GameObject? achievementCompletedPanel;
    public Text? achievementTitleTxt;
    public Text? completedTitleTxt;
    public Text? tierTxt;
    public Slider? achievementProgressSlider;
    public Text? achievementProgressVal;
    public Text? goldRewardTxt;
    public Text? xpRewardTxt;
    public GameObject? collectBtnObj;
    public GameObject? gotoBtnObj;
    public ActivityFeedbackEffectController? feedback;

    /// <summary>
    /// Null until FillDetails runs, and read again on each redraw, so a tier change shows up
    /// without refilling the row.
    /// </summary>
    private AchievementInfo? m_achievementInfo;
    private GoalsScreenManager? m_dailyGoalsScrMgr;

    public AchievementInfo? Achievement => m_achievementInfo;

    private void OnCreate()
    {
        gotoBtnObj?.GetComponent<Button>()?.onClick.AddListener(GotoBtnDelegate);
        collectBtnObj?.GetComponent<Button>()?.onClick.AddListener(CollectBtnDelegate);
        // Gold first, XP second: CollectBtnDelegate writes its values by these positions.
        GoalDestinations.Anchor(feedback, (goldRewardTxt, eActivityEffectType.Gold), (xpRewardTxt, eActivityEffectType.XP));
    }

    public void FillDetails(AchievementInfo achievementInfo, GoalsScreenManager baseScr)
    {
        m_achievementInfo = achievementInfo;
        m_dailyGoalsScrMgr = baseScr;
        string title = LangaugesTextManager.Instance.GetTextById(achievementInfo.AchievementId.ToString().ToLowerInvariant());
        GoalDestinations.Fill(achievementTitleTxt, title);
        GoalDestinations.Fill(completedTitleTxt, title);
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        if (m_achievementInfo is not { } info)
            return;
        // Read even when every tier is collected, so TierToAchieved has to yield a tier in that
        // state too; its target and rewards are used below regardless.
        var tier = info.TierToAchieved;
        int count = info.AchievementTierList.Count;
        // Shows the tier being worked on, not the number finished: with 2 of 5 collected it reads
        // 3/5, and with all collected 5/5 rather than 6/5.
        GoalDestinations.Fill(tierTxt, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", info.HasTierLeft ? info.TierAchieved + 1 : info.TierAchieved, count));
        // Progress beyond the target is cut for both the bar and the text, so 1,300 toward 1,000
        // reads 1,000/1,000.
        long capped = Math.Min(info.CurrentValue, tier.Target);
        GoalDestinations.Bar(achievementProgressSlider, capped, tier.Target);
        GoalDestinations.Fill(achievementProgressVal, string.Format(CultureInfo.InvariantCulture, "{0:n0}/{1:n0}", capped, tier.Target));
        GoalDestinations.Reward(goldRewardTxt, "#GOLD ", tier.GoldReward);
        // Uses the same boosted calculation as the payment, so the row shows what a tap would give
        // with the current boosters.
        GoalDestinations.Reward(xpRewardTxt, "#XP ", AssignmentReward.BoostedXP(tier.XPReward, MyProfile.Instance.BoostersMgrObj));
        achievementDetail?.SetActive(info.HasTierLeft);
        achievementCompletedPanel?.SetActive(!info.HasTierLeft);
        collectBtnObj?.SetActive(info.IsCollectable);
        gotoBtnObj?.SetActive(info.HasTierLeft && !info.IsTargetAchieved);
    }

    /// <summary>Pays the reached tier's gold (through the server, once per tier) and XP, with the floating texts,
    /// and moves the achievement on.</summary>
    public void CollectBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_achievementInfo is not { IsCollectable: true } info)
            return;
        // Tier, number and XP are taken before the manager moves the achievement on; read after
        // that call, they could describe the next tier.
        var tier = info.TierToAchieved;
        int number = info.TierAchieved + 1;
        int xp = AssignmentReward.BoostedXP(tier.XPReward, MyProfile.Instance.BoostersMgrObj);
        // Both positions are needed, so a shorter list skips the floating texts but not the
        // payment.
        if (feedback != null && feedback.activatePointInfoList.Length >= 2)
        {
            feedback.activatePointInfoList[0].value = tier.GoldReward;
            feedback.activatePointInfoList[1].value = xp;
            feedback.ShowFeedbackEffect();
        }
        // The source string names the achievement and the tier, giving each tier its own: with 2
        // tiers collected, the number is 3. Only gold goes through this call; XP is added
        // separately below.
        GoalRewardPayment.Pay(string.Create(CultureInfo.InvariantCulture, $"achievement:{info.AchievementId}:{number}"), 0, tier.GoldReward, 0, null);
        // AddXP does its work inside the condition and is skipped for 0 XP. The popup gets the
        // current level data before it is queued, and only when AddXP returns true and a popup
        // instance exists.
        if (xp > 0 && PlayerLevelManager.Instance.AddXP(xp) && LevelUpPopup.Instance is { } popup)
        {
            popup.PlayerLevelDataObj = PlayerLevelManager.Instance.PlayerLevelDataObj;
            m_menuManager?.ShowPopupInQueue(popup);
        }
        // Must precede the refreshes below, which would otherwise redraw the tier just paid as
        // still collectable.
        AchievementManager.Instance.CollectRewardOnTargetAchieved(info.AchievementId);
        m_dailyGoalsScrMgr?.UpdateScreen();
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        UpdatePanel();
        // The target and rewards come from the tier captured earlier, with XP logged before
        // boosters, while tier_achieved is read here, after the manager's call.
        CustomAnalyticsEvent.LogEvent("achievement_collected", new JsonObject
        {
            ["achievement_id"] = info.AchievementId.ToString(),
            ["achievement_target"] = tier.Target,
            ["tier_achieved"] = info.TierAchieved,
            ["gold_reward"] = tier.GoldReward,
            ["xp_reward"] = tier.XPReward,
        }, true);
    }

    public void GotoBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_achievementInfo is { } info)
            GoalDestinations.Goto(info.AchievementId, m_menuManager);
    }
}
