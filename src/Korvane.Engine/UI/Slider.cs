/*
 * Code and pointer input both end in Set, which clamps, optionally rounds, stores m_value, places
 * the fill and handle through their anchors and then raises onValueChanged if asked. Presses and
 * drags get there through SetFromPointer, which turns a position into a fraction of the slider's
 * width and assigns normalizedValue. The limits are plain fields, so changing one neither clamps
 * the value again nor redraws until the next Set.
 */
using System.Numerics;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>A horizontal value picker; the fill rectangle stretches to the value.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float m_value;

    public float minValue = 0f;
    public float maxValue = 1f;
    public bool wholeNumbers;
    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;

    public UIEvent<float> onValueChanged { get; private set; } = new();

    public float value
    {
        get => m_value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal limits give 0 instead of a division by zero.
        get => maxValue == minValue ? 0 : (m_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Ordering the bounds keeps Math.Clamp from throwing when minValue is above maxValue; such
        // a slider runs backwards, with the larger value at the left.
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers)
            v = MathF.Round(v);
        if (v == m_value)
        {
            // Redraws for an unchanged value too, because the limits or the rectangles may have
            // changed since the last call.
            UpdateVisuals();
            return;
        }
        m_value = v;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = Math.Clamp(normalizedValue, 0, 1);
        if (fillRect != null)
        {
            fillRect.anchorMin = Vector2.Zero;
            fillRect.anchorMax = new Vector2(t, 1);
            fillRect.sizeDelta = Vector2.Zero;
            fillRect.anchoredPosition = Vector2.Zero;
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(t, 0.5f);
            handleRect.anchorMax = new Vector2(t, 0.5f);
            handleRect.anchoredPosition = Vector2.Zero;
        }
    }

    private void OnCreate() => UpdateVisuals();

    private void SetFromPointer(PointerEvent e)
    {
        if (!IsInteractable())
            return;
        var local = rectTransform.WorldToLayout(e.position);
        var r = rectTransform.rect;
        if (r.width <= 0)
            return;
        // With limits 0 to 10 and wholeNumbers on, a press 74 units into a width of 200 gives
        // 0.37, then 3.7, stored as 4.
        normalizedValue = Math.Clamp((local.X - r.x) / r.width, 0, 1);
    }

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e);
    public void OnBeginDrag(PointerEvent e) => SetFromPointer(e);
    public void OnDrag(PointerEvent e) => SetFromPointer(e);
    public void OnEndDrag(PointerEvent e) => SetFromPointer(e);

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        base.CopySetUpFrom(source, map);
        var s = (Slider)source;
        minValue = s.minValue;
        maxValue = s.maxValue;
        wholeNumbers = s.wholeNumbers;
        fillRect = map.Remap(s.fillRect);
        handleRect = map.Remap(s.handleRect);
        // Written to the field directly, so copying raises no event.
        m_value = s.m_value;
    }
}
