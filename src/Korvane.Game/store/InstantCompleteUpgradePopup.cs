using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.UI;
using Korvane.Game.campaign;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.player.@base;

namespace Korvane.Game.store;

/// <summary>
/// Offered when a build or upgrade is asked for while another one of its group runs (facilities; army, navy,
/// airforce and missiles; defenses): finishes the running one for the gold price of its remaining time, then opens
/// the popup of what the player wanted.
/// </summary>
public class InstantCompleteUpgradePopup : BasePopup
{
    public enum eInstantUpgradeType { Facility = 0, Unit = 1, Defense = 2 }

    public Text? infoTxt;
    public Text? costTxt;

    private string m_infoText = "";

    public eInstantUpgradeType InstantUpgradeType { get; set; }
    public FacilityPropertyInfo? UpgradingFacilityPropertyInfo { get; set; }
    public FacilityPropertyInfo? FacilityPropertyInfoToUpgrade { get; set; }
    public PropertiesScreenManager? PropertiesScrMgrObj { get; set; }
    /// <summary>The unit or defense kind whose upgrade runs, and the one the player wanted to upgrade.</summary>
    public UnitInfo? UpgradingUnitInfo { get; set; }
    public UnitInfo? UnitInfoToUpgrade { get; set; }
    /// <summary>The units screen to refresh after a unit upgrade was finished; its unit popups open next.</summary>
    public UnitsScreenManager? UnitsScrMgrObj { get; set; }

    /// <summary>The explanation the caller writes; shown as it stands.</summary>
    public string InfoText { get => m_infoText; set => m_infoText = value ?? ""; }

    private long Remaining => InstantUpgradeType == eInstantUpgradeType.Facility
        ? UpgradingFacilityPropertyInfo?.TimeRemainingToCompleteUpgrade ?? 0
        : UpgradingUnitInfo?.TimeRemainingToCompleteUpgrade ?? 0;

    private int m_instantCost;

    /// <summary>The gold price of the running timer's remaining time, fixed when the popup was shown.</summary>
    public int Price => m_instantCost;

    private void OnShow()
    {
        TextPic.Write(infoTxt, m_infoText);
        m_instantCost = Prices.TimeToGold(Math.Max(Remaining, 0));
        int price = Price;
        TextPic.Write(costTxt, price <= 0 ? LangaugesTextManager.Instance.GetTextById("free_txt")
            : string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", price));
    }

    /// <summary>Pays and finishes the running timer when the gold covers it; closes in every case.</summary>
    public void ConfirmBtnDelegate()
    {
        if (m_isInHideAnim)
            return;
        SoundController.Click();
        if (InstantUpgradeType == eInstantUpgradeType.Facility)
            FinishFacility();
        else
            FinishUnit();
        base.CloseDelegate();
    }

    private void FinishFacility()
    {
        var running = UpgradingFacilityPropertyInfo;
        long remaining = running?.TimeRemainingToCompleteUpgrade ?? 0;
        int price = Price;
        var currency = MyProfile.Instance.CurrencyBalance;
        if (running == null || !running.IsUpgradeInProgress || currency.BalanceGold < price)
            return;
        if (price > 0)
            currency.SubtrackGold(price);
        running.SkipTime(remaining);
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.UpgradeFacility, 1, true);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        CustomLocalNotification.CancelNotification(running.CurrentLevel == 1
            ? eLocalNotifcationType.FacilityConstructCompleted
            : eLocalNotifcationType.FacilityUpgradeCompleted, running.IndexOfList + 20);
        if (PropertiesScrMgrObj is { } screen)
        {
            screen.UpdateInfo();
            screen.UpdateListing();
            if (m_menuManager?.popupList.facilityPopup is { } popup && FacilityPropertyInfoToUpgrade != null)
            {
                popup.FacilityPropertyInfoObj = FacilityPropertyInfoToUpgrade;
                popup.PropertiesScrMgr = screen;
                m_menuManager.ShowPopupInQueue(popup);
            }
        }
    }

    /// <summary>Finishes the running unit or defense upgrade, then opens the wanted kind's popup in upgrade mode on
    /// the screen that asked.</summary>
    private void FinishUnit()
    {
        var running = UpgradingUnitInfo;
        long remaining = running?.TimeRemainingToCompleteUpgrade ?? 0;
        int price = Price;
        var me = MyProfile.Instance;
        if (running == null || !running.IsUpgradeInProgress || me.CurrencyBalance.BalanceGold < price)
            return;
        if (price > 0)
            me.CurrencyBalance.SubtrackGold(price);
        running.SkipTime(remaining);
        me.UnitMgrObj?.UpdateUpkeep();
        MyProfile.Instance.RecomputePower();
        PlayerValues.Population.Raise();
        QuestSystem.Instance.TrackAndCheckQuest(eQuestType.UpgradeUnit, 1, true);
        m_menuManager?.bottomPanelMgr?.UpdateGoalsIndicator();
        CustomLocalNotification.CancelNotification(eLocalNotifcationType.UnitUpgradeCompleted, running.IndexOfList + 50);
        bool defense = InstantUpgradeType == eInstantUpgradeType.Defense;
        string prefix = defense ? "defense" : running.UnitCommandType == eUnitCommandType.Missiles ? "missile" : "unit";
        CustomAnalyticsEvent.LogEvent(prefix + "_upgrade_instant", new JsonObject
        {
            [prefix + "_id"] = running.ID,
            [prefix + "_level"] = (long)running.CurrentLevel,
            ["gold_spent"] = (long)price,
        }, true);
        var wanted = UnitInfoToUpgrade;
        if (defense && PropertiesScrMgrObj is { } properties)
        {
            properties.UpdateInfo();
            properties.UpdateListing();
            if (wanted != null && properties.defenseDeployPopup is { } popup)
            {
                popup.popupType = UnitPopupBase.eUnitPopupType.UPGRADE;
                popup.UnitInfoObj = wanted;
                popup.PropertiesScrMgrObj = properties;
                m_menuManager?.ShowPopupInQueue(popup);
            }
        }
        else if (!defense && UnitsScrMgrObj is { } units)
        {
            units.UpdateListing();
            var popup = units.PopupFor(wanted);
            if (wanted != null && popup != null)
            {
                popup.popupType = UnitPopupBase.eUnitPopupType.UPGRADE;
                popup.UnitInfoObj = wanted;
                popup.UnitsScrMgrObj = units;
                m_menuManager?.ShowPopupInQueue(popup);
            }
        }
    }

    /// <summary>The close button: the close sound, then the base close.</summary>
    public new void CloseDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        base.CloseDelegate();
    }

}
