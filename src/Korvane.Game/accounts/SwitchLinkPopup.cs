/*
 * Offers three ways to another account or link: a known-login row, e-mail or the social network.
 * OnShow sets the title by popupType and fills the list through BuildRows; a row then does its own
 * switching. EmailBtnDelegate hands over to LoginPopup or UserRegisterPopup. FacebookBtnDelegate
 * runs SocialConnect, which waits for the durable queue, gets a token from socialDialog and passes
 * the backend's answer to OnLinked or OnSwitched. There, too, an empty string means success.
 */
using System.Collections;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.requests;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;

namespace Korvane.Game.accounts;

/// <summary>The account popup: in switch mode it signs in to another account, in link mode it attaches the signed-in
/// player to an e-mail address or the social network. Both modes list the known logins of the device.</summary>
public sealed class SwitchLinkPopup : BasePopup
{
    public enum eSwitchLinkPopupType
    {
        SWITCH = 0,
        LINK = 1,
    }

    /// <summary>
    /// Has to be set before the popup is shown: the title is chosen in OnShow, while the buttons
    /// read the mode when pressed.
    /// </summary>
    public eSwitchLinkPopupType popupType = eSwitchLinkPopupType.LINK;
    public Text? titleTxt;
    public LoginPopup? loginPopup;
    public UserRegisterPopup? registerPopup;
    public GameObject? knownLoginsList;
    /// <summary>The hidden row copied once per listed known login.</summary>
    public LoginProfilePanel? rowTemplate;
    /// <summary>The line saying no other account of this device is known, shown while the list has no rows.</summary>
    public GameObject? noOtherAccountsTxtObj;
    public SocialSignInDialog? socialDialog;

    private void OnShow()
    {
        if (titleTxt != null)
            TextPic.Assign(titleTxt, LangaugesTextManager.Instance.GetTextById(
                popupType == eSwitchLinkPopupType.SWITCH ? "switch_account_txt" : "link_account_txt"));
        // Rows are built only into an empty list, so showing the popup again does not add them
        // twice.
        if (knownLoginsList != null && knownLoginsList.childCount == 0)
            BuildRows();
        noOtherAccountsTxtObj?.SetActive(knownLoginsList == null || knownLoginsList.childCount == 0);
    }

    private void BuildRows()
    {
        var addresses = KnownLogins.List();
        if (addresses.Length == 0 || rowTemplate == null || knownLoginsList == null)
            return;
        string current = KnownLogins.CurrentLoginUser;
        foreach (string email in addresses)
        {
            if (email == current)
                continue;
            // A snapshot such as "Ann~12~fox" splits into name, level and avatar. The empty record
            // left by RecordSignIn splits into a single field, so that address gets no row until
            // TakeSnapshot has written its details.
            string[] fields = KnownLogins.DisplayRecord(email).Split('~');
            if (fields.Length < 3)
                continue;
            var copy = GameObject.Instantiate(rowTemplate.gameObject, knownLoginsList);
            copy.name = email;
            // The template is hidden, so its copy has to be switched on.
            copy.SetActive(true);
            copy.GetComponent<LoginProfilePanel>()!.FillDetails(email, KnownLogins.LoginCode(email), fields[0], fields[1], fields[2], this);
        }
    }

    public void EmailBtnDelegate()
    {
        SoundController.Click();
        // If the chosen popup is not assigned, this one just closes.
        BasePopup? next = popupType == eSwitchLinkPopupType.SWITCH ? loginPopup : registerPopup;
        if (next != null)
            m_menuManager?.ShowPopupInQueue(next);
        base.CloseDelegate();
    }

    public void FacebookBtnDelegate()
    {
        SoundController.Click();
        StartRoutine(SocialConnect());
    }

    /// <summary>The close button: the close sound, then the base close.</summary>
    public new void CloseDelegate()
    {
        // This method hides the base one instead of overriding it, so base.CloseDelegate() in this
        // class and calls through a BasePopup reference close without the sound.
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        base.CloseDelegate();
    }

    private IEnumerator SocialConnect()
    {
        yield return PlayerChange.FlushAndWaitForDurableQueue(m_menuManager);
        // Raised for the time the dialog is open; the missing-dialog branch and the token callback
        // both put it back to 30.
        Utility.GameReloadTime = 300;
        if (socialDialog == null)
        {
            Utility.GameReloadTime = 30;
            yield break;
        }
        // The callback acts on the mode in force when the dialog opened, even if popupType changes
        // before the token arrives.
        var mode = popupType;
        socialDialog.Open(["public_profile", "email"], token =>
        {
            Utility.GameReloadTime = 30;
            if (token == null)
                return; // cancelled or refused: the popup stays open
            if (mode == eSwitchLinkPopupType.LINK)
                AuthenticationSystem.LinkWithFB(token, result => OnLinked(token, result));
            else
                AuthenticationSystem.LoginFB(token, OnSwitched);
        });
    }

    /// <summary>
    /// Handles three outcomes: linked, the social account needs a switch instead, or another error.
    /// The token stays current after success, while a declined switch or an error ends in LogOut,
    /// which forgets it.
    /// </summary>
    private void OnLinked(string token, string? result)
    {
        base.CloseDelegate();
        var table = LangaugesTextManager.Instance;
        if (result is { Length: 0 })
        {
            // Updated before UpdateScreen, so the refreshed screen can already see the new sign-in
            // type.
            MyProfile.Instance.AuthType = "FB";
            SocialSignInDialog.SendEmailOf(token);
            m_menuManager?.CurrentScreen?.UpdateScreen();
            return;
        }
        // The marker may stand anywhere in the answer, so text around it does not matter.
        if (result != null && result.Contains("ACCOUNT_SWITCH", StringComparison.Ordinal))
        {
            InfoPopup.Instance?.Show(table.GetTextById("facebook_connect_txt"), table.GetTextById("account_switch_confirm_txt"),
                InfoPopup.eInfoPopupType.YESNO, answer =>
                {
                    if (answer != InfoPopup.eInfoPopupCallback.YES)
                    {
                        SocialSignInDialog.LogOut();
                        return;
                    }
                    // The token already obtained is used again, so the player does not face the
                    // sign-in dialog a second time.
                    AuthenticationSystem.LoginFB(token, switched =>
                    {
                        if (switched is { Length: 0 })
                        {
                            // Without the current address, TakeSnapshot writes nothing, so the
                            // social player's details cannot land in the e-mail account's record.
                            // The address itself stays in the known list.
                            KnownLogins.ClearCurrentLoginUser();
                            engine.Scenes.Load(GameApp.SplashScene);
                            return;
                        }
                        InfoPopup.Instance?.Show(table.GetTextById("facebook_connect_txt"), switched ?? "");
                        SocialSignInDialog.LogOut();
                    });
                });
            return;
        }
        InfoPopup.Instance?.Show(table.GetTextById("facebook_connect_txt"), result ?? "");
        SocialSignInDialog.LogOut();
    }

    /// <summary>
    /// Unlike OnLinked, a failure shows one fixed text whatever the backend answered, and the token
    /// is forgotten.
    /// </summary>
    private void OnSwitched(string? result)
    {
        base.CloseDelegate();
        if (result is { Length: 0 })
        {
            KnownLogins.ClearCurrentLoginUser();
            engine.Scenes.Load(GameApp.SplashScene);
            return;
        }
        var table = LangaugesTextManager.Instance;
        InfoPopup.Instance?.Show(table.GetTextById("facebook_connect_txt"), table.GetTextById("fb_not_linked_txt"));
        SocialSignInDialog.LogOut();
    }
}
