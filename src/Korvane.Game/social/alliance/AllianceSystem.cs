using System.Diagnostics;
using System.Text.Json.Nodes;
using Korvane.Game.backend.requests;
using Korvane.Game.Platform;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Game.social;

/// <summary>
/// The alliance request facade: one backend request per operation, its reply turned into a plain callback. Nothing
/// is sent, and no callback ever runs, while the backend client is unavailable or not signed in. Error replies are
/// logged; a data callback then gets null, a yes/no callback false, a list callback null, and a plain callback (and
/// the join callback) is not called. Only the logo change and the chat's send, delete, accept and reject are durable.
/// </summary>
public static class AllianceSystem
{
    public static void GetMyAllaince(Action<JsonObject?> callback) =>
        Data(new EventRequest(ShortCodes.GetMyAlliance), callback);

    public static void SearchAlliance(string nameFilter, Action<JsonObject?> callback) =>
        Data(new EventRequest(ShortCodes.SearchAlliance).SetString("nameFilter", nameFilter), callback);

    public static void CreateAlliance(string name, Action<JsonObject?> callback) =>
        Data(new EventRequest(ShortCodes.CreateAlliance).SetString("allianceName", name), callback);

    public static void GetAllianceInfo(string allianceId, Action<JsonObject?> callback) =>
        Data(new EventRequest(ShortCodes.GetAllianceInfo).SetString("allianceId", allianceId), callback);

    /// <summary>Success calls back with the script data, or null when the server filed an application instead.</summary>
    public static void JoinAllaince(string allianceId, string ownerId, Action<JsonObject?> callback) =>
        Send(new EventRequest(ShortCodes.JoinAlliance).SetString("allianceId", allianceId).SetString("ownerId", ownerId), false,
            reply => callback(reply.ScriptData));

    public static void LeaveAllaince(Action callback) =>
        Send(new EventRequest(ShortCodes.LeaveAlliance), false, _ => callback());

    public static void KickAllianceMember(string allianceId, string playerId) =>
        Send(new EventRequest(ShortCodes.KickAllianceMember).SetString("allianceId", allianceId).SetString("playerID", playerId), false, null);

    public static void UpdateAllianceRequirements(string allianceId, string allianceType, int requiredPlayerLevel, int requiredTrophies, Action callback) =>
        Send(new EventRequest(ShortCodes.UpdateAllianceRequirements).SetString("allianceId", allianceId).SetString("allianceType", allianceType)
            .SetInt("requiredPlayerLevel", requiredPlayerLevel).SetInt("requiredTrophies", requiredTrophies), false, _ => callback());

    public static void UpdateAllianceName(string allianceId, string allianceName, Action callback) =>
        Send(new EventRequest(ShortCodes.ChangeAllianceName).SetString("allianceId", allianceId).SetString("allianceName", allianceName), false, _ => callback());

    public static void UpdateAllianceString(string allianceId, string key, string val, Action callback) =>
        Send(new EventRequest(ShortCodes.UpdateAllianceStringKey).SetString("allianceId", allianceId).SetString("dataKey", key).SetString("dataValue", val),
            false, _ => callback());

    public static void CheckAllianceNameAvailable(string name, Action<bool> callback) =>
        YesNo(new EventRequest(ShortCodes.AllianceNameAvailable).SetString("allianceName", name), callback);

    public static void CheckAllianceCodeAvailable(string code, Action<bool> callback) =>
        YesNo(new EventRequest(ShortCodes.AllianceCodeAvailable).SetString("allianceCode", code), callback);

    /// <summary>"ChangeAllianceCode": the leader's new short code, checked free by the server, for the renaming price.</summary>
    public static void ChangeAllianceCode(string allianceId, string allianceCode, Action callback) =>
        Send(new EventRequest(ShortCodes.ChangeAllianceCode).SetString("allianceId", allianceId).SetString("allianceCode", allianceCode), false, _ => callback());

    /// <summary>Whether a request can go out now (the backend is there and signed in).</summary>
    public static bool Online => GamePlatform.Backend is { Available: true, Authenticated: true };

    public static void ChangeAllianceLogo(string allianceId, string logoName) =>
        Send(new EventRequest(ShortCodes.ChangeAllianceLogo).SetString("allianceId", allianceId).SetString("allianceLogo", logoName), true, null);

    /// <summary>The donation ledger in reply order; null when the reply holds no "result" (or on an error).</summary>
    public static void GetCashDonations(string allianceId, Action<List<CashDonationInfo>?> callback)
    {
        if (!CanSend())
            return;
        new EventRequest(ShortCodes.GetDonations).SetString("allianceId", allianceId).Send(false, reply =>
        {
            if (reply.HasErrors)
            {
                EventRequest.LogError("GetDonations failed", reply);
                callback(null);
                return;
            }
            callback(JsonRead.OptionalArray(reply.ScriptData ?? [], "result")?.OfType<JsonObject>().Select(r => new CashDonationInfo(r)).ToList());
        });
    }

    // ---- the alliance chat (the backend's team chat of the alliance)

    /// <summary>The team chat's last 100 messages; the reply to the callback, null after an error reply.</summary>
    public static void GetChatMessages(string allianceId, Action<ReplyEnvelope?> callback)
    {
        if (!CanSend())
            return;
        GamePlatform.Backend!.TeamChatHistory(allianceId, reply =>
        {
            if (reply.HasErrors)
            {
                EventRequest.LogError("team chat list failed", reply);
                callback(null);
                return;
            }
            callback(reply);
        });
    }

    /// <summary>Sends a text to the team chat (durable); it comes back to every member, the sender too, as a push.</summary>
    public static void SendMessage(string allianceId, string msg)
    {
        if (!CanSend())
            return;
        GamePlatform.Backend!.Send(new TeamChatSendRequest { TeamId = allianceId, Message = msg }, true, reply =>
        {
            if (reply.HasErrors)
                EventRequest.LogError("team chat send failed", reply);
        });
    }

    public static void DeleteMessages(string allianceId, IReadOnlyList<string> ids, bool selfDeleteOnly, string playerId) =>
        Send(new EventRequest(ShortCodes.DeleteAllianceMessagesEx).SetString("allianceId", allianceId).SetStrings("messageIds", ids)
            .SetInt("selfDeleteOnly", selfDeleteOnly ? 1 : 0).SetString("playerID", playerId), true, null);

    public static void RejectJoinAllianceRequest(string allianceId, string messageId) =>
        Send(new EventRequest(ShortCodes.RejectJoinAllianceRequest).SetString("allianceId", allianceId).SetString("messageId", messageId), true, null);

    /// <summary>Calls back true unless the reply is an error or its script data holds "error".</summary>
    public static void AcceptJoinAllianceRequest(string allianceId, string playerId, string messageId, Action<bool> callback)
    {
        if (!CanSend())
            return;
        new EventRequest(ShortCodes.AcceptJoinAllianceRequest).SetString("allianceId", allianceId).SetString("playerID", playerId)
            .SetString("messageId", messageId).Send(true, reply =>
            {
                if (reply.HasErrors)
                    EventRequest.LogError("AcceptJoinAllianceRequest failed", reply);
                callback(!reply.HasErrors && reply.ScriptData?["error"] == null);
            });
    }

    private static void Data(EventRequest request, Action<JsonObject?> callback)
    {
        if (!CanSend())
            return;
        request.Send(false, reply =>
        {
            if (reply.HasErrors)
            {
                EventRequest.LogError(request.ShortCode + " failed", reply);
                callback(null);
            }
            else if (reply.ScriptData != null)
            {
                callback(reply.ScriptData);
            }
        });
    }

    private static void YesNo(EventRequest request, Action<bool> callback)
    {
        if (!CanSend())
            return;
        request.Send(false, reply =>
        {
            if (reply.HasErrors)
                EventRequest.LogError(request.ShortCode + " failed", reply);
            callback(!reply.HasErrors && reply.ScriptData?["result"] is JsonValue v && v.TryGetValue(out bool yes) && yes);
        });
    }

    /// <summary>Success goes to <paramref name="onSuccess"/>; an error is only logged.</summary>
    private static void Send(EventRequest request, bool durable, Action<ReplyEnvelope>? onSuccess)
    {
        if (!CanSend())
            return;
        request.Send(durable, reply =>
        {
            if (reply.HasErrors)
                EventRequest.LogError(request.ShortCode + " failed", reply);
            else
                onSuccess?.Invoke(reply);
        });
    }

    private static bool CanSend()
    {
        if (GamePlatform.Backend is { Available: true, Authenticated: true })
            return true;
        Debug.WriteLine("alliance request not sent: the backend client is not available or not signed in");
        return false;
    }
}
