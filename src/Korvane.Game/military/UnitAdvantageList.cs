/*
 * Keeps one shared table of advantage rows, each parsed by UnitAdvantageInfo and found by its unit
 * id with exact case.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>The program-wide unit-advantage table by unit id, from "advantage_config".</summary>
public sealed class UnitAdvantageList
{
    private readonly Dictionary<string, UnitAdvantageInfo> m_advantageList = new(StringComparer.Ordinal);

    public static UnitAdvantageList Instance => Single<UnitAdvantageList>.Instance;

    public IReadOnlyDictionary<string, UnitAdvantageInfo> AdvantageList => m_advantageList;

    public void LoadData(JsonObject units)
    {
        // Reloading replaces the old rows in the same dictionary, so a caller holding
        // AdvantageList sees the new content. A repeated unit throws, leaving the rows before it
        // in the table.
        m_advantageList.Clear();
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(units, "advantage_config"), "advantage_config"))
        {
            var info = new UnitAdvantageInfo(row);
            if (!m_advantageList.TryAdd(info.UnitId, info))
                throw new InvalidDataException($"\"advantage_config\" repeats the unit \"{info.UnitId}\"");
        }
    }
}
