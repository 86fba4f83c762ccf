using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.battle;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.frame.ui;

/// <summary>What the game scene's entry needs besides the layers: the black cover that fades away once the scene
/// is up.</summary>
public static class GameEntryBuilder
{
    public const int BlackLayerOrder = 50;

    public static void Build(MenuManager menu, GameObject root, GameObject screens)
    {
        var canvas = Ui.Canvas("BlackLayerCanvas", BlackLayerOrder, 1f, root);
        var cover = Ui.Image(canvas.gameObject, "BlackLayer", new Color(0f, 0f, 0f, 1f));
        // Only a cover for the first frames: taps go through to what it hides.
        cover.raycastTarget = false;
        var fade = cover.gameObject.AddComponent<FadeOutEffect>();
        fade.bgImg = cover;
        menu.blackLayer = fade;
    }
}
