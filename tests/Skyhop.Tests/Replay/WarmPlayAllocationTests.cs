using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.gameplay;
using Skyhop.Runs.Replay;

namespace Skyhop.Tests.Replay;

/// <summary>
/// A chapter played again in the same world, as after a restart, finds the lists, pools,
/// sources, voices, bindings and saved values of its first play ready: no frame of its play
/// makes garbage once the scene has settled, checkpoints, pickups, hazards and the advert
/// checks included, and no collection interrupts it.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class WarmPlayAllocationTests
{
    // The play scene's first two seconds build the tower, the hero and the modules and settle the camera.
    private const int SettleFrames = 120;

    [Theory]
    [MemberData(nameof(RecordedChapters.All), MemberType = typeof(RecordedChapters))]
    public void A_warm_chapter_play_s_steady_frames_allocate_nothing(string chapter)
    {
        var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
        var track = InputTrack.Load(RecordedChapters.Track(chapter));
        using var session = new ReplaySession(content, track);
        session.RunToEnd();
        var firstPlay = session.Run.Summary();

        // A restart keeps the player's store: the replay's fresh one is swapped for the first play's.
        var world = session.World;
        var kept = session.Run.Prefs;
        var again = new ReplayRun(world, track);
        using var fresh = world.Registry.Get<Prefs>();
        world.Registry.Set(kept);
        Assert.True(again.Load());

        var bytes = new long[again.StopFrame + 1];
        var collections = 0;
        while (!again.IsOver)
        {
            if (again.PlayFrames == SettleFrames)
            {
                collections = GC.CollectionCount(0);
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            session.Host.RunFrame();
            again.AfterFrame();
            bytes[again.PlayFrames] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The frame that completes the chapter opens the success page: the play is over there.
        var end = again.Completed ? again.CompletedAt : again.PlayFrames + 1;
        collections = GC.CollectionCount(0) - collections;
        Assert.Equal(firstPlay, again.Summary());
        var garbage = string.Join(", ", Enumerable.Range(SettleFrames + 1, end - SettleFrames - 1)
            .Where(f => bytes[f] > 0)
            .Select(f => $"frame {f}: {bytes[f]} B"));
        Assert.True(garbage.Length == 0, garbage);
        Assert.Equal(0, collections);
    }
}
