using Korvane.Engine.Scene;

namespace Korvane.Game.frame.widgets;

/// <summary>Sets the drag threshold in physical size (a tenth of an inch) rather than in pixels.</summary>
public sealed class DragThresholdFix : Component
{
    public float inchDragThresh = 0.1f;
    /// <summary>The screen's dots per inch; the engine does not report it, so the host's set-up gives it.</summary>
    public float screenDpi = 96f;

    private void OnFirstFrame() => engine.Events.dragThreshold = PixelsFor(screenDpi, inchDragThresh);

    public static int PixelsFor(float dpi, float inches) => (int)MathF.Ceiling(dpi * inches - 1e-4f);
}
