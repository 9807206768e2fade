using System.Globalization;
using System.Numerics;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>
/// The hazard samples (tools/levels/hazard_samples.py, written here by the level generator with
/// --samples) stacked as chapter 1 over the shipped content and played in the real play scene:
/// each hazard moves on its piece's clip, kills a hero that touches it while it is armed, and is
/// heard only from the band around it.
/// </summary>
public sealed class HazardPlayTests : IDisposable
{
    private static readonly string Samples = Path.Combine(AppContext.BaseDirectory, "Scenarios", "Fixtures", "hazards");
    private readonly PlaySceneRun run = new(Samples);

    public void Dispose() => run.Dispose();

    public static TheoryData<string, string, float, string> Poses => new()
    {
        // A floor bar waits, slides 280 right in 0.8 s, waits, slides back; a ceiling bar drops 120.
        { "hz_movingspikes", "MovingSpikes1", 0.1f, "-200 76 on" },
        { "hz_movingspikes", "MovingSpikes1", 0.6f, "-60 76 on" },
        { "hz_movingspikes", "MovingSpikes1", 1.1f, "80 76 on" },
        { "hz_movingspikes", "MovingSpikes1", 2.1f, "-200 76 on" },
        { "hz_movingspikes", "MovingSpikes2", 1.6f, "160 252 on" },
        // The ball rolls across in 2 s, turning a full 1146 degrees, and back.
        { "hz_ball", "Ball1", 0f, "-280 88 on 0" },
        { "hz_ball", "Ball1", 1f, "0 88 on -573" },
        { "hz_ball", "Ball1", 2f, "280 88 on -1146" },
        { "hz_ball", "Ball1", 3f, "0 88 on -573" },
        // The warning blinks for 1 s, the beam fires for 0.75 s, then all is dark until 3 s.
        { "hz_laser", "Laser1/Warn", 0.05f, "0 0 on" },
        { "hz_laser", "Laser1/Warn", 0.2f, "0 0 off" },
        { "hz_laser", "Laser1/Beam", 0.5f, "0 0 off" },
        { "hz_laser", "Laser1/Beam", 1.2f, "0 0 on" },
        { "hz_laser", "Laser1/Warn", 1.2f, "0 0 off" },
        { "hz_laser", "Laser1/Beam", 2f, "0 0 off" },
        // Floor jet burns for 0.75 s of every 2 s; the ceiling jet 1 s later; the pilot burns between.
        { "hz_fire", "Fire1/Flame", 0.3f, "0 80 on" },
        { "hz_fire", "Fire1/Flame", 1f, "0 80 off" },
        { "hz_fire", "Fire1/Pilot", 1f, "0 36 on" },
        { "hz_fire", "Fire2/Flame", 0.3f, "0 -80 off" },
        { "hz_fire", "Fire2/Flame", 1.2f, "0 -80 on" },
        // The left cannon's ball crosses in 1 s and is gone until the next shot; the right one fires 1.25 s later.
        { "hz_cannon", "Cannon1/CannonBall", 0.5f, "315 4 on" },
        { "hz_cannon", "Cannon1/CannonBall", 1.5f, "40 4 off" },
        { "hz_cannon", "Cannon2/CannonBall", 0.5f, "-40 4 off" },
        { "hz_cannon", "Cannon2/CannonBall", 1.75f, "-315 4 on" },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Each_hazard_moves_on_its_pieces_clip(string pieceName, string path, float seconds, string pose)
    {
        var piece = Enter(pieceName);

        Pose(piece, seconds);
        var obj = At(piece, path);

        var p = obj.Transform.LocalPosition;
        var turn = pieceName == "hz_ball" ? " " + Round(obj.Transform.LocalRotation) : string.Empty;
        Assert.Equal(pose, $"{Round(p.X)} {Round(p.Y)} {(obj.ActiveSelf ? "on" : "off")}{turn}");
    }

    public static TheoryData<string, string, float, float, bool> Touches => new()
    {
        // The hero is put on the hazard's collider as the clip has placed it, or `dx` beside it.
        { "hz_movingspikes", "MovingSpikes1", 1.1f, 0f, true },
        { "hz_movingspikes", "MovingSpikes1", 1.1f, -280f, false },
        { "hz_movingspikes", "MovingSpikes2", 1.6f, 0f, true },
        { "hz_ball", "Ball1", 1f, 0f, true },
        { "hz_laser", "Laser1/Beam", 1.2f, 0f, true },
        { "hz_laser", "Laser1/Beam", 0.5f, 0f, false },
        { "hz_fire", "Fire1/Flame", 0.3f, 0f, true },
        { "hz_fire", "Fire1/Flame", 1f, 0f, false },
        { "hz_fire", "BrickFire1/Brick", 0f, 0f, true },
        { "hz_cannon", "Cannon1/CannonBall", 0.5f, 0f, true },
        { "hz_cannon", "Cannon1/CannonBall", 1.5f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_hero_put_on_an_armed_hazard_dies_and_beside_it_or_on_a_resting_one_lives(string pieceName, string path, float seconds, float dx, bool dies)
    {
        var piece = Enter(pieceName);

        // Out of the simulation, the hero touches nothing while the clip is moved to the pose.
        run.Body.simulated = false;
        Pose(piece, seconds);
        var hazard = At(piece, path);
        var diedBefore = run.Hero!.isDie;
        run.Body.simulated = true;
        run.PlaceHero(run.InStages(hazard) + hazard.GetComponent<Collider2D>()!.offset + new Vector2(dx, 0));
        run.RunUntil(() => run.Hero.isDie, 8);

        Assert.False(diedBefore);
        Assert.Equal(dies, run.Hero.isDie);
    }

    public static TheoryData<string, string[], float, float> Bands => new()
    {
        // The piece's sound keys' clips; the lowest and the highest height its sounds are made at.
        { "hz_movingspikes", ["audio/sfx/spike"], 60f, 328f },
        { "hz_ball", ["audio/sfx/rolling"], 88f, 88f },
        { "hz_laser", ["audio/sfx/laser_warn", "audio/sfx/laser"], 250f, 250f },
        { "hz_fire", ["audio/sfx/fire"], 140f, 308f },
        { "hz_cannon", ["audio/sfx/cannon", "audio/sfx/cannonball"], 200f, 340f },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_hazard_is_heard_from_300_below_its_lowest_sound_to_100_above_its_highest(string pieceName, string[] clips, float lowest, float highest)
    {
        var piece = Enter(pieceName);
        var pieceY = run.InStages(piece).Y;
        var length = piece.GetComponent<Animator>()!.GetCurrentStateInfo().Length;
        var hero = run.Hero!;

        // A reviving hero stands still and leaves the pieces' visibility as it was; out of the
        // simulation, no shelf it is put into pushes it away from the height under test.
        hero.isResurgence = true;
        run.Body.simulated = false;
        var heard = new List<string>();
        foreach (var y in new[] { lowest - 301, lowest - 300, highest + 100, highest + 101 })
        {
            run.HeroObject!.Transform.LocalPosition = new Vector2(0, pieceY + y);
            var sounds = new HeardSounds(run.World);
            for (var i = 0; i < (int)(length * 60) + 2; i++)
            {
                run.Frames(1);
                sounds.Listen();
            }

            heard.Add(string.Join(" ", clips.Select(c => sounds.Starts(c) > 0 ? "+" : "-")));
        }

        var all = string.Join(" ", clips.Select(_ => "+"));
        var none = string.Join(" ", clips.Select(_ => "-"));
        Assert.Equal([none, all, all, none], heard);
    }

    [Fact]
    public void A_ghost_shelf_lets_the_hero_jump_up_through_and_then_carries_it()
    {
        var piece = Enter("hz_solidify");
        var shelf = At(piece, "Solidify1");
        var zone = shelf.GetComponent<BoxCollider2D>()!;
        var before = (zone.isTrigger, At(piece, "Solidify1/Ghost").ActiveSelf, At(piece, "Solidify1/Solid").ActiveSelf);
        var floorY = run.InStages(piece).Y + 60f + 25f;
        Assert.True(run.RunUntil(() => MathF.Abs(run.HeroAt.Y - floorY) < 2 && MathF.Abs(run.Body.Velocity.Y) < 1, 120), $"the hero never stood on the floor below (at {run.HeroAt}, floor {floorY})");

        run.Tap(Key.Space);
        var top = run.InStages(piece).Y + 200f + 25f;
        Assert.True(run.RunUntil(() => !zone.isTrigger, 90), "the shelf never turned solid");
        Assert.True(run.RunUntil(() => MathF.Abs(run.HeroAt.Y - top) < 2 && MathF.Abs(run.Body.Velocity.Y) < 1, 90), $"the hero did not come to rest on the shelf (at {run.HeroAt})");
        run.Frames(30);

        Assert.Equal((true, true, false), before);
        Assert.Equal((false, false, true), (zone.isTrigger, At(piece, "Solidify1/Ghost").ActiveSelf, At(piece, "Solidify1/Solid").ActiveSelf));
        Assert.Equal(top, run.HeroAt.Y, 2f);
        Assert.False(run.Hero!.isDie);
    }

    [Theory]
    [InlineData(200f, true)]
    [InlineData(201f, false)]
    public void The_beams_glow_shows_only_within_200_of_the_hero(float above, bool shown)
    {
        var piece = Enter("hz_laser");
        var glow = At(piece, "Laser1/Glow");
        run.Hero!.isResurgence = true;
        run.Body.simulated = false;
        run.HeroObject!.Transform.LocalPosition = new Vector2(0, run.InStages(glow).Y + above);

        run.Frames(12);

        Assert.Equal(shown, glow.GetComponent<Image>()!.Enabled);
    }

    private static string Round(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    private static SceneObject At(SceneObject piece, string path)
    {
        var t = piece.Transform;
        foreach (var name in path.Split('/'))
        {
            t = t.Children.Single(c => c.SceneObject.Name == name);
        }

        return t.SceneObject;
    }

    /// <summary>Puts the hero on the floor of the named sample piece, so the piece is shown and its clip runs.</summary>
    private SceneObject Enter(string pieceName)
    {
        var piece = run.Named(pieceName, run.Stages);
        run.PlaceHero(run.InStages(piece) + new Vector2(0, 90));
        run.Frames(3);
        Assert.True(piece.ActiveInHierarchy, pieceName + " is not shown");
        return piece;
    }

    /// <summary>Holds the piece's clip at <paramref name="seconds"/>.</summary>
    private void Pose(SceneObject piece, float seconds)
    {
        var animator = piece.GetComponent<Animator>()!;
        animator.Play("hazards", 0, seconds / animator.GetCurrentStateInfo().Length);
        animator.speed = 0f;
        run.Frames(1);
    }
}
