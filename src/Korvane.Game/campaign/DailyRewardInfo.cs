using System.Text.Json.Nodes;

namespace Korvane.Game.campaign;

/// <summary>One day's login reward: its row of "daily_reward_config".</summary>
public sealed class DailyRewardInfo(JsonObject row)
{
    public JsonObject Row => row;
}
