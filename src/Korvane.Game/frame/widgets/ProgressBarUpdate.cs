/*
 * Moves a slider in a straight line from the last target to the new one, one step per frame.
 * SetNewSliderPos leaves the start, difference and elapsed fraction in fields that Animate reads,
 * so a running routine is stopped before they change. SetDefaultSlider jumps without a glide.
 */
using System.Collections;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.widgets;

/// <summary>A slider that glides to each new value in <see cref="updateTime"/> seconds.</summary>
public sealed class ProgressBarUpdate : Component
{
    public Slider? sliderComp;
    public float updateTime = 0.2f;

    private float m_lastNumber, m_newNumber, m_diff, m_tempTime, m_multiplier;
    private Routine? m_anim;

    private void OnCreate()
    {
        sliderComp ??= GetComponent<Slider>();
        // Taken once, so a later change of updateTime does not alter the speed; 0.2 seconds gives
        // 5 per second.
        m_multiplier = 1f / updateTime;
    }

    public void SetDefaultSlider(float num)
    {
        StopRoutine(m_anim);
        m_anim = null;
        m_lastNumber = m_newNumber = num;
        Show(num);
    }

    public void SetNewSliderPos(float newNum)
    {
        m_lastNumber = m_newNumber;
        StopRoutine(m_anim);
        m_anim = null;
        if (m_lastNumber == newNum)
            return;
        m_newNumber = newNum;
        m_diff = newNum - m_lastNumber;
        if (!gameObject.activeInHierarchy)
        {
            m_lastNumber = m_newNumber;
            Show(m_newNumber);
            return;
        }
        m_tempTime = 0;
        m_anim = StartRoutine(Animate());
    }

    private IEnumerator Animate()
    {
        while (m_tempTime < 1f)
        {
            yield return WaitForEndOfFrame.Instance;
            // From 10 to 30 at fraction 0.25 this shows 15. The loop never shows fraction 1, so
            // the exact target is set after it.
            Show(m_lastNumber + m_diff * m_tempTime);
            m_tempTime += Time.deltaTime * m_multiplier;
        }
        m_lastNumber = m_newNumber;
        Show(m_newNumber);
        m_anim = null;
    }

    private void Show(float v) => sliderComp?.SetValueWithoutNotify(v);
}
