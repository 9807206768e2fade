using System.Collections.Concurrent;

namespace Skyhop.Engine.Core;

/// <summary>
/// Hands work from background threads to the frame loop, which runs it at the start of the next
/// frame. Work started through <see cref="RunInBackground"/> (reading a large file, unpacking a
/// package) is reckoned with: a host that wants the same run every time sets
/// <see cref="WaitsForBackground"/>, and each frame then waits for such work before it drains,
/// so its result lands in the frame after it began however busy the machine is.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly List<Task> background = [];

    /// <summary>Whether a frame waits for the background work begun before it (headless runs).</summary>
    public bool WaitsForBackground { get; set; }

    public void Post(Action work) => queue.Enqueue(work);

    /// <summary>Runs <paramref name="work"/> on a worker thread; the work posts its own result.</summary>
    public Task RunInBackground(Action work)
    {
        var task = Task.Run(work);
        lock (background)
        {
            background.RemoveAll(t => t.IsCompleted);
            background.Add(task);
        }

        return task;
    }

    internal void Drain()
    {
        if (WaitsForBackground)
        {
            WaitForBackground();
        }

        // Only what was queued before this frame began; work posted while draining waits a frame.
        var count = queue.Count;
        while (count-- > 0 && queue.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Error("Main-thread work failed", e);
            }
        }
    }

    private void WaitForBackground()
    {
        Task[] running;
        lock (background)
        {
            running = [.. background];
            background.Clear();
        }

        if (running.Length == 0)
        {
            return;
        }

        try
        {
            Task.WaitAll(running);
        }
        catch (AggregateException)
        {
            // The work reports its own failures through what it posts; a throw has nothing to add.
        }
    }
}
