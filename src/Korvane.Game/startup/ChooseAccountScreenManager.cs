using System.Text.Json.Nodes;
using Korvane.Game.accounts;
using Korvane.Game.Platform;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.util;

namespace Korvane.Game.startup;

/// <summary>The first account screen: signs the device in as its guest at once; made visible only by the back key.</summary>
public sealed class ChooseAccountScreenManager : SplashUI
{
    public UserRegisterScreenManager? userRegScrMgr;
    public LoginScreenManager? loginScrMgr;
    public SocialSignInDialog? socialDialog;
    private Action? m_userAuthenticatedCallback;

    public void Show(Action authenticatedCallback)
    {
        MakeCurrent();
        m_userAuthenticatedCallback = authenticatedCallback;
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
        loginScrMgr?.Show(() =>
        {
            m_userAuthenticatedCallback?.Invoke();
            Hide();
        });
    }

    internal static void PreFtue(long step, string shortCode, string authType) =>
        CustomAnalyticsEvent.LogEvent("pre_ftue", new JsonObject { ["step"] = step, ["short_code"] = shortCode, ["auth_type"] = authType }, false);
}
