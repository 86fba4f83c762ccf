/*
 * Assembles the start-up scene in code: Build makes one canvas, hangs the controls and screens
 * under it, and stores references to them in the fields of the components that drive them. The
 * private helpers each create one kind of piece (panel, button, input field, status line) at a
 * given position, while Build decides the order and the links. That order matters: SplashManager
 * comes first because handlers bind to it and screens look it up among their parents, and a screen
 * opened from another is built before the one that refers to it.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.accounts;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.widgets;
using Korvane.Game.startup;

namespace Korvane.Game;

/// <summary>The start-up scene: status line, progress bar, Retry and Update, the account screens, the message
/// screen, the quit dialog, the social sign-in dialog and the developer panel.</summary>
public static class SplashSceneBuilder
{
    /// <summary>The scene's canvas (the connection manager finds the start-up controller by it) and its names.</summary>
    public const string RootName = "SplashManager", StatusTxt = "statusTxt", RetryBtn = "RetryBtn", UpdateBtn = "UpdateBtn";
    /// <summary>
    /// Each path is the canvas name, a slash and the child's name, so these three objects have to
    /// stay direct children of the canvas; nesting one in a group would leave its path pointing at
    /// nothing.
    /// </summary>
    public const string StatusPath = RootName + "/" + StatusTxt, RetryBtnPath = RootName + "/" + RetryBtn, UpdateBtnPath = RootName + "/" + UpdateBtn;

    public static void Build(Scene scene)
    {
        // The connection manager finds the start-up controller by this object's name.
        var canvas = Ui.Canvas(RootName, 0);
        var root = canvas.gameObject;
        // The scene's music and sound players; they play at the volumes saved in the settings.
        frame.audio.AudioSetUp.Build();
        Ui.Image(root, "Background", Theme.Background);
        // The game's name, in its own letters in every language.
        var title = Ui.Text(root, "GameName", "KORVANE", 140, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.PlaceCenter(0, -300, 1000, 200);
        var status = Ui.Text(root, StatusTxt, "", 44, TextAnchor.MiddleCenter, Theme.Sand);
        status.rectTransform.PlaceCenter(0, 500, 1000, 160);

        // The bar is a slider nobody can drag: the back image carries the Slider, the inner image
        // is its fill, and ProgressBarUpdate gets the slider to drive. The range is 0 to 100, so
        // progress is given in percent (50 is half way), not as a fraction.
        var barBack = Ui.Image(root, "ProgressBar", Theme.Panel);
        barBack.cornerRadius = 16;
        barBack.rectTransform.PlaceCenter(0, 620, 800, 40);
        var fill = Ui.Image(barBack.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 16;
        var slider = barBack.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        slider.minValue = 0;
        slider.maxValue = 100;
        var bar = barBack.gameObject.AddComponent<ProgressBarUpdate>();
        bar.sliderComp = slider;

        // Added before any button or screen. The delegates below are methods of this very
        // instance, and a SplashUI screen searches its parents for a SplashManager when it is
        // created, so a later call would leave the first screens without one.
        var manager = root.AddComponent<SplashManager>();
        manager.splashCS = canvas.scaler;
        manager.statusTxt = status;
        manager.loadingBar = bar;
        // Retry and Update share one position, so showing both at once would stack them. The
        // manager receives both objects and can switch each on or off.
        var retry = Button(root, RetryBtn, "retry_txt", 0, 740, manager.RetryBtnDelegate);
        var update = Button(root, UpdateBtn, "update_txt", 0, 740, manager.UpdateBtnDelegate);
        manager.retryBtnObj = retry;
        manager.updateBtnObj = update;

        // Screens are built inactive-ready: each hides itself when created.
        var hack = Panel(root, "HackPanel", 700);
        Button(hack, "continue", "continue_txt", 0, -120, manager.HackContinueDelegate);
        // Skipping the tutorial is for developers only: a build for players has no such button at all.
        if (!SplashManager.IsLiveBuild)
            Button(hack, "skip_ftue", "skip_tutorial_txt", 0, 0, manager.HackSkipFTUEDelegate);
        // The three buttons stand at -120, 0 and 120; without the middle one its place stays empty
        // and the others do not move.
        Button(hack, "delete_data", "delete_data_txt", 0, 120, manager.HackDeletaAllDataDelegate);
        Ui.Text(hack, "Text", "", 36, TextAnchor.MiddleCenter, Theme.Sand).rectTransform.PlaceCenter(0, 240, 900, 80);
        // This panel is a bare object with no SplashUI component, so nothing hides it on creation
        // as happens with the screens, and it has to be switched off here.
        hack.SetActive(false);
        manager.hackPanel = hack;

        // These two are built ahead of the screens that point at them: the account choice takes
        // the social dialog, and the forgotten-password screen takes the reset screen.
        var social = BuildSocialDialog(root);
        var reset = BuildReset(root);
        var forgotten = Screen<ForgottenPasswordScreenManager>(root, "ForgottenPasswordScreen", out var fgo);
        forgotten.resetPasswordScrMgr = reset;
        forgotten.emailIF = Field(fgo, "emailIF", "email_hint_txt", -200);
        forgotten.statusTxt = Status(fgo, 200);
        Button(fgo, "SubmitBtn", "submit_txt", 0, 0, forgotten.SubmitDelegate);
        Button(fgo, "BackBtn", "back_txt", 0, 350, forgotten.BackDelegate);

        // Login links to the forgotten-password screen, which already links to the reset screen,
        // so the recovery route is complete once this field is set.
        var login = Screen<LoginScreenManager>(root, "LoginScreen", out var lgo);
        login.forgottenPasswordScrMgr = forgotten;
        login.emailIF = Field(lgo, "emailIF", "email_hint_txt", -300);
        login.passwordIF = Field(lgo, "passwordIF", "password_hint_txt", -180, password: true);
        login.statusTxt = Status(lgo, 250);
        Button(lgo, "LoginBtn", "login_txt", 0, -20, login.LoginDelegate);
        Button(lgo, "ForgottenBtn", "forgot_password_txt", 0, 100, login.ForgottenPasswordDelegate);
        Button(lgo, "BackBtn", "back_txt", 0, 400, login.BackBtnDegelate);

        var register = Screen<UserRegisterScreenManager>(root, "UserRegisterScreen", out var rgo);
        register.loginScrMgr = login;
        register.emailIF = Field(rgo, "emailIF", "email_hint_txt", -360);
        register.passwordIF = Field(rgo, "passwordIF", "password_hint_txt", -240, password: true);
        register.confirmPasswordIF = Field(rgo, "confirmPasswordIF", "confirm_password_hint_txt", -120, password: true);
        register.statusTxt = Status(rgo, 330);
        // The three buttons hang under a node of their own so that registration can hide them with
        // one call while its requests run; a button placed directly on the screen would stay
        // pressable.
        var actions = Ui.Node(rgo, "actionPanelObj");
        Button(actions, "RegisterBtn", "register_txt", 0, 20, register.RegisterDelegate);
        Button(actions, "LoginBtn", "login_txt", 0, 140, register.LoginBtnDelegate);
        Button(actions, "BackBtn", "back_txt", 0, 450, register.BackBtnDegelate);
        register.actionPanelObj = actions;

        var choose = Screen<ChooseAccountScreenManager>(root, "ChooseAccountScreen", out var cgo);
        choose.userRegScrMgr = register;
        choose.loginScrMgr = login;
        choose.socialDialog = social;
        // The object's name is the text id, as with button labels. It starts switched off, so the
        // notice takes up its space above the Guest button only once something activates it.
        choose.lostSignInTxt = Ui.Text(cgo, "lost_sign_in_txt", "", 40, TextAnchor.MiddleCenter, Theme.Sand);
        choose.lostSignInTxt.rectTransform.PlaceCenter(0, -470, 900, 300);
        choose.lostSignInTxt.gameObject.SetActive(false);
        Button(cgo, "GuestBtn", "guest_login_txt", 0, -240, choose.GuestSignInDegelate);
        Button(cgo, "EmailRegisterBtn", "email_register_txt", 0, -120, choose.EmailSignInDelegate);
        Button(cgo, "SocialBtn", "social_login_txt", 0, 0, choose.FBSignInDelegate);
        Button(cgo, "EmailLoginBtn", "email_login_txt", 0, 120, choose.LoginWitEmailDelegate);
        // Only the account choice is handed to the manager; registration, login, forgotten
        // password and reset are reached from it through the links set above.
        manager.chooseAccScrMgr = choose;

        var message = Screen<MessageScreenManager>(root, "MessageScreen", out var mgo);
        message.titleTxt = Ui.Text(mgo, "titleTxt", "", 56, TextAnchor.MiddleCenter, Theme.Accent);
        message.titleTxt.rectTransform.PlaceCenter(0, -250, 900, 100);
        message.msgTxt = Ui.Text(mgo, "msgTxt", "", 40, TextAnchor.MiddleCenter, Theme.Sand);
        message.msgTxt.rectTransform.PlaceCenter(0, -50, 900, 300);
        Button(mgo, "OkBtn", "ok_txt", 0, 200, message.OkDelegate);

        var quit = Screen<AppQuitScreenManager>(root, "AppQuitScreen", out var qgo);
        Ui.Text(qgo, "quit_game_txt", "", 52, TextAnchor.MiddleCenter, Theme.Sand).rectTransform.PlaceCenter(0, -150, 900, 120);
        // Centres at -200 and 200 with a width of 320 span -360 to -40 and 40 to 360, leaving a
        // gap of 80; the default width of 760 would make the two overlap.
        Button(qgo, "YesBtn", "yes_txt", -200, 50, quit.YesDelegate, width: 320);
        Button(qgo, "NoBtn", "no_txt", 200, 50, quit.NoDelegate, width: 320);
        manager.appQuitScrMgr = quit;
    }

    /// <summary>
    /// Returns the component for wiring and hands out its object as the parent for the screen's
    /// controls. Adding a T derived from SplashUI runs its creation step, which hides the object,
    /// so callers fill in a screen that is already hidden or about to be.
    /// </summary>
    private static T Screen<T>(GameObject root, string name, out GameObject go) where T : Component, new()
    {
        go = Panel(root, name, 1300);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Child offsets count from the panel's centre, so a control must fit within half the height: a
    /// 700 panel allows 350 either way, and a text at 240 that is 80 high ends at 280.
    /// </summary>
    private static GameObject Panel(GameObject root, string name, float height)
    {
        var back = Ui.Image(root, name, new Color(0.06f, 0.08f, 0.06f, 0.96f));
        back.cornerRadius = 24;
        back.rectTransform.PlaceCenter(0, 0, 1000, height);
        return back.gameObject;
    }

    /// <summary>
    /// The name identifies the button object, while textId names its label child; mixing them up
    /// leaves the label untranslated.
    /// </summary>
    private static GameObject Button(GameObject parent, string name, string textId, float x, float y, Action onClick, float width = 760)
    {
        var button = Ui.Button(parent, name, "", Theme.Action, 40);
        button.rectTransform.PlaceCenter(x, y, width, 100);
        // The label object is named after its text id, so the screen's localisation fills it.
        var text = Ui.Text(button.gameObject, textId, "", 40);
        // The label lies over the button, so it must not catch the pointer itself; the press then
        // lands on the button.
        text.raycastTarget = false;
        button.onClick.AddListener(onClick);
        return button.gameObject;
    }

    /// <summary>
    /// The hint is passed as a text id, not as finished text. With password set, the content type
    /// changes so that the typed characters are masked.
    /// </summary>
    private static InputField Field(GameObject parent, string name, string hintId, float y, bool password = false)
    {
        var field = Kit.TextField(parent, name, "", 38, password ? InputContentType.Password : InputContentType.Standard, 128, 90,
            Theme.Panel, Theme.Hint, hintId);
        field.rectTransform.PlaceCenter(0, y, 760, 90);
        return field;
    }

    /// <summary>
    /// Shares its object name with the canvas's own status line, but sits one level deeper under
    /// its screen, so StatusPath still means the canvas's line.
    /// </summary>
    private static Text Status(GameObject parent, float y)
    {
        var t = Ui.Text(parent, StatusTxt, "", 34, TextAnchor.MiddleCenter, Theme.Sand);
        t.rectTransform.PlaceCenter(0, y, 900, 90);
        return t;
    }

    /// <summary>
    /// Must run before the forgotten-password screen is wired, since that screen stores the
    /// returned component.
    /// </summary>
    private static ResetPasswordScreenManager BuildReset(GameObject root)
    {
        var go = Panel(root, "ResetPasswordScreen", 1300);
        var reset = go.AddComponent<ResetPasswordScreenManager>();
        reset.recoveryCodeIF = Field(go, "recoveryCodeIF", "recovery_token_hint_txt", -200);
        reset.passwordIF = Field(go, "passwordIF", "new_password_hint_txt", -80, password: true);
        reset.statusTxt = Status(go, 250);
        Button(go, "ResetBtn", "reset_password_txt", 0, 80, reset.ResetDelegate);
        return reset;
    }

    /// <summary>
    /// Built like a screen but on a lower panel of 700; the caller passes the result to the account
    /// choice.
    /// </summary>
    private static SocialSignInDialog BuildSocialDialog(GameObject root)
    {
        var go = Panel(root, "SocialSignInDialog", 700);
        var dialog = go.AddComponent<SocialSignInDialog>();
        Ui.Text(go, "social_test_identity_title", "", 44, TextAnchor.MiddleCenter, Theme.Accent)
            .rectTransform.PlaceCenter(0, -250, 900, 80);
        dialog.nameIF = Field(go, "nameIF", "identity_name_hint_txt", -120);
        dialog.statusTxt = Status(go, 200);
        Button(go, "OkBtn", "ok_txt", -200, 40, dialog.OkDelegate, width: 320);
        Button(go, "CancelBtn", "cancel_txt", 200, 40, dialog.CancelDelegate, width: 320);
        return dialog;
    }
}
