using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.battle;
using Korvane.Game.military;
using Korvane.Game.player;
using static Korvane.Game.Tests.battle.BattleFixture;

namespace Korvane.Game.Tests.battle;

public class BattleLogicTests
{
    private static readonly Kind Inf = new("inf", eUnitType.Infantry, eUnitSpeed.Normal, 10, 5, 10, 10);
    private static readonly Kind Tank = new("tank", eUnitType.ArmoredVehicle, eUnitSpeed.Slow, 5, 8, 30, 10);
    private static readonly Kind Rocket = new("rocket", eUnitType.Artillary, eUnitSpeed.Fast, 40, 0, 20, 3);
    private static readonly Kind Bunker = new("bunker", eUnitType.Defense, eUnitSpeed.VerySlow, 0, 0, 100, 1);

    public sealed record Case(string Name, float EndPercent, Kind[] Attacker, Kind[] Defender, int Turns,
        float PlayerHealth, float OpponentHealth, string PlayerSteps, string OpponentSteps,
        float PlayerSurrender, float OpponentSurrender)
    {
        public override string ToString() => Name;
    }

    // Worked by hand (speeds Normal 3, Slow 2, Fast 4, VerySlow 1; inf hits tank at x0.5, tank hits inf at x1.5):
    // duel: T1 inf deals 100 x 0.5 = 50, tank 300 -> 250 (16 % lost: 2 of 10 injured, defense 8 x 8 = 64);
    //   T2 tank deals 64 x 1.5 = 96, inf 100 -> 4 (96 %: all 10 injured, attack 0); T3 inf deals 0, tank stays
    //   250; T4 tank finishes inf. Surrender: the attacker lost 100 of 100, so the defender's bar is 300 x 1.
    // threshold 70 %: 0.7 x 400 = 280, and after T2 4 + 250 = 254 is at or below it: attacker lost 96 of 100,
    //   the defender's bar is 300 x 0.96 = 288; steps 96 - (100 - 4) = 0 and 288 - (300 - 250) = 238.
    // missiles: 3 rockets of 40 attack and 20 health fire one unit's attack each action and lose one unit after
    //   each shot: bunker 100 -> 60 -> 20 -> 0; the attacker's side health is only brought up to date by a hit.
    public static TheoryData<Case> Cases =>
    [
        new("defender with nothing that fights", 0, [Inf], [Rocket, Bunker with { Health = 0 }], 1, 100, 0, "", "", 0, 0),
        new("attacker with nothing selected", 0, [Inf with { Qty = 0 }], [Tank], 1, 0, 300, "", "", 0, 0),
        new("duel to zero", 0, [Inf], [Tank], 4, 0, 250, "4 0", "250 250", 100, 300),
        new("threshold stops both standing", 70, [Inf], [Tank], 2, 4, 250, "0", "238", 96, 288),
        new("missiles fire and use up one unit per shot", 0, [Rocket], [Bunker], 3, 60, 0, "", "60 20 0", 60, 100),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hand_worked_battles_give_the_same_result_on_every_run(Case c)
    {
        for (int run = 0; run < 2; run++)
        {
            using var host = new HeadlessHost();
            LoadRules();
            var battle = Battle(c.EndPercent, c.Attacker, c.Defender);
            Assert.Equal(c.Turns, RunToEnd(battle));
            Assert.False(battle.ProcessTurn());
            Assert.Equal(c.PlayerHealth, battle.PlayerCurrentHealth, 3);
            Assert.Equal(c.OpponentHealth, battle.OpponentCurrentHealth, 3);
            Assert.Equal(c.PlayerSteps, Steps(battle.PlayerRemainingHealthSteps));
            Assert.Equal(c.OpponentSteps, Steps(battle.OpponentRemainingHealthSteps));
            Assert.Equal(c.PlayerSurrender, battle.PlayerSurrenderHealth, 3);
            Assert.Equal(c.OpponentSurrender, battle.OpponentSurrenderHealth, 3);
        }
    }

    [Fact]
    public void Missiles_count_their_shots_and_lose_whole_units()
    {
        using var host = new HeadlessHost();
        LoadRules();
        var battle = Battle(0, [Rocket], [Bunker]);
        var rockets = battle.PlayerUnitList[0].UnitInfoObj;
        RunToEnd(battle);
        Assert.Equal(3, rockets.UsedInBattle);
        Assert.Equal(3, rockets.KillQty);
        Assert.Empty(battle.PlayerUnitList);
    }

    [Fact]
    public void Equal_readiness_alternates_the_sides_and_the_attack_order_picks_among_a_side()
    {
        // Two kinds a side, all Normal: every turn both sides are equally ready. Attack order: gunner, sentry,
        // scout, guard. Targets: the weakest Infantry (no hit finishes 10,000), the earlier on equal health.
        // T1 gunner 20 -> guard; T2 sentry 40 -> scout; T3 scout 10 -> guard; T4 guard 30 -> scout;
        // T5 gunner 20 -> guard; T6 sentry 40 -> scout.
        using var host = new HeadlessHost();
        LoadRules();
        Kind K(string id, float attack, float defense) => new(id, eUnitType.Infantry, eUnitSpeed.Normal, attack, defense, 1000, 10);
        var battle = Battle(0, [K("scout", 1, 0), K("gunner", 2, 0)], [K("guard", 0, 3), K("sentry", 0, 4)]);
        for (int i = 0; i < 6; i++)
            Assert.True(battle.ProcessTurn());
        Assert.Equal("19980 19970 19950", Steps(battle.OpponentRemainingHealthSteps));
        Assert.Equal("19960 19930 19890", Steps(battle.PlayerRemainingHealthSteps));
    }

    [Theory]
    [InlineData("strongest that the hit finishes, equality included", "t50", new[] { "t40:40", "t50:50", "t60:60" })]
    [InlineData("equal healths go to the earlier", "t50a", new[] { "t50a:50", "t50b:50", "t60:60" })]
    [InlineData("the weakest when none is finished", "t60", new[] { "t70:70", "t60:60" })]
    [InlineData("the only unit of the preferred type, without the kill test", "t1000", new[] { "i10:10", "t1000:1000" })]
    [InlineData("the next preferred type when the first is absent", "i30", new[] { "a5:5:ArmoredVehicle", "i20:20", "i30:30" })]
    [InlineData("no preferred type present: no target", "", new[] { "a5:5:ArmoredVehicle" })]
    public void Target_choice(string why, string expected, string[] defenders)
    {
        // The striker deals 5 x 10 = 50 and prefers Tactical, then Infantry; ids starting with t are Tactical.
        using var host = new HeadlessHost();
        LoadRules();
        var kinds = defenders.Select(d => d.Split(':')).Select(p => new Kind(p[0],
            p.Length > 2 ? Enum.Parse<eUnitType>(p[2]) : p[0][0] == 't' ? eUnitType.Tactical : eUnitType.Infantry,
            eUnitSpeed.VerySlow, 0, 0, float.Parse(p[1]), 1)).ToArray();
        var battle = Battle(0, [new("striker", eUnitType.Infantry, eUnitSpeed.Fast, 5, 0, 100, 10)], kinds);
        var before = battle.OpponentUnitList.ToDictionary(u => u.ID, u => u.CurrentHealth);
        bool goesOn = battle.ProcessTurn();
        var hit = before.Where(b => battle.OpponentUnitList.FirstOrDefault(u => u.ID == b.Key)?.CurrentHealth != b.Value)
            .Select(b => b.Key).ToList();
        Assert.True(expected == "" ? hit.Count == 0 && !goesOn : hit.SequenceEqual([expected]), why + ": " + string.Join(",", hit));
    }

    [Fact]
    public void A_battle_where_no_unit_can_deal_damage_ends_at_the_cap()
    {
        using var host = new HeadlessHost();
        LoadRules();
        var battle = Battle(0, [Inf with { Attack = 0 }], [Tank with { Defense = 0 }]);
        Assert.Equal(BattleLogicV2.MaxTurnsWithoutLoss, RunToEnd(battle));
        Assert.Equal(100, battle.PlayerCurrentHealth);
        Assert.Equal(300, battle.OpponentCurrentHealth);
        Assert.Equal(0, battle.PlayerSurrenderHealth);
        Assert.Equal(0, battle.OpponentSurrenderHealth);
        Assert.Equal(BattleLogicV2.MaxTurnsWithoutLoss,
            battle.PlayerRemainingHealthSteps.Count + battle.OpponentRemainingHealthSteps.Count);
        Assert.All(battle.PlayerRemainingHealthSteps, s => Assert.False(float.IsNaN(s)));
    }

    [Fact]
    public void A_large_battle_repeats_exactly_also_when_the_battle_object_is_reused()
    {
        using var host = new HeadlessHost();
        LoadRules();
        var (attacker, defender) = (LargeSide("a", 8, 60), LargeSide("d", 8, 60));
        var first = Battle(10, attacker, defender);
        RunToEnd(first);
        var again = Battle(10, attacker, defender);
        RunToEnd(again);
        var reused = Battle(10, attacker, defender);
        RunToEnd(reused);
        reused.Clear();
        reused.AddPlayerUnits(Ordered(Roster(eProfileObjectType.PlayerProfile, attacker), attacker));
        reused.AddOpponentUnits(Ordered(Roster(eProfileObjectType.OpponentProfile, defender), defender));
        RunToEnd(reused);
        foreach (var other in new[] { again, reused })
        {
            Assert.Equal(first.PlayerCurrentHealth, other.PlayerCurrentHealth);
            Assert.Equal(first.OpponentCurrentHealth, other.OpponentCurrentHealth);
            Assert.Equal(first.PlayerRemainingHealthSteps, other.PlayerRemainingHealthSteps);
            Assert.Equal(first.OpponentRemainingHealthSteps, other.OpponentRemainingHealthSteps);
        }
        Assert.True(first.PlayerRemainingHealthSteps.Count + first.OpponentRemainingHealthSteps.Count > 20);
    }

    /// <summary>Kinds of every fighting type and speed; the roster orders them army, missiles, defenses.</summary>
    internal static Kind[] LargeSide(string prefix, int kinds, int qty)
    {
        var types = new[] { eUnitType.Infantry, eUnitType.Tactical, eUnitType.ArmoredVehicle, eUnitType.Artillary };
        return Enumerable.Range(0, kinds).Select(i => new Kind($"{prefix}{i}", types[i % types.Length],
            (eUnitSpeed)(i % 5), 8 + i, 6 + i % 3, 40 + 5 * i, qty)).ToArray();
    }

    [Theory]
    [InlineData("""{ "unit_speed": "Static", "speed_value": 0 }""", "")]
    [InlineData("""{ "unit_speed": "Fast" }""", "")]
    [InlineData("""{ "unit_speed": "Fast", "speed_value": 4 }, { "unit_speed": "Fast", "speed_value": 3 }""", "")]
    [InlineData("""{ "unit_speed": "Fast", "speed_value": 4 }""", """{ "unit_id": "x", "attack_order": [ "Tank" ] }""")]
    [InlineData("""{ "unit_speed": "Fast", "speed_value": 4 }""", """{ "unit_id": "x", "attack_order": [] }, { "unit_id": "x", "attack_order": [] }""")]
    public void A_broken_rules_document_fails_and_keeps_the_rules_in_force(string speeds, string priorities)
    {
        using var host = new HeadlessHost();
        LoadRules();
        var doc = JsonNode.Parse($$"""{ "speed_config": [ {{speeds}} ], "attack_order": [ "x" ], "attack_order_priority_v2": [ {{priorities}} ] }""")!.AsObject();
        Assert.Throws<InvalidDataException>(() => BattleLogicV2.LoadBattleLogicData(doc));
        Assert.Equal(5, BattleLogicV2.UnitSpeedValueList.Count);
        Assert.Equal("gunner", BattleLogicV2.AttackOrderList[0]);
    }
}
