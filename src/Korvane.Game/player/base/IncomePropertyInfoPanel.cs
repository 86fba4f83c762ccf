using System.Globalization;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;

namespace Korvane.Game.player.@base;

/// <summary>One income property's row on the base screen: the units owned against the property's cap, the income,
/// the price rise and the next unit's price (buy form), or the facility level that unlocks it (lock form). Its buttons
/// open the income-property popup, or the facility popup of what unlocks it.</summary>
public class IncomePropertyInfoPanel : BasePanel
{
    public const string ListingImageFolder = "images/properties/income/listing/";

    public Image? panelImg;
    public Image? headerImg;
    public Image? skyImg;
    public Image? propertyImg;
    public Engine.Scene.GameObject? detailPanel;
    public Engine.Scene.GameObject? lockPanel;
    public Text? nameTxt;
    public Text? propertyOwnedTxt;
    public Text? incomeRateTxt;
    public Text? inflationRateTxt;
    public Text? costTxt;
    public Text? unlockTxt;
    public Button? infoBtn;
    public Button? buyBtn;
    public Button? gotoBtn;

    private IncomePropertyInfo? m_propertyInfo;
    private PropertiesScreenManager? m_propertiesScrMgr;
    private IncomePropertyInfoPopup? m_infoPopup;

    public PropertiesScreenManager? PropertiesScreenManagerObj => m_propertiesScrMgr;

    public IncomePropertyInfo? PropertyInfo => m_propertyInfo;

    // Listeners are not copied with a row template, so every row binds its own.
    private void OnCreate()
    {
        infoBtn?.onClick.AddListener(InfoBtnDelegate);
        buyBtn?.onClick.AddListener(BuyBtnDelegate);
        gotoBtn?.onClick.AddListener(GotoBtnDelegate);
    }

    private void OnShow()
    {
        if (m_propertyInfo != null)
            ShowActivatePanel();
    }

    public void FillDetails(IncomePropertyInfo pi, PropertiesScreenManager? scrMgr, IncomePropertyInfoPopup? infoPopup)
    {
        m_propertyInfo = pi;
        m_propertiesScrMgr = scrMgr;
        m_infoPopup = infoPopup;
        TextPic.Write(nameTxt, LangaugesTextManager.Instance.GetTextById(pi.PropertyID));
        string picture = ListingImageFolder + pi.PropertyImage;
        if (propertyImg != null && !string.IsNullOrEmpty(pi.PropertyImage) && engine.Resources.ImageFile(picture) != null)
        {
            propertyImg.sprite = picture;
            propertyImg.color = Korvane.Engine.Core.Color.white;
            propertyImg.preserveAspect = false;
        }
        ShowActivatePanel();
    }

    public override void UpdatePanel() => ShowActivatePanel();

    /// <summary>The owned count against the cap, then the lock form while the property is unowned and its unlocking
    /// facility is below the level needed, else the buy form.</summary>
    public void ShowActivatePanel()
    {
        var pi = m_propertyInfo;
        if (pi == null)
            return;
        int h = MyProfile.Instance.PropertiesMgrObj?.Headquarter?.CurrentLevel ?? 0;
        TextPic.Write(propertyOwnedTxt, h <= 0 || h > pi.MaxQtyLimits.Count ? ""
            : Format("{0}/{1}", pi.OwnedQty, pi.MaxQtyLimits[h - 1]));
        if (IncomePropertyInfoPopup.LockText(pi) is { } lockText)
        {
            TextPic.Write(unlockTxt, lockText);
            ShowLockPanel();
        }
        else
        {
            ShowBuyPanel();
        }
    }

    public void ShowBuyPanel()
    {
        var pi = m_propertyInfo;
        if (pi == null)
            return;
        lockPanel?.SetActive(false);
        detailPanel?.SetActive(true);
        var lang = LangaugesTextManager.Instance;
        TextPic.Write(incomeRateTxt, Format(lang.GetTextById("cust_income_rate"), Utility.FormatNumber(pi.IncomePerHour, 2)));
        TextPic.Write(inflationRateTxt, Format(lang.GetTextById("cust_inflation_rate_txt"), pi.InflationPercentage));
        TextPic.Write(costTxt, "#CASH " + Utility.FormatNumber(GetCurrentCost(), 2));
    }

    public void ShowLockPanel()
    {
        lockPanel?.SetActive(true);
        detailPanel?.SetActive(false);
    }

    public long GetCurrentCost() => m_propertyInfo?.GetCurrentCost() ?? 0;

    public void InfoBtnDelegate()
    {
        SoundController.Click();
        OpenPopup();
    }

    public void BuyBtnDelegate()
    {
        SoundController.Click();
        OpenPopup();
        campaign.TutorialHooks.AdvanceWhenAsked(m_menuManager, gameObject.name, BuyBtnName, save: false);
    }

    /// <summary>The row's buy button, as the tutorial's steps name it.</summary>
    public const string BuyBtnName = "buyBtn";

    /// <summary>The facility popup of the facility that unlocks the property.</summary>
    public void GotoBtnDelegate()
    {
        SoundController.Click();
        var target = IncomePropertyInfoPopup.Unlocker(m_propertyInfo);
        var popup = m_propertiesScrMgr?.facilityPropertyInfoPopup ?? m_menuManager?.popupList.facilityPopup;
        if (target == null || popup == null)
            return;
        popup.FacilityPropertyInfoObj = target;
        popup.PropertiesScrMgr = m_propertiesScrMgr;
        m_menuManager?.ShowPopupInQueue(popup);
    }

    private void OpenPopup()
    {
        var popup = m_infoPopup ?? m_propertiesScrMgr?.incomePropertyInfoPopup;
        if (popup == null || m_propertyInfo == null)
            return;
        popup.IncomePropertyInfoObj = m_propertyInfo;
        popup.PropertiesScrMgr = m_propertiesScrMgr;
        m_menuManager?.ShowPopupInQueue(popup);
    }

    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

}
