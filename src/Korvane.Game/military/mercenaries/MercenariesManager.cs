/*
 * Holds the mercenaries of one profile and answers what the hired ones add to a unit's stats.
 * LoadData builds the list from configuration and marks the hired ones by id; the other methods
 * read that list, so it has to run first. CheckContractExpire has to be called for a run-out
 * contract to lose its hired mark.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.Platform;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>A profile's mercenaries, every configured one in configuration order, hired or not.</summary>
public sealed class MercenariesManager
{
    private readonly eProfileObjectType m_objectType;
    private readonly List<MercenaryInfo> m_mercenariesList = [];

    public MercenariesManager(eProfileObjectType objectType) => m_objectType = objectType;

    public eProfileObjectType ObjectType => m_objectType;
    public IReadOnlyList<MercenaryInfo> MercenariesList => m_mercenariesList;

    public void LoadData(JsonObject data, IReadOnlyList<string> mercenariesDataList)
    {
        m_mercenariesList.Clear();
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(data, "mercenaries"), "mercenaries"))
        {
            var mercenary = new MercenaryInfo(m_objectType, row);
            // The hired mark comes from the profile's id list, not from the saved contract time.
            mercenary.IsHired = mercenariesDataList.Contains(mercenary.MercenaryID);
            mercenary.IndexOfList = m_mercenariesList.Count;
            m_mercenariesList.Add(mercenary);
        }
    }

    /// <summary>The summed influence percent of the hired mercenaries whose influence names this unit type and stat.</summary>
    public float GetInfluencingPercetage(eUnitType unitType, eStats stat)
    {
        // Percentages add up rather than multiply: two matching mercenaries of 5 and 7.5 give
        // 12.5, and no match gives 0.
        float total = 0;
        foreach (var mercenary in m_mercenariesList)
            if (mercenary.IsHired && mercenary.InfluencingFactor.InfluencingUnitType == unitType && mercenary.InfluencingFactor.InflueningStat == stat)
                total += mercenary.InfluencingPercentage;
        return total;
    }

    /// <summary>Ends every hired contract whose time has run out; true when one ended.</summary>
    public bool CheckContractExpire()
    {
        bool changed = false;
        foreach (var mercenary in m_mercenariesList)
        {
            // A contract already cleared while loading has no stamp and reports 0 seconds, so a
            // hired mark left on it is removed here too.
            if (!mercenary.IsHired || mercenary.TimeRemaining > 0)
                continue;
            mercenary.IsHired = false;
            mercenary.ClearContract();
            // The id is the list position plus 30, so position 2 cancels 32; reordering the
            // configuration shifts these ids.
            CustomLocalNotification.CancelNotification(eLocalNotifcationType.MercExpired, mercenary.IndexOfList + 30);
            changed = true;
        }
        return changed;
    }

    public List<MercenaryInfo> GetUnlockMercenariesOnThisLevel(int playerLevel) =>
        m_mercenariesList.Where(m => m.UnlockLevel == playerLevel).ToList();
}
