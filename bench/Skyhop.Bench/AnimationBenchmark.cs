/*
 * Times steady frames of a headless world full of looping animators. Run builds one clip and one
 * controller, shares them among thousands of scene objects, runs uncounted frames through the
 * host, then hands host.RunFrame to Measurement.Of and prints the averages that come back. The
 * clip finds its targets by name: curve paths pick the object to pose and event names pick the
 * method on Counter, so these names must stay in step.
 */
using Skyhop.Engine.Animation;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Bench;

/// <summary>
/// Headless frames of many animators, each posing itself and a child with a handful of
/// curves and firing an event a few times a second: the cost of animation per animator per
/// frame, and what a steady frame allocates (the goal is nothing).
/// </summary>
internal static class AnimationBenchmark
{
    private const int Animators = 5_000;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 1_000;

    public static void Run()
    {
        var world = new World();
        var host = new HeadlessHost(world);
        // The report prints "5 curves, 2 events a pass" as fixed text, so a change to these lists
        // must be made there too.
        var clip = new AnimationClip
        {
            Path = "bench/sway",
            Length = 0.5f,
            Loop = true,
            Curves =
            [
                new AnimationCurve("", CurveProperty.PositionX, CurveMode.Linear, [0f, 0.25f, 0.5f], [0f, 40f, 0f]),
                new AnimationCurve("", CurveProperty.ScaleY, CurveMode.Linear, [0f, 0.5f], [1f, 1.5f]),
                new AnimationCurve("", CurveProperty.Rotation, CurveMode.Constant, [0f, 0.25f], [0f, 90f]),
                new AnimationCurve("child", CurveProperty.PositionY, CurveMode.Linear, [0f, 0.5f], [0f, 10f]),
                new AnimationCurve("child", CurveProperty.Active, CurveMode.Constant, [0f, 0.4f], [1f, 0f]),
            ],
            Events = [new AnimationEvent(0.1f, nameof(Counter.Tick)), new AnimationEvent(0.3f, nameof(Counter.Tick))],
        };
        var controller = new AnimatorController { Path = "bench/sway" };
        controller.Add(new AnimatorState("sway", clip));
        for (var i = 0; i < Animators; i++)
        {
            var obj = new SceneObject($"animated {i}");
            // The name matches the path of the clip's last two curves.
            new SceneObject("child").Transform.SetParent(obj.Transform);
            obj.AddComponent<Counter>();
            obj.AddComponent(new Animator { controller = controller });
        }

        // Keeps first-frame work and code compilation out of the measured figures.
        host.RunFrames(WarmupFrames);

        var frames = Measurement.Of(MeasuredFrames, host.RunFrame);

        Console.WriteLine($"animation: {Animators} animators x {MeasuredFrames} frames, {frames.MillisecondsEach:0.000} ms per frame");
        // Splits the frame by animator: 1 ms a frame is 1,000,000 / 5,000 = 200 ns.
        Console.WriteLine($"animation: {frames.NanosecondsEach / Animators:0.0} ns per animator per frame (5 curves, 2 events a pass)");
        Console.WriteLine($"animation: {frames.BytesEach:0.0} bytes allocated per frame, {frames.Gen0Collections} gen-0 collections");
    }

    private sealed class Counter : Component
    {
        public int Ticks;

        public void Tick() => Ticks++;
    }
}
