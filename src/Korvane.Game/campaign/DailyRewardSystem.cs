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

    /// <summary>Appends the rows of "daily_reward_config"; the list is not emptied first.</summary>
    public void LoadData(JsonObject data) =>
        m_rewards.AddRange(JsonRead.Rows(JsonRead.RequiredArray(data, "daily_reward_config"), "daily_reward_config"));
}
