using Korvane.Desktop;

namespace Korvane.Desktop.Tests;

public class FontCacheTests
{
    [Fact]
    public void Every_codepoint_is_made_in_the_atlas_it_is_drawn_from()
    {
        foreach (var script in new[] { FontCache.Script.Latin, FontCache.Script.Arabic })
        {
            // The space is in both (a lookup that misses falls back to an atlas's first glyph, which must be blank).
            var drawnElsewhere = FontCache.Codepoints(script).Where(c => c != ' ' && FontCache.ScriptOf(c) != script).ToList();
            Assert.Empty(drawnElsewhere);
            Assert.Equal(' ', FontCache.Codepoints(script)[0]);
        }
    }

    [Theory]
    [InlineData('A', FontCache.Script.Latin)]
    [InlineData('7', FontCache.Script.Latin)]
    [InlineData('\u00E9', FontCache.Script.Latin)] // é
    [InlineData('\u20AC', FontCache.Script.Latin)] // euro sign
    [InlineData('\u2192', FontCache.Script.Latin)] // arrow
    [InlineData('\u0645', FontCache.Script.Arabic)] // meem
    [InlineData('\u0663', FontCache.Script.Arabic)] // Arabic-Indic three
    [InlineData('\uFEE3', FontCache.Script.Arabic)] // meem, initial form
    [InlineData('\uFEFB', FontCache.Script.Arabic)] // lam-alef ligature
    [InlineData('\uFDF2', FontCache.Script.Arabic)] // the name of God ligature
    public void A_codepoint_is_drawn_from_its_script_s_atlas_and_made_there(char codepoint, FontCache.Script script)
    {
        Assert.Equal(script, FontCache.ScriptOf(codepoint));
        Assert.Contains((int)codepoint, FontCache.Codepoints(script));
    }
}
