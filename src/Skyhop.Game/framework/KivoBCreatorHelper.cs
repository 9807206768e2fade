/// <summary>
/// One-slot hand-over of a class name from the code that adds a host at run time to that
/// host's first full-name request: the name is handed out once.
/// </summary>
public static class KivoBCreatorHelper
{
    // Per thread rather than per process: the hand-over happens within one call on the
    // engine's thread, and worlds running side by side on other threads must not see it.
    [ThreadStatic]
    private static bool active;

    [ThreadStatic]
    private static string? cacheClassName;

    public static bool IsActive => active;

    public static string CacheClassName
    {
        get
        {
            active = false;
            return cacheClassName ?? string.Empty;
        }

        set
        {
            cacheClassName = value;
            active = true;
        }
    }
}
