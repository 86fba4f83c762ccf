using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>The game scene: a home screen with a picture and a button that opens a popup.</summary>
public static class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        var screens = Ui.Canvas("ScreenCanvas", 0);
        Ui.Image(screens.gameObject, "Background", Theme.Background);
        var home = Ui.Node(screens.gameObject, "HomeScreen");
        var title = Ui.Text(home, "Title", "Headquarters", 72, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.TopStrip(120, 120);
        var picture = Ui.Image(home, "Picture", Color.white, "images/home/base");
        picture.rectTransform.PlaceCenter(0, -420, 500, 500);
        var open = Ui.Button(home, "OpenPopupBtn", "Open report", Theme.Action, 48);
        open.rectTransform.PlaceCenter(0, 0, 560, 140);
        DemoGallery.Build(home);
        WidgetGallery.Build(home);

        var popups = Ui.Canvas("PopupCanvas", 10);
        var popup = Ui.Node(popups.gameObject, "ReportPopup");
        Ui.Image(popup, "Shade", Theme.Overlay);
        var box = Ui.Image(popup, "Box", Theme.Panel);
        box.cornerRadius = 30;
        box.rectTransform.PlaceCenter(0, 0, 900, 700);
        var msg = Ui.Text(box.gameObject, "Message", "All units report ready.", 48, TextAnchor.MiddleCenter, Theme.Sand);
        msg.rectTransform.PlaceCenter(0, -80, 800, 300);
        var close = Ui.Button(box.gameObject, "CloseBtn", "Close", Theme.Danger, 44);
        close.rectTransform.PlaceCenter(0, 220, 400, 120);
        popup.SetActive(false);

        open.onClick.AddListener(() => popup.SetActive(true));
        close.onClick.AddListener(() => popup.SetActive(false));
    }
}
