using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Core;

/// <summary>
/// Work begun in the background lands in the frame after it began on a headless host however
/// long it takes, so a headless run is the same run on a busy machine; a window's frames do not
/// wait for it.
/// </summary>
public class BackgroundWorkTests
{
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
