namespace Skyhop.Services;

/// <summary>One player's best on a leaderboard of the platform's game service.</summary>
public sealed record BoardEntry(string PlayerId, string PlayerName, long Value);
