/*
 * Times fixed physics steps over a grid of 200 static boxes with 10 moving boxes started above its
 * top row. The scene is built first and stepped 240 times untimed, 4 simulated seconds, before
 * Measurement.Of repeats the same FixedStep call. Physics is stepped directly, so no host frame is
 * part of the figures.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Platform;

namespace Skyhop.Bench;

/// <summary>
/// Physics steps of a tower slice: 200 static platforms and walls and 10 bodies that fall on
/// them and run sideways. Reports the time and the bytes of one step (the goal is nothing).
/// </summary>
internal static class PhysicsBenchmark
{
    private const int StaticColliders = 200;
    private const int Bodies = 10;
    private const int WarmupSteps = 240;
    private const int MeasuredSteps = 5_000;

    public static void Run()
    {
        var host = new HeadlessHost();
        var physics = PhysicsSystem.Of(host.World);
        for (var i = 0; i < StaticColliders; i++)
        {
            var platform = new SceneObject($"platform {i}");
            // Integer division makes ten columns 120 apart and twenty rows 150 apart: i = 37 is
            // column 7, row 3, so (240, -450). Boxes 100 wide leave gaps of 20.
            platform.Transform.LocalPosition = new Vector2((i % 10 * 120) - 600, i / 10 * -150);
            platform.AddComponent<BoxCollider2D>().size = new Vector2(100, 20);
        }

        for (var i = 0; i < Bodies; i++)
        {
            var obj = new SceneObject($"body {i}");
            obj.Transform.LocalPosition = new Vector2((i * 120) - 600, 100);
            var body = obj.AddComponent<Rigidbody2D>();
            body.freezeRotation = true;
            // Even bodies start to the right and odd ones to the left, so neighbours close in or
            // part.
            body.Velocity = new Vector2(i % 2 == 0 ? 200 : -200, 0);
            obj.AddComponent<BoxCollider2D>().size = new Vector2(40, 60);
        }

        const float step = 1f / 60f;
        for (var i = 0; i < WarmupSteps; i++)
        {
            physics.FixedStep(step);
        }

        var steps = Measurement.Of(MeasuredSteps, () => physics.FixedStep(step));

        Console.WriteLine($"physics: {StaticColliders} static colliders, {Bodies} bodies, {physics.TouchingPairCount} touching pairs at the end");
        Console.WriteLine($"physics: {steps.MicrosecondsEach:0.0} us per step");
        Console.WriteLine($"physics: {steps.BytesEach:0.0} bytes allocated per step");
    }
}
