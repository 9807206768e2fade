using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.gameplay;
using Skyhop.Runs.Replay;

namespace Skyhop.Tests.Replay;

/// <summary>
/// A chapter's first play in a fresh world builds its level in the scene's first frame, and the
/// engine collects what that left in the young generations as the next frame starts: from then
/// on to the end of the chapter no collection interrupts the play.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class ColdPlayCollectionTests
{
    [Theory]
    [MemberData(nameof(RecordedChapters.All), MemberType = typeof(RecordedChapters))]
    public void A_cold_chapter_play_meets_no_collection_once_its_level_is_built(string chapter)
    {
        var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
        var track = InputTrack.Load(RecordedChapters.Track(chapter));
        using var session = new ReplaySession(content, track);
        session.Step();
        var afterBuild = GC.CollectionCount(1);
        session.Step();
        var played = (Young: GC.CollectionCount(0), Older: GC.CollectionCount(1));
        session.RunToEnd();

        Assert.True(session.Run.Completed, session.Run.Summary());
        Assert.True(played.Older > afterBuild, "the frame after the level was built did not start with a collection");
        Assert.Equal(played, (GC.CollectionCount(0), GC.CollectionCount(1)));
    }
}
