namespace Skyhop.Services;

/// <summary>Which end of a leaderboard is the best: scores rank highest first, times lowest first.</summary>
public enum BoardOrder
{
    HighFirst,
    LowFirst,
}
