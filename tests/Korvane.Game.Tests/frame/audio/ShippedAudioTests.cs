/*
 * Ties the committed sound files to ToneSynth, which generates them, and to AudioSetUp, which
 * names them. One test compares each file with freshly generated bytes and can rewrite the files
 * first, and the other checks that the host finds a clip for each enum value and that its length
 * is in range.
 */
using Korvane.Engine.Audio;
using Korvane.Engine.Hosting;
using Korvane.Game.frame.audio;

namespace Korvane.Game.Tests.frame.audio;

public class ShippedAudioTests
{
    /// <summary>Run with KORVANE_WRITE_AUDIO=1 to (re)write the shipped sounds after changing the generator.</summary>
    [Fact]
    public void Every_music_and_sound_type_ships_the_generated_clip()
    {
        bool write = Environment.GetEnvironmentVariable("KORVANE_WRITE_AUDIO") == "1";
        foreach (var (resource, wav) in ToneSynth.All())
        {
            var file = Path.Combine(RepoPaths.GameContent, resource + ".wav");
            // In write mode the comparison below still runs, against the file just written.
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, wav);
            }
            Assert.True(File.Exists(file), $"{resource}.wav is missing; run the tests with KORVANE_WRITE_AUDIO=1.");
            Assert.True(wav.AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{resource}.wav differs from the generator.");
        }
    }

    [Fact]
    public void Shipped_clips_resolve_and_stay_small()
    {
        using var host = new HeadlessHost(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });
        foreach (var type in Enum.GetValues<eSoundType>())
        {
            var file = host.Runtime.Resources.AudioFile(AudioSetUp.SoundClip(type));
            Assert.NotNull(file);
            // The generator makes effects of 0.08, 0.25 or 0.4 s, so a new length outside this
            // range needs the bounds changed too.
            Assert.InRange(SilentAudioDevice.WavLength(file), 0.05, 0.5);
        }
        foreach (var type in Enum.GetValues<eMusicType>())
        {
            var file = host.Runtime.Resources.AudioFile(AudioSetUp.MusicClip(type));
            Assert.NotNull(file);
            // Four chords of 0.75 s make the 3 s main loop, and four of 0.6 s the 2.4 s battle
            // loop.
            Assert.InRange(SilentAudioDevice.WavLength(file), 2, 5);
        }
    }
}
