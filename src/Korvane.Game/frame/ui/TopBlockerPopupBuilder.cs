/*
 * Assembles the overlay's object tree in code, nesting the shade, box, labels and button under one
 * canvas, then adds the TopBlockerPopup and hands it the references it works with. Title and info
 * start empty because Show fills them with the caller's texts.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>Builds the blocking overlay: its own canvas above every layer, a message and a Retry button.</summary>
public static class TopBlockerPopupBuilder
{
    public const int SortingOrder = 1000;

    public static TopBlockerPopup Build()
    {
        var canvas = Ui.Canvas("TopBlockerCanvas", SortingOrder);
        var shade = Ui.Image(canvas.gameObject, "Shade", Theme.Overlay); // takes every tap beneath it
        var box = Ui.Image(shade.gameObject, "Box", Theme.Panel);
        box.cornerRadius = 30;
        box.rectTransform.PlaceCenter(0, 0, 900, 640);
        var title = GameSceneBuilder.Label(box.gameObject, "titleTxt", "", 56, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.TopStrip(40, 90, 40);
        var info = GameSceneBuilder.Label(box.gameObject, "infoTxt", "", 42, TextAnchor.MiddleCenter, Theme.Sand);
        info.rectTransform.PlaceCenter(0, -20, 800, 300);
        var retry = Ui.Button(box.gameObject, "RetryBtn", "", Theme.Action, 44);
        retry.rectTransform.PlaceCenter(0, 220, 400, 120);
        // The object's name doubles as the text id by which Show localises this label, so renaming
        // it would lose the translation.
        GameSceneBuilder.Label(retry.gameObject, "retry_txt", "Retry", 44);

        var blocker = canvas.gameObject.AddComponent<TopBlockerPopup>();
        blocker.myCanvasScaler = canvas.scaler;
        blocker.titleTxt = title;
        blocker.infoTxt = info;
        retry.onClick.AddListener(blocker.RetryBtnDelegate);
        return blocker;
    }
}
