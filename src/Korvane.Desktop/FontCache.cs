using Korvane.Engine.Resources;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// Font atlases by file, pixel size and script, built at the size they are drawn so text stays sharp. The Latin
/// atlas covers Latin, digits, common punctuation and symbols; the Arabic one Arabic with its presentation forms,
/// made only once a text drawn at that size holds Arabic (an English screen never waits for it).
/// </summary>
public sealed class FontCache(ResourceStore resources) : IDisposable
{
    /// <summary>The script of an atlas.</summary>
    public enum Script
    {
        Latin,
        Arabic,
    }

    // Raylib's spacing around each glyph in an atlas built from a TrueType file.
    private const int GlyphPadding = 4;
    private static readonly int[][] s_codepoints = BuildCodepoints();
    private readonly Dictionary<(string, int, Script), Font> m_fonts = [];
    private readonly List<(string file, int size, Script script)> m_missing = [];
    private readonly Dictionary<(string file, int size, Script script), (IntPtr glyphs, IntPtr recs, Image atlas)> m_drawn = [];
    private readonly Dictionary<string, byte[]> m_files = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Script), int[]> m_covered = [];

    /// <summary>The codepoints an atlas of the script is made for (those the font lacks are left out when it is made).</summary>
    public static IReadOnlyList<int> Codepoints(Script script) => s_codepoints[(int)script];

    /// <summary>The atlas a codepoint is drawn from.</summary>
    public static Script ScriptOf(int codepoint) =>
        codepoint is (>= 0x600 and <= 0x6FF) or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) ? Script.Arabic : Script.Latin;

    /// <summary>The wanted codepoints of a script the font file has a glyph for: an atlas skips the rest (a glyph the
    /// font lacks would only repeat its empty box), which makes each atlas several times quicker to build.</summary>
    private int[] CodepointsOf(string file, Script script)
    {
        if (m_covered.TryGetValue((file, script), out var have))
            return have;
        var wanted = s_codepoints[(int)script];
        try
        {
            var ttf = Korvane.Engine.Text.TtfFont.FromBytes(BytesOf(file));
            have = Array.FindAll(wanted, ttf.HasGlyph);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            have = wanted;
        }
        m_covered[(file, script)] = have;
        return have;
    }

    private byte[] BytesOf(string file)
    {
        if (!m_files.TryGetValue(file, out var data))
            m_files[file] = data = File.ReadAllBytes(file);
        return data;
    }

    private static int[][] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++)
                list.Add(c);
        }
        Range(0x20, 0x7E);
        Range(0xA0, 0x17F);
        Range(0x600, 0x6FF);
        Range(0xFB50, 0xFDFF);
        Range(0xFE70, 0xFEFF);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25CF, 0x2605, 0x2606]);
        // The space goes into every atlas: Raylib's glyph lookup falls back to the first glyph, which should be blank.
        return
        [
            [.. list.Where(c => ScriptOf(c) == Script.Latin)],
            [0x20, .. list.Where(c => ScriptOf(c) == Script.Arabic)],
        ];
    }

    private static int PixelSize(float pixelSize) => Math.Clamp((int)MathF.Round(pixelSize), 6, 256);

    private string? FileOf(string fontResource) => resources.FontFile(fontResource) ?? resources.FontFile("font/DejaVuSans");

    /// <summary>Notes an atlas a coming draw needs; <see cref="BuildNoted"/> then makes every missing one at once.</summary>
    public void Note(string fontResource, float pixelSize, Script script)
    {
        var file = FileOf(fontResource);
        if (file == null)
            return;
        var key = (file, PixelSize(pixelSize), script);
        if (!m_fonts.ContainsKey(key) && !m_drawn.ContainsKey(key) && !m_missing.Contains(key))
            m_missing.Add(key);
    }

    /// <summary>Draws the glyphs of the noted missing atlases, several at once on other threads. No graphics call: it
    /// may run before the window exists (the start-up does it while the window is made), but not beside another
    /// call on this cache.</summary>
    public unsafe void DrawNoted()
    {
        if (m_missing.Count == 0)
            return;
        foreach (var (file, _, script) in m_missing)
            CodepointsOf(file, script);
        var made = new (IntPtr glyphs, IntPtr recs, Image atlas)[m_missing.Count];
        Parallel.For(0, m_missing.Count, i =>
        {
            var (file, size, script) = m_missing[i];
            if (!m_files.TryGetValue(file, out var data))
                return; // unreadable: Get falls back to Raylib's own loader
            var wanted = m_covered[(file, script)];
            fixed (byte* bytes = data)
            fixed (int* codepoints = wanted)
            {
                var glyphs = Raylib.LoadFontData(bytes, data.Length, size, codepoints, wanted.Length, FontType.Default);
                if (glyphs == null)
                    return;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, wanted.Length, size, GlyphPadding, 0);
                made[i] = ((IntPtr)glyphs, (IntPtr)recs, atlas);
            }
        });
        for (int i = 0; i < m_missing.Count; i++)
        {
            if (made[i].glyphs != IntPtr.Zero)
                m_drawn[m_missing[i]] = made[i];
        }
        m_missing.Clear();
    }

    /// <summary>Makes the noted missing atlases: their glyphs drawn together (<see cref="DrawNoted"/>), then their
    /// textures made on this thread, the one that draws.</summary>
    public unsafe void BuildNoted()
    {
        DrawNoted();
        foreach (var ((file, size, script), (glyphs, recs, atlas)) in m_drawn)
        {
            var font = new Font
            {
                BaseSize = size,
                GlyphCount = m_covered[(file, script)].Length,
                GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(atlas),
                Recs = (Rectangle*)recs,
                Glyphs = (GlyphInfo*)glyphs,
            };
            Raylib.UnloadImage(atlas);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            m_fonts[(file, size, script)] = font;
        }
        m_drawn.Clear();
    }

    public Font Get(string fontResource, float pixelSize, Script script)
    {
        var file = FileOf(fontResource);
        return file == null ? Raylib.GetFontDefault() : Load(file, PixelSize(pixelSize), script);
    }

    private Font Load(string file, int size, Script script)
    {
        if (m_fonts.TryGetValue((file, size, script), out var font))
            return font;
        var wanted = CodepointsOf(file, script);
        font = Raylib.LoadFontEx(file, size, wanted, wanted.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        m_fonts[(file, size, script)] = font;
        return font;
    }

    public unsafe void Dispose()
    {
        foreach (var ((file, _, script), (glyphs, recs, atlas)) in m_drawn)
        {
            Raylib.UnloadFontData((GlyphInfo*)glyphs, m_covered[(file, script)].Length);
            Raylib.MemFree((void*)recs);
            Raylib.UnloadImage(atlas);
        }
        m_drawn.Clear();
        foreach (var f in m_fonts.Values)
            Raylib.UnloadFont(f);
        m_fonts.Clear();
    }
}
