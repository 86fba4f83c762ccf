using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>One row of the my-items tab: an owned pack with its count and a Use button that applies the pack by
/// its kind (see <see cref="UseBtnDelegate"/>).</summary>
public sealed class InventoryItemPackPanel : BasePanel
{
    public Image? itemImg;
    public Text? itemNameTxt;
    public Text? itemQtyTxt;
    public Button? useBtn;

    private InventoryItemInfo? m_inventoryItemInfo;
    private ShopScreenManager? m_scrMgr;


    public InventoryItemInfo? InventoryItemInfoObj => m_inventoryItemInfo;

    public void FillDetails(InventoryItemInfo itemInfo, ShopScreenManager scrMgr)
    {
        m_inventoryItemInfo = itemInfo;
        m_scrMgr = scrMgr;
        StoreUi.ShowPicture(itemImg, itemInfo);
        if (itemNameTxt != null)
            TextPic.Assign(itemNameTxt, StoreUi.PackName(itemInfo));
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        if (itemQtyTxt != null && m_inventoryItemInfo != null)
            itemQtyTxt.text = m_inventoryItemInfo.Quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Uses one pack: currencies, XP and skill points are added; supply and ammo within the maximum (asking
    /// first when the pack does not fit whole); a shield or booster starts; units join within level, barracks and
    /// cash-flow limits; a speed-up opens the timer queue when a matching timer runs. A refused use says why and
    /// keeps the pack.</summary>
    public void UseBtnDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.Click);
        if (m_inventoryItemInfo is not { Quantity: > 0 } pack)
            return;
        var me = MyProfile.Instance;
        switch (pack.ItemType)
        {
            case eInventoryItemType.Cash:
                // The use's request pays first; the game's report then adds nothing more on the server.
                CompleteUse(takenByServerRequest: true);
                me.CurrencyBalance.AddCash(pack.ContentQuantity, CashSource.ItemPack);
                break;
            case eInventoryItemType.Gold:
                CompleteUse(takenByServerRequest: true);
                me.CurrencyBalance.AddGold(pack.ContentQuantity, CashSource.ItemPack);
                break;
            case eInventoryItemType.Supplies:
                UseEnergy(EnergyManager.Instance.SupplyObj, "supply_title", "full_supply_info", "custom_supplies_add_info_txt");
                break;
            case eInventoryItemType.Ammo:
                UseEnergy(EnergyManager.Instance.AmmoObj, "ammo_title", "full_ammo_info", "custom_ammo_add_info_txt");
                break;
            case eInventoryItemType.XP:
                if (PlayerLevelManager.Instance.AddXP((int)pack.ContentQuantity) && LevelUpPopup.Instance is { } levelUp)
                {
                    levelUp.PlayerLevelDataObj = PlayerLevelManager.Instance.PlayerLevelDataObj;
                    m_menuManager?.ShowPopupInQueue(levelUp);
                }
                CompleteUse(takenByServerRequest: true);
                break;
            case eInventoryItemType.SkillPoints:
                me.AddSkillPoints((int)pack.ContentQuantity);
                CompleteUse(takenByServerRequest: true);
                break;
            case eInventoryItemType.Shield:
                ShieldPacks.Activate(pack, CompleteUse);
                break;
            case eInventoryItemType.GeneralSpeedUp or eInventoryItemType.UpgradeSpeedUp or eInventoryItemType.HealSpeedUp:
                UseSpeedUp(pack.ItemType);
                break;
            case eInventoryItemType.Unit:
                UnitPacks.Use(pack, m_menuManager, () => CompleteUse(takenByServerRequest: true));
                break;
            default:
                if (BoosterRules.OfPack(pack.ItemType) == null)
                {
                    InfoPopup.Instance?.Show(StoreUi.Txt("no_activity_txt"), StoreUi.Txt("not_running_process_for_booster_txt"));
                    return;
                }
                BoosterKinds.Use(pack, m_menuManager, CompleteUse);
                break;
        }
    }

    private void UseEnergy(EnergyTemplate? resource, string titleId, string fullId, string fitId)
    {
        if (resource == null || m_inventoryItemInfo is not { } pack)
            return;
        int amount = (int)pack.ContentQuantity;
        if (resource.IsFull)
        {
            InfoPopup.Instance?.Show(StoreUi.Txt(titleId), StoreUi.Txt(fullId));
            return;
        }
        if (resource.CurrentEnergyCount + amount > resource.MaxEnergyCount)
        {
            ConfirmPopup.Instance?.Show(StoreUi.Txt(titleId),
                StoreUi.Format(fitId, resource.MaxEnergyCount - resource.CurrentEnergyCount, amount), StoreUi.Txt("confirmation_txt"),
                ConfirmPopup.eConfirmPopupType.CONFIRM, answer =>
                {
                    if (answer != ConfirmPopup.eConfirmPopupCallback.CONTINUE || m_inventoryItemInfo is not { Quantity: > 0 })
                        return;
                    resource.AddEnergy(resource.MaxEnergyCount - resource.CurrentEnergyCount);
                    CompleteUse(takenByServerRequest: true);
                });
            return;
        }
        resource.AddEnergy(amount);
        CompleteUse(takenByServerRequest: true);
    }

    private void UseSpeedUp(eInventoryItemType kind)
    {
        var me = MyProfile.Instance;
        bool healing = me.PropertiesMgrObj?.HospitalObj?.IsHealingActive == true;
        bool upgrading = me.PropertiesMgrObj?.AnyFacilityUpgrading != null || me.UnitMgrObj?.AnyUnitUpgrading != null
            || me.UnitMgrObj?.AnyDefenseUpgrading != null;
        bool runs = kind switch
        {
            eInventoryItemType.HealSpeedUp => healing,
            eInventoryItemType.UpgradeSpeedUp => upgrading,
            _ => healing || upgrading,
        };
        if (runs && (m_scrMgr?.timerQueueScrMgr ?? m_menuManager?.screenList.timerQueueScr) is { } queue)
        {
            m_menuManager?.ShowScreen(queue, true);
            return;
        }
        InfoPopup.Instance?.Show(StoreUi.Txt("no_activity_txt"), StoreUi.Txt("not_running_process_for_speedup_txt"));
    }

    /// <summary>The use took effect: the banner, one pack taken (by the use's request unless the shield or booster
    /// request takes it), the row refreshed and removed once the last pack is gone.</summary>
    private void CompleteUse() => CompleteUse(takenByServerRequest: false);

    private void CompleteUse(bool takenByServerRequest)
    {
        if (m_inventoryItemInfo is not { } pack)
            return;
        m_scrMgr?.itemUseFeedbackPanel?.Show(pack);
        if (takenByServerRequest && pack.ConsumeQuantity(1))
            StoreRequests.UseInventoryPack(pack.PackId);
        else if (!takenByServerRequest)
            pack.ConsumeQuantity(1);
        UpdatePanel();
        if (pack.Quantity <= 0)
            m_scrMgr?.RemoveItemPackPanel(pack.PackId);
    }
}
