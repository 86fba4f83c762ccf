/*
 * Moves a UI element by changing only its target position; OnFrame then pulls the anchored
 * position toward that target with SmoothDamp, carrying the velocity from frame to frame. MoveOut
 * and MoveIn may be called mid-slide, and the motion then turns smoothly because the velocity is
 * kept. Both first make sure that the rest position has been captured.
 */
using System.Numerics;
using Korvane.Engine.Scene;

namespace Korvane.Game.frame.widgets;

/// <summary>Slides an element between its rest position and rest + offset with a critically damped spring.</summary>
public sealed class UIElementMovementTransition : Component
{
    public Vector2 offsetValue = new(100, 0);
    public float smoothTime = 0.5f;

    private Vector2 m_myPos, m_targetPos, m_velocity;
    private bool m_isOutPos, m_started;

    public bool isOut => m_isOutPos;

    private void OnFirstFrame() => EnsureRest();

    private void EnsureRest()
    {
        if (m_started)
            return;
        // Captured once, before any offset is added. Without this guard, a MoveOut ahead of the
        // first frame would have its target overwritten by OnFirstFrame.
        m_started = true;
        m_myPos = m_targetPos = rectTransform.anchoredPosition;
    }

    private void OnFrame()
    {
        var pos = rectTransform.anchoredPosition;
        if (pos == m_targetPos && m_velocity == Vector2.Zero)
            return;
        rectTransform.anchoredPosition = SmoothDamp(pos, m_targetPos, ref m_velocity, smoothTime, Time.deltaTime);
    }

    public void MoveOut()
    {
        EnsureRest();
        if (m_isOutPos)
            return;
        m_targetPos += offsetValue;
        m_isOutPos = true;
    }

    public void MoveIn()
    {
        EnsureRest();
        if (!m_isOutPos)
            return;
        // Returns to the stored rest position rather than subtracting offsetValue, which may have
        // been changed since MoveOut.
        m_targetPos = m_myPos;
        m_isOutPos = false;
    }

    /// <summary>A critically damped spring toward the target that does not overshoot it.</summary>
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Stop exactly on the target instead of passing it.
        if (Vector2.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = Vector2.Zero;
        }
        // Snaps within 0.01 units at a speed below 0.01, so that OnFrame's exact comparison can
        // succeed and the element comes to rest.
        if (Vector2.DistanceSquared(result, target) < 1e-4f && velocity.LengthSquared() < 1e-4f)
        {
            result = target;
            velocity = Vector2.Zero;
        }
        return result;
    }
}
