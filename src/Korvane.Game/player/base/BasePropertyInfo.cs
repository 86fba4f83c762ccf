namespace Korvane.Game.player.@base;

/// <summary>What facilities and income properties share.</summary>
public class BasePropertyInfo
{
    public string? PropertyID { get; protected set; }
    public string? PropertyImage { get; protected set; }
    public long IncomePerHour { get; protected set; }
}
