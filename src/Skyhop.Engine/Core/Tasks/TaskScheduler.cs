using System.Collections;

namespace Skyhop.Engine.Core;

/// <summary>
/// Steps cooperative tasks (C# iterators). A task runs at once up to its first yield; what
/// it yields says when it resumes:
/// <c>null</c> → the next frame's task phase; <see cref="WaitForSeconds"/> → after that much
/// game time; <see cref="WaitForSecondsRealtime"/> → after that much real time;
/// <see cref="WaitForEndOfFrame"/> → this frame's end-of-frame phase; an <see cref="IWaitable"/>
/// (a web request, another task's handle) → once it is done; an <see cref="IEnumerator"/> →
/// runs it as a nested task and waits for it. A task never resumes twice in one frame's task
/// phase. Tasks started while tasks are being stepped are safe: they join the list and are
/// stepped from the next phase on.
/// </summary>
public sealed class TaskScheduler
{
    private readonly World world;
    private readonly List<TaskHandle?> tasks = [];
    private int holes;
    private int stepping;

    internal TaskScheduler(World world)
    {
        this.world = world;
    }

    /// <summary>Tasks that have not ended.</summary>
    public int Count => tasks.Count - holes;

    internal TaskHandle Start(Component owner, IEnumerator routine, TaskHandle? parent = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new TaskHandle(owner, routine, parent);
        if (owner.Destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Task cannot start on '{owner.SceneObject.Name}': the object is inactive");
            handle.IsDone = true;
            handle.WasStopped = true;
            return handle;
        }

        owner.TaskCount++;
        tasks.Add(handle);
        Advance(handle);
        return handle;
    }

    internal void Stop(TaskHandle? handle)
    {
        if (handle is null || handle.IsDone)
        {
            return;
        }

        handle.WasStopped = true;
        Finish(handle);
        Release(handle);
        StopChildren(handle);
    }

    internal void StopAll(Component owner)
    {
        if (owner.TaskCount == 0)
        {
            return;
        }

        for (var i = 0; i < tasks.Count; i++)
        {
            if (tasks[i] is { } task && task.Owner == owner && !task.IsDone)
            {
                task.WasStopped = true;
                Finish(task);
                Release(task);
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            StopAll(components[i]);
        }
    }

    /// <summary>Resumes tasks that wait for a frame, for time or for something to finish.</summary>
    internal void StepFrameTasks() => Step(endOfFrame: false);

    /// <summary>Resumes tasks that wait for the end of the frame.</summary>
    internal void StepEndOfFrameTasks() => Step(endOfFrame: true);

    private void Step(bool endOfFrame)
    {
        stepping++;
        var count = tasks.Count;
        var time = world.Time;
        var frame = time.FrameCount;
        for (var i = 0; i < count; i++)
        {
            var task = tasks[i];
            if (task is null || task.IsDone)
            {
                continue;
            }

            var ready = task.Wait switch
            {
                TaskWait.EndOfFrame => endOfFrame,
                _ when endOfFrame => false,
                _ when task.YieldFrame >= frame => false,
                TaskWait.NextFrame => true,
                TaskWait.GameTime => time.GameTime >= task.ResumeAt,
                TaskWait.RealTime => time.RealTimeSinceStartup >= task.ResumeAt,
                _ => task.WaitingOn!.IsDone,
            };

            if (ready)
            {
                Advance(task);
            }
        }

        stepping--;
        if (stepping == 0 && holes > 0)
        {
            Compact();
        }
    }

    private void Advance(TaskHandle task)
    {
        bool more;
        task.Stepping = true;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Task on '{task.Owner.SceneObject.Name}' ({task.Owner.GetType().Name}) failed", e);
            more = false;
        }
        finally
        {
            task.Stepping = false;
        }

        if (task.IsDone)
        {
            // Stopped from inside its own step: released now that the step has returned.
            Release(task);
            return;
        }

        if (!more)
        {
            Finish(task);
            return;
        }

        var time = world.Time;
        task.YieldFrame = time.FrameCount;
        task.WaitingOn = null;
        switch (task.Routine.Current)
        {
            case null:
                task.Wait = TaskWait.NextFrame;
                break;
            case WaitForSeconds seconds:
                task.Wait = TaskWait.GameTime;
                task.ResumeAt = time.GameTime + seconds.Seconds;
                break;
            case WaitForSecondsRealtime seconds:
                task.Wait = TaskWait.RealTime;
                task.ResumeAt = time.RealTimeSinceStartup + seconds.Seconds;
                break;
            case WaitForEndOfFrame:
                task.Wait = TaskWait.EndOfFrame;
                break;
            case IWaitable waitable:
                task.Wait = TaskWait.Waitable;
                task.WaitingOn = waitable;
                break;
            case IEnumerator nested:
                task.Wait = TaskWait.Waitable;
                task.WaitingOn = Start(task.Owner, nested, task);
                break;
            default:
                // Anything else is treated as "next frame", as a plain yield would be.
                task.Wait = TaskWait.NextFrame;
                break;
        }
    }

    private void Finish(TaskHandle task)
    {
        task.IsDone = true;
        task.Owner.TaskCount--;
        var index = tasks.IndexOf(task);
        if (index >= 0)
        {
            tasks[index] = null;
            holes++;
        }

        if (stepping == 0)
        {
            Compact();
        }
    }

    /// <summary>
    /// Disposes a stopped task's routine, so the <c>using</c> and <c>finally</c> blocks it is
    /// suspended in run and what they hold (a web request, a file) is released. A routine is
    /// never disposed in the middle of its own step; that waits until the step returns.
    /// </summary>
    private static void Release(TaskHandle task)
    {
        if (task.Stepping || !task.WasStopped || task.Routine is not IDisposable routine)
        {
            return;
        }

        try
        {
            routine.Dispose();
        }
        catch (Exception e)
        {
            Log.Error($"Task on '{task.Owner.SceneObject.Name}' ({task.Owner.GetType().Name}) failed while being released", e);
        }
    }

    private void StopChildren(TaskHandle parent)
    {
        for (var i = 0; i < tasks.Count; i++)
        {
            if (tasks[i] is { } task && task.Parent == parent && !task.IsDone)
            {
                Stop(task);
            }
        }
    }

    private void Compact()
    {
        tasks.RemoveAll(static t => t is null);
        holes = 0;
    }
}
