using System.Collections;
using System.Diagnostics;
using Korvane.Engine.Input;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.backend.connection;
using Korvane.Game.backend.services;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Game.player.@base;
using Korvane.Game.social;
using Korvane.Game.store;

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
    public GameObject? connectingStatusPanel;
    public int MAX_DURABLE_QUEUE = 10;

    public QuestPanelManager? questQuickPanelMgr;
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
    public int m_timer;
    public long warDealTimer = 10;

    private const float TickSeconds = 0.1f;
    // Waits are immutable, so one of each serves every run.
    private static readonly WaitForSeconds s_tickWait = new(TickSeconds);
    private static readonly WaitForSeconds s_secondWait = new(1f);
    private Routine? m_wait;
    private bool m_attackBooster;
    private bool m_defenseBooster;
    private bool m_healthBooster;
    private float m_second;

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
        StartRoutine(GlobalTimer());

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

    /// <summary>Where the tutorial stands when the scene loads: the first facilities at step 1, the step itself
    /// otherwise; steps 242 and 243 cannot be resumed and move on to 245.</summary>
    private void ResumeTutorial(FTUEConfigManager tutorial)
    {
        var props = MyProfile.Instance.PropertiesMgrObj;
        if (tutorial.CurrentStep == 1 && props?.Headquarter is { CurrentLevel: 0 })
        {
            BuildAtOnce(props.Headquarter);
            BuildAtOnce(props.Barrack);
            BuildAtOnce(props.HospitalObj);
            BuildAtOnce(props.IntelligenceCenter);
            topPanelMgr?.UpdatePower();
            topPanelMgr?.UpdatePopulation();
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

    private static void BuildAtOnce(FacilityPropertyInfo? facility)
    {
        if (facility == null || facility.IsMaxLevel || facility.IsUpgradeInProgress)
            return;
        facility.StartUpgrade();
        facility.SkipTime(facility.TimeRemainingToCompleteUpgrade);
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

    private void CheckDailyReward()
    {
        var rewards = DailyRewardSystem.Instance;
        if (rewards.IsRewardAvaibleToCollect)
            return;
        rewards.GetCurrentDailyRewardInfo(PlayerLevelManager.Instance.CurrentPlayerLevel);
        if (!rewards.IsRewardAvaibleToCollect)
            return;
        NotificationSystem.Instance.AddNotification(eNotificationType.DailyRewardAvailable);
        bottomPanelMgr?.UpdateNotificationsIndicator();
    }

    // ---------------------------------------------------------------- the global tick

    /// <summary>The game scene's one clock: every 0.1 s it completes finished jobs, recomputes the unit bonuses when
    /// their sources change and watches for maintenance and a backlog of durable requests; once a second it reports
    /// online time and counts the war-deal timer down. Nothing here allocates per run.</summary>
    private IEnumerator GlobalTimer()
    {
        ReadBoosters(out m_attackBooster, out m_defenseBooster, out m_healthBooster);
        m_second = 0f;
        bool first = true;
        while (true)
        {
            if (!first)
            {
                OncePerSecond();
                CheckMaintenance();
                CheckDurableQueue();
            }
            first = false;
            if (!gameObject.activeInHierarchy)
                yield break;
            CheckFacilities();
            CheckUnitUpgrades();
            CheckHealing();
            CheckUnitBonuses();
            yield return s_tickWait;
        }
    }

    private void OncePerSecond()
    {
        m_second += TickSeconds;
        if (m_second < 1f)
            return;
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.BeOnline, 1, true);
        bottomPanelMgr?.UpdateGoalsIndicator();
        if (warDealTimer > 0)
            warDealTimer--;
        m_second = 0f;
    }

    private static void CheckMaintenance()
    {
        var blocker = TopBlockerPopup.Instance;
        if (GSManager.Instance?.IsMaintenanceBreak != true || blocker == null || blocker.IsVisible)
            return;
        var table = LangaugesTextManager.Instance;
        blocker.Show(table.GetTextById("maintenance_break_title"), table.GetTextById("maintenance_break_info_txt"));
    }

    private void CheckDurableQueue()
    {
        var backend = GamePlatform.Backend;
        if (backend == null || IsConnectingStatusShown)
            return;
        int count = backend.PendingDurableCount;
        if (count < MAX_DURABLE_QUEUE)
            return;
        Debug.WriteLine("DurableQueueCount " + count);
        ShowPoorConnectingStatus();
    }

    private void CheckFacilities()
    {
        var props = MyProfile.Instance.PropertiesMgrObj;
        var facility = props?.CheckConstructAndUpgradeCompleted();
        if (facility == null)
            return;
        Debug.WriteLine("GlobalTimer " + facility.PropertyID);
        CustomLocalNotification.CancelNotification(facility.CurrentLevel == 1
            ? eLocalNotifcationType.FacilityConstructCompleted
            : eLocalNotifcationType.FacilityUpgradeCompleted, facility.IndexOfList + 20);
        if (facility.PropertyID == props!.Barrack?.PropertyID)
            topPanelMgr?.UpdatePopulation();
        if (!FTUEConfigManager.Instance.IsFTUECompleted)
        {
            m_currentPopup?.CloseDelegate();
            ftueMgr?.NextFTUEStep();
            FTUEConfigManager.Instance.SaveFTUEPrimaryStep();
        }
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.UpgradeFacility, 1, true);
        bottomPanelMgr?.UpdateGoalsIndicator();
    }

    /// <summary>Applies at most one due unit upgrade per run and refreshes what depends on it.</summary>
    private void CheckUnitUpgrades()
    {
        var units = MyProfile.Instance.UnitMgrObj;
        if (units?.CheckUpgradeCompleted() == null)
            return;
        units.UpdateUpkeep();
        topPanelMgr?.UpdatePower();
        topPanelMgr?.UpdatePopulation();
        NotificationSystem.Instance.AddNotification();
        bottomPanelMgr?.UpdateNotificationsIndicator();
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.UpgradeUnit, 1, true);
        bottomPanelMgr?.UpdateGoalsIndicator();
    }

    /// <summary>Completes a healing run whose time is used up, once.</summary>
    private void CheckHealing()
    {
        var me = MyProfile.Instance;
        var hospital = me.PropertiesMgrObj?.HospitalObj;
        if (hospital is not { IsHealingActive: true } || hospital.TimeRemaining > 0)
            return;
        int healed = hospital.HealCompleted();
        if (me.StatsObj is { } stats)
            stats.UnitHealed += healed;
        me.UnitMgrObj?.UpdateUpkeep();
        CustomLocalNotification.CancelNotification(eLocalNotifcationType.UnitsHealed, 0);
        if (m_currentScreen != null && m_currentScreen == screenList.homeScr)
            m_currentScreen.UpdateScreen();
    }

    /// <summary>Recomputes the unit bonuses only when a booster, a drill or a mercenary contract changed.</summary>
    private void CheckUnitBonuses()
    {
        var me = MyProfile.Instance;
        ReadBoosters(out bool attack, out bool defense, out bool health);
        bool changed = false;
        if (attack != m_attackBooster || defense != m_defenseBooster || health != m_healthBooster)
        {
            (m_attackBooster, m_defenseBooster, m_healthBooster) = (attack, defense, health);
            changed = true;
        }
        var drills = me.MilitaryDrillsMgrObj;
        var mercs = me.MercenariesMgrObj;
        if (drills?.CheckDepletePercentage() == true)
            changed = true;
        else if (mercs?.CheckContractExpire() == true)
            changed = true;
        if (!changed)
            return;
        if (me.UnitMgrObj is { } units && me.CaptainsMgrObj is { } captains && mercs != null && drills != null && me.StatsObj is { } stats)
            units.SetupInfluencingPercetage(captains, mercs, stats.AttackBonus, stats.DefenseBonus, stats.HealthBonus, drills, me.BoostersMgrObj);
        topPanelMgr?.UpdatePower();
        screenList.homeScr?.bannersPanel?.UpdatePanel();
    }

    private static void ReadBoosters(out bool attack, out bool defense, out bool health)
    {
        var list = MyProfile.Instance.BoostersMgrObj?.BoosterList;
        attack = IsActive(list, eBoosterType.IncreaseAttack);
        defense = IsActive(list, eBoosterType.IncreaseDefense);
        health = IsActive(list, eBoosterType.IncreaseHealth);
    }

    private static bool IsActive(IReadOnlyDictionary<eBoosterType, BoosterInfo>? list, eBoosterType type) =>
        list != null && list.TryGetValue(type, out var booster) && booster.IsActive;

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

        if (storeCurrentScreenAsBackScreen && !IsOnBackChain(screen, m_currentScreen))
            screen.backScreenObj = m_currentScreen;

        m_currentScreen = screen;
        screen.gameObject.SetActive(true);

        topPanelMgr?.UpdateScreenTitle(LangaugesTextManager.Instance.GetTextById(screen.gameObject.name));
        SyncBottomTabs(screen);
    }

    /// <summary>Whether the screen is the start of the chain or anywhere along its back links.</summary>
    private static bool IsOnBackChain(BaseScreen screen, BaseScreen? start)
    {
        int guard = 0;
        for (var s = start; s != null && guard < 256; s = s.backScreenObj, guard++)
        {
            if (s == screen)
                return true;
        }
        return false;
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

    /// <summary>Whether the connecting overlay is up.</summary>
    public bool IsConnectingStatusShown => connectingStatusPanel != null && connectingStatusPanel.activeSelf;

    /// <summary>Shows the connecting overlay while the caller waits for a reply; the caller hides it again with
    /// <see cref="HideConnectingStatus"/>. Gives up after <see cref="Utility.CONNECTION_TIMEOUT"/> seconds.</summary>
    public void ShowConnectingStatus() => StartWait(eConnectingWait.Reply);

    /// <summary>Shows the connecting overlay until the backend's durable queue is empty.</summary>
    public void ShowPoorConnectingStatus() => StartWait(eConnectingWait.DurableQueue);

    /// <summary>Shows the connecting overlay until the backend reports itself available again.</summary>
    public void ShowConnectingStatusOnResume() => StartWait(eConnectingWait.Resume);

    /// <summary>Hides the connecting overlay and stops the running wait.</summary>
    public void HideConnectingStatus()
    {
        StopWait();
        connectingStatusPanel?.SetActive(false);
    }

    private void StartWait(eConnectingWait kind)
    {
        StopWait();
        connectingStatusPanel?.SetActive(true);
        m_timer = 0;
        m_wait = StartRoutine(ConnectingWait(kind));
    }

    private void StopWait()
    {
        if (m_wait == null)
            return;
        StopRoutine(m_wait);
        m_wait = null;
    }

    /// <summary>Checks its end at once and then once per second; after the time-out the connection counts as lost.</summary>
    private IEnumerator ConnectingWait(eConnectingWait kind)
    {
        while (true)
        {
            if (WaitEnded(kind))
            {
                m_wait = null;
                if (kind != eConnectingWait.Reply)
                    connectingStatusPanel?.SetActive(false);
                yield break;
            }
            if (m_timer >= Utility.CONNECTION_TIMEOUT)
            {
                m_wait = null;
                GiveUpConnecting();
                yield break;
            }
            yield return s_secondWait;
            m_timer++;
        }
    }

    private bool WaitEnded(eConnectingWait kind)
    {
        var backend = GamePlatform.Backend;
        switch (kind)
        {
            case eConnectingWait.DurableQueue:
                int count = backend?.PendingDurableCount ?? 0;
                if (count <= 0)
                    return true;
                Debug.WriteLine("DurableQueueCount " + count);
                return false;
            case eConnectingWait.Resume:
                return backend?.Available == true;
            default:
                return !IsConnectingStatusShown;
        }
    }

    private void GiveUpConnecting()
    {
        GamePlatform.Backend?.Disconnect();
        var table = LangaugesTextManager.Instance;
        TopBlockerPopup.Instance?.Show(table.GetTextById("connection_lost_txt"), table.GetTextById("connection_lost_and_retry_txt"));
        connectingStatusPanel?.SetActive(false);
    }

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
