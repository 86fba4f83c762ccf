using System.Globalization;
using Korvane.Engine.UI;
using Korvane.Game.campaign;
using Korvane.Game.backend.services;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Game.player.@base;

namespace Korvane.Game.store;

/// <summary>
/// Offered when a build or upgrade is asked for while another one runs: finishes the running one for the gold price
/// of its remaining time, then opens the facility popup of the facility the player wanted.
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

    /// <summary>The explanation the caller writes; shown as it stands.</summary>
    public string InfoText { get => m_infoText; set => m_infoText = value ?? ""; }

    /// <summary>The gold price of the running facility's remaining time.</summary>
    public int Price => Utility.TimeToGold(Math.Max(UpgradingFacilityPropertyInfo?.TimeRemainingToCompleteUpgrade ?? 0, 0));

    private void OnShow()
    {
        Fill(infoTxt, m_infoText);
        int price = Price;
        Fill(costTxt, price <= 0 ? LangaugesTextManager.Instance.GetTextById("free_txt")
            : string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", price));
    }

    /// <summary>Pays and finishes the running timer when the gold covers it; closes in every case.</summary>
    public void ConfirmBtnDelegate()
    {
        if (m_isInHideAnim)
            return;
        SoundController.Instance?.PlayClip(eSoundType.Click);
        var running = UpgradingFacilityPropertyInfo;
        long remaining = running?.TimeRemainingToCompleteUpgrade ?? 0;
        int price = Price;
        var currency = MyProfile.Instance.CurrencyBalance;
        if (running != null && running.IsUpgradeInProgress && remaining > 0 && currency.BalanceGold >= price)
        {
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
        base.CloseDelegate();
    }

    /// <summary>The close button: the close sound, then the base close.</summary>
    public new void CloseDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        base.CloseDelegate();
    }

    private static void Fill(Text? target, string value)
    {
        if (target != null)
            TextPic.Assign(target, value);
    }
}
