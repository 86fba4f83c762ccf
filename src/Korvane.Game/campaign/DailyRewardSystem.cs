using System.Text.Json.Nodes;
using Korvane.Game.backend.storage;
using Korvane.Game.player;

namespace Korvane.Game.campaign;

/// <summary>
/// The daily login reward: the reward table ("daily_reward_config" of "inventory", one week of seven packs a row,
/// chosen by level band and cycle by the rules library's <see cref="DailyRewardRules"/>, as the server chooses it) and
/// the player's progress in the saved values "DailyRewardListIndex", "DailyRewardCollectedDay",
/// "DailyRewardCollectedTicks" (the last claim, local ticks) and "DailyRewardAvaibleToCollect". The day is the
/// device's local calendar day.
/// </summary>
public sealed class DailyRewardSystem
{
    public const string ListIndexKey = "DailyRewardListIndex", CollectedDayKey = "DailyRewardCollectedDay",
        CollectedTicksKey = "DailyRewardCollectedTicks", AvailableKey = "DailyRewardAvaibleToCollect";

    private readonly List<DailyRewardRow> m_dailyRewardList = [];
    private int m_listIndex;
    private int m_rewardCollectedDay;
    private long m_rewardCollectedTicks;

    public static DailyRewardSystem Instance => Single<DailyRewardSystem>.Instance;

    public IReadOnlyList<DailyRewardRow> Rewards => m_dailyRewardList;

    /// <summary>The 1-based row of the week; 0 while none is chosen.</summary>
    public int RewardIndex => m_listIndex;

    /// <summary>Days claimed in the week, 0 to 7.</summary>
    public int RewardCollectedDay => m_rewardCollectedDay;

    public bool IsRewardAvaibleToCollect { get; private set; }

    /// <summary>The pack of the day to claim next, or none once the week's seven are claimed (or no row is chosen).</summary>
    public RewardPack? TodayRewardPack =>
        DailyRewardRules.Row(m_dailyRewardList, m_listIndex) is { } row && m_rewardCollectedDay < DailyRewardRow.Days ? row.RewardList[m_rewardCollectedDay] : null;

    public void Init()
    {
        m_listIndex = ServerPlayerPref.GetInt(ListIndexKey, 0);
        m_rewardCollectedDay = Math.Clamp(ServerPlayerPref.GetInt(CollectedDayKey, 0), 0, DailyRewardRow.Days);
        m_rewardCollectedTicks = ServerPlayerPref.GetLong(CollectedTicksKey, 0);
        IsRewardAvaibleToCollect = ServerPlayerPref.GetInt(AvailableKey, 0) != 0;
    }

    /// <summary>Empties the table and reads the document's rows.</summary>
    public void LoadData(JsonObject data)
    {
        m_dailyRewardList.Clear();
        m_dailyRewardList.AddRange(DailyRewardRow.ReadAll(data));
    }

    /// <summary>Makes today's pack claimable when nothing was claimed today (a finished week then starts the next
    /// row) and chooses the week's row; returns the row, or none while the table is empty.</summary>
    public DailyRewardRow? GetCurrentDailyRewardInfo(int playerLevel)
    {
        int previous = m_listIndex;
        var today = MyProfile.Clock.Now.Date;
        if (new DateTime(Math.Clamp(m_rewardCollectedTicks, 0, DateTime.MaxValue.Ticks)).Date <= today.AddDays(-1))
        {
            if (m_rewardCollectedDay >= DailyRewardRow.Days)
            {
                // The new week's count is saved at once: a restart before its first claim keeps the week's row
                // rather than moving on another cycle.
                m_listIndex = 0;
                m_rewardCollectedDay = 0;
                ServerPlayerPref.SetInt(CollectedDayKey, 0);
            }
            IsRewardAvaibleToCollect = true;
            ServerPlayerPref.SetInt(AvailableKey, 1);
        }
        // A saved row the table no longer has (a changed configuration) is chosen again.
        if (m_listIndex == 0 || DailyRewardRules.Row(m_dailyRewardList, m_listIndex) == null)
        {
            m_listIndex = DailyRewardRules.ChooseRow(m_dailyRewardList, playerLevel, previous);
            ServerPlayerPref.SetInt(ListIndexKey, m_listIndex);
        }
        return DailyRewardRules.Row(m_dailyRewardList, m_listIndex);
    }

    /// <summary>Records today's claim: one day more, the claim's moment, nothing more to claim today.</summary>
    public void CollectDailyReward()
    {
        m_rewardCollectedDay = Math.Min(m_rewardCollectedDay + 1, DailyRewardRow.Days);
        m_rewardCollectedTicks = MyProfile.Clock.Now.Ticks;
        IsRewardAvaibleToCollect = false;
        ServerPlayerPref.SetInt(CollectedDayKey, m_rewardCollectedDay);
        ServerPlayerPref.SetLong(CollectedTicksKey, m_rewardCollectedTicks);
        ServerPlayerPref.SetInt(AvailableKey, 0);
    }

    /// <summary>The source the server pays today's claim under.</summary>
    public static string Source(DateTime localNow) => "dailyReward:" + GoalDay.Text(localNow);
}
