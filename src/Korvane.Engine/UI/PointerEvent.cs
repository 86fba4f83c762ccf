using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>A pointer event: where it is and how far it moved, in canvas units of the receiving canvas.</summary>
public sealed class PointerEvent
{
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 delta { get; internal set; }
    public float scrollDelta { get; internal set; }
    public bool dragging { get; internal set; }
}
