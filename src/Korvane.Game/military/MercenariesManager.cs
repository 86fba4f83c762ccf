using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>A profile's mercenaries, as far as loading needs it.</summary>
public sealed class MercenariesManager
{
    private readonly eProfileObjectType m_objectType;
    private readonly List<MercenaryInfo> m_mercenariesList = [];

    public MercenariesManager(eProfileObjectType objectType) => m_objectType = objectType;

    public eProfileObjectType ObjectType => m_objectType;
    public IReadOnlyList<MercenaryInfo> MercenariesList => m_mercenariesList;

    /// <summary>Ends every hired contract whose time has run out; true when one ended. Contract times come with the
    /// mercenaries feature, so until then no contract expires.</summary>
    public bool CheckContractExpire() => false;

    public void LoadData(JsonObject data, IReadOnlyList<string> mercenariesDataList)
    {
        m_mercenariesList.Clear();
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(data, "mercenaries"), "mercenaries"))
        {
            string id = JsonRead.RequiredString(row, "merc_id");
            m_mercenariesList.Add(new MercenaryInfo(row, mercenariesDataList.Contains(id), m_mercenariesList.Count));
        }
    }

    /// <summary>The summed influence percent of the hired mercenaries whose influence names this unit type and stat:
    /// one source of the roster's bonus rebuild. Mercenary influences come with the mercenaries feature; until then 0.</summary>
    public float GetInfluencingPercetage(eUnitType unitType, eStats stat) => 0f;
}
