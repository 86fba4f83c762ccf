using System.Text.RegularExpressions;
using Korvane.Engine.Core;
using Korvane.Engine.Rendering;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Game.frame.ui;

/// <summary>
/// What a player sees go wrong beyond a text out of its box, read from the current frame's draw list (only what is
/// really on screen counts, in canvas units): two siblings drawn over each other where neither is meant to lie on
/// the other (children of a layout group, or two buttons side by side), a button hanging out of the panel it
/// sits on, a list with no rows and no line saying it is empty, a Latin letter in a right-to-left language's text
/// that is not a name, an id or an address, and a row of a layout group that still runs from the left there.
/// </summary>
public static partial class TourChecks
{
    /// <summary>Overlaps, elements outside their panel, empty lists, Latin letters and unmirrored rows, each a line
    /// naming the objects.</summary>
    public sealed record Result(List<string> overlaps, List<string> outside, List<string> empty, List<string> latin, List<string> unmirrored)
    {
        public int count => overlaps.Count + outside.Count + empty.Count + latin.Count + unmirrored.Count;
    }

    // Pixels of slack for rounding.
    private const float Slack = 2;

    /// <summary>Checks what the current frame draws under <paramref name="root"/> (the shown screen or popup; the
    /// whole frame when null).</summary>
    public static Result Check(EngineRuntime engine, GameObject? root, bool rightToLeft)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Renderer.Build();
        // What each drawn object shows of itself, in canvas units (its rectangle cut by its masks).
        var shown = new Dictionary<GameObject, Rect>();
        var texts = new List<Text>();
        foreach (ref readonly var c in engine.Renderer.commands)
        {
            if (c.color.a <= 0.002f || c.scale <= 0)
                continue;
            var go = c.graphic.gameObject;
            if (root != null && !IsUnder(go, root))
                continue;
            var clip = new Rect(c.clip.x / c.scale, c.clip.y / c.scale, c.clip.width / c.scale, c.clip.height / c.scale);
            var visible = go.rectTransform.rect.Intersect(clip);
            if (visible.IsEmpty || shown.ContainsKey(go))
                continue;
            shown[go] = visible;
            if (c.kind == DrawKind.Text && c.graphic is Text t && t.text.Length > 0)
                texts.Add(t);
        }
        var result = new Result([], [], [], [], []);
        Overlaps(shown, result.overlaps);
        Outside(shown, result.outside);
        Empty(engine, root, shown, result.empty);
        if (rightToLeft)
        {
            Latin(texts, result.latin);
            Unmirrored(shown, result.unmirrored);
        }
        return result;
    }

    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (var g = go; g != null; g = g.parent)
        {
            if (g == root)
                return true;
        }
        return false;
    }

    private static bool Overlap(Rect a, Rect b)
    {
        var i = a.Intersect(b);
        return i.width > Slack && i.height > Slack;
    }

    private static void Overlaps(Dictionary<GameObject, Rect> shown, List<string> into)
    {
        var parents = new HashSet<GameObject>();
        foreach (var go in shown.Keys)
        {
            if (go.parent != null)
                parents.Add(go.parent);
        }
        foreach (var parent in parents)
        {
            bool arranged = parent.GetComponent<LayoutGroup>() != null;
            var kids = new List<(GameObject go, Rect rect, bool button)>();
            foreach (var child in parent.children)
            {
                if (!shown.TryGetValue(child, out var rect))
                    continue;
                bool inLayout = arranged && child.GetComponent<LayoutElement>() is not { ignoreLayout: true };
                bool button = child.GetComponent<Button>() != null || child.GetComponent<Toggle>() != null;
                if (inLayout || button)
                    kids.Add((child, rect, button && !inLayout));
            }
            for (int i = 0; i < kids.Count; i++)
            {
                for (int j = i + 1; j < kids.Count; j++)
                {
                    // Two laid-out children, or two buttons: a button lying on a picture is meant.
                    bool pair = kids[i].button == kids[j].button;
                    if (pair && Overlap(kids[i].rect, kids[j].rect))
                        into.Add($"{parent.path}: {kids[i].go.name} overlaps {kids[j].go.name}");
                }
            }
        }
    }

    private static void Outside(Dictionary<GameObject, Rect> shown, List<string> into)
    {
        foreach (var (go, rect) in shown)
        {
            if (go.GetComponent<Button>() == null && go.GetComponent<Toggle>() == null)
                continue;
            // The panel it sits on: the nearest drawn picture above it.
            GameObject? panel = null;
            for (var g = go.parent; g != null; g = g.parent)
            {
                if (g.GetComponent<Image>() != null && shown.ContainsKey(g))
                {
                    panel = g;
                    break;
                }
            }
            if (panel == null)
                continue;
            var box = panel.rectTransform.rect;
            if (rect.x < box.x - Slack || rect.y < box.y - Slack || rect.x + rect.width > box.x + box.width + Slack ||
                rect.y + rect.height > box.y + box.height + Slack)
                into.Add($"{go.path} lies outside {panel.name}");
        }
    }

    private static void Empty(EngineRuntime engine, GameObject? root, Dictionary<GameObject, Rect> shown, List<string> into)
    {
        var scrolls = root?.GetComponentsInChildren<ScrollRect>() ?? [];
        foreach (var scroll in scrolls)
        {
            if (!scroll.gameObject.activeInHierarchy || scroll.content == null)
                continue;
            bool rows = scroll.content.gameObject.children.Any(c => c.activeInHierarchy);
            if (rows)
                continue;
            // An empty list says so: a text drawn over the list's area.
            var area = scroll.rectTransform.rect;
            bool said = shown.Any(kv => kv.Key.GetComponent<Text>() is { text.Length: > 0 } && Overlap(kv.Value, area));
            if (!said)
                into.Add($"{scroll.gameObject.path}: no rows and no line saying the list is empty");
        }
    }

    private static void Latin(List<Text> texts, List<string> into)
    {
        foreach (var t in texts)
        {
            var pic = t.GetComponent<TextPic>();
            string shownText = Tags().Replace(pic?.BaseText ?? t.text, "");
            // The names its writer put inside keep their own letters.
            foreach (var name in pic?.names ?? [])
            {
                if (name.Length > 0)
                    shownText = shownText.Replace(name, "", StringComparison.Ordinal);
            }
            if (!LatinLetter().IsMatch(shownText) || IsNameOrAddress(t.gameObject, shownText))
                continue;
            into.Add($"{t.gameObject.path}: '{shownText}'");
        }
    }

    /// <summary>Names (of players, alliances, languages), addresses, what a player typed into a field and the prices the
    /// platform's store formats for its products (its currency code among them) keep their own letters.</summary>
    private static bool IsNameOrAddress(GameObject go, string text)
    {
        if (text.Contains('@') || text.Contains("://", StringComparison.Ordinal) || text.Contains("www.", StringComparison.Ordinal))
            return true;
        // What a player types into a field (an alliance's code, a name) is his own.
        if (go.parent?.GetComponent<InputField>() is { } field && field.textComponent?.gameObject == go)
            return true;
        for (var g = go; g != null; g = g.parent)
        {
            if (g.name.Contains("name", StringComparison.OrdinalIgnoreCase) || g.name.Contains("Id", StringComparison.Ordinal) ||
                g.name.Contains("credits", StringComparison.Ordinal) || g.name == "English" || g.name.StartsWith("IapPrice", StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private static void Unmirrored(Dictionary<GameObject, Rect> shown, List<string> into)
    {
        var rows = new HashSet<HorizontalLayoutGroup>();
        foreach (var go in shown.Keys)
        {
            if (go.parent?.GetComponent<HorizontalLayoutGroup>() is { } row)
                rows.Add(row);
        }
        foreach (var row in rows)
        {
            var xs = row.gameObject.children.Where(shown.ContainsKey)
                .Where(c => c.GetComponent<LayoutElement>() is not { ignoreLayout: true })
                .Select(c => c.rectTransform.rect.x).ToList();
            for (int i = 1; i < xs.Count; i++)
            {
                if (xs[i] > xs[i - 1] + Slack)
                {
                    into.Add($"{row.gameObject.path}: runs from the left");
                    break;
                }
            }
        }
    }

    // Rich-text tags, picture codes (#CASH), the short forms of large numbers (1.5K, 2M, 3B) and the info mark.
    [GeneratedRegex("<[^>]*>|#[A-Z][A-Z0-9_]*|(?<=[0-9])[KMB]\\b|^i$")]
    private static partial Regex Tags();

    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex LatinLetter();
}
