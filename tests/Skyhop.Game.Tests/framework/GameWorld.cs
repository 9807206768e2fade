using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.startup;

namespace Skyhop.Game.Tests.framework;

/// <summary>
/// A fresh headless world with its log captured. The test assembly's logic classes (in the
/// namespace KivoGame) are added to the switcher's class source, so hosts can name them.
/// </summary>
public sealed class GameWorld
{
    static GameWorld() => Switcher.AddClassSource(typeof(GameWorld).Assembly);

    public GameWorld()
    {
        Host = new HeadlessHost();
        World.Log.AddSink(Lines);
        OfflineDownloads.Install(World);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public MemoryLogSink Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Messages(LogLevel level) => Lines.Entries.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>A host for <paramref name="className"/> on a new object, inactive so that nothing runs until the test says.</summary>
    public KivoBehaviourCreator InactiveHost(string className, string objectName = "host")
    {
        var obj = new SceneObject(objectName);
        obj.SetActive(false);
        var host = obj.AddComponent<KivoBehaviourCreator>();
        host.ClassName = className;
        return host;
    }
}
