/*
 * Looks up heroes by the exact text of one column, using the loading and row scans inherited from
 * ConfTable. Until a load has filled the rows through CreateRow, a search finds nothing.
 */
namespace KivoGame;

/// <summary>The table at "datasheet/heros_conf", one <see cref="HerosConfRow"/> per record after the header.</summary>
public sealed class HerosConfTable : ConfTable<HerosConfRow>
{
    public const string TablePath = "datasheet/heros_conf";

    /// <summary>
    /// Load stops at a record with fewer than 8 cells before calling CreateRow, which reads up to
    /// index 7; change the two together.
    /// </summary>
    public HerosConfTable()
        : base(TablePath, 8)
    {
    }

    /// <summary>
    /// Case and spaces count; if an id repeats, the earliest row wins, and null means no match.
    /// </summary>
    public HerosConfRow? Find_HeroID(string value) => FindFirst(static r => r.HeroID, value);

    /// <summary>
    /// Builds a new list per call, empty without a match, so editing it leaves the table's list
    /// alone.
    /// </summary>
    public List<HerosConfRow> FindAll_HeroID(string value) => FindEvery(static r => r.HeroID, value);

    public HerosConfRow? Find_HeroName(string value) => FindFirst(static r => r.HeroName, value);

    public List<HerosConfRow> FindAll_HeroName(string value) => FindEvery(static r => r.HeroName, value);

    public HerosConfRow? Find_PrefabPath(string value) => FindFirst(static r => r.PrefabPath, value);

    public List<HerosConfRow> FindAll_PrefabPath(string value) => FindEvery(static r => r.PrefabPath, value);

    public HerosConfRow? Find_HorizontalVel(string value) => FindFirst(static r => r.HorizontalVel, value);

    public List<HerosConfRow> FindAll_HorizontalVel(string value) => FindEvery(static r => r.HorizontalVel, value);

    public HerosConfRow? Find_JumpForce(string value) => FindFirst(static r => r.JumpForce, value);

    public List<HerosConfRow> FindAll_JumpForce(string value) => FindEvery(static r => r.JumpForce, value);

    /// <summary>
    /// Compares text, not numbers: "1" does not find a cell holding "1.0".
    /// </summary>
    public HerosConfRow? Find_Mass(string value) => FindFirst(static r => r.Mass, value);

    public List<HerosConfRow> FindAll_Mass(string value) => FindEvery(static r => r.Mass, value);

    public HerosConfRow? Find_GravityScale(string value) => FindFirst(static r => r.GravityScale, value);

    public List<HerosConfRow> FindAll_GravityScale(string value) => FindEvery(static r => r.GravityScale, value);

    public HerosConfRow? Find_Cost(string value) => FindFirst(static r => r.Cost, value);

    public List<HerosConfRow> FindAll_Cost(string value) => FindEvery(static r => r.Cost, value);

    /// <summary>
    /// Cells are taken by position and the header is not consulted, so column order in the sheet
    /// must match the record's parameters; a ninth cell is ignored.
    /// </summary>
    protected override HerosConfRow CreateRow(List<string> cells) => new(cells[0], cells[1], cells[2], cells[3], cells[4], cells[5], cells[6], cells[7]);
}
