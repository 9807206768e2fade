namespace Skyhop.Engine.Core;

/// <summary>Something a task can wait for: it resumes in the first task phase after <see cref="IsDone"/> turns true.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Resume after this many seconds of game time (stretched by slow motion, frozen by a pause).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume at the end of this frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume once the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitable
{
    public bool IsDone => condition();
}
