using System.Diagnostics;

namespace Skyhop.Bench;

/// <summary>
/// Time and allocations of <see cref="Count"/> repetitions of one step, measured from a
/// collected heap so earlier set-up garbage does not count.
/// </summary>
internal readonly record struct Measurement(int Count, TimeSpan Elapsed, long AllocatedBytes, int Gen0Collections)
{
    public double MillisecondsEach => Elapsed.TotalMilliseconds / Count;

    public double MicrosecondsEach => Elapsed.TotalMicroseconds / Count;

    public double NanosecondsEach => Elapsed.TotalNanoseconds / Count;

    public double BytesEach => (double)AllocatedBytes / Count;

    public static Measurement Of(int count, Action step)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var collectionsBefore = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            step();
        }

        watch.Stop();
        return new Measurement(count, watch.Elapsed, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, GC.CollectionCount(0) - collectionsBefore);
    }
}
