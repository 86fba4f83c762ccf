namespace Korvane.Engine.UI;

/// <summary>Keyframes (time, value) of one property of one object below the animator, interpolated linearly.</summary>
public sealed class AnimationTrack
{
    public AnimationTrack(AnimatedProperty property, string targetPath = "", params (float time, float value)[] keys)
    {
        this.property = property;
        this.targetPath = targetPath;
        this.keys = keys;
    }

    public AnimatedProperty property { get; }
    /// <summary>Path relative to the animator's object; empty for the object itself.</summary>
    public string targetPath { get; }
    public (float time, float value)[] keys { get; }

    public float Evaluate(float t)
    {
        if (keys.Length == 0)
            return 0;
        if (t <= keys[0].time)
            return keys[0].value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].time)
            {
                var (t0, v0) = keys[i - 1];
                var (t1, v1) = keys[i];
                float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
                return v0 + (v1 - v0) * u;
            }
        }
        return keys[^1].value;
    }
}
