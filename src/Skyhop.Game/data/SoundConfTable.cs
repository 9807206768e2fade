/*
 * Maps the sound datasheet to typed rows. The constructor gives the base class the table path and
 * a cell count, CreateRow turns one record's cells into a row, and the finders pass a column
 * selector and the wanted text to the base class's searches.
 */
namespace KivoGame;

/// <summary>The table at "datasheet/sound_conf", one <see cref="SoundConfRow"/> per record after the header.</summary>
public sealed class SoundConfTable : ConfTable<SoundConfRow>
{
    public const string TablePath = "datasheet/sound_conf";

    /// <summary>
    /// The 7 matches the cells CreateRow reads, indexes 0 to 6; a new column means changing both
    /// together with the record.
    /// </summary>
    public SoundConfTable()
        : base(TablePath, 7)
    {
    }

    public SoundConfRow? Find_Key(string value) => FindFirst(static r => r.Key, value);

    public List<SoundConfRow> FindAll_Key(string value) => FindEvery(static r => r.Key, value);

    public SoundConfRow? Find_Delay(string value) => FindFirst(static r => r.Delay, value);

    public List<SoundConfRow> FindAll_Delay(string value) => FindEvery(static r => r.Delay, value);

    public SoundConfRow? Find_Channel(string value) => FindFirst(static r => r.Channel, value);

    /// <summary>
    /// Rows can share a channel, such as "0" for overlapping effects, so this returns a list where
    /// Find_Channel yields one row.
    /// </summary>
    public List<SoundConfRow> FindAll_Channel(string value) => FindEvery(static r => r.Channel, value);

    public SoundConfRow? Find_Sound(string value) => FindFirst(static r => r.Sound, value);

    public List<SoundConfRow> FindAll_Sound(string value) => FindEvery(static r => r.Sound, value);

    public SoundConfRow? Find_Volume(string value) => FindFirst(static r => r.Volume, value);

    public List<SoundConfRow> FindAll_Volume(string value) => FindEvery(static r => r.Volume, value);

    public SoundConfRow? Find_Pitch(string value) => FindFirst(static r => r.Pitch, value);

    public List<SoundConfRow> FindAll_Pitch(string value) => FindEvery(static r => r.Pitch, value);

    public SoundConfRow? Find_IsLoop(string value) => FindFirst(static r => r.IsLoop, value);

    public List<SoundConfRow> FindAll_IsLoop(string value) => FindEvery(static r => r.IsLoop, value);

    /// <summary>
    /// Cells are taken by position: cell 0 becomes Key, cell 6 IsLoop. All are strings, so a
    /// swapped pair would still compile.
    /// </summary>
    protected override SoundConfRow CreateRow(List<string> cells) => new(cells[0], cells[1], cells[2], cells[3], cells[4], cells[5], cells[6]);
}
