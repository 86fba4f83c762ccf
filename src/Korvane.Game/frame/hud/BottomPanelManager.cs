using Korvane.Engine.UI;
using Korvane.Engine.Scene;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.social;

namespace Korvane.Game.frame.hud;

/// <summary>The bottom tab strip: home, notifications, goals, items, alliance and menu, with the notifications and
/// goals badges. The tab of the current screen cannot be tapped again.</summary>
public sealed class BottomPanelManager : BaseUI
{
    public Toggle? homeToggle;
    public Toggle? alertToggle;
    public Toggle? goalsToggle;
    public Toggle? itemsToggle;
    public Toggle? allianceToggle;
    public Toggle? menuToggle;
    public GameObject? newNotificationsIndicator;
    /// <summary>Its first child carries the count text.</summary>
    public GameObject? goalsIndicator;

    private readonly RaycastLock m_raycastLock = new();

    private void OnCreate() => PlayerValues.Notifications.AddListener(UpdateNotificationsIndicator);

    private void OnDestroyed() => PlayerValues.Notifications.RemoveListener(UpdateNotificationsIndicator);

    private void OnShow()
    {
        UpdateNotificationsIndicator();
        UpdateGoalsIndicator();
    }

    private void OnFirstFrame() => NewsAndAnnouncementsSystem.Instance.LoadData(UpdateNotificationsIndicator);

    /// <summary>Shown once the tutorial is finished and there are new notifications, new alliance feed or unread news.</summary>
    public void UpdateNotificationsIndicator()
    {
        if (newNotificationsIndicator == null)
            return;
        var me = MyProfile.Instance;
        bool show = FTUEConfigManager.Instance.IsFTUECompleted
            && (me.NewNotifications || me.NewAllianceFeed || NewsAndAnnouncementsSystem.Instance.IsUnreadNews);
        if (newNotificationsIndicator.activeSelf != show)
            newNotificationsIndicator.SetActive(show);
    }

    /// <summary>The goal rewards waiting: daily goals, achievements and quests; hidden at 0. Then the home's quest
    /// panel is refreshed.</summary>
    public void UpdateGoalsIndicator()
    {
        int count = DailyGoalsSystem.Instance.AvailableForCollect + AchievementManager.Instance.AchievementToCollectCount
            + QuestSystem.Instance.AvailableForCollect;
        if (goalsIndicator != null)
        {
            if (count > 0)
            {
                goalsIndicator.SetActive(true);
                if (goalsIndicator.childCount > 0 && goalsIndicator.GetChild(0).GetComponent<Text>() is { } label)
                    label.text = string.Format("{0}", count);
            }
            else if (goalsIndicator.activeSelf)
            {
                goalsIndicator.SetActive(false);
            }
        }
        m_menuManager?.questQuickPanelMgr?.UpdateQuestPanel();
        m_menuManager?.dailyGoalQuickPanelMgr?.UpdateDailyGoalPanel();
    }

    /// <summary>The tutorial's input lock: remembers every graphic's raycast flag under the bar and switches it off.</summary>
    public void SaveRaycastTarget() => m_raycastLock.Save(gameObject);

    public void ResetRaycastTarget() => m_raycastLock.Restore();

    // ---------------------------------------------------------------- tabs

    public void HomeToggleDelegate(Toggle toggle)
    {
        if (SwitchTo(toggle, m_menuManager?.screenList.homeScr, false))
            AdvanceTutorial();
    }

    public void NotificationsToggleDelegate(Toggle toggle) => SwitchTo(toggle, m_menuManager?.screenList.notificationsScrMgr, true);

    public void InventoryToggleDelegate(Toggle toggle)
    {
        var shop = m_menuManager?.screenList.shopScr;
        SwitchTo(toggle, shop, true);
        // Also when the shop was already current: the items tab always lands on the owned items.
        if (toggle.isOn && shop?.myItemsToggle != null)
            shop.myItemsToggle.isOn = true;
    }

    public void MenuToggleDelegate(Toggle toggle) => SwitchTo(toggle, m_menuManager?.screenList.menuScrMgr, true);

    public void AllianceToggleDelegate(Toggle toggle)
    {
        var list = m_menuManager?.screenList;
        if (AllianceManager.Instance.MyAllianceInfo != null)
        {
            if (SwitchTo(toggle, list?.myAllianceScr, true))
                list!.myAllianceScr!.RefreshScreen();
        }
        else
        {
            SwitchTo(toggle, list?.searchAndJoinAllianceScr, true);
        }
    }

    public void DailyGoalsToggleDelegate(Toggle toggle)
    {
        if (SwitchTo(toggle, m_menuManager?.screenList.goalsScrMgr, true))
            AdvanceTutorial();
    }

    /// <summary>Switched off: the tab can be tapped again. Switched on: shows the screen unless it is current and
    /// locks the tab. True when the screen changed.</summary>
    private bool SwitchTo(Toggle toggle, BaseScreen? screen, bool storeBackLink)
    {
        if (!toggle.isOn)
        {
            toggle.interactable = true;
            return false;
        }
        SoundController.Instance?.PlayClip(eSoundType.TabClick);
        bool changed = false;
        if (screen != null && m_menuManager != null && m_menuManager.CurrentScreen != screen)
        {
            m_menuManager.ShowScreen(screen, storeBackLink);
            changed = true;
        }
        toggle.interactable = false;
        return changed;
    }

    private void AdvanceTutorial()
    {
        var tutorial = FTUEConfigManager.Instance;
        if (tutorial.IsFTUECompleted)
            return;
        m_menuManager?.ftueMgr?.NextFTUEStep();
        tutorial.SaveFTUEPrimaryStep();
    }
}
