/*
 * Checks the small behaviours around a play: status bar, checkpoint groups, top bar, flag, score
 * and checkpoint effects, and the shelf's zone. Some behaviours are started by class name through
 * Host, which links them while inactive and then wakes them; the effects are added to their
 * objects as plain components. Time passes when a test runs frames, and sounds are read back from
 * the world's Heard list. The constructor makes the world current first, because scene objects are
 * created without naming a world.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.gameplay.elements;

public sealed class ElementEffectsTests : IDisposable
{
    private readonly ElementsWorld world = new();

    public ElementEffectsTests() => world.World.MakeCurrent();

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_status_bar_shows_the_plays_numbers_every_frame()
    {
        var (coins, radish, score) = (Label("coins"), Label("radish"), Label("score"));
        Host(nameof(StatusBar), ("coinNum", coins), ("radishNum", radish), ("score", score));
        world.Play.Bag.numCoins = 12;
        world.Play.Bag.numRadish = 3;
        world.Play.Bag.score = 1234;
        world.Host.RunFrame();
        // The texts are copied before the numbers change. No notice is sent in between, so the bar
        // has to read the bag itself to show the new values.
        var first = (coins.text, radish.text, score.text);

        world.Play.Bag.numCoins = 13;
        world.Play.Bag.score = 0;
        world.Host.RunFrame();

        Assert.Equal(("12", "3", "SCORE:1234"), first);
        Assert.Equal(("13", "3", "SCORE:0"), (coins.text, radish.text, score.text));
    }

    /// <summary>
    /// Starting from all on and from all off shows that the piece sets the three groups itself and
    /// does not rely on how they were left.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_checkpoint_piece_offers_only_its_radish_checkpoints(bool activeBefore)
    {
        var groups = new[] { "normalGroup", "allRadishGroup", "allAdsGroup" }.Select(n => new SceneObject(n)).ToArray();
        foreach (var g in groups)
        {
            g.SetActive(activeBefore);
        }

        var piece = Host(nameof(ShowRadishOrAdsCkpt), [.. groups.Select(g => (g.Name, (object?)g))]);
        world.Host.RunFrame();

        Assert.Equal([false, true, false], groups.Select(g => g.ActiveSelf));
        Assert.False(((ShowRadishOrAdsCkpt)piece.Logic).CanShowAds());
    }

    [Fact]
    public void A_checkpoint_piece_missing_a_group_still_sets_the_others()
    {
        // Both groups start in the opposite of their expected state and normalGroup is not linked,
        // so a behaviour that gave up at the missing link would fail on both.
        var radish = new SceneObject("allRadishGroup");
        radish.SetActive(false);
        var ads = new SceneObject("allAdsGroup");
        Host(nameof(ShowRadishOrAdsCkpt), ("allRadishGroup", radish), ("allAdsGroup", ads));
        world.Host.RunFrame();

        Assert.Equal((true, false), (radish.ActiveSelf, ads.ActiveSelf));
        Assert.Contains(world.Play.Warnings, w => w.StartsWith("ShowRadishOrAdsCkpt:", StringComparison.Ordinal) && w.Contains("normalGroup", StringComparison.Ordinal));
    }

    [Fact]
    public void Anything_touching_the_top_bar_reports_the_heros_height_even_a_hero_placed_after_the_bar_started()
    {
        var reports = new List<object?>();
        NoticeCall listen = (_, args) => reports.Add(args?[0]);
        NoticeUI.RegisterNotice(NoticeID.REACH_TOP, listen);
        try
        {
            var bar = new SceneObject("topBar");
            // Kept inactive until the collider and the class name are in place, so the behaviour
            // starts complete.
            bar.SetActive(false);
            bar.Transform.LocalPosition = new Vector2(0, 400);
            bar.AddComponent<BoxCollider2D>().size = new Vector2(720, 40);
            bar.AddComponent<KivoBehaviourCreator>().ClassName = nameof(TopEmptyBar);
            bar.SetActive(true);
            world.Host.RunFrame();

            // Without gravity a ball climbs 900 a second, so 40 frames of a sixtieth carry it 600,
            // from 0 past the bar at 400. No hero is in place yet, so this touch must leave no
            // report.
            var early = Launch("early ball");
            world.Host.RunFrames(40);
            // With the first ball gone, the single report expected below can come from the second
            // one alone.
            world.World.Destroy(early);
            world.PlaceHero(5930f);
            Launch("late ball");
            world.Host.RunFrames(40);

            Assert.Equal([5930f], reports);
            Assert.Contains(world.Play.Warnings, w => w.StartsWith("TopEmptyBar:", StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when an assertion fails, so the listener does not stay registered.
            NoticeUI.UnRegisterNotice(NoticeID.REACH_TOP, listen);
        }
    }

    [Fact]
    public void A_raised_flag_plays_its_sound_and_then_hides_its_checkpoint_group()
    {
        world.Write("anims/flag_idle.anim.json", """{ "length": 1, "loop": true }""");
        // The clip's events name methods of the effect: the sound is due at 0.1 s and the end at
        // 0.5 s.
        world.Write("anims/flag_raise.anim.json", """
            { "length": 0.5, "events": [ { "time": 0.1, "function": "PlaySoundEffect" }, { "time": 0.5, "function": "animationHasEnd" } ] }
            """);
        world.Write("anims/flag.controller.json", """
            { "defaultState": "idle", "states": [ { "name": "idle", "clip": "anims/flag_idle" }, { "name": "checkpointeffect2", "clip": "anims/flag_raise" } ] }
            """);
        var group = new SceneObject("radishCkptGroup");
        var flag = new SceneObject("flag");
        flag.Transform.SetParent(group.Transform);
        flag.SetActive(false);
        flag.AddComponent<Animator>().controller = Resources.Load<AnimatorController>("anims/flag");
        var effect = flag.AddComponent<CheckpointFlagEffect>();
        effect.flagObj = flag;
        effect.ckptGroupObj = group;
        world.Host.RunFrame();

        effect.StartFlagEffect();
        var raised = (flag.ActiveSelf, flag.GetComponent<Animator>()!.CurrentState);
        // 15 frames are 0.25 s, after the sound and before the end; the 30 that follow make 0.75
        // s, past the end of the clip.
        world.Host.RunFrames(15);
        var groupMidway = group.ActiveSelf;
        var heardMidway = world.Heard.ToList();
        world.Host.RunFrames(30);

        Assert.Equal((true, "checkpointeffect2"), raised);
        Assert.True(groupMidway);
        Assert.Equal(["CkptFlag"], heardMidway);
        Assert.False(group.ActiveSelf);
        Assert.Equal(["CkptFlag"], world.Heard);
    }

    [Fact]
    public void The_end_of_a_score_effect_removes_the_whole_effect_and_the_end_of_a_checkpoint_effect_hides_the_checkpoint()
    {
        var effect = new SceneObject("addScoreEffect");
        var digits = new SceneObject("score");
        digits.Transform.SetParent(effect.Transform);
        var scoreEffector = digits.AddComponent<AddScoreEffector>();
        // The digits are the one object linked, so the whole effect has to be reached as their
        // parent.
        scoreEffector.score = digits;
        var ckpt = new SceneObject("radishCkpt");
        var ckptEffect = ckpt.AddComponent<CheckpointEffect>();
        ckptEffect.ckptObj = ckpt;

        scoreEffector.AnimationHasEnd();
        ckptEffect.animationHasEnd();
        world.Host.RunFrame();

        Assert.True(effect.IsDestroyed);
        Assert.False(ckpt.ActiveSelf);
        Assert.False(ckpt.IsDestroyed);
    }

    [Fact]
    public void A_ghost_shelf_s_zone_lines_are_made_once_not_at_every_pass()
    {
        new SceneObject("shelf").AddComponent<BoxCollider2D>().isTrigger = true;
        var spliter = (Spliter)Host(nameof(Spliter)).Logic;
        var hero = new SceneObject("hero") { Tag = Spliter.PlayerTag };
        hero.AddComponent<Rigidbody2D>();
        var heroCollider = hero.AddComponent<BoxCollider2D>();
        world.Host.RunFrame();
        // Added after the first frame, so messages from starting up stay out of the list.
        var sink = new MemoryLogSink();
        world.World.Log.AddSink(sink);
        for (var i = 0; i < 2; i++)
        {
            spliter.OnZoneEnter(heroCollider);
            spliter.OnZoneExit(heroCollider);
        }

        var lines = sink.Entries.Select(e => e.Message).Where(m => m.StartsWith("Spliter", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Spliter OnZoneEnter Player", "Spliter OnZoneExit Player", "Spliter OnZoneEnter Player", "Spliter OnZoneExit Player"], lines);
        // Same compares references, not letters: equal text built anew at the second pass would
        // fail, so the behaviour has to keep its strings between passes.
        Assert.Same(lines[0], lines[2]);
        Assert.Same(lines[1], lines[3]);
    }

    private static Text Label(string name) => new SceneObject(name).AddComponent<Text>();

    /// <summary>
    /// Names and objects are parallel arrays, entry for entry. Both are set while the object is
    /// inactive, and activating it creates the behaviour at once, so a caller can read host.Logic
    /// before running a frame.
    /// </summary>
    private static KivoBehaviourCreator Host(string className, params (string Name, object? Linked)[] links)
    {
        var obj = new SceneObject(className);
        obj.SetActive(false);
        var host = obj.AddComponent<KivoBehaviourCreator>();
        host.ClassName = className;
        host.objectnames = [.. links.Select(l => l.Name)];
        host.objects = [.. links.Select(l => l.Linked)];
        obj.SetActive(true);
        return host;
    }

    private static SceneObject Launch(string name)
    {
        // The tag is not the hero's, so a report caused by a ball shows that the bar does not ask
        // who touched it.
        var ball = new SceneObject(name) { Tag = "ball" };
        var body = ball.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        ball.AddComponent<CircleCollider2D>();
        body.Velocity = new Vector2(0, 900);
        return ball;
    }
}
