/*
 * Computes and paints the glyphs of an already laid-out text, turning layout units into pixels
 * with the draw command's scale and origin. One pass gives the area the text may touch, another
 * notes the needed atlases in the font cache, and the last fetches those atlases and draws. All
 * three skip code points up to 32 and derive the cell size by the same formula, so noting must
 * stay in step with drawing.
 */
using System.Numerics;
using Korvane.Engine.Rendering;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Raylib_cs;
using EngineRect = Korvane.Engine.Core.Rect;

namespace Korvane.Desktop;

/// <summary>
/// Draws a laid-out text glyph by glyph at the positions the engine's layout gave, from an atlas built at the
/// drawn size. Zero-advance marks (Arabic diacritics) are centred over the letter they belong to.
/// </summary>
public static class TextDrawer
{
    /// <summary>The pixels drawing this text may paint: its rectangle and every glyph's cell, with room around each
    /// for overhangs and marks.</summary>
    public static EngineRect Extent(EngineRuntime engine, Text text, in DrawCommand c)
    {
        float x0 = c.rect.x, y0 = c.rect.y, x1 = c.rect.xMax, y1 = c.rect.yMax;
        var glyphs = text.layout.Glyphs;
        float emToCell = glyphs.Length == 0 ? 1f : engine.Text.FontFor(text.font)?.PixelHeightPerEm ?? 1f;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (g.Codepoint <= 32)
                continue;
            float cell = g.Size * c.scale * emToCell;
            float x = c.rect.x + g.X * c.scale, y = c.rect.y + g.Y * c.scale;
            // Half a cell is added left, above and right, and 1.5 cells below the glyph's top:
            // with a cell of 20 and y at 100, the box spans 90 to 130.
            x0 = MathF.Min(x0, x - cell * 0.5f);
            y0 = MathF.Min(y0, y - cell * 0.5f);
            x1 = MathF.Max(x1, x + g.Width * c.scale + cell * 0.5f);
            y1 = MathF.Max(y1, y + cell * 1.5f);
        }
        return new EngineRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Notes the atlases drawing this text needs, so that the missing ones are made together.</summary>
    public static void NoteFonts(EngineRuntime engine, Text text, in DrawCommand c, FontCache fonts)
    {
        var glyphs = text.layout.Glyphs;
        if (glyphs.Length == 0)
            return;
        float emToCell = engine.Text.FontFor(text.font)?.PixelHeightPerEm ?? 1f;
        // No real cell size is negative, so the first visible glyph is noted even when its script
        // is Latin.
        float last = -1;
        var lastScript = FontCache.Script.Latin;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (g.Codepoint <= 32)
                continue;
            float cell = g.Size * c.scale * emToCell;
            var script = FontCache.ScriptOf(g.Codepoint);
            if (cell != last || script != lastScript)
            {
                fonts.Note(text.font, cell, script);
                last = cell;
                lastScript = script;
            }
        }
    }

    public static unsafe void Draw(EngineRuntime engine, Text text, in DrawCommand c, Vector2 offset, FontCache fonts)
    {
        var layout = text.layout;
        var glyphs = layout.Glyphs;
        if (glyphs.Length == 0)
            return;
        var ttf = engine.Text.FontFor(text.font);
        float emToCell = ttf?.PixelHeightPerEm ?? 1f;
        // Recovers the fade applied on top of the text's own alpha, so glyphs with their own
        // colour fade too: 0.4 over 0.8 gives 0.5. A nearly transparent text gives 0, which avoids
        // dividing by zero.
        float groupAlpha = text.color.a > 0.001f ? c.color.a / text.color.a : 0f;
        float scale = c.scale;
        float originX = c.rect.x + offset.X, originY = c.rect.y + offset.Y;
        Font font = default;
        float fontCell = -1;
        var fontScript = FontCache.Script.Latin;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (g.Codepoint <= 32)
                continue;
            float cell = g.Size * scale * emToCell;
            var script = FontCache.ScriptOf(g.Codepoint);
            // Looks up the atlas only when size or script changes, so a run of like glyphs shares
            // one lookup.
            if (cell != fontCell || script != fontScript)
            {
                font = fonts.Get(text.font, cell, script);
                fontCell = cell;
                fontScript = script;
            }
            var color = RaylibRenderer.ToRay(g.Color.MultiplyAlpha(groupAlpha));
            float x = originX + g.X * scale;
            float y = originY + g.Y * scale;
            if (g.IsMark)
            {
                int index = Raylib.GetGlyphIndex(font, g.Codepoint);
                float sf = cell / font.BaseSize;
                float w = font.Recs[index].Width * sf;
                // Raylib adds the glyph's scaled OffsetX when drawing, so it is subtracted here.
                // With origin 0, X 10, Width 8, scale 2, w 6 and a scaled offset of 1, x is 24 and
                // the ink spans 25 to 31, centred on 28.
                x = originX + (g.X + g.Width / 2) * scale - w / 2 - font.Glyphs[index].OffsetX * sf;
            }
            // Whole-pixel positions keep the atlas's glyphs from blurring between pixels.
            Raylib.DrawTextCodepoint(font, g.Codepoint, new Vector2(MathF.Round(x), MathF.Round(y)), cell, color);
        }
    }
}
