using System.Collections.Concurrent;

namespace Skyhop.Engine.Core;

/// <summary>Hands work from background threads to the frame loop, which runs it at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action work) => queue.Enqueue(work);

    internal void Drain()
    {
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
}
