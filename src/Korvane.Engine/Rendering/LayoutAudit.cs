using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Engine.Rendering;

/// <summary>A text on screen that does not fit its box, in canvas units.</summary>
public readonly record struct TextOverflow(string path, string text, bool wrapped, float width, float height, float boxWidth, float boxHeight)
{
    public override string ToString() =>
        $"{path}: '{text}' needs {width:0}x{height:0} in a {boxWidth:0}x{boxHeight:0} box{(wrapped ? " (wrapped)" : "")}";
}

/// <summary>
/// What a player would see go wrong on the current frame, found without looking: every drawn text that leaves
/// its box (unwrapped wider than it, wrapped taller than it, or with lines cut off) and every drawn picture whose
/// file is not shipped. Reads the draw list, so only what is really on screen counts.
/// </summary>
public static class LayoutAudit
{
    public sealed class Result
    {
        public List<TextOverflow> overflows { get; } = [];
        public List<(string path, string sprite)> missingPictures { get; } = [];
        /// <summary>Every drawn text with its object's path, for checks of content (untranslated ids).</summary>
        public List<(string path, UI.Text text)> texts { get; } = [];
    }

    /// <summary>Builds the draw list of the current frame and checks it.</summary>
    public static Result Check(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Renderer.Build();
        var result = new Result();
        var seen = new HashSet<Graphic>();
        var screen = new Core.Rect(0, 0, engine.screenWidth, engine.screenHeight);
        foreach (ref readonly var c in engine.Renderer.commands)
        {
            if (c.color.a <= 0.002f || !seen.Add(c.graphic))
                continue;
            // Scrolled out of view or off screen: not seen, not judged.
            var visible = c.clip.Intersect(screen);
            if (visible.IsEmpty || c.rect.Intersect(visible).IsEmpty)
                continue;
            switch (c.kind)
            {
                case DrawKind.Text:
                {
                    var t = (UI.Text)c.graphic;
                    if (t.text.Length == 0)
                        break;
                    string path = t.gameObject.path;
                    result.texts.Add((path, t));
                    var l = t.layout;
                    var box = t.rectTransform.rect.size;
                    // Letters that the window's edge cuts: what is past the edge is not seen.
                    const float edge = 1f;
                    float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
                    foreach (ref readonly var g in l.Glyphs)
                    {
                        x0 = MathF.Min(x0, g.X);
                        x1 = MathF.Max(x1, g.X + g.Width);
                        y0 = MathF.Min(y0, g.Y);
                        y1 = MathF.Max(y1, g.Y + g.Height);
                    }
                    if (x0 <= x1 && (c.rect.x + x0 * c.scale < screen.x - edge || c.rect.y + y0 * c.scale < screen.y - edge ||
                        c.rect.x + x1 * c.scale > screen.x + screen.width + edge || c.rect.y + y1 * c.scale > screen.y + screen.height + edge))
                    {
                        result.overflows.Add(new TextOverflow(path + " (cut by the window's edge)", t.text, t.wrap, l.PreferredWidth, l.PreferredHeight, box.X, box.Y));
                        break;
                    }
                    if (!t.overflows)
                        break;
                    result.overflows.Add(new TextOverflow(path, t.text, t.wrap, l.PreferredWidth, l.PreferredHeight, box.X, box.Y));
                    break;
                }
                case DrawKind.Sprite:
                {
                    var img = (Image)c.graphic;
                    if (engine.Resources.ImageFile(img.sprite!) == null)
                        result.missingPictures.Add((img.gameObject.path, img.sprite!));
                    break;
                }
            }
        }
        return result;
    }
}
