namespace Skyhop.Engine.Platform;

/// <summary>How a host run ended: fine, or with one line saying what went wrong.</summary>
public readonly record struct HostRunResult(bool Succeeded, string? Error, int Frames)
{
    public static HostRunResult Success(int frames) => new(true, null, frames);

    public static HostRunResult Failure(string error, int frames = 0) => new(false, error, frames);
}
