using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>The shade, the outlined box and the show and close clips every popup of the game shares.</summary>
public static class PopupFrame
{
    /// <summary>The names of the popup's shade and of its box, which holds everything else.</summary>
    public const string ShadeName = "Shade", BoxName = "Box";

    /// <summary>The popup's object on its layer and its box, centred, <see cref="Theme.PopupWidth"/> wide unless told.</summary>
    public static (GameObject Root, GameObject Box) Build(GameObject layer, string name, float height, float width = Theme.PopupWidth)
    {
        var go = Ui.Node(layer, name);
        Ui.Image(go, ShadeName, Theme.Overlay);
        var box = Ui.Image(go, BoxName, Theme.Panel);
        box.cornerRadius = Theme.PopupRadius;
        box.outlineWidth = Theme.PopupOutline;
        box.outlineColor = Theme.PanelLight;
        box.rectTransform.PlaceCenter(0, 0, width, height);
        go.AddComponent<Animator>()
            .AddClip(AnimationClip.PopIn("start", 0.25f, 0.85f, BoxName), "ShowPopup")
            .AddClip(AnimationClip.PopOut("end", 0.2f, 0.85f, BoxName), "ClosePopup");
        return (go, box.gameObject);
    }
}
