/*
 * Keeps the unit speed values and the attack order in static state that LoadBattleLogicData
 * replaces as a whole from the loaded configuration.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.config;

namespace Korvane.Game.battle;

/// <summary>The battle rules, as far as loading needs them: the speed classes and the attack order.</summary>
public static class BattleLogicV2
{
    private static readonly Dictionary<string, int> s_unitSpeedValueList = new(StringComparer.Ordinal);

    /// <summary>
    /// Static data outlives a session, so a registered reset empties both members.
    /// </summary>
    static BattleLogicV2() => StaticState.RegisterReset(() => { s_unitSpeedValueList.Clear(); AttackOrder = null; });

    public static IReadOnlyDictionary<string, int> UnitSpeedValueList => s_unitSpeedValueList;
    public static JsonArray? AttackOrder { get; private set; }

    public static void LoadBattleLogicData(JsonObject data)
    {
        s_unitSpeedValueList.Clear();
        // Assigning by key means a repeated "unit_speed" keeps its last value instead of throwing.
        foreach (var row in JsonRead.Rows(JsonRead.RequiredArray(data, "speed_config"), "speed_config"))
            s_unitSpeedValueList[JsonRead.RequiredString(row, "unit_speed")] = JsonRead.RequiredInt(row, "speed_value");
        AttackOrder = JsonRead.RequiredArray(data, "attack_order");
    }
}
