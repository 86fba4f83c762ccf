using System.Buffers.Binary;
using Korvane.Game.frame.audio;

namespace Korvane.Game.Tests.frame.audio;

/// <summary>
/// Makes the game's shipped sounds: short enveloped tones for the effects and two chord loops for the musics,
/// mono 22,050 Hz 16-bit WAV. Deterministic, so the committed files can be checked against it.
/// </summary>
public static class ToneSynth
{
    public const int SampleRate = 22050;

    /// <summary>Resource path (without extension) → WAV bytes, for every music and sound type.</summary>
    public static IEnumerable<(string resource, byte[] wav)> All()
    {
        foreach (var type in Enum.GetValues<eSoundType>())
            yield return (AudioSetUp.SoundClip(type), Wav(Effect(type)));
        yield return (AudioSetUp.MusicClip(eMusicType.MainBG), Wav(Loop([[220.0, 277.18, 329.63], [196.0, 246.94, 293.66], [174.61, 220.0, 261.63], [196.0, 246.94, 329.63]], 0.75)));
        yield return (AudioSetUp.MusicClip(eMusicType.BattlegroundBG), Wav(Loop([[146.83, 174.61, 220.0], [138.59, 164.81, 207.65], [146.83, 185.0, 220.0], [130.81, 155.56, 196.0]], 0.6)));
    }

    private static float[] Effect(eSoundType type)
    {
        int i = (int)type;
        bool ambience = type.ToString().EndsWith("ScrActive", StringComparison.Ordinal);
        double seconds = ambience ? 0.4 : type is eSoundType.Click or eSoundType.TabClick or eSoundType.BackOrClose ? 0.08 : 0.25;
        // Clicks high and short, outcomes as rising or falling two-note figures, ambiences low hums.
        double f1 = ambience ? 110 + 12 * (i - 10) : 440 * Math.Pow(2, (i % 12) / 12.0);
        double f2 = type == eSoundType.PvPDefeat || type == eSoundType.BackOrClose ? f1 * 0.75 : f1 * 1.5;
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)SampleRate;
            double f = k < n / 2 ? f1 : f2;
            double env = Math.Min(1, t / 0.005) * Math.Exp(-t * (ambience ? 4 : 18));
            s[k] = (float)(0.5 * env * Math.Sin(2 * Math.PI * f * t));
        }
        return s;
    }

    private static float[] Loop(double[][] chords, double chordSeconds)
    {
        int per = (int)(chordSeconds * SampleRate);
        var s = new float[per * chords.Length];
        for (int c = 0; c < chords.Length; c++)
        {
            for (int k = 0; k < per; k++)
            {
                double t = k / (double)SampleRate;
                // Soft attack and release so the loop has no clicks at chord changes or at its seam.
                double env = Math.Min(1, t / 0.05) * Math.Min(1, (chordSeconds - t) / 0.05);
                double v = 0;
                foreach (var f in chords[c])
                    v += Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(4 * Math.PI * f * t);
                s[c * per + k] = (float)(0.2 * env * v / chords[c].Length);
            }
        }
        return s;
    }

    private static byte[] Wav(float[] samples)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);              // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);              // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), SampleRate * 2); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);              // block align
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            short v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + 2 * i), v);
        }
        return b;
    }
}
