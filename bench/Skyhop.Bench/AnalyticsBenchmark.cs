using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Services;

namespace Skyhop.Bench;

/// <summary>
/// The cost of one analytics call on the desktop, where each is a JSON line flushed to disk:
/// a tracked event with three properties and a timed event's end, per call and in bytes
/// allocated; and the haptic impact the hero asks for at every wall, which should allocate
/// nothing.
/// </summary>
internal static class AnalyticsBenchmark
{
    private const int Calls = 20_000;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyhop-bench-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var first = new FirstAnalytics(folder);
            var properties = new Dictionary<string, object> { ["level"] = 12, ["role"] = "frog", ["coins"] = 340L };

            Measure("track", () => first.Track(AnalyticsEvents.ChallengeSave, properties));
            Measure("timer start+end", () =>
            {
                first.TimerStart(AnalyticsEvents.ChallengeFail);
                first.TimerEnd(AnalyticsEvents.ChallengeFail, properties);
            });
            Console.WriteLine($"analytics: {new FileInfo(first.FilePath).Length / (double)File.ReadLines(first.FilePath).Count():0} bytes per line on disk");

            var world = new World();
            world.MakeCurrent();
            world.Registry.Set<IHaptics>(new NoHaptics());
            Measure("haptic impact", () => HapticFeedback.Impact(HapticImpact.Light));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(string what, Action call)
    {
        for (var i = 0; i < 1_000; i++)
        {
            call();
        }

        var calls = Measurement.Of(Calls, call);
        Console.WriteLine($"analytics: {what}: {calls.MicrosecondsEach:0.00} us per call, {calls.BytesEach:0.0} bytes allocated per call");
    }
}
