/*
 * Drives the hero frame by frame through a headless world and checks its jumps, glide, wall turns,
 * follow target and score. Each test builds its own HeroWorld and disposes it at the end. Tests of
 * motion call Settle first, so that the hero is running on the floor before a key is pressed;
 * tests of position run two frames, since the hero appears on the first, and then pin it with
 * Hold. Press and Release only queue the key for the next frame, so a call to Frames has to follow
 * before their result can be read.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Animation;
using Skyhop.Engine.UI;
using Skyhop.Services;

namespace Skyhop.Game.Tests.gameplay;

public sealed class HeroMovementTests
{
    // One physics step of gravity on the hero after a jump's speed was set.
    private const float JumpAfterOneStep = 720f - (981f * 1.7f / 60f);

    /// <summary>
    /// The notice tells the two jumps apart: the ground jump sends it once, and the count must
    /// still be one after the press in the air.
    /// </summary>
    [Fact]
    public void A_press_on_the_ground_jumps_with_the_jump_effect_and_a_press_in_the_air_jumps_again_without_it()
    {
        using var world = new HeroWorld();
        var effects = new List<Vector3>();
        NoticeUI.RegisterNotice(NoticeID.PLAY_JUMP_EFFECT, (_, args) => effects.Add((Vector3)args![0]!));
        world.Settle();

        // Read before the press, because the effect belongs at the height the hero left, not where
        // the hero is a frame later.
        var before = world.HeroAt;
        world.Press();
        world.Frames(1);

        Assert.Equal(JumpAfterOneStep, world.Body.Velocity.Y, 0.01f);
        Assert.Equal("fly", world.Hero.CurrentAnimatorState);
        var effect = Assert.Single(effects);
        Assert.Equal(before.Y, effect.Y, 0.01f);
        Assert.Equal(new Vector2(effect.X, effect.Y), world.JumpEffect.Transform.LocalPosition);
        Assert.Equal("idle", world.JumpEffect.GetComponent<Animator>()!.CurrentState);

        world.Release();
        world.Frames(15);
        // About 692 less 15 steps of 27.8 leaves 275: still rising, yet far enough below jump
        // speed for the second press to show.
        Assert.InRange(world.Body.Velocity.Y, 100f, JumpAfterOneStep - 100f);

        // Still rising: the press puts the full jump speed back, and the effect stays on the ground.
        world.Press();
        world.Frames(1);
        Assert.Equal(JumpAfterOneStep, world.Body.Velocity.Y, 0.01f);
        Assert.Single(effects);
    }

    [Fact]
    public void After_a_jump_the_states_go_fly_then_fly_end_then_run_and_the_effects_follow_the_running_state()
    {
        using var world = new HeroWorld();
        world.Settle();
        var dust = world.Hero.RunParticalSystem!;
        var feather = world.Hero.EffectFeather!;
        Assert.True(dust.ActiveSelf);
        Assert.False(feather.ActiveSelf);

        world.Press();
        world.Frames(1);
        world.Release();
        var states = new List<string> { world.Hero.CurrentAnimatorState };
        var effectsFollow = true;
        // A jump at 720 against a pull of 981 * 1.7 is down again in about 52 frames, so 150 leave
        // time for the landing state to end.
        for (var i = 0; i < 150; i++)
        {
            world.Frames(1);
            var state = world.Hero.CurrentAnimatorState;
            // Only changes are recorded, so a state that flickered back would show up as an extra
            // entry.
            if (state != states[^1])
            {
                states.Add(state);
            }

            effectsFollow &= dust.ActiveSelf == (state == "run") && feather.ActiveSelf == (state != "run");
            Assert.Equal(state, world.HeroObject.GetComponent<Animator>()!.CurrentState);
        }

        Assert.Equal(["fly", "fly_end", "run"], states);
        Assert.True(effectsFollow, "the dust shows only while running, the feather only while not");
    }

    [Fact]
    public void Holding_the_button_glides_only_while_falling_and_letting_go_restores_gravity_on_the_next_frame()
    {
        using var world = new HeroWorld();
        world.Settle();
        world.Press();
        world.Frames(1);

        // Rising with the button held: ordinary gravity.
        while (world.Body.Velocity.Y >= 0)
        {
            Assert.Equal(1.7f, world.Body.gravityScale);
            world.Frames(1);
        }

        // The loop ends at the first downward speed; the glide is looked for one frame later.
        world.Frames(1);
        Assert.Equal(0.01f, world.Body.gravityScale);
        Assert.Equal("down", world.Hero.CurrentAnimatorState);
        var falling = world.Body.Velocity.Y;
        world.Frames(30);
        // Thirty steps at scale 0.01 add only 30 * 0.1635 = 4.9 to the falling speed; at 1.7 they
        // would add 834.
        Assert.Equal(falling - (30 * 981f * 0.01f / 60f), world.Body.Velocity.Y, 0.05f);

        world.Release();
        world.Frames(1);
        Assert.Equal(1.7f, world.Body.gravityScale);
    }

    [Fact]
    public void Walls_turn_the_hero_at_exactly_its_speed_with_the_hit_effect_left_where_the_wall_was_hit()
    {
        using var world = new HeroWorld();
        world.Settle();
        // Sampling inside the condition gathers the distinct speeds seen, so easing from 230 to
        // -230 would leave a third value in the set.
        var speeds = new HashSet<float>();
        Assert.True(world.RunUntil(() => { speeds.Add(world.Body.Velocity.X); return world.Body.Velocity.X < 0; }, 200));

        Assert.Equal([230f, -230f], speeds);
        Assert.Equal(new Vector2(1, 1), world.HeroObject.Transform.LocalScale);
        Assert.Equal([HapticImpact.Light], world.Haptics.Impacts);
        var star = world.Hero.HitWallController!;
        Assert.Same(world.CharacterParentObject.Transform, star.Transform.Parent);
        // The right wall's inner face is at 340 - 20 = 320, so the star lies 20 to 30 units short
        // of it.
        Assert.InRange(star.Transform.Position.X, 290f, 300f);
        Assert.True(star.GetComponent<Image>()!.Enabled);
        Assert.Equal("idle", star.GetComponent<Animator>()!.CurrentState);

        // Near its end the star goes back onto the hero for the next hit.
        world.Frames(15);
        Assert.Same(world.HeroObject.Transform, star.Transform.Parent);
        Assert.Equal(CharacterMoving.HitWallRestPosition, star.Transform.LocalPosition);

        speeds.Clear();
        // The walls are 640 units apart, under 168 frames at speed 230, so 300 are enough to reach
        // the other one.
        Assert.True(world.RunUntil(() => { speeds.Add(world.Body.Velocity.X); return world.Body.Velocity.X > 0; }, 300));
        Assert.Equal([-230f, 230f], speeds);
        Assert.Equal(new Vector2(-1, 1), world.HeroObject.Transform.LocalScale);
        Assert.Equal(2, world.Haptics.Impacts.Count);
    }

    [Theory]
    [InlineData(4f, 100f, 3f, 100f)]
    [InlineData(-4f, -20f, -3f, -20f)]
    [InlineData(1.5f, 5935f, 1.5f, 5935f)]
    [InlineData(0f, 7000f, 0f, 5935f)]
    public void The_follow_target_is_capped_at_5935_and_kept_within_3_of_the_centre_and_the_background_climbs_a_fifth_as_fast(
        float heroX, float heroY, float followX, float followY)
    {
        using var world = new HeroWorld();
        world.Frames(2);
        Hold(world, new Vector2(heroX, heroY));

        world.Frames(1);
        Assert.Equal(new Vector2(followX, followY), world.Follower.Transform.LocalPosition);
        Assert.Equal(world.HeroObject.GetComponent<RectTransform>()!.sizeDelta, world.Follower.GetComponent<RectTransform>()!.sizeDelta);

        world.Frames(120);
        // With followY at 100 this gives 175 / 5 + 40 = 75, where 40 is the height HeroWorld
        // places the background at.
        var expected = ((followY + 75f) / 5f) + 40f;
        Assert.Equal(expected, world.Background.Transform.LocalPosition.Y, 0.01f);
        Assert.Equal(0f, world.Background.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_point_is_earned_per_100_units_of_new_height_at_most_one_a_frame_and_never_twice_for_the_same_height()
    {
        using var world = new HeroWorld();
        world.Frames(2);
        var bag = BagModule.Instance;

        Hold(world, new Vector2(0, 350));
        world.Frames(1);
        Assert.Equal(1, bag.score);
        world.Frames(5);
        Assert.Equal(4, bag.score);

        Hold(world, new Vector2(0, 0));
        world.Frames(3);
        Hold(world, new Vector2(0, 425));
        world.Frames(3);
        Assert.Equal(4, bag.score);

        // The scores fit a count from -75: 425 is exactly 500 above it and earns no fifth point,
        // while 426 does, so a boundary must be passed, not just reached.
        Hold(world, new Vector2(0, 426));
        world.Frames(3);
        Assert.Equal(5, bag.score);
    }

    /// <summary>Keeps the hero still at <paramref name="at"/>: the movement step stands by while paused, and nothing pulls the body.</summary>
    private static void Hold(HeroWorld world, Vector2 at)
    {
        world.Play.pauseFlag = true;
        world.Body.gravityScale = 0;
        // Zero gravity only stops new speed from building up; speed the body already has would
        // still carry it away.
        world.Body.Velocity = Vector2.Zero;
        world.HeroObject.Transform.LocalPosition = at;
    }
}
