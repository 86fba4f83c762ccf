using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>One saved unit row of a profile: owned and injured counts, level, a defense's health and repair start,
/// and for a battle-log side what that battle did to the kind.</summary>
public sealed class UnitData
{
    private readonly string m_unitID;
    private readonly int m_quantity;
    private readonly int m_currentLevel;
    private readonly float m_health;
    private readonly int m_injuredQty;
    private readonly int m_killedQty;
    private readonly int m_usedInBattle;
    private readonly long m_damageTimeTicks;
    private readonly float m_prevHealth;

    public UnitData(JsonObject row)
    {
        m_unitID = JsonRead.RequiredString(row, "unitId");
        m_quantity = JsonRead.RequiredInt(row, "ownedQty");
        m_currentLevel = JsonRead.OptionalInt(row, "level", 1);
        m_health = WholeNumber(row, "health", -1);
        m_injuredQty = JsonRead.OptionalInt(row, "injuredQty", 0);
        m_killedQty = JsonRead.OptionalInt(row, "killedQty", 0);
        m_usedInBattle = JsonRead.OptionalInt(row, "usedInBattle", 0);
        m_damageTimeTicks = JsonRead.OptionalLong(row, "damageTimeTicks", 0);
        m_prevHealth = WholeNumber(row, "prevHealth", 0);
    }

    public string UnitID => m_unitID;
    public int Quantity => m_quantity;
    public int CurrentLevel => m_currentLevel;

    /// <summary>Health of one unit; -1 means full health.</summary>
    public float Health => m_health;
    public int InjuredQty => m_injuredQty;
    public int KilledQty => m_killedQty;
    public int UsedInBattle => m_usedInBattle;
    public long DamageTimeTicks => m_damageTimeTicks;
    public float PreviousHealth => m_prevHealth;

    /// <summary>A health is saved as a whole number; a battle report may carry a fraction, which is dropped.</summary>
    private static float WholeNumber(JsonObject row, string key, int absent)
    {
        if (!row.ContainsKey(key))
            return absent;
        if (row[key] is JsonValue v && v.TryGetValue(out long whole))
            return whole;
        return MathF.Truncate(JsonRead.RequiredFloat(row, key));
    }
}
