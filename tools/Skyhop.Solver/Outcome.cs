namespace Skyhop.Solver;

/// <summary>What one simulated play of a candidate track came to.</summary>
internal readonly record struct Outcome(bool Completed, int CompletedAt, int Deaths, float FinalHeight, float MaxHeight, float FinalX, int Frames, string Piece)
{
    /// <summary>Higher is better: a completion beats everything, then fewer deaths, then height where the hero ended up.</summary>
    public double Score => Completed ? 1e9 - CompletedAt - (Deaths * 1e6) : FinalHeight - (Deaths * Simulator.DeathPenalty);
}
