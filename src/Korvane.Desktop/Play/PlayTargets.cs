using System.Numerics;
using System.Text;
using Korvane.Engine.Scene;
using Korvane.Engine.Text;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;

namespace Korvane.Desktop.Play;

/// <summary>A target as it stands on screen: the object found, the point a tap on it goes to.</summary>
public readonly record struct FoundTarget(GameObject obj, Vector2 point);

/// <summary>
/// Finds a play's targets in the frame's draw list, topmost first, as a player sees them: an object path (full,
/// or its trailing part) or a shown text (after localisation, without rich-text tags).
/// </summary>
public static class PlayTargets
{
    public static FoundTarget? Find(EngineRuntime engine, PlayTarget target)
    {
        var matches = Shown(engine, target.value, target.isText, firstOnly: target.scope == null);
        if (target.scope is not { } scope)
            return matches.Count > 0 ? matches[0] : null;
        var near = Shown(engine, scope.value, scope.isText, firstOnly: false);
        return Closest(matches, near.Select(n => n.obj).ToList());
    }

    /// <summary>Of the matches (topmost first), the one whose closest common holder with one of the scope's objects
    /// lies deepest in the scene: the button in the same row as the name, not the one in the next row. Null when
    /// no match shares a holder with the scope, or when that holder holds other matches too (the scope's own row has
    /// no such target shown, and a neighbour's would be the wrong one).</summary>
    public static FoundTarget? Closest(IReadOnlyList<FoundTarget> matches, IReadOnlyList<GameObject> scope)
    {
        FoundTarget? best = null;
        GameObject? bestHolder = null;
        int bestDepth = -1;
        foreach (var m in matches)
        {
            foreach (var s in scope)
            {
                var holder = CommonHolder(m.obj, s);
                int depth = Depth(holder);
                if (depth > bestDepth)
                {
                    bestDepth = depth;
                    best = m;
                    bestHolder = holder;
                }
            }
        }
        if (bestHolder == null)
            return null;
        int held = 0;
        foreach (var m in matches)
        {
            if (IsSelfOrAncestor(bestHolder, m.obj))
                held++;
        }
        return held == 1 ? best : null;
    }

    /// <summary>The deepest object that holds both, or null when none does.</summary>
    private static GameObject? CommonHolder(GameObject a, GameObject b)
    {
        for (var o = a; o != null; o = o.parent)
        {
            if (IsSelfOrAncestor(o, b))
                return o;
        }
        return null;
    }

    // 1 for a root, 0 for none.
    private static int Depth(GameObject? o)
    {
        int depth = 0;
        for (var d = o; d != null; d = d.parent)
            depth++;
        return depth;
    }

    private static List<FoundTarget> Shown(EngineRuntime engine, string value, bool isText, bool firstOnly)
    {
        var found = new List<FoundTarget>();
        var commands = engine.Renderer.commands;
        for (int i = commands.Length - 1; i >= 0; i--)
        {
            var c = commands[i];
            var g = c.graphic;
            if (g == null || g.isDestroyed || !g.isActiveAndEnabled || c.color.a <= 0.01f)
                continue;
            var visible = c.rect.Intersect(c.clip);
            if (visible.IsEmpty)
                continue;
            var obj = isText ? (ShowsText(g, value) ? g.gameObject : null) : WithPath(g.gameObject, value);
            if (obj == null || found.Exists(f => f.obj == obj))
                continue;
            found.Add(new FoundTarget(obj, visible.center));
            if (firstOnly)
                break;
        }
        return found;
    }

    /// <summary>Why a tap at the target's point would not reach it (null when it would): what catches a tap
    /// there is the target, a part of it or what holds it, as a mouse click's hit test decides.</summary>
    public static string? WhyNotTappable(EngineRuntime engine, FoundTarget found)
    {
        var hit = engine.Renderer.HitTest(found.point);
        if (hit == null)
            return $"nothing takes a tap at {Point(found.point)}";
        var h = hit.gameObject;
        if (IsSelfOrAncestor(found.obj, h) || IsSelfOrAncestor(h, found.obj))
            return null;
        return $"it is covered by '{h.path}' at {Point(found.point)}";
    }

    private static string Point(Vector2 p) => $"({p.X:0},{p.Y:0})";

    private static bool IsSelfOrAncestor(GameObject ancestor, GameObject of)
    {
        for (var o = of; o != null; o = o.parent)
        {
            if (o == ancestor)
                return true;
        }
        return false;
    }

    private static GameObject? WithPath(GameObject obj, string path)
    {
        for (var o = obj; o != null; o = o.parent)
        {
            if (PathMatches(o.path, path))
                return o;
        }
        return null;
    }

    /// <summary>A full path, or its trailing segments ("Home/BuildButton" matches "Root/Screens/Home/BuildButton").</summary>
    public static bool PathMatches(string fullPath, string path) =>
        fullPath == path || (fullPath.Length > path.Length && fullPath.EndsWith(path, StringComparison.Ordinal) && fullPath[fullPath.Length - path.Length - 1] == '/');

    private static bool ShowsText(Graphic g, string wanted)
    {
        if (g is not Text t)
            return false;
        string want = Normalize(wanted);
        if (Normalize(t.text) == want)
            return true;
        // Arabic is stored shaped for drawing; the label with icons keeps the text it was given.
        if (ArabicShaper.ContainsArabic(wanted) && Normalize(t.text) == Normalize(ArabicShaper.Shape(wanted)))
            return true;
        var pic = g.gameObject.GetComponent<TextPic>();
        return pic != null && Normalize(pic.BaseText) == want;
    }

    /// <summary>The text without rich-text tags, trimmed, with runs of white space as one space.</summary>
    public static string Normalize(string s)
    {
        var sb = new StringBuilder(s.Length);
        bool space = false;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '<')
            {
                int close = s.IndexOf('>', i);
                if (close > i && IsTag(s.AsSpan(i + 1, close - i - 1)))
                {
                    i = close;
                    continue;
                }
            }
            if (char.IsWhiteSpace(ch))
            {
                space = sb.Length > 0;
                continue;
            }
            if (space)
                sb.Append(' ');
            space = false;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    private static bool IsTag(ReadOnlySpan<char> inner)
    {
        if (inner.Length > 0 && inner[0] == '/')
            inner = inner[1..];
        int end = inner.IndexOfAny('=', ' ');
        var name = end < 0 ? inner : inner[..end];
        return name is "b" or "i" or "color" or "size" or "a" or "u" or "s" or "sprite" or "quad" or "material";
    }
}
