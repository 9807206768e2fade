using System.Threading.Channels;
using Skyhop.Runs.Replay;
using Skyhop.Server.Storage;

namespace Skyhop.Server.Runs;

/// <summary>
/// Replays submitted runs off the request path: a bounded queue and a fixed number of worker
/// threads, each replaying one run at a time. A full queue takes no more (the caller answers
/// "busy"), so a flood costs memory for the queue's length only. Every outcome is written to the
/// store and handed to whoever still waits for it.
/// </summary>
internal sealed class RunVerifier : IAsyncDisposable
{
    private readonly Channel<Job> queue;
    private readonly Thread[] workers;
    private readonly RunStore store;
    private readonly string contentPath;
    private readonly ILogger log;
    private readonly CancellationTokenSource stopping = new();

    public RunVerifier(RunStore store, string contentPath, int workerCount, int capacity, ILogger log)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workerCount, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.store = store;
        this.contentPath = contentPath;
        this.log = log;
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(capacity) { SingleWriter = false, SingleReader = false });
        workers = new Thread[workerCount];
        for (var i = 0; i < workers.Length; i++)
        {
            // Threads of their own: a replay is seconds of steady work that would starve the request pool.
            workers[i] = new Thread(Work) { IsBackground = true, Name = $"replay {i + 1}" };
            workers[i].Start();
        }
    }

    /// <summary>Queues <paramref name="run"/> (already stored as pending) for its replay; null when the queue is full.</summary>
    public Task<RunRecord>? TryQueue(RunRecord run, InputTrack track)
    {
        var job = new Job(run, track, new TaskCompletionSource<RunRecord>(TaskCreationOptions.RunContinuationsAsynchronously));
        return queue.Writer.TryWrite(job) ? job.Done.Task : null;
    }

    /// <summary>
    /// Lets each worker finish the replay it is on and take no other: runs still queued stay
    /// pending in the store, so stopping the server never waits for a whole queue of replays.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        queue.Writer.TryComplete();
        await Task.Run(() =>
        {
            foreach (var worker in workers)
            {
                worker.Join();
            }
        });
        stopping.Dispose();
    }

    private void Work()
    {
        var reader = queue.Reader;
        while (!stopping.IsCancellationRequested && reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (!stopping.IsCancellationRequested && reader.TryRead(out var job))
            {
                job.Done.TrySetResult(Verify(job));
            }
        }
    }

    private RunRecord Verify(Job job)
    {
        var run = job.Run;
        string? refusal;
        try
        {
            refusal = RunReplay.Refusal(contentPath, job.Track, run.Frames, run.Score);
        }
        catch (Exception e)
        {
            // A track that breaks the replay proves nothing; the server goes on with the next.
            log.LogWarning(e, "run {Id}: the replay failed", run.Id);
            refusal = "the track could not be replayed";
        }

        var done = run with { Status = refusal is null ? RunStatus.Verified : RunStatus.Refused, Reason = refusal };
        try
        {
            store.FinishRunAsync(run.Id, done.Status, done.Reason).GetAwaiter().GetResult();
            log.LogInformation("run {Id}: chapter {Chapter} hero {Hero}, {Status}{Reason}", run.Id, run.Chapter, run.Hero, done.Status, refusal is null ? "" : $" ({refusal})");
        }
        catch (Exception e)
        {
            log.LogError(e, "run {Id}: its outcome could not be stored", run.Id);
            done = run with { Status = RunStatus.Refused, Reason = "the server could not store the outcome; send the run again" };
        }

        return done;
    }

    private sealed record Job(RunRecord Run, InputTrack Track, TaskCompletionSource<RunRecord> Done);
}
