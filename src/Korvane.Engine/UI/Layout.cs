using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>
/// The layout pass: canvases take the screen's size in their own units; every visible rectangle is computed
/// from its parent's, with size fitters and layout groups applied on the way down. The pass runs only in a
/// frame in which something changed, and allocates nothing once warm.
/// </summary>
public static class Layout
{
    private static readonly Stack<List<RectTransform>> s_listPool = new();
    private static readonly List<Canvas> s_canvases = [];
    private static readonly List<GameObject> s_roots = [];
    private static readonly Func<RectTransform, Vector2> s_preferredOf = PreferredSize;

    public static void MarkDirty(EngineRuntime runtime)
    {
        if (!runtime.m_inLayout)
            runtime.m_layoutDirty = true;
    }

    /// <summary>Runs the pass now if anything changed since the last one.</summary>
    public static void Run(EngineRuntime runtime)
    {
        if (!runtime.m_layoutDirty)
            return;
        runtime.m_layoutDirty = false;
        runtime.m_inLayout = true;
        try
        {
            Rendering.UiRenderer.CollectCanvases(runtime.Scenes, s_canvases, s_roots);
            foreach (var canvas in s_canvases)
            {
                float scale = canvas.scaler.ScaleFactor(runtime.screenWidth, runtime.screenHeight);
                canvas.scaleFactor = scale;
                var screen = new Rect(0, 0, runtime.screenWidth / scale, runtime.screenHeight / scale);
                var rt = canvas.rectTransform;
                rt.rect = screen;
                rt.worldRect = screen;
                rt.m_worldMul = Vector2.One;
                rt.m_worldAdd = Vector2.Zero;
                rt.worldScale = Vector2.One;
                LayoutChildren(canvas.gameObject, screen, Vector2.One, Vector2.Zero);
            }
        }
        finally
        {
            runtime.m_inLayout = false;
            s_canvases.Clear();
        }
    }

    /// <summary>Lays out one subtree at once (for code that needs fresh rectangles within the frame).</summary>
    public static void ForceNow(EngineRuntime runtime)
    {
        runtime.m_layoutDirty = true;
        Run(runtime);
    }

    private static void LayoutNode(GameObject node, Rect parentRect, Vector2 parentMul, Vector2 parentAdd)
    {
        var rt = node.rectTransform;
        var fitter = Find<ContentSizeFitter>(node);
        if (fitter != null)
        {
            var pref = PreferredSize(rt);
            var sd = rt.sizeDelta;
            if (fitter.horizontalFit == FitMode.PreferredSize)
                sd.X = pref.X - parentRect.width * (rt.anchorMax.X - rt.anchorMin.X);
            if (fitter.verticalFit == FitMode.PreferredSize)
                sd.Y = pref.Y - parentRect.height * (rt.anchorMax.Y - rt.anchorMin.Y);
            rt.sizeDelta = sd;
        }

        var pSize = parentRect.size;
        var pPos = parentRect.position;
        var aMin = pPos + rt.anchorMin * pSize;
        var aMax = pPos + rt.anchorMax * pSize;
        var size = aMax - aMin + rt.sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * rt.pivot + rt.anchoredPosition;
        var pos = pivotPos - size * rt.pivot;
        var rect = new Rect(pos.X, pos.Y, size.X, size.Y);
        rt.rect = rect;

        var k = rt.localScale;
        var mul = parentMul * k;
        var add = parentMul * pivotPos * (Vector2.One - k) + parentAdd;
        rt.m_worldMul = mul;
        rt.m_worldAdd = add;
        rt.worldScale = mul;
        var wpos = pos * mul + add;
        var wsize = size * mul;
        rt.worldRect = new Rect(wpos.X, wpos.Y, wsize.X, wsize.Y);

        LayoutChildren(node, rect, mul, add);
    }

    private static void LayoutChildren(GameObject node, Rect rect, Vector2 mul, Vector2 add)
    {
        var group = Find<LayoutGroup>(node);
        if (group != null)
        {
            var list = Rent();
            CollectLayoutChildren(node, list);
            group.Arrange(rect, list, s_preferredOf);
            Return(list);
        }
        var kids = node.children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (kids[i].activeSelf && !kids[i].isDestroyed)
                LayoutNode(kids[i], rect, mul, add);
        }
    }

    private static void CollectLayoutChildren(GameObject node, List<RectTransform> into)
    {
        var kids = node.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.activeSelf || k.isDestroyed)
                continue;
            var le = Find<LayoutElement>(k);
            if (le != null && le.ignoreLayout)
                continue;
            into.Add(k.rectTransform);
        }
    }

    /// <summary>The size an object would like: its layout element's, its group's, its text's, or its own.</summary>
    public static Vector2 PreferredSize(RectTransform rt)
    {
        var node = rt.gameObject;
        Vector2 result;
        var group = Find<LayoutGroup>(node);
        if (group != null)
        {
            var list = Rent();
            CollectLayoutChildren(node, list);
            result = group.Preferred(list, s_preferredOf);
            Return(list);
        }
        else if (Find<Text>(node) is { } text)
        {
            result = new Vector2(text.preferredWidth, text.preferredHeight);
        }
        else
        {
            result = rt.anchorMin == rt.anchorMax ? rt.sizeDelta : rt.rect.size;
        }
        var le = Find<LayoutElement>(node);
        if (le != null)
        {
            if (le.preferredWidth >= 0)
                result.X = le.preferredWidth;
            if (le.preferredHeight >= 0)
                result.Y = le.preferredHeight;
            if (le.minWidth >= 0)
                result.X = MathF.Max(result.X, le.minWidth);
            if (le.minHeight >= 0)
                result.Y = MathF.Max(result.Y, le.minHeight);
        }
        return result;
    }

    private static T? Find<T>(GameObject o) where T : Component
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T t && t.enabled && !t.isDestroyed)
                return t;
        }
        return null;
    }

    private static List<RectTransform> Rent() => s_listPool.Count > 0 ? s_listPool.Pop() : new List<RectTransform>(16);

    private static void Return(List<RectTransform> list)
    {
        list.Clear();
        s_listPool.Push(list);
    }
}
