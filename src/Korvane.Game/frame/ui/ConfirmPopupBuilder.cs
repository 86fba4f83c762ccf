/*
 * Creates the confirm dialog's objects under a popup layer, attaches one ConfirmPopup and hands it
 * the texts and panels it will change. All three button layouts are made up front;
 * ConfirmPopup.Show later fills the texts and leaves active only the layout for the requested
 * type. Button clicks run the popup's delegates, which close the dialog and pass the answer to the
 * caller's callback.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>Builds the confirm dialog: title, two texts, and Continue/Cancel, Go to, or Email us/Cancel.</summary>
public static class ConfirmPopupBuilder
{
    public const string Name = "ConfirmPopup";
    public const string ContinueCancelPanel = "ContinueCancelPanel", ContinueBtn = "ContinueBtn", CancelBtn = "CancelBtn";
    public const string GotoBtn = "GotoBtn", EmailCancelPanel = "EmailCancelPanel", EmailBtn = "EmailBtn";
    /// <summary>The popup's box, from the scene's top.</summary>
    public const string BoxPath = GameSceneBuilder.PopupLayer + "/" + Name + "/" + PopupFrame.BoxName;

    public static ConfirmPopup Build(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, Name, 620);
        var title = Kit.PopupTitle(box, "TitleTxt");
        var info1 = GameSceneBuilder.Label(box, "InfoTxt1", "", 42, TextAnchor.UpperCenter, Theme.Sand);
        info1.rectTransform.TopStrip(130, 150, 50);
        var info2 = GameSceneBuilder.Label(box, "InfoTxt2", "", 38, TextAnchor.UpperCenter, Theme.Sand);
        info2.rectTransform.TopStrip(290, 150, 50);

        // Both pairs contain a button named CancelBtn, so a lookup by path has to include the
        // panel name to tell them apart.
        var continueCancel = Kit.ButtonPair(box, ContinueCancelPanel, (ContinueBtn, "continue_txt", Theme.Action),
            (CancelBtn, "cancel_txt", Theme.Danger), out var cont, out var cancel1);
        var gotoBtn = Kit.BottomButton(box, GotoBtn, "goto_txt");
        var emailCancel = Kit.ButtonPair(box, EmailCancelPanel, (EmailBtn, "email_us_txt", Theme.Action),
            (CancelBtn, "cancel_txt", Theme.Danger), out var email, out var cancel2);
        var close = Kit.CornerClose(box);

        var popup = go.AddComponent<ConfirmPopup>();
        popup.titleTxt = title;
        popup.infoTxt1 = info1;
        popup.infoTxt2 = info2;
        // Show switches whole panels for the two pairs but the button object itself for Go to,
        // which has no panel around it.
        popup.continueCancelPanel = continueCancel;
        popup.gotoBtn = gotoBtn.gameObject;
        popup.emailCancelPanel = emailCancel;
        cont.onClick.AddListener(popup.ContinueBtnDelegate);
        cancel1.onClick.AddListener(popup.CancelBtnDelegate);
        gotoBtn.onClick.AddListener(popup.GotoBtnDelegate);
        email.onClick.AddListener(popup.EmailUsBtnDelegate);
        cancel2.onClick.AddListener(popup.CancelBtnDelegate);
        // The variable's type matters: ConfirmPopup hides the base CloseDelegate with its own,
        // which reports Close. Through a BasePopup variable this would bind the base method, and
        // the callback would hear nothing.
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
