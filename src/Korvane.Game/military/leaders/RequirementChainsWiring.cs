/*
 * Fills the three openers of UnitRequirementChains with handlers that prepare a popup and queue
 * it. Connect must run again after those openers are reset, since they then go back to null and
 * the callers use their fallbacks. Each handler looks its popup up when called, not when
 * connected, and opens nothing if there is none.
 */
using Korvane.Game.frame.ui;

namespace Korvane.Game.military;

/// <summary>Connects the leaders' requirement checks to the units' requirement-chain popups and the unit popup.</summary>
public static class RequirementChainsWiring
{
    public static void Connect(MenuManager menu)
    {
        UnitRequirementChains.ShowMoreUnits = (rows, parent, done) =>
        {
            if (menu.popupList.moreUnitsPopup is not { } popup)
                return;
            // The popup is reused, so the rows of an earlier opening go first. Both lists are
            // filled in step: the quantity at an index belongs to the unit at that index.
            popup.UnitInfoListObj.Clear();
            popup.UnitQtyList.Clear();
            foreach (var row in rows)
            {
                popup.UnitInfoListObj.Add(row.Unit);
                popup.UnitQtyList.Add(row.Value);
            }
            popup.ParentPanelObj = parent;
            popup.AddListner(done);
            menu.ShowPopupInQueue(popup);
        };
        UnitRequirementChains.ShowUpgradeUnits = (rows, parent, done) =>
        {
            if (menu.popupList.upgradeUnitsPopup is not { } popup)
                return;
            popup.UnitInfoListObj.Clear();
            popup.UnitLevelList.Clear();
            foreach (var row in rows)
            {
                popup.UnitInfoListObj.Add(row.Unit);
                popup.UnitLevelList.Add(row.Value);
            }
            popup.ParentPanelObj = parent;
            popup.AddListner(done);
            menu.ShowPopupInQueue(popup);
        };
        UnitRequirementChains.ShowDeployUnit = (unit, count, parent) =>
        {
            // The popup is chosen by the unit itself, then switched to deploy mode with the count
            // set before it is queued.
            if (menu.screenList.unitsScr?.PopupFor(unit) is not { } deploy)
                return;
            deploy.popupType = UnitPopupBase.eUnitPopupType.DEPLOY;
            deploy.UnitInfoObj = unit;
            deploy.ParentPanelObj = parent;
            deploy.UnitCount = count;
            deploy.AddListner(null);
            menu.ShowPopupInQueue(deploy);
        };
    }
}
