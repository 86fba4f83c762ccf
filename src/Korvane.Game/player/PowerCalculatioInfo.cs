/*
 * Turns one JSON row into a power stat with its two factors; PowerCalculationMatrix keys the
 * result by StatName and passes the factors on to the power rule.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.player;

/// <summary>One row of the power table: the stat's equalizer and weightage.</summary>
public sealed class PowerCalculatioInfo
{
    private readonly ePowerCalculationStat m_statName;
    private readonly float m_statEqualizer;
    private readonly float m_statWeightage;

    public PowerCalculatioInfo(JsonObject row)
    {
        string name = JsonRead.RequiredString(row, "stat_name");
        // Enum.TryParse also accepts numbers, and IsDefined passes a number that matches a member,
        // so the int check refuses text such as "0".
        if (!Enum.TryParse(name, ignoreCase: false, out m_statName) || !Enum.IsDefined(m_statName) || int.TryParse(name, out _))
            throw new InvalidDataException($"\"stat_name\" \"{name}\" is no power stat");
        m_statEqualizer = JsonRead.RequiredFloat(row, "stat_equalizer");
        m_statWeightage = JsonRead.RequiredFloat(row, "stat_weightage");
    }

    public ePowerCalculationStat StatName => m_statName;
    public float StatEqualizer => m_statEqualizer;
    public float StatWeightage => m_statWeightage;
}
