/*
 * Tries the device backend on machines with and without sound. TryCreate tells which case holds,
 * and each test then asserts what that case must look like. One test plays sounds on the device
 * directly; the other runs a window and checks that the world gets its earlier backend back. Both
 * share the window collection, whose tests xUnit does not run side by side.
 */
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Tests.Platform;

namespace Skyhop.Engine.Tests.Audio;

/// <summary>
/// The device backend where the machine has sound, and the fall-back where it has none (CI
/// machines usually have none): both are right answers, a crash or a second warning is not.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioBackendTests(VirtualDisplay display)
{
    /// <summary>
    /// Two tries in a row must agree, in whether they give a backend and in the reason when they do
    /// not.
    /// </summary>
    [Fact]
    public void The_device_is_opened_once_and_either_plays_or_says_why_not()
    {
        var first = RaylibAudioBackend.TryCreate(out var problem);
        var second = RaylibAudioBackend.TryCreate(out var again);
        try
        {
            Assert.Equal(first is null, second is null);
            Assert.Equal(problem, again);
            if (first is null)
            {
                Assert.False(string.IsNullOrWhiteSpace(problem));
                return;
            }

            Assert.Null(problem);
            var rig = new AudioRig();
            rig.Audio.UseBackend(first);
            // The effect lasts 2205 / 22050 = 0.1 s, or 6 frames. The music is made one second
            // longer than StreamLongerThan, so that a clip on each side of that limit is played.
            var effect = AudioRig.Wav("sfx/blip", 22050, 2205);
            var music = AudioRig.Wav("music/long", 8000, (int)(8000 * (RaylibAudioBackend.StreamLongerThan + 1)));
            var sources = new[] { rig.Source(effect, "a"), rig.Source(effect, "b"), rig.Source(music, "music") };
            sources[2].loop = true;
            foreach (var source in sources)
            {
                source.Play();
            }

            rig.Frames(3);
            Assert.All(sources, s => Assert.True(s.IsPlaying));
            // Nine frames have now run, past the effect's 6, while the looping music goes on.
            rig.Frames(6);
            Assert.False(sources[0].IsPlaying);
            Assert.True(sources[2].IsPlaying);
            Assert.DoesNotContain(rig.LogLines.Entries, e => e.Level != LogLevel.Info);
            // The rig is moved off the device backend before it is disposed below.
            rig.Audio.UseBackend(new NullAudioBackend());
        }
        finally
        {
            first?.Dispose();
            second?.Dispose();
        }
    }

    [WindowFact]
    public void A_window_run_uses_the_device_or_warns_once_and_hands_its_sounds_back_afterwards()
    {
        display.Ensure();
        var rig = new AudioRig();
        var music = rig.Source(AudioRig.Wav("music/theme", 8000, 8000), "music");
        music.loop = true;
        music.Play();
        // Kept to check that the window run puts this same backend back.
        var silent = rig.Audio.Backend;

        var result = new WindowHost(rig.World, new WindowOptions { FrameLimit = 5 }).Run();

        Assert.True(result.Succeeded, result.Error);
        var warnings = rig.LogLines.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        // Made after the run, only to learn whether this machine has a device and so which outcome
        // to expect.
        using var probe = RaylibAudioBackend.TryCreate(out var problem);
        if (probe is not null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            var warning = Assert.Single(warnings);
            Assert.Contains("No sound", warning.Message, StringComparison.Ordinal);
            Assert.Contains(problem!, warning.Message, StringComparison.Ordinal);
        }

        Assert.Same(silent, rig.Audio.Backend);
        Assert.True(music.IsPlaying);
        Assert.True(rig.VoiceOf(music).Audible);

        // The window's frames were heard in real time, on whichever backend.
        Assert.True(music.time > 0, "the music's clock stood still while the window ran");
    }
}
