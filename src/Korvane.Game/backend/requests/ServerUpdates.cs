using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.services;
using Korvane.Game.backend.storage;
using Korvane.Game.Platform;
using Korvane.Game.player;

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

    /// <summary>"UpdateCash": the owner of the balance and the signed change; a change of 0 sends nothing.</summary>
    public static void UpdateCash(string playerId, long quantity)
    {
        if (quantity != 0)
            new EventRequest("UpdateCash").SetString("playerID", playerId).SetLong("quantity", quantity).SendUpdate("UpdateCash failed");
    }

    /// <summary>"UpdateGold": the signed change; a change of 0 sends nothing.</summary>
    public static void UpdateGold(long quantity)
    {
        if (quantity != 0)
            new EventRequest("UpdateGold").SetLong("quantity", quantity).SendUpdate("UpdateGold failed");
    }

    /// <summary>"UpdateIncomeProperties": the number of an income property now owned.</summary>
    public static void UpdateIncomeProperty(string propertyId, long ownedQty) =>
        new EventRequest("UpdateIncomeProperties").SetString("propertyId", propertyId).SetLong("ownedQty", ownedQty)
            .SendUpdate("UpdateIncomeProperties failed");

    /// <summary>"UpdateFacilityProperties": the level a facility now has.</summary>
    public static void UpdateFacilityProperty(string propertyId, int currentLevel) =>
        new EventRequest("UpdateFacilityProperties").SetString("propertyId", propertyId).SetInt("currentLevel", currentLevel)
            .SendUpdate("UpdateFacilityProperties failed");

    /// <summary>The backend's display-name change (durable). Only a success changes the local name and the
    /// analytics property; the last reply wins.</summary>
    public static void UpdatePlayerName(string name)
    {
        var backend = GamePlatform.Backend;
        if (backend == null)
        {
            Debug.WriteLine("UpdatePlayerName not sent: no backend client");
            return;
        }
        backend.ChangeDisplayName(name, true, reply =>
        {
            if (reply.HasErrors)
            {
                EventRequest.LogError("UpdatePlayerName failed", reply);
                return;
            }
            MyProfile.Instance.PlayerName = name;
            CustomAnalyticsEvent.SetUserProperty("player_name", name);
        });
    }

    /// <summary>"SaveFBEmail": the address the social network reported.</summary>
    public static void SaveFBEmail(string email) =>
        new EventRequest("SaveFBEmail").SetString("email", email).SendUpdate("SaveFBEmail failed");

    /// <summary>The store-receipt validation (not durable): "0" when the receipt is valid, otherwise the error's
    /// "verificationError" text, or null when it has none.</summary>
    public static void GoogleIAPValidation(string signature, string signedData, Action<string?> callback)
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
                callback("0");
                return;
            }
            EventRequest.LogError("GoogleIAPValidation failed", reply);
            callback(reply.Error?["verificationError"] is JsonValue v && v.TryGetValue(out string? text) ? text : null);
        });
    }

    /// <summary>"ResetPlayerData": the player starts over (saved values, profile document, balances).</summary>
    public static void ResetPlayerData() => new EventRequest("ResetPlayerData").SendUpdate("ResetPlayerData failed");

    /// <summary>"IncreaseSharedNumberData": raises a counter shared by all players.</summary>
    public static void IncreaseSharedNumberData(string dataType, string dataKey) =>
        new EventRequest("IncreaseSharedNumberData").SetString("dataType", dataType).SetString("dataKey", dataKey)
            .SendUpdate("IncreaseSharedNumberData failed");

    /// <summary>Queues a profile field; a later value replaces the pending one.</summary>
    public static void UpdateProfileData(string dataKey, string dataValue) => Queue(dataKey, JsonValue.Create(dataValue));

    public static void UpdateProfileData(string dataKey, int dataValue) => Queue(dataKey, JsonValue.Create(dataValue));

    public static void UpdateProfileData(string dataKey, long dataValue) => Queue(dataKey, JsonValue.Create(dataValue));

    /// <summary>Flushes the profile batch as "UpdateProfileJSONData"; an empty batch sends nothing.</summary>
    public static void SyncProfileJSONData()
    {
        if (m_requestData.TryTake("SyncProfileJSONData", out var batch))
            new EventRequest("UpdateProfileJSONData").SetJson("jsonData", batch).SendUpdate("UpdateProfileJSONData failed");
    }

    private static void Queue(string dataKey, JsonNode value)
    {
        m_requestData.Put(dataKey, value);
        if (m_requestData.Count > MAX_QUEUE_SIZE - 1)
            SyncProfileJSONData();
    }
}
