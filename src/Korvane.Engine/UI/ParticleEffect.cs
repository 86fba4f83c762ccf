/*
 * Simulates short-lived particles in an array whose first m_count entries are the live ones. Play
 * clears them and emits the burst; OnFrame then ages, moves and removes them and adds new ones at
 * the steady rate. Drawing code can read the live part through the particles span.
 */
using System.Numerics;
using Korvane.Engine.Scene;

namespace Korvane.Engine.UI;

/// <summary>A light sparkle effect: small squares that burst from the centre and fade. Child effects play
/// and stop with it when asked through <see cref="Play(bool)"/>.</summary>
public sealed class ParticleEffect : Graphic
{
    public struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float life;
        public float size;
    }

    private Particle[] m_particles = new Particle[32];
    private int m_count;
    /// <summary>
    /// Not reset by Play, so a replay continues the sequence and looks different.
    /// </summary>
    private uint m_seed = 12345;
    private float m_emitCarry;

    public float duration = 1f;
    public bool loop;
    public int burst = 16;
    public float ratePerSecond;
    public float speed = 300f;
    public float particleSize = 12f;
    public float particleLife = 0.8f;

    public ParticleEffect() => raycastTarget = false;

    public bool isPlaying { get; private set; }
    public float playTime { get; private set; }
    /// <summary>
    /// A view over the current array: Emit may replace that array and OnFrame reorders it, so fetch
    /// it anew each time.
    /// </summary>
    public ReadOnlySpan<Particle> particles => new(m_particles, 0, m_count);

    public void Play(bool withChildren = true)
    {
        isPlaying = true;
        playTime = 0;
        m_count = 0;
        Emit(burst);
        if (withChildren)
        {
            foreach (var child in gameObject.GetComponentsInChildren<ParticleEffect>(true))
            {
                if (child != this)
                    child.Play(false);
            }
        }
    }

    public void Stop(bool withChildren = true)
    {
        isPlaying = false;
        m_count = 0;
        if (withChildren)
        {
            foreach (var child in gameObject.GetComponentsInChildren<ParticleEffect>(true))
            {
                if (child != this)
                    child.Stop(false);
            }
        }
    }

    private float Next()
    {
        // The top 24 bits divided by 2^24 give a value from 0 up to but not including 1, which a
        // float holds exactly.
        m_seed = m_seed * 1664525 + 1013904223;
        return (m_seed >> 8) / 16777216f;
    }

    private void Emit(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (m_count == m_particles.Length)
                Array.Resize(ref m_particles, m_particles.Length * 2);
            float angle = Next() * MathF.Tau;
            // Between 40% and 100% of the set speed: 120 to 300 at the default.
            float v = speed * (0.4f + 0.6f * Next());
            m_particles[m_count++] = new Particle
            {
                position = Vector2.Zero,
                velocity = new Vector2(MathF.Cos(angle) * v, MathF.Sin(angle) * v),
                life = particleLife * (0.6f + 0.4f * Next()),
                size = particleSize * (0.5f + Next()),
            };
        }
    }

    private void OnFrame()
    {
        if (!isPlaying)
            return;
        float dt = Time.deltaTime;
        playTime += dt;
        // Runs backwards because removal moves the last particle into the freed slot; that one has
        // already been stepped this frame.
        for (int i = m_count - 1; i >= 0; i--)
        {
            ref var p = ref m_particles[i];
            p.age += dt;
            p.position += p.velocity * dt;
            if (p.age >= p.life)
                m_particles[i] = m_particles[--m_count];
        }
        if (ratePerSecond > 0 && (loop || playTime < duration))
        {
            // Keeps the fraction between frames: 30 per second at 0.02 s adds 0.6, so the second
            // frame reaches 1.2, emits one and carries 0.2.
            m_emitCarry += ratePerSecond * dt;
            int n = (int)m_emitCarry;
            m_emitCarry -= n;
            Emit(n);
        }
        // A one-shot effect keeps playing past its duration until its last particle has died.
        if (!loop && playTime >= duration && m_count == 0)
            isPlaying = false;
    }

    protected internal override void CopySetUpFrom(Component source, CloneMap map)
    {
        // Only settings are copied below, so a copy does not take over live particles or the
        // playing state.
        base.CopySetUpFrom(source, map);
        var s = (ParticleEffect)source;
        duration = s.duration;
        loop = s.loop;
        burst = s.burst;
        ratePerSecond = s.ratePerSecond;
        speed = s.speed;
        particleSize = s.particleSize;
        particleLife = s.particleLife;
    }
}
