using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Audio;

/// <summary>
/// The sound of one world: it gives sources their voices on the backend, keeps each voice's
/// clock in real time, ends non-looping sounds when their clip has run out and passes changed
/// settings on. A world gets one on first use, with the silent backend; the window host puts a
/// device backend in its place while it runs. Clips that cannot be decoded are logged once and
/// stay silent. The frame's pass walks a list it keeps, so a steady frame allocates nothing.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private readonly World world;
    private readonly List<AudioSource> voiced = [];
    private readonly HashSet<AudioClip> reportedClips = new(ReferenceEqualityComparer.Instance);
    private float masterVolume = 1f;

    // Whether the voices are held for a suspended world (paused on the backend, their sources untouched).
    private bool held;

    public AudioSystem(World world, IAudioBackend? backend = null)
    {
        this.world = world;
        Backend = backend ?? new NullAudioBackend();
    }

    public IAudioBackend Backend { get; private set; }

    /// <summary>Multiplies every source's volume; 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : masterVolume;
    }

    /// <summary>Sources holding a voice: playing, paused or held while not live.</summary>
    public int VoiceCount => voiced.Count;

    /// <summary>The world's audio system, made with the silent backend if it has none yet.</summary>
    public static AudioSystem For(World world) => world.SystemOf(static w => new AudioSystem(w));

    /// <summary>
    /// Moves every voice to <paramref name="backend"/>. Sounds go on from where their clocks are;
    /// the old backend is left to its owner.
    /// </summary>
    public void UseBackend(IAudioBackend backend)
    {
        if (ReferenceEquals(backend, Backend))
        {
            return;
        }

        var old = Backend;
        Backend = backend;
        for (var i = voiced.Count - 1; i >= 0; i--)
        {
            var source = voiced[i];
            old.ReleaseVoice(source.Voice);
            source.Voice = -1;
            if (!OpenVoice(source))
            {
                Drop(source);
                continue;
            }

            SendSettings(source, source.EffectivePitch);
            backend.Play(source.Voice, (float)source.Position);
            if (source.Paused || !source.IsActiveAndEnabled)
            {
                backend.Pause(source.Voice);
            }
        }
    }

    // Last in the frame, so settings changed by after-frame calls are heard this frame.
    public void Render()
    {
        if (world.IsSuspended || held)
        {
            // Every held frame, so a sound started under the hold waits with the others.
            Hold(world.IsSuspended);
            if (held)
            {
                Backend.Update();
                return;
            }
        }

        var dt = world.Time.UnscaledDeltaTime;
        var frame = world.Time.FrameCount;
        for (var i = voiced.Count - 1; i >= 0; i--)
        {
            var source = voiced[i];
            if (source.Paused || !source.IsActiveAndEnabled)
            {
                continue;
            }

            // A new clip on a playing source ends the old sound.
            if (!ReferenceEquals(source.clip, source.VoiceClip))
            {
                source.Requested = false;
                source.Position = 0;
                Drop(source);
                continue;
            }

            var pitch = source.EffectivePitch;
            SendSettings(source, pitch);

            // A voice started in this frame began after the frame's time had passed.
            if (source.StartFrame >= frame)
            {
                continue;
            }

            source.Position += dt * pitch;
            var length = source.VoiceClip!.Length;
            if (source.Position < length)
            {
                continue;
            }

            if (source.loop)
            {
                source.Position = length > 0 ? source.Position % length : 0;
            }
            else
            {
                source.Requested = false;
                source.Position = 0;
                Drop(source);
            }
        }

        Backend.Update();
    }

    /// <summary>
    /// A suspended world is silent: every sounding voice is paused where it is, and goes on from
    /// there when the world does. The sources keep their own state, so nothing the game set
    /// (a paused source, a switched-off channel) is changed by the hold.
    /// </summary>
    private void Hold(bool hold)
    {
        held = hold;
        for (var i = voiced.Count - 1; i >= 0; i--)
        {
            var source = voiced[i];
            if (source.Paused || !source.IsActiveAndEnabled)
            {
                continue;
            }

            if (hold)
            {
                Backend.Pause(source.Voice);
            }
            else
            {
                Resume(source);
            }
        }
    }

    /// <summary>Starts <paramref name="source"/>'s clip at its position, opening a voice if it needs one.</summary>
    internal void Start(AudioSource source)
    {
        if (source.Voice >= 0 && !ReferenceEquals(source.VoiceClip, source.clip))
        {
            Drop(source);
        }

        if (source.Voice < 0 && !OpenVoice(source))
        {
            source.Requested = false;
            return;
        }

        SendSettings(source, source.EffectivePitch);
        Backend.Play(source.Voice, (float)source.Position);
        source.StartFrame = world.Time.FrameCount;
    }

    internal void Resume(AudioSource source)
    {
        Backend.Resume(source.Voice);
        source.StartFrame = world.Time.FrameCount;
    }

    internal void Release(AudioSource source)
    {
        if (source.Voice >= 0)
        {
            Drop(source);
        }
    }

    private bool OpenVoice(AudioSource source)
    {
        var clip = source.clip!;
        var voice = Backend.CreateVoice(clip, out var error);
        if (voice < 0)
        {
            if (reportedClips.Add(clip))
            {
                world.Log.Write(LogLevel.Error, $"AudioClip '{clip.Path}' cannot be played ({error}); sources with it stay silent");
            }

            return false;
        }

        source.Voice = voice;
        source.VoiceClip = clip;
        source.SentVolume = float.NaN;
        source.SentPitch = float.NaN;
        source.SentLoop = false;
        Backend.SetLooping(voice, false);
        if (source.Slot < 0)
        {
            source.Slot = voiced.Count;
            voiced.Add(source);
        }

        return true;
    }

    private void SendSettings(AudioSource source, float pitch)
    {
        var volume = source.EffectiveVolume * masterVolume;
        if (volume != source.SentVolume)
        {
            source.SentVolume = volume;
            Backend.SetVolume(source.Voice, volume);
        }

        if (pitch != source.SentPitch)
        {
            source.SentPitch = pitch;
            Backend.SetPitch(source.Voice, pitch);
        }

        if (source.loop != source.SentLoop)
        {
            source.SentLoop = source.loop;
            Backend.SetLooping(source.Voice, source.loop);
        }
    }

    // Frees the voice and takes the source off the list, moving the last entry into its place.
    private void Drop(AudioSource source)
    {
        if (source.Voice >= 0)
        {
            Backend.ReleaseVoice(source.Voice);
            source.Voice = -1;
        }

        source.VoiceClip = null;
        var slot = source.Slot;
        if (slot < 0)
        {
            return;
        }

        var last = voiced.Count - 1;
        if (slot != last)
        {
            voiced[slot] = voiced[last];
            voiced[slot].Slot = slot;
        }

        voiced.RemoveAt(last);
        source.Slot = -1;
    }
}
