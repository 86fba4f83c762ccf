using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>The shade, the outlined box and the show and close clips every popup of the game shares.</summary>
internal static class PopupFrame
{
    public static (GameObject Root, GameObject Box) Build(GameObject layer, string name, float height)
    {
        var go = Ui.Node(layer, name);
        Ui.Image(go, "Shade", Theme.Overlay);
        var box = Ui.Image(go, "Box", Theme.Panel);
        box.cornerRadius = 30;
        box.outlineWidth = 3;
        box.outlineColor = Theme.PanelLight;
        box.rectTransform.PlaceCenter(0, 0, 900, height);
        go.AddComponent<Animator>()
            .AddClip(AnimationClip.PopIn("start", 0.25f, 0.85f, "Box"), "ShowPopup")
            .AddClip(AnimationClip.PopOut("end", 0.2f, 0.85f, "Box"), "ClosePopup");
        return (go, box.gameObject);
    }
}
