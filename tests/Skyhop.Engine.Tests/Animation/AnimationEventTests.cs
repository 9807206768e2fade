/*
 * Checks when clip events fire, in what order, with which arguments and on which components. The
 * tests write a clip as JSON through AnimationRig, run whole frames of 1/60 s and compare the
 * calls noted by the EventRecorder that the rig puts beside the animator. Many set the speed to a
 * multiple of 60, so that one frame covers a chosen stretch of the clip. The looping tests compare
 * against Expected, a plain recount of the events due up to a given time.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Animation;

public sealed class AnimationEventTests
{
    /// <summary>
    /// Has events at both 0 and the full length, so at a wrap End of one pass and Start0 of the
    /// next fall due at the same moment, in that order.
    /// </summary>
    private const string LoopWithEvents = """
        { "length": 0.5, "loop": true, "events": [
          { "time": 0, "function": "Start0" }, { "time": 0.1, "function": "Early" }, { "time": 0.25, "function": "Middle" },
          { "time": 0.4, "function": "Late" }, { "time": 0.5, "function": "End" } ] }
        """;

    /// <summary>
    /// Must list the same times and names as the JSON above, in time order, because Expected takes
    /// its answers from here.
    /// </summary>
    private static readonly (float Time, string Name)[] LoopEvents = [(0, "Start0"), (0.1f, "Early"), (0.25f, "Middle"), (0.4f, "Late"), (0.5f, "End")];

    /// <summary>Every event occurrence from the start up to <paramref name="reached"/> seconds, pass by pass.</summary>
    private static List<string> Expected((float Time, string Name)[] events, float length, bool loop, double reached)
    {
        var expected = new List<string>();
        // A looping clip counts each pass that has begun by the reached time, a one-shot clip just
        // the first. With length 0.5 and 0.55 s reached, pass 0 gives all five names and pass 1,
        // begun at 0.5 s, adds Start0.
        for (var pass = 0; loop ? pass * length <= reached : pass == 0; pass++)
        {
            // The sum is made in double so that many passes do not add float rounding to the event
            // times.
            expected.AddRange(events.Where(e => (pass * (double)length) + e.Time <= reached).Select(e => e.Name));
        }

        return expected;
    }

    // Final times stay clear of event times, so the reference does not hang on rounding at the last frame;
    // frames along the way land on event times exactly where the steps divide them.
    [Theory]
    [InlineData("normal time", 1f, 1f, 200)]
    [InlineData("slow motion made up by speed 1.5/0.001", 0.001f, 1.5f / 0.001f, 201)]
    [InlineData("slow motion at speed 1000", 0.001f, 1000f, 333)]
    [InlineData("quick steps", 1f, 7.3f, 150)]
    [InlineData("more than a pass per frame", 1f, 40f, 31)]
    public void Looping_events_fire_once_per_pass_in_order(string situation, float timeScale, float speed, int frames)
    {
        // At speed 40 a frame covers 0.667 s of a 0.5 s clip, so a single step can cross the end
        // and still has to fire the events of both passes.
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("loop", LoopWithEvents)));
        animator.speed = speed;
        rig.World.Time.TimeScale = timeScale;

        rig.Frames(frames);

        // Clip seconds are frames times step times time scale times speed. In the first case that
        // is 200 / 60 = 3.333 s: six full passes and 0.333 s of the seventh, so 6 * 5 + 3 = 33
        // events.
        var reached = frames * (double)(1f / 60f) * timeScale * speed;
        var info = animator.GetCurrentStateInfo();
        // NormalizedTime keeps counting whole passes, so multiplying by the length gives total
        // clip seconds, not the position within a pass.
        Assert.Equal(reached, info.NormalizedTime * info.Length, 2);
        Assert.Equal(Expected(LoopEvents, 0.5f, loop: true, reached), animator.GetComponent<EventRecorder>()!.Names);
        Assert.False(rig.Problems.Any(), situation);
    }

    /// <summary>
    /// The speeds run from 0 to 20000, which at time scale 0.001 is from no movement to a third of
    /// a second of clip per frame. A change must carry on from the time already reached, or events
    /// would be lost or repeated.
    /// </summary>
    [Fact]
    public void Changing_speed_while_playing_neither_skips_nor_repeats_an_event()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("loop", LoopWithEvents)));
        rig.World.Time.TimeScale = 0.001f;
        float[] speeds = [1500f, 1f, 0f, 20000f, 0.001f, 333.3f, 1500f];
        foreach (var speed in speeds)
        {
            animator.speed = speed;
            rig.Frames(37);
        }

        var info = animator.GetCurrentStateInfo();
        // The reference list uses the time the animator reports, because the run ends near 14.389
        // s, just 0.011 s before a Late event, where rounding matters. The next check ties that
        // time to the sum of the speeds.
        var reached = (double)info.NormalizedTime * info.Length;
        // 37 frames of 1/60000 s at each speed in turn.
        Assert.Equal(37 / 60000.0 * speeds.Sum(), reached, 3);
        Assert.Equal(Expected(LoopEvents, 0.5f, loop: true, reached), animator.GetComponent<EventRecorder>()!.Names);
    }

    /// <summary>
    /// The clip lists its events out of time order on purpose. They have to fire sorted by time,
    /// and the two at 0.1 in the order they are written, Early before Mark.
    /// </summary>
    [Fact]
    public void One_frame_that_jumps_across_several_events_fires_each_once_in_order()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("once", """
            { "length": 1, "events": [
              { "time": 0.95, "function": "Late" }, { "time": 0.1, "function": "Early" }, { "time": 0.3, "function": "Middle" },
              { "time": 0.1, "function": "Mark" }, { "time": 1, "function": "End" } ] }
            """)));
        var recorder = animator.GetComponent<EventRecorder>()!;
        // One frame now covers 0.9 s, so the first stops short of Late at 0.95 and the second
        // passes the end at 1.
        animator.speed = 0.9f * 60f;

        rig.Frames(1);
        Assert.Equal(["Early", "Mark", "Middle"], recorder.Names);

        rig.Frames(1);
        Assert.Equal(["Early", "Mark", "Middle", "Late", "End"], recorder.Names);
        Assert.True(animator.IsFinished);

        // A finished one-shot clip fires nothing more, so the count stays at five.
        rig.Frames(30);
        Assert.Equal(5, recorder.Calls.Count);
    }

    [Fact]
    public void A_wrap_fires_the_events_up_to_the_end_then_those_from_the_start_to_the_new_time()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("loop", """
            { "length": 1, "loop": true, "events": [
              { "time": 0, "function": "Start0" }, { "time": 0.1, "function": "Early" }, { "time": 0.5, "function": "Middle" },
              { "time": 0.9, "function": "Late" }, { "time": 1, "function": "End" } ] }
            """)));
        var recorder = animator.GetComponent<EventRecorder>()!;
        animator.speed = 0;
        animator.Play("loop", 0, 0.85f);
        rig.Frames(1);
        // Drops whatever the setup recorded, so that the list holds the calls of the wrapping
        // frame alone.
        recorder.Calls.Clear();

        // One frame moves 0.3 s, from 0.85 to 1.15: Late at 0.9, End and Start0 both at 1, then
        // Early at 1.1.
        animator.speed = 0.3f * 60f;
        rig.Frames(1);

        Assert.Equal(["Late", "End", "Start0", "Early"], recorder.Names);
        Assert.Equal(1.15f, animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void Play_fires_an_event_at_its_starting_point_once_and_none_before_it()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("once", """
            { "length": 1, "events": [
              { "time": 0, "function": "Start0" }, { "time": 0.5, "function": "Middle" }, { "time": 0.75, "function": "Late" } ] }
            """)));
        var recorder = animator.GetComponent<EventRecorder>()!;
        // With speed 0 no time passes, so the events seen next come from the starting point itself
        // and not from movement.
        animator.speed = 0;

        rig.Frames(3);
        Assert.Equal(["Start0"], recorder.Names);

        // Play without a time leaves the state already playing alone, so Start0 does not fire
        // again; giving a time, even 0, restarts it.
        animator.Play("once");
        rig.Frames(3);
        Assert.Equal(["Start0"], recorder.Names);

        animator.Play("once", -1, 0f);
        rig.Frames(1);
        Assert.Equal(["Start0", "Start0"], recorder.Names);

        animator.Play("once", -1, 0.5f);
        // Three frames of 0.1 s go from 0.5 to 0.8, which takes in Middle at the starting point
        // and Late at 0.75.
        animator.speed = 0.1f * 60f;
        rig.Frames(3);
        Assert.Equal(["Start0", "Start0", "Middle", "Late"], recorder.Names);
    }

    [Fact]
    public void A_one_shot_effect_in_slow_motion_fires_its_near_end_and_end_events_once_then_starts_over_when_played_again()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("idle", """
            { "length": 0.5, "events": [{ "time": 0.45, "function": "Late" }, { "time": 0.5, "function": "End" }] }
            """)));
        var recorder = animator.GetComponent<EventRecorder>()!;
        rig.World.Time.TimeScale = 0.001f;
        animator.speed = 1.5f / rig.World.Time.TimeScale;

        // 1.5 times real speed: 0.5 s of clip takes 20 frames of 1/60 s.
        Assert.True(rig.Host.RunUntil(() => recorder.Calls.Count == 2, 40));
        Assert.InRange(rig.World.Time.FrameCount, 20, 21);
        rig.Frames(100);
        Assert.Equal(["Late", "End"], recorder.Names);
        Assert.True(animator.IsFinished);

        // A finished state starts over even without a time, unlike one that is still running.
        animator.Play("idle");
        rig.Frames(40);
        Assert.Equal(["Late", "End", "Late", "End"], recorder.Names);
    }

    /// <summary>
    /// All the events sit at time 0, so one frame fires them in written order. A method that takes
    /// a float gets 0 when the event gives none, and a float event falls back to the overload
    /// without parameters when no overload takes a float.
    /// </summary>
    [Fact]
    public void Events_pass_their_argument_to_the_overload_that_takes_it_and_reach_non_public_methods()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("args", """
            { "length": 1, "events": [
              { "time": 0, "function": "WithFloat", "float": 2.5 },
              { "time": 0, "function": "WithFloat" },
              { "time": 0, "function": "Overloaded", "int": 4 },
              { "time": 0, "function": "Overloaded", "string": "hey" },
              { "time": 0, "function": "Overloaded", "float": 1 },
              { "time": 0, "function": "Hidden", "int": 9 },
              { "time": 0, "function": "ReturnsValue", "float": 0.5 } ] }
            """)));

        rig.Frames(1);

        Assert.Equal(
            ["WithFloat(2.5)", "WithFloat(0)", "Overloaded(int 4)", "Overloaded(string hey)", "Overloaded()", "Hidden(9)", "ReturnsValue(0.5)"],
            animator.GetComponent<EventRecorder>()!.Calls);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void Every_component_of_the_object_with_the_method_is_called()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(
            rig.Controller(rig.Clip("one", """{ "length": 1, "events": [{ "time": 0, "function": "Mark" }] }""")),
            build: obj => obj.AddComponent<EventRecorder>());

        rig.Frames(2);

        Assert.All(animator.SceneObject.Components.OfType<EventRecorder>(), r => Assert.Equal(["Mark"], r.Calls));
        // Assert.All also passes on an empty list, so the count proves that both recorders, the
        // rig's and the added one, were there.
        Assert.Equal(2, animator.SceneObject.Components.OfType<EventRecorder>().Count());
    }

    /// <summary>
    /// Two animators share the clip and NoSuchMethod appears in it twice, yet one warning per
    /// method name is expected over the whole run.
    /// </summary>
    [Fact]
    public void A_missing_method_is_warned_about_once_per_clip_and_method_however_often_it_fires()
    {
        using var rig = new AnimationRig();
        var controller = rig.Controller(rig.Clip("loop", """
            { "length": 0.1, "loop": true, "events": [
              { "time": 0, "function": "NoSuchMethod" }, { "time": 0.05, "function": "NoSuchMethod", "float": 1 },
              { "time": 0.05, "function": "Neither" }, { "time": 0.06, "function": "Mark" } ] }
            """));
        var first = rig.Animated(controller, "first");
        rig.Animated(controller, "second");

        rig.Frames(120);

        var warnings = rig.Problems.Select(p => p.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("calls NoSuchMethod") && w.Contains("anim/loop"));
        Assert.Contains(warnings, w => w.Contains("calls Neither"));
        // 120 frames are 2 s, or 20 passes of 0.1 s, and Mark fires once in each despite the
        // missing methods around it.
        Assert.Equal(20, first.GetComponent<EventRecorder>()!.Calls.Count);
    }

    [Fact]
    public void An_event_method_that_throws_is_logged_and_the_other_events_still_fire()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(rig.Clip("boom", """
            { "length": 1, "events": [
              { "time": 0.1, "function": "Early" }, { "time": 0.2, "function": "Boom" }, { "time": 0.3, "function": "Late" } ] }
            """)));
        // One frame covers the whole clip, so Late has to fire in the same step in which Boom
        // threw.
        animator.speed = 60f;

        rig.Frames(1);

        Assert.Equal(["Early", "Late"], animator.GetComponent<EventRecorder>()!.Calls);
        var error = Assert.Single(rig.Problems);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("event Boom on EventRecorder of 'animated' failed", error.Message);
        Assert.Contains("boom from an event", error.Message);
    }

    [Fact]
    public void An_event_that_plays_another_state_ends_the_pass_of_the_old_one()
    {
        using var rig = new AnimationRig();
        var animator = rig.Animated(rig.Controller(
            rig.Clip("first", """
                { "length": 1, "events": [
                  { "time": 0.1, "function": "Early" }, { "time": 0.2, "function": "PlaySecond" }, { "time": 0.3, "function": "Late" } ] }
                """),
            rig.Clip("second", """{ "length": 1, "events": [{ "time": 0, "function": "Start0" }, { "time": 0.4, "function": "Middle" }] }""")));
        // One frame covers 0.5 s, enough to reach Late at 0.3 if the first clip went on after
        // PlaySecond.
        animator.speed = 60f * 0.5f;

        rig.Frames(1);
        Assert.Equal("second", animator.CurrentState);
        Assert.Equal(["Early"], animator.GetComponent<EventRecorder>()!.Calls);

        // The new state's event at 0 waits for the next frame, which then runs to 0.5 and also
        // takes in Middle.
        rig.Frames(1);
        Assert.Equal(["Early", "Start0", "Middle"], animator.GetComponent<EventRecorder>()!.Calls);
    }
}
