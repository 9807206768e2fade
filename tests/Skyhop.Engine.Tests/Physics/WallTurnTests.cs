/*
 * Drives a body into solid walls through the physics scene and checks the velocity that is left
 * after the hit. The nested Runner reads the body's velocity at each update, takes a sideways
 * speed near zero as the sign of a hit, turns round and sets full speed again. The tests run
 * frames until enough turns or a stop have been seen, then check what was recorded.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Engine.Tests.Physics;

public sealed class WallTurnTests
{
    [Theory]
    [InlineData(150f, 0f)]
    [InlineData(300f, 0f)]
    [InlineData(300f, 1f)]
    [InlineData(620f, 1f)]
    [InlineData(1200f, 1f)]
    public void A_runner_between_two_walls_reads_exactly_zero_after_each_hit_and_turns(float speed, float gravityScale)
    {
        var scene = new PhysicsScene();
        scene.Solid("floor", new Vector2(0, -25), new Vector2(1200, 50));
        scene.Solid("left wall", new Vector2(-425, 300), new Vector2(50, 700));
        scene.Solid("right wall", new Vector2(425, 300), new Vector2(50, 700));
        var body = scene.Body("runner", new Vector2(0, 60), new Vector2(80, 100), gravityScale);
        var runner = body.SceneObject.AddComponent<Runner>();
        runner.Speed = speed;
        // The body starts at full speed, so the first update does not count a slow frame before
        // any wall was hit.
        body.Velocity = new Vector2(speed, 0);

        scene.Host.RunUntil(() => runner.Turns.Count >= 4, maxFrames: 60 * 30);

        Assert.True(runner.Turns.Count >= 4, $"only {runner.Turns.Count} turns");
        // The turns alternate: away from the right wall first, then from the left one.
        Assert.Equal([-1, 1, -1, 1], runner.Turns.Take(4).Select(t => t.NewDirection));
        foreach (var turn in runner.Turns)
        {
            // The right wall is centred on 425 and 50 wide, so its inner face is at 400. The
            // runner is 80 wide and should turn with its centre 40 away, near 360.
            var wallFace = turn.NewDirection < 0 ? 400f : -400f;
            Assert.InRange(MathF.Abs(turn.X - wallFace), 40f - 3f, 40f + 3f);
        }

        // Between turns the runner ran at full speed; the only slow frames are the hits.
        Assert.Equal(runner.Turns.Count, runner.FramesBelowFullSpeed);
    }

    [Fact]
    public void Speed_along_a_wall_is_kept_while_the_speed_into_it_is_cleared()
    {
        var scene = new PhysicsScene();
        scene.Solid("wall", new Vector2(225, 0), new Vector2(50, 4000));
        var body = scene.Body("climber", new Vector2(0, 0), new Vector2(80, 100), gravityScale: 0f);
        // Without gravity, contact with the wall is what could change the vertical speed of 200.
        body.Velocity = new Vector2(600, 200);

        scene.Host.RunUntil(() => body.Velocity.X == 0, maxFrames: 60);

        Assert.Equal(0f, body.Velocity.X);
        Assert.Equal(200f, body.Velocity.Y, 0.01f);
    }

    /// <summary>Runs sideways at a constant speed and turns when something stopped it, as the hero does.</summary>
    private sealed class Runner : Component, IUpdatable
    {
        private const double Epsilon = 1e-10;
        private int direction = 1;
        private Rigidbody2D body = null!;

        public float Speed { get; set; }

        public List<(float X, int NewDirection)> Turns { get; } = [];

        public int FramesBelowFullSpeed { get; private set; }

        public void Update()
        {
            var velocity = body.Velocity;
            // A hit that left some sideways speed would count here but make no turn, and the two
            // counts would differ.
            if (MathF.Abs(velocity.X) < Speed - 0.01f)
            {
                FramesBelowFullSpeed++;
            }

            if (Math.Abs(velocity.X) < Epsilon)
            {
                direction = -direction;
                Turns.Add((Transform.Position.X, direction));
            }

            // The vertical speed is passed through, so gravity keeps acting on the runner.
            body.Velocity = new Vector2(direction * Speed, velocity.Y);
        }

        protected override void Awake() => body = GetComponent<Rigidbody2D>()!;
    }
}
