using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.battle;
using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>One captain of a profile: its rank rows, owned flag and rank, and its assignments with their saved
/// progress and timers.</summary>
public sealed class CaptainInfo
{
    /// <summary>The engagement at which an assignment counts as complete.</summary>
    public const float CompletionEngagement = 99.0f;

    public const string EngagementKey = "CurrentEngagementPercentage";

    private readonly eProfileObjectType m_objectType;
    private readonly List<AssignmentInfo> m_assignmentList = [];
    private readonly List<CapRankInfo> m_rankInfoList = [];
    private int m_currentAssignmenteNumber;
    private float m_currentEngagementPercentage;
    private int m_currentRank;

    public CaptainInfo(eProfileObjectType objectType, JsonObject row)
    {
        m_objectType = objectType;
        CaptainID = JsonRead.RequiredString(row, "captain_id");
        CaptainImageName = JsonRead.RequiredString(row, "cap_image_name");
        CaptainCommandType = EnumText.Parse<eUnitCommandType>(JsonRead.RequiredString(row, "command_type"), "command_type");
        AcquireBy = EnumText.Parse<eAcquireType>(JsonRead.RequiredString(row, "acquire_by"), "acquire_by");
        UnlockPlayerLevel = JsonRead.RequiredInt(row, "unlock_player_level");
        AssignmentImageName = JsonRead.RequiredString(row, "assignment_image_name");
        InfluencingFactor = new CaptainInfluencingFactor(JsonRead.RequiredObject(row, "influencing_factor"));
        CostType = EnumText.Parse<eCurrencyType>(JsonRead.RequiredString(row, "cost_type"), "cost_type");
        RecruitCost = JsonRead.RequiredLong(row, "recruit_cost");
        if (JsonRead.OptionalArray(row, "assignments") is { } assignments)
        {
            foreach (var assignment in JsonRead.Rows(assignments, "assignments"))
                m_assignmentList.Add(new AssignmentInfo(assignment));
            m_currentAssignmenteNumber = ServerPlayerPref.GetInt(CaptainID + "CurrentAssignmentNumber", 1);
            m_currentEngagementPercentage = ServerPlayerPref.GetFloat(EngagementKey, 0);
        }
        if (JsonRead.OptionalArray(row, "ranks") is { } ranks)
            foreach (var rank in JsonRead.Rows(ranks, "ranks"))
                m_rankInfoList.Add(new CapRankInfo(rank));
        if (m_rankInfoList.Count == 0)
            throw new InvalidDataException($"captain \"{CaptainID}\" has no rank rows");
        m_currentRank = 1;
    }

    public eProfileObjectType ObjectType => m_objectType;
    public string CaptainID { get; }
    public string CaptainImageName { get; }
    public eUnitCommandType CaptainCommandType { get; }
    public eAcquireType AcquireBy { get; }
    public int UnlockPlayerLevel { get; }
    public string AssignmentImageName { get; }
    public CaptainInfluencingFactor InfluencingFactor { get; }
    public eCurrencyType CostType { get; }
    public long RecruitCost { get; }
    public bool IsOwn { get; private set; }
    public int CurrentRank => m_currentRank;
    public IReadOnlyList<CapRankInfo> RankInfoList => m_rankInfoList;
    public IReadOnlyList<AssignmentInfo> AssignmentList => m_assignmentList;
    public int CurrentAssignmentNumber => m_currentAssignmenteNumber;
    public float CurrentEngagementPercentage => m_currentEngagementPercentage;

    /// <summary>The current rank's row (a saved rank outside the rows is held to them).</summary>
    public CapRankInfo? CurrentRankInfo => m_currentRank <= 0 ? null : m_rankInfoList[Math.Min(m_currentRank, m_rankInfoList.Count) - 1];

    public CapRankInfo? NextRankInfo => m_currentRank < m_rankInfoList.Count && m_currentRank >= 0 ? m_rankInfoList[m_currentRank] : null;

    public bool IsMaxRank => m_currentRank >= m_rankInfoList.Count;

    /// <summary>The price of the next purchase: recruiting while not owned, else the next rank's price.</summary>
    public long RecruitAndUpgradeCost => !IsOwn ? RecruitCost : NextRankInfo?.UpgradeCost ?? 0;

    public void LoadOwnData(CaptainData saved)
    {
        // A saved rank outside the rank rows is held to them.
        m_currentRank = Math.Clamp(saved.Rank, 1, m_rankInfoList.Count);
        IsOwn = saved.IsOwn;
    }

    /// <summary>Marks the captain owned and reports it; the caller has paid and then rebuilds bonuses and power.</summary>
    public void Recruit()
    {
        IsOwn = true;
        PvPSystem.UpdateCaptain(CaptainID, m_currentRank);
    }

    /// <summary>One rank up, reported; false at the highest rank, with nothing changed or sent.</summary>
    public bool Upgrade()
    {
        if (IsMaxRank)
            return false;
        m_currentRank++;
        PvPSystem.UpdateCaptain(CaptainID, m_currentRank);
        return true;
    }

    // ---------------------------------------------------------------- assignments

    private string AttackStartedKey => CaptainID + "AttackStartedTimeTick";
    private string CompletionKey => CaptainID + "LastAssignmentCompletionTimeTick";

    public AssignmentInfo? CurrentAssignmentInfo =>
        m_currentAssignmenteNumber >= 1 && m_currentAssignmenteNumber <= m_assignmentList.Count ? m_assignmentList[m_currentAssignmenteNumber - 1] : null;

    /// <summary>The assignment just completed: the one before the current.</summary>
    public AssignmentInfo? LastAssignmentInfo =>
        m_currentAssignmenteNumber >= 2 && m_currentAssignmenteNumber - 2 < m_assignmentList.Count ? m_assignmentList[m_currentAssignmenteNumber - 2] : null;

    /// <summary>The record that the last completing attack completed (also the last record, whose completion
    /// leaves the current number where it is); none until an attack completes one in this session.</summary>
    public AssignmentInfo? CompletedAssignmentInfo { get; private set; }

    /// <summary>Seconds left of the running attempt; 0 without a saved start, negative once run out.</summary>
    public long TimeRemaining
    {
        get
        {
            long start = SavedTicks(AttackStartedKey);
            if (start == 0)
                return 0;
            return (CurrentAssignmentInfo?.TimeToComplete ?? 0) - ElapsedSeconds(start);
        }
    }

    /// <summary>Whether an attempt runs; a saved start found run out is removed. Setting true starts an attempt
    /// from 0 %; setting false does nothing.</summary>
    public bool IsAttackActive
    {
        get
        {
            if (SavedTicks(AttackStartedKey) == 0)
                return false;
            if (TimeRemaining > 0)
                return true;
            ServerPlayerPref.DeleteKey(AttackStartedKey);
            return false;
        }
        set
        {
            if (!value)
                return;
            m_currentEngagementPercentage = 0;
            ServerPlayerPref.SetFloat(EngagementKey, 0);
            ServerPlayerPref.SetString(AttackStartedKey, SavedClock.Now());
        }
    }

    /// <summary>Seconds until the current assignment may be engaged.</summary>
    public long NextAssignmentWaitTime
    {
        get
        {
            long completed = SavedTicks(CompletionKey);
            if (completed == 0 || m_currentAssignmenteNumber < 2)
                return 0;
            return (LastAssignmentInfo?.NextAssignmentTime ?? 0) - ElapsedSeconds(completed);
        }
    }

    /// <summary>Whether the captain waits for its next assignment; a saved completion whose wait is over is removed.</summary>
    public bool IsNextAssignmentWaitActive
    {
        get
        {
            if (SavedTicks(CompletionKey) == 0)
                return false;
            if (NextAssignmentWaitTime > 0)
                return true;
            ServerPlayerPref.DeleteKey(CompletionKey);
            return false;
        }
    }

    /// <summary>One attack of the running attempt; true when it completed the assignment (engagement 99 or more):
    /// the captain rises a rank, the next assignment becomes current and its wait starts.</summary>
    public bool EngageToAssignment()
    {
        var current = CurrentAssignmentInfo;
        if (current == null)
            return false;
        bool completed = false;
        CompletedAssignmentInfo = null;
        m_currentEngagementPercentage += current.EngagementPercentage;
        if (m_currentEngagementPercentage >= CompletionEngagement)
        {
            m_currentEngagementPercentage = 100;
            if (m_currentAssignmenteNumber < m_assignmentList.Count)
                m_currentAssignmenteNumber++;
            ServerPlayerPref.DeleteKey(AttackStartedKey);
            ServerPlayerPref.SetString(CompletionKey, SavedClock.Now());
            Upgrade();
            CompletedAssignmentInfo = current;
            completed = true;
        }
        ServerPlayerPref.SetFloat(EngagementKey, m_currentEngagementPercentage);
        ServerPlayerPref.SetInt(CaptainID + "CurrentAssignmentNumber", m_currentAssignmenteNumber);
        return completed;
    }

    private static long SavedTicks(string key) => SavedClock.Ticks(key);

    private static long ElapsedSeconds(long ticks) => SavedClock.ElapsedSeconds(ticks);
}
