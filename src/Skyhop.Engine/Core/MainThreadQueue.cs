using System.Collections.Concurrent;

namespace Skyhop.Engine.Core;

/// <summary>
/// Hands work from background threads to the frame loop, which runs it at the start of the next
/// frame. Work started through <see cref="RunInBackground"/> (reading a large file, unpacking a
/// package) is reckoned with: a host that wants the same run every time sets
/// <see cref="WaitsForBackground"/>, and each frame then waits for such work before it drains,
/// so its result lands in the frame after it began however busy the machine is. A window host
/// holds background work back until its first frame is on the screen (<see cref="HoldBackgroundUntil"/>):
/// on a machine with one core, reads ahead and network requests would otherwise share the core
/// with the start-up the player is waiting to see.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly List<Task> background = [];
    private Task gate = Task.CompletedTask;

    /// <summary>Whether a frame waits for the background work begun before it (headless runs).</summary>
    public bool WaitsForBackground { get; set; }

    /// <summary>Done once background work may start; until then what is started waits for it.</summary>
    public Task BackgroundGate => gate;

    public void Post(Action work) => queue.Enqueue(work);

    /// <summary>
    /// Background work started from now on waits until <paramref name="until"/> has ended (however
    /// it ends) before it runs. Work already running is not touched.
    /// </summary>
    public void HoldBackgroundUntil(Task until)
    {
        ArgumentNullException.ThrowIfNull(until);
        gate = until.IsCompleted ? Task.CompletedTask : until.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, System.Threading.Tasks.TaskScheduler.Default);
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread; the work posts its own result.</summary>
    public Task RunInBackground(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Track(RunAfter(gate, work));
    }

    /// <summary>
    /// Starts the asynchronous <paramref name="work"/> (a network request) from a worker thread; the
    /// work posts its own result. It waits for the gate like other background work, but frames never
    /// wait for it: when it ends depends on the network, not on this machine.
    /// </summary>
    public Task StartInBackground(Func<Task> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return gate.IsCompleted ? Task.Run(work) : gate.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default).Unwrap();
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread once <paramref name="gate"/> has ended, however it ends; at once when it has.</summary>
    public static Task RunAfter(Task gate, Action work) =>
        gate.IsCompleted ? Task.Run(work) : gate.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);

    internal void Drain()
    {
        // Work held back cannot begin before the hold ends, so a frame during a hold waits for none.
        if (WaitsForBackground && gate.IsCompleted)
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

    private Task Track(Task task)
    {
        lock (background)
        {
            background.RemoveAll(t => t.IsCompleted);
            background.Add(task);
        }

        return task;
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
