/*
 * Turns the alliance's message list into chat rows and sends back what the player does in them.
 * AddChatMessage is the centre: it compares AllianceManager's ChatMessageList with the rows it
 * holds by message id, destroys, moves or creates rows, and picks a row type by message kind and
 * sender. A row is bound once through FillDetails and afterwards refreshed through UpdatePanel, so
 * it reads later changes from the message object it was given. Typed text, emojis, cash requests
 * and donations all leave as messages through AllianceManager.SendMessage, while join requests are
 * answered by its accept and reject calls.
 */
using System.Collections;
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.battle;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.frame.widgets;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Rules.Social;

namespace Korvane.Game.social;

/// <summary>
/// The alliance tab of the chat screen: the alliance's messages as rows (one per message id, reconciled with the
/// list on every show and push), the input with send and emoji, and the cash request with its cool-down. Without an
/// alliance it shows the locked view, which leads to the alliance search and to the missions.
/// </summary>
public sealed class AllianceChatPanel : BasePanel
{
    public GameObject? chatScrollObj;
    public GameObject? chatMsgPanelObj;
    public GameObject? chatUnlockPanelObj;
    public ScrollRect? chatScrollRect;
    public GameObject? chatList;
    /// <summary>The line over the list while the alliance has no message.</summary>
    public GameObject? noMessagesObj;
    public InputField? chatInputField;
    public EmojiPanel? emojiPanel;
    public ProfileContextPopup? profileContextPopup;
    public Func<GameObject, ChatMessagePanel>? memberMessageTemplate;
    public Func<GameObject, ChatMessagePanel>? ownMessageTemplate;
    public Func<GameObject, CashRequestMessagePanel>? memberCashRequestTemplate;
    public Func<GameObject, CashRequestMessagePanel>? ownCashRequestTemplate;
    public Func<GameObject, JoinRequestMessagePanel>? joinRequestTemplate;

    /// <summary>The saved value of the player's last cash request (UTC ticks).</summary>
    public const string RequestCashTicksKey = "RequestCashTicks";

    /// <summary>
    /// The rows by message id. An entry and its game object come and go together: AddChatMessage
    /// adds, and DeleteChatItem removes the entry before destroying the object.
    /// </summary>
    private readonly Dictionary<string, BasePanel> m_chatMsgTransList = new(StringComparer.Ordinal);
    /// <summary>
    /// In seconds, as it is compared with the elapsed seconds in RequestCashDelegate; 60 holds when
    /// the config has no entry of its own.
    /// </summary>
    private long m_requestCashWaitTime = 60;

    public IReadOnlyDictionary<string, BasePanel> Rows => m_chatMsgTransList;

    public long RequestCashWaitTime => m_requestCashWaitTime;

    /// <summary>
    /// The config values are floats, so the wait goes through AllianceRules.Whole before it is kept
    /// as a whole number of seconds.
    /// </summary>
    private void OnCreate()
    {
        if (backend.config.GameConfigDataManager.Instance.ConfigDataList.TryGetValue("request_cash_wait_time", out float wait))
            m_requestCashWaitTime = AllianceRules.Whole(wait);
    }

    private void OnShow()
    {
        // Membership is read afresh on each show, because the player may have joined or left while
        // the tab was hidden.
        bool member = AllianceManager.Instance.MyAllianceInfo != null;
        chatScrollObj?.SetActive(member);
        chatMsgPanelObj?.SetActive(member);
        chatUnlockPanelObj?.SetActive(!member);
        // Assigned with = and not added, so showing the tab again replaces the handler and one
        // choice sends one message.
        if (emojiPanel != null)
            emojiPanel.OnChosen = name =>
            {
                // The name arrives with its leading "#", as EmojiPanel.Choose builds it, and is
                // sent as it is without passing through EditEndDelegate.
                if (name.Length > 0)
                    AllianceManager.Instance.SendMessage(name);
            };
        if (member)
            AddChatMessage();
    }

    /// <summary>
    /// Closes the picker with the tab; otherwise it would still be open at the next show.
    /// </summary>
    private void OnHide() => emojiPanel?.gameObject.SetActive(false);

    /// <summary>
    /// Unlike OnShow this reconciles the rows without an alliance too, so rows whose messages have
    /// left the list go away even while the locked view is up.
    /// </summary>
    public override void UpdatePanel()
    {
        bool member = AllianceManager.Instance.MyAllianceInfo != null;
        chatScrollObj?.SetActive(member);
        chatMsgPanelObj?.SetActive(member);
        chatUnlockPanelObj?.SetActive(!member);
        AddChatMessage();
    }

    /// <summary>Rows follow the list: gone messages lose their row, each message has one row at its place.</summary>
    private void AddChatMessage()
    {
        if (chatList == null)
            return;
        var list = AllianceManager.Instance.ChatMessageList;
        // Ordinal, like the row dictionary, so that both agree on which ids are equal.
        var ids = new HashSet<string>(list.Select(m => m.MessageID), StringComparer.Ordinal);
        bool changed = false;
        // The ids to drop are copied into a list first, because DeleteChatItem removes entries
        // from the dictionary being read.
        foreach (var id in m_chatMsgTransList.Keys.Where(id => !ids.Contains(id)).ToList())
        {
            DeleteChatItem(id);
            changed = true;
        }
        string me = MyProfile.Instance.PlayerId ?? "";
        for (int i = 0; i < list.Count; i++)
        {
            var message = list[i];
            // A known message keeps its row: it is moved to its place in the list and refreshed,
            // but not filled again. The row goes on showing the message object it was bound to, so
            // a new total must be set on that object; a different object with the same id would
            // not reach the row.
            if (m_chatMsgTransList.TryGetValue(message.MessageID, out var row))
            {
                row.gameObject.SetSiblingIndex(i);
                row.UpdatePanel();
                continue;
            }
            // Cash requests and plain messages have one template for the player's own and one for
            // other members' messages. A join request has a single template, and the joined, left
            // and donation notes fall into the last case and share the plain message row.
            BasePanel? made = message.MessageType switch
            {
                eAllianceChatMessageType.JoinRequest => Bind(joinRequestTemplate, message),
                eAllianceChatMessageType.RequestCash => Bind(message.PlayerId == me ? ownCashRequestTemplate : memberCashRequestTemplate, message),
                _ => Bind(message.PlayerId == me ? ownMessageTemplate : memberMessageTemplate, message),
            };
            // Without a template there is no row and no dictionary entry, so the message is tried
            // again on the next pass and does not count against the "no messages" line.
            if (made == null)
                continue;
            made.gameObject.name = message.MessageID;
            // The index is the message's place in the list, so a message that arrives in the
            // middle does not end up at the bottom.
            made.gameObject.SetSiblingIndex(i);
            made.gameObject.SetActive(true);
            m_chatMsgTransList[message.MessageID] = made;
            changed = true;
        }
        // Counts rows and not messages, so the line also shows when messages exist but none of
        // them could get a row.
        noMessagesObj?.SetActive(m_chatMsgTransList.Count == 0);
        // Scrolls when a row came or went. A pass that just refreshes rows leaves the reader's
        // scroll position alone, and a hidden panel starts no routine.
        if (changed && gameObject.activeInHierarchy)
            StartRoutine(ScrollToNewest());
    }

    /// <summary>
    /// Creates the row under chatList and fills it before AddChatMessage names, places and
    /// activates it, so it is not activated half filled.
    /// </summary>
    private BasePanel? Bind<T>(Func<GameObject, T>? template, AllianceChatMessage message) where T : AllianceRowPanel
    {
        if (template == null || chatList == null)
            return null;
        var row = template(chatList);
        row.FillDetails(message, this);
        return row;
    }

    /// <summary>
    /// Sets the position three times with an end of frame between them, because new rows can still
    /// change the content's height while they are laid out, which would leave a single scroll short
    /// of the newest message.
    /// </summary>
    private IEnumerator ScrollToNewest()
    {
        ScrollDown();
        yield return WaitForEndOfFrame.Instance;
        ScrollDown();
        yield return WaitForEndOfFrame.Instance;
        ScrollDown();
    }

    private void ScrollDown()
    {
        // 0 is the lower end of the list, where the newest message stands.
        if (chatScrollRect != null)
            chatScrollRect.verticalNormalizedPosition = 0;
    }

    /// <summary>
    /// Used by the reconciling pass and by a join request's buttons, which take their row away at
    /// once. An unknown id does nothing, so a second call for the same message is harmless. If the
    /// message is still in ChatMessageList at the next pass, it gets a new row.
    /// </summary>
    public void DeleteChatItem(string messageId)
    {
        if (!m_chatMsgTransList.Remove(messageId, out var row))
            return;
        GameObject.Destroy(row.gameObject);
    }

    /// <summary>End of editing: the text without markers and outer space goes out; nothing shows until it comes back.</summary>
    public void EditEndDelegate(string text)
    {
        // A message's kind is read from the marker in its text, so markers are taken out of typed
        // text; otherwise a player could type something that shows as a cash request or a join
        // note. They go before the trim, so a space that stood behind a leading marker is cut as
        // well.
        string clean = text.Replace(AllianceMessageConstants.MarkerChar.ToString(), "", StringComparison.Ordinal).Trim();
        if (clean.Length == 0)
            return;
        // Emptied without raising the field's change event, and before sending, so a send click
        // right after the end of editing finds no text.
        chatInputField?.SetTextWithoutNotify("");
        AllianceManager.Instance.SendMessage(clean);
    }

    /// <summary>
    /// Takes the same path as the end of editing. If that has already sent the text, the field is
    /// empty and the click sends nothing more.
    /// </summary>
    public void SendBtnDelegate()
    {
        SoundController.Click();
        EditEndDelegate(chatInputField?.text ?? "");
    }

    /// <summary>A cash request of the level's amount, once the wait since the last one is over.</summary>
    public void RequestCashDelegate()
    {
        SoundController.Click();
        long now = MyProfile.Clock.UtcNow.Ticks;
        // 0 when no request was ever saved, which makes the elapsed time enormous and lets the
        // first request through.
        long last = ServerPlayerPrefLong(RequestCashTicksKey);
        // Ticks to seconds, with the fraction kept by the cast. For example, 450,000,000 ticks
        // since the last request are 45 seconds, which is below a wait of 60, so the popup appears
        // in place of a request.
        double elapsed = (now - last) / (double)TimeSpan.TicksPerSecond;
        if (elapsed >= m_requestCashWaitTime)
        {
            long amount = PlayerLevelManager.Instance.PlayerLevelDataObj.CashRequestValue;
            // Sent directly and not through EditEndDelegate, which would strip the marker that
            // makes the text a cash request.
            AllianceManager.Instance.SendMessage(AllianceRules.CashRequestText(amount));
            // The wait starts when the request is sent, not when it comes back as a message. The
            // value saved is the time read at the top, the same one the check used.
            backend.storage.ServerPlayerPref.SetLong(RequestCashTicksKey, now);
            return;
        }
        long remaining = AllianceRules.RemainingWait(m_requestCashWaitTime, elapsed);
        InfoPopup.Instance?.Show(AllianceUi.Txt("requesting_cash_txt"),
            string.Format(CultureInfo.InvariantCulture, AllianceUi.Txt("custom_request_cash_available_txt"), Utility.FormatTime(remaining)),
            InfoPopup.eInfoPopupType.OK, null);
    }

    private static long ServerPlayerPrefLong(string key) => backend.storage.ServerPlayerPref.GetLong(key, 0);

    public void EmojiBtnDelegate()
    {
        SoundController.Click();
        // Toggles the picker, so a second click closes it without a choice.
        emojiPanel?.gameObject.SetActive(!(emojiPanel.gameObject.activeSelf));
    }

    public void ChatRulesInfoDelegate() =>
        InfoPopup.Instance?.Show(AllianceUi.Txt("chat_rules_txt"), AllianceUi.Txt("chat_rules_detail_info_txt"), InfoPopup.eInfoPopupType.OK, null);

    public void JoinBtnDelegeta()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.searchAndJoinAllianceScr is { } search)
            m_menuManager.ShowScreen(search, true);
    }

    public void ChatUnlockGotoDelegate()
    {
        SoundController.Click();
        if (m_menuManager?.screenList.missionScr is { } missions)
            m_menuManager.ShowScreen(missions, true);
    }

    /// <summary>The context menu about a message's sender: view profile and message.</summary>
    public void OpenProfile(AllianceChatMessage message) =>
        AllianceUi.OpenContextMenu(profileContextPopup, new PlayerBasicInfo(message.PlayerId, message.PlayerName, message.PlayerAvatar), 10);
}

/// <summary>A row of the alliance chat, bound to its message and panel: the sender's avatar (the profile menu's
/// button), name and the time since the message.</summary>
public abstract class AllianceRowPanel : BasePanel
{
    public Image? avatarImg;
    public Text? playerName;
    public CountUpTimer? timerTxt;

    /// <summary>
    /// Both stay null until BindSender runs; the methods here check for that and do nothing on an
    /// unbound row.
    /// </summary>
    private AllianceChatMessage? m_message;
    private AllianceChatPanel? m_panel;

    public AllianceChatMessage? Message => m_message;

    /// <summary>
    /// Called once per row by AllianceChatPanel.Bind. An implementation has to call BindSender
    /// before UpdatePanel, because UpdatePanel reads the bound message and shows nothing without
    /// one.
    /// </summary>
    public abstract void FillDetails(AllianceChatMessage messageInfo, AllianceChatPanel panel);

    /// <summary>Keeps the message and the panel and shows who sent it.</summary>
    protected void BindSender(AllianceChatMessage messageInfo, AllianceChatPanel panel)
    {
        m_message = messageInfo;
        m_panel = panel;
        // The message decides whose picture and name appear; for a join request these belong to
        // the applicant, as AllianceChatMessage takes them from the text.
        PlayerProfileScreenManager.ShowPicture(avatarImg, "images/avatars/", messageInfo.PlayerAvatar);
        // The name is text chosen by a player, so it goes through SetUntrusted and not through
        // TextPic.Write, which the panels use for their own strings with tokens such as "#CASH".
        playerName?.GetComponent<TextPic>()?.SetUntrusted(messageInfo.PlayerName);
    }

    /// <summary>The count-up text starts again from the message's age.</summary>
    public override void UpdatePanel()
    {
        // The age can be negative when the sending time lies ahead of the local clock: a message
        // stamped 3 seconds in the future gives -3, which is shown as 0.
        if (m_message != null)
            timerTxt?.SetTime(Math.Max(0, m_message.TimeElapsed), AllianceUi.Txt("custom_log_time_txt"));
    }

    public virtual void ProfileClickDelegate()
    {
        if (m_message != null)
            m_panel?.OpenProfile(m_message);
    }

    protected AllianceChatPanel? Panel => m_panel;
}

/// <summary>The one message row of the chats; its alliance form shows a member's text, an emoji, or the notes of
/// joining, leaving and a received donation.</summary>
public sealed partial class ChatMessagePanel : AllianceRowPanel
{
    public const string EmojiFolder = "images/emojis/";

    public Text? messageTxt;
    public Image? emojiImg;

    /// <summary>
    /// An emoji is tried before the message kind. If the text names no emoji, or the picture does
    /// not exist under EmojiFolder, the text is written instead, so an unknown emoji name still
    /// shows as plain text.
    /// </summary>
    public override void FillDetails(AllianceChatMessage messageInfo, AllianceChatPanel panel)
    {
        BindSender(messageInfo, panel);
        UpdatePanel();
        string text = messageInfo.Message;
        emojiImg?.gameObject.SetActive(false);
        if (Korvane.Rules.Social.ChatRules.EmojiName(text) is { } emoji && emojiImg != null
            && emojiImg.engine.Resources.ImageFile(EmojiFolder + emoji) != null)
        {
            emojiImg.sprite = EmojiFolder + emoji;
            emojiImg.color = Engine.Core.Color.white;
            emojiImg.gameObject.SetActive(true);
            messageTxt?.gameObject.SetActive(false);
            return;
        }
        if (messageTxt == null)
            return;
        // The notes show a localized text in place of the message's own. Their colour tells good
        // news (joined, donation received) from bad (left).
        switch (messageInfo.MessageType)
        {
            case eAllianceChatMessageType.JoinedAlliance:
                TextPic.Assign(messageTxt, AllianceUi.Txt("joined_alliance_txt"));
                messageTxt.color = Utility.POSITIVE_COLOR;
                break;
            case eAllianceChatMessageType.LeftAlliance:
                TextPic.Assign(messageTxt, AllianceUi.Txt("left_alliance_txt"));
                messageTxt.color = Utility.NEGATIVE_COLOR;
                break;
            case eAllianceChatMessageType.DonationReceived:
                // The note's placeholder is filled from the last field of the message text.
                TextPic.Assign(messageTxt, TextPic.Format(AllianceUi.Txt("custom_received_donation_txt"), AllianceRules.LastField(text)));
                messageTxt.color = Utility.POSITIVE_COLOR;
                break;
            default:
                // Ordinary member text. Cash and join requests do not get here, because
                // AddChatMessage gives them their own row types.
                ChatText.Write(messageTxt, text);
                break;
        }
    }
}

/// <summary>A cash request: who asks, how much has come, and the part and full donations for other members.</summary>
public sealed class CashRequestMessagePanel : AllianceRowPanel
{
    public Text? cashReceivedValTxt;
    public Slider? cashReceivedSlider;
    public Text? partDonateValTxt;
    public Text? fullDonateValTxt;
    public Button? partDonateBtnObj;
    public Button? fullDonateBtnObj;
    public ActivityFeedbackEffectController? feedback;

    /// <summary>
    /// Set in FillDetails and read by UpdatePanel and Donate, so the label, the button state and
    /// the amount given all come from one value.
    /// </summary>
    private long m_partDonationVal;

    /// <summary>What the cash report of a donation names (the server takes the cash with the donation itself).</summary>
    public const string DonationSource = "donation";

    /// <summary>
    /// Players cannot donate to their own request: both buttons stay off for it, and Donate checks
    /// again.
    /// </summary>
    private bool IsOwn => Message?.PlayerId == MyProfile.Instance.PlayerId;

    public override void FillDetails(AllianceChatMessage messageInfo, AllianceChatPanel panel)
    {
        BindSender(messageInfo, panel);
        // The range is set before UpdatePanel sets the value, so the slider places the received
        // sum against this request's amount.
        if (cashReceivedSlider != null)
            cashReceivedSlider.maxValue = messageInfo.RequestedCash;
        // Must come before the UpdatePanel call below, which decides from it whether the part
        // button may be on.
        m_partDonationVal = AllianceRules.PartOf(messageInfo.RequestedCash);
        TextPic.Write(partDonateValTxt, "#CASH " + Utility.FormatNumber(m_partDonationVal, 2));
        TextPic.Write(fullDonateValTxt, "#CASH " + Utility.FormatNumber(messageInfo.RequestedCash, 2));
        // A part of no cash gives nothing: its button stays off.
        if (partDonateBtnObj != null)
            partDonateBtnObj.interactable = !IsOwn && m_partDonationVal > 0;
        if (fullDonateBtnObj != null)
            fullDonateBtnObj.interactable = !IsOwn;
        UpdatePanel();
    }

    public override void UpdatePanel()
    {
        base.UpdatePanel();
        if (Message is not { } request)
            return;
        TextPic.Write(cashReceivedValTxt, Utility.FormatNumber(request.CashReceieved, 2) + "/" + Utility.FormatNumber(request.RequestedCash, 2));
        if (cashReceivedSlider != null)
            cashReceivedSlider.value = request.CashReceieved;
        // From the first cash received, the full donation is off for everybody, since the whole
        // amount on top would exceed the request. With 1 of 1,000 received, the full button goes
        // off and the part button stays on for other members. This also sets the part button again
        // after DonateCash turned it off.
        if (request.CashReceieved >= 1)
        {
            if (!IsOwn && partDonateBtnObj != null)
                partDonateBtnObj.interactable = m_partDonationVal > 0;
            if (fullDonateBtnObj != null)
                fullDonateBtnObj.interactable = false;
        }
    }

    public void PartCashDonateDelegate() => Donate(true);

    public void FullCashDonateDelegate() => Donate(false);

    private void Donate(bool part)
    {
        SoundController.Click();
        if (Message is not { } request || IsOwn)
            return;
        // The amount is fixed here and handed to the popup's callback, so the donation made after
        // getting more cash is the one the player chose.
        long amount = part ? m_partDonationVal : request.RequestedCash;
        long cash = MyProfile.Instance.CurrencyBalance.BalanceCash;
        // Exactly enough cash is enough. Otherwise the popup is offered the shortfall: with 300
        // cash and a donation of 500 it is asked for 200, and DonateCash runs from its callback.
        if (cash >= amount)
            DonateCash(request, part, amount);
        else
            NotEnoughResourcePopup.Offer(NotEnoughResourcePopup.eResourceType.Cash, amount - cash, () => DonateCash(request, part, amount));
    }

    /// <summary>
    /// Turns both buttons off first, so a second click on this row cannot send the donation twice,
    /// then sends it, takes the cash from the local balance and grants the experience.
    /// </summary>
    private void DonateCash(AllianceChatMessage request, bool part, long amount)
    {
        if (partDonateBtnObj != null)
            partDonateBtnObj.interactable = false;
        if (fullDonateBtnObj != null)
            fullDonateBtnObj.interactable = false;
        // The text names the request's message id, which ties the donation to this request among
        // several open ones.
        AllianceManager.Instance.SendMessage(AllianceRules.DonationText(request.MessageID, amount));
        // Reported as the donation's: the server took it with the donation (a refused one takes nothing).
        MyProfile.Instance.CurrencyBalance.SubtrackCash(amount, DonationSource);
        int xp = 0;
        // The experience depends on the level of the member who asked, not of the donor. The level
        // is clamped to the level table: with 50 entries, level 60 counts as 50 and level 0 as 1.
        // If the asker is no longer in the stored member list, the donation still goes out but
        // gives no experience.
        if (AllianceManager.Instance.MyAllianceInfo?.Members.TryGetValue(request.PlayerId, out var member) == true)
            xp = AssignmentReward.BoostedXP(AllianceRules.DonationXP(PlayerLevelManager.Instance.GetDonationXPReward(
                Math.Clamp(member!.PlayerLevel, 1, PlayerLevelManager.Instance.PlayerLevelDataList.Count)), part, amount), MyProfile.Instance.BoostersMgrObj);
        // The effect needs exactly two entries, the first for the part button and the second for
        // the full one; the button that was not used gets 0.
        if (feedback is { activatePointInfoList.Length: 2 })
        {
            feedback.activatePointInfoList[0].value = part ? xp : 0;
            feedback.activatePointInfoList[1].value = part ? 0 : xp;
            feedback.ShowFeedbackEffect();
        }
        // The order of the conditions matters: AddXP does the adding and must run before the popup
        // check, or the experience would be lost when there is no popup. The level data is read
        // after AddXP, so the popup shows the state it left behind.
        if (xp > 0 && PlayerLevelManager.Instance.AddXP(xp) && LevelUpPopup.Instance is { } levelUp)
        {
            levelUp.PlayerLevelDataObj = PlayerLevelManager.Instance.PlayerLevelDataObj;
            m_menuManager?.ShowPopupInQueue(levelUp);
        }
    }
}

/// <summary>An application to the alliance, shown to its leader, who accepts or rejects it here.</summary>
public sealed class JoinRequestMessagePanel : AllianceRowPanel
{
    public override void FillDetails(AllianceChatMessage messageInfo, AllianceChatPanel panel)
    {
        BindSender(messageInfo, panel);
        UpdatePanel();
    }

    public void RejectDelegate()
    {
        SoundController.Click();
        if (Message is not { } request)
            return;
        // Sends the rejection and drops the row without waiting for an answer.
        AllianceManager.Instance.RejectJoinAllianceRequest(request.MessageID);
        Panel?.DeleteChatItem(request.MessageID);
    }

    public void AcceptDelegate()
    {
        SoundController.Click();
        if (Message is not { } request)
            return;
        // Kept for the callback, which runs when the row may already be gone.
        string name = request.PlayerName;
        // The answer matters just when it is negative: the popup then tells the leader, by the
        // applicant's name, that the request came to nothing. A success shows nothing here.
        AllianceManager.Instance.AcceptJoinAllianceRequest(request.PlayerId, request.MessageID, accepted =>
        {
            if (!accepted)
                InfoPopup.Instance?.Show(AllianceUi.Txt("joining_request_txt"),
                    TextPic.Format(AllianceUi.Txt("custom_already_joined_alliance_txt"), name), InfoPopup.eInfoPopupType.OK, null);
        });
        // Runs without waiting for the answer, so the leader cannot press accept or reject again
        // in the meantime.
        Panel?.DeleteChatItem(request.MessageID);
    }
}

/// <summary>The emoji picker: a row of pictures; a choice closes it and goes to the chat that opened it.</summary>
public sealed class EmojiPanel : BasePanel
{
    /// <summary>The emojis offered, each the name of a picture under images/emojis/.</summary>
    public static readonly IReadOnlyList<string> Names = ["smile", "laugh", "angry", "thumbs_up", "trophy", "fire"];

    /// <summary>
    /// Holds the handler of the chat that was shown last, as a chat sets it anew when it appears.
    /// </summary>
    public Action<string>? OnChosen { get; set; }

    public void Choose(string name)
    {
        SoundController.Click();
        // Closes before the handler runs, so whatever the handler shows is not covered by the
        // picker.
        gameObject.SetActive(false);
        // Adds the "#" that marks an emoji in a message: "fire" goes out as "#fire".
        OnChosen?.Invoke("#" + name);
    }
}
