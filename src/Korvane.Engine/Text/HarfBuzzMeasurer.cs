using HarfBuzzSharp;

namespace Korvane.Engine.Text;

/// <summary>
/// Measures with the advances the text-shaping library reads from the font file itself, with no window and no
/// renderer, so the headless host lays text out exactly as the desktop does. Vertical metrics come from the
/// font's hhea table (<see cref="TtfFont"/>), the same the renderer sizes its glyphs by. Advances are read once
/// per codepoint and kept, so a steady frame asks the library nothing.
/// </summary>
public sealed class HarfBuzzMeasurer : ITextMeasurer, IDisposable
{
    private const int BmpSize = 0x10000;

    private readonly Blob m_blob;
    private readonly Face m_face;
    private readonly Font m_font;
    private readonly float m_unitsPerEm;
    private readonly float m_ascent, m_descent, m_lineHeight;
    // Advance in em units per BMP codepoint; NaN until read. Glyph presence the same way (0 unknown, 1 no, 2 yes).
    private readonly float[] m_advances = new float[BmpSize];
    private readonly byte[] m_hasGlyph = new byte[BmpSize];
    private readonly Dictionary<int, (float advance, bool has)> m_supplementary = new();

    private HarfBuzzMeasurer(TtfFont metrics, Blob blob, Face face, Font font)
    {
        m_blob = blob;
        m_face = face;
        m_font = font;
        m_unitsPerEm = face.UnitsPerEm > 0 ? face.UnitsPerEm : metrics.UnitsPerEm;
        float em = metrics.UnitsPerEm;
        m_ascent = metrics.Ascender / em;
        m_descent = -metrics.Descender / em;
        m_lineHeight = (metrics.Ascender - metrics.Descender + metrics.LineGap) / em;
        Array.Fill(m_advances, float.NaN);
    }

    /// <summary>A measurer over the font's bytes, or null when the shaping library cannot be loaded here.</summary>
    public static HarfBuzzMeasurer? TryCreate(TtfFont metrics)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        try
        {
            // The library keeps reading the font's bytes for as long as the face lives: give it its own unmanaged
            // copy, freed when the library lets go of it.
            int length = metrics.Data.Length;
            IntPtr memory = System.Runtime.InteropServices.Marshal.AllocHGlobal(length);
            unsafe
            {
                metrics.Data.Span.CopyTo(new Span<byte>((void*)memory, length));
            }
            var blob = new Blob(memory, length, MemoryMode.ReadOnly, () => System.Runtime.InteropServices.Marshal.FreeHGlobal(memory));
            var face = new Face(blob, 0);
            if (face.GlyphCount == 0)
                throw new InvalidDataException("The font has no glyphs.");
            var font = new Font(face);
            font.SetFunctionsOpenType();
            font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
            return new HarfBuzzMeasurer(metrics, blob, face, font);
        }
        catch (Exception e) when (e is InvalidDataException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            Console.Error.WriteLine($"The text-shaping library could not be loaded ({e.Message}); measuring with the font's own tables.");
            return null;
        }
    }

    public float GetAdvance(int codepoint, float size, bool bold)
    {
        if (TextChars.IsInvisibleFormat(codepoint))
            return 0f;
        return Read(codepoint).advance * size;
    }

    public float GetLineHeight(float size) => m_lineHeight * size;

    public float GetAscent(float size) => m_ascent * size;

    public float GetDescent(float size) => m_descent * size;

    public bool HasGlyph(int codepoint) => Read(codepoint).has;

    private (float advance, bool has) Read(int codepoint)
    {
        if ((uint)codepoint < BmpSize)
        {
            float a = m_advances[codepoint];
            if (!float.IsNaN(a))
                return (a, m_hasGlyph[codepoint] == 2);
            var r = Look(codepoint);
            m_advances[codepoint] = r.advance;
            m_hasGlyph[codepoint] = r.has ? (byte)2 : (byte)1;
            return r;
        }
        if (!m_supplementary.TryGetValue(codepoint, out var s))
            m_supplementary[codepoint] = s = Look(codepoint);
        return s;
    }

    // A codepoint the font lacks measures as its missing-glyph box (glyph 0), as the renderer draws it.
    private (float advance, bool has) Look(int codepoint)
    {
        bool has = m_font.TryGetGlyph((uint)codepoint, out uint glyph) && glyph != 0;
        return (m_font.GetHorizontalGlyphAdvance(has ? glyph : 0) / m_unitsPerEm, has);
    }

    public void Dispose()
    {
        m_font.Dispose();
        m_face.Dispose();
        m_blob.Dispose();
    }
}
