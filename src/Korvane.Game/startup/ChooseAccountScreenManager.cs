using System.Text.Json.Nodes;
using Korvane.Game.accounts;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.util;

namespace Korvane.Game.startup;

/// <summary>The first account screen: signs the device in as its guest at once; made visible only by the back key,
/// or when the device's sign-in was lost, where it says so and waits for the player's choice (an e-mail sign-in to
/// get the account back, or a new guest).</summary>
public sealed class ChooseAccountScreenManager : SplashUI
{
    public UserRegisterScreenManager? userRegScrMgr;
    public LoginScreenManager? loginScrMgr;
    public SocialSignInDialog? socialDialog;
    /// <summary>The line that says the device's sign-in was lost; shown only then.</summary>
    public Engine.UI.Text? lostSignInTxt;
    private Action? m_userAuthenticatedCallback;

    public void Show(Action authenticatedCallback)
    {
        m_userAuthenticatedCallback = authenticatedCallback;
        bool lost = GamePlatform.Backend?.IdentityLost == true;
        lostSignInTxt?.gameObject.SetActive(lost);
        if (lost)
        {
            // A guest sign-in now would be a new account, and the old progress out of reach: the player chooses.
            Show();
            return;
        }
        MakeCurrent();
        GuestSignInDegelate();
    }

    public void GuestSignInDegelate()
    {
        AuthenticationSystem.DeviceAuthetication(result =>
        {
            if (result is not { Length: 0 })
                return; // stays the current screen; the back key leads here and its guest button tries again
            m_userAuthenticatedCallback?.Invoke();
            Hide();
            PreFtue(2, "authentication_completed", "device");
        });
        PreFtue(1, "authentication_chosen", "device");
    }

    public void EmailSignInDelegate()
    {
        SoundController.Click();
        Hide();
        userRegScrMgr?.Show(OnRegistration);
        PreFtue(1, "authentication_chosen", "email");
    }

    private void OnRegistration(UserRegisterScreenManager.eUserRegisterCallbackType type)
    {
        if (type == UserRegisterScreenManager.eUserRegisterCallbackType.Login)
        {
            m_userAuthenticatedCallback?.Invoke();
            return;
        }
        Utility.SplashUIType = "login";
        MessageScreenManager.Instance?.Show(AccountChecks.Text("registration_title"),
            AccountChecks.Text("registration_done_txt"),
            () =>
            {
                loginScrMgr?.Show(() => m_userAuthenticatedCallback?.Invoke());
                loginScrMgr?.backUIObj?.Hide();
            });
    }

    public void FBSignInDelegate()
    {
        SoundController.Click();
        // The social login's answer is not used here: the player stays on this screen.
        socialDialog?.Open(["public_profile", "email"], _ => { });
        PreFtue(1, "authentication_chosen", "fb");
    }

    public void LoginWitEmailDelegate()
    {
        SoundController.Click();
        Hide();
        // Getting a lost account back: the address this device last signed in with, when it knows one.
        if (lostSignInTxt is { gameObject.activeSelf: true } && loginScrMgr?.emailIF is { text.Length: 0 } email
            && (KnownLogins.CurrentLoginUser is { Length: > 0 } current ? current : KnownLogins.List().LastOrDefault()) is { } known)
            email.text = known;
        loginScrMgr?.Show(() =>
        {
            m_userAuthenticatedCallback?.Invoke();
            Hide();
        });
    }

    internal static void PreFtue(long step, string shortCode, string authType) =>
        CustomAnalyticsEvent.LogEvent("pre_ftue", new JsonObject { ["step"] = step, ["short_code"] = shortCode, ["auth_type"] = authType }, false);
}
