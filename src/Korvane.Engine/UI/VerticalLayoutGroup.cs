using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    internal override Vector2 Preferred(List<RectTransform> children, Func<RectTransform, Vector2> preferredOf)
    {
        WidenControlled(children, rectTransform.m_rect.width - padding.left - padding.right);
        float w = 0, h = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var p = preferredOf(children[i]);
            w = MathF.Max(w, p.X);
            h += p.Y + (i > 0 ? spacing : 0);
        }
        return new Vector2(w + padding.left + padding.right, h + padding.top + padding.bottom);
    }

    internal override void Arrange(Core.Rect own, List<RectTransform> children, Func<RectTransform, Vector2> preferredOf)
    {
        float inner = own.width - padding.left - padding.right;
        WidenControlled(children, inner);
        float total = Preferred(children, preferredOf).Y - padding.top - padding.bottom;
        float free = MathF.Max(0, own.height - padding.top - padding.bottom - total);
        // Flexible children share the free room (a list that fills what its column leaves); else it aligns them.
        float flexible = childControlHeight ? FlexibleTotal(children, false) : 0;
        float y = padding.top + (flexible > 0 ? 0 : AlignY(free));
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var p = preferredOf(c);
            float w = childControlWidth && childForceExpandWidth ? inner : (childControlWidth ? MathF.Min(p.X, inner) : c.sizeDelta.X);
            float h = childControlHeight ? p.Y + (flexible > 0 ? free * Flexible(c, false) / flexible : 0) : c.sizeDelta.Y;
            float x = padding.left + AlignX(inner - w);
            PlaceChild(c, x, y, w, h);
            y += h + spacing;
        }
    }

    // Children the group stretches across get that width before they are measured, so a wrapped text (a row just
    // copied from a template of another width) counts the lines it will have, in this pass.
    private void WidenControlled(List<RectTransform> children, float inner)
    {
        if (!(childControlWidth && childForceExpandWidth) || inner <= 0)
            return;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].m_rect;
            if (r.width != inner)
                children[i].m_rect = new Core.Rect(r.x, r.y, inner, r.height);
        }
    }
}
