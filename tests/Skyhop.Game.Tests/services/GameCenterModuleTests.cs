/*
 * Checks how GameCenterModule signs in, lists friends, logs scores and opens the leaderboard.
 * Making the module through Instance starts the sign-in, so a test registers its IGameService
 * first. Results are read from the info lines of the log and from counters in the service. Scores
 * are logged but not submitted, which the tests check through an empty report list and a service
 * that throws.
 */
using KivoGame;
using Skyhop.Services;

namespace Skyhop.Game.Tests.services;

public sealed class GameCenterModuleTests : IDisposable
{
    private static readonly GamePlayer[] ThreeFriends = [new("11", "Ann"), new("12", "Bo"), new("13", "小明")];

    private readonly ServiceWorld services = new();

    public void Dispose() => services.Dispose();

    /// <summary>
    /// Columns are sign-in result, friends-load result, number of friends and expected log. A
    /// failed load still lists the friends the service holds, as the row with one friend shows. A
    /// failed sign-in stops after its own line, so the three friends there go unmentioned.
    /// </summary>
    public static TheoryData<bool, bool, int, string[]> SignIns => new()
    {
        { true, true, 3, ["*** HandleAuthenticated: success = True", "*** HandleFriendsLoaded: success = True", "* friend = Ann (11)", "* friend = Bo (12)", "* friend = 小明 (13)"] },
        { true, true, 0, ["*** HandleAuthenticated: success = True", "*** HandleFriendsLoaded: success = True"] },
        { true, false, 1, ["*** HandleAuthenticated: success = True", "*** HandleFriendsLoaded: success = False", "* friend = Ann (11)"] },
        { true, false, 0, ["*** HandleAuthenticated: success = True", "*** HandleFriendsLoaded: success = False"] },
        { false, true, 3, ["*** HandleAuthenticated: success = False"] },
    };

    [Theory]
    [MemberData(nameof(SignIns))]
    public void Making_the_module_signs_in_once_and_lists_the_friends_after_a_sign_in(bool signIn, bool friendsLoad, int friends, string[] lines)
    {
        services.Register<IGameService>(new LocalGameService(signInSucceeds: signIn, friends: ThreeFriends.Take(friends), friendsLoadSucceeds: friendsLoad));

        var module = GameCenterModule.Instance;
        // The second read must not sign in again; if it did, the log compared below would hold the
        // lines twice.
        Assert.Same(module, GameCenterModule.Instance);

        Assert.Equal(lines, services.InfoLines);
        Assert.Empty(services.ProblemLines);
    }

    [Fact]
    public void Without_a_game_service_the_sign_in_counts_as_failed_and_scores_are_only_logged()
    {
        var module = GameCenterModule.Instance;
        module.ReportScore("Chapter1", 7);
        module.ShowLeaderboard();

        // ShowLeaderboard adds no line here, and without a sign-in the "really report" line is
        // missing too.
        Assert.Equal(["*** HandleAuthenticated: success = False", " ### report score ###: id: Chapter1 score : 7"], services.InfoLines);
    }

    /// <summary>
    /// A signed-in player gets the second line. Zero, a negative score and long.MaxValue are logged
    /// as they are, without clamping.
    /// </summary>
    [Theory]
    [InlineData(true, "Chapter2", 1500L, new[] { " ### report score ###: id: Chapter2 score : 1500", " ### really report score ###" })]
    [InlineData(false, "Chapter2", 1500L, new[] { " ### report score ###: id: Chapter2 score : 1500" })]
    [InlineData(true, "Chapter6", 0L, new[] { " ### report score ###: id: Chapter6 score : 0", " ### really report score ###" })]
    [InlineData(true, "Chapter1", long.MaxValue, new[] { " ### report score ###: id: Chapter1 score : 9223372036854775807", " ### really report score ###" })]
    [InlineData(false, "Chapter3", -5L, new[] { " ### report score ###: id: Chapter3 score : -5" })]
    public void A_score_report_is_logged_on_one_line_and_never_submitted(bool signIn, string leaderboardId, long score, string[] lines)
    {
        // Registering under the class hands back the concrete type, needed for ScoreReports; the
        // next line registers the same object under the interface.
        var service = services.Register(new LocalGameService(signInSucceeds: signIn));
        services.Register<IGameService>(service);
        var module = GameCenterModule.Instance;
        // Making the module has already logged the sign-in, so those lines are counted here and
        // skipped in the comparison.
        var before = services.InfoLines.Count;

        module.ReportScore(leaderboardId, score);

        Assert.Equal(lines, services.InfoLines.Skip(before));
        // Even after the "really report" line, nothing has reached the service.
        Assert.Empty(service.ScoreReports);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_leaderboard_opens_only_for_a_signed_in_player(bool signIn, int shows)
    {
        var service = new LocalGameService(signInSucceeds: signIn);
        services.Register<IGameService>(service);

        GameCenterModule.Instance.ShowLeaderboard();

        Assert.Equal(shows, service.LeaderboardShows);
    }

    [Fact]
    public void The_signed_in_state_is_asked_of_the_service_at_each_use()
    {
        var service = new SwitchableGameService();
        services.Register<IGameService>(service);
        // The service answers the sign-in with false, so the module starts out with a failed
        // sign-in whatever the flag says later.
        var module = GameCenterModule.Instance;

        service.signedIn = false;
        module.ReportScore("Chapter4", 1);
        module.ShowLeaderboard();
        // From here a score gives two lines and the leaderboard opens. A module that remembered
        // the failed sign-in would log one line and leave shows at 0.
        service.signedIn = true;
        module.ReportScore("Chapter4", 2);
        module.ShowLeaderboard();

        // Read from the end: score 1 left one line and score 2 left two, which makes the last
        // three lines of the log.
        Assert.Equal(" ### really report score ###", services.InfoLines[^1]);
        Assert.Equal(" ### report score ###: id: Chapter4 score : 2", services.InfoLines[^2]);
        Assert.Equal(" ### report score ###: id: Chapter4 score : 1", services.InfoLines[^3]);
        Assert.Equal(1, service.shows);
    }

    [Theory]
    [InlineData(true, "*** HandleScoreReported: success = True")]
    [InlineData(false, "*** HandleScoreReported: success = False")]
    public void The_score_result_handler_logs_the_result(bool success, string line)
    {
        var module = GameCenterModule.Instance;
        // Called directly, because reporting a score submits nothing and so no service would call
        // it back.
        module.HandleScoreReported(success);
        Assert.Equal(line, services.InfoLines[^1]);
    }

    /// <summary>A game service whose sign-in the test turns on and off, to show the module keeps no copy of it.</summary>
    private sealed class SwitchableGameService : IGameService
    {
        public bool signedIn;
        public int shows;

        public bool IsAuthenticated => signedIn;

        public GamePlayer LocalPlayer { get; } = new("me", "Me");

        public IReadOnlyList<GamePlayer> Friends => [];

        public void Authenticate(Action<bool> callback) => callback(false);

        public void LoadFriends(Action<bool> callback) => callback(false);

        public void ReportScore(long score, string leaderboardId, Action<bool> callback) => throw new InvalidOperationException("scores are not submitted");

        public void ReportTime(long frames, string leaderboardId, Action<bool> callback) => throw new InvalidOperationException("times are not submitted");

        public IReadOnlyList<BoardEntry> LoadBoard(string leaderboardId) => [];

        public void ShowLeaderboard() => shows++;
    }
}
