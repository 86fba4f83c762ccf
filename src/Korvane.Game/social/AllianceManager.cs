using System.Text.Json.Nodes;
using Korvane.Game.battle;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Rules.Social;
using Korvane.Wire;

namespace Korvane.Game.social;

/// <summary>
/// The one holder of the player's own alliance and of its chat list (oldest first). It wraps the membership and
/// settings requests, keeps the own alliance in step with their replies, loads the chat with its donation and leave
/// reconciliation, and handles every pushed team-chat message. The list holds each message id once, whether a
/// message came by the load, by a push or both.
/// </summary>
public sealed class AllianceManager
{
    /// <summary>The member capacity every alliance shows.</summary>
    public const int MEMBER_COUNT = AllianceRules.MemberCount;

    private readonly List<AllianceChatMessage> m_messageList = [];

    public static AllianceManager Instance => Single<AllianceManager>.Instance;

    /// <summary>The player's own alliance, or none.</summary>
    public AllianceInfo? MyAllianceInfo { get; set; }

    /// <summary>The alliance chat, oldest first; emptied and refilled in place, never replaced.</summary>
    public List<AllianceChatMessage> ChatMessageList => m_messageList;

    private static string MyId => MyProfile.Instance.PlayerId ?? "";

    private bool IsLeader => MyAllianceInfo is { } a && a.OwnerId == MyId;

    public void Init()
    {
        MyAllianceInfo = null;
        m_messageList.Clear();
    }

    /// <summary>The start-up data's "my_alliance", when it has one: the own alliance, then the callback.</summary>
    public void LoadMyAllianceInfo(JsonObject data, Action callback)
    {
        if (data["my_alliance"] is not JsonObject document || Read(document) is not { } info)
            return;
        MyAllianceInfo = info;
        callback();
    }

    /// <summary>An alliance document, or null (logged) when it lacks what the game reads: a broken document leaves
    /// things as they were rather than stopping the start-up or a list.</summary>
    public static AllianceInfo? Read(JsonObject document)
    {
        try
        {
            return new AllianceInfo(document);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or OverflowException)
        {
            System.Diagnostics.Debug.WriteLine("alliance document not read: " + e.Message);
            return null;
        }
    }

    /// <summary>"GetMyAlliance": a reply holding "result" replaces the own alliance, then the callback runs.</summary>
    public void LoadMyAllianceInfo(Action callback) =>
        AllianceSystem.GetMyAllaince(data =>
        {
            if (data?["result"] is not JsonObject document || Read(document) is not { } info)
                return;
            MyAllianceInfo = info;
            callback();
        });

    public void SearchAlliance(string nameFilter, Action<List<AllianceInfo>> callback) =>
        AllianceSystem.SearchAlliance(nameFilter, data =>
            callback(JsonRead.OptionalArray(data ?? [], "result")?.OfType<JsonObject>().Select(Read).OfType<AllianceInfo>().ToList() ?? []));

    public void CreateAlliance(string allianceName, Action<bool, string> callback) =>
        AllianceSystem.CreateAlliance(allianceName, data =>
        {
            if (data?["result"] is not JsonObject document || Read(document) is not { } info)
            {
                callback(false, "Fail");
                return;
            }
            MyAllianceInfo = info;
            LoadChatMessage();
            callback(true, "");
        });

    /// <summary>No script data: the server filed an application (success, still no alliance); "warning": failure.</summary>
    public void JoinAlliance(string allianceId, string ownerId, Action<bool, string> callback) =>
        AllianceSystem.JoinAllaince(allianceId, ownerId, data =>
        {
            if (data == null)
            {
                callback(true, "");
                return;
            }
            if (data["result"] is not JsonObject document || Read(document) is not { } info)
            {
                callback(false, JsonRead.OptionalString(data, "warning", "")!);
                return;
            }
            MyAllianceInfo = info;
            LoadChatMessage();
            callback(true, "");
        });

    public void LeaveAlliance(Action callback) =>
        AllianceSystem.LeaveAllaince(() =>
        {
            Init();
            callback();
        });

    public void KickAllianceMember(string playerId)
    {
        if (MyAllianceInfo is { } mine)
            AllianceSystem.KickAllianceMember(mine.AllianceId, playerId);
    }

    /// <summary>The leader removed the player: no alliance, no chat.</summary>
    public void KickedByLeader() => Init();

    public void UpdateAllianceRequirements(eAllianceType allianceType, int requiredPL, int requiredTrophies, Action callback)
    {
        if (MyAllianceInfo is not { } mine)
            return;
        AllianceSystem.UpdateAllianceRequirements(mine.AllianceId, allianceType.ToString(), requiredPL, requiredTrophies, () =>
        {
            mine.AllianceType = allianceType;
            mine.RequiredPlayerLevel = requiredPL;
            mine.RequiredTrophies = requiredTrophies;
            callback();
        });
    }

    public void UpdateAllianceName(string allianceName, Action callback)
    {
        if (MyAllianceInfo is not { } mine)
            return;
        AllianceSystem.UpdateAllianceName(mine.AllianceId, allianceName, () =>
        {
            mine.AllianceName = allianceName;
            callback();
        });
    }

    /// <summary>The leader's new short code; on success the own alliance takes it.</summary>
    public void UpdateAllianceCode(string allianceCode, Action callback)
    {
        if (MyAllianceInfo is not { } mine)
            return;
        AllianceSystem.ChangeAllianceCode(mine.AllianceId, allianceCode, () =>
        {
            mine.AllianceCode = allianceCode;
            callback();
        });
    }

    public void UpdateAllianceString(string key, string val, Action callback)
    {
        if (MyAllianceInfo is not { } mine)
            return;
        AllianceSystem.UpdateAllianceString(mine.AllianceId, key, val, () =>
        {
            if (key == "allianceInfo")
                mine.AllianceDesc = val;
            else if (key == "allianceNote")
                mine.AllianceNote = val;
            callback();
        });
    }

    // ---------------------------------------------------------------- the chat

    /// <summary>Empties the list, then loads the own alliance's last 100 messages (newest first in the reply):
    /// donations add to their requests, funded requests and those of members who left since are deleted, join
    /// requests are kept for the leader only.</summary>
    public void LoadChatMessage()
    {
        m_messageList.Clear();
        if (MyAllianceInfo is not { } mine)
            return;
        AllianceSystem.GetChatMessages(mine.AllianceId, reply =>
        {
            if (reply?.Messages is not { } listed || MyAllianceInfo?.AllianceId != mine.AllianceId)
                return;
            var sums = new Dictionary<string, long>(StringComparer.Ordinal);
            var donationIds = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            var left = new HashSet<string>(StringComparer.Ordinal);
            // The backend lists oldest first; the walk goes newest first, so donations and leaves come before the
            // requests they concern, and front insertion leaves the list oldest first.
            int front = 0;
            var loaded = new List<AllianceChatMessage>();
            for (int i = listed.Count - 1; i >= 0; i--)
            {
                if (string.IsNullOrEmpty(listed[i].Message))
                    continue;
                var acm = new AllianceChatMessage(listed[i]) { PlayerAvatar = AvatarOf(listed[i].FromId) };
                switch (acm.MessageType)
                {
                    case eAllianceChatMessageType.LeftAlliance:
                        left.Add(acm.PlayerId);
                        loaded.Insert(0, acm);
                        break;
                    case eAllianceChatMessageType.JoinRequest:
                        if (IsLeader)
                            loaded.Insert(0, acm);
                        break;
                    case eAllianceChatMessageType.RequestCash:
                        if (left.Contains(acm.PlayerId))
                        {
                            DeleteMessage(acm, false, "");
                            break;
                        }
                        if (sums.TryGetValue(acm.MessageID, out long sum))
                        {
                            acm.CashReceieved = sum;
                            acm.CashReceievedIds!.AddRange(donationIds[acm.MessageID]);
                        }
                        if (acm.CashReceieved < acm.RequestedCash)
                            loaded.Insert(0, acm);
                        else
                            DeleteMessage(acm, false, "");
                        break;
                    case eAllianceChatMessageType.DonateCash:
                        if (AllianceRules.Donation(acm.Message) is { } donation)
                        {
                            sums[donation.RequestId] = sums.GetValueOrDefault(donation.RequestId) + donation.Amount;
                            if (!donationIds.TryGetValue(donation.RequestId, out var ids))
                                donationIds[donation.RequestId] = ids = [];
                            ids.Add(acm.MessageID);
                        }
                        break;
                    default:
                        loaded.Insert(0, acm);
                        break;
                }
            }
            // Messages pushed while the load was under way stay after the loaded ones, each id once.
            foreach (var acm in loaded)
            {
                if (m_messageList.All(m => m.MessageID != acm.MessageID))
                    m_messageList.Insert(front++, acm);
            }
            Redraw();
        });
    }

    /// <summary>Sends a text; nothing is added here: it comes back to every member as a push.</summary>
    public void SendMessage(string msg)
    {
        if (MyAllianceInfo is { } mine)
            AllianceSystem.SendMessage(mine.AllianceId, msg);
    }

    /// <summary>Deletes a message (and the donations counted for it) from the list and on the server.</summary>
    public void DeleteMessage(AllianceChatMessage acm, bool selfDeleteOnly, string playerId)
    {
        var ids = new List<string>();
        if (acm.CashReceievedIds is { } donations)
            ids.AddRange(donations);
        ids.Add(acm.MessageID);
        m_messageList.Remove(acm);
        if (MyAllianceInfo is { } mine)
            AllianceSystem.DeleteMessages(mine.AllianceId, ids, selfDeleteOnly, playerId);
    }

    public void RejectJoinAllianceRequest(string messageID)
    {
        RemoveFirst(messageID);
        if (MyAllianceInfo is { } mine)
            AllianceSystem.RejectJoinAllianceRequest(mine.AllianceId, messageID);
    }

    public void AcceptJoinAllianceRequest(string playerId, string messageId, Action<bool> callback)
    {
        RemoveFirst(messageId);
        if (MyAllianceInfo is { } mine)
            AllianceSystem.AcceptJoinAllianceRequest(mine.AllianceId, playerId, messageId, callback);
    }

    private void RemoveFirst(string messageId)
    {
        int i = m_messageList.FindIndex(m => m.MessageID == messageId);
        if (i >= 0)
            m_messageList.RemoveAt(i);
    }

    private string AvatarOf(string playerId) =>
        MyAllianceInfo is { } mine && mine.Members.TryGetValue(playerId, out var member) ? member.AvatarImageName : "profile_picture";

    private AllianceChatMessage? FirstOf(eAllianceChatMessageType type, string playerId) =>
        m_messageList.FirstOrDefault(m => m.MessageType == type && m.PlayerId == playerId);

    /// <summary>The game scene's handler of pushed team-chat messages.</summary>
    public void TeamChatMessageHandler(TeamChatMessage message)
    {
        if (MyAllianceInfo is { } mine && message.TeamId.Length > 0 && message.TeamId != mine.AllianceId)
            return;
        string text = message.Message;
        if (text.Contains(AllianceMessageConstants.DONATE_CASH, StringComparison.Ordinal)
            && !text.Contains(AllianceMessageConstants.REQUEST_CASH_DONATION, StringComparison.Ordinal))
        {
            OnDonation(message);
        }
        else if (text.Contains(AllianceMessageConstants.KICKED_ALLIANCE_MEMBER, StringComparison.Ordinal))
        {
            OnKicked(message);
        }
        else
        {
            var acm = new AllianceChatMessage(message);
            switch (acm.MessageType)
            {
                case eAllianceChatMessageType.JoinedAlliance:
                    LoadMyAllianceInfo(() =>
                    {
                        if (acm.PlayerId != MyId)
                            return;
                        var menu = BaseUI.m_menuManager;
                        if (menu?.screenList is { } list && menu.CurrentScreen == list.searchAndJoinAllianceScr && list.myAllianceScr != null)
                            menu.ShowScreen(list.myAllianceScr, false);
                        LoadChatMessage();
                    });
                    break;
                case eAllianceChatMessageType.LeftAlliance:
                    if (FirstOf(eAllianceChatMessageType.RequestCash, acm.PlayerId) is { } request)
                        DeleteMessage(request, false, "");
                    if (acm.PlayerId != MyId)
                        LoadMyAllianceInfo(() => { });
                    break;
                case eAllianceChatMessageType.JoinRequest:
                    if (!IsLeader)
                        return;
                    if (FirstOf(eAllianceChatMessageType.JoinRequest, acm.PlayerId) is { } earlier)
                        DeleteMessage(earlier, false, "");
                    break;
                case eAllianceChatMessageType.RequestCash:
                    if (FirstOf(eAllianceChatMessageType.RequestCash, acm.PlayerId) is { } older)
                        DeleteMessage(older, true, MyId);
                    break;
            }
            if (MyAllianceInfo != null)
            {
                acm.PlayerAvatar = AvatarOf(acm.PlayerId);
                Append(acm);
            }
        }
        Redraw();
    }

    private void Append(AllianceChatMessage acm)
    {
        if (m_messageList.All(m => m.MessageID != acm.MessageID))
            m_messageList.Add(acm);
    }

    private void OnDonation(TeamChatMessage message)
    {
        if (AllianceRules.Donation(message.Message) is not { } donation)
            return;
        var request = m_messageList.FirstOrDefault(m => m.MessageID == donation.RequestId);
        if (request?.CashReceievedIds is not { } ids)
            return;
        if (ids.Contains(message.MessageId))
            return;
        request.CashReceieved += donation.Amount;
        ids.Add(message.MessageId);
        if (request.CashReceieved >= request.RequestedCash)
            DeleteMessage(request, false, "");
        if (request.PlayerId == MyId)
            PvPSystem.GetMyProfileUpdate(_ => { });
    }

    private void OnKicked(TeamChatMessage message)
    {
        var menu = BaseUI.m_menuManager;
        if (message.FromId == MyId)
        {
            KickedByLeader();
            if (menu?.CurrentScreen is { screenCategory: eScreenCategories.Alliance })
            {
                if (menu.CurrentPopup != null)
                    menu.ClosePopup();
                InfoPopup.Instance?.Show(Txt("kicked_txt"), Txt("kicked_info_txt"), InfoPopup.eInfoPopupType.OK, _ =>
                {
                    if (menu.screenList.homeScr is { } home)
                        menu.ShowScreen(home, false);
                });
            }
            return;
        }
        var acm = new AllianceChatMessage(message);
        Append(acm);
        if (FirstOf(eAllianceChatMessageType.RequestCash, acm.PlayerId) is { } request)
            DeleteMessage(request, false, "");
        LoadMyAllianceInfo(() =>
        {
            if (menu?.CurrentScreen is AllianceInfoScreen info && MyAllianceInfo != null)
                info.RefreshMembers(MyAllianceInfo);
            else
                menu?.CurrentScreen?.UpdateScreen();
        });
    }

    /// <summary>The chat screen, when current, redraws its alliance tab.</summary>
    private static void Redraw()
    {
        var menu = BaseUI.m_menuManager;
        menu?.notificationPanelMgr?.UpdateAllianceChatStatus();
        if (menu?.screenList.chatScr is { } chat && menu.CurrentScreen == chat)
        {
            chat.allianceChatPanel?.UpdatePanel();
            chat.UpdateScreen();
        }
    }

    private static string Txt(string id) => LangaugesTextManager.Instance.GetTextById(id);
}
