namespace Skyhop.Services;

/// <summary>
/// The game service on the desktop: one local player who signs in at once, with no friends
/// unless told otherwise. Score reports and leaderboard screen calls are kept in memory
/// (<see cref="ScoreReports"/>, <see cref="LeaderboardShows"/>): there is no server to send
/// them to and no screen to open, and nothing later reads them back from disk.
/// </summary>
public sealed class LocalGameService : IGameService
{
    private readonly bool signInSucceeds;
    private readonly bool friendsLoadSucceeds;
    private readonly GamePlayer[] friendsOnService;
    private readonly List<ScoreReport> scoreReports = [];
    private IReadOnlyList<GamePlayer> friends = [];

    public LocalGameService(
        GamePlayer? localPlayer = null,
        bool signInSucceeds = true,
        IEnumerable<GamePlayer>? friends = null,
        bool friendsLoadSucceeds = true)
    {
        LocalPlayer = localPlayer ?? new GamePlayer("local", Environment.UserName);
        this.signInSucceeds = signInSucceeds;
        friendsOnService = friends?.ToArray() ?? [];
        this.friendsLoadSucceeds = friendsLoadSucceeds;
    }

    public bool IsAuthenticated { get; private set; }

    public GamePlayer LocalPlayer { get; }

    public IReadOnlyList<GamePlayer> Friends => friends;

    public IReadOnlyList<ScoreReport> ScoreReports => scoreReports;

    public int LeaderboardShows { get; private set; }

    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        IsAuthenticated = signInSucceeds;
        callback(IsAuthenticated);
    }

    /// <summary>A failed load still leaves what the service holds in <see cref="Friends"/>, as platform services do.</summary>
    public void LoadFriends(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        friends = friendsOnService;
        callback(IsAuthenticated && friendsLoadSucceeds);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsAuthenticated)
        {
            callback(false);
            return;
        }

        scoreReports.Add(new ScoreReport(leaderboardId, score));
        callback(true);
    }

    public void ShowLeaderboard()
    {
        if (IsAuthenticated)
        {
            LeaderboardShows++;
        }
    }
}
