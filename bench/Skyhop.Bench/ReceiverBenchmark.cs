using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Bench;

/// <summary>
/// Headless frames with logic objects that have per-frame and after-frame handlers, as the
/// hero and the bars do: what carrying the two calls through the receivers costs per frame
/// and what a steady frame allocates (the goal is nothing).
/// </summary>
internal static class ReceiverBenchmark
{
    private const int LogicObjects = 200;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 5_000;

    public static void Run()
    {
        Switcher.AddClassSource(typeof(BenchTicker).Assembly);
        var host = new HeadlessHost();
        for (var i = 0; i < LogicObjects; i++)
        {
            new SceneObject($"ticker {i}").AddLogicComponent<BenchTicker>();
        }

        host.RunFrames(WarmupFrames);
        var frames = Measurement.Of(MeasuredFrames, host.RunFrame);
        Console.WriteLine(
            $"receivers: {LogicObjects} logic objects with OnFrame and OnLateFrame, {frames.MillisecondsEach:0.000} ms per frame, " +
            $"{frames.BytesEach:0.0} bytes allocated per frame");
    }
}
