/*
 * Backs the settings fields and buttons that a panel and a full screen both hold, so the two
 * behave alike. Show fills the fields from the profile, the volume properties and the stored
 * preferences, and ends with UpdateLinkState, which the hosts also call alone to refresh the
 * account part. The handlers write a changed value straight back or queue a popup on the shared
 * menu. Logout is the one long path: it runs as a routine on the hosting component, flushes
 * pending changes, resets the backend, and then either loads the splash scene or restores the
 * remembered login.
 */
using System.Collections;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.accounts;
using Korvane.Game.backend.connection;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.Platform;
using Korvane.Game.player;

namespace Korvane.Game.player.settings;

/// <summary>The fields and handlers the settings panel and the settings screen share: id and version, music, sound
/// and state-chat switches, the language, and the account (link, switch, e-mail sign-in, social connect, logout).</summary>
public sealed class SettingsControls
{
    /// <summary>How long the logout waits for the backend client to forget the signed-in player.</summary>
    public const float SignOutLimitSeconds = 5f;

    /// <summary>
    /// These references may be null: display code passes over a missing one, while a toggle handler
    /// reads a missing toggle as off.
    /// </summary>
    public Text? userIdTxt;
    public Text? buildVersionTxt;
    public Toggle? musicToggle;
    public Toggle? sfxToggle;
    public GameObject? changeLanguageBtnObj;
    public Toggle? stateChatToggle;
    public GameObject? connectPanel;
    public GameObject? connectedPanel;
    public Text? connectionTypeTxt;
    public GameObject? emailLogoutObj;
    public GameObject? facebookLogoutObj;
    public ChangeLanguagePopup? changeLanguagePopup;
    public UserRegisterPopup? userRegPopup;
    public BasePopup? mutedPlayersPopup;
    public BasePopup? blockedPlayersPopup;
    public SwitchLinkPopup? switchLinkPopup;
    /// <summary>The social network's sign-in dialog of the account popup, shared with the connect button.</summary>
    public SocialSignInDialog? socialDialog;

    /// <summary>
    /// Looked up on each use, so no reference to an earlier menu is kept here.
    /// </summary>
    private static MenuManager? Menu => BaseUI.m_menuManager;

    /// <summary>The music volume, through the music controller, or the device preference where none plays.</summary>
    public static float MusicVol
    {
        // Falls through in order: the live controller, the stored preference, then 0.5 when no
        // engine is running.
        get => MusicController.Instance?.MusicVol ?? EngineRuntime.Current?.Preferences.GetFloat(MusicController.PreferenceKey, 0.5f) ?? 0.5f;
        set
        {
            // Writes go to the place the getter reads from; with neither a controller nor an
            // engine the value is dropped.
            if (MusicController.Instance is { } music)
                music.MusicVol = value;
            else
                EngineRuntime.Current?.Preferences.SetFloat(MusicController.PreferenceKey, value);
        }
    }

    /// <summary>The sound-effects volume, through the sound controller, or the device preference where none plays.</summary>
    public static float SoundVol
    {
        // Same order as for music, but the value with nothing stored is 1.
        get => SoundController.Instance?.SoundVol ?? EngineRuntime.Current?.Preferences.GetFloat(SoundController.PreferenceKey, 1f) ?? 1f;
        set
        {
            if (SoundController.Instance is { } sound)
                sound.SoundVol = value;
            else
                EngineRuntime.Current?.Preferences.SetFloat(SoundController.PreferenceKey, value);
        }
    }


    /// <summary>Every showing reads the current values again; the toggles change without running their handlers.</summary>
    public void Show()
    {
        var lang = LangaugesTextManager.Instance;
        if (userIdTxt != null)
            TextPic.Assign(userIdTxt, TextPic.Format(lang.GetTextById("custom_user_id_txt"), MyProfile.Instance.PlayerId ?? ""));
        if (buildVersionTxt != null)
            TextPic.Assign(buildVersionTxt, TextPic.Format(lang.GetTextById("custom_build_version_txt"), Application.version));
        // Any volume above zero shows as on. Were the handler to run here, merely opening the
        // settings with a stored 0.2 would overwrite it with 0.5.
        musicToggle?.SetIsOnWithoutNotify(MusicVol != 0f);
        sfxToggle?.SetIsOnWithoutNotify(SoundVol != 0f);
        // Counts as on until a 0 has been stored.
        stateChatToggle?.SetIsOnWithoutNotify(ServerPlayerPref.GetInt("IsStateChatOn", 1) != 0);
        changeLanguageBtnObj?.SetActive(lang.LangaugeData.Count > 1);
        UpdateLinkState();
    }

    public void UpdateLinkState()
    {
        string type = MyProfile.Instance.AuthType ?? "";
        // A null or empty type means no linked account, so the connect panel shows and the
        // connected details are left alone.
        if (type.Length == 0)
        {
            connectPanel?.SetActive(true);
            connectedPanel?.SetActive(false);
            return;
        }
        connectedPanel?.SetActive(true);
        connectPanel?.SetActive(false);
        // Another type still gets the connected panel, but the label and both logout objects keep
        // their previous state.
        if (type is not ("FB" or "Email"))
            return;
        bool fb = type == "FB";
        if (connectionTypeTxt != null)
            TextPic.Assign(connectionTypeTxt, LangaugesTextManager.Instance.GetTextById(fb ? "connection_fb_type_txt" : "connection_email_type_txt"));
        facebookLogoutObj?.SetActive(fb);
        emailLogoutObj?.SetActive(!fb);
    }

    public void MusicToggleDelegate()
    {
        SoundController.Click();
        // Only two levels are written, so switching off and on again gives 0.5, not the volume
        // held before.
        MusicVol = musicToggle is { isOn: true } ? 0.5f : 0f;
    }

    public void SFXToggleDelegate()
    {
        SoundController.Click();
        SoundVol = sfxToggle is { isOn: true } ? 1f : 0f;
    }

    public void ChangeLangauageDelegate()
    {
        SoundController.Click();
        if (changeLanguagePopup != null)
            Menu?.ShowPopupInQueue(changeLanguagePopup);
    }

    public void StateChatToggleDelegate()
    {
        SoundController.Click();
        ServerPlayerPref.SetInt("IsStateChatOn", stateChatToggle is { isOn: true } ? 1 : 0);
        Menu?.notificationPanelMgr?.UpdateStateChatStatus();
    }

    public void MutedPlayersBtnDelegate()
    {
        SoundController.Click();
        if (mutedPlayersPopup != null)
            Menu?.ShowPopupInQueue(mutedPlayersPopup);
    }

    public void BlockedPlayersBtnDelegate()
    {
        SoundController.Click();
        if (blockedPlayersPopup != null)
            Menu?.ShowPopupInQueue(blockedPlayersPopup);
    }

    public void LinkAccountBtnDelegate()
    {
        SoundController.Click();
        GSManager.FlushBatches();
        OpenAccountPopup(SwitchLinkPopup.eSwitchLinkPopupType.LINK);
    }

    public void SwitchAccountBtnDelegate()
    {
        SoundController.Click();
        KnownLogins.TakeSnapshot();
        GSManager.FlushBatches();
        OpenAccountPopup(SwitchLinkPopup.eSwitchLinkPopupType.SWITCH);
    }

    private void OpenAccountPopup(SwitchLinkPopup.eSwitchLinkPopupType type)
    {
        if (switchLinkPopup == null)
            return;
        // Set before queueing, because one popup object serves both linking and switching and the
        // queue call carries no type.
        switchLinkPopup.popupType = type;
        Menu?.ShowPopupInQueue(switchLinkPopup);
    }

    public void SignInUsingEmailBtnDelegate()
    {
        GSManager.FlushBatches();
        if (userRegPopup != null)
            Menu?.ShowPopupInQueue(userRegPopup);
    }

    /// <summary>Signs in to the social network and reports its e-mail address to the backend; it links nothing.</summary>
    public void FBConnectBtnDelegate()
    {
        // Raised to 300 while the dialog is open; both the missing-dialog exit and the dialog's
        // callback put it back to 30.
        Utility.GameReloadTime = 300;
        if (socialDialog == null)
        {
            Utility.GameReloadTime = 30;
            return;
        }
        socialDialog.Open(["public_profile", "email"], token =>
        {
            // A null token sends nothing, yet the reload time below is still restored.
            if (token != null)
                SocialSignInDialog.SendEmailOf(token);
            Utility.GameReloadTime = 30;
        });
    }

    public void LogoutBtnDelegate(Component host)
    {
        SoundController.Click();
        KnownLogins.TakeSnapshot();
        // Read before the clearing below, since a logout that times out needs this value to put
        // the login back.
        string current = KnownLogins.CurrentLoginUser;
        KnownLogins.ClearCurrentLoginUser();
        host.StartRoutine(Logout(host, current));
    }

    private static IEnumerator Logout(Component host, string current)
    {
        // The backend is reset only after this wait has ended, so queued changes are handled while
        // the player is still signed in.
        yield return PlayerChange.FlushAndWaitForDurableQueue(Menu);
        var backend = GamePlatform.Backend;
        backend?.Reset();
        float waited = 0;
        // A missing backend skips the loop and counts as signed out; otherwise the state is
        // checked again each frame.
        while (backend is { Authenticated: true })
        {
            if (waited >= SignOutLimitSeconds)
            {
                // Still signed in: the player stays, and is told so.
                if (current.Length > 0)
                    host.engine.Preferences.SetString(KnownLogins.CurrentLoginUserKey, current);
                Menu?.HideConnectingStatus();
                var lang = LangaugesTextManager.Instance;
                InfoPopup.Instance?.Show(lang.GetTextById("logout_txt"), lang.GetTextById("logout_failed_txt"));
                // Ends the routine here, so neither the social logout nor the scene change happens
                // while the backend session remains.
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
            // Unscaled time keeps the limit running even when game time is slowed or paused; at 60
            // frames a second, 5 seconds is about 300 passes.
            waited += host.engine.Time.unscaledDeltaTime;
        }
        // Reached only once the backend has let go, so a failed logout leaves the social session
        // in place.
        if (MyProfile.Instance.AuthType == "FB")
            SocialSignInDialog.LogOut();
        yield return WaitForEndOfFrame.Instance;
        host.engine.Scenes.Load(GameApp.SplashScene);
    }
}
