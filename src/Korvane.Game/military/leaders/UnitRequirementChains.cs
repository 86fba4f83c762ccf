using Korvane.Game.frame.ui;

namespace Korvane.Game.military;

/// <summary>One unit a feature needs more of, or at a higher level: the kind, and the missing quantity or the
/// required level.</summary>
public readonly record struct UnitShortfall(UnitInfo Unit, int Value);

/// <summary>The way into the units' requirement popups (upgrade the listed kinds to their levels; buy the listed
/// missing quantities), each with the panel to refresh and the action to run once everything is met. The units
/// screens fill the two openers when their popups exist; until then a shortfall is told in the information popup
/// and the player goes to the units screen.</summary>
public static class UnitRequirementChains
{
    public static Action<IReadOnlyList<UnitShortfall>, BasePanel?, Action?>? ShowUpgradeUnits;
    public static Action<IReadOnlyList<UnitShortfall>, BasePanel?, Action?>? ShowMoreUnits;
    /// <summary>The unit popup for one kind, in buy mode with the count preselected.</summary>
    public static Action<UnitInfo, int, BasePanel?>? ShowDeployUnit;

    static UnitRequirementChains() => Korvane.Engine.Core.StaticState.RegisterReset(() =>
    {
        ShowUpgradeUnits = null;
        ShowMoreUnits = null;
        ShowDeployUnit = null;
    });

    /// <summary>Buys one requirement: the unit popup with the count preselected, or, without it, the units screen.</summary>
    public static void OfferOne(UnitInfo unit, int count, BasePanel? parent)
    {
        if (ShowDeployUnit is { } deploy)
            deploy(unit, count, parent);
        else if (BaseUI.m_menuManager is { } menu && menu.screenList.unitsScr is { } units)
            menu.ShowScreen(units, true);
    }

    /// <summary>The kinds below their required levels (the level as value), then the kinds short in number (the
    /// missing quantity as value); levels are checked first, and only when all are met are the quantities.</summary>
    public static (List<UnitShortfall> levels, List<UnitShortfall> quantities) Check(IReadOnlyList<UnitRequiredInfo> required, UnitManager units)
    {
        var levels = new List<UnitShortfall>();
        var quantities = new List<UnitShortfall>();
        foreach (var r in required)
            if (r.UnitID is { } id && units.AllUnitList.TryGetValue(id, out var unit) && unit.CurrentLevel < r.RequiredLevel)
                levels.Add(new UnitShortfall(unit, r.RequiredLevel));
        if (levels.Count > 0)
            return (levels, quantities);
        foreach (var r in required)
            if (r.UnitID is { } id && units.AllUnitList.TryGetValue(id, out var unit) && unit.OwnedQty < r.RequiredQty)
                quantities.Add(new UnitShortfall(unit, r.RequiredQty - unit.OwnedQty));
        return (levels, quantities);
    }

    /// <summary>Offers what is short through the requirement popups; false when something was short.</summary>
    public static bool Offer(List<UnitShortfall> levels, List<UnitShortfall> quantities, BasePanel? parent, Action? completion)
    {
        if (levels.Count > 0)
        {
            if (ShowUpgradeUnits is { } upgrade)
                upgrade(levels, parent, completion);
            else
                Tell("units_level_required_title", "custom_unit_level_required_txt", levels);
            return false;
        }
        if (quantities.Count == 0)
            return true;
        if (ShowMoreUnits is { } more)
            more(quantities, parent, completion);
        else
            Tell("units_required_title", "custom_units_required_txt", quantities);
        return false;
    }

    private static void Tell(string titleId, string lineId, List<UnitShortfall> rows)
    {
        var lines = string.Join("\n", rows.Select(r => LeaderUi.Format(lineId, LeaderUi.Text(r.Unit.ID), r.Value)));
        InfoPopup.Instance?.Show(LeaderUi.Text(titleId), lines);
    }
}
