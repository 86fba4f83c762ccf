using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Game.frame.text;

namespace Korvane.Game.Tests.frame.text;

/// <summary>
/// The shipped language table against what the game uses, so a missing or misspelt id fails here rather than
/// showing an empty label. Ids are found three ways:
/// - source: every string literal in the game's code shaped like a text id ("…_txt", "…_title", "…_msg"). Ids
///   reach the table through variables and helpers as often as through a direct GetTextById call, so the shape
///   is the test, not the call; a literal of that shape that is no text id simply has to be renamed.
/// - scenes: every object name of that shape in the built scenes, since labels are localised by their object's
///   name (inactive popups included).
/// - composed: ids the code builds at run time ("{0}_txt" of each language name), listed here.
/// </summary>
public class LanguageContentTests
{
    private static readonly Regex s_idShape = new("^[a-z][a-z0-9]*(_[a-z0-9]+)*_(txt|title|msg)$", RegexOptions.CultureInvariant);
    private static readonly Regex s_literal = new("\"([a-z][a-z0-9_]*)\"", RegexOptions.CultureInvariant);

    private static JsonArray ShippedLanguages() =>
        (JsonNode.Parse(File.ReadAllText(Path.Combine(GameApp.ContentFolder, "data", "json", "lang.json")))!["languages"] as JsonArray)!;

    private static Dictionary<string, Dictionary<string, string>> ShippedTexts() =>
        ShippedLanguages().ToDictionary(
            l => l!["language"]!.GetValue<string>(),
            l => l!["keys"]!.AsArray().ToDictionary(k => k!["text_id"]!.GetValue<string>(), k => k!["text_val"]!.GetValue<string>()));

    private static IEnumerable<string> IdsInSource() =>
        Directory.EnumerateFiles(RepoPaths.GameSource, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .SelectMany(f => s_literal.Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Where(s => s_idShape.IsMatch(s));

    private static IEnumerable<string> IdsInScenes()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var scene in new[] { GameApp.BootstrapScene, GameApp.SplashScene, GameApp.GameScene })
        {
            using var host = new HeadlessHost(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });
            GameApp.Register(host.Runtime);
            host.Runtime.Scenes.Load(scene);
            foreach (var root in host.Runtime.Scenes.AllRoots())
                Collect(root, names);
        }
        return names.Where(s => s_idShape.IsMatch(s));

        static void Collect(GameObject obj, HashSet<string> into)
        {
            into.Add(obj.name);
            foreach (var child in obj.children)
                Collect(child, into);
        }
    }

    private static IEnumerable<string> ComposedIds() =>
        ShippedTexts().Keys.Select(language => string.Format("{0}_txt", language.ToLowerInvariant()));

    [Fact]
    public void Ships_English_and_Arabic_each_with_every_id_of_every_language()
    {
        var texts = ShippedTexts();
        Assert.Contains("English", texts.Keys);
        Assert.Contains("Arabic", texts.Keys);
        var allIds = texts.Values.SelectMany(t => t.Keys).ToHashSet();
        foreach (var (language, map) in texts)
        {
            Assert.Empty(allIds.Except(map.Keys).Select(id => $"{language} lacks {id}"));
            Assert.Empty(map.Where(p => string.IsNullOrWhiteSpace(p.Value)).Select(p => $"{language} has an empty {p.Key}"));
        }
    }

    [Fact]
    public void Every_id_the_game_uses_is_in_every_shipped_language()
    {
        var inSource = IdsInSource().ToHashSet();
        var inScenes = IdsInScenes().ToHashSet();
        Assert.Contains("connecting_server_txt", inSource); // both scans see what they should
        Assert.Contains("retry_txt", inScenes);
        var used = inSource.Concat(inScenes).Concat(ComposedIds()).ToHashSet();
        foreach (var (language, map) in ShippedTexts())
            Assert.Empty(used.Except(map.Keys).Order().Select(id => $"{language} lacks {id}"));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void The_shipped_table_loads_without_duplicates(string device)
    {
        using var host = new HeadlessHost(new HeadlessOptions { contentFolders = [GameApp.ContentFolder], systemLanguage = device });
        LangaugesTextManager.Instance.LoadFromResources();
        Assert.Equal(device, LangaugesTextManager.Instance.SelectedLanguage);
        Assert.NotEqual("", LangaugesTextManager.Instance.GetTextById("ok_txt"));
    }
}
