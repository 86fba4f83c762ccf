using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Game.backend.storage;

namespace Korvane.Game.player;

/// <summary>One regenerating resource ("Supply" or "Ammo"): its count (server-kept "Current{0}Count", absent counts
/// as the maximum), maximum and seconds per unit. The running period "Last{0}RegenrateTimeTicks" (UTC ticks as text)
/// exists exactly while the count is below the maximum; every fill deletes it and a resource without it is full.</summary>
public sealed class EnergyTemplate
{
    private readonly string m_energyTypeName;
    private int m_currentEnergyCount;
    private int m_maxEnergyCount;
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

    public string CountKey => "Current" + m_energyTypeName + "Count";
    public string PeriodKey => "Last" + m_energyTypeName + "RegenrateTimeTicks";

    private static DateTime UtcNow => MyProfile.Clock.UtcNow;

    /// <summary>Catches up on the periods passed since the saved start and returns the seconds until the next
    /// unit, 0 when full. A whole period or more restarts the period at the start of the part already elapsed.</summary>
    public long NextEnergyGenerationTime
    {
        get
        {
            long t = long.TryParse(ServerPlayerPref.GetString(PeriodKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks) ? ticks : 0;
            if (t == 0)
            {
                m_currentEnergyCount = m_maxEnergyCount;
                SaveCount();
                return 0;
            }
            var now = UtcNow;
            double e = (now - new DateTime(t, DateTimeKind.Utc)).TotalSeconds;
            double p = m_energyRegenerationTime;
            if (e < p)
                return (long)(p - e);
            do
            {
                e -= p;
                m_currentEnergyCount++;
                if (m_currentEnergyCount >= m_maxEnergyCount)
                    break;
            }
            while (e >= p);

            if (m_currentEnergyCount < m_maxEnergyCount)
            {
                SetPeriodStart(now - TimeSpan.FromSeconds(e));
                SaveCount();
                return (long)(p - e);
            }
            m_currentEnergyCount = m_maxEnergyCount;
            DeletePeriod();
            SaveCount();
            return 0;
        }
    }

    /// <summary>Spends <paramref name="val"/> units; false and no change when the count is short. A period starts
    /// now unless one already runs.</summary>
    public bool ConsumeEnergy(int val)
    {
        if (m_currentEnergyCount < val)
            return false;
        m_currentEnergyCount -= val;
        SaveCount();
        // Only below the maximum: a period on a resource still at or above it would clamp the surplus at catch-up.
        if (m_currentEnergyCount < m_maxEnergyCount && !ServerPlayerPref.HasKey(PeriodKey))
            SetPeriodStart(UtcNow);
        Changed.Raise();
        return true;
    }

    /// <summary>Adds units, at most up to the maximum (which ends the period); a running period goes on.</summary>
    public void AddEnergy(int val)
    {
        m_currentEnergyCount += val;
        if (m_currentEnergyCount >= m_maxEnergyCount)
        {
            m_currentEnergyCount = m_maxEnergyCount;
            DeletePeriod();
        }
        SaveCount();
        Changed.Raise();
    }

    /// <summary>The countdown's unit: false when full; otherwise one more and, still below the maximum, a new
    /// period from now.</summary>
    public bool AddEnergy()
    {
        if (IsFull)
            return false;
        m_currentEnergyCount++;
        SaveCount();
        if (m_currentEnergyCount < m_maxEnergyCount)
        {
            SetPeriodStart(UtcNow);
        }
        else
        {
            m_currentEnergyCount = m_maxEnergyCount;
            DeletePeriod();
        }
        Changed.Raise();
        return true;
    }

    /// <summary>A skill point: one more of both the maximum and the count.</summary>
    public void UpgradeEnergy()
    {
        m_maxEnergyCount++;
        m_currentEnergyCount++;
        SaveCount();
        Changed.Raise();
    }

    /// <summary>Fills the resource; a full resource has no running period.</summary>
    public void FullRechargeEnergy()
    {
        m_currentEnergyCount = m_maxEnergyCount;
        SaveCount();
        DeletePeriod();
        Changed.Raise();
    }

    /// <summary>A skills reset: the maximum back to <paramref name="defaultMax"/>, a count at or above it cut to it.</summary>
    public void ResetEnergy(int defaultMax)
    {
        m_maxEnergyCount = defaultMax;
        if (m_currentEnergyCount >= m_maxEnergyCount)
        {
            m_currentEnergyCount = m_maxEnergyCount;
            DeletePeriod();
        }
        SaveCount();
        Changed.Raise();
    }

    private void SaveCount() => ServerPlayerPref.SetInt(CountKey, m_currentEnergyCount);

    /// <summary>Raised on every change of the count or the maximum by a spend, a refill or a skill; the catch-up
    /// of <see cref="NextEnergyGenerationTime"/> raises nothing, as the bar reads it while it refreshes.</summary>
    private ChangeEvent Changed => m_energyTypeName == "Ammo" ? PlayerValues.Ammo : PlayerValues.Supply;

    private void SetPeriodStart(DateTime utc) =>
        ServerPlayerPref.SetString(PeriodKey, utc.Ticks.ToString(CultureInfo.InvariantCulture));

    // Deleting sends a request even for an absent key, so only a running period is deleted.
    private void DeletePeriod()
    {
        if (ServerPlayerPref.HasKey(PeriodKey))
            ServerPlayerPref.DeleteKey(PeriodKey);
    }
}
