using System.Text.Json.Nodes;
using Korvane.Rules.Battle;

namespace Korvane.Rules.Tests.Battle;

/// <summary>
/// Battles drawn from seeds (1 to 80 kinds a side, up to 400 units a kind of every type and speed, random stats, bonuses, quantities, target
/// preferences and matchups, missiles on the attacker's side, several end thresholds) against the results pinned from
/// the simulation as it stood: any change to how a battle is played that moves one turn, health, step, loss or
/// surrender shows here. Client and server both replay with this simulation, so a result must never move silently.
/// </summary>
public sealed class BattleGoldenTests
{
    // Seed: the turns played, and a digest of every result (healths, surrender healths, winner, every step of both
    // sides, every kind's health, injured and killed count and units used).
    [Theory]
    [InlineData(1, 5, 1282732164637672710UL)] // 20 v 49 kinds, end 35 %, lost
    [InlineData(2, 3, 16883562890339797903UL)] // 62 v 28 kinds, end 0 %, won
    [InlineData(3, 22, 3008905857196556297UL)] // 24 v 76 kinds, end 0 %, lost
    [InlineData(4, 48, 1247375930241618153UL)] // 66 v 10 kinds, end 70 %, won
    [InlineData(5, 0, 10082251418190520878UL)] // 28 v 2 kinds, end 35 %, won
    [InlineData(6, 1, 10185148486132969516UL)] // 69 v 41 kinds, end 70 %, won
    [InlineData(7, 41, 1749007099541806387UL)] // 31 v 80 kinds, end 10 %, lost
    [InlineData(8, 33, 5346199208467396453UL)] // 73 v 32 kinds, end 35 %, won
    [InlineData(9, 117, 5391755221411428971UL)] // 35 v 18 kinds, end 0 %, won
    [InlineData(10, 145, 5852989868124967410UL)] // 77 v 71 kinds, end 70 %, won
    [InlineData(11, 54, 5823298705777156358UL)] // 38 v 78 kinds, end 10 %, lost
    [InlineData(12, 18, 314540320952672409UL)] // 80 v 9 kinds, end 70 %, won
    [InlineData(13, 26, 15437624595138251337UL)] // 42 v 51 kinds, end 10 %, won
    [InlineData(14, 2, 12473080748625238812UL)] // 4 v 12 kinds, end 0 %, lost
    [InlineData(15, 124, 5721364246870410402UL)] // 46 v 64 kinds, end 35 %, won
    [InlineData(16, 27, 3549008600055077223UL)] // 7 v 29 kinds, end 0 %, lost
    [InlineData(17, 14, 12104380078931967598UL)] // 49 v 17 kinds, end 10 %, won
    [InlineData(18, 59, 12034817718145173070UL)] // 11 v 7 kinds, end 70 %, won
    [InlineData(19, 169, 2828175962263745539UL)] // 53 v 71 kinds, end 70 %, won
    [InlineData(20, 41, 12128135222356629412UL)] // 14 v 51 kinds, end 10 %, lost
    [InlineData(21, 124, 9779932271446175419UL)] // 56 v 70 kinds, end 35 %, won
    [InlineData(22, 6, 10420587699104616771UL)] // 18 v 55 kinds, end 0 %, lost
    [InlineData(23, 72, 3065686901391531753UL)] // 60 v 10 kinds, end 0 %, won
    [InlineData(24, 9, 6943471275923057717UL)] // 22 v 36 kinds, end 0 %, lost
    [InlineData(101, 229, 2334940617990774862UL)] // 60 v 57 kinds, end 35 %, won
    [InlineData(102, 109, 1097315784640363657UL)] // 40 v 52 kinds, end 70 %, lost
    [InlineData(103, 138, 14241611319189860266UL)] // 61 v 55 kinds, end 70 %, won
    [InlineData(104, 224, 4459835952696906482UL)] // 42 v 46 kinds, end 0 %, won
    [InlineData(105, 201, 10144807014356219969UL)] // 63 v 47 kinds, end 35 %, won
    [InlineData(106, 163, 2029723535952215325UL)] // 44 v 59 kinds, end 70 %, won
    [InlineData(107, 201, 7992924637077479647UL)] // 65 v 58 kinds, end 10 %, won
    [InlineData(108, 195, 5115504477801179274UL)] // 46 v 68 kinds, end 35 %, won
    [InlineData(109, 179, 1297954777434483075UL)] // 67 v 53 kinds, end 0 %, won
    [InlineData(110, 281, 7527284144414732080UL)] // 47 v 72 kinds, end 0 %, lost
    [InlineData(111, 251, 3895519611574199233UL)] // 69 v 69 kinds, end 70 %, lost
    [InlineData(112, 146, 7814278246964184042UL)] // 49 v 55 kinds, end 0 %, won
    public void Seeded_battles_give_their_pinned_results(int seed, int turns, ulong digest)
    {
        var (rules, attacker, defender, end) = Draw(seed);
        var battle = new BattleLogicV2(rules, end);
        battle.AddPlayerUnits(attacker);
        battle.AddOpponentUnits(defender);
        while (battle.ProcessTurn())
        {
        }
        Assert.Equal((turns, digest), (battle.TurnCount, Digest(battle)));
    }

    internal static (BattleRules Rules, BattleKind[] Attacker, BattleKind[] Defender, float EndPercent) Draw(int seed)
    {
        var random = new Random(seed);
        // Seeds above 100 draw long battles: more units a kind, every speed class acts, and every kind may hit every
        // fighting type (a kind that finds none of its preferred types on the other side ends the battle).
        bool large = seed > 100;
        var types = new[] { UnitType.Infantry, UnitType.Tactical, UnitType.ArmoredVehicle, UnitType.Artillary, UnitType.Defense };
        var fighting = new[] { UnitType.Infantry, UnitType.Tactical, UnitType.ArmoredVehicle, UnitType.Defense };
        var priorities = new JsonArray();
        var advantages = new JsonArray();
        var order = new List<string>();
        var sides = new List<BattleKind>[] { [], [] };
        for (int side = 0; side < 2; side++)
        {
            int kinds = large ? random.Next(40, 81) : random.Next(1, 81);
            for (int i = 0; i < kinds; i++)
            {
                var type = types[random.Next(side == 0 ? 4 : types.Length)];
                string id = (side == 0 ? "a" : "d") + i;
                var command = type switch
                {
                    UnitType.Artillary => UnitCommand.Missiles,
                    UnitType.Defense => UnitCommand.Defense,
                    _ => UnitCommand.Army,
                };
                float healthStat = random.Next(1, 200);
                sides[side].Add(new BattleKind(id, type, command, (UnitSpeed)random.Next(5), random.Next(0, large ? 400 : 60),
                    random.Next(0, 80), random.Next(0, 30), healthStat, healthStat * (0.5f + (float)random.NextDouble()),
                    random.Next(0, 50), random.Next(0, 50), random.Next(0, 50)));
                var prefs = new JsonArray();
                foreach (var t in fighting.OrderBy(_ => random.Next()).Take(large ? 4 : random.Next(1, 5)))
                    prefs.Add(t.ToString());
                priorities.Add(new JsonObject { ["unit_id"] = id, ["attack_order"] = prefs });
                advantages.Add(new JsonObject
                {
                    ["unit_id"] = id,
                    ["strong_vs"] = new JsonArray(fighting[random.Next(4)].ToString()),
                    ["week_vs"] = new JsonArray(fighting[random.Next(4)].ToString()),
                });
                order.Insert(random.Next(order.Count + 1), id);
            }
        }
        var speeds = new JsonArray();
        foreach (var speed in Enum.GetValues<UnitSpeed>())
            speeds.Add(new JsonObject { ["unit_speed"] = speed.ToString(), ["speed_value"] = random.Next(large ? 1 : 0, 7) });
        var orderArray = new JsonArray();
        foreach (string id in order)
            orderArray.Add(id);
        var rules = BattleRules.Parse(new JsonObject
        {
            ["speed_config"] = speeds, ["attack_order"] = orderArray, ["attack_order_priority_v2"] = priorities,
        }, advantages);
        float[] ends = [0, 10, 35, 70];
        return (rules, sides[0].ToArray(), sides[1].ToArray(), ends[random.Next(ends.Length)]);
    }

    internal static ulong Digest(BattleLogicV2 battle)
    {
        ulong hash = 14695981039346656037UL;
        void Add(long value)
        {
            hash ^= (ulong)value;
            hash *= 1099511628211UL;
        }
        void AddFloat(float value) => Add(BitConverter.SingleToInt32Bits(value));
        AddFloat(battle.PlayerCurrentHealth);
        AddFloat(battle.OpponentCurrentHealth);
        AddFloat(battle.PlayerSurrenderHealth);
        AddFloat(battle.OpponentSurrenderHealth);
        Add(battle.AttackerWon ? 1 : 0);
        foreach (var steps in new[] { battle.PlayerRemainingHealthSteps, battle.OpponentRemainingHealthSteps })
        {
            Add(steps.Count);
            foreach (float step in steps)
                AddFloat(step);
        }
        foreach (var units in new[] { battle.PlayerUnitList, battle.OpponentUnitList })
        {
            Add(units.Count);
            foreach (var unit in units)
            {
                Add(unit.Source);
                AddFloat(unit.CurrentHealth);
                Add(unit.InjuredQty);
                Add(unit.KilledQty);
                Add(unit.UsedInBattle);
            }
        }
        return hash;
    }
}
