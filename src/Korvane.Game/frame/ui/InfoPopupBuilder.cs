using System.Numerics;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>Builds the info dialog: title, message, OK or Yes and No, and a close button.</summary>
public static class InfoPopupBuilder
{
    public static InfoPopup Build(GameObject layer)
    {
        var go = Ui.Node(layer, "InfoPopup");
        Ui.Image(go, "Shade", Theme.Overlay);
        var box = Ui.Image(go, "Box", Theme.Panel);
        box.cornerRadius = 30;
        box.outlineWidth = 3;
        box.outlineColor = Theme.PanelLight;
        // The height follows the message when shown; this is the one of a short message.
        box.rectTransform.PlaceCenter(0, 0, 900, InfoPopup.HeightForLines(1));
        var title = GameSceneBuilder.Label(box.gameObject, "TitleTxt", "", 54, TextAnchor.UpperCenter, Theme.Accent);
        title.rectTransform.TopStrip(30, 80, 110);
        var info = GameSceneBuilder.Label(box.gameObject, "InfoTxt", "", 42, TextAnchor.UpperCenter, Theme.Sand);
        info.rectTransform.Stretch(50, 130, 50, 170);
        var ok = GameSceneBuilder.LabelButton(box.gameObject, "OkBtn", "ok_txt", Theme.Action);
        ok.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(360, 110));
        var yesNo = new GameObject("YesNoPanel", box.gameObject);
        yesNo.rectTransform.BottomStrip(40, 110, 60);
        var yes = GameSceneBuilder.LabelButton(yesNo, "YesBtn", "yes_txt", Theme.Action);
        yes.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(340, 110));
        var no = GameSceneBuilder.LabelButton(yesNo, "NoBtn", "no_txt", Theme.Danger);
        no.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(340, 110));
        var close = GameSceneBuilder.CornerCloseButton(box.gameObject);
        go.AddComponent<Animator>()
            .AddClip(AnimationClip.PopIn("start", 0.25f, 0.85f, "Box"), "ShowPopup")
            .AddClip(AnimationClip.PopOut("end", 0.2f, 0.85f, "Box"), "ClosePopup");
        var popup = go.AddComponent<InfoPopup>();
        popup.bgPanel = box.rectTransform;
        popup.titleTxt = title;
        popup.infoTxt = info;
        popup.okBtn = ok.gameObject;
        popup.yesNoPanel = yesNo;
        ok.onClick.AddListener(popup.OkBtnDelegate);
        yes.onClick.AddListener(popup.YesBtnDelegate);
        no.onClick.AddListener(popup.NoBtnDelegate);
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
