using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.widgets;

/// <summary>On a canvas: screens wider than 9:16 scale by their height, narrower ones by their width.</summary>
public sealed class AdjustScreenMatchMode : Component
{
    private void OnCreate()
    {
        if (GetComponent<Canvas>() is { } canvas)
            canvas.scaler.matchWidthOrHeight = MatchFor(engine.screenWidth, engine.screenHeight);
    }

    /// <summary>1 (match the height) when width / height, to 2 decimals, exceeds 0.56; else 0.</summary>
    public static float MatchFor(double width, double height)
    {
        double baseResolution = Math.Round(0.5625, 2, MidpointRounding.ToEven);
        double ratio = Math.Round(width / height, 2, MidpointRounding.ToEven);
        return ratio > baseResolution ? 1f : 0f;
    }
}
