/*
 * Pins down how tasks started on a component are stepped, waited on, stopped and released. A
 * HeadlessHost supplies the world and runs its frames, and the constructor puts a Runner component
 * in it on which the tests start iterator routines. Routines and the Runner's update hooks write
 * to one journal, whose order shows when a task was resumed. The Runner stays silent until a test
 * hands it that journal, so tests that skip this see only what the routines wrote.
 */
using System.Collections;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Core;

public sealed class TaskTests
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];
    private readonly Runner runner;

    /// <summary>
    /// Field initialisers run before this body, so the host and its world exist by the time the
    /// object is created.
    /// </summary>
    public TaskTests()
    {
        runner = new SceneObject("runner").AddComponent<Runner>();
    }

    [Fact]
    public void A_task_runs_to_its_first_yield_at_once_and_resumes_each_frame_after_the_updates()
    {
        runner.Journal = journal;
        runner.StartTask(Frames(3));
        Assert.Equal(["step 0"], journal);

        // Each frame gives the triple update, step, late: tasks resume between Update and
        // LateUpdate. "step 0" stands before the first triple because StartTask already ran the
        // routine to its first yield.
        host.RunFrames(3);
        Assert.Equal(["step 0", "update", "step 1", "late", "update", "step 2", "late", "update", "step 3", "late"], journal);
    }

    /// <summary>
    /// A frame is 1/60 s of real time. At scale 0.5 it adds 1/120 s of game time, so a wait of 1 s
    /// takes 120 frames; at 0.001 a wait of 0.001 s takes 60, the same as 1 s at full speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 1f, 120)]
    [InlineData(0.001f, 0.001f, 60)]
    public void Game_time_waits_follow_the_time_scale(float timeScale, float seconds, int expectedFrames)
    {
        host.World.Time.TimeScale = timeScale;
        var handle = runner.StartTask(Wait(new WaitForSeconds(seconds)));

        var frames = CountFramesUntil(handle);

        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void Real_time_waits_run_while_the_game_is_paused()
    {
        host.World.Time.TimeScale = 0;
        var handle = runner.StartTask(Wait(new WaitForSecondsRealtime(0.5f)));

        // Half a second at 1/60 s a frame is 30 frames, counted in real time while game time stays
        // at 0.
        Assert.InRange(CountFramesUntil(handle), 30, 31);
        Assert.Equal(0, host.World.Time.GameTime);
    }

    [Fact]
    public void End_of_frame_waits_resume_in_the_same_frame_after_late_updates()
    {
        runner.Journal = journal;
        // A frame is run and its entries cleared first, so the journal compared below holds just
        // the frame in which the task is queued.
        host.RunFrame();
        journal.Clear();
        runner.QueueEndOfFrameTask = true;

        host.RunFrame();

        Assert.Equal(["update", "late", "end of frame"], journal);
    }

    [Fact]
    public void A_task_can_wait_for_another_task_and_for_a_nested_routine()
    {
        runner.Journal = journal;
        var inner = runner.StartTask(Frames(2));
        // The outer task first waits on the handle of a task that runs by itself, then on an
        // iterator that it steps as part of its own run.
        var outer = runner.StartTask(Outer(inner));

        Assert.True(host.RunUntil(() => outer.IsDone, 20));
        Assert.Contains("outer done", journal);
        // "step 2" is the last entry of Frames(2), so the outer task may go on only after the
        // inner one has written it.
        Assert.True(journal.IndexOf("step 2") < journal.IndexOf("waited for inner"));
        Assert.True(journal.IndexOf("nested 1") < journal.IndexOf("outer done"));
    }

    [Fact]
    public void A_task_can_wait_for_any_waitable()
    {
        var gate = new Gate();
        var handle = runner.StartTask(Wait(gate));
        host.RunFrames(5);
        Assert.False(handle.IsDone);

        // Nothing but this assignment opens the gate. The waiting task notices it when it is next
        // stepped, hence the one frame before the check.
        gate.IsDone = true;
        host.RunFrame();
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Stopping_by_handle_ends_the_task_and_the_routine_it_nested()
    {
        runner.Journal = journal;
        // With null the routine goes straight to its nested part: "nested 0" is written inside
        // StartTask and "nested 1" in the one frame before the stop. "nested 2" would show that
        // the nested iterator outlived its parent.
        var handle = runner.StartTask(Outer(null));
        host.RunFrame();
        runner.StopTask(handle);

        host.RunFrames(5);

        Assert.True(handle.IsDone);
        Assert.True(handle.WasStopped);
        Assert.Equal(["nested 0", "nested 1"], journal.Where(e => e.StartsWith("nested", StringComparison.Ordinal)));
        Assert.DoesNotContain("outer done", journal);
        Assert.Equal(0, host.World.Tasks.Count);
    }

    [Fact]
    public void Tasks_end_with_their_host_object_deactivated_or_destroyed()
    {
        var first = runner.StartTask(Frames(100));
        var other = new SceneObject("other").AddComponent<Runner>();
        var second = other.StartTask(Frames(100));

        // One host object is deactivated, the other destroyed. The frame after that lets the world
        // process both before the handles and the task count are read.
        runner.SceneObject.SetActive(false);
        host.World.Destroy(other.SceneObject);
        host.RunFrame();

        Assert.True(first.WasStopped);
        Assert.True(second.WasStopped);
        Assert.Equal(0, host.World.Tasks.Count);
    }

    public enum StopBy
    {
        Handle,
        Deactivation,
        Destruction,
        ItsOwnStep,
        StoppingItsParent,
    }

    [Theory]
    [InlineData(StopBy.Handle)]
    [InlineData(StopBy.Deactivation)]
    [InlineData(StopBy.Destruction)]
    [InlineData(StopBy.ItsOwnStep)]
    [InlineData(StopBy.StoppingItsParent)]
    public void A_stopped_task_releases_what_its_routine_holds_once_and_only_after_its_step(StopBy how)
    {
        var held = new Held(journal);
        TaskHandle? own = null;
        IEnumerator Holding()
        {
            // A using block in a suspended iterator runs its Dispose only when the iterator itself
            // is disposed, so the "released" entry proves that the task system disposes the
            // routines it stops.
            using (held)
            {
                journal.Add("took");
                for (var frame = 1; ; frame++)
                {
                    yield return null;
                    // Waiting for the second pass makes sure that own is already assigned and that
                    // the check for a lone "took" after one frame holds in this case too.
                    if (how == StopBy.ItsOwnStep && frame == 2)
                    {
                        runner.StopTask(own);
                        // The routine is still running when it stops itself, so this line must be
                        // reached and the release must come after it, not in the middle of the
                        // step.
                        journal.Add("still stepping");
                    }
                }
            }
        }

        IEnumerator Parent()
        {
            // Here the resource is held by the nested iterator and the stop goes to the parent, so
            // the release has to reach down through the nesting.
            yield return Holding();
        }

        own = runner.StartTask(how == StopBy.StoppingItsParent ? Parent() : Holding());
        host.RunFrame();
        Assert.Equal(["took"], journal);
        switch (how)
        {
            case StopBy.Handle or StopBy.StoppingItsParent:
                runner.StopTask(own);
                break;
            case StopBy.Deactivation:
                runner.SceneObject.SetActive(false);
                break;
            case StopBy.Destruction:
                host.World.Destroy(runner.SceneObject);
                break;
        }

        host.RunFrames(3);

        // The whole journal is compared, so a second "released" fails the test just as a missing
        // one does.
        Assert.Equal(how == StopBy.ItsOwnStep ? ["took", "still stepping", "released"] : ["took", "released"], journal);
        Assert.Equal(0, host.World.Tasks.Count);
    }

    [Fact]
    public void A_task_that_ends_by_itself_is_not_released_a_second_time()
    {
        var held = new Held(journal);
        IEnumerator Holding()
        {
            using (held)
            {
                yield return null;
            }
        }

        var handle = runner.StartTask(Holding());
        host.RunFrames(2);
        // The routine has already finished and released its resource in the first frame; stopping
        // its handle now must leave the journal unchanged.
        runner.StopTask(handle);

        Assert.Equal(["released"], journal);
    }

    [Fact]
    public void Starting_a_task_on_an_inactive_object_is_refused_with_an_error()
    {
        var sink = new MemoryLogSink();
        host.World.Log.AddSink(sink);
        runner.SceneObject.SetActive(false);

        // A refused start neither throws nor returns null: the caller gets a handle that is
        // already done, so code waiting on it does not hang.
        var handle = runner.StartTask(Frames(1));

        Assert.True(handle.IsDone);
        Assert.True(sink.Contains(LogLevel.Error, "Task cannot start on 'runner'"));
    }

    [Fact]
    public void A_task_that_throws_is_logged_and_ended()
    {
        var sink = new MemoryLogSink();
        host.World.Log.AddSink(sink);
        // The routine yields once before it throws, so the exception comes up while a frame is
        // run, and RunFrames must not let it through.
        var handle = runner.StartTask(Throwing());

        host.RunFrames(2);

        Assert.True(handle.IsDone);
        Assert.True(sink.Contains(LogLevel.Error, "ArgumentException: bad step"));
    }

    /// <summary>
    /// Returns 0 for a handle that is already done. The cap of 10,000 frames turns a wait that
    /// never ends into a failed range check instead of a hanging test.
    /// </summary>
    private int CountFramesUntil(TaskHandle handle)
    {
        var frames = 0;
        while (!handle.IsDone && frames < 10_000)
        {
            host.RunFrame();
            frames++;
        }

        return frames;
    }

    /// <summary>
    /// Writes count + 1 entries with count yields between them. The last entry is not followed by a
    /// yield, so the task ends in the same step that writes it.
    /// </summary>
    private IEnumerator Frames(int count)
    {
        for (var i = 0; i <= count; i++)
        {
            journal.Add($"step {i}");
            if (i < count)
            {
                yield return null;
            }
        }
    }

    private static IEnumerator Wait(object what)
    {
        yield return what;
    }

    private IEnumerator Outer(TaskHandle? inner)
    {
        if (inner is not null)
        {
            yield return inner;
            journal.Add("waited for inner");
        }

        yield return Nested();
        journal.Add("outer done");
    }

    /// <summary>
    /// Yields after its last entry too, so one more resume passes between "nested 2" and the end of
    /// the routine.
    /// </summary>
    private IEnumerator Nested()
    {
        for (var i = 0; i < 3; i++)
        {
            journal.Add($"nested {i}");
            yield return null;
        }
    }

    private static IEnumerator Throwing()
    {
        yield return null;
        throw new ArgumentException("bad step");
    }

    /// <summary>
    /// Has no guard against repeated calls, so that each Dispose leaves its own entry and a double
    /// release can be seen.
    /// </summary>
    private sealed class Held(List<string> journal) : IDisposable
    {
        public void Dispose() => journal.Add("released");
    }

    private sealed class Gate : IWaitable
    {
        public bool IsDone { get; set; }
    }

    private sealed class Runner : Component, IUpdatable, ILateUpdatable
    {
        public List<string>? Journal { get; set; }

        public bool QueueEndOfFrameTask { get; set; }

        public void Update()
        {
            Journal?.Add("update");
            if (QueueEndOfFrameTask)
            {
                // Cleared before the task is started, so one request queues one task and later
                // updates queue none.
                QueueEndOfFrameTask = false;
                StartTask(EndOfFrame());
            }
        }

        public void LateUpdate() => Journal?.Add("late");

        private IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Journal?.Add("end of frame");
        }
    }
}
