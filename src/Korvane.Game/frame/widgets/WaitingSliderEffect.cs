/*
 * Blocks taps on a button by turning off its graphic's raycast target while an animation plays.
 * StartEffect fires the trigger and schedules AnimFinish, which turns taps back on, after the clip
 * length read once in OnCreate.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.widgets;

/// <summary>A button's waiting animation: plays "start" and ignores taps until the "wait_effect" clip has run.</summary>
public sealed class WaitingSliderEffect : Component
{
    private Graphic? m_graphicElement;
    private Animator? m_animator;
    private float m_waitLength;

    private void OnCreate()
    {
        m_graphicElement = GetComponent<Graphic>();
        m_animator = GetComponent<Animator>();
        // Without an animator the wait is 0, so taps are not held back for a clip.
        m_waitLength = m_animator?.ClipLength("wait_effect") ?? 0f;
    }

    private void OnShow() => m_animator?.Play("default");

    public void StartEffect()
    {
        m_animator?.SetTrigger("start");
        if (m_graphicElement != null)
            m_graphicElement.raycastTarget = false;
        Invoke(nameof(AnimFinish), AnimFinish, m_waitLength);
    }

    public void AnimFinish()
    {
        if (m_graphicElement != null)
            m_graphicElement.raycastTarget = true;
    }
}
