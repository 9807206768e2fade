namespace Skyhop.Engine.Content;

/// <summary>Content that is missing, unreadable or malformed; the message names the path and what was wrong.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }

    public ContentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
