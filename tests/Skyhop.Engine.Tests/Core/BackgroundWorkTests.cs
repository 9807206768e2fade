using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Core;

/// <summary>
/// Work begun in the background lands in the frame after it began on a headless host however
/// long it takes, so a headless run is the same run on a busy machine; a window's frames do not
/// wait for it. Work begun while the queue is held (a window before its first frame is on the
/// screen) starts once the hold ends, however it ends.
/// </summary>
public class BackgroundWorkTests
{
    public static TheoryData<string> HoldEndings => ["done", "failed", "cancelled"];

    [Theory]
    [MemberData(nameof(HoldEndings))]
    public async Task Background_work_begun_during_a_hold_starts_when_the_hold_ends(string ending)
    {
        var world = new World();
        var hold = new TaskCompletionSource();
        world.MainThread.HoldBackgroundUntil(hold.Task);
        var ran = 0;

        var read = world.MainThread.RunInBackground(() => Interlocked.Increment(ref ran));
        var request = world.MainThread.StartInBackground(async () =>
        {
            await Task.Yield();
            Interlocked.Increment(ref ran);
        });
        await Task.Delay(100);
        Assert.Equal(0, Volatile.Read(ref ran));
        Assert.False(read.IsCompleted || request.IsCompleted);

        _ = ending switch
        {
            "done" => hold.TrySetResult(),
            "failed" => hold.TrySetException(new InvalidOperationException("the window failed")),
            _ => hold.TrySetCanceled(),
        };
        await Task.WhenAll(read, request).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(2, ran);

        // Once the hold is over, new work starts at once.
        await world.MainThread.RunInBackground(() => Interlocked.Increment(ref ran)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(3, ran);
    }

    [Fact]
    public async Task A_frame_that_waits_for_background_work_does_not_wait_for_work_held_back()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var hold = new TaskCompletionSource();
        world.MainThread.HoldBackgroundUntil(hold.Task);
        var landedIn = new List<int>();
        var work = world.MainThread.RunInBackground(() => world.MainThread.Post(() => landedIn.Add(world.Time.FrameCount)));

        // Waiting for it here would wait for ever: the hold ends only after these frames.
        await Task.Run(() => host.RunFrames(2)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Empty(landedIn);

        Assert.False(work.IsCompleted);

        // Once the hold is over, the frame after waits for it as for any other.
        hold.SetResult();
        host.RunFrames(1);
        Assert.Equal([3], landedIn);
    }

    [Fact]
    public async Task A_headless_frame_does_not_wait_for_a_request_on_the_network()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var answer = new TaskCompletionSource();
        var request = world.MainThread.StartInBackground(() => answer.Task);

        // Were the frame to wait for it, it would wait for ever: the answer only comes after.
        await Task.Run(() => host.RunFrames(2)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(request.IsCompleted);
        answer.SetResult();
        await request.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(80)]
    public void On_a_headless_host_background_work_lands_in_the_next_frame_whatever_it_takes(int milliseconds)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var landedIn = new List<int>();
        host.RunFrames(1);
        world.MainThread.RunInBackground(() =>
        {
            Thread.Sleep(milliseconds);
            world.MainThread.Post(() => landedIn.Add(world.Time.FrameCount));
        });

        host.RunFrames(3);

        Assert.Equal([2], landedIn);
    }

    [Fact]
    public async Task Without_waiting_a_frame_runs_on_while_the_work_is_still_going()
    {
        var world = new World();
        var release = new ManualResetEventSlim();
        var landed = false;
        var work = world.MainThread.RunInBackground(() =>
        {
            release.Wait();
            world.MainThread.Post(() => landed = true);
        });

        world.RunFrame(HeadlessHost.FrameSeconds);
        Assert.False(landed);

        release.Set();
        await work;
        world.RunFrame(HeadlessHost.FrameSeconds);
        Assert.True(landed);
    }
}
