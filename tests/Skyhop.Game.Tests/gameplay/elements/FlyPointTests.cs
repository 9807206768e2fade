/*
 * Checks the flight of a collected pickup from the stage to its counter in the HUD. The
 * constructor builds a stage and a HUD with tagged counters; a flight test then makes a pickup on
 * the stage, runs a frame, starts the flight and watches it frame by frame. Stage and HUD both sit
 * at the origin, so positions compare directly after the pickup changes parent.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Game.Tests.gameplay.elements;

public sealed class FlyPointTests : IDisposable
{
    private readonly ElementsWorld world = new();
    private readonly SceneObject stage;
    private readonly SceneObject hud;

    /// <summary>A stage piece at the origin and a HUD whose counters sit 1000 above it, the radish counter off to the side.</summary>
    public FlyPointTests()
    {
        world.World.MakeCurrent();
        stage = new SceneObject("stage");
        hud = new SceneObject("hud");
        Counter("coinCounter", FlyPoint.CoinCounterTag, new Vector2(0, 1000));
        Counter("radishCounter", FlyPoint.RadishCounterTag, new Vector2(-200, 1000));
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The values fit 2 * (y - startY + 2) / (endY - y + 2) + 0.4, held between 0.4 and 10. At 500
    /// of 1000 that is 2 * 502 / 502 + 0.4 = 2.4; at 1002 the divisor is 0 and the result is 10; at
    /// 1005 the quotient is negative and 0.4 remains.
    /// </summary>
    [Theory]
    [InlineData("at the start, 1000 below", 0f, 0f, 1000f, 0.40399f)]
    [InlineData("half way", 500f, 0f, 1000f, 2.4f)]
    [InlineData("the last stretch is held at 10", 999f, 0f, 1000f, 10f)]
    [InlineData("right where the quotient runs out", 1002f, 0f, 1000f, 10f)]
    [InlineData("past the counter it is the slowest", 1005f, 0f, 1000f, 0.4f)]
    [InlineData("a counter below the start", 0f, 0f, -1000f, 0.4f)]
    public void The_speed_factor_grows_towards_the_counter_within_its_bounds(string situation, float y, float startY, float endY, float expected)
    {
        Assert.True(Math.Abs(expected - FlyPoint.SpeedFactor(y, startY, endY)) < 1e-4f, situation);
    }

    [Theory]
    [InlineData(true, "CoinFly")]
    [InlineData(false, "RadishFly")]
    public void A_pickup_leaves_its_effect_behind_flies_into_the_hud_and_is_gone_on_arrival_with_its_sound(bool coin, string sound)
    {
        var pickup = Pickup("pickup", new Vector2(60, 0));
        var effect = pickup.SceneObject.Transform.GetChild(0).SceneObject;
        var body = pickup.GetComponent<Rigidbody2D>()!;
        body.Velocity = new Vector2(0, 300);
        world.Host.RunFrame();
        // Taken after a frame of movement, so the flight is shown to start from the current place
        // and not from where the pickup was made.
        var collectedAt = pickup.Transform.Position;

        Start(pickup, coin);
        var destination = coin ? new Vector2(0, 1000) : new Vector2(-200, 1000);

        Assert.Same(stage.Transform, effect.Transform.Parent);
        AssertNear(collectedAt, effect.Transform.Position);
        Assert.Same(hud.Transform, pickup.Transform.Parent);
        Assert.Equal(Vector2.Zero, body.Velocity);
        AssertNear(collectedAt, new Vector2(pickup.startX, pickup.startY));
        Assert.Equal(destination, new Vector2(pickup.endX, pickup.endY));

        world.Host.RunFrame();
        // The first factor uses the place before the first move: with no height gained yet the top
        // is 2 * 2, and the divisor is the height still to go plus 2.
        Assert.True(Math.Abs(pickup.property - ((2f * 2f / (destination.Y - collectedAt.Y + 2f)) + 0.4f)) < 1e-4f, $"first speed factor {pickup.property}");

        // 600 frames allow ten seconds of flight. The pickup's last local position can still be
        // read once it is destroyed.
        Assert.True(world.Host.RunUntil(() => pickup.SceneObject.IsDestroyed, 600), "the pickup never arrived");
        Assert.True(Vector2.DistanceSquared(destination, pickup.Transform.LocalPosition) < 1f);
        Assert.Null(pickup.Transform.Parent);
        Assert.Contains("destroy gameobj", world.Play.Game.Messages(Skyhop.Engine.Core.LogLevel.Info));
        Assert.Equal([sound], world.Heard);
        // The effect outlives the pickup because it was moved to the stage when the flight began.
        Assert.False(effect.IsDestroyed);
    }

    [Fact]
    public void Over_the_last_stretch_the_parameter_runs_ten_times_as_fast()
    {
        var pickup = Pickup("coin", Vector2.Zero);
        world.Host.RunFrame();
        pickup.StartFlyCoin();
        world.Host.RunFrames(5);
        var before = pickup.mFloat;

        // One unit short of the counter the quotient is 2 * 1001 / 3, far over the limit, so the
        // factor is held at 10 and mFloat gains 10 / 60 in one frame.
        pickup.Transform.LocalPosition = new Vector2(0, 999);
        world.Host.RunFrame();

        Assert.Equal(10f, pickup.property);
        Assert.Equal(before + (10f / 60f), pickup.mFloat, 4);
    }

    [Fact]
    public void Two_coins_collected_in_one_frame_fly_on_arcs_of_their_own()
    {
        var first = Pickup("first", new Vector2(-40, 0));
        var second = Pickup("second", new Vector2(-40, 0));
        world.Host.RunFrame();

        // Both leave from one spot in one frame, so a curve derived from place or time alone would
        // be shared; mF1 and mF2 have to differ per pickup.
        first.StartFlyCoin();
        second.StartFlyCoin();
        world.Host.RunFrames(20);

        Assert.NotEqual((first.mF1, first.mF2), (second.mF1, second.mF2));
        Assert.NotEqual(first.Transform.LocalPosition, second.Transform.LocalPosition);
        foreach (var coin in new[] { first, second })
        {
            Assert.InRange(coin.mF1, -20f, 20f);
            Assert.InRange(Math.Abs(coin.mF2), 100f, 300f);
        }
    }

    [Theory]
    [InlineData("a pickup without a child", false, true)]
    [InlineData("no counter on the play screen", true, false)]
    public void Without_what_a_flight_needs_nothing_moves(string situation, bool withChild, bool withCounter)
    {
        if (!withCounter)
        {
            // The counter object stays but loses the tag by which it is found.
            world.World.FindWithTag(FlyPoint.CoinCounterTag)!.Tag = SceneObject.Untagged;
        }

        var pickup = Pickup("coin", new Vector2(60, 0), withChild);
        world.Host.RunFrame();

        pickup.StartFlyCoin();
        world.Host.RunFrames(30);

        Assert.False(pickup.startUpdate, situation);
        Assert.Same(stage.Transform, pickup.Transform.Parent);
        AssertNear(new Vector2(60, 0), pickup.Transform.LocalPosition);
        // With the counter missing, the child must still be there: a refused flight may not have
        // moved the effect away.
        Assert.Equal(withChild ? 1 : 0, pickup.Transform.ChildCount);
        Assert.Empty(world.Heard);
    }

    // Bodies go through the physics engine's metres, which leaves a trace of rounding.
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static void Start(FlyPoint pickup, bool coin)
    {
        if (coin)
        {
            pickup.StartFlyCoin();
        }
        else
        {
            pickup.StartFlyRadish();
        }
    }

    private void Counter(string name, string tag, Vector2 at)
    {
        var counter = new SceneObject(name) { Tag = tag };
        counter.Transform.SetParent(hud.Transform);
        counter.Transform.LocalPosition = at;
    }

    /// <summary>
    /// The child is attached without keeping its world position, so it sits right on the pickup,
    /// and it is in place as child 0 before FlyPoint is added. The kinematic body ignores gravity,
    /// so a pickup without velocity stays put until a flight starts.
    /// </summary>
    private FlyPoint Pickup(string name, Vector2 at, bool withChild = true)
    {
        world.World.MakeCurrent();
        var obj = new SceneObject(name) { Tag = "coin" };
        obj.Transform.SetParent(stage.Transform);
        obj.Transform.LocalPosition = at;
        obj.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        if (withChild)
        {
            new SceneObject(name + " effect").Transform.SetParent(obj.Transform, worldPositionStays: false);
        }

        return obj.AddComponent<FlyPoint>();
    }
}
