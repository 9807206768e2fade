/*
 * Tests how content packages are loaded, registered by name and read back through
 * AppResourceModule. The constructor takes the module's shared instance once the NetWorld exists,
 * and Dispose tears that world down. Most tests write a zip with Packages.Write, pass a
 * PackageInfo to the Load helper, then look assets up and compare the world's log lines. Load
 * pumps frames until the callback has counted up or the task is done, so a refused package ends
 * the wait too.
 */
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.startup;

public sealed class AppResourceModuleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this world exists by the time
    /// Instance is read.
    /// </summary>
    private readonly NetWorld net = new(LoopbackServer.DeadHost());
    private readonly AppResourceModule module;
    /// <summary>
    /// Counts completion callbacks. Load watches it to end its wait, and tests read it to tell a
    /// finished load from a failed one.
    /// </summary>
    private int actions;

    public AppResourceModuleTests() => module = AppResourceModule.Instance;

    private string Packs => Path.Combine(net.ContentPath, "packs");

    public void Dispose() => net.Dispose();

    [Fact]
    public void A_lookup_before_its_package_is_loaded_names_the_missing_bundle_and_gives_nothing()
    {
        Assert.Null(module.LoadDataAsset("game", "KivoGame.dll"));
        // The two lookups take their arguments in opposite order: bundle then asset above, asset
        // then bundle here.
        Assert.Null(module.LoadResource<TextAsset>("KivoGame.dll", "game"));

        Assert.Equal(["No bundleName:game", "No bundleName:game"], net.Game.Errors);
    }

    [Fact]
    public void A_loaded_package_logs_its_steps_and_asset_names_in_order_and_is_registered_by_name()
    {
        var url = Packages.Write(Packs, "game.zip", ("KivoGame.dll.bytes", "assembly"), ("a/notes.json", "{}"));

        Load(new PackageInfo { Name = "game", Version = 2, URL = url });

        Assert.Equal(1, actions);
        Assert.Empty(net.Game.Errors);
        Assert.Equal(
            ["start loading assetbundle: game url:" + url, "check assetbundle: game ok.", "Resource Names", "KivoGame.dll.bytes", "a/notes.json", "assetbundle game loaded."],
            net.Game.Messages(LogLevel.Info));
        // Assets are found without their last extension: "KivoGame.dll" finds
        // "KivoGame.dll.bytes", and "a/notes" finds "a/notes.json".
        Assert.Equal("assembly", module.LoadDataAsset("game", "KivoGame.dll")!.Text);
        Assert.Equal("{}", module.LoadResource<TextAsset>("a/notes", "game")!.Text);
    }

    [Fact]
    public void An_asset_the_package_lacks_is_empty_with_a_line_for_text_and_silence_for_typed_loads()
    {
        Load(new PackageInfo { Name = "game", Version = 1, URL = Packages.Write(Packs, "game.zip", ("a.txt", "x")) });
        // Counted after the load, so the lines compared below come from the two lookups alone.
        var before = net.Game.Lines.Entries.Count;

        Assert.Null(module.LoadDataAsset("game", "KivoGame.dll"));
        Assert.Null(module.LoadResource<TextAsset>("KivoGame.dll", "game"));

        var lines = net.Game.Lines.Entries.Skip(before).ToList();
        Assert.Equal([(LogLevel.Info, "no assetname:KivoGame.dll")], lines.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void An_unloaded_package_still_registered_answers_typed_loads_with_an_error()
    {
        // Opened and registered by hand, because the test needs the bundle object itself to unload
        // it behind the module's back.
        var registered = AssetBundle.Open(Zips.Zip(("a.txt", "y")), net.Game.World, out _)!;
        module.AddAssetBundle("game", registered);
        Assert.NotNull(module.LoadResource<TextAsset>("a", "game"));
        registered.Unload();

        Assert.Null(module.LoadResource<TextAsset>("a", "game"));
        // The name is still registered, so the error is about the asset and not "No bundleName".
        Assert.Equal(["no assetname:a"], net.Game.Errors);
    }

    [Theory]
    [InlineData("not a zip")]
    [InlineData("no such file")]
    public void A_failed_load_logs_the_failure_registers_nothing_and_does_not_call_back(string what)
    {
        var url = "file://" + Path.Combine(Packs, "game.zip");
        if (what == "not a zip")
        {
            Directory.CreateDirectory(Packs);
            File.WriteAllText(url["file://".Length..], "<html>oops</html>");
        }

        Load(new PackageInfo { Name = "game", Version = 1, URL = url });

        Assert.Equal(0, actions);
        // The load's own error comes first and the later lookup's error last, which is how the
        // test sees that nothing was registered.
        Assert.Equal("download assetbundle fail.", net.Game.Errors.First());
        Assert.Null(module.LoadDataAsset("game", "a"));
        Assert.Equal("No bundleName:game", net.Game.Errors.Last());
    }

    [Fact]
    public void Loading_the_same_name_again_replaces_the_bundle_and_the_first_stays_loaded()
    {
        Load(new PackageInfo { Name = "data", Version = 1, URL = Packages.Write(Packs, "one.zip", ("a.txt", "first")) });
        var first = module.LoadResource<TextAsset>("a", "data");
        Load(new PackageInfo { Name = "data", Version = 1, URL = Packages.Write(Packs, "two.zip", ("a.txt", "second")) });

        Assert.Equal(2, actions);
        // This asset was fetched before the second load, and its text must outlive the replacement
        // of its bundle.
        Assert.Equal("first", first!.Text);
        Assert.Equal("second", module.LoadDataAsset("data", "a")!.Text);
    }

    /// <summary>
    /// 5000 bytes are just under 5 kilobytes. A declared 4.1 still loads while 3 is refused, so the
    /// bound has some slack; 0 and -1 set no bound that stops the package. The zeros pack far below
    /// the declared 100 and are refused for their inflated size.
    /// </summary>
    public static TheoryData<string, float, bool> DeclaredSizes => new()
    {
        // what the package holds, its size in the datasheet (kilobytes), loaded
        { "5000 random bytes", 0, true },
        { "5000 random bytes", 5, true },
        { "5000 random bytes", 4.1f, true },
        { "5000 random bytes", 3, false },
        { "5000 random bytes", -1, true },
        { "20 MiB of zeros", 100, false },
    };

    [Theory]
    [MemberData(nameof(DeclaredSizes))]
    public void A_package_is_bounded_by_its_declared_size_and_by_how_far_it_inflates(string what, float size, bool loaded)
    {
        // Random bytes do not compress, so the zip stays about as large as its content.
        var bytes = what.StartsWith("5000", StringComparison.Ordinal) ? System.Security.Cryptography.RandomNumberGenerator.GetBytes(5000) : new byte[20 * 1024 * 1024];
        var url = Packages.Write(Packs, "game.zip", ("a.bin", bytes));

        Load(new PackageInfo { Name = "game", Version = 1, URL = url, Size = size });

        Assert.Equal(loaded ? 1 : 0, actions);
        Assert.Equal(loaded ? [] : ["download assetbundle fail."], net.Game.Errors);
        Assert.Equal(loaded, module.LoadDataAsset("game", "a.bin") is not null);

        // A refused package is not cached, so the next start does not meet it again.
        Assert.Equal(loaded, Directory.Exists(Path.Combine(net.DataPath, "bundles")) && Directory.EnumerateFiles(Path.Combine(net.DataPath, "bundles")).Any());
    }

    private void Load(PackageInfo info)
    {
        var before = actions;
        var task = module.Load(info, () => actions++);
        // A failed load does not call back, so waiting for the count alone would not end; IsDone
        // covers that case.
        net.RunUntil(() => actions > before || task.IsDone);
        net.RunFrames(2);
    }
}
