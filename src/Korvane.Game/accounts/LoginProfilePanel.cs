/*
 * Shows one stored account as a row and switches to it when selected. SwitchLinkPopup copies its
 * template row and calls FillDetails, which also keeps the address, code and popup for later.
 * SelectBtnDelegate starts Switch, which waits for the old player's queue and logs in with the
 * stored code; success reloads from the splash scene, failure offers LoginPopup instead.
 */
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Game.accounts;

/// <summary>One known login of the account popup; selecting it signs in to that account with its stored code.</summary>
public sealed class LoginProfilePanel : BasePanel
{
    public Image? thumbnail;
    public Text? playerLevelTxt;
    public Text? playerNameTxt;
    public Text? emailTxt;

    private string m_email = "";
    private string m_verificationCode = "";
    private SwitchLinkPopup? m_popup;

    public string Email => m_email;

    public void FillDetails(string email, string verificationCode, string name, string playerLevel, string avatarName, SwitchLinkPopup popup)
    {
        m_popup = popup;
        m_email = email;
        m_verificationCode = verificationCode;
        string picture = "images/avatars/" + avatarName;
        // Without an avatar name or a matching image file the row keeps the template's picture.
        if (thumbnail != null && avatarName.Length > 0 && engine.Resources.ImageFile(picture) != null)
        {
            thumbnail.sprite = picture;
            thumbnail.color = new Korvane.Engine.Core.Color(1f, 1f, 1f, 1f);
        }
        if (playerLevelTxt != null)
            TextPic.Assign(playerLevelTxt, TextPic.Format(LangaugesTextManager.Instance.GetTextById("custom_level_number"), playerLevel));
        // Escaped so that markup characters in a player's name show as plain text.
        if (playerNameTxt != null)
            TextPic.Assign(playerNameTxt, Korvane.Engine.Text.RichText.Escape(name));
        if (emailTxt != null)
            TextPic.Assign(emailTxt, Korvane.Engine.Text.RichText.Escape(email));
    }

    public void SelectBtnDelegate()
    {
        SoundController.Click();
        StartRoutine(Switch());
    }

    private System.Collections.IEnumerator Switch()
    {
        yield return PlayerChange.FlushAndWaitForDurableQueue(m_menuManager);
        // Local copies keep the callbacks on the account that was selected, even if the row is
        // filled again meanwhile.
        string email = m_email, code = m_verificationCode;
        AuthenticationSystem.UserLogin(email, code, result =>
        {
            if (result is { Length: 0 })
            {
                KnownLogins.RecordSignIn(email, code);
                engine.Scenes.Load(GameApp.SplashScene);
                return;
            }
            (m_popup as BasePopup)?.CloseDelegate();
            var table = LangaugesTextManager.Instance;
            // Reached on an answer other than the empty string, for example when the stored code
            // is no longer accepted; YES leads to LoginPopup, where a new code can be requested.
            InfoPopup.Instance?.Show(table.GetTextById("switch_account_txt"), table.GetTextById("unable_to_switch_known_login_txt"),
                InfoPopup.eInfoPopupType.YESNO, answer =>
                {
                    if (answer != InfoPopup.eInfoPopupCallback.YES || m_menuManager?.popupList.loginPopup is not { } login)
                        return;
                    // Set before queueing, because OnShow copies it into the address field.
                    login.Email = email;
                    m_menuManager.ShowPopupInQueue(login);
                });
        });
    }
}
