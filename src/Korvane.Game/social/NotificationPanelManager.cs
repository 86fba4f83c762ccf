/*
 * Keeps the latest line of three chats on the home's strip and turns to the newest. Each update
 * method writes its page's text, stores the message it came from and asks PickPage to compare the
 * three stored times. State messages come from a polling routine, personal conversations from one
 * load shortly after creation, and alliance messages from the list AllianceManager holds. Showing
 * the strip runs all three updates after a second, which also restarts the polling.
 */
using System.Collections;
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Rules.Social;

namespace Korvane.Game.social;

/// <summary>
/// The home's chat strip: three pages with the latest line of the state chat (polled every
/// "state_out_chat_refresh_time" seconds while shown), the alliance chat and the personal conversations. It turns to
/// the page whose line is newest; the arrow turns it by hand; a tap on a page opens that chat.
/// </summary>
public sealed class NotificationPanelManager : BasePanel
{
    private readonly frame.hud.RaycastLock m_raycastLock = new();

    /// <summary>The tutorial's input lock: remembers every graphic's raycast flag under the panel and switches it off.</summary>
    public void SaveRaycastTarget() => m_raycastLock.Save(gameObject);

    /// <summary>
    /// Pairs with SaveRaycastTarget, which has to run first so that there are flags to put back.
    /// </summary>
    public void ResetRaycastTarget() => m_raycastLock.Restore();

    /// <summary>
    /// The order is fixed by ChoosePage: index 0 is state, 1 alliance, 2 personal.
    /// </summary>
    public GameObject[] pages = [];
    public Text? stateChatMsgTxt;
    public Text? allianceChatMsgTxt;
    public Text? personalChatMsgTxt;
    public GameObject? allianceChatIndicator;

    /// <summary>
    /// This level and the refresh time below hold when the tuning list lacks their keys.
    /// </summary>
    private int m_unlockPlayerLevel = 3;
    private float m_stateChatRefreshTime = 30;
    /// <summary>
    /// The three stored messages are null until their chat has a line, and ChoosePage passes over a
    /// null.
    /// </summary>
    private ChatMessageInfo? m_stateChatLastMsg;
    private AllianceChatMessage? m_allianceChatLastMsg;
    private ChatMessageInfo? m_personalChatLastMsg;
    private Routine? m_poll;
    private int m_page;

    public int Page => m_page;

    private void OnCreate()
    {
        allianceChatIndicator?.SetActive(false);
        var tuning = GameConfigDataManager.Instance.ConfigDataList;
        if (tuning.TryGetValue("state_chat_unlock_player_level", out float level))
            m_unlockPlayerLevel = (int)level;
        // A period of zero or less is refused, as the polling loop would then send requests with
        // no real pause between them.
        if (tuning.TryGetValue("state_out_chat_refresh_time", out float period) && period > 0)
            m_stateChatRefreshTime = period;
        Invoke(LoadPersonalChat, 1);
        ShowPage(0);
    }

    private void OnShow() => StartRoutine(RefreshSoon());

    private IEnumerator RefreshSoon()
    {
        yield return new WaitForSeconds(1);
        UpdateStateChatStatus();
        UpdatePersonalChatStatus();
        UpdateAllianceChatStatus();
    }

    // A reply reaching a strip whose game scene has ended belongs to that run: loading it would take the senders
    // noted for the next start-up's list.
    public void LoadPersonalChat() =>
        ServerUpdates.GetPersonalConversations(data =>
        {
            if (isDestroyed)
                return;
            ChatManager.Instance.PersonalChatManagerObj.LoadConversationList(data);
            UpdatePersonalChatStatus();
        });

    public void UpdateStateChatStatus()
    {
        // Nothing is started on a hidden strip; OnShow leads back here when it is shown.
        if (!gameObject.activeInHierarchy)
            return;
        if (PlayerLevelManager.Instance.CurrentPlayerLevel < m_unlockPlayerLevel)
        {
            TextPic.Write(stateChatMsgTxt, string.Format(CultureInfo.InvariantCulture, ChatText.Txt("custom_unlock_at_player_level"), m_unlockPlayerLevel));
            return;
        }
        // The running loop is stopped before another starts, so repeated calls never leave two
        // loops polling side by side.
        StopRoutine(m_poll);
        // A player with no saved choice gets 1, so the state chat is on by default.
        if (ServerPlayerPref.GetInt("IsStateChatOn", 1) == 1)
            m_poll = StartRoutine(Poll());
        else
            TextPic.Write(stateChatMsgTxt, ChatText.Txt("state_chat_disabled_info_txt"));
    }

    private IEnumerator Poll()
    {
        while (gameObject.activeInHierarchy)
        {
            var feed = ChatManager.Instance.StateChatManagerObj;
            ServerUpdates.GetStateFeeds(MyProfile.Instance.StateId ?? "", feed.LastRetrieveDT, data =>
            {
                // The reply goes into the shared feed even if the strip has been destroyed
                // meanwhile; only the texts and the page depend on the strip still existing.
                feed.LoadStateFeeds(data);
                if (isDestroyed)
                    return;
                if (feed.StateChatFeedList.Count == 0)
                {
                    TextPic.Write(stateChatMsgTxt, ChatText.Txt("click_here_chat_txt"));
                    return;
                }
                m_stateChatLastMsg = feed.StateChatFeedList[^1];
                ChatText.WritePreview(stateChatMsgTxt, m_stateChatLastMsg.From, m_stateChatLastMsg.Message);
                PickPage();
            });
            // The wait starts when the request is sent, not when its reply arrives.
            yield return new WaitForSeconds(m_stateChatRefreshTime);
        }
    }

    public void UpdatePersonalChatStatus()
    {
        var list = ChatManager.Instance.PersonalChatManagerObj.ConversationList;
        if (list.Count == 0)
            return;
        // The sort is stable, so of two conversations with the same time the one later in the list
        // is taken.
        var newest = list.OrderBy(c => c.RecentMsgInfo.MessageAt).Last();
        m_personalChatLastMsg = newest.RecentMsgInfo;
        ChatText.WritePreview(personalChatMsgTxt, newest.ConversationWithInfo, newest.RecentMsgInfo.Message);
        // The text is written on a hidden strip too; only the page choice waits until it is shown.
        if (gameObject.activeInHierarchy)
            PickPage();
    }

    public void UpdateAllianceChatStatus()
    {
        var list = AllianceManager.Instance.ChatMessageList;
        // An emptied list also drops the stored message, or its old time could still win the page
        // choice for a blank line.
        if (list.Count == 0)
        {
            allianceChatIndicator?.SetActive(false);
            m_allianceChatLastMsg = null;
            TextPic.Write(allianceChatMsgTxt, "");
            return;
        }
        // Walks back from the end of the list to the first message that can be shown. If the last
        // one is of a kind AllianceLine gives no text for, the one before it is tried.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var m = list[i];
            if (m.MessageType == eAllianceChatMessageType.None)
                ChatText.WritePreview(allianceChatMsgTxt, new PlayerBasicInfo(m.PlayerId, m.PlayerName, ""), m.Message);
            else if (AllianceLine(m) is { } line)
                TextPic.Write(allianceChatMsgTxt, line);
            else
                continue;
            m_allianceChatLastMsg = m;
            break;
        }
        if (!gameObject.activeInHierarchy)
            return;
        PickPage();
        string me = MyProfile.Instance.PlayerId ?? "";
        allianceChatIndicator?.SetActive(list.Any(m => m.MessageType == eAllianceChatMessageType.RequestCash && m.PlayerId != me));
    }

    /// <summary>
    /// Gives the strip's line for an alliance event, or null for plain chat, which the caller
    /// previews itself, and for kinds without a line. Player names are escaped before the bold tags
    /// go round them, so markup in a name is not applied.
    /// </summary>
    private static string? AllianceLine(AllianceChatMessage m) => m.MessageType switch
    {
        eAllianceChatMessageType.None => null,
        eAllianceChatMessageType.JoinedAlliance => TextPic.Format(ChatText.Txt("custom_member_joined_chat_txt"), "<b>" + Korvane.Engine.Text.RichText.Escape(m.PlayerName) + "</b>"),
        eAllianceChatMessageType.LeftAlliance => TextPic.Format(ChatText.Txt("custom_member_left_chat_txt"), "<b>" + Korvane.Engine.Text.RichText.Escape(m.PlayerName) + "</b>"),
        eAllianceChatMessageType.JoinRequest => ChatText.Txt("join_request_chat_txt"),
        eAllianceChatMessageType.RequestCash => ChatText.Txt("cash_request_chat_txt"),
        eAllianceChatMessageType.DonationReceived => TextPic.Format(ChatText.Txt("custom_received_donation_txt"), AllianceRules.LastField(m.Message)),
        _ => null,
    };

    /// <summary>At the end of the frame: the page of the newest of the three lines (ties keep the earlier page).</summary>
    private void PickPage()
    {
        // A strip that is hidden (a screen that hides it is shown) picks its page when it shows again.
        if (gameObject.activeInHierarchy)
            StartRoutine(PickAtEndOfFrame());
    }

    /// <summary>
    /// Updates made in the same frame each start this routine, but all of them compare only after
    /// the last has stored its message, so they agree on one page.
    /// </summary>
    private IEnumerator PickAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        ShowPage(ChoosePage(m_stateChatLastMsg?.MessageAt, m_allianceChatLastMsg?.MessageAt, m_personalChatLastMsg?.MessageAt) ?? 0);
    }

    /// <summary>The page of the newest line: 0 state, 1 alliance, 2 personal; equal times keep the earlier page; null
    /// with no line at all.</summary>
    public static int? ChoosePage(DateTime? state, DateTime? alliance, DateTime? personal)
    {
        // With state at 10:00, alliance at 10:05 and personal at 10:05, alliance replaces state,
        // personal is not later than alliance, and the result is 1.
        int? page = null;
        DateTime? at = null;
        foreach (var (p, t) in new[] { (0, state), (1, alliance), (2, personal) })
        {
            if (t is { } time && (at == null || time > at))
                (page, at) = (p, time);
        }
        return page;
    }

    /// <summary>
    /// Exactly the page at this index is active; an index outside the array would hide them all.
    /// </summary>
    private void ShowPage(int page)
    {
        m_page = page;
        for (int i = 0; i < pages.Length; i++)
            pages[i].SetActive(i == page);
    }

    public void NextPageDelegate()
    {
        frame.audio.SoundController.Click();
        // Wraps from the last page to the first: with three pages, (2 + 1) % 3 is 0. Max keeps the
        // divisor at 1 when there are no pages. The page turned to by hand lasts until the next
        // update picks again.
        ShowPage((m_page + 1) % Math.Max(1, pages.Length));
    }

    public void StateChatOpenDelegate() => Open(c => c.stateChatToggle);

    public void AllianceChatOpenDelegate() => Open(c => c.allianceChatToggle);

    public void PersonalChatOpenDelegate() => Open(c => c.personalChatToggle);

    /// <summary>
    /// Shows the chat screen, then switches on the tab the selector returns. Without a menu or chat
    /// screen nothing happens; without that toggle the screen opens with its tabs untouched.
    /// </summary>
    private void Open(Func<ChatScreenManager, Toggle?> tab)
    {
        if (m_menuManager?.screenList.chatScr is not { } chat)
            return;
        m_menuManager.ShowScreen(chat, true);
        if (tab(chat) is { } toggle)
            toggle.isOn = true;
    }
}
