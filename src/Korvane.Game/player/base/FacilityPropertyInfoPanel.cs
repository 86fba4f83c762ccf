using System.Collections;
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.campaign;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.player.@base;

/// <summary>
/// One facility's row on the base screen, in one of its forms: progress (a build or upgrade runs), detail with the
/// build or upgrade button (open), detail with the upgrade-lock button (built, next level locked), lock (unbuilt and
/// locked), or the maxed detail form at the top level.
/// </summary>
public class FacilityPropertyInfoPanel : BasePanel
{
    public const string ListingImageFolder = "images/properties/facility/listing/";

    public Image? panelImg;
    public Image? headerImg;
    public Image? skyImg;
    public Image? propertyImg;
    public GameObject? detailPanel;
    public GameObject? lockPanel;
    public GameObject? progressPanel;
    public Text? nameTxt;
    public Text? propertyLevelTxt;
    public Text? propertyDescTxt;
    public Text? costTxt;
    public Text? timeTxt;
    public Text? unlockTxt;
    public GameObject? buildBtn;
    public GameObject? upgradeBtn;
    public GameObject? upgradeLockBtn;
    public GameObject? maxedTxtObj;
    public CountDownTimer? buildTimer;
    public Slider? buildBar;
    // The row's own buttons besides the three above: the whole row (details), the way to the requirement, the
    // instant finish of a running build.
    public Button? infoBtn;
    public Button? gotoBtn;
    public Button? instantBtn;

    private FacilityPropertyInfo? m_propertyInfo;
    private PropertiesScreenManager? m_propertiesScrMgr;
    private FacilityPropertyInfoPopup? m_infoPopup;
    private Routine? m_buildBarRoutine;

    public PropertiesScreenManager? PropertiesScreenManagerObj => m_propertiesScrMgr;

    // Listeners are not copied with a row template, so every row binds its own.
    private void OnCreate()
    {
        buildBtn?.GetComponent<Button>()?.onClick.AddListener(BuildBtnDelegate);
        upgradeBtn?.GetComponent<Button>()?.onClick.AddListener(UpgradeBtnDelegate);
        upgradeLockBtn?.GetComponent<Button>()?.onClick.AddListener(InfoBtnDelegate);
        infoBtn?.onClick.AddListener(InfoBtnDelegate);
        gotoBtn?.onClick.AddListener(GotoBtnDelegate);
        instantBtn?.onClick.AddListener(InstantBtnDelegate);
    }

    public FacilityPropertyInfo? PropertyInfo => m_propertyInfo;

    /// <summary>Binds the row to its facility, the base screen and the facility popup, and shows its state.</summary>
    public void FillDetails(FacilityPropertyInfo pi, PropertiesScreenManager? scrMgr, FacilityPropertyInfoPopup? infoPopup)
    {
        m_propertyInfo = pi;
        m_propertiesScrMgr = scrMgr;
        m_infoPopup = infoPopup;
        var lang = LangaugesTextManager.Instance;
        TextPic.Write(nameTxt, lang.GetTextById(pi.PropertyID));
        string picture = ListingImageFolder + pi.PropertyImage;
        // A missing picture leaves the template's image.
        if (propertyImg != null && !string.IsNullOrEmpty(pi.PropertyImage) && engine.Resources.ImageFile(picture) != null)
        {
            propertyImg.sprite = picture;
            propertyImg.color = Korvane.Engine.Core.Color.white;
            propertyImg.preserveAspect = false;
        }
        TextPic.Write(propertyDescTxt, lang.GetTextById(string.Format(CultureInfo.InvariantCulture, "property_short_desc_{0}", pi.PropertyID)));
        ShowActivatePanel();
    }

    public override void UpdatePanel() => ShowActivatePanel();

    /// <summary>Chooses the row's form from the running timer and the unlock requirements.</summary>
    public void ShowActivatePanel()
    {
        var pi = m_propertyInfo;
        if (pi == null)
            return;
        var lang = LangaugesTextManager.Instance;
        TextPic.Write(propertyLevelTxt, Format(lang.GetTextById("custom_level_number"), pi.CurrentLevel));
        long r = pi.TimeRemainingToCompleteUpgrade;
        if (r > 0)
        {
            progressPanel?.SetActive(true);
            detailPanel?.SetActive(false);
            lockPanel?.SetActive(false);
            buildTimer?.AddListner(TimeUpCallBack, true);
            long total = pi.NextLevelInfo?.Time ?? 0;
            if (buildBar != null)
            {
                buildBar.maxValue = total;
                buildBar.SetValueWithoutNotify(total - r);
            }
            if (gameObject.activeInHierarchy)
            {
                buildTimer?.SetTime(r);
                StopRoutine(m_buildBarRoutine);
                m_buildBarRoutine = StartRoutine(UpdateBuildBar());
            }
            return;
        }
        StopRoutine(m_buildBarRoutine);
        m_buildBarRoutine = null;
        var lockString = LockText(pi, out bool open);
        if (open)
            ShowBuildAndUpdatePanel();
        else
            ShowLockPanel(lockString);
    }

    /// <summary>The open detail form: price and duration of the next level with the build or upgrade button.</summary>
    public void ShowBuildAndUpdatePanel()
    {
        var pi = m_propertyInfo;
        if (pi == null)
            return;
        detailPanel?.SetActive(true);
        lockPanel?.SetActive(false);
        upgradeLockBtn?.SetActive(false);
        progressPanel?.SetActive(false);
        maxedTxtObj?.SetActive(false);
        if (pi.IsMaxLevel)
        {
            upgradeBtn?.SetActive(false);
            buildBtn?.SetActive(false);
            TextPic.Write(costTxt, "");
            TextPic.Write(timeTxt, "");
            maxedTxtObj?.SetActive(true);
            return;
        }
        FillPriceAndTime(pi);
        bool unbuilt = pi.CurrentLevel == 0;
        buildBtn?.SetActive(unbuilt);
        upgradeBtn?.SetActive(!unbuilt);
        if (unbuilt)
            TextPic.Write(propertyLevelTxt, "");
    }

    /// <summary>A built facility keeps its price and duration with the upgrade-lock button; an unbuilt one shows
    /// the lock section with the reason.</summary>
    public void ShowLockPanel(string lockString)
    {
        var pi = m_propertyInfo;
        if (pi == null)
            return;
        progressPanel?.SetActive(false);
        maxedTxtObj?.SetActive(false);
        if (pi.CurrentLevel > 0)
        {
            detailPanel?.SetActive(true);
            lockPanel?.SetActive(false);
            FillPriceAndTime(pi);
            buildBtn?.SetActive(false);
            upgradeBtn?.SetActive(false);
            upgradeLockBtn?.SetActive(true);
            return;
        }
        lockPanel?.SetActive(true);
        detailPanel?.SetActive(false);
        TextPic.Write(unlockTxt, lockString);
        UnlockRoute.NameFacility(gotoBtn, m_propertyInfo?.NextLevelInfo?.UnlockLevelOfPropertyID);
        TextPic.Write(propertyLevelTxt, "");
    }

    /// <summary>Moves the progress bar once a second while the build or upgrade runs.</summary>
    public IEnumerator UpdateBuildBar()
    {
        while (m_propertyInfo != null)
        {
            long r = m_propertyInfo.TimeRemainingToCompleteUpgrade;
            if (buildBar != null)
                buildBar.SetValueWithoutNotify((m_propertyInfo.NextLevelInfo?.Time ?? 0) - r);
            yield return new WaitForSeconds(1f);
            if (r <= 0)
                yield break;
        }
    }

    /// <summary>The countdown ran out: the row and then the whole screen refresh.</summary>
    public void TimeUpCallBack()
    {
        UpdatePanel();
        UpdateScreenManager();
    }

    public void UpdateScreenManager()
    {
        m_propertiesScrMgr?.UpdateInfo();
        m_propertiesScrMgr?.UpdateListing();
    }

    public void InfoBtnDelegate()
    {
        SoundController.Click();
        OpenPopup(m_propertyInfo);
    }

    public void BuildBtnDelegate()
    {
        InfoBtnDelegate();
        AdvanceTutorial();
    }

    public void UpgradeBtnDelegate()
    {
        InfoBtnDelegate();
        AdvanceTutorial();
    }

    /// <summary>The popup offers the instant finish.</summary>
    public void InstantBtnDelegate() => InfoBtnDelegate();

    /// <summary>Leads to what unlocks the facility: the battleground for player levels, else the facility named
    /// by the requirement.</summary>
    public void GotoBtnDelegate()
    {
        SoundController.Click();
        string? required = m_propertyInfo?.NextLevelInfo?.UnlockLevelOfPropertyID;
        if (required == null)
        {
            UnlockRoute.ToLevel(m_menuManager);
            return;
        }
        var target = MyProfile.Instance.PropertiesMgrObj?.FacilityPropertyInfoList.FirstOrDefault(f => f.PropertyID == required);
        if (target == null)
            return;
        OpenPopup(target);
        AdvanceTutorial();
    }

    private void OpenPopup(FacilityPropertyInfo? facility)
    {
        var popup = m_infoPopup ?? m_menuManager?.popupList.facilityPopup;
        if (popup == null || facility == null)
            return;
        popup.FacilityPropertyInfoObj = facility;
        popup.PropertiesScrMgr = m_propertiesScrMgr;
        m_menuManager?.ShowPopupInQueue(popup);
    }

    private void AdvanceTutorial() => TutorialHooks.AdvanceUnsaved(m_menuManager);

    private void FillPriceAndTime(FacilityPropertyInfo pi)
    {
        var next = pi.NextLevelInfo;
        long cost = next?.Cost ?? 0;
        TextPic.Write(costTxt, cost <= 0 ? LangaugesTextManager.Instance.GetTextById("free_txt") : "#CASH " + Utility.FormatNumber(cost, 2));
        TextPic.Write(timeTxt, Utility.FormatTime(next?.Time ?? 0));
    }

    /// <summary>The lock test of the next level; the text names the facility whose level is too low, and is empty
    /// in every other locked case.</summary>
    private static string LockText(FacilityPropertyInfo pi, out bool open)
    {
        open = true;
        var next = pi.NextLevelInfo;
        if (next == null)
            return "";
        int playerLevel = PlayerLevelManager.Instance.CurrentPlayerLevel;
        string text = "";
        bool facilityOk = true;
        if (next.UnlockLevelOfPropertyID is { } requiredId)
        {
            var required = MyProfile.Instance.PropertiesMgrObj?.FacilityPropertyInfoList.FirstOrDefault(f => f.PropertyID == requiredId);
            if (required == null)
                facilityOk = false;
            else if (required.CurrentLevel < next.UnlockPropertyLevel)
            {
                facilityOk = false;
                var lang = LangaugesTextManager.Instance;
                text = Format(lang.GetTextById("cust_property_construct_requirement_txt"), lang.GetTextById(requiredId), next.UnlockPropertyLevel);
            }
        }
        open = playerLevel >= next.UnlockPlayerLevel && facilityOk;
        return open ? "" : text;
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

}
