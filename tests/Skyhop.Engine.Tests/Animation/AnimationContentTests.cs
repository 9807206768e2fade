/*
 * Writes clips, controllers and a scene as JSON into a ContentFolder, loads them through its store
 * or world, and checks both the result and the messages gathered in Problems. Two degrees of fault
 * are kept apart: a clip or controller that cannot be used is refused with one error, while a
 * small fault is logged and replaced by a default, or costs a controller just the bad state. The
 * last tests build clips and curves in code, where bad input throws an ArgumentException instead
 * of being logged.
 */
using Skyhop.Engine.Animation;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Tests.Content;

namespace Skyhop.Engine.Tests.Animation;

public sealed class AnimationContentTests
{
    [Fact]
    public void A_clip_file_reads_its_length_loop_curves_of_every_kind_and_events_in_time_order()
    {
        using var folder = new ContentFolder();
        folder.Write("art/a.png", TestFiles.SolidPng(2, 2, 255, 0, 0));
        folder.Write("anim/all.anim.json", """
            {
              "length": 2, "loop": true,
              "curves": [
                { "property": "position.x", "keys": [[0, 1], [2, 3]] },
                { "path": "arm/hand", "property": "position.y", "mode": "constant", "keys": [[0, 1]] },
                { "property": "scale.x", "keys": [[0, 1]] }, { "property": "scale.y", "keys": [[0, 1]] },
                { "property": "rotation", "keys": [[0, 1]] },
                { "property": "color.r", "keys": [[0, 1]] }, { "property": "color.g", "keys": [[0, 1]] },
                { "property": "color.b", "keys": [[0, 1]] }, { "property": "alpha", "keys": [[0, 1]] },
                { "property": "sprite", "keys": [[0, "art/a"], [1, null]] },
                { "property": "active", "keys": [[0, true], [1, false]] },
                { "property": "enabled", "component": "Image", "keys": [[0, false]] }
              ],
              "events": [
                { "time": 1.5, "function": "Late", "string": "s" },
                { "time": 0, "function": "First", "float": 2.5 },
                { "time": 1.5, "function": "AlsoLate", "int": 7 }
              ]
            }
            """);

        // The path has no suffix: the type asked for decides that "anim/all" means the .anim.json
        // file, as it means .controller.json for a controller.
        var clip = folder.Store.Load<AnimationClip>("anim/all");

        Assert.Empty(folder.Problems);
        Assert.Equal(2f, clip.Length);
        Assert.True(clip.Loop);
        // Curves keep the order of the file, which the indexes below rely on: 1 is the hand's
        // position, 9 the sprite, 11 the enabled flag. The file's "alpha" becomes ColorA.
        Assert.Equal(
            [CurveProperty.PositionX, CurveProperty.PositionY, CurveProperty.ScaleX, CurveProperty.ScaleY, CurveProperty.Rotation,
             CurveProperty.ColorR, CurveProperty.ColorG, CurveProperty.ColorB, CurveProperty.ColorA, CurveProperty.Sprite,
             CurveProperty.Active, CurveProperty.Enabled],
            clip.Curves.Select(c => c.Property));
        Assert.Equal("arm/hand", clip.Curves[1].Path);
        Assert.Equal(CurveMode.Constant, clip.Curves[1].Mode);
        Assert.Equal("Image", clip.Curves[11].ComponentType);
        // Sprites step from key to key: at 0.5 the key at 0 still holds, and at exactly 1 the null
        // key takes over. Assert.Same also needs the store to hand out one shared instance per
        // sprite.
        Assert.Same(folder.Store.Load<Sprite>("art/a"), clip.Curves[9].EvaluateSprite(0.5f));
        Assert.Null(clip.Curves[9].EvaluateSprite(1f));
        // "First" stands second in the file but comes first by time. The two events at 1.5 keep
        // their file order, and the member that holds the argument (float, string or int) sets its
        // kind.
        Assert.Equal(
            [new AnimationEvent(0, "First", AnimationEventArgument.Float, FloatParameter: 2.5f),
             new AnimationEvent(1.5f, "Late", AnimationEventArgument.String, StringParameter: "s"),
             new AnimationEvent(1.5f, "AlsoLate", AnimationEventArgument.Int, IntParameter: 7)],
            clip.Events);
    }

    /// <summary>
    /// Each row is a situation, the file's text and a piece of the message it must cause. One bad
    /// curve, key or event refuses the whole clip. Keys and events count from 0, so [0.5, 0], [0.2,
    /// 1] is reported at key 1. An event at 1.5 s lies outside a clip of 1 s, though one exactly on
    /// the end is valid.
    /// </summary>
    public static TheoryData<string, string, string> BrokenClips => new()
    {
        { "no length", """{ "loop": true }""", "needs \"length\"" },
        { "negative length", """{ "length": -1 }""", "the number -1" },
        { "zero length", """{ "length": 0 }""", "more than 0" },
        { "length as text", """{ "length": "1" }""", "the text \"1\"" },
        { "not an object", """[1, 2]""", "is not a JSON object" },
        { "curves not a list", """{ "length": 1, "curves": {} }""", "\"curves\" should be an array" },
        { "unknown property", """{ "length": 1, "curves": [{ "property": "position.z", "keys": [[0, 1]] }] }""", "unknown property \"position.z\"" },
        { "no property", """{ "length": 1, "curves": [{ "keys": [[0, 1]] }] }""", "needs \"property\"" },
        { "no keys", """{ "length": 1, "curves": [{ "property": "rotation" }] }""", "needs \"keys\"" },
        { "empty keys", """{ "length": 1, "curves": [{ "property": "rotation", "keys": [] }] }""", "needs \"keys\"" },
        { "key not a pair", """{ "length": 1, "curves": [{ "property": "rotation", "keys": [[0]] }] }""", "key 0 should be [time, value]" },
        { "negative key time", """{ "length": 1, "curves": [{ "property": "rotation", "keys": [[-1, 0]] }] }""", "key 0 should be [time, value]" },
        { "keys out of order", """{ "length": 1, "curves": [{ "property": "rotation", "keys": [[0.5, 0], [0.2, 1]] }] }""", "key 1 at 0.2 s comes before" },
        { "number curve given a flag", """{ "length": 1, "curves": [{ "property": "rotation", "keys": [[0, true]] }] }""", "should hold a number" },
        { "flag curve given a number", """{ "length": 1, "curves": [{ "property": "active", "keys": [[0, 1]] }] }""", "should hold true or false" },
        { "sprite given a number", """{ "length": 1, "curves": [{ "property": "sprite", "keys": [[0, 3]] }] }""", "sprite's resource path or null" },
        { "enabled without component", """{ "length": 1, "curves": [{ "property": "enabled", "keys": [[0, true]] }] }""", "needs \"component\"" },
        { "unknown mode", """{ "length": 1, "curves": [{ "property": "rotation", "mode": "smooth", "keys": [[0, 1]] }] }""", "\"mode\" should be" },
        { "event after the end", """{ "length": 1, "events": [{ "time": 1.5, "function": "Mark" }] }""", "event 0 needs \"time\"" },
        { "event without function", """{ "length": 1, "events": [{ "time": 0.5 }] }""", "needs \"function\"" },
        { "event with a bad argument", """{ "length": 1, "events": [{ "time": 0.5, "function": "Mark", "int": 1.5 }] }""", "\"int\" should be a whole number" },
        { "not JSON", """{ "length": 1,""", "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void A_broken_clip_is_refused_with_one_error_naming_the_file_and_the_fault(string situation, string json, string fault)
    {
        using var folder = new ContentFolder();
        folder.Write("anim/bad.anim.json", json);

        // The situation serves only to name the row when the check fails.
        Assert.False(folder.Store.TryLoad<AnimationClip>("anim/bad", out _), situation);

        // Read before Load is called below, so the single error is the one TryLoad logged.
        var problem = folder.SingleProblem();
        Assert.Equal(LogLevel.Error, problem.Level);
        Assert.Contains("anim/bad.anim.json", problem.Message);
        Assert.Contains(fault, problem.Message);
        // The same file makes Load throw where TryLoad returned false, so callers of Load need no
        // check of the result.
        Assert.Throws<ContentException>(() => folder.Store.Load<AnimationClip>("anim/bad"));
    }

    [Fact]
    public void Small_faults_are_logged_and_the_clip_still_loads_with_a_sound_default()
    {
        using var folder = new ContentFolder();
        // Three small faults: a loop flag given as text, a member that clips do not have (speed
        // belongs to a controller's state), and a sprite that does not exist.
        folder.Write("anim/odd.anim.json", """
            { "length": 1, "loop": "yes", "speed": 3,
              "curves": [{ "property": "sprite", "keys": [[0, "art/missing"]] }] }
            """);

        Assert.True(folder.Store.TryLoad<AnimationClip>("anim/odd", out var clip));

        Assert.False(clip.Loop);
        // The key with the missing sprite stays in the curve and gives null, just as a key written
        // as null does.
        Assert.Null(clip.Curves[0].EvaluateSprite(0));
        var problems = folder.Problems.ToList();
        // The exact count matters: the checks below would still pass if a further message were
        // logged.
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Level == LogLevel.Error && p.Message.Contains("\"loop\" should be true or false"));
        Assert.Contains(problems, p => p.Level == LogLevel.Warning && p.Message.Contains("unknown member \"speed\""));
        Assert.Contains(problems, p => p.Level == LogLevel.Error && p.Message.Contains("sprite 'art/missing' cannot be loaded"));
    }

    [Fact]
    public void A_controller_names_states_with_clips_speeds_and_a_default_and_leaves_out_bad_states()
    {
        using var folder = new ContentFolder();
        folder.Write("anim/run.anim.json", """{ "length": 1, "loop": true }""");
        folder.Write("anim/jump.anim.json", """{ "length": 0.5 }""");
        folder.Write("anim/broken.anim.json", """{ "length": -2 }""");
        // Seven states, of which four must go: the second "run", "fall" with its broken clip,
        // "glide" with a missing one, and the one without a name.
        folder.Write("anim/hero.controller.json", """
            { "defaultState": "jump",
              "states": [
                { "name": "run", "clip": "anim/run", "speed": 2 },
                { "name": "jump", "clip": "anim/jump" },
                { "name": "run", "clip": "anim/jump" },
                { "name": "fall", "clip": "anim/broken" },
                { "name": "glide", "clip": "anim/missing" },
                { "clip": "anim/run" },
                { "name": "slow", "clip": "anim/run", "speed": -1 }
              ] }
            """);

        var controller = folder.Store.Load<AnimatorController>("anim/hero");

        Assert.Equal(["run", "jump", "slow"], controller.States.Select(s => s.Name));
        // "jump" is second in the list, so the named default wins over the first state.
        Assert.Equal("jump", controller.DefaultState!.Name);
        Assert.Equal(2f, controller.Find("run")!.Speed);
        // A speed of -1 is refused on its own: the state stays and plays at 1. Zero is within the
        // allowed range.
        Assert.Equal(1f, controller.Find("slow")!.Speed);
        // Of two states with one name the first is kept, so "run" has its own clip and not the
        // duplicate's anim/jump.
        Assert.Same(folder.Store.Load<AnimationClip>("anim/run"), controller.Find("run")!.Clip);
        var messages = folder.Problems.Select(p => p.Message).ToList();
        Assert.Contains(messages, m => m.Contains("\"run\" is taken"));
        Assert.Contains(messages, m => m.Contains("\"fall\": clip 'anim/broken' cannot be loaded"));
        Assert.Contains(messages, m => m.Contains("\"glide\": clip 'anim/missing' cannot be loaded"));
        // States count from 0 in messages, so state 5 is the sixth entry, the one without a name.
        Assert.Contains(messages, m => m.Contains("state 5 should be"));
        Assert.Contains(messages, m => m.Contains("\"slow\": \"speed\" should be a number of 0 or more"));
    }

    /// <summary>
    /// A default that names no state is logged and falls back to the first. Leaving it out is no
    /// fault and logs nothing; there "b" wins because it is listed first, not by its name.
    /// </summary>
    [Theory]
    [InlineData("""{ "defaultState": "nope", "states": [{ "name": "a", "clip": "anim/a" }] }""", "a", "names no state")]
    [InlineData("""{ "states": [{ "name": "b", "clip": "anim/a" }, { "name": "a", "clip": "anim/a" }] }""", "b", null)]
    public void Without_a_valid_default_the_first_state_is_the_default(string json, string expected, string? problem)
    {
        using var folder = new ContentFolder();
        folder.Write("anim/a.anim.json", """{ "length": 1 }""");
        folder.Write("anim/c.controller.json", json);

        Assert.Equal(expected, folder.Store.Load<AnimatorController>("anim/c").DefaultState!.Name);
        // The expected message is cut down to its fragment and others are kept whole, so an
        // unexpected one fails the comparison and appears in full.
        Assert.Equal(problem is null ? [] : [problem], folder.Problems.Select(p => p.Message.Contains("names no state") ? "names no state" : p.Message));
    }

    /// <summary>
    /// A list of the wrong kind and a missing one give the same message. Without the list the
    /// controller is refused, whereas a bad state inside it is merely left out.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": {} }""", "needs \"states\"")]
    [InlineData("""{ }""", "needs \"states\"")]
    [InlineData("""[]""", "is not a JSON object")]
    public void A_controller_without_a_list_of_states_is_refused(string json, string fault)
    {
        using var folder = new ContentFolder();
        folder.Write("anim/c.controller.json", json);

        Assert.False(folder.Store.TryLoad<AnimatorController>("anim/c", out _));
        Assert.Contains(fault, folder.SingleProblem().Message);
    }

    [Fact]
    public void A_scene_file_gives_an_animator_its_controller_by_resource_path_and_the_object_comes_alive_posed()
    {
        using var folder = new ContentFolder();
        folder.Write("anim/up.anim.json", """{ "length": 1, "curves": [{ "property": "position.y", "keys": [[0, 40], [1, 80]] }] }""");
        folder.Write("anim/up.controller.json", """{ "states": [{ "name": "up", "clip": "anim/up" }] }""");
        // A component is named by its full type name, the controller by its resource path and the
        // enum by its member's name.
        folder.Write("scenes/s.json", """
            { "kind": "scene", "objects": [
              { "name": "mover", "components": [
                { "type": "Skyhop.Engine.Animation.Animator", "fields": { "controller": "anim/up", "speed": 0.5, "updateMode": "UnscaledTime" } } ] } ] }
            """);

        Assert.True(folder.World.Scenes.LoadNow("s"));

        var animator = folder.World.FindComponent<Animator>()!;
        Assert.Empty(folder.Problems);
        // The scene and the store share one loaded controller rather than each reading the file.
        Assert.Same(folder.Store.Load<AnimatorController>("anim/up"), animator.controller);
        Assert.Equal(0.5f, animator.speed);
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, animator.updateMode);
        // No frame is run after loading, so the animator must enter its default state and apply
        // the clip at time 0 as the scene loads. That puts Y at 40, the first key's value.
        Assert.Equal("up", animator.CurrentState);
        Assert.Equal(40f, animator.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// The rows hold actions, not built objects, because the constructors throw and must do so
    /// inside the test. Each breaks one rule: a finite length above 0, key times that do not go
    /// back, a value for every key, sprites for a sprite curve, and at least one key.
    /// </summary>
    public static TheoryData<string, Action> BadClipsInCode => new()
    {
        { "zero length", () => _ = new AnimationClip { Length = 0 } },
        { "endless length", () => _ = new AnimationClip { Length = float.PositiveInfinity } },
        { "keys going back", () => _ = new AnimationCurve("", CurveProperty.Rotation, CurveMode.Linear, [0f, 1f, 0.5f], [0f, 1f, 2f]) },
        { "a key time without a value", () => _ = new AnimationCurve("", CurveProperty.Rotation, CurveMode.Linear, [0f, 1f], [0f]) },
        { "a sprite curve without sprites", () => _ = new AnimationCurve("", CurveProperty.Sprite, CurveMode.Constant, [0f], [0f]) },
        { "no keys", () => _ = new AnimationCurve("", CurveProperty.Active, CurveMode.Constant, [], []) },
    };

    [Theory]
    [MemberData(nameof(BadClipsInCode))]
    public void Clips_and_curves_built_in_code_refuse_what_could_not_play(string situation, Action build)
    {
        // Record.Exception gives null when nothing was thrown, which is reported as "accepted".
        // The type test also lets through subclasses of ArgumentException, which Assert.Throws
        // would not.
        var refused = Record.Exception(build);
        Assert.True(refused is ArgumentException, $"{situation}: {refused?.GetType().Name ?? "accepted"}");
    }

    [Fact]
    public void Events_given_in_code_are_put_in_time_order_keeping_the_order_of_equal_times()
    {
        // "b" and "c" share the time 0.5 and must stay in the order given, so the sort has to be
        // stable; an unstable one could swap them.
        var clip = new AnimationClip { Length = 1, Events = [new(0.5f, "b"), new(0.2f, "a"), new(0.5f, "c")] };

        Assert.Equal(["a", "b", "c"], clip.Events.Select(e => e.Function));
    }
}
