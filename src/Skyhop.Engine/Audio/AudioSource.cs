using System.Diagnostics.CodeAnalysis;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Audio;

/// <summary>
/// Plays one clip on the object it sits on. Settings are public fields, so they can be
/// authored in content and changed while the sound plays; changes are heard from the end of
/// the frame. There is no listener and no panning: every sound is heard at its volume.
/// <para>A source is heard only while it is enabled on an object active in the hierarchy.
/// Deactivating the object or disabling the source holds the sound where it is; when the source
/// is live again it resumes from there, and a <see cref="Play"/> asked for meanwhile starts
/// then. We hold rather than stop so that switching off a whole group of sounds (a parent object)
/// and switching it on again brings its music back. <see cref="Stop"/> and destroying the
/// source end the sound for good and free its voice.</para>
/// <para>Time is real time as the mixer hears it, scaled by pitch and untouched by the game's
/// time scale: a one-second clip at pitch 2 stops playing half a real second after it began,
/// even while the game is paused.</para>
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>0..1; values outside are clamped.</summary>
    public float volume = 1f;

    /// <summary>Playback speed: 2 plays an octave higher in half the time. Kept within 0.01..16.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>Starts the clip each time the source goes live, unless a held sound resumes instead.</summary>
    public bool playOnAwake = true;

    /// <summary>Silences the source without stopping its clock.</summary>
    public bool mute;

    internal int Voice = -1;
    internal int Slot = -1;
    internal AudioClip? VoiceClip;
    internal double Position;
    internal int StartFrame;
    internal float SentVolume = float.NaN;
    internal float SentPitch = float.NaN;
    internal bool SentLoop;
    internal bool Requested;
    internal bool Paused;

    private AudioSystem? system;

    /// <summary>Same as <see cref="IsPlaying"/>.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game code written for the component model reads it by this name.")]
    public bool isPlaying => IsPlaying;

    /// <summary>Whether the mixer hears this source's clip now (muted counts as playing; paused and held do not).</summary>
    public bool IsPlaying => Requested && !Paused && Voice >= 0 && IsActiveAndEnabled;

    /// <summary>Playback position in seconds of the clip.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game code written for the component model reads it by this name.")]
    public float time
    {
        get => (float)Position;
        set
        {
            var length = clip?.Length ?? 0f;
            Position = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (Voice >= 0)
            {
                Audio.Backend.Seek(Voice, (float)Position);
            }
        }
    }

    internal AudioSystem Audio => system ??= AudioSystem.For(World);

    internal float EffectivePitch => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 16f) : 1f;

    internal float EffectiveVolume => mute || !float.IsFinite(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Plays the clip from its start; a source that is not live starts when it is.</summary>
    public void Play()
    {
        if (clip is null)
        {
            World.Log.Write(LogLevel.Warning, $"AudioSource on '{Name}' has no clip to play");
            return;
        }

        Requested = true;
        Paused = false;
        Position = 0;
        if (IsActiveAndEnabled)
        {
            Audio.Start(this);
        }
    }

    /// <summary>Ends the sound and rewinds; nothing resumes it later.</summary>
    public void Stop()
    {
        Requested = false;
        Paused = false;
        Position = 0;
        if (Voice >= 0)
        {
            Audio.Release(this);
        }
    }

    /// <summary>Holds the sound until <see cref="UnPause"/>; <see cref="Play"/> restarts it instead.</summary>
    public void Pause()
    {
        if (!Requested || Paused)
        {
            return;
        }

        Paused = true;
        if (Voice >= 0)
        {
            Audio.Backend.Pause(Voice);
        }
    }

    public void UnPause()
    {
        if (!Paused)
        {
            return;
        }

        Paused = false;
        if (Voice >= 0 && IsActiveAndEnabled)
        {
            Audio.Resume(this);
        }
    }

    protected override void OnEnable()
    {
        if (Requested)
        {
            if (Voice < 0)
            {
                Audio.Start(this);
            }
            else if (!Paused)
            {
                Audio.Resume(this);
            }
        }
        else if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        if (Voice >= 0)
        {
            Audio.Backend.Pause(Voice);
        }
    }

    protected override void OnDestroy() => Stop();
}
