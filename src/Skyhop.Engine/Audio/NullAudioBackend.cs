using Skyhop.Engine.Content;

namespace Skyhop.Engine.Audio;

/// <summary>
/// The backend for runs without a sound device (headless runs, tests, machines with no sound
/// card). It plays nothing but keeps every voice and its settings, and it checks each clip's
/// encoding once the way a decoder would, so a broken file is as silent here as on a device.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    // Room for the few sounds of a clip that overlap, and for the voices of a play, made at the start.
    private const int SparesPerClip = 4;

    private readonly List<NullVoice?> voices = [];
    private readonly Stack<int> free = new(32);

    // Released voices' records by clip, used again for the clip's next voice: sounds come and go all through a play.
    private readonly Dictionary<AudioClip, Stack<NullVoice>> spare = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, string?> checkedClips = new(ReferenceEqualityComparer.Instance);

    public string Name => "silent";

    /// <summary>Voices currently held.</summary>
    public int VoiceCount { get; private set; }

    /// <summary>Voices that would be heard now.</summary>
    public int AudibleCount
    {
        get
        {
            var count = 0;
            foreach (var voice in voices)
            {
                if (voice is { Audible: true })
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The voice behind a number, or null once it is released.</summary>
    public NullVoice? Voice(int voice) => voice >= 0 && voice < voices.Count ? voices[voice] : null;

    /// <summary>The voices currently held, in number order.</summary>
    public IEnumerable<NullVoice> Voices => voices.OfType<NullVoice>();

    public int CreateVoice(AudioClip clip, out string? error)
    {
        if (!checkedClips.TryGetValue(clip, out error))
        {
            error = Check(clip);
            checkedClips[clip] = error;
        }

        if (error is not null)
        {
            return -1;
        }

        var id = free.Count > 0 ? free.Pop() : voices.Count;
        if (id == voices.Count)
        {
            voices.Add(null);
        }

        // The clip's stack of spare records is made with its first voice, so that releasing one later makes nothing.
        if (!spare.TryGetValue(clip, out var kept))
        {
            kept = new Stack<NullVoice>(SparesPerClip);
            spare[clip] = kept;
        }

        voices[id] = kept.TryPop(out var reused) ? reused.Reset() : TakeSpare(clip) ?? new NullVoice(clip);
        VoiceCount++;
        return id;
    }

    public void ReleaseVoice(int voice)
    {
        if (Voice(voice) is { } released)
        {
            spare[released.Clip].Push(released);
            voices[voice] = null;
            free.Push(voice);
            VoiceCount--;
        }
    }

    public void Play(int voice, float fromSeconds)
    {
        if (Voice(voice) is { } v)
        {
            v.Playing = true;
            v.Paused = false;
            v.StartedAt = fromSeconds;
            v.Starts++;
        }
    }

    public void Pause(int voice)
    {
        if (Voice(voice) is { } v)
        {
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (Voice(voice) is { } v)
        {
            v.Paused = false;
        }
    }

    public void Seek(int voice, float seconds)
    {
        if (Voice(voice) is { } v)
        {
            v.StartedAt = seconds;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (Voice(voice) is { } v)
        {
            v.Volume = volume;
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Voice(voice) is { } v)
        {
            v.Pitch = pitch;
        }
    }

    public void SetLooping(int voice, bool looping)
    {
        if (Voice(voice) is { } v)
        {
            v.Looping = looping;
        }
    }

    public void Update()
    {
    }

    public void Dispose()
    {
        voices.Clear();
        free.Clear();
        spare.Clear();
        VoiceCount = 0;
    }

    // A clip sounding more often at once than ever before takes a released record of another
    // clip, so records are made only while the voices sounding together outnumber all before.
    private NullVoice? TakeSpare(AudioClip clip)
    {
        foreach (var (_, kept) in spare)
        {
            if (kept.TryPop(out var other))
            {
                return other.Reset(clip);
            }
        }

        return null;
    }

    private static string? Check(AudioClip clip)
    {
        try
        {
            switch (clip.Format)
            {
                // The content store made it by reading it through its decoder, which would have refused it.
                case "wav" or "ogg" when clip.DecoderRead:
                    return null;
                case "wav":
                    WavReader.Read(clip.Data);
                    return null;
                case "ogg":
                    OggReader.Read(clip.Data);
                    return null;
                default:
                    return $"'{clip.Format}' is not a sound format the engine plays (wav or ogg)";
            }
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }
}
