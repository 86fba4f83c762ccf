/*
 * Takes the recovery token and a new password, checks both and sends them to the authentication
 * system. It switches its own game object on and off instead of becoming the splash manager's
 * current screen. Success hides it and shows a confirmation; failure keeps it open with the
 * reason.
 */
using Korvane.Engine.UI;
using Korvane.Game.accounts;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.startup;

/// <summary>Sets a new password with the mailed recovery token; outside the start-up's back chain.</summary>
public sealed class ResetPasswordScreenManager : BaseUI
{
    public InputField? recoveryCodeIF;
    public InputField? passwordIF;
    public Text? statusTxt;
    private Action? m_userAuthenticatedCallback;

    private void OnCreate() => gameObject.SetActive(false);

    public void Show(Action authenticatedCallback)
    {
        m_userAuthenticatedCallback = authenticatedCallback;
        gameObject.SetActive(true);
    }

    public void ResetDelegate()
    {
        SoundController.Click();
        SetStatus("");
        string token = recoveryCodeIF?.text.Trim() ?? "";
        string password = passwordIF?.text.Trim() ?? "";
        // The token is tested first: one of only spaces trims to length 0, so its message shows
        // and the password goes unchecked.
        string? problem = token.Length == 0 ? AccountChecks.Text("recovery_token_blank_txt") : AccountChecks.Password(password);
        if (problem != null)
        {
            SetStatus(problem);
            return;
        }
        AuthenticationSystem.ResetPassword(token, password, result =>
        {
            if (result is not { Length: 0 })
            {
                SetStatus(result ?? "");
                return;
            }
            gameObject.SetActive(false);
            // With a null action, OK only steps back.
            MessageScreenManager.Instance?.Show(AccountChecks.Text("reset_password_title"), AccountChecks.Text("reset_password_done_txt"), null);
        });
    }

    private void SetStatus(string text)
    {
        if (statusTxt != null)
            TextPic.Assign(statusTxt, text);
    }
}
