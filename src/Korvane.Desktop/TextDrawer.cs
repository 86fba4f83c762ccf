using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>Draws a text component's laid-out lines with its alignment.</summary>
public static class TextDrawer
{
    public static void Draw(Text text, in DrawCommand c, Vector2 offset, FontCache fonts)
    {
        var layout = text.layout;
        float size = text.fontSize * c.scale;
        var font = fonts.Get(text.font, size);
        var s = text.text;
        var starts = layout.lineStarts;
        float lineHeight = size * 1.2f * text.lineSpacing;
        float total = starts.Count * lineHeight;
        float y = c.rect.y + offset.Y;
        var a = text.alignment;
        if (a is TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight)
            y += (c.rect.height - total) / 2;
        else if (a is TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight)
            y += c.rect.height - total;
        var color = RaylibRenderer.ToRay(c.color);
        for (int i = 0; i < starts.Count; i++)
        {
            int start = starts[i];
            int end = i + 1 < starts.Count ? starts[i + 1] : s.Length;
            var line = s[start..end].TrimEnd('\n', ' ');
            var measured = Raylib.MeasureTextEx(font, line, size, 0);
            float x = c.rect.x + offset.X;
            if (a is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter)
                x += (c.rect.width - measured.X) / 2;
            else if (a is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight)
                x += c.rect.width - measured.X;
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) / 2)), size, 0, color);
            y += lineHeight;
        }
    }
}
