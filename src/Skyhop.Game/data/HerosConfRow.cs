namespace KivoGame;

/// <summary>A hero: its template path, its movement numbers (decimal, point separated) and its price in coins. Every cell is kept as the text the table holds.</summary>
public sealed record HerosConfRow(
    string HeroID,
    string HeroName,
    string PrefabPath,
    string HorizontalVel,
    string JumpForce,
    string Mass,
    string GravityScale,
    string Cost);
