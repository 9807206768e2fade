using System.Runtime.Loader;
using System.Security.Cryptography;
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.framework;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScriptSwitchCollection
{
    public const string Name = "script switch";
}

/// <summary>The switch and the loaded domain are process-wide, so these run alone.</summary>
[Collection(ScriptSwitchCollection.Name)]
public sealed class ScriptSwitchTests : IDisposable
{
    private readonly GameWorld game = new();
    private readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    private readonly Prefs prefs = Prefs.InMemory();

    public ScriptSwitchTests()
    {
        Switcher.use_dll = true;
        game.World.MakeCurrent();
        game.World.Registry.Set(prefs);
    }

    public void Dispose()
    {
        Switcher.use_dll = false;
        key.Dispose();
        prefs.Dispose();
    }

    [Fact]
    public void With_the_switch_on_a_class_the_hot_update_assembly_does_not_carry_is_the_games_own()
    {
        var host = game.InactiveHost("PlainProbe");

        Assert.Same(typeof(PlainProbe), host.Logic.GetType());
        Assert.Same(typeof(PlainProbe), Switcher.GetInstance("KivoGame.PlainProbe").GetType());
    }

    // One load per process: the refusals, the load and what follows it are one story.
    [Fact]
    public void Each_faulty_package_is_refused_with_one_error_then_a_good_one_loads_once_and_its_classes_serve()
    {
        var listeningBefore = ListeningSockets.OfThisProcess();
        var shipped = ScriptPackageFiles.Shipped();
        var good = shipped.SignedWith(key);
        var version = ScriptPackageFiles.ShippedVersion;

        // The start-up hand-off waits while a datasheet run is going; with nothing loaded by then, the switch goes off for good.
        Assert.Null(AppDomainModule.Loaded);
        var run = AppVersionModule.Instance.StartTask(Frames(3));
        Assert.True(AppDomainModule.HandOffWaits);
        game.Host.RunFrames(3);
        Assert.True(run.IsDone);
        Assert.False(AppDomainModule.HandOffWaits);
        AppDomainModule.HandOff();
        Assert.False(Switcher.use_dll);
        Assert.Empty(game.Errors);
        Switcher.use_dll = true;

        // Nothing loaded yet and no package "game": both assets are asked for before the first is tested.
        Assert.Null(AppDomainModule.Loaded);
        var lines = LoadDllWith(null);
        Assert.Equal(["载入DLL", "No bundleName:game", "No bundleName:game", "无法载入, dll == null"], lines.Select(l => l.Message));
        Assert.Equal([LogLevel.Info, LogLevel.Error, LogLevel.Error, LogLevel.Error], lines.Select(l => l.Level));

        (string Fault, byte[] Package, string Reason)[] refused =
        [
            ("a flipped byte in KivoGame.dll", (good with { Dll = ScriptPackageFiles.Flipped(good.Dll, good.Dll.Length / 2) }).Zip(), "KivoGame.dll does not match the hash its manifest gives"),
            ("no signature", (good with { Signature = null }).Zip(), "the manifest has no signature"),
            ("the development key in a build that names its own", shipped.Zip(), "the manifest's signature does not verify with this build's key"),
            ("an older version", good.Zip(), $"version {version} is older than version {version + 1} on record"),
        ];
        foreach (var (fault, package, reason) in refused)
        {
            prefs.SetInt(AppDomainModule.VersionRecord, fault == "an older version" ? version + 1 : version);
            var errors = LoadDllWith(package, OwnKey()).Where(l => l.Level == LogLevel.Error).ToList();

            var error = Assert.Single(errors);
            Assert.Equal($"AppDomain: refused \"KivoGame.dll\": {reason}; the game goes on with its native classes", error.Message);
            Assert.Null(AppDomainModule.Loaded);
            Assert.Same(typeof(Wall), game.InactiveHost("Wall").Logic.GetType());
        }

        // Signed with the key the build settings name, and without its symbols.
        prefs.SetInt(AppDomainModule.VersionRecord, version);
        lines = LoadDllWith((good with { Pdb = null }).Zip(), OwnKey());
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error);
        Assert.Contains(lines, l => l.Message == "AppDomain Loaded: KivoGame.dll");
        var domain = AppDomainModule.Loaded;
        Assert.NotNull(domain);
        Assert.False(domain.HasSymbols);
        Assert.Same(domain, AppDomainModule.Instance.GetDomain());
        Assert.Null(AppDomainModule.Instance.GetDomain("Other.dll"));

        // A logic class the scenes name comes from the load context; the modules stay the game's.
        var wall = game.InactiveHost("Wall").Logic;
        Assert.Equal("KivoGame.Wall", wall.GetType().FullName);
        Assert.NotSame(typeof(Wall), wall.GetType());
        Assert.Equal("KivoGame.dll", AssemblyLoadContext.GetLoadContext(wall.GetType().Assembly)?.Name);
        Assert.Same(typeof(BagModule), AppDomainModule.Instance.GetLogic<KivoBehaviourBase>("KivoGame.BagModule").GetType());
        Assert.Equal("KivoGame.dll", AssemblyLoadContext.GetLoadContext(AppDomainModule.Instance.GetLogic<KivoBehaviourBase>("KivoGame.Spliter").GetType().Assembly)?.Name);

        // Handlers are found on the script class: a trigger receiver for the splitter's zone.
        var spliter = game.InactiveHost("Spliter");
        _ = spliter.Logic;
        Assert.NotNull(spliter.SceneObject.GetComponent<ContactReceiver>());
        Assert.Null(spliter.SceneObject.GetComponent<FrameReceiver>());

        // Later datasheet runs find it loaded; a second load is refused.
        Assert.Empty(LoadDllWith(good.Zip(), OwnKey()));
        var before = game.Lines.Entries.Count;
        Assert.False(AppDomainModule.Instance.Load(good.Dll, good.Pdb!, good.Manifest, good.Signature));
        var again = Assert.Single(game.Lines.Entries.Skip(before));
        Assert.Equal("AppDomain: refused to load \"KivoGame.dll\" again: it is loaded once per process", again.Message);
        Assert.Same(domain, AppDomainModule.Loaded);

        Assert.Equal(listeningBefore, ListeningSockets.OfThisProcess());
    }

    private static System.Collections.IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return null;
        }
    }

    private BuildSettings OwnKey() => new(hotUpdate: true, hotUpdateKey: Convert.ToBase64String(ScriptPackageFiles.PublicKeyOf(key)));

    // Registers the package as "game" (none when null) and runs the end of a datasheet run; gives what was logged.
    private List<LogEntry> LoadDllWith(byte[]? package, BuildSettings? settings = null)
    {
        game.World.Registry.Set(settings ?? new BuildSettings());
        if (package is not null)
        {
            var bundle = AssetBundle.Open(package, game.World, out var error);
            Assert.True(bundle is not null, error);
            AppResourceModule.Instance.AddAssetBundle(Switcher.ScriptPackage, bundle);
        }

        var before = game.Lines.Entries.Count;
        Switcher.LoadDLL();
        return [.. game.Lines.Entries.Skip(before)];
    }
}
