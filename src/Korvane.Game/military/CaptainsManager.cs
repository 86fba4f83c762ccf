using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>A profile's captains, as far as loading, command capacity and power need it.</summary>
public sealed class CaptainsManager
{
    private readonly eProfileObjectType m_objectType;
    private readonly List<CaptainInfo> m_captainList = [];

    public CaptainsManager(eProfileObjectType objectType) => m_objectType = objectType;

    public eProfileObjectType ObjectType => m_objectType;
    public IReadOnlyList<CaptainInfo> CaptainList => m_captainList;

    public void LoadData(JsonObject data, IReadOnlyDictionary<string, CaptainData> captainDataList)
    {
        m_captainList.Clear();
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(data, "captains"), "captains"))
        {
            var captain = new CaptainInfo(row);
            if (captainDataList.TryGetValue(captain.ID, out var saved))
                captain.LoadOwnData(saved);
            m_captainList.Add(captain);
        }
    }

    public int GetCommandCapacity() => m_captainList.Where(c => c.IsOwn).Sum(c => c.CommandCapacity);

    /// <summary>Each owned captain's equalizer x capacity x weightage in single precision, summed in double.</summary>
    public long GetTotalPower()
    {
        var owned = m_captainList.Where(c => c.IsOwn).ToList();
        if (owned.Count == 0)
            return 0;
        var commanding = PowerCalculationMatrix.Instance.PowerCalculatioInfoList[ePowerCalculationStat.commanding];
        double sum = 0;
        foreach (var captain in owned)
        {
            float share = commanding.StatEqualizer * captain.CommandCapacity;
            share *= commanding.StatWeightage;
            sum += share;
        }
        return (long)sum;
    }

    /// <summary>The summed influence percent of the owned captains whose influence names this command and stat: one
    /// source of the roster's bonus rebuild. Captain influences come with the captains feature; until then 0.</summary>
    public float GetInfluencingPercetage(eUnitCommandType command, eStats stat) => 0f;
}
