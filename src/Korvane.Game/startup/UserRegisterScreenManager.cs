/*
 * Runs the registration form: it checks the input locally, then makes two chained asynchronous
 * calls, device sign-in and saving the e-mail and password, and tells whoever opened the screen
 * the outcome through one callback. Both calls report success as an empty string; other text is
 * shown as the error, and null counts as failure with a blank status.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.accounts;
using Korvane.Game.frame.audio;
using Korvane.Game.Platform;
using Korvane.Game.frame.text;

namespace Korvane.Game.startup;

/// <summary>Registration with e-mail and password: signs the device in as its guest, saves the e-mail and password
/// on that player, then signs out so the next sign-in uses them.</summary>
public sealed class UserRegisterScreenManager : SplashUI
{
    public enum eUserRegisterCallbackType
    {
        Register = 0,
        Login = 1,
    }

    public InputField? emailIF;
    public InputField? passwordIF;
    public InputField? confirmPasswordIF;
    public Text? statusTxt;
    public GameObject? actionPanelObj;
    public LoginScreenManager? loginScrMgr;
    /// <summary>
    /// Read when a request finishes, not when it starts, so the callback of the latest Show is the
    /// one invoked.
    /// </summary>
    private Action<eUserRegisterCallbackType>? m_registerCallback;

    public void Show(Action<eUserRegisterCallbackType> regCallback)
    {
        m_registerCallback = regCallback;
        Show();
    }

    public void RegisterDelegate()
    {
        SoundController.Click();
        SetStatus("");
        string email = emailIF?.text.Trim() ?? "";
        string password = passwordIF?.text.Trim() ?? "";
        string confirm = confirmPasswordIF?.text.Trim() ?? "";
        // The first failing check wins: a bad e-mail hides a password mismatch until it is
        // corrected. Both passwords were trimmed, so "abc " and "abc" match.
        string? problem = AccountChecks.Email(email) ?? AccountChecks.Password(password)
            ?? (confirm != password ? AccountChecks.Text("confirm_password_mismatch_txt") : null);
        if (problem != null)
        {
            SetStatus(problem);
            return;
        }
        SetStatus(AccountChecks.Text("registering_txt"));
        actionPanelObj?.SetActive(false);
        AuthenticationSystem.DeviceAuthetication(signIn =>
        {
            if (signIn is not { Length: 0 })
            {
                SetStatus(signIn ?? "");
                actionPanelObj?.SetActive(true);
                return;
            }
            AuthenticationSystem.SaveEmailPassword("", email, password, result =>
            {
                if (result is { Length: 0 })
                {
                    m_registerCallback?.Invoke(eUserRegisterCallbackType.Register);
                    Hide();
                    ChooseAccountScreenManager.PreFtue(2, "authentication_completed", "email");
                }
                SetStatus(result ?? "");
                // Reached after success and failure alike, so the guest sign-in is dropped either
                // way and the buttons return for another try.
                GamePlatform.Backend?.Reset();
                actionPanelObj?.SetActive(true);
            });
        });
    }

    public void LoginBtnDelegate()
    {
        SoundController.Click();
        Hide();
        // Hide only deactivates this screen and leaves it as the splash's current one, so login
        // can record it as its back link.
        loginScrMgr?.Show(() =>
        {
            m_registerCallback?.Invoke(eUserRegisterCallbackType.Login);
            Hide();
        });
    }

    private void SetStatus(string text)
    {
        if (statusTxt != null)
            TextPic.Assign(statusTxt, text);
    }
}
