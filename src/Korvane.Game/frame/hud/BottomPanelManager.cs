using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.frame.hud;

/// <summary>The bottom navigation bar: five tabs, each opening its screen when switched on.</summary>
public sealed class BottomPanelManager : BaseUI
{
    public Toggle? homeToggle;
    public Toggle? alertToggle;
    public Toggle? goalsToggle;
    public Toggle? itemsToggle;
    public Toggle? allianceToggle;
    public GameObject? notificationsIndicator;
    public GameObject? goalsIndicator;

    private void OnCreate()
    {
        Bind(homeToggle, () => m_menuManager?.screenList.homeScr);
        Bind(alertToggle, () => m_menuManager?.screenList.notificationsScrMgr);
        Bind(goalsToggle, () => m_menuManager?.screenList.goalsScrMgr);
        Bind(itemsToggle, () => m_menuManager?.screenList.shopScr);
        Bind(allianceToggle, () => m_menuManager?.screenList.searchAndJoinAllianceScr);
    }

    /// <summary>The notifications badge: shown once the tutorial is finished and the player has new notifications or
    /// alliance feed (unread news comes with the news feature).</summary>
    public void UpdateNotificationsIndicator()
    {
        if (notificationsIndicator == null)
            return;
        var me = MyProfile.Instance;
        bool show = FTUEConfigManager.Instance.IsFTUECompleted && (me.NewNotifications || me.NewAllianceFeed);
        if (notificationsIndicator.activeSelf != show)
            notificationsIndicator.SetActive(show);
    }

    /// <summary>The goals badge; the goals, achievements and quests to collect come with their features, so until
    /// then there is nothing to count and the badge stays hidden.</summary>
    public void UpdateGoalsIndicator()
    {
        if (goalsIndicator != null && goalsIndicator.activeSelf)
            goalsIndicator.SetActive(false);
    }

    private void Bind(Toggle? toggle, Func<BaseScreen?> screen)
    {
        toggle?.onValueChanged.AddListener(on =>
        {
            if (!on)
                return;
            SoundController.Instance?.PlayClip(eSoundType.TabClick);
            var target = screen();
            if (target != null && m_menuManager != null && m_menuManager.CurrentScreen != target)
                m_menuManager.ShowScreen(target, false);
        });
    }
}
