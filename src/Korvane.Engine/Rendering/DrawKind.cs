namespace Korvane.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A plain colour rectangle (an image without a sprite).</summary>
    Rect,
    /// <summary>A picture by resource name.</summary>
    Sprite,
    /// <summary>A laid-out text.</summary>
    Text,
    /// <summary>The live particles of an effect.</summary>
    Particles,
}
