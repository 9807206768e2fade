/*
 * Turns chapter records into rows and looks them up by any one column: each lookup gives the base
 * class a column selector and the wanted text, through FindFirst for one row or null, or FindEvery
 * for a list.
 */
namespace KivoGame;

/// <summary>The table at "datasheet/chapters_conf", one <see cref="ChapterConfRow"/> per record after the header.</summary>
public sealed class ChapterConfTable : ConfTable<ChapterConfRow>
{
    public const string TablePath = "datasheet/chapters_conf";

    /// <summary>
    /// The 6 matches the cells CreateRow reads, 0 to 5; a new column must change both.
    /// </summary>
    public ChapterConfTable()
        : base(TablePath, 6)
    {
    }

    public ChapterConfRow? Find_ChapterID(string value) => FindFirst(static r => r.ChapterID, value);

    public List<ChapterConfRow> FindAll_ChapterID(string value) => FindEvery(static r => r.ChapterID, value);

    public ChapterConfRow? Find_ChapterName(string value) => FindFirst(static r => r.ChapterName, value);

    public List<ChapterConfRow> FindAll_ChapterName(string value) => FindEvery(static r => r.ChapterName, value);

    public ChapterConfRow? Find_BaseStage(string value) => FindFirst(static r => r.BaseStage, value);

    public List<ChapterConfRow> FindAll_BaseStage(string value) => FindEvery(static r => r.BaseStage, value);

    public ChapterConfRow? Find_CheckPointStage(string value) => FindFirst(static r => r.CheckPointStage, value);

    public List<ChapterConfRow> FindAll_CheckPointStage(string value) => FindEvery(static r => r.CheckPointStage, value);

    /// <summary>
    /// The selector yields the whole cell, so "3:4:5" is one text here, not three stage ids.
    /// </summary>
    public ChapterConfRow? Find_GameStages(string value) => FindFirst(static r => r.GameStages, value);

    public List<ChapterConfRow> FindAll_GameStages(string value) => FindEvery(static r => r.GameStages, value);

    public ChapterConfRow? Find_EndStage(string value) => FindFirst(static r => r.EndStage, value);

    public List<ChapterConfRow> FindAll_EndStage(string value) => FindEvery(static r => r.EndStage, value);

    /// <summary>
    /// Cells are matched to the record's parameters by position; all are strings, so a swapped pair
    /// would still compile.
    /// </summary>
    protected override ChapterConfRow CreateRow(List<string> cells) => new(cells[0], cells[1], cells[2], cells[3], cells[4], cells[5]);
}
