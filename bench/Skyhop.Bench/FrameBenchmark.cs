using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Bench;

/// <summary>
/// Headless frames of a world holding many objects, each with one empty per-frame
/// component: the fixed cost the engine adds per object per frame, and what a steady
/// frame allocates (the goal is nothing).
/// </summary>
internal static class FrameBenchmark
{
    private const int Objects = 10_000;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 2_000;

    public static void Run()
    {
        var host = new HeadlessHost();
        for (var i = 0; i < Objects; i++)
        {
            new SceneObject($"object {i}").AddComponent<EmptyUpdate>();
        }

        host.RunFrames(WarmupFrames);

        var frames = Measurement.Of(MeasuredFrames, host.RunFrame);

        Console.WriteLine($"frames: {Objects} objects x {MeasuredFrames} frames, {frames.MillisecondsEach:0.000} ms per frame");
        Console.WriteLine($"frames: {frames.NanosecondsEach / Objects:0.0} ns per object per frame");
        Console.WriteLine($"frames: {frames.BytesEach:0.0} bytes allocated per frame, {frames.Gen0Collections} gen-0 collections");
    }

    private sealed class EmptyUpdate : Component, IUpdatable
    {
        public void Update()
        {
        }
    }
}
