using System.Text.Json.Nodes;
using Korvane.Rules.Content;

namespace Korvane.Rules.Campaign;

/// <summary>One unit a task or an operation needs: the kind, its level at least and the count at least.</summary>
public sealed record UnitRequirement(string UnitId, int Level, int Count);

/// <summary>A task as the "missions" document gives it (the cash bounds are 64-bit in the document).</summary>
public sealed record TaskRow(string Id, int UnlockPlayerLvl, int SupplyRequired, int XPReward, long CurrencyMinReward,
    long CurrencyMaxReward, float EngagePercentage, float RewardReductionFactor, string TaskBGImage, IReadOnlyList<UnitRequirement> Units);

public sealed record SectorRow(string Id, long CashReward, int SkillPointsReward, int MaxPhase, IReadOnlyList<TaskRow> Tasks);

public sealed record SubMissionRow(string Id, int UnlockPlayerLvl, IReadOnlyList<SectorRow> Sectors);

public sealed record MissionRow(string Id, string ImageName, int UnlockPlayerLvl, IReadOnlyList<SubMissionRow> SubMissions);

/// <summary>A special operation as the "spops" document gives it.</summary>
public sealed record SpOpsRow(string Id, string SpOpsImage, string MissionIdToUnlockOnCompletion, int SupplyRequired,
    float EngagePercentage, long TimeToComplete, long NextOpsTime, long CashReward, int XPReward, int GoldReward,
    int SkillPointsReward, int RequiredCommanderCount, IReadOnlyList<UnitRequirement> Units);

/// <summary>
/// The campaign tree (missions, sub-missions, sectors, tasks) and the special operations, read by the game and the
/// server from the same documents. A required number that is absent fails the read, naming the key. Lookups return
/// the first record of an id in the documents' order.
/// </summary>
public sealed class CampaignContent
{
    public static readonly CampaignContent Empty = new([], []);

    private readonly Dictionary<string, (TaskRow Task, SectorRow Sector, SubMissionRow SubMission, MissionRow Mission)> m_tasks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (SectorRow Sector, SubMissionRow SubMission, MissionRow Mission)> m_sectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (SubMissionRow SubMission, MissionRow Mission)> m_subMissions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MissionRow> m_missions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpOpsRow> m_spOps = new(StringComparer.Ordinal);

    public CampaignContent(IReadOnlyList<MissionRow> missions, IReadOnlyList<SpOpsRow> spOps)
    {
        Missions = missions;
        SpOps = spOps;
        foreach (var m in missions)
        {
            m_missions.TryAdd(m.Id, m);
            foreach (var s in m.SubMissions)
            {
                m_subMissions.TryAdd(s.Id, (s, m));
                foreach (var sector in s.Sectors)
                {
                    m_sectors.TryAdd(sector.Id, (sector, s, m));
                    foreach (var t in sector.Tasks)
                        m_tasks.TryAdd(t.Id, (t, sector, s, m));
                }
            }
        }
        foreach (var o in spOps)
            m_spOps.TryAdd(o.Id, o);
    }

    public IReadOnlyList<MissionRow> Missions { get; }
    public IReadOnlyList<SpOpsRow> SpOps { get; }

    public MissionRow? Mission(string id) => m_missions.GetValueOrDefault(id);
    public (SubMissionRow SubMission, MissionRow Mission)? SubMission(string id) => m_subMissions.TryGetValue(id, out var v) ? v : null;
    public (SectorRow Sector, SubMissionRow SubMission, MissionRow Mission)? Sector(string id) => m_sectors.TryGetValue(id, out var v) ? v : null;
    public (TaskRow Task, SectorRow Sector, SubMissionRow SubMission, MissionRow Mission)? Task(string id) => m_tasks.TryGetValue(id, out var v) ? v : null;
    public SpOpsRow? Operation(string id) => m_spOps.GetValueOrDefault(id);

    /// <summary>The first operation that the mission's completion unlocks, or null.</summary>
    public SpOpsRow? UnlockedBy(string missionId) => SpOps.FirstOrDefault(o => o.MissionIdToUnlockOnCompletion == missionId);

    /// <summary>Reads the documents "missions" and "spops" (either may be null: that part is empty).</summary>
    public static CampaignContent Read(JsonObject? missions, JsonObject? spOps) => new(
        missions == null ? [] : JsonRead.Rows(JsonRead.RequiredArray(missions, "missions"), "missions").Select(ReadMission).ToList(),
        spOps == null ? [] : JsonRead.Rows(JsonRead.RequiredArray(spOps, "sp_ops"), "sp_ops").Select(ReadSpOps).ToList());

    public static MissionRow ReadMission(JsonObject o) => new(
        JsonRead.OptionalString(o, "id", "")!, JsonRead.OptionalString(o, "image_name", "")!, JsonRead.RequiredInt(o, "unlock_player_lvl"),
        Children(o, "sub_missions", ReadSubMission));

    public static SubMissionRow ReadSubMission(JsonObject o) => new(
        JsonRead.OptionalString(o, "id", "")!, JsonRead.RequiredInt(o, "unlock_player_lvl"), Children(o, "sectors", ReadSector));

    public static SectorRow ReadSector(JsonObject o) => new(
        JsonRead.OptionalString(o, "id", "")!, JsonRead.RequiredLong(o, "cash_reward"), JsonRead.RequiredInt(o, "skill_points_reward"),
        JsonRead.RequiredInt(o, "max_phase"), Children(o, "tasks", ReadTask));

    public static TaskRow ReadTask(JsonObject o) => new(
        JsonRead.OptionalString(o, "id", "")!, JsonRead.RequiredInt(o, "unlock_player_lvl"), JsonRead.RequiredInt(o, "supply_required"),
        JsonRead.RequiredInt(o, "xp_reward"), JsonRead.RequiredLong(o, "currency_min_reward"), JsonRead.RequiredLong(o, "currency_max_reward"),
        JsonRead.RequiredFloat(o, "engage_percentage"), JsonRead.RequiredFloat(o, "reward_reduction_factor"),
        JsonRead.OptionalString(o, "task_bg_image", "")!, Units(o));

    public static SpOpsRow ReadSpOps(JsonObject o) => new(
        JsonRead.OptionalString(o, "id", "")!, JsonRead.OptionalString(o, "sp_ops_image", "")!,
        JsonRead.OptionalString(o, "unlock_on_completion", "")!, JsonRead.RequiredInt(o, "supply_required"),
        JsonRead.RequiredFloat(o, "engage_percentage"), JsonRead.RequiredLong(o, "time_to_complete"), JsonRead.RequiredLong(o, "next_ops_time"),
        JsonRead.RequiredLong(o, "cash_reward"), JsonRead.RequiredInt(o, "xp_reward"), JsonRead.RequiredInt(o, "gold_reward"),
        JsonRead.RequiredInt(o, "skill_points_reward"), JsonRead.RequiredInt(o, "required_commander_count"), Units(o));

    /// <summary>"unit1_id" to "unit6_id" in order; each present id needs its level and count.</summary>
    public static IReadOnlyList<UnitRequirement> Units(JsonObject o)
    {
        var list = new List<UnitRequirement>();
        for (int n = 1; n <= 6; n++)
        {
            if (JsonRead.OptionalString(o, $"unit{n}_id") is { } id)
                list.Add(new UnitRequirement(id, JsonRead.RequiredInt(o, $"unit{n}_level"), JsonRead.RequiredInt(o, $"unit{n}_count")));
        }
        return list;
    }

    private static IReadOnlyList<T> Children<T>(JsonObject o, string key, Func<JsonObject, T> read) =>
        JsonRead.OptionalArray(o, key) is { } list ? JsonRead.Rows(list, key).Select(read).ToList() : [];
}

/// <summary>The saved values of the campaign and the operations, keyed by record id. The server writes them from its
/// own checks; the game mirrors each change locally and uploads none.</summary>
public static class CampaignKeys
{
    public const string CompletedSuffix = "Completed";
    public const string PhaseSuffix = "_current_phase";
    public const string AttackStartSuffix = "AttackStartedTimeTick";
    public const string LastCompletionSuffix = "LastOpsCompletionTimeTick";
    /// <summary>The rewards completed but not yet shown (and paid): "sector:ID" and "spops:ID", joined by "|".</summary>
    public const string OwedRewards = "CampaignOwedRewards";

    public const string SectorSource = "sector", SpOpsSource = "spops", TaskSource = "task";

    /// <summary>Whether a saved-value key is one of the campaign's own (written by the server only).</summary>
    public static bool IsCampaignKey(CampaignContent content, string key)
    {
        if (key == OwedRewards || content.Task(key) != null || content.Operation(key) != null)
            return true;
        foreach (var suffix in (ReadOnlySpan<string>)[CompletedSuffix, PhaseSuffix, AttackStartSuffix, LastCompletionSuffix])
        {
            if (!key.EndsWith(suffix, StringComparison.Ordinal))
                continue;
            string id = key[..^suffix.Length];
            if (suffix == PhaseSuffix ? content.Task(id) != null || content.Sector(id) != null
                : suffix == CompletedSuffix ? content.Mission(id) != null || content.SubMission(id) != null || content.Sector(id) != null
                : content.Operation(id) != null)
                return true;
        }
        return false;
    }

    public static IReadOnlyList<string> ParseOwed(string? text) =>
        string.IsNullOrEmpty(text) ? [] : text.Split('|', StringSplitOptions.RemoveEmptyEntries);

    public static string JoinOwed(IEnumerable<string> sources) => string.Join("|", sources);
}
