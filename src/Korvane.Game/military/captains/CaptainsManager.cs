using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>A profile's captains, in configuration order, with its owned flags and ranks: command capacity per
/// command, influence per command and stat, and their share of the profile's power.</summary>
public sealed class CaptainsManager
{
    private readonly eProfileObjectType m_objectType;
    private readonly List<CaptainInfo> m_captainsList = [];

    public CaptainsManager(eProfileObjectType objectType) => m_objectType = objectType;

    public eProfileObjectType ObjectType => m_objectType;
    public IReadOnlyList<CaptainInfo> CaptainsList => m_captainsList;

    public void LoadData(JsonObject data, IReadOnlyDictionary<string, CaptainData> captainDataList)
    {
        m_captainsList.Clear();
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(data, "captains"), "captains"))
        {
            var captain = new CaptainInfo(m_objectType, row);
            if (captainDataList.TryGetValue(captain.CaptainID, out var saved))
                captain.LoadOwnData(saved);
            m_captainsList.Add(captain);
        }
    }

    /// <summary>The population of that command that may be taken into an attack: the owned captains' capacities.</summary>
    public int GetCommandCapacity(eUnitCommandType command)
    {
        int total = 0;
        foreach (var captain in m_captainsList)
            if (captain.IsOwn && captain.CaptainCommandType == command)
                total += captain.CurrentRankInfo?.CommmandCapacity ?? 0;
        return total;
    }

    public int GetCommandCapacity()
    {
        int total = 0;
        foreach (var captain in m_captainsList)
            if (captain.IsOwn)
                total += captain.CurrentRankInfo?.CommmandCapacity ?? 0;
        return total;
    }

    /// <summary>The owned captains' bonus percent for one command and stat, by their influencing factor.</summary>
    public float GetInfluencingPercetage(eUnitCommandType command, eStats stat)
    {
        float total = 0;
        foreach (var captain in m_captainsList)
            if (captain.IsOwn && captain.InfluencingFactor.InfluencingCommandType == command && captain.InfluencingFactor.InflueningStat == stat)
                total += captain.CurrentRankInfo?.InfluencingPercentage ?? 0;
        return total;
    }

    /// <summary>Each owned captain's equalizer x capacity x weightage in single precision, summed in double and cut
    /// toward zero once.</summary>
    public long GetTotalPower()
    {
        if (!m_captainsList.Any(c => c.IsOwn))
            return 0;
        return Korvane.Rules.Power.PowerRule.OfCaptains(PowerCalculationMatrix.Instance.Table,
            m_captainsList.Where(c => c.IsOwn).Select(c => c.CurrentRankInfo?.CommmandCapacity ?? 0));
    }

    /// <summary>The first cash captain not yet owned whose level has come.</summary>
    public CaptainInfo? CaptainAvailableForHire => m_captainsList.FirstOrDefault(c =>
        c.AcquireBy == eAcquireType.Freemium && !c.IsOwn && c.UnlockPlayerLevel <= PlayerLevelManager.Instance.CurrentPlayerLevel);

    /// <summary>The first owned cash captain below its highest rank and not waiting for its next assignment.</summary>
    public CaptainInfo? CaptainAvailableForRankup => m_captainsList.FirstOrDefault(c =>
        c.AcquireBy == eAcquireType.Freemium && c.IsOwn && !c.IsMaxRank && !c.IsNextAssignmentWaitActive);

    public CaptainInfo? GetCaptainUnlockOnThisLevel(int level) => m_captainsList.FirstOrDefault(c => c.UnlockPlayerLevel == level);

    /// <summary>The first captain whose assignment attempt runs.</summary>
    public CaptainInfo? GetActiveAssignmentCaptainInfo => m_captainsList.FirstOrDefault(c => c.IsAttackActive);

    /// <summary>The first owned captain that is not waiting.</summary>
    public CaptainInfo? GetCurrentAvailableAssignmentCaptainInfo => m_captainsList.FirstOrDefault(c => c.IsOwn && !c.IsNextAssignmentWaitActive);

    /// <summary>The owned captain whose next assignment comes first (the earliest listed among equal waits);
    /// none while no captain is owned.</summary>
    public CaptainInfo? GetNextAvailableAssignmentCaptainInfo
    {
        get
        {
            CaptainInfo? best = null;
            foreach (var captain in m_captainsList)
                if (captain.IsOwn && (best == null || captain.NextAssignmentWaitTime < best.NextAssignmentWaitTime))
                    best = captain;
            return best;
        }
    }
}
