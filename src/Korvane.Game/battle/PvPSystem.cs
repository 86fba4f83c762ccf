using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Game.store;
using Korvane.Wire;

namespace Korvane.Game.battle;

/// <summary>
/// Combat request facade: the start-up's combined first call, the local player's profile update and the power
/// report. The first two send nothing (and never call back) while the client is unavailable or not signed in.
/// </summary>
public static class PvPSystem
{
    static PvPSystem() => StaticState.RegisterReset(() => playerData = null);

    /// <summary>The start-up player data: "profile" and "healing_data" of the combined first call.</summary>
    public static JsonObject? playerData { get; set; }

    /// <summary>"FirstApiCombineCall" (not durable) with the bundle id, the language and the local date. On success
    /// keeps <see cref="playerData"/> and calls back with the whole reply data; on an error reply calls back null.</summary>
    public static void FirstApiCombineCall(string bundleId, string lang, Action<JsonObject?> callback)
    {
        if (!CanSend())
            return;
        new EventRequest(ShortCodes.FirstApiCombineCall)
            .SetString("bundleId", bundleId)
            .SetString("lang", lang)
            .SetString("currentDate", CurrentDate(LocalNow()))
            .Send(false, reply =>
            {
                if (reply.HasErrors)
                {
                    EventRequest.LogError("FirstApiCombineCall failed", reply);
                    callback(null);
                    return;
                }
                var data = reply.ScriptData ?? [];
                playerData = new JsonObject
                {
                    ["profile"] = data["profile"]?.DeepClone(),
                    ["healing_data"] = data["healing_data"]?.DeepClone(),
                };
                callback(data);
            });
    }

    /// <summary>"GetProfileUpdate" (not durable): applies the reply's "profileUpdate" to the local player and calls
    /// back true once per successful reply; false after an error reply.</summary>
    public static void GetMyProfileUpdate(Action<bool> callback)
    {
        if (!CanSend())
            return;
        new EventRequest(ShortCodes.GetProfileUpdate).Send(false, reply =>
        {
            if (reply.HasErrors)
            {
                EventRequest.LogError("GetProfileUpdate failed", reply);
                callback(false);
                return;
            }
            if (reply.ScriptData?["profileUpdate"] is JsonObject update)
                ApplyProfileUpdate(update);
            callback(true);
        });
    }

    /// <summary>The durable event "UpdatePower"; sent on every call, also for an unchanged power.</summary>
    public static void UpdatePowerAndRank(string playerId, long power) =>
        new EventRequest(ShortCodes.UpdatePower)
            .SetString("playerID", playerId)
            .SetLong("power", power)
            .SetString("stateId", MyProfile.Instance.StateId ?? "")
            .SendUpdate("UpdatePower failed");

    /// <summary>Day, month and year as decimal numbers without leading zeros, one after the other (5 March 2026
    /// gives "532026").</summary>
    public static string CurrentDate(DateTime localDate) =>
        localDate.Day.ToString(CultureInfo.InvariantCulture) + localDate.Month.ToString(CultureInfo.InvariantCulture)
        + localDate.Year.ToString(CultureInfo.InvariantCulture);

    private static void ApplyProfileUpdate(JsonObject update)
    {
        var me = MyProfile.Instance;
        if (update.ContainsKey("balanceCash"))
            me.CurrencyBalance.UpdateCash(JsonRead.RequiredLong(update, "balanceCash"));
        if (update.ContainsKey("trophies"))
            me.Trophies = JsonRead.RequiredInt(update, "trophies");
        if (me.StatsObj is { } stats)
        {
            if (update.ContainsKey("pvpWins"))
                stats.PvPBattleWon = JsonRead.RequiredLong(update, "pvpWins");
            if (update.ContainsKey("pvpLost"))
                stats.PvPBattleLost = JsonRead.RequiredLong(update, "pvpLost");
            if (update.ContainsKey("unitKilled"))
                stats.UnitKilled = JsonRead.RequiredLong(update, "unitKilled");
            if (update.ContainsKey("unitLost"))
                stats.UnitLost = JsonRead.RequiredLong(update, "unitLost");
        }
        ShieldManager.Instance.LoadData(JsonRead.OptionalString(update, "shieldType", "None")!,
            JsonRead.OptionalLong(update, "activeShieldTime", 0), JsonRead.OptionalLong(update, "shieldActivateTicks", 0));
        if (JsonRead.OptionalArray(update, "units") is { } units)
        {
            me.UnitMgrObj?.LoadUnitsData(units);
            me.RecomputePower();
            PlayerValues.Population.Raise();
        }
    }

    private static bool CanSend()
    {
        var backend = GamePlatform.Backend;
        if (backend is { Available: true, Authenticated: true })
            return true;
        Debug.WriteLine("combat request not sent: the backend client is not available or not signed in");
        return false;
    }

    private static DateTime LocalNow() => MyProfile.Clock.Now;
}
