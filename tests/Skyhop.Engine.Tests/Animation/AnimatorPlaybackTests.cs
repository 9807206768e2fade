/*
 * Checks how an animator keeps time, poses objects and reacts to Play, freezing, bad input and a
 * change of controller. The tests write clips and controllers through AnimationRig, then either
 * call Play with a normalized time, which poses the object at once, or run frames of 1/60 s. They
 * read the result from the posed objects, from GetCurrentStateInfo and from the log. A normalized
 * time is a count of passes: 0.5 is the middle of the first and 1.25 a quarter into the second.
 */
using System.Numerics;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Animation;

public sealed class AnimatorPlaybackTests
{
    /// <summary>
    /// A row holds the curve's property name, its key mode and a reader for the value that the
    /// property should end up in. alpha and color.a are read from the same channel.
    /// </summary>
    public static TheoryData<string, string, Func<SceneObject, float>> PosedProperties => new()
    {
        { "position.x", "linear", o => o.Transform.LocalPosition.X },
        { "position.y", "linear", o => o.Transform.LocalPosition.Y },
        { "scale.x", "linear", o => o.Transform.LocalScale.X },
        { "scale.y", "linear", o => o.Transform.LocalScale.Y },
        { "rotation", "linear", o => o.Transform.LocalRotation },
        { "color.r", "linear", o => o.GetComponent<Image>()!.color.R },
        { "color.g", "linear", o => o.GetComponent<Image>()!.color.G },
        { "color.b", "linear", o => o.GetComponent<Image>()!.color.B },
        { "color.a", "linear", o => o.GetComponent<Image>()!.color.A },
        { "alpha", "constant", o => o.GetComponent<Image>()!.color.A },
        { "rotation", "constant", o => o.Transform.LocalRotation },
    };

    [Theory]
    [MemberData(nameof(PosedProperties))]
    public void Play_at_a_normalized_time_poses_a_child_at_once_linear_or_stepped(string property, string mode, Func<SceneObject, float> read)
    {
        using var rig = new AnimationRig();
        var controller = rig.Controller(rig.Clip("pose", $$"""
            { "length": 2, "curves": [{ "path": "body/part", "property": "{{property}}", "mode": "{{mode}}", "keys": [[0, 0.2], [1, 0.6], [2, 1]] }] }
            """));
        SceneObject part = null!;
        // The rig runs this callback before it adds the animator, so body/part already exists when
        // the default state starts and looks up its target.
        var animator = rig.Animated(controller, build: obj =>
        {
            var body = new SceneObject("body");
            body.Transform.SetParent(obj.Transform);
            part = new SceneObject("part");
            part.Transform.SetParent(body.Transform);
            part.AddComponent<Image>();
        });

        // 0.75 of 2 s is 1.5 s: halfway between the keys at 1 and 2.
        animator.Play("pose", 0, 0.75f);

        // Linear gives 0.6 + 0.4 / 2 = 0.8, while constant holds the 0.6 of the key at 1 s. No
        // frame has run, so Play itself wrote the pose.
        Assert.Equal(mode == "linear" ? 0.8f : 0.6f, read(part), 5);
        animator.Play("pose", -1, 0f);
        Assert.Equal(0.2f, read(part), 5);
        // Three passes into a clip that does not loop is past its end, so the last key's value
        // holds.
        animator.Play("pose", -1, 3f);
        Assert.Equal(1f, read(part), 5);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void A_position_curve_on_a_ui_object_moves_its_anchored_position_and_the_next_frame_draws_it_there()
    {
        using var rig = new AnimationRig();
        var render = new RenderSystem(rig.World, new NullRenderBackend());
        // The target has the same size as the canvas's reference resolution, so one UI unit is one
        // pixel in the check of the drawn quad.
        render.SetTargetSize(540, 960);
        rig.World.AddSystem(render);
        var canvasObject = new SceneObject("canvas");
        canvasObject.AddComponent<Canvas>().referenceResolution = new Vector2(540, 960);
        canvasObject.AddComponent<RectTransform>().StretchToParent();
        var controller = rig.Controller(rig.Clip("slide", """
            { "length": 1, "curves": [
              { "path": "box", "property": "position.x", "keys": [[0, 0], [1, 200]] },
              { "path": "box", "property": "position.y", "keys": [[0, 0], [1, -100]] } ] }
            """));
        var animator = rig.Animated(controller, build: obj => obj.Transform.SetParent(canvasObject.Transform));
        animator.SceneObject.AddComponent<RectTransform>().StretchToParent();
        var box = new SceneObject("box");
        box.Transform.SetParent(animator.Transform);
        var rect = box.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(20, 20);
        box.AddComponent<Image>().color = Color.Red;
        // Speed 0 keeps the pose at exactly 0.5 through the frame that is run to draw it.
        animator.speed = 0;

        animator.Play("slide", 0, 0.5f);
        rig.Frames(1);

        Assert.Equal(new Vector2(100, -50), rect.anchoredPosition);
        // On an object with a RectTransform the curve moves the anchored position in place of the
        // local one, which stays untouched.
        Assert.Equal(Vector2.Zero, box.Transform.LocalPosition);
        var quad = Assert.Single(((NullRenderBackend)render.Backend).Calls, c => c.Kind == DrawKind.Quad);
        // The box is centred in a 540 by 960 target, at (270, 480). The anchored Y points up and
        // the drawn Y down, so -50 becomes +50; taking off half the size of 20 gives the corner.
        Assert.Equal(new Rect(270 + 100 - 10, 480 + 50 - 10, 20, 20), quad.Area);
    }

    [Fact]
    public void Sprite_frames_step_from_key_to_key()
    {
        using var rig = new AnimationRig();
        rig.Folder.Write("art/one.png", TestFiles.SolidPng(1, 1, 255, 0, 0));
        rig.Folder.Write("art/two.png", TestFiles.SolidPng(1, 1, 0, 255, 0));
        // A null key is a value like the others and clears the sprite.
        var animator = rig.Animated(
            rig.Controller(rig.Clip("flip", """{ "length": 1, "loop": true, "curves": [{ "property": "sprite", "keys": [[0, "art/one"], [0.5, "art/two"], [0.75, null]] }] }""")),
            build: obj => obj.AddComponent<Image>());
        var image = animator.GetComponent<Image>()!;
        var one = rig.Folder.Store.Load<Sprite>("art/one");
        var two = rig.Folder.Store.Load<Sprite>("art/two");

        // A sprite holds from its key until the next one, so 0.49 still shows the first. The clip
        // loops, so 1.2 is the same as 0.2 and shows it again.
        foreach (var (at, expected) in new[] { (0f, one), (0.49f, one), (0.5f, two), (0.7f, two), (0.8f, null), (1.2f, one) })
        {
            animator.Play("flip", -1, at);
            Assert.Same(expected, image.sprite);
        }
    }

    [Fact]
    public void An_active_curve_switches_a_child_on_and_off_with_its_moments()
    {
        using var rig = new AnimationRig();
        SceneObject blink = null!;
        var animator = rig.Animated(
            rig.Controller(rig.Clip("blink", """{ "length": 1, "loop": true, "curves": [{ "path": "light", "property": "active", "keys": [[0, true], [0.5, false]] }] }""")),
            build: obj =>
            {
                blink = new SceneObject("light");
                blink.Transform.SetParent(obj.Transform);
            });
        // The probe is added while the child is already active, so it counts that as its first
        // enable.
        var probe = blink.AddComponent<CountingProbe>();
        var seen = new List<bool>();

        for (var i = 0; i < 8; i++)
        {
            rig.Frames(15);
            seen.Add(blink.ActiveSelf);
        }

        // 15 frames are a quarter of the clip; the flag is stepped, on for the first half of each pass.
        Assert.Equal([true, false, false, true, true, false, false, true], seen);
        // The child goes off at 0.5 and 1.5 passes and on again at 1 and 2; with the enable on
        // adding, that makes two disables and three enables.
        Assert.Equal(2, probe.Disables);
        Assert.Equal(3, probe.Enables);
    }

    [Theory]
    [InlineData("CountingProbe")]
    [InlineData("Skyhop.Engine.Tests.Animation.CountingProbe")]
    public void An_enabled_curve_switches_the_named_component_by_short_or_full_type_name(string typeName)
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(
            rig.Controller(rig.Clip("toggle", $$"""{ "length": 1, "curves": [{ "property": "enabled", "component": "{{typeName}}", "keys": [[0, false], [0.5, true]] }] }""")),
            build: obj => obj.AddComponent<CountingProbe>());
        var probe = animator.GetComponent<CountingProbe>()!;

        // Adding the animator is enough to start the default state and write its first pose, so
        // the probe is off before a frame has run.
        Assert.False(probe.Enabled);
        animator.Play("toggle", -1, 0.6f);
        Assert.True(probe.Enabled);
        // One enable comes from adding the probe and one from Play at 0.6; the disable between
        // them comes from the key at 0.
        Assert.Equal(2, probe.Enables);
        Assert.Equal(1, probe.Disables);
    }

    /// <summary>
    /// A row holds a label, how to freeze the animator, how to thaw it and how many warnings are
    /// expected. A negative speed and one that is not a number count as 0 and are reported, while a
    /// plain 0 is a normal way to pause.
    /// </summary>
    public static TheoryData<string, Action<Animator>, Action<Animator>, int> Freezes => new()
    {
        { "speed 0", a => a.speed = 0, a => a.speed = 1, 0 },
        { "component disabled", a => a.Enabled = false, a => a.Enabled = true, 0 },
        { "object inactive", a => a.SceneObject.SetActive(false), a => a.SceneObject.SetActive(true), 0 },
        { "negative speed", a => a.speed = -2, a => a.speed = 1, 1 },
        { "speed not a number", a => a.speed = float.NaN, a => a.speed = 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Freezes))]
    public void A_frozen_animator_holds_its_time_pose_and_events_and_goes_on_from_there(string situation, Action<Animator> freeze, Action<Animator> thaw, int warnings)
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("walk", """
            { "length": 2, "loop": true, "curves": [{ "property": "position.x", "keys": [[0, 0], [2, 120]] }],
              "events": [{ "time": 1, "function": "Middle" }] }
            """)));
        var recorder = animator.GetComponent<EventRecorder>()!;
        rig.Frames(30);
        freeze(animator);

        rig.Frames(60);

        // The 30 frames before the freeze are 0.5 s of a 2 s clip: a quarter of a pass, and 30 of
        // the 120 units. The 60 frozen frames add nothing.
        Assert.Equal(0.25f, animator.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Equal(30f, animator.Transform.LocalPosition.X, 3);
        Assert.Empty(recorder.Calls);

        thaw(animator);
        rig.Frames(40);
        // The time goes on from 0.25 without making up for the freeze or starting over: 30 + 40
        // frames out of 120, which passes Middle at 1 s.
        Assert.Equal(70f / 120f, animator.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Equal(["Middle"], recorder.Calls);
        // The speed stays bad for 60 frames, so this also checks that the warning is not repeated
        // frame by frame.
        Assert.True(rig.Problems.Count(p => p.Level == LogLevel.Warning && p.Message.Contains("counts as 0")) == warnings, situation);
    }

    [Fact]
    public void A_frozen_animator_does_not_rewrite_its_pose_so_code_can_move_the_object()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("move", """{ "length": 1, "curves": [{ "property": "position.x", "keys": [[0, 0], [1, 10]] }] }""")));
        animator.speed = 0;
        animator.Play("move", -1, 0.5f);
        // The curve put the object at 5. If a stopped animator wrote its pose each frame, this
        // position would be lost.
        animator.Transform.LocalPosition = new Vector2(99, 0);

        rig.Frames(3);

        Assert.Equal(99f, animator.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0f, 0.5f)]
    [InlineData(AnimatorUpdateMode.Normal, 0.5f, 0.25f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f, 0.5f)]
    public void The_update_mode_picks_game_time_or_real_time(AnimatorUpdateMode mode, float timeScale, float expected)
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("spin", """{ "length": 1, "loop": true, "curves": [{ "property": "rotation", "keys": [[0, 0], [1, 360]] }] }""")));
        animator.updateMode = mode;
        rig.World.Time.TimeScale = timeScale;

        // 30 frames are 0.5 s of real time. In Normal mode the time scale multiplies that, so 0.5
        // gives 0.25 of a pass and a rotation of 90 degrees; UnscaledTime ignores the scale.
        rig.Frames(30);

        Assert.Equal(expected, animator.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Equal(expected * 360f, animator.Transform.LocalRotation, 2);
    }

    [Fact]
    public void The_default_state_plays_on_first_enable_and_the_state_info_follows_state_speed_and_passes()
    {
        using var rig = new AnimationRig();
        rig.Folder.Write("anim/a.anim.json", """{ "length": 0.5, "loop": true }""");
        rig.Folder.Write("anim/b.anim.json", """{ "length": 2 }""");
        // The default is the second state listed, so the test can tell an explicit defaultState
        // from falling back to the first.
        rig.Folder.Write("anim/ab.controller.json", """{ "defaultState": "b", "states": [{ "name": "a", "clip": "anim/a", "speed": 2 }, { "name": "b", "clip": "anim/b" }] }""");
        var animator = rig.Animated(rig.Folder.Store.Load<AnimatorController>("anim/ab"));

        Assert.Equal("b", animator.CurrentState);
        rig.Frames(150);
        Assert.True(animator.IsFinished);
        // 150 frames are 2.5 s of a 2 s clip. The time runs on past 1 after a one-shot clip has
        // finished, although its pose and events are done.
        Assert.Equal(1.25f, animator.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.True(animator.GetCurrentStateInfo().IsName("b"));

        animator.Play("a");
        rig.Frames(45);

        var info = animator.GetCurrentStateInfo();
        Assert.True(animator.IsPlaying("a"));
        Assert.False(animator.IsPlaying("b"));
        Assert.False(animator.IsFinished);
        // 45 frames at state speed 2 are 1.5 s of clip, three passes of 0.5 s. The time is rounded
        // first because the whole record is compared for equality, which allows no tolerance.
        Assert.Equal(new AnimatorStateInfo("a", 3f, 0.5f, true, 2f), info with { NormalizedTime = MathF.Round(info.NormalizedTime, 4) });
    }

    [Fact]
    public void Asking_for_the_playing_state_leaves_it_running_and_a_time_restarts_it()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("run", """{ "length": 1, "loop": true }"""), rig.Clip("fly", """{ "length": 1, "loop": true }""")));

        // Game code may ask for its state each frame. If that restarted the state, the time would
        // never get beyond one frame; here it reaches 30 / 60 = 0.5.
        for (var i = 0; i < 30; i++)
        {
            animator.Play("run");
            rig.Frames(1);
        }

        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime, 4);
        animator.Play("run", -1, 0.1f);
        Assert.Equal(0.1f, animator.GetCurrentStateInfo().NormalizedTime, 4);
        animator.Play("fly");
        Assert.Equal(new AnimatorStateInfo("fly", 0f, 1f, true, 1f), animator.GetCurrentStateInfo());
    }

    [Fact]
    public void Unknown_states_layers_and_times_are_warned_about_once_and_ignored()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("run", """{ "length": 1, "loop": true }""")));
        var bare = new SceneObject("bare").AddComponent<Animator>();

        // Repeats the bad calls in several frames, so a warning that is not held back would show
        // up more than once.
        for (var i = 0; i < 5; i++)
        {
            animator.Play("nope");
            animator.Play("run", 2, 0.5f);
            bare.Play("run");
            rig.Frames(1);
        }

        // Both times are not finite and share one warning, which makes four with the unknown
        // state, the wrong layer and the missing controller.
        animator.Play("run", -1, float.NaN);
        animator.Play("run", -1, float.PositiveInfinity);

        Assert.Equal("run", animator.CurrentState);
        Assert.Null(bare.CurrentState);
        var warnings = rig.Problems.Select(p => p.Message).ToList();
        Assert.Equal(4, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("has no state \"nope\""));
        Assert.Contains(warnings, w => w.Contains("layer 2"));
        Assert.Contains(warnings, w => w.Contains("'bare' has no controller"));
        Assert.Contains(warnings, w => w.Contains("normalized time NaN"));
        // The five frames had brought the state to about 0.083, so 0 shows that a time that is not
        // finite restarts the state from the beginning, whereas an unknown state or layer leaves
        // it as it was.
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);
    }

    /// <summary>
    /// One curve names a child that does not exist and another needs a Graphic that the object
    /// lacks. Each is reported once, although the clip loops and is played again, and neither stops
    /// the position curve.
    /// </summary>
    [Fact]
    public void A_curve_whose_target_is_missing_is_warned_about_once_and_the_others_still_play()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("part", """
            { "length": 1, "loop": true, "curves": [
              { "path": "ghost", "property": "rotation", "keys": [[0, 0], [1, 90]] },
              { "property": "alpha", "keys": [[0, 1], [1, 0]] },
              { "property": "position.x", "keys": [[0, 0], [1, 60]] } ] }
            """)));

        rig.Frames(90);
        animator.Play("part", -1, 0.5f);

        Assert.Equal(30f, animator.Transform.LocalPosition.X, 3);
        var warnings = rig.Problems.Select(p => p.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'ghost'") && w.Contains("no target"));
        Assert.Contains(warnings, w => w.Contains("needs a Graphic"));
    }

    [Fact]
    public void A_controller_swapped_at_run_time_starts_in_its_default_state()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("run", """{ "length": 1, "loop": true }""")));
        rig.Frames(10);

        // The swap takes effect without a call to Play. The old state's 10 frames are not carried
        // over: after one frame the new state is at 1/60 and has fired its event at 0.
        animator.controller = rig.Controller(rig.Clip("swim", """{ "length": 1, "loop": true, "events": [{ "time": 0, "function": "Start0" }] }"""));
        rig.Frames(1);

        Assert.Equal("swim", animator.CurrentState);
        Assert.Equal(["Start0"], animator.GetComponent<EventRecorder>()!.Calls);
        Assert.Equal(1f / 60f, animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void Copies_of_a_template_with_an_animator_play_on_their_own_objects_independently()
    {
        using var rig = new AnimationRig();
        rig.Clip("pop", """
            { "length": 1, "curves": [{ "path": "glow", "property": "scale.x", "keys": [[0, 1], [1, 3]] }],
              "events": [{ "time": 1, "function": "End" }] }
            """);
        // The clip and the controller share the resource path anim/pop; the requested type decides
        // which file is loaded.
        rig.Folder.Write("anim/pop.controller.json", """{ "states": [{ "name": "idle", "clip": "anim/pop" }] }""");
        rig.Folder.Write("effects/pop.json", """
            { "kind": "template", "root": { "name": "pop", "components": [
                { "type": "Skyhop.Engine.Tests.Animation.EventRecorder" },
                { "type": "Skyhop.Engine.Animation.Animator", "fields": { "controller": "anim/pop", "speed": 2 } } ],
              "children": [{ "name": "glow" }] } }
            """);
        var template = rig.Folder.Store.Load<SceneObject>("effects/pop");

        var first = rig.World.Instantiate(template);
        // The second copy starts 15 frames later, so the two must differ if they keep their own
        // time. At speed 2 a pass takes 30 frames: the first ends at scale 3 and the second is
        // halfway, at 2.
        rig.Frames(15);
        var second = rig.World.Instantiate(template);
        rig.Frames(15);

        Assert.Equal(3f, first.Transform.Find("glow")!.LocalScale.X, 3);
        Assert.Equal(2f, second.Transform.Find("glow")!.LocalScale.X, 3);
        // The template is never posed and does not count in the animation system, which knows the
        // two copies alone.
        Assert.Equal(1f, template.Transform.Find("glow")!.LocalScale.X);
        Assert.Equal(["End"], first.GetComponent<EventRecorder>()!.Calls);
        Assert.Empty(second.GetComponent<EventRecorder>()!.Calls);
        Assert.Equal(2, rig.World.GetSystem<AnimationSystem>()!.Count);

        rig.World.Destroy(first);
        // Destroying the first copy takes its animator out of the system; the second plays on past
        // its end and fires End once.
        rig.Frames(30);
        Assert.Equal(1, rig.World.GetSystem<AnimationSystem>()!.Count);
        Assert.Equal(["End"], second.GetComponent<EventRecorder>()!.Calls);
        Assert.Empty(rig.Problems);
    }
}
