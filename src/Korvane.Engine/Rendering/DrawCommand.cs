using Korvane.Engine.Core;
using Korvane.Engine.UI;

namespace Korvane.Engine.Rendering;

/// <summary>One thing to draw, in screen pixels, in back-to-front order.</summary>
public struct DrawCommand
{
    public DrawKind kind;
    public Rect rect;
    /// <summary>The colour with every enclosing group's alpha applied.</summary>
    public Color color;
    /// <summary>The visible area (masks), in pixels.</summary>
    public Rect clip;
    /// <summary>Pixels per canvas unit for this command (canvas scale times the object's world scale).</summary>
    public float scale;
    public Graphic graphic;
    /// <summary>Whether this command stops the pointer.</summary>
    public bool raycast;
}
