using Korvane.Rules.Content;
using System.Text.Json.Nodes;

namespace Korvane.Server.World;

/// <summary>
/// The yardstick of the world's balance: the army a player of a level commands when following the game (every
/// captain unlocked by that level at the highest rank the level allows; each command's capacity filled evenly with
/// its two newest unlocked attacking kinds, one unit level every three player levels). The outposts are built as shares of it
/// ("world.json"), and the balance test fights it against them.
/// </summary>
public static class LevelArmy
{
    /// <summary>The owned captains of the level, each at its highest rank unlocked by the level.</summary>
    public static JsonArray Captains(GameContent content, int level)
    {
        var captains = new JsonArray();
        foreach (var (id, unlock, _) in content.Captains)
        {
            if (unlock > level || content.Captain(id) is not { Ranks.Count: > 0 } kind)
                continue;
            captains.Add(new JsonObject { ["captainId"] = id, ["isOwn"] = true, ["rank"] = (long)CaptainRank(level, kind) });
        }
        return captains;
    }

    /// <summary>The attacking units of the level's army, scaled by a share (1: the whole command capacity); for a
    /// defender, of the kinds that defend (artillery never does).</summary>
    public static JsonArray Units(GameContent content, int level, double share = 1, bool defending = false)
    {
        var units = new JsonArray();
        foreach (var (id, unlock, _) in content.Captains.Where(c => c.UnlockLevel <= level).DistinctBy(c => content.Captain(c.Id)?.Command))
        {
            string command = content.Captain(id)!.Command;
            long capacity = Captains(content, level).OfType<JsonObject>()
                .Select(c => content.Captain((string)c["captainId"]!)!)
                .Where(c => c.Command == command)
                .Sum(c => (long)c.Ranks[CaptainRank(level, c) - 1].Capacity);
            var kinds = content.Units.Where(u => !u.IsDefense && u.UnlockLevel <= level && Commands(u, command) && !(defending && u.UnitType == "Artillary"))
                .OrderByDescending(u => u.UnlockLevel).Take(2).ToList();
            foreach (var kind in kinds)
            {
                int qty = (int)(share * capacity / kinds.Count / Math.Max(1, kind.UnitSize));
                if (qty > 0)
                    units.Add(new JsonObject { ["unitId"] = kind.Id, ["ownedQty"] = (long)qty, ["level"] = (long)UnitLevel(kind, level) });
            }
        }
        return units;
    }

    /// <summary>The unit level of the level's army: one level every three player levels, up to the kind's top.</summary>
    public static int UnitLevel(UnitKind kind, int level) => Math.Clamp(1 + level / 3, 1, Math.Max(1, kind.MaxLevel));

    private static int CaptainRank(int level, CaptainKind kind) => Math.Clamp(kind.Ranks.Count(r => r.UnlockPlayerLevel <= level), 1, kind.Ranks.Count);

    private static bool Commands(UnitKind unit, string captainCommand) =>
        unit.Command.StartsWith(captainCommand, StringComparison.OrdinalIgnoreCase);
}
