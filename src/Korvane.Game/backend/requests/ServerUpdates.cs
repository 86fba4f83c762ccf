using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Globalization;
using Korvane.Engine.Core;
using Korvane.Game.backend.connection;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Wire;


namespace Korvane.Game.backend.requests;

/// <summary>
/// General request facade: one operation per server request. Updates are durable and only log an error reply;
/// queries are not durable and hand the reply's script data (or null after an error) to their callback. Apart from
/// the profile-field batch nothing is kept between calls. Every operation sends whatever the client's state.
/// </summary>
public static class ServerUpdates
{
    /// <summary>The 10th queued profile field flushes the batch.</summary>
    public const int MAX_QUEUE_SIZE = 10;

    private static readonly UploadBatch m_requestData = new();

    static ServerUpdates() => StaticState.RegisterReset(m_requestData.Clear);

    /// <summary>Profile fields queued and not yet sent (a copy).</summary>
    public static JsonObject PendingProfileData => m_requestData.Snapshot();

    /// <summary>"UpdateCash": the owner of the balance, the signed change and what it is for (the server checks an
    /// increase by it); a change of 0 sends nothing. A refusal is adopted (<see cref="ServerRefusals"/>).</summary>
    public static void UpdateCash(string playerId, long quantity, string? source = null)
    {
        if (quantity == 0)
            return;
        var request = new EventRequest(ShortCodes.UpdateCash).SetString("playerID", playerId).SetLong("quantity", quantity);
        if (source != null)
            request.SetString("source", source);
        request.SendUpdate("UpdateCash failed");
    }

    /// <summary>"UpdateGold": the signed change and what it is for; a change of 0 sends nothing.</summary>
    public static void UpdateGold(long quantity, string? source = null)
    {
        if (quantity == 0)
            return;
        var request = new EventRequest(ShortCodes.UpdateGold).SetLong("quantity", quantity);
        if (source != null)
            request.SetString("source", source);
        request.SendUpdate("UpdateGold failed");
    }

    /// <summary>"RefillEnergy": supply or ammo ("Supply", "Ammo") filled to the maximum, "gold" (paid: the server
    /// takes the price, paired with the game's own report of the gold), "free" (the one free refill) or "ad" (after a
    /// watched ad).</summary>
    public static void RefillEnergy(string energyType, string how) =>
        new EventRequest(ShortCodes.RefillEnergy).SetString("energyType", energyType).SetString("how", how).SendUpdate("RefillEnergy failed");

    /// <summary>"UpdateIncomeProperties": the number of an income property now owned.</summary>
    public static void UpdateIncomeProperty(string propertyId, long ownedQty) =>
        new EventRequest(ShortCodes.UpdateIncomeProperties).SetString("propertyId", propertyId).SetLong("ownedQty", ownedQty)
            .SendUpdate("UpdateIncomeProperties failed");

    /// <summary>"UpdateFacilityProperties": the level a facility now has.</summary>
    public static void UpdateFacilityProperty(string propertyId, int currentLevel) =>
        new EventRequest(ShortCodes.UpdateFacilityProperties).SetString("propertyId", propertyId).SetInt("currentLevel", currentLevel)
            .SendUpdate("UpdateFacilityProperties failed");

    /// <summary>The backend's display-name change (durable). Only a success changes the local name and the
    /// analytics property; the last reply wins. <paramref name="done"/> gets "" on success, otherwise the error code.</summary>
    public static void UpdatePlayerName(string name, Action<string>? done = null)
    {
        var backend = GamePlatform.Backend;
        if (backend == null)
        {
            Debug.WriteLine("UpdatePlayerName not sent: no backend client");
            done?.Invoke(WireErrors.Timeout);
            return;
        }
        backend.ChangeDisplayName(name, true, reply =>
        {
            if (reply.HasErrors)
            {
                EventRequest.LogError("UpdatePlayerName failed", reply);
                done?.Invoke(reply.ErrorCode ?? reply.Error?.ToJsonString() ?? WireErrors.ServerError);
                return;
            }
            MyProfile.Instance.PlayerName = name;
            CustomAnalyticsEvent.SetUserProperty("player_name", name);
            done?.Invoke("");
        });
    }

    /// <summary>"SaveFBEmail": the address the social network reported.</summary>
    public static void SaveFBEmail(string email) =>
        new EventRequest(ShortCodes.SaveFBEmail).SetString("email", email).SendUpdate("SaveFBEmail failed");

    /// <summary>The store-receipt validation (not durable): "0" when the receipt is valid, otherwise the error's
    /// "verificationError" text, or null when it has none.</summary>
    /// <summary>The receipt's validation: the callback receives "0" (valid), "5" (validated and credited before) or
    /// the refusal's reason, and whether this validation credited a deal's packs.</summary>
    public static void GoogleIAPValidation(string signature, string signedData, Action<string?, bool> callback)
    {
        var backend = GamePlatform.Backend;
        if (backend == null)
        {
            Debug.WriteLine("GoogleIAPValidation not sent: no backend client");
            return;
        }
        backend.ValidateReceipt(signature, signedData, reply =>
        {
            if (!reply.HasErrors)
            {
                var data = reply.ScriptData;
                bool before = data?["alreadyValidated"] is JsonValue a && a.TryGetValue(out bool was) && was;
                callback(before ? "5" : "0", data?["dealName"] is JsonValue);
                return;
            }
            EventRequest.LogError("GoogleIAPValidation failed", reply);
            callback(reply.Error?["verificationError"] is JsonValue v && v.TryGetValue(out string? text) ? text : null, false);
        });
    }

    /// <summary>"ResetPlayerData": the player starts over (saved values, profile document, balances).</summary>
    public static void ResetPlayerData() => new EventRequest(ShortCodes.ResetPlayerData).SendUpdate("ResetPlayerData failed");

    /// <summary>"IncreaseSharedNumberData": raises a counter shared by all players.</summary>
    public static void IncreaseSharedNumberData(string dataType, string dataKey) =>
        new EventRequest(ShortCodes.IncreaseSharedNumberData).SetString("dataType", dataType).SetString("dataKey", dataKey)
            .SendUpdate("IncreaseSharedNumberData failed");

    /// <summary>Queues a profile field; a later value replaces the pending one.</summary>
    public static void UpdateProfileData(string dataKey, string dataValue) => Queue(dataKey, JsonValue.Create(dataValue));

    public static void UpdateProfileData(string dataKey, int dataValue) => Queue(dataKey, JsonValue.Create(dataValue));

    public static void UpdateProfileData(string dataKey, long dataValue) => Queue(dataKey, JsonValue.Create(dataValue));

    /// <summary>Flushes the profile batch as "UpdateProfileJSONData"; an empty batch sends nothing.</summary>
    public static void SyncProfileJSONData()
    {
        if (m_requestData.TryTake("SyncProfileJSONData", out var batch))
            new EventRequest(ShortCodes.UpdateProfileJSONData).SetJson("jsonData", batch).SendUpdate("UpdateProfileJSONData failed");
    }

    // ---- military forces ----

    /// <summary>"UpdateMilitaryDrill": the drill's engagement percentage after the rise, cut toward zero.</summary>
    public static void UpdateMilitaryDrill(eMilitaryDrillType militaryDrillType, float currentEngagementPerc) =>
        new EventRequest(ShortCodes.UpdateMilitaryDrill).SetString("militaryDrillType", militaryDrillType.ToString())
            .SetInt("currentEngagementPercentage", (int)currentEngagementPerc).SendUpdate("UpdateMilitaryDrill failed");

    /// <summary>"AddUnitHealingDetails": the units of a starting healing run ({"units": [{"unit_id", "heal_qty"}]})
    /// and the run's length in seconds.</summary>
    public static void AddHealingDetails(string json, long healingTime) =>
        new EventRequest(ShortCodes.AddUnitHealingDetails).SetJson("data", json).SetLong("healingTime", healingTime)
            .SendUpdate("AddUnitHealingDetails failed");

    /// <summary>"UpdateUnitHealingTime": the seconds of healing left, 0 when the run ends.</summary>
    public static void UpdateHealingTime(long healingTime) =>
        new EventRequest(ShortCodes.UpdateUnitHealingTime).SetLong("healingTime", healingTime).SendUpdate("UpdateUnitHealingTime failed");

    // ---- battle and PvP ----

    public static void RemoveOpponentFromOpponentList(string opponentId) =>
        new EventRequest(ShortCodes.RemoveOpponentFromOpponentList).SetString("opponentId", opponentId).SendUpdate("RemoveOpponentFromOpponentList failed");

    /// <summary>"GetLeaderboardData": "rankings" and, for the player boards, "selfRank".</summary>
    public static void GetLeaderboard(string leaderboardName, Action<JsonObject?> callback) =>
        new EventRequest(ShortCodes.GetLeaderboardData).SetString("leaderboardName", leaderboardName).SendQuery(callback);

    /// <summary>"AddOrderStrikeList": the attacker of a battle-log entry, the player's alliance and the entry.</summary>
    public static void AddOrderStrike(string opponentId, string allianceId, string battleLogId) =>
        new EventRequest(ShortCodes.AddOrderStrikeList).SetString("opponentId", opponentId).SetString("allianceId", allianceId)
            .SetString("battleLogID", battleLogId).SendUpdate("AddOrderStrikeList failed");

    /// <summary>"GetStrikeInfo": "info", the strike record.</summary>
    public static void GetStrikeInfo(string strikeId, Action<JsonObject?> callback) =>
        new EventRequest(ShortCodes.GetStrikeInfo).SetString("strikeID", strikeId).SendQuery(callback);

    // ---- campaign, goals and guidance ----

    /// <summary>The server property "HelpFAQ" (not durable): its JSON object, or null after an error.</summary>
    public static void GetHelp(Action<JsonObject?> callback)
    {
        var backend = GamePlatform.Backend;
        if (backend == null)
        {
            Debug.WriteLine("GetHelp not sent: no backend client");
            return;
        }
        backend.ReadProperty("HelpFAQ", reply =>
        {
            if (reply.HasErrors)
            {
                EventRequest.LogError("GetHelp failed", reply);
                callback(null);
                return;
            }
            callback(reply.Property);
        });
    }

    /// <summary>"GetDailyGoals" with the local date (a year less while the tutorial runs), the player's level and
    /// total income per hour: "data" holding "goals".</summary>
    public static void GetDailyGoalsData(Action<JsonObject?> callback) =>
        new EventRequest(ShortCodes.GetDailyGoals)
            .SetString("currentDate", DailyGoalsDate(MyProfile.Clock.Now, !FTUEConfigManager.Instance.IsFTUECompleted))
            .SetInt("playerLevel", PlayerLevelManager.Instance.CurrentPlayerLevel)
            .SetLong("totalIncome", MyProfile.Instance.StatsObj?.TotalIncomePerHour ?? 0)
            .SendQuery(callback);

    /// <summary>The local day as "yyyyMMdd", the year one less while the tutorial runs (a leap day then gives the
    /// 28th). The date is read once, so that a call at midnight cannot mix two days.</summary>
    public static string DailyGoalsDate(DateTime localNow, bool tutorialRunning) =>
        GoalDay.Text(tutorialRunning ? localNow.Date.AddYears(-1) : localNow.Date);

    /// <summary>"StartTutorialBase" (durable): the server gives the tutorial's opening base once, to an unbuilt base.</summary>
    public static void StartTutorialBase() =>
        new EventRequest(ShortCodes.StartTutorialBase).SendUpdate("StartTutorialBase failed");

    /// <summary>"ClaimReward" (durable): the server pays a goal's reward named by its source once, when it finds it
    /// due ("video" 1: a login reward claimed after a rewarded video).</summary>
    public static void ClaimReward(string source, bool video = false)
    {
        var request = new EventRequest(ShortCodes.ClaimReward).SetString("source", source);
        if (video)
            request.SetInt("video", 1);
        request.SendUpdate("ClaimReward failed");
    }

    /// <summary>"UpdateDailyGoal": the goal's value and whether its reward was collected (1) or not (0).</summary>
    public static void UpdateDailyGoal(eDailyGoalType goalType, int currentVal, bool rewardCollected) =>
        new EventRequest(ShortCodes.UpdateDailyGoal).SetString("goalType", goalType.ToString()).SetInt("currentValue", currentVal)
            .SetInt("rewardCollected", rewardCollected ? 1 : 0).SendUpdate("UpdateDailyGoal failed");

    // ---- social ----

    /// <summary>"AddNotification": the notification record the inbox composed (JSON text).</summary>
    public static void AddNotification(string json) =>
        new EventRequest(ShortCodes.AddNotification).SetJson("data", json).SendUpdate("AddNotification failed");

    public static void UpdateNotification(string id) =>
        new EventRequest(ShortCodes.UpdateNotification).SetString("notificationId", id).SendUpdate("UpdateNotification failed");

    /// <summary>"CollectNewsGift": the server adds a news topic's packs once (durable).</summary>
    public static void CollectNewsGift(string topicId) =>
        new EventRequest(ShortCodes.CollectNewsGift).SetString("topicId", topicId).SendUpdate("CollectNewsGift failed");

    /// <summary>"GetNotifications" since the "retrieveDT" of the previous reply (0 at first): "items", "retrieveDT".</summary>
    public static void GetNotifications(long lastRetrieveDT, Action<JsonObject?> callback) =>
        new EventRequest(ShortCodes.GetNotifications).SetLong("lastRetrieveDT", lastRetrieveDT).SendQuery(callback);

    /// <summary>"GetStateFeeds": "feeds", "retrieveDT"; a successful reply holding "maintenanceStatus" sets the
    /// maintenance flag before the callback runs.</summary>
    public static void GetStateFeeds(string stateId, long lastRetrieveDT, Action<JsonObject?> callback) =>
        new EventRequest(ShortCodes.GetStateFeeds).SetString("stateId", stateId).SetLong("lastRetrieveDT", lastRetrieveDT)
            .SendQuery(data =>
            {
                if (data != null)
                    GSManager.Instance?.ReadMaintenanceStatus(data);
                callback(data);
            });

    /// <summary>"SendStateFeed": answers as "GetStateFeeds" (the lines since lastRetrieveDT).</summary>
    public static void SendStateFeed(string stateId, string msg, long lastRetrieveDT, Action<JsonObject?> callback) =>
        new EventRequest(ShortCodes.SendStateFeed).SetString("stateId", stateId).SetString("feedMsg", msg).SetLong("lastRetrieveDT", lastRetrieveDT)
            .SendQuery(callback);

    public static void AddPlayerInMutedPlayers(string mutedPlayerId) =>
        new EventRequest(ShortCodes.AddPlayerInMutedPlayers).SetString("mutedPlayerId", mutedPlayerId).SendUpdate("AddPlayerInMutedPlayers failed");

    /// <summary>"RemovePlayerFromMutedPlayers": the selected ids joined by "," in the order of selection.</summary>
    public static void RemovePlayerFromMutedPlayers(IEnumerable<string> mutedPlayerIds) =>
        new EventRequest(ShortCodes.RemovePlayerFromMutedPlayers).SetString("mutedPlayerIds", string.Join(",", mutedPlayerIds))
            .SendUpdate("RemovePlayerFromMutedPlayers failed");

    public static void ReportAPlayer(string reportedPlayerId) =>
        new EventRequest(ShortCodes.ReportAPlayer).SetString("reportedPlayerId", reportedPlayerId).SendUpdate("ReportAPlayer failed");

    public static void AddPlayerInBlockedPlayers(string blockedPlayerId) =>
        new EventRequest(ShortCodes.AddPlayerInBlockedPlayers).SetString("blockedPlayerId", blockedPlayerId).SendUpdate("AddPlayerInBlockedPlayers failed");

    /// <summary>"RemovePlayerFromBlockedPlayers": the selected ids joined by "," in the order of selection.</summary>
    public static void RemovePlayerFromBlockedPlayers(IEnumerable<string> blockedPlayerIds) =>
        new EventRequest(ShortCodes.RemovePlayerFromBlockedPlayers).SetString("blockedPlayerIds", string.Join(",", blockedPlayerIds))
            .SendUpdate("RemovePlayerFromBlockedPlayers failed");

    /// <summary>"GetPersonalConversations": "dataList" of conversation heads.</summary>
    public static void GetPersonalConversations(Action<JsonObject?> callback) =>
        new EventRequest(ShortCodes.GetPersonalConversations).SendQuery(callback);

    /// <summary>"GetPersonalMessages": "dataList" of messages, newest first, from the offset.</summary>
    public static void GetPersonalMessages(string conversationId, int offset, Action<JsonObject?> callback) =>
        new EventRequest(ShortCodes.GetPersonalMessages).SetString("conversationId", conversationId).SetInt("offset", offset).SendQuery(callback);

    /// <summary>"SendMessage" (a query): the callers ignore the reply.</summary>
    public static void SendPersonalMessage(string playerId, string msg, Action<JsonObject?> callback) =>
        new EventRequest(ShortCodes.SendMessage).SetString("sendToPlayerId", playerId).SetString("msg", msg).SendQuery(callback);

    public static void DeletePersonalConversation(string conversationId) =>
        new EventRequest(ShortCodes.DeletePersonalConversation).SetString("conversationId", conversationId).SendUpdate("DeletePersonalConversation failed");

    /// <summary>"GetNewsAndAnnouncements": "news_and_announcements".</summary>
    public static void GetNewsAndAnnouncements(Action<JsonObject?> callback) =>
        new EventRequest(ShortCodes.GetNewsAndAnnouncements).SendQuery(callback);

    /// <summary>"GetReferralCode": "referralCode".</summary>
    public static void GetReferralCode(Action<JsonObject?> callback) => new EventRequest(ShortCodes.GetReferralCode).SendQuery(callback);

    /// <summary>"ValidateReferralCode": "status" ("valid", "invalid", "limitReached"); when valid also "playerName"
    /// and "stateId" of the referring player.</summary>
    public static void ValidateReferralCode(string referralCode, Action<JsonObject?> callback) =>
        new EventRequest(ShortCodes.ValidateReferralCode).SetString("referralCode", referralCode).SendQuery(callback);

    /// <summary>"GetReferrals": "referralProfiles".</summary>
    public static void GetReferrals(Action<JsonObject?> callback) => new EventRequest(ShortCodes.GetReferrals).SendQuery(callback);

    public static void UpdateReferralRewardClaim(string referralId, int referralRewardClaimCount) =>
        new EventRequest(ShortCodes.UpdateReferralRewardClaim).SetString("referralId", referralId).SetInt("referralRewardClaimCount", referralRewardClaimCount)
            .SendUpdate("UpdateReferralRewardClaim failed");

    /// <summary>"StateMigrate", the one update sent without the durable mark: a failure is only logged and nothing
    /// repeats it.</summary>
    public static void StateMigrate(string newStateId, string newStateLogo) =>
        new EventRequest(ShortCodes.StateMigrate).SetString("newStateId", newStateId).SetString("newStateLogo", newStateLogo)
            .Send(false, reply =>
            {
                if (reply.HasErrors)
                    EventRequest.LogError("StateMigrate failed", reply);
            });

    private static void Queue(string dataKey, JsonNode value)
    {
        m_requestData.Put(dataKey, value);
        if (m_requestData.Count > MAX_QUEUE_SIZE - 1)
            SyncProfileJSONData();
    }
}
