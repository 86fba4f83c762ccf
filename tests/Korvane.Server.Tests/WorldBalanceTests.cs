using System.Text.Json.Nodes;
using Korvane.Server.Scripts;
using Korvane.Server.Scripts.Combat;
using Korvane.Server.World;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Server.Tests;

/// <summary>The balance of the world's outposts ("world.json"): the army a player of a level commands (every captain
/// unlocked at its rank, the command capacity filled) fought through the server's battle against the ten outposts a
/// search by trophies offers a player in the middle of that level's band, in the world grown around that player.</summary>
public sealed class WorldBalanceTests
{
    // Level, the least and the most of the ten offered outposts the army beats, and the level from which every
    // outpost of the world beats it (up to eight levels above the player: further than a search reaches).
    public static TheoryData<int, int, int, int> Bands => new()
    {
        { 2, 2, 3, 4 },
        { 3, 3, 4, 4 },
        { 5, 3, 5, 8 },
        { 10, 5, 7, 14 },
        { 20, 5, 7, 24 },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_army_of_a_level_beats_most_of_the_outposts_it_is_offered_and_loses_to_those_well_above(int level, int leastWins, int mostWins, int lostFrom)
    {
        // The world as a player of that level finds it: the population grown around them by the first hour.
        var time = new ManualTime(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero));
        using var server = new BackendServer(new ServerOptions { Time = time });
        long trophies = (level - 1) * 90 + 75;
        var connection = server.Connect(_ => { });
        string SignIn() => WireJson.DeserializeReply(connection.Handle(WireJson.Serialize(new RequestEnvelope
            { Id = "sign-in", Request = new DeviceSignInRequest { DeviceId = "balance-device", DisplayName = "Balance" } }))).UserId!;
        string player = SignIn();
        server.Inspect(s => { s.SetProfile(player, new JsonObject { ["playerLevel"] = (long)level, ["trophies"] = trophies }); return 0; });
        time.Advance(TimeSpan.FromHours(1));
        SignIn();

        var content = GameContent.For(server.ContentFolder);
        var battle = BattleContent.For(server.ContentFolder);
        var army = new JsonObject { ["playerLevel"] = (long)level, ["units"] = LevelArmy.Units(content, level), ["captains"] = LevelArmy.Captains(content, level) };
        var outposts = server.Inspect(s => s.ListPlayerIds().Select(id => (Id: id, Profile: s.GetProfile(id))).Where(p => PvPBattles.IsBot(p.Profile)).ToList());
        Assert.True(outposts.Count > BotPopulation.Count, "the population did not grow around the player");
        var offered = Opponents.Choose(outposts.Select(o => new Storage.ServerStore.Candidate(o.Id, Math.Abs(Opponents.Trophies(o.Profile) - trophies), !PvPBattles.IsBot(o.Profile))).ToList())
            .Select(id => outposts.First(o => o.Id == id).Profile).ToList();
        Assert.Equal(Opponents.ListSize, offered.Count);
        var results = offered.Select(o => (Level: Opponents.Level(o), Won: ServedBattle.AttackerWins(content, battle, army, o))).ToList();
        string table = string.Join(", ", results.Select(r => $"{r.Level}:{(r.Won ? "won" : "lost")}"));
        int wins = results.Count(r => r.Won);
        Assert.True(wins >= leastWins && wins <= mostWins, $"level {level} won {wins} of 10 ({table})");
        // Well above: every outpost of the world from that level on beats the army (a grown band offers fewer of them).
        var above = outposts.Where(o => Opponents.Level(o.Profile) >= lostFrom && Opponents.Level(o.Profile) <= level + 8).ToList();
        Assert.NotEmpty(above);
        Assert.All(above, o => Assert.False(ServedBattle.AttackerWins(content, battle, army, o.Profile), $"level {level} beat a level {Opponents.Level(o.Profile)} outpost"));
        // The weakest of the band (the three lowest offered levels): more won than lost.
        var weakest = results.OrderBy(r => r.Level).Take(3).ToList();
        Assert.True(weakest.Count(r => r.Won) >= 2, $"level {level} lost most of the weakest outposts offered ({table})");
    }

    [Fact]
    public void A_new_player_reaches_the_first_captains_level_by_the_first_quests_before_any_fight()
    {
        var folder = new ServerOptions().ContentFolder;
        var content = GameContent.For(folder);
        var quests = QuestRecord.ReadAll(JsonNode.Parse(File.ReadAllText(Path.Combine(folder, Economy.QuestList.FileName)))!["quests"]!.AsArray());
        // The five quests the goals screen offers a new player: of them, what the first hour builds with the starting
        // cash (the headquarters, the barracks, a kiosk), with no captain and no fight.
        var builds = quests.OrderBy(q => q.Index).Take(5)
            .Where(q => q.Type == eQuestType.UpgradeFacility && q.Target == 1 || q.Type == eQuestType.BuyProperty).ToList();
        Assert.Equal(["hq", "barrack", "kiosk"], builds.Select(q => q.TargetId));
        int captainLevel = content.Captains.Min(c => c.UnlockLevel);
        long needed = Enumerable.Range(1, captainLevel - 1).Sum(l => (long)content.Level(l)!.XPRequired);
        Assert.True(builds.Sum(q => q.XPReward) >= needed, $"the first builds pay {builds.Sum(q => q.XPReward)} XP of the {needed} to level {captainLevel}");
    }
}
