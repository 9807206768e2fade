using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Testing;

/// <summary>
/// Chooses what a <see cref="TestWorld"/> has. <see cref="Build"/> puts it together in one order
/// whatever the order of the calls: the world (in a headless host when asked), made current, its
/// log captured from the start, its content, then prefs and services in the order given (so a
/// service made for the world finds the content), and the systems last.
/// </summary>
public sealed class TestWorldBuilder
{
    private readonly List<Action<World>> services = [];
    private readonly List<Func<World, IWorldSystem>> systems = [];
    private bool headless;
    private bool current;
    private string? folderPrefix;
    private IContentFiles? content;
    private bool withPrefs;
    private Prefs? givenPrefs;

    /// <summary>The world runs in a headless host, frames stepped by the test.</summary>
    public TestWorldBuilder Headless()
    {
        headless = true;
        return this;
    }

    /// <summary>The world is made current on the test's thread.</summary>
    public TestWorldBuilder Current()
    {
        current = true;
        return this;
    }

    /// <summary>The content is read from a throw-away folder of the world's own, named with <paramref name="prefix"/>.</summary>
    public TestWorldBuilder ContentFolder(string prefix = "skyhop-test-")
    {
        folderPrefix = prefix;
        content = null;
        return this;
    }

    /// <summary>The content is read from <paramref name="folder"/>, which the test keeps.</summary>
    public TestWorldBuilder Content(string folder) => Content(new FolderContentFiles(folder));

    public TestWorldBuilder Content(IContentFiles files)
    {
        content = files;
        folderPrefix = null;
        return this;
    }

    /// <summary>Prefs in the world's services: <paramref name="prefs"/>, which the test keeps, or in-memory ones that go with the world.</summary>
    public TestWorldBuilder Prefs(Prefs? prefs = null)
    {
        withPrefs = true;
        givenPrefs = prefs;
        return this;
    }

    /// <summary>A service registered in the world under <typeparamref name="T"/>.</summary>
    public TestWorldBuilder Service<T>(T service)
        where T : class
    {
        services.Add(world => world.Registry.Set(service));
        return this;
    }

    /// <summary>A service made for the world once it is there, registered under <typeparamref name="T"/>.</summary>
    public TestWorldBuilder Service<T>(Func<World, T> make)
        where T : class
    {
        services.Add(world => world.Registry.Set(make(world)));
        return this;
    }

    /// <summary>A system made for the world, added after its content.</summary>
    public TestWorldBuilder System(Func<World, IWorldSystem> make)
    {
        systems.Add(make);
        return this;
    }

    public TestWorld Build()
    {
        var host = headless ? new HeadlessHost() : null;
        var world = host?.World ?? new World();
        if (current)
        {
            world.MakeCurrent();
        }

        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var folder = folderPrefix is null ? null : new TempFolder(folderPrefix);
        var files = folder is null ? content : new FolderContentFiles(folder.Path);
        var store = files is null ? null : world.UseContent(files);
        var prefs = withPrefs ? givenPrefs ?? Engine.Platform.Prefs.InMemory() : null;
        if (prefs is not null)
        {
            world.Registry.Set(prefs);
        }

        foreach (var register in services)
        {
            register(world);
        }

        foreach (var make in systems)
        {
            world.AddSystem(make(world));
        }

        return new TestWorld(host, world, log, folder, store, prefs, ownsPrefs: withPrefs && givenPrefs is null);
    }
}
