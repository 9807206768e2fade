using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Runs;
using Skyhop.Runs.Ghosts;
using Skyhop.Runs.Replay;

namespace Skyhop.Tests.Ghosts;

/// <summary>
/// The ghost of the best run on the shipped chapter 1: plays made by replaying its recorded run
/// (and parts of it) in a world that keeps ghosts in a data folder of the test's own.
/// </summary>
public sealed class GhostRunTests : IDisposable
{
    private static readonly string Content = DataFolders.FindContentPath(AppContext.BaseDirectory);

    private readonly string data = Path.Combine(Path.GetTempPath(), $"skyhop-ghost-test-{Guid.NewGuid():N}");
    private readonly MemoryLogSink log = new();

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static InputTrack Chapter1 => InputTrack.Load(RecordedChapters.Track("1"));

    private string GhostFile => Path.Combine(data, GhostStore.FolderName, "chapter1-hero1.track");

    [Fact]
    public void A_completed_run_becomes_the_ghost_and_the_next_play_shows_it_where_the_hero_is_frame_by_frame()
    {
        PlayAndLeave(Chapter1);
        var kept = InputTrack.Load(GhostFile);
        Assert.Equal(Chapter1.Length, kept.Length);
        Assert.Equal(Chapter1.Events, kept.Events);

        using var session = Session(Chapter1);

        // The ghost's world is built beside the play's first frame; from the next on it keeps step.
        session.Step();
        Assert.False(session.World.Find(GhostHero.ObjectName)!.GetComponent<Skyhop.Engine.UI.Image>()!.Enabled);
        var moved = 0f;
        for (var frame = 2; frame <= 1500; frame++)
        {
            session.Step();
            var hero = session.Run.Hero!;
            var ghost = session.World.Find(GhostHero.ObjectName);
            Assert.NotNull(ghost);
            Assert.True(ghost.GetComponent<Skyhop.Engine.UI.Image>()!.Enabled);
            Assert.Equal(hero.Transform.LocalPosition, ghost.Transform.LocalPosition);
            Assert.Equal(hero.Transform.LocalScale, ghost.Transform.LocalScale);
            moved = MathF.Max(moved, hero.Transform.LocalPosition.Y);

            // A second of pause mid-climb holds the ghost with the play.
            if (frame == 700)
            {
                var held = ghost.Transform.LocalPosition;
                session.World.MakeCurrent();
                NoticeUI.Broadcast(NoticeID.PAUSE_GAME, null);
                for (var paused = 0; paused < 60; paused++)
                {
                    session.Step();
                }

                Assert.Equal(held, ghost.Transform.LocalPosition);
                session.World.MakeCurrent();
                NoticeUI.Broadcast(NoticeID.RESUME_GAME, null);
            }
        }

        Assert.True(moved > 500f, $"the hero climbed only to {moved}");
    }

    [Theory]
    // The kept run took longer than the recorded one: the recorded one replaces it.
    [InlineData(9000, true)]
    // The kept run was faster: it stays.
    [InlineData(3000, false)]
    public void A_faster_run_replaces_the_ghost_and_a_slower_one_leaves_it(int keptLength, bool replaced)
    {
        // Stand-ins for kept runs, which would not climb: with the ghost turned off they are only compared.
        var kept = new InputTrack("1", "1", "zh-Hans") { Length = keptLength }.Press(10).Release(12);
        Directory.CreateDirectory(Path.GetDirectoryName(GhostFile)!);
        kept.Save(GhostFile);

        PlayAndLeave(Chapter1, showGhost: false);

        Assert.Equal(replaced ? Chapter1.Length : keptLength, InputTrack.Load(GhostFile).Length);
        Assert.Equal(replaced, log.Contains(LogLevel.Info, $"in {Chapter1.Length} frames is the new best run"));
    }

    [Theory]
    // completed at (0: not completed), practice, assisted, kept run's length (0: none kept), whether it becomes the ghost
    [InlineData(3000, false, false, 0, true)]
    [InlineData(3000, false, false, 3001, true)]
    [InlineData(3000, false, false, 3000, false)]
    [InlineData(0, false, false, 0, false)]
    [InlineData(3000, true, false, 0, false)]
    [InlineData(3000, true, false, 9000, false)]
    [InlineData(3000, false, true, 0, false)]
    [InlineData(3000, false, true, 9000, false)]
    public void Only_a_completed_unassisted_play_outside_practice_and_faster_than_the_kept_run_becomes_the_ghost(int completedAt, bool practice, bool assisted, int keptLength, bool beats)
    {
        var play = new RecordedPlay(new InputTrack("1", "1", "en") { Length = 3100 }, completedAt, practice, assisted);
        var kept = keptLength == 0 ? null : new InputTrack("1", "1", "en") { Length = keptLength };

        Assert.Equal(beats, GhostStore.Beats(play, kept));
    }

    [Fact]
    public void A_play_that_does_not_complete_the_chapter_keeps_no_ghost()
    {
        PlayAndLeave(Cut(Chapter1, 900));

        Assert.False(File.Exists(GhostFile));
    }

    [Fact]
    public void A_ghost_whose_run_no_longer_completes_the_chapter_is_dropped_with_a_log_line()
    {
        // As if the content had changed under a kept run: its presses stop a third of the way up.
        Directory.CreateDirectory(Path.GetDirectoryName(GhostFile)!);
        Cut(Chapter1, 1000).Save(GhostFile);

        using (var session = Session(Chapter1))
        {
            for (var frame = 0; frame < 1000 + ReplayRun.GraceFrames + 5; frame++)
            {
                session.Step();
            }

            Assert.False(session.World.Find(GhostHero.ObjectName)!.GetComponent<Skyhop.Engine.UI.Image>()!.Enabled);
        }

        Assert.False(File.Exists(GhostFile));
        Assert.True(log.Contains(LogLevel.Warning, "Ghost: the best run of chapter 1 with hero 1 is dropped: its run no longer completes the chapter"));
    }

    [Theory]
    [InlineData("not a track at all")]
    [InlineData("skyhop-track 1\nchapter 1\nhero 1\nlanguage en\nlength 5\npress 9\n")]
    [InlineData("skyhop-track 1\nchapter 2\nhero 1\nlanguage en\nlength 50\npress 9\n")]
    public void A_damaged_ghost_file_is_dropped_with_a_log_line_and_the_play_goes_on_without_a_ghost(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(GhostFile)!);
        File.WriteAllText(GhostFile, text);

        using var session = Session(Chapter1);
        session.Step();
        session.Step();

        Assert.Null(session.World.Find(GhostHero.ObjectName));
        Assert.False(File.Exists(GhostFile));
        Assert.True(log.Contains(LogLevel.Warning, "Ghost: the best run of chapter 1 with hero 1 is dropped:"));
    }

    private static InputTrack Cut(InputTrack track, int frames)
    {
        var cut = track.Copy();
        cut.TruncateAfter(frames);
        cut.Length = frames;
        return cut;
    }

    // A play of the track, in a world that keeps ghosts in this test's data folder.
    private ReplaySession Session(InputTrack track, bool showGhost = true)
    {
        var logger = new Logger();
        logger.AddSink(log);
        return new ReplaySession(Content, track, logger, beforeLoad: world =>
        {
            PlatformServices.RegisterGhosts(world, new DataFolders(data, Content));
            GhostSetting.Shown = showGhost;
        });
    }

    // Plays the track to its end and leaves for the chapter select, as a player would, then
    // lets the check of the run finish.
    private void PlayAndLeave(InputTrack track, bool showGhost = true)
    {
        using var session = Session(track, showGhost);
        session.RunToEnd();
        Assert.Equal(showGhost && File.Exists(GhostFile), session.World.Find(GhostHero.ObjectName) is not null);
        session.World.Scenes.LoadScene(MenuScenes.Chapter);
        session.Step();
        session.Step();
    }
}
