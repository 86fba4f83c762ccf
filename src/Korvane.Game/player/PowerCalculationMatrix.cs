using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.config;

namespace Korvane.Game.player;

/// <summary>The power table: per stat an equalizer that scales it and a weightage that sets its share.</summary>
public sealed class PowerCalculationMatrix
{
    private static PowerCalculationMatrix? s_instance;
    private readonly Dictionary<ePowerCalculationStat, PowerCalculatioInfo> m_powerCalculatioInfoList = [];

    public static PowerCalculationMatrix Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = new PowerCalculationMatrix();
                StaticState.RegisterReset(Reset);
            }
            return s_instance;
        }
    }

    /// <summary>A missing stat throws <see cref="KeyNotFoundException"/> in the computation that needs it.</summary>
    public IReadOnlyDictionary<ePowerCalculationStat, PowerCalculatioInfo> PowerCalculatioInfoList => m_powerCalculatioInfoList;

    private Korvane.Rules.Power.PowerTable? m_table;

    /// <summary>The table as the power rule takes it.</summary>
    public Korvane.Rules.Power.PowerTable Table => m_table ??= new Korvane.Rules.Power.PowerTable(
        m_powerCalculatioInfoList.ToDictionary(p => p.Key.ToString(), p => new Korvane.Rules.Power.PowerWeight(p.Value.StatEqualizer, p.Value.StatWeightage)));

    /// <summary>Rebuilds the table from "power_matrix"; without that list the table stays empty.</summary>
    public void LoadData(JsonObject data)
    {
        m_powerCalculatioInfoList.Clear();
        m_table = null;
        if (JsonRead.OptionalArray(data, "power_matrix") is not { } rows)
            return;
        foreach (var row in JsonRead.Rows(rows, "power_matrix"))
        {
            var info = new PowerCalculatioInfo(row);
            if (!m_powerCalculatioInfoList.TryAdd(info.StatName, info))
                throw new InvalidDataException($"power stat \"{info.StatName}\" is given twice");
        }
    }

    private static void Reset() => s_instance = null;
}
