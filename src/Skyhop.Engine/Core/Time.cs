namespace Skyhop.Engine.Core;

/// <summary>
/// The clocks of one world. Game time follows <see cref="TimeScale"/>; real time does
/// not. Pausing sets the scale to 0, slow motion to a small positive value. The host
/// feeds each frame's real duration through <see cref="Advance"/>; nothing here reads
/// the wall clock, so a headless run is the same run every time.
/// </summary>
public sealed class Time
{
    private float timeScale = 1f;

    /// <summary>Physics runs in steps of this much game time.</summary>
    public const float FixedDeltaTime = 1f / 60f;

    /// <summary>A frame longer than this (a stall, a debugger break) counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more") : value;
    }

    /// <summary>Game seconds the current frame advanced (real frame time × scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds the current frame took (after clamping).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Frames begun so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the window host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Moves the clocks on by one frame; a suspended world's game time stands still.</summary>
    internal void Advance(float realSeconds, bool suspended = false)
    {
        if (!(realSeconds >= 0))
        {
            realSeconds = 0;
        }

        UnscaledDeltaTime = Math.Min(realSeconds, MaximumDeltaTime);
        DeltaTime = suspended ? 0 : UnscaledDeltaTime * timeScale;
        GameTime += DeltaTime;
        RealTimeSinceStartup += UnscaledDeltaTime;
        FrameCount++;
    }
}
