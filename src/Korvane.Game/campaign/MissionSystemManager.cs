using System.Text.Json.Nodes;
using Korvane.Game.backend.storage;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Rules.Campaign;

namespace Korvane.Game.campaign;

/// <summary>
/// The campaign: missions of sub-missions of sectors of tasks, read from the "missions" document with the player's
/// progress in the saved values. The server keeps that progress (each click is its request, <see cref="CampaignRequests"/>):
/// the game changes its records at once and mirrors the server's values locally.
/// </summary>
public sealed class MissionSystemManager
{
    private readonly List<MissionInfo> m_missionList = [];

    public static MissionSystemManager Instance => Single<MissionSystemManager>.Instance;

    public List<MissionInfo> MissionList => m_missionList;

    /// <summary>The rows the records were built from.</summary>
    public CampaignContent Content { get; private set; } = CampaignContent.Empty;

    /// <summary>Rebuilds the tree from the document "missions", each record reading its saved progress.</summary>
    public void LoadData(JsonObject data)
    {
        m_missionList.Clear();
        Content = CampaignContent.Read(data, null);
        foreach (var row in Content.Missions)
            m_missionList.Add(new MissionInfo(row));
    }

    public MissionInfo? GetMission(string id) => m_missionList.FirstOrDefault(m => m.ID == id);

    public SubMissionInfo? GetSubMission(string id) =>
        m_missionList.SelectMany(m => m.SubMissionList).FirstOrDefault(s => s.ID == id);

    public TaskInfo? GetTask(string id) =>
        m_missionList.SelectMany(m => m.SubMissionList).SelectMany(s => s.SectorsList).SelectMany(s => s.TasksList).FirstOrDefault(t => t.ID == id);

    public MissionInfo? GetUnlockMissionOnThisLevel(int playerLevel) => m_missionList.FirstOrDefault(m => m.UnlockPlayerLvl == playerLevel);

    public SubMissionInfo? GetUnlockSubMissionOnThisLevel(int playerLevel) =>
        m_missionList.SelectMany(m => m.SubMissionList).FirstOrDefault(s => s.UnlockPlayerLvl == playerLevel);

    /// <summary>Takes the server's values of a refused change (saved-value keys to values, null: absent) and reloads
    /// the records they belong to.</summary>
    public void AdoptServerValues(JsonObject values)
    {
        foreach (var (key, value) in values)
            ServerPlayerPref.SetKeptByServer(key, value);
        foreach (var task in m_missionList.SelectMany(m => m.SubMissionList).SelectMany(s => s.SectorsList).SelectMany(s => s.TasksList))
        {
            if (values.ContainsKey(task.ID) || values.ContainsKey(task.ID + CampaignKeys.PhaseSuffix))
                task.ReloadProgress();
        }
    }

    internal static bool IsOpen(int unlockLevel) => PlayerLevelManager.Instance.CurrentPlayerLevel >= unlockLevel;

    internal static void SaveFlag(string id, bool completed)
    {
        if (completed)
            ServerPlayerPref.SetKeptByServer(id + CampaignKeys.CompletedSuffix, JsonValue.Create(1));
    }

    internal static bool ReadFlag(string id) => ServerPlayerPref.GetInt(id + CampaignKeys.CompletedSuffix, 0) != 0;
}

/// <summary>One mission: its sub-missions, its phases in all and those won.</summary>
public sealed class MissionInfo
{
    private bool m_isCompleted;

    public MissionInfo(MissionRow row)
    {
        Row = row;
        foreach (var s in row.SubMissions)
            SubMissionList.Add(new SubMissionInfo(s, this));
        m_isCompleted = MissionSystemManager.ReadFlag(ID);
    }

    public MissionRow Row { get; }
    public string ID => Row.Id;
    public string ImageName => Row.ImageName;
    public int UnlockPlayerLvl => Row.UnlockPlayerLvl;
    public float NoOfTasks { get; internal set; }
    public float NoOfCompletedTasks { get; internal set; }
    public List<SubMissionInfo> SubMissionList { get; } = [];
    public bool IsUnlocked => MissionSystemManager.IsOpen(UnlockPlayerLvl);

    public bool IsCompleted
    {
        get => m_isCompleted;
        set
        {
            m_isCompleted = value;
            MissionSystemManager.SaveFlag(ID, value);
        }
    }

    /// <summary>Phases won of all, in percent (0 for a mission without tasks).</summary>
    public float CompletedPercentage => NoOfTasks <= 0 ? 0 : NoOfCompletedTasks / NoOfTasks * 100f;

    public bool CheckCompletion()
    {
        if (SubMissionList.All(s => s.IsCompleted))
            IsCompleted = true;
        return m_isCompleted;
    }
}

public sealed class SubMissionInfo
{
    private bool m_isCompleted;

    public SubMissionInfo(SubMissionRow row, MissionInfo parent)
    {
        Row = row;
        ParentMission = parent;
        foreach (var s in row.Sectors)
            SectorsList.Add(new SectorInfo(s, this));
        m_isCompleted = MissionSystemManager.ReadFlag(ID);
    }

    public SubMissionRow Row { get; }
    public string ID => Row.Id;
    public int UnlockPlayerLvl => Row.UnlockPlayerLvl;
    public List<SectorInfo> SectorsList { get; } = [];
    public MissionInfo ParentMission { get; }
    public bool IsUnlocked => MissionSystemManager.IsOpen(UnlockPlayerLvl) && ParentMission.IsUnlocked;

    public bool IsCompleted
    {
        get => m_isCompleted;
        set
        {
            m_isCompleted = value;
            MissionSystemManager.SaveFlag(ID, value);
        }
    }

    public bool CheckCompletion()
    {
        if (SectorsList.All(s => s.IsCompleted))
        {
            IsCompleted = true;
            if (!ParentMission.IsCompleted)
                ParentMission.CheckCompletion();
        }
        return m_isCompleted;
    }
}

public sealed class SectorInfo
{
    private bool m_isCompleted;

    public SectorInfo(SectorRow row, SubMissionInfo parent)
    {
        Row = row;
        ParentSubMission = parent;
        // The older form of the phase, one per sector: read once, copied into each task and deleted.
        string legacy = ID + CampaignKeys.PhaseSuffix;
        int inherited = 0;
        if (ServerPlayerPref.HasKey(legacy))
        {
            inherited = ServerPlayerPref.GetInt(legacy, 1);
            ServerPlayerPref.DeleteKey(legacy);
        }
        foreach (var t in row.Tasks)
        {
            TasksList.Add(new TaskInfo(t, this, inherited));
            parent.ParentMission.NoOfTasks += MAX_PHASE;
        }
        m_isCompleted = MissionSystemManager.ReadFlag(ID);
    }

    public SectorRow Row { get; }
    public string ID => Row.Id;
    public long CashReward => Row.CashReward;
    public int SkillPointsReward => Row.SkillPointsReward;
    public int MAX_PHASE => Row.MaxPhase;
    public List<TaskInfo> TasksList { get; } = [];
    public SubMissionInfo ParentSubMission { get; }

    public bool IsCompleted
    {
        get => m_isCompleted;
        set
        {
            m_isCompleted = value;
            MissionSystemManager.SaveFlag(ID, value);
        }
    }

    /// <summary>Complete when every task (locked ones too) has won all its phases; completes the parents in cascade.
    /// Returns this sector's test, also when it was complete before.</summary>
    public bool CheckAllPhaseCompletion()
    {
        bool done = TasksList.All(t => t.CurrentPhase > MAX_PHASE);
        if (done)
        {
            IsCompleted = true;
            ParentSubMission.CheckCompletion();
        }
        return done;
    }
}

/// <summary>One task: its configuration, its progress in the current phase and the reward figures of that phase.</summary>
public sealed class TaskInfo
{
    private float m_accompliedPercentage;
    private int m_currentPhase;

    public TaskInfo(TaskRow row, SectorInfo sector, int inheritedPhase)
    {
        Row = row;
        ParentSectorInfo = sector;
        foreach (var u in row.Units)
            RequiredUnitList.Add(new UnitRequiredInfo { UnitID = u.UnitId, RequiredLevel = u.Level, RequiredQty = u.Count });
        m_accompliedPercentage = ServerPlayerPref.GetFloat(ID, 0);
        m_currentPhase = ServerPlayerPref.GetInt(ID + CampaignKeys.PhaseSuffix, 1);
        if (inheritedPhase != 0)
            CurrentPhase = inheritedPhase;
        Settle();
        Mission.NoOfCompletedTasks += CurrentPhase - 1;
        ComputeAtLoad();
    }

    public TaskRow Row { get; }
    public string ID => Row.Id;
    public int UnlockPlayerLvl => Row.UnlockPlayerLvl;
    public int SupplyRequired => Row.SupplyRequired;
    public float EngagePercentage => Row.EngagePercentage;
    public float RewardReductionFactor => Row.RewardReductionFactor;
    public string TaskBGImage => Row.TaskBGImage;
    public List<UnitRequiredInfo> RequiredUnitList { get; } = [];
    public SectorInfo ParentSectorInfo { get; }
    private MissionInfo Mission => ParentSectorInfo.ParentSubMission.ParentMission;

    /// <summary>The current phase's per-click XP and cash bounds (reduced from the configured ones).</summary>
    public int XPReward { get; private set; }
    public long CurrencyMinReward { get; private set; }
    public long CurrencyMaxReward { get; private set; }
    public int TotalSupplyRequired { get; private set; }
    public int TotalXPReward { get; private set; }
    public long TotalCashReward { get; private set; }

    public bool IsUnlocked => MissionSystemManager.IsOpen(UnlockPlayerLvl) && ParentSectorInfo.ParentSubMission.IsUnlocked;

    /// <summary>The progress in the current phase; above 99 it is stored as exactly 100.</summary>
    public float AccompliedPercentage
    {
        get => m_accompliedPercentage;
        set
        {
            m_accompliedPercentage = TaskRules.Stored(value);
            ServerPlayerPref.SetFloatKeptByServer(ID, m_accompliedPercentage);
        }
    }

    public int CurrentPhase
    {
        get => m_currentPhase;
        set
        {
            m_currentPhase = value;
            ServerPlayerPref.SetKeptByServer(ID + CampaignKeys.PhaseSuffix, JsonValue.Create(value));
        }
    }

    /// <summary>Closes the current phase: the next one with rewards reduced once (rounded), and progress 0.</summary>
    public void TaskCompleted()
    {
        if (CurrentPhase <= ParentSectorInfo.MAX_PHASE)
        {
            Mission.NoOfCompletedTasks += 1;
            CurrentPhase += 1;
            XPReward = (int)TaskRules.ReduceOnce(XPReward, RewardReductionFactor);
            CurrencyMinReward = TaskRules.ReduceOnce(CurrencyMinReward, RewardReductionFactor);
            CurrencyMaxReward = TaskRules.ReduceOnce(CurrencyMaxReward, RewardReductionFactor);
            Totals();
        }
        AccompliedPercentage = 0;
    }

    /// <summary>The progress and phase again from the saved values (after the server's were adopted).</summary>
    internal void ReloadProgress()
    {
        int before = m_currentPhase;
        m_accompliedPercentage = ServerPlayerPref.GetFloat(ID, 0);
        m_currentPhase = ServerPlayerPref.GetInt(ID + CampaignKeys.PhaseSuffix, 1);
        Mission.NoOfCompletedTasks += m_currentPhase - before;
        ComputeAtLoad();
    }

    /// <summary>A phase won but not yet advanced (100 saved) advances now.</summary>
    private void Settle()
    {
        if (m_accompliedPercentage < 100)
            return;
        if (CurrentPhase <= ParentSectorInfo.MAX_PHASE)
            CurrentPhase += 1;
        AccompliedPercentage = 0;
    }

    private void ComputeAtLoad()
    {
        var (xp, min, max) = TaskRules.AtLoad(Row, m_currentPhase);
        XPReward = (int)xp;
        CurrencyMinReward = min;
        CurrencyMaxReward = max;
        int clicks = TaskRules.ClicksPerPhase(EngagePercentage);
        TotalSupplyRequired = (int)Math.Min(int.MaxValue, (long)clicks * SupplyRequired);
        Totals();
    }

    private void Totals()
    {
        int clicks = TaskRules.ClicksPerPhase(EngagePercentage);
        TotalXPReward = (int)Math.Min(int.MaxValue, (long)clicks * XPReward);
        TotalCashReward = TaskRules.TotalCash(CurrencyMinReward, CurrencyMaxReward, clicks);
    }
}
