/*
 * Attaches an e-mail address to the current player in two steps. RegisterDelegate compares the two
 * typed addresses and requests a code; success reveals verificationPanel. SubmitBtnDelegate then
 * makes two requests in a row, RegisterWithEmail and UserLogin, with the same address and code,
 * and an empty answer to both completes the link. The game is not reloaded: the popup closes and
 * the current screen is refreshed.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;

namespace Korvane.Game.accounts;

/// <summary>Links the signed-in player to an e-mail address by an e-mailed code: first the address twice, then the
/// code. The player keeps its progress; the address does not become a known login.</summary>
public sealed class UserRegisterPopup : BasePopup
{
    public GameObject? emailPanel;
    public GameObject? verificationPanel;
    public InputField? emailIF;
    public InputField? confirmEmailIF;
    public InputField? codeIF;
    public Button? registerBtn;
    public Button? loginBtn;
    public Button? submitBtn;
    public Text? verificationInfoTxt;
    public Text? statusTxt;
    public LoginPopup? loginPopup;

    private Color m_statusColour;

    private void OnCreate() => m_statusColour = statusTxt?.color ?? Theme.Sand;

    private void OnShow()
    {
        // Showing the popup starts again at the address step with empty fields, whatever step it
        // was closed at.
        emailPanel?.SetActive(true);
        verificationPanel?.SetActive(false);
        ClearStatus();
        emailIF?.SetTextWithoutNotify("");
        confirmEmailIF?.SetTextWithoutNotify("");
        codeIF?.SetTextWithoutNotify("");
    }

    public void IFValueChange() => ClearStatus();

    public void RegisterDelegate()
    {
        SoundController.Click();
        ClearStatus();
        string email = emailIF?.text.Trim() ?? "";
        if (!AccountTexts.CheckEmail(statusTxt, email))
            return;
        // The comparison is exact after trimming: outer spaces do not matter, but a difference in
        // letter case counts as a mismatch.
        if (!string.Equals(confirmEmailIF?.text.Trim() ?? "", email, StringComparison.Ordinal))
        {
            AccountTexts.Negative(statusTxt, "confirm_email_not_match_txt");
            return;
        }
        // Both buttons stay locked until the answer arrives, so the player can neither request a
        // second code nor leave for LoginPopup in between.
        LoginPopup.SetInteractable(registerBtn, false);
        LoginPopup.SetInteractable(loginBtn, false);
        AuthenticationSystem.SendCodeForRegister(email, result =>
        {
            if (result is { Length: 0 })
            {
                emailPanel?.SetActive(false);
                verificationPanel?.SetActive(true);
                TextPic.Write(verificationInfoTxt, TextPic.Format(LangaugesTextManager.Instance.GetTextById("custom_verification_code_info_txt"), email));
            }
            else
            {
                // Only the taken address has its own translated text; other errors appear as
                // received, and null as an empty line.
                TextPic.Write(statusTxt, result == "EMAIL_EXISTS" ? LangaugesTextManager.Instance.GetTextById("email_already_linked_txt") : result ?? "");
            }
            LoginPopup.SetInteractable(registerBtn, true);
            LoginPopup.SetInteractable(loginBtn, true);
        });
    }

    public void LoginBtnDelegate()
    {
        SoundController.Click();
        // Closes through the base method, so the close sound does not follow the click.
        base.CloseDelegate();
        if (loginPopup != null)
            m_menuManager?.ShowPopupInQueue(loginPopup);
    }

    public void SubmitBtnDelegate()
    {
        SoundController.Click();
        string email = emailIF?.text.Trim() ?? "";
        string code = codeIF?.text.Trim() ?? "";
        if (!AccountTexts.CheckCode(statusTxt, code))
            return;
        LoginPopup.SetInteractable(submitBtn, false);
        AuthenticationSystem.RegisterWithEmail(email, code, result =>
        {
            // On failure the button is released here for another try; on success it stays locked
            // until the login below has answered too.
            if (result is not { Length: 0 })
            {
                TextPic.Write(statusTxt, result == "INVALID_CODE" ? LangaugesTextManager.Instance.GetTextById("invalid_code_txt") : result ?? "");
                LoginPopup.SetInteractable(submitBtn, true);
                return;
            }
            // Registration alone does not finish the job; the sign-in type changes only after this
            // login succeeds with the same code.
            AuthenticationSystem.UserLogin(email, code, login =>
            {
                LoginPopup.SetInteractable(submitBtn, true);
                if (login is not { Length: 0 })
                {
                    TextPic.Write(statusTxt, login ?? "");
                    return;
                }
                base.CloseDelegate();
                // Set before UpdateScreen, so the screen is redrawn with the new sign-in type in
                // place. KnownLogins is not touched, so neither the address nor the code is stored
                // on the device here.
                MyProfile.Instance.AuthType = "Email";
                m_menuManager?.CurrentScreen?.UpdateScreen();
            });
        });
    }

    /// <summary>The close button: starts closing, then the close sound.</summary>
    public new void CloseDelegate()
    {
        base.CloseDelegate();
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
    }

    private void ClearStatus()
    {
        TextPic.Write(statusTxt, "");
        // Restores the colour read in OnCreate, since an earlier message may have changed it.
        if (statusTxt != null)
            statusTxt.color = m_statusColour;
    }
}
