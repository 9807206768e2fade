namespace Skyhop.Services;

/// <summary>
/// The platform's game service: sign-in of the local player, friends, leaderboards. Callbacks
/// come on the caller's (main) thread.
/// </summary>
public interface IGameService
{
    /// <summary>Asked of the service each time; there is no sign-out.</summary>
    bool IsAuthenticated { get; }

    GamePlayer LocalPlayer { get; }

    /// <summary>The local player's friends as last loaded; empty before a load.</summary>
    IReadOnlyList<GamePlayer> Friends { get; }

    void Authenticate(Action<bool> callback);

    void LoadFriends(Action<bool> callback);

    /// <summary>Submits a score; the board keeps each player's highest.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    /// <summary>Submits a time (in frames); the board keeps each player's lowest.</summary>
    void ReportTime(long frames, string leaderboardId, Action<bool> callback);

    /// <summary>The board's entries, best first; empty for a board nobody has reached.</summary>
    IReadOnlyList<BoardEntry> LoadBoard(string leaderboardId);

    void ShowLeaderboard();
}
