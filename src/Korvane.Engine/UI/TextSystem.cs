using Korvane.Engine.Resources;
using Korvane.Engine.Text;

namespace Korvane.Engine.UI;

/// <summary>
/// Fonts by resource name with a layout engine each. Both hosts measure with the advances the text-shaping
/// library reads from the shipped font file (or, where that library cannot load, the font's own hmtx table), so a
/// text wraps the same on screen and in tests; without the font file a fixed measurer stands in.
/// </summary>
public sealed class TextSystem(ResourceStore resources)
{
    private readonly Dictionary<string, (TextLayoutEngine engine, TtfFont? font)> m_fonts = new(StringComparer.Ordinal);

    public TextLayoutEngine EngineFor(string fontResource) => Get(fontResource).engine;

    /// <summary>The font file behind a resource name, or null when only the fixed measurer is available.</summary>
    public TtfFont? FontFor(string fontResource) => Get(fontResource).font;

    private (TextLayoutEngine engine, TtfFont? font) Get(string fontResource)
    {
        if (m_fonts.TryGetValue(fontResource, out var entry))
            return entry;
        var file = resources.FontFile(fontResource) ?? resources.FontFile(UI.Text.DefaultFont);
        TtfFont? font = null;
        if (file != null)
        {
            try
            {
                font = TtfFont.Load(file);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or FormatException or IndexOutOfRangeException or ArgumentException)
            {
                Console.Error.WriteLine($"Font {file} could not be read ({e.Message}); using fixed metrics.");
            }
        }
        ITextMeasurer measurer = font == null ? FixedMeasurer.Instance
            : (ITextMeasurer?)HarfBuzzMeasurer.TryCreate(font) ?? new TtfMeasurer(font);
        entry = (new TextLayoutEngine(measurer), font);
        m_fonts[fontResource] = entry;
        return entry;
    }
}
