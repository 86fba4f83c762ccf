namespace Korvane.Engine.UI;

/// <summary>Clips everything below this object to its rectangle (the viewport of a scroll view).</summary>
public sealed class RectMask : Scene.Component
{
}
