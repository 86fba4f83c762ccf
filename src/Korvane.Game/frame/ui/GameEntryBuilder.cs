using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.battle;
using Korvane.Game.frame.widgets;

namespace Korvane.Game.frame.ui;

/// <summary>What the game scene's entry needs besides the layers: the black cover that fades away once the scene
/// is up, and the battle screen.</summary>
public static class GameEntryBuilder
{
    public const int BlackLayerOrder = 50;

    public static void Build(MenuManager menu, GameObject root, GameObject screens)
    {
        var battle = new GameObject("battle_title", screens);
        battle.rectTransform.Stretch(0, 0, 0, 0);
        battle.AddComponent<BattleScreenManager>();
        var title = GameSceneBuilder.Label(battle, "battle_title", "battle_title", 64, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.PlaceCenter(0, 0, 900, 120);

        var canvas = Ui.Canvas("BlackLayerCanvas", BlackLayerOrder, 1f, root);
        var cover = Ui.Image(canvas.gameObject, "BlackLayer", new Color(0f, 0f, 0f, 1f));
        // Only a cover for the first frames: taps go through to what it hides.
        cover.raycastTarget = false;
        var fade = cover.gameObject.AddComponent<FadeOutEffect>();
        fade.bgImg = cover;
        menu.blackLayer = fade;
    }
}
