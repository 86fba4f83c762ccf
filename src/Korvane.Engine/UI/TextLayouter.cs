namespace Korvane.Engine.UI;

/// <summary>Lays out <see cref="Text"/> components; the engine's rich-text layout is installed here.</summary>
public abstract class TextLayouter
{
    public static TextLayouter Current { get; set; } = new SimpleTextLayouter();

    public abstract TextLayoutResult Layout(Text text);
    public abstract float PreferredWidth(Text text);
}
