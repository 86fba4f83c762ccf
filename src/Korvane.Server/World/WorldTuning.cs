using System.Text.Json.Nodes;

namespace Korvane.Server.World;

/// <summary>How the server builds and runs its outposts ("world.json" beside the bundle; documented in the file).</summary>
public sealed record WorldTuning
{
    public static readonly WorldTuning Default = new();

    public IReadOnlyList<double> OutpostStrength { get; init; } = [0.8, 1.3, 0.9, 1.1];
    public double OutpostDefenseShare { get; init; } = 0.5;
    public int OutpostDefenseFromLevel { get; init; } = 4;
    /// <summary>The days since the world began at which an outpost gains a level; after the last, one every
    /// <see cref="OutpostLevelEveryDays"/>.</summary>
    public IReadOnlyList<int> OutpostLevelUpDays { get; init; } = [1, 3, 6, 10, 15, 21, 28];
    public int OutpostLevelEveryDays { get; init; } = 7;
    public long OutpostIncomePerLevelHour { get; init; } = 100;
    public long OutpostCashPerLevelMax { get; init; } = 20000;
    public int OutpostTrophyDriftPerHour { get; init; } = 10;
    /// <summary>Every how many outposts one is a computer-run player that attacks (0: none).</summary>
    public int RaiderEvery { get; init; } = 4;
    public int RaiderIntervalHours { get; init; } = 6;
    public int RaidsPerVictimDay { get; init; } = 2;
    public int RaidGraceHours { get; init; } = 3;
    public int RaidTrophyBand { get; init; } = 400;
    /// <summary>The player levels of one band of the world's population (levels 1 to this, then the next as many).</summary>
    public int PopulationBandLevels { get; init; } = 3;
    /// <summary>The fewest outposts a band holds when it, or a band next to it, has a human player.</summary>
    public int OutpostsPerBand { get; init; } = 4;
    /// <summary>The outposts a band holds at least for each human player in it.</summary>
    public double OutpostsPerHuman { get; init; } = 2;
    /// <summary>The most outposts the rule per human player asks of a band, however many players it holds.</summary>
    public int OutpostsPerBandMax { get; init; } = 30;
    /// <summary>The fewest computer-run players that attack in a band with a human player.</summary>
    public int RaidersPerBand { get; init; } = 1;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, WorldTuning> s_cache = new(StringComparer.Ordinal);

    /// <summary>The tuning of a server's content folder ("world.json" in it), read once.</summary>
    public static WorldTuning For(string contentFolder) =>
        s_cache.GetOrAdd(Path.GetFullPath(Path.Combine(contentFolder, "world.json")), Read);

    public static WorldTuning Read(string path)
    {
        if (!File.Exists(path) || JsonNode.Parse(File.ReadAllText(path)) is not JsonObject o)
            return Default;
        var d = Default;
        var strength = (o["outpost_strength"] as JsonArray)?.Select(n => (double)n!).Where(v => v > 0).ToList();
        var days = (o["outpost_level_up_days"] as JsonArray)?.Select(n => (int)n!).Where(v => v > 0).Order().ToList();
        return new WorldTuning
        {
            OutpostStrength = strength is { Count: > 0 } ? strength : d.OutpostStrength,
            OutpostDefenseShare = (double?)o["outpost_defense_share"] ?? d.OutpostDefenseShare,
            OutpostDefenseFromLevel = (int?)o["outpost_defense_from_level"] ?? d.OutpostDefenseFromLevel,
            OutpostLevelUpDays = days ?? d.OutpostLevelUpDays,
            OutpostLevelEveryDays = Math.Max(1, (int?)o["outpost_level_every_days"] ?? d.OutpostLevelEveryDays),
            OutpostIncomePerLevelHour = Math.Max(0, (long?)o["outpost_income_per_level_hour"] ?? d.OutpostIncomePerLevelHour),
            OutpostCashPerLevelMax = Math.Max(0, (long?)o["outpost_cash_per_level_max"] ?? d.OutpostCashPerLevelMax),
            OutpostTrophyDriftPerHour = Math.Max(0, (int?)o["outpost_trophy_drift_per_hour"] ?? d.OutpostTrophyDriftPerHour),
            RaiderEvery = Math.Max(0, (int?)o["raider_every"] ?? d.RaiderEvery),
            RaiderIntervalHours = Math.Max(1, (int?)o["raider_interval_hours"] ?? d.RaiderIntervalHours),
            RaidsPerVictimDay = Math.Max(0, (int?)o["raids_per_victim_day"] ?? d.RaidsPerVictimDay),
            RaidGraceHours = Math.Max(0, (int?)o["raid_grace_hours"] ?? d.RaidGraceHours),
            RaidTrophyBand = Math.Max(0, (int?)o["raid_trophy_band"] ?? d.RaidTrophyBand),
            PopulationBandLevels = Math.Max(1, (int?)o["population_band_levels"] ?? d.PopulationBandLevels),
            OutpostsPerBand = Math.Max(0, (int?)o["outposts_per_band"] ?? d.OutpostsPerBand),
            OutpostsPerHuman = Math.Max(0, (double?)o["outposts_per_human"] ?? d.OutpostsPerHuman),
            OutpostsPerBandMax = Math.Max(0, (int?)o["outposts_per_band_max"] ?? d.OutpostsPerBandMax),
            RaidersPerBand = Math.Max(0, (int?)o["raiders_per_band"] ?? d.RaidersPerBand),
        };
    }

    /// <summary>The population band of a player level (0: the lowest).</summary>
    public int Band(long level) => (int)((Math.Max(1, level) - 1) / PopulationBandLevels);

    /// <summary>The levels an outpost has gained by a number of whole days since the world began.</summary>
    public int LevelsGained(long days)
    {
        int gained = OutpostLevelUpDays.Count(d => d <= days);
        long last = OutpostLevelUpDays.Count == 0 ? 0 : OutpostLevelUpDays[^1];
        if (days > last)
            gained += (int)Math.Min(int.MaxValue / 2, (days - last) / OutpostLevelEveryDays);
        return gained;
    }
}
