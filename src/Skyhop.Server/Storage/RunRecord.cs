namespace Skyhop.Server.Storage;

internal enum RunStatus
{
    Pending,
    Verified,
    Refused,
}

/// <summary>One submitted run as the server keeps it; the track itself is not kept once replayed.</summary>
internal sealed record RunRecord(string Id, string Player, int Chapter, int Hero, int Frames, long Score, RunStatus Status, string? Reason);

/// <summary>One line of a board: the place, the player and that player's best.</summary>
internal sealed record BoardEntry(int Rank, string Player, long Value);

/// <summary>The best verified times (fewest frames) and scores of a chapter, one line per player, and the asking player's own places.</summary>
internal sealed record Board(int Chapter, int? Hero, IReadOnlyList<BoardEntry> Times, IReadOnlyList<BoardEntry> Scores, BoardEntry? OwnTime, BoardEntry? OwnScore);

internal enum PlayerCheck
{
    /// <summary>The id was new and is now registered with this secret.</summary>
    Registered,

    /// <summary>The id is known and the secret is its own.</summary>
    Known,

    /// <summary>The id is known under another secret.</summary>
    WrongSecret,
}
