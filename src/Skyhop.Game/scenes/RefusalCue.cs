using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// Shows that a press was refused: its object shakes from side to side, dying away over
/// <see cref="duration"/> seconds of real time, while <see cref="tinted"/> turns red, and the
/// refusal sound plays. A second refusal during the shake starts it again from where the
/// object rests. It runs on real time, so it also shows on a screen that stopped the clock.
/// </summary>
public sealed class RefusalCue : Component, IUpdatable
{
    public const string RefuseSound = "Refuse";

    public static readonly Color RefusedColor = new(0.95f, 0.2f, 0.2f);

    /// <summary>The graphic that turns red while the cue runs; none leaves the colours alone.</summary>
    public Graphic? tinted;

    public float duration = 0.5f;

    /// <summary>How far the shake swings at its start, in design units.</summary>
    public float amplitude = 14f;

    private float elapsed;
    private Vector2 rest;
    private Color tintedColor;

    /// <summary>Whether the cue is running.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>How far the object stands from its resting place now.</summary>
    public float Offset { get; private set; }

    /// <summary>Starts the cue and plays the refusal sound through <paramref name="audio"/>.</summary>
    public void Play(AudioModule audio)
    {
        audio.Sound_Custom(RefuseSound);
        if (!IsPlaying)
        {
            rest = ScreenButtons.LocalPosition(this);
            if (tinted is not null)
            {
                tintedColor = tinted.color;
                tinted.color = RefusedColor;
            }
        }

        IsPlaying = true;
        elapsed = 0f;
    }

    public void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        elapsed += World.Time.UnscaledDeltaTime;
        if (elapsed >= duration)
        {
            Stop();
            return;
        }

        // Four swings each way, shrinking to nothing.
        var fade = 1f - (elapsed / duration);
        Offset = amplitude * fade * MathF.Sin(elapsed / duration * 8f * MathF.PI);
        ScreenButtons.SetLocalPosition(this, rest with { X = rest.X + Offset });
    }

    protected override void OnDisable()
    {
        if (IsPlaying)
        {
            Stop();
        }
    }

    private void Stop()
    {
        IsPlaying = false;
        Offset = 0f;
        ScreenButtons.SetLocalPosition(this, rest);
        if (tinted is not null)
        {
            tinted.color = tintedColor;
        }
    }
}
