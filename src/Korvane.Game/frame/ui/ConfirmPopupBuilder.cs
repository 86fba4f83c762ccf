using System.Numerics;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>Builds the confirm dialog: title, two texts, and Continue/Cancel, Go to, or Email us/Cancel.</summary>
public static class ConfirmPopupBuilder
{
    public static ConfirmPopup Build(GameObject layer)
    {
        var (go, frame) = PopupFrame.Build(layer, "ConfirmPopup", 620);
        var box = frame.GetComponent<Image>()!;
        var title = GameSceneBuilder.Label(box.gameObject, "TitleTxt", "", 54, TextAnchor.UpperCenter, Theme.Accent);
        title.rectTransform.TopStrip(30, 80, 110);
        var info1 = GameSceneBuilder.Label(box.gameObject, "InfoTxt1", "", 42, TextAnchor.UpperCenter, Theme.Sand);
        info1.rectTransform.TopStrip(130, 150, 50);
        var info2 = GameSceneBuilder.Label(box.gameObject, "InfoTxt2", "", 38, TextAnchor.UpperCenter, Theme.Sand);
        info2.rectTransform.TopStrip(290, 150, 50);

        var continueCancel = Pair(box.gameObject, "ContinueCancelPanel", "ContinueBtn", "continue_txt", out var cont, out var cancel1);
        var gotoBtn = GameSceneBuilder.LabelButton(box.gameObject, "GotoBtn", "goto_txt", Theme.Action);
        gotoBtn.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(360, 110));
        var emailCancel = Pair(box.gameObject, "EmailCancelPanel", "EmailBtn", "email_us_txt", out var email, out var cancel2);
        var close = GameSceneBuilder.CornerCloseButton(box.gameObject);

        var popup = go.AddComponent<ConfirmPopup>();
        popup.titleTxt = title;
        popup.infoTxt1 = info1;
        popup.infoTxt2 = info2;
        popup.continueCancelPanel = continueCancel;
        popup.gotoBtn = gotoBtn.gameObject;
        popup.emailCancelPanel = emailCancel;
        cont.onClick.AddListener(popup.ContinueBtnDelegate);
        cancel1.onClick.AddListener(popup.CancelBtnDelegate);
        gotoBtn.onClick.AddListener(popup.GotoBtnDelegate);
        email.onClick.AddListener(popup.EmailUsBtnDelegate);
        cancel2.onClick.AddListener(popup.CancelBtnDelegate);
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }

    // An action button on the left and Cancel on the right.
    private static GameObject Pair(GameObject box, string panelName, string actionName, string actionLabel, out Button action, out Button cancel)
    {
        var panel = new GameObject(panelName, box);
        panel.rectTransform.BottomStrip(40, 110, 60);
        action = GameSceneBuilder.LabelButton(panel, actionName, actionLabel, Theme.Action);
        action.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(340, 110));
        cancel = GameSceneBuilder.LabelButton(panel, "CancelBtn", "cancel_txt", Theme.Danger);
        cancel.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(340, 110));
        return panel;
    }
}
