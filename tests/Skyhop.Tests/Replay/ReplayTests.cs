using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using Skyhop.Runs.Replay;

namespace Skyhop.Tests.Replay;

public sealed class ReplayTests
{
    [Theory]
    [InlineData(0, 0, new[] { 5, 60, 70 })]
    // The clock stands still in world frames 21 to 50: play frames 60 and 70 are world frames 90 and 100.
    [InlineData(20, 30, new[] { 5, 90, 100 })]
    public void Presses_land_on_their_play_frames_and_the_third_completes_the_chapter(int pauseAt, int pauseFrames, int[] worldFrames)
    {
        using var content = new TinyPlayContent(pauseAt, pauseFrames);
        // The length runs 10 frames past the third press, so the 70 in the summary can only come
        // from the completion, not from the track's length.
        var track = new InputTrack("1", "1", "en") { Length = 80 }.Press(5).Release(6).Press(60).Release(69).Press(70);
        using var session = new ReplaySession(content.Root, track);

        session.RunToEnd();

        var stub = StubClimber.In(session.World)!;
        Assert.Equal(worldFrames, stub.Presses);
        Assert.True(session.Run.Completed);
        // Counted in play frames, so it is 70 in both cases, although with the pause the press
        // lands on world frame 100.
        Assert.Equal(70, session.Run.CompletedAt);
        Assert.Equal("replay: chapter 1 completed in 70 frames, 0 deaths, 3 coins, 0 radish, score 300", session.Run.Summary());
    }

    [Fact]
    public void A_track_that_does_not_complete_runs_its_length_and_the_grace_then_says_how_far_it_got()
    {
        using var content = new TinyPlayContent();
        // Two presses, one short of what completes this chapter.
        var track = new InputTrack("1", "1", "zh-Hans") { Length = 50 }.Press(3).Release(20).Press(30).Release(31);
        using var session = new ReplaySession(content.Root, track, graceFrames: 25);

        session.RunToEnd();

        Assert.False(session.Run.Completed);
        // 50 frames of track and 25 of grace. Nothing pauses here, so world frames and play frames
        // agree.
        Assert.Equal(75, session.World.Time.FrameCount);
        Assert.Equal("replay: chapter 1 not completed after 75 frames, 1 death, 2 coins, 0 radish, score 200", session.Run.Summary());
    }

    [Fact]
    public void A_replay_starts_from_a_fresh_store_holding_only_the_tracks_chapter_and_hero_in_its_language()
    {
        using var content = new TinyPlayContent();
        using var session = new ReplaySession(content.Root, new InputTrack("4", "3", "zh-Hant") { Length = 1 });

        // Looked at before the first step, so these keys come from setting up the session. The
        // language is not among them: it is handed over through DeviceInfo. The keys are sorted
        // because the list is compared in order.
        Assert.Equal(["CurrentChapter", "CurrentHero"], session.Run.Prefs.Keys.Order());
        session.Step();

        Assert.Equal(("4", "3"), (PlayControlModule.Instance.currentChapter, PlayControlModule.Instance.currentHeroID));
        Assert.Equal(SystemLanguage.ChineseTraditional, session.World.Registry.Get<DeviceInfo>().SystemLanguage);
    }

    [Fact]
    public void A_recorded_play_with_a_pause_in_it_replays_to_the_same_presses_in_play_frames()
    {
        using var content = new TinyPlayContent(pauseAtFrame: 30, pauseFrames: 20);
        var path = Path.Combine(content.Root, "play.track");

        // The player: Space held over world frames 10-14, a tap while the clock stands still (frames 31-50), a third press at 70.
        var recorded = RecordPlay(content.Root, path, host => host
            .At(10, InputEvent.Down(Key.Space)).At(15, InputEvent.Up(Key.Space))
            .At(40, InputEvent.Down(Key.Space)).At(42, InputEvent.Up(Key.Space))
            .At(70, InputEvent.Down(Key.Space)).At(71, InputEvent.Up(Key.Space)));
        // Events after the pause lose its 20 frames: world frames 70 and 71 become 50 and 51. The
        // tap at 40 and 42 falls inside the pause, where play frames stand still, so it moves to
        // 31 and 32, the first two after it, keeping the frames rising.
        var track = InputTrack.Load(path);
        using var session = new ReplaySession(content.Root, track);
        session.RunToEnd();

        Assert.Equal(("3", "2", "en"), (track.Chapter, track.Hero, track.Language));
        Assert.Equal(
            [new(10, TrackEventKind.Press), new(15, TrackEventKind.Release), new(31, TrackEventKind.Press), new(32, TrackEventKind.Release), new(50, TrackEventKind.Press), new(51, TrackEventKind.Release)],
            track.Events);
        Assert.Equal(80 - 20, track.Length);

        // The tap made while paused takes effect in the first frame after the pause (world frame 51).
        Assert.Equal([10, 40, 70], recorded.Presses);
        // The same pause occurs in the replay, so play frame 31 is world frame 51 and play frame
        // 50 is world frame 70 again.
        Assert.Equal([10, 51, 70], StubClimber.In(session.World)!.Presses);
        Assert.True(session.Run.Completed);
    }

    /// <summary>Plays the tiny scene for 80 frames with a recorder on, as the window would, the chapter and hero chosen beforehand.</summary>
    private static StubClimber RecordPlay(string contentRoot, string path, Action<HeadlessHost> script)
    {
        var world = new World();
        world.UseContent(contentRoot);
        world.AddSystem(new UIInputSystem(world));
        world.AddSystem(new TrackRecorder(world, path));
        // Empty answers for the environment and the network interfaces keep the machine running
        // the test out of the recording; the language is then set by hand and ends up in the
        // track.
        var device = new DeviceInfo(environment: _ => null, interfaces: () => []);
        device.OverrideLanguage("en");
        world.Registry.Set(device);
        using var prefs = Prefs.InMemory();
        world.Registry.Set(prefs);
        var host = new HeadlessHost(world);
        // Saved after the in-memory store is registered and before the play scene loads; the
        // track's chapter 3 and hero 2 come from here.
        StorageModule.Save(StorageKey.CurrentChapter, "3");
        StorageModule.Save(StorageKey.CurrentHero, "2");
        // The input is scheduled before any frame has run, so its frame numbers count from the
        // start of the play.
        script(host);
        Assert.True(world.Scenes.LoadNow(PlayControlModule.PlayScene));
        host.RunFrames(80);
        var stub = StubClimber.In(world)!;
        // The caller loads the track file as soon as this method returns, so the world is ended
        // first. The stub was fetched while its scene was still running.
        world.Quit();
        return stub;
    }
}
