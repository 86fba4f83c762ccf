/*
 * Gathers the graphics below the panel, hidden ones included, and lowers their alpha together in
 * one routine. Hiding the panel stops that routine, so its callback is not run.
 */
using System.Collections;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.widgets;

/// <summary>Fades every graphic of a panel out in about half a second, then calls back.</summary>
public sealed class FadeOutPanel : Component
{
    public float m_fadeSpeed = 2f;

    private List<Graphic> graphicElements = [];
    private Action? m_callback;
    private Routine? m_fade;

    private void OnFirstFrame() => graphicElements = GetComponentsInChildren<Graphic>(true);

    private void OnHide()
    {
        StopRoutine(m_fade);
        m_fade = null;
    }

    public void FadeOut(Action? callback)
    {
        if (graphicElements.Count == 0)
            graphicElements = GetComponentsInChildren<Graphic>(true);
        m_callback = callback;
        // A second call restarts the fade at full alpha, and just the newer callback runs.
        StopRoutine(m_fade);
        m_fade = StartRoutine(Fade());
    }

    private IEnumerator Fade()
    {
        // One alpha is shared by all graphics, so a half-transparent one jumps up to nearly opaque
        // first.
        float alpha = 1f;
        while (alpha > 0f)
        {
            alpha -= Time.deltaTime * m_fadeSpeed;
            foreach (var g in graphicElements)
            {
                var c = g.color;
                g.color = new Color(c.r, c.g, c.b, Math.Max(0f, alpha));
            }
            yield return WaitForEndOfFrame.Instance;
        }
        // Cleared before the callback, which may start another fade and store its routine here.
        m_fade = null;
        m_callback?.Invoke();
    }
}
