using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.store;

namespace Korvane.Game.player;

/// <summary>
/// The top-bar widget of supply, ammo and the shield. Its countdowns add one unit per period while it is active;
/// each refresh first catches up on the periods missed, so regeneration also covers the time away. Spending
/// schedules the "full again" notification; a refresh that finds the resource full cancels it.
/// </summary>
public sealed class EnergyPanelManager : BaseUI
{
    private static readonly SceneInstance<EnergyPanelManager> s_instance = new();

    public Image? shieldIconImg;
    public CountDownTimer? shieldTimer;
    public CountDownTimer? supplyTimer;
    public CountDownTimer? ammoTimer;
    public NumberChangeNotification? supplyCounter;
    public NumberChangeNotification? ammoCounter;
    public SupplyRefillPopup? supplyRefillPopup;
    public AmmoRefillPopup? ammoRefillPopup;

    public static EnergyPanelManager? Instance => s_instance.Value;

    private static EnergyManager Energy => EnergyManager.Instance;

    private void OnCreate()
    {
        if (!s_instance.Claim(this))
            return;
        PlayerValues.Supply.AddListener(UpdateSuppyPanel);
        PlayerValues.Ammo.AddListener(UpdateAmmoPanel);
        engine.applicationPause += OnApplicationPause;
    }

    // Back from the background: the time away regenerated units and ran the shield down, which nothing raised.
    private void OnApplicationPause(bool paused)
    {
        if (paused)
            return;
        UpdateShieldPanel();
        UpdateSuppyPanel();
        UpdateAmmoPanel();
    }

    private void OnDestroyed()
    {
        if (Instance == this)
        {
            PlayerValues.Supply.RemoveListener(UpdateSuppyPanel);
            PlayerValues.Ammo.RemoveListener(UpdateAmmoPanel);
            engine.applicationPause -= OnApplicationPause;
        }
        s_instance.Release(this);
    }

    private void OnFirstFrame()
    {
        shieldTimer?.AddListner(ShieldTimeUpCallback, false);
        supplyTimer?.AddListner(SupplyTimeUpCallback, false);
        ammoTimer?.AddListner(AmmoTimeUpCallback, false);
    }

    private void OnShow()
    {
        UpdateShieldPanel();
        Show(Energy.SupplyObj, supplyTimer, supplyCounter, "supplies_txt");
        Show(Energy.AmmoObj, ammoTimer, ammoCounter, "ammo_txt");
    }

    // ---------------------------------------------------------------- supply

    public void ConsumeSupply(int val)
    {
        Energy.SupplyObj?.ConsumeEnergy(val);
        ScheduleFull(Energy.SupplyObj, eLocalNotifcationType.SupplyFull);
    }

    public void AddSupply(int val)
    {
        Energy.SupplyObj?.AddEnergy(val);
    }

    public void UpgradeSupply()
    {
        MyProfile.Instance.UpgradeSupply();
        Energy.SupplyObj?.UpgradeEnergy();
    }

    public void FullRechargeSupply()
    {
        Energy.SupplyObj?.FullRechargeEnergy();
    }

    public void ResetSupply()
    {
        int d = GameConfigDataManager.Instance.GetInt("max_supply_count");
        Energy.SupplyObj?.ResetEnergy(d);
        MyProfile.Instance.ResetSupply(d);
    }

    // A unit raises the change; a countdown that ends on a full resource only restarts the display.
    public void SupplyTimeUpCallback()
    {
        if (Energy.SupplyObj?.AddEnergy() == false)
            UpdateSuppyPanel();
    }

    public void UpdateSuppyPanel() =>
        Refresh(Energy.SupplyObj, supplyTimer, supplyCounter, "supplies_txt", eLocalNotifcationType.SupplyFull);

    // ---------------------------------------------------------------- ammo

    public void ConsumeAmmo(int val)
    {
        Energy.AmmoObj?.ConsumeEnergy(val);
        ScheduleFull(Energy.AmmoObj, eLocalNotifcationType.AmmoFull);
    }

    public void AddAmmo(int val)
    {
        Energy.AmmoObj?.AddEnergy(val);
    }

    public void UpgradeAmmo()
    {
        MyProfile.Instance.UpgradeAmmo();
        Energy.AmmoObj?.UpgradeEnergy();
    }

    public void FullRechargeAmmo()
    {
        Energy.AmmoObj?.FullRechargeEnergy();
    }

    public void ResetAmmo()
    {
        int d = GameConfigDataManager.Instance.GetInt("max_ammo_count");
        Energy.AmmoObj?.ResetEnergy(d);
        MyProfile.Instance.ResetAmmo(d);
    }

    // A unit raises the change; a countdown that ends on a full resource only restarts the display.
    public void AmmoTimeUpCallback()
    {
        if (Energy.AmmoObj?.AddEnergy() == false)
            UpdateAmmoPanel();
    }

    public void UpdateAmmoPanel() =>
        Refresh(Energy.AmmoObj, ammoTimer, ammoCounter, "ammo_txt", eLocalNotifcationType.AmmoFull);

    // ---------------------------------------------------------------- shield

    public void UpdateShieldPanel()
    {
        var shield = ShieldManager.Instance;
        long left = shield.TimeRemaining;
        if (left > 0)
        {
            shieldTimer?.SetTime(left);
            string? icon = shield.CurrentActiveShieldType switch
            {
                eShieldType.EightHrs => "images/inventory/eight_hrs_shield_icon",
                eShieldType.OneDay => "images/inventory/one_day_shield_icon",
                eShieldType.ThreeDays => "images/inventory/three_days_shield_icon",
                eShieldType.SevenDays => "images/inventory/seven_days_shield_icon",
                eShieldType.Custom => "images/shield_icons/custom_shield_icon",
                _ => null,
            };
            if (icon != null)
                SetIcon(icon);
            return;
        }
        shieldTimer?.SetTime(0);
        if (shieldTimer?.timerTxt is { } text)
            TextPic.Assign(text, LangaugesTextManager.Instance.GetTextById("shield_inactive_txt"));
        SetIcon("images/shield_icons/shield_icon");
    }

    public void ShieldTimeUpCallback() => UpdateShieldPanel();

    // ---------------------------------------------------------------- shared

    private static void Refresh(EnergyTemplate? resource, CountDownTimer? timer, NumberChangeNotification? counter,
        string fullTextId, eLocalNotifcationType fullNotification)
    {
        if (resource == null)
            return;
        Restart(resource, timer, fullTextId);
        if (resource.IsFull)
            CustomLocalNotification.CancelNotification(fullNotification, 0);
        // A skill changes the maximum.
        counter?.SetFormat(CounterFormat(resource));
        counter?.SetNewNumber(resource.CurrentEnergyCount);
    }

    private static void Show(EnergyTemplate? resource, CountDownTimer? timer, NumberChangeNotification? counter, string fullTextId)
    {
        if (resource == null)
            return;
        Restart(resource, timer, fullTextId);
        // {0} stays for the count; the counter keeps the format for later changes.
        counter?.SetNumber(resource.CurrentEnergyCount, CounterFormat(resource));
    }

    private static string CounterFormat(EnergyTemplate resource) =>
        "{0}/" + resource.MaxEnergyCount.ToString(CultureInfo.InvariantCulture);

    private static void Restart(EnergyTemplate resource, CountDownTimer? timer, string fullTextId)
    {
        long next = resource.NextEnergyGenerationTime;
        timer?.SetTime(next);
        if (resource.IsFull && timer?.timerTxt is { } text)
            TextPic.Assign(text, LangaugesTextManager.Instance.GetTextById(fullTextId));
    }

    // The moment the resource is full again: the rest of this period, the further periods, and a second's margin.
    // A resource that is still full (a refused spend of a full one) has no such moment and schedules nothing.
    private static void ScheduleFull(EnergyTemplate? resource, eLocalNotifcationType kind)
    {
        if (resource == null || resource.IsFull)
            return;
        long delay = resource.NextEnergyGenerationTime
            + resource.EnergyRegenerationTime * (resource.MaxEnergyCount - resource.CurrentEnergyCount - 1) + 1;
        CustomLocalNotification.ScheduleNotification(kind, delay, "", 0);
    }

    // A picture that cannot be found leaves the old icon.
    private void SetIcon(string resource)
    {
        if (shieldIconImg == null || engine.Resources.ImageFile(resource) == null)
            return;
        shieldIconImg.sprite = resource;
        // The picture keeps its own colours (the set-up colour only stands in while there is none).
        shieldIconImg.color = Korvane.Engine.Core.Color.white;
        shieldIconImg.preserveAspect = true;
    }
}
