using System.Collections;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.player;
using Korvane.Rules.Social;

namespace Korvane.Game.social;

/// <summary>The message row's state-chat and personal forms: a message of the state chat or of an open
/// conversation, and a conversation of the personal list.</summary>
public sealed partial class ChatMessagePanel
{
    /// <summary>The row body whose height follows the text; the row itself when none is set.</summary>
    [OptionalSetUp] // rows of the alliance form keep the height they were built with
    public RectTransform? topPanel;
    [OptionalSetUp] // only conversation rows show the new-message mark
    public GameObject? newPersonalMsgIndicator;

    private ChatMessageInfo? m_chatMessageInfo;
    private PersonalConversationInfo? m_conversationInfo;
    private StateChatPanel? m_stateChatPanel;
    private PersonalChatPanel? m_personalChatPanel;

    public ChatMessageInfo? ChatMessage => m_chatMessageInfo;
    public PersonalConversationInfo? ConversationInfo => m_conversationInfo;

    /// <summary>A message of the state chat (with its panel, for the sender's menu) or of a conversation (no panel,
    /// no menu).</summary>
    public void FillDetails(ChatMessageInfo chatMessageInfo, StateChatPanel? scpanel)
    {
        m_chatMessageInfo = chatMessageInfo;
        m_stateChatPanel = scpanel;
        Sender(chatMessageInfo.From);
        UpdatePanel();
        string text = chatMessageInfo.Message;
        emojiImg?.gameObject.SetActive(false);
        messageTxt?.gameObject.SetActive(true);
        if (ChatRules.EmojiName(text) is { } emoji && emojiImg != null && emojiImg.engine.Resources.ImageFile(EmojiFolder + emoji) != null)
        {
            SetHeight(ChatText.EmojiRowHeight);
            emojiImg.sprite = EmojiFolder + emoji;
            emojiImg.color = Engine.Core.Color.white;
            emojiImg.gameObject.SetActive(true);
            messageTxt?.gameObject.SetActive(false);
            return;
        }
        ChatText.Write(messageTxt, text);
        if (gameObject.activeInHierarchy)
            StartRoutine(FitHeight());
    }

    /// <summary>A conversation of the personal list: the other player, the newest message and the new mark.</summary>
    public void FillDetails(PersonalConversationInfo conversationInfo, PersonalChatPanel pcpanel)
    {
        m_conversationInfo = conversationInfo;
        m_personalChatPanel = pcpanel;
        Sender(conversationInfo.ConversationWithInfo);
        emojiImg?.gameObject.SetActive(false);
        UpdatePanel();
    }

    private void Sender(PlayerBasicInfo from)
    {
        PlayerProfileScreenManager.ShowPicture(avatarImg, "images/avatars/", from.AvatarImgName);
        playerName?.GetComponent<TextPic>()?.SetUntrusted(from.Name);
    }

    /// <summary>The alliance form's count-up, or the state and conversation forms' refresh.</summary>
    public override void UpdatePanel()
    {
        base.UpdatePanel();
        UpdateChatForms();
    }

    /// <summary>The sender's menu: the alliance form's, the state chat's, or the conversation's.</summary>
    public override void ProfileClickDelegate()
    {
        if (Message != null)
            base.ProfileClickDelegate();
        else
            ChatFormsProfileClick();
    }

    private void UpdateChatForms()
    {
        string format = ChatText.Txt("custom_log_time_txt");
        if (m_chatMessageInfo != null)
            timerTxt?.SetTime(Math.Max(0, m_chatMessageInfo.TimeElapsed), format);
        if (m_conversationInfo is { } conversation)
        {
            timerTxt?.SetTime(Math.Max(0, conversation.RecentMsgInfo.TimeElapsed), format);
            ChatText.Write(messageTxt, conversation.RecentMsgInfo.Message);
            newPersonalMsgIndicator?.SetActive(conversation.IsNewMessage);
        }
    }

    private IEnumerator FitHeight()
    {
        yield return WaitForEndOfFrame.Instance;
        if (messageTxt != null)
            SetHeight(ChatText.RowHeight(messageTxt.lineCount));
    }

    private void SetHeight(float height)
    {
        var body = topPanel ?? rectTransform;
        body.sizeDelta = new System.Numerics.Vector2(body.sizeDelta.X, height);
        if (GetComponent<LayoutElement>() is { } element)
            element.preferredHeight = height;
        if (messageTxt != null)
            messageTxt.rectTransform.sizeDelta = new System.Numerics.Vector2(messageTxt.rectTransform.sizeDelta.X, Math.Max(54, height - 90));
        rectTransform.MarkLayoutDirty();
    }

    /// <summary>A tap on a conversation row opens the conversation.</summary>
    public void DetailInfoDelegate()
    {
        SoundController.Click();
        if (m_conversationInfo is not { } conversation || m_personalChatPanel == null)
            return;
        conversation.IsNewMessage = false;
        newPersonalMsgIndicator?.SetActive(false);
        m_personalChatPanel.PlayerToConversation = conversation.ConversationWithInfo;
        m_personalChatPanel.ShowPersonalConversationPanel();
    }

    private void ChatFormsProfileClick()
    {
        if (m_chatMessageInfo != null && m_stateChatPanel != null)
            m_stateChatPanel.OpenProfile(m_chatMessageInfo.From);
        else if (m_conversationInfo != null && m_personalChatPanel != null)
            m_personalChatPanel.OpenProfile(m_conversationInfo.ConversationWithInfo);
    }
}
