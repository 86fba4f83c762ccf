namespace Korvane.Engine.UI;

/// <summary>What layout tells of a text: its line starts and count and the size it needs.</summary>
public abstract class TextLayoutResult
{
    public abstract int lineCount { get; }
    /// <summary>Index in the text of each line's first character.</summary>
    public abstract IReadOnlyList<int> lineStarts { get; }
    public abstract float preferredHeight { get; }
}
