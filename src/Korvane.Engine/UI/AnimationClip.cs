namespace Korvane.Engine.UI;

/// <summary>A named animation of known length: property tracks and calls at given times.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public List<AnimationTrack> tracks { get; } = [];
    /// <summary>Calls made when playback passes their time (an effect starting, say).</summary>
    public List<(float time, string method)> events { get; } = [];

    public AnimationClip Track(AnimatedProperty property, string targetPath, params (float time, float value)[] keys)
    {
        tracks.Add(new AnimationTrack(property, targetPath, keys));
        return this;
    }

    public AnimationClip Event(float time, string method)
    {
        events.Add((time, method));
        return this;
    }

    /// <summary>Grow from <paramref name="from"/> to full size while fading in.</summary>
    public static AnimationClip PopIn(string name, float length, float from = 0.8f, string target = "") =>
        new AnimationClip(name, length)
            .Track(AnimatedProperty.Scale, target, (0, from), (length * 0.7f, 1.04f), (length, 1f))
            .Track(AnimatedProperty.Alpha, target, (0, 0), (length * 0.5f, 1f));

    /// <summary>Shrink to <paramref name="to"/> while fading out.</summary>
    public static AnimationClip PopOut(string name, float length, float to = 0.8f, string target = "") =>
        new AnimationClip(name, length)
            .Track(AnimatedProperty.Scale, target, (0, 1f), (length, to))
            .Track(AnimatedProperty.Alpha, target, (0, 1f), (length, 0f));

    public static AnimationClip Fade(string name, float length, float from, float to, string target = "") =>
        new AnimationClip(name, length).Track(AnimatedProperty.Alpha, target, (0, from), (length, to));
}
