using System.Collections;
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Rules.Social;

namespace Korvane.Game.social;

/// <summary>
/// The state tab of the chat screen: locked below "state_chat_unlock_player_level", a note while the player has
/// switched the state chat off, else the feed (one row per message id) polled every "state_in_chat_refresh_time"
/// seconds while shown, and the input bar. A send keeps the text in the field until the server took it; a refused
/// one says so.
/// </summary>
public sealed class StateChatPanel : BasePanel
{
    public GameObject? stateChatMsgPanelObj;
    public GameObject? stateChatScrollObj;
    public GameObject? stateChatUnlockPanelObj;
    public GameObject? stateChatDisabledPanelObj;
    public ScrollRect? stateChatScrollRect;
    public GameObject? stateChatList;
    public InputField? stateChatInputField;
    public Text? stateChatUnlockTxt;
    public EmojiPanel? emojiPanel;
    public ProfileContextPopup? profileContextPopup;
    public Func<GameObject, ChatMessagePanel>? otherMessageTemplate;
    public Func<GameObject, ChatMessagePanel>? ownMessageTemplate;

    private readonly Dictionary<string, ChatMessagePanel> m_stateChatMsgTransList = new(StringComparer.Ordinal);
    private int m_unlockPlayerLevel = 3;
    private float m_stateChatRefreshTime = 15;
    private Routine? m_poll;
    private bool m_sending;

    public IReadOnlyDictionary<string, ChatMessagePanel> Rows => m_stateChatMsgTransList;
    public int UnlockPlayerLevel => m_unlockPlayerLevel;
    public float RefreshTime => m_stateChatRefreshTime;

    private static StateChatManager Feed => ChatManager.Instance.StateChatManagerObj;

    private void OnCreate()
    {
        var tuning = GameConfigDataManager.Instance.ConfigDataList;
        if (tuning.TryGetValue("state_chat_unlock_player_level", out float level))
            m_unlockPlayerLevel = (int)level;
        if (tuning.TryGetValue("state_in_chat_refresh_time", out float period) && period > 0)
            m_stateChatRefreshTime = period;
        if (stateChatInputField != null)
        {
            stateChatInputField.characterLimit = ChatRules.MaxLength;
            stateChatInputField.onValidateInput = (_, _, c) => ChatRules.Typed(c);
        }
    }

    private void OnShow()
    {
        bool locked = PlayerLevelManager.Instance.CurrentPlayerLevel < m_unlockPlayerLevel;
        bool on = ServerPlayerPref.GetInt("IsStateChatOn", 1) == 1;
        stateChatUnlockPanelObj?.SetActive(locked);
        stateChatDisabledPanelObj?.SetActive(!locked && !on);
        stateChatScrollObj?.SetActive(!locked && on);
        stateChatMsgPanelObj?.SetActive(!locked && on);
        TextPic.Write(stateChatUnlockTxt, string.Format(CultureInfo.InvariantCulture, ChatText.Txt("custom_unlock_at_player_level"), m_unlockPlayerLevel));
        if (emojiPanel != null)
            emojiPanel.OnChosen = name =>
            {
                if (name.Length > 0)
                    Send(name, false);
            };
        if (locked || !on)
            return;
        AddMessages();
        StartPolling(true);
    }

    private void OnHide()
    {
        emojiPanel?.gameObject.SetActive(false);
        m_poll = null;
    }

    private void StartPolling(bool now)
    {
        StopRoutine(m_poll);
        m_poll = StartRoutine(Poll(now));
    }

    /// <summary>A fetch at once when opened (the home strip polls more slowly), then one each period while shown.</summary>
    private IEnumerator Poll(bool now)
    {
        if (!now)
            yield return new WaitForSeconds(m_stateChatRefreshTime);
        while (gameObject.activeInHierarchy)
        {
            ServerUpdates.GetStateFeeds(MyProfile.Instance.StateId ?? "", Feed.LastRetrieveDT, data =>
            {
                Feed.LoadStateFeeds(data);
                if (!isDestroyed)
                    AddMessages();
            });
            yield return new WaitForSeconds(m_stateChatRefreshTime);
        }
    }

    /// <summary>Rows follow the feed: each message one row, at its place.</summary>
    public void AddMessages()
    {
        if (stateChatList == null)
            return;
        bool made = ChatRows.Reconcile(m_stateChatMsgTransList, stateChatList, Feed.StateChatFeedList, ownMessageTemplate, otherMessageTemplate, this);
        if (made && gameObject.activeInHierarchy)
            StartRoutine(ChatScrolling.ToNewest(stateChatScrollRect));
    }

    private void Destroy(string id)
    {
        if (m_stateChatMsgTransList.Remove(id, out var row))
            GameObject.Destroy(row.gameObject);
    }

    public void EditEndDelegate(string text) => Send(text, true);

    public void SendBtnDelegate()
    {
        SoundController.Click();
        Send(stateChatInputField?.text ?? "", true);
    }

    /// <summary>Sends a line of the chat rules; the field is emptied only once the server took it.</summary>
    private void Send(string text, bool typed)
    {
        if (ChatRules.Line(text) is not { } line || m_sending)
            return;
        StopRoutine(m_poll);
        m_sending = true;
        ServerUpdates.SendStateFeed(MyProfile.Instance.StateId ?? "", line, Feed.LastRetrieveDT, data =>
        {
            m_sending = false;
            if (isDestroyed)
                return;
            if (data == null)
            {
                InfoPopup.Instance?.Show(ChatText.Txt("chat_title"), ChatText.Txt("chat_send_failed_txt"), InfoPopup.eInfoPopupType.OK, null);
            }
            else
            {
                Feed.LoadStateFeeds(data);
                if (typed && (stateChatInputField?.text ?? "").Trim() == line)
                    stateChatInputField?.SetTextWithoutNotify("");
                AddMessages();
            }
            if (gameObject.activeInHierarchy)
                StartPolling(false);
        });
    }

    /// <summary>After muting: the player's rows and lines go at once.</summary>
    public void RemoveStateChatMessage(string mutedPlayerId)
    {
        foreach (var id in Feed.RemovePlayer(mutedPlayerId))
            Destroy(id);
    }

    /// <summary>The menu about a line's sender: view profile, message, report and mute (which drops his lines).</summary>
    public void OpenProfile(PlayerBasicInfo sender)
    {
        if (sender.ID == MyProfile.Instance.PlayerId)
            return;
        ProfileContextPopup.Open(profileContextPopup, sender, ProfileContextPopup.StateChatOptions, option =>
        {
            if (option == ProfileContextPopup.eProfileContextOption.MutePlayer)
                RemoveStateChatMessage(sender.ID);
        });
    }

    public void EmojiBtnDelegate() => ChatScrolling.ToggleEmoji(emojiPanel, stateChatScrollRect, this);

    public void ChatRulesInfoDelegate() =>
        InfoPopup.Instance?.Show(ChatText.Txt("chat_rules_txt"), ChatText.Txt("chat_rules_detail_info_txt"), InfoPopup.eInfoPopupType.OK, null);

    public void StateChatUnlockGotoDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.missionScr is { } missions)
            m_menuManager.ShowScreen(missions, true);
    }

    public void StateChatEnableGotoDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.settingsScr is { } settings)
            m_menuManager.ShowScreen(settings, true);
    }
}

/// <summary>The message rows of the state chat and of an open conversation: one row per message id, in the list's
/// order, from the own or the other template.</summary>
public static class ChatRows
{
    /// <summary>Rows follow the messages: gone ones are destroyed, known ones moved and refreshed, new ones made and
    /// bound (with the state panel, or none for a conversation). Answers whether a row was made.</summary>
    public static bool Reconcile(Dictionary<string, ChatMessagePanel> rows, GameObject parent, IReadOnlyList<ChatMessageInfo> messages,
        Func<GameObject, ChatMessagePanel>? own, Func<GameObject, ChatMessagePanel>? other, StateChatPanel? owner)
    {
        var ids = new HashSet<string>(messages.Select(m => m.ID), StringComparer.Ordinal);
        foreach (var gone in rows.Keys.Where(id => !ids.Contains(id)).ToList())
        {
            GameObject.Destroy(rows[gone].gameObject);
            rows.Remove(gone);
        }
        bool made = false;
        string me = MyProfile.Instance.PlayerId ?? "";
        for (int i = 0; i < messages.Count; i++)
        {
            var message = messages[i];
            if (rows.TryGetValue(message.ID, out var row))
            {
                row.gameObject.SetSiblingIndex(i);
                row.UpdatePanel();
                continue;
            }
            var template = message.From.ID == me ? own : other;
            if (template == null)
                continue;
            row = template(parent);
            row.gameObject.name = message.ID;
            row.gameObject.SetSiblingIndex(i);
            row.gameObject.SetActive(true);
            row.FillDetails(message, owner);
            rows[message.ID] = row;
            made = true;
        }
        return made;
    }
}

/// <summary>The chats' list scrolling and emoji picker steps.</summary>
public static class ChatScrolling
{
    /// <summary>To the newest (bottom) end: at once, at the end of the frame and at the end of the next.</summary>
    public static IEnumerator ToNewest(ScrollRect? scroll)
    {
        Down(scroll);
        yield return WaitForEndOfFrame.Instance;
        Down(scroll);
        yield return WaitForEndOfFrame.Instance;
        Down(scroll);
    }

    private static void Down(ScrollRect? scroll)
    {
        if (scroll != null)
            scroll.verticalNormalizedPosition = 0;
    }

    /// <summary>The emoji button: closes an open picker, else opens it with the list at its newest end.</summary>
    public static void ToggleEmoji(EmojiPanel? picker, ScrollRect? scroll, Component owner)
    {
        if (picker == null)
            return;
        bool open = !picker.gameObject.activeSelf;
        picker.gameObject.SetActive(open);
        if (open)
            owner.StartRoutine(ToNewest(scroll));
    }
}
