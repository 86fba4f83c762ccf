using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>One damage band of the configuration; loaded and handed to every kind.</summary>
public sealed class UnitDamageMatrix
{
    public UnitDamageMatrix(JsonObject row)
    {
        FromPerc = JsonRead.RequiredInt(row, "from_perc");
        ToPerc = JsonRead.RequiredInt(row, "to_perc");
        InjuredPerc = JsonRead.RequiredInt(row, "injured_perc");
        DiePerc = JsonRead.RequiredInt(row, "die_perc");
    }

    public int FromPerc { get; }
    public int ToPerc { get; }
    public int InjuredPerc { get; }
    public int DiePerc { get; }
}
