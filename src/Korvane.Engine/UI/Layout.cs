using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>
/// The layout pass: canvases take the screen's size in their own units; every visible rectangle is computed
/// from its parent's, with size fitters and layout groups applied on the way down. The pass runs only in a
/// frame in which something changed, and only over what the change can move: the changed object's subtree, or
/// the subtree of the nearest ancestor whose layout group arranges it (a child's preferred size moves its
/// siblings). The screen's size, a scene change or an object without a canvas above it lay out everything.
/// It allocates nothing once warm.
/// </summary>
public static class Layout
{
    private static readonly Stack<List<RectTransform>> s_listPool = new();
    private static readonly List<Canvas> s_canvases = [];
    private static readonly List<GameObject> s_roots = [];
    private static readonly Func<RectTransform, Vector2> s_preferredOf = PreferredSize;

    private static readonly List<RectTransform> s_subtrees = [];

    /// <summary>Asks for a pass over everything.</summary>
    public static void MarkDirty(EngineRuntime runtime)
    {
        if (!runtime.m_inLayout)
            runtime.m_layoutDirty = true;
    }

    /// <summary>Asks for a pass over what a change of this object (its fields, components or children) can move.</summary>
    public static void MarkDirty(EngineRuntime runtime, RectTransform changed)
    {
        if (runtime.m_inLayout || runtime.m_layoutDirty || changed.m_layoutQueued)
            return;
        changed.m_layoutQueued = true;
        runtime.m_layoutQueue.Add(changed);
    }

    /// <summary>Records that an object moved (its anchored position alone changed): the next pass shifts its laid-out
    /// subtree by as much instead of laying it out again, since a move changes no size. An object that a layout group
    /// arranges is laid out as for any change (the group decides its place).</summary>
    public static void MarkMoved(EngineRuntime runtime, RectTransform moved, Vector2 by)
    {
        if (runtime.m_inLayout || runtime.m_layoutDirty || moved.m_layoutQueued)
            return;
        if (moved.gameObject.parent is { } parent && Find<LayoutGroup>(parent) != null)
        {
            MarkDirty(runtime, moved);
            return;
        }
        moved.m_moved += by;
        if (moved.m_moveQueued)
            return;
        moved.m_moveQueued = true;
        runtime.m_moveQueue.Add(moved);
    }

    /// <summary>How many moved objects the last pass with moves shifted (a measure for tests).</summary>
    public static int lastShiftedCount { get; private set; }

    /// <summary>Whether adding, removing or switching this component changes sizes or places.</summary>
    internal static bool Affects(Component c) => c is LayoutGroup or LayoutElement or ContentSizeFitter or Text;

    /// <summary>Whether a pass is due.</summary>
    public static bool IsDirty(EngineRuntime runtime) => runtime.m_layoutDirty || runtime.m_layoutQueue.Count > 0 || runtime.m_moveQueue.Count > 0;

    /// <summary>How many subtrees the last pass laid out (0 for a pass over everything; a measure for tests).</summary>
    public static int lastSubtreeCount { get; private set; }

    /// <summary>Runs the pass now if anything changed since the last one.</summary>
    public static void Run(EngineRuntime runtime)
    {
        if (runtime.m_layoutDirty)
        {
            RunAll(runtime);
            return;
        }
        // Moves first: a subtree laid out after them starts from the moved rectangles, and one that holds a moved
        // object places it again from its new position.
        ShiftMoved(runtime);
        var queue = runtime.m_layoutQueue;
        if (queue.Count == 0)
            return;
        runtime.m_inLayout = true;
        try
        {
            bool all = false;
            for (int i = 0; i < queue.Count; i++)
            {
                var changed = queue[i];
                changed.m_layoutQueued = false;
                if (all || changed.isDestroyed)
                    continue;
                var node = SubtreeFor(changed.gameObject, out all);
                if (node != null && !node.m_layoutRoot)
                {
                    node.m_layoutRoot = true;
                    s_subtrees.Add(node);
                }
            }
            queue.Clear();
            if (all)
            {
                ClearSubtrees();
                runtime.m_inLayout = false;
                RunAll(runtime);
                return;
            }
            int laidOut = 0;
            for (int i = 0; i < s_subtrees.Count; i++)
            {
                var rt = s_subtrees[i];
                if (InsideAnother(rt))
                    continue;
                laidOut++;
                if (Find<Canvas>(rt.gameObject) is { } canvas && !HasCanvasAbove(rt.gameObject))
                {
                    LayoutCanvas(runtime, canvas);
                    continue;
                }
                var parent = rt.gameObject.parent!.rectTransform;
                LayoutNode(rt.gameObject, parent.rect, parent.m_worldMul, parent.m_worldAdd);
            }
            lastSubtreeCount = laidOut;
        }
        finally
        {
            ClearSubtrees();
            queue.Clear();
            runtime.m_inLayout = false;
        }
    }

    private static void ShiftMoved(EngineRuntime runtime)
    {
        var moves = runtime.m_moveQueue;
        if (moves.Count == 0)
            return;
        int shifted = 0;
        for (int i = 0; i < moves.Count; i++)
        {
            var rt = moves[i];
            var by = rt.m_moved;
            rt.m_moveQueued = false;
            rt.m_moved = Vector2.Zero;
            if (rt.isDestroyed || rt.m_layoutQueued || rt.gameObject.parent is not { } parent)
                continue;
            rt.Follow();
            var parentMul = parent.rectTransform.m_worldMul;
            var move = ShiftOne(rt, by, parentMul, Vector2.Zero, parentMul * by);
            // Its children follow when they are next drawn, laid out or read (CatchUp).
            rt.m_childShift += move;
            runtime.m_lagging = true;
            shifted++;
        }
        moves.Clear();
        lastShiftedCount = shifted;
    }

    // Moves one laid-out object's rectangles: its own by the amount, its world one by the amount scaled by its parent,
    // its world offset as the pass would compute it from its moved pivot. Returns what its children must follow.
    private static RectTransform.Shift ShiftOne(RectTransform rt, Vector2 by, Vector2 parentMul, Vector2 parentAddShift, Vector2 world)
    {
        var r = rt.m_rect;
        rt.m_rect = new Rect(r.x + by.X, r.y + by.Y, r.width, r.height);
        var addShift = parentMul * by * (Vector2.One - rt.localScale) + parentAddShift;
        rt.m_worldAdd += addShift;
        var w = rt.m_worldRect;
        rt.m_worldRect = new Rect(w.x + world.X, w.y + world.Y, w.width, w.height);
        return new RectTransform.Shift(by, addShift, world);
    }

    private static void ShiftSubtree(GameObject node, RectTransform.Shift from)
    {
        var rt = node.rectTransform;
        var parentMul = node.parent!.rectTransform.m_worldMul;
        var own = ShiftOne(rt, from.by, parentMul, from.add, from.world);
        var kids = node.children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!kids[i].isDestroyed)
                ShiftSubtree(kids[i], own);
        }
    }

    /// <summary>Makes a child follow the moves of its parent it has not followed yet (its whole subtree with it).</summary>
    internal static void CatchUp(RectTransform child, RectTransform parent)
    {
        var owed = parent.m_childShift - child.m_followed;
        if (owed == default)
            return;
        child.m_followed = parent.m_childShift;
        ShiftSubtree(child.gameObject, owed);
    }

    private static readonly List<RectTransform> s_chain = [];

    /// <summary>Brings an object up to every move of its ancestors, from the top down.</summary>
    internal static void CatchUpAncestorsAndSelf(RectTransform rt)
    {
        for (var node = rt; node.gameObject.parent is { } parent; node = parent.rectTransform)
            s_chain.Add(node);
        for (int i = s_chain.Count - 1; i >= 0; i--)
            CatchUp(s_chain[i], s_chain[i].gameObject.parent!.rectTransform);
        s_chain.Clear();
    }

    private static void RunAll(EngineRuntime runtime)
    {
        runtime.m_layoutDirty = false;
        var moves = runtime.m_moveQueue;
        for (int i = 0; i < moves.Count; i++)
        {
            moves[i].m_moveQueued = false;
            moves[i].m_moved = Vector2.Zero;
        }
        moves.Clear();
        var queue = runtime.m_layoutQueue;
        for (int i = 0; i < queue.Count; i++)
            queue[i].m_layoutQueued = false;
        queue.Clear();
        runtime.m_inLayout = true;
        try
        {
            Rendering.UiRenderer.CollectCanvases(runtime.Scenes, s_canvases, s_roots);
            foreach (var canvas in s_canvases)
                LayoutCanvas(runtime, canvas);
            lastSubtreeCount = 0;
        }
        finally
        {
            runtime.m_inLayout = false;
            s_canvases.Clear();
        }
    }

    private static void LayoutCanvas(EngineRuntime runtime, Canvas canvas)
    {
        float scale = canvas.scaler.ScaleFactor(runtime.screenWidth, runtime.screenHeight);
        canvas.scaleFactor = scale;
        var screen = new Rect(0, 0, runtime.screenWidth / scale, runtime.screenHeight / scale);
        var rt = canvas.rectTransform;
        rt.m_rect = screen;
        rt.m_worldRect = screen;
        rt.m_followed = canvas.gameObject.parent?.rectTransform.m_childShift ?? default;
        rt.m_worldMul = Vector2.One;
        rt.m_worldAdd = Vector2.Zero;
        rt.worldScale = Vector2.One;
        LayoutChildren(canvas.gameObject, screen, Vector2.One, Vector2.Zero);
    }

    /// <summary>The object whose subtree a change of this one can move: itself, or the nearest ancestor whose
    /// layout group arranges it (and so on up); a top canvas stops the climb. Null when nothing needs laying out
    /// (the object is hidden: it is laid out when shown); <paramref name="all"/> when there is no canvas above.</summary>
    private static RectTransform? SubtreeFor(GameObject changed, out bool all)
    {
        all = false;
        if (!changed.activeInHierarchy)
            return null;
        var node = changed;
        while (true)
        {
            var parent = node.parent;
            if (parent == null)
            {
                // A root: a canvas lays out from the screen; a plain root holds canvases further down.
                if (node.GetComponent<Canvas>() is not { enabled: true })
                    all = true;
                return node.rectTransform;
            }
            if (Find<Canvas>(node) != null && !HasCanvasAbove(node))
                return node.rectTransform;
            if (Find<LayoutGroup>(parent) == null)
                break;
            node = parent;
        }
        if (!HasCanvasAbove(node))
        {
            all = true;
            return null;
        }
        return node.rectTransform;
    }

    private static bool HasCanvasAbove(GameObject node)
    {
        for (var p = node.parent; p != null; p = p.parent)
        {
            if (Find<Canvas>(p) != null)
                return true;
        }
        return false;
    }

    private static bool InsideAnother(RectTransform rt)
    {
        for (var p = rt.gameObject.parent; p != null; p = p.parent)
        {
            if (p.rectTransform.m_layoutRoot)
                return true;
        }
        return false;
    }

    private static void ClearSubtrees()
    {
        for (int i = 0; i < s_subtrees.Count; i++)
            s_subtrees[i].m_layoutRoot = false;
        s_subtrees.Clear();
    }

    /// <summary>Lays out what changed at once (for code that needs fresh rectangles within the frame).</summary>
    public static void ForceNow(EngineRuntime runtime) => Run(runtime);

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
        rt.m_rect = rect;
        // Laid out from its parent as it stands now: it owes none of its parent's moves.
        rt.m_followed = node.parent?.rectTransform.m_childShift ?? default;

        var k = rt.localScale;
        var mul = parentMul * k;
        var add = parentMul * pivotPos * (Vector2.One - k) + parentAdd;
        rt.m_worldMul = mul;
        rt.m_worldAdd = add;
        rt.worldScale = mul;
        var wpos = pos * mul + add;
        var wsize = size * mul;
        rt.m_worldRect = new Rect(wpos.X, wpos.Y, wsize.X, wsize.Y);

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
            // A move changes no size: the field as it stands will do.
            result = rt.anchorMin == rt.anchorMax ? rt.sizeDelta : rt.m_rect.size;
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
