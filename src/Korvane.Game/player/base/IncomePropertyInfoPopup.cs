/*
 * Runs the trade in one income property: picks how many units to buy or sell, checks the rules,
 * moves the cash and units, and redraws. OnShow fills the texts for the bound property, then
 * ShowActivatePanel chooses the lock form or the buy form. The quantity buttons only change
 * m_buyCount and m_sellCount; BuyBtnDelegate and SellBtnDelegate act on them. A trade changes cash
 * and owned units first, then the properties manager's totals, the power and the widgets, since
 * the later steps read the earlier results. LockText and Unlocker are static because the base
 * screen's rows use the same lock rule.
 */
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

namespace Korvane.Game.player.@base;

/// <summary>
/// The income-property popup: buys a chosen quantity (within the headquarters' caps, for cash or, when short, through
/// the shortage popup) and sells a chosen quantity (while the remaining income covers the units' upkeep). Callers bind
/// the property (and the base screen) before queueing it; the chosen quantities stay between showings.
/// </summary>
public class IncomePropertyInfoPopup : BasePopup
{
    public const string PopupImageFolder = "images/properties/income/popup/";

    public GameObject? detailPanel;
    public GameObject? lockPanel;
    public Text? nameTxt;
    public Text? incomeRateTxt;
    public Text? inflationRateTxt;
    public Text? costTxt;
    public Text? totalCostVal;
    public Text? buyCountTxt;
    public Text? totalSellCostVal;
    public Text? sellCountTxt;
    public Text? unlockTxt;
    public NumberChangeNotification? propertyOwnedTxt;
    public Image? propertyImg;
    public Button? buyBtn;
    public Button? sellBtn;

    private IncomePropertyInfo? m_propertyInfo;
    private PropertiesScreenManager? m_propertiesScrMgr;
    /// <summary>
    /// The plus and minus buttons wrap this between 1 and the property's BuyMaxLimit.
    /// </summary>
    private int m_buyCount = 1;
    /// <summary>
    /// ShowBuyPanel fits this to the units owned: 0 while there are none, otherwise from 1 up to
    /// the owned count.
    /// </summary>
    private int m_sellCount = 1;
    /// <summary>
    /// Derived from m_buyCount and the units ever bought, so CalcTotalCost must run again after
    /// either changes and before this is read.
    /// </summary>
    private long m_totalCost;
    /// <summary>
    /// The headquarters' level less one: level 1 gives 0, and an unbuilt headquarters or a missing
    /// properties manager gives -1, which the lock form tests for.
    /// </summary>
    private int m_mainFacilityLevel;
    private WaitingSliderEffect? m_buyWSE;
    private WaitingSliderEffect? m_sellWSE;

    public IncomePropertyInfo? IncomePropertyInfoObj { get => m_propertyInfo; set => m_propertyInfo = value; }
    /// <summary>
    /// May be null: the base screen is then not refreshed, and the facility popup comes from the
    /// menu manager's list.
    /// </summary>
    public PropertiesScreenManager? PropertiesScrMgr { get => m_propertiesScrMgr; set => m_propertiesScrMgr = value; }
    public int BuyCount => m_buyCount;
    public int SellCount => m_sellCount;
    public long TotalCost => m_totalCost;

    private void OnCreate()
    {
        m_buyCount = m_sellCount = 1;
        // Either button may lack the effect; the trade then runs without it.
        m_buyWSE = buyBtn?.GetComponent<WaitingSliderEffect>();
        m_sellWSE = sellBtn?.GetComponent<WaitingSliderEffect>();
    }

    private void OnShow()
    {
        // Opened by the tutorial itself (a resumed step): the property its step names.
        if (m_propertyInfo == null && TutorialHooks.Running)
            m_propertyInfo = Properties?.IncomePropertyInfoList.FirstOrDefault(p => p.PropertyID == FTUEConfigManager.Instance.CurrentStepParameter);
        var pi = m_propertyInfo;
        if (pi == null)
            return;
        var lang = LangaugesTextManager.Instance;
        m_mainFacilityLevel = (Properties?.Headquarter?.CurrentLevel ?? 0) - 1;
        TextPic.Write(nameTxt, lang.GetTextById(pi.PropertyID));
        TextPic.Write(incomeRateTxt, Format(lang.GetTextById("cust_income_rate"), Utility.FormatNumber(pi.IncomePerHour, 2)));
        TextPic.Write(inflationRateTxt, Format(lang.GetTextById("cust_inflation_rate_txt"), pi.InflationPercentage));
        FillCost();
        // With the headquarters unbuilt there is no cap for its level: the cap shows as 0 and the lock form explains.
        propertyOwnedTxt?.SetNumber(pi.OwnedQty, Format(lang.GetTextById("custom_properties_owned_txt"), "{0}", PropertyCap(pi)));
        string picture = PopupImageFolder + pi.PropertyImage;
        if (propertyImg != null && !string.IsNullOrEmpty(pi.PropertyImage) && engine.Resources.ImageFile(picture) != null)
        {
            propertyImg.sprite = picture;
            propertyImg.color = Korvane.Engine.Core.Color.white;
            propertyImg.preserveAspect = false;
        }
        ShowActivatePanel();
    }

    /// <summary>
    /// The property's own lock comes first. LockText gives null once a unit is owned, but the
    /// headquarters test still follows, so an unbuilt headquarters shows the lock form even for an
    /// owned property.
    /// </summary>
    public void ShowActivatePanel()
    {
        var pi = m_propertyInfo;
        if (pi == null)
            return;
        string? lockText = LockText(pi);
        if (lockText == null && m_mainFacilityLevel < 0)
            lockText = HeadquarterLockText();
        if (lockText != null)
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
        // The quantity is kept from the last showing while the property may be another one, so the
        // total is worked out afresh.
        CalcTotalCost(m_buyCount);
        FillTotal();
        if (sellBtn != null)
            sellBtn.interactable = pi.OwnedQty > 0;
        // These two steps fit the kept sell quantity to what is owned: a quantity of 0 with 4
        // owned becomes 1, 5 with 3 owned becomes 3, and any quantity with none owned becomes 0.
        if (pi.OwnedQty > 0 && m_sellCount == 0)
            m_sellCount = 1;
        if (m_sellCount > pi.OwnedQty)
            m_sellCount = pi.OwnedQty;
        FillSell();
    }

    public void ShowLockPanel()
    {
        lockPanel?.SetActive(true);
        detailPanel?.SetActive(false);
    }

    public long GetCurrentCost() => m_propertyInfo?.GetCurrentCost() ?? 0;

    /// <summary>The price of buying n units now into the total: the sum of the next n unit prices.</summary>
    public void CalcTotalCost(int qtyToBuy) => m_totalCost = m_propertyInfo?.GetTotalCost(qtyToBuy) ?? 0;

    /// <summary>
    /// Steps up and wraps past the limit: with a limit of 10, 9 becomes 10 and 10 becomes 1. A
    /// limit below 1 counts as 1, so the quantity never wraps to 0.
    /// </summary>
    public void BuyPlusBtnDelegate()
    {
        SoundController.Click();
        int max = Math.Max(m_propertyInfo?.BuyMaxLimit ?? 1, 1);
        m_buyCount = m_buyCount + 1 > max ? 1 : m_buyCount + 1;
        BuyCountChanged();
    }

    /// <summary>
    /// The mirror of the plus button: with a limit of 10, 1 wraps to 10.
    /// </summary>
    public void BuyMinusBtnDelegate()
    {
        SoundController.Click();
        int max = Math.Max(m_propertyInfo?.BuyMaxLimit ?? 1, 1);
        m_buyCount = m_buyCount - 1 < 1 ? max : m_buyCount - 1;
        BuyCountChanged();
    }

    public void SellPlusBtnDelegate()
    {
        SoundController.Click();
        int owned = m_propertyInfo?.OwnedQty ?? 0;
        // With 3 owned, 3 wraps to 1; with none owned the quantity stays 0, which the sell button
        // refuses.
        m_sellCount = m_sellCount + 1 > owned ? (owned > 0 ? 1 : 0) : m_sellCount + 1;
        FillSell();
    }

    public void SellMinusBtnDelegate()
    {
        SoundController.Click();
        int owned = m_propertyInfo?.OwnedQty ?? 0;
        // With 3 owned, 1 wraps to 3; with none owned the result is 0.
        m_sellCount = m_sellCount - 1 < 1 ? owned : m_sellCount - 1;
        FillSell();
    }

    /// <summary>The buy button: the caps, then the cash, then the purchase.</summary>
    public void BuyBtnDelegate()
    {
        // A tap during the closing animation must not start another trade.
        if (m_isInHideAnim)
            return;
        SoundController.Click();
        var pi = m_propertyInfo;
        // The test has an effect of its own: over a cap it queues the limit popup and closes this
        // one, so nothing more may happen here.
        if (pi == null || ShowLimitIfOverCap(pi))
            return;
        CalcTotalCost(m_buyCount);
        var currency = MyProfile.Instance.CurrencyBalance;
        if (currency.BalanceCash < m_totalCost)
        {
            // Only the shortfall is offered: a total of 500 with 300 in hand asks for 200. The
            // retry reads the bound property and quantity when it runs, not as they are now.
            NotEnoughResourcePopup.Offer(NotEnoughResourcePopup.eResourceType.Cash, m_totalCost - currency.BalanceCash, () => BuyProperty());
            base.CloseDelegate();
            return;
        }
        m_buyWSE?.StartEffect();
        // Kept before the purchase, because BuyProperty ends by setting m_totalCost to the price
        // of the next purchase, which is not what was paid.
        long cost = m_totalCost;
        int count = m_buyCount;
        if (!BuyProperty())
            return;
        // The tutorial's purchase closes the popup, so its next step can lead on.
        if (TutorialHooks.Running && FTUEConfigManager.Instance.CurrentStepAsks(nameof(IncomePropertyInfoPopup), IncomePopupBuilder.BuyBtn))
        {
            base.CloseDelegate();
            TutorialHooks.Advance(m_menuManager);
        }
        CustomAnalyticsEvent.LogEvent("property_bought", new JsonObject
        {
            ["property_id"] = pi.PropertyID,
            ["properties_bought"] = (long)count,
            ["cash_spent"] = cost,
        }, true);
    }

    /// <summary>The purchase of the chosen quantity; also the shortage popup's retry, which tests the caps and the
    /// cash again (the caps may have been reached, or the price risen, while the shortage popup was up).</summary>
    public bool BuyProperty()
    {
        var pi = m_propertyInfo;
        var props = Properties;
        if (pi == null || props == null || m_buyCount < 1)
            return false;
        // The refusals all come before the first change, so a false result means no cash or units
        // have moved.
        if (props.CheckPurchaseLimits(pi, m_buyCount) != ePropertyTradeResult.Done)
            return false;
        CalcTotalCost(m_buyCount);
        var me = MyProfile.Instance;
        if (me.CurrencyBalance.BalanceCash < m_totalCost)
            return false;
        me.CurrencyBalance.SubtrackCash(m_totalCost);
        // Must be read before AddOwned raises the count.
        bool hadNone = pi.OwnedQty == 0;
        pi.AddOwned(m_buyCount);
        // Must follow AddOwned and precede the power and the achievement, which draw on the
        // property totals.
        props.UpdateIncomePropertyCountAndIncome();
        // The power is recomputed and reported; the top bar follows the change.
        me.UpdateTotalPower();
        // The quest gets 1 for each purchase, whatever the quantity, while the achievement below
        // is set to the total number of properties.
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.BuyProperty, 1, true);
        AchievementManager.Instance.SetAchievementValue(eAchievementIDs.AcquireIncomeProperties, props.GetTotalProperties());
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        propertyOwnedTxt?.SetNewNumber(pi.OwnedQty);
        // The units just bought raised the unit price, so the price and the total for the same
        // quantity are both stale.
        FillCost();
        CalcTotalCost(m_buyCount);
        FillTotal();
        // After a first purchase the sell side wakes up: a sell quantity of 0 becomes 1 and the
        // button can be pressed.
        if (hadNone || sellBtn is { interactable: false })
        {
            m_sellCount = Math.Max(m_sellCount, 1);
            FillSell();
            if (sellBtn != null)
                sellBtn.interactable = true;
        }
        RefreshBaseScreen();
        return true;
    }

    /// <summary>The sell button: refused when the income left would not cover the units' upkeep.</summary>
    public void SellBtnDelegate()
    {
        if (m_isInHideAnim)
            return;
        SoundController.Click();
        var pi = m_propertyInfo;
        var props = Properties;
        int n = m_sellCount;
        // Also stops a quantity of 0, which is what stands when nothing is owned.
        if (pi == null || props == null || n < 1 || n > pi.OwnedQty)
            return;
        // Asked before anything is changed; a refusal leaves the units and the cash as they were.
        if (!props.SaleKeepsUpkeepCovered(pi, n))
        {
            InfoPopup.Instance?.Show(LangaugesTextManager.Instance.GetTextById("low_cash_flow_title"),
                LangaugesTextManager.Instance.GetTextById("unable_to_sell_properties_info_txt"));
            base.CloseDelegate();
            return;
        }
        m_sellWSE?.StartEffect();
        var me = MyProfile.Instance;
        // Each unit sells for the same fixed price, unlike buying: 3 units at 200 pay 600.
        long paid = pi.SellingCost * n;
        // The server pays the sale on the owned count; the cash report after it says it was that sale's.
        pi.SubtrackOwned(n);
        me.CurrencyBalance.AddCash(paid, CashSource.PropertySale);
        props.UpdateIncomePropertyCountAndIncome();
        // The power is recomputed and reported; the top bar follows the change.
        me.UpdateTotalPower();
        // The buying texts need no refresh here, since the price follows the units ever bought and
        // a sale leaves that count alone.
        propertyOwnedTxt?.SetNewNumber(pi.OwnedQty);
        RefreshBaseScreen();
        // Owning 5 and selling 3 leaves 2, so the quantity drops from 3 to 2; selling the last
        // units brings it to 0.
        if (pi.OwnedQty < m_sellCount)
        {
            m_sellCount = pi.OwnedQty;
            FillSell();
        }
        if (pi.OwnedQty == 0 && sellBtn != null)
            sellBtn.interactable = false;
        CustomAnalyticsEvent.LogEvent("property_sold", new JsonObject
        {
            ["property_id"] = pi.PropertyID,
            ["properties_sold"] = (long)n,
            ["cash_earned"] = paid,
        }, true);
    }

    /// <summary>The facility popup of the facility that unlocks the property.</summary>
    public void GotoBtnDelegate()
    {
        if (m_isInHideAnim)
            return;
        SoundController.Click();
        // The headquarters is the target only when no unlocking facility is found and the
        // headquarters is unbuilt.
        var target = Unlocker(m_propertyInfo) ?? (m_mainFacilityLevel < 0 ? Properties?.Headquarter : null);
        var popup = m_propertiesScrMgr?.facilityPropertyInfoPopup ?? m_menuManager?.popupList.facilityPopup;
        if (target == null || popup == null)
            return;
        // The facility popup must have its property before it is queued, as this popup must.
        popup.FacilityPropertyInfoObj = target;
        popup.PropertiesScrMgr = m_propertiesScrMgr;
        m_menuManager?.ShowPopupInQueue(popup);
        base.CloseDelegate();
    }

    /// <summary>
    /// This hides the base method rather than overriding it: the closing sound plays only for calls
    /// made on this type. The trades call base.CloseDelegate and so close without it.
    /// </summary>
    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }

    /// <summary>The lock text while the property is unowned and the facility that unlocks it is below the level
    /// needed; null when the buy form shows.</summary>
    internal static string? LockText(IncomePropertyInfo pi)
    {
        if (pi.OwnedQty > 0 || pi.UnlockLevelOfPropertyID is not { } id)
            return null;
        var facility = Unlocker(pi);
        // With level 3 needed, a facility at level 2 gives the text and one at level 3 gives null.
        // A facility that is not found does not lock the property.
        if (facility == null || facility.CurrentLevel >= pi.UnlockPropertyLevel)
            return null;
        var lang = LangaugesTextManager.Instance;
        return Format(lang.GetTextById("cust_property_buy_requirement_txt"), lang.GetTextById(id), pi.UnlockPropertyLevel);
    }

    /// <summary>
    /// Looked up by id at each call, so the level read from it is current; null without a property,
    /// an unlocking id, a properties manager or a match.
    /// </summary>
    internal static FacilityPropertyInfo? Unlocker(IncomePropertyInfo? pi) =>
        pi?.UnlockLevelOfPropertyID is { } id ? MyProfile.Instance.PropertiesMgrObj?.FacilityPropertyInfoList.FirstOrDefault(f => f.PropertyID == id) : null;

    private static PropertiesSystemManager? Properties => MyProfile.Instance.PropertiesMgrObj;

    private static string HeadquarterLockText()
    {
        var lang = LangaugesTextManager.Instance;
        return Format(lang.GetTextById("cust_property_buy_requirement_txt"), lang.GetTextById("hq"), 1);
    }

    private int PropertyCap(IncomePropertyInfo pi) => Properties?.GetPropertyLimit(pi) ?? 0;

    /// <summary>Over a cap the limit popup explains which one; this popup closes.</summary>
    private bool ShowLimitIfOverCap(IncomePropertyInfo pi)
    {
        // True tells the caller to stop, so a missing properties manager also counts as a refusal.
        var props = Properties;
        if (props == null)
            return true;
        var result = props.CheckPurchaseLimits(pi, m_buyCount);
        if (result == ePropertyTradeResult.Done)
            return false;
        var limit = m_menuManager?.popupList.limitPopup;
        if (limit != null)
        {
            var lang = LangaugesTextManager.Instance;
            string name = lang.GetTextById(pi.PropertyID);
            // Each branch writes all four texts, so none is left over from an earlier showing. Any
            // result other than Done or the total limit is explained as this property's own cap.
            if (result == ePropertyTradeResult.TotalLimitReached)
            {
                TextPic.Write(limit.titleTxt, lang.GetTextById("income_properties_txt"));
                TextPic.Write(limit.infoTxt1, lang.GetTextById("limit_reached_txt"));
                TextPic.Write(limit.infoTxt2, Format(lang.GetTextById("custom_total_properties_limit_txt"), props.GetTotalProperties(), props.TotalPropertiesLimit));
                TextPic.Write(limit.infoTxt3, lang.GetTextById("total_income_properties_limit_info_txt"));
            }
            else
            {
                TextPic.Write(limit.titleTxt, name);
                TextPic.Write(limit.infoTxt1, lang.GetTextById("limit_reached_txt"));
                TextPic.Write(limit.infoTxt2, Format(lang.GetTextById("custom_individual_property_mimt_txt"), name, pi.OwnedQty, PropertyCap(pi)));
                TextPic.Write(limit.infoTxt3, Format(lang.GetTextById("custom_income_properties_limit_info_txt"), name));
            }
            limit.LimitType = eLimitType.Property;
            // The menu manager cannot be null here, because the limit popup was reached through
            // it.
            m_menuManager!.ShowPopupInQueue(limit);
        }
        base.CloseDelegate();
        return true;
    }

    /// <summary>
    /// The unit price does not depend on the chosen quantity, so only the quantity and the total
    /// are rewritten.
    /// </summary>
    private void BuyCountChanged()
    {
        TextPic.Write(buyCountTxt, Format("{0}", m_buyCount));
        CalcTotalCost(m_buyCount);
        FillTotal();
    }

    private void FillCost() => TextPic.Write(costTxt, Format(LangaugesTextManager.Instance.GetTextById("cust_current_property_cost_txt"),
        "#CASH", Utility.FormatNumber(GetCurrentCost(), 2)));

    /// <summary>
    /// Prints the stored total as it stands; call CalcTotalCost first.
    /// </summary>
    private void FillTotal() => TextPic.Write(totalCostVal, "#CASH " + Utility.FormatNumber(m_totalCost, 2));

    private void FillSell()
    {
        TextPic.Write(sellCountTxt, Format("{0}", m_sellCount));
        TextPic.Write(totalSellCostVal, Format(LangaugesTextManager.Instance.GetTextById("cust_unit_sell_cost"), "#CASH",
            Utility.FormatNumber((m_propertyInfo?.SellingCost ?? 0) * m_sellCount, 2)));
    }

    private void RefreshBaseScreen()
    {
        m_propertiesScrMgr?.UpdateInfo();
        m_propertiesScrMgr?.UpdateListing();
    }

    /// <summary>
    /// The invariant culture keeps numbers alike on every device: a rate of 1.5 never prints as
    /// 1,5.
    /// </summary>
    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

}
