/*
 * Checks when work handed to RunAfterFrame runs: after the current frame if one is running, even a
 * suspended one, and at once if none is. The tests queue work from inside a frame through two
 * small hooks, a component's Update and a world system's BeginFrame, and note the frame count and
 * InFrame when it runs.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.SaveStates;

namespace Skyhop.Engine.Tests.Core;

/// <summary>Work run between frames: where game code takes and restores save states.</summary>
public sealed class AfterFrameTests
{
    [Fact]
    public void Work_queued_in_a_frame_runs_once_it_has_ended_and_work_it_queues_waits_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var seen = new List<string>();
        var probe = new SceneObject("probe").AddComponent<UpdateHook>();
        probe.Updated = () =>
        {
            // Only frame 2 queues anything, so the frames after it would reveal work that ran
            // twice.
            if (world.Time.FrameCount == 2)
            {
                world.RunAfterFrame(() =>
                {
                    // Between frames a state may be taken, which it may not from inside one.
                    seen.Add($"after {world.Time.FrameCount} in frame {world.InFrame} state {SaveState.Capture(world).Frame}");
                    // The expected text has count 2 here as well, so this runs before the count
                    // moves on to 3.
                    world.RunAfterFrame(() => seen.Add($"queued from after {world.Time.FrameCount}"));
                });
                seen.Add($"queued in {world.Time.FrameCount}");
            }
        };

        host.RunFrames(4);
        world.RunAfterFrame(() => seen.Add("outside a frame, at once"));

        Assert.Equal(["queued in 2", "after 2 in frame False state 2", "queued from after 2", "outside a frame, at once"], seen);
    }

    [Fact]
    public void A_suspended_frame_runs_its_after_frame_work_too()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var ran = new List<string>();
        // Queued from BeginFrame, which the expected line shows is still called while the world is
        // suspended.
        world.AddSystem(new BeginHook(() => world.RunAfterFrame(() => ran.Add($"after {world.Time.FrameCount}, in frame {world.InFrame}"))));
        using (world.Suspend())
        {
            host.RunFrame();
        }

        Assert.Equal(["after 1, in frame False"], ran);
    }

    private sealed class UpdateHook : Component, IUpdatable
    {
        /// <summary>
        /// Null until the test sets it, since AddComponent makes the hook first; Update does
        /// nothing until then.
        /// </summary>
        public Action? Updated { get; set; }

        public void Update() => Updated?.Invoke();
    }

    private sealed class BeginHook(Action begin) : IWorldSystem
    {
        public void BeginFrame() => begin();
    }
}
