using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.player.@base;

namespace Korvane.Game.frame.hud;

/// <summary>
/// One running base timer as a row: icon, description, countdown, bar and the gold price of finishing it now, with
/// the finish-now and speed-up buttons. The owner screen is refreshed whenever the row's timer ends or is bought.
/// </summary>
public class TimerQueuePanel : BasePanel
{
    public Image? itemIcon;
    public Image? itemTypeIcon;
    public Slider? timerBar;
    public CountDownTimer? timer;
    public Text? timerInfoDetail;
    public Text? instantCostTxt;
    public Button? instantBtn;
    public Button? speedUpBtn;

    private eTimerType m_timerType;
    private FacilityPropertyInfo? m_facilityInfo;
    private UnitInfo? m_unitInfo;
    private BaseScreen? m_baseScreen;
    private Routine? m_pass;

    public eTimerType TimerTypeObj { get => m_timerType; set => m_timerType = value; }
    public FacilityPropertyInfo? FacilityInfoObj { get => m_facilityInfo; set => m_facilityInfo = value; }
    public UnitInfo? UnitInfoObj { get => m_unitInfo; set => m_unitInfo = value; }
    public BaseScreen? BaseScreenObj { get => m_baseScreen; set => m_baseScreen = value; }

    // Bound here rather than in the builder so copies of a row template get their own listeners.
    private void OnCreate()
    {
        instantBtn?.onClick.AddListener(InstantBtnDelegate);
        speedUpBtn?.onClick.AddListener(SpeedUpBtnDelegate);
    }

    // The row may be activated while its list is still inactive (the screen fills it at the start of its own
    // showing), and its children are shown after it: it starts once the whole row is up, at the end of the frame.
    private void OnShow()
    {
        if (m_pass == null && m_timerType != eTimerType.None)
            m_pass = StartRoutine(BeginAtEndOfFrame());
    }

    private IEnumerator BeginAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        m_pass = null;
        if (m_timerType != eTimerType.None)
            Begin();
    }

    private void OnHide()
    {
        StopRoutine(m_pass);
        m_pass = null;
    }

    public override void UpdatePanel()
    {
        StopRoutine(m_pass);
        m_pass = null;
        if (m_timerType == eTimerType.None || !Describe(out _))
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        if (m_pass == null && gameObject.activeInHierarchy)
            Begin();
    }

    /// <summary>Fills the row for its timer and starts the countdown and the pass routine.</summary>
    private void Begin()
    {
        if (!Describe(out long remaining))
            return;
        if (timer != null)
        {
            timer.AddListner(TimeUpCallBack, true);
            timer.SetTime(remaining);
        }
        m_pass = StartRoutine(Pass());
    }

    /// <summary>Sets the icons and the description for the current timer; false when it has no target to show.</summary>
    private bool Describe(out long remaining)
    {
        remaining = 0;
        var lang = LangaugesTextManager.Instance;
        switch (m_timerType)
        {
            case eTimerType.UnitHealing when MyProfile.Instance.PropertiesMgrObj?.HospitalObj is { IsHealingActive: true } hospital:
                SetIcon(itemIcon, "images/icons/units_icon");
                SetIcon(itemTypeIcon, "images/icons/health_icon");
                TextPic.Write(timerInfoDetail, lang.GetTextById("home_units_healing_info_txt"));
                remaining = hospital.TimeRemaining;
                return true;
            case eTimerType.FacilityUpgradeTimer when m_facilityInfo != null:
                bool built = m_facilityInfo.CurrentLevel > 0;
                SetIcon(itemIcon, "images/icons/building_icon");
                SetIcon(itemTypeIcon, built ? "images/icons/upgrade_icon" : "images/icons/build_icon");
                string format = lang.GetTextById(built ? "custom_home_upgrading_info_txt" : "custom_home_construct_info_txt");
                TextPic.Write(timerInfoDetail, string.Format(CultureInfo.InvariantCulture, format, lang.GetTextById(m_facilityInfo.PropertyID)));
                remaining = m_facilityInfo.TimeRemainingToCompleteUpgrade;
                return true;
            case eTimerType.UnitUpgradeTimer or eTimerType.DefenseUpgradeTimer when m_unitInfo != null:
                bool defense = m_timerType == eTimerType.DefenseUpgradeTimer;
                SetIcon(itemIcon, defense ? "images/icons/defense_icon" : "images/icons/units_icon");
                SetIcon(itemTypeIcon, "images/icons/upgrade_icon");
                TextPic.Write(timerInfoDetail, string.Format(CultureInfo.InvariantCulture, lang.GetTextById("custom_home_upgrading_info_txt"), lang.GetTextById(m_unitInfo.ID)));
                remaining = m_unitInfo.TimeRemainingToCompleteUpgrade;
                return true;
            case eTimerType.DefenseRepairing when m_unitInfo != null:
                SetIcon(itemIcon, "images/icons/defense_icon");
                SetIcon(itemTypeIcon, "images/icons/health_icon");
                TextPic.Write(timerInfoDetail, string.Format(CultureInfo.InvariantCulture, lang.GetTextById("custom_home_defense_repairing_info_txt"), lang.GetTextById(m_unitInfo.ID)));
                remaining = m_unitInfo.RepairRemainingTime;
                return true;
            default:
                // The healing run is not shown here yet.
                return false;
        }
    }

    private long Remaining() => m_timerType switch
    {
        eTimerType.UnitHealing => MyProfile.Instance.PropertiesMgrObj?.HospitalObj?.TimeRemaining ?? 0,
        eTimerType.FacilityUpgradeTimer => m_facilityInfo?.TimeRemainingToCompleteUpgrade ?? 0,
        eTimerType.UnitUpgradeTimer or eTimerType.DefenseUpgradeTimer => m_unitInfo?.TimeRemainingToCompleteUpgrade ?? 0,
        eTimerType.DefenseRepairing => m_unitInfo?.RepairRemainingTime ?? 0,
        _ => 0,
    };

    private long BarMaximum() => m_timerType switch
    {
        eTimerType.UnitHealing => MyProfile.Instance.PropertiesMgrObj?.HospitalObj?.HealingTime ?? 0,
        eTimerType.FacilityUpgradeTimer => m_facilityInfo?.NextLevelInfo?.Time ?? 0,
        eTimerType.UnitUpgradeTimer or eTimerType.DefenseUpgradeTimer => m_unitInfo is { IsMaxLevel: false } u ? u.NextLevelObj.UpgradeTime : 0,
        eTimerType.DefenseRepairing => m_unitInfo?.RepairMaxTime ?? 0,
        _ => 0,
    };

    private IEnumerator Pass()
    {
        while (true)
        {
            long remaining = Remaining();
            if (remaining <= 0)
                break;
            long max = BarMaximum();
            if (timerBar != null)
            {
                timerBar.maxValue = max;
                timerBar.value = max - remaining;
            }
            int price = Prices.TimeToGold(remaining);
            TextPic.Write(instantCostTxt, price <= 0
                ? LangaugesTextManager.Instance.GetTextById("free_txt")
                : string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", price));
            yield return new WaitForSeconds(1f);
        }
        m_pass = null;
    }

    /// <summary>The countdown ran out: the row's timer is over.</summary>
    public void TimeUpCallBack()
    {
        m_timerType = eTimerType.None;
        m_baseScreen?.UpdateScreen();
        UpdatePanel();
    }

    /// <summary>Finishes the row's timer now for gold; the row is cleared whether or not the purchase went through.</summary>
    public void InstantBtnDelegate()
    {
        SoundController.Click();
        switch (m_timerType)
        {
            case eTimerType.UnitHealing:
                HealInstant();
                break;
            case eTimerType.FacilityUpgradeTimer:
                FacilityInstant();
                break;
            case eTimerType.UnitUpgradeTimer or eTimerType.DefenseUpgradeTimer:
                UnitInstant();
                break;
            case eTimerType.DefenseRepairing:
                RepairInstant();
                break;
        }
        m_timerType = eTimerType.None;
        m_baseScreen?.UpdateScreen();
        UpdatePanel();
    }

    public void SpeedUpBtnDelegate()
    {
        SoundController.Click();
        var speedUp = m_menuManager?.screenList.speedUpScr;
        if (speedUp == null)
            return;
        speedUp.TimerTypeObj = m_timerType;
        if (m_timerType == eTimerType.FacilityUpgradeTimer)
            speedUp.FacilityInfoObj = m_facilityInfo;
        else
            speedUp.UnitInfoObj = m_unitInfo;
        m_menuManager!.ShowScreen(speedUp, true);
    }

    /// <summary>Completes the healing run for the gold price of its remaining time.</summary>
    public void HealInstant()
    {
        var me = MyProfile.Instance;
        var hospital = me.PropertiesMgrObj?.HospitalObj;
        // A used-up run is the global tick's to complete: there is nothing to sell.
        if (hospital is not { IsHealingActive: true })
            return;
        long remaining = hospital.TimeRemaining;
        if (remaining <= 0)
            return;
        if (!TryPay(Prices.TimeToGold(remaining), out int price))
            return;
        var parameters = new JsonObject();
        int i = 1;
        foreach (var (id, unit) in hospital.SelectedUnitList)
        {
            parameters[string.Format(CultureInfo.InvariantCulture, "Unit{0}ID", i)] = id;
            parameters[string.Format(CultureInfo.InvariantCulture, "HealedUnit{0}Qauntity", i)] = (long)unit.HealingQty;
            i++;
        }
        hospital.CompleteForLocalPlayer(me);
        parameters["gold_spent"] = (long)price;
        CustomAnalyticsEvent.LogEvent("units_healed_instant", parameters, true);
    }

    /// <summary>Completes the facility's build or upgrade for the gold price of its remaining time.</summary>
    public void FacilityInstant()
    {
        var facility = m_facilityInfo;
        // An overdue or already finished timer is the global tick's to complete: there is nothing to sell.
        if (facility == null || !facility.IsUpgradeInProgress)
            return;
        long remaining = facility.TimeRemainingToCompleteUpgrade;
        if (remaining <= 0)
            return;
        if (!TryPay(Prices.TimeToGold(remaining), out int price))
            return;
        facility.SkipTime(remaining);
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.UpgradeFacility, 1, true);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        CustomLocalNotification.CancelNotification(facility.CurrentLevel == 1
            ? eLocalNotifcationType.FacilityConstructCompleted
            : eLocalNotifcationType.FacilityUpgradeCompleted, facility.IndexOfList + 20);
        CustomAnalyticsEvent.LogEvent("facility_upgrade_instant", new JsonObject
        {
            ["facility_id"] = facility.PropertyID,
            ["facility_level"] = (long)facility.CurrentLevel,
            ["gold_spent"] = (long)price,
        }, true);
    }

    /// <summary>Completes the unit's or defense's upgrade for the gold price of its remaining time.</summary>
    public void UnitInstant()
    {
        var unit = m_unitInfo;
        if (unit == null)
            return;
        long remaining = unit.TimeRemainingToCompleteUpgrade;
        if (remaining <= 0)
            return;
        if (!TryPay(Prices.TimeToGold(remaining), out int price))
            return;
        unit.SkipTime(remaining);
        MyProfile.Instance.UnitMgrObj?.UpdateUpkeep();
        MyProfile.Instance.RecomputePower();
        PlayerValues.Population.Raise();
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.UpgradeUnit, 1, true);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        CustomLocalNotification.CancelNotification(eLocalNotifcationType.UnitUpgradeCompleted, unit.IndexOfList + 50);
        string prefix = m_timerType == eTimerType.DefenseUpgradeTimer ? "defense" : "unit";
        CustomAnalyticsEvent.LogEvent(prefix + "_upgrade_instant", new JsonObject
        {
            [prefix + "_id"] = unit.ID,
            [prefix + "_level"] = (long)unit.CurrentLevel,
            ["gold_spent"] = (long)price,
        }, true);
    }

    /// <summary>Completes the defense's repair for the gold price of its remaining time.</summary>
    public void RepairInstant()
    {
        var unit = m_unitInfo;
        if (unit == null)
            return;
        long remaining = unit.RepairRemainingTime;
        if (remaining <= 0)
            return;
        if (!TryPay(Prices.TimeToGold(remaining), out int price))
            return;
        unit.DefenseRepair(remaining);
        MyProfile.Instance.RecomputePower();
        CustomAnalyticsEvent.LogEvent("defense_repair_instant", new JsonObject
        {
            ["defense_id"] = unit.ID,
            ["defense_level"] = (long)unit.CurrentLevel,
            ["gold_spent"] = (long)price,
        }, true);
    }

    /// <summary>Takes the price from the gold; when the gold is short, queues the shortage popup for the difference.</summary>
    private bool TryPay(int price, out int paid)
    {
        paid = price;
        var currency = MyProfile.Instance.CurrencyBalance;
        if (currency.BalanceGold < price)
        {
            NotEnoughResourcePopup.Offer(NotEnoughResourcePopup.eResourceType.Gold, price - currency.BalanceGold);
            return false;
        }
        if (price > 0)
            currency.SubtrackGold(price);
        return true;
    }

    private void SetIcon(Image? image, string picture)
    {
        // A missing picture leaves the image as it was.
        if (image != null && engine.Resources.ImageFile(picture) != null)
        {
            image.sprite = picture;
            image.color = Korvane.Engine.Core.Color.white;
        }
    }

}
