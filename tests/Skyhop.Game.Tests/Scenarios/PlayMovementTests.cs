namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The hero on the shipped ground of chapter 1, moved only by the jump key.</summary>
public sealed class PlayMovementTests : IDisposable
{
    // Height a jump from the ground reaches: JumpForce² / (2 × 981 × GravityScale) above -75.
    private const float ApexY = -75 + (720f * 720f / (2 * 981 * 1.7f));

    private readonly PlaySceneRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    // frames the key is held; fewest and most frames from the press until the hero stands again; its height range a second after the press
    [InlineData(2, 36, 46, 53, 57)]
    [InlineData(90, 90, 200, 50, 81)]
    public void A_tap_jumps_to_the_height_the_table_gives_and_holding_past_the_apex_glides(int holdFrames, int minAir, int maxAir, float minY, float maxY)
    {
        // Inside the first way up, near the wall: the jump rises unhindered, the wall turns the
        // hero back, and he comes down on the first row.
        Assert.True(run.RunUntil(() => run.HeroAt.X > 240, 120));
        run.Press();
        var pressedAt = run.World.Time.FrameCount + 1;
        run.Frames(1);
        var afterPress = (run.Hero!.CurrentAnimatorState, run.Body.Velocity.Y);

        var top = float.MinValue;
        var glideGravity = 0f;
        var air = 0;
        var last = run.HeroAt.Y;
        var still = 0;
        var atOneSecond = float.NaN;
        for (var f = 1; f < 400 && (air == 0 || f <= 60); f++)
        {
            if (f == holdFrames)
            {
                glideGravity = run.Body.gravityScale;
                run.Release();
            }

            run.Frames(1);
            top = MathF.Max(top, run.HeroAt.Y);
            still = MathF.Abs(run.HeroAt.Y - last) < 0.01f ? still + 1 : 0;
            last = run.HeroAt.Y;
            if (f == 60)
            {
                atOneSecond = last;
            }

            if (still == 2 && air == 0)
            {
                air = run.World.Time.FrameCount - pressedAt;
            }
        }

        // The press frame's physics step has already taken one frame of gravity off the jump speed.
        Assert.Equal("fly", afterPress.CurrentAnimatorState);
        Assert.Equal(720 - (981 * 1.7f / 60), afterPress.Y, 0.5f);
        Assert.InRange(top, ApexY - 8, ApexY + 2);
        Assert.InRange(air, minAir, maxAir);
        Assert.InRange(atOneSecond, minY, maxY);
        Assert.Equal(holdFrames > 40 ? 0.01f : 1.7f, glideGravity, 0.001f);
    }

    [Fact]
    public void The_hero_turns_at_each_wall_to_exactly_its_running_speed()
    {
        // The sprite faces left as drawn and is mirrored while running right.
        var turns = new List<(float X, float Vx, float ScaleX)>();
        var sign = MathF.Sign(run.Body.Velocity.X);
        for (var f = 0; f < 400 && turns.Count < 2; f++)
        {
            run.Frames(1);
            if (MathF.Sign(run.Body.Velocity.X) != sign && run.Body.Velocity.X != 0)
            {
                sign = MathF.Sign(run.Body.Velocity.X);
                turns.Add((run.HeroAt.X, run.Body.Velocity.X, run.HeroObject!.Transform.LocalScale.X));
            }
        }

        // The inner faces of the wall columns are at ±320 and the hero is 50 wide.
        Assert.Equal(2, turns.Count);
        Assert.InRange(turns[0].X, 290, 296);
        Assert.Equal(-230f, turns[0].Vx);
        Assert.True(turns[0].ScaleX > 0);
        Assert.InRange(turns[1].X, -296, -290);
        Assert.Equal(230f, turns[1].Vx);
        Assert.True(turns[1].ScaleX < 0);
        Assert.Equal(-75f, run.HeroAt.Y, 2f);
    }
}
