using System.Text.Json.Nodes;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;

namespace Korvane.Game.campaign;

/// <summary>The daily login reward's saved state and reward rows; collecting comes with the rewards feature.</summary>
public sealed class DailyRewardSystem
{
    private readonly List<JsonObject> m_rewards = [];

    public static DailyRewardSystem Instance => Single<DailyRewardSystem>.Instance;

    public IReadOnlyList<JsonObject> Rewards => m_rewards;
    public int DailyRewardListIndex { get; private set; }
    public bool IsRewardAvaibleToCollect { get; private set; }

    public void Init()
    {
        DailyRewardListIndex = ServerPlayerPref.GetInt("DailyRewardListIndex", 0);
        IsRewardAvaibleToCollect = ServerPlayerPref.GetInt("DailyRewardAvaibleToCollect", 0) != 0;
    }

    /// <summary>Today's reward for the player's level band, marking it collectable when the last collection was on an
    /// earlier day; the collection days and level bands come with the rewards feature, so until then no reward
    /// becomes collectable and there is none to return.</summary>
    public DailyRewardInfo? GetCurrentDailyRewardInfo(int playerLevel) => null;

    /// <summary>Appends the rows of "daily_reward_config"; the list is not emptied first.</summary>
    public void LoadData(JsonObject data) =>
        m_rewards.AddRange(JsonRead.Rows(JsonRead.RequiredArray(data, "daily_reward_config"), "daily_reward_config"));
}
