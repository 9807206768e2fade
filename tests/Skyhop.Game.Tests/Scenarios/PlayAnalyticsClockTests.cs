using System.Globalization;
using KivoGame;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>
/// Several plays of chapter 1 in one run, with time spent in the menus between them: what each
/// play reports as its duration and its deaths is measured against the frames the test let it run.
/// </summary>
public sealed class PlayAnalyticsClockTests : IDisposable
{
    private const int FramesPerSecond = 60;

    private readonly PlaySceneRun run = new();
    private int playStartedAt;

    public PlayAnalyticsClockTests() =>
        NoticeUI.RegisterNotice(NoticeID.LOAD_GAME, (_, _) => playStartedAt = run.World.Time.FrameCount);

    public void Dispose() => run.Dispose();

    [Fact]
    public void Each_play_reports_its_own_time_and_deaths_not_those_of_the_menus_or_earlier_plays()
    {
        // A first play that lasts a while and ends in a death, then a stay in the menus.
        run.Frames(10 * FramesPerSecond);
        DieOnTheFirstSpike();
        AwaitRevival();
        StayInTheMenus(5 * FramesPerSecond);

        // The second play dies after about a second and a half.
        StartAnotherPlay();
        RunPlayUntil(90);
        var secondPlayed = DieOnTheFirstSpike();
        var fail = Reported("second log challenge_fail");
        AwaitRevival();
        StayInTheMenus(3 * FramesPerSecond);

        // The third play reaches the chapter's end after about two and a half seconds, with no death.
        StartAnotherPlay();
        RunPlayUntil(150);
        var thirdPlayed = ReachTheEnd();

        Assert.Equal((secondPlayed, 1L), (fail["duration"], fail["revive_time"]));
        var success = Reported("second log challenge_success");
        Assert.Equal((thirdPlayed, 0L), (success["duration"], success["revive_time"]));
        Assert.Equal(thirdPlayed, Reported("first user_add")["total_challenge_duration"]);
        Assert.Contains("revive_time=0,", run.Analytics.Starting("first timer_end challenge_success").Single(), StringComparison.Ordinal);
    }

    // Whole seconds the current play has run for, by the frames run since it started.
    private long SecondsPlayed => (run.World.Time.FrameCount - playStartedAt) / FramesPerSecond;

    private void RunPlayUntil(int framesIntoPlay) => run.Frames(framesIntoPlay - (run.World.Time.FrameCount - playStartedAt));

    /// <summary>Returns the whole seconds played when the spike killed.</summary>
    private long DieOnTheFirstSpike()
    {
        run.PlaceHero(run.InStages(run.Tagged("spike")[0]));
        Assert.True(run.RunUntil(() => run.Hero!.isDie, 5), "the spike did not kill");
        return SecondsPlayed;
    }

    private void AwaitRevival()
    {
        Assert.True(run.RunUntil(() => run.Hero!.isResurgence, 600), "the hero never revived");
        Assert.True(run.RunUntil(() => !run.Hero!.isResurgence, 600), "the revival never ended");
    }

    /// <summary>Returns the whole seconds played when the end was reached.</summary>
    private long ReachTheEnd()
    {
        var end = run.InStages(run.Tagged("chapterEnd").Single());
        run.PlaceHero(end with { Y = end.Y - 40 }, vy: 400);
        Assert.True(run.RunUntil(() => run.Play.succFlag, 30), "the chapter end was never reached");
        return SecondsPlayed;
    }

    private void StayInTheMenus(int frames)
    {
        run.World.Scenes.LoadScene(MenuScenes.Entry);
        Assert.True(run.RunUntil(() => run.World.Scenes.ActiveScene.Name == MenuScenes.Entry, 5), "the home screen never came");
        run.Frames(frames);
    }

    private void StartAnotherPlay()
    {
        run.Play.StartLoadingGame();
        Assert.True(
            run.RunUntil(() => run.World.Scenes.ActiveScene.Name == PlayControlModule.PlayScene && run.Hero is { } h && h.CurrentAnimatorState == "run", 300),
            "the next play never started");
    }

    /// <summary>The last call starting with <paramref name="prefix"/>, its numbers by name.</summary>
    private Dictionary<string, long> Reported(string prefix)
    {
        var call = run.Analytics.Starting(prefix).Last();
        return call[(call.IndexOf(' ', prefix.Length) + 1)..].Split(", ")
            .Select(p => p.Split('='))
            .Where(p => p[1].EndsWith('L'))
            .ToDictionary(p => p[0], p => long.Parse(p[1].TrimEnd('L'), CultureInfo.InvariantCulture));
    }
}
