namespace Korvane.Desktop;

/// <summary>
/// Decides when the window is shown the game's picture again. A new picture is always shown; an unchanged one only
/// when the window needs it (moved game area, resize, focus regained) and at a slow steady rate, so that a window
/// uncovered by another gets its pixels back soon without costing a copy every frame.
/// </summary>
public sealed class PresentPolicy
{
    /// <summary>The longest an unchanged picture goes without being shown again, in seconds.</summary>
    public const double RefreshSeconds = 0.5;

    /// <summary>The window's state in a frame: the game area in pixels, and Raylib's resize and focus flags.</summary>
    public readonly record struct Window(float x, float y, float width, float height, bool resized, bool focused);

    private Window m_last;
    private bool m_any;
    private double m_presentedAt;

    public bool ShouldPresent(bool redrawn, Window window, double now)
    {
        bool moved = !m_any || window.x != m_last.x || window.y != m_last.y || window.width != m_last.width || window.height != m_last.height;
        bool focusGained = window.focused && !m_last.focused;
        m_last = window;
        m_any = true;
        return redrawn || moved || window.resized || focusGained || now - m_presentedAt >= RefreshSeconds;
    }

    public void Presented(double now) => m_presentedAt = now;
}
