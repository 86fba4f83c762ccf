using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.requests;
using Korvane.Game.player;

namespace Korvane.Game.battle;

/// <summary>Combat request facade, minimal: the start-up player data and the power report.</summary>
public static class PvPSystem
{
    static PvPSystem() => StaticState.RegisterReset(() => playerData = null);

    /// <summary>The start-up player data: "profile" and "healing_data" of the combined first call.</summary>
    public static JsonObject? playerData { get; set; }

    /// <summary>The durable event "UpdatePower"; sent on every call, also for an unchanged power.</summary>
    public static void UpdatePowerAndRank(string playerId, long power) =>
        ServerUpdates.Send("UpdatePower", new JsonObject
        {
            ["playerID"] = playerId,
            ["power"] = power,
            ["stateId"] = MyProfile.Instance.StateId ?? "",
        });
}
