using System.Runtime.CompilerServices;
using Skyhop.Engine.Core;
using Skyhop.Services;

namespace KivoGame;

/// <summary>
/// The ad-mediation SDK as the running world provides it. A world without one (a test of
/// another subsystem, a tool) has no interstitials: callers check for null.
/// </summary>
public static class AdMediation
{
    public const string InitializedLine = "Ad mediation SDK initialised";

    // The SDKs already started, so a second start neither adds a second note nor starts it again; weak, so a finished world's SDK can go.
    private static readonly ConditionalWeakTable<IAdMediation, object> Started = new();

    public static IAdMediation? Sdk => World.Current?.Registry.Find<IAdMediation>();

    /// <summary>Starts the SDK with the build's key: a one-line note once it has started, then it can load. Only the first call for an SDK does anything.</summary>
    public static void Start()
    {
        if (Sdk is not { } sdk)
        {
            Log.Warning("Ad mediation: the world has no SDK; no interstitials this run");
            return;
        }

        if (!Started.TryAdd(sdk, Started))
        {
            return;
        }

        sdk.Initialized += note => Log.Info($"{InitializedLine} ({note})");
        sdk.SetSdkKey(BuildSettings.Current.SdkKey);
        sdk.Initialize();
    }
}
