using System.Buffers.Binary;

namespace Korvane.Engine.Text;

/// <summary>
/// The metrics part of a TrueType/OpenType font: character map, advance widths and vertical metrics
/// (tables head, hhea, hmtx, maxp, cmap formats 4 and 12). Outlines are left to the renderer; reading the
/// advances here lets the desktop and the headless host lay text out identically.
/// </summary>
public sealed class TtfFont
{
    private const int BmpSize = 0x10000;

    // Dense map for the Basic Multilingual Plane, sparse beyond it: lookups are on every laid-out character.
    private readonly ushort[] m_bmpGlyphs = new ushort[BmpSize];
    private readonly Dictionary<int, ushort> m_supplementaryGlyphs = new();
    private readonly ushort[] m_advances;

    public int UnitsPerEm { get; }
    /// <summary>hhea ascender in font units (positive, above the baseline).</summary>
    public int Ascender { get; }
    /// <summary>hhea descender in font units (negative, below the baseline).</summary>
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }

    /// <summary>The file's bytes, for a renderer that rasterises from the same source.</summary>
    public ReadOnlyMemory<byte> Data { get; }

    /// <summary>
    /// Rasterisers that size fonts by ascender-to-descender height (rather than by em) must be asked for
    /// size × this factor so their glyphs match the em sizes used by layout.
    /// </summary>
    public float PixelHeightPerEm => (Ascender - Descender) / (float)UnitsPerEm;

    private TtfFont(byte[] data)
    {
        Data = data;
        try
        {
            var span = new ReadOnlySpan<byte>(data);
            var head = FindTable(span, "head");
            var hhea = FindTable(span, "hhea");
            var maxp = FindTable(span, "maxp");
            var hmtx = FindTable(span, "hmtx");
            var cmap = FindTable(span, "cmap");

            UnitsPerEm = U16(head, 18);
            if (UnitsPerEm == 0)
                throw new InvalidDataException("Font has unitsPerEm 0.");
            Ascender = I16(hhea, 4);
            Descender = I16(hhea, 6);
            LineGap = I16(hhea, 8);
            int metricCount = U16(hhea, 34);
            GlyphCount = U16(maxp, 4);
            if (metricCount == 0 || metricCount > GlyphCount)
                throw new InvalidDataException("Font has a bad numberOfHMetrics.");

            m_advances = new ushort[GlyphCount];
            for (int g = 0; g < GlyphCount; g++)
                m_advances[g] = U16(hmtx, 4 * Math.Min(g, metricCount - 1));

            ReadCmap(cmap);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            throw new InvalidDataException("Font data is truncated.", ex);
        }
        catch (IndexOutOfRangeException ex)
        {
            throw new InvalidDataException("Font data is truncated.", ex);
        }
    }

    public static TtfFont FromBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new TtfFont(data);
    }

    public static TtfFont Load(string path) => new(File.ReadAllBytes(path));

    /// <summary>Glyph index of a codepoint; 0 (the missing-glyph box) when the font lacks it.</summary>
    public int GetGlyphIndex(int codepoint)
    {
        if ((uint)codepoint < BmpSize)
            return m_bmpGlyphs[codepoint];
        return m_supplementaryGlyphs.TryGetValue(codepoint, out var g) ? g : 0;
    }

    public bool HasGlyph(int codepoint) => GetGlyphIndex(codepoint) != 0;

    public int GetAdvanceUnits(int glyphIndex) =>
        (uint)glyphIndex < (uint)m_advances.Length ? m_advances[glyphIndex] : 0;

    public int GetCodepointAdvanceUnits(int codepoint) => GetAdvanceUnits(GetGlyphIndex(codepoint));

    /// <summary>Appends, in ascending order, every codepoint from first to last (inclusive) that the font maps.</summary>
    public void GetCodepoints(int first, int last, List<int> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int bmpLast = Math.Min(last, BmpSize - 1);
        for (int c = Math.Max(first, 0); c <= bmpLast; c++)
        {
            if (m_bmpGlyphs[c] != 0)
                into.Add(c);
        }
        if (last >= BmpSize && m_supplementaryGlyphs.Count > 0)
        {
            int from = into.Count;
            foreach (var cp in m_supplementaryGlyphs.Keys)
            {
                if (cp >= first && cp <= last)
                    into.Add(cp);
            }
            into.Sort(from, into.Count - from, null);
        }
    }

    private void ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int tableCount = U16(cmap, 2);
        int best12 = -1, best4 = -1;
        for (int i = 0; i < tableCount; i++)
        {
            int rec = 4 + 8 * i;
            int platform = U16(cmap, rec), encoding = U16(cmap, rec + 2);
            int offset = checked((int)U32(cmap, rec + 4));
            int format = U16(cmap, offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            if (format == 12 && best12 < 0)
                best12 = offset;
            else if (format == 4 && best4 < 0)
                best4 = offset;
        }
        if (best12 >= 0)
            ReadFormat12(cmap[best12..]);
        else if (best4 >= 0)
            ReadFormat4(cmap[best4..]);
        else
            throw new InvalidDataException("Font has no Unicode character map (format 4 or 12).");
    }

    private void ReadFormat4(ReadOnlySpan<byte> t)
    {
        int segCount = U16(t, 6) / 2;
        int endCodes = 14, startCodes = 16 + 2 * segCount, deltas = startCodes + 2 * segCount;
        int rangeOffsets = deltas + 2 * segCount;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(t, endCodes + 2 * s), start = U16(t, startCodes + 2 * s);
            int delta = I16(t, deltas + 2 * s);
            int rangeOffset = U16(t, rangeOffsets + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset is relative to this segment's own idRangeOffset entry.
                    int at = rangeOffsets + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(t, at);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                SetGlyph(c, glyph);
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> t)
    {
        long groups = U32(t, 12);
        for (long gi = 0; gi < groups; gi++)
        {
            int rec = checked(16 + (int)gi * 12);
            long start = U32(t, rec), end = U32(t, rec + 4), startGlyph = U32(t, rec + 8);
            if (end > 0x10FFFF || start > end)
                throw new InvalidDataException("Font has a bad character map group.");
            for (long c = start; c <= end; c++)
                SetGlyph((int)c, (int)(startGlyph + (c - start)));
        }
    }

    private void SetGlyph(int codepoint, int glyph)
    {
        if (glyph <= 0 || glyph >= GlyphCount)
            return;
        if (codepoint < BmpSize)
            m_bmpGlyphs[codepoint] = (ushort)glyph;
        else
            m_supplementaryGlyphs[codepoint] = (ushort)glyph;
    }

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> font, string tag)
    {
        int count = U16(font, 4);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + 16 * i;
            var name = font.Slice(rec, 4);
            if (name[0] == tag[0] && name[1] == tag[1] && name[2] == tag[2] && name[3] == tag[3])
            {
                int offset = checked((int)U32(font, rec + 8)), length = checked((int)U32(font, rec + 12));
                return font.Slice(offset, length);
            }
        }
        throw new InvalidDataException($"Font has no '{tag}' table.");
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    private static short I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
}
