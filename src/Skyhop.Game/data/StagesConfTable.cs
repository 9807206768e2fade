/*
 * Maps the stage datasheet to typed rows: the constructor names the table and its width, CreateRow
 * builds a row from one record's cells, and the finders hand a column selector with the wanted
 * text to the base class.
 */
namespace KivoGame;

/// <summary>The table at "datasheet/stages_conf", one <see cref="StagesConfRow"/> per record after the header.</summary>
public sealed class StagesConfTable : ConfTable<StagesConfRow>
{
    public const string TablePath = "datasheet/stages_conf";

    /// <summary>
    /// The 5 matches indexes 0 to 4 read in CreateRow, so the two change together.
    /// </summary>
    public StagesConfTable()
        : base(TablePath, 5)
    {
    }

    public StagesConfRow? Find_StageID(string value) => FindFirst(static r => r.StageID, value);

    public List<StagesConfRow> FindAll_StageID(string value) => FindEvery(static r => r.StageID, value);

    public StagesConfRow? Find_PrefabName(string value) => FindFirst(static r => r.PrefabName, value);

    public List<StagesConfRow> FindAll_PrefabName(string value) => FindEvery(static r => r.PrefabName, value);

    public StagesConfRow? Find_PrefabPath(string value) => FindFirst(static r => r.PrefabPath, value);

    public List<StagesConfRow> FindAll_PrefabPath(string value) => FindEvery(static r => r.PrefabPath, value);

    public StagesConfRow? Find_Type(string value) => FindFirst(static r => r.Type, value);

    public List<StagesConfRow> FindAll_Type(string value) => FindEvery(static r => r.Type, value);

    /// <summary>
    /// The height is passed as text, unparsed; a caller needing world units must parse the row's
    /// cell.
    /// </summary>
    public StagesConfRow? Find_Height(string value) => FindFirst(static r => r.Height, value);

    public List<StagesConfRow> FindAll_Height(string value) => FindEvery(static r => r.Height, value);

    /// <summary>
    /// Argument order is the column order, StageID first and Height last; a list shorter than five
    /// cells throws on indexing.
    /// </summary>
    protected override StagesConfRow CreateRow(List<string> cells) => new(cells[0], cells[1], cells[2], cells[3], cells[4]);
}
