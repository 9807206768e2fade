using System.Diagnostics;
using System.Globalization;
using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Bench;

/// <summary>
/// Saving and loading a ten-entry dictionary through the store, as a checkpoint does with
/// the scores and the progress: time and bytes allocated per operation, and the size of
/// what lands in the prefs. The store is the in-memory one, so the figures are ours, not
/// the disk's.
/// </summary>
internal static class StorageBenchmark
{
    private const int Warmup = 20_000;
    private const int Measured = 20_000;

    public static void Run()
    {
        var world = new World();
        using var prefs = Prefs.InMemory();
        world.Registry.Set(prefs);
        world.MakeCurrent();

        var scores = new Dictionary<string, int>();
        var progress = new Dictionary<string, float>();
        for (var i = 0; i < 10; i++)
        {
            scores[i.ToString(CultureInfo.InvariantCulture)] = i * 1_000;
            progress[i.ToString(CultureInfo.InvariantCulture)] = i * 612.5f;
        }

        Report("scores (string to int)", StorageKey.ScoresPerChapter, scores);
        Report("progress (string to float)", StorageKey.ProgressPerChapter, progress);
    }

    private static void Report<T>(string name, StorageKey key, Dictionary<string, T> value)
    {
        var (saveUs, saveBytes) = Measure(() => StorageModule.Save(key, value));
        var fallback = new Dictionary<string, T>();
        var (loadUs, loadBytes) = Measure(() => StorageModule.LoadDef(key, fallback));
        var stream = Tools.ToData(value).Length;
        var text = Convert.ToBase64String(Tools.ToData(value)).Length;
        Console.WriteLine($"storage: {name}, 10 entries, stream {stream} bytes, stored text {text} chars");
        Console.WriteLine($"storage: save {saveUs:0.00} us, {saveBytes:0} bytes allocated per operation");
        Console.WriteLine($"storage: load {loadUs:0.00} us, {loadBytes:0} bytes allocated per operation");
    }

    private static (double Us, double Bytes) Measure(Action operation)
    {
        for (var i = 0; i < Warmup; i++)
        {
            operation();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Measured; i++)
        {
            operation();
        }

        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        return (watch.Elapsed.TotalMicroseconds / Measured, (double)allocated / Measured);
    }
}
