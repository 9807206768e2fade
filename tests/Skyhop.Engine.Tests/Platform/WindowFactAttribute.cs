namespace Skyhop.Engine.Tests.Platform;

/// <summary>A test that needs a display; skipped, saying why, when none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
