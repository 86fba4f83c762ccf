using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>Lines children up left to right (right to left with <see cref="reverseArrangement"/>).</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <summary>The first child goes rightmost: a row in a right-to-left language.</summary>
    public bool reverseArrangement;

    protected internal override void CopySetUpFrom(Scene.Component source, Scene.CloneMap map)
    {
        base.CopySetUpFrom(source, map);
        reverseArrangement = ((HorizontalLayoutGroup)source).reverseArrangement;
    }

    internal override Vector2 Preferred(List<RectTransform> children, Func<RectTransform, Vector2> preferredOf)
    {
        float w = 0, h = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var p = preferredOf(children[i]);
            h = MathF.Max(h, p.Y);
            w += p.X + (i > 0 ? spacing : 0);
        }
        return new Vector2(w + padding.left + padding.right, h + padding.top + padding.bottom);
    }

    internal override void Arrange(Core.Rect own, List<RectTransform> children, Func<RectTransform, Vector2> preferredOf)
    {
        float inner = own.height - padding.top - padding.bottom;
        float innerW = own.width - padding.left - padding.right;
        float total = Preferred(children, preferredOf).X - padding.left - padding.right;
        float free = MathF.Max(0, innerW - total);
        // Flexible children share the free room (the part of a row that takes what the others leave); else the
        // children expand evenly to fill it, or align.
        float flexible = childControlWidth ? FlexibleTotal(children, true) : 0;
        float extra = flexible <= 0 && children.Count > 0 && childControlWidth && childForceExpandWidth ? free / children.Count : 0;
        float x = padding.left + (extra > 0 || flexible > 0 ? 0 : AlignX(free));
        for (int k = 0; k < children.Count; k++)
        {
            var c = children[reverseArrangement ? children.Count - 1 - k : k];
            var p = preferredOf(c);
            float w = (childControlWidth ? p.X : c.sizeDelta.X) + extra + (flexible > 0 ? free * Flexible(c, true) / flexible : 0);
            float h = childControlHeight ? (childForceExpandHeight ? inner : MathF.Min(p.Y, inner)) : c.sizeDelta.Y;
            float y = padding.top + AlignY(inner - h);
            PlaceChild(c, x, y, w, h);
            x += w + spacing;
        }
    }
}
