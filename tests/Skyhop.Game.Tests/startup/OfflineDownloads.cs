using KivoGame;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.startup;

/// <summary>
/// What a test world needs so the ad rotation modules, made with the module root, can try their
/// downloads and fail quietly as a game run offline would: a content server that refuses every
/// connection, an empty data folder and an empty content folder, shared by the whole run.
/// </summary>
public static class OfflineDownloads
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "skyhop-offline-" + Environment.ProcessId);
    private static readonly string Host = LoopbackServer.DeadHost();

    public static TestWorldBuilder Add(TestWorldBuilder builder) => builder
        .Service(new DataFolders(Path.Combine(Root, "data"), Path.Combine(Root, "content")))
        .Service(new WebClient(Path.Combine(Root, "content")))
        .Service(new BuildSettings(host: Host));
}
