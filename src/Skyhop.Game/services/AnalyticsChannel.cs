using Skyhop.Engine.Core;
using Skyhop.Services;

namespace KivoGame;

/// <summary>
/// The two analytics services and the attribution SDK, as the running world provides them.
/// A world without them (a test of another subsystem, a tool) reports nothing: every call on
/// the channel is made and forgotten, so callers write <c>AnalyticsChannel.First?.Track(...)</c>.
/// </summary>
public static class AnalyticsChannel
{
    public static IFirstAnalytics? First => World.Current?.Registry.Find<IFirstAnalytics>();

    public static ISecondAnalytics? Second => World.Current?.Registry.Find<ISecondAnalytics>();

    /// <summary>Links the install to the attribution SDK's id on the first service; an empty id (none yet) is not passed on.</summary>
    public static void SendAttributionId()
    {
        var id = World.Current?.Registry.Find<IAttribution>()?.GetInstallId();
        if (!string.IsNullOrEmpty(id))
        {
            First?.SetAttributionId(id);
        }
    }
}
