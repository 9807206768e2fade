using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Bench;

/// <summary>
/// The largest inputs the start-up still accepts, and what they cost: a strategy file as big
/// as a download may be, all in one priority group, read by the rewarded rotation module; and
/// a package that unpacks to just under the unpacked ceiling, through the bundle cache in a
/// headless world, with the longest frame of the main thread while it loads.
/// </summary>
internal static class LimitsBenchmark
{
    private const int Repeats = 3;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyhop-bench-limits-" + Guid.NewGuid().ToString("N"));
        try
        {
            Strategy(folder);
            Package(folder);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static void Strategy(string folder)
    {
        // A stored grid of shorts is a small header and two bytes a cell; fill the smaller of the
        // download limit and the limit of the stored-data reader.
        var limit = Math.Min(DownloadTool.MaxBodyBytes, Tools.MaxDataBytes);
        var rows = (int)((limit - 1024) / (2 * AdOnlineModule.StrategyColumns));
        var grid = new short[rows, AdOnlineModule.StrategyColumns];
        for (var row = 0; row < rows; row++)
        {
            grid[row, 0] = 1;
            grid[row, 1] = (short)(1 + (row % 7));
            grid[row, 5] = (short)(row % 400);
        }

        var file = Tools.ToData(grid);
        var world = World(folder);
        var module = AdOnlineModule.Instance;
        var read = Measurement.Of(Repeats, () => module.OnStrategy(true, file));
        var taken = module.strategyloaded ? $"{module.nodelist!.Sum(g => g.Count)} candidates taken" : "refused";
        Console.WriteLine($"limits: strategy file of {rows} rows ({file.Length} bytes, one group), {taken}: {read.MillisecondsEach:0.0} ms and {read.BytesEach / (1024 * 1024):0.0} MiB allocated per read");
        world.Log.Flush();
    }

    private static void Package(string folder)
    {
        var archive = LargestPackage(out var unpacked);
        var unpack = Measurement.Of(Repeats, () => AssetBundle.Unpack(archive, out _));
        Console.WriteLine($"limits: package of {archive.Length} bytes unpacking to {unpacked} bytes: {unpack.MillisecondsEach:0.0} ms unpacking (in the background), {unpack.BytesEach / (1024 * 1024):0.0} MiB allocated");

        var host = new HeadlessHost();

        // Measured as a window runs it: frames go on while the package unpacks.
        host.World.MainThread.WaitsForBackground = false;
        var data = Path.Combine(folder, "package-data");
        host.World.Registry.Set(new DataFolders(data, Path.Combine(folder, "content")));
        host.World.Registry.Set(new WebClient(Path.Combine(folder, "content")));
        var location = Path.Combine(folder, "largest.zip");
        File.WriteAllBytes(location, archive);
        foreach (var (what, version) in new[] { ("fetched", 1), ("from the cache", 1) })
        {
            var whole = Stopwatch.StartNew();
            using var request = BundleCache.Request(host.World, location, version);
            var longest = whole.Elapsed;
            var frames = 0;
            while (!request.IsDone)
            {
                var frame = Stopwatch.StartNew();
                host.RunFrame();
                longest = frame.Elapsed > longest ? frame.Elapsed : longest;
                frames++;
            }

            var result = request.Error.Length == 0 ? "loaded" : "refused: " + request.Error;
            Console.WriteLine($"limits: package {what}: {result} after {frames} frames, {whole.Elapsed.TotalMilliseconds:0} ms; longest main-thread step (the request's start or a frame) {longest.TotalMilliseconds:0.0} ms");
        }
    }

    /// <summary>Entries of text that packs about ten to one, as content does, up to just under the unpacked ceiling.</summary>
    private static byte[] LargestPackage(out long unpacked)
    {
        const int EntryBytes = 1024 * 1024;
        var random = new Random(7);
        var words = Enumerable.Range(0, 512).Select(_ => new string((char)('a' + random.Next(26)), 1 + random.Next(8)) + random.Next(1000)).ToArray();
        unpacked = 0;
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = 0;
            while (unpacked + EntryBytes <= AssetBundle.MaxUnpackedBytes)
            {
                var text = new StringBuilder(EntryBytes);
                while (text.Length < EntryBytes)
                {
                    text.Append(words[random.Next(words.Length)]).Append(',');
                }

                var bytes = Encoding.ASCII.GetBytes(text.ToString(0, EntryBytes));
                using (var output = zip.CreateEntry($"data/part{entry++}.csv").Open())
                {
                    output.Write(bytes);
                }

                unpacked += bytes.Length;
            }
        }

        return stream.ToArray();
    }

    private static World World(string folder)
    {
        var world = new World();
        world.MakeCurrent();
        world.Registry.Set(Prefs.InMemory());
        world.Registry.Set(new DataFolders(Path.Combine(folder, "data"), Path.Combine(folder, "content")));
        world.Registry.Set(new WebClient(Path.Combine(folder, "content")));

        // Port 9 has nothing listening, so the module's own downloads fail at once.
        world.Registry.Set(new BuildSettings("http", "127.0.0.1:9"));
        return world;
    }
}
