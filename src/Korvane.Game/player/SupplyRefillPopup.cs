/*
 * Gives EnergyRefillPopup the keys, names, pack type and energy object that make it refill supply,
 * and carries out the full recharge.
 */
namespace Korvane.Game.player;

/// <summary>Refills supply to its maximum.</summary>
public sealed class SupplyRefillPopup : EnergyRefillPopup
{
    /// <summary>
    /// Looked up on each read, so it follows the manager's current supply object.
    /// </summary>
    protected override EnergyTemplate? Resource => EnergyManager.Instance.SupplyObj;
    protected override string RateKey => "supply_refill_rate";
    protected override string FreeRefillKey => "FreeSupplyRefill";
    public override string OfferTimerKey => "supply_refill_ad_provability_time";
    protected override string Placement => "supply_refill";
    protected override string EventName => "refill_supplies";
    protected override string EarnedAttribute => "supplies_earned";
    protected override eInventoryItemType PackType => eInventoryItemType.Supplies;

    protected override void FullRecharge()
    {
        // The panel manager is preferred when there is one; otherwise the energy object is
        // recharged directly, or nothing happens if that is null too.
        if (EnergyPanelManager.Instance is { } panel)
            panel.FullRechargeSupply();
        else
            EnergyManager.Instance.SupplyObj?.FullRechargeEnergy();
    }
}
