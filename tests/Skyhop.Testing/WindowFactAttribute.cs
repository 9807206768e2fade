namespace Skyhop.Testing;

/// <summary>A test that needs a display; skipped, saying why, when none can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private readonly string? needs;

    public WindowFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }

    /// <summary>A program the test also runs, looked up on PATH; without it the test is skipped, saying so.</summary>
    public string? Needs
    {
        get => needs;
        init
        {
            needs = value;
            if (Skip is null && value is not null && VirtualDisplay.FindProgram(value) is null)
            {
                Skip = $"{value} is not installed";
            }
        }
    }
}
