/*
 * Builds the object trees of three popups under one layer and ties their controls to the
 * components that run them. Build makes the login popup first, because the e-mail linking popup
 * keeps a reference to it and the account popup then takes both. A popup's component is added
 * before the buttons and fields bound to it, since their listeners are methods of that instance.
 * The private helpers at the end give the popups common sizes and attach the listeners. No state
 * is kept between calls.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.accounts;

/// <summary>Builds the account popups of the game scene: the account popup with its known-login rows and social
/// sign-in dialog, the e-mail code sign-in and the e-mail linking. Returns the shared login popup.</summary>
public static class AccountPopupsBuilder
{
    /// <summary>The account popups' box width (wider than the others, for e-mail addresses).</summary>
    private const float Width = 960;

    /// <summary>
    /// Both e-mail popups use the same panel, field and status names, so a name alone is ambiguous:
    /// start a lookup from the BoxPath of the popup meant.
    /// </summary>
    public const string LoginPopup = "LoginPopup", UserRegisterPopup = "UserRegisterPopup", SwitchLinkPopup = "SwitchLinkPopup";
    public const string EmailPanel = "EmailPanel", VerificationPanel = "VerificationPanel", EmailField = "emailIF", CodeField = "codeIF";
    public const string LoginBtn = "LoginBtn", SubmitBtn = "SubmitBtn", RegisterBtn = "RegisterBtn", StatusTxt = "statusTxt";
    public const string KnownLogins = "KnownLogins", EmailBtn = "EmailBtn", FacebookBtn = "FacebookBtn";

    /// <summary>A popup's box, from the scene's top (<see cref="LoginPopup"/>, …).</summary>
    public static string BoxPath(string popup) => GameSceneBuilder.PopupLayer + "/" + popup + "/" + PopupFrame.BoxName;

    public static LoginPopup Build(GameObject layer)
    {
        var login = BuildLogin(layer);
        var register = BuildRegister(layer, login);
        BuildSwitchLink(layer, login, register);
        return login;
    }

    private static LoginPopup BuildLogin(GameObject layer)
    {
        // Offsets count from the box's centre with y growing downwards: the top edge of this
        // 900-high box is at -450, and the title at -360 covers -410 to -310.
        var box = Box(layer, LoginPopup, 900, out var go);
        Kit.PopupLine(box, "login_popup_title", -360, 100, "login_popup_title", 56, Theme.Accent);
        var emailPanel = Ui.Node(box, EmailPanel);
        // Both panels fill the box and their controls overlap, so one has to be hidden while the
        // other is used: the e-mail field covers -225 to -135, the code field -155 to -65.
        var codePanel = Ui.Node(box, VerificationPanel);
        var popup = go.AddComponent<LoginPopup>();
        popup.emailPanel = emailPanel;
        popup.verificationPanel = codePanel;
        popup.emailIF = Field(emailPanel, EmailField, "email_hint_txt", -180, popup.IFValueChange);
        popup.loginBtn = Button(emailPanel, LoginBtn, "send_code_txt", 0, 0, popup.LoginBtnDelegate);
        popup.verificationInfoTxt = Kit.PopupLine(codePanel, "verificationInfoTxt", -240, 110, size: 34);
        popup.codeIF = Field(codePanel, CodeField, "code_hint_txt", -110, popup.IFValueChange);
        popup.submitBtn = Button(codePanel, SubmitBtn, "submit_txt", 0, 40, popup.SubmitBtnDelegate);
        popup.statusTxt = Status(box, 200);
        Button(box, Kit.CloseBtn, "close_txt", 0, 330, popup.CloseDelegate, Theme.Danger);
        return popup;
    }

    private static UserRegisterPopup BuildRegister(GameObject layer, LoginPopup login)
    {
        var box = Box(layer, UserRegisterPopup, 1100, out var go);
        Kit.PopupLine(box, "link_email_title", -460, 100, "link_email_title", 56, Theme.Accent);
        var emailPanel = Ui.Node(box, EmailPanel);
        // As in the login popup, the two steps share one area. The status line and close button
        // belong to the box instead, so they stay whichever panel shows.
        var codePanel = Ui.Node(box, VerificationPanel);
        var popup = go.AddComponent<UserRegisterPopup>();
        popup.loginPopup = login;
        popup.emailPanel = emailPanel;
        popup.verificationPanel = codePanel;
        popup.emailIF = Field(emailPanel, EmailField, "email_hint_txt", -300, popup.IFValueChange);
        popup.confirmEmailIF = Field(emailPanel, "confirmEmailIF", "confirm_email_hint_txt", -190, popup.IFValueChange);
        popup.registerBtn = Button(emailPanel, RegisterBtn, "send_code_txt", 0, -50, popup.RegisterDelegate);
        popup.loginBtn = Button(emailPanel, LoginBtn, "have_account_login_txt", 0, 90, popup.LoginBtnDelegate, Theme.PanelLight);
        popup.verificationInfoTxt = Kit.PopupLine(codePanel, "verificationInfoTxt", -300, 110, size: 34);
        popup.codeIF = Field(codePanel, CodeField, "code_hint_txt", -170, popup.IFValueChange);
        popup.submitBtn = Button(codePanel, SubmitBtn, "submit_txt", 0, -30, popup.SubmitBtnDelegate);
        popup.statusTxt = Status(box, 250);
        Button(box, Kit.CloseBtn, "close_txt", 0, 420, popup.CloseDelegate, Theme.Danger);
        return popup;
    }

    private static SwitchLinkPopup BuildSwitchLink(GameObject layer, LoginPopup login, UserRegisterPopup register)
    {
        var box = Box(layer, SwitchLinkPopup, 1300, out var go);
        var title = Kit.PopupLine(box, "titleTxt", -560, 100, size: 56, color: Theme.Accent);
        var scroll = Ui.VerticalScroll(box, KnownLogins, 16);
        // The insets leave a list 620 high (1300 - 160 - 520). It ends 780 below the box's top,
        // and the e-mail button, centred at 200 and 110 high, begins at 795; a smaller bottom
        // inset would run under it.
        scroll.rectTransform.Stretch(60, 160, 60, 520);
        // Said while no other account of this device is listed.
        var none = Kit.Caption(box, "no_other_accounts_txt", Theme.BodySize, TextAnchor.MiddleCenter);
        none.rectTransform.TopStrip(180, Theme.LineHeight * 2, 60);
        none.wrap = true;
        // The notice lies over the top of the list, so it must not catch the pointer in the list's
        // place.
        none.raycastTarget = false;

        // The row template stays hidden outside the list, so an empty list has no children.
        var row = Ui.Button(box, "LoginProfileTemplate", "", Theme.PanelLight);
        // The scroll content stacks rows by preferred height, so the row states its own: the 120
        // thumbnail plus 15 above and below.
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 150;
        var panel = row.gameObject.AddComponent<LoginProfilePanel>();
        panel.thumbnail = Ui.Image(row.gameObject, "thumbnail", Theme.Accent);
        panel.thumbnail.rectTransform.PlaceTopLeft(15, 15, 120, 120);
        panel.playerNameTxt = GameSceneBuilder.Label(row.gameObject, "playerNameTxt", "", 40, TextAnchor.MiddleLeft, Theme.Sand);
        panel.playerNameTxt.rectTransform.PlaceTopLeft(160, 10, 500, 60);
        panel.playerLevelTxt = GameSceneBuilder.Label(row.gameObject, "playerLevelTxt", "", 34, TextAnchor.MiddleRight, Theme.Accent);
        // This box overlaps the name's (600 to 820 against 160 to 660); the opposite alignments
        // keep short texts apart, but a long name can run into the level.
        panel.playerLevelTxt.rectTransform.PlaceTopLeft(600, 10, 220, 60);
        panel.emailTxt = GameSceneBuilder.Label(row.gameObject, "emailTxt", "", 32, TextAnchor.MiddleLeft, Theme.Sand);
        panel.emailTxt.rectTransform.PlaceTopLeft(160, 80, 660, 55);
        row.onClick.AddListener(panel.SelectBtnDelegate);
        row.gameObject.SetActive(false);

        var popup = go.AddComponent<SwitchLinkPopup>();
        popup.titleTxt = title;
        popup.loginPopup = login;
        popup.registerPopup = register;
        // Rows belong under the scroll's content, whose layout stacks them and whose fitter sets
        // the height. VerticalScroll sets content before it returns, so it is not null here.
        popup.knownLoginsList = scroll.content!.gameObject;
        popup.noOtherAccountsTxtObj = none.gameObject;
        popup.rowTemplate = panel;
        Button(box, EmailBtn, "email_btn_txt", 0, 200, popup.EmailBtnDelegate);
        Button(box, FacebookBtn, "facebook_btn_txt", 0, 340, popup.FacebookBtnDelegate, Theme.PanelLight);
        Button(box, Kit.CloseBtn, "close_txt", 0, 520, popup.CloseDelegate, Theme.Danger);
        popup.socialDialog = SocialDialog(go);
        return popup;
    }

    /// <summary>
    /// The dialog hangs from the popup object rather than its box, so the shade stretches over the
    /// whole popup. The shade is made before the dialog's box to lie behind it.
    /// </summary>
    private static SocialSignInDialog SocialDialog(GameObject popup)
    {
        var go = Ui.Node(popup, "SocialSignInDialog");
        Ui.Image(go, "Shade", Theme.Overlay);
        var box = Ui.Image(go, "Box", Theme.Panel);
        box.cornerRadius = 30;
        box.rectTransform.PlaceCenter(0, 0, 900, 600);
        var dialog = go.AddComponent<SocialSignInDialog>();
        Kit.PopupLine(box.gameObject, "social_identity_title", -220, 80, "social_identity_title", 44, Theme.Accent);
        dialog.nameIF = Field(box.gameObject, "nameIF", "name_hint_txt", -90, null);
        dialog.statusTxt = Status(box.gameObject, 40);
        // At the default width of 600 these two buttons would overlap; at 320 they cover -360 to
        // -40 and 40 to 360.
        Button(box.gameObject, "OkBtn", "ok_txt", -200, 190, dialog.OkDelegate, width: 320);
        Button(box.gameObject, "CancelBtn", "cancel_txt", 200, 190, dialog.CancelDelegate, Theme.PanelLight, 320);
        return dialog;
    }

    /// <summary>
    /// Gives back two objects: the returned box takes the visible controls, while go, the popup's
    /// root, takes its component.
    /// </summary>
    private static GameObject Box(GameObject layer, string name, float height, out GameObject go)
    {
        (go, var box) = PopupFrame.Build(layer, name, height, Width);
        return box;
    }

    private static Button Button(GameObject parent, string name, string textId, float x, float y, Action onClick, Color? color = null, float width = 600)
    {
        var b = Kit.PopupButton(parent, name, textId, x, y, color, width, 110);
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// The listener drops the new text, so onChange has to read the field itself; null attaches no
    /// listener. The 128-character limit holds for codes and names as well as addresses.
    /// </summary>
    private static InputField Field(GameObject parent, string name, string hintId, float y, Action? onChange)
    {
        var field = Kit.TextField(parent, name, size: 38, characterLimit: 128, height: 90, hint: Theme.Hint, placeholderId: hintId);
        field.rectTransform.PlaceCenter(0, y, 800, 90);
        if (onChange != null)
            field.onValueChanged.AddListener(_ => onChange());
        return field;
    }

    /// <summary>
    /// The width of 860 also fits the social dialog's 900 box, with 20 left on each side.
    /// </summary>
    private static Text Status(GameObject parent, float y) => Kit.PopupLine(parent, StatusTxt, y, 90, size: 34, width: 860);
}
