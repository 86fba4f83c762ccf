using Korvane.Engine.Resources;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// Font atlases by file and pixel size, built at the size they are drawn so text stays sharp. Each atlas
/// covers Latin, Arabic with its presentation forms, digits and common punctuation.
/// </summary>
public sealed class FontCache(ResourceStore resources) : IDisposable
{
    private static readonly int[] s_codepoints = BuildCodepoints();
    private readonly Dictionary<(string, int), Font> m_fonts = [];

    private static int[] BuildCodepoints()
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
        return [.. list];
    }

    public Font Get(string fontResource, float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 256);
        var file = resources.FontFile(fontResource) ?? resources.FontFile("font/DejaVuSans");
        if (file == null)
            return Raylib.GetFontDefault();
        if (m_fonts.TryGetValue((file, size), out var font))
            return font;
        font = Raylib.LoadFontEx(file, size, s_codepoints, s_codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        m_fonts[(file, size)] = font;
        return font;
    }

    public void Dispose()
    {
        foreach (var f in m_fonts.Values)
            Raylib.UnloadFont(f);
        m_fonts.Clear();
    }
}
