using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.battle;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.social;

/// <summary>The shared context menu on a player or an alliance. A caller sets the options, the subject (a player,
/// or none for an alliance) and the alliance, then queues it. Options whose screens the game does not have yet
/// have no button.</summary>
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

    public Text? titleTxt;
    public Button? viewProfileBtn;
    public OpponentProfileScreenManager? opponentProfileScr;

    private Action? m_callback;

    /// <summary>The bit set of <see cref="eProfileContextOption"/> shown.</summary>
    public int ShowOptions { get; set; }
    /// <summary>The player the menu is on, or none for an alliance.</summary>
    public PlayerBasicInfo? ContextMenuItemObj { get; set; }
    public string? AllianceId { get; set; }
    public string? AllianceName { get; set; }

    /// <summary>The one-shot callback after an option did its work (none clears it).</summary>
    public void AddListner(Action? callback) => m_callback = callback;

    private void OnShow()
    {
        if (titleTxt != null)
            titleTxt.GetComponent<frame.text.TextPic>()?.SetUntrusted(ContextMenuItemObj?.Name ?? AllianceName ?? "");
        viewProfileBtn?.gameObject.SetActive(Has(eProfileContextOption.ViewProfile) && ContextMenuItemObj != null);
    }

    public bool Has(eProfileContextOption option) => (ShowOptions & (int)option) != 0;

    /// <summary>Closes the menu and fetches the subject's full profile; when it arrives the profile screen shows it,
    /// remembering the current screen for going back. A failed fetch shows nothing.</summary>
    public void ViewProfileBtnDelegate()
    {
        base.CloseDelegate();
        SoundController.Click();
        if (ContextMenuItemObj is not { } subject)
            return;
        PvPSystem.GetProfile(subject.ID, profile =>
        {
            if (profile == null || opponentProfileScr == null || m_menuManager == null || opponentProfileScr.isDestroyed)
                return;
            opponentProfileScr.ProfileObj = profile;
            m_menuManager.ShowScreen(opponentProfileScr, true);
            var callback = m_callback;
            m_callback = null;
            callback?.Invoke();
        });
    }

    /// <summary>The close button: the close sound, then the base close.</summary>
    public new void CloseDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        base.CloseDelegate();
    }
}
