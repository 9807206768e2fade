namespace Skyhop.Services;

/// <summary>The host platform's classes, reached by their full name.</summary>
public interface IPlatformClasses
{
    /// <summary>A fresh handle on the class.</summary>
    /// <exception cref="PlatformCallException">The platform has no class of that name.</exception>
    IPlatformClass Open(string className);
}
