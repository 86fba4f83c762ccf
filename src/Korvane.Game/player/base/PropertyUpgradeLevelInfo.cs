namespace Korvane.Game.player.@base;

/// <summary>One level row of a facility, as the rules read it (its duration follows from its cost).</summary>
public sealed class PropertyUpgradeLevelInfo
{
    private readonly FacilityLevel m_row;

    public PropertyUpgradeLevelInfo(FacilityLevel row) => m_row = row;

    public int Level => m_row.Level;
    public long Cost => m_row.Cost;
    public long Time => m_row.Time;
    public long InfluecingValue => m_row.InfluencingValue;
    public long InfluecingValueEx => m_row.InfluencingValueEx;
    public int UnlockPlayerLevel => m_row.UnlockPlayerLevel;
    public string? UnlockLevelOfPropertyID => m_row.UnlockLevelOfPropertyID;
    public int UnlockPropertyLevel => m_row.UnlockPropertyLevel;
    public long Power => m_row.Power;
}
