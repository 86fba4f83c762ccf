using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.config;
using Korvane.Game.military;
using Korvane.Rules.Battle;

namespace Korvane.Game.battle;

/// <summary>
/// The game's side of the battle rules: the rules read from the bundle ("battle_logic" and the units'
/// "advantage_config"), a battle of the player's selected kinds against an opponent's roster built from the rosters,
/// and its result handed back to the rosters' kinds. The rules themselves are the rules library's.
/// </summary>
public static class GameBattle
{
    private static BattleRules s_rules = BattleRules.Empty;

    static GameBattle() => StaticState.RegisterReset(() => s_rules = BattleRules.Empty);

    public static BattleRules Rules => s_rules;

    /// <summary>Replaces the rules; a broken document throws and keeps the rules in force.</summary>
    public static void LoadRules(JsonObject battleLogic, JsonObject? units) =>
        s_rules = BattleRules.Parse(battleLogic, units?["advantage_config"] as JsonArray);

    /// <summary>A battle with the end threshold of the general tuning table.</summary>
    public static BattleLogicV2 NewBattle() =>
        new(s_rules, GameConfigDataManager.Instance.GetFloat("pvp_battle_end_total_health_percentage"));

    /// <summary>The kinds of a roster as the battle takes them, in the roster's order.</summary>
    public static BattleKind[] Kinds(IReadOnlyList<UnitInfo> units)
    {
        var kinds = new BattleKind[units.Count];
        for (int i = 0; i < units.Count; i++)
            kinds[i] = units[i].BattleKind();
        return kinds;
    }

    /// <summary>Fights the battle to its end: the attacker's kinds against the defender's, then hands each kind its
    /// result.</summary>
    public static void Fight(BattleLogicV2 battle, IReadOnlyList<UnitInfo> attacker, IReadOnlyList<UnitInfo> defender)
    {
        battle.Clear();
        battle.AddPlayerUnits(Kinds(attacker));
        battle.AddOpponentUnits(Kinds(defender));
        while (battle.ProcessTurn())
        {
        }
        foreach (var unit in battle.PlayerUnitList)
            attacker[unit.Source].TakeBattleResult(unit);
        foreach (var unit in battle.OpponentUnitList)
            defender[unit.Source].TakeBattleResult(unit);
    }
}
