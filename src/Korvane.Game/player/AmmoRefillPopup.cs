/*
 * Supplies the ammo resource, keys and event names to its EnergyRefillPopup base, and overrides
 * the full recharge to act on ammo.
 */
namespace Korvane.Game.player;

/// <summary>Refills ammo to its maximum.</summary>
public sealed class AmmoRefillPopup : EnergyRefillPopup
{
    protected override EnergyTemplate? Resource => EnergyManager.Instance.AmmoObj;
    protected override string RateKey => "ammo_refill_rate";
    protected override string FreeRefillKey => "FreeAmmoRefill";
    public override string OfferTimerKey => "ammo_refill_ad_provability_time";
    protected override string Placement => "ammo_refill";
    protected override string EventName => "refill_ammo";
    protected override string EarnedAttribute => "ammo_earned";
    protected override eInventoryItemType PackType => eInventoryItemType.Ammo;

    /// <summary>
    /// Goes through the panel manager when there is one; otherwise the ammo object is recharged
    /// directly, and if that is null nothing happens.
    /// </summary>
    protected override void FullRecharge()
    {
        if (EnergyPanelManager.Instance is { } panel)
            panel.FullRechargeAmmo();
        else
            EnergyManager.Instance.AmmoObj?.FullRechargeEnergy();
    }
}
