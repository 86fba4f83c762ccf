/*
 * Drives one running timer's speed-up screen and the two kinds of rows in it. The opener sets the
 * timer type and its target; OnShow then derives the mark key, starts the countdown and bar, and
 * builds the rows, which OnHide destroys. A tap on a row goes back to the screen through UsePack
 * or ApplyVideo, and both send the server request before Apply shortens the local timer. Apply
 * also handles notifications, quests, power and analytics for the timer's kind, then refreshes the
 * screen. Time left is read from the hospital, facility or unit whenever it is needed, so those
 * objects hold the state and the screen keeps no copy.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.player.@base;

namespace Korvane.Game.store;

/// <summary>
/// The speed-up screen of one running timer (healing, a facility's build or upgrade, a unit's or a defense's upgrade,
/// a defense's repair), set by its opener: the timer with its bar and countdown, a rewarded-video row once per run
/// (25 % or 50 % of what is left), and a row for every speed-up pack that fits, owned (Use) or not (Buy). The server
/// shortens its own copy of the timer with each use ("SpeedUpTimer"), before the game reports the shortened timer.
/// </summary>
public class SpeedUpScreenManager : BaseScreen
{
    public Image? itemIcon;
    public Image? itemTypeIcon;
    public Slider? timerBar;
    public CountDownTimer? timer;
    public Text? timerInfoDetail;
    public GameObject? contentList;
    public Func<GameObject, SpeedUpWithAdPanel>? adRowTemplate;
    public Func<GameObject, SpeedUpItemPackPanel>? itemRowTemplate;
    public InventoryItemBuyPopup? inventoryItemBuyPopup;
    public ItemsReceivedFeedbackPanel? itemsReceivedFeedbackPanel;
    public GameObject? emptyTxtObj;

    /// <summary>
    /// Empty until OnShow sets it. The video row check reads this key and ApplyVideo writes it, so
    /// both must see the same final value.
    /// </summary>
    private string m_timerKey = "";
    private Routine? m_barRefresher;
    /// <summary>
    /// Holds the video row, if there is one, ahead of the pack rows. TimeUpHandler walks it to
    /// switch off Use, and OnHide destroys what it holds.
    /// </summary>
    private readonly List<BasePanel> m_rows = [];

    /// <summary>The timer to speed up and its target, set by the opener before the screen shows.</summary>
    public eTimerType TimerTypeObj { get; set; }
    public FacilityPropertyInfo? FacilityInfoObj { get; set; }
    public UnitInfo? UnitInfoObj { get; set; }

    /// <summary>The saved value marking this run's video.</summary>
    public string TimerKey => m_timerKey;

    public IReadOnlyList<BasePanel> Rows => m_rows;

    /// <summary>
    /// Looked up through the profile at each read. With no properties manager or no hospital it is
    /// null, and Remaining and Full then give 0 for healing.
    /// </summary>
    private static HospitalInfo? Hospital => MyProfile.Instance.PropertiesMgrObj?.HospitalObj;

    /// <summary>What is left of the served timer (R).</summary>
    public long Remaining => TimerTypeObj switch
    {
        eTimerType.UnitHealing => Hospital?.TimeRemaining ?? 0,
        eTimerType.FacilityUpgradeTimer => FacilityInfoObj?.TimeRemainingToCompleteUpgrade ?? 0,
        eTimerType.UnitUpgradeTimer or eTimerType.DefenseUpgradeTimer => UnitInfoObj?.TimeRemainingToCompleteUpgrade ?? 0,
        eTimerType.DefenseRepairing => UnitInfoObj?.RepairRemainingTime ?? 0,
        _ => 0,
    };

    /// <summary>The served timer's full duration (F).</summary>
    public long Full => TimerTypeObj switch
    {
        eTimerType.UnitHealing => Hospital?.HealingTime ?? 0,
        eTimerType.FacilityUpgradeTimer => FacilityInfoObj?.NextLevelInfo?.Time ?? 0,
        eTimerType.UnitUpgradeTimer or eTimerType.DefenseUpgradeTimer => UnitInfoObj is { IsMaxLevel: false } u ? u.NextLevelObj.UpgradeTime : 0,
        eTimerType.DefenseRepairing => UnitInfoObj?.RepairMaxTime ?? 0,
        _ => 0,
    };

    /// <summary>
    /// Passed to SpeedUpRules.Fits to choose the pack rows: a defense's repair counts as healing
    /// here, while builds and upgrades do not.
    /// </summary>
    private bool Healing => TimerTypeObj is eTimerType.UnitHealing or eTimerType.DefenseRepairing;

    /// <summary>
    /// The id sent to the server with a use. Everything except a facility timer takes the unit's
    /// id, so healing sends an empty one when no unit is set.
    /// </summary>
    private string TargetId => TimerTypeObj == eTimerType.FacilityUpgradeTimer ? FacilityInfoObj?.PropertyID ?? "" : UnitInfoObj?.ID ?? "";

    private void OnShow()
    {
        // TimeUpHandler hides the bar when a timer ends, so a screen that is shown again has to
        // switch it back on.
        timerBar?.gameObject.SetActive(true);
        m_timerKey = TimerTypeObj.ToString();
        // Opened with no running timer (its timer ended on the way): the note says so.
        emptyTxtObj?.SetActive(TimerTypeObj == eTimerType.None || Remaining <= 0);
        // With no timer type there is nothing to describe or count down, so the screen stops at
        // the note and builds no rows.
        if (TimerTypeObj == eTimerType.None)
            return;
        Describe();
        if (timer != null)
        {
            timer.AddListner(TimeUpHandler, true);
            timer.SetTime(Remaining);
        }
        m_barRefresher = StartRoutine(RefreshBar());
        // A repair adds the unit's id, so each defense carries its own video mark; the other kinds
        // use the type name alone. This must come before the HasKey check below, or the check
        // would look up a different key from the one ApplyVideo saves.
        if (TimerTypeObj == eTimerType.DefenseRepairing)
            m_timerKey = "DefenseRepairing" + (UnitInfoObj?.ID ?? "");
        if (contentList == null)
            return;
        // The video row needs a loaded ad, no saved mark for this key and a template. This is
        // checked once per show, so an ad that becomes ready later adds no row until the screen is
        // opened again.
        if (AdsController.Instance.IsRewardedAdReady && !ServerPlayerPref.HasKey(m_timerKey) && adRowTemplate != null)
        {
            var ad = adRowTemplate(contentList);
            ad.FillDetails(this);
            m_rows.Add(ad);
        }
        // Packs are listed whatever their quantity; each row decides between Use and Buy by
        // itself.
        foreach (var pack in InventorySystem.Instance.InventoryList.Where(p => SpeedUpRules.Fits(p.ItemType, Healing)))
        {
            if (itemRowTemplate == null)
                break;
            var row = itemRowTemplate(contentList);
            row.gameObject.name = pack.PackId;
            row.FillDetails(pack, this);
            m_rows.Add(row);
        }
    }

    private void OnHide()
    {
        // The bar routine ends by itself only when the time runs out, so closing the screen
        // earlier has to stop it here.
        StopRoutine(m_barRefresher);
        m_barRefresher = null;
        foreach (var row in m_rows)
            GameObject.Destroy(row.gameObject);
        // OnShow appends to this list, so without the clear the next show would still hold
        // destroyed rows and TimeUpHandler would touch them.
        m_rows.Clear();
        itemsReceivedFeedbackPanel?.Dectivate();
    }

    private void Describe()
    {
        // Level 0 means a facility is still being built for the first time, so it gets the build
        // icon and the construct text; from level 1 on it gets the upgrade ones. The last arm
        // serves a defense's repair.
        var lang = LangaugesTextManager.Instance;
        string Name(string id) => lang.GetTextById(id);
        (string icon, string type, string info) = TimerTypeObj switch
        {
            eTimerType.UnitHealing => ("images/icons/units_icon", "images/icons/health_icon", Name("home_units_healing_info_txt")),
            eTimerType.FacilityUpgradeTimer when FacilityInfoObj is { } f => ("images/icons/building_icon",
                f.CurrentLevel == 0 ? "images/icons/build_icon" : "images/icons/upgrade_icon",
                StoreUi.Format(f.CurrentLevel == 0 ? "custom_home_construct_info_txt" : "custom_home_upgrading_info_txt", Name(f.PropertyID ?? ""))),
            eTimerType.UnitUpgradeTimer => ("images/icons/units_icon", "images/icons/upgrade_icon",
                StoreUi.Format("custom_home_upgrading_info_txt", Name(UnitInfoObj?.ID ?? ""))),
            eTimerType.DefenseUpgradeTimer => ("images/icons/defense_icon", "images/icons/upgrade_icon",
                StoreUi.Format("custom_home_upgrading_info_txt", Name(UnitInfoObj?.ID ?? ""))),
            _ => ("images/icons/defense_icon", "images/icons/health_icon",
                StoreUi.Format("custom_home_defense_repairing_info_txt", Name(UnitInfoObj?.ID ?? ""))),
        };
        if (itemIcon != null)
            itemIcon.sprite = icon;
        if (itemTypeIcon != null)
            itemTypeIcon.sprite = type;
        TextPic.Write(timerInfoDetail, info);
    }

    /// <summary>
    /// Redraws once a second and re-reads Remaining on each pass, so a speed-up made in between
    /// shows up without restarting the routine.
    /// </summary>
    private IEnumerator RefreshBar()
    {
        while (Remaining > 0)
        {
            SetBar();
            yield return new WaitForSeconds(1f);
        }
        m_barRefresher = null;
    }

    private void SetBar()
    {
        if (timerBar == null)
            return;
        // The bar fills with elapsed time: with a full duration of 600 and 150 left, maxValue is
        // 600 and value is 450.
        long full = Full;
        timerBar.maxValue = full;
        timerBar.value = full - Remaining;
    }

    /// <summary>The screen after a speed-up: the countdown at what is left, or the ended text.</summary>
    public void UpdatePanel()
    {
        // The bar goes on first because TimeUpHandler may hide it again just below; in the
        // opposite order an ended timer would keep its bar.
        timerBar?.gameObject.SetActive(true);
        long left = Remaining;
        if (left <= 0)
            TimeUpHandler();
        else
            timer?.SetTime(left);
        SetBar();
    }

    /// <summary>The timer ended: its ended text, and no more uses.</summary>
    public void TimeUpHandler()
    {
        // Reached in two ways: as the listener OnShow gives the countdown, and from UpdatePanel
        // when a speed-up leaves nothing.
        timerBar?.gameObject.SetActive(false);
        timer?.SetTime(0);
        string Name(string id) => LangaugesTextManager.Instance.GetTextById(id);
        TextPic.Write(timerInfoDetail, TimerTypeObj switch
        {
            eTimerType.UnitHealing => Name("home_units_healed_txt"),
            eTimerType.FacilityUpgradeTimer => StoreUi.Format("custom_home_upgraded_txt", Name(FacilityInfoObj?.PropertyID ?? "")),
            eTimerType.DefenseRepairing => StoreUi.Format("home_defense_repaired_txt", Name(UnitInfoObj?.ID ?? "")),
            _ => StoreUi.Format("custom_home_upgraded_txt", Name(UnitInfoObj?.ID ?? "")),
        });
        // BasePanel is the rows' shared type and each row class declares its own DecativateUse, so
        // a new kind of row needs its own branch here.
        foreach (var row in m_rows)
        {
            if (row is SpeedUpItemPackPanel pack)
                pack.DecativateUse();
            else if (row is SpeedUpWithAdPanel ad)
                ad.DecativateUse();
        }
    }

    /// <summary>Applies an owned pack's seconds to the served timer; the whole pack is used.</summary>
    public void UsePack(InventoryItemInfo pack)
    {
        // Keeps a pack from being spent when none is owned or when the timer has already ended,
        // even if the row's button was still active.
        if (pack.Quantity <= 0 || Remaining <= 0)
            return;
        StoreRequests.SpeedUpTimer(TimerTypeObj.ToString(), TargetId, pack.PackId, video: false);
        Apply(pack.ContentQuantity, video: false);
        // Consumed after Apply, whose refresh does not touch the rows; the tapped row redraws its
        // own count once this method returns.
        pack.ConsumeQuantity(1);
    }

    /// <summary>A rewarded video watched to its reward: the run's mark saved, and its share of what is left skipped.</summary>
    public void ApplyVideo(int percent)
    {
        ServerPlayerPref.SetInt(m_timerKey, 1);
        // The percent was fixed when the row was filled, but the share is taken from what is left
        // now, after the video has played.
        long skip = SpeedUpRules.VideoSkip(Remaining, percent);
        StoreRequests.SpeedUpTimer(TimerTypeObj.ToString(), TargetId, "", video: true);
        Apply(skip, video: true);
    }

    /// <summary>
    /// Shortens the local timer and runs what follows from it, by kind. If the target for the kind
    /// is missing, no case matches and only the screen is refreshed.
    /// </summary>
    private void Apply(long seconds, bool video)
    {
        var me = MyProfile.Instance;
        var parameters = new JsonObject();
        switch (TimerTypeObj)
        {
            case eTimerType.UnitHealing when Hospital is { } hospital:
                // Numbers the units from 1, giving Unit1ID with HealedUnit1Qauntity, then Unit2ID
                // and so on. The list is read before the skip, so the event records the units as
                // they were before healing could complete.
                int i = 1;
                foreach (var (id, unit) in hospital.SelectedUnitList)
                {
                    parameters[string.Format(CultureInfo.InvariantCulture, "Unit{0}ID", i)] = id;
                    parameters[string.Format(CultureInfo.InvariantCulture, "HealedUnit{0}Qauntity", i)] = (long)unit.HealingQty;
                    i++;
                }
                hospital.SkipHealingTime(seconds);
                // When healing is done the result is applied to the player and power is recounted;
                // otherwise the notice is set again for one second past the new end, so 300
                // seconds left gives 301.
                if (hospital.TimeRemaining <= 0)
                {
                    hospital.CompleteForLocalPlayer(me);
                    me.RecomputePower();
                }
                else
                    CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.UnitsHealed, hospital.TimeRemaining + 1, "", 0);
                Log("units_healed_speedup", parameters, seconds, video);
                break;
            case eTimerType.UnitUpgradeTimer or eTimerType.DefenseUpgradeTimer when UnitInfoObj is { } unit:
                // A true result is treated as the upgrade being finished: upkeep, power,
                // population and the quest are updated and the pending notice is cancelled. Cancel
                // and schedule must use the same number, IndexOfList + 50, to reach the same
                // notice; index 3 gives 53.
                if (unit.SkipTime(seconds))
                {
                    me.UnitMgrObj?.UpdateUpkeep();
                    me.RecomputePower();
                    PlayerValues.Population.Raise();
                    QuestSystem.Instance.TrackAndCheckQuest(eQuestType.UpgradeUnit, 1, true);
                    m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
                    CustomLocalNotification.CancelNotification(eLocalNotifcationType.UnitUpgradeCompleted, unit.IndexOfList + 50);
                }
                else
                    CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.UnitUpgradeCompleted, unit.TimeRemainingToCompleteUpgrade + 1,
                        LangaugesTextManager.Instance.GetTextById(unit.ID), unit.IndexOfList + 50);
                // One case serves both kinds and the prefix separates their events: a defense logs
                // defense_upgrade_speedup with defense_id and defense_level. The level is read
                // after the skip.
                string prefix = TimerTypeObj == eTimerType.DefenseUpgradeTimer ? "defense" : "unit";
                parameters[prefix + "_id"] = unit.ID;
                parameters[prefix + "_level"] = (long)unit.CurrentLevel;
                Log(prefix + "_upgrade_speedup", parameters, seconds, video);
                break;
            case eTimerType.FacilityUpgradeTimer when FacilityInfoObj is { } facility:
                // Chosen before SkipTime, since the notice to cancel or move is the one for the
                // level the work started from; a level changed by the skip could select the wrong
                // kind.
                var kind = facility.CurrentLevel == 0 ? eLocalNotifcationType.FacilityConstructCompleted : eLocalNotifcationType.FacilityUpgradeCompleted;
                facility.SkipTime(seconds);
                if (facility.TimeRemainingToCompleteUpgrade <= 0)
                {
                    QuestSystem.Instance.TrackAndCheckQuest(eQuestType.UpgradeFacility, 1, true);
                    m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
                    CustomLocalNotification.CancelNotification(kind, facility.IndexOfList + 20);
                }
                else
                {
                    // The completion notice follows the new end.
                    CustomLocalNotification.ScheduleNotification(kind, facility.TimeRemainingToCompleteUpgrade + 1,
                        LangaugesTextManager.Instance.GetTextById(facility.PropertyID), facility.IndexOfList + 20);
                }
                parameters["facility_id"] = facility.PropertyID;
                parameters["facility_level"] = (long)facility.CurrentLevel;
                Log("facility_upgrade_speedup", parameters, seconds, video);
                break;
            case eTimerType.DefenseRepairing when UnitInfoObj is { } defense:
                defense.DefenseRepair(seconds);
                // Power is recounted after each skip, whether or not the repair is finished.
                me.RecomputePower();
                parameters["defense_id"] = defense.ID;
                parameters["defense_level"] = (long)defense.CurrentLevel;
                Log("defense_repair_speedup", parameters, seconds, video);
                break;
        }
        UpdatePanel();
    }

    private static void Log(string eventName, JsonObject parameters, long seconds, bool video)
    {
        // Records the seconds requested, not the time that was left: a pack of 3600 used with 600
        // left logs 3600. The ad_watch key is present only for videos.
        parameters["time_skipped"] = seconds;
        if (video)
            parameters["ad_watch"] = 1L;
        CustomAnalyticsEvent.LogEvent(eventName, parameters, true);
    }

    /// <summary>The tuning value above which a run's video takes 25 % instead of 50 %.</summary>
    public static long ChangeOffset =>
        GameConfigDataManager.Instance.ConfigDataList.TryGetValue("ad_based_skip_perc_change_offset", out float v) ? (long)v : SpeedUpRules.DefaultChangeOffset;
}

/// <summary>One speed-up pack of the screen: its kind, name and owned count with Use, or its price and Buy.</summary>
public class SpeedUpItemPackPanel : BasePanel
{
    public Image? itemImg;
    public Image? itemTypeIcon;
    public Text? itemNameTxt;
    public Text? itemQtyTxt;
    public Text? costTxt;
    public Button? useBtn;
    public GameObject? buyPanel;
    public Button? buyBtn;

    private InventoryItemInfo? m_inventoryItemInfo;
    private SpeedUpScreenManager? m_speedUpScrMgr;

    public void FillDetails(InventoryItemInfo itemInfo, SpeedUpScreenManager speedUpScrMgr)
    {
        m_inventoryItemInfo = itemInfo;
        m_speedUpScrMgr = speedUpScrMgr;
        StoreUi.ShowPicture(itemImg, itemInfo);
        if (itemTypeIcon != null)
        {
            // A general pack fits either kind of timer, so it shows no type icon; the sprite set
            // next is then hidden.
            itemTypeIcon.gameObject.SetActive(itemInfo.ItemType != eInventoryItemType.GeneralSpeedUp);
            itemTypeIcon.sprite = itemInfo.ItemType == eInventoryItemType.HealSpeedUp ? "images/icons/health_icon" : "images/icons/upgrade_icon";
        }
        TextPic.Write(itemNameTxt, StoreUi.PackName(itemInfo));
        TextPic.Write(costTxt, string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", itemInfo.Cost));
        if (useBtn != null)
            useBtn.interactable = true;
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        // The row draws nothing until FillDetails has given it a pack. After that, Quantity alone
        // decides: above 0 shows the count and Use, and 0 blanks the count and shows Buy.
        if (m_inventoryItemInfo is not { } pack)
            return;
        bool owned = pack.Quantity > 0;
        TextPic.Write(itemQtyTxt, owned ? pack.Quantity.ToString(CultureInfo.InvariantCulture) : "");
        useBtn?.gameObject.SetActive(owned);
        buyPanel?.SetActive(!owned);
    }

    public void DecativateUse()
    {
        // Greys the button out without hiding it. UpdatePanel does not undo this; FillDetails
        // does, when rows are built anew.
        if (useBtn != null)
            useBtn.interactable = false;
    }

    public void UseDelegate()
    {
        SoundController.Click();
        if (m_inventoryItemInfo is { } pack)
            m_speedUpScrMgr?.UsePack(pack);
        UpdatePanel();
    }

    public void BuyDelegate()
    {
        SoundController.Click();
        if (m_speedUpScrMgr?.inventoryItemBuyPopup is not { } popup || m_inventoryItemInfo == null)
            return;
        popup.InventoryItemInfoObj = m_inventoryItemInfo;
        // The popup gets this row as a BasePanel, through which UpdatePanel can turn Buy into Use
        // after a purchase.
        popup.BasePanelObj = this;
        popup.ItemsReceivedFeedbackPanelObj = m_speedUpScrMgr.itemsReceivedFeedbackPanel;
        m_menuManager?.ShowPopupInQueue(popup);
    }
}

/// <summary>The rewarded-video row: 25 % or 50 % of what is left, once per run.</summary>
public class SpeedUpWithAdPanel : BasePanel
{
    public Text? itemNameTxt;
    public Text? timeSkipInfoTxt;
    public Button? useBtn;

    private SpeedUpScreenManager? m_speedUpScrMgr;
    private int m_timeSkipPerc;
    private long m_changeOffset = SpeedUpRules.DefaultChangeOffset;

    public int TimeSkipPerc => m_timeSkipPerc;

    /// <summary>
    /// Reads the tuned value when the row is created; until then the field holds the default.
    /// FillDetails uses it to pick the percent.
    /// </summary>
    private void OnCreate() => m_changeOffset = SpeedUpScreenManager.ChangeOffset;

    public void FillDetails(SpeedUpScreenManager speedUpScrMgr)
    {
        m_speedUpScrMgr = speedUpScrMgr;
        // The percent depends on the timer's full duration, not on what is left, so waiting does
        // not change the offer.
        m_timeSkipPerc = SpeedUpRules.VideoPercent(speedUpScrMgr.Full, m_changeOffset);
        TextPic.Write(itemNameTxt, string.Format(CultureInfo.InvariantCulture, "{0}%", m_timeSkipPerc));
        TextPic.Write(timeSkipInfoTxt, StoreUi.Format("custom_perc_time_skip_txt", m_timeSkipPerc));
        if (useBtn != null)
            useBtn.interactable = true;
    }

    public void DecativateUse()
    {
        if (useBtn != null)
            useBtn.interactable = false;
    }

    public void UseDelegate()
    {
        SoundController.Click();
        // Stops a second video once the first has been rewarded or the timer has ended. The button
        // is switched off inside the reward callback, so a video that gives no reward leaves the
        // row usable.
        if (useBtn is { interactable: false })
            return;
        AdsController.Instance.ShowRewardAd("time_skip", () =>
        {
            m_speedUpScrMgr?.ApplyVideo(m_timeSkipPerc);
            DecativateUse();
        });
    }
}
