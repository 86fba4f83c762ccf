/*
 * Simulates playback with end times instead of sound. Load measures the file and returns a Clip,
 * which the other calls cast back, so they accept only this device's handles. Play stamps the end
 * from the injected clock, which must count seconds, and IsPlaying compares on demand, leaving
 * Update nothing to do.
 */
using System.Buffers.Binary;

namespace Korvane.Engine.Audio;

/// <summary>
/// No sound, but the same observable behaviour: a playing clip stops after its length (read from the WAV
/// header), so game code and tests see what a player would hear.
/// </summary>
public sealed class SilentAudioDevice(Func<double> clock) : IAudioDevice
{
    private sealed class Clip(string file, double length)
    {
        public readonly string file = file;
        public readonly double length = length;
        /// <summary>
        /// Negative infinity means never played, or stopped.
        /// </summary>
        public double endsAt = double.NegativeInfinity;
        public bool loop;
        public float volume;
    }

    public bool isReady => false;

    public object? Load(string file) => File.Exists(file) ? new Clip(file, WavLength(file)) : null;

    public void Play(object clip, float volume, bool loop)
    {
        var c = (Clip)clip;
        c.loop = loop;
        c.volume = volume;
        c.endsAt = clock() + c.length;
    }

    public void Stop(object clip) => ((Clip)clip).endsAt = double.NegativeInfinity;
    public void SetVolume(object clip, float volume) => ((Clip)clip).volume = volume;
    /// <summary>
    /// A looped clip plays until Stop, whatever its end time; a 2-second one-shot started at 10
    /// plays until the clock reaches 12.
    /// </summary>
    public bool IsPlaying(object clip) => ((Clip)clip).loop ? ((Clip)clip).endsAt > double.NegativeInfinity : clock() < ((Clip)clip).endsAt;

    public void Update()
    {
    }

    /// <summary>
    /// Divides the data size by the byte rate, both at fixed offsets in a 44-byte header: 176400 /
    /// 88200 gives 2.0 seconds.
    /// </summary>
    public static double WavLength(string file)
    {
        try
        {
            using var fs = File.OpenRead(file);
            Span<byte> h = stackalloc byte[44];
            if (fs.Read(h) < 44 || !h[..4].SequenceEqual("RIFF"u8))
                return 1.0;
            int byteRate = BinaryPrimitives.ReadInt32LittleEndian(h[28..]);
            int dataSize = BinaryPrimitives.ReadInt32LittleEndian(h[40..]);
            return byteRate > 0 ? dataSize / (double)byteRate : 1.0;
        }
        catch (IOException)
        {
            return 1.0;
        }
    }
}
