using System.Numerics;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>Arranges its active children; the layout pass asks it for its preferred size and then places them.</summary>
public abstract class LayoutGroup : Component
{
    public Padding padding;
    public float spacing;
    /// <summary>Where the children sit when they need less room than the group has.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>Size the children across the group's main axis to fill it.</summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight;
    public bool childControlWidth = true;
    public bool childControlHeight = true;

    internal abstract Vector2 Preferred(List<RectTransform> children, Func<RectTransform, Vector2> preferredOf);
    internal abstract void Arrange(Core.Rect own, List<RectTransform> children, Func<RectTransform, Vector2> preferredOf);

    protected static void PlaceChild(RectTransform child, float x, float y, float w, float h)
    {
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.Zero;
        child.pivot = Vector2.Zero;
        child.anchoredPosition = new Vector2(x, y);
        child.sizeDelta = new Vector2(w, h);
    }

    /// <summary>The share of a group's free room along its axis a child takes (its layout element's flexible width or
    /// height; 0 without one).</summary>
    protected static float Flexible(RectTransform child, bool width)
    {
        var le = child.gameObject.GetComponent<LayoutElement>();
        return le == null ? 0 : MathF.Max(0, width ? le.flexibleWidth : le.flexibleHeight);
    }

    /// <summary>The flexible shares of the children along the group's axis, added up.</summary>
    protected static float FlexibleTotal(List<RectTransform> children, bool width)
    {
        float total = 0;
        for (int i = 0; i < children.Count; i++)
            total += Flexible(children[i], width);
        return total;
    }

    protected float AlignX(float free) => childAlignment switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => free * 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => free,
        _ => 0,
    };

    protected float AlignY(float free) => childAlignment switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => free * 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => free,
        _ => 0,
    };

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        var s = (LayoutGroup)source;
        padding = s.padding;
        spacing = s.spacing;
        childAlignment = s.childAlignment;
        childForceExpandWidth = s.childForceExpandWidth;
        childForceExpandHeight = s.childForceExpandHeight;
        childControlWidth = s.childControlWidth;
        childControlHeight = s.childControlHeight;
    }
}
