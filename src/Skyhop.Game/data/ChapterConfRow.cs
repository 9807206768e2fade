namespace KivoGame;

/// <summary>A chapter: its tower's bottom piece, checkpoint piece, the pieces between (":" separated, bottom to top) and top piece, as stage ids. Every cell is kept as the text the table holds.</summary>
public sealed record ChapterConfRow(
    string ChapterID,
    string ChapterName,
    string BaseStage,
    string CheckPointStage,
    string GameStages,
    string EndStage);
