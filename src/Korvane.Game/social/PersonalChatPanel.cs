/*
 * Draws the personal conversations held by PersonalChatManager and switches between the list of
 * them and one open conversation. Fetched and sent messages go into the manager first, and
 * AddMessages then draws from it; the panel itself keeps only the rows it made and the chosen
 * player. PlayerToConversation has to be set before ShowPersonalConversationPanel, which does
 * nothing without a player. Typed text, the send button and a chosen emoji all end in Send, and
 * server answers return through callbacks that check isDestroyed before touching the view.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.requests;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Rules.Social;

namespace Korvane.Game.social;

/// <summary>
/// The personal tab of the chat screen: the conversations, newest on top (a tap opens one, the avatar its menu), or
/// one open conversation with its messages and the input bar. A sent message shows at once; one the server refuses
/// leaves the view again, its text goes back into the field and the player is told.
/// </summary>
public sealed class PersonalChatPanel : BasePanel
{
    public GameObject? conversationListPanelObj;
    public GameObject? noMessagePanelObj;
    public GameObject? conversationListContents;
    public GameObject? conversationPanelObj;
    public ScrollRect? conversationMessagesScrollRect;
    public GameObject? conversationContents;
    public Text? playerName;
    public Image? avatarImg;
    public InputField? chatInputField;
    public GameObject? newPersonalMsgIndicator;
    public EmojiPanel? emojiPanel;
    public ProfileContextPopup? profileContextPopup;
    public Func<GameObject, ChatMessagePanel>? conversationTemplate;
    public Func<GameObject, ChatMessagePanel>? otherMessageTemplate;
    public Func<GameObject, ChatMessagePanel>? ownMessageTemplate;

    /// <summary>
    /// Keyed by the other player's id. AddConversations adds and refreshes rows; DeleteConversation
    /// takes one out.
    /// </summary>
    private readonly Dictionary<string, ChatMessagePanel> m_conversationPanelList = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds rows for one player at a time, so the PlayerToConversation setter must empty it when
    /// the id changes.
    /// </summary>
    private readonly Dictionary<string, ChatMessagePanel> m_conversationDetailTransList = new(StringComparer.Ordinal);
    private PlayerBasicInfo? m_playerToConversation;

    private static PersonalChatManager Chat => ChatManager.Instance.PersonalChatManagerObj;

    public IReadOnlyDictionary<string, ChatMessagePanel> ConversationRows => m_conversationPanelList;
    public IReadOnlyDictionary<string, ChatMessagePanel> MessageRows => m_conversationDetailTransList;

    /// <summary>The player of the conversation view; another player than the current one empties the view.</summary>
    public PlayerBasicInfo? PlayerToConversation
    {
        get => m_playerToConversation;
        set
        {
            // Ids are compared, not objects, so a different record of the same player keeps the
            // rows already drawn.
            if (value?.ID != m_playerToConversation?.ID)
            {
                foreach (var row in m_conversationDetailTransList.Values)
                    GameObject.Destroy(row.gameObject);
                m_conversationDetailTransList.Clear();
            }
            m_playerToConversation = value;
        }
    }

    /// <summary>The player whose conversation is open, if any.</summary>
    public PlayerBasicInfo? OpenConversationWith => conversationPanelObj is { activeSelf: true } ? m_playerToConversation : null;

    private void OnCreate()
    {
        if (chatInputField != null)
        {
            chatInputField.characterLimit = ChatRules.MaxLength;
            chatInputField.onValidateInput = (_, _, c) => ChatRules.Typed(c);
        }
    }

    private void OnShow()
    {
        // Assigned rather than added, so showing the panel again does not stack handlers. A chosen
        // emoji is sent at once as its own message, and false leaves any draft in the field alone.
        if (emojiPanel != null)
            emojiPanel.OnChosen = name =>
            {
                if (name.Length > 0)
                    Send(name, false);
            };
        UpdatePanel();
    }

    private void OnHide() => emojiPanel?.gameObject.SetActive(false);

    public override void UpdatePanel()
    {
        // Both calls are fine in either view, because each returns early while its own view is
        // inactive.
        AddConversations();
        AddMessages();
    }

    private void AddConversations()
    {
        if (conversationListContents == null || conversationTemplate == null || conversationListPanelObj is not { activeSelf: true })
            return;
        // Oldest first, because each row is then moved to index 0: with times 10:00, 10:05 and
        // 10:09, the 10:09 row moves last and ends on top.
        foreach (var conversation in Chat.ConversationList.OrderBy(c => c.RecentMsgInfo.MessageAt).ToList())
        {
            string id = conversation.ConversationWithInfo.ID;
            // FillDetails hands a row its conversation object once, when the row is made; later
            // passes reuse the row and only call UpdatePanel.
            if (!m_conversationPanelList.TryGetValue(id, out var row))
            {
                row = conversationTemplate(conversationListContents);
                row.gameObject.name = id;
                row.gameObject.SetActive(true);
                row.FillDetails(conversation, this);
                m_conversationPanelList[id] = row;
            }
            row.UpdatePanel();
            row.gameObject.SetSiblingIndex(0);
        }
        noMessagePanelObj?.SetActive(m_conversationPanelList.Count == 0);
        newPersonalMsgIndicator?.SetActive(Chat.ConversationList.Any(c => c.IsNewMessage));
    }

    private void AddMessages()
    {
        if (conversationPanelObj is not { activeSelf: true } || m_playerToConversation is not { } other || conversationContents == null
            || !Chat.ConversationDetailList.TryGetValue(other.ID, out var messages))
            return;
        bool made = ChatRows.Reconcile(m_conversationDetailTransList, conversationContents, messages, ownMessageTemplate, otherMessageTemplate, null);
        // Drawing the messages counts as reading them. The flag is cleared before the indicator is
        // worked out, which stays lit only if another conversation is still new.
        if (Chat.Conversation(other.ID) is { } conversation)
            conversation.IsNewMessage = false;
        newPersonalMsgIndicator?.SetActive(Chat.ConversationList.Any(c => c.IsNewMessage));
        if (made)
            StartRoutine(ChatScrolling.ToNewest(conversationMessagesScrollRect));
    }

    /// <summary>Opens the conversation view on <see cref="PlayerToConversation"/>; its messages are fetched the first
    /// time in the run.</summary>
    public void ShowPersonalConversationPanel()
    {
        if (m_playerToConversation is not { } other)
            return;
        // The view must be active before AddMessages runs, since that returns at once while it is
        // hidden.
        conversationPanelObj?.SetActive(true);
        conversationListPanelObj?.SetActive(false);
        playerName?.GetComponent<TextPic>()?.SetUntrusted(other.Name);
        PlayerProfileScreenManager.ShowPicture(avatarImg, "images/avatars/", other.AvatarImgName);
        // A cached list, even an empty one, skips the fetch. An answer without usable messages
        // stores no list, so the next opening asks again.
        if (Chat.ConversationDetailList.ContainsKey(other.ID))
        {
            AddMessages();
            return;
        }
        // The answer is stored under the id that was asked for, even if the panel is gone or shows
        // someone else by then; AddMessages draws whoever is current.
        ServerUpdates.GetPersonalMessages(other.ID, 0, data =>
        {
            Chat.LoadConversationDetail(other.ID, data);
            if (!isDestroyed)
                AddMessages();
        });
    }

    /// <summary>The conversation view's back button.</summary>
    public void HidePersonalConversationPanel()
    {
        SoundController.Instance?.PlayClip(frame.audio.eSoundType.BackOrClose);
        conversationPanelObj?.SetActive(false);
        conversationListPanelObj?.SetActive(true);
        AddConversations();
    }

    /// <summary>
    /// Removes only the row; the manager's data is deleted separately.
    /// </summary>
    public void DeleteConversation(string conversationId)
    {
        if (m_conversationPanelList.Remove(conversationId, out var row))
            GameObject.Destroy(row.gameObject);
        noMessagePanelObj?.SetActive(m_conversationPanelList.Count == 0);
    }

    public void EditEndDelegate(string text) => Send(text, true);

    public void SendBtnDelegate()
    {
        SoundController.Click();
        Send(chatInputField?.text ?? "", true);
    }

    private void Send(string text, bool typed)
    {
        // A null from ChatRules.Line or no chosen player stops here, before the field is cleared,
        // so the text stays.
        if (ChatRules.Line(text) is not { } line || m_playerToConversation is not { } other)
            return;
        if (typed)
            chatInputField?.SetTextWithoutNotify("");
        // Kept so that a refusal can take back exactly this message.
        var sent = Chat.AddMessage(other.ID, line);
        AddMessages();
        ServerUpdates.SendPersonalMessage(other.ID, line, data =>
        {
            if (data != null)
                return;
            // Runs before the isDestroyed check because the manager's data must be corrected even
            // when the panel is gone. The list stays in place when emptied, so AddMessages still
            // gets past its lookup after the only message is refused.
            Chat.RemoveMessage(other.ID, sent);
            if (isDestroyed)
                return;
            AddMessages();
            // The line goes back only into an empty field, so text entered while waiting is not
            // overwritten.
            if (typed && chatInputField != null && chatInputField.text.Length == 0)
                chatInputField.SetTextWithoutNotify(line);
            InfoPopup.Instance?.Show(ChatText.Txt("chat_title"), ChatText.Txt("chat_send_failed_txt"), InfoPopup.eInfoPopupType.OK, null);
        });
    }

    /// <summary>The menu about a conversation's player: view profile, block, report, delete the conversation.</summary>
    public void OpenProfile(PlayerBasicInfo other) =>
        ProfileContextPopup.Open(profileContextPopup, other, ProfileContextPopup.ConversationOptions, option =>
        {
            // Block and report finish as None, which the popup does not pass on. A confirmed
            // delete arrives after the popup has removed the manager's data, leaving the row to
            // drop.
            if (option == ProfileContextPopup.eProfileContextOption.DeleteConversation)
                DeleteConversation(other.ID);
        });

    public void EmojiBtnDelegate() => ChatScrolling.ToggleEmoji(emojiPanel, conversationMessagesScrollRect, this);
}
