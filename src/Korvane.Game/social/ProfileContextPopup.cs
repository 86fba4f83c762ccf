using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.requests;
using Korvane.Game.battle;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.social;

/// <summary>The shared context menu on a player or an alliance. A caller sets the listener, the options, the subject
/// (a player, or none for an alliance) and the alliance, then queues it; each option's button shows when its bit is
/// set. Every option closes the menu and plays the click before acting; mute and delete conversation tell the
/// listener.</summary>
public class ProfileContextPopup : BasePopup
{
    [Flags]
    public enum eProfileContextOption
    {
        None = 0,
        ViewProfile = 2,
        ViewAlliance = 4,
        Message = 8,
        BlockPlayer = 16,
        ReportPlayer = 32,
        MutePlayer = 64,
        DeleteConversation = 128,
        KickMember = 256,
    }

    /// <summary>The option sets of the callers.</summary>
    public const int AllianceOptions = 4, PlayerOptions = 10, AlliancePlayerOptions = 14, StateChatOptions = 106,
        ConversationOptions = 178, LeaderOptions = 266;

    public Text? titleTxt;
    public Button? viewProfileBtn;
    public Button? viewAllianceBtn;
    public Button? messageBtn;
    public Button? blockBtn;
    public Button? reportBtn;
    public Button? muteBtn;
    public Button? deleteConversationBtn;
    public Button? kickBtn;
    public OpponentProfileScreenManager? opponentProfileScr;

    private Action<eProfileContextOption>? m_callback;

    /// <summary>The bit set of <see cref="eProfileContextOption"/> shown.</summary>
    public int ShowOptions { get; set; }
    /// <summary>The player the menu is on, or none for an alliance.</summary>
    public PlayerBasicInfo? ContextMenuItemObj { get; set; }
    public string? AllianceId { get; set; }
    public string? AllianceName { get; set; }

    /// <summary>The callback after a mute or a deleted conversation (none clears it).</summary>
    public void AddListner(Action? callback) => m_callback = callback == null ? null : _ => callback();

    /// <summary>The same, told which option was carried out.</summary>
    public void AddOptionListener(Action<eProfileContextOption>? callback) => m_callback = callback;

    /// <summary>Opens the menu about a player with the given options and listener (or none).</summary>
    public static void Open(ProfileContextPopup? popup, PlayerBasicInfo player, int options, Action<eProfileContextOption>? listener)
    {
        SoundController.Click();
        if (popup == null)
            return;
        popup.AddOptionListener(listener);
        popup.ShowOptions = options;
        popup.ContextMenuItemObj = player;
        m_menuManager?.ShowPopupInQueue(popup);
    }

    /// <summary>The menu on another human player's record (view profile, message) from a battle screen; nothing for
    /// an outpost or the player's own record.</summary>
    public static void OpenOn(Profile? profile)
    {
        if (profile is not { IsBot: false, PlayerId: { } id } || id == MyProfile.Instance.PlayerId)
            return;
        Open(m_menuManager?.popupList.profileContextPopup, new PlayerBasicInfo(id, profile.PlayerName ?? "", profile.AvatarImageName ?? "profile_picture"),
            PlayerOptions, null);
    }

    private (Button? Button, eProfileContextOption Option)[] Buttons =>
    [
        (viewProfileBtn, eProfileContextOption.ViewProfile), (viewAllianceBtn, eProfileContextOption.ViewAlliance),
        (messageBtn, eProfileContextOption.Message), (blockBtn, eProfileContextOption.BlockPlayer),
        (reportBtn, eProfileContextOption.ReportPlayer), (muteBtn, eProfileContextOption.MutePlayer),
        (deleteConversationBtn, eProfileContextOption.DeleteConversation), (kickBtn, eProfileContextOption.KickMember),
    ];

    private void OnShow()
    {
        bool any = ContextMenuItemObj != null || !string.IsNullOrEmpty(AllianceId);
        if (any)
            titleTxt?.GetComponent<TextPic>()?.SetUntrusted(ContextMenuItemObj?.Name ?? AllianceName ?? "");
        foreach (var (button, option) in Buttons)
        {
            bool player = option is eProfileContextOption.ViewAlliance || ContextMenuItemObj != null;
            button?.gameObject.SetActive(any && player && Has(option) && (option != eProfileContextOption.ViewAlliance || !string.IsNullOrEmpty(AllianceId)));
        }
    }

    private void OnHide()
    {
        foreach (var (button, _) in Buttons)
            button?.gameObject.SetActive(false);
    }

    public bool Has(eProfileContextOption option) => (ShowOptions & (int)option) != 0;

    /// <summary>The buttons now shown, in order.</summary>
    public IEnumerable<eProfileContextOption> ShownOptions => Buttons.Where(b => b.Button is { gameObject.activeSelf: true }).Select(b => b.Option);

    private PlayerBasicInfo? Act()
    {
        base.CloseDelegate();
        SoundController.Click();
        return ContextMenuItemObj;
    }

    private static string Txt(string id) => LangaugesTextManager.Instance.GetTextById(id);

    private static string Format(string id, string name) => string.Format(CultureInfo.InvariantCulture, Txt(id), Engine.Text.RichText.Escape(name), Engine.Text.RichText.Escape(name));

    /// <summary>Fetches the subject's profile; the profile screen shows it (remembering the current screen). No
    /// answer, or none possible while offline, says so instead.</summary>
    public void ViewProfileBtnDelegate()
    {
        if (Act() is not { } subject)
            return;
        m_callback = null;
        if (Platform.GamePlatform.Backend is not { Available: true, Authenticated: true })
        {
            InfoPopup.Instance?.Show(Txt("view_profile_btn_txt"), Txt("profile_unavailable_txt"), InfoPopup.eInfoPopupType.OK, null);
            return;
        }
        m_menuManager?.ShowConnectingStatus();
        PvPSystem.GetProfile(subject.ID, profile =>
        {
            m_menuManager?.HideConnectingStatus();
            if (opponentProfileScr == null || m_menuManager == null || opponentProfileScr.isDestroyed)
                return;
            if (profile == null)
            {
                InfoPopup.Instance?.Show(Txt("view_profile_btn_txt"), Txt("profile_unavailable_txt"), InfoPopup.eInfoPopupType.OK, null);
                return;
            }
            opponentProfileScr.ProfileObj = profile;
            m_menuManager.ShowScreen(opponentProfileScr, true);
        });
    }

    /// <summary>The alliance info screen on an alliance known by its id; the screen fetches the rest.</summary>
    public void ViewAllianceBtnDelegate()
    {
        Act();
        if (string.IsNullOrEmpty(AllianceId) || m_menuManager?.screenList.allianceInfoScr is not { } screen)
            return;
        screen.AllianceInfoObj = new AllianceInfo(AllianceId);
        m_menuManager.ShowScreen(screen, true);
    }

    /// <summary>The personal conversation with the subject (the cached record when the player is known).</summary>
    public void MessageBtnDelegate()
    {
        if (Act() is not { } subject)
            return;
        m_callback = null;
        OpenConversation(subject);
    }

    /// <summary>Shows the chat screen on the personal conversation with a player, caching him when new.</summary>
    public static void OpenConversation(PlayerBasicInfo player)
    {
        var known = ChatManager.Instance.PlayerInfoList;
        if (known.TryGetValue(player.ID, out var cached))
            player = cached;
        else
            known[player.ID] = player;
        if (m_menuManager?.screenList.chatScr is not { } chat)
            return;
        m_menuManager.ShowScreen(chat, true);
        if (chat.personalChatPanel != null)
        {
            chat.personalChatPanel.PlayerToConversation = player;
            chat.personalChatPanel.ShowPersonalConversationPanel();
        }
        if (chat.personalChatToggle != null)
            chat.personalChatToggle.isOn = true;
    }

    public void ReportBtnDelegate()
    {
        if (Act() is not { } subject)
            return;
        Ask("report_player_title", Format("custom_report_player_confirm_txt", subject.Name), () => ServerUpdates.ReportAPlayer(subject.ID));
    }

    public void MuteBtnDelegate()
    {
        if (Act() is not { } subject)
            return;
        Ask("mute_player_title", Format("custom_mute_player_info_txt", subject.Name), () =>
        {
            if (ChatManager.Instance.StateChatManagerObj.AddMuted(subject))
                ServerUpdates.AddPlayerInMutedPlayers(subject.ID);
            return eProfileContextOption.MutePlayer;
        });
    }

    public void BlockBtnDelegate()
    {
        if (Act() is not { } subject)
            return;
        Ask("block_player_title", Format("custom_block_player_confirm_txt", subject.Name), () =>
        {
            if (ChatManager.Instance.PersonalChatManagerObj.AddBlocked(subject))
                ServerUpdates.AddPlayerInBlockedPlayers(subject.ID);
        });
    }

    public void DeleteConversationBtnDelegate()
    {
        if (Act() is not { } subject)
            return;
        Ask("delete_conversation_title", Txt("delete_conversation_confirm_txt"), () =>
        {
            ServerUpdates.DeletePersonalConversation(subject.ID);
            ChatManager.Instance.PersonalChatManagerObj.DeleteConversation(subject.ID);
            return eProfileContextOption.DeleteConversation;
        });
    }

    /// <summary>Asks the server to remove the member; the list follows the chat's note of the kick.</summary>
    public void KickBtnDelegate()
    {
        if (Act() is not { } subject)
            return;
        InfoPopup.Instance?.Show(Txt("kick_member_txt"), string.Format(CultureInfo.InvariantCulture, Txt("custom_kick_confirm_txt"), Engine.Text.RichText.Escape(subject.Name)),
            InfoPopup.eInfoPopupType.YESNO, answer =>
            {
                if (answer == InfoPopup.eInfoPopupCallback.YES)
                    AllianceManager.Instance.KickAllianceMember(subject.ID);
            });
    }

    private void Ask(string titleId, string text, Action yes) => Ask(titleId, text, () =>
    {
        yes();
        return eProfileContextOption.None;
    });

    /// <summary>A yes/no question; yes does the work and tells the listener the option it names (None: not told).
    /// Either answer clears the listener.</summary>
    private void Ask(string titleId, string text, Func<eProfileContextOption> yes)
    {
        var callback = m_callback;
        m_callback = null;
        InfoPopup.Instance?.Show(Txt(titleId), text, InfoPopup.eInfoPopupType.YESNO, answer =>
        {
            if (answer != InfoPopup.eInfoPopupCallback.YES)
                return;
            var done = yes();
            if (done != eProfileContextOption.None)
                callback?.Invoke(done);
        });
    }

    /// <summary>The close button: the close sound, then the base close.</summary>
    public new void CloseDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        base.CloseDelegate();
    }
}
