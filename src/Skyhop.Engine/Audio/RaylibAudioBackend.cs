/*
 * Plays clips through raylib, giving each voice a number that indexes a list of voice records. The
 * first voice asked of a clip makes that clip's shared entry, either a decoded sound or an
 * unmanaged copy of its file bytes, and later voices reuse it. The control calls check the number,
 * pass the request to the music or sound function that fits, and store changed flags back for the
 * once-a-frame update to read. Voices depend on their clip's entry, so disposal releases the
 * voices first and the entries after them.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyhop.Engine.Content;

namespace Skyhop.Engine.Audio;

/// <summary>
/// Sound through raylib's mixer. Short clips are decoded once into a sound, and every voice is
/// an alias of it, so one clip can overlap itself without copying its samples. Clips longer than
/// <see cref="StreamLongerThan"/> seconds (music) are streamed: each voice decodes as it plays,
/// fed once a frame by <see cref="Update"/>. Sound voices cannot seek, so a sound moved here
/// from another backend starts from its beginning.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const float StreamLongerThan = 5f;

    /// <summary>
    /// The index is the voice number. Records are structs, so a method that changes one works on a
    /// copy and must write it back.
    /// </summary>
    private readonly List<Voice> voices = [];
    private readonly Stack<int> free = new();
    private readonly Dictionary<AudioClip, ClipEntry> clips = new(ReferenceEqualityComparer.Instance);

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    /// <summary>A backend on the process's sound device, or null with the reason when there is none.</summary>
    public static RaylibAudioBackend? TryCreate(out string? problem) =>
        RaylibAudioDevice.Open(out problem) ? new RaylibAudioBackend() : null;

    public int CreateVoice(AudioClip clip, out string? error)
    {
        if (!clips.TryGetValue(clip, out var entry))
        {
            entry = Load(clip);
            // Failures are stored too, so a clip that cannot be decoded is tried once and later
            // calls get the same reason.
            clips[clip] = entry;
        }

        error = entry.Error;
        if (error is not null)
        {
            return -1;
        }

        Voice voice;
        if (entry.Streamed)
        {
            Music music;
            // Native code reads the file type as a C string, hence the written-out zero byte at
            // the end of each literal.
            fixed (byte* fileType = clip.Format == "ogg" ? ".ogg\0"u8 : ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)fileType, (byte*)entry.Native, entry.NativeLength);
            }

            if (!Raylib.IsMusicValid(music))
            {
                // Writing the reason to the shared entry makes the clip's next request stop at the
                // error check above, without trying the stream again.
                entry.Error = error = "the stream could not be opened";
                return -1;
            }

            // raylib opens streams with looping on; a new voice must play once until SetLooping
            // says otherwise.
            music.Looping = false;
            voice = new Voice { Used = true, IsMusic = true, Music = music };
        }
        else
        {
            voice = new Voice { Used = true, Sound = Raylib.LoadSoundAlias(entry.Sound) };
        }

        // Released numbers go out first, the latest released before others: with voices 0, 1 and 2
        // held and 1 released, the next voice is 1 and the one after it 3.
        var id = free.Count > 0 ? free.Pop() : voices.Count;
        if (id == voices.Count)
        {
            voices.Add(voice);
        }
        else
        {
            voices[id] = voice;
        }

        return id;
    }

    public void ReleaseVoice(int voice)
    {
        // A second release of the same number ends here, so a number cannot enter the free stack
        // twice and be given to two voices.
        if (!IsUsed(voice))
        {
            return;
        }

        var v = voices[voice];
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }

        voices[voice] = default;
        free.Push(voice);
    }

    public void Play(int voice, float fromSeconds)
    {
        if (!IsUsed(voice))
        {
            return;
        }

        var v = voices[voice];
        if (v.IsMusic)
        {
            // Playing a stream again keeps its decoder where it was; stopping rewinds it.
            Raylib.StopMusicStream(v.Music);
            Raylib.PlayMusicStream(v.Music);
            // The stop above has already rewound the stream, so a start at 0 needs no seek.
            if (fromSeconds > 0)
            {
                Raylib.SeekMusicStream(v.Music, fromSeconds);
            }
        }
        else
        {
            Raylib.PlaySound(v.Sound);
        }

        v.Playing = true;
        v.Paused = false;
        voices[voice] = v;
    }

    public void Pause(int voice)
    {
        if (!IsUsed(voice))
        {
            return;
        }

        var v = voices[voice];
        if (v.IsMusic)
        {
            Raylib.PauseMusicStream(v.Music);
        }
        else
        {
            Raylib.PauseSound(v.Sound);
        }

        v.Paused = true;
        voices[voice] = v;
    }

    public void Resume(int voice)
    {
        if (!IsUsed(voice))
        {
            return;
        }

        var v = voices[voice];
        if (v.IsMusic)
        {
            Raylib.ResumeMusicStream(v.Music);
        }
        else
        {
            Raylib.ResumeSound(v.Sound);
        }

        v.Paused = false;
        voices[voice] = v;
    }

    public void Seek(int voice, float seconds)
    {
        if (!IsUsed(voice))
        {
            return;
        }

        var v = voices[voice];
        if (v.IsMusic)
        {
            Raylib.SeekMusicStream(v.Music, seconds);
        }
        else if (seconds <= 0 && v.Playing && !v.Paused)
        {
            // Playing a sound restarts it from its beginning, which serves a seek to 0. It is done
            // only while the voice sounds, because it would also start a stopped voice or wake a
            // paused one. A seek to 2.5 leaves a sound voice as it is.
            Raylib.PlaySound(v.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!IsUsed(voice))
        {
            return;
        }

        var v = voices[voice];
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, volume);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!IsUsed(voice))
        {
            return;
        }

        var v = voices[voice];
        if (v.IsMusic)
        {
            Raylib.SetMusicPitch(v.Music, pitch);
        }
        else
        {
            Raylib.SetSoundPitch(v.Sound, pitch);
        }
    }

    public void SetLooping(int voice, bool looping)
    {
        if (!IsUsed(voice))
        {
            return;
        }

        var v = voices[voice];
        v.Looping = looping;
        // raylib takes the music struct by value and reads its looping flag on each stream update,
        // so the flag must be in the stored copy. On a sound voice this field is unused.
        v.Music.Looping = looping;
        voices[voice] = v;
    }

    public void Update()
    {
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            // A paused sound also reports that it is not playing, so without the pause check a
            // looping one would be started again below.
            if (!v.Used || !v.Playing || v.Paused)
            {
                continue;
            }

            if (v.IsMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
            }
            else if (v.Looping && !Raylib.IsSoundPlaying(v.Sound))
            {
                // A sound has no loop of its own: it is started again once it has run out.
                Raylib.PlaySound(v.Sound);
            }
        }
    }

    public void Dispose()
    {
        // Aliases share the samples of their entry's sound and streams read the entry's native
        // bytes, so every voice must go before either is freed.
        for (var i = 0; i < voices.Count; i++)
        {
            ReleaseVoice(i);
        }

        voices.Clear();
        free.Clear();
        foreach (var entry in clips.Values)
        {
            if (entry.HasSound)
            {
                Raylib.UnloadSound(entry.Sound);
            }

            if (entry.Native != 0)
            {
                NativeMemory.Free((void*)entry.Native);
            }
        }

        clips.Clear();
    }

    private static ClipEntry Load(AudioClip clip)
    {
        if (clip.Format is not ("wav" or "ogg"))
        {
            return new ClipEntry { Error = $"'{clip.Format}' is not a sound format the engine plays (wav or ogg)" };
        }

        // The comparison is strict: a clip of exactly 5 seconds is decoded whole, one of 5.1 is
        // streamed.
        if (clip.Length > StreamLongerThan)
        {
            // The stream reads the file as it plays, so its bytes must stay put: the GC may move a managed array.
            var native = (nint)NativeMemory.Alloc((nuint)clip.Data.Length);
            clip.Data.CopyTo(new Span<byte>((void*)native, clip.Data.Length));
            return new ClipEntry { Streamed = true, Native = native, NativeLength = clip.Data.Length };
        }

        var wave = Raylib.LoadWaveFromMemory(clip.Format == "ogg" ? ".ogg" : ".wav", clip.Data);
        if (!Raylib.IsWaveValid(wave))
        {
            return new ClipEntry { Error = "the sound could not be decoded" };
        }

        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the decoded wave can go whether or not
        // the sound turned out valid.
        Raylib.UnloadWave(wave);
        return Raylib.IsSoundValid(sound)
            ? new ClipEntry { Sound = sound, HasSound = true }
            : new ClipEntry { Error = "the decoded sound could not be handed to the mixer" };
    }

    private bool IsUsed(int voice) => voice >= 0 && voice < voices.Count && voices[voice].Used;

    private struct Voice
    {
        public bool Used;
        public bool IsMusic;
        public bool Playing;
        public bool Paused;
        public bool Looping;
        public Sound Sound;
        public Music Music;
    }

    /// <summary>
    /// A class, unlike the voice record, so an error set while creating a voice is seen through the
    /// dictionary without storing the entry again.
    /// </summary>
    private sealed class ClipEntry
    {
        public string? Error;
        public bool Streamed;
        public bool HasSound;
        public Sound Sound;
        /// <summary>
        /// Address of the unmanaged file copy that the clip's streamed voices all read; 0 when the
        /// clip is not streamed, which tells Dispose there is nothing to free.
        /// </summary>
        public nint Native;
        public int NativeLength;
    }
}
