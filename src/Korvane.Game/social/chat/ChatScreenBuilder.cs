/*
 * Assembles the chat screen's object tree in code and hands the finished parts to the components
 * that run it. Build lays out the three tabs and calls BuildState and BuildPersonal; both get
 * their message list, input bar and picker from Conversation, which ends in EmojiPicker. Nothing
 * is kept here besides constants: each control found later is reached through a field of
 * ChatScreenManager, StateChatPanel, PersonalChatPanel or ChatMessagePanel that is set on the way.
 * A panel component is added before its controls, because their listeners are its methods. The
 * alliance chat has to be in place under the inner node before Build runs, since Build moves what
 * it finds there.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.social;

/// <summary>Builds the chat screen's tabs (state, alliance, personal) around the alliance tab's content, the state
/// and personal panels, their rows and emoji pickers.</summary>
public static class ChatScreenBuilder
{
    /// <summary>
    /// Names given to the built nodes. Conversation takes the input, send and emoji names as
    /// arguments, so the state and personal copies differ in these, while "Messages", "InputBar"
    /// and "RulesBtn" occur under both. Badge is used on tabs, on the conversation header and on
    /// list rows, so it identifies a node only together with its parent.
    /// </summary>
    public const string StateTab = "StateChatTab", AllianceTab = "AllianceChatTab", PersonalTab = "PersonalChatTab", StateInput = "StateChatInput",
        StateSendBtn = "StateSendBtn", StateEmojiBtn = "StateEmojiBtn", PersonalInput = "PersonalChatInput", PersonalSendBtn = "PersonalSendBtn",
        PersonalEmojiBtn = "PersonalEmojiBtn", BackBtn = "ConversationBackBtn", ConversationRow = "Conversation", Badge = "Badge";

    /// <summary>
    /// Width is the content width the layout reckons with, not one measured at run time: tab pitch,
    /// the header's name and the columns of a conversation row are all derived from it.
    /// </summary>
    private const float TabHeight = 96, Width = 940, InputHeight = 110, ButtonWidth = 200, AvatarSize = 90;

    /// <summary>Puts what <paramref name="inner"/> holds (the alliance chat) under the alliance tab and adds the other
    /// two tabs with their panels.</summary>
    public static void Build(ChatScreenManager screen, GameObject inner, ProfileContextPopup? context,
        Func<GameObject, bool, ChatMessagePanel> messageRow)
    {
        // The alliance node is itself a child of inner by now, so the loop has to leave it out.
        // ToList takes a snapshot because SetParent changes the child list being walked. The state
        // and personal nodes and the tab strip are created after the move; made earlier, they
        // would end up inside the alliance tab.
        var alliance = Ui.Node(inner, "AllianceChat");
        foreach (var child in inner.children.Where(c => c != alliance).ToList())
            child.SetParent(alliance);
        alliance.rectTransform.Stretch(0, TabHeight + Theme.Gap, 0, 0);
        var state = Ui.Node(inner, "StateChat");
        state.rectTransform.Stretch(0, TabHeight + Theme.Gap, 0, 0);
        var personal = Ui.Node(inner, "PersonalChat");
        personal.rectTransform.Stretch(0, TabHeight + Theme.Gap, 0, 0);

        var strip = Kit.TabStrip(inner, "Tabs", 0, 0, TabHeight);
        // Three tabs share the width: 940 / 3 gives a pitch of about 313.3, and pitch - 10 makes
        // each tab about 303.3 wide.
        float pitch = Width / 3;
        screen.stateChatToggle = Kit.Tab(strip, StateTab, "state_chat_tab_txt", 0, state, screen.ToggleDelegate, pitch - 10, pitch, 34, 20);
        screen.allianceChatToggle = Kit.Tab(strip, AllianceTab, "alliance_chat_tab_txt", 1, alliance, screen.ToggleDelegate, pitch - 10, pitch, 34, 20);
        screen.personalChatToggle = Kit.Tab(strip, PersonalTab, "personal_chat_tab_txt", 2, personal, screen.ToggleDelegate, pitch - 10, pitch, 34, 20);
        screen.newAllianceMsgIndicator = BadgeOn(screen.allianceChatToggle.gameObject);
        screen.newPersonalMsgIndicator = BadgeOn(screen.personalChatToggle.gameObject);

        screen.stateChatPanel = BuildState(state, context, messageRow);
        screen.personalChatPanel = BuildPersonal(personal, context, messageRow);
        // The starting state is set by hand: both other views go off and the alliance toggle goes
        // on without notifying, so ToggleDelegate does not run while the screen is still being
        // built. The view left active and the toggle switched on must stay the same tab.
        state.SetActive(false);
        personal.SetActive(false);
        screen.allianceChatToggle.SetIsOnWithoutNotify(true);
    }

    /// <summary>
    /// A radius of 14 on a 28 by 28 square makes a round dot, set in by 14 from the top right
    /// corner. It ignores raycasts so that a tap on it still reaches the control below, and it
    /// stays hidden until the owner of the returned object shows it.
    /// </summary>
    private static GameObject BadgeOn(GameObject tab)
    {
        var badge = Ui.Image(tab, Badge, Theme.Danger);
        badge.cornerRadius = 14;
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(1, 1), new Vector2(-14, -14), new Vector2(28, 28));
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }

    private static StateChatPanel BuildState(GameObject root, ProfileContextPopup? context, Func<GameObject, bool, ChatMessagePanel> messageRow)
    {
        var panel = root.AddComponent<StateChatPanel>();
        panel.profileContextPopup = context;
        var (scroll, list, bar, field, picker) = Conversation(root, StateInput, StateSendBtn, StateEmojiBtn, 0, panel.EditEndDelegate, panel.SendBtnDelegate, panel.EmojiBtnDelegate,
            panel.ChatRulesInfoDelegate);
        panel.stateChatScrollRect = scroll;
        panel.stateChatList = list;
        panel.stateChatScrollObj = scroll.gameObject;
        panel.stateChatMsgPanelObj = bar;
        panel.stateChatInputField = field;
        panel.emojiPanel = picker;
        // The flag passed to messageRow picks the form of the row: false for other players'
        // messages, true for the player's own.
        panel.otherMessageTemplate = GameSceneBuilder.MirroredRows<ChatMessagePanel>(p => messageRow(p, false));
        panel.ownMessageTemplate = GameSceneBuilder.MirroredRows<ChatMessagePanel>(p => messageRow(p, true));

        // The lock text starts blank and its Text goes to the panel, which can then write it; the
        // disabled note has a fixed text id, so its Text is discarded.
        var locked = Note(root, "Locked", "", out var lockTxt);
        panel.stateChatUnlockTxt = lockTxt;
        Kit.Button(locked, "GoToBtn", "go_to_txt", Theme.PanelLight, height: Theme.FieldHeight).onClick.AddListener(panel.StateChatUnlockGotoDelegate);
        panel.stateChatUnlockPanelObj = locked;
        var disabled = Note(root, "Disabled", "state_chat_disabled_info_txt", out _);
        Kit.Button(disabled, "SettingsBtn", "settings_title", Theme.PanelLight, height: Theme.FieldHeight).onClick.AddListener(panel.StateChatEnableGotoDelegate);
        panel.stateChatDisabledPanelObj = disabled;
        return panel;
    }

    /// <summary>
    /// Builds two views under one root, the conversation list and a single open conversation. The
    /// conversation view starts inactive, and the panel receives both objects so that it can swap
    /// them.
    /// </summary>
    private static PersonalChatPanel BuildPersonal(GameObject root, ProfileContextPopup? context, Func<GameObject, bool, ChatMessagePanel> messageRow)
    {
        var panel = root.AddComponent<PersonalChatPanel>();
        panel.profileContextPopup = context;

        var listView = Ui.Node(root, "ConversationList");
        listView.rectTransform.Stretch();
        var scroll = Ui.VerticalScroll(listView, "List", 14);
        panel.conversationListContents = scroll.content!.gameObject;
        var none = Kit.Caption(listView, "no_personal_message_txt", Theme.BodySize, TextAnchor.MiddleCenter, height: 120);
        none.rectTransform.TopStrip(100, 120);
        none.wrap = true;
        panel.noMessagePanelObj = none.gameObject;
        panel.conversationListPanelObj = listView;
        panel.conversationTemplate = GameSceneBuilder.MirroredRows<ChatMessagePanel>(ConversationRowOf);

        var view = Ui.Node(root, "ConversationView");
        view.rectTransform.Stretch();
        var header = Ui.Node(view, "Header");
        header.rectTransform.TopStrip(0, AvatarSize);
        var back = Kit.Button(header, BackBtn, "back_txt", Theme.PanelLight, Theme.SmallSize - 4);
        back.rectTransform.PlaceTopLeft(0, 0, ButtonWidth, AvatarSize);
        back.onClick.AddListener(panel.HidePersonalConversationPanel);
        panel.avatarImg = Ui.Image(header, "avatarImg", Color.white, "images/avatars/profile_picture");
        panel.avatarImg.raycastTarget = false;
        panel.avatarImg.rectTransform.PlaceTopLeft(ButtonWidth + Theme.Gap, 0, AvatarSize, AvatarSize);
        panel.playerName = GameSceneBuilder.Label(header, "playerName", "", Theme.HeadingSize, TextAnchor.MiddleLeft, Theme.Accent);
        // The name takes what the back button and avatar leave: it starts at 200 + 90 + two gaps
        // and is 940 minus that same sum wide, so it ends exactly at Width. A change to one sum
        // needs the same change in the other.
        panel.playerName.rectTransform.PlaceTopLeft(ButtonWidth + AvatarSize + Theme.Gap * 2, 0, Width - ButtonWidth - AvatarSize - Theme.Gap * 2, AvatarSize);
        panel.playerName.minFontSize = 20;
        var body = Ui.Node(view, "Body");
        body.rectTransform.Stretch(0, AvatarSize + Theme.Gap, 0, 0);
        // The input bar is dropped here because it is shown and hidden with the whole view. The
        // rules popup is looked up at the click, not now, so a popup created later is still found
        // and a missing one makes the click do nothing.
        var (messages, list, _, field, picker) = Conversation(body, PersonalInput, PersonalSendBtn, PersonalEmojiBtn, 0, panel.EditEndDelegate, panel.SendBtnDelegate,
            panel.EmojiBtnDelegate, () => InfoPopup.Instance?.Show(ChatText.Txt("chat_rules_txt"), ChatText.Txt("chat_rules_detail_info_txt"), InfoPopup.eInfoPopupType.OK, null));
        panel.conversationMessagesScrollRect = messages;
        panel.conversationContents = list;
        panel.chatInputField = field;
        panel.emojiPanel = picker;
        panel.conversationPanelObj = view;
        view.SetActive(false);
        panel.otherMessageTemplate = GameSceneBuilder.MirroredRows<ChatMessagePanel>(p => messageRow(p, false));
        panel.ownMessageTemplate = GameSceneBuilder.MirroredRows<ChatMessagePanel>(p => messageRow(p, true));
        panel.newPersonalMsgIndicator = BadgeOn(header);
        return panel;
    }

    /// <summary>A conversation of the list: the other player's avatar (its menu), name, time, newest line and the
    /// new mark; a tap elsewhere opens it.</summary>
    private static ChatMessagePanel ConversationRowOf(GameObject parent)
    {
        // The whole row is a button that opens the conversation, and the avatar is a second button
        // inside it that opens the player's menu. Pictures and labels on top ignore raycasts, so
        // taps fall through to one of these two.
        var back = Ui.Button(parent, ConversationRow, "", Theme.PanelLight);
        if (back.targetGraphic is Image image)
            image.cornerRadius = 20;
        var go = back.gameObject;
        // Filling a row with a conversation does not refit its height as a chat message does, so
        // the parts below are placed for a fixed 160.
        go.AddComponent<LayoutElement>().preferredHeight = 160;
        var row = go.AddComponent<ChatMessagePanel>();
        back.onClick.AddListener(row.DetailInfoDelegate);
        var avatar = Ui.Button(go, "AvatarBtn", "", Theme.Panel);
        avatar.rectTransform.PlaceTopLeft(Theme.CardPadding, 20, AvatarSize, AvatarSize);
        avatar.onClick.AddListener(row.ProfileClickDelegate);
        row.avatarImg = Ui.Image(avatar.gameObject, "avatarImg", Color.white, "images/avatars/profile_picture");
        row.avatarImg.raycastTarget = false;
        row.avatarImg.rectTransform.Stretch();
        // Text starts right of the avatar, with one padding before and one after it, and stops one
        // padding short of Width. The name gets the left half of w; the time gets the right half
        // less 40, towards the corner that holds the new mark.
        float x = Theme.CardPadding * 2 + AvatarSize, w = Width - x - Theme.CardPadding;
        row.playerName = Label(go, "playerName", Theme.SmallSize - 4, Theme.Accent, x, 14, w / 2, 50);
        var time = Label(go, "timerTxt", Theme.SmallSize - 10, Theme.Hint, x + w / 2, 14, w / 2 - 40, 50, TextAnchor.MiddleRight);
        row.timerTxt = time.gameObject.AddComponent<frame.widgets.CountUpTimer>();
        row.timerTxt.timerTxt = time;
        row.messageTxt = Label(go, "MessageTxt", Theme.SmallSize - 4, Theme.Sand, x, 70, w, 70);
        // The newest message has only a strip of 70 in a row that does not grow, so longer text is
        // cut off.
        row.messageTxt.truncate = true;
        row.emojiImg = Ui.Image(go, "EmojiImg", Color.white);
        row.emojiImg.gameObject.SetActive(false);
        row.newPersonalMsgIndicator = BadgeOn(go);
        go.SetActive(false);
        return row;
    }

    /// <summary>A list of messages over the input bar (field, send, emoji and rules), with its emoji picker.</summary>
    private static (ScrollRect Scroll, GameObject List, GameObject Bar, InputField Field, EmojiPanel Picker) Conversation(GameObject root, string input,
        string send, string emoji, float top, Action<string> endEdit, Action sendAction, Action emojiAction, Action rulesAction)
    {
        var area = Ui.Node(root, "Messages");
        // Two input rows of 110 with a gap between them make the bar 220 + one gap high; the list
        // ends at 220 + two gaps, which leaves one gap above the bar. The picker gets that same
        // bottom value and therefore covers the lowest messages, not the input field.
        area.rectTransform.Stretch(0, top, 0, InputHeight * 2 + Theme.Gap * 2);
        var scroll = Ui.VerticalScroll(area, "List", 14);
        var bar = Ui.Node(root, "InputBar");
        bar.rectTransform.BottomStrip(0, InputHeight * 2 + Theme.Gap);
        var tools = Kit.Row(bar, "Tools", InputHeight);
        var rules = Kit.Button(tools, "RulesBtn", "chat_rules_btn_txt", Theme.PanelLight, Theme.SmallSize);
        rules.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ButtonWidth + 60, InputHeight - 10));
        rules.onClick.AddListener(rulesAction);
        var emojiBtn = Kit.Button(tools, emoji, "emoji_btn_txt", Theme.PanelLight, Theme.SmallSize);
        emojiBtn.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ButtonWidth + 60, InputHeight - 10));
        emojiBtn.onClick.AddListener(emojiAction);
        var typing = Kit.Row(bar, "Typing", InputHeight, InputHeight + Theme.Gap);
        var field = Kit.TextField(typing, input, characterLimit: Rules.Social.ChatRules.MaxLength, placeholderId: "chat_hint_txt");
        // The right inset is the send button's width plus a gap, so field and button share the row
        // without overlapping.
        field.rectTransform.Stretch(0, 0, ButtonWidth + Theme.Gap, 0);
        field.onEndEdit.AddListener(endEdit);
        var sendBtn = Kit.Button(typing, send, "send_btn_txt");
        sendBtn.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(ButtonWidth, InputHeight));
        sendBtn.onClick.AddListener(sendAction);
        return (scroll, scroll.content!.gameObject, bar, field, EmojiPicker(root, InputHeight * 2 + Theme.Gap * 2));
    }

    /// <summary>The emoji picker over the input bar: one button per emoji of <see cref="EmojiPanel.Names"/>.</summary>
    public static EmojiPanel EmojiPicker(GameObject parent, float bottom)
    {
        var picker = Kit.Card(parent, "EmojiPanel", Theme.PanelLight);
        picker.rectTransform.BottomStrip(bottom, 170);
        var emojis = picker.gameObject.AddComponent<EmojiPanel>();
        for (int i = 0; i < EmojiPanel.Names.Count; i++)
        {
            // The click handler captures this per-pass copy. Capturing i instead would make all
            // buttons share the loop's final value, which is one past the last name.
            string name = EmojiPanel.Names[i];
            var b = Ui.Button(picker.gameObject, "Emoji_" + name, "", Theme.Panel);
            // One row without wrapping: buttons of 140 at a pitch of 152 start at 20, 172, 324 and
            // so on. The sixth ends at 920, so a seventh would run past a width of 940. Vertically
            // 15 + 140 + 15 fills the card's 170.
            b.rectTransform.PlaceTopLeft(20 + i * 152, 15, 140, 140);
            var img = Ui.Image(b.gameObject, "Picture", Color.white, ChatMessagePanel.EmojiFolder + name);
            img.raycastTarget = false;
            img.preserveAspect = true;
            img.rectTransform.Stretch(10, 10, 10, 10);
            b.onClick.AddListener(() => emojis.Choose(name));
        }
        picker.gameObject.SetActive(false);
        return emojis;
    }

    /// <summary>
    /// Builds a centred, wrapped message that takes the place of a chat and starts hidden. With an
    /// empty textId the line is named "NoteTxt" and the caller fills it through the out parameter;
    /// otherwise the id also serves as the node's name.
    /// </summary>
    private static GameObject Note(GameObject root, string name, string textId, out Text text)
    {
        var note = Ui.Node(root, name);
        note.rectTransform.Stretch();
        var column = Kit.Column(note, "Column", Theme.Gap);
        column.rectTransform.TopStrip(200, 400);
        text = Kit.Line(column, textId.Length > 0 ? textId : "NoteTxt", textId, Theme.BodySize, TextAnchor.MiddleCenter, height: 160);
        text.wrap = true;
        note.SetActive(false);
        return note;
    }

    /// <summary>
    /// A blank label at a fixed place in a row, filled when the row gets its details. Its font may
    /// shrink to 20 to fit the given width, and it lets taps through to the row's button.
    /// </summary>
    private static Text Label(GameObject parent, string name, int size, Color color, float x, float y, float w, float h, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var t = GameSceneBuilder.Label(parent, name, "", size, anchor, color);
        t.rectTransform.PlaceTopLeft(x, y, w, h);
        t.raycastTarget = false;
        t.minFontSize = 20;
        return t;
    }
}
