using System.Text.Json.Nodes;
using Korvane.Server.Scripts;
using Korvane.Server.Scripts.Combat;
using Korvane.Server.World;

namespace Korvane.Server.Tests;

/// <summary>The balance of the world's outposts ("world.json"): the army a player of a level commands (every captain
/// unlocked at its rank, the command capacity filled) fought through the server's battle against the ten outposts a
/// search by trophies offers a player in the middle of that level's band.</summary>
public sealed class WorldBalanceTests
{
    // Level, the least and the most of the ten offered outposts the army beats, and the level from which every
    // offered outpost beats it (0: none is that far above; at level 20 every captain is near its top rank, so
    // outposts up to six levels above are not reliably stronger).
    public static TheoryData<int, int, int, int> Bands => new()
    {
        { 2, 2, 3, 4 },
        { 3, 2, 3, 4 },
        { 5, 3, 5, 8 },
        { 10, 5, 7, 14 },
        { 20, 7, 9, 0 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_army_of_a_level_beats_most_of_the_outposts_it_is_offered_and_loses_to_those_well_above(int level, int leastWins, int mostWins, int lostFrom)
    {
        using var server = new BackendServer(new ServerOptions());
        var content = GameContent.For(server.ContentFolder);
        var army = new JsonObject { ["playerLevel"] = (long)level, ["units"] = LevelArmy.Units(content, level), ["captains"] = LevelArmy.Captains(content, level) };
        long trophies = (level - 1) * 90 + 75;
        var outposts = server.Inspect(s => s.ListPlayerIds().Select(id => (Id: id, Profile: s.GetProfile(id))).Where(p => PvPBattles.IsBot(p.Profile)).ToList());
        var offered = Opponents.Choose(outposts.Select(o => new Storage.ServerStore.Candidate(o.Id, Math.Abs(Opponents.Trophies(o.Profile) - trophies), !PvPBattles.IsBot(o.Profile))).ToList())
            .Select(id => outposts.First(o => o.Id == id).Profile).ToList();
        Assert.Equal(Opponents.ListSize, offered.Count);

        var results = offered.Select(o => (Level: Opponents.Level(o), Won: ServedBattle.AttackerWins(content, army, o, DateTime.UtcNow.Ticks))).ToList();
        string table = string.Join(", ", results.Select(r => $"{r.Level}:{(r.Won ? "won" : "lost")}"));
        int wins = results.Count(r => r.Won);
        Assert.True(wins >= leastWins && wins <= mostWins, $"level {level} won {wins} of 10 ({table})");
        // Well above: every offered outpost from that level on beats the army.
        Assert.All(results.Where(r => lostFrom > 0 && r.Level >= lostFrom), r => Assert.False(r.Won, $"level {level} beat a level {r.Level} outpost ({table})"));
        // The weakest of the band (the three lowest offered levels): more won than lost.
        var weakest = results.OrderBy(r => r.Level).Take(3).ToList();
        Assert.True(weakest.Count(r => r.Won) >= 2, $"level {level} lost most of the weakest outposts offered ({table})");
    }
}
