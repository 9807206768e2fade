/*
 * Reads the thread's allocated bytes before and after a run of frames and demands a difference of
 * exactly zero. One test covers many animators in a steady loop, the other the first play of a
 * state that has not run before. Both build the rig and run some frames before the first reading,
 * so that setup is not counted. Both also count the Quiet events, since an animation that stood
 * still would allocate nothing either.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Animation;

public sealed class AnimationAllocationTests
{
    [Fact]
    public void A_steady_frame_with_many_animators_curves_and_events_allocates_nothing()
    {
        using var rig = new AnimationRig();
        rig.Folder.Write("art/a.png", TestFiles.SolidPng(1, 1, 255, 0, 0));
        rig.Folder.Write("art/b.png", TestFiles.SolidPng(1, 1, 0, 0, 255));
        var controller = rig.Controller(
            rig.Clip("busy", """
                { "length": 0.4, "loop": true,
                  "curves": [
                    { "property": "position.x", "keys": [[0, 0], [0.2, 10], [0.4, 0]] },
                    { "property": "scale.y", "keys": [[0, 1], [0.4, 2]] },
                    { "property": "rotation", "mode": "constant", "keys": [[0, 0], [0.2, 45]] },
                    { "path": "child", "property": "alpha", "keys": [[0, 1], [0.4, 0]] },
                    { "path": "child", "property": "sprite", "keys": [[0, "art/a"], [0.2, "art/b"]] },
                    { "path": "child", "property": "position.y", "keys": [[0, 0], [0.4, 5]] },
                    { "path": "blinker", "property": "active", "keys": [[0, true], [0.1, false]] },
                    { "property": "enabled", "component": "CountingProbe", "keys": [[0, true], [0.3, false]] } ],
                  "events": [
                    { "time": 0, "function": "Quiet" }, { "time": 0.15, "function": "Quiet", "float": 1 }, { "time": 0.4, "function": "Quiet" } ] }
                """),
            rig.Clip("idle", """{ "length": 1, "loop": true }"""));
        const int Animators = 500;
        var animated = new List<SceneObject>();
        for (var i = 0; i < Animators; i++)
        {
            var animator = rig.Animated(controller, $"animated {i}", obj =>
            {
                // The curves name their targets, so each object needs them: the probe for
                // "enabled", "child" with an Image for alpha and sprite, and "blinker" for
                // "active".
                obj.AddComponent<CountingProbe>();
                var child = new SceneObject("child");
                child.Transform.SetParent(obj.Transform);
                child.AddComponent<RectTransform>();
                child.AddComponent<Image>();
                new SceneObject("blinker").Transform.SetParent(obj.Transform);
            });
            animated.Add(animator.SceneObject);
        }

        // Warm-up, which takes every animator through several loops of the 0.4 s clip, so that
        // first-time work is done before measuring.
        rig.Frames(130);
        var calls = animated[0].GetComponent<EventRecorder>()!.QuietCalls;
        GC.Collect();
        // This counter is a running total that a collection does not lower, so it also catches
        // garbage that is already freed.
        var before = GC.GetAllocatedBytesForCurrentThread();

        rig.Frames(240);

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 240 frames cover 4 s at 60 a second, which is ten loops of 0.4 s with three events each:
        // 30 calls. The events at 0 and 0.4 must both fire at each turn of the loop.
        Assert.Equal(calls + 30, animated[0].GetComponent<EventRecorder>()!.QuietCalls);
        Assert.Empty(rig.Problems);
    }

    [Fact]
    public void A_state_played_for_the_first_time_binds_nothing_and_its_events_find_their_methods_ready()
    {
        using var rig = new AnimationRig();
        var controller = rig.Controller(
            rig.Clip("wait", """{ "length": 1, "loop": true }"""),
            rig.Clip("shine", """
                { "length": 0.2,
                  "curves": [ { "property": "scale.x", "keys": [[0, 1], [0.2, 2]] } ],
                  "events": [ { "time": 0.2, "function": "Quiet" } ] }
                """));
        var animator = rig.Animated(controller);
        // Only "wait" has played by now, so whatever "shine" needs must already be prepared when
        // measuring starts.
        rig.Frames(3);
        var recorder = animator.SceneObject.GetComponent<EventRecorder>()!;

        var before = GC.GetAllocatedBytesForCurrentThread();
        animator.Play("shine");
        // Twenty frames run past the 0.2 s clip, which does not loop: the event on its very end
        // fires once and the scale stays at the last key, 2.
        rig.Frames(20);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, recorder.QuietCalls);
        Assert.Equal(2f, animator.Transform.LocalScale.X);
    }
}
