/*
 * Follows the hero through death, revival, pickups, checkpoints and repeated failures in a
 * simulated world. Tests put tagged objects in the hero's path and run frames until a state is
 * reached or a frame limit ends the wait, then read the hero, its body, the play state and the
 * recorded analytics, haptics and log lines. Death leads to a dying stretch in near-stopped time,
 * then to a reviving stretch at the checkpoint, and then back to running; isDie and isResurgence
 * mark the stages. A few tests skip the collisions and broadcast notices directly.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.gameplay;

public sealed class HeroLifeTests
{
    /// <summary>
    /// The height is divided by 100, rounded with halves to even, and multiplied back: 2.5 becomes
    /// 2 and gives 200, while 3.5 becomes 4 and gives 400. -75 becomes -1 and gives -100.
    /// </summary>
    [Theory]
    [InlineData(250f, 200)]
    [InlineData(350f, 400)]
    [InlineData(150f, 200)]
    [InlineData(50f, 0)]
    [InlineData(149.9f, 100)]
    [InlineData(-75f, -100)]
    public void The_death_height_mark_rounds_to_the_hundred_with_halves_to_the_even_one(float height, int mark)
    {
        Assert.Equal(mark, CharacterMoving.DeathMark(height));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_spike_touched_only_through_the_foot_part_does_not_kill(bool footBelowBody, bool dies)
    {
        using var world = new HeroWorld();
        world.Frames(1);
        if (footBelowBody)
        {
            // The foot alone reaches down to the spike; the body passes over it.
            world.Hero.FootSupporter!.Transform.LocalPosition = new Vector2(0, -45);
        }

        world.Settle();
        world.Solid("spike", new Vector2(world.HeroAt.X + 100, -95), new Vector2(40, 10), "spike");

        world.Frames(60);

        // Sixty frames are long enough for the hero to die and start reviving, so isDie alone
        // could already be false again; the revive count keeps the trace.
        Assert.Equal(dies, world.Hero.isDie || world.Hero.isResurgence || world.Play.countOfRevive > 0);
    }

    [Fact]
    public void A_spike_death_reports_slows_time_hides_the_hero_and_revives_it_at_the_checkpoint_running_the_other_way()
    {
        using var world = new HeroWorld();
        world.Settle();
        // Set before the death, since this is the height at which the hero must reappear.
        world.Play.ckptYPosition = 300f;
        world.Solid("spike", new Vector2(world.HeroAt.X + 60, -80), new Vector2(20, 30), "spike");

        Assert.True(world.RunUntil(() => world.Hero.isDie, 60));
        Assert.Equal(1, world.Play.countOfRevive);
        // Game time nearly stops while dying, so whatever must play at normal pace has to be sped
        // up to match.
        Assert.Equal(0.001f, world.World.Time.TimeScale);
        Assert.Equal(
            [
                "first timer_end challenge_fail level=1, role=\"蓝鸟\", revive_time=1, coin_earned=0, radish_earned=0",
                "second log challenge_fail level=1L, role=\"蓝鸟\", revive_time=1L, duration=0L, coin_earned=0L, radish_earned=0L",
            ],
            world.Analytics.Starting("first timer_end").Concat(world.Analytics.Starting("second log")));

        var heroImage = world.HeroObject.GetComponent<Image>()!;
        var dieEffect = world.Hero.DieController!;
        // Starts at 1 because the frame in which isDie turned true is the first frame of dying.
        var frames = 1;
        // Zero means not seen yet, in both variables, so each one keeps the first frame at which
        // its event shows.
        var effectStartedAt = 0;
        var hiddenAt = 0;
        // The limit of 200 merely ends a run that never revives; the later check for 51 then
        // fails.
        while (frames < 200)
        {
            world.Frames(1);
            frames++;
            if (world.Hero.isResurgence)
            {
                break;
            }

            Assert.Equal(Vector2.Zero, world.Body.Velocity);
            Assert.Equal("die", world.HeroObject.GetComponent<Animator>()!.CurrentState);
            if (effectStartedAt == 0 && dieEffect.GetComponent<Animator>()!.CurrentState == "idle")
            {
                effectStartedAt = frames;
                Assert.True(dieEffect.GetComponent<Image>()!.Enabled);
                // 1500 times the time scale of 0.001 is 1.5, the speed the effect has in normal
                // time; the tolerance absorbs float error.
                Assert.Equal(1500f, dieEffect.GetComponent<Animator>()!.speed, 0.5f);
            }

            if (hiddenAt == 0 && !heroImage.Enabled)
            {
                hiddenAt = frames;
            }
        }

        // The burst starts at the 15th frame of dying, plays 0.6 s at one and a half times real speed,
        // and the revival comes at the 51st frame.
        Assert.Equal(15, effectStartedAt);
        // 0.6 seconds at 1.5 times speed is 0.4 seconds, or 24 frames; one frame is allowed either
        // way.
        Assert.InRange(hiddenAt, 16 + 23, 16 + 25);
        Assert.Equal(51, frames);
        Assert.Equal(1f, world.World.Time.TimeScale);
        // With the time scale back at 1 the effect's speed must drop back as well, or it would run
        // a thousand times too fast.
        Assert.Equal(1.5f, dieEffect.GetComponent<Animator>()!.speed);
        Assert.Equal(new Vector2(0, 300), world.HeroAt);
        Assert.Equal(1, world.Hero.consecutiveDieNum);

        // Hanging there until the revival effect has shown the hero again and ended.
        Assert.True(world.RunUntil(() => !world.Hero.isResurgence, 60));
        Assert.True(heroImage.Enabled);
        Assert.InRange(world.HeroAt.Y, 299.9f, 300.1f);
        // Counted just before the single frame that sets the hero running again, so the check
        // finds exactly one pulse from that frame.
        var hits = world.Haptics.Impacts.Count;
        world.Frames(1);
        // The negative speed is the turn: the hero was running to the right, towards the spike,
        // when it died.
        Assert.Equal(-230f, world.Body.Velocity.X);
        Assert.Equal(1.7f, world.Body.gravityScale);
        Assert.Equal(hits + 1, world.Haptics.Impacts.Count);
    }

    [Fact]
    public void A_coin_is_collected_while_alive_but_one_touched_while_reviving_stays_in_place()
    {
        using var world = new HeroWorld();
        var counted = 0;
        NoticeUI.RegisterNotice(NoticeID.UPDATE_NUM_COINS, (_, _) => counted++);
        world.Settle();
        var ahead = world.Coin(new Vector2(world.HeroAt.X + 60, -75));
        world.Frames(30);

        // A coin's type is set when it is collected and is empty until then, so it tells the two
        // coins apart below.
        Assert.Equal(FlyPoint.CoinType, ahead.type);
        Assert.Equal(1, counted);
        Assert.NotNull(ahead.Transform.Parent!.Find("addScoreEffect"));

        world.Solid("spike", new Vector2(world.HeroAt.X + 60, -80), new Vector2(20, 30), "spike");
        Assert.True(world.RunUntil(() => world.Hero.isResurgence, 200));
        // Placed right on the reviving hero, so the two touch without the hero having to move.
        var atRevival = world.Coin(world.HeroAt);
        Assert.True(world.RunUntil(() => !world.Hero.isResurgence, 60));
        // A few frames of normal running follow, to show that the coin is not counted late, once
        // the revival is over.
        world.Frames(5);

        Assert.Equal(string.Empty, atRevival.type);
        Assert.Equal(1, counted);
    }

    /// <summary>
    /// The notice's first argument tells the ways of saving apart: True pays with radish, False
    /// asks for an advert.
    /// </summary>
    [Theory]
    [InlineData("radishCkpt", "SAVE_CHECKPOINT True")]
    [InlineData("adsCkpt", "SAVE_CHECKPOINT False")]
    [InlineData("chapterEnd", "CHAPTER_SUCC")]
    public void Touching_a_checkpoint_or_the_chapter_end_sends_its_notice(string tag, string notice)
    {
        using var world = new HeroWorld();
        var heard = new List<string>();
        NoticeUI.RegisterNotice(NoticeID.SAVE_CHECKPOINT, (id, args) => heard.Add($"{id} {args![0]}"));
        NoticeUI.RegisterNotice(NoticeID.CHAPTER_SUCC, (id, _) => heard.Add(id.ToString()));
        world.Settle();
        // Fetched before the frames run, because touching the chapter end destroys this object.
        var hero = world.HeroObject;
        world.Solid(tag, new Vector2(world.HeroAt.X + 60, -75), new Vector2(20, 60), tag);

        world.Frames(30);

        // Comparing the whole list also shows that the notice is sent once, not again in later
        // frames of contact.
        Assert.Equal([notice], heard);
        Assert.Equal(tag == "chapterEnd", hero.IsDestroyed);
    }

    [Fact]
    public void A_saved_checkpoint_sets_the_revival_43_below_the_object_and_starts_its_effects()
    {
        using var world = new HeroWorld();
        var updates = new List<string>();
        NoticeUI.RegisterNotice(NoticeID.UPDATE_CHECKPOINT, (_, a) => updates.Add($"{a![0]} {a[1]} {a[2]}"));
        world.Frames(2);

        // The local heights add up to 1000 + 10 + 20 + 30 + 40 = 1100, and 43 less is the expected
        // 1057. The piece's layer, 9, is what the checkpoint must take over.
        var piece = new SceneObject("StageCheck_2") { Layer = 9 };
        piece.Transform.LocalPosition = new Vector2(0, 1000);
        var p3 = Child(piece, "p3", 10);
        var p2 = Child(p3, "p2", 20);
        var group = Child(p2, "group", 30);
        var flag = group.AddComponent<CheckpointFlagEffect>();
        flag.flagObj = Child(group, "flag", 0);
        flag.flagObj.SetActive(false);
        var sign = Child(group, "sign", 0).AddComponent<Image>();
        var ckpt = Child(group, "ckpt", 40);
        ckpt.AddComponent<Animator>().controller = Resources.Load<AnimatorController>("anim/effects/hitwall");
        var burst = Child(ckpt, "burst", 0).AddComponent<Animator>();
        burst.controller = Resources.Load<AnimatorController>("anim/effects/hitwall");

        NoticeUI.Broadcast(NoticeID.SAVE_CHECKPOINT_SUCCEEDED, [ckpt, 0]);

        Assert.Equal(["1057 StageCheck_2 0"], updates);
        Assert.Equal(1057f, world.Play.ckptYPosition);
        Assert.Equal(9, ckpt.Layer);
        Assert.False(sign.Enabled);
        // Both animators use the same controller, so this and the next check show that the child's
        // is put into idle while the checkpoint's own is not.
        Assert.NotEqual("idle", ckpt.GetComponent<Animator>()!.CurrentState);
        Assert.Equal("idle", burst.CurrentState);
        Assert.True(flag.flagObj.ActiveSelf);
    }

    [Fact]
    public void A_disabled_hero_no_longer_hears_its_notices()
    {
        using var world = new HeroWorld();
        world.Frames(2);
        var hero = world.Hero;
        // Set by hand so that the revival notice would have something to clear if the hero still
        // heard it.
        hero.isResurgence = true;
        world.HeroObject.SetActive(false);

        NoticeUI.Broadcast(NoticeID.REVIVE_ANIM_FINISHED, null);
        NoticeUI.Broadcast(NoticeID.DIE_ANIM_FINISHED, null);

        Assert.True(hero.isResurgence);
        Assert.False(hero.dieAnimationDone);
    }

    [Fact]
    public void With_FailedNum_10_the_short_advert_comes_at_the_12th_death_then_every_11_and_the_music_comes_back()
    {
        using var world = new HeroWorld();
        world.Settle();
        AudioModule.Instance.Music = true;
        // Spikes stand on both sides because the hero changes direction at each revival and must
        // meet one every time.
        world.Solid("spikeLeft", new Vector2(-150, -80), new Vector2(20, 30), "spike");
        world.Solid("spikeRight", new Vector2(150, -80), new Vector2(20, 30), "spike");
        var musicWrites = MusicWrites(world);

        var advertDeaths = new List<int>();
        for (var death = 1; death <= 23; death++)
        {
            // Adverts are recognised by the log line written when none is available; the count is
            // taken before the death and compared one frame after it.
            var adverts = NoAdvertLines(world);
            Assert.True(world.RunUntil(() => world.Hero.isDie, 400), $"death {death} never came");
            world.Frames(1);
            if (NoAdvertLines(world) > adverts)
            {
                advertDeaths.Add(death);
                // An advert restarts the count of deaths in a row, which is why the next one comes
                // 11 deaths later, at 23.
                Assert.Equal(0, world.Hero.consecutiveDieNum);
            }

            // Waits for this death to end, or the next turn would take it for a new one.
            Assert.True(world.RunUntil(() => !world.Hero.isDie, 100), $"death {death} never ended");
        }

        Assert.Equal([12, 23], advertDeaths);
        Assert.True(AudioModule.Instance.Music);
        Assert.True(StorageModule.Load<bool>(StorageKey.Music));
        // The setting must not be written at all, so switching it off and on again around an
        // advert would fail here too.
        Assert.Equal(musicWrites, MusicWrites(world));
    }

    private static int MusicWrites(HeroWorld world) => world.Game.Messages(LogLevel.Info).Count(m => m.StartsWith("music_switch: ", StringComparison.Ordinal));

    private static int NoAdvertLines(HeroWorld world) => world.Game.Messages(LogLevel.Info).Count(m => m == ADModule.NoAdvertLine);

    /// <summary>
    /// The height is relative to the parent, so the heights of nested objects add up.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, float y)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector2(0, y);
        return child;
    }
}
