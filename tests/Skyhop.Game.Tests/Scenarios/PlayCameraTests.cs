using System.Numerics;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The shipped play camera of chapter 1 following the hero through a hop and a fall.</summary>
public sealed class PlayCameraTests : IDisposable
{
    // The headless view: 540x960 pixels show the tower's 720 units across and 1280 up.
    private const float HalfHeight = 640f;

    private readonly PlaySceneRun run = new();

    public void Dispose() => run.Dispose();

    private Camera Camera => run.World.FindComponent<Camera>()!;

    // Above the first checkpoint's pad, beside it: the hero drops past the pad onto the top row of the base.
    private const float DropHeight = 1100;

    private float CameraY => Camera.Transform.Position.Y;

    private float HeroY => run.HeroObject!.Transform.Position.Y;

    [Fact]
    public void A_hop_of_one_press_moves_the_camera_less_than_half_as_far_as_the_hero_and_never_back_down()
    {
        // Inside the first way up, near the wall, so the hop rises to its full height.
        Assert.True(run.RunUntil(() => run.HeroAt.X > 240, 120));
        var (heroFrom, cameraFrom) = (HeroY, CameraY);
        run.Press();
        run.Frames(1);
        run.Release();

        var (heroTop, cameraTop, lowestStep) = (heroFrom, cameraFrom, 0f);
        var last = cameraFrom;
        // Up to the apex: after it the wall turns him back over the first row, and the view follows him up there.
        for (var f = 0; f < 90 && (f < 2 || run.Body.Velocity.Y > 0); f++)
        {
            run.Frames(1);
            heroTop = MathF.Max(heroTop, HeroY);
            cameraTop = MathF.Max(cameraTop, CameraY);
            lowestStep = MathF.Min(lowestStep, CameraY - last);
            last = CameraY;
        }

        var heroRise = heroTop - heroFrom;
        Assert.True(heroRise > 140, $"the hop rose only {heroRise}");
        Assert.InRange(cameraTop - cameraFrom, 0, heroRise / 2);
        Assert.True(lowestStep > -0.01f, $"the camera bounced back down by {-lowestStep}");

        // And above the hero the view shows at least what a camera locked 220 above him did.
        Assert.True(CameraY - HeroY >= Camera.followOffset.Y - 0.01f);
    }

    [Fact]
    public void A_fall_keeps_the_hero_on_the_view_and_is_caught_up_within_a_quarter_second_of_landing()
    {
        // Dropped from high up the tower onto whatever shelf is below.
        run.PlaceHero(new Vector2(300, DropHeight));
        run.Frames(1);
        var lowestOnView = float.MaxValue;
        var still = 0;
        var frames = 0;
        for (; frames < 300 && still < 3; frames++)
        {
            var before = HeroY;
            run.Frames(1);
            lowestOnView = MathF.Min(lowestOnView, HeroY - (CameraY - HalfHeight));
            still = MathF.Abs(HeroY - before) < 0.01f ? still + 1 : 0;
        }

        Assert.True(still == 3, "the hero never landed");
        var fallen = DropHeight - HeroY;
        Assert.True(fallen > 300, $"the hero fell only {fallen}");
        Assert.True(lowestOnView > 60, $"the hero was shown {lowestOnView} above the view's bottom edge");

        run.Frames(15);
        var depth = CameraY - HeroY;
        var room = HalfHeight - Camera.followOffset.Y;
        Assert.InRange(depth, Camera.followOffset.Y, Camera.followOffset.Y + (FollowBand.FallShare * room) + 1);
    }
}
