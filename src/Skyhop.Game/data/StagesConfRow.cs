namespace KivoGame;

/// <summary>A stage piece: its template path and its height in world units. Every cell is kept as the text the table holds.</summary>
public sealed record StagesConfRow(
    string StageID,
    string PrefabName,
    string PrefabPath,
    string Type,
    string Height);
