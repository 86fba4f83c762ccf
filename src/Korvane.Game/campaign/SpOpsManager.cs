using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.backend.storage;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Rules.Campaign;

namespace Korvane.Game.campaign;

/// <summary>The special operations of the "spops" document: unlocked by their missions' completion, each with its
/// attack (a time limit) and its cool-down, kept as saved tick counts that the server writes and the game mirrors.</summary>
public sealed class SpOpsManager
{
    private readonly List<SpOpsInfo> m_spOpsList = [];

    public static SpOpsManager Instance => Single<SpOpsManager>.Instance;

    public List<SpOpsInfo> SpOpsList => m_spOpsList;

    /// <summary>Rebuilds the list; an operation whose mission exists and is completed is unlocked. The campaign loads first.</summary>
    public void LoadData(JsonObject data)
    {
        m_spOpsList.Clear();
        foreach (var row in CampaignContent.Read(null, data).SpOps)
        {
            var info = new SpOpsInfo(row);
            info.IsUnlocked = MissionSystemManager.Instance.GetMission(row.MissionIdToUnlockOnCompletion) is { IsCompleted: true };
            m_spOpsList.Add(info);
        }
    }

    public SpOpsInfo? Get(string id) => m_spOpsList.FirstOrDefault(o => o.ID == id);

    /// <summary>The first operation the mission unlocks, now unlocked; null when none names it.</summary>
    public SpOpsInfo? GetSpOpsUnlockOnCompletion(string missionId)
    {
        var op = m_spOpsList.FirstOrDefault(o => o.MissionIdToUnlockOnCompletion == missionId);
        if (op != null)
            op.IsUnlocked = true;
        return op;
    }

    /// <summary>The first operation whose attack runs; asking each on the way ends those whose time ran out.</summary>
    public SpOpsInfo? GetActiveSpOps() => m_spOpsList.FirstOrDefault(o => o.IsAttackActive);

    public SpOpsInfo? GetCurrentAvailableSpOps() => m_spOpsList.FirstOrDefault(o => o.IsUnlocked && !o.IsNextOpsWaitActive);

    /// <summary>The unlocked operation whose cool-down ends first (from the first of the list; ties keep the earlier).</summary>
    public SpOpsInfo? GetNextAvailableSpOps()
    {
        var pick = m_spOpsList.FirstOrDefault();
        foreach (var op in m_spOpsList.Skip(1))
        {
            if (op.IsUnlocked && pick != null && op.NextOpsWaitTime < pick.NextOpsWaitTime)
                pick = op;
        }
        return pick;
    }
}

/// <summary>One special operation: its configuration, its progress, and the five states derived from the saved
/// attack start and last completion (read each time, on the game's clock, which follows the server's).</summary>
public sealed class SpOpsInfo
{
    private float m_accompliedPercentage;

    public SpOpsInfo(SpOpsRow row)
    {
        Row = row;
        foreach (var u in row.Units)
            RequiredUnitList.Add(new UnitRequiredInfo { UnitID = u.UnitId, RequiredLevel = u.Level, RequiredQty = u.Count });
        m_accompliedPercentage = ServerPlayerPref.GetFloat(ID, 0);
        TotalSupplyRequired = SpOpsRules.TotalSupplyRequired(row);
    }

    public SpOpsRow Row { get; }
    public string ID => Row.Id;
    public string SpOpsImage => Row.SpOpsImage;
    public string MissionIdToUnlockOnCompletion => Row.MissionIdToUnlockOnCompletion;
    public int SupplyRequired => Row.SupplyRequired;
    public float EngagePercentage => Row.EngagePercentage;
    public long TimeToComplete => Row.TimeToComplete;
    public long NextOpsTime => Row.NextOpsTime;
    public long CashReward => Row.CashReward;
    public int XPReward => Row.XPReward;
    public int GoldReward => Row.GoldReward;
    public int SkillPointsReward => Row.SkillPointsReward;
    public int RequiredCommanderCount => Row.RequiredCommanderCount;
    public List<UnitRequiredInfo> RequiredUnitList { get; } = [];
    public int TotalSupplyRequired { get; }
    public bool IsUnlocked { get; set; }

    private string StartKey => ID + CampaignKeys.AttackStartSuffix;
    private string CompletionKey => ID + CampaignKeys.LastCompletionSuffix;
    private static long Now => MyProfile.Clock.UtcNow.Ticks;

    public long TimeRemaining => SpOpsRules.TimeRemaining(SavedClock.Ticks(StartKey), TimeToComplete, Now);

    /// <summary>True while the attack's time runs; a time run out ends the attack here (progress lost).</summary>
    public bool IsAttackActive
    {
        get
        {
            if (SavedClock.Ticks(StartKey) == 0)
                return false;
            if (TimeRemaining > 0)
                return true;
            ServerPlayerPref.SetKeptByServer(StartKey, (System.Text.Json.Nodes.JsonNode?)null);
            AccompliedPercentage = 0;
            return false;
        }
        set
        {
            if (value)
                ServerPlayerPref.SetKeptByServer(StartKey, JsonValue.Create(Now.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>The attack's progress; above 99 it is 100, which ends the attack and starts the cool-down.</summary>
    public float AccompliedPercentage
    {
        get => m_accompliedPercentage;
        set
        {
            m_accompliedPercentage = TaskRules.Stored(value);
            if (m_accompliedPercentage >= 100)
            {
                ServerPlayerPref.SetKeptByServer(StartKey, (System.Text.Json.Nodes.JsonNode?)null);
                ServerPlayerPref.SetKeptByServer(CompletionKey, JsonValue.Create(Now.ToString(CultureInfo.InvariantCulture)));
            }
            ServerPlayerPref.SetFloatKeptByServer(ID, m_accompliedPercentage);
        }
    }

    public long NextOpsWaitTime => SpOpsRules.NextOpsWaitTime(SavedClock.Ticks(CompletionKey), NextOpsTime, Now);

    public bool IsNextOpsWaitActive
    {
        get
        {
            if (SavedClock.Ticks(CompletionKey) == 0)
                return false;
            if (NextOpsWaitTime > 0)
                return true;
            ServerPlayerPref.SetKeptByServer(CompletionKey, (System.Text.Json.Nodes.JsonNode?)null);
            return false;
        }
    }

    /// <summary>The progress again from the saved values (after the server's were adopted).</summary>
    internal void ReloadProgress() => m_accompliedPercentage = ServerPlayerPref.GetFloat(ID, 0);
}
