/*
 * Builds the start-up screen in code and attaches the SplashLoader that drives it, which writes
 * the status line on its first frame and moves the bar while the game scene loads.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game;

/// <summary>The start-up scene: the game's name, a status line and a progress bar.</summary>
public static class SplashSceneBuilder
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("SplashCanvas", 0);
        Ui.Image(canvas.gameObject, "Background", Theme.Background);
        var title = Ui.Text(canvas.gameObject, "Title", "KORVANE", 140, TextAnchor.MiddleCenter, Theme.Accent);
        title.rectTransform.PlaceCenter(0, -300, 1000, 200);
        var status = Ui.Text(canvas.gameObject, "statusTxt", "", 44, TextAnchor.MiddleCenter, Theme.Sand);
        status.rectTransform.PlaceCenter(0, 500, 1000, 80);

        var barBack = Ui.Image(canvas.gameObject, "ProgressBar", Theme.Panel);
        barBack.cornerRadius = 16;
        barBack.rectTransform.PlaceCenter(0, 620, 800, 40);
        var fill = Ui.Image(barBack.gameObject, "Fill", Theme.Action);
        fill.cornerRadius = 16;
        var slider = barBack.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        // SplashLoader writes 20 + 80 * load progress, so half loaded shows 60; the range has to
        // stay 0 to 100 to match.
        slider.minValue = 0;
        slider.maxValue = 100;

        var loader = canvas.gameObject.AddComponent<SplashLoader>();
        // The loader skips null references, so without these two assignments the scene would still
        // load, but with an empty status line and a bar that never moves.
        loader.statusTxt = status;
        loader.progress = slider;
    }
}
