/*
 * Shows one defense kind on its card and turns clicks into popups, a speed-up or an instant
 * repair. FillDetails must come first: it stores the unit and the screen manager, then calls
 * UpdatePanel for level, count and upgrade state and UpdateInfo for health and repair. While an
 * upgrade runs, a routine moves the bar once a second and refreshes the whole screen when the time
 * is up. Until a unit is set, the updates and the unit's actions return without effect.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.player;
using Korvane.Game.player.@base;

namespace Korvane.Game.military;

/// <summary>
/// One defense kind's card on the base screen's defense tab: level, owned against the kind's limit at the
/// headquarters' level, power, price and health; the upgrade state; and the repair of battle damage with its
/// countdown, an instant repair for gold and the speed-up.
/// </summary>
public class DefenseInfoPanel : BasePanel
{
    public const string ListingImageFolder = "images/properties/defense/listing/";

    public Image? panelImg;
    public Image? headerImg;
    public GameObject? detailPanel;
    public GameObject? lockPanel;
    public Image? defenseImg;
    public Image? defenseBG;
    public Text? nameTxt;
    public Text? levelTxt;
    public Text? quantityTxt;
    public Text? powerVal;
    public Text? costTxt;
    public Text? healthVal;
    public Text? unlockTxt;
    public GameObject? upgradeLockBtn;
    public GameObject? upgradeBtn;
    public GameObject? maxedTxt;
    public GameObject? upgradingPanel;
    public Slider? upgradingBar;
    public GameObject? repairingPanel;
    public Slider? repairTimerBar;
    public CountDownTimer? repairTimerTxt;
    public Text? instantRepairCost;
    public Button? deployBtn;
    public Button? infoBtn;
    public Button? gotoBtn;
    public Button? instantRepairBtn;
    public Button? speedupBtn;

    private UnitInfo? m_unitInfo;
    private PropertiesScreenManager? m_propertiesScrMgr;
    /// <summary>
    /// Not null while the bar routine runs, which keeps UpdatePanel from starting a second one.
    /// </summary>
    private Routine? m_upgradeRoutine;

    public UnitInfo? UnitInfoObj => m_unitInfo;

    private void OnCreate()
    {
        deployBtn?.onClick.AddListener(DeployUnitDelegate);
        infoBtn?.onClick.AddListener(InfoDelegate);
        upgradeBtn?.GetComponent<Button>()?.onClick.AddListener(UpgradeUnitDelegate);
        // The locked button opens the same upgrade popup as the ready one.
        upgradeLockBtn?.GetComponent<Button>()?.onClick.AddListener(UpgradeUnitDelegate);
        gotoBtn?.onClick.AddListener(GotoBtnDelegate);
        instantRepairBtn?.onClick.AddListener(InstantRepairDelegate);
        speedupBtn?.onClick.AddListener(SpeedupDelegate);
    }

    private void OnShow()
    {
        if (m_unitInfo != null)
            UpdateInfo();
    }

    private void OnHide()
    {
        StopRoutine(m_upgradeRoutine);
        // A stale handle would make UpdatePanel believe the bar is still moving and keep it from
        // starting a new routine.
        m_upgradeRoutine = null;
    }

    /// <summary>
    /// The unit is stored before anything is drawn because UpdatePanel and UpdateInfo read it from
    /// the field.
    /// </summary>
    public void FillDetails(UnitInfo ui, PropertiesScreenManager? scrMgr)
    {
        m_unitInfo = ui;
        m_propertiesScrMgr = scrMgr;
        TextPic.Write(nameTxt, LangaugesTextManager.Instance.GetTextById(ui.ID));
        string picture = ListingImageFolder + ui.ImageName;
        // When no image file is found, the picture keeps what it showed before.
        if (defenseImg != null && engine.Resources.ImageFile(picture) != null)
        {
            defenseImg.sprite = picture;
            defenseImg.color = Korvane.Engine.Core.Color.white;
            defenseImg.preserveAspect = true;
        }
        var row = ui.CurrentLevelObj;
        TextPic.Write(costTxt, row.CostType == eCurrencyType.Cash
            ? Format("#CASH {0}", Utility.FormatNumber(row.BuyCost, 0))
            : Format("#GOLD {0}", row.BuyCost));
        UpdatePanel();
        UpdateInfo();
    }

    public override void UpdatePanel()
    {
        var u = m_unitInfo;
        if (u == null)
            return;
        var lang = LangaugesTextManager.Instance;
        TextPic.Write(nameTxt, lang.GetTextById(u.ID));
        TextPic.Write(levelTxt, Format(lang.GetTextById("custom_level_number"), u.CurrentLevel));
        int hq = MyProfile.Instance.PropertiesMgrObj?.Headquarter?.CurrentLevel ?? 0;
        // Reads like "3/5", owned against the kind's limit; without a headquarters the text is
        // blank rather than showing a limit of 0.
        TextPic.Write(quantityTxt, hq >= 1 ? Format("{0}/{1}", u.OwnedQty, DefenseDeployPopup.KindLimit(u)) : "");
        TextPic.Write(powerVal, Format("#POWER {0}", u.CurrentPower));
        // Apply stands first in the condition because it also sets the card's state, which must
        // happen on inactive cards too. The routine starts when an upgrade is running, the card is
        // visible and no routine is under way.
        if (UnitCardState.Apply(u, detailPanel, lockPanel, unlockTxt, maxedTxt, upgradeLockBtn, upgradeBtn, upgradingPanel, upgradingBar)
            && gameObject.activeInHierarchy && m_upgradeRoutine == null)
            m_upgradeRoutine = StartRoutine(UpdateUpgradeBar());
    }

    /// <summary>
    /// Moves the upgrade bar until the time runs out. It relies on Apply having set the bar's
    /// maximum to the upgrade time.
    /// </summary>
    private IEnumerator UpdateUpgradeBar()
    {
        // The field is read again on each pass, so a card refilled with another unit goes on with
        // that unit's time.
        while (m_unitInfo is { } u)
        {
            long remaining = u.TimeRemainingToCompleteUpgrade;
            if (remaining <= 0)
                break;
            // The bar shows elapsed time: an upgrade of 600 with 150 remaining stands at 450. The
            // next level's row is read only below the top level.
            if (upgradingBar != null && !u.IsMaxLevel)
                upgradingBar.SetValueWithoutNotify(u.NextLevelObj.UpgradeTime - remaining);
            yield return new WaitForSeconds(1f);
        }
        // Cleared before the refresh, so an UpdatePanel reached through it can start a routine for
        // a new upgrade.
        m_upgradeRoutine = null;
        m_propertiesScrMgr?.UpdateInfo();
        m_propertiesScrMgr?.UpdateListing();
    }

    /// <summary>The health in percent and the repair under way.</summary>
    public void UpdateInfo()
    {
        var u = m_unitInfo;
        if (u == null)
            return;
        float full = u.CurrentLevelObj.HealthStat;
        // A level without a health figure counts as 100 percent, which avoids dividing by zero.
        float percent = full > 0 ? u.CurrentHealth / full * 100f : 100f;
        // With none owned there is nothing to repair, so the card shows full health whatever
        // CurrentHealth says.
        if (u.OwnedQty <= 0)
        {
            repairingPanel?.SetActive(false);
            ShowHealth(100f, Utility.NATURAL_COLOR);
            return;
        }
        long remaining = u.RepairRemainingTime;
        long max = u.RepairMaxTime;
        // Worked out again so that it uses the health as it stands after the two repair properties
        // were read.
        percent = full > 0 ? u.CurrentHealth / full * 100f : 100f;
        if (remaining > 0)
        {
            repairingPanel?.SetActive(true);
            ShowHealth(percent, Utility.NEGATIVE_COLOR);
            repairTimerTxt?.SetTime(remaining);
            if (repairTimerBar != null)
            {
                // The range is set before the value, so the value is not held to the maximum of an
                // earlier repair. With 600 in all and 150 left, the bar stands at 450.
                repairTimerBar.maxValue = max;
                repairTimerBar.SetValueWithoutNotify(max - remaining);
            }
            int price = Prices.TimeToGold(remaining);
            // A price of 0 or less reads as free, matching InstantRepairDelegate, which then takes
            // no gold.
            TextPic.Write(instantRepairCost, price <= 0 ? LangaugesTextManager.Instance.GetTextById("free_txt") : Format("#GOLD {0}", price));
            return;
        }
        repairingPanel?.SetActive(false);
        ShowHealth(percent, Utility.NATURAL_COLOR);
    }

    private void ShowHealth(float percent, Color color)
    {
        if (healthVal == null)
            return;
        // Rounded down, so 99.6 percent reads as 99 and does not pass for full health.
        TextPic.Write(healthVal, Format(LangaugesTextManager.Instance.GetTextById("custom_health_txt"), Math.Floor(percent), "%"));
        healthVal.color = color;
    }

    private DefenseDeployPopup? Popup => m_propertiesScrMgr?.defenseDeployPopup;

    /// <summary>
    /// Sets the page, the unit and the screen manager before queueing, because the popup draws from
    /// them. Without a popup or a unit the click does nothing.
    /// </summary>
    private void Open(UnitPopupBase.eUnitPopupType type)
    {
        if (Popup is not { } popup || m_unitInfo == null)
            return;
        popup.popupType = type;
        popup.UnitInfoObj = m_unitInfo;
        popup.PropertiesScrMgrObj = m_propertiesScrMgr;
        m_menuManager?.ShowPopupInQueue(popup);
    }

    public void DeployUnitDelegate() => Open(UnitPopupBase.eUnitPopupType.DEPLOY);

    /// <summary>
    /// A click on the card itself opens the same page as the deploy button.
    /// </summary>
    public void InfoDelegate() => Open(UnitPopupBase.eUnitPopupType.DEPLOY);

    public void UpgradeUnitDelegate() => Open(UnitPopupBase.eUnitPopupType.UPGRADE);

    public void GotoBtnDelegate()
    {
        UnlockRoute.ToLevel(m_menuManager);
    }

    /// <summary>Finishes the repair now for the gold price of its remaining time.</summary>
    public void InstantRepairDelegate()
    {
        SoundController.Click();
        var u = m_unitInfo;
        if (u == null)
            return;
        // Time and price are worked out afresh at the click, since the price on the card dates
        // from the last UpdateInfo. A repair that has ended meanwhile costs nothing and just
        // redraws the card.
        long remaining = u.RepairRemainingTime;
        if (remaining <= 0)
        {
            UpdateInfo();
            return;
        }
        int price = Prices.TimeToGold(remaining);
        var currency = MyProfile.Instance.CurrencyBalance;
        // Too little gold ends the attempt before anything is spent or repaired. The shortage
        // popup gets the missing part: price 30 with 12 in hand asks for 18.
        if (currency.BalanceGold < price)
        {
            if (NotEnoughResourcePopup.Instance is { } shortage)
            {
                shortage.ResourceType = NotEnoughResourcePopup.eResourceType.Gold;
                shortage.Quantity = price - currency.BalanceGold;
                m_menuManager?.ShowPopupInQueue(shortage);
            }
            return;
        }
        if (price > 0)
            currency.SubtrackGold(price);
        // Passing the whole remaining time completes the repair; the player's power is recomputed
        // before the card is redrawn.
        u.DefenseRepair(remaining);
        MyProfile.Instance.RecomputePower();
        UpdateInfo();
        CustomAnalyticsEvent.LogEvent("defense_repair_instant", new JsonObject
        {
            ["defense_id"] = u.ID,
            ["defense_level"] = (long)u.CurrentLevel,
            ["gold_spent"] = (long)price,
        }, true);
    }

    public void SpeedupDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.speedUpScr is not { } speedUp || m_unitInfo == null)
            return;
        // The timer type and the unit tell the shared speed-up screen what to shorten, so both are
        // set before it is shown.
        speedUp.TimerTypeObj = eTimerType.DefenseRepairing;
        speedUp.UnitInfoObj = m_unitInfo;
        m_menuManager.ShowScreen(speedUp, true);
    }

    /// <summary>
    /// The invariant culture keeps number formatting the same whatever the device's language.
    /// </summary>
    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

}
