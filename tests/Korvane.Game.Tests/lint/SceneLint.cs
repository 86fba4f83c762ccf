using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Korvane.Engine.Hosting;
using Korvane.Engine.Resources;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Server.Scripts;

namespace Korvane.Game.Tests.lint;

/// <summary>
/// The checks of the scene lint, each a plain function from what was built (or the source) to the problems found,
/// one line each, so that the lint test shows them all at once and its own test shows that each fires.
/// </summary>
public static class SceneLint
{
    public static readonly string[] Scenes = [GameApp.BootstrapScene, GameApp.SplashScene, GameApp.GameScene];

    private static readonly Regex s_idShape = new("^[a-z][a-z0-9]*(_[a-z0-9]+)*_(txt|title|msg)$", RegexOptions.CultureInvariant);
    private static readonly Regex s_literal = new("\"([a-z][a-z0-9_]*)\"", RegexOptions.CultureInvariant);
    private static readonly Regex s_picture = new("\"(images/[A-Za-z0-9_/\\-]*[A-Za-z0-9_\\-])\"", RegexOptions.CultureInvariant);
    private static readonly Regex s_shortCodeUse = new(@"ShortCodes\.([A-Za-z0-9_]+)", RegexOptions.CultureInvariant);

    /// <summary>Builds each scene in its own headless host, runs <paramref name="visit"/> over its roots.</summary>
    public static void ForEachScene(Action<string, HeadlessHost, IReadOnlyList<GameObject>> visit)
    {
        foreach (var scene in Scenes)
        {
            using var host = new HeadlessHost(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });
            GameApp.Register(host.Runtime);
            host.Runtime.Scenes.Load(scene);
            visit(scene, host, host.Runtime.Scenes.AllRoots().ToList());
        }
    }

    public static IEnumerable<GameObject> All(IEnumerable<GameObject> roots)
    {
        foreach (var root in roots)
        {
            yield return root;
            foreach (var child in All(root.children))
                yield return child;
        }
    }

    /// <summary>Set-up fields left empty: public instance fields of the game's components that hold an object or
    /// a component, are null after the build, and are not marked <see cref="OptionalSetUpAttribute"/>.</summary>
    public static IEnumerable<string> UnassignedFields(IEnumerable<GameObject> roots, Assembly? owner = null)
    {
        owner ??= typeof(GameApp).Assembly;
        foreach (var obj in All(roots))
        {
            foreach (var component in obj.components)
            {
                var type = component.GetType();
                if (type.Assembly != owner)
                    continue;
                foreach (var field in SetUpFields(type))
                {
                    if (field.GetValue(component) == null)
                        yield return $"{obj.path}: {type.Name}.{field.Name} is not assigned";
                }
            }
        }
    }

    private static IEnumerable<FieldInfo> SetUpFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => (typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(GameObject))
                && f.GetCustomAttribute<OptionalSetUpAttribute>() == null);

    /// <summary>Text ids shaped like one ("…_txt", "…_title", "…_msg") in object names (labels are localised by
    /// their object's name) and in string literals of the source.</summary>
    public static IEnumerable<string> TextIdsIn(IEnumerable<GameObject> roots) =>
        All(roots).Select(o => o.name).Where(s => s_idShape.IsMatch(s));

    public static IEnumerable<string> TextIdsIn(IEnumerable<string> sources) =>
        sources.SelectMany(s => s_literal.Matches(s).Select(m => m.Groups[1].Value)).Where(s => s_idShape.IsMatch(s));

    public static IEnumerable<string> MissingTexts(IEnumerable<string> ids, IReadOnlyDictionary<string, HashSet<string>> idsByLanguage) =>
        ids.Distinct(StringComparer.Ordinal).SelectMany(id =>
            idsByLanguage.Where(l => !l.Value.Contains(id)).Select(l => $"text id \"{id}\" is missing in {l.Key}"));

    /// <summary>Pictures the built images show, and whole picture paths written in the source.</summary>
    public static IEnumerable<string> PicturesIn(IEnumerable<GameObject> roots)
    {
        var images = new List<Image>();
        foreach (var root in roots)
            root.GetComponentsInChildren(true, images);
        return images.Select(i => i.sprite).OfType<string>().Where(s => s.Length > 0);
    }

    public static IEnumerable<string> PicturesIn(IEnumerable<string> sources) =>
        sources.SelectMany(s => s_picture.Matches(s).Select(m => m.Groups[1].Value));

    public static IEnumerable<string> MissingPictures(IEnumerable<string> pictures, ResourceStore content) =>
        pictures.Distinct(StringComparer.Ordinal).Where(p => content.ImageFile(p) == null).Select(p => $"picture \"{p}\" is not in the content");

    /// <summary>Every short code has exactly one server script and is sent by client code; every script's short
    /// code is one of the constants.</summary>
    public static IEnumerable<string> ShortCodeProblems(IEnumerable<string> shortCodes, IEnumerable<ServerScript> scripts, IEnumerable<string> clientSources)
    {
        var codes = shortCodes.ToHashSet(StringComparer.Ordinal);
        var byCode = scripts.GroupBy(s => s.ShortCode, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var sent = clientSources.SelectMany(s => s_shortCodeUse.Matches(s).Select(m => m.Groups[1].Value)).ToHashSet(StringComparer.Ordinal);
        foreach (var code in codes.Order(StringComparer.Ordinal))
        {
            int n = byCode.GetValueOrDefault(code);
            if (n != 1)
                yield return $"short code \"{code}\" has {n} server scripts";
            if (!sent.Contains(code))
                yield return $"short code \"{code}\" is sent by no client code";
        }
        foreach (var code in byCode.Keys.Where(c => !codes.Contains(c)).Order(StringComparer.Ordinal))
            yield return $"server script \"{code}\" has no short code constant, so no client code sends it";
    }

    // ---------------------------------------------------------------- what the real game has

    public static IReadOnlyDictionary<string, HashSet<string>> ShippedTextIds() =>
        (JsonNode.Parse(File.ReadAllText(Path.Combine(GameApp.ContentFolder, "data", "json", "lang.json")))!["languages"] as JsonArray)!
            .ToDictionary(l => l!["language"]!.GetValue<string>(),
                l => l!["keys"]!.AsArray().Select(k => k!["text_id"]!.GetValue<string>()).ToHashSet(StringComparer.Ordinal));

    public static IEnumerable<string> GameSources() =>
        Directory.EnumerateFiles(RepoPaths.GameSource, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)
                && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .Select(File.ReadAllText);

    public static IEnumerable<string> WireShortCodes() =>
        typeof(Korvane.Wire.ShortCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!);

    public static IEnumerable<ServerScript> BuiltInScripts() =>
        typeof(ServerScript).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(ServerScript)) && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (ServerScript)Activator.CreateInstance(t)!);
}
