/*
 * Checks the typed e-mail and password, then sends them to the authentication system, whose reply
 * arrives in a callback. Success runs the action given to Show and hides the screen; failure keeps
 * it open with the reason. Recovery branches off to the forgotten-password screen.
 */
using Korvane.Engine.UI;
using Korvane.Game.accounts;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;

namespace Korvane.Game.startup;

/// <summary>Sign-in with e-mail and password (an e-mailed code serves as the password too).</summary>
public sealed class LoginScreenManager : SplashUI
{
    public ForgottenPasswordScreenManager? forgottenPasswordScrMgr;
    public InputField? emailIF;
    public InputField? passwordIF;
    public Text? statusTxt;
    private Action? m_userAuthenticatedCallback;

    public void Show(Action authenticatedCallback)
    {
        m_userAuthenticatedCallback = authenticatedCallback;
        Show();
    }

    public void LoginDelegate()
    {
        SoundController.Click();
        SetStatus("");
        string email = emailIF?.text.Trim() ?? "";
        string password = passwordIF?.text.Trim() ?? "";
        // A null from a check means the value passed. The password is checked only once the e-mail
        // passes, so one problem shows at a time.
        if ((AccountChecks.Email(email) ?? AccountChecks.Password(password)) is { } problem)
        {
            SetStatus(problem);
            return;
        }
        AuthenticationSystem.UserLogin(email, password, result =>
        {
            if (result is { Length: 0 })
            {
                m_userAuthenticatedCallback?.Invoke();
                Hide();
            }
            // Reached on success too, where the empty result clears the status.
            SetStatus(result ?? "");
        });
    }

    public void ForgottenPasswordDelegate()
    {
        SoundController.Click();
        forgottenPasswordScrMgr?.Show(() => { });
    }

    private void SetStatus(string text)
    {
        if (statusTxt != null)
            TextPic.Assign(statusTxt, text);
    }
}
