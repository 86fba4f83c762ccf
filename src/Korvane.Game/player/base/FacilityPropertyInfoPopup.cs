/*
 * Draws one bound facility in a progress, detail or lock form and carries out the taps made on it.
 * ShowActivatePanel is the hub: it runs on showing, when the countdown ends and after a start or
 * an instant finish, and picks the form from the remaining time and then from LockText. A build
 * tap passes through BuildOrUpgradeTapped, which looks for a running upgrade, and BuildOrUpgrade,
 * which tests the cash, to UpgradeFacility, which pays and starts. The facility has to be bound
 * before showing, because OnShow draws nothing without one unless the tutorial names it.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.player.@base;

/// <summary>
/// The facility popup: builds and upgrades the bound facility for cash (one build or upgrade at a time), finishes a
/// running one for gold or through the speed-up screen, and explains a locked level with a way to what unlocks it.
/// Callers bind the facility (and, when they have one, the base screen) before queueing it.
/// </summary>
public class FacilityPropertyInfoPopup : BasePopup
{
    public const string PopupImageFolder = "images/properties/facility/popup/";

    public GameObject? detailPanel;
    public GameObject? lockPanel;
    public GameObject? progressPanel;
    public Text? nameTxt;
    public Text? propertyDescTxt;
    public Text? costTxt;
    public Text? timeTxt;
    public Text? instantCostTxt;
    public Text? unlockTxt;
    public Image? propertyImg;
    public GameObject? buildBtn;
    public GameObject? upgradeBtn;
    public GameObject? maxedTxtObj;
    public CountDownTimer? buildTimer;
    public Slider? buildBar;

    private FacilityPropertyInfo? m_propertyInfo;
    private PropertiesScreenManager? m_propertiesScrMgr;
    /// <summary>
    /// Handle of the once-a-second progress loop. It is stopped before each redraw and on hiding,
    /// so repeated redraws do not stack loops that write the same bar.
    /// </summary>
    private Routine? m_barRoutine;

    /// <summary>The bound facility; kept between showings.</summary>
    public FacilityPropertyInfo? FacilityPropertyInfoObj { get => m_propertyInfo; set => m_propertyInfo = value; }

    /// <summary>The base screen to refresh after a change; may be empty.</summary>
    public PropertiesScreenManager? PropertiesScrMgr { get => m_propertiesScrMgr; set => m_propertiesScrMgr = value; }

    /// <summary>
    /// A facility that is already bound wins over the tutorial's, since the lookup runs only when
    /// the field is null. If neither gives one, the method returns and the panels stay as they are.
    /// </summary>
    private void OnShow()
    {
        // Opened by the tutorial itself (a resumed step): the facility its step names.
        if (m_propertyInfo == null && TutorialHooks.Running)
            m_propertyInfo = MyProfile.Instance.PropertiesMgrObj?.FacilityPropertyInfoList
                .FirstOrDefault(f => f.PropertyID == FTUEConfigManager.Instance.CurrentStepParameter);
        if (m_propertyInfo == null)
            return;
        string picture = PopupImageFolder + m_propertyInfo.PropertyImage;
        // The image name is tested by itself because the joined path is never empty: it always
        // holds the folder. The sprite changes only when the file resolves.
        if (propertyImg != null && !string.IsNullOrEmpty(m_propertyInfo.PropertyImage) && engine.Resources.ImageFile(picture) != null)
        {
            propertyImg.sprite = picture;
            propertyImg.color = Korvane.Engine.Core.Color.white;
            propertyImg.preserveAspect = false;
        }
        ShowActivatePanel();
    }

    private void OnHide()
    {
        StopRoutine(m_barRoutine);
        m_barRoutine = null;
    }

    /// <summary>Chooses the form: progress while a build or upgrade runs, else detail or lock.</summary>
    public void ShowActivatePanel()
    {
        var pi = m_propertyInfo;
        if (pi == null)
            return;
        var lang = LangaugesTextManager.Instance;
        string name = lang.GetTextById(pi.PropertyID);
        string level = Format(lang.GetTextById("custom_level_number"), pi.CurrentLevel);
        // Arabic and Persian titles go without the size tag, so their level is drawn at the name's
        // own size; other languages get the level at size 42.
        bool rightToLeft = lang.SelectedLanguage is "Arabic" or "Persian";
        TextPic.Write(nameTxt, Format(rightToLeft ? "{0} ({1})" : "{0} <size=42>({1})</size>", name, level));
        TextPic.Write(propertyDescTxt, Description(pi));

        // Read once, so the choice of form and the countdown's start value rest on the same
        // number.
        long r = pi.TimeRemainingToCompleteUpgrade;
        // Stopped before the branch, so that neither a restart of the progress form nor a switch
        // to another form leaves the old loop running.
        StopRoutine(m_barRoutine);
        m_barRoutine = null;
        if (r > 0)
        {
            progressPanel?.SetActive(true);
            detailPanel?.SetActive(false);
            lockPanel?.SetActive(false);
            buildTimer?.AddListner(TimeUpCallBack, true);
            // In an inactive hierarchy only the panels are switched. The countdown and the loop
            // start from a later call, such as the one OnShow makes.
            if (gameObject.activeInHierarchy)
            {
                buildTimer?.SetTime(r);
                m_barRoutine = StartRoutine(UpdateBuildBarAndInstantCost());
            }
            return;
        }
        // Reached only when no time remains. A maxed facility comes back as not locked and so goes
        // to ShowBuildAndUpdatePanel, which draws the maxed mark.
        string lockText = LockText(pi, out bool locked);
        if (locked)
            ShowLockPanel(lockText);
        else
            ShowBuildAndUpdatePanel();
    }

    /// <summary>The detail form: the next level's price and duration with the build or upgrade button, or the
    /// maxed mark at the top level.</summary>
    public void ShowBuildAndUpdatePanel()
    {
        var pi = m_propertyInfo;
        if (pi == null)
            return;
        detailPanel?.SetActive(true);
        progressPanel?.SetActive(false);
        lockPanel?.SetActive(false);
        maxedTxtObj?.SetActive(false);
        if (pi.IsMaxLevel)
        {
            buildBtn?.SetActive(false);
            upgradeBtn?.SetActive(false);
            maxedTxtObj?.SetActive(true);
            // The popup is reused for different facilities, so the price and duration of the one
            // shown before have to be emptied here.
            TextPic.Write(costTxt, "");
            TextPic.Write(timeTxt, "");
            return;
        }
        var next = pi.NextLevelInfo;
        // A missing next level counts as cost 0 and time 0, and a cost of 0 or less shows the free
        // text instead of an amount.
        long cost = next?.Cost ?? 0;
        TextPic.Write(costTxt, cost <= 0 ? LangaugesTextManager.Instance.GetTextById("free_txt") : "#CASH " + Utility.FormatNumber(cost, 2));
        TextPic.Write(timeTxt, Utility.FormatTime(next?.Time ?? 0));
        bool unbuilt = pi.CurrentLevel == 0;
        buildBtn?.SetActive(unbuilt);
        upgradeBtn?.SetActive(!unbuilt);
        // Replaces the title that ShowActivatePanel wrote with the level in it, so an unbuilt
        // facility does not show level 0. This has to come after that write.
        if (unbuilt)
            TextPic.Write(nameTxt, LangaugesTextManager.Instance.GetTextById(pi.PropertyID));
    }

    /// <summary>The lock form with its reasons.</summary>
    public void ShowLockPanel(string lockString)
    {
        lockPanel?.SetActive(true);
        detailPanel?.SetActive(false);
        progressPanel?.SetActive(false);
        // The text is empty when the sole obstacle is a required facility that is not in the list,
        // because LockText locks that case without a reason.
        TextPic.Write(unlockTxt, lockString);
        // The Go to names where it leads (GotoBtnDelegate): the battleground for a player level, else the facility.
        var next = m_propertyInfo?.NextLevelInfo;
        // Uses the same comparison as GotoBtnDelegate, so the button's label matches its
        // destination. With player level 4 and 6 required, null is passed even if a facility is
        // named too.
        bool levelLock = next != null && PlayerLevelManager.Instance.CurrentPlayerLevel < next.UnlockPlayerLevel;
        UnlockRoute.NameFacility(lockPanel?.Find(FacilityPopupBuilder.GotoBtn)?.GetComponent<Button>(), levelLock ? null : next?.UnlockLevelOfPropertyID);
        if (m_propertyInfo is { CurrentLevel: 0 } pi)
            TextPic.Write(nameTxt, LangaugesTextManager.Instance.GetTextById(pi.PropertyID));
    }

    /// <summary>Once a second while the timer runs: the bar and the gold price of finishing now.</summary>
    public IEnumerator UpdateBuildBarAndInstantCost()
    {
        while (m_propertyInfo != null)
        {
            // The sample taken before the wait also decides the exit after it. With a total of
            // 600, a remainder of 150 puts the bar at 450; a remainder of 0 fills it, and the loop
            // ends one second later.
            long r = m_propertyInfo.TimeRemainingToCompleteUpgrade;
            long total = m_propertyInfo.NextLevelInfo?.Time ?? 0;
            if (buildBar != null)
            {
                buildBar.maxValue = total;
                buildBar.SetValueWithoutNotify(total - r);
            }
            // The clamp keeps a remainder below zero, possible once the time is past due, out of
            // the price calculation.
            int price = Prices.TimeToGold(Math.Max(r, 0));
            TextPic.Write(instantCostTxt, price <= 0 ? LangaugesTextManager.Instance.GetTextById("free_txt") : Format("#GOLD {0}", price));
            yield return new WaitForSeconds(1f);
            if (r <= 0)
                yield break;
        }
    }

    /// <summary>The countdown ran out: the popup and the bound base screen refresh.</summary>
    public void TimeUpCallBack()
    {
        ShowActivatePanel();
        RefreshBaseScreen();
    }

    public void BulidBtnDelegate() => BuildOrUpgradeTapped();

    public void UpgradeBtnDelegate() => BuildOrUpgradeTapped();

    private void BuildOrUpgradeTapped()
    {
        // Taps during the hide animation are dropped, so a window that is already closing cannot
        // start or pay for anything.
        if (m_isInHideAnim || m_propertyInfo == null)
            return;
        SoundController.Click();
        // Any running facility blocks a new start, not just the bound one. The instant-upgrade
        // popup receives both the running facility and the wanted one, and is queued before this
        // popup closes.
        var running = MyProfile.Instance.PropertiesMgrObj?.AnyFacilityUpgrading;
        if (running != null)
        {
            if (m_menuManager?.popupList.instantUpgradePopup is { } instant)
            {
                instant.InstantUpgradeType = store.InstantCompleteUpgradePopup.eInstantUpgradeType.Facility;
                instant.UpgradingFacilityPropertyInfo = running;
                instant.FacilityPropertyInfoToUpgrade = m_propertyInfo;
                instant.PropertiesScrMgrObj = m_propertiesScrMgr;
                instant.InfoText = Format(LangaugesTextManager.Instance.GetTextById("custom_upgrade_in_progress_info_txt"),
                    LangaugesTextManager.Instance.GetTextById(running.PropertyID));
                m_menuManager.ShowPopupInQueue(instant);
            }
            // The base version is called so that this forced close does not play the close sound
            // of the CloseDelegate declared here.
            base.CloseDelegate();
            return;
        }
        BuildOrUpgrade();
    }

    /// <summary>The cash test: too little cash offers the missing cash for gold with the upgrade as its retry.</summary>
    public void BuildOrUpgrade()
    {
        var pi = m_propertyInfo;
        if (pi == null || pi.IsMaxLevel)
            return;
        long cost = pi.NextLevelInfo?.Cost ?? 0;
        var currency = MyProfile.Instance.CurrencyBalance;
        // A balance equal to the cost is enough. With a cost of 500 and 320 in cash, the offer is
        // for the missing 180.
        if (currency.BalanceCash < cost)
        {
            NotEnoughResourcePopup.Offer(NotEnoughResourcePopup.eResourceType.Cash, cost - currency.BalanceCash, UpgradeFacility);
            base.CloseDelegate();
            return;
        }
        UpgradeFacility();
        // The tutorial advances here and not in UpgradeFacility, so a retry coming from the
        // shortage offer does not advance it.
        TutorialHooks.Advance(m_menuManager);
    }

    /// <summary>Pays and starts the build or upgrade; also the retry of the cash shortage. A retry that finds the
    /// facility already running, maxed or short of cash changes nothing.</summary>
    public void UpgradeFacility()
    {
        var pi = m_propertyInfo;
        var props = MyProfile.Instance.PropertiesMgrObj;
        // All conditions are read afresh because the retry runs later, when the state may differ
        // from what BuildOrUpgrade saw.
        if (pi == null || props == null || !props.CanStartUpgrade(pi))
            return;
        var next = pi.NextLevelInfo!;
        var currency = MyProfile.Instance.CurrencyBalance;
        if (currency.BalanceCash < next.Cost)
            return;
        SoundController.Instance?.PlayClip(eSoundType.FacilityConstructAndUpgrade);
        // Taken before the start and used twice below: level 0 is a construction, anything above
        // it an upgrade. It selects the notification type and whether the achievement counts.
        bool upgrade = pi.CurrentLevel > 0;
        if (next.Cost > 0)
            currency.SubtrackCash(next.Cost);
        // Has to precede the redraw and the notification, since both read the remaining time that
        // the start sets.
        pi.StartUpgrade();
        ShowActivatePanel();
        // Due one second after the remaining time. The id is the list index plus 20, so index 3
        // gives 23; InstantBtnDelegate must form the same id and type to cancel it.
        CustomLocalNotification.ScheduleNotification(
            upgrade ? eLocalNotifcationType.FacilityUpgradeCompleted : eLocalNotifcationType.FacilityConstructCompleted,
            pi.TimeRemainingToCompleteUpgrade + 1, LangaugesTextManager.Instance.GetTextById(pi.PropertyID), pi.IndexOfList + 20);
        RefreshBaseScreen();
        // The level does not rise until completion, so the level being worked on is the current
        // one plus 1.
        CustomAnalyticsEvent.LogEvent("facility_upgrade", new JsonObject
        {
            ["facility_id"] = pi.PropertyID,
            ["facility_level"] = (long)(pi.CurrentLevel + 1),
            ["cash_spent"] = next.Cost,
        }, true);
        if (upgrade)
        {
            AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.CompleteUpgrades, 1);
            m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        }
    }

    /// <summary>Finishes the running build or upgrade now for the gold price of its remaining time.</summary>
    public void InstantBtnDelegate()
    {
        if (m_isInHideAnim)
            return;
        SoundController.Click();
        var pi = m_propertyInfo;
        if (pi == null || !pi.IsUpgradeInProgress)
            return;
        long r = pi.TimeRemainingToCompleteUpgrade;
        if (r <= 0)
            return; // due: the global tick completes it
        // The same remainder is priced here and skipped below, so the player pays for exactly the
        // time that is removed.
        int price = Prices.TimeToGold(r);
        var currency = MyProfile.Instance.CurrencyBalance;
        if (currency.BalanceGold < price)
        {
            // Unlike the cash offer, this one passes no retry: after getting gold the player has
            // to tap the instant finish again.
            NotEnoughResourcePopup.Offer(NotEnoughResourcePopup.eResourceType.Gold, price - currency.BalanceGold);
            base.CloseDelegate();
            return;
        }
        if (price > 0)
            currency.SubtrackGold(price);
        pi.SkipTime(r);
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.UpgradeFacility, 1, true);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        ShowActivatePanel();
        // Read after the skip has raised the level. A level of 1 means a construction was just
        // finished, 2 or more an upgrade, which matches the type chosen at the start from the
        // level before it.
        CustomLocalNotification.CancelNotification(pi.CurrentLevel == 1
            ? eLocalNotifcationType.FacilityConstructCompleted
            : eLocalNotifcationType.FacilityUpgradeCompleted, pi.IndexOfList + 20);
        RefreshBaseScreen();
        if (TutorialHooks.Running)
        {
            base.CloseDelegate();
            TutorialHooks.Advance(m_menuManager);
        }
        // No 1 is added here, unlike in the start event, because the level has already risen; both
        // events therefore report the same level for one upgrade.
        CustomAnalyticsEvent.LogEvent("facility_upgrade_instant", new JsonObject
        {
            ["facility_id"] = pi.PropertyID,
            ["facility_level"] = (long)pi.CurrentLevel,
            ["gold_spent"] = (long)price,
        }, true);
    }

    /// <summary>The speed-up screen for the running timer.</summary>
    public void SpeedUpBtnDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.speedUpScr is not { } speedUp)
            return;
        speedUp.TimerTypeObj = eTimerType.FacilityUpgradeTimer;
        speedUp.FacilityInfoObj = m_propertyInfo;
        m_menuManager.ShowScreen(speedUp, true);
    }

    /// <summary>Leads to what unlocks the next level: the battleground for a player level, else the facility named.</summary>
    public void GotoBtnDelegate()
    {
        if (m_isInHideAnim)
            return;
        SoundController.Click();
        var next = m_propertyInfo?.NextLevelInfo;
        if (next == null)
            return;
        // The player level is tested first, so when both requirements fail the button leads to the
        // battleground. The menu manager is copied before the close and handed on after it.
        if (PlayerLevelManager.Instance.CurrentPlayerLevel < next.UnlockPlayerLevel)
        {
            var menu = m_menuManager;
            base.CloseDelegate();
            UnlockRoute.ToLevel(menu);
            return;
        }
        // Find gives null for a null id, so a level without a facility requirement ends here with
        // the popup still open.
        var target = Find(next.UnlockLevelOfPropertyID);
        if (target == null || m_menuManager?.popupList.facilityPopup is not { } popup)
            return;
        // The popup in the list can be this same object. The base screen is therefore taken first,
        // then the window closes, and only then is the target bound and queued.
        var screen = m_propertiesScrMgr;
        base.CloseDelegate();
        popup.FacilityPropertyInfoObj = target;
        popup.PropertiesScrMgr = screen;
        m_menuManager.ShowPopupInQueue(popup);
    }

    /// <summary>The close button: the base close, then the close sound.</summary>
    public new void CloseDelegate()
    {
        // This method hides the base one rather than overriding it, so a call through a BasePopup
        // reference closes without the sound.
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }

    private void RefreshBaseScreen()
    {
        m_propertiesScrMgr?.UpdateInfo();
        m_propertiesScrMgr?.UpdateListing();
    }

    private static string Description(FacilityPropertyInfo pi)
    {
        var lang = LangaugesTextManager.Instance;
        string id = pi.PropertyID ?? "";
        // An unbuilt facility has a text of its own that is formatted without values; the
        // comparison of current and next value starts at level 1.
        if (pi.CurrentLevel == 0)
            return lang.GetTextById(Format("property_contruct_{0}", id));
        var cur = pi.CurrentLevelInfo;
        var next = pi.NextLevelInfo;
        // At the top level both sides show the current value, for example 40 and 40, instead of a
        // missing next level.
        if (pi.IsMaxLevel)
            next = cur;
        long c = cur?.InfluecingValue ?? 0, n = next?.InfluecingValue ?? 0;
        string format = lang.GetTextById(Format("property_upgrade_{0}", id));
        // The argument order is a contract with the language texts. Barrack, hospital and bank
        // texts get a picture token before each value, so the values are {1} and {3}; hq gets four
        // numbers and the rest {0} and {1}. A placeholder beyond the arguments makes string.Format
        // throw.
        return id switch
        {
            "hq" => Format(format, c, n, cur?.InfluecingValueEx ?? 0, next?.InfluecingValueEx ?? 0),
            "barrack" or "hospital" => Format(format, "#POPULATION", c, "#POPULATION", n),
            "bankfacility" => Format(format, "#CASH", Utility.FormatNumber(c, 2), "#CASH", Utility.FormatNumber(n, 2)),
            _ => Format(format, c, n),
        };
    }

    /// <summary>The lock test of the next level: the player-level reason first, the facility reason on the next line.</summary>
    private static string LockText(FacilityPropertyInfo pi, out bool locked)
    {
        locked = false;
        var next = pi.NextLevelInfo;
        if (next == null || pi.IsMaxLevel)
            return "";
        var lang = LangaugesTextManager.Instance;
        bool built = pi.CurrentLevel > 0;
        string text = "";
        if (PlayerLevelManager.Instance.CurrentPlayerLevel < next.UnlockPlayerLevel)
        {
            text = Format(lang.GetTextById(built ? "cust_property_upgrade_at_player_level" : "cust_property_construct_at_player_level"),
                next.UnlockPlayerLevel);
            locked = true;
        }
        if (next.UnlockLevelOfPropertyID is { } requiredId)
        {
            var required = Find(requiredId);
            // A required facility that cannot be found keeps the level locked but adds no text.
            if (required == null)
                locked = true;
            else if (required.CurrentLevel < next.UnlockPropertyLevel)
            {
                // Appended, so both reasons can appear together. With player level 3 of 5 and the
                // required facility at 1 of 2, the text has two lines; reaching the required level
                // exactly lifts the lock.
                text += "\n" + Format(lang.GetTextById(built ? "cust_property_upgrade_requirement_txt" : "cust_property_construct_requirement_txt"),
                    lang.GetTextById(requiredId), next.UnlockPropertyLevel);
                locked = true;
            }
        }
        return text;
    }

    /// <summary>
    /// Null comes back for a null id, for a missing properties manager and for an id that is not in
    /// the list; callers treat the three alike.
    /// </summary>
    private static FacilityPropertyInfo? Find(string? id) =>
        id == null ? null : MyProfile.Instance.PropertiesMgrObj?.FacilityPropertyInfoList.FirstOrDefault(f => f.PropertyID == id);

    /// <summary>
    /// The invariant culture keeps numbers independent of the device's region, and null arguments
    /// print as nothing.
    /// </summary>
    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

}
