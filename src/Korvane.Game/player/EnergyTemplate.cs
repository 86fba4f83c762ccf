using Korvane.Game.backend.storage;

namespace Korvane.Game.player;

/// <summary>One regenerating resource ("Supply" or "Ammo"): its count (server-kept "Current{0}Count", absent counts
/// as the maximum) and maximum. The running period "Last{0}RegenrateTimeTicks" exists only while the count is below
/// the maximum; regeneration comes with the supply and ammo feature.</summary>
public sealed class EnergyTemplate
{
    private readonly string m_energyTypeName;
    private int m_currentEnergyCount;
    private readonly int m_maxEnergyCount;
    private readonly long m_energyRegenerationTime;

    public EnergyTemplate(string energyTypeName, long regenerateTime, int maxEnergyCount)
    {
        m_energyTypeName = energyTypeName;
        m_energyRegenerationTime = regenerateTime;
        m_maxEnergyCount = maxEnergyCount;
        // Not clamped: a count above the maximum stays until it is spent.
        m_currentEnergyCount = ServerPlayerPref.GetInt(CountKey, maxEnergyCount);
    }

    public string EnergyTypeName => m_energyTypeName;
    public int CurrentEnergyCount => m_currentEnergyCount;
    public int MaxEnergyCount => m_maxEnergyCount;
    public long EnergyRegenerationTime => m_energyRegenerationTime;
    public bool IsFull => m_currentEnergyCount >= m_maxEnergyCount;

    private string CountKey => "Current" + m_energyTypeName + "Count";
    private string PeriodKey => "Last" + m_energyTypeName + "RegenrateTimeTicks";

    /// <summary>Fills the resource; a full resource has no running period.</summary>
    public void FullRechargeEnergy()
    {
        m_currentEnergyCount = m_maxEnergyCount;
        ServerPlayerPref.SetInt(CountKey, m_currentEnergyCount);
        // Deleting sends a request even for an absent key, so only a running period is deleted.
        if (ServerPlayerPref.HasKey(PeriodKey))
            ServerPlayerPref.DeleteKey(PeriodKey);
    }
}
