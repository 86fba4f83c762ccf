using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>The unit-advantage table by unit id, from "advantage_config"; the matchups come with the battle.</summary>
public sealed class UnitAdvantageList
{
    private readonly Dictionary<string, JsonObject> m_advantages = new(StringComparer.Ordinal);

    public static UnitAdvantageList Instance => Single<UnitAdvantageList>.Instance;

    public IReadOnlyDictionary<string, JsonObject> Advantages => m_advantages;

    public void LoadData(JsonObject units)
    {
        m_advantages.Clear();
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(units, "advantage_config"), "advantage_config"))
        {
            string id = JsonRead.RequiredString(row, "unit_id");
            if (!m_advantages.TryAdd(id, row))
                throw new InvalidDataException($"\"advantage_config\" repeats the unit \"{id}\"");
        }
    }
}
