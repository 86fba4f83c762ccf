/*
 * Derives a column count from the width, then sizes the group in Preferred and places the children
 * in Arrange. Both use Columns, but Preferred is given no width, so it relies on the one the last
 * Arrange stored in m_lastWidth.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>Places children in cells of one size, row by row, as many per row as fit (or a fixed count).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 gridSpacing;
    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int fixedColumnCount;
    /// <summary>Each row fills from the right: a grid in a right-to-left language.</summary>
    public bool reverseArrangement;

    private int Columns(float width)
    {
        if (fixedColumnCount > 0)
            return fixedColumnCount;
        float inner = width - padding.left - padding.right;
        // The last column needs no gap after it, so one gap is added before dividing: width 320,
        // cells 100, gap 10 give 330 / 110 = 3. The minimum of 1 keeps Preferred from dividing by
        // zero.
        return Math.Max(1, (int)((inner + gridSpacing.X) / (cellSize.X + gridSpacing.X)));
    }

    internal float m_lastWidth = 1080;

    internal override Vector2 Preferred(List<RectTransform> children, Func<RectTransform, Vector2> preferredOf)
    {
        int cols = Columns(m_lastWidth);
        // Rounds up: 7 children in 3 columns give 9 / 3 = 3 rows, and no children give 0.
        int rows = (children.Count + cols - 1) / cols;
        float w = cols * cellSize.X + Math.Max(0, cols - 1) * gridSpacing.X;
        float h = rows * cellSize.Y + Math.Max(0, rows - 1) * gridSpacing.Y;
        return new Vector2(w + padding.left + padding.right, h + padding.top + padding.bottom);
    }

    internal override void Arrange(Core.Rect own, List<RectTransform> children, Func<RectTransform, Vector2> preferredOf)
    {
        m_lastWidth = own.width;
        int cols = Columns(own.width);
        float used = cols * cellSize.X + Math.Max(0, cols - 1) * gridSpacing.X;
        float x0 = padding.left + AlignX(MathF.Max(0, own.width - padding.left - padding.right - used));
        for (int i = 0; i < children.Count; i++)
        {
            // With 3 columns reversed, children 0, 1, 2 take columns 2, 1, 0, so a short last row
            // leaves its gap on the left.
            int col = reverseArrangement ? cols - 1 - i % cols : i % cols, row = i / cols;
            PlaceChild(children[i], x0 + col * (cellSize.X + gridSpacing.X), padding.top + row * (cellSize.Y + gridSpacing.Y), cellSize.X, cellSize.Y);
        }
    }

    protected internal override void CopySetUpFrom(Scene.Component source, Scene.CloneMap map)
    {
        base.CopySetUpFrom(source, map);
        var s = (GridLayoutGroup)source;
        cellSize = s.cellSize;
        gridSpacing = s.gridSpacing;
        fixedColumnCount = s.fixedColumnCount;
        reverseArrangement = s.reverseArrangement;
    }
}
