/*
 * Moves one alpha value up or down each frame and turns round at either end, starting downwards
 * from the image's own alpha.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.widgets;

/// <summary>Pulses an image's alpha between 0 and 1.</summary>
public sealed class Glow : Component
{
    public Image? image;
    public float speed = 2f;

    private Color m_color;
    private float m_alpha;
    private bool m_fade = true;

    private void OnFirstFrame()
    {
        image ??= GetComponent<Image>();
        if (image == null)
            return;
        m_color = image.color;
        m_alpha = m_color.a;
    }

    private void OnFrame()
    {
        if (image == null)
            return;
        // At speed 2 a full sweep from 1 to 0 takes half a second.
        m_alpha += (m_fade ? -1f : 1f) * Time.deltaTime * speed;
        if (m_alpha <= 0f)
        {
            m_alpha = 0f;
            m_fade = false;
        }
        else if (m_alpha >= 1f)
        {
            m_alpha = 1f;
            m_fade = true;
        }
        // Red, green and blue come from the first frame, so colour changes made elsewhere are
        // overwritten.
        image.color = new Color(m_color.r, m_color.g, m_color.b, m_alpha);
    }
}
