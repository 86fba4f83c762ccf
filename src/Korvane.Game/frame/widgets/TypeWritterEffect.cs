using Korvane.Engine.Scene;

namespace Korvane.Game.frame.widgets;

/// <summary>Types a text in over <see cref="timeToFinish"/> seconds, once.</summary>
public sealed class TypeWritterEffect : Component
{
    public bool startEffect = true;
    public Engine.UI.Text? textObj;
    public float timeToFinish = 2f;

    private string m_txt = "";
    private float m_perSecondCount;
    private float m_tempTime;

    /// <summary>The full text to type; by default the text object's own content when it first shows.</summary>
    public Func<Engine.UI.Text, string>? textSource;

    private void OnCreate() => textObj ??= GetComponent<Engine.UI.Text>();

    private void OnShow()
    {
        if (textObj == null || m_tempTime >= timeToFinish)
            return;
        m_txt = textSource?.Invoke(textObj) ?? (m_txt.Length > 0 ? m_txt : textObj.text);
        m_tempTime = 0;
        m_perSecondCount = m_txt.Length / timeToFinish;
        textObj.text = "";
    }

    private void OnFrame()
    {
        if (!startEffect || textObj == null || m_tempTime >= timeToFinish)
            return;
        m_tempTime += Time.deltaTime;
        int n = Math.Min(m_txt.Length, (int)MathF.Round(m_tempTime * m_perSecondCount, MidpointRounding.ToEven));
        if (textObj.text.Length != n)
            textObj.text = m_txt[..n];
    }
}
