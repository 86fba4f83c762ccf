using System.Text.Json.Nodes;
using Korvane.Rules.Battle;
using static Korvane.Rules.Tests.Battle.BattleFixture;

namespace Korvane.Rules.Tests.Battle;

public class BattleLogicTests
{
    private static readonly Kind Inf = new("inf", UnitType.Infantry, UnitSpeed.Normal, 10, 5, 10, 10);
    private static readonly Kind Tank = new("tank", UnitType.ArmoredVehicle, UnitSpeed.Slow, 5, 8, 30, 10);
    private static readonly Kind Rocket = new("rocket", UnitType.Artillary, UnitSpeed.Fast, 40, 0, 20, 3);
    private static readonly Kind Bunker = new("bunker", UnitType.Defense, UnitSpeed.VerySlow, 0, 0, 100, 1);

    public sealed record Case(string Name, float EndPercent, Kind[] Attacker, Kind[] Defender, int Turns,
        float PlayerHealth, float OpponentHealth, string PlayerSteps, string OpponentSteps,
        float PlayerSurrender, float OpponentSurrender, bool Won)
    {
        public override string ToString() => Name;
    }

    // Worked by hand (speeds Normal 3, Slow 2, Fast 4, VerySlow 1; inf hits tank at x0.5, tank hits inf at x1.5):
    // duel: T1 inf deals 100 x 0.5 = 50, tank 300 -> 250 (16 % lost: 2 of 10 injured, defense 8 x 8 = 64);
    //   T2 tank deals 64 x 1.5 = 96, inf 100 -> 4 (96 %: all 10 injured, attack 0); T3 inf deals 0, tank stays
    //   250; T4 tank finishes inf. Surrender: the attacker lost 100 of 100, so the defender's bar is 300 x 1.
    // threshold 70 %: 0.7 x 400 = 280, and after T2 4 + 250 = 254 is at or below it: attacker lost 96 of 100,
    //   the defender's bar is 300 x 0.96 = 288; steps 96 - (100 - 4) = 0 and 288 - (300 - 250) = 238.
    // missiles: 3 rockets of 40 attack and 20 health fire one unit's attack each action and use up one unit
    //   after each shot, which the attacker's health counts at once: bunker 100 -> 60 -> 20 -> 0 and the attacker
    //   60 -> 40 -> 20 -> 0; both end at 0, a win. Against a bunker of 250 the rockets fire out with it at 130: lost.
    // several kinds a side: the attacker's inf x10 (attack 10), tank x20 (5), rocket x3 (40) against inf x10
    //   (defense 5), tank x10 (8), bunker x1 (0, health 100). T1 the rocket is readiest (4): the bunker 100 -> 60,
    //   the rocket used up 60 -> 40 (steps 460 and 740). T2 both sides' readiest are at 6 (the attacker's inf 3 x 2,
    //   the defender's inf 3 x 2): the attacker first, its inf hits the tank at x0.5: 300 -> 250 (step 410). T3 the
    //   defender's inf (3 x 3 = 9) hits the attacker's tank at x0.5: 25, 600 -> 575 (step 715). The two kinds a side
    //   without the rockets and the extra tanks: T3 the defender's tank (6, the tie now its side's) hits the inf at
    //   x1.5: 96, 100 -> 4 (step 279); T4 the attacker's inf, all injured, deals 0 (step 350 again).
    public static TheoryData<Case> Cases =>
    [
        new("defender with nothing that fights", 0, [Inf], [Rocket, Bunker with { Health = 0 }], 1, 100, 0, "", "", 0, 0, true),
        new("attacker with nothing selected", 0, [Inf with { Qty = 0 }], [Tank], 1, 0, 300, "", "", 0, 0, false),
        new("duel to zero", 0, [Inf], [Tank], 4, 0, 250, "4 0", "250 250", 100, 300, false),
        new("threshold stops both standing", 70, [Inf], [Tank], 2, 4, 250, "0", "238", 96, 288, false),
        new("missiles fire out, each shot counted", 0, [Rocket], [Bunker], 3, 0, 0, "40 20 0", "60 20 0", 60, 100, true),
        new("missiles fire out before the bunker falls", 0, [Rocket], [Bunker with { Health = 250 }], 3, 0, 130, "40 20 0", "210 170 130", 60, 250, false),
        new("two kinds a side, lost", 0, [Inf, Tank], [Inf, Tank], 19, 0, 165, "375 279 271.5 267.5 260 196 140 92 44 0",
            "350 350 282.5 282.5 250 215 190 175 165", 400, 400, false),
        new("three kinds a side, a win", 0, [Inf, Tank with { Qty = 20 }, Rocket], [Inf, Tank, Bunker], 15, 519, 0,
            "740 715 695 599 579 575 535 519", "460 410 370 370 270 250 250 155 65 0", 760, 500, true),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hand_worked_battles_give_the_same_result_on_every_run(Case c)
    {
        var battle = NewBattle(c.EndPercent, c.Attacker, c.Defender);
        for (int run = 0; run < 2; run++)
        {
            if (run == 1)
            {
                // The same battle object, cleared and filled again, plays the same battle.
                battle.Clear();
                battle.AddPlayerUnits(c.Attacker.Select(k => k.ToBattle()).ToArray());
                battle.AddOpponentUnits(c.Defender.Select(k => k.ToBattle()).ToArray());
            }
            Assert.Equal(c.Turns, RunToEnd(battle));
            Assert.False(battle.ProcessTurn());
            Assert.Equal(c.PlayerHealth, battle.PlayerCurrentHealth, 3);
            Assert.Equal(c.OpponentHealth, battle.OpponentCurrentHealth, 3);
            Assert.Equal(c.PlayerSteps, Steps(battle.PlayerRemainingHealthSteps));
            Assert.Equal(c.OpponentSteps, Steps(battle.OpponentRemainingHealthSteps));
            Assert.Equal(c.PlayerSurrender, battle.PlayerSurrenderHealth, 3);
            Assert.Equal(c.OpponentSurrender, battle.OpponentSurrenderHealth, 3);
            Assert.Equal(c.Won, battle.AttackerWon);
        }
    }

    // The injured count is worked in whole numbers: it must match, for every quantity and loss, the rounding half to
    // even of the percentage in floating point that the battles were pinned with (healths above the stat's too,
    // where the percentage goes below zero).
    [Fact]
    public void Injured_counts_round_half_to_even_as_the_floating_point_percentage_does()
    {
        foreach (int qty in new[] { 1, 2, 3, 7, 10, 50, 333, 1000, 65_537, 1_000_000 })
            foreach (float health in new[] { 10f, 12.5f })
                for (int hit = 0; hit <= 120; hit++)
                {
                    var unit = BattleUnitInfo.For(new BattleKind("k", UnitType.Infantry, UnitCommand.Army, UnitSpeed.Normal,
                        qty, 1, 1, 10, health), attacker: false);
                    unit.ReduceHealth(unit.TotalHealth * hit / 100f);
                    long expected = (long)Math.Clamp(Math.Round((long)qty * unit.InjuredPercent / 100.0, MidpointRounding.ToEven), 0, qty);
                    Assert.True(expected == unit.InjuredQty, $"qty {qty}, health {health}, hit {hit}%: {unit.InjuredQty}, not {expected}");
                }
    }

    [Fact]
    public void Missiles_count_their_shots_and_lose_whole_units()
    {
        var battle = NewBattle(0, [Rocket], [Bunker]);
        RunToEnd(battle);
        var rockets = battle.PlayerUnitList[0];
        Assert.Equal(3, rockets.UsedInBattle);
        Assert.Equal(3, rockets.KilledQty);
        Assert.False(rockets.InBattle);
    }

    [Fact]
    public void A_destroyed_kind_leaves_its_side_and_is_never_hit_again()
    {
        // The tank finishes the attacker's weaker infantry in one hit, then must turn to the other.
        var weak = new Kind("scout", UnitType.Infantry, UnitSpeed.VerySlow, 0, 0, 1, 1);
        var strong = new Kind("gunner", UnitType.Infantry, UnitSpeed.VerySlow, 0, 0, 1000, 1);
        var tank = Tank with { Speed = UnitSpeed.VeryFast, Defense = 10, Qty = 1 };
        var battle = NewBattle(0, [weak, strong], [tank]);
        Assert.True(battle.ProcessTurn());
        Assert.False(battle.PlayerUnitList[0].InBattle);
        Assert.True(battle.ProcessTurn());
        Assert.Equal(0, battle.PlayerUnitList[0].CurrentHealth);
        Assert.Equal(1000 - 15, battle.PlayerUnitList[1].CurrentHealth);
    }

    [Fact]
    public void Equal_readiness_alternates_the_sides_and_the_attack_order_picks_among_a_side()
    {
        // Two kinds a side, all Normal: every turn both sides are equally ready. Attack order: gunner, sentry,
        // scout, guard. Targets: the weakest Infantry (no hit finishes 10,000), the earlier on equal health.
        // T1 gunner 20 -> guard; T2 sentry 40 -> scout; T3 scout 10 -> guard; T4 guard 30 -> scout;
        // T5 gunner 20 -> guard; T6 sentry 40 -> scout.
        Kind K(string id, float attack, float defense) => new(id, UnitType.Infantry, UnitSpeed.Normal, attack, defense, 1000, 10);
        var battle = NewBattle(0, [K("scout", 1, 0), K("gunner", 2, 0)], [K("guard", 0, 3), K("sentry", 0, 4)]);
        for (int i = 0; i < 6; i++)
            Assert.True(battle.ProcessTurn());
        Assert.Equal("19980 19970 19950", Steps(battle.OpponentRemainingHealthSteps));
        Assert.Equal("19960 19930 19890", Steps(battle.PlayerRemainingHealthSteps));
        Assert.Equal(6, battle.TurnCount);
    }

    [Theory]
    [InlineData("strongest that the hit finishes, equality included", "t50", new[] { "t40:40", "t50:50", "t60:60" })]
    [InlineData("equal healths go to the earlier", "t50a", new[] { "t50a:50", "t50b:50", "t60:60" })]
    [InlineData("the weakest when none is finished", "t60", new[] { "t70:70", "t60:60" })]
    [InlineData("the multiplier raises the hit: finished at x1.5", "t75", new[] { "t75:75", "t80:80" }, "Tactical")]
    [InlineData("the only unit of the preferred type, without the kill test", "t1000", new[] { "i10:10", "t1000:1000" })]
    [InlineData("the next preferred type when the first is absent", "i30", new[] { "a5:5:ArmoredVehicle", "i20:20", "i30:30" })]
    [InlineData("no preferred type present: no target", "", new[] { "a5:5:ArmoredVehicle" })]
    public void Target_choice(string why, string expected, string[] defenders, string strongVs = "")
    {
        // The striker deals 5 x 10 = 50 and prefers Tactical, then Infantry; ids starting with t are Tactical.
        var kinds = defenders.Select(d => d.Split(':')).Select(p => new Kind(p[0],
            p.Length > 2 ? Enum.Parse<UnitType>(p[2]) : p[0][0] == 't' ? UnitType.Tactical : UnitType.Infantry,
            UnitSpeed.VerySlow, 0, 0, float.Parse(p[1]), 1)).ToArray();
        string advantages = strongVs == "" ? "[]" : $$"""[ { "unit_id": "striker", "strong_vs": [ "{{strongVs}}" ], "week_vs": [] } ]""";
        var battle = NewBattle(0, [new("striker", UnitType.Infantry, UnitSpeed.Fast, 5, 0, 100, 10)], kinds, TestRules(advantages: advantages));
        var before = battle.OpponentUnitList.ToDictionary(u => u.ID, u => u.CurrentHealth);
        bool goesOn = battle.ProcessTurn();
        var hit = before.Where(b => battle.OpponentUnitList.First(u => u.ID == b.Key).CurrentHealth != b.Value).Select(b => b.Key).ToList();
        Assert.True(expected == "" ? hit.Count == 0 && !goesOn : hit.SequenceEqual([expected]), why + ": " + string.Join(",", hit));
    }

    [Fact]
    public void A_battle_where_no_unit_can_deal_damage_ends_at_the_cap()
    {
        var battle = NewBattle(0, [Inf with { Attack = 0 }], [Tank with { Defense = 0 }]);
        Assert.Equal(BattleLogicV2.MaxTurnsWithoutLoss, RunToEnd(battle));
        Assert.Equal(BattleLogicV2.MaxTurnsWithoutLoss, battle.TurnCount);
        Assert.Equal(100, battle.PlayerCurrentHealth);
        Assert.Equal(300, battle.OpponentCurrentHealth);
        Assert.Equal(0, battle.PlayerSurrenderHealth);
        Assert.Equal(0, battle.OpponentSurrenderHealth);
        Assert.Equal(BattleLogicV2.MaxTurnsWithoutLoss,
            battle.PlayerRemainingHealthSteps.Count + battle.OpponentRemainingHealthSteps.Count);
        Assert.All(battle.PlayerRemainingHealthSteps, s => Assert.False(float.IsNaN(s)));
    }

    [Theory]
    [InlineData(21_474_837)]
    [InlineData(int.MaxValue / 2)]
    public void Huge_quantities_count_their_injured_in_64_bits(int qty)
    {
        // Half the health lost: half the units injured, never a negative count that doubles the attack.
        var many = new Kind("inf", UnitType.Infantry, UnitSpeed.VerySlow, 1, 0, 10, qty);
        var hitter = new Kind("tank", UnitType.ArmoredVehicle, UnitSpeed.VeryFast, 0, qty * 5f / 1.5f / 1000, 1, 1000);
        var battle = NewBattle(0, [many], [hitter]);
        battle.ProcessTurn();
        var unit = battle.PlayerUnitList[0];
        Assert.InRange(unit.InjuredQty, qty / 2 - qty / 100, qty / 2 + qty / 100);
        Assert.True(unit.TotalDamage <= qty);
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(2e9f)]
    [InlineData(-1f)]
    public void A_stat_out_of_bounds_is_refused(float health)
    {
        var battle = new BattleLogicV2(TestRules(), 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => battle.AddOpponentUnits([(Inf with { Health = health }).ToBattle()]));
        Assert.Throws<InvalidDataException>(() => BattleKind.CheckedStat(health, "health_stat"));
    }

    [Fact]
    public void Many_kinds_repeat_exactly_and_a_reused_battle_allocates_nothing()
    {
        var attacker = LargeSide("a", 80, 13).Select(k => k.ToBattle()).ToArray();
        var defender = LargeSide("d", 80, 13).Select(k => k.ToBattle()).ToArray();
        var first = new BattleLogicV2(TestRules(), 10);
        var again = new BattleLogicV2(TestRules(), 10);
        foreach (var b in new[] { first, again, again })
        {
            b.Clear();
            b.AddPlayerUnits(attacker);
            b.AddOpponentUnits(defender);
            while (b.ProcessTurn())
            {
            }
        }
        Assert.Equal(first.PlayerRemainingHealthSteps, again.PlayerRemainingHealthSteps);
        Assert.Equal(first.OpponentRemainingHealthSteps, again.OpponentRemainingHealthSteps);
        Assert.True(first.PlayerRemainingHealthSteps.Count + first.OpponentRemainingHealthSteps.Count > 100);

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        again.Clear();
        again.AddPlayerUnits(attacker);
        again.AddOpponentUnits(defender);
        while (again.ProcessTurn())
        {
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal(first.PlayerRemainingHealthSteps, again.PlayerRemainingHealthSteps);
    }

    /// <summary>Kinds of every fighting type and speed.</summary>
    internal static Kind[] LargeSide(string prefix, int kinds, int qty)
    {
        var types = new[] { UnitType.Infantry, UnitType.Tactical, UnitType.ArmoredVehicle, UnitType.Artillary };
        return Enumerable.Range(0, kinds).Select(i => new Kind($"{prefix}{i}", types[i % types.Length],
            (UnitSpeed)(i % 5), 8 + i, 6 + i % 3, 40 + 5 * i, qty)).ToArray();
    }

    [Theory]
    [InlineData("""{ "unit_speed": "Static", "speed_value": 0 }""", "")]
    [InlineData("""{ "unit_speed": "Fast" }""", "")]
    [InlineData("""{ "unit_speed": "Fast", "speed_value": -1 }""", "")]
    [InlineData("""{ "unit_speed": "Fast", "speed_value": 4 }, { "unit_speed": "Fast", "speed_value": 3 }""", "")]
    [InlineData("""{ "unit_speed": "Fast", "speed_value": 4 }""", """{ "unit_id": "x", "attack_order": [ "Tank" ] }""")]
    [InlineData("""{ "unit_speed": "Fast", "speed_value": 4 }""", """{ "unit_id": "x", "attack_order": [] }, { "unit_id": "x", "attack_order": [] }""")]
    public void A_broken_rules_document_is_refused(string speeds, string priorities)
    {
        var doc = JsonNode.Parse($$"""{ "speed_config": [ {{speeds}} ], "attack_order": [ "x" ], "attack_order_priority_v2": [ {{priorities}} ] }""")!.AsObject();
        Assert.Throws<InvalidDataException>(() => BattleRules.Parse(doc));
    }
}
