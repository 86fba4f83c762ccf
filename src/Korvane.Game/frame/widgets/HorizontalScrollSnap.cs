using System.Numerics;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.widgets;

/// <summary>A horizontal carousel on a scroll view: one page per child of the content, each a viewport wide;
/// after a drag it settles on the nearest page.</summary>
public sealed class HorizontalScrollSnap : Component
{
    public int startingScreen;
    /// <summary>Fraction of the remaining distance covered per second while settling.</summary>
    public float settleSpeed = 10f;

    private ScrollRect? m_scroll;
    private int m_currentPage;
    private bool m_wasDragging;

    public UIEvent onDragBegin { get; private set; } = new();
    public UIEvent onDragEnd { get; private set; } = new();

    public int CurrentPage => m_currentPage;
    public int pageCount => m_scroll?.content?.gameObject.childCount ?? 0;

    private void OnCreate() => m_scroll = GetComponent<ScrollRect>();

    private void OnShow() => m_currentPage = Math.Clamp(startingScreen, 0, Math.Max(0, pageCount - 1));

    public void GoToScreen(int page) => m_currentPage = Math.Clamp(page, 0, Math.Max(0, pageCount - 1));

    private float PageWidth => (m_scroll?.viewport ?? rectTransform).rect.width;

    private void OnFrame()
    {
        if (m_scroll == null)
            return;
        bool dragging = m_scroll.isDragging;
        if (dragging && !m_wasDragging)
            onDragBegin.Invoke();
        if (!dragging && m_wasDragging)
        {
            if (PageWidth > 0)
                m_currentPage = Math.Clamp((int)MathF.Round(m_scroll.offset.X / PageWidth), 0, Math.Max(0, pageCount - 1));
            onDragEnd.Invoke();
        }
        m_wasDragging = dragging;
        if (dragging)
            return;
        m_scroll.StopMovement();
        var o = m_scroll.offset;
        float target = m_currentPage * PageWidth;
        float x = MathF.Abs(target - o.X) < 0.5f ? target : o.X + (target - o.X) * Math.Clamp(settleSpeed * Time.deltaTime, 0f, 1f);
        m_scroll.offset = new Vector2(x, o.Y);
    }
}
