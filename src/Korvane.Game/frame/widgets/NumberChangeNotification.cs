using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Game.frame.text;
using Korvane.Game.frame.util;

namespace Korvane.Game.frame.widgets;

/// <summary>A number that counts to its new value in a fifth of a second, enlarged, green for a gain, red for a loss.</summary>
public sealed class NumberChangeNotification : Component
{
    private static readonly Color PositiveColor = new(0f, 1f, 0f, 1f);
    private static readonly Color NegativeColor = new(1f, 0f, 0f, 1f);

    public Engine.UI.Text? txtComp;

    private long m_lastNumber, m_newNumber, m_diff;
    private Color m_originalColor = Color.white;
    private float m_tempTime;
    private string m_stringFormat = "{0}";
    private Routine? m_count;

    /// <summary>The value the number is at or heading for.</summary>
    public long targetNumber => m_newNumber;
    public bool isCounting => m_count != null;

    private void OnCreate()
    {
        txtComp ??= GetComponent<Engine.UI.Text>();
        if (txtComp != null)
            m_originalColor = txtComp.color;
    }

    private void OnHide()
    {
        StopRoutine(m_count);
        m_count = null;
        ResetLook();
    }

    public void SetNumber(long num) => SetNumber(num, "{0}");

    /// <summary>Shows the number at once; <paramref name="stringFormat"/> stays in use for later changes.</summary>
    public void SetNumber(long num, string stringFormat)
    {
        StopRoutine(m_count);
        m_count = null;
        m_lastNumber = m_newNumber = num;
        m_stringFormat = stringFormat ?? "{0}";
        Show(num);
        if (txtComp != null)
            txtComp.rectTransform.localScale = Vector2.One;
    }

    /// <summary>Another format for the number (a new maximum after it); the number on screen takes it at once.</summary>
    public void SetFormat(string stringFormat)
    {
        if (stringFormat == m_stringFormat)
            return;
        m_stringFormat = stringFormat;
        if (m_count == null)
            Show(m_newNumber);
    }

    public void SetNewNumber(long newNum)
    {
        // A change during a count starts from the previous target, not from the value on screen.
        m_lastNumber = m_newNumber;
        StopRoutine(m_count);
        m_count = null;
        if (newNum == m_lastNumber)
            return;
        m_newNumber = newNum;
        m_diff = newNum - m_lastNumber;
        if (!gameObject.activeInHierarchy || txtComp == null)
        {
            m_lastNumber = m_newNumber;
            Show(m_newNumber);
            return;
        }
        txtComp.color = m_diff < 0 ? NegativeColor : PositiveColor;
        txtComp.rectTransform.localScale = new Vector2(1.2f, 1.2f);
        m_tempTime = 0;
        m_count = StartRoutine(Count());
    }

    private IEnumerator Count()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            float step = MathF.Round(m_tempTime * m_diff, MidpointRounding.ToEven);
            Show(m_lastNumber + (long)step);
            m_tempTime += 5f * Time.deltaTime;
            if (m_tempTime >= 1f)
                break;
        }
        m_lastNumber = m_newNumber;
        Show(m_newNumber);
        ResetLook();
        m_count = null;
    }

    private void ResetLook()
    {
        if (txtComp == null)
            return;
        txtComp.color = m_originalColor;
        txtComp.rectTransform.localScale = Vector2.One;
    }

    private void Show(long value)
    {
        if (txtComp == null)
            return;
        string s = string.Format(CultureInfo.InvariantCulture, m_stringFormat, Utility.FormatNumber(value, 2));
        if (txtComp.GetComponent<TextPic>() is { } pic)
            pic.text = s;
        else
            txtComp.text = s;
    }
}
