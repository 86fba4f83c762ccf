using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Game.backend.storage;
using Korvane.Rules.Economy;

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
    /// unit, 0 when full (<see cref="Energy.CatchUp"/>).</summary>
    public long NextEnergyGenerationTime
    {
        get
        {
            long now = UtcNow.Ticks;
            var caught = Held.CatchUp(m_maxEnergyCount, now, m_energyRegenerationTime);
            Keep(caught);
            return caught.SecondsToNext(now, m_energyRegenerationTime);
        }
    }

    /// <summary>Spends <paramref name="val"/> units; false and no change when the count is short. A period starts
    /// now unless one already runs.</summary>
    public bool ConsumeEnergy(int val)
    {
        if (m_currentEnergyCount < val)
            return false;
        Keep(Held.Spend(val, m_maxEnergyCount, UtcNow.Ticks));
        Changed.Raise();
        return true;
    }

    /// <summary>Adds units, at most up to the maximum (which ends the period); a running period goes on.</summary>
    public void AddEnergy(int val)
    {
        Keep(Held.Add(val, m_maxEnergyCount));
        Changed.Raise();
    }

    /// <summary>The countdown's unit: false when full; otherwise one more and, still below the maximum, a new
    /// period from now.</summary>
    public bool AddEnergy()
    {
        if (IsFull)
            return false;
        var added = Held.Add(1, m_maxEnergyCount);
        Keep(added.PeriodStart == 0 ? added : added with { PeriodStart = UtcNow.Ticks });
        Changed.Raise();
        return true;
    }

    /// <summary>Takes the count and period the server holds.</summary>
    public void Adopt(int count, long periodStart)
    {
        if (count == m_currentEnergyCount && periodStart == Held.PeriodStart)
            return;
        Keep(new Energy(count, periodStart));
        Changed.Raise();
    }

    /// <summary>A skill point: one more of both the maximum and the count.</summary>
    public void UpgradeEnergy()
    {
        m_maxEnergyCount++;
        Keep(Held with { Count = m_currentEnergyCount + 1 });
        Changed.Raise();
    }

    /// <summary>Fills the resource; a full resource has no running period.</summary>
    public void FullRechargeEnergy()
    {
        Keep(Energy.Full(m_maxEnergyCount));
        Changed.Raise();
    }

    /// <summary>A skills reset: the maximum back to <paramref name="defaultMax"/>, a count at or above it cut to it.</summary>
    public void ResetEnergy(int defaultMax)
    {
        m_maxEnergyCount = defaultMax;
        Keep(m_currentEnergyCount >= m_maxEnergyCount ? Energy.Full(m_maxEnergyCount) : Held);
        Changed.Raise();
    }

    /// <summary>Raised on every change of the count or the maximum by a spend, a refill or a skill; the catch-up
    /// of <see cref="NextEnergyGenerationTime"/> raises nothing, as the bar reads it while it refreshes.</summary>
    private ChangeEvent Changed => m_energyTypeName == "Ammo" ? PlayerValues.Ammo : PlayerValues.Supply;

    /// <summary>The count and the running period as kept now.</summary>
    private Energy Held => new(m_currentEnergyCount,
        long.TryParse(ServerPlayerPref.GetString(PeriodKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks) ? ticks : 0);

    // The server keeps both and changes them by the same rules: the game mirrors them and uploads neither.
    private void Keep(Energy energy)
    {
        m_currentEnergyCount = energy.Count;
        ServerPlayerPref.SetKeptByServer(CountKey, energy.Count);
        ServerPlayerPref.SetKeptByServer(PeriodKey, energy.PeriodStart == 0 ? null : energy.PeriodStart.ToString(CultureInfo.InvariantCulture));
    }
}
