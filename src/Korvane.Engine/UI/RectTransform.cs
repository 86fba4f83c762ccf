using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>
/// Where an object sits inside its parent's rectangle: anchors (fractions of the parent, (0,0) top-left),
/// a pivot (fraction of its own size), the offset of the pivot from the anchor point, the size beyond the
/// anchors' span, and a scale about the pivot (used by animations). Layout fills <see cref="rect"/> (in the
/// canvas's units, unscaled) and <see cref="worldRect"/> (with every ancestor's scale applied).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_anchoredPosition;
    private Vector2 m_sizeDelta = new(100, 100);
    private Vector2 m_localScale = Vector2.One;

    public Vector2 anchorMin { get => m_anchorMin; set => SetField(ref m_anchorMin, value); }
    public Vector2 anchorMax { get => m_anchorMax; set => SetField(ref m_anchorMax, value); }
    public Vector2 pivot { get => m_pivot; set => SetField(ref m_pivot, value); }
    /// <summary>The pivot's offset from the anchor point. A change only moves what is laid out already (the subtree is
    /// shifted, not laid out again) unless a layout group arranges this object.</summary>
    public Vector2 anchoredPosition
    {
        get => m_anchoredPosition;
        set
        {
            if (m_anchoredPosition == value)
                return;
            var moved = value - m_anchoredPosition;
            m_anchoredPosition = value;
            if (runtime != null)
                Layout.MarkMoved(runtime, this, moved);
        }
    }
    public Vector2 sizeDelta { get => m_sizeDelta; set => SetField(ref m_sizeDelta, value); }
    public Vector2 localScale { get => m_localScale; set => SetField(ref m_localScale, value); }

    /// <summary>The layout rectangle in canvas units, before any scale.</summary>
    public Rect rect
    {
        get
        {
            Follow();
            return m_rect;
        }
        internal set => m_rect = value;
    }

    /// <summary>The rectangle as drawn, in canvas units, with the scales of this object and its ancestors.</summary>
    public Rect worldRect
    {
        get
        {
            Follow();
            return m_worldRect;
        }
        internal set => m_worldRect = value;
    }

    // The fields behind them, read as they stand by the layout pass and the renderer, which bring them up to date.
    internal Rect m_rect;
    internal Rect m_worldRect;

    // A moved object's children follow its move when they are next drawn, laid out or read, not at once (a long
    // list's rows would cost every frame of a scroll): the shift its children must follow in all, and for each
    // object, how much of its parent's it has followed.
    internal Shift m_childShift;
    internal Shift m_followed;

    /// <summary>A move of a laid-out subtree: its rectangles' offset, its world offsets' and its world rectangles'.</summary>
    internal readonly record struct Shift(Vector2 by, Vector2 add, Vector2 world)
    {
        public static Shift operator +(Shift a, Shift b) => new(a.by + b.by, a.add + b.add, a.world + b.world);

        public static Shift operator -(Shift a, Shift b) => new(a.by - b.by, a.add - b.add, a.world - b.world);
    }

    /// <summary>Brings this object's rectangles up to its ancestors' moves not followed yet.</summary>
    internal void Follow()
    {
        if (runtime is not { m_lagging: true })
            return;
        Layout.CatchUpAncestorsAndSelf(this);
    }
    /// <summary>Product of the scales of this object and its ancestors.</summary>
    public Vector2 worldScale { get; internal set; } = Vector2.One;
    /// <summary>World transform of this node: world = local * scale + offset.</summary>
    internal Vector2 m_worldMul = Vector2.One;
    internal Vector2 m_worldAdd;

    public RectTransform? parentRect => gameObject.parent?.rectTransform;

    private void SetField(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        MarkLayoutDirty();
    }

    /// <summary>Asks for a layout pass over what a change of this object can move.</summary>
    public void MarkLayoutDirty()
    {
        if (runtime != null)
            Layout.MarkDirty(runtime, this);
    }

    internal bool m_layoutQueued;
    internal bool m_layoutRoot;
    internal bool m_moveQueued;
    // How far the object moved since the last pass, when only moved.
    internal Vector2 m_moved;

    // ---------------------------------------------------------------- conveniences for builders

    /// <summary>Stretches over the parent with the given insets (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Places a fixed-size box: anchor and pivot at the same fraction of parent and self.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Top-left anchored box at (x, y) of the given size, in parent units.</summary>
    public RectTransform PlaceTopLeft(float x, float y, float width, float height) =>
        Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Centred box offset from the parent's centre.</summary>
    public RectTransform PlaceCenter(float x, float y, float width, float height) =>
        Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));

    /// <summary>Full-width strip at the top (y from the top) of the given height.</summary>
    public RectTransform TopStrip(float y, float height, float insetX = 0)
    {
        anchorMin = new Vector2(0, 0);
        anchorMax = new Vector2(1, 0);
        pivot = new Vector2(0.5f, 0);
        anchoredPosition = new Vector2(0, y);
        sizeDelta = new Vector2(-2 * insetX, height);
        return this;
    }

    /// <summary>Full-width strip at the bottom (y up from the bottom) of the given height.</summary>
    public RectTransform BottomStrip(float y, float height, float insetX = 0)
    {
        anchorMin = new Vector2(0, 1);
        anchorMax = new Vector2(1, 1);
        pivot = new Vector2(0.5f, 1);
        anchoredPosition = new Vector2(0, -y);
        sizeDelta = new Vector2(-2 * insetX, height);
        return this;
    }

    public float width => rect.width;
    public float height => rect.height;

    /// <summary>Sets the size along one axis keeping the anchors (0 = horizontal, 1 = vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = parentRect?.rect.size ?? Vector2.Zero;
        var sd = sizeDelta;
        if (axis == 0)
            sd.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else
            sd.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Turns a point in canvas units into this object's local, unscaled layout space.</summary>
    public Vector2 WorldToLayout(Vector2 world)
    {
        Follow();
        return (world - m_worldAdd) / m_worldMul;
    }

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        var s = (RectTransform)source;
        m_anchorMin = s.m_anchorMin;
        m_anchorMax = s.m_anchorMax;
        m_pivot = s.m_pivot;
        m_anchoredPosition = s.m_anchoredPosition;
        m_sizeDelta = s.m_sizeDelta;
        m_localScale = s.m_localScale;
        MarkLayoutDirty();
    }
}
