using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>One unit kind of a profile's roster: its current level's stats, the saved counts and its power.
/// Buying, upgrading, healing and repairs come with the unit feature.</summary>
public sealed class UnitInfo
{
    private readonly JsonArray m_upgrades;

    public UnitInfo(JsonObject row, eUnitCommandType command, int indexOfList)
    {
        ID = JsonRead.RequiredString(row, "unit_id");
        UnitCommandType = command;
        IndexOfList = indexOfList;
        UnitSize = JsonRead.RequiredInt(row, "unit_size");
        UnlockLevel = JsonRead.RequiredInt(row, "unlock_level");
        m_upgrades = JsonRead.RequiredArray(row, "upgrades");
        if (m_upgrades.Count == 0)
            throw new InvalidDataException($"unit \"{ID}\" has no level rows");
        CurrentLevel = 1;
    }

    public string ID { get; }
    public eUnitCommandType UnitCommandType { get; }
    public int IndexOfList { get; }
    public int UnitSize { get; }
    public int UnlockLevel { get; }
    public int OwnedQty { get; private set; }
    public int InjuredQty { get; private set; }
    public int CurrentLevel { get; private set; }
    public float AttackBonusPercent { get; set; }
    public float DefenseBonusPercent { get; set; }
    public float HealthBonusPercent { get; set; }
    public long Power { get; private set; }

    /// <summary>The current level's row.</summary>
    public JsonObject CurrentLevelRow => (JsonObject)m_upgrades[Math.Clamp(CurrentLevel, 1, m_upgrades.Count) - 1]!;

    public long Upkeep => JsonRead.RequiredLong(CurrentLevelRow, "upkeep");

    public void LoadOwnData(UnitData saved)
    {
        OwnedQty = saved.OwnedQty;
        InjuredQty = saved.InjuredQty;
        CurrentLevel = saved.Level;
    }

    /// <summary>The kind's power with its bonuses, all in single precision, cut toward zero.</summary>
    public long CalcPower()
    {
        var m = PowerCalculationMatrix.Instance.PowerCalculatioInfoList;
        var row = CurrentLevelRow;
        float attack = JsonRead.RequiredFloat(row, "attack_stat");
        float defense = JsonRead.RequiredFloat(row, "defense_stat");
        float health = JsonRead.RequiredFloat(row, "health_stat");
        float a = (attack + attack * AttackBonusPercent / 100f) * m[ePowerCalculationStat.attack].StatEqualizer * m[ePowerCalculationStat.attack].StatWeightage;
        float d = (defense + defense * DefenseBonusPercent / 100f) * m[ePowerCalculationStat.defense].StatEqualizer * m[ePowerCalculationStat.defense].StatWeightage;
        float power = a > 0 && d > 0 ? (a + d) * 0.5f : a + d;
        power += (health + health * HealthBonusPercent / 100f) * m[ePowerCalculationStat.health].StatEqualizer * m[ePowerCalculationStat.health].StatWeightage;
        power *= m[CommandStat].StatWeightage;
        Power = (long)power;
        return Power;
    }

    private ePowerCalculationStat CommandStat => UnitCommandType switch
    {
        eUnitCommandType.Army => ePowerCalculationStat.army,
        eUnitCommandType.Navy => ePowerCalculationStat.navy,
        eUnitCommandType.Airforce => ePowerCalculationStat.airforce,
        eUnitCommandType.Missiles => ePowerCalculationStat.missiles,
        _ => ePowerCalculationStat.defenses,
    };
}
