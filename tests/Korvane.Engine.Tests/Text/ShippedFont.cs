using Korvane.Engine.Text;

namespace Korvane.Engine.Tests.Text;

/// <summary>The game's shipped font, copied next to the tests and read once.</summary>
internal static class ShippedFont
{
    private static readonly Lazy<TtfFont> s_font = new(() => TtfFont.Load(Path.Combine(AppContext.BaseDirectory, "Fixtures", "DejaVuSans.ttf")));

    public static TtfFont Font => s_font.Value;
}
