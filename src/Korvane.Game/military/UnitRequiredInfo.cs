namespace Korvane.Game.military;

/// <summary>A unit requirement of a task, an assignment or a special operation: a kind, its lowest acceptable
/// level and its lowest acceptable owned quantity.</summary>
public sealed class UnitRequiredInfo
{
    public string UnitID { get; set; } = "";
    public int RequiredLevel { get; set; }
    public int RequiredQty { get; set; }
}
