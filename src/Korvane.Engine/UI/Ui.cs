using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>Short-hands for building interface objects in code (the scenes' builders and tests use them).</summary>
public static class Ui
{
    /// <summary>
    /// Mirrors everything below <paramref name="root"/> left to right, for a right-to-left row or panel: each
    /// object's anchors, pivot and offset are reflected within its parent, and left-aligned texts become
    /// right-aligned (and right-aligned left-aligned), and horizontal rows line their children up the other way. The
    /// root itself stays where it is.
    /// </summary>
    public static void MirrorHorizontally(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.GetComponent<HorizontalLayoutGroup>() is { } ownRow)
            ownRow.reverseArrangement = !ownRow.reverseArrangement;
        if (root.GetComponent<GridLayoutGroup>() is { } ownGrid)
            ownGrid.reverseArrangement = !ownGrid.reverseArrangement;
        // A group's children gather at the other side (a short row starts at the right).
        if (root.GetComponent<LayoutGroup>() is { } group)
        {
            group.childAlignment = MirrorAlignment(group.childAlignment);
            var p = group.padding;
            group.padding = new Padding(p.right, p.top, p.left, p.bottom);
        }
        foreach (var child in root.children)
        {
            var rt = child.rectTransform;
            var min = rt.anchorMin;
            var max = rt.anchorMax;
            rt.anchorMin = new Vector2(1 - max.X, min.Y);
            rt.anchorMax = new Vector2(1 - min.X, max.Y);
            rt.pivot = new Vector2(1 - rt.pivot.X, rt.pivot.Y);
            rt.anchoredPosition = new Vector2(-rt.anchoredPosition.X, rt.anchoredPosition.Y);
            if (child.GetComponent<Text>() is { } text)
                text.alignment = MirrorAlignment(text.alignment);
            // The child's own row is turned by the call for the child (turned here too, it would stay as it was).
            MirrorHorizontally(child);
        }
    }

    /// <summary>Left alignments become right ones and right ones left; centred ones stay.</summary>
    public static TextAnchor MirrorAlignment(TextAnchor a)
    {
        int column = (int)a % 3;
        return column == 1 ? a : (TextAnchor)((int)a - column + (2 - column));
    }

    public static Canvas Canvas(string name, int sortingOrder, float matchWidthOrHeight = 1f, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.scaler.matchWidthOrHeight = matchWidthOrHeight;
        go.rectTransform.Stretch();
        return c;
    }

    /// <summary>An empty object stretched over its parent.</summary>
    public static GameObject Node(GameObject parent, string name)
    {
        var go = new GameObject(name, parent);
        go.rectTransform.Stretch();
        return go;
    }

    public static Image Image(GameObject parent, string name, Color color, string? sprite = null)
    {
        var go = new GameObject(name, parent);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        go.rectTransform.Stretch();
        return img;
    }

    public static Text Text(GameObject parent, string name, string content, int fontSize = 40, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = new GameObject(name, parent);
        var t = go.AddComponent<Text>();
        t.text = content;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Core.Color.white;
        go.rectTransform.Stretch();
        return t;
    }

    /// <summary>A button with a background image and a centred label (the label object is named "Text").</summary>
    public static Button Button(GameObject parent, string name, string label, Color background, int fontSize = 40)
    {
        var go = new GameObject(name, parent);
        var img = go.AddComponent<Image>();
        img.color = background;
        img.cornerRadius = 18;
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        if (label.Length > 0)
            Text(go, "Text", label, fontSize);
        return b;
    }

    /// <summary>A vertical scroll view: viewport with a mask, content with a vertical layout sized to its rows.</summary>
    public static ScrollRect VerticalScroll(GameObject parent, string name, float spacing = 10)
    {
        var go = new GameObject(name, parent);
        go.rectTransform.Stretch();
        var bg = go.AddComponent<Image>();
        bg.color = Core.Color.clear;
        var scroll = go.AddComponent<ScrollRect>();
        var viewport = new GameObject("Viewport", go);
        viewport.rectTransform.Stretch();
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport);
        var crt = content.rectTransform;
        crt.anchorMin = Vector2.Zero;
        crt.anchorMax = new Vector2(1, 0);
        crt.pivot = Vector2.Zero;
        crt.sizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.viewport = viewport.rectTransform;
        scroll.content = crt;
        scroll.vertical = true;
        return scroll;
    }
}
