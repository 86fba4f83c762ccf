using System.Text.Json.Nodes;
using Korvane.Rules.Content;
using Korvane.Server.Scripts;
using Korvane.Server.Scripts.Combat;
using Korvane.Server.Storage;

namespace Korvane.Server.World;

/// <summary>
/// The world's own clock: whole hours of the server's time, each run once and in order whatever request comes
/// next, so that what happens is decided by the store, the content and the hour alone. Each run first grows the
/// population as the human players ask for (<see cref="BotPopulation.Grow"/>). The computer-run players
/// among the outposts attack a human player on their hours through the server's own battle; every outpost takes the
/// level its schedule gives it (facilities, units and captains following), retrains its losses, collects its income
/// and drifts its trophies back toward its level's band for the hours passed ("world.json" documents the rules).
/// </summary>
public static class WorldClock
{
    private const string Kind = "world";
    private const string Key = "clock";
    private const string RaidsKind = "worldRaids";

    /// <summary>The profile mark of the outposts that are computer-run players that attack: their battles show them
    /// as players (a defence against one offers revenge).</summary>
    public const string RaiderMark = "attacksPlayers";

    public static bool IsRaider(JsonObject profile) => PvPBattles.IsBot(profile) && profile[RaiderMark]?.GetValueKind() == System.Text.Json.JsonValueKind.True;

    /// <summary>The most hours one run catches up; beyond, the world skips ahead (a server long stopped).</summary>
    public const int MaxCatchUpHours = 24 * 31;

    /// <summary>Runs the hours due by now in one transaction; answers the pushes to send once it committed.</summary>
    public static List<(string PlayerId, JsonObject Data)> Run(BackendServer server, ServerStore store, DateTime utcNow)
    {
        var pushes = new List<(string, JsonObject)>();
        // Nothing before the server has read its content (its first upkeep) or made its outposts.
        if (server.Content is not { } content || content.Units.Count == 0 || !store.HasRecord("world", "bots"))
            return pushes;
        long hour = utcNow.Ticks / TimeSpan.TicksPerHour;
        var clock = store.GetRecord(Kind, Key);
        if (clock["hour"] is not JsonValue)
        {
            // The world begins now: its first hour is the next one.
            store.Begin();
            store.SetRecord(Kind, Key, new JsonObject { ["begin"] = hour, ["hour"] = hour });
            store.Commit();
            return pushes;
        }
        long done = ScriptInput.Long(clock["hour"]);
        if (hour <= done)
            return pushes;
        long begin = ScriptInput.Long(clock["begin"]);
        store.Begin();
        try
        {
            Catch(server, store, content, WorldTuning.For(server.ContentFolder), begin, Math.Max(done + 1, hour - MaxCatchUpHours + 1), hour, pushes);
            clock["hour"] = hour;
            store.SetRecord(Kind, Key, clock);
            store.Commit();
        }
        catch
        {
            store.Rollback();
            pushes.Clear();
            throw;
        }
        return pushes;
    }

    // The hours from first to last: each raider attacks on its hours (garrisoned at that day's level first), then
    // every outpost lives the hours at once (its level at the last hour; income and trophy drift for all of them).
    private static void Catch(BackendServer server, ServerStore store, GameContent content, WorldTuning world, long begin, long first, long last,
        List<(string, JsonObject)> pushes)
    {
        var outposts = new List<(string Id, int Index)>();
        var standing = new List<(int Index, int Level, bool Raider)>();
        var humans = new List<string>();
        var humanLevels = new List<long>();
        foreach (var id in store.ListPlayerIds())
        {
            var profile = store.GetProfile(id);
            if (PvPBattles.IsBot(profile))
            {
                int index = (int)ScriptInput.Long(profile["botIndex"]);
                outposts.Add((id, index));
                standing.Add((index, LevelOn(content, world, profile, (first - begin) / 24), IsRaider(profile)));
            }
            else
            {
                humans.Add(id);
                humanLevels.Add(Math.Max(1, ScriptInput.Long(profile["playerLevel"])));
            }
        }
        // The population grows with the human players, before the hours are lived.
        outposts.AddRange(BotPopulation.Grow(store, content, world, standing, humanLevels, (first - begin) / 24));
        var raiders = outposts.Where(o => IsRaider(store.GetProfile(o.Id))).ToList();
        if (server.ComputerRunAttacks && humans.Count > 0 && raiders.Count > 0)
        {
            for (long h = first; h <= last; h++)
            {
                var at = new DateTime(h * TimeSpan.TicksPerHour, DateTimeKind.Utc);
                foreach (var (id, index) in raiders)
                {
                    if ((h + index) % world.RaiderIntervalHours != 0)
                        continue;
                    var profile = store.GetProfile(id);
                    BotPopulation.Garrison(content, world, profile, index, LevelOn(content, world, profile, (h - begin) / 24));
                    store.SetProfile(id, profile);
                    Raid(server, store, content, world, id, humans, at, pushes);
                }
            }
        }
        foreach (var (id, index) in outposts)
            Live(store, content, world, id, store.GetProfile(id), index, (last - begin) / 24, last - first + 1);
        Chatter.Hours(store, first, last);
    }

    /// <summary>An outpost's level on a day of the world: its first level and those gained since it was made.</summary>
    private static int LevelOn(GameContent content, WorldTuning world, JsonObject profile, long days)
    {
        int baseLevel = (int)Math.Max(1, ScriptInput.Long(profile["baseLevel"] ?? profile["playerLevel"]));
        long lived = Math.Max(0, days - ScriptInput.Long(profile[BotPopulation.BornDayKey]));
        return (int)Math.Min(content.TopLevel, baseLevel + (long)world.LevelsGained(lived));
    }

    /// <summary>Whether an outpost of that place is one of the share of computer-run players that attack (a band's
    /// own attacker is marked so when made).</summary>
    public static bool IsRaider(WorldTuning world, int index) => world.RaiderEvery > 0 && index % world.RaiderEvery == world.RaiderEvery - 1;

    /// <summary>Hours of an outpost's life: its level of the day, its roster whole, the hours' income (under its
    /// cap) and trophy drift toward its band.</summary>
    private static void Live(ServerStore store, GameContent content, WorldTuning world, string id, JsonObject profile, int index, long days, long hours)
    {
        int level = LevelOn(content, world, profile, days);
        BotPopulation.Garrison(content, world, profile, index, level);
        long band = (level - 1) * BotPopulation.TrophiesPerLevel + BotPopulation.TrophiesPerLevel / 2;
        long trophies = Opponents.Trophies(profile);
        long drift = Math.Min(world.OutpostTrophyDriftPerHour * hours, Math.Abs(band - trophies));
        profile["trophies"] = trophies + (band > trophies ? drift : -drift);
        store.SetProfile(id, profile);
        long cash = store.GetAccount(id)!.Cash;
        long income = Math.Clamp(world.OutpostCashPerLevelMax * level - cash, 0, world.OutpostIncomePerLevelHour * level * hours);
        if (income > 0)
            store.TryAddCash(id, income);
    }

    /// <summary>Why a human player may not be attacked by a computer-run player (of those trophies and level) now,
    /// or null when it may.</summary>
    public static string? Refusal(ServerStore store, WorldTuning world, string victimId, long raiderTrophies, long raiderLevel, DateTime utcNow)
    {
        var profile = store.GetProfile(victimId);
        if (Scripts.Store.Shields.IsUp(profile, utcNow))
            return "shielded";
        if (store.AccountCreatedUtc(victimId) is not { } created || utcNow - created < TimeSpan.FromHours(world.RaidGraceHours))
            return "new account";
        if (Math.Abs(Opponents.Trophies(profile) - raiderTrophies) > world.RaidTrophyBand)
            return "out of the trophy band";
        if (world.Band(Opponents.Level(profile)) != world.Band(raiderLevel))
            return "out of the level band";
        if (RaidsOn(store, victimId, utcNow) >= world.RaidsPerVictimDay)
            return "attacked enough today";
        return null;
    }

    /// <summary>How many times computer-run players attacked the player on that day (UTC).</summary>
    public static long RaidsOn(ServerStore store, string victimId, DateTime utcNow)
    {
        var record = store.GetRecord(RaidsKind, victimId);
        return ScriptInput.Long(record["day"]) == utcNow.Date.Ticks ? ScriptInput.Long(record["count"]) : 0;
    }

    private static void Raid(BackendServer server, ServerStore store, GameContent content, WorldTuning world, string raiderId, List<string> humans, DateTime at,
        List<(string, JsonObject)> pushes)
    {
        var raider = store.GetProfile(raiderId);
        long trophies = Opponents.Trophies(raider);
        int level = (int)Opponents.Level(raider);
        string? victim = humans.Where(h => Refusal(store, world, h, trophies, level, at) == null)
            .OrderBy(h => Math.Abs(Opponents.Trophies(store.GetProfile(h)) - trophies)).ThenBy(h => h, StringComparer.Ordinal)
            .FirstOrDefault();
        if (victim == null)
            return;
        // What its captains command, as a player's attack must be.
        var chosen = new JsonArray();
        foreach (var row in LevelArmy.Units(content, level).OfType<JsonObject>())
        {
            string unitId = (string)row["unitId"]!;
            long owned = UnitRows.Find(raider, unitId) is { } own ? UnitRows.Int(own, "ownedQty", 0) : 0;
            long qty = Math.Min(owned, (long)row["ownedQty"]!);
            if (qty > 0)
                chosen.Add(new JsonObject { ["unitId"] = unitId, ["ownedQty"] = qty });
        }
        if (chosen.Count == 0)
            return;
        var context = new ScriptContext(raiderId, store, at, new Dictionary<string, Wire.EventAttribute>(), pushes) { Server = server };
        try
        {
            store.BeginRequest();
            var outcome = ServedBattle.FightAndBook(context, victim, 0, new JsonObject { ["units"] = chosen });
            BattleLogBook.Book(context, victim, 0, outcome);
            UpdatePvPBattlePhase.Notify(context, victim, outcome);
            store.EndRequest();
        }
        catch (ScriptFailure failure)
        {
            // A battle the rules refuse (a roster the content no longer knows) is skipped, never half booked.
            store.UndoRequest();
            Console.Error.WriteLine($"[server] a computer-run attack on {victim} was refused: {failure.Message}");
            return;
        }
        store.SetRecord(RaidsKind, victim, new JsonObject { ["day"] = at.Date.Ticks, ["count"] = RaidsOn(store, victim, at) + 1 });
    }
}
