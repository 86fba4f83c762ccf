using System.Collections;
using System.Numerics;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.widgets;

/// <summary>On a row of a vertical scroll view: glides the list so that the row shows at the top or in the middle.</summary>
public sealed class MakeMeVisibleInScroll : Component
{
    /// <summary>Within this distance the glide sets the target exactly and stops.</summary>
    public const float SnapDistance = 20f;

    public ScrollRect? scrollRect;
    public bool onTop;

    private RectTransform? m_content;
    private Routine? m_glide;

    public bool isGliding => m_glide != null;

    private void OnFirstFrame() => FindScroll();

    private void FindScroll()
    {
        scrollRect ??= gameObject.parent?.GetComponentInParent<ScrollRect>();
        m_content = scrollRect?.content;
    }

    /// <summary>The content offset (y down, 0 = at the start) that shows the row as asked.</summary>
    public Vector2 TargetOffset()
    {
        FindScroll();
        if (scrollRect == null || m_content == null)
            return Vector2.Zero;
        Layout.ForceNow(engine);
        var view = (scrollRect.viewport ?? scrollRect.rectTransform).rect.height;
        float d = rectTransform.worldRect.y - m_content.worldRect.y;
        if (!onTop)
            d -= 0.5f * view;
        float most = m_content.rect.height - view;
        if (d > most)
            d = most;
        return d <= 0 ? Vector2.Zero : new Vector2(0, d);
    }

    public void SnapMe()
    {
        var target = TargetOffset();
        if (m_content == null)
            return;
        StopRoutine(m_glide);
        m_glide = StartRoutine(Glide(new Vector2(-target.X, -target.Y)));
    }

    private IEnumerator Glide(Vector2 target)
    {
        var content = m_content!;
        while (true)
        {
            content.anchoredPosition = Vector2.Lerp(content.anchoredPosition, target, Math.Clamp(5f * Time.deltaTime, 0f, 1f));
            yield return WaitForEndOfFrame.Instance;
            if (Vector2.Distance(content.anchoredPosition, target) <= SnapDistance)
                break;
        }
        content.anchoredPosition = target;
        m_glide = null;
    }
}
