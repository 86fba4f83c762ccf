using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;
using Korvane.Game.player.@base;

namespace Korvane.Game.military;

/// <summary>The "hospital" facility; its current level's influencing value is the healing capacity. Healing jobs
/// come with the hospital feature; loading the healing record is here.</summary>
public sealed class HospitalInfo : FacilityPropertyInfo
{
    private readonly Dictionary<string, int> m_healingUnits = new(StringComparer.Ordinal);

    public HospitalInfo(eProfileObjectType objectType, JsonObject entry, int savedLevel)
        : base(objectType, entry, savedLevel)
    {
    }

    /// <summary>Unit id to the quantity being healed, from the healing record.</summary>
    public IReadOnlyDictionary<string, int> HealingUnits => m_healingUnits;

    /// <summary>No record leaves the hospital as it is.</summary>
    public void LoadData(JsonObject? record)
    {
        if (record == null)
            return;
        m_healingUnits.Clear();
        if (JsonRead.OptionalArray(record, "units") is not { } units)
            return;
        foreach (var row in JsonRead.Rows(units, "units"))
            m_healingUnits[JsonRead.RequiredString(row, "unit_id")] = JsonRead.RequiredInt(row, "heal_qty");
    }
}
