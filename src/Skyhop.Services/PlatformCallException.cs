namespace Skyhop.Services;

/// <summary>The platform's error when a call into a platform-side class cannot be made.</summary>
public sealed class PlatformCallException : Exception
{
    public PlatformCallException()
    {
    }

    public PlatformCallException(string message)
        : base(message)
    {
    }

    public PlatformCallException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
