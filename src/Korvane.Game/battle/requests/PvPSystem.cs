using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.military;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Game.store;
using Korvane.Wire;

namespace Korvane.Game.battle;

/// <summary>
/// Combat request facade: the opponent search, other players' records, the local player's profile update, the
/// start-up's combined first call, the attack phases, the battle log and strikes, and the durable updates of the
/// player's units, upgrades, captains, mercenaries, shield, boosters and power. The queries of profiles and
/// opponents send nothing (and never call back) while the client is unavailable or not signed in.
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

    /// <summary>"GetPvPProfile" (not durable): another player's record with its per-profile managers built, or null
    /// after an error reply. Phase, last attack, battle-log and strike ids keep their defaults.</summary>
    public static void GetProfile(string playerId, Action<OpponentProfile?> callback)
    {
        if (!CanSend())
            return;
        new EventRequest(ShortCodes.GetPvPProfile).SetString("playerID", playerId).Send(false, reply =>
        {
            if (reply.HasErrors || reply.ScriptData?["profile"] is not JsonObject document)
            {
                EventRequest.LogError("GetPvPProfile failed", reply);
                callback(null);
                return;
            }
            var profile = new OpponentProfile();
            profile.LoadData(document);
            if (profile.IsBot)
                profile.MaxAttackPhase = 1;
            profile.LoadAdvanceData(ConfigManager.propertiesData);
            callback(profile);
        });
    }

    /// <summary>"FindOpponent" by trophies, or "FindFTUEOpponent" by level until the tutorial's first search reply
    /// has arrived. Calls back with the opponents in the reply's order (phases from "opponentsStatus", managers built)
    /// and "refreshTimeTicks"; an empty map and 0 after an error reply or a reply without data.</summary>
    public static void FindOpponents(int playerLevel, int trophies, bool isRefresh, Action<OrderedDictionary<string, OpponentProfile>, long> callback)
    {
        long refreshSeconds = GameConfigDataManager.Instance.GetLong("pvp_refresh_time");
        var result = new OrderedDictionary<string, OpponentProfile>(StringComparer.Ordinal);
        if (!CanSend())
            return;
        bool tutorialSearch = !FTUEConfigManager.Instance.IsFTUECompleted && !ServerPlayerPref.HasKey(FindFTUEOpponentCalledKey);
        var request = tutorialSearch
            ? new EventRequest(ShortCodes.FindFTUEOpponent).SetInt("playerLevel", playerLevel)
            : new EventRequest(ShortCodes.FindOpponent).SetInt("trophies", trophies);
        request.SetLong("timeTicks", MyProfile.Clock.UtcNow.Ticks + refreshSeconds * TimeSpan.TicksPerSecond)
            .SetInt("refreshCall", isRefresh ? 1 : 0)
            .Send(false, reply =>
            {
                if (reply.HasErrors)
                {
                    EventRequest.LogError(request.ShortCode + " failed", reply);
                    // A paid refresh the server refused (the gold it holds is short) gives the server's balances.
                    ServerRefusals.Adopt(reply);
                    callback(result, 0);
                    return;
                }
                if (reply.ScriptData is not { } data)
                {
                    callback(result, 0);
                    return;
                }
                if (!FTUEConfigManager.Instance.IsFTUECompleted && !ServerPlayerPref.HasKey(FindFTUEOpponentCalledKey))
                    ServerPlayerPref.SetInt(FindFTUEOpponentCalledKey, 1);
                long refreshTicks = JsonRead.OptionalLong(data, "refreshTimeTicks", 0);
                var statuses = JsonRead.OptionalArray(data, "opponentsStatus")?.OfType<JsonObject>().ToList() ?? [];
                foreach (var document in JsonRead.OptionalArray(data, "opponents")?.OfType<JsonObject>() ?? [])
                {
                    var profile = new OpponentProfile();
                    profile.LoadData(document);
                    if (profile.IsBot)
                        profile.MaxAttackPhase = 1;
                    var status = statuses.FirstOrDefault(st => JsonRead.OptionalString(st, "opponentId") == profile.PlayerId);
                    if (status != null)
                    {
                        profile.CurrentPhase = JsonRead.RequiredInt(status, "currentPhase");
                        if (status.ContainsKey("lastAttackTimeTick"))
                            profile.LastAttackTimeTick = JsonRead.RequiredLong(status, "lastAttackTimeTick");
                    }
                    profile.LoadAdvanceData(ConfigManager.propertiesData);
                    // A repeated id keeps the first listing.
                    result.TryAdd(profile.PlayerId ?? "", profile);
                }
                callback(result, refreshTicks);
            });
    }

    /// <summary>The saved value that marks the tutorial's opponent search as answered once.</summary>
    public const string FindFTUEOpponentCalledKey = "FindFTUEOpponentCalled";

    /// <summary>The durable event "UpdatePower"; sent on every call, also for an unchanged power. "stateId" is always
    /// the local player's.</summary>
    public static void UpdatePowerAndRank(string playerId, long power) =>
        new EventRequest(ShortCodes.UpdatePower)
            .SetString("playerID", playerId)
            .SetLong("power", power)
            .SetString("stateId", MyProfile.Instance.StateId ?? "")
            .SendUpdate("UpdatePower failed");

    /// <summary>"UpdateUnit": one unit kind's owned, injured and health state under the roster owner's id.</summary>
    public static void UpdateUnit(string playerId, string unitId, int qty, int injuredQty, int health, long damageTimeTicks) =>
        new EventRequest(ShortCodes.UpdateUnit)
            .SetString("playerID", playerId)
            .SetString("unitId", unitId)
            .SetInt("ownedQty", qty)
            .SetInt("injuredQty", injuredQty)
            .SetInt("health", health)
            .SetLong("damageTimeTicks", damageTimeTicks)
            .SendUpdate("UpdateUnit failed");

    /// <summary>"UpdateUnitUpgradeTimeV2": the seconds still to run from now and the start in UTC ticks ("0" once
    /// completed). The server derives the saved start and the level from it.</summary>
    public static void UpdateUnitUpgradeTime(string unitId, long upgradeTime, string upgradeTicks) =>
        new EventRequest(ShortCodes.UpdateUnitUpgradeTimeV2)
            .SetString("unitId", unitId)
            .SetLong("upgradeTime", upgradeTime)
            .SetString("upgradeTicks", upgradeTicks)
            .SendUpdate("UpdateUnitUpgradeTimeV2 failed");

    public static void UpdateCaptain(string captainId, int rank) =>
        new EventRequest(ShortCodes.UpdateCaptain).SetString("captainId", captainId).SetInt("rank", rank).SendUpdate("UpdateCaptain failed");

    public static void UpdateMercenary(string mercenaryId, long expireTime) =>
        new EventRequest(ShortCodes.UpdateMercenary).SetString("mercenaryId", mercenaryId).SetLong("expireTime", expireTime).SendUpdate("UpdateMercenary failed");

    public static void UpdateShield(string playerId, string shieldType, long activeShieldTime) =>
        new EventRequest(ShortCodes.UpdateShield).SetString("playerID", playerId).SetString("shieldType", shieldType)
            .SetLong("activeShieldTime", activeShieldTime).SendUpdate("UpdateShield failed");

    public static void DeactivateShield() => new EventRequest(ShortCodes.DeactivateShield).SendUpdate("DeactivateShield failed");

    public static void UpdateBooster(string boosterType, long activeTime) =>
        new EventRequest(ShortCodes.UpdateBooster).SetString("boosterType", boosterType).SetLong("activeTime", activeTime).SendUpdate("UpdateBooster failed");

    public static void DeactivateBooster(string boosterType) =>
        new EventRequest(ShortCodes.DeactivateBooster).SetString("boosterType", boosterType).SendUpdate("DeactivateBooster failed");

    /// <summary>"UpdatePvPBattlePhase": the phase after this attack's advance, the phases allowed, the winner and both
    /// sides' unit texts with the extra data; the attacker's rows name the units chosen ("ownedQty" of each kind that
    /// fought). The server fights the battle from them and answers what it booked ("battle": winner and the extra
    /// data's numbers) with the sender's "profileUpdate", which is applied here before the callback; its balances go
    /// with the callback's battle ("balances"), for the late rewards to adopt after adding theirs. A refused report
    /// calls back with null: no battle was booked.</summary>
    public static void UpdatePvPBattlePhase(string opponentId, int currentPhase, int maxPhase, string winnerId,
        string attackerUnitsJSON, string defenderUnitsJSON, string extraDataJSON, Action<JsonObject?>? booked = null) =>
        new EventRequest(ShortCodes.UpdatePvPBattlePhase)
            .SetString("opponentId", opponentId)
            .SetInt("currentPhase", currentPhase)
            .SetInt("maxPhase", maxPhase)
            .SetString("winnerId", winnerId)
            .SetJson("attackerUnits", attackerUnitsJSON)
            .SetJson("defenderUnits", defenderUnitsJSON)
            .SetJson("extraData", extraDataJSON)
            .Send(true, reply =>
            {
                if (reply.HasErrors)
                {
                    EventRequest.LogError("UpdatePvPBattlePhase failed", reply);
                    ServerRefusals.Adopt(reply);
                    // Refused: the server booked no battle. What the game showed of it at once (cash, trophies, units,
                    // counters) gives way to the server's record, then the callback hears that nothing was booked.
                    if (booked == null)
                        return;
                    if (CanSend())
                        GetMyProfileUpdate(_ => booked(null));
                    else
                        booked(null);
                    return;
                }
                var battle = reply.ScriptData?["battle"] as JsonObject;
                if (reply.ScriptData?["profileUpdate"] is JsonObject update)
                {
                    ApplyProfileUpdate(update, balances: false);
                    if (battle != null && update["balances"] is JsonObject balances)
                        battle["balances"] = balances.DeepClone();
                }
                booked?.Invoke(battle);
            });

    public static void ResetAttackTimeTick(string opponentId) =>
        new EventRequest(ShortCodes.ResetAttackTimeTick).SetString("opponentId", opponentId).SendUpdate("ResetAttackTimeTick failed");

    public static void GetBattleLog(long lastRetrieveDT, Action<JsonObject?> callabck) =>
        new EventRequest(ShortCodes.GetBattleLog).SetLong("lastRetrieveDT", lastRetrieveDT).SendQuery(callabck);

    public static void GetBattleLogDetail(string logId, Action<JsonObject?> callabck) =>
        new EventRequest(ShortCodes.GetBattleLogDetail).SetString("logId", logId).SendQuery(callabck);

    public static void UpdateBattleLog(string battleLogID) =>
        new EventRequest(ShortCodes.UpdateBattleLog).SetString("battleLogID", battleLogID).SendUpdate("UpdateBattleLog failed");

    public static void GetStrikeList(string allianceId, Action<JsonObject?> callabck) =>
        new EventRequest(ShortCodes.GetStrikeList).SetString("allianceId", allianceId).SendQuery(callabck);

    public static void StrikeExecuted(string strikeID, string result) =>
        new EventRequest(ShortCodes.StrikeExecuted).SetString("strikeID", strikeID).SetString("result", result).SendUpdate("StrikeExecuted failed");

    /// <summary>The local day as "yyyyMMdd" (5 March 2026 gives "20260305"), the form the server reads.</summary>
    public static string CurrentDate(DateTime localDate) => GoalDay.Text(localDate);

    /// <summary>Takes the server's "profileUpdate"; its balances (level, XP, skill points, supply, ammo) too unless a
    /// battle's late rewards still have to add theirs (<see cref="BattleSettlement.PayLateRewards"/> adopts them then).</summary>
    private static void ApplyProfileUpdate(JsonObject update, bool balances = true)
    {
        var me = MyProfile.Instance;
        if (balances && update["balances"] is JsonObject held)
            ServerRefusals.AdoptBalances(held);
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
            var rows = new Dictionary<string, UnitData>(StringComparer.Ordinal);
            foreach (var row in JsonRead.Rows(units, "units"))
            {
                var unit = new UnitData(row);
                rows.TryAdd(unit.UnitID, unit);
            }
            me.UnitMgrObj?.UpdateData(rows);
            // The power follows the roster the server booked.
            me.RecomputePower();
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
