using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;

namespace Korvane.Game.frame.ui;

/// <summary>
/// The tooltip bubble: a short text hanging by one corner's arrow from a point of the screen. It is sized and
/// placed 0.05 second after it appears (once its text is laid out) and stays transparent until then.
/// </summary>
public sealed class ToolTips : Component
{
    private const float LineHeight = 45f;
    private const float Padding = 44f;
    private const float Offset = 10f;
    /// <summary>The room kept between the bubble and its parent's sides.</summary>
    private const float EdgeMargin = 16f;

    public eToolTipsAlignment tooltipsAlignment;
    public Image? bgImg;
    public Text? msgTxt;
    public GameObject? topLeftArrow;
    public GameObject? topRightArrow;
    public GameObject? bottomLeftArrow;
    public GameObject? bottomRightArrow;

    private RectTransform? myRect;
    // Pivots as fractions of the bubble, x from the left and y from the bottom, as the looks were drawn.
    private readonly Vector2 m_topLeftAnchor = new(0.17f, 1f);
    private readonly Vector2 m_topRightAnchor = new(0.83f, 1f);
    private readonly Vector2 m_bottomLeftAnchor = new(0.17f, 0f);
    private readonly Vector2 m_bottomRightAnchor = new(0.83f, 0f);
    private readonly Dictionary<GameObject, float> m_arrowX = [];
    private Vector3 m_posOffset;
    private Vector3 m_pos;
    private Color m_bgColor;
    private Color m_msgColor;

    public bool IsVisible => gameObject.activeSelf;

    private void OnCreate()
    {
        m_bgColor = bgImg?.color ?? Color.white;
        m_msgColor = msgTxt?.color ?? Color.black;
        myRect = rectTransform;
        Hide();
    }

    /// <summary>Shows the message hanging from <paramref name="pos"/> (a point of the bubble's parent, y down),
    /// replacing a bubble already shown.</summary>
    public void Show(eToolTipsAlignment alignment, Vector3 pos, string msg)
    {
        if (IsVisible)
            Hide();
        tooltipsAlignment = alignment;
        // Top corners hang below the point, bottom corners above it.
        m_posOffset = alignment is eToolTipsAlignment.TopLeft or eToolTipsAlignment.TopRight
            ? new Vector3(0, -Offset, 0)
            : new Vector3(0, Offset, 0);
        m_pos = pos;
        if (msgTxt != null)
            text.TextPic.Assign(msgTxt, msg);
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        if (bgImg != null)
            bgImg.color = m_bgColor.WithAlpha(0f);
        if (msgTxt != null)
            msgTxt.color = m_msgColor.WithAlpha(0f);
        gameObject.SetActive(false);
    }

    private void OnShow()
    {
        foreach (var arrow in new[] { topLeftArrow, topRightArrow, bottomLeftArrow, bottomRightArrow })
            arrow?.SetActive(false);
        CancelInvoke(nameof(Place));
        Invoke(Place, 0.05f);
    }

    private void Place()
    {
        if (!gameObject.activeInHierarchy || myRect == null)
            return;
        int lines = msgTxt?.lineCount ?? 1;
        float width = myRect.rect.width;
        myRect.anchorMin = Vector2.Zero;
        myRect.anchorMax = Vector2.Zero;
        myRect.sizeDelta = new Vector2(width, lines * LineHeight + Padding);
        var (anchor, arrow) = tooltipsAlignment switch
        {
            eToolTipsAlignment.TopLeft => (m_topLeftAnchor, topLeftArrow),
            eToolTipsAlignment.TopRight => (m_topRightAnchor, topRightArrow),
            eToolTipsAlignment.BottomLeft => (m_bottomLeftAnchor, bottomLeftArrow),
            _ => (m_bottomRightAnchor, bottomRightArrow),
        };
        // The layout's y grows downwards: a pivot at the top is y 0 here, and "down 10" is +10.
        myRect.pivot = new Vector2(anchor.X, 1f - anchor.Y);
        arrow?.SetActive(true);
        myRect.anchoredPosition = new Vector2(m_pos.X + m_posOffset.X, m_pos.Y - m_posOffset.Y);
        KeepInside(width, arrow);
        if (bgImg != null)
            bgImg.color = m_bgColor.WithAlpha(1f);
        if (msgTxt != null)
            msgTxt.color = m_msgColor.WithAlpha(1f);
    }

    /// <summary>Moves the bubble sideways back inside its parent when it would stick out, and its arrow the other way,
    /// so the arrow still points at the same spot.</summary>
    private void KeepInside(float width, GameObject? arrow)
    {
        if (myRect == null || gameObject.parent?.rectTransform is not { } parent)
            return;
        float parentWidth = parent.rect.width;
        float left = myRect.anchoredPosition.X - myRect.pivot.X * width;
        float shift = 0;
        if (left + width > parentWidth - EdgeMargin)
            shift = parentWidth - EdgeMargin - (left + width);
        if (left + shift < EdgeMargin)
            shift = EdgeMargin - left;
        myRect.anchoredPosition = new Vector2(myRect.anchoredPosition.X + shift, myRect.anchoredPosition.Y);
        if (arrow == null)
            return;
        var at = arrow.rectTransform;
        if (!m_arrowX.TryGetValue(arrow, out float baseX))
            m_arrowX[arrow] = baseX = at.anchoredPosition.X;
        at.anchoredPosition = new Vector2(baseX - shift, at.anchoredPosition.Y);
    }
}
