namespace Korvane.Game.military;

/// <summary>A unit requirement of a task, an assignment or a special operation: a kind with at least this level
/// and at least this many owned.</summary>
public sealed class UnitRequiredInfo
{
    private string? m_id;
    private int m_level;
    private int m_qty;

    public string? UnitID { get => m_id; set => m_id = value; }
    public int RequiredLevel { get => m_level; set => m_level = value; }
    public int RequiredQty { get => m_qty; set => m_qty = value; }
}
