using Skyhop.Engine.Core;
using Skyhop.Services;

namespace KivoFramework;

/// <summary>
/// The bridge to the platform-side helper class. Each call opens a fresh handle on the class
/// and calls one static method by name; a failed call raises the platform's error to the
/// caller, and nothing here catches it.
/// </summary>
public class KivoExtern : Component
{
    public const string PlatformClassName = "KivoExternAndroid";

    /// <summary>Joins the community chat group; <paramref name="groupuin"/> and <paramref name="iOSkey"/> are for other platforms and not used here.</summary>
    public static bool OneKeyGroup(string groupuin, string iOSkey, string androidkey) =>
        Open().CallStatic<bool>("oneKeyGroupAndroid", androidkey);

    public static bool CanDrawOverlays() => Open().CallStatic<bool>("CanDrawOverlays");

    public static void RequestAlertWindowPermission() => Open().CallStatic("requestAlertWindowPermission");

    private static IPlatformClass Open()
    {
        var classes = World.Current?.Registry.Find<IPlatformClasses>()
            ?? throw new PlatformCallException($"the platform offers no classes, so there is no {PlatformClassName}");
        return classes.Open(PlatformClassName);
    }
}
