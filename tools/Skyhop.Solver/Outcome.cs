namespace Skyhop.Solver;

/// <summary>What a plain replay of a track came to: completion, deaths, the highest point and the piece it lies in.</summary>
internal readonly record struct Outcome(bool Completed, int CompletedAt, int Deaths, float MaxHeight, string Piece);
