/*
 * Turns drags, wheel steps and leftover drag speed into changes of one value, offset, whose setter
 * clamps to scrollRange, moves the content and raises onValueChanged. The position is not stored
 * here: offset is read back from the content's anchoredPosition, and the normalised properties are
 * computed from it. OnDrag also builds up m_velocity, which OnFrame spends as a glide once
 * m_dragging is cleared; a new drag, a wheel step or StopMovement ends the glide.
 */
using System.Numerics;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>
/// A scroll view: the content moves inside the viewport (which should carry a <see cref="RectMask"/>) by drag,
/// the wheel and code. The content is expected to be anchored at the viewport's top-left. Normalised positions
/// follow the usual convention: vertical 1 is the top, horizontal 0 is the left edge.
/// </summary>
public sealed class ScrollRect : Component, IDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public bool inertia = true;
    /// <summary>
    /// Fraction of the speed left after one second of gliding: at 0.135, 1000 units per second
    /// falls to 135.
    /// </summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 60f;

    private Vector2 m_velocity;
    private bool m_dragging;

    public UIEvent<Vector2> onValueChanged { get; private set; } = new();

    public Vector2 velocity
    {
        get => m_velocity;
        set => m_velocity = value;
    }

    public bool isDragging => m_dragging;

    private RectTransform View => viewport ?? rectTransform;

    /// <summary>How far the content can move along each axis (never negative).</summary>
    public Vector2 scrollRange
    {
        get
        {
            if (content == null)
                return Vector2.Zero;
            var c = content.rect;
            var v = View.rect;
            return new Vector2(MathF.Max(0, c.width - v.width), MathF.Max(0, c.height - v.height));
        }
    }

    /// <summary>The content's offset from the top-left, in canvas units (0 = at the start).</summary>
    public Vector2 offset
    {
        get => content == null ? Vector2.Zero : new Vector2(-content.anchoredPosition.X, -content.anchoredPosition.Y);
        set
        {
            if (content == null)
                return;
            // The range is worked out again on each write, so a resized content or viewport counts
            // at once. A disabled axis is forced to 0, not left where it was.
            var range = scrollRange;
            var o = new Vector2(horizontal ? Math.Clamp(value.X, 0, range.X) : 0, vertical ? Math.Clamp(value.Y, 0, range.Y) : 0);
            var pos = new Vector2(-o.X, -o.Y);
            // Pushing against an end clamps to the current position and so raises no event.
            if (content.anchoredPosition == pos)
                return;
            content.anchoredPosition = pos;
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    public float verticalNormalizedPosition
    {
        get
        {
            var range = scrollRange.Y;
            // With content 500 tall in a viewport of 200 the range is 300, so offset 75 reads as
            // 0.75. Content that fits reads as 1, which also avoids dividing by zero.
            return range <= 0 ? 1f : 1f - offset.Y / range;
        }
        set
        {
            var range = scrollRange.Y;
            offset = new Vector2(offset.X, (1f - Math.Clamp(value, 0f, 1f)) * range);
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            var range = scrollRange.X;
            return range <= 0 ? 0f : offset.X / range;
        }
        set
        {
            var range = scrollRange.X;
            offset = new Vector2(Math.Clamp(value, 0f, 1f) * range, offset.Y);
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // The axes are written one after the other, so a change on both raises onValueChanged
            // twice, first with the old vertical value.
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public void StopMovement() => m_velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEvent e)
    {
        m_dragging = true;
        m_velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEvent e)
    {
        offset -= Mask(e.delta);
        float dt = Time.unscaledDeltaTime;
        // Averages the old velocity with this event's speed to smooth jitter: from rest, a delta
        // of 10 over 0.02 s gives -250, then -375 if repeated.
        if (dt > 0)
            m_velocity = Vector2.Lerp(m_velocity, -Mask(e.delta) / dt, 0.5f);
    }

    public void OnEndDrag(PointerEvent e) => m_dragging = false;

    public void OnScroll(PointerEvent e)
    {
        m_velocity = Vector2.Zero;
        var d = new Vector2(0, -e.scrollDelta * scrollSensitivity);
        // A view that scrolls only sideways takes the wheel's step as a horizontal one.
        if (!vertical && horizontal)
            d = new Vector2(d.Y, 0);
        offset += d;
    }

    private Vector2 Mask(Vector2 v) => new(horizontal ? v.X : 0, vertical ? v.Y : 0);

    private void OnFrame()
    {
        if (m_dragging || !inertia || m_velocity == Vector2.Zero)
            return;
        float dt = Time.unscaledDeltaTime;
        var before = offset;
        offset += m_velocity * dt;
        // Raising the rate to the power dt makes the decay the same at any frame rate.
        m_velocity *= MathF.Pow(decelerationRate, dt);
        // Ends the glide below one unit per second, or when the clamp at an end left the offset
        // unchanged, so no speed lingers against the edge.
        if (m_velocity.LengthSquared() < 1f || offset == before)
            m_velocity = Vector2.Zero;
    }

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        var s = (ScrollRect)source;
        content = map.Remap(s.content);
        viewport = map.Remap(s.viewport);
        horizontal = s.horizontal;
        vertical = s.vertical;
        inertia = s.inertia;
        decelerationRate = s.decelerationRate;
        scrollSensitivity = s.scrollSensitivity;
    }
}
