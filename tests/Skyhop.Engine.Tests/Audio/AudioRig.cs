using Skyhop.Engine.Audio;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Audio;

/// <summary>A headless world whose sound goes to a silent backend the test can look into, with the log captured.</summary>
public sealed class AudioRig
{
    public AudioRig(World? world = null)
    {
        Host = new HeadlessHost(world);
        World.Log.AddSink(LogLines);
        Audio = World.GetSystem<AudioSystem>()!;
        Audio.UseBackend(Backend);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public AudioSystem Audio { get; }

    public NullAudioBackend Backend { get; } = new();

    public MemoryLogSink LogLines { get; } = new();

    /// <summary>A mono 16-bit WAV clip of silence lasting <paramref name="frames"/> samples at <paramref name="rate"/> Hz.</summary>
    public static AudioClip Wav(string path, int rate, int frames)
    {
        var bytes = TestFiles.Wav(1, rate, 16, false, frames);
        var info = WavReader.Read(bytes);
        return new AudioClip { Path = path, Data = bytes, Format = "wav", Channels = info.Channels, SampleRate = info.SampleRate, SampleFrames = info.SampleFrames };
    }

    /// <summary>An object with a source that has <paramref name="clip"/> but is not started.</summary>
    public AudioSource Source(AudioClip? clip, string name = "speaker", SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform);
        }

        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    public NullVoice VoiceOf(AudioSource source) =>
        Backend.Voice(source.Voice) ?? throw new InvalidOperationException($"'{source.Name}' holds no voice");

    public void Frames(int count) => Host.RunFrames(count);
}
