using Skyhop.Engine.Content;

namespace Skyhop.Engine.Audio;

/// <summary>
/// Where sound goes. A voice is one playing copy of a clip, named by a small integer the
/// backend hands out; many voices of one clip may sound at once. The engine keeps the clock
/// of every voice itself (position, end, looping), so a backend only has to make the noise:
/// the clock reads the same with a sound card or without one.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log.</summary>
    string Name { get; }

    /// <summary>A new, silent voice for <paramref name="clip"/>; -1 with the reason when the clip cannot be decoded.</summary>
    int CreateVoice(AudioClip clip, out string? error);

    /// <summary>Stops the voice and frees what it holds; the number may be handed out again.</summary>
    void ReleaseVoice(int voice);

    /// <summary>Starts (or restarts) the voice at <paramref name="fromSeconds"/> of the clip.</summary>
    void Play(int voice, float fromSeconds);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Moves a voice to <paramref name="seconds"/> of its clip without changing whether it plays.</summary>
    void Seek(int voice, float seconds);

    /// <summary>Loudness 0..1, master volume and mute already applied.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Playback speed, 1 = as recorded; above 0.</summary>
    void SetPitch(int voice, float pitch);

    void SetLooping(int voice, bool looping);

    /// <summary>Once a frame, on the main thread: streams are fed here.</summary>
    void Update();
}
