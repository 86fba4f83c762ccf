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
using Korvane.Game.player;
using Korvane.Game.player.@base;
using Korvane.Game.store;

namespace Korvane.Game.military;

/// <summary>
/// What the unit, missile and defense popups share: one popup per command group, reused for every kind. An opener
/// sets the mode, the kind, optionally the card or screen to refresh and a preselected buy count, then queues it.
/// Every buy and upgrade is checked in one order: capacity, cash flow, the price's currency, the cash balance.
/// </summary>
public abstract class UnitPopupBase : BasePopup
{
    public enum eUnitPopupType
    {
        DEPLOY = 0,
        UPGRADE = 1,
    }

    public eUnitPopupType popupType;
    public GameObject? deployPanel;
    public GameObject? deployLockPanel;
    public GameObject? upgradePanel;
    public GameObject? upgradeLockPanel;
    public GameObject? maxedTxt;
    public GameObject? progressPanel;
    public Image? unitImg;
    public Text? nameTxt;
    public NumberChangeNotification? ownedCountVal;
    public NumberChangeNotification? powerVal;
    [OptionalSetUp] // defenses show no attack stat
    public NumberChangeNotification? attackVal;
    [OptionalSetUp] // missiles show no defense stat
    public NumberChangeNotification? defenseVal;
    public NumberChangeNotification? healthVal;
    [OptionalSetUp] // missiles and defenses show no loot capacity
    public NumberChangeNotification? lootCapacityVal;
    public NumberChangeNotification? upkeepVal;
    public NumberChangeNotification? unitCostVal;
    [OptionalSetUp] // defenses take no population
    public Text? unitSizeVal;
    public Text? unitSpeedVal;
    public Text? unitTypeVal;
    public Text? strongVsVal;
    public Text? weekVsVal;
    public Text? totalSellCostVal;
    public Text? disbandCountTxt;
    [OptionalSetUp] // defenses take no population
    public Text? totalUnitSizeVal;
    public Text? totalCostVal;
    public Text? deployCountTxt;
    public Text? upgradeCostVal;
    public Text? timeTxt;
    public Text? instantCostTxt;
    public CountDownTimer? upgradingTimer;
    public Slider? upgradingBar;
    public Text? unlockDeployTxt;
    public Text? unlockUpgradeTxt;
    /// <summary>Why nothing can be bought, sold or upgraded here: the kind is priced in gold.</summary>
    public Text? goldPriceTxt;
    public Button? deployBtn;
    public Button? disbandBtn;
    /// <summary>The picture and the captioned figures, laid out left to right and mirrored for right-to-left languages.</summary>
    public GameObject? statsPanel;

    protected WaitingSliderEffect? m_deployWSE;
    protected WaitingSliderEffect? m_disbandWSE;
    protected UnitInfo? m_unitInfo;
    protected BasePanel? m_parentPanel;
    protected UnitsScreenManager? m_unitsScrMgr;
    protected int m_disbandUnitCount = 1;
    protected int m_deployUnitCount = 1;
    protected int m_maxUnitSelection;
    protected Action? m_deployCallback;
    private Routine? m_progressRoutine;

    /// <summary>The picture folder of the popup's kinds.</summary>
    protected virtual string PictureFolder => "images/units/popup/";

    /// <summary>The analytics names: "unit", "missile" or "defense".</summary>
    protected abstract string EventPrefix { get; }

    /// <summary>The name of the popup object the tutorial's steps name.</summary>
    protected virtual string TutorialName => GetType().Name;

    public UnitInfo? UnitInfoObj
    {
        get => m_unitInfo;
        set
        {
            m_unitInfo = value;
            m_maxUnitSelection = value?.DeployMaxLimit ?? 0;
            // A kind with a smaller deploy limit than the last one shown starts within its own limit.
            if (m_deployUnitCount > m_maxUnitSelection)
                m_deployUnitCount = Math.Max(1, m_maxUnitSelection);
        }
    }

    public BasePanel? ParentPanelObj { get => m_parentPanel; set => m_parentPanel = value; }

    /// <summary>The popup that buys and upgrades a kind: the missile popup for missiles, the unit popup otherwise.</summary>
    public static UnitPopupBase? For(UnitInfo? unit, UnitPopupBase? unitPopup, UnitPopupBase? missilePopup) =>
        unit?.UnitCommandType == eUnitCommandType.Missiles ? missilePopup : unitPopup;
    public UnitsScreenManager? UnitsScrMgrObj { get => m_unitsScrMgr; set => m_unitsScrMgr = value; }

    /// <summary>Preselects the buy count; a count above the kind's limit raises the limit for this opening.</summary>
    public int UnitCount
    {
        get => m_deployUnitCount;
        set
        {
            m_deployUnitCount = Math.Max(1, value);
            if (m_deployUnitCount > m_maxUnitSelection)
                m_maxUnitSelection = m_deployUnitCount;
        }
    }

    public int DisbandCount => m_disbandUnitCount;
    public int MaxUnitSelection => m_maxUnitSelection;
    public Action? DeployCallback => m_deployCallback;

    public void AddListner(Action? deployCallback) => m_deployCallback = deployCallback;

    private void OnCreate()
    {
        m_deployWSE = deployBtn?.GetComponent<WaitingSliderEffect>();
        m_disbandWSE = disbandBtn?.GetComponent<WaitingSliderEffect>();
    }

    private void OnShow()
    {
        if (m_unitInfo == null)
            return;
        ShowDetails();
    }

    private void OnHide()
    {
        StopRoutine(m_progressRoutine);
        m_progressRoutine = null;
    }

    protected static UnitManager? Roster => MyProfile.Instance.UnitMgrObj;
    protected static LangaugesTextManager Lang => LangaugesTextManager.Instance;
    protected static Currency Balance => MyProfile.Instance.CurrencyBalance;
    protected TopPanelManager? TopBar => m_menuManager?.topPanelMgr;

    protected bool IsCashPriced => m_unitInfo?.CurrentLevelObj.CostType == eCurrencyType.Cash;

    // ---------------------------------------------------------------- showing

    /// <summary>The title: the kind's name with its level.</summary>
    protected string Title(bool sized)
    {
        var u = m_unitInfo!;
        string level = Format(Lang.GetTextById("custom_level_number"), u.CurrentLevel);
        string name = Lang.GetTextById(u.ID);
        bool plain = !sized || Lang.SelectedLanguage is "Arabic" or "Persian";
        return plain ? Format("{0} ({1})", name, level) : Format("{0} <size=42>({1})</size>", name, level);
    }

    protected virtual void ShowDetails()
    {
        var u = m_unitInfo!;
        var row = u.CurrentLevelObj;
        TextPic.Write(nameTxt, Title(true));
        ShowOwned();
        if (unitImg != null && engine.Resources.ImageFile(PictureFolder + u.ImageName) != null)
        {
            unitImg.sprite = PictureFolder + u.ImageName;
            unitImg.color = Korvane.Engine.Core.Color.white;
            unitImg.preserveAspect = true;
        }
        powerVal?.SetNumber(u.CurrentPower);
        lootCapacityVal?.SetNumber(row.LootCapacity);
        TextPic.Write(unitSizeVal, Format("#POPULATION {0}", u.UnitSize));
        TextPic.Write(unitSpeedVal, Lang.GetTextById(u.UnitSpeed.ToString().ToLowerInvariant()));
        upkeepVal?.SetNumber(row.Upkeep, "#CASH {0}");
        TextPic.Write(unitTypeVal, Lang.GetTextById(u.UnitType.ToString().ToLowerInvariant()));
        UnitAdvantageList.Instance.AdvantageList.TryGetValue(u.ID, out var advantage);
        TextPic.Write(strongVsVal, string.Join(", ", (advantage?.StrongVsList ?? []).Select(t => Lang.GetTextById(t.ToString().ToLowerInvariant()))));
        TextPic.Write(weekVsVal, string.Join(", ", (advantage?.WeekVsList ?? []).Select(t => Lang.GetTextById(t.ToString().ToLowerInvariant()))));
        goldPriceTxt?.gameObject.SetActive(false);
        if (popupType == eUnitPopupType.DEPLOY)
        {
            ShowStats(withBonus: true);
            RefreshBuyTexts();
            ShowSellSelection();
            upgradePanel?.SetActive(false);
            upgradeLockPanel?.SetActive(false);
            maxedTxt?.SetActive(false);
            progressPanel?.SetActive(false);
            bool locked = PlayerLevelManager.Instance.CurrentPlayerLevel < u.UnlockLevel;
            deployPanel?.SetActive(!locked);
            deployLockPanel?.SetActive(locked);
            if (locked)
                TextPic.Write(unlockDeployTxt, Format(Lang.GetTextById("custom_unlock_at_player_level"), u.UnlockLevel));
            else if (!IsCashPriced)
                ShowGoldPriced();
            AfterDeployShown();
        }
        else
        {
            ShowStats(withBonus: false);
            if (IsCashPriced)
                unitCostVal?.SetNumber(row.BuyCost, "#CASH {0}");
            CheckUpgradeAvailable();
        }
    }

    /// <summary>The owned count; defenses show it against their limit.</summary>
    protected virtual void ShowOwned() => ownedCountVal?.SetNumber(m_unitInfo!.OwnedQty, Lang.GetTextById("cust_unit_owned_txt"));

    /// <summary>Runs after the buy and sell controls are shown (the unit popup's size introduction).</summary>
    protected virtual void AfterDeployShown()
    {
    }

    /// <summary>The stats with or without the bonus in blue after a plus sign.</summary>
    protected virtual void ShowStats(bool withBonus)
    {
        var u = m_unitInfo!;
        var row = u.CurrentLevelObj;
        Stat(attackVal, row.AttackStat, u.AttackBonus, withBonus);
        Stat(defenseVal, row.DefenseStat, u.DefenseBonus, withBonus);
        Stat(healthVal, row.HealthStat, u.HealthBonus, withBonus);
    }

    protected static void Stat(NumberChangeNotification? target, float stat, float bonus, bool withBonus)
    {
        if (target == null)
            return;
        string format = withBonus
            ? string.Format(CultureInfo.InvariantCulture, "{0} <color=#0064FFFF>+{1}</color>", "{0}", Utility.FormatNumber(bonus, 1))
            : "{0}";
        target.SetNumber((long)stat, format);
    }

    /// <summary>A kind priced in gold is not traded here: the price texts stay and a line says why.</summary>
    protected void ShowGoldPriced()
    {
        if (goldPriceTxt == null)
            return;
        goldPriceTxt.gameObject.SetActive(true);
        TextPic.Write(goldPriceTxt, Lang.GetTextById("unit_gold_priced_txt"));
    }

    /// <summary>The buy count, its population (red beyond the barracks) and its price.</summary>
    protected virtual void RefreshBuyTexts()
    {
        var u = m_unitInfo!;
        long size = (long)m_deployUnitCount * u.UnitSize;
        bool over = BarracksCapacity() < (Roster?.GetTotalUnitsSize() ?? 0) + size;
        TextPic.Write(totalUnitSizeVal, Format(over ? "#POPULATION <color=red>{0}</color>" : "#POPULATION <color=#C9C4BBFF>{0}</color>", size));
        if (IsCashPriced)
        {
            unitCostVal?.SetNumber(u.CurrentLevelObj.BuyCost, "#CASH {0}");
            TextPic.Write(totalCostVal, Format("#CASH {0}", Utility.FormatNumber(u.CurrentLevelObj.BuyCost * m_deployUnitCount, 2)));
        }
        TextPic.Write(deployCountTxt, m_deployUnitCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The sell count kept within what is owned, and its refund.</summary>
    protected void ShowSellSelection()
    {
        var u = m_unitInfo!;
        bool any = u.OwnedQty >= 1;
        if (disbandBtn != null)
            disbandBtn.interactable = any;
        if (any && m_disbandUnitCount == 0)
            m_disbandUnitCount = 1;
        if (u.OwnedQty < m_disbandUnitCount)
            m_disbandUnitCount = u.OwnedQty;
        RefreshSellTexts();
    }

    protected void RefreshSellTexts()
    {
        var u = m_unitInfo!;
        TextPic.Write(disbandCountTxt, m_disbandUnitCount.ToString(CultureInfo.InvariantCulture));
        if (IsCashPriced)
            TextPic.Write(totalSellCostVal, Format(Lang.GetTextById("cust_unit_sell_cost"), "#CASH",
                Utility.FormatNumber(u.CurrentLevelObj.SellCost * m_disbandUnitCount, 2)));
    }

    /// <summary>The barracks' population capacity: 0 while it is not built.</summary>
    protected static long BarracksCapacity() => MyProfile.Instance.PropertiesMgrObj?.PopulationCapacity ?? 0;

    // ---------------------------------------------------------------- upgrade state

    /// <summary>Which of the progress, maxed, upgrade and upgrade-lock panels shows.</summary>
    public void CheckUpgradeAvailable()
    {
        var u = m_unitInfo;
        if (u == null)
            return;
        deployPanel?.SetActive(false);
        deployLockPanel?.SetActive(false);
        maxedTxt?.SetActive(false);
        progressPanel?.SetActive(false);
        upgradePanel?.SetActive(false);
        upgradeLockPanel?.SetActive(false);
        goldPriceTxt?.gameObject.SetActive(false);
        long remaining = u.TimeRemainingToCompleteUpgrade;
        if (remaining > 0)
        {
            progressPanel?.SetActive(true);
            upgradingTimer?.AddListner(TimeUpCallBack, true);
            if (gameObject.activeInHierarchy)
            {
                upgradingTimer?.SetTime(remaining);
                StopRoutine(m_progressRoutine);
                m_progressRoutine = StartRoutine(UpdateBuildBarAndInstantCost());
            }
            return;
        }
        if (u.IsMaxLevel)
        {
            maxedTxt?.SetActive(true);
            return;
        }
        var next = u.NextLevelObj;
        if (next.UpgradeCostType == eCurrencyType.Cash)
            TextPic.Write(upgradeCostVal, Format("#CASH {0}", Utility.FormatNumber(next.UpgradeCost, 2)));
        if (UpgradeGate(u, out _) != eUpgradeGate.Open)
        {
            upgradeLockPanel?.SetActive(true);
            TextPic.Write(unlockUpgradeTxt, Format(Lang.GetTextById("cust_unit_upgrade_requirement_txt"),
                u.CurrentLevelObj.UnlockPropertyLevel, Lang.GetTextById(u.CurrentLevelObj.UnlockLevelOfPropertyID)));
            UnlockRoute.NameFacility(upgradeLockPanel?.Find("GotoBtn")?.GetComponent<Button>(), u.CurrentLevelObj.UnlockLevelOfPropertyID);
            return;
        }
        TextPic.Write(timeTxt, Utility.FormatTime(next.UpgradeTime));
        upgradePanel?.SetActive(true);
        if (next.UpgradeCostType != eCurrencyType.Cash)
            ShowGoldPriced();
    }

    public enum eUpgradeGate
    {
        Open = 0,
        Locked = 1,
        UnknownFacility = 2,
    }

    /// <summary>
    /// The one rule of the upgrade gate for the popups and the cards: a level row that names no facility is open; one
    /// that names a facility the player has is open once that facility reaches the row's level; one that names a
    /// facility the player does not have stays locked (and is logged), rather than opening the upgrade.
    /// </summary>
    public static eUpgradeGate UpgradeGate(UnitInfo unit, out FacilityPropertyInfo? facility)
    {
        facility = null;
        var row = unit.CurrentLevelObj;
        string? id = row.UnlockLevelOfPropertyID;
        if (string.IsNullOrEmpty(id))
            return eUpgradeGate.Open;
        facility = MyProfile.Instance.PropertiesMgrObj?.FacilityPropertyInfoList.FirstOrDefault(f => f.PropertyID == id);
        if (facility == null)
        {
            System.Diagnostics.Debug.WriteLine(string.Format(CultureInfo.InvariantCulture, "Unlock ID {0} is not correct", id));
            return eUpgradeGate.UnknownFacility;
        }
        return facility.CurrentLevel >= row.UnlockPropertyLevel ? eUpgradeGate.Open : eUpgradeGate.Locked;
    }

    /// <summary>Moves the bar and the instant price once a second while the upgrade runs.</summary>
    public IEnumerator UpdateBuildBarAndInstantCost()
    {
        while (m_unitInfo is { } u)
        {
            long remaining = u.TimeRemainingToCompleteUpgrade;
            if (upgradingBar != null && !u.IsMaxLevel)
            {
                upgradingBar.maxValue = u.NextLevelObj.UpgradeTime;
                upgradingBar.SetValueWithoutNotify(u.NextLevelObj.UpgradeTime - remaining);
            }
            int price = Prices.TimeToGold(remaining);
            TextPic.Write(instantCostTxt, price <= 0 ? Lang.GetTextById("free_txt") : Format("#GOLD {0}", price));
            yield return new WaitForSeconds(1f);
            if (remaining <= 0)
                break;
        }
        m_progressRoutine = null;
    }

    // ---------------------------------------------------------------- counts

    public void DeployPlusBtnDelegate()
    {
        SoundController.Click();
        m_deployUnitCount++;
        if (m_deployUnitCount > m_maxUnitSelection)
            m_deployUnitCount = 1;
        if (m_unitInfo != null)
            RefreshBuyTexts();
    }

    public void DeployMinusBtnDelegate()
    {
        SoundController.Click();
        m_deployUnitCount--;
        if (m_deployUnitCount <= 0)
            m_deployUnitCount = Math.Max(1, m_maxUnitSelection);
        if (m_unitInfo != null)
            RefreshBuyTexts();
    }

    public void DisbandPlusBtnDelegate()
    {
        SoundController.Click();
        if (m_unitInfo == null)
            return;
        m_disbandUnitCount++;
        if (m_disbandUnitCount > m_unitInfo.OwnedQty)
            m_disbandUnitCount = m_unitInfo.OwnedQty > 0 ? 1 : 0;
        RefreshSellTexts();
    }

    public void DisbandMinusBtnDelegate()
    {
        SoundController.Click();
        if (m_unitInfo == null)
            return;
        m_disbandUnitCount--;
        if (m_disbandUnitCount <= 0)
            m_disbandUnitCount = m_unitInfo.OwnedQty;
        RefreshSellTexts();
    }

    // ---------------------------------------------------------------- buying

    /// <summary>The capacity check of a buy (barracks population or the headquarters' caps); false after it queued
    /// the limit popup and closed this one.</summary>
    protected virtual bool CheckCapacity()
    {
        if (BarracksHold(m_menuManager, Roster, (long)m_deployUnitCount * m_unitInfo!.UnitSize))
            return true;
        base.CloseDelegate();
        return false;
    }

    /// <summary>Whether the barracks hold <paramref name="addedSize"/> more population; otherwise queues the limit
    /// popup that says so (also for unit packs).</summary>
    internal static bool BarracksHold(MenuManager? menu, UnitManager? roster, long addedSize)
    {
        long total = roster?.GetTotalUnitsSize() ?? 0;
        long capacity = BarracksCapacity();
        if (capacity >= total + addedSize)
            return true;
        ShowLimitPopup(menu, Lang.GetTextById("lower_units_txt"),
            Format(Lang.GetTextById("custom_units_limit_txt"), "#POPULATION", Utility.FormatNumber(total, 1), Utility.FormatNumber(capacity, 1)),
            Lang.GetTextById("units_limit_info_txt"), eLimitType.Unit);
        return false;
    }

    protected void ShowLimit(string title, string info2, string info3, eLimitType type)
    {
        ShowLimitPopup(m_menuManager, title, info2, info3, type);
        base.CloseDelegate();
    }

    private static void ShowLimitPopup(MenuManager? menu, string title, string info2, string info3, eLimitType type)
    {
        if (menu?.popupList.limitPopup is { } limit)
        {
            TextPic.Write(limit.titleTxt, title);
            TextPic.Write(limit.infoTxt1, Lang.GetTextById("limit_reached_txt"));
            TextPic.Write(limit.infoTxt2, info2);
            TextPic.Write(limit.infoTxt3, info3);
            limit.LimitType = type;
            menu.ShowPopupInQueue(limit);
        }
    }

    /// <summary>Income per hour must cover the total upkeep after the change (equal is allowed); otherwise the
    /// low-cash-flow confirm that leads to the income properties, and this popup closes.</summary>
    protected bool CheckCashFlow(long addedUpkeep)
    {
        if (CashFlowCovers(m_menuManager, Roster, addedUpkeep))
            return true;
        base.CloseDelegate();
        return false;
    }

    /// <summary>Whether income per hour covers the total upkeep after <paramref name="addedUpkeep"/> more (equal is
    /// allowed); otherwise the low-cash-flow confirm that leads to the income properties (also for unit packs).</summary>
    internal static bool CashFlowCovers(MenuManager? menu, UnitManager? roster, long addedUpkeep)
    {
        long income = MyProfile.Instance.StatsObj?.TotalIncomePerHour ?? 0;
        long upkeep = roster?.TotalUpkeep ?? 0;
        if (income >= upkeep + addedUpkeep)
            return true;
        ConfirmPopup.Instance?.Show(Lang.GetTextById("low_cash_flow_title"), Lang.GetTextById("low_cash_flow_txt"), "",
            ConfirmPopup.eConfirmPopupType.GOTO, answer =>
            {
                if (answer != ConfirmPopup.eConfirmPopupCallback.GOTO || menu?.screenList.propertiesScr is not { } properties)
                    return;
                menu.ShowScreen(properties, true);
                if (properties.incomeToggleBtn != null)
                    properties.incomeToggleBtn.isOn = true;
            });
        return false;
    }

    /// <summary>Queues the shortage popup for the missing amount (with the retry for cash) and closes.</summary>
    protected void ShowShortage(NotEnoughResourcePopup.eResourceType type, long missing, Action? retry)
    {
        if (NotEnoughResourcePopup.Instance is { } shortage)
        {
            shortage.ResourceType = type;
            shortage.Quantity = missing;
            if (type == NotEnoughResourcePopup.eResourceType.Cash)
                shortage.AddListner(retry);
            m_menuManager?.ShowPopupInQueue(shortage);
        }
        base.CloseDelegate();
    }

    public void DeployBtnDelegate()
    {
        SoundController.Click();
        var u = m_unitInfo;
        if (u == null || m_isInHideAnim || PlayerLevelManager.Instance.CurrentPlayerLevel < u.UnlockLevel)
            return;
        if (!CheckCapacity())
            return;
        if (!CheckCashFlow(u.CurrentLevelObj.Upkeep * m_deployUnitCount))
            return;
        if (!IsCashPriced)
        {
            ShowGoldPriced();
            return;
        }
        long price = u.CurrentLevelObj.BuyCost * m_deployUnitCount;
        if (Balance.BalanceCash >= price)
        {
            int count = m_deployUnitCount;
            PaidAtOnce(() => DeployUsingCash(count));
            return;
        }
        int retryCount = m_deployUnitCount;
        ShowShortage(NotEnoughResourcePopup.eResourceType.Cash, price - Balance.BalanceCash, () => DeployUsingCash(retryCount));
    }

    /// <summary>What follows a buy the balance covers: pays through the given step, then the popup's own course.</summary>
    protected abstract void PaidAtOnce(Action pay);

    /// <summary>Pays for the buy count and adds the units; the same step serves the retry of the shortage popup, so
    /// a purchase logs its event once whichever way it was paid.</summary>
    protected void DeployUsingCash(int count)
    {
        var u = m_unitInfo;
        if (u == null || count <= 0)
            return;
        long amount = u.CurrentLevelObj.BuyCost * count;
        // The retry runs after the shortage popup sold the missing cash: a balance still short buys nothing.
        if (Balance.BalanceCash < amount)
            return;
        Balance.SubtrackCash(amount);
        u.AddOwned(count);
        Roster?.UpdateUpkeep();
        MyProfile.Instance.RecomputePower();
        PlayerValues.Population.Raise();
        ReportDeployGoals(count);
        ownedCountVal?.SetNewNumber(u.OwnedQty);
        if (disbandBtn != null && !disbandBtn.interactable)
        {
            m_disbandUnitCount = 1;
            RefreshSellTexts();
            disbandBtn.interactable = true;
        }
        AfterChange();
        CustomAnalyticsEvent.LogEvent(EventPrefix + "_deploy", new JsonObject
        {
            [EventPrefix + "_id"] = u.ID,
            [EventPrefix + "_level"] = (long)u.CurrentLevel,
            [EventPrefix == "unit" ? "units_bought" : EventPrefix + "_bought"] = (long)count,
            ["cash_spent"] = amount,
        }, true);
    }

    protected virtual void ReportDeployGoals(int count) => ReportUnitsJoined(m_menuManager, count);

    /// <summary>The goal hooks of units that joined the army (bought or from a unit pack), then the goals badge.</summary>
    internal static void ReportUnitsJoined(MenuManager? menu, int count)
    {
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.HaveUnits, 1, true);
        DailyGoalsSystem.Report(eDailyGoalType.DeployUnits, count);
        AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.DeployUnits, count);
        menu?.bottomPanelMgr?.UpdateGoalsIndicator();
    }

    /// <summary>The card and screen that show the kind refresh after a change.</summary>
    protected virtual void AfterChange() => m_parentPanel?.UpdatePanel();

    // ---------------------------------------------------------------- selling

    public void DisbandBtnDelegate()
    {
        SoundController.Click();
        var u = m_unitInfo;
        if (u == null || u.OwnedQty <= 0 || m_disbandUnitCount <= 0)
            return;
        m_disbandWSE?.StartEffect();
        if (!IsCashPriced)
        {
            ShowGoldPriced();
            return;
        }
        int count = Math.Min(m_disbandUnitCount, u.OwnedQty);
        long refund = u.CurrentLevelObj.SellCost * count;
        // The server pays the refund on the unit change; the cash report after it says it was that sale's.
        u.SubtrackOwned(count);
        Balance.AddCash(refund, CashSource.UnitSale);
        Roster?.UpdateUpkeep();
        MyProfile.Instance.RecomputePower();
        PlayerValues.Population.Raise();
        ownedCountVal?.SetNewNumber(u.OwnedQty);
        if (u.OwnedQty < m_disbandUnitCount)
        {
            m_disbandUnitCount = u.OwnedQty;
            RefreshSellTexts();
        }
        if (u.OwnedQty <= 0 && disbandBtn != null)
            disbandBtn.interactable = false;
        AfterChange();
        CustomAnalyticsEvent.LogEvent(EventPrefix + "_disband", new JsonObject
        {
            [EventPrefix + "_id"] = u.ID,
            [EventPrefix + "_level"] = (long)u.CurrentLevel,
            [EventPrefix == "unit" ? "units_sold" : EventPrefix + "_sold"] = (long)count,
            ["cash_earned"] = refund,
        }, true);
    }

    // ---------------------------------------------------------------- upgrading

    /// <summary>The kind of this popup's group whose upgrade runs (one at a time per group).</summary>
    protected virtual UnitInfo? RunningUpgrade => Roster?.AnyUnitUpgrading;

    protected virtual InstantCompleteUpgradePopup.eInstantUpgradeType InstantType => InstantCompleteUpgradePopup.eInstantUpgradeType.Unit;

    /// <summary>The units whose upkeep rises with the level.</summary>
    protected virtual long UpgradedCount(UnitInfo u) => (long)u.OwnedQty + u.InjuredQty;

    public void UpgradeBtnDelegate()
    {
        SoundController.Click();
        var u = m_unitInfo;
        if (u == null || m_isInHideAnim || u.IsMaxLevel || u.TimeRemainingToCompleteUpgrade > 0)
            return;
        if (UpgradeGate(u, out _) != eUpgradeGate.Open)
            return;
        if (RunningUpgrade is { } running)
        {
            OfferInstantFinish(running);
            return;
        }
        if (!CheckCashFlow((u.NextLevelObj.Upkeep - u.CurrentLevelObj.Upkeep) * UpgradedCount(u)))
            return;
        if (u.NextLevelObj.UpgradeCostType != eCurrencyType.Cash)
        {
            ShowGoldPriced();
            return;
        }
        long cost = u.NextLevelObj.UpgradeCost;
        if (Balance.BalanceCash >= cost)
        {
            UpgradeUsingCash();
            return;
        }
        ShowShortage(NotEnoughResourcePopup.eResourceType.Cash, cost - Balance.BalanceCash, UpgradeUsingCash);
    }

    /// <summary>Another kind of the group upgrades: the instant-finish popup offers to finish it for gold.</summary>
    protected virtual void OfferInstantFinish(UnitInfo running)
    {
        if (m_menuManager?.popupList.instantUpgradePopup is { } instant)
        {
            instant.InstantUpgradeType = InstantType;
            instant.UpgradingUnitInfo = running;
            instant.UnitInfoToUpgrade = m_unitInfo;
            SetInstantScreen(instant);
            instant.InfoText = Format(Lang.GetTextById("custom_upgrade_in_progress_info_txt"), Lang.GetTextById(running.ID));
            m_menuManager.ShowPopupInQueue(instant);
        }
        m_deployCallback = null;
        base.CloseDelegate();
    }

    protected virtual void SetInstantScreen(InstantCompleteUpgradePopup instant) => instant.UnitsScrMgrObj = m_unitsScrMgr;

    /// <summary>Pays the next level's price and starts its timer; also the retry of the shortage popup.</summary>
    public void UpgradeUsingCash()
    {
        var u = m_unitInfo;
        if (u == null || u.IsMaxLevel || u.TimeRemainingToCompleteUpgrade > 0 || RunningUpgrade != null)
            return;
        long cost = u.NextLevelObj.UpgradeCost;
        if (Balance.BalanceCash < cost)
            return;
        Balance.SubtrackCash(cost);
        u.StartUpgrade();
        Roster?.UpdateUpkeep();
        UpdateInfoOnUpgrade();
        AfterUpgradeChange();
        AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.CompleteUpgrades, 1);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.UnitUpgradeCompleted, u.TimeRemainingToCompleteUpgrade + 1,
            Lang.GetTextById(u.ID), u.IndexOfList + 50);
        CustomAnalyticsEvent.LogEvent(EventPrefix + "_upgrade", new JsonObject
        {
            [EventPrefix + "_id"] = u.ID,
            [EventPrefix + "_level"] = (long)UpgradeEventLevel(u),
            ["cash_spent"] = cost,
        }, true);
    }

    /// <summary>The level the upgrade event names: the one being reached (missiles name the one left).</summary>
    protected virtual int UpgradeEventLevel(UnitInfo u) => u.CurrentLevel + 1;

    /// <summary>The card and the screen refresh after a level change or a started upgrade.</summary>
    protected virtual void AfterUpgradeChange()
    {
        m_parentPanel?.UpdatePanel();
        m_unitsScrMgr?.UpdateListing();
    }

    /// <summary>The figures count to the current level's values, then the upgrade state is built again.</summary>
    public virtual void UpdateInfoOnUpgrade()
    {
        var u = m_unitInfo;
        if (u == null)
            return;
        var row = u.CurrentLevelObj;
        TextPic.Write(nameTxt, Title(false));
        powerVal?.SetNewNumber(u.CurrentPower);
        attackVal?.SetNewNumber((long)row.AttackStat);
        defenseVal?.SetNewNumber((long)row.DefenseStat);
        healthVal?.SetNewNumber((long)row.HealthStat);
        lootCapacityVal?.SetNewNumber(row.LootCapacity);
        upkeepVal?.SetNewNumber(row.Upkeep);
        unitCostVal?.SetNewNumber(row.BuyCost);
        CheckUpgradeAvailable();
    }

    public void InstantBtnDelegate()
    {
        SoundController.Click();
        var u = m_unitInfo;
        if (u == null || m_isInHideAnim)
            return;
        long remaining = u.TimeRemainingToCompleteUpgrade;
        if (remaining <= 0)
            return;
        int price = Prices.TimeToGold(remaining);
        if (Balance.BalanceGold < price)
        {
            ShowShortage(NotEnoughResourcePopup.eResourceType.Gold, price - Balance.BalanceGold, null);
            return;
        }
        if (price > 0)
            Balance.SubtrackGold(price);
        u.SkipTime(remaining);
        Roster?.UpdateUpkeep();
        MyProfile.Instance.RecomputePower();
        PlayerValues.Population.Raise();
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.UpgradeUnit, 1, true);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        CustomLocalNotification.CancelNotification(eLocalNotifcationType.UnitUpgradeCompleted, u.IndexOfList + 50);
        UpdateInfoOnUpgrade();
        AfterUpgradeChange();
        AfterFinished();
        CustomAnalyticsEvent.LogEvent(EventPrefix + "_upgrade_instant", new JsonObject
        {
            [EventPrefix + "_id"] = u.ID,
            [EventPrefix + "_level"] = (long)u.CurrentLevel,
            ["gold_spent"] = (long)price,
        }, true);
    }

    /// <summary>A finished upgrade with a callback closes the popup and runs the callback once.</summary>
    protected virtual void AfterFinished()
    {
    }

    /// <summary>The countdown ran out: the global tick has applied the level.</summary>
    public void TimeUpCallBack()
    {
        Roster?.UpdateUpkeep();
        MyProfile.Instance.RecomputePower();
        PlayerValues.Population.Raise();
        UpdateInfoOnUpgrade();
        AfterUpgradeChange();
        AfterFinished();
    }

    protected virtual frame.hud.eTimerType SpeedUpTimer => frame.hud.eTimerType.UnitUpgradeTimer;

    public void SpeedUpBtnDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.speedUpScr is not { } speedUp || m_unitInfo == null)
            return;
        speedUp.TimerTypeObj = SpeedUpTimer;
        speedUp.UnitInfoObj = m_unitInfo;
        m_menuManager.ShowScreen(speedUp, true);
    }

    /// <summary>The missions in buy mode; in upgrade mode the facility popup of the facility the upgrade needs.</summary>
    public void GotoBtnDelegate()
    {
        SoundController.Click();
        var u = m_unitInfo;
        if (u == null || m_menuManager == null)
            return;
        if (popupType == eUnitPopupType.DEPLOY)
        {
            UnlockRoute.ToLevel(m_menuManager);
            return;
        }
        UpgradeGate(u, out var facility);
        if (facility == null || m_menuManager.popupList.facilityPopup is not { } popup)
            return;
        popup.FacilityPropertyInfoObj = facility;
        popup.PropertiesScrMgr = m_menuManager.screenList.propertiesScr;
        m_menuManager.ShowPopupInQueue(popup);
        base.CloseDelegate();
    }

    /// <summary>The close button.</summary>
    public new virtual void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Advances and saves the tutorial when its current step asked for this popup's control.</summary>
    protected bool TutorialAsks(string control) =>
        !FTUEConfigManager.Instance.IsFTUECompleted && FTUEConfigManager.Instance.CurrentStepAsks(TutorialName, control);


    protected static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

}
