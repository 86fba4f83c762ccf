/*
 * Builds the Latin and Arabic samples once, cut to equal length so that their timings compare, and
 * loads the font from the program's own folder, whatever the working directory.
 */
using Korvane.Engine.Text;

namespace Korvane.Bench;

/// <summary>Paragraphs and the shipped font shared by the text benchmarks.</summary>
internal static class TextSamples
{
    public static readonly string Latin = Repeat(
        "Commanders, your <color=lightblue>alliance</color> needs supplies before the next attack. " +
        "Collect #GOLD from the bank, train new units at the barracks and upgrade the intelligence centre. ", 500);

    public static readonly string Arabic = Repeat(
        "أيها القادة، يحتاج تحالفك إلى الإمدادات قبل الهجوم القادم. اجمع الذهب من البنك ودرّب وحدات جديدة " +
        "في الثكنات وطوّر مركز الاستخبارات 123 مرة. ", 500);

    public static TtfFont LoadFont()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Content", "font", "DejaVuSans.ttf");
        return TtfFont.Load(path);
    }

    /// <summary>
    /// Takes one copy more than fits, then cuts: 200 characters to 500 is 3 copies, 600, cut to
    /// 500.
    /// </summary>
    private static string Repeat(string text, int length)
    {
        var result = string.Concat(Enumerable.Repeat(text, length / text.Length + 1));
        return result[..length];
    }
}
