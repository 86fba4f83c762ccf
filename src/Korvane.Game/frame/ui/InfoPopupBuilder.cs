using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>Builds the info dialog: title, message, OK or Yes and No, and a close button.</summary>
public static class InfoPopupBuilder
{
    public const string Name = "InfoPopup";
    public const string OkBtn = "OkBtn", YesNoPanel = "YesNoPanel", YesBtn = "YesBtn", NoBtn = "NoBtn";
    /// <summary>The popup's box, from the scene's top.</summary>
    public const string BoxPath = GameSceneBuilder.PopupLayer + "/" + Name + "/" + PopupFrame.BoxName;

    public static InfoPopup Build(GameObject layer)
    {
        // The height follows the message when shown; this is the one of a short message.
        var (go, box) = PopupFrame.Build(layer, Name, InfoPopup.HeightForLines(1));
        var title = Kit.PopupTitle(box, "TitleTxt");
        var info = GameSceneBuilder.Label(box, "InfoTxt", "", 42, TextAnchor.UpperCenter, Theme.Sand);
        info.rectTransform.Stretch(50, 130, 50, 170);
        var ok = Kit.BottomButton(box, OkBtn, "ok_txt");
        var yesNo = Kit.ButtonPair(box, YesNoPanel, (YesBtn, "yes_txt", Theme.Action), (NoBtn, "no_txt", Theme.Danger), out var yes, out var no);
        var close = Kit.CornerClose(box);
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
