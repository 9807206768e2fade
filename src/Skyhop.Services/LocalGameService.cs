namespace Skyhop.Services;

/// <summary>
/// The game service on the desktop: one local player who signs in at once, with no friends
/// unless told otherwise. Reported scores and times go on local leaderboards
/// (<see cref="LocalBoards"/>, in a file of the data folder when given one) and are listed in
/// <see cref="ScoreReports"/>; leaderboard screen calls are counted in
/// <see cref="LeaderboardShows"/>, since the game draws its own board.
/// </summary>
public sealed class LocalGameService : IGameService
{
    private readonly bool signInSucceeds;
    private readonly bool friendsLoadSucceeds;
    private readonly GamePlayer[] friendsOnService;
    private readonly List<ScoreReport> scoreReports = [];
    private readonly LocalBoards boards;
    private IReadOnlyList<GamePlayer> friends = [];

    public LocalGameService(
        GamePlayer? localPlayer = null,
        bool signInSucceeds = true,
        IEnumerable<GamePlayer>? friends = null,
        bool friendsLoadSucceeds = true,
        LocalBoards? boards = null)
    {
        this.boards = boards ?? new LocalBoards();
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

    public void ReportScore(long score, string leaderboardId, Action<bool> callback) =>
        Report(score, leaderboardId, BoardOrder.HighFirst, callback);

    public void ReportTime(long frames, string leaderboardId, Action<bool> callback) =>
        Report(frames, leaderboardId, BoardOrder.LowFirst, callback);

    public IReadOnlyList<BoardEntry> LoadBoard(string leaderboardId)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        return boards.Load(leaderboardId);
    }

    public void ShowLeaderboard()
    {
        if (IsAuthenticated)
        {
            LeaderboardShows++;
        }
    }

    private void Report(long value, string leaderboardId, BoardOrder order, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(leaderboardId);
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsAuthenticated)
        {
            callback(false);
            return;
        }

        scoreReports.Add(new ScoreReport(leaderboardId, value));
        boards.Submit(leaderboardId, order, LocalPlayer, value);
        callback(true);
    }
}
