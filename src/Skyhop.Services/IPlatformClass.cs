namespace Skyhop.Services;

/// <summary>A handle on a class of the host platform, whose static methods are called by name.</summary>
public interface IPlatformClass
{
    /// <exception cref="PlatformCallException">The class has no such method, or not with these arguments or this result type.</exception>
    T CallStatic<T>(string method, params object[] args);

    /// <exception cref="PlatformCallException">The class has no such method, or not with these arguments.</exception>
    void CallStatic(string method, params object[] args);
}
