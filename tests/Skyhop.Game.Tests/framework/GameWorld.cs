using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.startup;

namespace Skyhop.Game.Tests.framework;

/// <summary>
/// A fresh headless world with its log captured, offline as <see cref="OfflineDownloads"/> makes
/// it, and whatever else <paramref name="setup"/> asks of the builder (its services take the
/// place of the offline ones). The test assembly's logic classes (in the namespace KivoGame) are
/// added to the switcher's class source, so hosts can name them.
/// </summary>
public sealed class GameWorld(Action<TestWorldBuilder>? setup = null) : IDisposable
{
    private readonly TestWorld world = Build(setup);

    static GameWorld() => Switcher.AddClassSource(typeof(GameWorld).Assembly);

    public TestWorld Test => world;

    public HeadlessHost Host => world.Host;

    public World World => world.World;

    public MemoryLogSink Lines => world.Log;

    public IEnumerable<string> Errors => world.Errors;

    public IEnumerable<string> Messages(LogLevel level) => world.Messages(level);

    /// <summary>A host for <paramref name="className"/> on a new object, inactive so that nothing runs until the test says.</summary>
    public KivoBehaviourCreator InactiveHost(string className, string objectName = "host")
    {
        var obj = new SceneObject(objectName);
        obj.SetActive(false);
        var host = obj.AddComponent<KivoBehaviourCreator>();
        host.ClassName = className;
        return host;
    }

    public void Dispose() => world.Dispose();

    private static TestWorld Build(Action<TestWorldBuilder>? setup)
    {
        var builder = OfflineDownloads.Add(TestWorld.Create().Headless());
        setup?.Invoke(builder);
        return builder.Build();
    }
}
