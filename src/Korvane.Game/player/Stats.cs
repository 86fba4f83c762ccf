/*
 * Holds one profile's battle, property and upkeep figures, filled from a profile document and
 * changed afterwards through the properties. Some setters only store the value; those for tasks,
 * assignments, properties owned, income and total upkeep also hand a changed value to
 * ServerPlayerPref under the key the constructor reads. CashFlow is derived from income and the
 * actual upkeep, which begins as a copy of the total upkeep and is then set separately.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;

namespace Korvane.Game.player;

/// <summary>A profile's statistics and hourly totals. Only the local player's changes are queued.</summary>
public sealed class Stats
{
    private int m_maxSupply;
    private int m_maxAmmo;
    private int m_attackBonus;
    private int m_defenseBonus;
    private int m_healthBonus;
    private int m_taskCompleted;
    private int m_assignmentCompleted;
    private long m_pvpBattleWon;
    private long m_pvpBattleLost;
    private long m_unitKilled;
    private long m_unitLost;
    private long m_unitHealed;
    private long m_STORMOutpostAttacks;
    private long m_propertiesOwned;
    private long m_totalIncome;
    private long m_totolUpkeep;
    /// <summary>
    /// The upkeep CashFlow subtracts. A later change of TotolUpkeep does not carry over to it; it
    /// has to be set as well.
    /// </summary>
    private long m_actualUpkeep;
    /// <summary>
    /// Stays 0 after loading, because the constructor does not read it, and has no part in
    /// CashFlow.
    /// </summary>
    private long m_reservedUpkeep;

    /// <summary>An empty record: every figure 0.</summary>
    public Stats()
    {
    }

    /// <summary>From a profile document; absent maxima come from the tuning table (a missing tuning value throws).</summary>
    public Stats(JsonObject data)
    {
        // ContainsKey is also true for a key holding null, so the tuning table is asked only when
        // the key is missing altogether.
        m_maxSupply = data.ContainsKey("maxSupply") ? JsonRead.RequiredInt(data, "maxSupply")
            : GameConfigDataManager.Instance.GetInt("max_supply_count");
        m_maxAmmo = data.ContainsKey("maxAmmo") ? JsonRead.RequiredInt(data, "maxAmmo")
            : GameConfigDataManager.Instance.GetInt("max_ammo_count");
        // These assignments go to the fields, not the properties, so loading a profile does not
        // send its own values back.
        m_attackBonus = JsonRead.OptionalInt(data, "attackBonus", 0);
        m_defenseBonus = JsonRead.OptionalInt(data, "defenseBonus", 0);
        m_healthBonus = JsonRead.OptionalInt(data, "healthBonus", 0);
        m_taskCompleted = JsonRead.OptionalInt(data, "taskCompleted", 0);
        m_assignmentCompleted = JsonRead.OptionalInt(data, "assignmentCompleted", 0);
        m_pvpBattleWon = JsonRead.OptionalLong(data, "pvpWins", 0);
        m_pvpBattleLost = JsonRead.OptionalLong(data, "pvpLost", 0);
        m_unitKilled = JsonRead.OptionalLong(data, "unitKilled", 0);
        m_unitLost = JsonRead.OptionalLong(data, "unitLost", 0);
        m_unitHealed = JsonRead.OptionalLong(data, "unitHealed", 0);
        m_STORMOutpostAttacks = JsonRead.OptionalLong(data, "STORMOutpostAttacks", 0);
        m_propertiesOwned = JsonRead.OptionalLong(data, "propertiesOwned", 0);
        m_totalIncome = JsonRead.OptionalLong(data, "totalIncome", 0);
        // The key's spelling must match the one the TotolUpkeep setter sends, or the saved figure
        // would load as 0.
        m_totolUpkeep = JsonRead.OptionalLong(data, "totolUpkeep", 0);
        // Has to come after the total is read; placed earlier it would copy 0 and CashFlow would
        // ignore upkeep.
        m_actualUpkeep = m_totolUpkeep;
    }

    public int MaxSupply { get => m_maxSupply; set => m_maxSupply = value; }
    public int MaxAmmo { get => m_maxAmmo; set => m_maxAmmo = value; }
    public int AttackBonus { get => m_attackBonus; set => m_attackBonus = value; }
    public int DefenseBonus { get => m_defenseBonus; set => m_defenseBonus = value; }
    public int HealthBonus { get => m_healthBonus; set => m_healthBonus = value; }

    public int TaskCompleted
    {
        get => m_taskCompleted;
        // Assigning the present value sends nothing: 7 over 7 is dropped, 8 over 7 is stored and
        // sent.
        set { if (value != m_taskCompleted) { m_taskCompleted = value; ServerPlayerPref.UpdateProfileData("taskCompleted", value); } }
    }

    public int AssignmentCompleted
    {
        get => m_assignmentCompleted;
        set { if (value != m_assignmentCompleted) { m_assignmentCompleted = value; ServerPlayerPref.UpdateProfileData("assignmentCompleted", value); } }
    }

    /// <summary>
    /// Assigning the battle and unit counters changes this object only; nothing is passed to
    /// ServerPlayerPref.
    /// </summary>
    public long PvPBattleWon { get => m_pvpBattleWon; set => m_pvpBattleWon = value; }
    public long PvPBattleLost { get => m_pvpBattleLost; set => m_pvpBattleLost = value; }
    public long UnitKilled { get => m_unitKilled; set => m_unitKilled = value; }
    public long UnitLost { get => m_unitLost; set => m_unitLost = value; }
    public long UnitHealed { get => m_unitHealed; set => m_unitHealed = value; }
    public long STORMOutpostAttacks { get => m_STORMOutpostAttacks; set => m_STORMOutpostAttacks = value; }

    public long PropertiesOwned
    {
        get => m_propertiesOwned;
        set { if (value != m_propertiesOwned) { m_propertiesOwned = value; ServerPlayerPref.UpdateProfileData("propertiesOwned", value); } }
    }

    public long TotalIncomePerHour
    {
        get => m_totalIncome;
        set { if (value != m_totalIncome) { m_totalIncome = value; ServerPlayerPref.UpdateProfileData("totalIncome", value); } }
    }

    public long TotolUpkeep
    {
        get => m_totolUpkeep;
        set { if (value != m_totolUpkeep) { m_totolUpkeep = value; ServerPlayerPref.UpdateProfileData("totolUpkeep", value); } }
    }

    /// <summary>
    /// With income 500, an actual upkeep of 200 gives a cash flow of 300, and one of 800 gives 0
    /// rather than -300.
    /// </summary>
    public long ActualUpkeep { get => m_actualUpkeep; set => m_actualUpkeep = value; }
    public long ReservedUpkeep { get => m_reservedUpkeep; set => m_reservedUpkeep = value; }

    /// <summary>Income minus charged upkeep, never below 0; computed on every read.</summary>
    public long CashFlow => Math.Max(0, m_totalIncome - m_actualUpkeep);
}
