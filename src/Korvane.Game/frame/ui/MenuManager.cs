using Korvane.Engine.Input;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;
using Korvane.Game.player.@base;
using Korvane.Game.social;

namespace Korvane.Game.frame.ui;

/// <summary>
/// The navigation owner of the game scene: one screen at a time with its chain of back screens, one current
/// popup with a first-in-first-out queue of waiting ones, the back key, the screen title and the bottom tabs.
/// </summary>
public sealed class MenuManager : Component
{
    public CanvasScaler? screenCS;
    public CanvasScaler? popupCS;
    public CanvasScaler? topBottomCS;
    public CanvasScaler? overlayPopupCS;
    public CanvasScaler? ftueCS;

    public RectTransform? screenPP;
    public RectTransform? popupPP;
    public RectTransform? topBottomPP;
    public RectTransform? overlayPopupPP;
    public RectTransform? ftuePP;
    public RectTransform? topBottomPPTransform;

    public FadeOutEffect? blackLayer;
    public ConnectingOverlay? connectingOverlay;
    public GlobalTick? globalTick;

    public QuestPanelManager? questQuickPanelMgr;
    /// <summary>The home's daily-goal panel.</summary>
    public DailyGoalQuickPanelManager? dailyGoalQuickPanelMgr;
    public NotificationPanelManager? notificationPanelMgr;
    public BottomPanelManager? bottomPanelMgr;
    public ScreenList screenList = new();
    public PopupList popupList = new();
    public FTUEManager? ftueMgr;
    public IAPManager? iapMgr;
    public TopPanelManager? topPanelMgr;

    private BaseScreen? m_currentScreen;
    private BasePopup? m_currentPopup;
    private readonly Queue<BasePopup> m_popupQueue = new();

    public BaseScreen? CurrentScreen => m_currentScreen;
    public BasePopup? CurrentPopup => m_currentPopup;
    /// <summary>The popups waiting to be shown, first first.</summary>
    public IReadOnlyCollection<BasePopup> PopupQueue => m_popupQueue;

    private void OnCreate()
    {
        if (Utility.ScreenScaleType != eScreenScaleType.WidthPerfect)
            return;
        foreach (var cs in new[] { screenCS, popupCS, topBottomCS, overlayPopupCS, ftueCS })
        {
            if (cs != null)
                cs.matchWidthOrHeight = 0f;
        }
    }

    private void OnFirstFrame()
    {
        HideConnectingStatus();
        if (screenList.homeScr != null)
            ShowScreen(screenList.homeScr, false);
        globalTick?.Begin(this);
        ShowStorageNotices();
        campaign.CampaignRewards.QueueOwed(this);

        var tutorial = FTUEConfigManager.Instance;
        if (!tutorial.IsFTUECompleted)
        {
            ResumeTutorial(tutorial);
            return;
        }
        blackLayer?.FadeOut();
        ScheduleInactivityReminder();
        CheckDailyReward();
    }

    // What happened to the player's stored data while the game started (a damaged file set aside, a backup
    // restored) is told once, in one message.
    private static void ShowStorageNotices()
    {
        var notices = StorageNotices.TakeAll();
        if (notices.Count == 0 || InfoPopup.Instance is not { } popup)
            return;
        var table = LangaugesTextManager.Instance;
        string text = string.Join("\n\n", notices.Select(n => string.Format(System.Globalization.CultureInfo.CurrentCulture, table.GetTextById(n.TextId), n.Args)));
        popup.Show(table.GetTextById("storage_notice_title_txt"), text);
    }

    /// <summary>Where the tutorial stands when the scene loads: the opening base at step 1 (shown at once, given by
    /// the server), the step itself otherwise; steps 242 and 243 cannot be resumed and move on to 245.</summary>
    private void ResumeTutorial(FTUEConfigManager tutorial)
    {
        var props = MyProfile.Instance.PropertiesMgrObj;
        if (tutorial.CurrentStep == 1 && props?.Headquarter is { CurrentLevel: 0 })
        {
            foreach (string id in Korvane.Rules.Campaign.TutorialBase.Facilities)
            {
                if (props.FacilityPropertyInfoList.FirstOrDefault(f => f.PropertyID == id) is { } facility && facility.CurrentLevel < Korvane.Rules.Campaign.TutorialBase.Level)
                    facility.AdoptServerLevel(Korvane.Rules.Campaign.TutorialBase.Level);
            }
            backend.requests.ServerUpdates.StartTutorialBase();
            MyProfile.Instance.RecomputePower();
        }
        if (tutorial.CurrentStep is 242 or 243)
        {
            tutorial.CurrentStep = 245;
            tutorial.SaveFTUEPrimaryStep();
        }
        else
        {
            ftueMgr?.StartFTUEStep();
        }
    }

    private static void ScheduleInactivityReminder()
    {
        var tuning = GameConfigDataManager.Instance;
        // A scene opened without the start-up (no tuning table loaded) has nothing to remind of.
        if (tuning.ConfigDataList.Count == 0)
            return;
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.InacticeAfterFTUE,
            tuning.GetLong("inactive_noti_after_ftue_time"), "", 0);
    }

    private DateTime m_checkedDay;

    /// <summary>Once a second from the global tick: a new local day fetches that day's goals and checks the login
    /// reward again.</summary>
    public void CheckNewDay()
    {
        var today = MyProfile.Clock.Now.Date;
        if (today == m_checkedDay)
            return;
        bool first = m_checkedDay == default;
        m_checkedDay = today;
        if (first || !FTUEConfigManager.Instance.IsFTUECompleted)
            return;
        DailyGoalsSystem.Instance.CheckNewDay();
        CheckDailyReward();
        bottomPanelMgr?.UpdateGoalsIndicator();
    }

    /// <summary>Makes today's login reward claimable when it has become so, and files its inbox item: the one place
    /// the daily reward reaches the notification inbox.</summary>
    internal void CheckDailyReward()
    {
        var rewards = DailyRewardSystem.Instance;
        if (rewards.IsRewardAvaibleToCollect)
            return;
        rewards.GetCurrentDailyRewardInfo(PlayerLevelManager.Instance.CurrentPlayerLevel);
        if (!rewards.IsRewardAvaibleToCollect)
            return;
        NotificationSystem.Instance.AddNotification(eNotificationType.DailyRewardAvailable);
        bottomPanelMgr?.UpdateNotificationsIndicator();
        if (screenList.homeScr is { } home && home.gameObject.activeInHierarchy)
            home.TimeBasedInfoUpdate();
    }

    // ---------------------------------------------------------------- the global tick

    /// <summary>The war-deal countdown in seconds, which the global tick lowers once a second.</summary>
    public long warDealTimer
    {
        get => globalTick?.warDealTimer ?? 0;
        set
        {
            if (globalTick != null)
                globalTick.warDealTimer = value;
        }
    }

    /// <summary>The backlog of durable requests at which the global tick shows the connecting overlay.</summary>
    public int MAX_DURABLE_QUEUE
    {
        get => globalTick?.MAX_DURABLE_QUEUE ?? 10;
        set
        {
            if (globalTick != null)
                globalTick.MAX_DURABLE_QUEUE = value;
        }
    }

    // ---------------------------------------------------------------- screens

    public void ShowScreen(BaseScreen screen, bool storeCurrentScreenAsBackScreen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (m_currentPopup != null)
        {
            // Dropped at once; the queue stays and its popups appear as later popups close.
            m_currentPopup.gameObject.SetActive(false);
            m_currentPopup = null;
        }
        m_currentScreen?.gameObject.SetActive(false);

        if (storeCurrentScreenAsBackScreen && screen != m_currentScreen)
        {
            // A screen reopened from further along its own back chain moves to the top: it is taken out of the
            // chain where it stood (no loop), and Back from it leads to the screen it was opened from.
            UnlinkFromBackChain(screen, m_currentScreen);
            screen.backScreenObj = m_currentScreen;
        }

        m_currentScreen = screen;
        screen.gameObject.SetActive(true);

        topPanelMgr?.UpdateScreenTitle(LangaugesTextManager.Instance.GetTextById(screen.gameObject.name));
        SyncBottomTabs(screen);
    }

    /// <summary>Takes the screen out of the chain of back links from start: the link that led to it leads on to
    /// the screen's own back link.</summary>
    private static void UnlinkFromBackChain(BaseScreen screen, BaseScreen? start)
    {
        int guard = 0;
        for (var s = start; s != null && guard < 256; s = s.backScreenObj, guard++)
        {
            if (s.backScreenObj == screen)
            {
                s.backScreenObj = screen.backScreenObj == s ? null : screen.backScreenObj;
                return;
            }
        }
    }

    private void SyncBottomTabs(BaseScreen screen)
    {
        var bar = bottomPanelMgr;
        if (bar == null)
            return;
        var list = screenList;
        Off(bar.homeToggle, screen == list.homeScr);
        Off(bar.alertToggle, screen == list.notificationsScrMgr);
        Off(bar.goalsToggle, screen == list.goalsScrMgr);
        Off(bar.itemsToggle, screen == list.shopScr);
        Off(bar.allianceToggle, screen == list.searchAndJoinAllianceScr || screen == list.myAllianceScr || screen == list.allianceInfoScr);
        // The menu tab is synced too: left on, it would stay locked after the menu opened another screen.
        Off(bar.menuToggle, screen == list.menuScrMgr);
    }

    private static void Off(Toggle? toggle, bool belongs)
    {
        if (toggle != null && toggle.isOn && !belongs)
            toggle.isOn = false;
    }

    public void GoToBackScreen()
    {
        ClosePopup();
        var back = m_currentScreen?.backScreenObj;
        if (back == null)
            return;
        var home = bottomPanelMgr?.homeToggle;
        if (back == screenList.homeScr && home != null && !home.isOn)
            home.isOn = true;
        else
            ShowScreen(back, false);
    }

    public void BackScreenDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        GoToBackScreen();
        if (!FTUEConfigManager.Instance.IsFTUECompleted)
        {
            ftueMgr?.NextFTUEStep();
            FTUEConfigManager.Instance.SaveFTUEPrimaryStep();
        }
    }

    // ---------------------------------------------------------------- popups

    /// <summary>Shows the popup now when none is current, else queues it; a popup already waiting is ignored.
    /// The current popup is not compared, so asking for it again queues a second showing.</summary>
    public void ShowPopupInQueue(BasePopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (m_popupQueue.Contains(popup))
            return;
        if (m_currentPopup == null)
            ShowPopup(popup);
        else
            m_popupQueue.Enqueue(popup);
    }

    /// <summary>Shows the popup at once; the current one is hidden without animation and not queued again.</summary>
    public void ShowPopup(BasePopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        m_currentPopup?.gameObject.SetActive(false);
        m_currentPopup = popup;
        popup.gameObject.SetActive(true);
    }

    public void ClosePopup()
    {
        if (m_currentPopup == null || m_currentPopup.IsInHideAnim)
            return;
        m_currentPopup.gameObject.SetActive(false);
        m_currentPopup = null;
        if (m_popupQueue.Count > 0)
            ShowPopup(m_popupQueue.Dequeue());
    }

    // ---------------------------------------------------------------- connecting overlay

    public GameObject? connectingStatusPanel => connectingOverlay?.panel;

    /// <summary>The one-second steps of the running connecting wait.</summary>
    public int m_timer => connectingOverlay?.timer ?? 0;

    /// <summary>Whether the connecting overlay is up.</summary>
    public bool IsConnectingStatusShown => connectingOverlay?.IsConnectingStatusShown == true;

    /// <summary>Shows the connecting overlay while the caller waits for a reply; the caller hides it again with
    /// <see cref="HideConnectingStatus"/>. Gives up after <see cref="Utility.CONNECTION_TIMEOUT"/> seconds.</summary>
    public void ShowConnectingStatus() => connectingOverlay?.ShowConnectingStatus();

    /// <summary>Shows the connecting overlay until the backend's durable queue is empty.</summary>
    public void ShowPoorConnectingStatus() => connectingOverlay?.ShowPoorConnectingStatus();

    /// <summary>Shows the connecting overlay until the backend reports itself available again.</summary>
    public void ShowConnectingStatusOnResume() => connectingOverlay?.ShowConnectingStatusOnResume();

    /// <summary>Hides the connecting overlay and stops the running wait.</summary>
    public void HideConnectingStatus() => connectingOverlay?.HideConnectingStatus();

    // ---------------------------------------------------------------- each frame

    private void OnFrame()
    {
        bool tutorialDone = FTUEConfigManager.Instance.IsFTUECompleted;
        if (tutorialDone && engine.Input.pointerHeld && TopTipsManager.IsVisible)
            TopTipsManager.Hide();

        if (!engine.Input.GetKeyDown(Key.Back))
            return;
        if (TopBlockerPopup.Instance?.IsVisible == true)
            return;

        if (!tutorialDone)
        {
            m_currentPopup?.CloseDelegate();
            if (m_currentPopup is InfoPopup)
            {
                ftueMgr?.ResumeFTUE();
                return;
            }
            SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
            ShowQuitDialog(answer =>
            {
                if (answer == InfoPopup.eInfoPopupCallback.YES)
                    Engine.Core.Application.Quit();
                else
                    ftueMgr?.ResumeFTUE();
            });
            ftueMgr?.PauseFTUE();
            return;
        }

        if (TopTipsManager.IsVisible)
            TopTipsManager.Hide();
        if (m_currentPopup != null)
        {
            m_currentPopup.CloseDelegate();
            return;
        }
        if (m_currentScreen?.backScreenObj != null)
        {
            BackScreenDelegate();
            return;
        }
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        ShowQuitDialog(answer =>
        {
            if (answer == InfoPopup.eInfoPopupCallback.YES)
                Engine.Core.Application.Quit();
        });
    }

    private static void ShowQuitDialog(Action<InfoPopup.eInfoPopupCallback> answer)
    {
        var table = LangaugesTextManager.Instance;
        InfoPopup.Instance?.Show(table.GetTextById("app_quit_title"), table.GetTextById("app_quit_msg_txt"), InfoPopup.eInfoPopupType.YESNO, answer);
    }
}
