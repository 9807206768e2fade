namespace Skyhop.Services;

/// <summary>
/// The boards of a game server: the best verified time and score of each chapter, and where the
/// player's own stand. Answers come on the main thread; a server that cannot be reached, or that
/// answers with what is not a board, answers null (the reason is logged where it was found).
/// </summary>
public interface IOnlineBoards
{
    void Load(string chapter, Action<OnlineBoard?> done);
}

/// <summary>A chapter's board on the server: the best time in frames and the best score, each with the player's own place; null where there is none yet.</summary>
public sealed record OnlineBoard(long? BestFrames, long? BestScore, int? OwnTimeRank, int? OwnScoreRank);
