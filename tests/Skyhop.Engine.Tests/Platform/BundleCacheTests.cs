/*
 * Checks how asset bundles are opened from zip archives and how requests for them go through the
 * cache in the data folder. A test writes an archive to a temporary folder, asks BundleCache for
 * it by location and version, and runs host frames until the request is done. It then looks at the
 * assets, the error text, the log and the cache files. Tests of the archive contents alone open
 * the bytes directly and skip the cache. The constructor registers the folders and the web client
 * in the host's world, which has to happen before the first request.
 */
using System.Security.Cryptography;
using System.Text;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

public sealed class BundleCacheTests : IDisposable
{
    // Generous: only a broken request ever waits this long.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private readonly TempFolder root = new();
    private readonly HeadlessHost host = new();
    private readonly DataFolders folders;
    private readonly MemoryLogSink log = new();

    public BundleCacheTests()
    {
        folders = new DataFolders(root.File("data"), root.File("content"));
        host.World.Registry.Set(folders);
        host.World.Registry.Set(new WebClient(folders.ContentPath));
        host.World.Log.AddSink(log);
    }

    /// <summary>
    /// Reading DataPath creates the data folder, so a test can put a folder or a link at this path
    /// straight away.
    /// </summary>
    private string CacheFolder => Path.Combine(folders.DataPath, BundleCache.FolderName);

    public void Dispose() => root.Dispose();

    [Fact]
    public void A_bundle_lists_its_assets_in_archive_order_and_loads_them_by_name_and_kind()
    {
        // An asset answers to its full name and to the name without its last extension.
        // KivoGame.dll.bytes is therefore found as KivoGame.dll as well, and z/last.txt as z/last.
        var bundle = Open(Zips.Zip(
            ("z/last.txt", "zed"u8.ToArray()),
            ("KivoGame.dll.bytes", [0x4D, 0x5A, 0x00]),
            ("art/dot.png", TestFiles.SolidPng(2, 3, 255, 0, 0)),
            ("a/notes.json", Encoding.UTF8.GetBytes("{\"中\":1}"))));

        Assert.Equal(["z/last.txt", "KivoGame.dll.bytes", "art/dot.png", "a/notes.json"], bundle.GetAllAssetNames());
        Assert.Equal("zed", bundle.LoadTextAsset("z/last")!.Text);
        Assert.Equal("zed", bundle.LoadTextAsset("z/last.txt")!.Text);
        Assert.Equal([0x4D, 0x5A, 0x00], bundle.LoadTextAsset("KivoGame.dll")!.Bytes);
        Assert.Equal([0x4D, 0x5A, 0x00], bundle.LoadTextAsset("KivoGame.dll.bytes")!.Bytes);
        Assert.Equal("{\"中\":1}", bundle.LoadAsset<TextAsset>("a/notes")!.Text);
        var texture = bundle.LoadAsset<Texture>("art/dot.png")!;
        Assert.Equal((2, 3), (texture.Width, texture.Height));
        Assert.NotNull(bundle.LoadAsset<Sprite>("art/dot"));
    }

    /// <summary>
    /// An empty name and a path that climbs out and back in count as unknown names. They give null,
    /// not an exception.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("missing.txt")]
    [InlineData("")]
    [InlineData("../z/last")]
    public void A_name_the_bundle_lacks_gives_nothing(string name)
    {
        var bundle = Open(Zips.Zip(("z/last.txt", "zed"u8.ToArray())));

        Assert.Null(bundle.LoadTextAsset(name));
        Assert.Null(bundle.LoadAsset<Texture>(name));
    }

    [Fact]
    public void An_unloaded_bundle_gives_nothing_but_what_was_taken_stays_usable()
    {
        var bundle = Open(Zips.Zip(("z/last.txt", "zed"u8.ToArray())));
        // The asset is taken before the unload because its text must outlive the bundle, while a
        // new lookup of the same name gives null.
        var taken = bundle.LoadTextAsset("z/last")!;

        bundle.Unload();

        Assert.False(bundle.IsLoaded);
        Assert.Null(bundle.LoadTextAsset("z/last"));
        Assert.Equal("zed", taken.Text);
    }

    /// <summary>
    /// Each row holds a label, the archive bytes and a part of the expected error. Cutting an
    /// archive to 40 bytes loses the directory that a zip keeps at its end. The single bomb is 20 *
    /// 1024 * 1024 = 20971520 zero bytes, and its error names the entry. The three smaller ones
    /// hold 921600 bytes each, 2764800 together, and there the error is about the archive as a
    /// whole. The last row has one entry more than MaxEntries.
    /// </summary>
    public static TheoryData<string, byte[], string> BadArchives => new()
    {
        { "not a zip", Encoding.UTF8.GetBytes("<html>404</html>"), "not a readable zip archive" },
        { "empty", [], "not a readable zip archive" },
        { "cut short", Zips.Zip(("a.txt", new byte[4096]))[..40], "not a readable zip archive" },
        { "climbs out", Zips.Zip(("../a.txt", "x"u8.ToArray())), "'../a.txt'" },
        { "absolute", Zips.Zip(("/etc/a.txt", "x"u8.ToArray())), "'/etc/a.txt'" },
        { "claims less", UnderstatedSize(Zips.Zip(("a.txt", new byte[4096]))), "a.txt" },
        { "twice", Zips.Zip(("a.txt", "x"u8.ToArray()), ("a.txt", "y"u8.ToArray())), "'a.txt' twice" },

        // Small archives that claim a great deal: refused on what they claim, before it is inflated.
        { "bomb", Zips.Zip(("zeros.bin", new byte[20 * 1024 * 1024])), "'zeros.bin' inflates 20971520 bytes from" },
        { "many small bombs", Zips.Zip([.. Enumerable.Range(0, 3).Select(i => ($"zeros{i}.bin", new byte[900 * 1024]))]), "the archive unpacks to more than" },
        { "too many entries", Zips.Zip([.. Enumerable.Range(0, AssetBundle.MaxEntries + 1).Select(i => ($"e/{i}.txt", Array.Empty<byte>()))]), "10001 entries, more than the 10000 allowed" },
    };

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void A_bad_archive_is_an_error_text_and_is_not_cached(string what, byte[] archive, string reason)
    {
        // The label becomes the file name, for example not-a-zip.zip.
        var location = root.File(what.Replace(' ', '-') + ".zip");
        File.WriteAllBytes(location, archive);

        using var request = Run(location, 1);

        Assert.Null(request.AssetBundle);
        Assert.Contains(reason, request.Error, StringComparison.Ordinal);
        // A bad archive left in the cache would be read again by the next request for the same
        // version.
        Assert.False(File.Exists(request.CachePath));
    }

    [Fact]
    public void An_archive_over_the_size_it_was_declared_with_is_refused_and_not_cached()
    {
        var location = root.File("pack.zip");
        // Random bytes do not compress, so the archive stays above 5000 bytes and exceeds the
        // limit of 4096 passed below.
        File.WriteAllBytes(location, Zips.Zip(("noise.bin", RandomNumberGenerator.GetBytes(5000))));

        using var request = Run(location, 1, maxArchiveBytes: 4096);

        Assert.Null(request.AssetBundle);
        Assert.Contains("over the limit of 4096 bytes", request.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(request.CachePath));
    }

    [Fact]
    public void A_large_bundle_is_read_and_unpacked_in_the_background_and_handed_over_at_the_start_of_a_later_frame()
    {
        var location = root.File("pack.zip");
        // Incompressible noise one byte over MaxInlineArchiveBytes makes the archive itself larger
        // than that limit, which sends it down the background path.
        File.WriteAllBytes(location, Zips.Zip(("a.txt", "later"u8.ToArray()), ("noise.bin", RandomNumberGenerator.GetBytes(AssetBundle.MaxInlineArchiveBytes + 1))));
        var request = BundleCache.Request(host.World, location, 1);

        // Nothing the background does can show within the frame the request was seen in.
        host.RunFrame();
        Assert.False(request.IsDone);
        Assert.Null(request.AssetBundle);

        // Run returns the same request it was given, so this block also disposes it.
        using (Run(request))
        {
            Assert.Equal("later", request.AssetBundle!.LoadTextAsset("a")!.Text);
        }
    }

    [Fact]
    public void A_small_bundle_is_opened_in_the_first_frame_as_before_so_headless_runs_stay_the_same()
    {
        var location = root.File("pack.zip");
        File.WriteAllBytes(location, Zips.Zip(("a.txt", "now"u8.ToArray())));
        using var request = BundleCache.Request(host.World, location, 1);

        // One frame has to be enough here: an archive below the inline limit does not depend on
        // the timing of a background thread.
        host.RunFrame();

        Assert.True(request.IsDone);
        Assert.Equal("now", request.AssetBundle!.LoadTextAsset("a")!.Text);
    }

    [Fact]
    public void A_bundle_disposed_while_it_unpacks_ends_aborted_and_is_not_cached()
    {
        var location = root.File("pack.zip");
        File.WriteAllBytes(location, Zips.Zip(("noise.bin", RandomNumberGenerator.GetBytes(AssetBundle.MaxInlineArchiveBytes + 1))));
        var request = BundleCache.Request(host.World, location, 1);
        // This frame gets the request going, so that the dispose below meets unfinished work and
        // not a request that was never looked at.
        host.RunFrame();
        Assert.False(request.IsDone);

        request.Dispose();
        // The extra frames give a result that arrives late the chance to show up before the state
        // is checked.
        host.RunFrames(3);

        Assert.True(request.IsDone);
        Assert.Null(request.AssetBundle);
        Assert.Equal("Request aborted", request.Error);
        Assert.False(File.Exists(request.CachePath));
    }

    [Fact]
    public void A_location_is_fetched_once_per_version_and_then_read_from_the_cache()
    {
        var location = root.File("pack.zip");
        File.WriteAllBytes(location, Zips.Zip(("a.txt", "one"u8.ToArray())));

        // Version 3 is fetched from the source here and leaves the cached copy that the second
        // request must find.
        using (var first = Run("file://" + location, 3))
        {
            Assert.Equal("", first.Error);
            Assert.False(first.FromCache);
            Assert.Equal("one", first.AssetBundle!.LoadTextAsset("a")!.Text);
        }

        // The source changes; the same version still comes from the cache, a new one does not.
        File.WriteAllBytes(location, Zips.Zip(("a.txt", "two"u8.ToArray())));
        using (var again = Run("file://" + location, 3))
        {
            Assert.True(again.FromCache);
            Assert.Equal("one", again.AssetBundle!.LoadTextAsset("a")!.Text);
        }

        // A higher version misses the cache although the location is the same, so the changed
        // source is read.
        using (var newer = Run("file://" + location, 4))
        {
            Assert.False(newer.FromCache);
            Assert.Equal("two", newer.AssetBundle!.LoadTextAsset("a")!.Text);
        }

        // Only the newest version of a location is kept.
        Assert.Equal([BundleCache.CacheFileName("file://" + location, 4)], Directory.GetFiles(CacheFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void Locations_are_cached_apart_even_with_the_same_file_name()
    {
        var one = Directory.CreateDirectory(root.File("one")).FullName;
        var two = Directory.CreateDirectory(root.File("two")).FullName;
        File.WriteAllBytes(Path.Combine(one, "pack.zip"), Zips.Zip(("a.txt", "one"u8.ToArray())));
        File.WriteAllBytes(Path.Combine(two, "pack.zip"), Zips.Zip(("a.txt", "two"u8.ToArray())));

        // Both files are called pack.zip and have the same version. If the cache name came from
        // the file name alone, the second request would be handed the first bundle.
        using var first = Run(Path.Combine(one, "pack.zip"), 1);
        using var second = Run(Path.Combine(two, "pack.zip"), 1);

        Assert.Equal("one", first.AssetBundle!.LoadTextAsset("a")!.Text);
        Assert.Equal("two", second.AssetBundle!.LoadTextAsset("a")!.Text);
        Assert.False(second.FromCache);
    }

    [Fact]
    public void A_broken_cached_copy_is_dropped_and_the_location_fetched_again()
    {
        var location = root.File("pack.zip");
        File.WriteAllBytes(location, Zips.Zip(("a.txt", "fresh"u8.ToArray())));
        // The garbage is stored under the exact name that a request for version 2 looks up, so the
        // request meets it before it turns to the source.
        var cached = Path.Combine(CacheFolder, BundleCache.CacheFileName(location, 2));
        Directory.CreateDirectory(CacheFolder);
        File.WriteAllBytes(cached, "garbage"u8.ToArray());

        using var request = Run(location, 2);

        Assert.Equal("", request.Error);
        Assert.Equal("fresh", request.AssetBundle!.LoadTextAsset("a")!.Text);
        // Equal bytes show that the broken copy was replaced by the fetched archive, not merely
        // passed over.
        Assert.Equal(File.ReadAllBytes(location), File.ReadAllBytes(cached));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("is broken", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bundles_folder_linked_out_of_the_data_folder_is_neither_read_nor_written()
    {
        var location = root.File("pack.zip");
        File.WriteAllBytes(location, Zips.Zip(("a.txt", "real"u8.ToArray())));
        var elsewhere = Directory.CreateDirectory(root.File("elsewhere")).FullName;
        // This valid bundle has the name the request looks for. Following the link would return
        // its text "planted" in place of "real".
        var planted = Path.Combine(elsewhere, BundleCache.CacheFileName(location, 1));
        File.WriteAllBytes(planted, Zips.Zip(("a.txt", "planted"u8.ToArray())));
        // A copy of an older version is what a successful fetch clears away, so it would vanish if
        // the clean-up followed the link.
        File.WriteAllBytes(Path.Combine(elsewhere, BundleCache.CacheFileName(location, 0)), "older"u8.ToArray());
        Directory.CreateSymbolicLink(CacheFolder, elsewhere);
        // The contents are compared in ordinal name order, because the order in which a folder
        // lists its files is not guaranteed.
        var before = Directory.GetFiles(elsewhere).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();

        using var request = Run(location, 1);

        Assert.False(request.FromCache);
        Assert.Equal("real", request.AssetBundle!.LoadTextAsset("a")!.Text);
        Assert.Equal(before, Directory.GetFiles(elsewhere).Order(StringComparer.Ordinal).Select(File.ReadAllBytes));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.EndsWith("a link on the way leads out of the data folder", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_location_is_an_error_text()
    {
        using var request = Run(root.File("nowhere.zip"), 1);

        Assert.Null(request.AssetBundle);
        Assert.StartsWith("Cannot load the bundle", request.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The locations hold separators, dots, a colon, a backslash or nothing at all, and none of
    /// these may reach the readable part of the file name.
    /// </summary>
    [Theory]
    [InlineData("http://host/a/../../../etc/passwd")]
    [InlineData("file:///tmp/../x\\y:z.zip")]
    [InlineData("")]
    [InlineData("http://host/")]
    public void A_cache_file_name_is_a_plain_name_whatever_the_location(string url)
    {
        var name = BundleCache.CacheFileName(url, -7);

        // The name is a readable part of at least one character, 16 hex digits, the version and
        // the extension. Version -7 gives "v-7", so a negative number is allowed too.
        Assert.Matches("^[A-Za-z0-9_-]+-[0-9a-f]{16}\\.v-7\\.bundle$", name);
        // One more character in the location must change the name, or two locations would share a
        // cached copy.
        Assert.NotEqual(name, BundleCache.CacheFileName(url + "x", -7));
    }

    /// <summary>The archive with its one entry claiming, in both its headers, to unpack to a single byte.</summary>
    private static byte[] UnderstatedSize(byte[] archive)
    {
        var patched = archive.ToArray();
        // A zip entry states its unpacked size twice: at offset 22 of its local header and at
        // offset 24 of its directory record. Both are changed so that they agree with each other
        // and only the real data contradicts them.
        Patch(patched, [0x50, 0x4B, 0x03, 0x04], 22);
        Patch(patched, [0x50, 0x4B, 0x01, 0x02], 24);
        return patched;

        static void Patch(byte[] bytes, byte[] signature, int sizeOffset)
        {
            // Finding the first match is enough, since the archive has one entry and so one header
            // of each kind.
            var at = bytes.AsSpan().IndexOf(signature);
            BitConverter.TryWriteBytes(bytes.AsSpan(at + sizeOffset, 4), 1);
        }
    }

    /// <summary>
    /// Opens the bytes without a request or the cache. The empty error text is checked first, so a
    /// failed open shows its reason and not a null bundle.
    /// </summary>
    private AssetBundle Open(byte[] archive)
    {
        var bundle = AssetBundle.Open(archive, host.World, out var error);
        Assert.Equal("", error);
        return bundle!;
    }

    private BundleRequest Run(string url, int version, long maxArchiveBytes = AssetBundle.MaxArchiveBytes) =>
        Run(BundleCache.Request(host.World, url, version, maxArchiveBytes));

    /// <summary>
    /// Runs frames until the request is done, because a result is handed over at the start of a
    /// frame and waiting alone would not finish it. The short sleep leaves time for background
    /// work. After 20 seconds the test fails instead of hanging. The caller owns the returned
    /// request and disposes it.
    /// </summary>
    private BundleRequest Run(BundleRequest request)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsDone)
        {
            Assert.True(clock.Elapsed < Limit, "the bundle request did not finish");
            host.RunFrame();
            Thread.Sleep(1);
        }

        return request;
    }
}
