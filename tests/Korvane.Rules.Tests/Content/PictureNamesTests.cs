using Korvane.Rules.Content;

namespace Korvane.Rules.Tests.Content;

public sealed class PictureNamesTests
{
    // A name from a document or a reply becomes a picture path only when nothing in it can move the path elsewhere.
    [Theory]
    [InlineData("profile_picture5", true, true)]
    [InlineData("alliance_logo-2", true, true)]
    [InlineData("help_base.png", false, true)]
    [InlineData("../../secret", false, false)]
    [InlineData("..", false, false)]
    [InlineData("a..png", false, false)]
    [InlineData("a/b", false, false)]
    [InlineData("a\\b", false, false)]
    [InlineData("c:evil", false, false)]
    [InlineData("https", true, true)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    public void Only_plain_names_become_picture_paths(string? name, bool plain, bool plainFile)
    {
        Assert.Equal(plain, PictureNames.IsPlain(name));
        Assert.Equal(plainFile, PictureNames.IsPlainFile(name));
    }

    [Fact]
    public void A_name_longer_than_the_cap_is_refused() =>
        Assert.False(PictureNames.IsPlain(new string('a', PictureNames.MaxLength + 1)));
}
