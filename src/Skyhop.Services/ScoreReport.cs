namespace Skyhop.Services;

/// <summary>A score submitted to a leaderboard of the platform's game service.</summary>
public sealed record ScoreReport(string LeaderboardId, long Score);
