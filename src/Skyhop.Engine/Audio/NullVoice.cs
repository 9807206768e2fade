using Skyhop.Engine.Content;

namespace Skyhop.Engine.Audio;

/// <summary>What the silent backend knows of one voice; tests read it to see what would have been heard.</summary>
public sealed class NullVoice
{
    internal NullVoice(AudioClip clip) => Clip = clip;

    public AudioClip Clip { get; private set; }

    public bool Playing { get; internal set; }

    public bool Paused { get; internal set; }

    public float Volume { get; internal set; } = 1f;

    public float Pitch { get; internal set; } = 1f;

    public bool Looping { get; internal set; }

    /// <summary>Where the last start or seek put the voice, in clip seconds.</summary>
    public float StartedAt { get; internal set; }

    /// <summary>How many times the voice was started (a record used again for its clip counts on).</summary>
    public int Starts { get; internal set; }

    /// <summary>Playing and not paused: a device would be making this sound now.</summary>
    public bool Audible => Playing && !Paused;

    /// <summary>Makes a released voice of the same clip over as a new one; its count of starts goes on.</summary>
    internal NullVoice Reset()
    {
        Playing = false;
        Paused = false;
        Volume = 1f;
        Pitch = 1f;
        Looping = false;
        StartedAt = 0f;
        return this;
    }

    /// <summary>Makes a released voice of another clip over as a new voice of <paramref name="clip"/>, counting its starts from 0.</summary>
    internal NullVoice Reset(AudioClip clip)
    {
        Clip = clip;
        Starts = 0;
        return Reset();
    }
}
