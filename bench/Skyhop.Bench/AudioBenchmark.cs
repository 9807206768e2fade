using Skyhop.Engine.Audio;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Bench;

/// <summary>
/// Headless frames with many sounds on the silent backend: what keeping the clocks of
/// looping voices costs per frame and what a steady frame allocates (the goal is nothing),
/// then the cost of starting short effects over and over, as button clicks and jumps do
/// (each new voice on the silent backend is a small record of its own).
/// </summary>
internal static class AudioBenchmark
{
    private const int LoopingSources = 256;
    private const int EffectSources = 32;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 2_000;

    public static void Run()
    {
        var host = new HeadlessHost();
        var loopClip = Clip("music/loop", 8000, 16000);
        var effectClip = Clip("sfx/click", 8000, 800);
        for (var i = 0; i < LoopingSources; i++)
        {
            var source = new SceneObject($"loop {i}").AddComponent<AudioSource>();
            source.clip = loopClip;
            source.loop = true;
            source.pitch = 0.5f + (i % 8 * 0.25f);
            source.Play();
        }

        host.RunFrames(WarmupFrames);
        var (steadyMs, steadyBytes) = Measure(host, static () => { });
        Console.WriteLine($"audio: {LoopingSources} looping voices, {steadyMs:0.000} ms per frame, {steadyBytes:0.0} bytes allocated per frame");

        var effects = new AudioSource[EffectSources];
        for (var i = 0; i < EffectSources; i++)
        {
            effects[i] = new SceneObject($"effect {i}").AddComponent<AudioSource>();
            effects[i].clip = effectClip;
        }

        var next = 0;
        host.RunFrames(WarmupFrames);
        var (churnMs, churnBytes) = Measure(host, () =>
        {
            // Four new plays a frame; each source's sound outlives six frames, so voices are reused and replaced.
            for (var k = 0; k < 4; k++)
            {
                effects[next].Play();
                next = (next + 1) % EffectSources;
            }
        });
        Console.WriteLine($"audio: plus 4 effect plays a frame, {churnMs:0.000} ms per frame, {churnBytes:0.0} bytes allocated per frame");
    }

    private static (double Ms, double Bytes) Measure(HeadlessHost host, Action perFrame)
    {
        var frames = Measurement.Of(MeasuredFrames, () =>
        {
            perFrame();
            host.RunFrame();
        });
        return (frames.MillisecondsEach, frames.BytesEach);
    }

    private static AudioClip Clip(string path, int rate, int frames)
    {
        // A WAV header over silence is all the silent backend needs to accept the clip.
        var bytes = new byte[44 + (frames * 2)];
        "RIFF"u8.CopyTo(bytes);
        BitConverter.TryWriteBytes(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BitConverter.TryWriteBytes(bytes.AsSpan(16), 16);
        BitConverter.TryWriteBytes(bytes.AsSpan(20), (short)1);
        BitConverter.TryWriteBytes(bytes.AsSpan(22), (short)1);
        BitConverter.TryWriteBytes(bytes.AsSpan(24), rate);
        BitConverter.TryWriteBytes(bytes.AsSpan(28), rate * 2);
        BitConverter.TryWriteBytes(bytes.AsSpan(32), (short)2);
        BitConverter.TryWriteBytes(bytes.AsSpan(34), (short)16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BitConverter.TryWriteBytes(bytes.AsSpan(40), frames * 2);
        var info = WavReader.Read(bytes);
        return new AudioClip { Path = path, Data = bytes, Format = "wav", Channels = info.Channels, SampleRate = info.SampleRate, SampleFrames = info.SampleFrames };
    }
}
