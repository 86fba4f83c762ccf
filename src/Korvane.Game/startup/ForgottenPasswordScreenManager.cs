/*
 * Checks the typed e-mail, asks the authentication system for a recovery token, and on success
 * hides itself and opens the message screen. That screen's OK opens the reset screen, so the
 * player reads the notice first. A failed check or request leaves this screen open with the reason
 * as its status.
 */
using Korvane.Engine.UI;
using Korvane.Game.accounts;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;

namespace Korvane.Game.startup;

/// <summary>Asks for a password recovery token by e-mail, then opens the reset screen.</summary>
public sealed class ForgottenPasswordScreenManager : SplashUI
{
    public ResetPasswordScreenManager? resetPasswordScrMgr;
    public InputField? emailIF;
    public Text? statusTxt;
    private Action? m_userAuthenticatedCallback;

    public void Show(Action authenticatedCallback)
    {
        m_userAuthenticatedCallback = authenticatedCallback;
        Show();
    }

    public void SubmitDelegate()
    {
        SoundController.Click();
        SetStatus("");
        string email = emailIF?.text.Trim() ?? "";
        if (AccountChecks.Email(email) is { } problem)
        {
            SetStatus(problem);
            return;
        }
        AuthenticationSystem.ForgottonPassword(email, result =>
        {
            // Only an empty string means success; null or any other text is a failure, and null
            // leaves the status blank.
            if (result is not { Length: 0 })
            {
                SetStatus(result ?? "");
                return;
            }
            Hide();
            MessageScreenManager.Instance?.Show(AccountChecks.Text("password_recovery_title"), AccountChecks.Text("password_recovery_sent_txt"),
                () => resetPasswordScrMgr?.Show(() => { }));
        });
    }

    public void BackDelegate() => BackBtnDegelate();

    private void SetStatus(string text)
    {
        if (statusTxt != null)
            TextPic.Assign(statusTxt, text);
    }
}
