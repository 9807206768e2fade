using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.framework;

namespace Skyhop.Game.Tests.services;

/// <summary>A fresh game world with an in-memory prefs store, a captured log and a throw-away data folder for the services.</summary>
public sealed class ServiceWorld : IDisposable
{
    public ServiceWorld(Prefs? prefs = null)
    {
        Game = new GameWorld(world => world.Prefs(prefs));
    }

    public GameWorld Game { get; }

    public World World => Game.World;

    public Prefs Prefs => Game.Test.Prefs;

    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "skyhop-game-services-" + Guid.NewGuid().ToString("N"));

    public IReadOnlyList<string> InfoLines => [.. Game.Messages(LogLevel.Info)];

    /// <summary>Warnings and errors, without the framework's link-binding warning that every new module writes.</summary>
    public IReadOnlyList<string> ProblemLines =>
        [.. Game.Lines.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).Where(m => !m.StartsWith("try BindingLinks ", StringComparison.Ordinal))];

    public T Register<T>(T service)
        where T : class
    {
        World.Registry.Set(service);
        return service;
    }

    public void Dispose()
    {
        Game.Dispose();
        if (Directory.Exists(DataFolder))
        {
            Directory.Delete(DataFolder, recursive: true);
        }
    }
}
