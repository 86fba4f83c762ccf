namespace Korvane.Game.store;

/// <summary>How a deal ends.</summary>
public enum eDealConditionType
{
    PlayerLevel,
    Date,
    Quantity,
}
