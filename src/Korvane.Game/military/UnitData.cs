/*
 * Copies one saved unit row into read-only properties, from which UnitInfo.LoadOwnData takes the
 * counts and the level. Only the id and the owned quantity are required; the other fields have
 * defaults.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.military;

/// <summary>A saved unit row of a profile document.</summary>
public sealed class UnitData
{
    public UnitData(JsonObject row)
    {
        UnitID = JsonRead.RequiredString(row, "unitId");
        OwnedQty = JsonRead.RequiredInt(row, "ownedQty");
        Level = JsonRead.OptionalInt(row, "level", 1);
        // The default of -1 keeps a missing health distinct from a saved 0.
        Health = JsonRead.OptionalInt(row, "health", -1);
        InjuredQty = JsonRead.OptionalInt(row, "injuredQty", 0);
        KilledQty = JsonRead.OptionalInt(row, "killedQty", 0);
        UsedInBattle = JsonRead.OptionalInt(row, "usedInBattle", 0);
        PrevHealth = JsonRead.OptionalInt(row, "prevHealth", 0);
        // Read as a long because present-day tick counts are far beyond the int range.
        DamageTimeTicks = JsonRead.OptionalLong(row, "damageTimeTicks", 0);
    }

    public string UnitID { get; }
    public int OwnedQty { get; }
    public int Level { get; }
    public int Health { get; }
    public int InjuredQty { get; }
    public int KilledQty { get; }
    public int UsedInBattle { get; }
    public int PrevHealth { get; }
    public long DamageTimeTicks { get; }
}
