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

    void ReportScore(long score, string leaderboardId, Action<bool> callback);

    void ShowLeaderboard();
}
