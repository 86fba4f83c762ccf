/*
 * Carries one pointer press through down, drag and release, then passes the wheel to a scroll
 * handler and typed characters and edit keys to the focused field. Process does this in a fixed
 * order: a press hit-tests and stores the nearest active handlers, and the hold and release steps
 * work from those until release or CancelPress clears them. The handlers share a single
 * PointerEvent that Fill overwrites, so a handler must copy what it wants to keep. Focus is held
 * apart from the press and changes through SetFocus.
 */
using System.Numerics;
using Korvane.Engine.Input;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>
/// Turns the frame's pointer, wheel and keys into UI events: press, release and click on the topmost raycast
/// target (bubbling to the nearest handler up the hierarchy), drags past a threshold, the wheel, and typed text
/// to the focused field.
/// </summary>
public sealed class EventSystem
{
    private readonly EngineRuntime m_runtime;
    private readonly PointerEvent m_event = new();
    private Component? m_downTarget;
    private Component? m_clickTarget;
    private Component? m_dragCandidate;
    private IDragHandler? m_dragging;
    private Vector2 m_pressScreen;
    private Vector2 m_lastScreen;
    private float m_pressScale = 1f;

    internal EventSystem(EngineRuntime runtime) => m_runtime = runtime;

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    public IFocusable? focused { get; private set; }

    /// <summary>The graphic the pointer last went down on (null when it went down on nothing).</summary>
    public Graphic? lastPressed { get; private set; }

    public void SetFocus(IFocusable? field)
    {
        if (focused == field)
            return;
        var old = focused;
        // The new focus is stored before the callbacks run, so OnBlur and OnFocus already see it
        // in focused.
        focused = field;
        old?.OnBlur();
        field?.OnFocus();
    }

    internal void Process()
    {
        var input = m_runtime.Input;
        var renderer = m_runtime.Renderer;
        var p = input.pointerPosition;

        if (input.pointerDown)
        {
            renderer.Build();
            var hit = renderer.HitTest(p);
            lastPressed = hit;
            m_pressScreen = p;
            m_lastScreen = p;
            // The scale of the pressed canvas is kept until the next press, so a drag stays in the
            // same units when it leaves that canvas.
            m_pressScale = ScaleOf(hit);
            m_downTarget = Find<IPointerDownHandler>(hit);
            m_clickTarget = Find<IPointerClickHandler>(hit);
            m_dragCandidate = Find<IDragHandler>(hit);
            var newFocus = Find<IFocusable>(hit) as IFocusable;
            // A press outside the focused field blurs it at once. The new field is not focused
            // here; InputField asks for focus when its click arrives.
            if (focused != null && newFocus != focused)
                SetFocus(null);
            Fill(p);
            (m_downTarget as IPointerDownHandler)?.OnPointerDown(m_event);
        }

        if (input.pointerHeld && (m_downTarget != null || m_dragCandidate != null))
        {
            // Measured in screen pixels from the press point: with a threshold of 10, a move of
            // (6, 8) is exactly 10 and starts the drag.
            if (m_dragging == null && m_dragCandidate != null && Vector2.Distance(p, m_pressScreen) >= dragThreshold && m_dragCandidate.isActiveAndEnabled)
            {
                m_dragging = (IDragHandler)m_dragCandidate;
                // Once a drag begins, the release no longer counts as a click.
                m_clickTarget = null;
                Fill(p);
                m_event.dragging = true;
                m_dragging.OnBeginDrag(m_event);
            }
            else if (m_dragging != null && p != m_lastScreen)
            {
                Fill(p);
                m_event.dragging = true;
                m_dragging.OnDrag(m_event);
            }
        }

        if (input.pointerUp)
        {
            Fill(p);
            // The release goes to the object that took the press, wherever the pointer is now, so
            // a Button can drop its pressed tint.
            if (m_downTarget is IPointerUpHandler up && m_downTarget.isActiveAndEnabled)
                up.OnPointerUp(m_event);
            else if (m_downTarget != null && m_downTarget.GetComponent<IPointerUpHandler>() is { } upHandler)
                upHandler.OnPointerUp(m_event);
            if (m_dragging != null)
            {
                m_event.dragging = true;
                m_dragging.OnEndDrag(m_event);
            }
            else if (m_clickTarget != null && m_clickTarget.isActiveAndEnabled)
            {
                renderer.Build();
                var hit = renderer.HitTest(p);
                // Handlers are compared, not graphics, so pressing one child of a button and
                // releasing over another still clicks.
                if (Find<IPointerClickHandler>(hit) == m_clickTarget)
                    ((IPointerClickHandler)m_clickTarget).OnPointerClick(m_event);
            }
            m_downTarget = null;
            m_clickTarget = null;
            m_dragCandidate = null;
            m_dragging = null;
        }

        if (input.wheelDelta != 0)
        {
            renderer.Build();
            var hit = renderer.HitTest(p);
            if (Find<IScrollHandler>(hit) is IScrollHandler s)
            {
                Fill(p);
                m_event.scrollDelta = input.wheelDelta;
                s.OnScroll(m_event);
            }
        }

        m_lastScreen = p;

        if (focused is Component fc && !fc.isActiveAndEnabled)
            SetFocus(null);
        if (focused != null)
        {
            // Focus is tested again for each character because OnText can run listeners that
            // remove it.
            for (int i = 0; i < input.typedLength && focused != null; i++)
                focused.OnText(input.TypedChar(i));
            // Edit keys follow the text: with "a" and Backspace in one frame, the "a" goes in and
            // is then deleted.
            foreach (var key in s_editKeys)
            {
                if (focused != null && input.GetKeyDown(key))
                    focused.OnKey(key);
            }
        }
    }

    private static readonly Key[] s_editKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.Enter];

    private float ScaleOf(Graphic? g)
    {
        if (g == null)
            return 1f;
        return Rendering.UiRenderer.CanvasOf(g.gameObject)?.scaleFactor ?? 1f;
    }

    private void Fill(Vector2 screen)
    {
        float s = m_pressScale <= 0 ? 1f : m_pressScale;
        m_event.position = screen / s;
        m_event.pressPosition = m_pressScreen / s;
        // Movement since the previous frame in canvas units: 10 pixels at scale 2 give 5.
        m_event.delta = (screen - m_lastScreen) / s;
        m_event.scrollDelta = 0;
        m_event.dragging = false;
    }

    private static Component? Find<T>(Graphic? hit) where T : class
    {
        for (var o = hit?.gameObject; o != null; o = o.parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                // An inactive handler is passed over, so the search goes on to its siblings and
                // parents.
                if (comps[i] is T && comps[i].isActiveAndEnabled)
                    return comps[i];
            }
        }
        return null;
    }

    /// <summary>Forgets a press in progress (the pointer's target went away, a scene changed).</summary>
    public void CancelPress()
    {
        // No OnPointerUp or OnEndDrag is sent, and the focus stays.
        m_downTarget = null;
        m_clickTarget = null;
        m_dragCandidate = null;
        m_dragging = null;
    }
}
