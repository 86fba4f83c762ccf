/*
 * Reads one matchup row into two lists of unit types when constructed, and exposes them read-only.
 * UnitAdvantageList creates one for each configuration row and files it under UnitId.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>The matchups of one unit kind: the unit types it is strong and weak against, in configuration order.</summary>
public sealed class UnitAdvantageInfo
{
    private readonly string m_unitId;
    private readonly List<eUnitType> m_strongVsList = [];
    private readonly List<eUnitType> m_weekVsList = [];

    public UnitAdvantageInfo(JsonObject row)
    {
        // Read first because the error context built in Read names this id.
        m_unitId = JsonRead.RequiredString(row, "unit_id");
        Read(row, "strong_vs", m_strongVsList);
        Read(row, "week_vs", m_weekVsList);
    }

    public string UnitId => m_unitId;
    public IReadOnlyList<eUnitType> StrongVsList => m_strongVsList;
    public IReadOnlyList<eUnitType> WeekVsList => m_weekVsList;

    private void Read(JsonObject row, string key, List<eUnitType> list)
    {
        foreach (var name in JsonRead.RequiredArray(row, key))
        {
            // An entry that is not a string is passed on as null, leaving UnitEnumNames.Parse to
            // judge it with the unit and key as context.
            string? text = name is JsonValue v && v.TryGetValue(out string? s) ? s : null;
            list.Add(UnitEnumNames.Parse<eUnitType>(text, $"advantage of \"{m_unitId}\": \"{key}\""));
        }
    }
}
