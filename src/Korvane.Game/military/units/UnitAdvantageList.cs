using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>The program-wide matchup table by unit id, from "advantage_config" of the "Units" node. The load checks
/// that every kind of the catalogue in the same node has an entry, so a battle never looks up a missing one.</summary>
public sealed class UnitAdvantageList
{
    private readonly Dictionary<string, UnitAdvantageInfo> m_advantageList = new(StringComparer.Ordinal);

    public static UnitAdvantageList Instance => Single<UnitAdvantageList>.Instance;

    public IReadOnlyDictionary<string, UnitAdvantageInfo> AdvantageList => m_advantageList;

    /// <summary>Replaces the table. A repeated unit id, a name that is no unit type, an entry for no known kind or a
    /// kind without an entry is a configuration error; the table is then left empty.</summary>
    public void LoadData(JsonObject units)
    {
        m_advantageList.Clear();
        try
        {
            foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(units, "advantage_config"), "advantage_config"))
            {
                var info = new UnitAdvantageInfo(row);
                if (!m_advantageList.TryAdd(info.UnitId, info))
                    throw new InvalidDataException($"\"advantage_config\" repeats the unit \"{info.UnitId}\"");
            }
            var catalogue = CatalogueIds(units);
            if (catalogue.FirstOrDefault(id => !m_advantageList.ContainsKey(id)) is { } missing)
                throw new InvalidDataException($"\"advantage_config\" has no entry for the unit \"{missing}\"");
            if (m_advantageList.Keys.FirstOrDefault(id => !catalogue.Contains(id)) is { } stray)
                throw new InvalidDataException($"\"advantage_config\" names the unknown unit \"{stray}\"");
        }
        catch
        {
            m_advantageList.Clear();
            throw;
        }
    }

    private static HashSet<string> CatalogueIds(JsonObject units)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, _) in UnitManager.CommandLists)
        {
            if (units[key] is not JsonObject holder)
                continue;
            foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(holder, key), key))
                ids.Add(JsonRead.RequiredString(row, "unit_id"));
        }
        return ids;
    }
}
