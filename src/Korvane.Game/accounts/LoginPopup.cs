/*
 * Takes the player through two steps. LoginBtnDelegate checks the address and asks for a code; a
 * successful answer swaps emailPanel for verificationPanel, where SubmitBtnDelegate signs in with
 * address and code. In both answers an empty string means success, and other text is an error for
 * the status line. A successful login is recorded in KnownLogins and then restarts the game from
 * the splash scene.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;

namespace Korvane.Game.accounts;

/// <summary>Signs in to an e-mail account by an e-mailed code: first the address, then the code.</summary>
public class LoginPopup : BasePopup
{
    /// <summary>Codes of this many characters or fewer are refused before sending.</summary>
    public const int MinCodeLength = 5;

    public GameObject? emailPanel;
    public GameObject? verificationPanel;
    public InputField? emailIF;
    public InputField? codeIF;
    public Button? loginBtn;
    public Button? submitBtn;
    public Text? verificationInfoTxt;
    public Text? statusTxt;

    private string m_email = "";
    private Color m_statusColour;

    /// <summary>The address to pre-fill; emptied when the popup closes.</summary>
    public string Email
    {
        // OnShow copies this value into the address field, so a caller sets it before queueing the
        // popup.
        get => m_email;
        set => m_email = value ?? "";
    }

    private void OnCreate() => m_statusColour = statusTxt?.color ?? Theme.Sand;

    private void OnShow()
    {
        emailPanel?.SetActive(true);
        verificationPanel?.SetActive(false);
        ClearStatus();
        emailIF?.SetTextWithoutNotify(m_email);
        codeIF?.SetTextWithoutNotify("");
    }

    public void IFValueChange() => ClearStatus();

    public void LoginBtnDelegate()
    {
        SoundController.Click();
        ClearStatus();
        string email = emailIF?.text.Trim() ?? "";
        if (!AccountTexts.CheckEmail(statusTxt, email))
            return;
        // Stays at 300 while the player may leave to fetch the code; the login answer or the close
        // button puts it back to 30.
        Utility.GameReloadTime = 300;
        SetInteractable(loginBtn, false);
        AuthenticationSystem.SendCodeForLogin(email, result =>
        {
            if (result is { Length: 0 })
            {
                emailPanel?.SetActive(false);
                verificationPanel?.SetActive(true);
                TextPic.Write(verificationInfoTxt, TextPic.Format(LangaugesTextManager.Instance.GetTextById("custom_verification_code_info_txt"), email));
            }
            else
            {
                TextPic.Write(statusTxt, result ?? "");
            }
            SetInteractable(loginBtn, true);
        });
    }

    public void SubmitBtnDelegate()
    {
        SoundController.Click();
        // The address is read from its field again, not remembered from the sending step.
        string email = emailIF?.text.Trim() ?? "";
        string code = codeIF?.text.Trim() ?? "";
        if (!AccountTexts.CheckCode(statusTxt, code))
            return;
        SetInteractable(submitBtn, false);
        AuthenticationSystem.UserLogin(email, code, result =>
        {
            SetInteractable(submitBtn, true);
            Utility.GameReloadTime = 30;
            if (result is { Length: 0 })
            {
                // This stores the code as well, so a row of the account popup can later sign in to
                // this address without a new e-mail.
                KnownLogins.RecordSignIn(email, code);
                engine.Scenes.Load(GameApp.SplashScene);
                return;
            }
            // Two known error codes get a translated text; other answers are shown as they came,
            // and null as an empty line.
            TextPic.Write(statusTxt, result switch
            {
                "UNRECOGNISED" => LangaugesTextManager.Instance.GetTextById("invalid_code_txt"),
                "EMAIL_DOES_NOT_EXISTS" => LangaugesTextManager.Instance.GetTextById("email_not_linked_txt"),
                _ => result ?? "",
            });
        });
    }

    /// <summary>The close button: the close sound, the base close; the allowed absence and the pre-fill reset.</summary>
    public new void CloseDelegate()
    {
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        base.CloseDelegate();
        Utility.GameReloadTime = 30;
        m_email = "";
    }

    private void ClearStatus()
    {
        TextPic.Write(statusTxt, "");
        // Text that follows a recoloured message goes back to the colour read in OnCreate.
        if (statusTxt != null)
            statusTxt.color = m_statusColour;
    }

    /// <summary>
    /// Shared with UserRegisterPopup; a missing button is ignored.
    /// </summary>
    internal static void SetInteractable(Button? button, bool on)
    {
        if (button != null)
            button.interactable = on;
    }
}
