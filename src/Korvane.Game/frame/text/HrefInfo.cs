using Korvane.Engine.Core;

namespace Korvane.Game.frame.text;

/// <summary>A link of the output text: its name and one box per line it covers (rect-relative, y down).</summary>
public sealed class HrefInfo
{
    /// <summary>Character range of the link's visible text in the output text.</summary>
    public int startIndex, endIndex;
    public string name = "";
    public readonly List<Rect> boxes = [];
}
