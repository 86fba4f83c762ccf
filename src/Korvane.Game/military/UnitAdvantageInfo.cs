/*
 * Turns one advantage row into two lists of unit types, which UnitAdvantageList stores under the
 * unit id.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>The unit types one kind is strong and weak against.</summary>
public sealed class UnitAdvantageInfo
{
    public UnitAdvantageInfo(JsonObject row)
    {
        UnitId = JsonRead.RequiredString(row, "unit_id");
        StrongVsList = ReadTypes(row, "strong_vs");
        WeekVsList = ReadTypes(row, "week_vs");
    }

    public string UnitId { get; }
    public IReadOnlyList<eUnitType> StrongVsList { get; }
    public IReadOnlyList<eUnitType> WeekVsList { get; }

    private static List<eUnitType> ReadTypes(JsonObject row, string key)
    {
        var types = new List<eUnitType>();
        // EnumText.Parse matches names with exact case, refuses numerals and throws on anything
        // else, so one bad entry fails the whole row instead of being skipped.
        foreach (var name in JsonRead.RequiredArray(row, key))
            types.Add(EnumText.Parse<eUnitType>(name is JsonValue v && v.TryGetValue(out string? s) ? s : "", key));
        return types;
    }
}
