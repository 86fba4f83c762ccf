using System.Text.Json.Nodes;
using Korvane.Game.Platform;
using Korvane.Game.frame.ui;
using Korvane.Game.military;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>Raising a shield from a shield pack, shared by the my-items tab and the boosters screen: a running
/// shield is replaced only after the player agrees; the server takes the pack with the shield's request.</summary>
public static class ShieldPacks
{
    /// <summary>Activates the pack's shield; <paramref name="then"/> runs after the pack was taken (not when the
    /// player cancels or the grade names no shield); <paramref name="before"/> right before it is raised (a purchase
    /// of the pack, only once the player agreed to replace a running shield).</summary>
    public static void Activate(InventoryItemInfo pack, Action then, Action? before = null)
    {
        var shield = ShieldManager.Instance;
        if (!shield.IsShieldActive)
        {
            before?.Invoke();
            Raise(pack, then);
            return;
        }
        ConfirmPopup.Instance?.Show(StoreUi.Txt("shield_deactivate_confirm_title"), StoreUi.Txt("shield_replace_info_txt"),
            StoreUi.Txt("confirmation_txt"), ConfirmPopup.eConfirmPopupType.CONFIRM, answer =>
            {
                if (answer != ConfirmPopup.eConfirmPopupCallback.CONTINUE)
                    return;
                before?.Invoke();
                if (pack.Quantity <= 0)
                    return;
                CustomLocalNotification.CancelNotification(eLocalNotifcationType.ShieldExpired, 0);
                Log("shield_deactivated", shield.CurrentActiveShieldType);
                Raise(pack, then);
            });
    }

    private static void Raise(InventoryItemInfo pack, Action then)
    {
        var type = ShieldRules.OfGrade(pack.ItemSubType);
        if (type == eShieldType.None)
            return;
        var shield = ShieldManager.Instance;
        shield.Activate(type);
        EnergyPanelManager.Instance?.UpdateShieldPanel();
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.ShieldExpired, shield.TimeRemaining, null, 0);
        then();
        Log("shield_activated", type);
    }

    internal static void Log(string eventName, eShieldType type) =>
        CustomAnalyticsEvent.LogEvent(eventName, new JsonObject { ["shield_type"] = type.ToString() }, true);
}

/// <summary>Running a booster from a booster pack: the server takes the pack with the booster's request.</summary>
public static class BoosterPacks
{
    /// <summary>Starts the pack's booster for its seconds; false for a kind that runs no booster.</summary>
    public static bool Activate(InventoryItemInfo pack)
    {
        if (BoosterRules.OfPack(pack.ItemType) is not { } type
            || MyProfile.Instance.BoostersMgrObj?.BoosterList.GetValueOrDefault(type) is not { } booster)
            return false;
        booster.Activate(pack.ContentQuantity);
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.BoosterExpired, booster.TimeRemaining,
            BoosterKinds.InfoText(pack.ItemType), (int)type);
        if (type is eBoosterType.IncreaseAttack or eBoosterType.IncreaseDefense or eBoosterType.IncreaseHealth)
            BonusSources.Changed(MyProfile.Instance);
        return true;
    }
}

/// <summary>Adding the units of a unit pack within the unit's unlock level, the barracks and the cash flow.</summary>
public static class UnitPacks
{
    public static void Use(InventoryItemInfo pack, MenuManager? menu, Action then)
    {
        var me = MyProfile.Instance;
        if (me.UnitMgrObj is not { } roster || !roster.AllUnitList.TryGetValue(pack.ItemSubType, out var unit))
            return;
        int n = (int)pack.ContentQuantity;
        if (PlayerLevelManager.Instance.CurrentPlayerLevel < unit.UnlockLevel)
        {
            ConfirmPopup.Instance?.Show(StoreUi.Txt("lower_units_txt"),
                StoreUi.Format("custom_unit_use_lock_txt", unit.UnlockLevel, StoreUi.Txt(unit.ID)), "", ConfirmPopup.eConfirmPopupType.GOTO,
                answer =>
                {
                    if (answer == ConfirmPopup.eConfirmPopupCallback.GOTO && menu?.screenList.missionScr is { } missions)
                        menu.ShowScreen(missions, true);
                });
            return;
        }
        if (!UnitPopupBase.BarracksHold(menu, roster, (long)n * unit.UnitSize)
            || !UnitPopupBase.CashFlowCovers(menu, roster, (long)n * unit.CurrentLevelObj.Upkeep))
            return;
        unit.AddOwned(n);
        roster.UpdateUpkeep();
        me.RecomputePower();
        PlayerValues.Population.Raise();
        UnitPopupBase.ReportUnitsJoined(menu, n);
        then();
    }
}
