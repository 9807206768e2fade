using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Tests.Rendering;

/// <summary>
/// A camera following a climber with slack: hops and bumps inside the band leave the view still or
/// nearly so, a climb is followed smoothly, a fall quickly, and the target never leaves the view.
/// Targets are driven frame by frame at 60 frames a second, as the game runs.
/// </summary>
public class FollowBandTests
{
    private const float Dt = 1f / 60f;

    // The play camera's numbers on a portrait window: half height 640, the target at least 220 below the centre.
    private const float Half = 640f;
    private const float Highest = 220f;
    private const float Room = Half - Highest;

    // A hop of one press: up at 720 units a second against 1.7 times gravity, back to where it started.
    private static IEnumerable<float> Hop(float from)
    {
        const float g = 981f * 1.7f;
        for (var t = Dt; ; t += Dt)
        {
            var y = from + (720f * t) - (g * t * t / 2f);
            if (y <= from)
            {
                yield return from;
                yield break;
            }

            yield return y;
        }
    }

    // A rise of `by` and a drop back over a few frames, as a head bumping a shelf makes.
    private static IEnumerable<float> Bump(float from, float by) =>
        [from + (by / 3), from + (2 * by / 3), from + by, from + (by / 2), from];

    private static IEnumerable<float> Hold(float at, int frames) => Enumerable.Repeat(at, frames);

    private static IEnumerable<float> Fall(float from, float to, float speed)
    {
        for (var y = from; y > to; y -= speed * Dt)
        {
            yield return y;
        }

        yield return to;
    }

    private static IEnumerable<float> Climb(float from, float to, float speed)
    {
        for (var y = from; y < to; y += speed * Dt)
        {
            yield return y;
        }

        yield return to;
    }

    /// <summary>Follows <paramref name="path"/> from rest at its first height; the centre heights, one per frame.</summary>
    private static List<(float Target, float Centre)> Follow(IEnumerable<float> path, float half = Half)
    {
        var band = new FollowBand();
        var frames = new List<(float, float)>();
        var centre = float.NaN;
        foreach (var y in path)
        {
            centre = band.Step(centre, y, Highest, half, Dt);
            frames.Add((y, centre));
        }

        return frames;
    }

    [Fact]
    public void The_first_frame_puts_the_target_at_its_resting_place()
    {
        var frames = Follow([-75f]);

        Assert.Equal(-75f + Highest + (FollowBand.RestShare * Room), frames[0].Centre, 3);
    }

    public static TheoryData<string, float> Short_moves() => new()
    {
        // what the target does from rest, the most the centre may move (as a share of the target's own rise)
        { "hop", 0.5f },
        { "bump", 0f },
        { "hop hop", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Short_moves))]
    public void Hops_and_bumps_move_the_view_less_than_the_target_and_never_back_down(string moves, float most)
    {
        var path = Hold(0f, 30);
        foreach (var move in moves.Split(' '))
        {
            path = path.Concat(move == "hop" ? Hop(0f) : Bump(0f, 60f)).Concat(Hold(0f, 30));
        }

        var frames = Follow(path);
        var start = frames[0].Centre;
        var rise = frames.Max(f => f.Target);
        var moved = frames.Max(f => f.Centre) - start;

        Assert.True(moved <= most * rise + 1e-3f, $"the view moved {moved} for a rise of {rise}");
        for (var i = 1; i < frames.Count; i++)
        {
            Assert.True(frames[i].Centre >= frames[i - 1].Centre - 1e-3f, $"the view went back down in frame {i}");
        }
    }

    [Theory]
    // speed of the fall in units a second, window's half height
    [InlineData(600f, Half)]
    [InlineData(2000f, Half)]
    [InlineData(2000f, 500f)]
    public void A_fall_is_followed_at_once_and_caught_up_within_a_fifth_of_a_second(float speed, float half)
    {
        var room = half - Highest;
        var frames = Follow(Hold(3000f, 10).Concat(Fall(3000f, 1000f, speed)).Concat(Hold(1000f, 60)), half);

        // Never shown lower than the lowest place, not even in the fastest fall.
        Assert.All(frames, f => Assert.True(f.Centre - f.Target <= Highest + (FollowBand.LowestShare * room) + 1e-3f));

        var landed = frames.FindIndex(f => f.Target == 1000f);
        var after = frames[landed + 12];
        Assert.InRange(after.Centre - after.Target, Highest, Highest + (FollowBand.FallShare * room) + 1f);
    }

    [Fact]
    public void A_climb_is_followed_smoothly_and_never_shows_less_above_the_target_than_a_locked_view()
    {
        var frames = Follow(Hold(0f, 10).Concat(Climb(0f, 2000f, 300f)).Concat(Hold(2000f, 240)));

        Assert.All(frames, f => Assert.True(f.Centre - f.Target >= Highest - 1e-3f));
        for (var i = 1; i < frames.Count; i++)
        {
            var step = frames[i].Centre - frames[i - 1].Centre;
            Assert.InRange(step, -1e-3f, (300f * Dt) + 1e-3f);
        }

        // Once still, the target comes back to rest, so the next hop has room again.
        var last = frames[^1];
        Assert.Equal(Highest + (FollowBand.RestShare * Room), last.Centre - last.Target, 0.5f);
    }

    [Fact]
    public void A_camera_following_in_band_keeps_its_x_on_the_target_and_moves_only_with_game_time()
    {
        var scene = new UiTestScene();
        scene.World.MakeCurrent();
        var target = new SceneObject("target");
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.fitWidth = 720;
        camera.follow = target.Transform;
        camera.followOffset = new Vector2(0, Highest);
        camera.followInBand = true;

        scene.RenderFrame();
        var rest = camera.Transform.Position.Y;
        target.Transform.LocalPosition = new Vector2(2, -1000);
        scene.World.Time.TimeScale = 0;
        scene.RenderFrame();
        var paused = camera.Transform.Position;
        scene.World.Time.TimeScale = 1;
        for (var i = 0; i < 30; i++)
        {
            scene.RenderFrame();
        }

        // Frozen in a pause but for the hard edge that keeps the target on the view.
        Assert.Equal(2, paused.X);
        Assert.Equal(-1000 + Highest + (FollowBand.LowestShare * Room), paused.Y, 3);
        Assert.True(rest > paused.Y);
        Assert.InRange(camera.Transform.Position.Y - -1000, Highest, Highest + (FollowBand.FallShare * Room) + 1f);
    }
}
