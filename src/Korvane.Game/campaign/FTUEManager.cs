using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Game.social;

namespace Korvane.Game.campaign;

/// <summary>
/// The tutorial's driver, on the game scene's root beside the menu manager. For the current step of
/// <see cref="FTUEConfigManager"/> it shows the step's screen, opens its popup or finds its panel, switches off touch
/// on everything around, scrolls the control into view and puts the hand on it, whose touch it switches back on. The
/// control's own handler does the action and advances the step; the driver then shows the next one.
///
/// How a step row names things (every name is an object name, compared exactly):
/// <list type="bullet">
/// <item>"active_screen": a screen's object under the menu manager; screens are named after the text id of their
/// title, e.g. "home_title", "menu_title", "base_title", "units_title", "shop_title" (<see cref="AllScreens"/> lists them).</item>
/// <item>"active_panel_or_popup": a popup's object (its class name for the tutorial's own popups: "ComicPopup",
/// "CommanderNamePopup", "NPCOneTextPopup", "SergeantReportingPopup", "CaptainReportingInfoPopup"; see
/// <see cref="AllPopups"/>), or else the object of a <see cref="BasePanel"/> inside the step's screen; empty when
/// the control lies directly in the screen.</item>
/// <item>"interactive_object": the control's own object, found depth first under the screen, popup or panel
/// (inactive ones included), e.g. "NextBtn", "CommanderNameInput", "ContinueBtn", "CloseBtn".</item>
/// </list>
/// One run of the step routine at a time: a new run replaces a waiting one. A name that cannot be found lifts the
/// input blocker, is logged and moves the tutorial on in memory, so the game never stays locked.
/// </summary>
public sealed class FTUEManager : Component
{
    /// <summary>The first side-introduction id: steps below it belong to the main tutorial.</summary>
    public const int FirstSideIntroStep = 201;
    /// <summary>How long a run waits for a panel that does not come before it counts as missing.</summary>
    public const float FindTimeout = 3f;
    public const string BlockerName = "FTUEInputBlocker", HandName = "FTUEHand";
    /// <summary>The hand pointing up (its fingertip at the top) and turned about the axis facing the viewer.</summary>
    public const string HandPicture = "images/ftue/hand", TurnedHandPicture = "images/ftue/hand_turned";
    /// <summary>Where the upright hand's fingertip lies in its picture (fractions from the top left): its pivot.</summary>
    public static readonly Vector2 HandFingertip = new(0.22f, 0.16f);

    public MenuManager? menuMgr;
    /// <summary>The input blocker: a full-screen layer that swallows every touch while a step is prepared.</summary>
    public GameObject? betweenInputControlPanel;
    /// <summary>The hand pointer; its pivot is the fingertip.</summary>
    public RectTransform? handPanel;

    private readonly Dictionary<string, BaseScreen> m_allScreens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BasePopup> m_allPopups = new(StringComparer.Ordinal);
    private readonly RaycastLock m_screenLock = new();
    private readonly RaycastLock m_popupLock = new();
    private ScrollRect? m_screenScrollRect;
    private bool m_isFTUEPaused;
    private Routine? m_run;
    private GameObject? m_handTarget;

    public IReadOnlyDictionary<string, BaseScreen> AllScreens => m_allScreens;
    public IReadOnlyDictionary<string, BasePopup> AllPopups => m_allPopups;
    public bool IsPaused => m_isFTUEPaused;
    /// <summary>True while a step is being prepared (a run waits).</summary>
    public bool IsPreparing => m_run is { isDone: false };
    /// <summary>The control the hand points at, or null when the hand is hidden.</summary>
    public GameObject? HandTarget => handPanel != null && handPanel.gameObject.activeSelf ? m_handTarget : null;

    private void OnCreate()
    {
        menuMgr ??= GetComponent<MenuManager>();
        foreach (var screen in gameObject.GetComponentsInChildren<BaseScreen>(true))
            Index(m_allScreens, screen);
        foreach (var popup in gameObject.GetComponentsInChildren<BasePopup>(true))
            Index(m_allPopups, popup);
    }

    private static void Index<T>(Dictionary<string, T> into, T ui) where T : Component
    {
        if (!into.TryAdd(ui.name, ui))
            Console.Error.WriteLine($"FTUE: two objects named \"{ui.name}\"; the tutorial finds the first");
    }

    private void OnFirstFrame()
    {
        if (m_run == null)
        {
            betweenInputControlPanel?.SetActive(false);
            handPanel?.gameObject.SetActive(false);
        }
    }

    // The hand follows its control while it moves (an opening animation, a list gliding).
    private void OnFrame()
    {
        if (HandTarget is { } target && handPanel != null)
            MoveHandTo(target);
    }

    // ---------------------------------------------------------------- operations

    /// <summary>The game scene's start while the tutorial runs: locks the bars, shows the blocker and shows the step.</summary>
    public void StartFTUEStep()
    {
        var config = FTUEConfigManager.Instance;
        LockBars();
        ShowBlocker();
        StartRun();
        if (config.CurrentStep == 1)
        {
            FTUEConfigManager.SaveStartTicks(MyProfile.Clock.UtcNow);
            LogStep();
        }
    }

    /// <summary>The hook every tutorial action calls: one step on in memory (the caller saves), then shows it.</summary>
    public void NextFTUEStep()
    {
        FTUEConfigManager.Instance.CurrentStep++;
        ShowBlocker();
        HideHandOnly();
        TurnHand(false);
        // Graphics that appeared since the last lock are locked too.
        menuMgr?.questQuickPanelMgr?.ResetRaycastTarget();
        menuMgr?.questQuickPanelMgr?.SaveRaycastTarget();
        menuMgr?.bottomPanelMgr?.ResetRaycastTarget();
        menuMgr?.bottomPanelMgr?.SaveRaycastTarget();
        StartRun();
        LogStep();
    }

    /// <summary>Moves the running tutorial on by val steps in memory (nothing saved, nothing logged).</summary>
    public void SkipFTUEStep(int val) => Move(val);

    /// <summary>Moves the running tutorial one step back in memory.</summary>
    public void PrevFTUEStep() => Move(-1);

    private void Move(int by)
    {
        FTUEConfigManager.Instance.CurrentStep += by;
        ShowBlocker();
        HideHandOnly();
        StartRun();
    }

    /// <summary>A side introduction: once the main tutorial is finished, plays it the first time its id comes; while
    /// the main tutorial runs it only records the id, so that introduction never plays.</summary>
    public void TriggerFTUE(int triggerStep)
    {
        var config = FTUEConfigManager.Instance;
        if (config.TriggeredSteps.Contains(triggerStep))
            return;
        if (config.IsFTUECompleted)
        {
            config.CurrentStep = triggerStep;
            config.SaveFTUEPrimaryStep();
            if (config.IsFTUECompleted)
            {
                // An introduction the table does not hold: its end at once, and nothing locked meanwhile.
                EndOfTutorial();
            }
            else
            {
                LockBars();
                ShowBlocker();
                StartRun();
            }
        }
        config.SaveTriggeredStep(triggerStep);
    }

    /// <summary>While the quit dialog is open: the hand and the blocker go, the run stops.</summary>
    public void PauseFTUE()
    {
        if (m_isFTUEPaused)
            return;
        HideHandOnly();
        // The quit dialog lies below the tutorial's layer: it must take the player's answer.
        betweenInputControlPanel?.SetActive(false);
        StopRoutine(m_run);
        m_run = null;
        m_isFTUEPaused = true;
    }

    public void ResumeFTUE()
    {
        if (!m_isFTUEPaused)
            return;
        m_isFTUEPaused = false;
        ShowBlocker();
        StartRun();
    }

    /// <summary>Shows the blocker and hides the hand (a control whose action takes a moment).</summary>
    public void HideHand()
    {
        ShowBlocker();
        HideHandOnly();
    }

    /// <summary>The first object named <paramref name="name"/> among the parent and its descendants, inactive ones
    /// included, depth first.</summary>
    public static GameObject? FindChild(GameObject parent, string name) => parent.FindDeep(name);

    public void SaveScreenRaycastTarget(GameObject obj)
    {
        m_screenLock.Save(obj);
        m_screenScrollRect = obj.GetComponentsInChildren<ScrollRect>(false).FirstOrDefault(s => s.isActiveAndEnabled);
        if (m_screenScrollRect != null)
            m_screenScrollRect.vertical = false;
    }

    public void ResetScreenRaycastTarget()
    {
        m_screenLock.Restore();
        if (m_screenScrollRect != null)
            m_screenScrollRect.vertical = true;
        m_screenScrollRect = null;
    }

    public void SavePopupRaycastTarget(GameObject obj) => m_popupLock.Save(obj);

    public void ResetPopupRaycastTarget() => m_popupLock.Restore();

    // ---------------------------------------------------------------- the step routine

    private void StartRun()
    {
        // One run at a time: a run still waiting is replaced, so one hand and one lock stand.
        StopRoutine(m_run);
        m_run = null;
        if (!FTUEConfigManager.Instance.IsFTUECompleted && FTUEConfigManager.Instance.CurrentStep < FirstSideIntroStep)
            ScheduleInactivityReminder();
        var run = StartRoutine(CheckFTUE());
        if (!run.isDone)
            m_run = run;
    }

    private IEnumerator CheckFTUE()
    {
        var config = FTUEConfigManager.Instance;
        var menu = menuMgr;
        if (menu == null)
            yield break;
        // From the next frame: the caller's handler finishes what it does (a popup's close, a screen change) first.
        yield return null;
        while (menu.CurrentPopup is { IsInHideAnim: true })
            yield return WaitForEndOfFrame.Instance;

        if (config.FTUEStepObj is not { } step)
        {
            EndOfTutorial();
            m_run = null;
            yield break;
        }
        Console.WriteLine("CheckFTUE " + step.Step);
        if (step.Step >= 4)
            menu.blackLayer?.FadeOut();

        if (!m_allScreens.TryGetValue(step.ScreenName, out var screen))
        {
            Missing(step, step.ScreenName + " screen not found");
            yield break;
        }
        if (menu.CurrentScreen != screen)
            menu.ShowScreen(screen, true);

        yield return WaitForEndOfFrame.Instance;
        ResetPopupRaycastTarget();
        ResetScreenRaycastTarget();
        SaveScreenRaycastTarget(screen.gameObject);
        yield return WaitForEndOfFrame.Instance;

        while (menu.connectingStatusPanel is { activeSelf: true })
            yield return WaitForEndOfFrame.Instance;

        GameObject? target;
        if (string.IsNullOrEmpty(step.PanelOrPopupName))
        {
            target = step.ObjectName is { Length: > 0 } name ? FindChild(screen.gameObject, name) : null;
            if (target == null)
            {
                // A control outside the screen (a bar's tab or button): any shown object of that name.
                var elsewhere = step.ObjectName is { Length: > 0 } other ? GameObject.Find(other, false) : null;
                if (elsewhere == null)
                {
                    Missing(step, step.ObjectName + " object not found in screen");
                    yield break;
                }
                yield return new WaitForSeconds(0.2f);
                PlaceHand(elsewhere, turnForChildGraphic: true);
                m_run = null;
                yield break;
            }
            if (target.GetComponentInParent<MakeMeVisibleInScroll>() is { } snap)
            {
                yield return new WaitForSeconds(0.1f);
                snap.SnapMe();
                yield return new WaitForSeconds(1f);
            }
        }
        else if (m_allPopups.TryGetValue(step.PanelOrPopupName, out var popup))
        {
            yield return new WaitForSeconds(0.2f);
            if (menu.CurrentPopup != popup)
                menu.ShowPopupInQueue(popup);
            SavePopupRaycastTarget(popup.gameObject);
            // Another popup in front (a level-up, a message) is the player's to close: the blocker steps aside for it.
            while (menu.CurrentPopup != popup || popup.IsInShowAnim)
            {
                bool other = menu.CurrentPopup != null && menu.CurrentPopup != popup;
                betweenInputControlPanel?.SetActive(!other);
                if (menu.CurrentPopup == null && !menu.PopupQueue.Contains(popup))
                    menu.ShowPopupInQueue(popup);
                yield return WaitForEndOfFrame.Instance;
            }
            ShowBlocker();
            // What the popup's show step switched on since the lock is locked too.
            ResetPopupRaycastTarget();
            SavePopupRaycastTarget(popup.gameObject);
            target = step.ObjectName is { Length: > 0 } name ? FindChild(popup.gameObject, name) : null;
            if (target == null)
            {
                Missing(step, step.ObjectName + " object not found in popup");
                yield break;
            }
        }
        else
        {
            BasePanel? panel = null;
            float waited = 0;
            while (panel == null)
            {
                var panels = screen.GetComponentsInChildren<BasePanel>(true);
                panel = panels.FirstOrDefault(p => p.name == step.PanelOrPopupName);
                if (panel != null)
                    break;
                // Rows a list makes when it shows may come a few frames after the screen.
                if (waited >= FindTimeout)
                {
                    Missing(step, step.PanelOrPopupName + " panel not found");
                    yield break;
                }
                waited += Time.deltaTime;
                yield return WaitForEndOfFrame.Instance;
            }
            SavePopupRaycastTarget(panel.gameObject);
            if (panel.gameObject.GetComponentInParent<MakeMeVisibleInScroll>() is { } snap)
            {
                yield return new WaitForSeconds(0.1f);
                snap.SnapMe();
                yield return new WaitForSeconds(1f);
            }
            target = step.ObjectName is { Length: > 0 } name ? FindChild(panel.gameObject, name) : null;
            if (target == null)
            {
                Missing(step, step.ObjectName + " object not found in panel");
                yield break;
            }
        }
        yield return new WaitForSeconds(0.2f);
        PlaceHand(target);
        m_run = null;
    }

    // A name the step gives that the scene lacks: said, the blocker lifted and the tutorial moved on in memory, so the
    // game never stays locked (a restart tries the saved step again).
    private void Missing(FTUEStepInfo step, string what)
    {
        Console.Error.WriteLine($"FTUE step {step.Step}: {what}; moving on");
        betweenInputControlPanel?.SetActive(false);
        m_run = null;
        NextFTUEStep();
    }

    private void PlaceHand(GameObject target, bool turnForChildGraphic = false)
    {
        betweenInputControlPanel?.SetActive(false);
        // The player must see what he is pointed at.
        menuMgr?.blackLayer?.FadeOut();
        m_handTarget = target;
        if (handPanel != null)
        {
            handPanel.gameObject.SetActive(true);
            handPanel.gameObject.SetAsLastSibling();
            MoveHandTo(target);
        }
        // The control's own graphic, or the first among its children when it has none.
        var own = target.GetComponent<Graphic>();
        if ((own ?? target.GetComponentInChildren<Graphic>(true)) is { } graphic)
            graphic.raycastTarget = true;
        if (own == null && turnForChildGraphic)
            TurnHand(true);
    }

    /// <summary>Turns the hand by 180 degrees about the axis facing the viewer (pointing down at its control from
    /// above), or back upright; it keeps the turn until the next <see cref="NextFTUEStep"/>.</summary>
    public void TurnHand(bool turned)
    {
        if (handPanel == null)
            return;
        if (handPanel.GetComponent<Image>() is { } picture)
            picture.sprite = turned ? TurnedHandPicture : HandPicture;
        handPanel.pivot = turned ? Vector2.One - HandFingertip : HandFingertip;
        HandTurned = turned;
    }

    public bool HandTurned { get; private set; }

    private void MoveHandTo(GameObject target)
    {
        var layer = handPanel!.parentRect;
        if (layer == null)
            return;
        // The fingertip below the control's middle (above it when turned), so its label stays readable.
        var r = target.rectTransform.worldRect;
        var at = layer.WorldToLayout(new Vector2(r.x + r.width * 0.5f, r.y + r.height * (HandTurned ? 0.3f : 0.72f)));
        handPanel.anchoredPosition = at;
    }

    private void ShowBlocker()
    {
        if (betweenInputControlPanel == null)
            return;
        betweenInputControlPanel.SetActive(true);
        betweenInputControlPanel.SetAsLastSibling();
        handPanel?.gameObject.SetAsLastSibling();
    }

    private void HideHandOnly()
    {
        handPanel?.gameObject.SetActive(false);
        m_handTarget = null;
    }

    private void LockBars()
    {
        var menu = menuMgr;
        menu?.topPanelMgr?.SaveRaycastTarget();
        menu?.bottomPanelMgr?.SaveRaycastTarget();
        menu?.notificationPanelMgr?.SaveRaycastTarget();
        menu?.questQuickPanelMgr?.SaveRaycastTarget();
    }

    private void UnlockBars()
    {
        var menu = menuMgr;
        menu?.topPanelMgr?.ResetRaycastTarget();
        menu?.bottomPanelMgr?.ResetRaycastTarget();
        menu?.notificationPanelMgr?.ResetRaycastTarget();
        menu?.questQuickPanelMgr?.ResetRaycastTarget();
    }

    // The end of the main tutorial and of every side introduction: input back, the reminders swapped, the daily
    // reward offered when it has become due, and the day's goals fetched again.
    private void EndOfTutorial()
    {
        // The popup lock first: a panel's graphics are in the screen's lock too, with their flags from before.
        ResetPopupRaycastTarget();
        ResetScreenRaycastTarget();
        UnlockBars();
        betweenInputControlPanel?.SetActive(false);
        HideHandOnly();
        TurnHand(false);
        menuMgr?.blackLayer?.FadeOut();
        CustomLocalNotification.CancelNotification(eLocalNotifcationType.InactiveWithoutFTUECompleted, 0);
        if (GameConfigDataManager.Instance.ConfigDataList.Count > 0)
            CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.InacticeAfterFTUE,
                GameConfigDataManager.Instance.GetLong("inactive_noti_after_ftue_time"), "", 0);
        menuMgr?.CheckDailyReward();
        menuMgr?.screenList.goalsScrMgr?.ClearDailyGoals();
        DailyGoalsSystem.Instance.LoadData();
    }

    private static void ScheduleInactivityReminder()
    {
        var tuning = GameConfigDataManager.Instance;
        if (tuning.ConfigDataList.Count == 0)
            return;
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.InactiveWithoutFTUECompleted,
            tuning.GetLong("inactive_noti_without_ftue_time"), "", 0);
    }

    private static void LogStep()
    {
        var config = FTUEConfigManager.Instance;
        var attributes = new JsonObject { ["ftue_step"] = config.CurrentStep };
        if (config.FTUEStepObj?.ShortCode is { } code)
            attributes["ftue_short_code"] = code;
        CustomAnalyticsEvent.LogEvent("ftue", attributes, true);
    }
}
