using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;

namespace Skyhop.Tests;

/// <summary>A player who has just opened a chapter gets time to look around before anything can reach his hero.</summary>
public sealed class ChapterStartTests
{
    // Five seconds of play at 60 frames a second.
    private const int QuietFrames = 300;

    // Every chapter with every hero: their speeds differ, so each runs another path through the start.
    public static TheoryData<string, string> ChaptersAndHeroes()
    {
        var cases = new TheoryData<string, string>();
        for (var chapter = 1; chapter <= 6; chapter++)
        {
            for (var hero = 1; hero <= 6; hero++)
            {
                cases.Add($"{chapter}", $"{hero}");
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(ChaptersAndHeroes))]
    public void A_hero_left_alone_at_the_chapters_start_lives_through_the_first_five_seconds(string chapter, string hero)
    {
        var content = DataFolders.FindContentPath(AppContext.BaseDirectory);
        var untouched = new InputTrack(chapter, hero, "zh-Hans") { Length = QuietFrames };

        using var session = new ReplaySession(content, untouched, graceFrames: 0);
        session.RunToEnd(run => run.Deaths > 0);

        Assert.True(session.Run.Deaths == 0, $"the hero died {session.Run.PlayFrames} frames in, at ({session.Run.Hero?.Transform.Position.X}, {session.Run.HeroHeight})");
        Assert.Equal(QuietFrames, session.Run.PlayFrames);
    }
}
