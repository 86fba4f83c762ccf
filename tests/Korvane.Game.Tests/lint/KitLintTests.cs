using System.Text.RegularExpressions;

namespace Korvane.Game.Tests.lint;

/// <summary>
/// The kit lint: the screen builders of the fighting and military folders place their pieces through the kit (its
/// screens, columns, rows and buttons, the theme's spacings and layout groups), never by literal pixels. A placement
/// by position (<c>PlaceTopLeft</c>, <c>PlaceCenter</c>) or a number of pixels given to a placement (<c>Place</c>,
/// <c>Stretch</c>, the strips, <c>sizeDelta</c>, <c>anchoredPosition</c>) is a problem, named by file and line.
/// </summary>
public partial class KitLintTests
{
    /// <summary>The folders whose builders the lint reads.</summary>
    public static readonly string[] Folders = ["battle", "military"];

    // Builders that still place by pixels and are to move onto the kit. Remove a line when its file is moved (the lint
    // fails on a listed file without a problem, so the list only shrinks).
    private static readonly HashSet<string> s_toMove =
    [
        "battle/FightScreensBuilder.cs",
    ];

    /// <summary>The literal-pixel placements of one source file, one line each ("file:line: code").</summary>
    public static IEnumerable<string> Problems(string file, string source)
    {
        var lines = source.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.StartsWith("//", StringComparison.Ordinal) || line.StartsWith("///", StringComparison.Ordinal))
                continue;
            if (ByPosition().IsMatch(line) || (Placement().Match(line) is { Success: true } m && Pixels().IsMatch(m.Groups["args"].Value)))
                yield return $"{file}:{i + 1}: {line}";
        }
    }

    /// <summary>The builders' files of the linted folders, by their path under the game's source.</summary>
    public static IEnumerable<(string File, string Source)> Builders() =>
        Folders.SelectMany(folder => Directory.EnumerateFiles(Path.Combine(RepoPaths.GameSource, folder), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .Select(f => (Path.GetRelativePath(RepoPaths.GameSource, f).Replace(Path.DirectorySeparatorChar, '/'), File.ReadAllText(f)))
            .OrderBy(f => f.Item1, StringComparer.Ordinal);

    [Fact]
    public void The_fighting_and_military_builders_place_through_the_kit()
    {
        var problems = new List<string>();
        foreach (var (file, source) in Builders())
        {
            var found = Problems(file, source).ToList();
            if (s_toMove.Contains(file))
            {
                if (found.Count == 0)
                    problems.Add($"{file} places through the kit now: take it off the list of builders to move");
                continue;
            }
            problems.AddRange(found);
        }
        foreach (var listed in s_toMove.Where(f => !File.Exists(Path.Combine(RepoPaths.GameSource, f))))
            problems.Add($"{listed} is listed to move but does not exist");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("b.rectTransform.PlaceTopLeft(530, 5, 300, 80);", true)] // a position in pixels
    [InlineData("t.rectTransform.PlaceCenter(0, y, width, height);", true)] // a position, whatever gives it
    [InlineData("go.rectTransform.Stretch(30, 30, 30, 30);", true)]
    [InlineData("strip.rectTransform.TopStrip(130, 90, 20);", true)]
    [InlineData("dot.rectTransform.Place(new Vector2(1, 0), new Vector2(-8, 8), new Vector2(36, 36));", true)]
    [InlineData("handle.rectTransform.sizeDelta = new Vector2(44, 56);", true)]
    [InlineData("card.rectTransform.Stretch(Theme.ScreenMargin, Theme.ScreenMargin, Theme.ScreenMargin, Theme.ScreenMargin);", false)]
    [InlineData("fill.rectTransform.Stretch(0, 0, 0, 0);", false)]
    [InlineData("img.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, Theme.IconBox);", false)] // anchors are fractions
    [InlineData("var row = Kit.Row(column, \"Row\", Theme.RowHeight);", false)]
    [InlineData("column.rectTransform.Stretch(Theme.ScreenMargin, 2 * Theme.Gap, Theme.FieldInset / 2, 0);", false)] // factors
    [InlineData("column.rectTransform.Stretch(Theme.ScreenMargin, Theme.Gap + 12, 0, 0);", true)]
    [InlineData("// was: b.rectTransform.PlaceTopLeft(530, 5, 300, 80);", false)]
    public void A_literal_pixel_placement_is_found(string code, bool found)
    {
        Assert.Equal(found, Problems("battle/Sample.cs", code).Any());
    }

    [GeneratedRegex(@"\.(PlaceTopLeft|PlaceCenter)\(")]
    private static partial Regex ByPosition();

    [GeneratedRegex(@"\.(Place|Stretch|TopStrip|BottomStrip|LeftStrip|RightStrip)\((?<args>.*)\)|\.(sizeDelta|anchoredPosition|offsetMin|offsetMax)\s*=(?<args>.*)")]
    private static partial Regex Placement();

    // A number that is not 0, not a fraction of the parent (an anchor or a pivot, 0 to 1) and not a factor of a
    // named size (2 * Theme.Gap).
    [GeneratedRegex(@"(?<![\w.])(?<![*/]\s*)(?!0(\.0+)?f?(?![\w.]))(?!0?\.\d+f?(?![\w.]))(?!1(\.0+)?f?(?![\w.]))\d+(\.\d+)?f?(?![\w.])(?!\s*[*/])")]
    private static partial Regex Pixels();
}
