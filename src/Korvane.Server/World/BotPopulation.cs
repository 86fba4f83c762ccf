using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Server.Storage;

namespace Korvane.Server.World;

/// <summary>
/// The computer-run opponents (outposts) a fresh store is populated with: made once from the served content with a
/// fixed seed, spread over the player levels 1 to the top and over trophy counts, each with a base, a roster within
/// its barracks' capacity and its headquarters' defense caps, captains where its level has them, and cash to loot.
/// They are accounts of the server's own, marked by "isBot" in their profile document. The population grows with the
/// human players (<see cref="Grow"/>).
/// </summary>
public static class BotPopulation
{
    public const int Count = 40;
    public const int Seed = 20261227;
    private const string MarkerKind = "world";
    private const string MarkerKey = "bots";
    private static readonly string[] s_rewards = ["supply", "ammo", "gold"];

    public static string BotId(int index) => "bot" + (index + 1).ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>Creates the population unless this store already has it; nothing without a unit catalogue.</summary>
    public static void EnsureCreated(ServerStore store, GameContent content, WorldTuning world)
    {
        if (content.Units.Count == 0 || content.TopLevel == 0 || store.HasRecord(MarkerKind, MarkerKey))
            return;
        store.Begin();
        try
        {
            var random = new Random(Seed);
            for (int i = 0; i < Count; i++)
                Create(store, content, world, random, i, 1 + i * (content.TopLevel - 1) / (Count - 1), WorldClock.IsRaider(world, i), 0);
            store.SetRecord(MarkerKind, MarkerKey, new JsonObject { ["count"] = Count, ["seed"] = Seed });
            store.Commit();
        }
        catch
        {
            store.Rollback();
            throw;
        }
    }

    /// <summary>Makes one outpost of a level (an account of the server's own), born on a day of the world (0: its
    /// first); its level rises from that day on.</summary>
    private static void Create(ServerStore store, GameContent content, WorldTuning world, Random random, int index, int level, bool raider, long bornDay)
    {
        var (profile, cash) = Build(content, world, random, index, level);
        if (raider)
            profile[WorldClock.RaiderMark] = true;
        if (bornDay > 0)
            profile[BornDayKey] = bornDay;
        string id = BotId(index);
        store.CreateBotAccount(id, "Outpost " + (index + 1).ToString("D2", CultureInfo.InvariantCulture), cash);
        store.SetProfile(id, profile);
    }

    /// <summary>The profile key of the day of the world an outpost was made on (absent: its first day).</summary>
    public const string BornDayKey = "bornDay";

    /// <summary>The outposts the population rule asks for on a day of the world ("world.json"): each band of levels in
    /// which human players are, and each band next to one, holds at least its number of outposts, a band with human
    /// players at least its number per human player in it (up to a most) and its number of computer-run players that
    /// attack (of a level with a captain to command them). New outposts take the levels of their band that hold the
    /// fewest; they are numbered on from the last, built by the same rules as the first, each from a seed of its own
    /// number. Answers the new ones.</summary>
    public static List<(string Id, int Index)> Grow(ServerStore store, GameContent content, WorldTuning world,
        IReadOnlyList<(int Index, int Level, bool Raider)> outposts, IEnumerable<long> humanLevels, long day)
    {
        var made = new List<(string, int)>();
        int bands = world.Band(content.TopLevel) + 1;
        var humans = new int[bands];
        foreach (long level in humanLevels)
            humans[Math.Min(bands - 1, world.Band(level))]++;
        var wanted = new int[bands];
        for (int b = 0; b < bands; b++)
        {
            if (humans[b] == 0)
                continue;
            int perHuman = (int)Math.Min(world.OutpostsPerBandMax, Math.Ceiling(world.OutpostsPerHuman * humans[b]));
            wanted[b] = Math.Max(wanted[b], Math.Max(world.OutpostsPerBand, perHuman));
            if (b > 0)
                wanted[b - 1] = Math.Max(wanted[b - 1], world.OutpostsPerBand);
            if (b + 1 < bands)
                wanted[b + 1] = Math.Max(wanted[b + 1], world.OutpostsPerBand);
        }
        int commandFrom = content.Captains.Count == 0 ? int.MaxValue : content.Captains.Min(c => c.UnlockLevel);
        int next = outposts.Count == 0 ? 0 : outposts.Max(o => o.Index) + 1;
        for (int b = 0; b < bands; b++)
        {
            int low = b * world.PopulationBandLevels + 1, high = Math.Min(content.TopLevel, low + world.PopulationBandLevels - 1);
            var count = new Dictionary<int, int>();
            int raiders = 0;
            foreach (var o in outposts.Where(o => world.Band(o.Level) == b))
            {
                count[o.Level] = count.GetValueOrDefault(o.Level) + 1;
                if (o.Raider && o.Level >= commandFrom)
                    raiders++;
            }
            int have = count.Values.Sum();
            int raidersWanted = humans[b] > 0 && high >= commandFrom ? world.RaidersPerBand : 0;
            while (have < wanted[b] || raiders < raidersWanted)
            {
                bool raider = raiders < raidersWanted;
                int from = raider ? Math.Max(low, commandFrom) : low;
                int level = Enumerable.Range(from, high - from + 1).OrderBy(l => count.GetValueOrDefault(l)).First();
                raider |= WorldClock.IsRaider(world, next);
                Create(store, content, world, new Random(Seed + next), next, level, raider, day);
                made.Add((BotId(next), next));
                count[level] = count.GetValueOrDefault(level) + 1;
                have++;
                if (raider && level >= commandFrom)
                    raiders++;
                next++;
            }
        }
        if (made.Count > 0)
            store.SetRecord(MarkerKind, MarkerKey, new JsonObject { ["count"] = next, ["seed"] = Seed });
        return made;
    }

    private static (JsonObject Profile, long Cash) Build(GameContent content, WorldTuning world, Random random, int index, int level)
    {
        var incomes = new JsonArray();
        for (int p = 0; p < content.IncomeProperties.Count && p <= level / 8; p++)
            incomes.Add(new JsonObject { ["propertyId"] = content.IncomeProperties[p], ["ownedQty"] = 1 + random.Next(1 + level / 4) });
        int trophies = (level - 1) * TrophiesPerLevel + random.Next(151);
        string reward = s_rewards[index % s_rewards.Length];
        var profile = new JsonObject
        {
            ["isBot"] = true,
            ["botType"] = "STORM",
            ["botIndex"] = index,
            ["baseLevel"] = level,
            ["rewardType"] = reward,
            ["trophies"] = trophies,
            ["base"] = new JsonObject { ["incomePropeties"] = incomes },
        };
        Garrison(content, world, profile, index, level);
        long cash = 1500 + (long)level * level * 200 + random.Next(1001);
        return (profile, cash);
    }

    /// <summary>The trophies between the bands of two neighbouring outpost levels.</summary>
    public const int TrophiesPerLevel = 90;

    /// <summary>Sets an outpost's level and all that follows from it: facilities, a share of the army a player of that
    /// level commands (an outpost below the first captain's level holds a share of that level's army) of the kinds
    /// that defend, of each defense its level unlocks a share of the headquarters' cap, its captains and reward. Its
    /// roster comes back whole (losses retrained, defenses repaired).</summary>
    public static void Garrison(GameContent content, WorldTuning world, JsonObject profile, int index, int level)
    {
        int facility = Math.Clamp(1 + level / 5, 1, 10);
        var facilities = new JsonArray();
        foreach (var id in (ReadOnlySpan<string>)["hq", "barrack", "hospital", "intelligence_center", "bankfacility"])
        {
            if (content.HasFacility(id))
                facilities.Add(new JsonObject { ["propertyId"] = id, ["currentLevel"] = (long)Math.Min(facility, content.FacilityLevels(id)) });
        }
        double strength = world.OutpostStrength[index % world.OutpostStrength.Count];
        int armyLevel = Math.Max(level, content.Captains.Count == 0 ? 1 : content.Captains.Min(c => c.UnlockLevel));
        var units = LevelArmy.Units(content, armyLevel, strength, defending: true);
        int hq = Math.Min(facility, content.FacilityLevels("hq"));
        foreach (var kind in content.Units.Where(u => u.IsDefense && u.UnlockLevel <= level && level >= world.OutpostDefenseFromLevel))
        {
            int cap = kind.MaxQtyByHqLevel.Count == 0 ? 1 : kind.MaxQtyByHqLevel[Math.Clamp(hq, 1, kind.MaxQtyByHqLevel.Count) - 1];
            int qty = Math.Clamp((int)Math.Round(cap * strength * world.OutpostDefenseShare), 1, Math.Max(1, cap));
            units.Add(new JsonObject { ["unitId"] = kind.Id, ["ownedQty"] = (long)qty, ["level"] = (long)LevelArmy.UnitLevel(kind, level) });
        }
        string reward = (string?)profile["rewardType"] ?? s_rewards[0];
        profile["playerLevel"] = (long)level;
        profile["rewardVal"] = (long)(reward == "gold" ? 1 + level / 10 : 2 + level / 5);
        if (profile["base"] is not JsonObject b)
            profile["base"] = b = new JsonObject();
        b["facilityPropeties"] = facilities;
        profile["captains"] = LevelArmy.Captains(content, level);
        profile["units"] = units;
    }
}
