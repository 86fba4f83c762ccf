/*
 * Shows one unit kind as a card and opens its deploy or upgrade popup. FillDetails must come
 * first: it binds the card to a UnitInfo and the screen manager, writes the picture, size and
 * price, then lets UpdateInfo write the figures that change. While an upgrade runs, UpdateInfo
 * starts a routine that moves the bar and finally refreshes the whole listing. Hiding the card
 * stops that routine, and showing it again restarts it through UpdateInfo.
 */
using System.Collections;
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>
/// One kind's card on the units screen: name, level, owned, power, unit size and price; locked below the kind's
/// unlock level, otherwise the buy button and the upgrade state (upgrade, upgrade lock, live bar or maxed).
/// </summary>
public class UnitInfoPanel : BasePanel
{
    /// <summary>
    /// Ends in a slash because FillDetails appends ImageName directly.
    /// </summary>
    public const string ListingImageFolder = "images/units/listing/";

    public Image? panelImg;
    public Image? headerImg;
    public Image? unitBG;
    public Image? unitImg;
    public GameObject? detailPanel;
    public GameObject? lockPanel;
    public GameObject? upgradeLockBtn;
    public GameObject? upgradeBtn;
    public GameObject? maxedTxt;
    public GameObject? upgradingPanel;
    public Text? nameTxt;
    public Text? unitLevelTxt;
    public Text? quantityTxt;
    public Text? powerVal;
    public Text? unitSizeVal;
    public Text? costTxt;
    public Text? unlockTxt;
    public Slider? upgradingBar;
    public Button? deployBtn;
    public Button? infoBtn;
    public Button? gotoBtn;

    private UnitInfo? m_unitInfo;
    private UnitsScreenManager? m_unitsScrMgr;
    /// <summary>
    /// Non-null while the bar routine runs; UpdateInfo tests it so that repeated refreshes start no
    /// second routine.
    /// </summary>
    private Routine? m_barRoutine;

    public UnitInfo? UnitInfoObj => m_unitInfo;

    // Listeners are not copied with a template, so every card binds its own.
    private void OnCreate()
    {
        deployBtn?.onClick.AddListener(DeployUnitDelegate);
        upgradeBtn?.GetComponent<Button>()?.onClick.AddListener(UpgradeUnitDelegate);
        // The locked button opens the same upgrade popup as the open one.
        upgradeLockBtn?.GetComponent<Button>()?.onClick.AddListener(UpgradeUnitDelegate);
        infoBtn?.onClick.AddListener(InfoDelegate);
        gotoBtn?.onClick.AddListener(GotoBtnDelegate);
    }

    private void OnShow()
    {
        if (m_unitInfo != null)
            UpdateInfo();
    }

    private void OnHide()
    {
        StopRoutine(m_barRoutine);
        // Without this reset UpdateInfo would take the stopped routine for a running one, and the
        // bar would stand still after the next show.
        m_barRoutine = null;
    }

    public void FillDetails(UnitInfo ui, UnitsScreenManager? scrMgr)
    {
        m_unitInfo = ui;
        m_unitsScrMgr = scrMgr;
        string picture = ListingImageFolder + ui.ImageName;
        // A kind whose picture file is missing keeps the sprite the card already had.
        if (unitImg != null && engine.Resources.ImageFile(picture) != null)
        {
            unitImg.sprite = picture;
            unitImg.color = Korvane.Engine.Core.Color.white;
            unitImg.preserveAspect = true;
        }
        // Each figure says what it is beside its picture.
        var lang = LangaugesTextManager.Instance;
        // Formatted twice: the inner call builds a figure such as "#POPULATION 5", which then
        // fills the {0} of the translated text.
        TextPic.Write(unitSizeVal, Format(lang.GetTextById("cust_card_size_txt"), Format("#POPULATION {0}", ui.UnitSize)));
        var row = ui.CurrentLevelObj;
        TextPic.Write(costTxt, Format(lang.GetTextById("cust_card_price_txt"), row.CostType == eCurrencyType.Cash
            ? Format("#CASH {0}", Utility.FormatNumber(row.BuyCost, 0))
            : Format("#GOLD {0}", row.BuyCost)));
        UpdateInfo();
    }

    /// <summary>
    /// Runs after a popup changed the unit, as UnitDeployPopup.AfterChange does; the card is
    /// rewritten before the screen.
    /// </summary>
    public override void UpdatePanel()
    {
        UpdateInfo();
        m_unitsScrMgr?.UpdateInfo();
    }

    public void UpdateInfo()
    {
        var u = m_unitInfo;
        if (u == null)
            return;
        var lang = LangaugesTextManager.Instance;
        TextPic.Write(nameTxt, lang.GetTextById(u.ID));
        TextPic.Write(unitLevelTxt, Format(lang.GetTextById("custom_level_number"), u.CurrentLevel));
        TextPic.Write(quantityTxt, Format(lang.GetTextById("cust_unit_owned_txt"), u.OwnedQty));
        TextPic.Write(powerVal, Format(lang.GetTextById("cust_card_power_txt"), Format("#POWER {0}", u.CurrentPower)));
        // Apply stands first so that the card's state is set even when the card is inactive or a
        // bar routine already runs.
        if (UnitCardState.Apply(u, detailPanel, lockPanel, unlockTxt, maxedTxt, upgradeLockBtn, upgradeBtn, upgradingPanel, upgradingBar)
            && gameObject.activeInHierarchy && m_barRoutine == null)
            m_barRoutine = StartRoutine(UpdateBar());
    }

    /// <summary>Moves the bar once a second; once the upgrade is over the whole listing refreshes.</summary>
    private IEnumerator UpdateBar()
    {
        while (m_unitInfo is { } u)
        {
            long remaining = u.TimeRemainingToCompleteUpgrade;
            // The bar's value is the seconds elapsed: with an UpgradeTime of 300 and 120 remaining
            // it stands at 180. The last level has no next row, so NextLevelObj must not be read
            // there.
            if (upgradingBar != null && !u.IsMaxLevel)
                upgradingBar.SetValueWithoutNotify(u.NextLevelObj.UpgradeTime - remaining);
            yield return new WaitForSeconds(1f);
            // Tests the value read before the wait, so the bar shows its final position for a
            // second before the listing refreshes.
            if (remaining <= 0)
                break;
        }
        // Cleared before the listing refreshes, so that an UpdateInfo reached from there can start
        // a new routine.
        m_barRoutine = null;
        m_unitsScrMgr?.UpdateListing();
    }

    private UnitPopupBase? Popup => m_unitsScrMgr?.PopupFor(m_unitInfo);

    public void DeployUnitDelegate()
    {
        SoundController.Click();
        if (Popup is not { } popup || m_unitInfo == null)
            return;
        // The popup gets its mode, unit and owners before it is queued.
        popup.popupType = UnitPopupBase.eUnitPopupType.DEPLOY;
        popup.UnitInfoObj = m_unitInfo;
        popup.ParentPanelObj = this;
        popup.UnitsScrMgrObj = m_unitsScrMgr;
        popup.AddListner(null);
        var ftue = FTUEConfigManager.Instance;
        bool tutorial = popup is UnitDeployPopup && !ftue.IsFTUECompleted;
        // A tutorial step whose parameter is a positive whole number presets the amount, so "5"
        // sets 5; text, 0 or a negative number leaves UnitCount alone.
        if (tutorial && int.TryParse(ftue.CurrentStepParameter, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count > 0)
            popup.UnitCount = count;
        m_menuManager?.ShowPopupInQueue(popup);
        // Advances the tutorial only when its step asks for this unit's deploy button, and after
        // the popup is queued.
        if (tutorial && ftue.CurrentStepAsks(m_unitInfo.ID, "DeployBtn"))
            m_menuManager?.ftueMgr?.NextFTUEStep();
    }

    public void UpgradeUnitDelegate()
    {
        SoundController.Click();
        if (Popup is not { } popup || m_unitInfo == null)
            return;
        popup.popupType = UnitPopupBase.eUnitPopupType.UPGRADE;
        popup.UnitInfoObj = m_unitInfo;
        popup.UnitsScrMgrObj = m_unitsScrMgr;
        popup.ParentPanelObj = this;
        m_menuManager?.ShowPopupInQueue(popup);
    }

    public void InfoDelegate()
    {
        SoundController.Click();
        // Info opens the deploy popup too, tutorial handling included.
        DeployUnitDelegate();
    }

    public void GotoBtnDelegate()
    {
        UnlockRoute.ToLevel(m_menuManager);
    }

    /// <summary>
    /// Invariant culture keeps digits and signs the same on every device; the translated text
    /// serves as the format string, so its placeholders must match the arguments.
    /// </summary>
    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

}
