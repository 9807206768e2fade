using KivoGame;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;

namespace Skyhop.Tests;

/// <summary>
/// Every chapter is proven completable by every hero, whose speeds and jumps differ, with a
/// run of its own that completes without a death. One class per hero, so the heroes' runs
/// replay side by side.
/// </summary>
public abstract class HeroRunTests(string hero)
{
    private static readonly string Content = DataFolders.FindContentPath(AppContext.BaseDirectory);

    [Theory]
    [MemberData(nameof(RecordedChapters.All), MemberType = typeof(RecordedChapters))]
    public void The_hero_completes_the_chapter_without_a_death(string chapter)
    {
        var track = InputTrack.Load(RecordedChapters.Track(chapter, hero));
        Assert.Equal((chapter, hero), (track.Chapter, track.Hero));

        using var session = new ReplaySession(Content, track);
        session.RunToEnd();

        var summary = session.Run.Summary();
        Assert.True(session.Run.Completed, summary);
        Assert.Equal(0, session.Run.Deaths);
        Assert.StartsWith($"replay: chapter {chapter} completed in {track.Length} frames, 0 deaths,", summary);

        // The play's own timer agrees with the run, as the game server's replay will.
        session.World.MakeCurrent();
        Assert.Equal(session.Run.CompletedAt, PlayRecordModule.Instance.LastCompleted?.Frames);
    }
}

public sealed class Hero1RunTests() : HeroRunTests("1");

public sealed class Hero2RunTests() : HeroRunTests("2");

public sealed class Hero3RunTests() : HeroRunTests("3");

public sealed class Hero4RunTests() : HeroRunTests("4");

public sealed class Hero5RunTests() : HeroRunTests("5");

public sealed class Hero6RunTests() : HeroRunTests("6");
